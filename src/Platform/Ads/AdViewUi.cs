/*
 * Draws one ad view or consent dialog as a canvas tree and keeps its countdowns current. Build
 * clears the references to the previous tree, has BuildTree make the canvas and hand its frame to
 * the builder for the view's format, destroys the old canvas and ends with Refresh. The builders
 * place their parts through Box, CardAt, AdBadge and CallToActionButton, and store the parts that
 * Refresh changes or callers read. Refresh does nothing before the first Build; later it updates
 * the close button, countdown and reward pill, or calls Build again when the canvas size no longer
 * equals _builtFor.
 */
using System.Globalization;
using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Rendering;
using Trials.Engine.UI;
using Color = Trials.Engine.Rendering.Color;

namespace Trials.Platform.Ads;

/// <summary>
/// The UI an ad view draws with, on a canvas of its own above every game canvas. The view's
/// rectangle (reference pixels, that is fractions of the screen) becomes the frame; what is inside
/// is laid out in canvas units for the canvas size it was built for, and rebuilt when that changes.
/// </summary>
internal sealed class AdViewUi
{
    /// <summary>Banners, medium rectangles and native content; game canvases stay below this.</summary>
    public const int ViewSortOrder = 30000;

    /// <summary>
    /// Above ViewSortOrder, so a full-screen ad covers a banner that is still up.
    /// </summary>
    public const int FullScreenSortOrder = 30010;

    /// <summary>
    /// Highest of the three, so the consent dialog lies over ads drawn at the other two.
    /// </summary>
    public const int DialogSortOrder = 30020;

    private static readonly Color Ink = Color.Hex("#23263A");
    private static readonly Color Muted = Color.Hex("#6B7085");
    private static readonly Color BadgeYellow = Color.Hex("#FFC93C");
    private static readonly Color Star = Color.Hex("#F5A623");
    private static readonly Color Scrim = new(0f, 0f, 0f, 0.5f);
    private static readonly Color Granted = Color.Hex("#2FBF71");
    private static readonly Color Primary = Color.Hex("#3D7BF7");
    private static readonly Color Secondary = Color.Hex("#E7E9F0");

    // Countdown texts by whole second, so the labels change without allocating.
    private static readonly string[] Seconds = Enumerable.Range(0, 100).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();
    /// <summary>
    /// Text compares its argument with this array by reference to choose the wording for numbers
    /// past the end, so callers must pass this very instance.
    /// </summary>
    private static readonly string[] RewardIn = Enumerable.Range(0, 100).Select(i => string.Create(CultureInfo.InvariantCulture, $"Reward in {i} s")).ToArray();

    private readonly AdView _view;
    private readonly List<RectTransform> _buttons = [];
    private Canvas? _canvas;
    /// <summary>
    /// Canvas size the current layout was computed for; Refresh compares it exactly with the live
    /// size to decide on a rebuild.
    /// </summary>
    private Vector2 _builtFor;
    private SceneObject? _close;
    /// <summary>
    /// Stays null when the view has no close countdown. Refresh tests only this field before it
    /// uses the ring and label, so the three must be created together.
    /// </summary>
    private SceneObject? _countdown;
    private Image? _countdownRing;
    private Label? _countdownLabel;
    private Image? _rewardPill;
    private Label? _rewardLabel;
    /// <summary>
    /// Last whole second written to the label. The reset value -1 makes the first Refresh after a
    /// build write the text.
    /// </summary>
    private int _closeSecond = -1;
    private int _rewardSecond = -1;
    /// <summary>
    /// Set once the pill shows the reward as earned, so that its text and colour are written once
    /// per build.
    /// </summary>
    private bool _granted;

    public AdViewUi(AdView view)
    {
        _view = view;
    }

    public Canvas? Canvas => _canvas;

    /// <summary>
    /// Like the other rectangles here, this is replaced by each Build, so callers should read it
    /// again rather than hold on to it after a screen size change.
    /// </summary>
    public RectTransform? Card { get; private set; }

    public RectTransform? Badge { get; private set; }

    /// <summary>
    /// Set as soon as the button is built, even while Refresh keeps it hidden; null in layouts that
    /// have no close controls.
    /// </summary>
    public RectTransform? CloseButton { get; private set; }

    public RectTransform? CallToAction { get; private set; }

    /// <summary>
    /// In the order of the view's own Buttons, and empty unless a dialog was built. It is the live
    /// list, which Build clears and refills.
    /// </summary>
    public IReadOnlyList<RectTransform> DialogButtons => _buttons;

    /// <summary>An element's rectangle in reference pixels, as the view's own rectangles are given.</summary>
    public AdRect ToReference(RectTransform? rt)
    {
        // Before the first Build, or for an element the format does not have, callers get the
        // default rectangle instead of an exception.
        if (rt == null || _canvas == null)
        {
            return default;
        }
        var r = rt.CanvasRect;
        var size = _canvas.Size;
        // Canvas units vary with the screen, so each axis has its own factor: an element half as
        // wide as the canvas comes out as half of ReferenceWidth. The floor of 1 keeps a canvas
        // without a size from causing a division by zero.
        var sx = AdLayout.ReferenceWidth / MathF.Max(1f, size.X);
        var sy = AdLayout.ReferenceHeight / MathF.Max(1f, size.Y);
        return new AdRect(r.X * sx, r.Y * sy, r.Width * sx, r.Height * sy);
    }

    public void Build()
    {
        var world = _view.World;
        // Kept aside because BuildTree overwrites _canvas with the new one.
        var old = _canvas;
        // Which of these fields get set depends on the format and on Expanded, so all are cleared
        // first. A leftover reference would have Refresh work on objects of the destroyed canvas.
        _buttons.Clear();
        _close = _countdown = null;
        _countdownRing = null;
        _countdownLabel = _rewardLabel = null;
        _rewardPill = null;
        Card = Badge = CloseButton = CallToAction = null;
        _closeSecond = _rewardSecond = -1;
        _granted = false;
        // BuildTree runs as the template's factory and fills _canvas, _builtFor and the element
        // fields, which the Refresh below relies on.
        world.Instantiate(new Template("Ad UI", BuildTree), _view.Object.Transform);
        if (old != null)
        {
            world.Destroy(old.Object);
        }
        // The countdown and reward labels are built empty, and the close button and countdown
        // share one spot, so this call sets the first texts and hides one of the two.
        Refresh();
    }

    /// <summary>Follows the countdowns, the close button and the screen size; allocates nothing while they hold still.</summary>
    public void Refresh()
    {
        if (_canvas == null)
        {
            return;
        }
        // Build ends in Refresh, so the size BuildTree predicts must equal the one the canvas
        // reports; if they differed, the two methods would keep calling each other.
        if (_canvas.Size != _builtFor)
        {
            Build();
            return;
        }
        // An expanded view can be closed at once, whatever its countdown says.
        var closable = _view.CloseAvailable || _view.Expanded;
        _close?.SetShown(closable);
        if (_countdown != null)
        {
            _countdown.SetShown(!closable);
            var left = _view.CloseInSeconds;
            // Rounds up, so 4.2 seconds left shows 5 and the label reaches 0 only at the end. The
            // tiny subtraction absorbs floating-point noise: 3.0000000001 shows 3, not 4.
            var whole = (int)Math.Ceiling(left - 1e-9);
            if (whole != _closeSecond)
            {
                _closeSecond = whole;
                _countdownLabel!.Text = Text(Seconds, whole);
            }
            // Time left plus time shown gives the whole wait, so the ring fills as it passes: 2
            // seconds shown with 3 left gives 2 / 5 = 0.4. With no wait at all the ring is full,
            // which also avoids dividing by zero.
            var total = _view.CloseInSeconds + _view.SecondsShown;
            _countdownRing!.FillAmount = total <= 0 ? 1f : (float)(_view.SecondsShown / total);
        }
        if (_rewardLabel != null)
        {
            if (_view.RewardGranted)
            {
                // Text and colour change only on the first Refresh after the grant; later calls
                // find the flag set and write nothing.
                if (!_granted)
                {
                    _granted = true;
                    _rewardLabel.Text = "Reward earned ✓";
                    _rewardPill!.Color = Granted;
                }
            }
            else
            {
                var whole = (int)Math.Ceiling(_view.RewardInSeconds - 1e-9);
                if (whole != _rewardSecond)
                {
                    _rewardSecond = whole;
                    _rewardLabel.Text = Text(RewardIn, whole);
                }
            }
        }
    }

    /// <summary>
    /// Takes the prepared string for 0 to 99 and formats a new one otherwise, so 120 with RewardIn
    /// gives "Reward in 120 s" at the cost of an allocation.
    /// </summary>
    private static string Text(string[] cache, int i) =>
        i >= 0 && i < cache.Length ? cache[i] : cache == RewardIn
            ? string.Create(CultureInfo.InvariantCulture, $"Reward in {i} s")
            : i.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Builds the whole tree for the view's present format, rectangle and state, and returns the
    /// canvas object as the template's root.
    /// </summary>
    private SceneObject BuildTree()
    {
        // The consent form is matched first, so it gets the dialog order even if the view also
        // counts as full screen.
        var sortOrder = _view.Format switch
        {
            AdFormat.ConsentForm => DialogSortOrder,
            _ when _view.IsFullScreen => FullScreenSortOrder,
            _ => ViewSortOrder,
        };
        // Halfway between matching width and height keeps the cards sensible from 9:21 to 3:4.
        var canvas = Ui.Canvas("Ad canvas", sortOrder, 0.5f);
        _canvas = canvas;
        var screen = new Vector2(_view.World.Screen.Width, _view.World.Screen.Height);
        // The same size the live canvas will report, worked out before it is live.
        _builtFor = screen / Canvas.ScaleFor(screen, canvas.ReferenceResolution, canvas.MatchWidthOrHeight);
        var size = _builtFor;
        var r = _view.Rect;
        var frame = Ui.Element(canvas, "Frame");
        frame.Span(new Vector2(r.X / AdLayout.ReferenceWidth, r.Y / AdLayout.ReferenceHeight),
            new Vector2((r.X + r.Width) / AdLayout.ReferenceWidth, (r.Y + r.Height) / AdLayout.ReferenceHeight));
        // The frame is anchored by fractions, but the builders calculate in canvas units, so the
        // same fractions are applied to the canvas size. A view of full width and half the
        // reference height gets fw = size.X and fh = size.Y / 2.
        var fw = size.X * r.Width / AdLayout.ReferenceWidth;
        var fh = size.Y * r.Height / AdLayout.ReferenceHeight;
        switch (_view.Format)
        {
            case AdFormat.ConsentForm:
                BuildDialog(frame, fw, fh);
                break;
            case AdFormat.Interstitial or AdFormat.Rewarded or AdFormat.AppOpen:
                BuildFullScreen(frame, fw, fh);
                break;
            case AdFormat.Banner:
                BuildBanner(frame, fw, fh);
                break;
            case AdFormat.MediumRectangle:
                BuildMediumRectangle(frame, fw, fh);
                break;
            // Native content is the fallback, so a format without a case of its own gets that
            // layout.
            default:
                BuildNative(frame, fw, fh);
                break;
        }
        return canvas.Object;
    }

    // ---- Full-screen cards ----

    private void BuildFullScreen(RectTransform frame, float w, float h)
    {
        var c = _view.Creative;
        var backdrop = Ui.Image(frame, "Backdrop", Color.White);
        backdrop.Rect.Stretch();
        // Both ends of the gradient are darkened forms of the creative's own background colour,
        // which lets the white card stand out.
        backdrop.Sprite = ProceduralTextures.Gradient(Shade(c.Background, 0.16f), Shade(c.Background, 0.42f));
        KeyCatcher(backdrop);

        var pad = 40f;
        // The card leaves 50 units free on each side until it reaches 980. At that width the
        // picture is 900 wide and 506.25 high, a 16:9 shape.
        var cw = MathF.Min(w - 100f, 980f);
        var iw = cw - (2 * pad);
        var ih = iw * 9f / 16f;
        // The card's rows from top to bottom with the gaps between them. AdContent places the same
        // rows by fixed heights from the bottom, so a change here needs the matching change there.
        // With a 900-unit picture the sum is 1192.25.
        var ch = pad + ih + 36f + 150f + 24f + 84f + 8f + 110f + 36f + 150f + 48f;
        var top = 190f;
        var bottom = 150f;
        // The card shrinks to fit between the top and bottom bands but is never enlarged beyond
        // its design size.
        var scale = MathF.Min(1f, (h - top - bottom) / ch);
        // Both offsets use the scaled size, so the card is centred across the width and between
        // the two bands.
        var card = CardAt(backdrop, (w - (cw * scale)) / 2f, bottom + ((h - top - bottom - (ch * scale)) / 2f), cw, ch, scale, 48f);
        AdContent(card, c, pad, cw, ih);

        // Creating the pill is what switches on the reward part of Refresh, which tests
        // _rewardLabel for null.
        if (_view.HasReward)
        {
            _rewardPill = Ui.Image(frame, "Reward", Scrim, 50f);
            _rewardPill.Rect.Place(Anchor.TopLeft, new Vector2(30f, -45f), new Vector2(440f, 100f));
            _rewardPill.RaycastTarget = false;
            _rewardLabel = Ui.Label(_rewardPill, "Text", "", 44f, Color.White);
            _rewardLabel.Rect.Stretch(20f);
        }
        if (_view.Format == AdFormat.AppOpen)
        {
            var caption = Ui.Label(frame, "Caption", "Your game continues after this ad", 38f, Color.White.WithAlpha(0.85f));
            caption.Rect.Place(Anchor.Bottom, new Vector2(0f, 45f), new Vector2(w - 80f, 60f));
            caption.Bold = false;
        }
        // Added after the backdrop so that the close button lies above it and can receive presses
        // and Esc.
        CloseControls(frame, 110f, new Vector2(-30f, -40f));
    }

    /// <summary>Picture, badge, icon row, headline, body and the call to action, in a card of width <paramref name="cw"/>.</summary>
    private void AdContent(Image card, AdCreative c, float pad, float cw, float ih)
    {
        var iw = cw - (2 * pad);
        var cta = CallToActionButton(card, c, 60f);
        cta.GetComponent<Image>()!.CornerRadius = 40f;
        // Heights count upward from the card's bottom edge: the button fills 48 to 198, and a gap
        // of 36 puts the body text at 234.
        Box(cta.Object, pad, 48f, iw, 150f);
        CallToAction = cta.Object.GetComponent<RectTransform>();

        var body = Ui.Label(card, "Body", c.Body, 42f, Muted);
        body.Bold = false;
        body.Wrap = true;
        Box(body.Object, pad, 234f, iw, 110f);

        var headline = Ui.Label(card, "Headline", c.Headline, 68f, Ink);
        Box(headline.Object, pad, 352f, iw, 84f);

        var icon = Ui.Image(card, "Icon", Color.White);
        icon.Sprite = c.IconTexture;
        Box(icon.Object, pad, 470f, 130f, 130f);
        var advertiser = Ui.Label(card, "Advertiser", c.Advertiser, 44f, Ink, TextAlign.Left);
        Box(advertiser.Object, pad + 160f, 535f, iw - 160f, 60f);
        var rating = Ui.Label(card, "Rating", Rating(c), 36f, Star, TextAlign.Left);
        rating.Bold = false;
        Box(rating.Object, pad + 160f, 478f, iw - 160f, 50f);

        var picture = Ui.Image(card, "Picture", Color.White);
        picture.Sprite = c.ImageTexture;
        Box(picture.Object, pad, 646f, iw, ih);
        // Created after the picture so that it is drawn over it, 16 units in from the picture's
        // left and top edges; 56 is the badge's own height.
        Badge = AdBadge(card, pad + 16f, 646f + ih - 16f - 56f, 56f);
    }

    /// <summary>
    /// Builds the close button and, where one is needed, a countdown in the same place. Refresh
    /// shows one or the other; here both are only created.
    /// </summary>
    private void CloseControls(RectTransform frame, float size, Vector2 offset)
    {
        var close = Ui.Image(frame, "Close", Scrim, size / 2f);
        close.OutlineWidth = 4f;
        close.OutlineColor = Color.White.WithAlpha(0.85f);
        close.Rect.Place(Anchor.TopRight, offset, new Vector2(size));
        var button = close.Object.AddComponent<Button>();
        button.Target = close;
        button.IsBack = true;
        button.Bind(() => _view.Close());
        // The symbol is chosen at build time, so a change of Expanded shows here only after
        // another Build.
        var cross = Ui.Label(close, "Text", _view.Expanded ? "↓" : "×", size * 0.7f, Color.White);
        cross.Rect.Stretch();
        _close = close.Object;
        CloseButton = close.Rect;
        // A rewarded ad's one countdown is its reward pill, which the close follows.
        if (_view.Expanded || _view.HasReward)
        {
            return;
        }
        // Same anchor, offset and size as the close button, so the ring turns into the button
        // without a jump when the wait ends.
        var countdown = Ui.Image(frame, "Countdown", Scrim, size / 2f);
        countdown.Rect.Place(Anchor.TopRight, offset, new Vector2(size));
        countdown.RaycastTarget = false;
        _countdownRing = Ui.Image(countdown, "Ring", Color.White.WithAlpha(0.3f));
        _countdownRing.Rect.Stretch();
        _countdownRing.Fill = FillMethod.Radial;
        _countdownRing.RaycastTarget = false;
        _countdownLabel = Ui.Label(countdown, "Text", "", size * 0.46f, Color.White);
        _countdownLabel.Rect.Stretch();
        _countdown = countdown.Object;
    }

    // ---- The consent dialog ----

    private void BuildDialog(RectTransform frame, float w, float h)
    {
        var backdrop = Ui.Image(frame, "Backdrop", new Color(0.04f, 0.05f, 0.1f, 0.72f));
        backdrop.Rect.Stretch();
        KeyCatcher(backdrop);
        var pad = 60f;
        var cw = MathF.Min(w - 120f, 920f);
        // The sum holds exactly two buttons of 130 with a gap of 28 and comes to 876. A different
        // number of buttons needs a different height, since the text above them moves with the
        // count.
        var ch = pad + 120f + 24f + 80f + 24f + 180f + 40f + 130f + 28f + 130f + pad;
        var scale = MathF.Min(1f, (h - 120f) / ch);
        var card = CardAt(backdrop, (w - (cw * scale)) / 2f, (h - (ch * scale)) / 2f, cw, ch, scale, 48f);
        var iw = cw - (2 * pad);

        // Walks from the last button to the first and inserts each at the front, so _buttons ends
        // up in the view's order.
        for (var i = _view.Buttons.Count - 1; i >= 0; i--)
        {
            // Declared inside the loop so that each button's callback captures its own label.
            var label = _view.Buttons[i];
            var primary = i == 0;
            var b = Ui.Button(card, label, label, () => _view.Press(label), primary ? Primary : Secondary, 50f);
            b.GetComponent<Image>()!.CornerRadius = 36f;
            b.GetComponent<Image>()!.ShadowOffset = primary ? 8f : 0f;
            // The secondary buttons have a pale fill, so their caption is made dark and loses its
            // shadow.
            if (!primary && b.Object.GetComponentInChildren<Label>() is { } caption)
            {
                caption.Color = Ink;
                caption.ShadowOffset = Vector2.Zero;
            }
            // The step of 158 is a button's 130 plus the gap of 28. With two buttons the last sits
            // at 60 and the first, the primary one, above it at 218.
            Box(b.Object, pad, pad + ((_view.Buttons.Count - 1 - i) * 158f), iw, 130f);
            _buttons.Insert(0, b.Object.GetComponent<RectTransform>()!);
        }
        // The top of the button stack plus a gap of 40; the last button's unused gap of 28 is
        // taken off. For two buttons that is 60 + 316 - 28 + 40 = 388.
        var textY = pad + (_view.Buttons.Count * 158f) - 28f + 40f;
        var text = Ui.Label(card, "Text", _view.DialogText, 42f, Muted, TextAlign.Top);
        text.Bold = false;
        text.Wrap = true;
        Box(text.Object, pad, textY, iw, 180f);
        var title = Ui.Label(card, "Title", _view.DialogTitle, 64f, Ink);
        Box(title.Object, pad, textY + 180f + 24f, iw, 80f);
        var mark = Ui.Image(card, "Mark", Primary.WithAlpha(0.14f), 60f);
        Box(mark.Object, (cw - 120f) / 2f, textY + 180f + 24f + 80f + 24f, 120f, 120f);
        var tick = Ui.Label(mark, "Tick", "✓", 72f, Primary);
        tick.Rect.Stretch();
    }

    // ---- Views inside the game's screen ----

    private void BuildBanner(RectTransform frame, float w, float h)
    {
        var c = _view.Creative;
        // The placement's background colour when the game set one, else white.
        var bar = Ui.Image(frame, "Banner", _view.BackgroundColour is { A: > 0 } bg ? ToColor(bg) : Color.White);
        bar.Rect.Stretch();
        var button = bar.Object.AddComponent<Button>();
        button.Target = bar;
        button.PressedScale = 1f;
        button.PressedTint = new Color(0.94f, 0.94f, 0.96f);
        button.Bind(_view.Click);
        // The banner has no separate card, so the whole bar stands in for it.
        Card = bar.Rect;

        // An expanded banner keeps its usual strip at the bottom, with the height it has when
        // collapsed, and gives the rest to the picture.
        var stripHeight = _view.Expanded ? h * AdLayout.BannerHeight / AdLayout.CollapsibleBannerExpandedHeight : h;
        if (_view.Expanded)
        {
            var area = Ui.Image(bar, "Picture area", ToColor(c.Background));
            Box(area.Object, 0f, stripHeight, w, h - stripHeight);
            area.RaycastTarget = false;
            var picture = Ui.Image(area, "Picture", Color.White);
            picture.Sprite = c.ImageTexture;
            picture.PreserveAspect = true;
            picture.Rect.Stretch(16f);
            picture.RaycastTarget = false;
        }
        var line = Ui.Image(bar, "Edge", new Color(0f, 0f, 0f, 0.12f));
        line.RaycastTarget = false;
        line.Rect.Span(new Vector2(0f, 1f), Vector2.One, new Vector2(0f, -3f), Vector2.Zero);

        // The strip is drawn at 168 units high and scaled to the banner's height; its width follows the screen.
        var s = stripHeight / AdLayout.BannerHeight;
        // Dividing by the scale makes the strip exactly as wide as the bar once scaled: at s = 0.5
        // it is laid out 2w wide and drawn w wide.
        var dw = w / s;
        var dh = AdLayout.BannerHeight;
        var strip = Ui.Element(bar, "Strip");
        strip.Place(Anchor.BottomLeft, Vector2.Zero, new Vector2(dw, dh));
        strip.Transform.LocalScale = new Vector3(s, s, 1f);

        var icon = Ui.Image(strip, "Icon", Color.White);
        icon.Sprite = c.IconTexture;
        icon.RaycastTarget = false;
        Box(icon.Object, 24f, 22f, 124f, 124f);
        // Below a strip width of 1000 the button shrinks to 30% of it, which leaves room for the
        // text.
        var ctaWidth = MathF.Min(300f, dw * 0.3f);
        var cta = CallToActionButton(strip, c, 44f);
        cta.GetComponent<Image>()!.CornerRadius = 50f;
        cta.GetComponent<Image>()!.ShadowOffset = 6f;
        Box(cta.Object, dw - 24f - ctaWidth, 34f, ctaWidth, 100f);
        CallToAction = cta.Object.GetComponent<RectTransform>();
        var textX = 24f + 124f + 24f;
        // What is left between icon and button, with a margin of 24 on either side of the button.
        // At dw = 1080 the text starts at 172, is 560 wide and ends at 732, and the button starts
        // at 756.
        var textW = dw - textX - ctaWidth - 48f;
        var headline = Ui.Label(strip, "Headline", c.Headline, 50f, Ink, TextAlign.Left);
        Box(headline.Object, textX, 84f, textW, 60f);
        var sub = Ui.Label(strip, "Advertiser", c.Advertiser, 34f, Muted, TextAlign.Left);
        sub.Bold = false;
        Box(sub.Object, textX, 30f, textW, 46f);
        Badge = AdBadge(strip, 8f, dh - 8f - 42f, 42f);
        // Only an expanded banner has a close button, and in that state CloseControls adds no
        // countdown.
        if (_view.Expanded)
        {
            CloseControls(frame, 90f, new Vector2(-24f, -24f));
        }
    }

    private void BuildMediumRectangle(RectTransform frame, float w, float h)
    {
        var dw = 300f;
        var dh = 250f;
        var c = _view.Creative;
        // The smaller ratio keeps the 300 by 250 shape inside the frame. Unlike the full-screen
        // card, this one is also scaled up.
        var scale = MathF.Min(w / dw, h / dh);
        var card = CardAt(frame, (w - (dw * scale)) / 2f, (h - (dh * scale)) / 2f, dw, dh, scale, 14f);
        card.ShadowOffset = 6f;
        var area = Ui.Image(card, "Picture area", ToColor(c.Background), 8f);
        area.RaycastTarget = false;
        Box(area.Object, 8f, 105f, dw - 16f, 137f);
        var picture = Ui.Image(area, "Picture", Color.White);
        picture.Sprite = c.ImageTexture;
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        picture.Rect.Stretch();
        // The picture area ends at 105 + 137 = 242, so a badge top of 236 leaves 6 units above it.
        Badge = AdBadge(card, 14f, 236f - 20f, 20f);

        var icon = Ui.Image(card, "Icon", Color.White);
        icon.Sprite = c.IconTexture;
        icon.RaycastTarget = false;
        Box(icon.Object, 10f, 52f, 46f, 46f);
        var headline = Ui.Label(card, "Headline", c.Headline, 20f, Ink, TextAlign.Left);
        Box(headline.Object, 64f, 76f, dw - 74f, 24f);
        var sub = Ui.Label(card, "Advertiser", c.Advertiser, 14f, Muted, TextAlign.Left);
        sub.Bold = false;
        Box(sub.Object, 64f, 54f, dw - 74f, 20f);
        var cta = CallToActionButton(card, c, 18f);
        cta.GetComponent<Image>()!.CornerRadius = 17f;
        cta.GetComponent<Image>()!.ShadowOffset = 3f;
        Box(cta.Object, 10f, 10f, dw - 20f, 36f);
        CallToAction = cta.Object.GetComponent<RectTransform>();
    }

    private void BuildNative(RectTransform frame, float w, float h)
    {
        var dw = 960f;
        var dh = 1080f;
        var pad = 40f;
        var c = _view.Creative;
        var scale = MathF.Min(w / dw, h / dh);
        var card = CardAt(frame, (w - (dw * scale)) / 2f, (h - (dh * scale)) / 2f, dw, dh, scale, 40f);
        var iw = dw - (2 * pad);
        var ih = iw * 9f / 16f;

        var cta = CallToActionButton(card, c, 56f);
        cta.GetComponent<Image>()!.CornerRadius = 40f;
        Box(cta.Object, pad, pad, iw, 130f);
        CallToAction = cta.Object.GetComponent<RectTransform>();
        var body = Ui.Label(card, "Body", c.Body, 40f, Muted);
        body.Bold = false;
        body.Wrap = true;
        Box(body.Object, pad, 190f, iw, 170f);
        // Worked down from the top: margin, icon row of 130, gap of 36, then the picture. With ih
        // = 495 the result is 379, just above the body text, which ends at 360.
        var pictureY = dh - pad - 130f - 36f - ih;
        var picture = Ui.Image(card, "Picture", Color.White);
        picture.Sprite = c.ImageTexture;
        Box(picture.Object, pad, pictureY, iw, ih);

        var icon = Ui.Image(card, "Icon", Color.White);
        icon.Sprite = c.IconTexture;
        Box(icon.Object, pad, dh - pad - 130f, 130f, 130f);
        var headline = Ui.Label(card, "Headline", c.Headline, 56f, Ink, TextAlign.Left);
        Box(headline.Object, pad + 160f, dh - pad - 66f, iw - 160f, 66f);
        Badge = AdBadge(card, pad + 160f, dh - pad - 124f, 46f);
        var advertiser = Ui.Label(card, "Advertiser", c.Advertiser, 38f, Muted, TextAlign.Left);
        advertiser.Bold = false;
        // The badge is 46 * 1.5 = 69 wide, so a shift of 84 leaves a gap of 15. Taking 244 off the
        // width ends the text at the card's right margin.
        Box(advertiser.Object, pad + 160f + 84f, dh - pad - 124f, iw - 244f, 46f);
    }

    // ---- Pieces ----

    private Image CardAt(Component parent, float x, float y, float w, float h, float scale, float radius)
    {
        var card = Ui.Image(parent, "Card", Color.White, radius);
        card.ShadowOffset = 16f;
        card.ShadowColor = new Color(0f, 0f, 0f, 0.3f);
        // Position is in the parent's units, but width and height are unscaled, because the scale
        // set next applies to the card and everything on it. Callers therefore lay out contents in
        // design units.
        card.Rect.Place(Anchor.BottomLeft, new Vector2(x, y), new Vector2(w, h));
        card.Transform.LocalScale = new Vector3(scale, scale, 1f);
        // A dialog must be answered through its own buttons, so its card gets no click of its own;
        // an ad's card opens the ad wherever it is pressed.
        if (_view.Buttons.Count == 0)
        {
            var button = card.Object.AddComponent<Button>();
            button.Target = card;
            // Only the card's own image would shrink, not what is on it, so a tint is the feedback.
            button.PressedScale = 1f;
            button.PressedTint = new Color(0.95f, 0.95f, 0.97f);
            button.Bind(_view.Click);
        }
        Card = card.Rect;
        return card;
    }

    /// <summary>
    /// Builds the button with the creative's text and accent colour and binds it to the view's
    /// Click. Position and corner radius are left to the caller.
    /// </summary>
    private Button CallToActionButton(Component parent, AdCreative c, float fontSize)
    {
        var button = Ui.Button(parent, "Call to action", c.CallToAction, _view.Click, ToColor(c.Accent), fontSize);
        // White on a light accent (yellows, limes) cannot be read, so those get dark text.
        var luminance = ((0.2126f * c.Accent.R) + (0.7152f * c.Accent.G) + (0.0722f * c.Accent.B)) / 255f;
        // An accent of 255, 201, 60 has a luminance of about 0.79 and gets dark text; 61, 123, 247
        // comes to about 0.47 and keeps the button's own text colour.
        if (luminance > 0.55f && button.Object.GetComponentInChildren<Label>() is { } caption)
        {
            caption.Color = Ink;
            caption.ShadowOffset = Vector2.Zero;
        }
        return button;
    }

    /// <summary>
    /// Size, corners and font all follow from the height, so a badge of 56 is 84 wide. It is not a
    /// raycast target, so presses go to what lies beneath.
    /// </summary>
    private static RectTransform AdBadge(Component parent, float x, float y, float height)
    {
        var badge = Ui.Image(parent, "Badge", BadgeYellow, height * 0.22f);
        badge.RaycastTarget = false;
        Box(badge.Object, x, y, height * 1.5f, height);
        var text = Ui.Label(badge, "Text", AdView.BadgeText, height * 0.62f, Ink);
        text.Rect.Stretch();
        return badge.Rect;
    }

    /// <summary>
    /// A full-screen ad or dialog takes Enter, Space and Esc for itself, so the game's default and
    /// back buttons under it do not react; the close button above it still gets Esc.
    /// </summary>
    private static void KeyCatcher(Image backdrop)
    {
        // No callback is bound, and neither scale nor tint changes on a press, so the button takes
        // the keys without visible effect.
        var catcher = backdrop.Object.AddComponent<Button>();
        catcher.PressedScale = 1f;
        catcher.PressedTint = Color.White;
        catcher.IsDefault = true;
        catcher.IsBack = true;
    }

    /// <summary>
    /// Places an object by its lower-left corner, measured from the parent's lower-left corner with
    /// y going up. The object must have a RectTransform.
    /// </summary>
    private static void Box(SceneObject o, float x, float y, float w, float h) =>
        o.GetComponent<RectTransform>()!.Place(Anchor.BottomLeft, new Vector2(x, y), new Vector2(w, h));

    private static string Rating(AdCreative c)
    {
        // Stable across runs, unlike string hash codes.
        var sum = 0;
        foreach (var ch in c.Headline)
        {
            sum += ch;
        }
        // Gives 4.2 to 4.9, the same for equal headlines. "AB" sums to 65 + 66 = 131, the
        // remainder by 8 is 3, and 45 tenths show as 4.5; an empty headline gives 4.2.
        var tenths = 42 + (sum % 8);
        return string.Create(CultureInfo.InvariantCulture, $"★★★★★  {tenths / 10}.{tenths % 10}");
    }

    /// <summary>
    /// Maps channels from 0–255 to 0–1, alpha included, so 51 becomes 0.2.
    /// </summary>
    internal static Color ToColor(AdColour c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    /// <summary>
    /// Darkens by multiplying each channel by k, so a smaller k is darker; the source's alpha is
    /// not carried over.
    /// </summary>
    private static Color Shade(AdColour c, float k) => new(c.R / 255f * k, c.G / 255f * k, c.B / 255f * k);
}
