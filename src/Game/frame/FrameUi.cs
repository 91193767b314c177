using System.Globalization;
using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Rendering;
using Trials.Engine.UI;
using Trials.Game.Ads;
using Trials.Game.Shell;
using Trials.Platform.Ads;

namespace Trials.Game.Frame;

/// <summary>A booster offer: its caption and the manager's handler that buys it.</summary>
public sealed record BoosterOffer(string Caption, Action Buy);

/// <summary>
/// What a challenge's frame interface needs to know: its captions, its booster offers (the second
/// may be missing) and whether play uses the on-screen joystick.
/// </summary>
public sealed record FrameUiPlan(string Title, string Hint, BoosterOffer Booster1, BoosterOffer? Booster2, bool Joystick)
{
    /// <summary>The revive card's line; by default it names the seconds the revive adds.</summary>
    public string? ReviveText { get; init; }
}

/// <summary>
/// Builds the frame's interface under a challenge root and wires it into the manager and countdown:
/// tap-to-play overlay, the booster offers, pre-play and in-play top bars, tutorial hint, the
/// joystick where play uses it, and the revive panel where the challenge has a revive.
/// </summary>
public static class FrameUi
{
    private static readonly Color Ink = Color.Hex("#2B2D42");
    private static readonly Color Red = Color.Hex("#E63946");
    private static readonly Color Amber = Color.Hex("#FFB703");
    private static readonly Color Teal = Color.Hex("#2EC4B6");
    private static readonly Color Violet = Color.Hex("#7B6CF6");
    private static readonly Color Green = Color.Hex("#43AA8B");

    public static Canvas Build(SceneObject root, LevelManager manager, LevelCountdown? countdown, FrameUiPlan plan)
    {
        _ = manager.PlayInput;
        var canvas = Ui.Canvas("Level UI", sortOrder: 5);
        canvas.Transform.SetParent(root.Transform, keepWorldPose: false);
        // Squarer screens match the height, so the offers and "TAP TO PLAY" keep their rows.
        canvas.Object.AddComponent<CheckCameraLevel>().can = canvas;

        // Drawn first so the offers and bars sit above it and still take their own taps.
        var play = Ui.Button(canvas, "btnPlay", "", manager.BtnTapToPlay, Color.Clear);
        play.Rect().Stretch();
        play.PressedScale = 1f;
        // Space and Enter start play too.
        play.IsDefault = true;
        var playImage = play.Object.GetComponent<Image>()!;
        playImage.ShadowOffset = 0f;
        playImage.CornerRadius = 0f;
        var tapBand = Ui.Image(play, "Band", Ink.WithAlpha(0.55f), 46f);
        tapBand.Rect.Place(Anchor.Center, new Vector2(0f, -400f), new Vector2(640f, 130f));
        tapBand.RaycastTarget = false;
        var tapText = Ui.Label(tapBand, "Text", "TAP TO PLAY", 68f, Color.White);
        tapText.Rect.Stretch(8f);
        tapText.RaycastTarget = false;
        tapBand.Object.AddComponent<Pulse>();
        manager.btnPlay = play.Object;

        // The hub's own bar shows the coins while waiting, so the challenge draws no second one.
        var topOld = Ui.Element(canvas, "topOld");
        topOld.Stretch();
        var title = Ui.Image(topOld, "Title", Ink.WithAlpha(0.8f), 40f);
        title.Rect.Place(Anchor.Top, new Vector2(0f, -150f), new Vector2(640f, 96f));
        title.RaycastTarget = false;
        var titleText = Ui.Label(title, "Text", plan.Title.ToUpperInvariant(), 52f, Amber);
        titleText.Rect.Stretch(8f);
        manager.topOld = topOld.Object;

        var topNew = Ui.Element(canvas, "topNew");
        topNew.Stretch();
        if (countdown != null)
        {
            countdown.timerText = TimerPill(topNew);
            manager.playControls.Add(countdown.timerText.Object);
        }
        var level = Ui.Label(topNew, "txtLevel", "", 44f, Amber);
        level.Rect.Place(Anchor.Top, new Vector2(0f, -262f), new Vector2(400f, 60f));
        level.ShadowOffset = new Vector2(0f, -3f);
        manager.txtLevel = level;
        topNew.Object.Hide();
        manager.topNew = topNew.Object;

        // A single offer sits in the middle.
        var x1 = plan.Booster2 == null ? 0f : -230f;
        manager.booster1 = Offer(canvas, "booster1", plan.Booster1, x1, Violet, out var badge1);
        manager.booster1a = badge1;
        if (plan.Booster2 is { } second)
        {
            manager.booster2 = Offer(canvas, "booster2", second, 230f, Teal, out var badge2);
            manager.booster2a = badge2;
        }

        var offers = canvas.Object.AddComponent<OfferRowLayout>();
        offers.offers.Add(manager.booster1.GetComponent<RectTransform>()!);
        if (manager.booster2?.GetComponent<RectTransform>() is { } second2)
        {
            offers.offers.Add(second2);
        }

        var hint = Ui.Image(canvas, "objTutoDrag", Ink.WithAlpha(0.7f), 40f);
        hint.Rect.Place(Anchor.Bottom, new Vector2(0f, 560f), new Vector2(760f, 110f));
        offers.hint = hint.Rect;
        hint.RaycastTarget = false;
        var hintText = Ui.Label(hint, "Text", plan.Hint, 46f, Color.White);
        hintText.Rect.Stretch(10f);
        hint.Object.Hide();
        manager.objTutoDrag = hint.Object;

        if (plan.Joystick)
        {
            var stick = Ui.Joystick(canvas, "objJoytick", new Vector2(540f, 300f), 150f);
            stick.Rect().Span(Vector2.Zero, new Vector2(1f, 0.55f));
            stick.Object.Hide();
            manager.objJoytick = stick.Object;
        }

        if (manager.HasRevive)
        {
            manager.panelRevive = RevivePanel(canvas, manager, plan.ReviveText);
        }
        return canvas;
    }

    private static Label TimerPill(RectTransform topNew)
    {
        var timerPill = Ui.Image(topNew, "Timer", Ink.WithAlpha(0.82f), 44f);
        timerPill.Rect.Place(Anchor.Top, new Vector2(0f, -140f), new Vector2(300f, 104f));
        timerPill.RaycastTarget = false;
        timerPill.OutlineWidth = 5f;
        timerPill.OutlineColor = Red;
        var clockFace = Ui.Image(timerPill, "Clock", Color.White, 28f);
        clockFace.Rect.Place(Anchor.Left, new Vector2(22f, 0f), new Vector2(56f, 56f));
        clockFace.OutlineWidth = 6f;
        clockFace.OutlineColor = Red;
        var hand = Ui.Image(clockFace, "Hand", Red, 2f);
        hand.Rect.Place(Anchor.Center, new Vector2(0f, 8f), new Vector2(6f, 22f));
        var timer = Ui.Label(timerPill, "timerText", "0:00", 64f, Color.White);
        timer.Rect.Span(Vector2.Zero, Vector2.One, new Vector2(86f, 4f), new Vector2(-16f, -4f));
        return timer;
    }

    private static RectTransform Rect(this Component c) => c.Object.GetComponent<RectTransform>()!;

    private static SceneObject Offer(Canvas canvas, string name, BoosterOffer offer, float x, Color color, out SceneObject badge)
    {
        var button = Ui.Button(canvas, name, "", offer.Buy, color);
        button.Rect().Place(Anchor.Bottom, new Vector2(x, 150f), new Vector2(400f, 190f));
        var image = button.Object.GetComponent<Image>()!;
        image.OutlineWidth = 6f;
        image.OutlineColor = Color.White.WithAlpha(0.85f);
        var text = Ui.Label(button, "Text", offer.Caption, 48f, Color.White);
        text.Rect.Span(new Vector2(0f, 0.38f), Vector2.One, new Vector2(12f, 0f), new Vector2(-12f, -10f));
        text.ShadowOffset = new Vector2(0f, -3f);
        var free = Ui.Image(button, "Free", Ink.WithAlpha(0.35f), 22f);
        free.Rect.Span(new Vector2(0.18f, 0.08f), new Vector2(0.82f, 0.38f));
        free.RaycastTarget = false;
        var freeText = Ui.Label(free, "Text", "WATCH AD", 32f, Amber);
        freeText.Rect.Stretch(4f);

        // The little ad mark on the offer's corner: its second part, gone with it.
        var mark = Ui.Image(button, name + "a", Amber, 30f);
        mark.Rect.Place(Anchor.TopRight, new Vector2(14f, 18f), new Vector2(60f, 60f));
        mark.RaycastTarget = false;
        mark.OutlineWidth = 4f;
        mark.OutlineColor = Color.White;
        var markText = Ui.Label(mark, "Text", "AD", 26f, Ink);
        markText.Rect.Stretch();
        badge = mark.Object;
        return button.Object;
    }

    private static SceneObject RevivePanel(Canvas canvas, LevelManager manager, string? text)
    {
        var seconds = ((int)MathF.Round(manager.ReviveTime)).ToString(CultureInfo.InvariantCulture);
        var panel = Ui.Panel(canvas, "panelRevive", Ink.WithAlpha(0.72f));
        var card = Ui.Image(panel, "Card", Color.Hex("#FFF8E7"), 48f);
        card.Rect.Place(Anchor.Center, new Vector2(0f, 60f), new Vector2(820f, 760f));
        card.ShadowOffset = 14f;
        var heading = Ui.Label(card, "Title", "SECOND CHANCE?", 76f, Red);
        heading.Rect.Place(Anchor.Top, new Vector2(0f, -90f), new Vector2(760f, 110f));
        var body = Ui.Label(card, "Text", text ?? $"Play on with {seconds} more seconds", 42f, Ink);
        body.Bold = false;
        body.Rect.Place(Anchor.Top, new Vector2(0f, -200f), new Vector2(740f, 70f));
        var heart = Ui.Image(card, "Heart", Red, 60f);
        heart.Rect.Place(Anchor.Center, new Vector2(0f, 40f), new Vector2(120f, 120f));
        heart.Object.AddComponent<Pulse>();
        heart.OutlineWidth = 6f;
        heart.OutlineColor = Color.White;
        var plus = Ui.Label(heart, "Text", "+" + seconds, 46f, Color.White);
        plus.Rect.Stretch();
        // The round's clock keeps running behind the offer, and the offer ends with it.
        var expiry = Ui.Label(card, "Expiry", "", 36f, Red);
        expiry.Rect.Place(Anchor.Bottom, new Vector2(0f, 330f), new Vector2(680f, 50f));
        var track = Ui.Image(card, "ExpiryTrack", Ink.WithAlpha(0.15f), 8f);
        track.Rect.Place(Anchor.Bottom, new Vector2(0f, 290f), new Vector2(520f, 16f));
        track.RaycastTarget = false;
        var fill = Ui.Image(track, "Fill", Red, 8f);
        fill.Rect.Span(Vector2.Zero, Vector2.One);
        fill.RaycastTarget = false;
        var timer = card.Object.AddComponent<ReviveExpiry>();
        timer.manager = manager;
        timer.label = expiry;
        timer.fill = fill.Rect;
        var revive = Ui.Button(card, "BtnRevive", "REVIVE", manager.Revivie, Green, 64f);
        revive.Rect().Place(Anchor.Bottom, new Vector2(0f, 200f), new Vector2(520f, 150f));
        revive.IsDefault = true;
        var adMark = Ui.Image(revive, "Ad", Amber, 28f);
        adMark.Rect.Place(Anchor.TopRight, new Vector2(14f, 18f), new Vector2(56f, 56f));
        adMark.RaycastTarget = false;
        Ui.Label(adMark, "Text", "AD", 24f, Ink).Rect.Stretch();
        var no = Ui.Button(card, "BtnNoThank", "No, thanks", manager.NoThank, Color.Clear, 44f);
        no.Rect().Place(Anchor.Bottom, new Vector2(0f, 60f), new Vector2(420f, 90f));
        no.IsBack = true;
        var noImage = no.Object.GetComponent<Image>()!;
        noImage.ShadowOffset = 0f;
        if (no.Object.GetComponentInChildren<Label>() is { } noText)
        {
            noText.Color = Ink.WithAlpha(0.7f);
            noText.ShadowOffset = Vector2.Zero;
        }
        panel.Object.Hide();
        panel.Object.AddComponent<PanelRevive>();
        panel.Object.AddComponent<ReviveCardLayout>().card = card.Rect;
        return panel.Object;
    }
}

/// <summary>
/// Stands the booster offers on the banner's top edge, reserved whether or not one has filled, so
/// a banner arriving neither covers them nor moves them.
/// </summary>
public sealed class OfferRowLayout : Component
{
    public const float BannerGap = 36f;

    public List<RectTransform> offers = [];

    /// <summary>The tutorial hint, kept this far above the offers' bottom edge.</summary>
    public RectTransform? hint;

    public const float HintAbove = 380f;

    /// <summary>The offers' bottom edge as a fraction of the screen's height.</summary>
    public static float BottomFraction(float canvasHeight) =>
        (AdLayout.BannerHeight / AdLayout.ReferenceHeight) + (BannerGap / MathF.Max(1f, canvasHeight));

    protected override void OnShown() => Layout();

    protected override void OnLateFrame() => Layout();

    private void Layout()
    {
        if (Object.GetComponent<Canvas>() is not { } canvas)
        {
            return;
        }
        // A medium rectangle the round asked for lifts the row above it while it is wanted.
        var reach = MathF.Max(BottomFraction(canvas.Size.Y), (Ads.AdMgr.Instance?.WantedBottomReach ?? 0f) + (BannerGap / MathF.Max(1f, canvas.Size.Y)));
        var bottom = reach * canvas.Size.Y;
        foreach (var offer in offers)
        {
            Stand(offer, bottom);
        }
        if (hint != null)
        {
            Stand(hint, bottom + HintAbove);
        }
    }

    private static void Stand(RectTransform rect, float y)
    {
        var p = rect.AnchoredPosition;
        if (p.Y != y)
        {
            rect.AnchoredPosition = new Vector2(p.X, y);
        }
    }
}

/// <summary>
/// Keeps the revive card in the room above the bottom advertisements, the offer's own medium
/// rectangle among them, so neither button is ever under an ad; on short screens the card shrinks.
/// </summary>
public sealed class ReviveCardLayout : Component
{
    // Below the timer pill and the stage caption, so the time running on behind the offer stays in sight.
    public const float TopBar = 330f;
    public const float AdGap = 40f;
    public static readonly Vector2 CardSize = new(820f, 760f);

    public RectTransform? card;

    protected override void OnShown() => Layout();

    protected override void OnLateFrame() => Layout();

    private void Layout()
    {
        if (card == null || Object.GetComponentInParent<Canvas>() is not { } canvas)
        {
            return;
        }
        var size = canvas.Size;
        var bottom = ((AdMgr.Instance?.BottomPlacementsTop ?? 0f) * size.Y) + AdGap;
        var room = MathF.Max(1f, size.Y - TopBar - bottom);
        var scale = Math.Clamp(MathF.Min(room / CardSize.Y, (size.X - AdGap) / CardSize.X), 0.1f, 1f);
        card.Place(Anchor.Bottom, new Vector2(0f, bottom + ((room - (CardSize.Y * scale)) * 0.5f)), CardSize);
        card.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}

/// <summary>A gentle breathing scale that draws the eye to an element.</summary>
public sealed class Pulse : Component
{
    public float amount = 0.06f;
    public float rate = 3f;

    protected override void OnFrame()
    {
        var s = 1f + (amount * MathF.Sin(World.Clock.RealTime * rate));
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}

/// <summary>
/// Shows on the revive card how long the offer lasts: the round's own seconds, still counting
/// behind it, and a bar that drains from the moment the card opened.
/// </summary>
public sealed class ReviveExpiry : Component
{
    public LevelManager? manager;
    public Label? label;
    public RectTransform? fill;

    private float _atOpen;
    private int _shown = -1;

    /// <summary>Whole seconds left on the offer, as the card writes them.</summary>
    public int SecondsLeft { get; private set; }

    // One line per whole second, made at its first showing: the card counts down without allocating.
    private static readonly string?[] Texts = new string?[301];

    public static string Text(int seconds) =>
        (uint)seconds < (uint)Texts.Length
            ? Texts[seconds] ??= Line(seconds)
            : Line(seconds);

    private static string Line(int seconds) => string.Create(CultureInfo.InvariantCulture, $"Offer ends in {seconds} s");

    private LevelCountdown? Countdown => manager?.GetComponent<LevelCountdown>();

    protected override void OnShown()
    {
        _atOpen = MathF.Max(Countdown?.remainingTime ?? 0f, 0.001f);
        _shown = -1;
        Refresh();
    }

    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        if (Countdown is not { } countdown)
        {
            label?.Object.Hide();
            fill?.Object.Hide();
            return;
        }
        var left = MathF.Max(0f, countdown.remainingTime);
        SecondsLeft = (int)MathF.Ceiling(left);
        if (label != null && SecondsLeft != _shown)
        {
            _shown = SecondsLeft;
            label.Text = Text(SecondsLeft);
        }
        if (fill != null)
        {
            fill.AnchorMax = new Vector2(Math.Clamp(left / _atOpen, 0f, 1f), 1f);
        }
    }
}
