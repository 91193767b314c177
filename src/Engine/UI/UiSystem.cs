using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Input;

namespace Trials.Engine.UI;

/// <summary>One drawn element of a frame, in drawing order, with its rectangle in canvas units.</summary>
public readonly record struct UiDrawItem(Canvas Canvas, Graphic Graphic, Rect Rect, Vector2 Scale, Rect? Clip);

/// <summary>
/// Routes input to the UI once per frame, right after input is read: the top-most shown element
/// under a press takes it (a shown panel blocks what lies below), the control that took a press gets
/// its drags and release, keys drive joysticks and buttons. Raw pointer input stays untouched in
/// <see cref="InputState"/> for game code.
/// </summary>
public sealed class UiSystem : IInputSystem
{
    private readonly World _world;
    internal readonly List<Canvas> CanvasList = [];
    private readonly List<Canvas> _sorted = [];
    private readonly List<UiDrawItem> _items = [];
    internal readonly List<Joystick> Sticks = [];
    private IPointerHandler? _pressed;
    private Canvas? _pressedCanvas;
    private Vector2 _pressStart;
    private int _order;
    private long _builtFrame = -1;

    private UiSystem(World world)
    {
        _world = world;
    }

    public static UiSystem Of(World world)
    {
        if (!world.Services.TryGet<UiSystem>(out var ui))
        {
            ui = new UiSystem(world);
            world.Services.Add(ui);
            world.AddSystem(ui);
        }
        return ui;
    }

    internal int NextOrder() => ++_order;

    /// <summary>True when the last press landed on a UI element (game code may ignore such taps).</summary>
    public bool PointerOverUi { get; private set; }

    /// <summary>The element that took the last press, or null.</summary>
    public Graphic? LastHit { get; private set; }

    /// <summary>The button Enter and Space press first, while it is shown and interactable.</summary>
    public Button? Focused { get; set; }

    /// <summary>Fires on Esc (or the gamepad's B) after any back button was pressed.</summary>
    public Scheduling.CallbackList OnBack { get; } = new();

    /// <summary>Distance in canvas units a press inside a scroll view may travel before it scrolls instead.</summary>
    public float DragThreshold { get; set; } = 24f;

    /// <summary>The elements to draw this frame, canvases by sort order, each tree depth first.</summary>
    public IReadOnlyList<UiDrawItem> DrawList
    {
        get
        {
            Build();
            return _items;
        }
    }

    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            Build();
            return _sorted;
        }
    }

    /// <summary>The top-most element under a screen point that takes hits, or null.</summary>
    public Graphic? HitTest(Vector2 screen) => Hit(screen, out _);

    /// <summary>Rebuilds the draw list now (after layout changes within a frame).</summary>
    public void Invalidate() => _builtFrame = -1;

    private Graphic? Hit(Vector2 screen, out Canvas? canvas)
    {
        Build();
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            var item = _items[i];
            if (!item.Graphic.RaycastTarget)
            {
                continue;
            }
            var p = item.Canvas.ScreenToCanvas(screen);
            if (item.Rect.Contains(p) && (item.Clip is not { } clip || clip.Contains(p)))
            {
                canvas = item.Canvas;
                return item.Graphic;
            }
        }
        canvas = null;
        return null;
    }

    private static IPointerHandler? HandlerOf(Graphic g)
    {
        for (var t = g.Object.Transform; t != null; t = t.Parent)
        {
            foreach (var c in t.Object.Components)
            {
                if (c is IPointerHandler h && c.Exists)
                {
                    return h;
                }
            }
            if (t.Object.GetComponent<Canvas>() != null)
            {
                break;
            }
        }
        return null;
    }

    public void ProcessInput()
    {
        _builtFrame = -1;
        var input = _world.Input;
        if (input.PointerDown)
        {
            CancelPress();
            var hit = Hit(input.PointerPosition, out var canvas);
            LastHit = hit;
            PointerOverUi = hit != null;
            if (hit != null && HandlerOf(hit) is { AcceptsPointer: true } h)
            {
                _pressed = h;
                _pressedCanvas = canvas;
                _pressStart = canvas!.ScreenToCanvas(input.PointerPosition);
                h.PointerDown(_pressStart);
            }
        }
        else if (_pressed != null && _pressedCanvas != null)
        {
            // The press was on something hidden or destroyed since (its whole scene, maybe).
            if (!((Component)_pressed).IsActiveAndEnabled || !_pressedCanvas.IsActiveAndEnabled)
            {
                CancelPress();
                Keys(input);
                return;
            }
            var p = _pressedCanvas.ScreenToCanvas(input.PointerPosition);
            if (input.PointerUp)
            {
                var hit = Hit(input.PointerPosition, out _);
                var over = hit != null && HandlerOf(hit) == _pressed;
                var h = _pressed;
                _pressed = null;
                h.PointerUp(p, over);
            }
            else if (input.PointerHeld)
            {
                if (_pressed is Button b && Vector2.Distance(p, _pressStart) > DragThreshold &&
                    b.Object.Parent?.GetComponentInParent<ScrollView>() is { } scroll)
                {
                    // A drag that starts on a button inside a list scrolls the list.
                    ((IPointerHandler)b).PointerCancel();
                    _pressed = scroll;
                    ((IPointerHandler)scroll).PointerDown(_pressStart);
                }
                _pressed.PointerDrag(p);
            }
        }
        Keys(input);
    }

    private void CancelPress()
    {
        var h = _pressed;
        _pressed = null;
        // A control destroyed while pressed hears nothing more.
        if (h is Component { Exists: true })
        {
            h.PointerCancel();
        }
    }

    private void Keys(InputState input)
    {
        var stick = new Vector2(input.GetAxisRaw("Horizontal"), input.GetAxisRaw("Vertical"));
        // Refreshing a stick shows or hides its ring, whose callbacks may add or drop sticks.
        for (var i = 0; i < Sticks.Count; i++)
        {
            var s = Sticks[i];
            s.SetKeyboard(stick);
            if (!s.IsHeld)
            {
                s.RefreshVisuals();
            }
        }
        if (input.KeyDown(Key.Enter) || input.KeyDown(Key.Space))
        {
            if (Focused is { Interactable: true } f && f.IsActiveAndEnabled)
            {
                f.Click();
            }
            else
            {
                TopButton(b => b.IsDefault)?.Click();
            }
        }
        if (input.KeyDown(Key.Escape))
        {
            TopButton(b => b.IsBack)?.Click();
            _world.InvokeGuarded(null, "back", OnBack.Fire);
        }
    }

    /// <summary>The top-most shown, interactable button that matches, or null.</summary>
    public Button? TopButton(Func<Button, bool> match)
    {
        Build();
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            var b = _items[i].Graphic.Object.GetComponent<Button>();
            if (b is { Interactable: true } && b.IsActiveAndEnabled && match(b))
            {
                return b;
            }
        }
        return null;
    }

    private void Build()
    {
        var frame = _world.Clock.FrameCount;
        if (_builtFrame == frame)
        {
            return;
        }
        _builtFrame = frame;
        _items.Clear();
        _sorted.Clear();
        _sorted.AddRange(CanvasList);
        _sorted.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.ShownOrder.CompareTo(b.ShownOrder));
        foreach (var canvas in _sorted)
        {
            // A canvas destroyed this frame leaves the list only at the end of the frame: it is gone already.
            if (canvas.Exists && canvas.Object.GetComponent<RectTransform>() is { } rect)
            {
                Walk(canvas, canvas.Object.Transform, rect.CanvasRect, Vector2.One, null);
            }
        }
    }

    private void Walk(Canvas canvas, Transform t, Rect rect, Vector2 scale, Rect? clip)
    {
        var o = t.Object;
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.IsActiveAndEnabled)
            {
                _items.Add(new UiDrawItem(canvas, g, rect, scale, clip));
            }
        }
        if (o.GetComponent<ScrollView>() is { } sv && sv.IsActiveAndEnabled)
        {
            clip = clip is { } c ? c.Intersect(rect) : rect;
        }
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var co = child.Object;
            if (!co.ActiveInScene || co.GetComponent<Canvas>() != null)
            {
                continue;
            }
            var rt = co.GetComponent<RectTransform>();
            if (rt == null)
            {
                continue;
            }
            var childRect = rt.Resolve(out var childScale);
            Walk(canvas, child, childRect, childScale, clip);
        }
    }
}
