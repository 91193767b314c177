using System.Reflection;
using System.Xml.Linq;

namespace Trials.Game.Tests;

/// <summary>Only the backend may see Raylib-cs: the engine and the game must run with no window.</summary>
public class ArchitectureTests
{
    [Theory]
    [InlineData("Trials.Engine")]
    [InlineData("Trials.Game")]
    public void Assembly_does_not_reference_raylib(string assemblyName)
    {
        var assembly = Assembly.Load(assemblyName);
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
        var includes = doc.Descendants()
            .Where(e => e.Name.LocalName is "PackageReference" or "ProjectReference")
            .Select(e => (string?)e.Attribute("Include") ?? "");
        Assert.DoesNotContain(includes, i => i.Contains("Raylib", StringComparison.OrdinalIgnoreCase));
    }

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
