// One challenge stage played by its winning bot: median and p95 frame time and bytes allocated per
// frame over steady play, headless, and in the window with "--window". By default the busiest
// red-light stage (the last one).
// "--lose" plays the losing bot instead, for a challenge its winning bot finishes before the
// measurement starts. Frames that allocate are counted apart from the average; "--frames N"
// measures N frames (default 1,200), "--trace" names the types allocated while measuring. In the
// window it then times the frame against a plain raylib loop replaying one captured frame.
// dotnet run -c Release --project bench/Level.Bench [-- --challenge N --stage S --window --lose --frames N --trace]
using System.Diagnostics;
using System.Globalization;
using Trials.Level.Bench;
using Trials.Engine.Hosting;
using Trials.Engine.Raylib;
using Trials.Game.Frame;
using Trials.Game.Levels;
using Trials.Game.Scenes;
using Trials.Platform.Ads;

const int Warmup = 300;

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
    [TrialsGame.AutoplaySetting] = args.Contains("--lose") ? "lose" : "win",
};
if (row.IsStaged)
{
    settings[TrialsGame.StageSetting] = stage.ToString(CultureInfo.InvariantCulture);
}
Console.WriteLine(row.IsStaged ? $"challenge {row.Number} ({row.Title}), stage {stage}" : $"challenge {row.Number} ({row.Title})");
var measured = Math.Max(Option("--frames") ?? 1200, 1);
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
        Measure("window", measured, tracer, () => host.RunFrame(), () => (host.DrawCalls, host.Triangles));
        WindowComparison.Run(host, measured);
    }
    else
    {
        using var host = new HeadlessHost(options, Compose);
        Measure("headless", measured, tracer, () => host.StepFrames(1), null);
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

static void Measure(string name, int measured, AllocationTracer? tracer, Action frame, Func<(int DrawCalls, int Triangles)>? counts)
{
    // Through loading and the tap, into steady running and freezing.
    // The window's loading runs on real time, so wait for play rather than count frames.
    var start = Stopwatch.StartNew();
    while (LevelManager.Instance is not { IsPlaying: true } && start.Elapsed.TotalSeconds < 60)
    {
        frame();
    }
    for (var i = 0; i < Warmup; i++)
    {
        frame();
    }
    if (LevelManager.Instance is not { IsPlaying: true })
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
    for (var i = 0; i < measured; i++)
    {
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
    Array.Sort(times);
    Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
        "{0}: {1} frames, median {2:F3} ms, p95 {3:F3} ms, max {4:F3} ms, {5:F1} bytes per frame ({6} frames allocated), still playing: {7}{8}",
        name, measured, times[measured / 2], times[measured * 95 / 100], times[^1], (double)bytes / measured, allocating,
        LevelManager.Instance is { IsPlaying: true },
        counts == null ? "" : string.Format(CultureInfo.InvariantCulture, ", {0:F0} draw calls, {1:F0} triangles", (double)calls / measured, (double)triangles / measured)));
}
