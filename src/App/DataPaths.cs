/*
 * Works out a folder path from the environment, without creating the folder or checking that it
 * exists.
 */
namespace Trials.App;

/// <summary>Where the game keeps its data by default.</summary>
public static class DataPaths
{
    public const string FolderName = "twenty-nine-trials";

    /// <summary>$XDG_DATA_HOME/twenty-nine-trials, else ~/.local/share/twenty-nine-trials.</summary>
    public static string DefaultDataDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME counts as unset: with "data" the path starts at ~/.local/share.
        var root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, FolderName);
    }
}
