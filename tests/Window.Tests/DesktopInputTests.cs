using System.Diagnostics;

namespace Trials.Window.Tests;

/// <summary>Real mouse and key events sent to the window through xdotool (installed by CI).</summary>
[Collection(WindowCollection.Name)]
public class DesktopInputTests
{
    [Fact]
    public async Task A_mouse_press_on_the_play_button_and_the_enter_key_both_press_it()
    {
        using var dir = new TempFolder();
        var app = Start("--demo", "--frames", "600", "--data-dir", dir.Path);
        var output = app.StandardOutput.ReadToEndAsync();
        try
        {
            var window = await FindWindow(app);
            await Task.Delay(800);
            // The button sits low in the 540 x 960 window (window y grows down); a held press, as a
            // press and release inside one frame is lost by the windowing layer.
            Xdotool("mousemove", "--window", window, "270", "880", "mousedown", "1", "sleep", "0.1", "mouseup", "1");
            await Task.Delay(300);
            Xdotool("keydown", "Return", "sleep", "0.1", "keyup", "Return");
        }
        finally
        {
            if (!app.WaitForExit(30_000))
            {
                app.Kill(entireProcessTree: true);
            }
        }
        var log = await output;
        Assert.Equal(0, app.ExitCode);
        Assert.Equal(2, log.Split('\n').Count(l => l.Trim() == "Play pressed."));
    }

    [Fact]
    public async Task The_window_has_the_game_s_title_and_its_own_icon()
    {
        using var dir = new TempFolder();
        var app = Start("--frames", "300", "--data-dir", dir.Path);
        var output = app.StandardOutput.ReadToEndAsync();
        string title, icon;
        try
        {
            var window = await FindWindow(app);
            title = Run("xprop", "-id", window, "WM_NAME");
            // The icon is set just after the window opens; a busy machine may show the window first.
            icon = "";
            for (var i = 0; i < 50 && !icon.Contains("Icon (", StringComparison.Ordinal); i++)
            {
                await Task.Delay(100);
                icon = Run("xprop", "-id", window, "_NET_WM_ICON");
            }
        }
        finally
        {
            if (!app.WaitForExit(30_000))
            {
                app.Kill(entireProcessTree: true);
            }
        }
        _ = await output;
        Assert.Contains("\"Twenty-Nine Trials\"", title);
        Assert.Contains("Icon (128 x 128)", icon);
    }

    private static Process Start(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "twenty-nine-trials.dll"));
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, e) => Errors.Add(e.Data ?? "");
        p.BeginErrorReadLine();
        return p;
    }

    private static readonly System.Collections.Concurrent.ConcurrentBag<string> Errors = [];

    // A machine busy with the other test runs may open the window late.
    private static async Task<string> FindWindow(Process app)
    {
        var window = "";
        for (var i = 0; i < 300 && window.Length == 0; i++)
        {
            await Task.Delay(100);
            window = Xdotool("search", "--pid", app.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", "Twenty-Nine Trials").Split('\n')[0].Trim();
        }
        Assert.True(window.Length > 0, NoWindow(app));
        return window;
    }

    private static string NoWindow(Process app) =>
        $"no game window found; exited: {app.HasExited}; errors: {string.Join(" | ", Errors)}";

    private static string Xdotool(params string[] args) => Run("xdotool", args);

    private static string Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi) ?? throw new InvalidOperationException(program + " could not start; install it (CI does).");
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10_000);
        return text;
    }

    private sealed class TempFolder : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("trials-input-").FullName;

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}

/// <summary>Window tests share one display, so they run one at a time: focus and the pointer are global.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
