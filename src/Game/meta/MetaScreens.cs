/*
 * Builds the meta panels in code. Each panel builder makes a root on the canvas, adds the
 * component that runs the panel, hides the root, and then lays out cards, labels and buttons whose
 * clicks call that component's methods. Objects the component must show, hide or rewrite later are
 * stored in its fields, and the hidden root is returned to the caller. The shop builder also fills
 * the controller's showcase holder with models, which Turntable rotates. Positions are offsets
 * from the named anchor with y pointing up, so a negative y under a top anchor moves an item down.
 */
using System.Globalization;
using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.UI;
using Trials.Game.Art;
using Trials.Game.Shell;
using Color = Trials.Engine.Rendering.Color;

namespace Trials.Game.Meta;

/// <summary>Builds the shop, daily, settings, rating and no-internet panels of the hub canvas, and the shop's showcase.</summary>
public static class MetaScreens
{
    private static readonly Color Ink = Palette.Ink;
    private static readonly Color Amber = Palette.Amber;
    private static readonly Color Green = Palette.Green;
    private static readonly Color Violet = Palette.Violet;
    private static readonly Color Coral = Palette.Red;
    private static readonly Color Teal = Palette.Teal;
    private static readonly Color Cream = Color.Hex("#FFF8E7");
    private static readonly Color Grey = Color.Hex("#A7ADBA");

    /// <summary>Where the showcase stands: in front of the home camera, high enough to clear the tile grid.</summary>
    public static readonly Vector3 ShowcasePosition = new(0f, 3.55f, -4.6f);

    /// <summary>
    /// Indexed by skin number minus CharacterSkins.RoundSpecialSkin, so the order here must follow
    /// the numbering of the special skins. Adding a special skin needs an entry here and a case in
    /// the switch at the end of Tile.
    /// </summary>
    private static readonly (string Name, Color Color)[] Specials = [("Pebble", Color.Hex("#F4A261")), ("Stilts", Color.Hex("#3A86FF"))];

    /// <summary>
    /// Returns the panel hidden. The controller must already have its characterMain, because
    /// Showcase runs last and throws without it, after the panel has been built on the canvas.
    /// </summary>
    public static SceneObject Shop(Canvas canvas, UIController ui, GameController controller)
    {
        var panel = Ui.Element(canvas, "panelShop");
        panel.Stretch();
        // The component is created before the widgets because the buttons below bind to its
        // methods and the built objects are stored in its fields.
        var shop = panel.Object.AddComponent<PanelShop>();
        panel.Object.Hide();
        // A faint wash so the tiles read against any sky, clear where the showcase stands.
        var wash = Ui.Image(panel, "Wash", Color.White);
        wash.Rect.Stretch();
        wash.Sprite = Trials.Engine.Rendering.ProceduralTextures.Gradient(Violet.WithAlpha(0.85f), Violet.WithAlpha(0.05f));
        var body = ShellScreens.Body(panel);

        var bar = Ui.Image(body, "TopBar", Ink.WithAlpha(0.55f), 0f);
        // Both anchors lie on the top edge, so the bar keeps the full width of the body and a
        // fixed height of 130.
        bar.Rect.Span(new Vector2(0f, 1f), Vector2.One, new Vector2(0f, -130f), Vector2.Zero);
        var back = Ui.Button(bar, "BtnClose", "", shop.BtnExit, Coral);
        back.IsBack = true;
        var backImg = back.Object.GetComponent<Image>()!;
        backImg.CornerRadius = 999f;
        backImg.OutlineWidth = 4f;
        backImg.OutlineColor = Color.White;
        backImg.Rect.Place(Anchor.Left, new Vector2(20f, 0f), new Vector2(100f, 100f));
        Glyph(backImg, ChallengeIcons.Home, 18f);
        var title = Ui.Label(bar, "Title", "SKIN SHOP", 64f, Color.White);
        title.OutlineWidth = 4f;
        title.OutlineColor = Ink;
        title.Rect.Place(Anchor.Center, Vector2.Zero, new Vector2(520f, 110f));
        ShellScreens.CoinPill(bar, "CoinShop", ui, out var shopCoin).Rect.Place(Anchor.Right, new Vector2(-20f, 0f), new Vector2(250f, 84f));
        shop.coinVfx = shopCoin.Transform;

        var coin = Ui.Button(body, "btnCoin", "", shop.BtnCoinSkin, Amber, 54f);
        // The two buy buttons are 340 wide and centred at -200 and 200, which leaves 60 between
        // them. Their lower edge at 670 stays 30 above the tile card, whose top is at 640.
        coin.Object.GetComponent<RectTransform>()!.Place(Anchor.Bottom, new Vector2(-200f, 670f), new Vector2(340f, 120f));
        var coinIcon = Ui.Image(coin, "Coin", Color.White);
        coinIcon.Sprite = ChallengeIcons.Coin;
        coinIcon.RaycastTarget = false;
        coinIcon.Rect.Place(Anchor.Left, new Vector2(24f, 0f), new Vector2(80f, 80f));
        var price = Ui.Label(coin, "Price", PanelShop.Price.ToString(CultureInfo.InvariantCulture), 56f, Ink);
        price.Rect.Span(Vector2.Zero, Vector2.One, new Vector2(100f, 0f), new Vector2(-10f, 0f));
        shop.btnCoin = coin.Object;

        var claim = Ui.Button(body, "btnClaim", "FREE", shop.BtnRewardSkin, Green, 56f);
        claim.Object.GetComponent<RectTransform>()!.Place(Anchor.Bottom, new Vector2(200f, 670f), new Vector2(340f, 120f));
        ShellScreens.AdBadge(claim);
        shop.btnClaim = claim.Object;

        // Over the bar's title for its second: clear of the showcase, the buy buttons and the tiles.
        var notCoin = Ui.Image(body, "notCoin", Coral, 30f);
        // Covers 20 to 110 below the top edge, which keeps it inside the 130-high bar.
        notCoin.Rect.Place(Anchor.Top, new Vector2(0f, -20f), new Vector2(540f, 90f));
        notCoin.RaycastTarget = false;
        Ui.Label(notCoin, "Text", "Not enough coins!", 46f, Color.White).Rect.Stretch(6f);
        notCoin.Object.Hide();
        shop.notCoin = notCoin.Object;

        var card = Ui.Image(body, "Tiles", Cream, 44f);
        card.ShadowOffset = 12f;
        card.ShadowColor = Ink.WithAlpha(0.35f);
        // Stretches with the body's width, less 20 on each side, at a fixed height of 620. The x
        // formula in Tile assumes the resulting card is 1040 wide.
        card.Rect.Span(Vector2.Zero, new Vector2(1f, 0f), new Vector2(20f, 20f), new Vector2(-20f, 640f));
        // Skin numbers start at 1, while the component's arrays start at 0, hence the skin - 1
        // indexes in Tile.
        for (var skin = 1; skin <= CharacterSkins.SkinCount; skin++)
        {
            Tile(card, shop, skin);
        }

        Showcase(controller, shop);
        return panel.Object;
    }

    /// <summary>The three showcase models under the controller's <c>characterMain</c>, turning slowly.</summary>
    public static void Showcase(GameController controller, PanelShop shop)
    {
        // Call this once per holder: every call adds another Turntable and another set of models
        // to the same root.
        var root = controller.characterMain ?? throw new InvalidOperationException("The scene has no showcase holder.");
        root.Transform.Position = ShowcasePosition;
        root.Transform.LocalScale = new Vector3(1.6f);
        root.AddComponent<Turntable>();
        // Only a textured skin can dress the player figure. A selection of 0, or of a special
        // skin, falls back to skin 1 here.
        var player = Figures.Player(GameData.SelectItem is >= 1 and <= CharacterSkins.TextureSkinCount ? GameData.SelectItem : 1, number: "");
        var round = Figures.RoundSpecial();
        var lanky = Figures.LankySpecial();
        // The order is fixed as player, round, lanky, and shop.character keeps it, so code that
        // indexes that array depends on it.
        SceneObject[] models = [player.Object, round.Object, lanky.Object];
        foreach (var model in models)
        {
            // Dropping the world pose lets each model take on the holder's position and its 1.6
            // scale. All three then sit at the same point, so showing more than one would make
            // them overlap.
            model.Transform.SetParent(root.Transform, keepWorldPose: false);
            model.Transform.LocalPosition = Vector3.Zero;
            model.Hide();
        }
        shop.character = models;
        shop.mainCharacter = player.Outfit;
        shop.headPlayer = [.. player.HeadPieces];
        // Entry 0 is the texture of skin 1, so a skin's texture is found at skin - 1.
        shop.textureCat = [.. Enumerable.Range(1, CharacterSkins.TextureSkinCount).Select(CharacterSkins.Texture)];
        // The holder is hidden as well as each model, so both the holder and the chosen model must
        // be shown before anything appears.
        root.Hide();
    }

    /// <summary>
    /// Builds one shop tile and registers its lock and selection frame with the shop. The skin
    /// number decides the grid cell, the picture and the fields that receive those objects.
    /// </summary>
    private static void Tile(Image card, PanelShop shop, int skin)
    {
        const int columns = 7;
        const float size = 134f;
        const float gap = 12f;
        var col = (skin - 1) % columns;
        var row = (skin - 1) / columns;
        // Measures from the card's left edge, then subtracts 520, half of 1040, to get an offset
        // from the centre. Skin 1 in column 0 gives 20 + 0 + 67 - 520 = -433, and skin 7 in column
        // 6 gives 20 + 876 + 67 - 520 = 443.
        var x = 20f + (col * (size + gap)) + (size / 2f) - 520f;
        // Rows are 192 apart: -24, -216, -408. A third row of 174-high tiles ends 582 below the
        // card's top and fits its 620 height; a fourth row would end at 774 and overflow.
        var y = -24f - (row * (size + 46f + gap));
        // The lambda captures this method's own parameter, so each tile keeps its own number.
        // Moved into the caller's for loop, the lambdas would share one loop variable and all pass
        // its final value.
        var b = Ui.Button(card, "Item" + skin.ToString(CultureInfo.InvariantCulture), "", () => shop.Tap(skin), Color.White);
        var tile = b.Object.GetComponent<Image>()!;
        tile.CornerRadius = 26f;
        tile.ShadowOffset = 6f;
        tile.ShadowColor = Ink.WithAlpha(0.25f);
        tile.Rect.Place(Anchor.Top, new Vector2(x, y), new Vector2(size, size + 40f));
        var special = skin > CharacterSkins.TextureSkinCount;
        // RoundSpecialSkin itself maps to entry 0. Special skins have no texture of their own
        // here, so they get a plain colour and a star instead.
        var swatch = Ui.Image(tile, "Swatch", special ? Specials[skin - CharacterSkins.RoundSpecialSkin].Color : Color.White, 22f);
        swatch.RaycastTarget = false;
        swatch.Rect.Place(Anchor.Top, new Vector2(0f, -10f), new Vector2(size - 20f, size - 20f));
        if (special)
        {
            Glyph(swatch, MetaIcons.Star, 20f);
        }
        else
        {
            swatch.Sprite = CharacterSkins.Texture(skin);
        }
        var name = Ui.Label(tile, "Name", special ? Specials[skin - CharacterSkins.RoundSpecialSkin].Name : CharacterSkins.Info(skin).Name, 24f, Ink);
        name.Rect.Span(Vector2.Zero, new Vector2(1f, 0f), new Vector2(4f, 6f), new Vector2(-4f, 48f));

        var lockMark = Ui.Image(tile, "Lock", Ink.WithAlpha(0.6f), 26f);
        // The lock covers the whole tile but lets taps through, so a locked skin still reaches the
        // button beneath and calls Tap. The price tag is its child and disappears together with
        // it.
        lockMark.RaycastTarget = false;
        lockMark.Rect.Stretch();
        var lockIcon = Ui.Image(lockMark, "Icon", Color.White);
        lockIcon.Sprite = MetaIcons.Lock;
        lockIcon.RaycastTarget = false;
        lockIcon.Rect.Place(Anchor.Center, new Vector2(0f, 22f), new Vector2(70f, 70f));
        var tag = Ui.Image(lockMark, "Price", Amber, 16f);
        tag.RaycastTarget = false;
        tag.Rect.Place(Anchor.Bottom, new Vector2(0f, 6f), new Vector2(130f, 46f));
        var tagCoin = Ui.Image(tag, "Coin", Color.White);
        tagCoin.Sprite = ChallengeIcons.Coin;
        tagCoin.RaycastTarget = false;
        tagCoin.Rect.Place(Anchor.Left, new Vector2(3f, 0f), new Vector2(32f, 32f));
        var priceText = Ui.Label(tag, "Text", PanelShop.Price.ToString(CultureInfo.InvariantCulture), 32f, Ink);
        priceText.Rect.Span(Vector2.Zero, Vector2.One, new Vector2(36f, 2f), new Vector2(-2f, -2f));

        var select = Ui.Image(tile, "Selected", Color.Clear, 26f);
        select.RaycastTarget = false;
        select.OutlineWidth = 8f;
        select.OutlineColor = Amber;
        // The negative inset pushes the frame 6 outside the tile on every side.
        select.Rect.Stretch(-6f);
        var tick = Ui.Image(select, "Tick", Green, 999f);
        tick.RaycastTarget = false;
        tick.OutlineWidth = 3f;
        tick.OutlineColor = Color.White;
        tick.Rect.Place(Anchor.TopRight, new Vector2(10f, 10f), new Vector2(48f, 48f));
        Glyph(tick, MetaIcons.Tick, 6f);
        select.Object.Hide();
        // Filled for special skins too, unlike lockItems and selectItems below. The tick is a
        // child of the selection frame, so it can only be seen while that frame is shown.
        shop.selectTicks[skin - 1] = tick.Object;

        // The two special skins have named fields of their own; textured skins go into the arrays.
        // A skin missing from the right branch would leave the shop unable to unlock or mark its
        // tile.
        switch (skin)
        {
            case CharacterSkins.RoundSpecialSkin:
                shop.lockItemTungTung = lockMark.Object;
                shop.selectItemTungTung = select.Object;
                break;
            case CharacterSkins.LankySpecialSkin:
                shop.lockItemShark = lockMark.Object;
                shop.selectItemShark = select.Object;
                break;
            default:
                shop.lockItems[skin - 1] = lockMark.Object;
                shop.selectItems[skin - 1] = select.Object;
                break;
        }
    }

    public static SceneObject Daily(Canvas canvas)
    {
        var panel = Ui.Panel(canvas, "panelDaily", Ink.WithAlpha(0.7f));
        var daily = panel.Object.AddComponent<PanelDaily>();
        panel.Object.Hide();
        var body = ShellScreens.Body(panel);
        var card = Card(body, "Card", new Vector2(1000f, 1050f), "DAILY REWARD", Coral, daily.BtnExit);
        // The order is the day order, since slot n takes entry n - 1. The array must hold at least
        // PanelDaily.Days entries or the loop below runs past its end.
        Action[] claims = [daily.GetReward_1, daily.GetReward_2, daily.GetReward_3, daily.GetReward_4, daily.GetReward_5, daily.GetReward_6, daily.GetReward_7];
        for (var slot = 1; slot <= PanelDaily.Days; slot++)
        {
            Slot(card, daily, slot, claims[slot - 1]);
        }
        var hint = Ui.Label(card, "Hint", "", 36f, Ink.WithAlpha(0.75f));
        hint.Bold = false;
        hint.Rect.Place(Anchor.Bottom, new Vector2(0f, 40f), new Vector2(900f, 60f));
        daily.txtHint = hint;
        return panel.Object;
    }

    /// <summary>
    /// Builds one day's slot and stores its state layers in the component's arrays at slot - 1. The
    /// active, cover and lock layers are left shown here, while the check mark and claim button
    /// start hidden.
    /// </summary>
    private static void Slot(Image card, PanelDaily daily, int slot, Action claim)
    {
        var last = slot == PanelDaily.Days;
        var w = last ? 450f : 215f;
        const float h = 300f;
        // Days 1 to 4 fill the first row; days 5 to 7 fill the second, starting again at column 0.
        var row = slot <= 4 ? 0 : 1;
        var col = slot <= 4 ? slot - 1 : slot - 5;
        // The last slot is 235 wider than the others, so its centre moves right by half of that,
        // 117.5. Day 7 lands at -345 + 460 + 117.5 = 232.5 and its left edge at 7.5, in line with
        // day 3 above.
        var x = -345f + (col * 230f) + (last ? 117.5f : 0f);
        // The 70 between rows leaves room for the claim button, which hangs 52 below its slot. The
        // rows start at -190 and -560.
        var y = -190f - (row * (h + 70f));
        var holder = Ui.Element(card, "Day" + slot.ToString(CultureInfo.InvariantCulture));
        holder.Place(Anchor.Top, new Vector2(x, y), new Vector2(w, h));

        var b = Ui.Button(holder, "BtnDay" + slot.ToString(CultureInfo.InvariantCulture), "", claim, Color.Hex("#E4E2DA"));
        var look = b.Object.GetComponent<Image>()!;
        look.CornerRadius = 30f;
        look.ShadowOffset = 8f;
        look.ShadowColor = Ink.WithAlpha(0.3f);
        look.Rect.Stretch();
        var active = Ui.Image(look, "Active", Color.Hex("#FFC145"), 30f);
        active.RaycastTarget = false;
        active.Rect.Stretch();
        daily.ACTIVE[slot - 1] = active.Object;
        var day = Ui.Label(look, "Title", "DAY " + slot.ToString(CultureInfo.InvariantCulture), 40f, Ink);
        day.Rect.Place(Anchor.Top, new Vector2(0f, -10f), new Vector2(w - 20f, 56f));
        var coins = PanelDaily.Coins[slot - 1];
        // These numbers choose only the pictures and the caption. What the player receives is
        // decided by the claim action, so the two must be kept in step.
        var skins = slot switch { 2 => new[] { 3 }, 7 => new[] { 16, 19 }, _ => [] };
        var pictures = skins.Length + (coins > 0 ? 1 : 0);
        var k = 0;
        foreach (var s in skins)
        {
            var swatch = Ui.Image(look, "Skin" + s.ToString(CultureInfo.InvariantCulture), Color.White, 18f);
            swatch.Sprite = CharacterSkins.Texture(s);
            swatch.RaycastTarget = false;
            // Centres the pictures as a group with a spacing of 130. Three pictures sit at -130, 0
            // and 130, two at -65 and 65, and a single one at 0.
            swatch.Rect.Place(Anchor.Center, new Vector2((k - ((pictures - 1) / 2f)) * 130f, 10f), new Vector2(110f, 110f));
            k++;
        }
        if (coins > 0)
        {
            var icon = Ui.Image(look, "Coin", Color.White);
            icon.Sprite = ChallengeIcons.Coin;
            icon.RaycastTarget = false;
            // Uses the k left by the loop above, so the coin takes the last place in the group.
            icon.Rect.Place(Anchor.Center, new Vector2((k - ((pictures - 1) / 2f)) * 130f, 10f), new Vector2(110f, 110f));
        }
        var text = coins > 0 ? "+" + coins.ToString(CultureInfo.InvariantCulture) : "";
        // One skin replaces the coin text, while two skins are added to it. With 100 coins, two
        // skins read "+100 + 2 SKINS"; with none, just "2 SKINS".
        text = skins.Length switch { 0 => text, 1 => "SKIN", _ => (text.Length > 0 ? text + " + " : "") + "2 SKINS" };
        var reward = Ui.Label(look, "Reward", text, 40f, Ink);
        reward.Rect.Place(Anchor.Bottom, new Vector2(0f, 14f), new Vector2(w - 16f, 56f));

        var cover = Ui.Image(holder, "lockAc", Green.WithAlpha(0.5f), 30f);
        cover.Rect.Stretch();
        daily.lockAc[slot - 1] = cover.Object;
        var check = Ui.Image(holder, "Check", Green, 999f);
        check.RaycastTarget = false;
        check.OutlineWidth = 5f;
        check.OutlineColor = Color.White;
        check.Rect.Place(Anchor.Center, new Vector2(0f, 10f), new Vector2(120f, 120f));
        Glyph(check, MetaIcons.Tick, 16f);
        check.Object.Hide();
        daily.CHECK[slot - 1] = check.Object;
        // Day 1 gets no lock, so this method leaves LOCK[0] unassigned and code that walks the
        // array must allow for that.
        if (slot > 1)
        {
            var locked = Ui.Image(holder, "Lock", Ink.WithAlpha(0.62f), 30f);
            locked.Rect.Stretch();
            var lockIcon = Ui.Image(locked, "Icon", Color.White);
            lockIcon.Sprite = MetaIcons.Lock;
            lockIcon.RaycastTarget = false;
            lockIcon.Rect.Place(Anchor.Center, new Vector2(0f, 10f), new Vector2(90f, 90f));
            daily.LOCK[slot - 1] = locked.Object;
        }
        // Hangs under the slot that can be claimed today.
        var button = Ui.Button(holder, "BtnClaim", "CLAIM", claim, Green, 40f);
        // Every slot's claim button is marked as default, so showing more than one at a time would
        // give the panel several defaults.
        button.IsDefault = true;
        var pill = button.Object.GetComponent<Image>()!;
        pill.CornerRadius = 999f;
        pill.OutlineWidth = 4f;
        pill.OutlineColor = Color.White;
        pill.Rect.Place(Anchor.Bottom, new Vector2(0f, -52f), new Vector2(Math.Min(w, 200f), 64f));
        button.Object.Hide();
        daily.CLAIM[slot - 1] = button.Object;
    }

    public static SceneObject Settings(Canvas canvas)
    {
        var panel = Ui.Panel(canvas, "panelSetting", Ink.WithAlpha(0.7f));
        var setting = panel.Object.AddComponent<PanelSetting>();
        panel.Object.Hide();
        var body = ShellScreens.Body(panel);
        // The rows below start at -170 and step by 180. With a row height of 150 that leaves 30
        // between them, and the privacy row at -890 continues the same step.
        var card = Card(body, "Card", new Vector2(880f, 1290f), "SETTINGS", Teal, setting.BtnExit);
        (setting.soundOn, setting.soundOff) = Switch(card, "Sound", "SOUND", MetaIcons.Speaker, -170f, setting.BtnOnSound, setting.BtnOffSound);
        (setting.musicOn, setting.musicOff) = Switch(card, "Music", "MUSIC", MetaIcons.Note, -350f, setting.BtnOnMusic, setting.BtnOffMusic);
        (setting.vibrateOn, setting.vibrateOff) = Switch(card, "Vibrate", "VIBRATION", MetaIcons.Vibrate, -530f, setting.BtnOnVibrate, setting.BtnOffVibrate);
        (setting.fullscreenOn, setting.fullscreenOff) = Switch(card, "Fullscreen", "FULL SCREEN", MetaIcons.Fullscreen, -710f, setting.BtnOnFullscreen, setting.BtnOffFullscreen);

        var privacy = Ui.Image(card, "PrivacyRow", Color.White, 30f);
        privacy.RaycastTarget = false;
        privacy.Rect.Place(Anchor.Top, new Vector2(0f, -890f), new Vector2(760f, 150f));
        var badge = Ui.Image(privacy, "Icon", Teal, 999f);
        badge.RaycastTarget = false;
        badge.Rect.Place(Anchor.Left, new Vector2(20f, 0f), new Vector2(110f, 110f));
        Glyph(badge, MetaIcons.Shield, 20f);
        var caption = Ui.Label(privacy, "Caption", "AD PRIVACY", 46f, Ink, TextAlign.Left);
        // The row is split at 45% of its height, caption above and answer below. The right margin
        // of 250 keeps both clear of the CHANGE button, which takes up 234 from the right edge.
        caption.Rect.Span(new Vector2(0f, 0.45f), Vector2.One, new Vector2(160f, 0f), new Vector2(-250f, -8f));
        var answer = Ui.Label(privacy, "txtConsent", "", 32f, Ink.WithAlpha(0.7f), TextAlign.Left);
        answer.Bold = false;
        answer.Rect.Span(Vector2.Zero, new Vector2(1f, 0.45f), new Vector2(160f, 10f), new Vector2(-250f, 0f));
        setting.txtConsent = answer;
        var change = Ui.Button(privacy, "BtnConsent", "CHANGE", setting.BtnConsent, Violet, 38f);
        change.Object.GetComponent<Image>()!.CornerRadius = 999f;
        change.Object.GetComponent<RectTransform>()!.Place(Anchor.Right, new Vector2(-24f, 0f), new Vector2(210f, 96f));

        var version = Ui.Label(card, "txtVersion", PanelSetting.VersionText, 34f, Ink.WithAlpha(0.6f));
        version.Bold = false;
        // Sits 20 above the DONE button, whose top is 160 from the card's bottom, and 20 below the
        // privacy row.
        version.Rect.Place(Anchor.Bottom, new Vector2(0f, 180f), new Vector2(760f, 50f));
        setting.txtVersion = version;

        var ok = Ui.Button(card, "BtnDone", "DONE", setting.BtnExit, Teal, 56f);
        ok.IsDefault = true;
        ok.Object.GetComponent<RectTransform>()!.Place(Anchor.Bottom, new Vector2(0f, 40f), new Vector2(400f, 120f));
        return panel.Object;
    }

    /// <summary>
    /// Builds a settings row with two toggles in the same place and returns both, still shown, so
    /// the component has to hide the one that does not match the setting.
    /// </summary>
    private static (SceneObject On, SceneObject Off) Switch(Image card, string name, string caption, Trials.Engine.Rendering.Texture2D glyph, float y, Action turnOff, Action turnOn)
    {
        var row = Ui.Image(card, name + "Row", Color.White, 30f);
        row.RaycastTarget = false;
        row.Rect.Place(Anchor.Top, new Vector2(0f, y), new Vector2(760f, 150f));
        var badge = Ui.Image(row, "Icon", Teal, 999f);
        badge.RaycastTarget = false;
        badge.Rect.Place(Anchor.Left, new Vector2(20f, 0f), new Vector2(110f, 110f));
        Glyph(badge, glyph, 20f);
        var label = Ui.Label(row, "Caption", caption, 52f, Ink, TextAlign.Left);
        label.Rect.Span(Vector2.Zero, Vector2.One, new Vector2(160f, 0f), new Vector2(-260f, 0f));
        // The toggle that reads ON gets the turnOff action, because a tap changes the state it
        // displays. Callers therefore pass the BtnOn handler first: it belongs to the ON toggle.
        var on = Toggle(row, name + "On", "ON", Green, turnOff, true);
        var off = Toggle(row, name + "Off", "OFF", Grey, turnOn, false);
        return (on, off);
    }

    private static SceneObject Toggle(Image row, string name, string caption, Color color, Action click, bool knobRight)
    {
        var b = Ui.Button(row, name, "", click, color);
        var track = b.Object.GetComponent<Image>()!;
        track.CornerRadius = 999f;
        track.Rect.Place(Anchor.Right, new Vector2(-24f, 0f), new Vector2(210f, 96f));
        var knob = Ui.Image(track, "Knob", Color.White, 999f);
        knob.RaycastTarget = false;
        knob.ShadowOffset = 4f;
        // The knob and the caption take opposite ends of the 210-wide track. With the knob on the
        // right, the caption covers 16 to 116 and the knob 122 to 202, so a longer caption has
        // little room to grow.
        knob.Rect.Place(knobRight ? Anchor.Right : Anchor.Left, new Vector2(knobRight ? -8f : 8f, 0f), new Vector2(80f, 80f));
        var text = Ui.Label(track, "Text", caption, 36f, Color.White);
        text.Rect.Place(knobRight ? Anchor.Left : Anchor.Right, new Vector2(knobRight ? 16f : -16f, 0f), new Vector2(100f, 80f));
        return b.Object;
    }

    public static SceneObject Rate(Canvas canvas, string storePage)
    {
        var panel = Ui.Panel(canvas, "paneRate", Ink.WithAlpha(0.7f));
        var rate = panel.Object.AddComponent<PanelRate>();
        rate.StorePage = storePage;
        panel.Object.Hide();
        var body = ShellScreens.Body(panel);
        var card = Card(body, "Card", new Vector2(880f, 720f), "ENJOYING IT?", Amber, rate.BtnExit);
        for (var i = 0; i < 5; i++)
        {
            var star = Ui.Image(card, "Star" + i.ToString(CultureInfo.InvariantCulture), Amber);
            star.Sprite = MetaIcons.Star;
            star.RaycastTarget = false;
            // Subtracting 2 centres the five stars, at -260, -130, 0, 130 and 260.
            star.Rect.Place(Anchor.Top, new Vector2((i - 2) * 130f, -260f), new Vector2(120f, 120f));
        }
        var text = Ui.Label(card, "Note", "Your rating helps other players find the trials.", 38f, Ink);
        text.Bold = false;
        text.Wrap = true;
        text.Rect.Place(Anchor.Top, new Vector2(0f, -400f), new Vector2(760f, 110f));
        var go = Ui.Button(card, "BtnRate", "RATE NOW", rate.OnRateButton, Green, 54f);
        go.IsDefault = true;
        // Each button is 360 wide and centred 200 from the middle, which leaves 40 between this
        // one and LATER.
        go.Object.GetComponent<RectTransform>()!.Place(Anchor.Bottom, new Vector2(-200f, 50f), new Vector2(360f, 120f));
        var later = Ui.Button(card, "BtnLater", "LATER", rate.BtnExit, Grey, 54f);
        later.Object.GetComponent<RectTransform>()!.Place(Anchor.Bottom, new Vector2(200f, 50f), new Vector2(360f, 120f));
        return panel.Object;
    }

    public static SceneObject NoInternet(Canvas canvas)
    {
        var panel = Ui.Panel(canvas, "paneInternet", Ink.WithAlpha(0.75f));
        var pane = panel.Object.AddComponent<PanelNoInternet>();
        panel.Object.Hide();
        var body = ShellScreens.Body(panel);
        var card = Card(body, "Card", new Vector2(880f, 720f), "NO CONNECTION", Coral, pane.BtnExit);
        var badge = Ui.Image(card, "Wifi", Coral, 999f);
        badge.RaycastTarget = false;
        // The badge ends 360 below the card's top, 40 above the note. The note ends at 510, and
        // the OK button starts at 550.
        badge.Rect.Place(Anchor.Top, new Vector2(0f, -190f), new Vector2(170f, 170f));
        Glyph(badge, MetaIcons.Wifi, 26f);
        // Both buttons open the network settings while offline and close the panel once online.
        var text = Ui.Label(card, "Note", "Turn on Wi-Fi or mobile data, then press OK.", 40f, Ink);
        text.Bold = false;
        text.Wrap = true;
        text.Rect.Place(Anchor.Top, new Vector2(0f, -400f), new Vector2(760f, 110f));
        var ok = Ui.Button(card, "BtnOkey", "OK", pane.Btn_Okey, Green, 54f);
        ok.IsDefault = true;
        ok.Object.GetComponent<RectTransform>()!.Place(Anchor.Bottom, new Vector2(0f, 50f), new Vector2(440f, 120f));
        return panel.Object;
    }

    /// <summary>A cream card with a coloured heading ribbon and a round close button.</summary>
    internal static Image Card(RectTransform body, string name, Vector2 size, string heading, Color accent, Action close)
    {
        var card = Ui.Image(body, name, Cream, 48f);
        card.ShadowOffset = 14f;
        card.ShadowColor = Ink.WithAlpha(0.4f);
        card.Rect.Place(Anchor.Center, Vector2.Zero, size);
        var bar = Ui.Image(card, "Heading", accent, 40f);
        bar.RaycastTarget = false;
        // The ribbon rises 50 above the card and covers its top 80, so content has to start lower
        // than that. It stops 80 short of each side, which leaves 14 between it and the close
        // button.
        bar.Rect.Place(Anchor.Top, new Vector2(0f, 50f), new Vector2(size.X - 160f, 130f));
        var title = Ui.Label(bar, "Text", heading, 70f, Color.White);
        title.OutlineWidth = 4f;
        title.OutlineColor = Ink.WithAlpha(0.6f);
        title.Rect.Stretch(6f);
        var x = Ui.Button(card, "BtnClose", "X", close, Coral, 52f);
        x.IsBack = true;
        var img = x.Object.GetComponent<Image>()!;
        img.CornerRadius = 999f;
        img.OutlineWidth = 4f;
        img.OutlineColor = Color.White;
        img.Rect.Place(Anchor.TopRight, new Vector2(30f, 30f), new Vector2(96f, 96f));
        return card;
    }

    /// <summary>
    /// Lays a glyph over its parent with the given margin. It ignores raycasts, so taps on an icon
    /// reach the button that carries it.
    /// </summary>
    private static void Glyph(Image parent, Trials.Engine.Rendering.Texture2D glyph, float inset)
    {
        var g = Ui.Image(parent, "Glyph", Color.White);
        g.Sprite = glyph;
        g.RaycastTarget = false;
        g.PreserveAspect = true;
        g.Rect.Stretch(inset);
    }
}

/// <summary>Turns the showcase slowly about its vertical axis.</summary>
public sealed class Turntable : Component
{
    /// <summary>
    /// At 30 degrees per second a full turn takes 12 seconds. Zero stops the turning and a negative
    /// value reverses it.
    /// </summary>
    public float DegreesPerSecond { get; set; } = 30f;

    /// <summary>
    /// Scaling by the frame time keeps the speed the same at any frame rate: a frame of 0.02
    /// seconds turns the holder by 0.6 degrees.
    /// </summary>
    protected override void OnFrame() => Transform.Rotate(new Vector3(0f, DegreesPerSecond * World.Clock.DeltaTime, 0f));
}
