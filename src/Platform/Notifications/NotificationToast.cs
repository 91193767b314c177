using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.UI;
using Color = Trials.Engine.Rendering.Color;

namespace Trials.Platform.Notifications;

/// <summary>
/// A notification shown inside the running game: a card that slides in at the top of the screen
/// with the title and text, for a few real seconds or until tapped away, above everything else.
/// </summary>
public sealed class NotificationToast : Component
{
    public const float ShowSeconds = 4f;

    /// <summary>Above the ads: the system's own notifications come over whatever the app shows.</summary>
    public const int SortOrder = 31000;

    private const float SlideSeconds = 0.35f;
    private const float FadeSeconds = 0.4f;

    private static readonly Color Ink = Color.Hex("#23263A");
    private static readonly Color Muted = Color.Hex("#5E6378");
    private static readonly Color AppColour = Color.Hex("#FF6B6B");

    private readonly List<(Graphic Graphic, Color Colour)> _graphics = [];
    private RectTransform? _card;
    private float _shownAlpha = -1f;

    public string Title { get; private set; } = "";

    public string Text { get; private set; } = "";

    /// <summary>Top strip of the 1080 x 1920 reference canvas, origin bottom left.</summary>
    public Ads.AdRect Rect { get; } = new(40, 1920 - 40 - 220, 1000, 220);

    public float RemainingSeconds { get; private set; } = ShowSeconds;

    /// <summary>The canvas the toast draws on.</summary>
    public Canvas? Canvas { get; private set; }

    /// <summary>The card, in screen pixels (origin bottom left) once it has slid in.</summary>
    public RectTransform? Card => _card;

    internal void Init(ScheduledNotification n)
    {
        Title = n.Title;
        Text = n.Text;
        World.Instantiate(new Template("Toast UI", BuildTree), Object.Transform);
        Animate();
    }

    public void Dismiss() => World.Destroy(Object);

    protected override void OnFrame()
    {
        RemainingSeconds -= World.Clock.RealDeltaTime;
        if (RemainingSeconds <= 0)
        {
            Dismiss();
            return;
        }
        Animate();
    }

    // Slides down and fades in, then fades out and lifts away; nothing changes in between.
    private void Animate()
    {
        if (_card == null)
        {
            return;
        }
        var age = ShowSeconds - RemainingSeconds;
        var t = Math.Clamp(age / SlideSeconds, 0f, 1f);
        var ease = 1f - ((1f - t) * (1f - t) * (1f - t));
        var fadeOut = Math.Clamp(RemainingSeconds / FadeSeconds, 0f, 1f);
        var alpha = MathF.Min(ease, fadeOut);
        _card.AnchoredPosition = new Vector2(0f, ((1f - ease) * 260f) + ((1f - fadeOut) * 40f));
        if (alpha == _shownAlpha)
        {
            return;
        }
        _shownAlpha = alpha;
        foreach (var (graphic, colour) in _graphics)
        {
            graphic.Color = colour.WithAlpha(colour.A * alpha);
        }
    }

    private SceneObject BuildTree()
    {
        var canvas = Ui.Canvas("Toast canvas", SortOrder, 0.5f);
        Canvas = canvas;
        var screen = new Vector2(World.Screen.Width, World.Screen.Height);
        var size = screen / Canvas.ScaleFor(screen, canvas.ReferenceResolution, canvas.MatchWidthOrHeight);
        var frame = Ui.Element(canvas, "Frame");
        frame.Span(new Vector2(Rect.X / 1080f, Rect.Y / 1920f), new Vector2((Rect.X + Rect.Width) / 1080f, (Rect.Y + Rect.Height) / 1920f));
        var fw = size.X * Rect.Width / 1080f;
        var fh = size.Y * Rect.Height / 1920f;
        var scale = MathF.Min(fw / Rect.Width, fh / Rect.Height);

        var card = Ui.Image(frame, "Card", Color.White, 40f);
        card.ShadowOffset = 12f;
        card.ShadowColor = new Color(0f, 0f, 0f, 0.28f);
        card.Rect.Place(Anchor.Top, Vector2.Zero, new Vector2(Rect.Width, Rect.Height));
        card.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var button = card.Object.AddComponent<Button>();
        button.Target = card;
        button.PressedScale = 0.98f;
        button.Bind(Dismiss);
        _card = card.Rect;

        var icon = Ui.Image(card, "Icon", AppColour, 26f);
        icon.RaycastTarget = false;
        icon.Rect.Place(Anchor.TopLeft, new Vector2(36f, -36f), new Vector2(96f, 96f));
        var mark = Ui.Label(icon, "Mark", "29", 50f, Color.White);
        mark.Rect.Stretch(6f);
        var app = Ui.Label(card, "App", "Twenty-Nine Trials  •  now", 30f, Muted, TextAlign.Left);
        app.Bold = false;
        app.Rect.Place(Anchor.TopLeft, new Vector2(160f, -30f), new Vector2(Rect.Width - 200f, 40f));
        var title = Ui.Label(card, "Title", Title, 46f, Ink, TextAlign.Left);
        title.Rect.Place(Anchor.TopLeft, new Vector2(160f, -72f), new Vector2(Rect.Width - 200f, 56f));
        var text = Ui.Label(card, "Text", Text, 38f, Muted, TextAlign.TopLeft);
        text.Bold = false;
        text.Wrap = true;
        text.Rect.Place(Anchor.TopLeft, new Vector2(160f, -132f), new Vector2(Rect.Width - 200f, 84f));

        foreach (var g in canvas.Object.GetComponentsInChildren<Graphic>(includeHidden: true))
        {
            _graphics.Add((g, g.Color));
        }
        return canvas.Object;
    }
}

/// <summary>Polls the schedule once a real second and raises a toast for each notification shown.</summary>
internal sealed class NotificationTicker : IFrameSystem
{
    private readonly World _world;
    private readonly NotificationCenter _center;
    private readonly Action _poll;
    private readonly List<NotificationToast> _toasts = [];
    private double _nextPoll;

    public NotificationTicker(World world, NotificationCenter center)
    {
        _world = world;
        _center = center;
        _poll = center.Poll;
        center.Shown += Toast;
        center.DisplayedCleared += ClearToasts;
    }

    public void Advance(float dt)
    {
        if (_world.Clock.RealTimeAsDouble + 1e-9 < _nextPoll)
        {
            return;
        }
        _nextPoll = _world.Clock.RealTimeAsDouble + 1.0;
        _world.InvokeGuarded(null, "notifications", _poll);
    }

    private void Toast(ScheduledNotification n)
    {
        var obj = _world.CreateObject("Notification: " + n.Title);
        obj.MarkPersistent();
        var toast = obj.AddComponent<NotificationToast>();
        toast.Init(n);
        _toasts.RemoveAll(t => !t.Exists);
        _toasts.Add(toast);
    }

    // Clearing what is displayed takes the in-game cards away as it does the system's.
    private void ClearToasts()
    {
        foreach (var t in _toasts)
        {
            if (t.Exists)
            {
                t.Dismiss();
            }
        }
        _toasts.Clear();
    }
}

public static class NotificationCenterExtensions
{
    /// <summary>Lets the frame loop deliver the center's due notifications, with toasts, in this world.</summary>
    public static void AttachTo(this NotificationCenter center, World world) => world.AddSystem(new NotificationTicker(world, center));
}
