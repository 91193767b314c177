using System.ComponentModel;
using System.Diagnostics;

namespace Trials.Platform.Device;

/// <summary>Starts desktop programs. Arguments are passed one by one, never through a shell.</summary>
public interface IProgramLauncher
{
    /// <summary>True when the program can be found.</summary>
    bool Exists(string program);

    /// <summary>Starts the program without waiting for it; false if it could not be started.</summary>
    bool Start(string program, IReadOnlyList<string> arguments);
}

/// <summary>Finds programs on the PATH and starts them directly.</summary>
public sealed class SystemProgramLauncher : IProgramLauncher
{
    public bool Exists(string program) => Find(program) != null;

    public bool Start(string program, IReadOnlyList<string> arguments)
    {
        var path = Find(program);
        if (path == null)
        {
            return false;
        }
        var start = new ProcessStartInfo(path)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        foreach (var a in arguments)
        {
            start.ArgumentList.Add(a);
        }
        try
        {
            using var process = Process.Start(start);
            process?.StandardInput.Close();
            return process != null;
        }
        catch (Win32Exception)
        {
            return false;
        }
    }

    private static string? Find(string program)
    {
        if (program.Contains('/'))
        {
            return File.Exists(program) ? program : null;
        }
        var paths = Environment.GetEnvironmentVariable("PATH")?.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries) ?? [];
        foreach (var dir in paths)
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }
}

/// <summary>Records what would have been started; for tests and headless runs.</summary>
public sealed class RecordingProgramLauncher : IProgramLauncher
{
    private readonly List<(string Program, IReadOnlyList<string> Arguments)> _started = [];

    /// <summary>Programs that "exist"; empty means every program does.</summary>
    public HashSet<string> Available { get; } = new(StringComparer.Ordinal);

    public IReadOnlyList<(string Program, IReadOnlyList<string> Arguments)> Started => _started;

    public bool Exists(string program) => Available.Count == 0 || Available.Contains(program);

    public bool Start(string program, IReadOnlyList<string> arguments)
    {
        if (!Exists(program))
        {
            return false;
        }
        _started.Add((program, [.. arguments]));
        return true;
    }
}
