/*
 * Runs the built game as a separate process and judges it from outside, by exit code, console
 * output and saved screenshots. The tests go through RunApp, which sets the arguments and
 * environment, waits up to a minute and returns the code with both output streams joined. Exit
 * code 0 is a clean run, 2 a rejected option and 3 a missing display. Screenshot tests decode the
 * PNG and compare the colour and brightness of small regions. Runs meant to reach the game get
 * their own data folder, so no saved state carries over between them.
 */
using System.Diagnostics;

namespace Trials.Window.Tests;

/// <summary>Starts the real game executable the way a player or a script does (under Xvfb in CI).</summary>
[Collection(WindowCollection.Name)]
public class AppSmokeTests
{
    [Fact]
    public void App_runs_a_few_frames_and_exits_cleanly()
    {
        using var dir = new TempDir();
        var (code, output) = RunApp(null, "--frames", "30", "--seed", "3", "--data-dir", dir.Path);
        // The app's own output serves as the failure message, since an error inside the other
        // process is not visible here otherwise.
        Assert.True(code == 0, output);
        Assert.Contains("Ran 30 frames", output);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 600)]
    public void Screenshot_shows_a_lit_scene_under_a_distinct_ui(int width, int height)
    {
        using var dir = new TempDir();
        var shot = Path.Combine(dir.Path, "shot.png");
        var (code, output) = RunApp(null, "--demo", "--window", $"{width}x{height}", "--screenshot", shot, "--screenshot-at", "0.5", "--data-dir", dir.Path);

        Assert.True(code == 0, output);
        var png = Png.Read(shot);
        Assert.Equal((width, height), (png.Width, png.Height));
        var all = new HashSet<int>();
        // Each pixel takes four bytes and the fourth, alpha, is left out, so only colours are
        // counted. A blank or flat picture would stay far below the 500 required.
        for (var i = 0; i < png.Rgba.Length; i += 4)
        {
            all.Add((png.Rgba[i] << 16) | (png.Rgba[i + 1] << 8) | png.Rgba[i + 2]);
        }
        Assert.True(all.Count > 500, $"only {all.Count} distinct colours");

        // The game area is portrait: a landscape window gets bars left and right.
        var areaWidth = Math.Min(width, height * 3 / 4);
        // At 960x600 the area is 450 wide and left is 255, so the pixel at x 127 must be black. At
        // 540x960 the area takes the full 540 and there is no bar to check.
        var left = (width - areaWidth) / 2;
        if (left > 0)
        {
            Assert.Equal(0, png.Pixel(left / 2, height / 2));
        }
        // The card at the bottom (beside its button) is UI and nearly white; the middle of the screen is the 3D scene.
        var ui = Region(png, left + (areaWidth * 12 / 100), height - (height / 10), 4);
        // The scene must differ from the card in two ways: more than 20 colours within 80 by 80
        // pixels, and an average brightness more than 40 away.
        var scene = Region(png, left + (areaWidth / 2), height / 2, 40);
        Assert.True(Brightness(ui) > 230, $"UI region brightness {Brightness(ui)}");
        Assert.True(scene.Distinct().Count() > 20 && Math.Abs(Brightness(scene) - Brightness(ui)) > 40, "3D region looks like the UI");
    }

    [Fact]
    public void The_game_opens_on_the_loading_bar()
    {
        using var dir = new TempDir();
        var shot = Path.Combine(dir.Path, "loading.png");
        // Consent already given, so its dialog does not cover the bar.
        File.WriteAllText(Path.Combine(dir.Path, "consent.json"), "{ \"consent\": true }\n");
        var (code, output) = RunApp(null, "--window", "540x960", "--screenshot", shot, "--screenshot-at", "0.6", "--data-dir", dir.Path, "--seed", "5");
        Assert.True(code == 0, output);
        var png = Png.Read(shot);
        // The bar's filled start is coral over a dark background; its empty end is paler than the background.
        var fill = png.Pixel(85, 780);
        // A pixel is packed with red in bits 16 to 23 and green in bits 8 to 15.
        var (r, g) = ((fill >> 16) & 255, (fill >> 8) & 255);
        Assert.True(r > 200 && g < 150, $"bar start is #{fill:X6}");
        Assert.True(Brightness(Region(png, 270, 120, 20)) < 110, "the loading background is not dark");
        // Both spots share x 440; one lies on the bar's row and the other 80 pixels below it on
        // the background, so the gap of 15 measures the bar alone.
        Assert.True(Brightness(Region(png, 440, 780, 3)) > Brightness(Region(png, 440, 860, 3)) + 15, "the bar's empty end does not show");
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":987")]
    public void Without_a_reachable_display_the_app_says_so_and_exits_with_code_3(string? display)
    {
        // A null display is removed from the environment, while :987 is set but expected to lead
        // nowhere. The Wayland variable goes too, or a window might open that way.
        var (code, output) = RunApp(new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null }, "--frames", "5");
        Assert.Equal(3, code);
        Assert.Contains("No display", output);
    }

    [Fact]
    public void Headless_runs_the_same_game_without_a_window()
    {
        using var dir = new TempDir();
        // With DISPLAY removed, the run cannot pass by quietly opening an X window.
        var (code, output) = RunApp(new Dictionary<string, string?> { ["DISPLAY"] = null }, "--headless", "--frames", "20", "--data-dir", dir.Path, "--demo");
        Assert.True(code == 0, output);
        Assert.Contains("Engine demo started.", output);
        Assert.Contains("Ran 20 frames", output);
    }

    [Fact]
    public void Headless_game_boots_through_loading_into_the_main_scene()
    {
        using var dir = new TempDir();
        // The bar takes at most 6 s; the start-up ad of a first launch holds the game still until
        // it closes itself (15 s), so the frames cover both.
        var (code, output) = RunApp(new Dictionary<string, string?> { ["DISPLAY"] = null }, "--headless", "--frames", "1800", "--data-dir", dir.Path);
        Assert.True(code == 0, output);
        Assert.Contains("FIREBASE STATUS: Available", output);
        Assert.Contains("InterDefaul 60", output);
    }

    /// <summary>
    /// The value 30 is one past the allowed range, and the stage row holds a well-formed number
    /// that lacks the option it depends on, so combinations are covered as well as bad values.
    /// </summary>
    [Theory]
    [InlineData("--frames", "many", "--frames needs a whole number")]
    [InlineData("--window", "big", "--window needs a size such as 540x960")]
    [InlineData("--challenge", "30", "--challenge needs a number from 1 to 29")]
    [InlineData("--stage", "2", "--stage needs --challenge of a staged challenge")]
    public void Bad_or_unavailable_options_exit_with_code_2(string option, string value, string message)
    {
        var (code, output) = RunApp(null, option, value);
        Assert.Equal(2, code);
        Assert.Contains(message, output);
    }

    /// <summary>
    /// The square runs from centre minus half up to, but not including, centre plus half, so a half
    /// of 4 gives 8 by 8 pixels. It is clipped at the image edges; the centre must lie inside the
    /// image, because Brightness cannot average an empty list.
    /// </summary>
    private static List<int> Region(Png png, int cx, int cy, int half)
    {
        var list = new List<int>();
        for (var y = Math.Max(0, cy - half); y < Math.Min(png.Height, cy + half); y++)
        {
            for (var x = Math.Max(0, cx - half); x < Math.Min(png.Width, cx + half); x++)
            {
                list.Add(png.Pixel(x, y));
            }
        }
        return list;
    }

    /// <summary>
    /// An unweighted mean of the three channels, from 0 for black to 255 for white; pure red scores
    /// 85.
    /// </summary>
    private static double Brightness(List<int> pixels) =>
        pixels.Average(p => (((p >> 16) & 255) + ((p >> 8) & 255) + (p & 255)) / 3.0);

    private static (int Code, string Output) RunApp(Dictionary<string, string?>? env, params string[] args)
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
        // The child inherits the test's environment, and these entries change it: null removes a
        // variable, other values replace it. A null env leaves everything inherited.
        foreach (var (k, v) in env ?? [])
        {
            if (v == null)
            {
                psi.Environment.Remove(k);
            }
            else
            {
                psi.Environment[k] = v;
            }
        }
        using var p = Process.Start(psi)!;
        // Both streams are drained while the app runs. Waiting for the exit first could hang, as
        // the app would block once a pipe it writes to was full.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            // The whole tree is killed so that no child process outlives the test and keeps using
            // its data folder.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("The app did not exit within a minute.");
        }
        // The app has exited, so waiting on the two reads only collects what is left in the pipes;
        // standard output comes first, then errors.
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// Each instance gets a folder with a unique name. Dispose deletes it with its contents, so it
    /// must come after the app has ended, which RunApp sees to.
    /// </summary>
    private sealed class TempDir : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("trials-app-").FullName;

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
