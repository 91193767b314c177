using Trials.Engine.Core;
using Trials.Engine.Scheduling;
using Trials.Game.Services;
using Trials.Game.Shell;
using Trials.Platform.Ads;
using Trials.Platform.Analytics;

namespace Trials.Game.Ads;

/// <summary>
/// The one way into advertising: it decides whether a full-screen advertisement may show now,
/// forwards the network's completion to the caller and reports every paid impression. Persistent,
/// one per world.
/// </summary>
public sealed class AdMgr : Component
{
    internal IAd? _ad;

    /// <summary>Game time of the last close that counts for pacing; -1 before the first.</summary>
    public float _timeShowAd = -1f;

    /// <summary>Minimum seconds between interstitials; the cap timers read it live.</summary>
    public int _timeDelayAds;

    private Action? _onInter;
    private Action? _onOpenAd;
    private Action? _onRewardSuccess;
    private Action? _onRewardFail;
    private Action<MediationAdInfo>? _onRevenuePaid;

    public static AdMgr? Instance
    {
        get => World.Current?.Global<Slot>().Value;
        private set => UtilGame.World.Global<Slot>().Value = value;
    }

    /// <summary>How often an app-open advertisement was asked for.</summary>
    internal int AppOpenRequests { get; private set; }

    private bool _bannerWanted;
    private bool _mrecWanted;

    public bool OnBannerView
    {
        internal get => _bannerWanted;
        set
        {
            _bannerWanted = value;
            if (_ad == null)
            {
                return;
            }
            if (value)
            {
                _ad.OnShowBanner();
            }
            else
            {
                _ad.OnHideBanner();
            }
        }
    }

    public bool OnMrec
    {
        internal get => _mrecWanted;
        set
        {
            _mrecWanted = value;
            if (_ad == null)
            {
                return;
            }
            if (value)
            {
                _ad.OnShowMrec();
            }
            else
            {
                _ad.OnHideMrec();
            }
        }
    }

    public bool IsRewardReady => _ad?.IsRewardReady() ?? false;

    /// <summary>
    /// How high the bottom placements reach, as a fraction of the screen's height: the banner, the
    /// collapsible banner while expanded and the medium rectangle. Screens keep their buttons above it
    /// whether or not an ad has filled, so nothing moves when one arrives. 0 with no ad service.
    /// </summary>
    public float BottomPlacementsTop
    {
        get
        {
            if (_ad is not ApplovinAds mediation)
            {
                return 0f;
            }
            var mrec = mediation.MRecRect();
            var top = Math.Max(AdLayout.BannerHeight, AdLayout.CollapsibleBannerExpandedHeight);
            return Math.Max(top, mrec.Y + mrec.Height) / AdLayout.ReferenceHeight;
        }
    }

    /// <summary>
    /// How high the bottom placements the game has asked for reach, as a fraction of the screen's
    /// height: the banner while it is wanted, the medium rectangle while it is. Counted from the
    /// request, not the fill, so nothing moves when an ad arrives.
    /// </summary>
    public float WantedBottomReach
    {
        get
        {
            var top = _bannerWanted ? AdLayout.BannerHeight : 0f;
            if (_mrecWanted && _ad is ApplovinAds mediation)
            {
                var mrec = mediation.MRecRect();
                top = Math.Max(top, mrec.Y + mrec.Height);
            }
            return top / AdLayout.ReferenceHeight;
        }
    }

    private static RootManager? Root => RootManager.Instance;

    /// <summary>A full-screen advertisement (the game stands still behind it) or the consent dialog is up.</summary>
    public static bool FullScreenUp => World.Current is { } w && (w.IsSuspended || GDPRScript.Instance is { IsAsking: true });

    // Found without creating: outside "MainGame" there is none.
    internal static GameController? Controller => GameController.Current ?? World.Current?.FindObjectOfType<GameController>(includeHidden: true);

    internal static UIController? Ui => UIController.Current ?? World.Current?.FindObjectOfType<UIController>(includeHidden: true);

    private static bool ShowAdsOn => Root is { isShowAds: true };

    private float Now => World.Clock.Time;

    protected override void OnCreate()
    {
        if (Instance == null)
        {
            Instance = this;
            Object.MarkPersistent();
            OnInit(null);
        }
        else if (!ReferenceEquals(Instance, this))
        {
            World.Destroy(Object);
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    public void OnInit(Action? callBack)
    {
        _ = callBack;
        _onRevenuePaid += info =>
        {
            OnTrackRevenueAdjust(info);
        };
        _timeDelayAds = AdConfig.Load(World.Log).AdTimeDelay;
        if (World.Services.TryGet<MediationService>(out var mediation))
        {
            _ad = new ApplovinAds(this, mediation);
            _ad.OnInit(false, OnAppOpen, OnInter, OnRewardSuccess, OnRewardFail, _onRevenuePaid, null);
        }
    }

    public void InitInter() => _ad?.OnInitInter(false, OnInter, _onRevenuePaid, null);

    /// <summary>Attribution and analytics for one mediation impression; analytics trouble is swallowed there.</summary>
    public void OnTrackRevenueAdjust(MediationAdInfo arg) => RevenueReporting.OnTrackRevenueAdjust(arg);

    public void OnAppOpen() => _onOpenAd?.Invoke();

    public void OnInter() => _onInter?.Invoke();

    public void OnRewardSuccess() => _onRewardSuccess?.Invoke();

    public void OnRewardFail() => _onRewardFail?.Invoke();

    public bool IsAppOpenAdsReady() => _ad?.IsAppOpenAdsReady() ?? false;

    /// <summary>The gap has elapsed: nothing closed yet, or strictly more than the delay since the last close.</summary>
    internal bool GapElapsed => _timeShowAd < 0f || Now > _timeShowAd + _timeDelayAds;

    public void OnInterstitialView(Action? onShowAdCompleted)
    {
        if (GameData.ShowAds != 0 || !ShowAdsOn || Root is not { isCapInter: true })
        {
            return;
        }
        if (_ad == null)
        {
            onShowAdCompleted?.Invoke();
            return;
        }
        if (GapElapsed && _ad.IsInterReady())
        {
            _onInter = () =>
            {
                onShowAdCompleted?.Invoke();
                _timeShowAd = Now;
            };
            ClearAoAUnlessKept();
            _ad.OnShowInter();
            return;
        }
        if (GapElapsed)
        {
            ClearAoAUnlessKept();
            GoogleAdmobManager.Instance?.ShowInter();
            return;
        }
        onShowAdCompleted?.Invoke();
    }

    public void OnRewardView(Action? onRewardSuccess, Action? onRewardFail)
    {
        if (GameData.ShowAds != 0 || !ShowAdsOn)
        {
            return;
        }
        if (IsRewardReady)
        {
            Root!.isShowAoA = false;
            _onRewardSuccess = onRewardSuccess;
            _onRewardFail = onRewardFail;
            _ad!.OnShowReward();
            return;
        }
        onRewardFail?.Invoke();
    }

    public void ShowAdIfReady(Action? onHiddentAppOpenAds)
    {
        AppOpenRequests++;
        if (GameData.ShowAds != 0 || Root is not { isShowAoA: true, isShowAds: true })
        {
            return;
        }
        if (_ad != null && _ad.IsAppOpenAdsReady())
        {
            _onOpenAd = () =>
            {
                onHiddentAppOpenAds?.Invoke();
                _timeShowAd = Now;
            };
            _ad.OnShowAppOpenAds();
            return;
        }
        onHiddentAppOpenAds?.Invoke();
    }

    /// <summary>Coming back to the foreground is the moment for the app-open or resume advertisement.</summary>
    protected override void OnAppPause(bool paused)
    {
        // Nothing full-screen comes up behind the consent dialog.
        if (paused || Root is not { isShowAoA: true } root || GDPRScript.Instance is { IsAsking: true })
        {
            return;
        }
        if (root.isAppOpenInGame)
        {
            ShowAdIfReady(null);
        }
        else
        {
            InterstitialSplashAd.Instance?.ShowInter_AOA();
        }
    }

    public void CallDeLayAction(float time, Action? callback) => StartRoutine(DelayAction(time, callback));

    public IEnumerator<Wait> DelayAction(float time, Action? callback)
    {
        yield return Wait.Seconds(time);
        callback?.Invoke();
    }

    private static void ClearAoAUnlessKept()
    {
        if (Controller is not { isAoAEnd: true } && Root is { } root)
        {
            root.isShowAoA = false;
        }
    }

    /// <summary>After a full-screen close: the native panel when it is switched on and one is loaded.</summary>
    internal static void PostCloseNative()
    {
        if (Controller is not { isNative: true })
        {
            return;
        }
        if (Root is { isNative: true })
        {
            Ui?.ActivePanelNative();
        }
        else
        {
            Ui?.paneNative?.Hide();
        }
    }

    /// <summary>
    /// Closes the interstitial gate, then reopens it once a counter from the start value reaches the
    /// limit, read again every second: limit L reopens it L - 2 s after the start.
    /// </summary>
    internal static IEnumerator<Wait> CapRoutine(float vaTimer, Func<float> limit)
    {
        SetCap(false);
        var counter = vaTimer;
        while (counter < limit())
        {
            counter += 1f;
            if (counter >= limit())
            {
                SetCap(true);
            }
            yield return Wait.Seconds(1f);
        }
        if (vaTimer >= limit())
        {
            SetCap(true);
        }
    }

    internal static float DelayLimit() => Instance?._timeDelayAds ?? 0;

    private static void SetCap(bool open)
    {
        if (Root is { } root)
        {
            root.isCapInter = open;
        }
    }

    /// <summary>A named analytics event of the ad flow; analytics trouble never reaches the ad.</summary>
    internal static void LogEvent(string name)
    {
        try
        {
            if (World.Current is { } w && w.Services.TryGet<AnalyticsService>(out var a))
            {
                a.LogEvent(name);
            }
        }
        catch (Exception)
        {
            // Reporting must never break the ad that caused it.
        }
    }

    internal sealed class Slot
    {
        public AdMgr? Value;
    }
}
