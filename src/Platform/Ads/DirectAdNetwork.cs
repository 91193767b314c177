using System.Globalization;

namespace Trials.Platform.Ads;

/// <summary>A paid-impression value: integer micro-units of a currency.</summary>
public sealed record AdValue(long ValueMicros, string CurrencyCode);

/// <summary>Why a load failed.</summary>
public sealed record LoadAdError(int Code, string Message, string Domain = "sim.direct")
{
    public const int NoFill = 3;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"Code: {Code}, Message: {Message}, Domain: {Domain}");
}

/// <summary>Why a full-screen ad could not be shown.</summary>
public sealed record AdError(int Code, string Message)
{
    public const int AlreadyUsed = 1;
    public const int InternalError = 0;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"Code: {Code}, Message: {Message}");
}

/// <summary>The answer's metadata, as the network reports it for the log.</summary>
public sealed record ResponseInfo(string ResponseId, string AdapterName)
{
    public override string ToString() => $"{{ ResponseId: {ResponseId}, Adapter: {AdapterName} }}";
}

/// <summary>A load request: the extras the network is asked to honour.</summary>
public sealed class AdRequest
{
    public Dictionary<string, string> Extras { get; } = new(StringComparer.Ordinal);
}

public enum AdPosition
{
    Top,
    Bottom,
}

/// <summary>A banner size in density-independent units; adaptive sizes take the full width.</summary>
public sealed record AdSize(int Width, int Height, bool Adaptive = false)
{
    public static readonly AdSize Banner = new(320, 50);

    /// <summary>The anchored adaptive size for a width in the current orientation.</summary>
    public static AdSize AnchoredAdaptiveForCurrentOrientation(int width) => new(width, Math.Clamp(width * 50 / 320, 50, 90), Adaptive: true);

    /// <summary>Full width of the screen, in density-independent units.</summary>
    public const int FullWidth = -1;
}

public sealed record InitializationStatus(bool Ready);

/// <summary>
/// The simulated second network: initialisation, interstitials loaded per ad unit, a collapsible
/// adaptive banner and native ads. Callbacks and events arrive on the main thread from the frame loop.
/// </summary>
public sealed class DirectAdNetwork
{
    private readonly AdSimulator _sim;
    private int _responses;

    public DirectAdNetwork(AdSimulator simulator)
    {
        _sim = simulator;
    }

    public bool IsInitialized { get; private set; }

    internal AdSimulator Simulator => _sim;

    public void Initialize(Action<InitializationStatus>? completed)
    {
        _sim.Queue.PostAfter(0.2, () =>
        {
            IsInitialized = true;
            completed?.Invoke(new InitializationStatus(true));
        });
    }

    /// <summary>Loads an interstitial; the callback gets the ad or the error.</summary>
    public void LoadInterstitial(string adUnitId, AdRequest request, Action<InterstitialAd?, LoadAdError?> completed)
    {
        _ = request;
        _sim.Load(AdNetwork.Direct, AdFormat.Interstitial,
            (creative, revenue) => completed(new InterstitialAd(this, adUnitId, creative, Value(revenue), NextResponse()), null),
            () => completed(null, new LoadAdError(LoadAdError.NoFill, "No fill.")));
    }

    public BannerView CreateBanner(string adUnitId, AdSize size, AdPosition position) => new(this, adUnitId, size, position);

    public NativeAdLoader CreateNativeLoader(string adUnitId) => new(this, adUnitId);

    internal AdValue Value(double revenue) => new((long)Math.Round(revenue * 1_000_000), _sim.Settings.Currency);

    internal ResponseInfo NextResponse() =>
        new(string.Create(CultureInfo.InvariantCulture, $"sim-{++_responses:D6}"), "SimulatedAdapter");
}

/// <summary>One loaded interstitial of the second network; it can be shown once.</summary>
public sealed class InterstitialAd
{
    private readonly DirectAdNetwork _network;
    private readonly AdCreative _creative;
    private readonly AdValue _value;
    private readonly ResponseInfo _response;
    private AdView? _view;
    private bool _used;
    private bool _destroyed;

    internal InterstitialAd(DirectAdNetwork network, string unit, AdCreative creative, AdValue value, ResponseInfo response)
    {
        _network = network;
        AdUnitId = unit;
        _creative = creative;
        _value = value;
        _response = response;
    }

    public string AdUnitId { get; }

    public event Action<AdValue>? Paid;
    public event Action? ImpressionRecorded;
    public event Action? Clicked;
    public event Action? FullScreenContentOpened;
    public event Action? FullScreenContentClosed;
    public event Action<AdError>? FullScreenContentFailed;

    public bool CanShowAd() => !_used && !_destroyed;

    public ResponseInfo GetResponseInfo() => _response;

    public void Show()
    {
        var sim = _network.Simulator;
        if (!CanShowAd())
        {
            sim.Queue.Post(() => FullScreenContentFailed?.Invoke(new AdError(AdError.AlreadyUsed, "The ad has already been shown or destroyed.")));
            return;
        }
        _used = true;
        if (!sim.ShowSucceeds(AdNetwork.Direct, AdFormat.Interstitial))
        {
            sim.Queue.Post(() => FullScreenContentFailed?.Invoke(new AdError(AdError.InternalError, "The ad could not be shown.")));
            return;
        }
        _view = sim.Present(sim.FullScreen(AdNetwork.Direct, AdFormat.Interstitial, AdUnitId, _creative) with
        {
            Clicked = () => sim.Queue.Post(() => Clicked?.Invoke()),
            Closed = () => sim.Queue.Post(() => FullScreenContentClosed?.Invoke()),
        }, AdRect.FullScreen);
        sim.Queue.Post(() =>
        {
            FullScreenContentOpened?.Invoke();
            ImpressionRecorded?.Invoke();
            Paid?.Invoke(_value);
        });
    }

    /// <summary>Releases the ad; one on screen is taken down without a closed event.</summary>
    public void Destroy()
    {
        _destroyed = true;
        _view?.Dismiss();
    }
}

/// <summary>A banner view of the second network; with the request extra "collapsible" it opens expanded.</summary>
public sealed class BannerView
{
    private readonly DirectAdNetwork _network;
    private AdCreative? _creative;
    private AdValue? _value;
    private ResponseInfo? _response;
    private AdView? _view;
    private bool _collapsible;
    private bool _wanted = true;
    private bool _destroyed;
    private int _generation;

    internal BannerView(DirectAdNetwork network, string unit, AdSize size, AdPosition position)
    {
        _network = network;
        AdUnitId = unit;
        Size = size;
        Position = position;
    }

    public string AdUnitId { get; }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    /// <summary>The extras of the last load request.</summary>
    public IReadOnlyDictionary<string, string> LastRequestExtras { get; private set; } = new Dictionary<string, string>();

    public event Action? Loaded;
    public event Action<LoadAdError>? LoadFailed;
    public event Action<AdValue>? Paid;

    public bool IsLoaded => _creative != null;

    /// <summary>The view on screen, if the banner is shown and loaded.</summary>
    public AdView? View => _view is { IsOpen: true } ? _view : null;

    public ResponseInfo? GetResponseInfo() => _response;

    /// <summary>Loads a new ad into the view; a banner is shown when loaded unless it was hidden.</summary>
    public void LoadAd(AdRequest request)
    {
        if (_destroyed)
        {
            return;
        }
        LastRequestExtras = new Dictionary<string, string>(request.Extras, StringComparer.Ordinal);
        var collapsible = request.Extras.TryGetValue("collapsible", out var c) && c is "bottom" or "top";
        var generation = ++_generation;
        _network.Simulator.Load(AdNetwork.Direct, AdFormat.Banner,
            (creative, revenue) =>
            {
                if (_destroyed || generation != _generation)
                {
                    return;
                }
                _creative = creative;
                _value = _network.Value(revenue);
                _response = _network.NextResponse();
                _collapsible = collapsible;
                _view?.Dismiss();
                _view = null;
                Loaded?.Invoke();
                Refresh();
            },
            () =>
            {
                if (!_destroyed && generation == _generation)
                {
                    LoadFailed?.Invoke(new LoadAdError(LoadAdError.NoFill, "No fill."));
                }
            });
    }

    public void Show()
    {
        _wanted = true;
        Refresh();
    }

    public void Hide()
    {
        _wanted = false;
        Refresh();
    }

    public void Destroy()
    {
        _destroyed = true;
        _view?.Dismiss();
        _view = null;
    }

    private void Refresh()
    {
        if (_destroyed)
        {
            return;
        }
        var sim = _network.Simulator;
        var onScreen = _view is { IsOpen: true };
        if (_wanted && _creative != null && !onScreen)
        {
            var height = _collapsible ? AdLayout.CollapsibleBannerExpandedHeight : AdLayout.BannerHeight;
            var y = Position == AdPosition.Bottom ? 0 : AdLayout.ReferenceHeight - height;
            _view = sim.Present(new AdViewSpec
            {
                Network = AdNetwork.Direct,
                Format = AdFormat.Banner,
                AdUnitId = AdUnitId,
                Creative = _creative,
                Collapsible = _collapsible,
            }, new AdRect(0, y, AdLayout.ReferenceWidth, height));
            // Collapsing is the banner's own business: the next showing is the small one.
            _collapsible = false;
            var value = _value!;
            sim.Queue.Post(() => Paid?.Invoke(value));
        }
        else if (!_wanted && onScreen)
        {
            _view!.Dismiss();
            _view = null;
        }
    }
}

/// <summary>Loads native ads for one unit; every load builds a fresh native ad.</summary>
public sealed class NativeAdLoader
{
    private readonly DirectAdNetwork _network;

    internal NativeAdLoader(DirectAdNetwork network, string unit)
    {
        _network = network;
        AdUnitId = unit;
    }

    public string AdUnitId { get; }

    public event Action<NativeAd>? Loaded;
    public event Action<LoadAdError>? FailedToLoad;

    /// <summary>The player clicked the ad and is sent to the advertiser.</summary>
    public event Action? Opening;

    /// <summary>The player came back from the advertiser.</summary>
    public event Action? Closed;

    public void LoadAd(AdRequest request)
    {
        _ = request;
        _network.Simulator.Load(AdNetwork.Direct, AdFormat.Native,
            (creative, revenue) => Loaded?.Invoke(new NativeAd(this, _network.Simulator, creative, _network.Value(revenue))),
            () => FailedToLoad?.Invoke(new LoadAdError(LoadAdError.NoFill, "No fill.")));
    }

    internal void RaiseOpening() => Opening?.Invoke();

    internal void RaiseClosed() => Closed?.Invoke();
}

/// <summary>
/// A loaded native ad: its parts for the game's own panel, and the registration of the objects
/// that draw them. The first registration counts as the impression; while registered, an ad view
/// of format native carries the content for the window.
/// </summary>
public sealed class NativeAd
{
    private readonly NativeAdLoader _loader;
    private readonly AdSimulator _sim;
    private readonly AdCreative _creative;
    private readonly AdValue _value;
    private readonly List<SceneObjectRef> _registered = [];
    private AdView? _view;
    private bool _impression;

    internal NativeAd(NativeAdLoader loader, AdSimulator sim, AdCreative creative, AdValue value)
    {
        _loader = loader;
        _sim = sim;
        _creative = creative;
        _value = value;
    }

    public event Action<AdValue>? Paid;

    public AdCreative Creative => _creative;

    public AdImage? GetIconTexture() => _creative.Icon;

    public string GetHeadlineText() => _creative.Headline;

    public string GetCallToActionText() => _creative.CallToAction;

    public string GetAdvertiserText() => _creative.Advertiser;

    public IReadOnlyList<AdImage> GetImageTextures() => [_creative.Image];

    /// <summary>The content view while the ad is registered.</summary>
    public AdView? View => _view is { IsOpen: true } ? _view : null;

    public bool RegisterIconImageGameObject(Engine.Core.SceneObject? obj) => Register(obj, "icon");

    public bool RegisterHeadlineTextGameObject(Engine.Core.SceneObject? obj) => Register(obj, "headline");

    public bool RegisterCallToActionGameObject(Engine.Core.SceneObject? obj) => Register(obj, "call to action");

    /// <summary>Registers the main-image objects; returns how many were accepted.</summary>
    public int RegisterImageGameObjects(IEnumerable<Engine.Core.SceneObject?> objects) => objects.Count(o => Register(o, "image"));

    /// <summary>The player taps a registered part: the advertiser opens, and the player comes back a second later.</summary>
    public void Click()
    {
        if (_registered.Count == 0)
        {
            return;
        }
        _sim.Queue.Post(_loader.RaiseOpening);
        _sim.Queue.PostAfter(1.0, _loader.RaiseClosed);
    }

    public void Destroy()
    {
        _registered.Clear();
        _view?.Dismiss();
        _view = null;
    }

    // A part can only be registered once its object is live; the network refuses anything else.
    private bool Register(Engine.Core.SceneObject? obj, string part)
    {
        if (obj is not { Exists: true, World: not null })
        {
            return false;
        }
        _registered.Add(new SceneObjectRef(obj, part));
        if (!_impression)
        {
            _impression = true;
            _view = _sim.Present(new AdViewSpec
            {
                Network = AdNetwork.Direct,
                Format = AdFormat.Native,
                AdUnitId = _loader.AdUnitId,
                Creative = _creative,
                Clicked = Click,
            }, new AdRect(60, 420, 960, 1080));
            var value = _value;
            _sim.Queue.Post(() => Paid?.Invoke(value));
        }
        return true;
    }

    private readonly record struct SceneObjectRef(Engine.Core.SceneObject Object, string Part);
}
