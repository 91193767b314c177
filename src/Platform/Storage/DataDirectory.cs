namespace Trials.Platform.Storage;

/// <summary>Where the game keeps its files.</summary>
public static class DataDirectory
{
    public const string FolderName = "twenty-nine-trials";

    /// <summary>$XDG_DATA_HOME/twenty-nine-trials, else ~/.local/share/twenty-nine-trials.</summary>
    public static string Default() =>
        Default(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string Default(string? xdgDataHome, string home)
    {
        // A relative XDG_DATA_HOME is invalid by the base-directory rules and is ignored.
        var root = !string.IsNullOrWhiteSpace(xdgDataHome) && Path.IsPathRooted(xdgDataHome)
            ? xdgDataHome
            : Path.Combine(home, ".local", "share");
        return Path.Combine(root, FolderName);
    }

    /// <summary>The given folder, or the default one, created if it does not exist yet.</summary>
    public static string Resolve(string? overridePath = null)
    {
        var path = Path.GetFullPath(string.IsNullOrWhiteSpace(overridePath) ? Default() : overridePath);
        Directory.CreateDirectory(path);
        return path;
    }
}
