/*
 * Walks the game's menus, panels and a round with ads showing, and checks that ads and controls
 * keep apart and that taps and keys still work. A test boots a game with Booted, moves it to a
 * named screen with Open, then compares the rectangles from AdRects with the buttons from Live,
 * all in screen pixels. The tap test reads State before and after a tap and expects a difference.
 * Booted has to come first, since Open and the helpers use the running game's static instances.
 */
using System.Globalization;
using Trials.Engine.Core;
using Trials.Engine.UI;
using Trials.Game.Frame;
using Trials.Game.Meta;
using Trials.Game.Shell;
using Trials.Game.Tests.Ads;
using Trials.Platform.Ads;

namespace Trials.Game.Tests.Shell;

/// <summary>
/// Every screen besides the end screens (their own tests walk those) with every ad format filling:
/// no shown ad covers a shown button at any portrait shape, and every button takes its tap.
/// </summary>
public class AdsClearOfButtonsTests
{
    /// <summary>
    /// Counted from 1, whereas SelectItem counts from 0, so the calls below pass JoystickChallenge
    /// - 1, which is 0.
    /// </summary>
    private const int JoystickChallenge = 1;

    /// <summary>
    /// Looked up again at each use, so it follows the game that is running now; the tap test boots
    /// a new one for each button.
    /// </summary>
    private static UIController Hub => UIController.Instance;

    public static readonly (int W, int H)[] TapScreens = [(1080, 1920), (1080, 2400)];

    // From 9:21 to 3:4.
    public static readonly (int W, int H)[] Shapes = [.. TapScreens, (1080, 2520), (1200, 1920), (1440, 1920)];

    /// <summary>
    /// These names are the cases of Open. "home" has no case there and stands for the menu as
    /// booted, so a misspelt name would quietly check the menu again.
    /// </summary>
    public static readonly string[] Screens = ["home", "home end", "waiting", "playing", "shop", "shop preview", "daily", "settings", "rate", "internet", "native"];

    /// <summary>
    /// Pairs 5 shapes with 11 screens, which makes 55 cases.
    /// </summary>
    public static TheoryData<int, int, string> ShapesTimesScreens()
    {
        var data = new TheoryData<int, int, string>();
        foreach (var (w, h) in Shapes)
        {
            foreach (var s in Screens)
            {
                data.Add(w, h, s);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ShapesTimesScreens))]
    public void No_shown_ad_overlaps_a_shown_control(int width, int height, string screen)
    {
        // Native ads are switched on by a remote value at boot, so the choice has to be made here
        // and not in Open.
        using var ad = Booted(width, height, native: screen == "native");
        Open(ad, screen);
        var ads = AdRects(ad);
        // Guards the set-up in both directions: the native ad has to be up on its own screen and
        // absent from the others, otherwise the overlap check would compare the wrong ads.
        Assert.Equal(screen == "native", ads.Any(a => a.Name == nameof(AdFormat.Native)));
        // The shop takes the banner down while it is open.
        Assert.Equal(!screen.StartsWith("shop", StringComparison.Ordinal), ads.Any(a => a.Name == nameof(AdFormat.Banner)));
        var controls = Live(ad).Select(b => (Name: b.Object.Name, Rect: Visible(b))).ToList();
        Assert.NotEmpty(controls);
        if (screen == "playing")
        {
            // The joystick's ring is not a Button, so Live does not find it; it is added by hand
            // because a finger rests on it during a round.
            var ring = LevelManager.Instance!.objJoytick!.GetComponent<Joystick>()!.Background!;
            controls.Add(("joystick", OnScreen(ring)));
        }
        foreach (var (name, rect) in controls)
        {
            foreach (var (adName, adRect) in ads)
            {
                // The common area has to be zero, so rectangles that merely share an edge pass.
                Assert.True(Area(rect.Intersect(adRect)) == 0f, $"{screen}: {adName} {adRect} covers {name} {rect}");
            }
        }
        if (screen == "home end")
        {
            // Scrolled to the end, the last row stands whole above the banner, names and all.
            var bottom = Visible(Hub.panelHome!.GetComponent<PanelHome>()!.Cards[^1]);
            // The left side is the card's full height and the right side its height after the
            // scroll view's cut; equal within a pixel means nothing is cut off.
            Assert.Equal(OnScreen(Hub.panelHome!.GetComponent<PanelHome>()!.Cards[^1].GetComponent<RectTransform>()!).Height, bottom.Height, 1f);
        }
    }

    /// <summary>
    /// Pairs 2 shapes with 7 screens, 14 cases, each of which boots one game to list the buttons
    /// and one more per button.
    /// </summary>
    public static TheoryData<int, int, string> TapScreensTimesScreens()
    {
        var data = new TheoryData<int, int, string>();
        foreach (var (w, h) in TapScreens)
        {
            foreach (var s in new[] { "home", "waiting", "playing", "shop", "shop preview", "daily", "settings" })
            {
                data.Add(w, h, s);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(TapScreensTimesScreens))]
    public void Every_button_takes_its_tap_while_the_ads_are_up(int width, int height, string screen)
    {
        // Names are carried out of the first game, not Button objects, because that game is
        // disposed before the taps begin.
        List<string> names;
        using (var ad = Booted(width, height))
        {
            Open(ad, screen);
            // The preview's own buttons; the tiles are the shop's, and the chosen one is chosen already.
            names = [.. Live(ad).Select(Key).Where(k => screen != "shop preview" || !k.StartsWith("Tiles/", StringComparison.Ordinal))];
        }
        Assert.NotEmpty(names);
        var tapped = 0;
        foreach (var name in names)
        {
            // A tap may leave the screen or spend coins, so each button gets a fresh game with the
            // same starting state.
            using var ad = Booted(width, height);
            Open(ad, screen);
            // Single throws if the key is missing or occurs twice, so parent and name together
            // have to identify a button on its screen.
            var button = Live(ad).Single(b => Key(b) == name);
            var before = State(ad);
            Tap(ad, button);
            tapped++;
            Assert.True(before != State(ad), $"{screen}: {name} did nothing visible ({before})");
        }
        Assert.Equal(names.Count, tapped);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1080, 2400)]
    public void Every_card_is_reached_by_the_keyboard_above_the_banner_and_starts_its_challenge(int width, int height)
    {
        using var ad = Booted(width, height);
        var home = Hub.panelHome!.GetComponent<PanelHome>()!;
        var ui = UiSystem.Of(ad.Game.World);
        var banner = AdRects(ad).Single(a => a.Name == nameof(AdFormat.Banner)).Rect;
        for (var i = 0; i < home.Cards.Count; i++)
        {
            // Right starts the keyboard walk and Tab moves it on by one card for each later turn
            // of the loop.
            ad.Game.Host.PressKey(i == 0 ? Engine.Input.Key.Right : Engine.Input.Key.Tab);
            if (i == 0)
            {
                // The first key shows the ring on the first card.
                while (ui.Focused != home.Cards[0])
                {
                    ad.Game.Host.PressKey(Engine.Input.Key.Tab);
                }
            }
            var card = home.Cards[i];
            Assert.Equal(card, ui.Focused);
            var rect = OnScreen(card.GetComponent<RectTransform>()!);
            // Y grows upwards, so a card clear of the banner begins at or over the banner's top
            // edge, Y + Height.
            Assert.True(rect.Y >= banner.Y + banner.Height, $"card {i + 1} at {rect} is under the banner {banner}");
            Assert.Equal(rect.Height, Visible(card).Height, 1f);
        }
        Tap(ad, home.Cards[^1]);
        // Template names count from 1, so the last card's number equals the number of cards.
        Assert.Equal(GameFixture.TemplateName(home.Cards.Count), Assert.Single(ad.Game.LevelObjects).Name);
    }

    // ---- Screens ----

    private static AdGame Booted(int width, int height, bool native = false)
    {
        var ad = native ? new AdGame(screen: (width, height), remote: ("IsNativee", "true")) : new AdGame(screen: (width, height));
        try
        {
            ad.BootToMain();
            // Waits up to 10 seconds for the medium rectangle, the rewarded ad and the banner's
            // view, so that a later check cannot pass just because an ad was still loading.
            Assert.True(ad.StepUntil(() => ad.Root.isMrecLoaded && ad.Adapter.IsRewardReady()
                && ad.Mediation.Banners.View(ad.Adapter.BannerAdUnitId) != null, 10), "the ads never loaded");
            // Interstitials on leaving a round would fill too; the gap keeps them for later in these walks.
            ad.Ads._timeShowAd = ad.Now;
            ad.Ads._timeDelayAds = 10_000;
            // Gives enough coins to work with, then refreshes the text so the screen shows the new
            // amount.
            GameData.Coin = 5000;
            Hub.UpdateTextCoin();
            return ad;
        }
        catch
        {
            // The caller's using statement takes over only once the game is returned, so a failure
            // before that has to dispose it here.
            ad.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Expects a game fresh from Booted. Waiting and playing share one round: selecting the card
    /// opens it, and BtnTapToPlay starts it two frames later.
    /// </summary>
    private static void Open(AdGame ad, string screen)
    {
        switch (screen)
        {
            case "home end":
                Hub.panelHome!.GetComponent<PanelHome>()!.Grid!.ScrollPosition = 1f;
                break;
            case "waiting":
                Hub.panelHome!.GetComponent<PanelHome>()!.SelectItem(JoystickChallenge - 1);
                break;
            case "playing":
                Hub.panelHome!.GetComponent<PanelHome>()!.SelectItem(JoystickChallenge - 1);
                ad.Game.Host.StepFrames(2);
                LevelManager.Instance!.BtnTapToPlay();
                break;
            case "shop":
                Tap(ad, GameFixture.Find(Hub.bg!, "BtnShop"));
                break;
            case "shop preview":
                Tap(ad, GameFixture.Find(Hub.bg!, "BtnShop"));
                ad.Step(0.3);
                // A locked skin: its coin price and its free-for-an-ad button.
                Hub.panelShop!.GetComponent<PanelShop>()!.Tap(2);
                break;
            case "daily":
                Hub.panelDaily!.Show();
                break;
            case "settings":
                Hub.panelSetting!.Show();
                break;
            case "rate":
                Hub.paneRate!.Show();
                break;
            case "internet":
                Hub.paneInternet!.Show();
                break;
            case "native":
                // The native ad loads separately from those Booted waits for, so its panel is
                // activated only after isNative turns true.
                Assert.True(ad.StepUntil(() => ad.Root.isNative, 6), "no native ad loaded");
                Hub.ActivePanelNative();
                break;
        }
        // Half a second lets panels and ads settle before anything is measured.
        ad.Step(0.5);
    }

    /// <summary>What a tap can change, in one text: panels, the round, coins, settings, the shop's choice, ads and toasts.</summary>
    private static string State(AdGame ad)
    {
        // Steps the game before reading, so the call after a tap gives the tap time to take
        // effect.
        ad.Step(0.3);
        var shop = Hub.panelShop!.GetComponent<PanelShop>()!;
        var top = ad.Sim.OpenViews.LastOrDefault(v => v.IsFullScreen)?.Format.ToString() ?? "-";
        // Equal texts count as a tap that did nothing, so an effect that a new button can have
        // must be listed here. A null, such as the state without a LevelManager, becomes an empty
        // text.
        return string.Join(" ", new object?[]
        {
            Hub.bg!.ActiveInScene, Hub.panelShop!.ActiveSelf, Hub.panelDaily!.ActiveSelf, Hub.panelSetting!.ActiveSelf,
            Hub.paneRate!.ActiveSelf, Hub.paneInternet!.ActiveSelf, ad.Game.LevelObjects.Count, LevelManager.Instance?.State,
            GameData.Coin, GameData.Sound, GameData.Music, GameData.Vibrate, ad.Game.World.Settings.Fullscreen, shop.index,
            shop.notCoin?.ActiveSelf, top, Toast.Current?.Showing,
        }.Select(o => Convert.ToString(o, CultureInfo.InvariantCulture)));
    }

    /// <summary>The shown, tappable buttons of the game on top: those a finger would reach if no ad were over them.</summary>
    private static List<Button> Live(AdGame ad)
    {
        var world = ad.Game.World;
        var ui = UiSystem.Of(world);
        var result = new List<Button>();
        // The ads are lifted off for the look, so a button under the game's own panel does not count.
        var lifted = ad.Sim.OpenViews.Select(v => v.Canvas?.Object).OfType<SceneObject>().Where(o => o.ActiveSelf).ToList();
        // Only objects that were active are in the list, and ToList fixes it before the first
        // Hide, so the Show calls at the end bring back exactly these.
        lifted.ForEach(o => o.Hide());
        foreach (var b in world.FindObjectsOfType<Button>())
        {
            if (!b.IsActiveAndEnabled || !b.Interactable || b.Object.GetComponentInParent<AdView>() != null
                || b.Object.GetComponentInParent<Canvas>() is not { } canvas || b.Object.GetComponent<RectTransform>() is not { } rt)
            {
                continue;
            }
            var rect = Visible(b);
            // Anything taller than half the screen is treated as a backdrop and not as a button:
            // on a 1920 pixel screen the limit is 960.
            var full = rect.Height > world.Screen.Height * 0.5f;
            if (full || Area(rect) <= 0f)
            {
                continue;
            }
            // The hit may land on a label or icon inside the button, so a descendant counts as
            // well as the button itself.
            if (ui.HitTest(rect.Center) is { } hit && Within(hit.Object, b.Object))
            {
                result.Add(b);
            }
        }
        // The ads have to be back before returning, because callers go on to tap and measure with
        // them in place.
        lifted.ForEach(o => o.Show());
        return result;
    }

    /// <summary>
    /// The parent's name tells apart buttons that share a name. The shop preview filter relies on
    /// this form when it looks for "Tiles/" at the start.
    /// </summary>
    private static string Key(Button b) => b.Object.Parent?.Name + "/" + b.Object.Name;

    /// <summary>
    /// Climbs from o through its parents; o itself counts as within root.
    /// </summary>
    private static bool Within(SceneObject o, SceneObject root)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            if (ReferenceEquals(t.Object, root))
            {
                return true;
            }
        }
        return false;
    }

    private static void Tap(AdGame ad, Button button)
    {
        var p = Visible(button).Center;
        // Unlike Live, this looks with the ads in place, so an ad lying over the button's centre
        // fails here by name.
        var hit = UiSystem.Of(ad.Game.World).HitTest(p);
        Assert.True(hit != null && Within(hit.Object, button.Object), $"{button.Object.Name} at {p} is covered by {hit?.Object.Name}");
        ad.Game.Host.Tap(p.X, p.Y);
    }

    /// <summary>
    /// Leaves out full-screen ads. View rectangles are in AdLayout's reference units and each axis
    /// is scaled on its own: an X of half ReferenceWidth becomes 540 on a screen 1080 wide.
    /// </summary>
    private static List<(string Name, Rect Rect)> AdRects(AdGame ad)
    {
        var s = ad.Game.World.Screen;
        return [.. ad.Sim.OpenViews.Where(v => !v.IsFullScreen && v.Object.ActiveInScene)
            .Select(v => (v.Format.ToString(), new Rect(v.Rect.X * s.Width / AdLayout.ReferenceWidth, v.Rect.Y * s.Height / AdLayout.ReferenceHeight,
                v.Rect.Width * s.Width / AdLayout.ReferenceWidth, v.Rect.Height * s.Height / AdLayout.ReferenceHeight)))];
    }

    /// <summary>
    /// Converts two opposite corners from canvas units to pixels, which makes the result comparable
    /// with AdRects.
    /// </summary>
    private static Rect OnScreen(RectTransform rt)
    {
        var canvas = rt.Object.GetComponentInParent<Canvas>()!;
        var r = rt.CanvasRect;
        return Rect.FromMinMax(canvas.CanvasToScreen(r.Min), canvas.CanvasToScreen(r.Max));
    }

    /// <summary>A button's rectangle on screen, cut to the scroll view that shows it.</summary>
    private static Rect Visible(Component button)
    {
        var rect = OnScreen(button.Object.GetComponent<RectTransform>()!);
        for (var t = button.Object.Transform.Parent; t != null; t = t.Parent)
        {
            // Goes on to the top of the hierarchy, so nested scroll views each cut the rectangle
            // further.
            if (t.Object.GetComponent<ScrollView>() is { } view)
            {
                rect = rect.Intersect(OnScreen(view.Object.GetComponent<RectTransform>()!));
            }
        }
        return rect;
    }

    private static float Area(Rect r) => r.Width * r.Height;
}
