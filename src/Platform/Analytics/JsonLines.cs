/*
 * Builds each JSON line in memory, then appends it to the file in one write under a lock, so lines
 * from concurrent callers of one instance don't mix.
 */
using System.Text.Json;

namespace Trials.Platform.Analytics;

/// <summary>Appends one JSON object per line to a file; a failing disk is logged once and then ignored.</summary>
internal sealed class JsonLines(string? path, Action<string> log)
{
    private readonly object _gate = new();
    private bool _failed;

    public void Append(Action<Utf8JsonWriter> write)
    {
        if (path == null)
        {
            return;
        }
        using var buffer = new MemoryStream();
        // This inner scope must end before the newline is added: disposing the writer flushes the
        // JSON into the buffer.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            write(writer);
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        lock (_gate)
        {
            try
            {
                using var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                // GetBuffer can be longer than what was written, so Length sets the limit.
                file.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Silences only repeated log lines; later appends still try the file.
                if (!_failed)
                {
                    _failed = true;
                    log($"Could not write {Path.GetFileName(path)}: {ex.Message}");
                }
            }
        }
    }
}
