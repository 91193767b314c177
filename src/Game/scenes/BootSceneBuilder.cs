/*
 * Builds the boot scene in code, in a single pass through Build. First come the root object, with
 * its ad and consent components, and the separate service objects; then the camera; then a canvas
 * holding the badge, titles and progress bar. The canvas gets PanelLoading last, once the fill
 * image it is handed exists.
 */
using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Rendering;
using Trials.Engine.UI;
using Trials.Game.Ads;
using Trials.Game.Services;
using Trials.Game.Shell;
using Color = Trials.Engine.Rendering.Color;

namespace Trials.Game.Scenes;

/// <summary>The boot scene: the persistent root and services, and the loading screen.</summary>
public static class BootSceneBuilder
{
    private static readonly Color Night = Color.Hex("#1B1E3C");
    private static readonly Color Dusk = Color.Hex("#4B3F8C");
    private static readonly Color Gold = Color.Hex("#FFC93C");
    private static readonly Color Coral = Color.Hex("#FF6B6B");

    public static void Build(SceneBuilder scene)
    {
        var root = scene.Add("RootManager");
        var rootManager = root.AddComponent<RootManager>();
        // Both flags are set before the ad components further down are added.
        rootManager.isShowAds = true;
        rootManager.isCapInter = true;
        scene.Add("AdMgr").AddComponent<AdMgr>();
        scene.Add("HandleFireBase").AddComponent<HandleFireBase>();
        // On the persistent root: the splash interstitial is also the resume one after "MainGame" loads.
        root.AddComponent<InterstitialSplashAd>();
        root.AddComponent<GDPRScript>();

        var cameraObj = scene.Add("Main Camera");
        cameraObj.Tag = Camera.MainCameraTag;
        var camera = cameraObj.AddComponent<Camera>();
        camera.Clear = CameraClear.SolidColor;
        camera.BackgroundColor = Night;

        var canvas = Ui.Canvas("Loading");
        // The canvas is created apart from the scene builder, so its object has to be added
        // explicitly; the widgets below hang from it.
        scene.Add(canvas.Object);
        var background = Ui.Panel(canvas, "Background", Color.White);
        background.Sprite = ProceduralTextures.Gradient(Night, Dusk);

        var ring = Ui.Image(canvas, "Badge", Gold, 170f);
        ring.Sprite = ProceduralTextures.Disc(Color.Hex("#FFE8A3"), Gold);
        ring.Rect.Place(Anchor.Center, new Vector2(0f, 330f), new Vector2(340f, 340f));
        ring.ShadowOffset = 12f;
        var number = Ui.Label(ring, "Number", "29", 170f, Night);
        number.Rect.Stretch(20f);

        var title = Ui.Label(canvas, "Title", "TWENTY-NINE TRIALS", 92f, Color.White);
        // Taking the offsets as centres, the title spans -25 to 105 and the subtitle -95 to -25,
        // so they just meet; the badge starts at 160. Move them together.
        title.Rect.Place(Anchor.Center, new Vector2(0f, 40f), new Vector2(1000f, 130f));
        title.OutlineWidth = 6f;
        title.OutlineColor = Night;
        var subtitle = Ui.Label(canvas, "Subtitle", "twenty-nine short challenges", 46f, new Color(1f, 1f, 1f, 0.75f));
        subtitle.Bold = false;
        subtitle.Rect.Place(Anchor.Center, new Vector2(0f, -60f), new Vector2(900f, 70f));

        var barBack = Ui.Image(canvas, "Bar", new Color(1f, 1f, 1f, 0.18f), 30f);
        barBack.Rect.Place(Anchor.Bottom, new Vector2(0f, 330f), new Vector2(820f, 60f));
        barBack.OutlineWidth = 4f;
        barBack.OutlineColor = new Color(1f, 1f, 1f, 0.5f);
        // A child of the bar, so it follows the bar's position and size.
        var fill = Ui.Image(barBack, "imgFill", Coral, 26f);
        fill.Rect.Stretch(6f);
        fill.Fill = FillMethod.Horizontal;
        // Starts empty; the horizontal fill mode makes FillAmount the bar's visible progress.
        fill.FillAmount = 0f;
        var loading = Ui.Label(canvas, "Caption", "LOADING...", 44f, Color.White);
        // Sits 100 below the bar's offset; as both are 60 high, a gap of 40 remains.
        loading.Rect.Place(Anchor.Bottom, new Vector2(0f, 230f), new Vector2(700f, 60f));

        var panel = canvas.Object.AddComponent<PanelLoading>();
        // Links the panel to the image directly, so imgFill must be the inner fill and not
        // barBack, which has no fill mode set here.
        panel.imgFill = fill;
    }
}
