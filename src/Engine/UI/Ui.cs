using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Rendering;

namespace Trials.Engine.UI;

/// <summary>
/// Builders for UI trees in code. Each returns the new element, already parented; positions and
/// sizes are canvas units (1080 x 1920 reference, y up).
/// </summary>
public static class Ui
{
    /// <summary>A canvas root; <paramref name="matchHeight"/> 0 matches the screen's width, 1 its height.</summary>
    public static Canvas Canvas(string name = "Canvas", int sortOrder = 0, float matchHeight = 0f)
    {
        var o = new SceneObject(name);
        o.AddComponent<RectTransform>();
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        c.MatchWidthOrHeight = matchHeight;
        return c;
    }

    /// <summary>An empty element (a group or a layout slot).</summary>
    public static RectTransform Element(Component parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        return o.AddComponent<RectTransform>();
    }

    public static Image Image(Component parent, string name, Color color, float cornerRadius = 0f)
    {
        var img = Element(parent, name).Object.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = cornerRadius;
        return img;
    }

    /// <summary>A full-size panel that blocks taps on everything below it.</summary>
    public static Image Panel(Component parent, string name, Color color)
    {
        var img = Image(parent, name, color);
        img.Rect.Stretch();
        return img;
    }

    public static Label Label(Component parent, string name, string text, float fontSize, Color color, TextAlign align = TextAlign.Center)
    {
        var label = Element(parent, name).Object.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = align;
        return label;
    }

    /// <summary>A rounded button with a centred caption, calling <paramref name="onClick"/>.</summary>
    public static Button Button(Component parent, string name, string caption, Action? onClick, Color color, float fontSize = 56f)
    {
        var img = Image(parent, name, color, 28f);
        img.ShadowOffset = 10f;
        var button = img.Object.AddComponent<Button>();
        button.Target = img;
        if (onClick != null)
        {
            button.Bind(onClick);
        }
        if (caption.Length > 0)
        {
            var label = Label(img, "Text", caption, fontSize, Color.White);
            label.Rect.Stretch(12f);
            label.ShadowOffset = new Vector2(0f, -4f);
        }
        return button;
    }

    /// <summary>A horizontal slider: a track, a fill and a round handle.</summary>
    public static Slider Slider(Component parent, string name, Color track, Color fill, Color handle)
    {
        var bg = Image(parent, name, track, 20f);
        var fillImg = Image(bg, "Fill", fill, 20f);
        fillImg.Rect.Stretch();
        fillImg.Fill = FillMethod.Horizontal;
        fillImg.RaycastTarget = false;
        var knob = Image(bg, "Handle", handle, 40f);
        knob.Rect.SizeDelta = new Vector2(80f);
        knob.RaycastTarget = false;
        var slider = bg.Object.AddComponent<Slider>();
        slider.FillImage = fillImg;
        slider.Handle = knob.Rect;
        return slider;
    }

    /// <summary>A clipped, draggable list; add items under <see cref="ScrollView.Content"/>.</summary>
    public static ScrollView ScrollView(Component parent, string name, Color background, float contentHeight)
    {
        var view = Image(parent, name, background, 24f);
        var content = Element(view, "Content");
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(0f, contentHeight);
        var sv = view.Object.AddComponent<ScrollView>();
        sv.Content = content;
        return sv;
    }

    /// <summary>
    /// A joystick whose touch area is the given rectangle of the parent (often its lower half), with
    /// a ring and a knob resting at <paramref name="restPosition"/> inside it.
    /// </summary>
    public static Joystick Joystick(Component parent, string name, Vector2 restPosition, float radius = 160f, bool floating = true)
    {
        var area = Image(parent, name, Color.Clear);
        var ring = Image(area, "Background", new Color(1f, 1f, 1f, 0.28f), radius);
        ring.Rect.Place(Anchor.BottomLeft, restPosition, new Vector2(radius * 2f));
        ring.Rect.Pivot = new Vector2(0.5f);
        ring.OutlineWidth = 6f;
        ring.OutlineColor = new Color(1f, 1f, 1f, 0.6f);
        ring.RaycastTarget = false;
        var knob = Image(ring, "Handle", new Color(1f, 1f, 1f, 0.85f), radius * 0.45f);
        knob.Rect.SizeDelta = new Vector2(radius * 0.9f);
        knob.RaycastTarget = false;
        var stick = area.Object.AddComponent<Joystick>();
        stick.Floating = floating;
        stick.Background = ring.Rect;
        stick.Handle = knob.Rect;
        return stick;
    }
}
