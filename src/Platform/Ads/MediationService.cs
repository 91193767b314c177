/*
 * Simulates an ad-mediation SDK on top of the shared AdSimulator, with one entry object that owns
 * a helper for each ad format. Full-screen formats keep a slot per ad unit that moves from empty
 * through loading and ready to showing, then back to empty, so each showing needs its own load.
 * Banners and medium rectangles keep a placement per unit, which loads once on creation and can
 * then be shown and hidden repeatedly. Loads go to the simulator and return through callbacks that
 * update the state before raising events, while the outcomes of showing are posted to the
 * simulator's queue.
 */
namespace Trials.Platform.Ads;

/// <summary>An impression or loaded-ad record of the mediation service.</summary>
public sealed record MediationAdInfo(string NetworkName, string AdUnitIdentifier, string AdFormat, string? Placement, double Revenue);

/// <summary>
/// Load failures here carry NoFill. DisplayFailed carries FullscreenAdNotReady,
/// FullscreenAdAlreadyShowing or DisplayFailed, and only the last of these uses up the loaded ad.
/// </summary>
public enum MediationErrorCode
{
    Unspecified = -1,
    NoFill = 204,
    NetworkError = -1000,
    NetworkTimeout = -1001,
    FullscreenAdAlreadyShowing = -23,
    FullscreenAdNotReady = -24,
    DisplayFailed = -4205,
}

public sealed record MediationError(MediationErrorCode Code, string Message)
{
    /// <summary>The answer to every unfilled load, shared since an error never changes.</summary>
    internal static readonly MediationError NoFill = new(MediationErrorCode.NoFill, "No fill");
}

/// <summary>The reward of a rewarded ad; the game ignores label and amount.</summary>
public sealed record MediationReward(string Label, int Amount);

public sealed record MediationConfiguration(bool IsSuccessfullyInitialized, string CountryCode);

public enum BannerPosition
{
    TopCenter,
    BottomCenter,
}

/// <summary>
/// The simulated ad-mediation service: SDK key, initialisation, global extra parameters, screen
/// density, and the five formats. Every event arrives on the main thread from the frame loop, at the
/// earliest in the frame after the call that caused it.
/// </summary>
public sealed class MediationService
{
    /// <summary>
    /// Info picks one of these as the network name of each filled ad.
    /// </summary>
    private static readonly string[] Bidders = ["Sim Exchange", "House Bidder", "Practice Network"];

    private readonly AdSimulator _sim;
    private readonly Action<string> _log;
    private readonly Dictionary<string, string?> _extras = new(StringComparer.Ordinal);

    public MediationService(AdSimulator simulator, Action<string>? log = null)
    {
        _sim = simulator;
        _log = log ?? (_ => { });
        // The label ends up in MediationAdInfo.AdFormat, so handlers see this text and not the
        // AdFormat enum value.
        Interstitials = new MediationFullScreenAds(this, AdFormat.Interstitial, "INTER");
        Rewarded = new MediationFullScreenAds(this, AdFormat.Rewarded, "REWARDED");
        AppOpen = new MediationFullScreenAds(this, AdFormat.AppOpen, "APPOPEN");
        Banners = new MediationViewAds(this, AdFormat.Banner, "BANNER");
        MediumRectangles = new MediationViewAds(this, AdFormat.MediumRectangle, "MREC");
    }

    public string? SdkKey { get; private set; }

    public bool IsInitialized { get; private set; }

    public event Action<MediationConfiguration>? Initialized;

    public MediationFullScreenAds Interstitials { get; }

    public MediationFullScreenAds Rewarded { get; }

    public MediationFullScreenAds AppOpen { get; }

    public MediationViewAds Banners { get; }

    public MediationViewAds MediumRectangles { get; }

    public IReadOnlyDictionary<string, string?> ExtraParameters => _extras;

    /// <summary>Pixels per density-independent unit.</summary>
    public float ScreenDensity => _sim.Density;

    internal AdSimulator Simulator => _sim;

    public void SetSdkKey(string key) => SdkKey = key;

    /// <summary>Starts the service; <see cref="Initialized"/> follows on a later frame.</summary>
    public void Initialize()
    {
        // A missing key is only logged; initialisation still goes ahead and reports success.
        if (string.IsNullOrEmpty(SdkKey))
        {
            _log("Mediation: initialising without an SDK key.");
        }
        _sim.Queue.PostAfter(0.2, () =>
        {
            // Set before the event is raised, so a handler that checks IsInitialized already sees
            // true.
            IsInitialized = true;
            Initialized?.Invoke(new MediationConfiguration(true, "ZZ"));
        });
    }

    /// <summary>
    /// The last value set for a key wins, and null is stored as a value, so it does not remove the
    /// key.
    /// </summary>
    public void SetExtraParameter(string key, string? value) => _extras[key] = value;

    /// <summary>
    /// Rectangles are measured from the bottom edge: y is 0 for a bottom banner, and for a top one
    /// it is the reference height less the banner height, which puts its upper edge at the top of
    /// the screen.
    /// </summary>
    public void CreateBanner(string adUnitId, BannerPosition position) =>
        Banners.Create(adUnitId, new AdRect(0, position == BannerPosition.BottomCenter ? 0 : AdLayout.ReferenceHeight - AdLayout.BannerHeight, AdLayout.ReferenceWidth, AdLayout.BannerHeight));

    /// <summary>Creates the 300 x 250 medium rectangle with its top-left corner at (x, y) in density-independent units.</summary>
    public void CreateMRec(string adUnitId, float x, float y) => MediumRectangles.Create(adUnitId, MRecRect(x, y));

    /// <summary>Where a medium rectangle created at (x, y) density-independent units would be drawn, for the current screen.</summary>
    public AdRect MRecRect(float x, float y) => _sim.MediumRectangleRect(x, y);

    /// <summary>
    /// Each call draws from the simulator's random source, so it is made once per fill and the
    /// result is stored; loaded, shown and paid events for one ad then name the same network.
    /// Placement stays null until a full-screen Show supplies one.
    /// </summary>
    internal MediationAdInfo Info(string unit, string format, double revenue) =>
        new(Bidders[_sim.Random.Range(0, Bidders.Length)], unit, format, null, revenue);
}

/// <summary>Interstitial, rewarded or app-open ads of the mediation service, by ad unit.</summary>
public sealed class MediationFullScreenAds
{
    private readonly MediationService _service;
    private readonly AdFormat _format;
    private readonly string _formatLabel;
    /// <summary>
    /// Entries are added on first use by SlotOf and stay for the life of this object; only their
    /// state changes.
    /// </summary>
    private readonly Dictionary<string, Slot> _slots = new(StringComparer.Ordinal);

    internal MediationFullScreenAds(MediationService service, AdFormat format, string formatLabel)
    {
        _service = service;
        _format = format;
        _formatLabel = formatLabel;
    }

    public event Action<string, MediationAdInfo>? Loaded;
    public event Action<string, MediationError>? LoadFailed;
    public event Action<string, MediationAdInfo>? Displayed;
    public event Action<string, MediationError, MediationAdInfo>? DisplayFailed;
    public event Action<string, MediationAdInfo>? Clicked;
    public event Action<string, MediationAdInfo>? Hidden;
    public event Action<string, MediationReward, MediationAdInfo>? RewardReceived;
    public event Action<string, MediationAdInfo>? RevenuePaid;

    public AdFormat Format => _format;

    /// <summary>Requests an ad for the unit; nothing happens while one is loading, loaded or on screen.</summary>
    public void Load(string adUnitId)
    {
        var slot = SlotOf(adUnitId);
        // Only an empty slot may start a load. This keeps one request in flight per unit, which
        // lets the slot reuse the same two callbacks without telling one load's answer from
        // another's.
        if (slot.State != SlotState.Empty)
        {
            return;
        }
        slot.State = SlotState.Loading;
        _service.Simulator.Load(AdNetwork.Mediation, _format, slot.Filled, slot.Failed);
    }

    private void OnFilled(Slot slot, AdCreative creative, double revenue)
    {
        // State, creative and info are all in place before Loaded is raised, so a handler may call
        // Show straight away.
        slot.State = SlotState.Ready;
        slot.Creative = creative;
        slot.Info = _service.Info(slot.Unit, _formatLabel, revenue);
        Loaded?.Invoke(slot.Unit, slot.Info);
    }

    private void OnFailed(Slot slot)
    {
        // Emptied before the event, so a LoadFailed handler can call Load again at once; in the
        // Loading state that call would be ignored.
        slot.State = SlotState.Empty;
        LoadFailed?.Invoke(slot.Unit, MediationError.NoFill);
    }

    /// <summary>
    /// Looks the unit up without creating a slot, so asking about an unknown unit gives false and
    /// leaves no trace.
    /// </summary>
    public bool IsReady(string adUnitId) => _slots.TryGetValue(adUnitId, out var s) && s.State == SlotState.Ready;

    /// <summary>
    /// Creates the slot if needed, so extras can be set before the first Load and remain across
    /// later loads.
    /// </summary>
    public void SetExtraParameter(string adUnitId, string key, string? value) => SlotOf(adUnitId).Extras[key] = value;

    public IReadOnlyDictionary<string, string?> ExtraParameters(string adUnitId) => SlotOf(adUnitId).Extras;

    public void Show(string adUnitId, string? placement = null, string? customData = null)
    {
        _ = customData;
        var sim = _service.Simulator;
        var slot = SlotOf(adUnitId);
        // Covers units never loaded, still loading or already on screen. The slot may have no info
        // yet, so the event gets a record with an empty network name and zero revenue.
        if (slot.State != SlotState.Ready)
        {
            var notReady = new MediationAdInfo("", adUnitId, _formatLabel, placement, 0);
            sim.Queue.Post(() => DisplayFailed?.Invoke(adUnitId, new MediationError(MediationErrorCode.FullscreenAdNotReady, "The ad is not ready"), notReady));
            return;
        }
        // Works on a copy, so the stored info keeps a null placement. If this attempt is refused
        // because another ad is up, the next Show starts clean with its own placement.
        var info = slot.Info! with { Placement = placement };
        var creative = slot.Creative!;
        // Looks at the open views of the simulator, not at the slots here, because interstitial,
        // rewarded and app-open ads live in separate objects yet block one another. Full-screen
        // views of the direct network do not count.
        if (sim.OpenViews.Any(v => v.IsFullScreen && v.Network == AdNetwork.Mediation))
        {
            // The loaded ad stays loaded: only one full-screen ad can be up at a time.
            sim.Queue.Post(() => DisplayFailed?.Invoke(adUnitId, new MediationError(MediationErrorCode.FullscreenAdAlreadyShowing, "Another ad is already showing"), info));
            return;
        }
        if (!sim.ShowSucceeds(AdNetwork.Mediation, _format))
        {
            // A failed display consumes the ad. The slot is empty before DisplayFailed is
            // delivered, so the handler can request a replacement.
            slot.State = SlotState.Empty;
            sim.Queue.Post(() => DisplayFailed?.Invoke(adUnitId, new MediationError(MediationErrorCode.DisplayFailed, "The ad failed to display"), info));
            return;
        }
        // Set before presenting, so that the Closed callback is the one that writes the state
        // last; a write after Present could overwrite its Empty.
        slot.State = SlotState.Showing;
        sim.Present(sim.FullScreen(AdNetwork.Mediation, _format, adUnitId, creative) with
        {
            Clicked = () => sim.Queue.Post(() => Clicked?.Invoke(adUnitId, info)),
            RewardEarned = () => sim.Queue.Post(() => RewardReceived?.Invoke(adUnitId, new MediationReward("coins", 1), info)),
            Closed = () =>
            {
                // Emptied at the moment of closing while Hidden is posted, so by the time a Hidden
                // handler runs, its call to Load is accepted.
                slot.State = SlotState.Empty;
                sim.Queue.Post(() => Hidden?.Invoke(adUnitId, info));
            },
        }, AdRect.FullScreen);
        // Both events go out in one queued action, so RevenuePaid directly follows Displayed.
        sim.Queue.Post(() =>
        {
            Displayed?.Invoke(adUnitId, info);
            RevenuePaid?.Invoke(adUnitId, info);
        });
    }

    private Slot SlotOf(string unit)
    {
        if (!_slots.TryGetValue(unit, out var slot))
        {
            slot = new Slot(this, unit);
            _slots[unit] = slot;
        }
        return slot;
    }

    private enum SlotState
    {
        Empty,
        Loading,
        Ready,
        Showing,
    }

    /// <summary>
    /// The mutable record for one ad unit, which passes itself to the owner's OnFilled and OnFailed
    /// so that they need no lookup.
    /// </summary>
    private sealed class Slot
    {
        public Slot(MediationFullScreenAds owner, string unit)
        {
            Unit = unit;
            Filled = (creative, revenue) => owner.OnFilled(this, creative, revenue);
            Failed = () => owner.OnFailed(this);
        }

        public readonly string Unit;

        // Made once per unit: a load that keeps failing is retried for as long as the game runs.
        public readonly Action<AdCreative, double> Filled;
        public readonly Action Failed;
        /// <summary>
        /// Guards the two fields below: in Ready both are non-null, which Show relies on. They are
        /// not cleared afterwards, so read them only after checking the state.
        /// </summary>
        public SlotState State;
        public AdCreative? Creative;
        public MediationAdInfo? Info;
        public readonly Dictionary<string, string?> Extras = new(StringComparer.Ordinal);
    }
}

/// <summary>Banners or medium rectangles of the mediation service: created once, loaded at once, shown and hidden.</summary>
public sealed class MediationViewAds
{
    private readonly MediationService _service;
    private readonly AdFormat _format;
    private readonly string _formatLabel;
    /// <summary>
    /// The placement object also identifies its load: a callback acts only if the entry for its
    /// unit is still the very same object.
    /// </summary>
    private readonly Dictionary<string, Placement> _placements = new(StringComparer.Ordinal);

    internal MediationViewAds(MediationService service, AdFormat format, string formatLabel)
    {
        _service = service;
        _format = format;
        _formatLabel = formatLabel;
    }

    public event Action<string, MediationAdInfo>? Loaded;
    public event Action<string, MediationError>? LoadFailed;
    public event Action<string, MediationAdInfo>? Clicked;
    public event Action<string, MediationAdInfo>? RevenuePaid;

    public bool IsLoaded(string adUnitId) => _placements.TryGetValue(adUnitId, out var p) && p.Creative != null;

    /// <summary>
    /// Tells what was asked for, not what is visible: after Show it is true even while the ad is
    /// still loading or has failed to load. Use View for what is on screen.
    /// </summary>
    public bool IsShown(string adUnitId) => _placements.TryGetValue(adUnitId, out var p) && p.Wanted;

    /// <summary>Where the unit's view is drawn whenever it is shown, or null before the unit is created.</summary>
    public AdRect? Rect(string adUnitId) => _placements.TryGetValue(adUnitId, out var p) ? p.Rect : null;

    /// <summary>The view on screen for the unit, if it is shown and loaded.</summary>
    public AdView? View(string adUnitId) => _placements.TryGetValue(adUnitId, out var p) && p.View is { IsOpen: true } v ? v : null;

    public AdColour Background(string adUnitId) => _placements.TryGetValue(adUnitId, out var p) ? p.Background : default;

    /// <summary>
    /// A known unit returns its live dictionary, an unknown one a new empty dictionary.
    /// </summary>
    public IReadOnlyDictionary<string, string?> ExtraParameters(string adUnitId) =>
        _placements.TryGetValue(adUnitId, out var p) ? p.Extras : new Dictionary<string, string?>();

    /// <summary>
    /// Calling this again for a unit takes down the old view and starts over with a fresh
    /// placement, so extras, background and the wish to be shown are lost and must be set again.
    /// </summary>
    internal void Create(string unit, AdRect rect)
    {
        if (_placements.TryGetValue(unit, out var old))
        {
            old.View?.Dismiss();
        }
        var placement = new Placement { Rect = rect };
        _placements[unit] = placement;
        _service.Simulator.Load(AdNetwork.Mediation, _format,
            (creative, revenue) =>
            {
                // Compares references, so an answer that arrives after Destroy or a second Create
                // is dropped and cannot revive the old placement.
                if (_placements.GetValueOrDefault(unit) != placement)
                {
                    return;
                }
                // Filled in before Loaded, so a handler may call Show. That presents the view, and
                // the Refresh below then finds it open and does nothing, which avoids a second
                // impression.
                placement.Creative = creative;
                placement.Info = _service.Info(unit, _formatLabel, revenue);
                Loaded?.Invoke(unit, placement.Info);
                Refresh(unit, placement);
            },
            () =>
            {
                if (_placements.GetValueOrDefault(unit) == placement)
                {
                    LoadFailed?.Invoke(unit, MediationError.NoFill);
                }
            });
    }

    /// <summary>
    /// Unlike the full-screen version, this ignores a unit that has not been created, so call it
    /// after Create.
    /// </summary>
    public void SetExtraParameter(string adUnitId, string key, string? value)
    {
        if (_placements.TryGetValue(adUnitId, out var p))
        {
            p.Extras[key] = value;
        }
    }

    public void SetBackgroundColour(string adUnitId, AdColour colour)
    {
        if (_placements.TryGetValue(adUnitId, out var p))
        {
            // Only stored here; Refresh hands the colour over when it presents a view, so a change
            // applies from the next showing.
            p.Background = colour;
        }
    }

    public void Show(string adUnitId)
    {
        if (_placements.TryGetValue(adUnitId, out var p))
        {
            // Remembered even when no ad is loaded yet; the load callback runs Refresh, which then
            // presents the view.
            p.Wanted = true;
            Refresh(adUnitId, p);
        }
    }

    public void Hide(string adUnitId)
    {
        if (_placements.TryGetValue(adUnitId, out var p))
        {
            p.Wanted = false;
            Refresh(adUnitId, p);
        }
    }

    public void Destroy(string adUnitId)
    {
        // Removing the entry is also what makes a load still in flight discard its answer.
        if (_placements.Remove(adUnitId, out var p))
        {
            p.View?.Dismiss();
        }
    }

    // Each time the view comes on screen counts as one impression.
    private void Refresh(string unit, Placement p)
    {
        var sim = _service.Simulator;
        // Asks the view itself, since one that was closed elsewhere is still referenced here and
        // must count as gone.
        var onScreen = p.View is { IsOpen: true };
        // Presents only on the change from off to on, so repeated Show calls raise no extra
        // revenue. Show, Hide, Show on a loaded unit presents twice and raises RevenuePaid twice
        // with the same info.
        if (p.Wanted && p.Creative != null && !onScreen)
        {
            var info = p.Info!;
            p.View = sim.Present(new AdViewSpec
            {
                Network = AdNetwork.Mediation,
                Format = _format,
                AdUnitId = unit,
                Creative = p.Creative,
                Background = p.Background,
                Clicked = () => sim.Queue.Post(() => Clicked?.Invoke(unit, info)),
            }, p.Rect);
            sim.Queue.Post(() => RevenuePaid?.Invoke(unit, info));
        }
        else if (!p.Wanted && onScreen)
        {
            p.View!.Dismiss();
            p.View = null;
        }
    }

    private sealed class Placement
    {
        public AdRect Rect;
        public AdColour Background;
        /// <summary>
        /// Starts false, so a created unit loads but stays hidden until Show.
        /// </summary>
        public bool Wanted;
        public AdCreative? Creative;
        public MediationAdInfo? Info;
        public AdView? View;
        public readonly Dictionary<string, string?> Extras = new(StringComparer.Ordinal);
    }
}
