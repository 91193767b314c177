using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Rendering;
using Trials.Engine.UI;
using Trials.Platform.Ads;

namespace Trials.Game.Levels.Level01;

/// <summary>
/// The signal a runner reads without looking at the watcher: two big lamps by the timer that say
/// green while the head is away and red from the moment it starts to turn, with the screen's edges
/// tinted red for as long as moving is deadly.
/// </summary>
public sealed class RedLightCue : Component
{
    public const string GreenText = "GO";
    public const string RedText = "STOP";

    public static readonly Color GreenColor = Color.Hex("#2DC653");
    public static readonly Color RedColor = Color.Hex("#E63946");

    public Boos_2? watcher;
    public List<Image> lamps = [];
    public List<Label> captions = [];
    public SceneObject? edges;

    /// <summary>True while the cue says red.</summary>
    public bool IsRed { get; private set; }

    protected override void OnShown() => Apply(watcher?.IsTurning ?? false);

    protected override void OnFrame()
    {
        var red = watcher?.IsTurning ?? false;
        if (red != IsRed)
        {
            Apply(red);
        }
    }

    private void Apply(bool red)
    {
        IsRed = red;
        foreach (var lamp in lamps)
        {
            lamp.Color = red ? RedColor : GreenColor;
        }
        foreach (var caption in captions)
        {
            caption.Text = red ? RedText : GreenText;
        }
        edges?.SetShown(red);
    }

    /// <summary>Builds the lamps and the edge tint under the in-play top bar.</summary>
    public static RedLightCue Build(RectTransform topNew, Boos_2 watcher)
    {
        var root = Ui.Element(topNew, "RedLight");
        root.Stretch();

        var edges = Ui.Element(root, "Edges");
        edges.Stretch();
        var tint = RedColor.WithAlpha(0.5f);
        const float Band = 56f;
        // Standing on the banner's reserved top edge, so the tint frames what the runner can see.
        var banner = AdLayout.BannerHeight / AdLayout.ReferenceHeight;
        Edge(edges, "Top", tint, new Vector2(0f, 1f), Vector2.One, new Vector2(0f, -Band), Vector2.Zero);
        Edge(edges, "Bottom", tint, new Vector2(0f, banner), new Vector2(1f, banner), Vector2.Zero, new Vector2(0f, Band));
        Edge(edges, "Left", tint, new Vector2(0f, banner), new Vector2(0f, 1f), new Vector2(0f, Band), new Vector2(Band, -Band));
        Edge(edges, "Right", tint, new Vector2(1f, banner), Vector2.One, new Vector2(-Band, Band), new Vector2(0f, -Band));

        // Either side of the timer, clear of the watcher who stands in the middle of the view.
        var lamps = new List<Image>();
        var captions = new List<Label>();
        foreach (var side in new[] { -1f, 1f })
        {
            var lamp = Ui.Image(root, side < 0f ? "LampLeft" : "LampRight", GreenColor, 70f);
            lamp.Rect.Place(Anchor.Top, new Vector2(side * 260f, -140f), new Vector2(140f, 140f));
            lamp.RaycastTarget = false;
            lamp.OutlineWidth = 7f;
            lamp.OutlineColor = Color.White;
            var caption = Ui.Label(lamp, "Text", GreenText, 40f, Color.White);
            caption.Rect.Stretch(4f);
            caption.RaycastTarget = false;
            caption.ShadowOffset = new Vector2(0f, -3f);
            lamps.Add(lamp);
            captions.Add(caption);
        }

        var cue = root.Object.AddComponent<RedLightCue>();
        cue.watcher = watcher;
        cue.lamps.AddRange(lamps);
        cue.captions.AddRange(captions);
        cue.edges = edges.Object;
        return cue;
    }

    private static void Edge(RectTransform parent, string name, Color color, Vector2 min, Vector2 max, Vector2 offsetMin, Vector2 offsetMax)
    {
        var edge = Ui.Image(parent, name, color);
        edge.Rect.Span(min, max, offsetMin, offsetMax);
        edge.RaycastTarget = false;
        edge.ShadowOffset = 0f;
    }
}
