/*
 * Gives callers one interface for several advertisement formats, with callbacks handed over at
 * initialisation instead of on each show call.
 */
using Trials.Platform.Ads;

namespace Trials.Game.Ads;

/// <summary>An ad-network adapter; it answers only through the callbacks it was given.</summary>
public interface IAd
{
    void OnInit(bool isremoveads, Action onAppOpenAd, Action onInter, Action onRewardSuccess, Action onRewardFail,
        Action<MediationAdInfo>? onRevenuePaid, Action? onCompleteInitAd);

    /// <summary>
    /// The interstitial-only counterpart of OnInit: it takes no app-open or reward callbacks.
    /// </summary>
    void OnInitInter(bool isremoveads, Action onInter, Action<MediationAdInfo>? onRevenuePaid, Action? onCompleteInitAd);

    bool IsRewardReady();

    bool IsInterReady();

    void OnShowInter();

    void OnShowBanner();

    void OnShowMrec();

    void OnShowReward();

    void OnShowAppOpenAds();

    void OnHideBanner();

    void OnHideMrec();

    bool IsAppOpenAdsReady();
}
