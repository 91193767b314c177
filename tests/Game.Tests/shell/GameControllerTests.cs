/*
 * Checks how GameController turns a challenge index into a spawned level object, a caption and
 * saved progress, and how the main scene applies remote values and the opening hold on
 * interstitials. Each test builds a GameFixture and boots it to the main scene before it touches
 * the GameController and UIController singletons. Indexes and saved stages count from 0, while
 * captions and template names count from 1, so expected values often differ by one. Where a choice
 * is random, the test repeats it and compares the set of results.
 */
using Trials.Game.Ads;
using Trials.Game.Frame;
using Trials.Game.Levels;
using Trials.Game.Shell;
using Trials.Game.Tests.Levels;

namespace Trials.Game.Tests.Shell;

public class GameControllerTests
{
    /// <summary>
    /// Assert.Single fails on zero objects as well as on two, so reading the name also proves that
    /// no earlier level is left in the scene.
    /// </summary>
    private static string Spawned(GameFixture game) => Assert.Single(game.LevelObjects).Name;

    /// <summary>
    /// The columns are list index, staged or not, challenge number, stage (-1 for none) and
    /// caption. Index and number part ways further down the list: index 13 holds challenge 16. A
    /// staged challenge is captioned from its saved counter, an ordinary one from its index plus
    /// one, as in index 22 and "ROUND 23".
    /// </summary>
    [Theory]
    [InlineData(13, true, 16, 2, "Level 5")]
    [InlineData(4, false, 5, -1, "ROUND 5")]
    [InlineData(22, false, 23, -1, "ROUND 23")]
    [InlineData(0, true, 1, 0, "Level 1")]
    public void Start_game_spawns_a_stage_of_a_staged_challenge_or_a_challenge_and_captions_it(int level, bool staged, int number, int stage, string caption)
    {
        var template = stage < 0 ? GameFixture.TemplateName(number) : GameFixture.StageName(number, stage);
        using var game = new GameFixture();
        game.BootToMain();
        // The two counters get different values to show which feeds what: HightLevel_16 = 2 picks
        // the stage that spawns, and SortLevel_16 = 4 gives the caption "Level 5".
        GameData.HightLevel_16 = 2;
        GameData.SortLevel_16 = 4;
        var controller = GameController.Instance;
        // Both boosters start above zero, so the zero sum at the end shows that startGame cleared
        // them.
        controller.booster_time = 1;
        controller.booster_steady = 1;

        controller.startGame(level);
        game.Host.StepFrames(1);

        Assert.Equal(staged, controller.isLevelGame);
        Assert.Equal(level, controller.index);
        Assert.Equal(template, Spawned(game));
        Assert.Equal(caption, game.Caption);
        Assert.Same(game.World.Find("Level Root")!.Transform, game.LevelObjects[0].Transform.Parent);
        Assert.Equal(0, controller.booster_time + controller.booster_steady);
    }

    /// <summary>
    /// The list runs from index 0 to 28, so -1 and 29 are the nearest indexes outside it. In the
    /// third row the requested index 3 is valid, but the stored 29 alone is enough to stop the
    /// spawn.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(29, 0)]
    [InlineData(3, 29)]
    public void An_index_past_either_end_or_a_stored_index_past_the_list_spawns_nothing(int level, int highestQuiz)
    {
        using var game = new GameFixture();
        game.BootToMain();
        GameData.HighestQuiz = highestQuiz;
        var controller = GameController.Instance;
        // Set to true beforehand, so that the check below proves the refused start clears the
        // flag.
        controller.isLevelGame = true;
        controller.startGame(level);
        Assert.False(controller.isLevelGame);
        // The staged path keeps its own bounds: -1 and Count are the first stages outside the
        // list, and both must leave the scene empty.
        controller.startGameLevel(controller.spawner!.dataLevel16, -1);
        controller.startGameLevel(controller.spawner.dataLevel16, controller.spawner.dataLevel16.entitys.Count);
        Assert.Empty(game.LevelObjects);
        Assert.Equal("", game.Caption);
    }

    [Fact]
    public void Past_the_last_stage_the_staged_challenge_returns_to_stage_1_or_2_and_the_counter_keeps_growing()
    {
        var stages = new HashSet<int>();
        // One seed gives one pick, so both possible stages have to turn up within eight seeds.
        for (var seed = 1; seed <= 8; seed++)
        {
            using var game = new GameFixture(seed);
            game.BootToMain();
            // Stages are saved from 0 and named from 1.
            var last = LevelCatalog.StageCount(LevelCatalog.ByNumber(16)) - 1;
            // Starting on the last stage makes the next step run off the list. The counter of 4 is
            // unrelated to the stage, so the two can be followed apart.
            GameData.HightLevel_16 = last;
            GameData.SortLevel_16 = 4;
            UIController.Instance.panelHome!.GetComponent<PanelHome>()!.SelectItem(13);
            Assert.Equal($"Level 16 stage {last + 1}", Spawned(game));
            UIController.Instance.panelWin!.Show();
            UIController.Instance.panelWin.GetComponent<PanelWin>()!.BtnNextLevel();
            game.Host.StepFrames(1);

            var stage = GameData.HightLevel_16;
            Assert.InRange(stage, 1, 2);
            stages.Add(stage);
            Assert.Equal(5, GameData.SortLevel_16);
            Assert.Equal($"Level 16 stage {stage + 1}", Spawned(game));
            // The caption follows the counter, which went from 4 to 5, and not the stage, which
            // fell back to 1 or 2.
            Assert.Equal("Level 6", game.Caption);
        }
        Assert.Equal([1, 2], stages.Order());
    }

    [Fact]
    public void Next_past_the_last_challenge_spawns_one_of_the_first_four_as_an_ordinary_round()
    {
        using var game = new GameFixture();
        game.BootToMain();
        var controller = GameController.Instance;
        var seen = new HashSet<int>();
        for (var i = 0; i < 40; i++)
        {
            // No frame passes between this removal and the spawn below, which is the case the
            // Exists check at the end of the loop is about.
            controller.RemoveLevelObjects();
            // nextLevel stores its choice in HighestQuiz, so the last index is put back before
            // each draw. The value read afterwards is then the challenge just chosen.
            GameData.HighestQuiz = LevelCatalog.Count - 1;
            controller.nextLevel(LevelCatalog.Count);
            var chosen = GameData.HighestQuiz;
            seen.Add(chosen);
            Assert.Equal(GameFixture.TemplateName(LevelCatalog.Challenges[chosen].Number), Spawned(game));
            Assert.Equal($"ROUND {chosen + 1}", game.Caption);
            Assert.True(game.LevelObjects[0].Exists, $"challenge {chosen + 1} spawned over the one just removed is dead");
        }
        // Forty draws must reach all four indexes and no others.
        Assert.Equal([0, 1, 2, 3], seen.Order());
        Assert.False(controller.isLevelGame);
    }

    [Fact]
    public void A_challenge_removed_and_spawned_again_in_one_frame_lives_and_plays_to_its_end()
    {
        using var g = new ChallengeGame(1);
        // Kept so that the later check can tell the new manager from the one that was running
        // before the respawn.
        var first = g.Manager!;
        GameController.Instance.nextGameLevel(GameController.Instance.spawner!.dataLevel1, 0);
        g.Game.Host.StepFrames(2);

        var second = LevelManager.Instance;
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        var instance = Assert.Single(g.Game.LevelObjects);
        Assert.True(instance.Exists);
        // The singleton has to belong to the object now in the scene; a reference left on the
        // removed level would fail here.
        Assert.Same(instance, second.Object);

        // The bot is parented to the new instance and joins it to win, so the level is proved
        // playable and not merely present.
        Autoplay.Join(g.Row, g.Game.World.CreateObject("Bot", instance.Transform), BotMode.Win);
        Assert.True(g.Game.Host.StepUntil(() => g.WinShown, 120), "the respawned challenge never reached its end");
    }

    /// <summary>
    /// A stored rate other than 0 stops the panel from opening at all. Fourteen spawns go past the
    /// 11th, so an extra opening soon after it would be noticed.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 2, 6, 11 })]
    [InlineData(1, new int[0])]
    public void The_rating_panel_opens_on_the_2nd_6th_and_11th_spawn_while_not_rated(int rate, int[] expected)
    {
        using var game = new GameFixture();
        game.BootToMain();
        GameData.Rate = rate;
        var rateObj = UIController.Instance.paneRate!;
        var shownAt = new List<int>();
        for (var spawn = 1; spawn <= 14; spawn++)
        {
            GameController.Instance.RemoveLevelObjects();
            GameController.Instance.startGame(3);
            if (rateObj.ActiveSelf)
            {
                shownAt.Add(spawn);
                // Hidden after each sighting, so that an active panel on the next pass can come
                // only from that spawn.
                rateObj.Hide();
            }
        }
        Assert.Equal(expected, shownAt);
    }

    [Fact]
    public void The_first_launch_holds_interstitials_back_for_68_s_and_later_launches_start_no_cap()
    {
        var dir = Path.Combine(Path.GetTempPath(), "trials-data-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Both launches share one data directory, and the first fixture is disposed before the
            // second opens it. The session count saved by the first is what makes the second a
            // later launch.
            using (var game = new GameFixture(dataDirectory: dir))
            {
                Assert.Equal(0, GameData.GameSession1);
                game.BootToMain();
                var start = game.World.Clock.Time;
                var root = RootManager.Instance!;
                Assert.Equal(1, GameData.GameSession1);
                // This stops half a second short of the hold, where the gate must still be shut.
                // The wait that follows finds the moment it opens, to within 0.1 s of 68.
                game.Host.StepSeconds(67.5);
                Assert.False(root.isCapInter);
                Assert.True(game.Host.StepUntil(() => root.isCapInter, 10));
                Assert.InRange(game.World.Clock.Time - start, 67.9, 68.1);
            }
            using (var game = new GameFixture(dataDirectory: dir))
            {
                game.BootToMain();
                game.Host.StepSeconds(72);
                // The gate keeps its scene value: open.
                Assert.True(RootManager.Instance!.isCapInter);
            }
        }
        finally
        {
            // Runs after the using blocks have disposed their fixtures, and also when an assertion
            // fails.
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Text that is not a number and empty text both end in the default of 60 with its own log
    /// line; "45" is taken as it stands.
    /// </summary>
    [Theory]
    [InlineData("45", "Inter 45", 45)]
    [InlineData("abc", "InterDefaul 60", 60)]
    [InlineData("", "InterDefaul 60", 60)]
    public void Main_scene_remote_values_fall_back_to_their_defaults_with_log_lines(string interdelay, string line, int delay)
    {
        using var game = new GameFixture();
        // The values must be in place before the boot, which reads them. They cover the accepted
        // spellings: "1" and "true" both switch a flag on, while "no" leaves OnBtnNext at 0.
        game.SetRemote(("interdelay", interdelay), ("OnBtnHome", "1"), ("OnBtnNextReward", "no"), ("IsMrec", "true"), ("IsNativee", "1"));
        game.BootToMain();
        var controller = GameController.Instance;
        Assert.Contains(line, game.Lines);
        Assert.Equal(delay, AdMgr.Instance!._timeDelayAds);
        Assert.Contains("OnBtnHome 1", game.Lines);
        Assert.Contains("OnBtnNext 0", game.Lines);
        Assert.Equal((1, 0), (GameData.OnBtnHome, GameData.OnBtnNext));
        Assert.True(controller.isMREC);
        Assert.True(controller.isNative && controller.native!.ActiveSelf);
        Assert.False(controller.isAoAEnd);
        Assert.True(AdMgr.Instance.OnBannerView);
        Assert.Equal(24.58f, controller.cameraMain!.Transform.LocalEulerAngles.X, 3);
        Assert.Equal(controller.posCamera, controller.cameraMain.Transform.Position);

        // The medium rectangle appears with a spawn only once one is loaded.
        controller.startGame(4);
        Assert.False(UIController.Instance.paneMREC!.ActiveSelf);
        RootManager.Instance!.isMrecLoaded = true;
        controller.nextLevel(5);
        Assert.True(UIController.Instance.paneMREC.ActiveSelf);
        Assert.True(AdMgr.Instance.OnMrec);
    }
}
