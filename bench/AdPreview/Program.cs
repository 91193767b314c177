/*
 * Draws one chosen advertising or notification surface over a mock game screen, so its look can be
 * checked by eye or in a screenshot. The top-level statements check the kind, read the options and
 * create the window host; its setup callback configures the simulated ads and registers the single
 * scene. GameScreen fills that scene and adds a PreviewDriver last, handing it the platform
 * services and the kind through Init. The driver's OnStart then makes the request that fits the
 * kind, so Init has to come before the component starts.
 */
using System.Globalization;
using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Hosting;
using Trials.Engine.Raylib;
using Trials.Engine.Rendering;
using Trials.Engine.UI;
using Trials.Platform;
using Trials.Platform.Ads;
using Trials.Platform.Notifications;
using Color = Trials.Engine.Rendering.Color;

// Shows one simulated advertisement (or the consent dialog, or a notification toast) over a plain
// game screen, to look at how the stand-ins draw:
//   dotnet run --project bench/AdPreview -- KIND [--screenshot FILE] [--at SECONDS] [--window WxH] [--dpi N] [--seed N]
// KIND: interstitial, rewarded, app-open, banner, collapsible, mrec, native, consent, toast.
var kinds = new[] { "interstitial", "rewarded", "app-open", "banner", "collapsible", "mrec", "native", "consent", "toast" };
// The length is tested first, so args[0] is read only when it exists. The match is exact and
// case-sensitive.
if (args.Length == 0 || !kinds.Contains(args[0]))
{
    Console.Error.WriteLine("usage: AdPreview KIND [--screenshot FILE] [--at SECONDS] [--window WxH] [--dpi N] [--seed N]");
    Console.Error.WriteLine("KIND: " + string.Join(", ", kinds));
    return 2;
}
var kind = args[0];
string? shot = null;
double at = 1.0;
int width = 540, height = 960, seed = 7;
float? dpi = null;
// Options come in name and value pairs after the kind, hence the step of two. The bound needs a
// value behind each name, so "banner --seed" leaves the seed at 7.
for (var i = 1; i + 1 < args.Length; i += 2)
{
    var value = args[i + 1];
    switch (args[i])
    {
        case "--screenshot": shot = value; break;
        case "--at": at = double.Parse(value, CultureInfo.InvariantCulture); break;
        case "--dpi": dpi = float.Parse(value, CultureInfo.InvariantCulture); break;
        case "--seed": seed = int.Parse(value, CultureInfo.InvariantCulture); break;
        case "--window":
            // "540x960" splits at the lower-case x into 540 and 960. A part that is not a whole
            // number makes int.Parse throw.
            var parts = value.Split('x');
            width = int.Parse(parts[0], CultureInfo.InvariantCulture);
            height = int.Parse(parts[1], CultureInfo.InvariantCulture);
            break;
        default:
            Console.Error.WriteLine("unknown option " + args[i]);
            return 2;
    }
}

var hostOptions = new HostOptions
{
    Seed = seed,
    ThrowOnComponentError = true,
    LogToConsole = true,
    Settings = new Dictionary<string, string> { ["launcher"] = "record", ["reachability"] = "local" },
};
using var host = new DesktopHost(hostOptions, new WindowOptions { Width = width, Height = height, Title = "Ad preview", ScreenshotPath = shot, ScreenshotAt = at }, setup =>
{
    // Without --dpi the value is null and the screen keeps the density it already has.
    if (dpi is { } d)
    {
        setup.World.Screen.Dpi = d;
    }
    var platform = PlatformServices.Create(setup);
    var settings = platform.Ads.Settings;
    // No latency, full fill and no display failures take chance and waiting out of the preview, so
    // the ad can be up by the time a screenshot is taken, one second in by default.
    settings.SetAll(new AdBehaviour { LatencyMin = 0, LatencyMax = 0, FillRate = 1, DisplayFailureRate = 0 });
    settings.AutoCloseSeconds = 0;
    // The scene name has to equal BootScene below, or the host has nothing registered under the
    // name it boots.
    setup.Scenes.Register("Preview", scene => GameScreen(scene, platform, kind));
    setup.BootScene = "Preview";
});
host.Run();
return 0;

// A stand-in for a game screen under the ad: sky, ground, a few boxes and a button.
static void GameScreen(SceneBuilder scene, PlatformServices platform, string kind)
{
    var cam = scene.Add("Camera");
    cam.Tag = Camera.MainCameraTag;
    var camera = cam.AddComponent<Camera>();
    camera.SkyTop = Color.Hex("#5AA9E6");
    camera.SkyBottom = Color.Hex("#DCEBFA");
    cam.Transform.Position = new Vector3(0f, 6f, -9f);
    cam.Transform.LookAt(new Vector3(0f, 0.5f, 2f));
    scene.Add("Ground").AddMesh(Primitives.Plane(40f, 40f, 2), new Material(Color.Hex("#E9D8B4")));
    var palette = new[] { Color.Hex("#FF6B6B"), Color.Hex("#FFD93D"), Color.Hex("#6BCB77"), Color.Hex("#4D96FF") };
    for (var i = 0; i < 8; i++)
    {
        var box = scene.Add("Box");
        box.AddMesh(Primitives.Box(1f), new Material(palette[i % palette.Length]));
        // Two rows of four: i % 4 gives x of -3.3, -1.1, 1.1 and 3.3, and the integer division i /
        // 4 gives z of 1 or 3.5. Box 6, for example, stands at x 1.1, z 3.5.
        box.Transform.Position = new Vector3((i % 4 * 2.2f) - 3.3f, 0.5f, (i / 4 * 2.5f) + 1f);
    }
    var canvas = Ui.Canvas("Game canvas");
    scene.Add(canvas.Object);
    var title = Ui.Label(canvas, "Title", "Level 3", 96f, Color.White);
    title.OutlineWidth = 6f;
    title.OutlineColor = Color.Hex("#2B2D42");
    title.Rect.Place(Anchor.Top, new Vector2(0f, -330f), new Vector2(900f, 120f));
    var play = Ui.Button(canvas, "Play", "Play", () => scene.World.Log("Game button pressed"), Color.Hex("#6BCB77"), 72f);
    play.Object.GetComponent<RectTransform>()!.Place(Anchor.Bottom, new Vector2(0f, 420f), new Vector2(600f, 180f));
    scene.Add("Preview").AddComponent<PreviewDriver>().Init(platform, kind);
}

/// <summary>Asks the stand-ins for the ad once the first frame has run.</summary>
internal sealed class PreviewDriver : Component
{
    private PlatformServices _p = null!;
    private string _kind = "";

    public void Init(PlatformServices platform, string kind)
    {
        _p = platform;
        _kind = kind;
    }

    /// <summary>
    /// Picks the request by kind. There is no default case, so a kind added to the list at the top
    /// also needs a case here, or the plain game screen appears with nothing over it.
    /// </summary>
    protected override void OnStart()
    {
        var m = _p.Mediation;
        switch (_kind)
        {
            case "interstitial":
                ShowWhenLoaded(m.Interstitials, "preview-inter");
                break;
            case "rewarded":
                ShowWhenLoaded(m.Rewarded, "preview-rewarded");
                break;
            case "app-open":
                ShowWhenLoaded(m.AppOpen, "preview-app-open");
                break;
            case "banner":
                // Show finds the banner by the id it was created with, so both calls must use the
                // same string.
                m.CreateBanner("preview-banner", BannerPosition.BottomCenter);
                m.Banners.Show("preview-banner");
                break;
            case "collapsible":
                var banner = _p.DirectNetwork.CreateBanner("preview-collapsible", AdSize.AnchoredAdaptiveForCurrentOrientation(AdSize.FullWidth), AdPosition.Bottom);
                var request = new AdRequest();
                // The extra travels with the request, so it has to be set before LoadAd is called.
                request.Extras["collapsible"] = "bottom";
                banner.LoadAd(request);
                break;
            case "mrec":
                // Centred: the medium rectangle is placed in density-independent units from the top left.
                var density = m.ScreenDensity;
                // Converts pixels to density-independent units before centring the 300 by 250
                // rectangle. With a 540 x 960 screen and a density of 1.5 that is 360 by 640
                // units, which puts the top left corner at (30, 195).
                var wDp = World.Screen.Width / density;
                var hDp = World.Screen.Height / density;
                m.CreateMRec("preview-mrec", (wDp - 300f) / 2f, (hDp - 250f) / 2f);
                m.MediumRectangles.Show("preview-mrec");
                break;
            case "native":
                var loader = _p.DirectNetwork.CreateNativeLoader("preview-native");
                // Subscribed before LoadAd, so a load that completes at once still reaches the
                // handler.
                loader.Loaded += ad => ad.RegisterHeadlineTextGameObject(Object);
                loader.LoadAd(new AdRequest());
                break;
            case "consent":
                var consent = _p.Consent;
                // Three chained steps: refresh the consent state as if in the EEA, load the form,
                // then show it. Each starts in the callback of the one before. A null form ends
                // the chain silently; otherwise the log gets the error message or, without an
                // error, the answer given.
                consent.Update(new ConsentRequestParameters { ConsentDebugSettings = new ConsentDebugSettings { DebugGeography = DebugGeography.Eea } },
                    _ => consent.LoadForm((form, _) => form?.Show(error => World.Log("Consent answered: " + (error?.Message ?? consent.Answer.ToString())))));
                break;
            case "toast":
                _p.Notifications.Send(new Notification("Your daily reward is ready!", "Come back and spin the wheel for free coins.", World.LocalClock.Now), "default_channel");
                break;
        }
    }

    /// <summary>
    /// The handler is attached before Load, because with zero latency the ad may be ready
    /// immediately. Show receives the unit name that the event reports.
    /// </summary>
    private static void ShowWhenLoaded(MediationFullScreenAds ads, string unit)
    {
        ads.Loaded += (u, _) => ads.Show(u, "preview");
        ads.Load(unit);
    }
}
