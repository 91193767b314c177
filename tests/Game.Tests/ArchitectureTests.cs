/*
 * Guards the layering of the solution from two sides: compiled assemblies and project files must
 * not mention the window library, and source files must not name a challenge they have no business
 * with. The first checks read assembly metadata and XML; the last one scans source text by
 * pattern. Both the project check and the source scan start from the solution folder, found by
 * walking up from the test output.
 */
using System.Reflection;
using System.Xml.Linq;

namespace Trials.Game.Tests;

/// <summary>
/// Only the backend may see Raylib-cs, so the engine and the game run with no window; and each
/// challenge stays in its own folder, known to the rest of the game only through its catalogue row.
/// </summary>
public partial class ArchitectureTests
{
    [Theory]
    [InlineData("Trials.Engine")]
    [InlineData("Trials.Game")]
    public void Assembly_does_not_reference_raylib(string assemblyName)
    {
        var assembly = Assembly.Load(assemblyName);
        // The compiler leaves out references that no code uses, so this catches actual use; the
        // project file test also catches a reference that is declared but idle.
        var references = assembly.GetReferencedAssemblies().Select(a => a.Name ?? "").ToList();
        Assert.DoesNotContain(references, r => r.Contains("Raylib", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain(references, r => r.Contains("Engine.Raylib", StringComparison.OrdinalIgnoreCase));
    }

    [Theory]
    [InlineData("src/Engine/Engine.csproj")]
    [InlineData("src/Game/Game.csproj")]
    [InlineData("src/Platform/Platform.csproj")]
    public void Project_does_not_ask_for_raylib(string project)
    {
        var path = Path.Combine(RepositoryRoot(), project);
        var doc = XDocument.Load(path);
        // Matching on the local name ignores any XML namespace, and an item without Include counts
        // as an empty string instead of failing.
        var includes = doc.Descendants()
            .Where(e => e.Name.LocalName is "PackageReference" or "ProjectReference")
            .Select(e => (string?)e.Attribute("Include") ?? "");
        Assert.DoesNotContain(includes, i => i.Contains("Raylib", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void Challenges_name_no_other_challenge_and_the_shell_names_none()
    {
        var root = RepositoryRoot();
        // Faults are gathered over all the folders first, so one failing run lists them together.
        var faults = new List<string>();
        var levels = Path.Combine(root, "src", "Game", "levels");
        foreach (var folder in Directory.GetDirectories(levels, "level*"))
        {
            // Skips the five letters of "level": folder level07 gives Level07, the form the
            // pattern captures.
            var own = "Level" + Path.GetFileName(folder)[5..];
            foreach (var file in Directory.GetFiles(folder, "*.cs", SearchOption.AllDirectories))
            {
                faults.AddRange(LevelNamespaces(file).Where(n => n != own).Select(n => $"{Relative(root, file)} names {n}"));
            }
        }
        foreach (var dir in new[] { "src/Game/shell", "src/Game/scenes", "src/Game/frame", "src/App" })
        {
            foreach (var file in Directory.GetFiles(Path.Combine(root, dir), "*.cs", SearchOption.AllDirectories).Where(f => !IsBuildOutput(f)))
            {
                faults.AddRange(LevelNamespaces(file).Select(n => $"{Relative(root, file)} names {n}"));
            }
        }
        Assert.Empty(faults);
    }

    /// <summary>
    /// Works on plain text, so a mention in a comment or string counts as well. Repeats within a
    /// file collapse to one name.
    /// </summary>
    private static IEnumerable<string> LevelNamespaces(string file) =>
        LevelNamespace().Matches(File.ReadAllText(file)).Select(m => m.Groups[1].Value).Distinct();

    private static bool IsBuildOutput(string file) =>
        file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal) ||
        file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal);

    private static string Relative(string root, string file) => Path.GetRelativePath(root, file);

    /// <summary>
    /// The closing word boundary demands exactly two digits: Levels.Level07 yields Level07, while
    /// Levels.Level071 does not match.
    /// </summary>
    [System.Text.RegularExpressions.GeneratedRegex(@"Levels\.(Level\d\d)\b")]
    private static partial System.Text.RegularExpressions.Regex LevelNamespace();

    /// <summary>
    /// Climbs until a folder holds the solution file; passing the drive root makes dir null, which
    /// ends the loop and throws.
    /// </summary>
    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "TwentyNineTrials.slnx")))
        {
            dir = dir.Parent;
        }
        return dir?.FullName ?? throw new DirectoryNotFoundException("The solution folder was not found above the test output.");
    }
}
