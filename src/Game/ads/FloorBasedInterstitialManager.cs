/*
 * Loads four interstitial units in turn and moves between them as the service reports results.
 * OnCreate claims the world's slot and reads the mode, OnStart waits for the service if needed,
 * and SetUp starts the first load and attaches the handlers. After that the handlers drive
 * currentStep: a failed load moves down, while a close, a failed display or a finished back-off
 * returns to VeryHigh. ShowInterstitial looks for a ready unit from the top and turns to
 * GoogleAdmobManager when there is none.
 */
using Trials.Engine.Core;
using Trials.Engine.Scheduling;
using Trials.Game.Services;
using Trials.Game.Shell;
using Trials.Platform.Ads;

namespace Trials.Game.Ads;

/// <summary>
/// The numbers carry meaning: they are the positions in Units, adding 1 gives the next lower floor,
/// and ShowInterstitial walks them in ascending order. A new tier must keep this enum, Units and
/// GetAdUnitId in step.
/// </summary>
public enum InterStep
{
    VeryHigh = 0,
    High = 1,
    Medium = 2,
    Main = 3,
}

/// <summary>
/// The interstitial path of floor mode: four units from the highest price floor down. A failed load
/// tries the next floor at once; only the floorless unit backs off, in real time, up to 64 s.
/// Lives with its scene; when floor mode is off it only sets up the facade's own interstitial.
/// </summary>
public sealed class FloorBasedInterstitialManager : Component
{
    public string veryHighFloorAdUnitId;
    public string highFloorAdUnitId;
    public string mediumFloorAdUnitId;
    public string mainNoFloorAdUnitId;
    public InterStep currentStep = InterStep.VeryHigh;
    public bool isAdShowing;
    public int interstitialRetryAttempt;
    /// <summary>
    /// Stops SetUp from subscribing twice and tells OnDestroy whether there are handlers to remove.
    /// </summary>
    public bool callbacksRegistered;

    private MediationService? _service;
    /// <summary>
    /// The mode as it was in OnCreate, when the service parameter was set; OnStart wants both this
    /// and the current setting before it runs the waterfall.
    /// </summary>
    private bool _floorMode;

    public FloorBasedInterstitialManager()
    {
        var config = AdConfig.Load();
        veryHighFloorAdUnitId = config.FloorVeryHigh;
        highFloorAdUnitId = config.FloorHigh;
        mediumFloorAdUnitId = config.FloorMedium;
        mainNoFloorAdUnitId = config.FloorMain;
    }

    public static FloorBasedInterstitialManager? Instance
    {
        // A destroyed manager left in the slot reads as null, so it does not block the next
        // scene's manager in OnCreate.
        get => World.Current?.Global<Slot>().Value is { Exists: true } m ? m : null;
        private set => UtilGame.World.Global<Slot>().Value = value;
    }

    /// <summary>
    /// Must follow the order of InterStep, because TierOf casts a position in this array to a step.
    /// </summary>
    private string[] Units => [veryHighFloorAdUnitId, highFloorAdUnitId, mediumFloorAdUnitId, mainNoFloorAdUnitId];

    protected override void OnCreate()
    {
        if (Instance != null && !ReferenceEquals(Instance, this))
        {
            // Removes the whole scene object, so the other components that AdScene.Networks puts
            // beside this one go with it.
            World.Destroy(Object);
            return;
        }
        Instance = this;
        _service = World.Services.TryGet<MediationService>(out var service) ? service : null;
        _floorMode = GameData.FloorInter == 1;
        if (_floorMode)
        {
            _service?.SetExtraParameter("disable_b2b_ad_unit_ids", string.Join(",", Units));
        }
    }

    protected override void OnDestroy()
    {
        // The handlers sit on the service, not on this component, so they would go on being called
        // after the scene has gone.
        if (callbacksRegistered && _service != null)
        {
            var ads = _service.Interstitials;
            ads.Loaded -= OnLoaded;
            ads.LoadFailed -= OnLoadFailed;
            ads.DisplayFailed -= OnDisplayFailed;
            ads.Hidden -= OnHidden;
            ads.RevenuePaid -= OnRevenuePaid;
        }
        if (_service != null)
        {
            // Covers a manager destroyed while still waiting for the service; removing a handler
            // that is not attached does nothing.
            _service.Initialized -= OnServiceInitialized;
        }
        // Compares the slot itself, since Instance hides a manager that no longer exists and the
        // match could fail during destruction.
        if (ReferenceEquals(World.Global<Slot>().Value, this))
        {
            World.Global<Slot>().Value = null;
        }
    }

    protected override void OnStart()
    {
        if (GameData.FloorInter != 1 || !_floorMode)
        {
            AdMgr.Instance?.InitInter();
            return;
        }
        if (_service == null)
        {
            return;
        }
        // An initialised service has already raised its event, so waiting for it here could mean
        // never setting up.
        if (_service.IsInitialized)
        {
            SetUp();
        }
        else
        {
            _service.Initialized += OnServiceInitialized;
        }
    }

    private void OnServiceInitialized(MediationConfiguration configuration)
    {
        // Detaches itself first, so SetUp runs once per wait.
        _service!.Initialized -= OnServiceInitialized;
        if (Exists)
        {
            SetUp();
        }
    }

    private void SetUp()
    {
        var ads = _service!.Interstitials;
        foreach (var unit in Units)
        {
            // Retries are decided here by stepping down or backing off, so the service is told not
            // to repeat failed loads itself.
            ads.SetExtraParameter(unit, "disable_auto_retries", "true");
        }
        LoadCurrentStepAd();
        if (!callbacksRegistered)
        {
            ads.Loaded += OnLoaded;
            ads.LoadFailed += OnLoadFailed;
            ads.DisplayFailed += OnDisplayFailed;
            ads.Hidden += OnHidden;
            ads.RevenuePaid += OnRevenuePaid;
        }
        callbacksRegistered = true;
    }

    public void ShowInterstitial()
    {
        // Without a root, with ads off or with isCapInter false the call ends quietly, and the
        // second network is not tried either.
        if (RootManager.Instance is not { isShowAds: true, isCapInter: true } root)
        {
            return;
        }
        // Checks all tiers and not just currentStep, since a higher unit may be ready too. If
        // VeryHigh failed and High loaded, the first is passed over and High is shown.
        foreach (var step in Enum.GetValues<InterStep>())
        {
            var unit = GetAdUnitId(step);
            if (_service != null && _service.Interstitials.IsReady(unit))
            {
                // Also true when there is no controller. OnHidden sets the flag back to true.
                if (AdMgr.Controller is not { isAoAEnd: true })
                {
                    root.isShowAoA = false;
                }
                isAdShowing = true;
                _service.Interstitials.Show(unit);
                currentStep = step;
                return;
            }
        }
        Log("[MAX-Inter] No tier ready. Loading...");
        // This load serves a later call; the present one is handed to the second network, if its
        // manager exists.
        LoadCurrentStepAd();
        GoogleAdmobManager.Instance?.ShowInter();
    }

    public string GetAdUnitId(InterStep step) => step switch
    {
        InterStep.VeryHigh => veryHighFloorAdUnitId,
        InterStep.High => highFloorAdUnitId,
        InterStep.Medium => mediumFloorAdUnitId,
        _ => mainNoFloorAdUnitId,
    };

    public void CappingInter() => StartRoutine(TimerCapInter(1f));

    public IEnumerator<Wait> TimerCapInter(float vaTimer) => AdMgr.CapRoutine(vaTimer, AdMgr.DelayLimit);

    public void AdvanceStepAndLoad()
    {
        // High (1) becomes Medium (2), and Main wraps to VeryHigh. OnLoadFailed handles Main
        // before it gets here, so the wrap only concerns direct callers.
        currentStep = currentStep == InterStep.Main ? InterStep.VeryHigh : currentStep + 1;
        LoadCurrentStepAd();
    }

    public void LoadCurrentStepAd()
    {
        var unit = GetAdUnitId(currentStep);
        // Ad unit identifiers stay out of the log: the tier names them well enough.
        Log("[MAX] Loading: " + currentStep);
        _service?.Interstitials.Load(unit);
    }

    public void OnTrackRevenue(MediationAdInfo adInfo) => RevenueReporting.OnTrackRevenue(adInfo);

    /// <summary>
    /// Call only after Ours has accepted the unit: an unknown one has position -1, which is no
    /// step.
    /// </summary>
    private InterStep TierOf(string unit) => (InterStep)Array.IndexOf(Units, unit);

    /// <summary>
    /// Rejects units loaded by others on the shared service, such as the one in ApplovinAds, and
    /// events that arrive once this component is gone.
    /// </summary>
    private bool Ours(string unit) => Exists && Array.IndexOf(Units, unit) >= 0;

    private void OnLoaded(string unit, MediationAdInfo info)
    {
        if (!Ours(unit))
        {
            return;
        }
        Log("[MAX] Loaded: " + TierOf(unit));
        interstitialRetryAttempt = 0;
    }

    private void OnLoadFailed(string unit, MediationError error)
    {
        if (!Ours(unit))
        {
            return;
        }
        Log("[MAX] Load failed: " + TierOf(unit));
        if (currentStep != InterStep.Main)
        {
            AdvanceStepAndLoad();
            return;
        }
        interstitialRetryAttempt++;
        // If everything fails, the steps run VeryHigh, High, Medium and Main without a pause, then
        // wait 2 s and start again from the top. The next full failure waits 4 s, and from the
        // sixth on it is 64 s, until a load of one of these units resets the count.
        StartRoutine(RetryFromTop((float)Math.Pow(2, Math.Min(6, interstitialRetryAttempt))));
    }

    private IEnumerator<Wait> RetryFromTop(float seconds)
    {
        // Real time: a slowed game must not slow the waterfall.
        yield return Wait.RealSeconds(seconds);
        currentStep = InterStep.VeryHigh;
        LoadCurrentStepAd();
    }

    private void OnDisplayFailed(string unit, MediationError error, MediationAdInfo info)
    {
        if (!Ours(unit))
        {
            return;
        }
        Log("[MAX] Display failed: " + TierOf(unit));
        isAdShowing = false;
        // The next attempt begins at the highest floor again, whichever tier was shown.
        currentStep = InterStep.VeryHigh;
        LoadCurrentStepAd();
    }

    private void OnHidden(string unit, MediationAdInfo info)
    {
        if (!Ours(unit))
        {
            return;
        }
        Log("[MAX] Ad closed: " + TierOf(unit));
        isAdShowing = false;
        currentStep = InterStep.VeryHigh;
        LoadCurrentStepAd();
        if (RootManager.Instance is { } root)
        {
            root.isShowAoA = true;
        }
        // Started after a close only; a failed display does not begin the cap timer.
        CappingInter();
        AdMgr.PostCloseNative();
    }

    private void OnRevenuePaid(string unit, MediationAdInfo info)
    {
        if (Ours(unit))
        {
            OnTrackRevenue(info);
        }
    }

    internal sealed class Slot
    {
        public FloorBasedInterstitialManager? Value;
    }
}
