// One challenge stage played by its winning bot: median and p95 frame time and bytes allocated per
// frame over steady play, headless, and in the window with "--window". By default the busiest
// red-light stage (the last one).
// "--lose" plays the losing bot instead, for a challenge its winning bot finishes before the
// measurement starts. Frames that allocate are counted apart from the average; "--frames N"
// measures N frames (default 1,200), "--trace" names the types allocated while measuring. In the
// window it then times the frame against a plain raylib loop replaying one captured frame.
// Only the round itself is measured: the count stops when the round ends, before the end screens.
// A placeholder round runs without its bot (which would end it at once) and is measured the same way.
// "--again" plays the round once unmeasured, retries the same stage from its end screen and measures
// the second play, so the first kill, shot or effect of each kind is out of the figure.
// "--repeat N" plays the stage N times in one process, headless (for a sampling profiler, and to see the
// frame once the runtime has compiled it optimised; each run prints its line).
// "--warmup N" starts measuring N frames into play (default 300), for a round its bot ends sooner.
// dotnet run -c Release --project bench/Level.Bench [-- --challenge N --stage S --window --lose --frames N --trace --again --repeat N --warmup N]
using System.Diagnostics;
using System.Globalization;
using Trials.Level.Bench;
using Trials.Engine.Hosting;
using Trials.Engine.Raylib;
using Trials.Game.Frame;
using Trials.Game.Levels;
using Trials.Game.Scenes;
using Trials.Game.Shell;
using Trials.Platform.Ads;

var window = args.Contains("--window");
var number = Option("--challenge") ?? 1;
var row = LevelCatalog.ByNumber(Math.Clamp(number, 1, LevelCatalog.Count));
var stage = Option("--stage") ?? Math.Max(LevelCatalog.StageCount(row), 1);
var data = Path.Combine(Path.GetTempPath(), "trials-level-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
Directory.CreateDirectory(data);
File.WriteAllText(Path.Combine(data, ConsentPlatform.DefaultFileName), "{ \"consent\": true }\n");
var settings = new Dictionary<string, string>
{
    [TrialsGame.ChallengeSetting] = row.Number.ToString(CultureInfo.InvariantCulture),
};
if (!row.IsPlaceholder)
{
    settings[TrialsGame.AutoplaySetting] = args.Contains("--lose") ? "lose" : "win";
}
if (row.IsStaged)
{
    settings[TrialsGame.StageSetting] = stage.ToString(CultureInfo.InvariantCulture);
}
Console.WriteLine(row.IsStaged ? $"challenge {row.Number} ({row.Title}), stage {stage}" : $"challenge {row.Number} ({row.Title})");
var measured = Math.Max(Option("--frames") ?? 1200, 1);
var warmup = Math.Max(Option("--warmup") ?? 300, 0);
var again = args.Contains("--again");
using var tracer = args.Contains("--trace") ? new AllocationTracer() : null;
var options = new HostOptions { Seed = 1, DataDirectory = data, Settings = settings, FrameTime = 1.0 / 60.0 };

void Compose(GameSetup setup)
{
    TrialsGame.Compose(setup);
    if (setup.World.Services.TryGet<AdSimulator>(out var sim))
    {
        sim.Settings.SetAll(new AdBehaviour { FillRate = 0 });
    }
    setup.World.Settings.TargetFrameRate = 0;
}

try
{
    if (window)
    {
        using var host = new DesktopHost(options, new WindowOptions { Width = 540, Height = 960, Title = "Level bench" }, Compose);
        Measure("window", measured, warmup, tracer, () => host.RunFrame(), () => InRound(host.World), again, () => (host.DrawCalls, host.Triangles));
        WindowComparison.Run(host, measured);
    }
    else
    {
        for (var run = Math.Max(Option("--repeat") ?? 1, 1); run > 0; run--)
        {
            using var host = new HeadlessHost(options, Compose);
            Measure("headless", measured, warmup, tracer, () => host.StepFrames(1), () => InRound(host.World), again, null);
        }
    }
}
finally
{
    Directory.Delete(data, recursive: true);
}

int? Option(string name)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var v) ? v : null;
}

// A played round, or a placeholder round on screen.
static bool InRound(Trials.Engine.Core.World world) =>
    LevelManager.Instance is { IsPlaying: true }
    || (LevelManager.Instance == null && world.FindObjectOfType<PlaceholderChallenge>() is { Exists: true });

// Plays the round to its end screen and retries the same stage from there.
static bool Retry(Action frame, Func<bool> inRound)
{
    var start = Stopwatch.StartNew();
    while (!inRound() && start.Elapsed.TotalSeconds < 60)
    {
        frame();
    }
    while (inRound() && start.Elapsed.TotalSeconds < 120)
    {
        frame();
    }
    var ui = UIController.Instance;
    while (start.Elapsed.TotalSeconds < 150)
    {
        if (ui.panelWin is { ActiveInScene: true } w && w.GetComponent<PanelWin>() is { } win)
        {
            if (GameController.Instance.isLevelGame)
            {
                win.BtnRetryLevel();
            }
            else
            {
                win.BtnRetry();
            }
            return true;
        }
        if (ui.panelLose is { ActiveInScene: true } l && l.GetComponent<PanelLose>() is { } lose)
        {
            if (GameController.Instance.isLevelGame)
            {
                lose.BtnRetry_Level();
            }
            else
            {
                lose.BtnRetry();
            }
            return true;
        }
        frame();
    }
    return false;
}

static void Measure(string name, int measured, int warmup, AllocationTracer? tracer, Action frame, Func<bool> inRound, bool again, Func<(int DrawCalls, int Triangles)>? counts)
{
    if (again && !Retry(frame, inRound))
    {
        Console.WriteLine("no end screen to retry from; nothing measured");
        return;
    }
    // Through loading and the tap, into steady running and freezing.
    // The window's loading runs on real time, so wait for play rather than count frames.
    var start = Stopwatch.StartNew();
    while (!inRound() && start.Elapsed.TotalSeconds < 60)
    {
        frame();
    }
    for (var i = 0; i < warmup; i++)
    {
        frame();
    }
    if (!inRound())
    {
        Console.WriteLine("the stage is not being played; nothing measured");
        return;
    }
    var times = new double[measured];
    long bytes = 0;
    long calls = 0;
    long triangles = 0;
    var allocating = 0;
    var sw = new Stopwatch();
    tracer?.Start();
    var ended = false;
    for (var i = 0; i < measured; i++)
    {
        if (!inRound())
        {
            // The end screens are one-off, not steady play.
            measured = i;
            ended = true;
            break;
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        frame();
        sw.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        bytes += allocated;
        allocating += allocated > 0 ? 1 : 0;
        if (allocated > 0)
        {
            tracer?.Frame(i, allocated);
        }
        times[i] = sw.Elapsed.TotalMilliseconds;
        if (counts != null)
        {
            var (c, t) = counts();
            calls += c;
            triangles += t;
        }
    }
    tracer?.Report();
    if (measured == 0)
    {
        Console.WriteLine("the round ended before the first measured frame; nothing measured");
        return;
    }
    times = times[..measured];
    Array.Sort(times);
    Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
        "{0}: {1} frames, median {2:F3} ms, p95 {3:F3} ms, max {4:F3} ms, {5:F1} bytes per frame ({6} frames allocated), {7}{8}",
        name, measured, times[measured / 2], times[measured * 95 / 100], times[^1], (double)bytes / measured, allocating,
        ended ? "the round ended there" : "still playing",
        counts == null ? "" : string.Format(CultureInfo.InvariantCulture, ", {0:F0} draw calls, {1:F0} triangles", (double)calls / measured, (double)triangles / measured)));
}
