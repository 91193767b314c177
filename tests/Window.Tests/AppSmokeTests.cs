using System.Diagnostics;

namespace Trials.Window.Tests;

/// <summary>Starts the real game executable the way a player or a script does.</summary>
public class AppSmokeTests
{
    [Fact]
    public void App_runs_a_few_frames_and_exits_cleanly()
    {
        var dataDir = Directory.CreateTempSubdirectory("trials-app-").FullName;
        try
        {
            var (code, output) = RunApp("--frames", "30", "--seed", "3", "--data-dir", dataDir);
            Assert.True(code == 0, output);
            Assert.Contains("Ran 30 frames", output);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    [Fact]
    public void Bad_option_exits_with_usage()
    {
        var (code, output) = RunApp("--frames", "many");
        Assert.Equal(2, code);
        Assert.Contains("--frames needs a whole number", output);
        Assert.Contains("usage:", output);
    }

    private static (int Code, string Output) RunApp(params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "twenty-nine-trials.dll");
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("The app did not exit within a minute.");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
