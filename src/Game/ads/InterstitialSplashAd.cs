using Trials.Game.Shell;

namespace Trials.Game.Ads;

/// <summary>
/// The second network's interstitial for the end of loading and for coming back to the foreground.
/// It sits on the persistent root so it is still there after the main scene loads.
/// </summary>
public sealed class InterstitialSplashAd : AdmobInterstitial
{
    public static InterstitialSplashAd? Instance
    {
        get => Engine.Core.World.Current?.Global<Slot>().Value;
        private set => UtilGame.World.Global<Slot>().Value = value;
    }

    /// <summary>How often the splash interstitial was asked for.</summary>
    internal int ShowRequests { get; private set; }

    protected override string AdUnitId => AdConfig.Load().SplashInter;

    protected override string PaidLabel => "Inter_Admob_Splash";

    protected override (string Impression, string Click, string Close) Events =>
        ("InterSplash_Admob_Impression", "InterSplash_Admob_Click", "InterSplash_Admob_Close");

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    protected override void OnStart() => Network?.Initialize(_ => LoadAd());

    protected override void OnClosed()
    {
        SetShowAoA(true);
        LoadAd();
        Log("Interstitial ad full screen content closed.");
        AdMgr.LogEvent(Events.Close);
    }

    /// <summary>The end of loading: this interstitial, else the mediation app-open advertisement.</summary>
    public void ShowInter()
    {
        ShowRequests++;
        if (RootManager.Instance is not { isShowAds: true })
        {
            return;
        }
        if (CanShow)
        {
            SetShowAoA(false);
            Show();
            return;
        }
        if (GameData.AOAInter == 0)
        {
            AdMgr.Instance?.ShowAdIfReady(null);
            SetShowAoA(false);
        }
    }

    /// <summary>Back in the foreground: only this interstitial, if one is loaded.</summary>
    public void ShowInter_AOA()
    {
        if (RootManager.Instance is not { isShowAds: true })
        {
            return;
        }
        if (CanShow)
        {
            SetShowAoA(false);
            Show();
        }
    }

    internal sealed class Slot
    {
        public InterstitialSplashAd? Value;
    }
}
