using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Trials.Platform.Storage;

/// <summary>
/// The key-value preference store: integers, booleans and text under one key space, kept in one
/// JSON file. <see cref="Save"/> writes a temporary file, flushes it to disk, moves the current file
/// to the backup and renames the temporary file into place, so a crash at any point leaves either
/// the old or the new values on disk. A file that cannot be read is set aside with a timestamp and
/// the store starts from the backup, or empty. One value of a type the store does not keep is
/// dropped on its own, with a log line naming its key, and the rest of the file is kept.
/// </summary>
public sealed partial class PreferenceStore
{
    public const string DefaultFileName = "prefs.json";

    private readonly SortedDictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly Action<string> _log;
    private readonly Func<DateTime> _utcNow;

    public PreferenceStore(string filePath, Action<string>? log = null, Func<DateTime>? utcNow = null)
    {
        FilePath = Path.GetFullPath(filePath);
        _log = log ?? (_ => { });
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        Load();
    }

    public string FilePath { get; }

    public string BackupPath => FilePath + ".bak";

    private string TemporaryPath => FilePath + ".tmp";

    public int Count => _values.Count;

    public IEnumerable<string> Keys => _values.Keys;

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The integer under the key; the default when the key is absent or holds another type.</summary>
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public bool GetBool(string key, bool defaultValue = false) => _values.TryGetValue(key, out var v) && v is bool b ? b : defaultValue;

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => _values[key] = value;

    public void SetBool(string key, bool value) => _values[key] = value;

    public void SetString(string key, string value) => _values[key] = value;

    public void DeleteKey(string key) => _values.Remove(key);

    public void DeleteAll() => _values.Clear();

    /// <summary>Writes every value to disk now. A failure is logged and leaves the previous file in place.</summary>
    public bool Save()
    {
        try
        {
            var bytes = Serialize();
            var directory = Path.GetDirectoryName(FilePath)!;
            Directory.CreateDirectory(directory);
            using (var stream = new FileStream(TemporaryPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            if (File.Exists(FilePath))
            {
                File.Move(FilePath, BackupPath, overwrite: true);
            }
            File.Move(TemporaryPath, FilePath, overwrite: true);
            SyncDirectory(directory);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // ArgumentException: a text that is not valid UTF-16 cannot be written as JSON.
            _log($"Could not save {Path.GetFileName(FilePath)}: {ex.Message}");
            return false;
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in _values)
            {
                switch (value)
                {
                    case int i: writer.WriteNumber(key, i); break;
                    case bool b: writer.WriteBoolean(key, b); break;
                    case string s: writer.WriteString(key, s); break;
                }
            }
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private void Load()
    {
        var name = Path.GetFileName(FilePath);
        var dropped = new List<string>();
        if (File.Exists(FilePath))
        {
            if (TryRead(FilePath, out var values, out var problem, dropped))
            {
                Fill(values);
                LogDropped(name, dropped);
                return;
            }
            var aside = SetAside(out var moveProblem);
            dropped.Clear();
            var restored = File.Exists(BackupPath) && TryRead(BackupPath, out values, out _, dropped);
            if (restored)
            {
                Fill(values);
            }
            var where = aside != null ? $"moved to {Path.GetFileName(aside)}" : $"left in place ({moveProblem})";
            _log($"Preference file {name} is unreadable ({problem}); {where}; " +
                 (restored ? "restored from the backup." : "starting empty."));
            if (restored)
            {
                LogDropped(Path.GetFileName(BackupPath), dropped);
            }
            return;
        }
        // No file but a backup: a crash between the two renames of a save; the backup holds the old values.
        if (File.Exists(BackupPath))
        {
            if (TryRead(BackupPath, out var values, out var problem, dropped))
            {
                Fill(values);
                _log($"Preference file {name} is missing; restored from the backup.");
                LogDropped(Path.GetFileName(BackupPath), dropped);
            }
            else
            {
                _log($"Preference file {name} is missing and its backup is unreadable ({problem}); starting empty.");
            }
        }
    }

    private void Fill(Dictionary<string, object> values)
    {
        _values.Clear();
        foreach (var (k, v) in values)
        {
            _values[k] = v;
        }
    }

    private void LogDropped(string file, List<string> keys)
    {
        foreach (var key in keys)
        {
            _log($"Preference file {file}: the value of \"{key}\" is not an integer, boolean or text; dropped.");
        }
    }

    /// <summary>Moves the unreadable file out of the way; null when it cannot be moved.</summary>
    private string? SetAside(out string problem)
    {
        problem = "";
        var stamp = _utcNow().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{FilePath}.corrupt-{stamp}";
        for (var n = 2; File.Exists(aside); n++)
        {
            aside = $"{FilePath}.corrupt-{stamp}-{n}";
        }
        try
        {
            File.Move(FilePath, aside);
            return aside;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A folder the game may not write: start anyway; a later save that can write replaces the file.
            problem = ex.Message;
            return null;
        }
    }

    /// <summary>
    /// Reads a store file; false with a short reason when it is not a JSON object. A value that is
    /// not an int, bool or text is left out and its key added to <paramref name="dropped"/>.
    /// </summary>
    internal static bool TryRead(string path, out Dictionary<string, object> values, out string problem, List<string>? dropped = null)
    {
        values = new Dictionary<string, object>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "not a JSON object";
                return false;
            }
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                var v = property.Value;
                switch (v.ValueKind)
                {
                    case JsonValueKind.Number when v.TryGetInt32(out var i): values[property.Name] = i; break;
                    case JsonValueKind.True: values[property.Name] = true; break;
                    case JsonValueKind.False: values[property.Name] = false; break;
                    case JsonValueKind.String: values[property.Name] = v.GetString()!; break;
                    default:
                        dropped?.Add(property.Name);
                        break;
                }
            }
            problem = "";
            return true;
        }
        catch (JsonException ex)
        {
            problem = ex.Message;
            return false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return false;
        }
    }

    // The renames only survive a power cut once the folder itself is flushed.
    private static void SyncDirectory(string directory)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            return;
        }
        try
        {
            var fd = Open(directory, 0);
            if (fd >= 0)
            {
                _ = Fsync(fd);
                _ = Close(fd);
            }
        }
        catch (DllNotFoundException)
        {
        }
        catch (EntryPointNotFoundException)
        {
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
