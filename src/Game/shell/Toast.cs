using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Rendering;
using Trials.Engine.UI;
using Trials.Game.Ads;

namespace Trials.Game.Shell;

/// <summary>
/// A short message that answers a tap which cannot be served now ("Ad not ready"). One per world,
/// on a canvas of its own over the game and under the ads; it takes no taps and fades out by itself.
/// </summary>
public sealed class Toast : Component
{
    public const string AdNotReady = "Ad not ready";
    public const int SortOrder = 20000;
    public const float Seconds = 1.6f;
    public const float Fade = 0.3f;

    private Image? _pill;
    private Label? _label;
    private float _shownAt = -1f;

    /// <summary>The text on screen now, or null when no toast is up.</summary>
    public string? Showing => _shownAt >= 0f ? _label?.Text : null;

    public static Toast? Current => World.Current?.Global<Slot>().Value is { Exists: true } t ? t : null;

    /// <summary>Shows the message (again from the start if one is up) in the active scene.</summary>
    public static void Show(string text)
    {
        if (World.Current is not { } world)
        {
            return;
        }
        var toast = Current;
        if (toast == null)
        {
            Toast? made = null;
            world.Instantiate(new Template("Toast", () =>
            {
                var canvas = Ui.Canvas("Toast", SortOrder, 0.5f);
                made = canvas.Object.AddComponent<Toast>();
                made.Build(canvas);
                return canvas.Object;
            }));
            toast = made!;
            world.Global<Slot>().Value = toast;
        }
        toast.Open(text);
    }

    private void Build(Canvas canvas)
    {
        _pill = Ui.Image(canvas, "Pill", Color.Hex("#23263A").WithAlpha(0.92f), 44f);
        _pill.RaycastTarget = false;
        _pill.OutlineWidth = 3f;
        _pill.OutlineColor = Color.White.WithAlpha(0.6f);
        _label = Ui.Label(_pill, "Text", "", 46f, Color.White);
        _label.RaycastTarget = false;
        _label.Rect.Stretch(12f);
        _pill.Object.Hide();
    }

    private void Open(string text)
    {
        if (_pill == null || _label == null)
        {
            return;
        }
        _label.Text = text;
        _shownAt = World.Clock.RealTime;
        Place();
        _pill.Object.Show();
    }

    // Just above the highest reach of the bottom ads, where the tapped buttons stand.
    private void Place()
    {
        if (_pill == null || Object.GetComponent<Canvas>() is not { } canvas)
        {
            return;
        }
        var reach = (AdMgr.Instance?.BottomPlacementsTop ?? 0f) * canvas.Size.Y;
        _pill.Rect.Place(Anchor.Bottom, new Vector2(0f, MathF.Max(reach + 20f, canvas.Size.Y * 0.42f)), new Vector2(520f, 100f));
    }

    protected override void OnFrame()
    {
        if (_shownAt < 0f || _pill == null || _label == null)
        {
            return;
        }
        var age = World.Clock.RealTime - _shownAt;
        if (age >= Seconds)
        {
            _shownAt = -1f;
            _pill.Object.Hide();
            return;
        }
        var alpha = Math.Clamp((Seconds - age) / Fade, 0f, 1f);
        _pill.FeedbackTint = Color.White.WithAlpha(alpha);
        _label.FeedbackTint = Color.White.WithAlpha(alpha);
    }

    protected override void OnDestroy()
    {
        if (World.Current?.Global<Slot>() is { } slot && ReferenceEquals(slot.Value, this))
        {
            slot.Value = null;
        }
    }

    internal sealed class Slot
    {
        public Toast? Value;
    }
}

/// <summary>
/// On a button paid for with a rewarded advertisement: dims it while no advertisement is ready, so
/// the player sees why a tap only brings the "Ad not ready" toast. It stays tappable.
/// </summary>
public sealed class RewardedButton : Component
{
    public static readonly Color DimTint = new(0.62f, 0.62f, 0.62f, 0.85f);

    private Graphic[] _graphics = [];
    private bool _dim;

    public bool Dimmed => _dim;

    /// <summary>Marks the booster offers and the revive button of a spawned round, and stands its joystick's rest above the banner.</summary>
    public static void MarkRound(SceneObject instance)
    {
        if (instance.GetComponentInChildren<Frame.LevelManager>(includeHidden: true) is not { } m)
        {
            return;
        }
        if (m.objJoytick?.GetComponent<Joystick>()?.Background is { } ring && ring.Object.GetComponent<AboveBanner>() == null)
        {
            ring.Object.AddComponent<AboveBanner>();
        }
        foreach (var o in new[] { m.booster1, m.booster2 })
        {
            Mark(o);
        }
        if (m.panelRevive != null)
        {
            foreach (var b in m.panelRevive.GetComponentsInChildren<Button>(includeHidden: true))
            {
                if (b.Object.Name == "BtnRevive")
                {
                    Mark(b.Object);
                }
            }
        }
    }

    public static void Mark(SceneObject? button)
    {
        if (button != null && button.GetComponent<Button>() != null && button.GetComponent<RewardedButton>() == null)
        {
            button.AddComponent<RewardedButton>();
        }
    }

    protected override void OnShown() => Apply(!ShellAds.RewardReady);

    protected override void OnLateFrame() => Apply(!ShellAds.RewardReady);

    protected override void OnHidden() => Apply(false);

    private void Apply(bool dim)
    {
        var button = Object.GetComponent<Button>();
        if (dim == _dim)
        {
            // A press and its release put the button's own feedback back; the dim goes over it again.
            if (dim && button?.Target is { } target && !button.IsPressed && target.FeedbackTint != DimTint)
            {
                target.FeedbackTint = DimTint;
            }
            return;
        }
        _dim = dim;
        _graphics = [.. Object.GetComponentsInChildren<Graphic>(includeHidden: true)];
        foreach (var g in _graphics)
        {
            if (!(ReferenceEquals(g, button?.Target) && button!.IsPressed))
            {
                g.FeedbackTint = dim ? DimTint : Color.White;
            }
        }
    }
}
