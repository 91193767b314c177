using System.Numerics;
using Trials.Engine.Core;

namespace Trials.Engine.UI;

public enum JoystickSnap
{
    None,
    /// <summary>Each axis becomes -1, 0 or 1 by which of eight sectors the stick points into.</summary>
    EightWay,
    /// <summary>Only the stronger axis is kept, as -1 or 1.</summary>
    FourWay,
}

/// <summary>
/// The on-screen stick. Its object's rectangle is the touch area; a floating stick jumps to where
/// the finger lands. <see cref="Direction"/> is in [-1, 1] per axis, zero inside the dead zone and
/// at rest; the arrow keys and WASD drive it too.
/// </summary>
public sealed class Joystick : Component, IPointerHandler
{
    private Vector2 _pointer;
    private Vector2 _keyboard;
    private bool _held;
    private Vector2 _restPosition;
    private bool _restKnown;

    public bool Floating { get; set; } = true;

    /// <summary>Fraction of the radius below which the stick reads zero.</summary>
    public float DeadZone { get; set; } = 0.1f;

    public JoystickSnap Snap { get; set; }

    /// <summary>The ring; its half width is the stick's radius.</summary>
    public RectTransform? Background { get; set; }

    public RectTransform? Handle { get; set; }

    /// <summary>Hide the ring until touched (floating sticks).</summary>
    public bool HideWhenIdle { get; set; }

    public bool IsHeld => _held;

    /// <summary>The stick after dead zone and snapping.</summary>
    public Vector2 Direction => Shape(_held ? _pointer : _keyboard);

    public float Horizontal => Direction.X;

    public float Vertical => Direction.Y;

    bool IPointerHandler.AcceptsPointer => IsActiveAndEnabled;

    internal void SetKeyboard(Vector2 v) => _keyboard = v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;

    protected override void OnStart() => RefreshVisuals();

    protected override void OnShown() => UiSystem.Of(World).Sticks.Add(this);

    protected override void OnHidden()
    {
        UiSystem.Of(World).Sticks.Remove(this);
        _held = false;
        _pointer = Vector2.Zero;
    }

    private Vector2 Shape(Vector2 v)
    {
        var m = v.Length();
        if (m < DeadZone || m == 0f)
        {
            return Vector2.Zero;
        }
        if (m > 1f)
        {
            v /= m;
        }
        switch (Snap)
        {
            case JoystickSnap.EightWay:
                var angle = MathF.Atan2(v.Y, v.X);
                var sector = MathF.Round(angle / (MathF.PI / 4f)) * (MathF.PI / 4f);
                var s = new Vector2(MathF.Cos(sector), MathF.Sin(sector));
                return new Vector2(MathF.Abs(s.X) < 0.01f ? 0f : MathF.Sign(s.X), MathF.Abs(s.Y) < 0.01f ? 0f : MathF.Sign(s.Y));
            case JoystickSnap.FourWay:
                return MathF.Abs(v.X) >= MathF.Abs(v.Y) ? new Vector2(MathF.Sign(v.X), 0f) : new Vector2(0f, MathF.Sign(v.Y));
            default:
                return v;
        }
    }

    private float Radius => Background == null ? 150f : MathF.Max(1f, Background.CanvasRect.Width * 0.5f);

    private Vector2 Centre => Background?.CanvasRect.Center ?? Object.GetComponent<RectTransform>()!.CanvasRect.Center;

    void IPointerHandler.PointerDown(Vector2 canvasPoint)
    {
        _held = true;
        if (Floating && Background != null)
        {
            if (!_restKnown)
            {
                _restPosition = Background.AnchoredPosition;
                _restKnown = true;
            }
            // Move the ring so its centre lands under the finger.
            Background.AnchoredPosition += (canvasPoint - Centre) / Background.CanvasScale;
        }
        Track(canvasPoint);
    }

    void IPointerHandler.PointerDrag(Vector2 canvasPoint) => Track(canvasPoint);

    void IPointerHandler.PointerUp(Vector2 canvasPoint, bool over) => Release();

    void IPointerHandler.PointerCancel() => Release();

    private void Release()
    {
        _held = false;
        _pointer = Vector2.Zero;
        if (Floating && Background != null && _restKnown)
        {
            Background.AnchoredPosition = _restPosition;
        }
        RefreshVisuals();
    }

    private void Track(Vector2 canvasPoint)
    {
        var v = (canvasPoint - Centre) / Radius;
        _pointer = v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;
        RefreshVisuals();
    }

    internal void RefreshVisuals()
    {
        var shown = !HideWhenIdle || _held;
        Background?.Object.SetShown(shown);
        if (Handle != null)
        {
            var v = _held ? _pointer : _keyboard;
            var scale = Background?.CanvasScale.X ?? 1f;
            Handle.AnchoredPosition = v * Radius / MathF.Max(scale, 1e-4f);
        }
    }
}
