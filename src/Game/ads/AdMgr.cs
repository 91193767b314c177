using Trials.Engine.Core;
using Trials.Game.Shell;

namespace Trials.Game.Ads;

/// <summary>
/// Stand-in for the ad facade until the advertising work replaces it: it keeps the switches and the
/// interstitial gap the shell writes and shows nothing. Persistent, one per world.
/// </summary>
public sealed class AdMgr : Component
{
    /// <summary>Minimum seconds between interstitials.</summary>
    public int _timeDelayAds = 60;

    public static AdMgr? Instance
    {
        get => World.Current?.Global<Slot>().Value;
        private set => UtilGame.World.Global<Slot>().Value = value;
    }

    /// <summary>The banner switch as last written.</summary>
    public bool OnBannerView { get; set; }

    /// <summary>The medium-rectangle switch as last written.</summary>
    public bool OnMrec { get; set; }

    /// <summary>How often an app-open advertisement was asked for.</summary>
    public int AppOpenRequests { get; private set; }

    protected override void OnCreate()
    {
        if (Instance == null)
        {
            Instance = this;
            Object.MarkPersistent();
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

    /// <summary>Whether a rewarded advertisement could be shown now; none ever is yet.</summary>
    public bool IsRewardReady => false;

    /// <summary>Interstitial request: none is shown yet, and callers never wait for one.</summary>
    public void OnInterstitialView(Action? onShowAdCompleted)
    {
    }

    /// <summary>Rewarded request: no advertisement exists yet, so neither callback runs.</summary>
    public void OnRewardView(Action? onRewardSuccess, Action? onRewardFail)
    {
    }

    /// <summary>Shows an app-open advertisement if one is ready; none ever is yet.</summary>
    public void ShowAdIfReady(Action? onHiddentAppOpenAds)
    {
        AppOpenRequests++;
    }

    internal sealed class Slot
    {
        public AdMgr? Value;
    }
}
