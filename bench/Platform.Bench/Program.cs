using System.Diagnostics;
using System.Globalization;
using Trials.Engine.Hosting;
using Trials.Game.Scenes;
using Trials.Platform.Ads;
using Trials.Platform.Storage;

// Preference store save throughput: every save writes a temporary file, flushes it to disk,
// rotates the backup and renames, as the game does after every setter.
// Then the managed bytes a headless frame allocates with ads on screen, against a frame without,
// and the game's home screen over 10,000 frames after warm-up, once with every ad format filling
// and once with every load failing (bytes a frame and the frames that allocate).
// Usage: dotnet run -c Release --project bench/Platform.Bench [-- SECONDS [FOLDER]]
var seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 3.0;
var folder = args.Length > 1 ? args[1] : Path.Combine(Path.GetTempPath(), "trials-bench-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(folder);
try
{
    var store = new PreferenceStore(Path.Combine(folder, PreferenceStore.DefaultFileName));
    // About the size of the game's saved data: some sixty integer and boolean keys.
    for (var i = 0; i < 60; i++)
    {
        store.SetInt(string.Create(CultureInfo.InvariantCulture, $"Item{i}_none_io.twentyninetrials.game"), i);
    }
    for (var i = 0; i < 20; i++)
    {
        store.Save();
    }
    var saves = 0;
    var watch = Stopwatch.StartNew();
    while (watch.Elapsed.TotalSeconds < seconds)
    {
        store.SetInt("Coin_none_io.twentyninetrials.game", saves);
        store.Save();
        saves++;
    }
    watch.Stop();
    var rate = saves / watch.Elapsed.TotalSeconds;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"preference store: {saves} saves in {watch.Elapsed.TotalSeconds:F2} s = {rate:F0} saves/s ({1000.0 / rate:F3} ms per save, with fsync) in {folder}"));
}
finally
{
    if (args.Length < 2)
    {
        Directory.Delete(folder, recursive: true);
    }
}

AdFrames();
HomeScreen("filling", 1);
HomeScreen("failing", 0);

static void AdFrames()
{
    AdSimulator? sim = null;
    using var host = new HeadlessHost(new HostOptions { Seed = 3 }, setup =>
    {
        setup.Scenes.Register("Boot", _ => { });
        setup.BootScene = "Boot";
        var settings = new AdSettings { CloseAfterSeconds = 30, RewardAfterSeconds = 60, AutoCloseSeconds = 0 };
        settings.SetAll(new AdBehaviour { LatencyMin = 0, LatencyMax = 0, FillRate = 1, DisplayFailureRate = 0 });
        sim = new AdSimulator(setup.World, settings);
    });
    var mediation = new MediationService(sim!);
    const int Frames = 600;
    double PerFrame()
    {
        host.StepFrames(120);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrames(Frames);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames;
    }
    var empty = PerFrame();
    mediation.CreateBanner("bench-banner", BannerPosition.BottomCenter);
    host.StepFrames(1);
    mediation.Banners.Show("bench-banner");
    var banner = PerFrame();
    mediation.Rewarded.Load("bench-rewarded");
    host.StepFrames(1);
    mediation.Rewarded.Show("bench-rewarded");
    var rewarded = PerFrame();
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"ad frames: {empty:F0} bytes/frame with no ad, {banner:F0} with a banner, {rewarded:F0} with a banner and a rewarded ad counting down ({Frames} frames each)"));
}

static void HomeScreen(string label, double fill)
{
    const int Warmup = 3600;
    const int Frames = 10_000;
    var data = Path.Combine(Path.GetTempPath(), "trials-home-bench-" + Guid.NewGuid().ToString("N"));
    Directory.CreateDirectory(data);
    try
    {
        File.WriteAllText(Path.Combine(data, ConsentPlatform.DefaultFileName), "{ \"consent\": true }\n");
        using var host = new HeadlessHost(new HostOptions { Seed = 1, DataDirectory = data, FrameTime = 1.0 / 60.0 }, setup =>
        {
            TrialsGame.Compose(setup);
            if (setup.World.Services.TryGet<AdSimulator>(out var sim))
            {
                sim.Settings.SetAll(new AdBehaviour { FillRate = fill, DisplayFailureRate = 0 });
            }
            setup.World.Settings.TargetFrameRate = 0;
        });
        // Through loading and the first app-open ad (which closes itself), onto the home screen.
        host.StepFrames(Warmup);
        long bytes = 0;
        var allocating = 0;
        for (var i = 0; i < Frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.StepFrames(1);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            bytes += allocated;
            allocating += allocated > 0 ? 1 : 0;
        }
        var views = host.World.Services.TryGet<AdSimulator>(out var sim) ? string.Join(", ", sim.OpenViews.Select(v => v.Format)) : "";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"home screen, ads {label}: {(double)bytes / Frames:F1} bytes/frame, {allocating} of {Frames} frames allocate; ads on screen: {(views.Length == 0 ? "none" : views)}"));
    }
    finally
    {
        Directory.Delete(data, recursive: true);
    }
}
