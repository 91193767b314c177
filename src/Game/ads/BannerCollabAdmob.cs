/*
 * Keeps one banner view of the direct network and rebuilds it for each load. OnStart initialises
 * the network and then calls LoadBannerAd, which creates the view, attaches its listeners, sends
 * the request and hides the result. ShowBannerCollap loads afresh and then shows, and
 * HideBannerCollap destroys the view, so a later show starts from a new one. Loading and showing
 * both require the root's isShowAds.
 */
using Trials.Engine.Core;
using Trials.Game.Services;
using Trials.Game.Shell;
using Trials.Platform.Ads;

namespace Trials.Game.Ads;

/// <summary>The second network's collapsible adaptive banner at the bottom; loaded hidden at start.</summary>
public sealed class BannerCollabAdmob : Component
{
    public string _adUnitId = AdConfig.Load().CollapsibleBanner;
    public BannerView? bannerView;

    public static BannerCollabAdmob? Instance
    {
        get => Engine.Core.World.Current?.Global<Slot>().Value;
        private set => UtilGame.World.Global<Slot>().Value = value;
    }

    private DirectAdNetwork? Network => World.Services.TryGet<DirectAdNetwork>(out var n) ? n : null;

    private static bool ShowAdsOn => RootManager.Instance is { isShowAds: true };

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy()
    {
        // A newer banner may have taken the slot in its OnCreate, and its entry must survive this
        // one's end.
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
        DestroyBannerAd();
    }

    protected override void OnStart() => Network?.Initialize(_ =>
    {
        if (Exists)
        {
            LoadBannerAd();
        }
    });

    public void ShowBannerCollap()
    {
        // Loading ends by hiding the view, so ShowBanner has to come second.
        LoadBannerAd();
        ShowBanner();
    }

    public void HideBannerCollap()
    {
        bannerView?.Hide();
        DestroyBannerAd();
    }

    public void ShowBanner()
    {
        if (ShowAdsOn)
        {
            bannerView?.Show();
        }
    }

    public void LoadBannerAd()
    {
        if (!ShowAdsOn)
        {
            return;
        }
        CreateBannerView();
        // Listeners belong to a single view, so they are attached again after each creation and
        // before the request is sent.
        ListenToBannerEvents();
        if (bannerView == null)
        {
            CreateBannerView();
        }
        var request = new AdRequest();
        request.Extras["collapsible"] = "bottom";
        // A new value each time marks every load as a separate request.
        request.Extras["collapsible_request_id"] = Guid.NewGuid().ToString();
        bannerView?.LoadAd(request);
        bannerView?.Hide();
    }

    public void CreateBannerView()
    {
        if (bannerView != null)
        {
            DestroyBannerAd();
        }
        bannerView = Network?.CreateBanner(_adUnitId, AdSize.AnchoredAdaptiveForCurrentOrientation(AdSize.FullWidth), AdPosition.Bottom);
    }

    public void ListenToBannerEvents()
    {
        // The local keeps the log line tied to the view that raised the event, even after the
        // field has been replaced or cleared.
        var view = bannerView;
        if (view == null)
        {
            return;
        }
        view.Loaded += () => Log("Banner view loaded an ad with response : " + view.GetResponseInfo());
        view.LoadFailed += error => Log("Banner view failed to load an ad with error : " + error);
        view.Paid += value => OnPaidEventBanner(this, value);
    }

    public void DestroyBannerAd()
    {
        // May be called with no view held, as OnDestroy does after HideBannerCollap.
        bannerView?.Destroy();
        bannerView = null;
    }

    public void OnPaidEventBanner(object sender, AdValue? impressionData)
    {
        _ = sender;
        RevenueReporting.OnPaidEventBanner("BannerCollab_ads", impressionData);
    }

    internal sealed class Slot
    {
        public BannerCollabAdmob? Value;
    }
}
