using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.UI;
using Color = Trials.Engine.Rendering.Color;

namespace Trials.Game.Ads;

/// <summary>The advertising pieces of the scenes: the network components and the two ad panels.</summary>
public static class AdScene
{
    private static readonly Color Ink = Color.Hex("#2B2D42");
    private static readonly Color Coral = Color.Hex("#E63946");

    /// <summary>Main-scene network components: floor waterfall, in-game interstitial, collapsible banner.</summary>
    public static SceneObject Networks()
    {
        var obj = new SceneObject("Ads");
        obj.AddComponent<FloorBasedInterstitialManager>();
        obj.AddComponent<GoogleAdmobManager>();
        obj.AddComponent<BannerCollabAdmob>();
        return obj;
    }

    /// <summary>
    /// The after-interstitial native panel. The network's content view draws the advertisement over
    /// it; the panel itself only dims the game and offers the exit, and its parts hold the content
    /// hidden for registration.
    /// </summary>
    public static SceneObject NativePanel(Component canvas, SceneObject nativeHolder)
    {
        var panel = Ui.Panel(canvas, "paneNative", Ink.WithAlpha(0.82f));
        var component = panel.Object.AddComponent<PanelNative>();
        var exit = Ui.Button(panel, "BtnExit", "CLOSE", component.BtnExit, Coral, 52f);
        exit.Object.GetComponent<RectTransform>()!.Place(Anchor.Top, new Vector2(0f, -90f), new Vector2(360f, 120f));

        var parts = Ui.Element(panel, "AdParts");
        parts.Stretch();
        var controller = nativeHolder.AddComponent<NativeAdController>();
        controller.panel = panel.Object;
        controller.AdIconTexture = Ui.Element(parts, "AdIcon").Object.AddComponent<RawImage>();
        controller.AdMainImageTexture = Ui.Element(parts, "AdMainImage").Object.AddComponent<RawImage>();
        controller.AdMainImageAspect = controller.AdMainImageTexture.Object.AddComponent<AspectRatioFitter>();
        controller.AdHeadline = Ui.Label(parts, "AdHeadline", "", 48f, Color.White);
        controller.AdCallAction = Ui.Label(parts, "AdCallAction", "", 48f, Color.White);
        parts.Object.Hide();
        panel.Object.Hide();
        return panel.Object;
    }

    /// <summary>The frame at the bottom that the medium rectangle sits in, with its exit.</summary>
    public static SceneObject MrecPanel(Component canvas)
    {
        var panel = Ui.Image(canvas, "paneMREC", Ink.WithAlpha(0.55f), 0f);
        panel.Rect.Span(new Vector2(0f, 0f), new Vector2(1f, 0.42f));
        var component = panel.Object.AddComponent<PanelMrec>();
        var image = Ui.Element(panel, "ImageMREC");
        image.Stretch(20f);
        image.Object.AddComponent<ImageMREC>();
        var exit = Ui.Button(panel, "BtnExit", "X", component.BtnExit, Coral, 48f);
        exit.Object.GetComponent<RectTransform>()!.Place(Anchor.TopRight, new Vector2(-70f, -60f), new Vector2(100f, 100f));
        panel.Object.Hide();
        return panel.Object;
    }

    /// <summary>The persistent holder of the native view templates (built hidden; nothing shows them yet).</summary>
    public static SceneObject NativeHolder()
    {
        var obj = new SceneObject("NativeAdmob");
        var holder = obj.AddComponent<NativeAdmob>();
        holder.parent = obj.Transform;
        holder.NativeSandbox =
        [
            new Template("NativeBig", () =>
            {
                var view = new SceneObject("NativeBig");
                view.AddComponent<RectTransform>();
                view.AddComponent<PosNativeItem>();
                view.AddComponent<Native_2>();
                var native = view.AddComponent<Native_1>();
                var loaded = new SceneObject("AdLoaded");
                loaded.Transform.SetParent(view.Transform, false);
                native.AdLoaded = loaded;
                native.AdIconTexture = Part(view, "AdIcon").AddComponent<RawImage>();
                native.AdHeadline = Part(view, "AdHeadline").AddComponent<Label>();
                native.AdCallAction = Part(view, "AdCallAction").AddComponent<Label>();
                return view;
            }),
        ];
        return obj;
    }

    private static SceneObject Part(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.AddComponent<RectTransform>();
        // Held for registration only: the network's content view draws the advertisement.
        o.Hide();
        return o;
    }
}
