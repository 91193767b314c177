using Trials.Game.Ads;

namespace Trials.Game.Shell;

/// <summary>The two ways every screen asks for advertisements.</summary>
public static class ShellAds
{
    /// <summary>Asks for an interstitial and returns at once; floor mode goes through the floor manager when there is one.</summary>
    public static void RequestInterstitial()
    {
        if (GameData.FloorInter != 1)
        {
            AdMgr.Instance?.OnInterstitialView(() => { });
        }
        else
        {
            FloorBasedInterstitialManager.Instance?.ShowInterstitial();
        }
    }

    /// <summary>Grants at once with advertising off; otherwise only through a ready rewarded advertisement, else says it is not ready.</summary>
    public static void RewardedGrant(Action grant, Action? fail = null)
    {
        if (RootManager.Instance is not { isShowAds: true })
        {
            grant();
            return;
        }
        if (AdMgr.Instance is { IsRewardReady: true } ads)
        {
            ads.OnRewardView(grant, fail ?? (() => { }));
            return;
        }
        // Nothing is granted, but the tap is answered at once.
        Toast.Show(Toast.AdNotReady);
    }

    /// <summary>A rewarded button would grant now: advertising is off, or a rewarded advertisement is ready.</summary>
    public static bool RewardReady => RootManager.Instance is not { isShowAds: true } || AdMgr.Instance is { IsRewardReady: true };

    public static void SetMrec(bool on)
    {
        if (AdMgr.Instance is { } ads)
        {
            ads.OnMrec = on;
        }
    }

    public static void SetBanner(bool on)
    {
        if (AdMgr.Instance is { } ads)
        {
            ads.OnBannerView = on;
        }
    }
}
