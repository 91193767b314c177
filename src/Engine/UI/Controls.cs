using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Rendering;
using Trials.Engine.Scheduling;

namespace Trials.Engine.UI;

/// <summary>A control that takes the pointer once the hit test picks it (or one of its children).</summary>
public interface IPointerHandler
{
    bool AcceptsPointer { get; }

    void PointerDown(Vector2 canvasPoint);

    void PointerDrag(Vector2 canvasPoint);

    /// <param name="over">Whether the release happened over this control.</param>
    void PointerUp(Vector2 canvasPoint, bool over);

    void PointerCancel();
}

/// <summary>
/// A button: a release over it after a press on it fires <see cref="OnClick"/>. Pressed, it shrinks
/// and darkens its graphic; not interactable, it greys out and ignores input but still blocks taps.
/// </summary>
public sealed class Button : Component, IPointerHandler
{
    private bool _interactable = true;
    private float _flashUntil = -1f;

    public CallbackList OnClick { get; } = new();

    /// <summary>Fires on the press, before any click (hold controls).</summary>
    public CallbackList OnPress { get; } = new();

    /// <summary>Fires on every release that follows a press, over the button or not.</summary>
    public CallbackList OnRelease { get; } = new();

    /// <summary>The graphic that shows feedback; by default the image on the same object.</summary>
    public Graphic? Target { get; set; }

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value)
            {
                IsPressed = false;
            }
            ApplyFeedback();
        }
    }

    /// <summary>Pressed by Enter, Space or the gamepad's A when no button has the focus.</summary>
    public bool IsDefault { get; set; }

    /// <summary>Pressed by Esc or the gamepad's B.</summary>
    public bool IsBack { get; set; }

    public bool IsPressed { get; private set; }

    public float PressedScale { get; set; } = 0.94f;

    public Color PressedTint { get; set; } = new(0.82f, 0.82f, 0.82f);

    public Color DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 0.7f);

    bool IPointerHandler.AcceptsPointer => _interactable && IsActiveAndEnabled;

    /// <summary>Calls the method with that name on the component when clicked.</summary>
    public void Bind(Component target, string method) => OnClick.Subscribe(target.NamedCall(method));

    public void Bind(Action onClick) => OnClick.Subscribe(onClick);

    /// <summary>Clicks the button as a keypress would: fires when interactable and shown.</summary>
    public bool Click()
    {
        if (!_interactable || !IsActiveAndEnabled)
        {
            return false;
        }
        _flashUntil = World.Clock.RealTime + 0.12f;
        ApplyFeedback();
        World.InvokeGuarded(this, "button click", OnClick.Fire);
        return true;
    }

    protected override void OnCreate() => Target ??= Object.GetComponent<Graphic>();

    protected override void OnFrame()
    {
        if (_flashUntil >= 0f && World.Clock.RealTime >= _flashUntil)
        {
            _flashUntil = -1f;
            ApplyFeedback();
        }
    }

    protected override void OnHidden()
    {
        IsPressed = false;
        ApplyFeedback();
    }

    void IPointerHandler.PointerDown(Vector2 canvasPoint)
    {
        IsPressed = true;
        ApplyFeedback();
        World.InvokeGuarded(this, "button press", OnPress.Fire);
    }

    void IPointerHandler.PointerDrag(Vector2 canvasPoint)
    {
    }

    void IPointerHandler.PointerUp(Vector2 canvasPoint, bool over)
    {
        IsPressed = false;
        ApplyFeedback();
        World.InvokeGuarded(this, "button release", OnRelease.Fire);
        if (over && _interactable && IsActiveAndEnabled)
        {
            World.InvokeGuarded(this, "button click", OnClick.Fire);
        }
    }

    void IPointerHandler.PointerCancel()
    {
        if (IsPressed)
        {
            IsPressed = false;
            ApplyFeedback();
            World.InvokeGuarded(this, "button release", OnRelease.Fire);
        }
    }

    private void ApplyFeedback()
    {
        if (Target == null)
        {
            return;
        }
        var pressed = IsPressed || _flashUntil >= 0f;
        Target.FeedbackTint = !_interactable ? DisabledTint : pressed ? PressedTint : Color.White;
        Target.FeedbackScale = pressed && _interactable ? PressedScale : 1f;
    }
}

/// <summary>A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown by a fill image and a handle.</summary>
public sealed class Slider : Component, IPointerHandler
{
    private float _value;

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1f;

    public bool WholeNumbers { get; set; }

    public bool Vertical { get; set; }

    public bool Interactable { get; set; } = true;

    /// <summary>Its fill amount follows the normalised value.</summary>
    public Image? FillImage { get; set; }

    /// <summary>Moved along the slider to the value.</summary>
    public RectTransform? Handle { get; set; }

    public CallbackList<float> OnValueChanged { get; } = new();

    /// <summary>Clamped to the range (and rounded with <see cref="WholeNumbers"/>); the fill and handle follow.</summary>
    public float Value
    {
        get => _value;
        set
        {
            var v = Math.Clamp(float.IsNaN(value) ? MinValue : value, MinValue, MaxValue);
            if (WholeNumbers)
            {
                v = MathF.Round(v);
            }
            var changed = v != _value;
            _value = v;
            Refresh();
            if (changed && Object.World != null && OnValueChanged.HasSubscribers)
            {
                Notify(v);
            }
        }
    }

    // Apart from the setter, so the captured value is allocated only when someone listens: a
    // gauge moved every frame costs nothing.
    private void Notify(float v) => World.InvokeGuarded(this, "slider change", () => OnValueChanged.Fire(v));

    public float NormalizedValue
    {
        get => MaxValue == MinValue ? 0f : (_value - MinValue) / (MaxValue - MinValue);
        set => Value = MinValue + ((MaxValue - MinValue) * Math.Clamp(value, 0f, 1f));
    }

    bool IPointerHandler.AcceptsPointer => Interactable && IsActiveAndEnabled;

    protected override void OnShown() => Refresh();

    void IPointerHandler.PointerDown(Vector2 canvasPoint) => SetFromPointer(canvasPoint);

    void IPointerHandler.PointerDrag(Vector2 canvasPoint) => SetFromPointer(canvasPoint);

    void IPointerHandler.PointerUp(Vector2 canvasPoint, bool over)
    {
    }

    void IPointerHandler.PointerCancel()
    {
    }

    private void SetFromPointer(Vector2 p)
    {
        var r = Object.GetComponent<RectTransform>()!.CanvasRect;
        NormalizedValue = Vertical ? (p.Y - r.Y) / MathF.Max(1f, r.Height) : (p.X - r.X) / MathF.Max(1f, r.Width);
    }

    private void Refresh()
    {
        var n = NormalizedValue;
        if (FillImage != null)
        {
            FillImage.FillAmount = n;
        }
        if (Handle != null)
        {
            var a = Vertical ? new Vector2(0.5f, n) : new Vector2(n, 0.5f);
            Handle.AnchorMin = a;
            Handle.AnchorMax = a;
            Handle.AnchoredPosition = Vector2.Zero;
        }
    }
}

/// <summary>A viewport that clips its <see cref="Content"/> and scrolls it by dragging.</summary>
public sealed class ScrollView : Component, IPointerHandler
{
    private Vector2 _last;

    public RectTransform? Content { get; set; }

    public bool Vertical { get; set; } = true;

    public bool Horizontal { get; set; }

    bool IPointerHandler.AcceptsPointer => IsActiveAndEnabled;

    /// <summary>0 at the top (or left), 1 at the bottom (or right).</summary>
    public float ScrollPosition
    {
        get
        {
            var (range, offset) = Range();
            return range <= 0f ? 0f : offset / range;
        }
        set
        {
            if (Content == null)
            {
                return;
            }
            var (range, _) = Range();
            var p = Content.AnchoredPosition;
            var v = Math.Clamp(value, 0f, 1f) * range;
            Content.AnchoredPosition = Vertical ? p with { Y = v } : p with { X = -v };
        }
    }

    /// <summary>Moves the content by a distance in canvas units, kept within its bounds.</summary>
    public void ScrollBy(Vector2 delta)
    {
        if (Content == null)
        {
            return;
        }
        var view = Object.GetComponent<RectTransform>()!.CanvasRect;
        var content = Content.CanvasRect;
        var p = Content.AnchoredPosition;
        if (Vertical)
        {
            var maxUp = MathF.Max(0f, content.Height - view.Height);
            p.Y = Math.Clamp(p.Y + delta.Y, 0f, maxUp);
        }
        if (Horizontal)
        {
            var maxLeft = MathF.Max(0f, content.Width - view.Width);
            p.X = Math.Clamp(p.X + delta.X, -maxLeft, 0f);
        }
        Content.AnchoredPosition = p;
    }

    private (float Range, float Offset) Range()
    {
        if (Content == null)
        {
            return (0f, 0f);
        }
        var view = Object.GetComponent<RectTransform>()!.CanvasRect;
        var content = Content.CanvasRect;
        return Vertical
            ? (MathF.Max(0f, content.Height - view.Height), Content.AnchoredPosition.Y)
            : (MathF.Max(0f, content.Width - view.Width), -Content.AnchoredPosition.X);
    }

    void IPointerHandler.PointerDown(Vector2 canvasPoint) => _last = canvasPoint;

    void IPointerHandler.PointerDrag(Vector2 canvasPoint)
    {
        ScrollBy(canvasPoint - _last);
        _last = canvasPoint;
    }

    void IPointerHandler.PointerUp(Vector2 canvasPoint, bool over)
    {
    }

    void IPointerHandler.PointerCancel()
    {
    }
}
