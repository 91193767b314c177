using Trials.Engine.Core;

namespace Trials.Platform.Ads;

/// <summary>
/// What both simulated networks share: the knobs, the script, a random source, the main-thread
/// queue the callbacks go through, and the ad views on screen.
/// </summary>
public sealed class AdSimulator
{
    private const float PhoneWidthUnits = 412f;

    private readonly Dictionary<(AdNetwork, AdFormat), int> _requests = [];
    private readonly List<AdView> _views = [];

    public AdSimulator(World world, AdSettings? settings = null)
    {
        World = world;
        Settings = settings ?? new AdSettings();
        // Its own stream from the world's seed, so that ad traffic does not shift the game's dice.
        Random = new GameRandom(unchecked((world.Random.Seed * 7919) + 104729));
        Queue = MainThreadQueue.For(world);
    }

    public World World { get; }

    public AdSettings Settings { get; set; }

    public AdScript Script { get; } = new();

    public GameRandom Random { get; }

    public MainThreadQueue Queue { get; }

    /// <summary>Ads on screen now, oldest first.</summary>
    public IReadOnlyList<AdView> OpenViews
    {
        get
        {
            _views.RemoveAll(v => !v.IsOpen);
            return _views;
        }
    }

    /// <summary>The newest open view of a format, if any.</summary>
    public AdView? Find(AdFormat format)
    {
        var views = OpenViews;
        for (var i = views.Count - 1; i >= 0; i--)
        {
            if (views[i].Format == format)
            {
                return views[i];
            }
        }
        return null;
    }

    /// <summary>How many load requests a network has had for a format.</summary>
    public int Requests(AdNetwork network, AdFormat format) => _requests.GetValueOrDefault((network, format));

    /// <summary>Decides a load now and answers it after the format's latency, on the main thread.</summary>
    internal void Load(AdNetwork network, AdFormat format, Action<AdCreative, double> filled, Action failed)
    {
        _requests[(network, format)] = Requests(network, format) + 1;
        var b = Settings.For(network, format);
        var fill = Script.NextLoad(network, format) ?? Chance(b.FillRate);
        var latency = Between(b.LatencyMin, b.LatencyMax);
        if (fill)
        {
            PostFill(latency, filled, AdCreative.Generate(Random), Between(b.RevenueMin, b.RevenueMax));
        }
        else
        {
            Queue.PostAfter(latency, failed);
        }
    }

    // Apart from Load, whose failures run for as long as the game does: a lambda there would have
    // its captures allocated on every call, filled or not.
    private void PostFill(double latency, Action<AdCreative, double> filled, AdCreative creative, double revenue) =>
        Queue.PostAfter(latency, () => filled(creative, revenue));

    internal bool ShowSucceeds(AdNetwork network, AdFormat format) =>
        Script.NextShow(network, format) ?? !Chance(Settings.For(network, format).DisplayFailureRate);

    internal AdView Present(AdViewSpec spec, AdRect rect)
    {
        var obj = World.CreateObject($"Ad: {spec.Network} {spec.Format}");
        obj.MarkPersistent();
        var view = obj.AddComponent<AdView>();
        view.Init(spec, rect);
        _views.Add(view);
        return view;
    }

    /// <summary>
    /// A full-screen ad. A rewarded one offers its close only once the reward is earned, so closing
    /// never throws the reward away unannounced, and never closes itself before then.
    /// </summary>
    internal AdViewSpec FullScreen(AdNetwork network, AdFormat format, string unit, AdCreative creative)
    {
        var reward = format == AdFormat.Rewarded ? Settings.RewardAfterSeconds : 0;
        return new()
        {
            Network = network,
            Format = format,
            AdUnitId = unit,
            Creative = creative,
            Closable = true,
            CloseAfter = Math.Max(Settings.CloseAfterSeconds, reward),
            RewardAfter = Settings.RewardAfterSeconds,
            AutoClose = Settings.AutoCloseSeconds > 0 ? Math.Max(Settings.AutoCloseSeconds, reward) : 0,
        };
    }

    /// <summary>The rectangle of a 300 x 250 dp medium rectangle whose top-left corner is at (x, y) dp from the screen's top left.</summary>
    internal AdRect MediumRectangleRect(float xDp, float yDp)
    {
        var density = Density;
        var sx = AdLayout.ReferenceWidth / Math.Max(1, World.Screen.Width);
        var sy = AdLayout.ReferenceHeight / Math.Max(1, World.Screen.Height);
        var w = 300 * density * sx;
        var h = 250 * density * sy;
        return new AdRect(xDp * density * sx, AdLayout.ReferenceHeight - (yDp * density * sy) - h, w, h);
    }

    /// <summary>
    /// Pixels per density-independent unit: from the screen's dots per inch, but never fewer than a
    /// phone 412 units wide would have, since the desktop window stands in for a phone's screen (at
    /// 96 dpi a 300-unit medium rectangle would otherwise be a third of the window, its text unreadable).
    /// </summary>
    internal float Density => Math.Max(World.Screen.Dpi > 0 ? World.Screen.Dpi / 160f : 1f, World.Screen.Width / PhoneWidthUnits);

    private bool Chance(double probability) => Unit() < probability;

    private double Between(double min, double max) => min + ((max - min) * Unit());

    // [0, 1): a fill rate of 1 always fills and 0 never does.
    private double Unit() => Random.NextUInt() / 4294967296.0;
}
