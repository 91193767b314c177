using System.Collections.Concurrent;
using Trials.Engine.Core;
using Trials.Engine.Hosting;
using Trials.Engine.UI;
using Trials.Game.Scenes;
using Trials.Game.Shell;
using Trials.Platform.Ads;
using Trials.Platform.Analytics;

namespace Trials.Game.Tests;

/// <summary>The real composition in a headless host, with a few steps the tests share.</summary>
public sealed class GameFixture : IDisposable
{
    private readonly LineSink _lines = new();

    /// <param name="ads">
    /// False (the default) keeps advertisements off the screen so taps reach the game: consent is
    /// already answered and no ad ever fills. True leaves the simulated networks as they are.
    /// </param>
    /// <param name="frameTime">Seconds a stepped frame lasts; the host's default when not given.</param>
    public GameFixture(int seed = 1, string? dataDirectory = null, Dictionary<string, string>? settings = null, Action<GameSetup>? compose = null, bool ads = false, double? frameTime = null)
    {
        compose ??= TrialsGame.Compose;
        var options = new HostOptions { Seed = seed, DataDirectory = dataDirectory, Settings = settings ?? [], FrameTime = frameTime ?? new HostOptions().FrameTime };
        Host = new HeadlessHost(options, ads ? compose : setup => Quiet(setup, compose));
        Host.World.AddLogSink(_lines);
    }

    private static void Quiet(GameSetup setup, Action<GameSetup> compose)
    {
        var consent = Path.Combine(setup.DataDirectory, ConsentPlatform.DefaultFileName);
        if (!File.Exists(consent))
        {
            File.WriteAllText(consent, "{ \"consent\": true }\n");
        }
        compose(setup);
        if (setup.World.Services.TryGet<AdSimulator>(out var sim))
        {
            sim.Settings.SetAll(new AdBehaviour { FillRate = 0 });
        }
    }

    /// <summary>The log without the ad networks' own lines.</summary>
    public IReadOnlyList<string> GameLines => [.. Lines.Where(l => !AdLinePrefixes.Any(p => l.StartsWith(p, StringComparison.Ordinal)))];

    private static readonly string[] AdLinePrefixes = ["Loading interstitial ad.", "Interstitial ad ", "Banner view ", "Banner ad ", "Native ad "];

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public AnalyticsService Analytics => World.Services.Get<AnalyticsService>();

    public RemoteConfigService RemoteConfig => World.Services.Get<RemoteConfigService>();

    public bool InMainScene => World.ActiveScene?.Name == TrialsGame.MainScene;

    /// <summary>Remote values the readers see as if fetched earlier (local defaults count as set).</summary>
    public void SetRemote(params (string Key, object Value)[] values) =>
        RemoteConfig.SetDefaults(values.ToDictionary(v => v.Key, v => v.Value));

    /// <summary>Steps through the loading screen into "MainGame" and one more frame, so the controller has started.</summary>
    public void BootToMain()
    {
        Assert.True(Host.StepUntil(() => InMainScene, 10), "the loading screen never opened the main scene");
        Host.StepFrames(1);
    }

    /// <summary>Waits in real time for a line that a worker thread writes to the log.</summary>
    public bool WaitForLine(Func<string, bool> match, int milliseconds = 10_000)
    {
        var end = DateTime.UtcNow.AddMilliseconds(milliseconds);
        while (DateTime.UtcNow < end)
        {
            if (_lines.Lines.Any(match))
            {
                return true;
            }
            Thread.Sleep(5);
        }
        return false;
    }

    public IReadOnlyList<string> Lines => [.. _lines.Lines];

    /// <summary>Taps the middle of a UI element, the way a player would.</summary>
    public void Tap(Component element)
    {
        var rect = element.Object.GetComponent<RectTransform>()!;
        var canvas = element.Object.GetComponentInParent<Canvas>()!;
        var p = canvas.CanvasToScreen(rect.CanvasRect.Center);
        Host.Tap(p.X, p.Y);
    }

    public void Tap(SceneObject panel, string path) => Tap(Find(panel, path));

    public static Button Find(SceneObject root, string name) =>
        root.GetComponentsInChildren<Button>(includeHidden: true).Single(b => b.Object.Name == name);

    /// <summary>The challenge instances the controller holds.</summary>
    public List<SceneObject> LevelObjects => GameController.Instance.listLevelObject;

    public string Caption => GameController.Instance.txtRound!.Text;

    /// <summary>The name of challenge N's template, built or placeholder, as the spawner instantiates it.</summary>
    public static string TemplateName(int number) => Trials.Game.Levels.LevelCatalog.TemplateOf(Trials.Game.Levels.LevelCatalog.ByNumber(number)).Name;

    /// <summary>The name of a staged challenge's stage template (0-based stage).</summary>
    public static string StageName(int number, int stage)
    {
        var row = Trials.Game.Levels.LevelCatalog.ByNumber(number);
        return row.Stages is { } set ? set[stage].Name : Trials.Game.Levels.PlaceholderTemplates.PlaceholderStages(row).entitys[stage].Name;
    }

    public void Dispose() => Host.Dispose();

    private sealed class LineSink : ILogSink
    {
        public ConcurrentQueue<string> Lines { get; } = new();

        public void Write(string line) => Lines.Enqueue(line);
    }
}
