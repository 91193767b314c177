/*
 * Assembles the hub's widget tree once, in code, and hands the pieces to the components that drive
 * it. Build creates the canvas and UIController, then has one helper make each branch; the helpers
 * here bind buttons to methods of PanelHome, PanelWin or PanelLose and return objects that end up
 * in controller or panel fields. The two bars, the end screens and the quit dialog start hidden.
 * Values that change later are left to components that recheck them when shown and on each late
 * frame: FitHeight scales panel columns around the ads, HomeGridLayout places the cards and
 * StageTag updates a card's stage text.
 */
using System.Globalization;
using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Rendering;
using Trials.Engine.UI;
using Trials.Game.Ads;
using Trials.Game.Levels;
using Trials.Game.Meta;
using Color = Trials.Engine.Rendering.Color;
using Trials.Game.Art;

namespace Trials.Game.Shell;

/// <summary>Builds the main scene's hub canvas: the home screen, the bars, the end screens and the panel slots.</summary>
public static class ShellScreens
{
    private static readonly Color Ink = Palette.Ink;
    private static readonly Color Teal = Palette.Teal;
    private static readonly Color Coral = Palette.Red;
    private static readonly Color Violet = Palette.Violet;
    private static readonly Color Amber = Palette.Amber;
    private static readonly Color Green = Palette.Green;
    private static readonly Color Cream = Color.Hex("#FFF8E7");

    /// <summary>
    /// Reads cameraMain and native from the controller, so both must be set before the call; the
    /// "!" on native only quiets the compiler and checks nothing at run time. It also writes back
    /// to the controller, as BuildTop3 fills its txtRound.
    /// </summary>
    public static UIController Build(SceneBuilder scene, GameController controller, string storePage = PanelRate.DefaultStorePage)
    {
        var canvas = Ui.Canvas("UIController", sortOrder: 10);
        scene.Add(canvas.Object);
        var ui = canvas.Object.AddComponent<UIController>();
        var check = canvas.Object.AddComponent<CheckCamera>();
        check.mainCamera = controller.cameraMain;
        check.can = canvas;

        var home = Ui.Element(canvas, "panelHome");
        home.Stretch();
        // Added before any branch is built, because the menu, the top bar and the quit dialog all
        // bind their buttons to this component's methods.
        var panelHome = home.Object.AddComponent<PanelHome>();
        ui.panelHome = home.Object;
        ui.bg = BuildHomeMenu(home, ui, panelHome);
        ui.top2 = BuildTop2(home, ui);
        ui.top3 = BuildTop3(home, controller, panelHome);

        var effects = scene.Add("CoinEffect").AddComponent<CoinEffect>();
        // The lambda only describes a gem: nothing is created here, and a gem built by it is not
        // yet in the scene or under a parent. Raycasts are off so a flying coin can't block the
        // buttons below it.
        effects.GemTemplate = new Template("Gem", () =>
        {
            var o = new SceneObject("Gem");
            o.AddComponent<RectTransform>().SizeDelta = new Vector2(84f);
            var img = o.AddComponent<Image>();
            img.Sprite = ChallengeIcons.Coin;
            img.RaycastTarget = false;
            return o;
        });

        ui.panelWin = BuildWin(canvas, ui);
        ui.panelLose = BuildLose(canvas, ui);
        ui.panelShop = MetaScreens.Shop(canvas, ui, controller);
        ui.panelDaily = MetaScreens.Daily(canvas);
        ui.panelSetting = MetaScreens.Settings(canvas);
        ui.paneRate = MetaScreens.Rate(canvas, storePage);
        ui.paneInternet = MetaScreens.NoInternet(canvas);
        ui.paneMREC = AdScene.MrecPanel(canvas);
        ui.paneNative = AdScene.NativePanel(canvas, controller.native!);
        panelHome.quitDialog = QuitDialog(canvas, panelHome);
        return ui;
    }

    /// <summary>
    /// Also fills panelHome as it goes: HeaderButtons, Grid and Cards are set here, and the layout
    /// and scroll components added at the end work from them.
    /// </summary>
    private static SceneObject BuildHomeMenu(RectTransform home, UIController ui, PanelHome panelHome)
    {
        var bg = Ui.Panel(home, "bg", Color.White);
        bg.Sprite = ProceduralTextures.Gradient(Color.Hex("#3F37C9"), Color.Hex("#4CC9F0"));
        var glow = Ui.Image(bg, "Glow", Color.White.WithAlpha(0.18f));
        glow.Rect.Stretch();
        glow.Sprite = ProceduralTextures.Radial(Color.White, Color.Clear);
        glow.RaycastTarget = false;

        var header = Ui.Image(bg, "Header", Ink.WithAlpha(0.35f));
        // The header is a strip 150 units high along the top edge. The grid's top inset of 160 has
        // to stay larger, or the first row would slide under it.
        header.Rect.Span(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -150f), Vector2.Zero);
        header.RaycastTarget = false;
        var title = Ui.Label(header, "Title", "TWENTY-NINE TRIALS", 60f, Color.White, TextAlign.Left);
        // The right inset of 600 keeps the text clear of the controls. Counting from the right
        // edge, the three 96-wide buttons start at 14, 120 and 226, and the 240-wide coin pill
        // covers 340 to 580. Vertically the title takes 70 to 136 of the strip and the tagline 14
        // to 70.
        title.Rect.Span(new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(30f, 70f), new Vector2(-600f, -14f));
        title.OutlineWidth = 5f;
        title.OutlineColor = Ink;
        var tag = Ui.Label(header, "Tagline", "Pick a trial. Beat the clock.", 34f, Color.White.WithAlpha(0.85f), TextAlign.Left);
        tag.Bold = false;
        tag.Rect.Span(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(32f, 14f), new Vector2(-600f, 70f));

        var coins = CoinPill(header, "CoinHome", ui, out var homeIcon);
        ui.coinVfxHome = homeIcon.Transform;
        coins.Rect.Place(Anchor.Right, new Vector2(-340f, 0f), new Vector2(240f, 84f));
        var daily = RoundButton(header, "BtnDaily", ChallengeIcons.Daily, Coral, panelHome.BtnDaily);
        daily.Rect.Place(Anchor.Right, new Vector2(-226f, 0f), new Vector2(96f, 96f));
        var shop = RoundButton(header, "BtnShop", ChallengeIcons.Shop, Violet, panelHome.BtnShop);
        shop.Rect.Place(Anchor.Right, new Vector2(-120f, 0f), new Vector2(96f, 96f));
        var settings = RoundButton(header, "BtnSetting", ChallengeIcons.Settings, Teal, panelHome.BtnSetting);
        settings.Rect.Place(Anchor.Right, new Vector2(-14f, 0f), new Vector2(96f, 96f));
        // Listed in the order they appear from left to right, so a change to their positions
        // should be matched here.
        panelHome.HeaderButtons.AddRange([.. new[] { daily, shop, settings }.Select(i => i.Object.GetComponent<Button>()!)]);

        // Esc reaches this only when nothing lies over the menu; it asks whether to quit.
        var catcher = Ui.Image(bg, "BackCatcher", Color.Clear);
        catcher.RaycastTarget = false;
        // With no size and no raycasts the pointer can't press it; the back flag is its only way
        // in.
        catcher.Rect.Place(Anchor.Center, Vector2.Zero, Vector2.Zero);
        var back = catcher.Object.AddComponent<Button>();
        back.IsBack = true;
        back.Bind(panelHome.AskQuit);

        var grid = Ui.ScrollView(bg, "Grid", Color.Clear, 100f);
        // A starting rectangle only: HomeGridLayout sets it again with a bottom inset that
        // includes the ad room. The side and top insets are repeated there and must be changed in
        // both places.
        grid.Object.GetComponent<RectTransform>()!.Span(Vector2.Zero, Vector2.One, new Vector2(20f, 10f), new Vector2(-20f, -160f));
        panelHome.Grid = grid;
        // HomeGridLayout places cards by their position in Cards, while a card's number and click
        // use ListIndex. The badges therefore read 1, 2, 3 only while the catalog is listed in
        // ListIndex order.
        foreach (var c in LevelCatalog.Challenges)
        {
            panelHome.Cards.Add(Card(grid.Content!, c, panelHome));
        }
        // Home is assigned after the component exists, so a layout pass that comes first finds it
        // null and returns without recording anything; the next pass does the work.
        grid.Object.AddComponent<HomeGridLayout>().Home = panelHome;
        grid.Object.AddComponent<GridScroller>().Home = panelHome;
        return bg.Object;
    }

    /// <summary>
    /// The card's own action and PLAY ON both lead to BtnStay, so only the QUIT button reaches
    /// BtnQuit. PLAY ON carries the default flag, which keeps a stray confirm from ending the game.
    /// </summary>
    private static SceneObject QuitDialog(Canvas canvas, PanelHome home)
    {
        var panel = Ui.Panel(canvas, "paneQuit", Ink.WithAlpha(0.7f));
        panel.Object.Hide();
        var card = MetaScreens.Card(Body(panel), "Card", new Vector2(880f, 560f), "QUIT?", Coral, home.BtnStay);
        var text = Ui.Label(card, "Note", "Leave the game now?", 44f, Ink);
        text.Bold = false;
        text.Rect.Place(Anchor.Top, new Vector2(0f, -210f), new Vector2(760f, 80f));
        var quit = Ui.Button(card, "BtnQuit", "QUIT", home.BtnQuit, Coral, 54f);
        quit.Object.GetComponent<RectTransform>()!.Place(Anchor.Bottom, new Vector2(-200f, 50f), new Vector2(360f, 120f));
        var stay = Ui.Button(card, "BtnStay", "PLAY ON", home.BtnStay, Green, 54f);
        stay.IsDefault = true;
        stay.Object.GetComponent<RectTransform>()!.Place(Anchor.Bottom, new Vector2(200f, 50f), new Vector2(360f, 120f));
        return panel.Object;
    }

    /// <summary>
    /// Two different numbers are in use: ListIndex picks what a click selects and what the badge
    /// says, while Number picks the accent colour and the icon. The card gets no size or position
    /// here; HomeGridLayout gives it both.
    /// </summary>
    private static Button Card(RectTransform content, ChallengeInfo c, PanelHome panelHome)
    {
        var index = c.ListIndex;
        var accent = Accent(c.Number);
        var button = Ui.Button(content, "Item" + index.ToString(CultureInfo.InvariantCulture), "", () => panelHome.SelectItem(index), Color.White);
        var card = button.Object.GetComponent<Image>()!;
        card.CornerRadius = 30f;
        card.ShadowOffset = 10f;
        card.ShadowColor = Ink.WithAlpha(0.35f);
        var rect = card.Rect;
        // Anchors and pivot all sit at the top left, so HomeGridLayout can position the card as an
        // offset from the content's corner, with y going negative downwards.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0f, 1f);

        var tile = Ui.Image(card, "IconTile", accent.WithAlpha(0.22f), 24f);
        // The picture takes the upper 70 percent of the card and the title the lower 30 percent.
        // The split is the 0.3 used in both spans, so the two must move together.
        tile.Rect.Span(new Vector2(0f, 0.3f), Vector2.One, new Vector2(14f, 0f), new Vector2(-14f, -14f));
        tile.RaycastTarget = false;
        var icon = Ui.Image(tile, "Icon", Color.White);
        icon.Sprite = ChallengeIcons.ForNumber(c.Number);
        icon.PreserveAspect = true;
        icon.Rect.Stretch(12f);
        icon.RaycastTarget = false;

        var badge = Ui.Image(card, "Badge", accent, 26f);
        badge.Rect.Place(Anchor.TopLeft, new Vector2(6f, -6f), new Vector2(64f, 52f));
        badge.RaycastTarget = false;
        // Numbered by place in the list, as the round's caption is, so the grid reads in order.
        var number = Ui.Label(badge, "Number", (index + 1).ToString(CultureInfo.InvariantCulture), 34f, Color.White);
        number.Rect.Stretch(4f);

        var title = Ui.Label(card, "Title", c.Title, 30f, Ink);
        title.Wrap = true;
        title.Rect.Span(Vector2.Zero, new Vector2(1f, 0.3f), new Vector2(10f, 6f), new Vector2(-10f, 0f));

        if (c.IsStaged)
        {
            var stage = Ui.Image(card, "StageTag", Ink.WithAlpha(0.85f), 20f);
            stage.Rect.Place(Anchor.TopRight, new Vector2(-8f, -8f), new Vector2(130f, 44f));
            stage.RaycastTarget = false;
            // Empty until StageTag's first refresh writes the stage.
            var level = Ui.Label(stage, "txtLevel", "", 28f, Amber);
            level.Rect.Stretch(4f);
            card.Object.AddComponent<StageTag>().Configure(index, level);
        }
        return button;
    }

    /// <summary>
    /// Holds a second coin counter for play, separate from the one in the home header. Its icon
    /// becomes coinVfxPlay, as the header's icon became coinVfxHome, so coins can fly to whichever
    /// counter is in view.
    /// </summary>
    private static SceneObject BuildTop2(RectTransform home, UIController ui)
    {
        var top2 = Ui.Element(home, "top2");
        top2.Stretch();
        var coins = CoinPill(top2, "CoinPlay", ui, out var playIcon);
        ui.coinVfxPlay = playIcon.Transform;
        coins.Rect.Place(Anchor.TopRight, new Vector2(-24f, -34f), new Vector2(240f, 84f));
        top2.Object.Hide();
        return top2.Object;
    }

    private static SceneObject BuildTop3(RectTransform home, GameController controller, PanelHome panelHome)
    {
        var top3 = Ui.Element(home, "top3");
        top3.Stretch();
        var homeButton = RoundButton(top3, "BtnHome", ChallengeIcons.Home, Teal, panelHome.BtnHome);
        homeButton.Rect.Place(Anchor.TopLeft, new Vector2(24f, -26f), new Vector2(100f, 100f));
        homeButton.Object.GetComponent<Button>()!.IsBack = true;
        var roundBar = Ui.Image(top3, "RoundBar", Ink.WithAlpha(0.78f), 40f);
        roundBar.Rect.Place(Anchor.Top, new Vector2(0f, -30f), new Vector2(420f, 92f));
        roundBar.RaycastTarget = false;
        // Starts empty; the controller gets the label through txtRound and owns its text from then
        // on.
        var round = Ui.Label(roundBar, "txtRound", "", 54f, Color.White);
        round.Rect.Stretch(8f);
        controller.txtRound = round;
        top3.Object.Hide();
        return top3.Object;
    }

    /// <summary>
    /// The leave row holds two pairs of buttons, one for mini games and one for levels, and both
    /// members of a pair share one spot. Only one of each pair may be visible at a time, or they
    /// would cover each other.
    /// </summary>
    private static SceneObject BuildWin(Canvas canvas, UIController ui)
    {
        var panel = Ui.Panel(canvas, "panelWin", Color.White);
        panel.Sprite = ProceduralTextures.Gradient(Ink.WithAlpha(0.7f), Color.Clear);
        var win = panel.Object.AddComponent<PanelWin>();
        var layout = EndLayout(panel);

        win.coinVfx = Heading(panel, layout.header!, ui, "CoinWin", "VICTORY!", 104f, Amber, Color.Hex("#B5651D"));
        // txtLevel and txtMiniGame are placed on the same spot by Subtitle, so just one of them
        // should be showing.
        win.txtLevel = Subtitle(layout.header!, "txtLevel", "Level 1 Pass");
        win.txtMiniGame = Subtitle(layout.header!, "txtMiniGame", "Trial complete!");

        // The coin image comes back through the out parameter so that it can be given a spin; the
        // lose screen discards it and its coin stays still.
        win.txtCoinX2 = Reward(layout, "+200", out var rewardCoin);
        var spin = rewardCoin.Object.AddComponent<RotationZ>();
        spin.rectTransform = rewardCoin.Rect;
        spin.rotationSpeed = 90f;
        win.btnClaim2 = ClaimButton(layout, "btnClaim2", win.ClaimX2);

        // Despite its name this is the whole row of leave buttons, stored in win.btnClaim below.
        // The button that claims the doubled reward is btnClaim2.
        var leave = Leave(layout, "btnClaim");
        // Measured from the row's centre, the wide button covers -145 to 315, the small one at
        // -335 covers -465 to -205, and the home button at 405 covers 340 to 470. Widening one of
        // them means shifting the others.
        win.btnNextMiniGame = Wide(leave, "BtnNext", "NEXT", Teal, win.BtnNext, new Vector2(85f, 0f), isDefault: true);
        win.btnNextLevel = Wide(leave, "BtnNextLevel", "NEXT LEVEL", Teal, win.BtnNextLevel, new Vector2(85f, 0f), isDefault: true);
        win.btnRetryMiniGame = Small(leave, "BtnRetry", "RETRY", Violet, win.BtnRetry, new Vector2(-335f, 0f));
        win.btnRetryLevel = Small(leave, "BtnRetryLevel", "RETRY", Violet, win.BtnRetryLevel, new Vector2(-335f, 0f));
        HomeButton(leave, "Home", Coral, win.Home, 405f);
        win.btnClaim = leave.Object;
        panel.Object.Hide();
        return panel.Object;
    }

    /// <summary>
    /// Mirrors BuildWin, but the names are shared out differently: here btnClaim is the reward
    /// button itself and btnRetry is the whole leave row.
    /// </summary>
    private static SceneObject BuildLose(Canvas canvas, UIController ui)
    {
        var panel = Ui.Panel(canvas, "panelLose", Color.White);
        panel.Sprite = ProceduralTextures.Gradient(Color.Hex("#14112B").WithAlpha(0.8f), Color.Clear);
        var lose = panel.Object.AddComponent<PanelLose>();
        var layout = EndLayout(panel);

        lose.coinVfx = Heading(panel, layout.header!, ui, "CoinLose", "GAME OVER", 96f, Color.Hex("#5C677D"), Ink);
        Subtitle(layout.header!, "Subtitle", "So close. Try again!");

        lose.txtCoinX2 = Reward(layout, "+100", out _);
        lose.btnClaim = ClaimButton(layout, "btnClaim", lose.ClaimX2);

        var leave = Leave(layout, "btnRetry");
        lose.btnRetryMiniGame = Wide(leave, "BtnRetry", "RETRY", Coral, lose.BtnRetry, new Vector2(85f, 0f), isDefault: true);
        lose.btnRetryLevel = Wide(leave, "BtnRetry_Level", "RETRY", Coral, lose.BtnRetry_Level, new Vector2(85f, 0f), isDefault: true);
        // The two SKIP buttons share a spot and differ in their click method and ad badge, so only
        // one should be visible.
        lose.btnNextLevel = Small(leave, "BtnNextLevel", "SKIP", Violet, lose.BtnNextLevel, new Vector2(-335f, 0f));
        lose.btnNextLevelReward = Small(leave, "BtnNextLevel_Reward", "SKIP", Violet, lose.BtnNextLevel_Reward, new Vector2(-335f, 0f), adBadge: true);
        HomeButton(leave, "BtnHome", Teal, lose.BtnHome, 405f);
        lose.btnRetry = leave.Object;
        panel.Object.Hide();
        return panel.Object;
    }

    /// <summary>An end screen's two groups, placed each frame by <see cref="EndScreenLayout"/> around the ads at the bottom.</summary>
    private static EndScreenLayout EndLayout(Component panel)
    {
        // Has to run before the heading, reward and leave helpers, which parent their widgets to
        // header and actions and assume both are set.
        var layout = panel.Object.AddComponent<EndScreenLayout>();
        layout.header = Ui.Element(panel, "Header");
        layout.actions = Ui.Element(panel, "Actions");
        return layout;
    }

    private static Label Subtitle(RectTransform header, string name, string text)
    {
        var label = Ui.Label(header, name, text, 60f, Color.White);
        label.Rect.Place(Anchor.Bottom, Vector2.Zero, new Vector2(900f, 76f));
        label.OutlineWidth = 4f;
        label.OutlineColor = Ink;
        return label;
    }

    /// <summary>
    /// Gives the row to the layout as well as to the caller: EndScreenLayout places the row, while
    /// the caller fills it with buttons positioned around the row's centre.
    /// </summary>
    private static RectTransform Leave(EndScreenLayout layout, string name)
    {
        var leave = Ui.Element(layout.actions!, name);
        layout.leave = leave;
        return leave;
    }

    private static void HomeButton(RectTransform leave, string name, Color color, Action click, float x)
    {
        var home = RoundButton(leave, name, ChallengeIcons.Home, color, click);
        home.Rect.Place(Anchor.Center, new Vector2(x, 0f), new Vector2(130f, 130f));
        home.Object.GetComponent<Button>()!.IsBack = true;
    }

    /// <summary>An end screen's coin counter and title ribbon; returns where flying coins land.</summary>
    private static Transform Heading(Component panel, RectTransform header, UIController ui, string coinName, string title, float size, Color ribbonColor, Color outline)
    {
        // Where the play bar's counter sits, so the two read as one.
        var coinPill = CoinPill(panel, coinName, ui, out var coinIcon);
        coinPill.Rect.Place(Anchor.TopRight, new Vector2(-24f, -34f), new Vector2(240f, 84f));
        var ribbon = Ui.Image(header, "Ribbon", ribbonColor, 40f);
        ribbon.Rect.Place(Anchor.Top, Vector2.Zero, new Vector2(760f, 150f));
        ribbon.ShadowOffset = 12f;
        ribbon.RaycastTarget = false;
        var head = Ui.Label(ribbon, "Heading", title, size, Color.White);
        head.Rect.Stretch(8f);
        head.OutlineWidth = 6f;
        head.OutlineColor = outline;
        return coinIcon.Transform;
    }

    /// <summary>The meta panels' content: a portrait column that shrinks to fit short (landscape) canvases.</summary>
    internal static RectTransform Body(Component panel)
    {
        var body = Ui.Element(panel, "Body");
        // The height must be FitHeight.DesignHeight, because FitHeight divides the free room by
        // that same constant to get its scale.
        body.Place(Anchor.Center, Vector2.Zero, new Vector2(1080f, FitHeight.DesignHeight));
        body.Object.AddComponent<FitHeight>();
        return body;
    }

    /// <summary>
    /// Sets no place for the pill; it is registered as layout.reward for EndScreenLayout to
    /// position. Inside it the coin ends at 22 + 84 = 106, so the text starts at 110.
    /// </summary>
    private static Label Reward(EndScreenLayout layout, string text, out Image icon)
    {
        var pill = Ui.Image(layout.actions!, "Reward", Ink.WithAlpha(0.75f), 50f);
        pill.RaycastTarget = false;
        layout.reward = pill.Rect;
        icon = Ui.Image(pill, "Coin", Color.White);
        icon.Sprite = ChallengeIcons.Coin;
        icon.Rect.Place(Anchor.Left, new Vector2(22f, 0f), new Vector2(84f, 84f));
        icon.RaycastTarget = false;
        var label = Ui.Label(pill, "txtCoinX2", text, 72f, Amber);
        label.Rect.Span(Vector2.Zero, Vector2.One, new Vector2(110f, 6f), new Vector2(-20f, -6f));
        return label;
    }

    /// <summary>
    /// Registers the button's rectangle as layout.claim and sets no position itself, then marks the
    /// button as one that is paid for by watching an ad.
    /// </summary>
    private static SceneObject ClaimButton(EndScreenLayout layout, string name, Action claim)
    {
        var button = Ui.Button(layout.actions!, name, "CLAIM x2", claim, Green, 64f);
        layout.claim = button.Object.GetComponent<RectTransform>();
        AdBadge(button);
        return button.Object;
    }

    private static SceneObject Wide(RectTransform parent, string name, string caption, Color color, Action click, Vector2 at, bool isDefault)
    {
        var b = Ui.Button(parent, name, caption, click, color, 64f);
        b.Object.GetComponent<RectTransform>()!.Place(Anchor.Center, at, new Vector2(460f, 150f));
        b.IsDefault = isDefault;
        return b.Object;
    }

    private static SceneObject Small(RectTransform parent, string name, string caption, Color color, Action click, Vector2 at, bool adBadge = false)
    {
        var b = Ui.Button(parent, name, caption, click, color, 56f);
        b.Object.GetComponent<RectTransform>()!.Place(Anchor.Center, at, new Vector2(260f, 130f));
        if (adBadge)
        {
            AdBadge(b);
        }
        return b.Object;
    }

    /// <summary>The ad mark of a rewarded button; the button dims while no advertisement is ready.</summary>
    internal static void AdBadge(Component button)
    {
        RewardedButton.Mark(button.Object);
        var ad = Ui.Image(button, "AdBadge", Amber, 18f);
        // The offset pushes the badge 14 units left of and 18 above the button's corner, so it
        // overhangs the edge instead of covering the caption.
        ad.Rect.Place(Anchor.TopLeft, new Vector2(-14f, 18f), new Vector2(74f, 44f));
        ad.RaycastTarget = false;
        var text = Ui.Label(ad, "Text", "AD", 30f, Ink);
        text.Rect.Stretch(2f);
    }

    /// <summary>
    /// Each call adds its label to ui.txtCoin, so the controller holds a list of counters and not a
    /// single one. The icon is handed out because callers use its transform as the landing point
    /// for flying coins. It ends at 8 + 72 = 80, and the text starts at 84.
    /// </summary>
    internal static Image CoinPill(Component parent, string name, UIController ui, out Image icon)
    {
        var pill = Ui.Image(parent, name, Ink.WithAlpha(0.8f), 42f);
        pill.RaycastTarget = false;
        pill.OutlineWidth = 3f;
        pill.OutlineColor = Amber.WithAlpha(0.8f);
        icon = Ui.Image(pill, "Coin", Color.White);
        icon.Sprite = ChallengeIcons.Coin;
        icon.Rect.Place(Anchor.Left, new Vector2(8f, 0f), new Vector2(72f, 72f));
        icon.RaycastTarget = false;
        var label = Ui.Label(pill, "txtCoin", "0", 46f, Color.White);
        label.Rect.Span(Vector2.Zero, Vector2.One, new Vector2(84f, 6f), new Vector2(-16f, -6f));
        ui.txtCoin.Add(label);
        label.Object.AddComponent<CoinCounter>();
        return pill;
    }

    /// <summary>
    /// Returns the button's Image, not the Button, since callers mostly go on to place it; those
    /// that need the Button fetch it from the same object.
    /// </summary>
    private static Image RoundButton(Component parent, string name, Texture2D glyph, Color color, Action click)
    {
        var b = Ui.Button(parent, name, "", click, color);
        var img = b.Object.GetComponent<Image>()!;
        // Far above half the side of the largest button made here, 130 / 2 = 65, so the square is
        // rounded into a full circle.
        img.CornerRadius = 999f;
        img.ShadowOffset = 8f;
        img.OutlineWidth = 4f;
        img.OutlineColor = Color.White;
        var g = Ui.Image(img, "Glyph", Color.White);
        g.Sprite = glyph;
        g.Rect.Stretch(18f);
        g.RaycastTarget = false;
        return img;
    }

    /// <summary>
    /// Six colours repeat by remainder: 7 gives 1 and so teal, 12 gives 0 and so coral, 29 gives 5
    /// and falls to the last arm. That arm also takes negative remainders, so no number throws.
    /// </summary>
    internal static Color Accent(int number) => (number % 6) switch
    {
        0 => Coral,
        1 => Teal,
        2 => Violet,
        3 => Color.Hex("#FB8500"),
        4 => Green,
        _ => Color.Hex("#3A86FF"),
    };
}

/// <summary>Scales a portrait column down so it fits a short canvas.</summary>
public sealed class FitHeight : Component
{
    public const float DesignHeight = 1500f;

    /// <summary>
    /// Checked again on each late frame because the canvas size and the ad room can both change
    /// while a panel is open.
    /// </summary>
    protected override void OnLateFrame() => Fit();

    protected override void OnShown() => Fit();

    // The column is centred in the room above the bottom ads, so a panel's buttons are never under the banner.
    private void Fit()
    {
        if (Object.GetComponentInParent<Canvas>() is { } canvas && Object.GetComponent<RectTransform>() is { } rect)
        {
            var reach = AdRoom.Wanted(canvas);
            // Shrinks but never enlarges. With a canvas 1080 high and 150 taken by ads, the scale
            // is 930 / 1500 = 0.62; at 1920 high the ratio is 1.18 and is cut to 1.
            var s = Math.Min(1f, (canvas.Size.Y - reach) / DesignHeight);
            Transform.LocalScale = new Vector3(s, s, 1f);
            // The free room runs from reach up to the canvas top, so its middle lies half of reach
            // above the canvas centre. The x position is kept as it was.
            var at = new Vector2(rect.AnchoredPosition.X, reach * 0.5f);
            if (rect.AnchoredPosition != at)
            {
                rect.AnchoredPosition = at;
            }
        }
    }
}

/// <summary>Lays the challenge cards in a grid: three columns on tall canvases, five on short ones.</summary>
public sealed class HomeGridLayout : Component
{
    public PanelHome? Home { get; set; }

    private Vector2 _laidOutFor;
    /// <summary>
    /// Starts at a value no real ad height should have, so the first pass is not taken for one
    /// already done.
    /// </summary>
    private float _reach = -1f;

    protected override void OnShown() => Layout();

    protected override void OnLateFrame() => Layout();

    private void Layout()
    {
        if (Home == null || Object.GetComponentInParent<Canvas>() is not { } canvas)
        {
            return;
        }
        // The grid ends above the banner, so scrolled to the end the last row's names show above it.
        var reach = AdRoom.Wanted(canvas);
        // The layout is redone only when the canvas size or the ad room changes. The number of
        // cards is not part of the check, so a card added later stays unplaced until one of the
        // two changes.
        if (canvas.Size == _laidOutFor && reach == _reach)
        {
            return;
        }
        _laidOutFor = canvas.Size;
        _reach = reach;
        // Must come before the width is read below, since the card size is worked out from the
        // rectangle set here.
        Object.GetComponent<RectTransform>()!.Span(Vector2.Zero, Vector2.One, new Vector2(20f, reach + 10f), new Vector2(-20f, -160f));
        var view = Object.GetComponent<ScrollView>()!;
        var width = Object.GetComponent<RectTransform>()!.CanvasRect.Width;
        var columns = canvas.Size.Y < 1100f ? 5 : 3;
        const float gap = 22f;
        // A gap stands on both sides of each column, hence one more gap than columns. A width of
        // 1040 with three columns gives (1040 - 88) / 3, about 317.3, and a card height of about
        // 342.7.
        var cardW = (width - (gap * (columns + 1))) / columns;
        var cardH = cardW * 1.08f;
        Home.Columns = columns;
        // Rounds up so that a part-filled last row still counts: 29 cards make (29 + 2) / 3 = 10
        // rows in three columns, or (29 + 4) / 5 = 6 in five.
        var rows = (Home.Cards.Count + columns - 1) / columns;
        view.Content!.SizeDelta = new Vector2(0f, (rows * (cardH + gap)) + gap + 10f);
        for (var i = 0; i < Home.Cards.Count; i++)
        {
            var rect = Home.Cards[i].Object.GetComponent<RectTransform>()!;
            rect.SizeDelta = new Vector2(cardW, cardH);
            // Cards fill row by row. In three columns card 4 has column 1 and row 1, so with the
            // sizes above it lands at x = 22 + 339.3 and y = -22 - 364.7.
            rect.AnchoredPosition = new Vector2(gap + (i % columns * (cardW + gap)), -gap - (i / columns * (cardH + gap)));
        }
    }
}

/// <summary>A staged challenge's card shows the stage the player is on.</summary>
public sealed class StageTag : Component
{
    private int _listIndex;
    /// <summary>
    /// No stage has this value, so stage 0 counts as a change and is written the first time.
    /// </summary>
    private int _shown = -1;
    private Label? _label;

    public void Configure(int listIndex, Label label)
    {
        _listIndex = listIndex;
        _label = label;
    }

    protected override void OnShown() => Refresh();

    protected override void OnLateFrame() => Refresh();

    private void Refresh()
    {
        var stage = GameController.CurrentStage(_listIndex);
        // _shown moves only when a label is there to write to, so a refresh before Configure loses
        // nothing. Comparing first avoids building a new string on each frame.
        if (_label != null && stage != _shown)
        {
            _shown = stage;
            // Stages count from 0 in the code and from 1 on the card, so stage 0 reads "Level 1".
            _label.Text = "Level " + (stage + 1).ToString(CultureInfo.InvariantCulture);
        }
    }
}
