using System.Numerics;

namespace Trials.Engine.UI;

/// <summary>
/// Where a UI element sits inside its parent: anchors (fractions of the parent), a pivot (fraction
/// of itself), a position of the pivot from the anchors and a size added to the anchors' span, all
/// in canvas units, y up. The object's local scale scales the element about its pivot; its local z
/// rotation turns what it draws.
/// </summary>
public sealed class RectTransform : Core.Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100f);

    /// <summary>The rectangle in its parent's space before scaling.</summary>
    public Rect LocalRect(Rect parent)
    {
        var aMin = parent.Min + (parent.Size * AnchorMin);
        var aMax = parent.Min + (parent.Size * AnchorMax);
        var size = aMax - aMin + SizeDelta;
        var pivotPos = Vector2.Lerp(aMin, aMax, Pivot) + AnchoredPosition;
        var min = pivotPos - (size * Pivot);
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>The rectangle in canvas units, with every scale on the way applied; the canvas itself fills its size.</summary>
    public Rect CanvasRect => Resolve(out _);

    /// <summary>The accumulated scale of this element and its ancestors.</summary>
    public Vector2 CanvasScale
    {
        get
        {
            Resolve(out var s);
            return s;
        }
    }

    internal Rect Resolve(out Vector2 scale)
    {
        var parentObj = Object.Parent;
        var canvas = Object.GetComponent<Canvas>();
        if (canvas != null || parentObj == null)
        {
            scale = Vector2.One;
            var size = canvas != null && Object.World != null ? canvas.Size : SizeDelta;
            return new Rect(0f, 0f, size.X, size.Y);
        }
        scale = Vector2.One;
        var parentRect = parentObj.GetComponent<RectTransform>() is { } p ? p.Resolve(out scale) : new Rect(0, 0, 0, 0);
        // Offsets and sizes are in the parent's units, so they grow with the parent's scale.
        var aMin = parentRect.Min + (parentRect.Size * AnchorMin);
        var aMax = parentRect.Min + (parentRect.Size * AnchorMax);
        var sz = aMax - aMin + (SizeDelta * scale);
        var pivotPos = Vector2.Lerp(aMin, aMax, Pivot) + (AnchoredPosition * scale);
        var own = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y);
        sz *= own;
        scale *= own;
        var min = pivotPos - (sz * Pivot);
        return new Rect(min.X, min.Y, sz.X, sz.Y);
    }

    // Fluent setters for building layouts in code.

    /// <summary>Anchors to one point of the parent (both anchors and the pivot there), at an offset, with a size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Stretches over the parent, inset by a margin on every side.</summary>
    public RectTransform Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2f * inset);
        return this;
    }

    /// <summary>Stretches between two anchor points of the parent, with offsets from them.</summary>
    public RectTransform Span(Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin = default, Vector2 offsetMax = default)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        Pivot = new Vector2(0.5f);
        SizeDelta = offsetMax - offsetMin;
        AnchoredPosition = (offsetMin + offsetMax) * 0.5f;
        return this;
    }
}

/// <summary>Named anchor points, for <see cref="RectTransform.Place"/>.</summary>
public static class Anchor
{
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
}
