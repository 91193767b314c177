/*
 * Follows the game from the boot scene into play and back, checking the panels, the caption, the
 * saved progress and the analytics events. One test goes round the loop by taps alone, while
 * others call GameController or the panels directly to cover each placeholder, a staged list and a
 * start from launch settings. LevelObjects is the common measure: one entry while a challenge is
 * open, none on the home screen or after a win. List indexes and stages count from 0, but captions
 * and challenge numbers count from 1.
 */
using Trials.Game.Levels;
using Trials.Game.Scenes;
using Trials.Game.Shell;

namespace Trials.Game.Tests.Scenes;

public class FlowTests
{
    [Fact]
    public void Boot_loading_main_scene_then_pick_win_next_lose_retry_and_home_by_taps()
    {
        using var game = new GameFixture();
        // Checked before any frame is stepped, so this is the scene the game starts in.
        Assert.Equal(TrialsGame.BootScene, game.World.ActiveScene!.Name);
        game.BootToMain();
        var ui = UIController.Instance;
        Assert.True(ui.panelHome!.ActiveInScene);
        Assert.Empty(game.LevelObjects);

        var (first, next) = (PlaceholderRows.First, PlaceholderRows.Next);
        // Scrolled into view first, as a player would, since built challenges push it down the list.
        var card = GameFixture.Find(ui.panelHome, $"Item{first.ListIndex}");
        ui.panelHome.GetComponent<PanelHome>()!.Reveal(card);
        game.Host.StepFrames(1);
        game.Tap(card);
        // The menu background must be out of the way during play; it returns with the home screen
        // at the end.
        Assert.False(ui.bg!.ActiveInScene);
        Assert.Equal(PlaceholderRows.Name(first), Assert.Single(game.LevelObjects).Name);
        Assert.Equal((PlaceholderRows.Round(first), first.ListIndex), (game.Caption, GameData.HighestQuiz));

        game.Tap(game.LevelObjects[0], "BtnWin");
        Assert.True(ui.panelWin!.ActiveInScene);
        Assert.Empty(game.LevelObjects);
        Assert.Equal("Win", Assert.Single(game.Analytics.EventsNamed("level_completed")).Parameter("status")!.Value.Text);

        // The button is tapped only after the panel's own delay, with 0.1 s to spare for frame
        // rounding.
        game.Host.StepSeconds(PanelWin.ClaimDelay + 0.1f);
        game.Tap(ui.panelWin, "BtnNext");
        Assert.False(ui.panelWin.ActiveInScene);
        // Next leads to the following row, and Single also proves that the won level was removed.
        Assert.Equal(PlaceholderRows.Name(next), Assert.Single(game.LevelObjects).Name);
        Assert.Equal((PlaceholderRows.Round(next), next.ListIndex), (game.Caption, GameData.HighestQuiz));
        // The second spawn asks for a rating; not now.
        Assert.True(ui.paneRate!.ActiveInScene);
        game.Tap(ui.paneRate, "BtnLater");

        game.Tap(game.LevelObjects[0], "BtnLose");
        Assert.True(ui.panelLose!.ActiveInScene);
        game.Host.StepSeconds(PanelLose.RetryDelay + 0.1f);
        game.Tap(ui.panelLose, "BtnRetry");
        // Retry opens the same challenge again and does not move on.
        Assert.Equal(PlaceholderRows.Name(next), Assert.Single(game.LevelObjects).Name);

        game.Tap(game.LevelObjects[0], "BtnLose");
        game.Host.StepSeconds(PanelLose.RetryDelay + 0.1f);
        game.Tap(ui.panelLose, "BtnHome");
        game.Host.StepFrames(1);
        Assert.True(ui.bg.ActiveInScene);
        Assert.False(ui.panelLose.ActiveInScene);
        Assert.Empty(game.LevelObjects);
        // Looks at the root itself as well, so that leftovers of any kind under it are caught.
        Assert.Equal(0, game.World.Find("Level Root")!.Transform.ChildCount);
        // One win and two losses, in order: a retry must not log a result of its own.
        Assert.Equal(["Win", "Lose", "Lose"], game.Analytics.EventsNamed("level_completed").Select(e => e.Parameter("status")!.Value.Text));
    }

    [Fact]
    public void Every_list_index_and_every_stage_opens_its_own_labelled_placeholder()
    {
        using var game = new GameFixture();
        game.BootToMain();
        var controller = GameController.Instance;
        // Built challenges have their own tests.
        foreach (var c in LevelCatalog.Challenges.Where(c => c.IsPlaceholder))
        {
            controller.nextLevel(c.ListIndex);
            game.Host.StepFrames(1);
            var marker = Assert.Single(game.LevelObjects).GetComponent<PlaceholderChallenge>()!;
            // Opened by its list index, a challenge has no stage, even where the index also has a
            // stage list.
            Assert.Equal((c.ListIndex, (int?)null), (marker.ListIndex, marker.Stage));
            Assert.Equal($"Challenge {c.Number} (placeholder)", marker.Name);
            // Cleared after each look, so that Single sees only what the current pass opened.
            controller.RemoveLevelObjects();
            if (controller.spawner!.StageList(c.ListIndex) is { } stages)
            {
                Assert.True(c.IsStaged);
                Assert.Equal(PlaceholderTemplates.StagesPerList, stages.entitys.Count);
                // Starting a stage directly skips the normal way in, so the index and the stage
                // mode are set by hand first.
                controller.index = c.ListIndex;
                controller.isLevelGame = true;
                for (var s = 0; s < stages.entitys.Count; s++)
                {
                    controller.startGameLevel(stages, s);
                    Assert.Equal(s, Assert.Single(game.LevelObjects).GetComponent<PlaceholderChallenge>()!.Stage);
                    controller.RemoveLevelObjects();
                }
                // Stage mode is switched off again, because the next pass opens its challenge by
                // list index.
                controller.isLevelGame = false;
            }
            else
            {
                Assert.False(c.IsStaged);
            }
        }
    }

    [Fact]
    public void A_staged_stage_logs_its_start_event_and_a_win_moves_both_counters()
    {
        using var game = new GameFixture();
        game.BootToMain();
        // The stored position counts from 0, so 9 opens the stage captioned Level 10.
        GameData.SortLevel_16 = 9;
        var home = UIController.Instance.panelHome!.GetComponent<PanelHome>()!;
        home.SelectItem(13);
        game.Host.StepFrames(1);
        Assert.Equal("Level 10", game.Caption);
        // The start event is logged at the tap to play.
        game.Tap(Trials.Game.Frame.LevelManager.Instance!.btnPlay!.GetComponent<Trials.Engine.UI.Button>()!);
        game.Host.StepFrames(1);
        UIController.Instance.panelWin!.Show();
        // Calls the button's handler directly, which avoids waiting for the claim delay.
        UIController.Instance.panelWin.GetComponent<PanelWin>()!.BtnNextLevel();
        game.Host.StepFrames(1);
        // The win moves the position from 9 to 10, captioned Level 11, and HightLevel_16 stands at
        // 1.
        Assert.Equal(("Level 11", 1, 10), (game.Caption, GameData.HightLevel_16, GameData.SortLevel_16));
        Assert.Single(game.Analytics.EventsNamed("Play_Penalty10"));
        // Stage 11 is open but play was not tapped, so its start event must be missing.
        Assert.Empty(game.Analytics.EventsNamed("Play_Penalty11"));
    }

    [Fact]
    public void The_challenge_setting_opens_that_challenge_and_stage_after_loading()
    {
        // Both settings count from 1: challenge 22 is list index 21, and stage 4 is the stage
        // labelled 3.
        using var game = new GameFixture(settings: new() { [TrialsGame.ChallengeSetting] = "22", [TrialsGame.StageSetting] = "4" });
        game.BootToMain();
        game.Host.StepFrames(1);
        Assert.Equal("Challenge 22 stage 3 (placeholder)", Assert.Single(game.LevelObjects).Name);
        Assert.Equal((21, 21, true), (GameData.HighestQuiz, GameController.Instance.index, GameController.Instance.isLevelGame));
        Assert.False(UIController.Instance.bg!.ActiveInScene);
    }
}
