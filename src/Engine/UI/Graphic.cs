using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Rendering;

namespace Trials.Engine.UI;

/// <summary>A drawn UI element. It needs a <see cref="RectTransform"/> on its object (added if missing).</summary>
public abstract class Graphic : Component
{
    private RectTransform? _rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>Takes pointer hits (and so blocks what lies below it).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform Rect => _rect ??= Object.GetComponent<RectTransform>() ?? Object.AddComponent<RectTransform>();

    /// <summary>A tint the owning control applies for feedback (pressed, disabled).</summary>
    public Color FeedbackTint { get; set; } = Color.White;

    /// <summary>A scale the owning control applies for feedback, about the element's centre.</summary>
    public float FeedbackScale { get; set; } = 1f;

    protected override void OnCreate() => _ = Rect;
}

public enum FillMethod
{
    None,
    Horizontal,
    Vertical,
    /// <summary>Clockwise from twelve o'clock.</summary>
    Radial,
}

/// <summary>A coloured or textured rectangle with optional rounded corners and a fill amount.</summary>
public sealed class Image : Graphic
{
    private float _fill = 1f;

    public Texture2D? Sprite { get; set; }

    /// <summary>Corner radius in canvas units; 0 gives square corners.</summary>
    public float CornerRadius { get; set; }

    /// <summary>A darker copy drawn below and offset by this much (0 for none), for depth on buttons and cards.</summary>
    public float ShadowOffset { get; set; }

    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0.25f);

    /// <summary>An outline of this width in canvas units (0 for none).</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.White;

    public FillMethod Fill { get; set; }

    /// <summary>The fraction shown, clamped to [0, 1].</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Horizontal fills grow from the left, vertical from the bottom; true reverses.</summary>
    public bool FillFromEnd { get; set; }

    /// <summary>Keeps the sprite's width to height ratio inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }
}

public enum TextAlign
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

/// <summary>Text in the UI font, aligned in its rectangle, with an optional outline or drop shadow.</summary>
public sealed class Label : Graphic
{
    public Label()
    {
        RaycastTarget = false;
    }

    public string Text { get; set; } = "";

    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize { get; set; } = 48f;

    public TextAlign Alignment { get; set; } = TextAlign.Center;

    public bool Bold { get; set; } = true;

    /// <summary>Breaks lines at spaces to fit the width.</summary>
    public bool Wrap { get; set; }

    /// <summary>Shrinks the text to fit the rectangle's width.</summary>
    public bool ShrinkToFit { get; set; } = true;

    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;

    public Vector2 ShadowOffset { get; set; }

    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0.5f);
}
