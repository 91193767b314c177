/*
 * Holds one interstitial in _interstitialAd and carries it from load to show to replacement.
 * LoadAd drops the held ad and asks the network for a new one, and its callback stores that ad and
 * attaches the event handlers. CanShow has to be true before Show is called. A failed show reloads
 * here, while what follows a close is left to the subclass's OnClosed.
 */
using Trials.Engine.Core;
using Trials.Game.Services;
using Trials.Game.Shell;
using Trials.Platform.Ads;

namespace Trials.Game.Ads;

/// <summary>
/// One interstitial of the second network held by a component: loaded, shown once, replaced after
/// every close or show failure. A load error leaves it empty until the next load.
/// </summary>
public abstract class AdmobInterstitial : Component
{
    internal InterstitialAd? _interstitialAd;

    /// <summary>The unit this component loads.</summary>
    protected abstract string AdUnitId { get; }

    /// <summary>The label its paid impressions are reported under.</summary>
    protected abstract string PaidLabel { get; }

    /// <summary>The analytics events of impression, click and close.</summary>
    protected abstract (string Impression, string Click, string Close) Events { get; }

    protected DirectAdNetwork? Network => World.Services.TryGet<DirectAdNetwork>(out var n) ? n : null;

    /// <summary>
    /// False before a load has succeeded and after DestroyAd, since both leave the field null, and
    /// also when the held ad itself says it cannot be shown.
    /// </summary>
    internal bool CanShow => _interstitialAd != null && _interstitialAd.CanShowAd();

    public void LoadAd()
    {
        if (_interstitialAd != null)
        {
            // The old ad goes before the new one is requested, so CanShow stays false until the
            // callback stores a replacement.
            DestroyAd();
        }
        Log("Loading interstitial ad.");
        // With no network registered the conditional call does nothing: no callback comes and the
        // field stays null.
        Network?.LoadInterstitial(AdUnitId, new AdRequest(), (ad, error) =>
        {
            // The answer can arrive after the component is gone, so a late one is dropped before
            // it touches the field.
            if (!Exists)
            {
                return;
            }
            if (error != null)
            {
                Log("Interstitial ad failed to load an ad with error : " + error);
                return;
            }
            if (ad == null)
            {
                Log("Unexpected error: Interstitial load event fired with null ad and null error.");
                return;
            }
            Log("Interstitial ad loaded with response : " + ad.GetResponseInfo());
            _interstitialAd = ad;
            RegisterEventHandlers(ad);
        });
    }

    public void DestroyAd()
    {
        if (_interstitialAd != null)
        {
            Log("Destroying interstitial ad.");
            _interstitialAd.Destroy();
            _interstitialAd = null;
        }
    }

    public void LogResponseInfo()
    {
        if (_interstitialAd != null)
        {
            Log(_interstitialAd.GetResponseInfo().ToString());
        }
    }

    public void RegisterEventHandlers(InterstitialAd ad)
    {
        // Read once, so the impression and click handlers of this ad share one set of names.
        var events = Events;
        ad.Paid += value => OnPaidEventBanner(this, PaidLabel, value);
        ad.ImpressionRecorded += () =>
        {
            Log("Interstitial ad recorded an impression.");
            AdMgr.LogEvent(events.Impression);
        };
        ad.Clicked += () =>
        {
            Log("Interstitial ad was clicked.");
            AdMgr.LogEvent(events.Click);
        };
        ad.FullScreenContentOpened += () => Log("Interstitial ad full screen content opened.");
        ad.FullScreenContentClosed += () =>
        {
            if (Exists)
            {
                OnClosed();
            }
        };
        ad.FullScreenContentFailed += error =>
        {
            if (!Exists)
            {
                return;
            }
            // LoadAd also destroys the ad that failed to open, because the field still holds it.
            LoadAd();
            Log("Interstitial ad failed to open full screen content with error : " + error);
        };
    }

    /// <summary>What the component does when its interstitial is closed.</summary>
    protected abstract void OnClosed();

    public void OnPaidEventBanner(object sender, string name, AdValue? impressionData)
    {
        _ = sender;
        RevenueReporting.OnPaidEventBanner(name, impressionData);
    }

    protected void Show()
    {
        Log("Showing interstitial ad.");
        // The null-forgiving mark adds no check: calling this with no ad held throws.
        _interstitialAd!.Show();
    }

    protected static void SetShowAoA(bool value)
    {
        if (RootManager.Instance is { } root)
        {
            root.isShowAoA = value;
        }
    }
}
