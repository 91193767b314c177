/*
 * Loads native advertisements, registers the game objects holding their texts and pictures, and
 * keeps the drawn content in step with the panel around it. NativeView runs the request cycle:
 * OnStart schedules RequestNativeAd, whose loader callbacks reach the subclass handlers, and a
 * loaded advertisement goes through Keep, the registrations and then AfterRegistration.
 * NativeAdController depends on an outside panel, with PanelNative switching its content on
 * showing and hiding, while Native_1 follows its own object. Both record load results in
 * RootManager.isNative. The remaining components hold layout data, build view templates or run the
 * medium rectangle's frame.
 */
using Trials.Engine.Core;
using Trials.Engine.UI;
using Trials.Game.Services;
using Trials.Game.Shell;
using Trials.Platform.Ads;

namespace Trials.Game.Ads;

/// <summary>Holds a picture of a native advertisement for registration; it draws nothing itself.</summary>
public sealed class RawImage : Component
{
    public AdImage? texture;
}

/// <summary>The width-to-height ratio a main image asks for.</summary>
public sealed class AspectRatioFitter : Component
{
    public float aspectRatio = 1f;
}

/// <summary>
/// What both native views share. The network's own content view draws the advertisement, so the
/// game's parts only hold its texts and pictures for registration; the content is on screen only
/// while the view's panel is.
/// </summary>
public abstract class NativeView : Component
{
    public string NativeAdUnitId = AdConfig.Load().Native;
    public NativeAd? nativeAd;
    /// <summary>
    /// Delay before the first request; later requests made from the click handlers do not wait for
    /// it.
    /// </summary>
    public float time = 1f;

    /// <summary>
    /// The last visibility asked for, kept even when there is no content view to apply it to;
    /// ContentShown combines it with the view's real state.
    /// </summary>
    private bool _contentShown;

    protected DirectAdNetwork? Network => World.Services.TryGet<DirectAdNetwork>(out var n) ? n : null;

    protected static bool ShowAdsOn => RootManager.Instance is { isShowAds: true };

    /// <summary>Whether the loaded advertisement's content may be on screen now.</summary>
    protected abstract bool ContentVisible { get; }

    protected override void OnStart() => Schedule(nameof(RequestNativeAd), time);

    /// <summary>
    /// Creates a fresh loader for each request. With advertisements off or no network registered it
    /// returns without scheduling another attempt, so a later call has to start the cycle again.
    /// </summary>
    public void RequestNativeAd()
    {
        if (!ShowAdsOn || Network is not { } network)
        {
            return;
        }
        var loader = network.CreateNativeLoader(NativeAdUnitId);
        // Loader callbacks can arrive after this component is gone, so each passes through Live,
        // which drops it once Exists is false.
        loader.Loaded += ad => Live(() => HandleNativeAdLoaded(loader, ad));
        loader.FailedToLoad += error => Live(() => HandleAdFailedToLoad(loader, error));
        // The click handler hangs on the loader's Opening event, and Closed is its counterpart.
        loader.Opening += () => Live(() => HandleAdClick(loader, EventArgs.Empty));
        loader.Closed += () => Live(() => HandleAdClose(loader, EventArgs.Empty));
        loader.LoadAd(new AdRequest());
    }

    public abstract void HandleNativeAdLoaded(object sender, NativeAd args);

    /// <summary>
    /// Clears the loaded flag but leaves nativeAd alone, so an advertisement kept from an earlier
    /// load stays in place.
    /// </summary>
    public virtual void HandleAdFailedToLoad(object sender, LoadAdError args)
    {
        Log("Native ad failed to load: " + args.Message);
        SetNative(false);
    }

    public abstract void HandleAdClick(object sender, EventArgs e);

    public abstract void HandleAdClose(object sender, EventArgs e);

    public virtual void HandleAdPaid(object sender, AdValue e) => RevenueReporting.OnPaidEventBanner("Native_ads", e, requireData: false);

    /// <summary>Puts the advertisement's content on screen or takes it off, as its panel comes and goes.</summary>
    public void SetContentShown(bool shown)
    {
        // Stored before the view check, so the wish is recorded even while nothing is loaded.
        _contentShown = shown;
        if (nativeAd?.View is { } view)
        {
            view.Object.SetShown(shown);
        }
    }

    internal bool ContentShown => _contentShown && nativeAd?.View is { Object.ActiveSelf: true };

    /// <summary>
    /// Call this before AfterRegistration, which acts on the view of whatever nativeAd then holds.
    /// If the same advertisement is delivered twice, the reference check keeps it from being
    /// destroyed while still in use.
    /// </summary>
    protected void Keep(NativeAd ad)
    {
        // A new advertisement replaces the old one's content view.
        if (!ReferenceEquals(nativeAd, ad))
        {
            nativeAd?.Destroy();
        }
        nativeAd = ad;
    }

    /// <summary>
    /// Last step of a load: a new content view takes its visibility from the panel's present state,
    /// because the panel's show event may have passed before the advertisement arrived.
    /// </summary>
    protected void AfterRegistration() => SetContentShown(ContentVisible);

    protected override void OnDestroy() => nativeAd?.Destroy();

    /// <summary>
    /// The views share this one flag on the root, so it reflects the latest load result rather than
    /// a particular view's.
    /// </summary>
    protected static void SetNative(bool loaded)
    {
        if (RootManager.Instance is { } root)
        {
            root.isNative = loaded;
        }
    }

    protected static void SetShowAoA(bool value)
    {
        if (RootManager.Instance is { } root)
        {
            root.isShowAoA = value;
        }
    }

    private void Live(Action action)
    {
        if (Exists)
        {
            action();
        }
    }
}

/// <summary>The native view behind the after-interstitial native panel: icon, headline, action and main image.</summary>
public sealed class NativeAdController : NativeView
{
    public RawImage? AdIconTexture;
    public RawImage? AdMainImageTexture;
    public AspectRatioFitter? AdMainImageAspect;
    public Label? AdHeadline;
    public Label? AdCallAction;

    /// <summary>The panel whose showing puts the content on screen.</summary>
    internal SceneObject? panel;

    /// <summary>
    /// False without a panel or while any parent hides it. If the panel opens before loading ends,
    /// this is true when AfterRegistration reads it, and the content appears then.
    /// </summary>
    protected override bool ContentVisible => panel is { ActiveInScene: true };

    /// <summary>
    /// Fills the holders first, then registers their objects, and settles visibility last. Each
    /// holder is optional: an unassigned one is skipped when filling and passed as null when
    /// registering.
    /// </summary>
    public override void HandleNativeAdLoaded(object sender, NativeAd args)
    {
        Keep(args);
        SetNative(true);
        if (args.GetIconTexture() is { } icon && AdIconTexture != null)
        {
            AdIconTexture.texture = icon;
        }
        if (AdHeadline != null)
        {
            AdHeadline.Text = args.GetHeadlineText();
        }
        if (AdCallAction != null)
        {
            AdCallAction.Text = args.GetCallToActionText();
        }
        var images = args.GetImageTextures();
        // Only the first image is used, and the main image is registered only when there is both a
        // picture and a holder for it.
        if (images.Count > 0 && AdMainImageTexture != null)
        {
            AdMainImageTexture.texture = images[0];
            args.RegisterImageGameObjects([AdMainImageTexture.Object]);
            if (AdMainImageAspect != null)
            {
                // The cast comes before the division to keep the fraction: a picture 600 wide and
                // 1200 high gives 0.5, not 0.
                AdMainImageAspect.aspectRatio = (float)images[0].Width / images[0].Height;
            }
        }
        args.RegisterIconImageGameObject(AdIconTexture?.Object);
        args.RegisterHeadlineTextGameObject(AdHeadline?.Object);
        args.RegisterCallToActionGameObject(AdCallAction?.Object);
        args.Paid += value => HandleAdPaid(this, value);
        AfterRegistration();
    }

    public override void HandleAdClick(object sender, EventArgs e)
    {
        AdMgr.LogEvent("Native_Admob_Click");
        // Requests a replacement; the clicked advertisement stays until the new one loads and Keep
        // destroys it.
        RequestNativeAd();
    }

    public override void HandleAdClose(object sender, EventArgs e)
    {
    }
}

/// <summary>A native view of the holder's templates: icon, headline and action, with a marker while loaded.</summary>
public sealed class Native_1 : NativeView
{
    public RawImage? AdIconTexture;
    public Label? AdHeadline;
    public Label? AdCallAction;
    public SceneObject? AdLoaded;

    protected override bool ContentVisible => Object.ActiveInScene;

    protected override void OnStart()
    {
        // Hidden until a load succeeds, since nothing has been requested yet.
        AdLoaded?.Hide();
        base.OnStart();
    }

    /// <summary>
    /// Showing the object before anything has loaded records false; AfterRegistration turns the
    /// content on later if the object is still active.
    /// </summary>
    protected override void OnShown() => SetContentShown(nativeAd != null);

    protected override void OnHidden() => SetContentShown(false);

    public override void HandleNativeAdLoaded(object sender, NativeAd args)
    {
        Log("Native ad loaded.");
        Keep(args);
        if (AdIconTexture != null)
        {
            AdIconTexture.texture = args.GetIconTexture();
        }
        if (AdHeadline != null)
        {
            AdHeadline.Text = args.GetHeadlineText();
        }
        if (AdCallAction != null)
        {
            AdCallAction.Text = args.GetCallToActionText();
        }
        // A refused registration is only logged, and the load carries on with the remaining parts.
        if (!args.RegisterIconImageGameObject(AdIconTexture?.Object))
        {
            Log("error registering icon");
        }
        if (!args.RegisterHeadlineTextGameObject(AdHeadline?.Object))
        {
            Log("error registering headline");
        }
        if (!args.RegisterCallToActionGameObject(AdCallAction?.Object))
        {
            Log("error registering callactione");
        }
        SetNative(true);
        AdLoaded?.Show();
        args.Paid += value => HandleAdPaid(this, value);
        AfterRegistration();
    }

    public override void HandleAdFailedToLoad(object sender, LoadAdError args)
    {
        base.HandleAdFailedToLoad(sender, args);
        AdLoaded?.Hide();
    }

    public override void HandleAdClick(object sender, EventArgs e)
    {
        // Cleared while the opened advertisement is up; HandleAdClose sets it again.
        SetShowAoA(false);
        RequestNativeAd();
    }

    public override void HandleAdClose(object sender, EventArgs e) => SetShowAoA(true);

    /// <summary>
    /// Replaces the base report, which passes requireData as false; this path leaves that argument
    /// at its default.
    /// </summary>
    public override void HandleAdPaid(object sender, AdValue e) => OnPaidEventBanner(sender, e);

    public void OnPaidEventBanner(object sender, AdValue? impressionData)
    {
        _ = sender;
        RevenueReporting.OnPaidEventBanner("Native_ads", impressionData);
    }
}

/// <summary>A persistent holder that builds the native view templates once, hidden, under its parent.</summary>
public sealed class NativeAdmob : Singleton<NativeAdmob>
{
    public Transform? parent;
    public List<SceneObject> listBig = [];
    public Template[] NativeSandbox = [];

    protected override void Init() => Object.MarkPersistent();

    protected override void OnStart()
    {
        // listBig ends up in the same order as NativeSandbox, each view hidden until something
        // else shows it.
        foreach (var template in NativeSandbox)
        {
            var view = Instantiate(template, parent);
            listBig.Add(view);
            view.Hide();
        }
    }

    /// <summary>
    /// Brings the views back under the holder and hides them, wherever they had been attached in
    /// the meantime.
    /// </summary>
    public void ResetPoistion()
    {
        foreach (var view in listBig)
        {
            view.Transform.SetParent(parent, false);
            view.Hide();
        }
    }
}

/// <summary>Marks a native view's slot.</summary>
public sealed class PosNativeItem : Component
{
    public int index;
    public Transform? parent;
    public Transform? objScale;
}

/// <summary>Marks the second native layout.</summary>
public sealed class Native_2 : Component
{
}

/// <summary>The full-screen native panel after an interstitial; tap to play waits while it is up.</summary>
public sealed class PanelNative : Component
{
    /// <summary>
    /// Closes the medium rectangle's frame and clears its flag before putting native content up, so
    /// the two are not shown together. The flag ui.isNative set here is cleared in BtnExit, not in
    /// OnHidden.
    /// </summary>
    protected override void OnShown()
    {
        if (AdMgr.Instance is { } ads)
        {
            ads.OnMrec = false;
        }
        AdMgr.Ui?.paneMREC?.Hide();
        if (AdMgr.Ui is { } ui)
        {
            ui.isNative = true;
        }
        foreach (var view in World.FindObjectsOfType<NativeAdController>())
        {
            view.SetContentShown(true);
        }
    }

    protected override void OnHidden()
    {
        // Hiding can happen when the component no longer has a world, and the search below needs
        // one.
        if (World == null)
        {
            return;
        }
        foreach (var view in World.FindObjectsOfType<NativeAdController>())
        {
            view.SetContentShown(false);
        }
    }

    public void BtnExit()
    {
        if (AdMgr.Ui is { } ui)
        {
            ui.isNative = false;
        }
        Object.Hide();
    }
}

/// <summary>The frame around the medium rectangle; it closes itself after 4 s.</summary>
public sealed class PanelMrec : Component
{
    public const float ShowSeconds = 4f;

    protected override void OnShown() => Schedule(nameof(OffActive), ShowSeconds);

    /// <summary>
    /// Shared ending for the timer and the exit button. It is scheduled by name, so it must stay
    /// callable without arguments.
    /// </summary>
    public void OffActive()
    {
        if (AdMgr.Instance is { } ads)
        {
            ads.OnMrec = false;
        }
        Object.Hide();
    }

    public void BtnExit()
    {
        // Drops the pending timer, which could otherwise cut a later showing short: closed after 1
        // s and reopened at 2 s, the frame would vanish at 4 s, after only 2 s.
        CancelScheduled();
        OffActive();
    }
}

/// <summary>The medium rectangle's place in its frame.</summary>
public sealed class ImageMREC : Component
{
    public void OffAds()
    {
    }

    public void BtnExit()
    {
    }
}
