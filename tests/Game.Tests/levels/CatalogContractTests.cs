/*
 * Runs the same checks over the challenge catalogue, so a row is picked up by the data sources as
 * soon as it stops being a placeholder. Most tests spawn a row through ChallengeGame, which boots
 * the game and selects the row on the home panel, then tap or let the row's bot play. The autoplay
 * tests instead boot GameFixture with settings and wait for an end panel.
 */
using Trials.Game.Frame;
using Trials.Game.Levels;
using Trials.Game.Shell;

namespace Trials.Game.Tests.Levels;

/// <summary>What every built row of the catalogue promises, whatever the challenge.</summary>
public class CatalogContractTests
{
    public static TheoryData<int> Built => [.. LevelCatalog.Challenges.Where(c => !c.IsPlaceholder).Select(c => c.Number)];

    public static TheoryData<int, BotMode> BuiltAndModes()
    {
        var data = new TheoryData<int, BotMode>();
        foreach (var c in LevelCatalog.Challenges.Where(c => !c.IsPlaceholder))
        {
            data.Add(c.Number, BotMode.Win);
            data.Add(c.Number, BotMode.Lose);
        }
        return data;
    }

    // Rows are built one by one, so these tests take whichever ordinary row is still a placeholder.
    private static ChallengeInfo AnyPlaceholder => LevelCatalog.Challenges.First(c => c.IsPlaceholder && !c.IsStaged);

    public static TheoryData<int> BuiltStaged => [.. LevelCatalog.Challenges.Where(c => !c.IsPlaceholder && c.IsStaged).Select(c => c.Number)];

    [Theory]
    [MemberData(nameof(Built))]
    public void The_template_builds_with_one_manager_on_its_root_and_the_tap_starts_play(int number)
    {
        using var g = new ChallengeGame(number);
        // Hidden objects are searched too, so a second manager on an inactive child would also
        // fail this.
        var manager = Assert.Single(g.Instance.GetComponentsInChildren<LevelManager>(includeHidden: true));
        Assert.Same(g.Instance, manager.Object);
        Assert.NotNull(g.Row.Bot);
        Assert.Equal(RoundState.Waiting, manager.State);
        // Holds both ways: a manager with a revive must have the panel, and one without must not.
        Assert.Equal(manager.HasRevive, manager.panelRevive != null);

        g.TapToPlay();

        Assert.Equal(RoundState.Playing, manager.State);
        Assert.False(manager.btnPlay!.ActiveSelf);
    }

    [Theory]
    [MemberData(nameof(BuiltAndModes))]
    public void The_winning_bot_reaches_the_win_screen_and_the_losing_bot_the_lose_screen(int number, BotMode mode)
    {
        using var g = new ChallengeGame(number);
        // Nothing taps here: the bot joins while the challenge still waits and must reach an end
        // screen within 180 s of game time. Ended accepts either screen, so the two asserts below
        // decide whether it was the right one.
        Assert.True(g.RunBot(mode, () => g.Ended, 180), $"challenge {number} did not end with its {mode} bot");
        Assert.Equal(mode == BotMode.Win, g.WinShown);
        Assert.Equal(mode == BotMode.Lose, g.LoseShown);
    }

    [Theory]
    [MemberData(nameof(Built))]
    public void No_control_of_the_waiting_screen_or_of_play_sits_under_the_bottom_banner(int number)
    {
        using var g = new ChallengeGame(number);
        var screen = g.Game.World.Screen;
        // Screen y grows upwards from the bottom edge, so the banner covers everything from 0 to
        // this height.
        var bannerTop = screen.Height * Trials.Platform.Ads.AdLayout.BannerHeight / Trials.Platform.Ads.AdLayout.ReferenceHeight;
        void Check(string when)
        {
            foreach (var b in g.Instance.GetComponentsInChildren<Trials.Engine.UI.Button>())
            {
                var rect = b.Object.GetComponent<Trials.Engine.UI.RectTransform>()!.CanvasRect;
                var canvas = b.Object.GetComponentInParent<Trials.Engine.UI.Canvas>()!;
                var bottom = canvas.CanvasToScreen(new System.Numerics.Vector2(rect.X, rect.Y)).Y;
                // A button taller than half the screen, such as a full-screen tap area, may run
                // under the banner. On a screen 1920 px high the exemption starts above 960 px.
                var full = rect.Height * canvas.ScaleFactor > screen.Height * 0.5f;
                Assert.True(full || bottom >= bannerTop - 0.5f, $"{when}: {b.Object.Name} reaches {bottom:F0} px, under the banner's top at {bannerTop:F0} px");
            }
        }
        g.Step(0.1);
        Check("waiting");
        g.TapToPlay();
        g.Step(0.1);
        Check("playing");
    }

    [Theory]
    [MemberData(nameof(BuiltStaged))]
    public void Every_stage_of_a_staged_row_builds_and_waits_for_the_tap(int number)
    {
        var row = LevelCatalog.ByNumber(number);
        // Each stage gets a fresh game, disposed before the next one boots, so no state carries
        // over between stages.
        for (var s = 0; s < LevelCatalog.StageCount(row); s++)
        {
            using var g = new ChallengeGame(number, s);
            Assert.Equal(RoundState.Waiting, g.Manager!.State);
            // Counts only entries that still exist, so exactly one live challenge may be in the
            // list.
            Assert.Single(GameController.Instance.listLevelObject, o => o.Exists);
        }
    }

    [Theory]
    [InlineData("win")]
    [InlineData("lose")]
    public void Autoplay_on_a_placeholder_presses_its_button(string mode)
    {
        var settings = new Dictionary<string, string> { ["challenge"] = AnyPlaceholder.Number.ToString(System.Globalization.CultureInfo.InvariantCulture), ["autoplay"] = mode };
        using var game = new GameFixture(settings: settings);
        game.BootToMain();
        var ui = UIController.Instance;
        // Waits for either panel, so in the lose case a false panelWin below means that panelLose
        // ended the wait.
        Assert.True(game.Host.StepUntil(() => ui.panelWin!.ActiveSelf || ui.panelLose!.ActiveSelf, 10));
        Assert.Equal(mode == "win", ui.panelWin!.ActiveSelf);
    }

    [Fact]
    public void Autoplay_follows_the_game_into_the_next_challenge()
    {
        var settings = new Dictionary<string, string> { ["challenge"] = "1", ["autoplay"] = "win" };
        using var game = new GameFixture(settings: settings);
        game.BootToMain();
        Trials.Game.Shell.RootManager.Instance!.isShowAds = false;
        var ui = UIController.Instance;
        Assert.True(game.Host.StepUntil(() => ui.panelWin!.ActiveSelf, 90));
        Assert.Empty(GameController.Instance.listLevelObject);
        // The first win's panel must be hidden, or the final wait could be met by that win and not
        // by the next challenge's.
        ui.panelWin!.Hide();
        GameController.Instance.nextLevel(AnyPlaceholder.ListIndex);
        game.Host.StepFrames(1);
        // Exactly one bot must have joined the new challenge: none would leave it unplayed, and
        // two would both act on it.
        Assert.Single(GameController.Instance.listLevelObject[^1].GetComponentsInChildren<ChallengeBot>());
        // An empty list as well as the panel shows that the second challenge was closed by its own
        // win.
        Assert.True(game.Host.StepUntil(() => ui.panelWin.ActiveSelf && GameController.Instance.listLevelObject.Count == 0, 10));
    }

}
