/*
 * Runs app-open, interstitial, rewarded, banner and medium-rectangle ads through one
 * MediationService. OnInit reads the unit ids, subscribes to Initialized and then starts the
 * service; once that event fires, the Initialize methods attach handlers and load or create the
 * ads. Interstitials are set up apart from this by OnInitInter, which needs the ids from OnInit.
 * Showing a full-screen ad sets isShowingAds, and the hidden and display-failed handlers clear it.
 * Banner and rectangle requests are kept in wanted flags, so one made before creation is carried
 * out afterwards.
 */
using Trials.Game.Shell;
using Trials.Platform.Ads;

namespace Trials.Game.Ads;

/// <summary>
/// The mediation adapter: five formats over the mediation service. Full-screen formats reload after
/// every show or failure, and a failed load waits 2, 4, ... 64 s of game time on the facade.
/// </summary>
public sealed class ApplovinAds : IAd
{
    public string MaxSdkKey = "";
    public string InterstitialAdUnitId = "";
    public string RewardedAdUnitId = "";
    public string BannerAdUnitId = "";
    public string AppOpenAdUnitId = "";
    public string MrecAdUnitId = "";
    public bool isShowingAds;
    /// <summary>
    /// Failed loads in a row. Retry raises the count and the Loaded handler sets it back to 0, so
    /// the waits start short again after a success; the other two counters work the same way.
    /// </summary>
    public int interstitialRetryAttempt;
    public int rewardedRetryAttempt;
    public int appopenRetryAttempt;

    /// <summary>
    /// Lends this class what it lacks by not being a component: scheduling, the log and the screen
    /// size.
    /// </summary>
    private readonly AdMgr _host;
    private readonly MediationService _service;
    private bool _bannerCreated;
    /// <summary>
    /// The last wish given through OnShowBanner or OnHideBanner, held apart from _bannerCreated
    /// because a show can be asked for before the banner exists.
    /// </summary>
    private bool _bannerWanted;
    private bool _mrecCreated;
    private bool _mrecWanted;

    // Made once: a load that keeps failing is retried for as long as the game runs.
    private readonly Action _loadAppOpen;
    private readonly Action _loadInterstitial;
    private readonly Action _loadRewarded;

    public ApplovinAds(AdMgr host, MediationService service)
    {
        _host = host;
        _service = service;
        // The lambda reads AppOpenAdUnitId when it runs, so it uses the id OnInit stores later and
        // not the one present at construction.
        _loadAppOpen = () => _service.AppOpen.Load(AppOpenAdUnitId);
        _loadInterstitial = LoadInterstitial;
        _loadRewarded = LoadRewardedAd;
    }

    internal MediationService Service => _service;

    private static RootManager? Root => RootManager.Instance;

    /// <summary>Seconds before the n-th consecutive failed load is retried.</summary>
    public static float RetryDelay(int attempt) => (float)Math.Pow(2, Math.Min(6, attempt));

    public void OnInit(bool isremoveads, Action onAppOpenAd, Action onInter, Action onRewardSuccess, Action onRewardFail,
        Action<MediationAdInfo>? onRevenuePaid, Action? onCompleteInitAd)
    {
        // Not needed here, because OnInitInter receives its own callback for interstitials.
        _ = onInter;
        // Must come before any Initialize method, since they load and filter by these ids.
        AdConfig.Load(_host.World.Log).OnChangeAdsConfig(out BannerAdUnitId, out InterstitialAdUnitId, out RewardedAdUnitId,
            out AppOpenAdUnitId, out MrecAdUnitId, out MaxSdkKey);
        // Subscribed before Initialize is called, so the event cannot fire with no handler
        // attached.
        _service.Initialized += _ =>
        {
            // With ads removed only rewarded ads are set up, at once and without the delay below.
            if (isremoveads)
            {
                InitializeRewardedAds(onRewardSuccess, onRewardFail, onRevenuePaid);
                return;
            }
            InitializeAppOpen(onAppOpenAd, onRevenuePaid);
            // Only app-open loads straight away; the other three wait for the delayed call. A
            // banner or rectangle show requested in between is remembered by its wanted flag.
            _host.CallDeLayAction(3f, () =>
            {
                InitializeBannerAds(onRevenuePaid);
                InitializeMRecAds(onRevenuePaid);
                InitializeRewardedAds(onRewardSuccess, onRewardFail, onRevenuePaid);
            });
        };
        _service.SetSdkKey(MaxSdkKey);
        _service.Initialize();
        // Invoked when Initialize returns, not from the Initialized handler, so it does not tell
        // the caller that the service is ready.
        onCompleteInitAd?.Invoke();
    }

    public void OnInitInter(bool isremoveads, Action onInter, Action<MediationAdInfo>? onRevenuePaid, Action? onCompleteInitAd)
    {
        _ = isremoveads;
        // Loading does not depend on the removed-ads setting; OnShowInter checks NoAds when an ad
        // is to be shown.
        InitializeInterstitialAds(onInter, onRevenuePaid);
        onCompleteInitAd?.Invoke();
    }

    // A scheduled call rather than a routine, so a retry allocates nothing; the ad manager is
    // never hidden, so it runs at the same time either way.
    private void Retry(ref int attempt, Action load)
    {
        // Raised before the delay is computed, so the first failure waits 2 s, the second 4 s and
        // the sixth 64 s; from the seventh on the exponent stays at 6 and the wait at 64 s.
        attempt++;
        _host.Schedule(load, RetryDelay(attempt));
    }

    /// <summary>
    /// Call once: each call adds another set of handlers, and callbacks and reloads would then run
    /// twice. The same holds for the other Initialize methods that take callbacks.
    /// </summary>
    public void InitializeAppOpen(Action OnHidden, Action<MediationAdInfo>? OnRevenuePaid)
    {
        var ads = _service.AppOpen;
        ads.RevenuePaid += (_, info) => OnRevenuePaid?.Invoke(info);
        ads.Hidden += (_, _) =>
        {
            AdMgr.LogEvent("AOA_ads_Complete");
            // Cleared before OnHidden runs, so the callback already sees that no ad is showing.
            isShowingAds = false;
            SetShowAoA();
            OnHidden();
            ads.Load(AppOpenAdUnitId);
        };
        ads.DisplayFailed += (_, _, _) =>
        {
            isShowingAds = false;
            OnHidden();
            ads.Load(AppOpenAdUnitId);
        };
        ads.Loaded += (_, _) =>
        {
            appopenRetryAttempt = 0;
            AdMgr.LogEvent("AOA_ads_Show");
        };
        ads.LoadFailed += (_, _) => Retry(ref appopenRetryAttempt, _loadAppOpen);
        ads.Load(AppOpenAdUnitId);
    }

    public void InitializeInterstitialAds(Action onHiddentCallBack, Action<MediationAdInfo>? OnRevenuePaid)
    {
        var ads = _service.Interstitials;
        ads.Loaded += (unit, _) =>
        {
            // The service's interstitial events are shared with FloorBasedInterstitialManager,
            // which loads units of its own, so each handler here ignores units other than this
            // one.
            if (unit != InterstitialAdUnitId)
            {
                return;
            }
            interstitialRetryAttempt = 0;
            AdMgr.LogEvent("Inter_ads_Show");
        };
        ads.LoadFailed += (unit, _) =>
        {
            if (unit == InterstitialAdUnitId)
            {
                Retry(ref interstitialRetryAttempt, _loadInterstitial);
            }
        };
        ads.DisplayFailed += (unit, _, _) =>
        {
            if (unit != InterstitialAdUnitId)
            {
                return;
            }
            isShowingAds = false;
            onHiddentCallBack();
            LoadInterstitial();
        };
        ads.Hidden += (unit, _) =>
        {
            if (unit != InterstitialAdUnitId)
            {
                return;
            }
            isShowingAds = false;
            onHiddentCallBack();
            LoadInterstitial();
            SetShowAoA();
            AdMgr.LogEvent("Inter_ads_Complete");
            // Posted only after a real close; the display-failed handler above runs the same
            // callback and reload without it.
            AdMgr.PostCloseNative();
        };
        ads.RevenuePaid += (unit, info) =>
        {
            if (unit == InterstitialAdUnitId)
            {
                OnRevenuePaid?.Invoke(info);
            }
        };
        LoadInterstitial();
    }

    public void LoadInterstitial() => _service.Interstitials.Load(InterstitialAdUnitId);

    public void InitializeRewardedAds(Action OnSuccess, Action OnFail, Action<MediationAdInfo>? OnRevenuePaid)
    {
        var ads = _service.Rewarded;
        ads.Loaded += (_, _) =>
        {
            rewardedRetryAttempt = 0;
            AdMgr.LogEvent("Reward_Ads_Request");
        };
        ads.LoadFailed += (_, _) => Retry(ref rewardedRetryAttempt, _loadRewarded);
        ads.DisplayFailed += (_, _, _) =>
        {
            isShowingAds = false;
            OnFail();
            LoadRewardedAd();
        };
        ads.Hidden += (_, _) =>
        {
            // A close calls neither OnSuccess nor OnFail, so an ad closed without a reward reports
            // nothing to the caller.
            isShowingAds = false;
            LoadRewardedAd();
            SetShowAoA();
            AdMgr.LogEvent("Reward_Ads_complete");
        };
        // Granted on the reward itself, which can come before the close.
        ads.RewardReceived += (_, _, _) => OnSuccess();
        ads.RevenuePaid += (_, info) => OnRevenuePaid?.Invoke(info);
        LoadRewardedAd();
    }

    public void LoadRewardedAd()
    {
        // Skips the request when an ad is already waiting, which LoadInterstitial does not check.
        if (!_service.Rewarded.IsReady(RewardedAdUnitId))
        {
            _service.Rewarded.Load(RewardedAdUnitId);
        }
    }

    public void InitializeBannerAds(Action<MediationAdInfo>? OnRevenuePaid)
    {
        var banners = _service.Banners;
        banners.RevenuePaid += (unit, info) =>
        {
            if (unit == BannerAdUnitId)
            {
                OnRevenuePaid?.Invoke(info);
            }
        };
        banners.Clicked += (unit, _) =>
        {
            if (unit == BannerAdUnitId)
            {
                AdMgr.LogEvent("Banner_Ads_Click");
            }
        };
        banners.LoadFailed += (unit, error) =>
        {
            if (unit == BannerAdUnitId)
            {
                OnBannerAdFailedEvent(unit, error);
            }
        };
        // Created after the handlers are attached, so they can hear the events of its first load.
        _service.CreateBanner(BannerAdUnitId, BannerPosition.BottomCenter);
        banners.SetExtraParameter(BannerAdUnitId, "adaptive_banner", "true");
        banners.SetBackgroundColour(BannerAdUnitId, new AdColour(0, 0, 0, 0));
        // Has to be set before OnShowBanner is called below, which only reaches the service when
        // the flag is true.
        _bannerCreated = true;
        // A request made before the banner existed is honoured now rather than lost.
        if (_bannerWanted)
        {
            OnShowBanner();
        }
    }

    public void OnBannerAdFailedEvent(string adUnitId, MediationError errorInfo)
    {
        _ = adUnitId;
        _host.World.Log("Banner ad failed to load with error code: " + errorInfo.Code);
    }

    public void InitializeMRecAds(Action<MediationAdInfo>? OnRevenuePaid)
    {
        var mrecs = _service.MediumRectangles;
        mrecs.Loaded += (unit, _) =>
        {
            if (unit != MrecAdUnitId)
            {
                return;
            }
            // The flag is only raised here, and a load that finishes while there is no root leaves
            // no trace in it.
            if (Root is { } root)
            {
                root.isMrecLoaded = true;
            }
            AdMgr.LogEvent("Mrec_Ads_Request");
        };
        mrecs.Clicked += (unit, _) =>
        {
            if (unit == MrecAdUnitId)
            {
                AdMgr.LogEvent("Mrec_Ads_Click");
            }
        };
        mrecs.RevenuePaid += (unit, info) =>
        {
            if (unit == MrecAdUnitId)
            {
                OnRevenuePaid?.Invoke(info);
            }
        };
        SetMRec();
        // As with the banner, this must precede OnShowMrec, or the remembered request would be
        // refused again.
        _mrecCreated = true;
        if (_mrecWanted)
        {
            OnShowMrec();
        }
    }

    /// <summary>Top-left corner of the 300 x 250 rectangle near the bottom, inside the safe area, in density-independent units.</summary>
    public static (float X, float Y) MRecPosition(float dpi, float serviceDensity, float width, float height, (float X, float Y, float W, float H) safe)
    {
        // Works in pixels until the last line. Take dpi 0, service density 2 and a 1080 x 1920
        // screen that is all safe area: the margin is 110, f is 1, y is 1920 - 110 - 500 - 60 =
        // 1250 and x is (1080 - 600) / 2 = 240. Both lie within bounds, and dividing by 2 gives
        // (120, 625).
        var density = dpi > 0 ? dpi / 160f : serviceDensity;
        // Screens narrower than 1:2 get the larger margin: 1080 x 2400 has a ratio of 0.45 and
        // uses 85 units, while 1080 x 1920 has 0.5625 and uses 55.
        var margin = width / height < 0.5f ? density * 85f : density * 55f;
        // Shrinks the extra lift of 30 units to 24 when the screen is no more than 2.5 margins
        // high.
        var f = height / margin > 2.5f ? 1f : 0.8f;
        var y = height - margin - (250f * density) + (-30f * density * f);
        var x = (width - (300f * density)) * 0.5f;
        // The upper bound leaves room for the full width. On a 500 pixel wide screen at density 2,
        // x is -50 and the bounds are 0 and -100; testing the lower one first gives 0, which keeps
        // the left edge visible.
        x = Clamp(x, safe.X, safe.X + safe.W - (300f * density));
        y = Clamp(y, safe.Y, safe.Y + safe.H - (250f * density));
        return (x / density, y / density);
    }

    // Lower bound first, as the placement rule has it (not Math.Clamp, which throws on crossed bounds).
    private static float Clamp(float v, float lo, float hi) => v < lo ? lo : v > hi ? hi : v;

    public void SetMRec()
    {
        var (x, y) = MRecPoint();
        _service.CreateMRec(MrecAdUnitId, x, y);
    }

    /// <summary>Where the medium rectangle is drawn when shown: its placement once created, else where <see cref="SetMRec"/> will put it.</summary>
    public AdRect MRecRect() => _service.MediumRectangles.Rect(MrecAdUnitId) ?? _service.MRecRect(MRecPoint().X, MRecPoint().Y);

    /// <summary>
    /// Used both to create the rectangle and to predict its place in MRecRect, so the two agree as
    /// long as the screen does not change in between.
    /// </summary>
    private (float X, float Y) MRecPoint()
    {
        var screen = _host.World.Screen;
        // The window is the whole safe area; the service's density is the one it draws with.
        return MRecPosition(0f, _service.ScreenDensity, screen.Width, screen.Height, (0f, 0f, screen.Width, screen.Height));
    }

    public bool IsRewardReady() => _service.Rewarded.IsReady(RewardedAdUnitId);

    public bool IsInterReady() => _service.Interstitials.IsReady(InterstitialAdUnitId);

    public void OnShowInter()
    {
        // Set before Show, so a failure reported from within that call clears the flag instead of
        // being overwritten by it.
        isShowingAds = true;
        if (GameData.NoAds == 0)
        {
            _service.Interstitials.Show(InterstitialAdUnitId);
        }
    }

    public void OnShowBanner()
    {
        _bannerWanted = true;
        // A missing root counts as ads off. The wish is kept even when this test fails, but only
        // InitializeBannerAds acts on it later; otherwise the caller has to ask again.
        if (_bannerCreated && Root is { isShowAds: true })
        {
            _service.Banners.Show(BannerAdUnitId);
        }
    }

    public void OnShowMrec()
    {
        _mrecWanted = true;
        if (_mrecCreated && Root is { isShowAds: true })
        {
            _service.MediumRectangles.Show(MrecAdUnitId);
        }
    }

    public void OnShowReward()
    {
        isShowingAds = true;
        // There is no NoAds check, in line with OnInit, which sets up rewarded ads even when ads
        // are removed.
        _service.Rewarded.Show(RewardedAdUnitId);
    }

    public void OnShowAppOpenAds()
    {
        isShowingAds = true;
        if (GameData.NoAds == 0)
        {
            _service.AppOpen.Show(AppOpenAdUnitId);
        }
    }

    public void OnHideBanner()
    {
        // Withdraws a request still waiting for creation; without this the banner would appear
        // once InitializeBannerAds ran.
        _bannerWanted = false;
        _service.Banners.Hide(BannerAdUnitId);
    }

    public void OnHideMrec()
    {
        _mrecWanted = false;
        _service.MediumRectangles.Hide(MrecAdUnitId);
    }

    /// <summary>
    /// Refuses while another full-screen ad is marked as showing, so an app-open ad is not put on
    /// top of it.
    /// </summary>
    public bool IsAppOpenAdsReady() => !isShowingAds && _service.AppOpen.IsReady(AppOpenAdUnitId);

    private static void SetShowAoA()
    {
        if (Root is { } root)
        {
            root.isShowAoA = true;
        }
    }
}
