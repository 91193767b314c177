/*
 * Checks the win and lose screens with the banner and medium rectangle showing: what each button
 * does, where buttons and ads lie, and how the winner's scene fits the screen. Opened does the
 * common set-up, booting a game, starting a challenge and showing the end panel, and hands the
 * game to the test, which disposes it. The button test then taps and compares coins, stage and
 * level with the values from before; the layout tests project canvas or world positions to screen
 * pixels and compare rectangles and points.
 */
using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Rendering;
using Trials.Engine.UI;
using Trials.Game.Shell;
using Trials.Game.Tests.Ads;
using Trials.Platform.Ads;

namespace Trials.Game.Tests.Shell;

/// <summary>The end screens with every ad format filling: the banner and medium rectangle they turn on never take a button's tap.</summary>
public class EndScreenLayoutTests
{
    /// <summary>
    /// An index counted from 0 for a challenge without stages; template names count from 1, so this
    /// one is number 5.
    /// </summary>
    private const int Ordinary = 4;
    /// <summary>
    /// The index of a challenge played in stages, whose current and cleared stages Opened sets to
    /// 2.
    /// </summary>
    private const int Staged = 1;

    private static UIController Hub => UIController.Instance;

    public static readonly (int W, int H)[] TapScreens = [(1080, 1920), (1080, 2400), (1536, 2048)];

    // What a tap leads to: "next" (the next challenge or stage), "same" (the same one again), "home" (the menu) or "stay" (the screen stays up).
    private static readonly Dictionary<string, (bool Win, int Index, int OnBtnNext, bool Rewarded, int Paid, string After)> Buttons = new()
    {
        ["BtnNext"] = (true, Ordinary, 0, false, 300, "next"),
        ["BtnRetry"] = (true, Ordinary, 0, false, 300, "same"),
        ["Home"] = (true, Ordinary, 0, false, 300, "home"),
        ["btnClaim2"] = (true, Ordinary, 0, true, 600, "stay"),
        ["BtnNextLevel"] = (true, Staged, 0, false, 200, "next"),
        ["BtnRetryLevel"] = (true, Staged, 0, false, 200, "same"),
        ["lose BtnRetry"] = (false, Ordinary, 0, false, 100, "same"),
        ["lose BtnHome"] = (false, Ordinary, 0, false, 100, "home"),
        ["lose btnClaim"] = (false, Ordinary, 0, true, 200, "stay"),
        ["lose BtnRetry_Level"] = (false, Staged, 0, false, 100, "same"),
        ["lose BtnNextLevel"] = (false, Staged, 0, false, 200, "next"),
        ["lose BtnNextLevel_Reward"] = (false, Staged, 1, true, 200, "next"),
    };

    /// <summary>
    /// Pairs 3 shapes with the 12 buttons, 36 cases. Keys for the lose screen start with "lose "
    /// because both screens have a BtnRetry; the prefix is removed before the button is looked up.
    /// </summary>
    public static TheoryData<int, int, string> ScreenTimesButton()
    {
        var data = new TheoryData<int, int, string>();
        foreach (var (w, h) in TapScreens)
        {
            foreach (var button in Buttons.Keys)
            {
                data.Add(w, h, button);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ScreenTimesButton))]
    public void Every_end_screen_button_does_its_job_while_the_ads_are_up(int width, int height, string key)
    {
        var (win, index, onBtnNext, rewarded, paid, after) = Buttons[key];
        using var ad = Opened(width, height, win, index, onBtnNext, out var level);
        var panel = win ? Hub.panelWin! : Hub.panelLose!;
        // Stage and coins are read after the panel has opened and before the tap, so the checks
        // below measure the tap alone.
        var stage = GameController.CurrentStage(Staged);
        var coins = GameData.Coin;

        ad.Game.Tap(panel, key.Replace("lose ", "", StringComparison.Ordinal));
        if (rewarded)
        {
            // The reward is granted while the ad runs and the ad is closed afterwards; the payment
            // and the change of screen are checked only after that.
            var view = ad.FullScreen(AdNetwork.Mediation);
            Assert.True(view is { Format: AdFormat.Rewarded }, "the tap did not reach the button: no rewarded ad opened");
            Assert.True(ad.StepUntil(() => view.RewardGranted));
            ad.Close(view);
        }

        Assert.Equal(coins + paid, GameData.Coin);
        // The panel remains up only in the "stay" cases, where a claim has been paid but the
        // player has not left.
        Assert.Equal(after == "stay", panel.ActiveSelf);
        switch (after)
        {
            case "home":
                Assert.True(Hub.bg!.ActiveInScene);
                Assert.Empty(ad.Game.LevelObjects);
                break;
            case "same":
                Assert.Equal(level, Assert.Single(LevelNames(ad)).Name);
                Assert.Equal(stage, GameController.CurrentStage(Staged));
                break;
            // Has to come before the plain "next" case, which would otherwise take staged
            // challenges too. Stage 2 was set up, so both the current and the cleared stage become
            // 3, on the lose screen's skip buttons as well.
            case "next" when index == Staged:
                Assert.Equal((stage + 1, stage + 1), (GameController.CurrentStage(Staged), GameController.ClearedStages(Staged)));
                Assert.NotEqual(level, Assert.Single(LevelNames(ad)).Name);
                break;
            case "next":
                // From index 4 the highest becomes 5, and the level now loaded is template 6: one
                // step for the next challenge and one because template names count from 1.
                Assert.Equal(index + 1, GameData.HighestQuiz);
                Assert.Equal(GameFixture.TemplateName(index + 2), Assert.Single(LevelNames(ad)).Name);
                break;
            default:
                // A claim button hides itself once used, so it cannot be tapped for a second
                // payment.
                Assert.False(FindButton(panel, key).Object.ActiveSelf);
                break;
        }
    }

    /// <summary>
    /// Pairs 6 shapes with 5 variants, 30 cases.
    /// </summary>
    public static TheoryData<int, int, string> ScreenTimesVariant()
    {
        var data = new TheoryData<int, int, string>();
        // The tapped shapes, the two ends of the portrait range and the squarest shape that still matches width.
        foreach (var (w, h) in TapScreens.Concat([(1080, 2520), (720, 1080), (540, 960)]))
        {
            foreach (var variant in new[] { "win", "win staged", "lose", "lose staged", "lose staged rewarded skip" })
            {
                data.Add(w, h, variant);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ScreenTimesVariant))]
    public void No_shown_ad_overlaps_a_shown_button_and_the_buttons_keep_apart_on_screen(int width, int height, string variant)
    {
        var win = variant.StartsWith("win", StringComparison.Ordinal);
        // The variant's words choose the set-up: "lose staged rewarded skip" gives the lose panel,
        // the staged challenge and an OnBtnNext of 1, which brings the rewarded skip button.
        using var ad = Opened(width, height, win, variant.Contains("staged", StringComparison.Ordinal) ? Staged : Ordinary, variant.EndsWith("skip", StringComparison.Ordinal) ? 1 : 0, out _);
        var panel = win ? Hub.panelWin! : Hub.panelLose!;

        var screen = new Rect(0f, 0f, width, height);
        // Scales from AdLayout's reference units to pixels, each axis by its own ratio, so that
        // ads and buttons share one coordinate system.
        var ads = ad.Sim.OpenViews.Where(v => !v.IsFullScreen && v.Object.ActiveInScene)
            .Select(v => (Name: v.Format.ToString(), Rect: new Rect(v.Rect.X * width / AdLayout.ReferenceWidth, v.Rect.Y * height / AdLayout.ReferenceHeight,
                v.Rect.Width * width / AdLayout.ReferenceWidth, v.Rect.Height * height / AdLayout.ReferenceHeight)))
            .ToList();
        // Both ads have to be up, or the overlap checks would have too little to compare.
        Assert.Equal(["Banner", "MediumRectangle"], ads.Select(a => a.Name).Order());
        var buttons = panel.GetComponentsInChildren<Button>().Select(b => (Name: b.Object.Name, Rect: OnScreen(b))).ToList();
        // A fixed count catches a button that is missing, which the loops below would pass over in
        // silence. The plain lose screen has 3, the other variants 4.
        Assert.Equal(win ? 4 : variant == "lose" ? 3 : 4, buttons.Count);

        foreach (var (name, rect) in buttons)
        {
            // Cutting a rectangle to the screen leaves it unchanged only if it lies wholly inside.
            Assert.True(rect.Intersect(screen) == rect, $"{name} {rect} is not wholly on the {width} x {height} screen");
            foreach (var (adName, adRect) in ads)
            {
                Assert.True(Area(rect.Intersect(adRect)) == 0f, $"{adName} {adRect} covers {name} {rect}");
            }
            foreach (var (other, otherRect) in buttons.Where(b => b.Name != name))
            {
                Assert.True(Area(rect.Intersect(otherRect)) == 0f, $"{name} overlaps {other}");
            }
        }
    }

    /// <summary>A booted game at a screen size with every format loaded, a challenge started and its end screen open with the leave buttons out.</summary>
    // From 9:21 to 3:4 the podiums and the coin row stay on screen and the crown under the heading.
    [Theory]
    [InlineData(1080, 2520)]
    [InlineData(1080, 1920)]
    [InlineData(1536, 2048)]
    public void The_win_scene_fits_the_width_and_keeps_the_winner_under_the_heading(int width, int height)
    {
        using var ad = Opened(width, height, true, Ordinary, 0, out _);
        var objects = ad.Game.World.AllObjects().ToList();
        var camera = objects.Single(o => o.Name == "WinCamera").GetComponent<Camera>()!;
        // Projects a named object's world position, moved by an offset, to screen pixels; Single
        // demands that the name is unique in the scene.
        Vector3 Screen(string name, Vector3 by) => camera.WorldToScreenPoint(objects.Single(o => o.Name == name).Transform.Position + by);
        // The offsets of 0.9 point outwards from podiums 2 and 3, so their outer sides are tested
        // and not their centres.
        foreach (var edge in new[] { Screen("Podium2", new Vector3(-0.9f, 0f, 0f)), Screen("Podium3", new Vector3(0.9f, 0f, 0f)), Screen("CoinStart", Vector3.Zero) })
        {
            Assert.InRange(edge.X, 0f, width);
            Assert.InRange(edge.Y, 0f, height);
        }
        // The 0.15 lifts the point from the crown's position to its tip; dividing by the height
        // gives the screen fraction that OpenBand uses.
        var crownTop = Screen("Crown", new Vector3(0f, 0.15f, 0f)).Y / height;
        Assert.InRange(crownTop, 0f, Hub.panelWin!.GetComponent<EndScreenLayout>()!.OpenBand.Y + 0.001f);
    }

    // The winner's head, from the neck to the crown's tip, stands clear of every button the screen shows.
    [Theory]
    [MemberData(nameof(TapScreensData))]
    public void No_button_stands_over_the_winners_head(int width, int height)
    {
        using var ad = Opened(width, height, true, Ordinary, 0, out _);
        var objects = ad.Game.World.AllObjects().ToList();
        var camera = objects.Single(o => o.Name == "WinCamera").GetComponent<Camera>()!;
        var winner = objects.Single(o => o.Name == "Winner").Transform;
        // Several objects may be called "Head"; only active ones below the winner count, and the
        // lowest of them stands for the neck.
        var neck = objects.Where(o => o.Name == "Head" && o.ActiveInScene && Under(o.Transform, winner)).Select(o => o.Transform.Position).MinBy(p => p.Y);
        var crown = objects.Single(o => o.Name == "Crown").Transform.Position + new Vector3(0f, 0.15f, 0f);
        // Five points, at 0, 0.25, 0.5, 0.75 and 1 of the way from neck to crown tip, stand in for
        // the head's outline.
        var head = Enumerable.Range(0, 5).Select(i => camera.WorldToScreenPoint(Vector3.Lerp(neck, crown, i / 4f))).ToList();
        var buttons = Hub.panelWin!.GetComponentsInChildren<Button>().Where(b => b.Object.ActiveInScene).ToList();
        Assert.Equal(4, buttons.Count);
        foreach (var button in buttons)
        {
            var rect = OnScreen(button);
            foreach (var point in head)
            {
                Assert.False(rect.Contains(new Vector2(point.X, point.Y)), $"{button.Object.Name} {rect} covers the winner's head at {point}");
            }
        }
    }

    /// <summary>
    /// Climbs the parents until root is found; a transform counts as under itself, and running out
    /// of parents gives false.
    /// </summary>
    private static bool Under(Transform t, Transform root) => t == root || (t.Parent is { } p && Under(p, root));

    /// <summary>
    /// The same shapes as TapScreens, unpacked because MemberData needs rows of plain arguments.
    /// </summary>
    public static TheoryData<int, int> TapScreensData()
    {
        var data = new TheoryData<int, int>();
        foreach (var (w, h) in TapScreens)
        {
            data.Add(w, h);
        }
        return data;
    }

    /// <summary>
    /// The caller owns the returned game and has to dispose it. The level's name comes back through
    /// the out parameter so that a test can tell the same level from a new one after its tap.
    /// </summary>
    private static AdGame Opened(int width, int height, bool win, int index, int onBtnNext, out string level)
    {
        var ad = new AdGame(screen: (width, height));
        try
        {
            ad.BootToMain();
            Assert.True(ad.StepUntil(() => ad.Root.isMrecLoaded && ad.Adapter.IsRewardReady(), 10), "the ads never loaded");
            // Progress is set before startGame and Show, so that both the level and the panel are
            // built from these values.
            GameData.OnBtnNext = onBtnNext;
            GameController.SetCurrentStage(Staged, 2);
            GameController.SetClearedStages(Staged, 2);
            // With the highest challenge equal to the one being played, moving on has to raise it
            // by exactly one.
            GameData.HighestQuiz = index;
            GameController.Instance.startGame(index);
            level = Assert.Single(LevelNames(ad)).Name;
            (win ? Hub.panelWin! : Hub.panelLose!).Show();
            // Some buttons appear only after ClaimDelay; the extra 0.2 s makes sure they are out
            // before a test looks for them.
            ad.Step(PanelWin.ClaimDelay + 0.2);
            Assert.NotNull(ad.Mediation.MediumRectangles.View(ad.Adapter.MrecAdUnitId));
            Assert.NotNull(ad.Mediation.Banners.View(ad.Adapter.BannerAdUnitId));
            return ad;
        }
        catch
        {
            // A failed set-up never reaches the caller's using declaration, so the game is
            // disposed here before the exception goes on.
            ad.Dispose();
            throw;
        }
    }

    private static List<SceneObject> LevelNames(AdGame ad) => ad.Game.LevelObjects;

    private static Button FindButton(SceneObject panel, string key) => GameFixture.Find(panel, key.Replace("lose ", "", StringComparison.Ordinal));

    /// <summary>
    /// Uses the canvas that holds the element to turn its two corners into pixels, the same space
    /// as the scaled ad rectangles.
    /// </summary>
    private static Rect OnScreen(Component element)
    {
        var canvas = element.Object.GetComponentInParent<Canvas>()!;
        var r = element.Object.GetComponent<RectTransform>()!.CanvasRect;
        return Rect.FromMinMax(canvas.CanvasToScreen(r.Min), canvas.CanvasToScreen(r.Max));
    }

    private static float Area(Rect r) => r.Width * r.Height;
}
