/*
 * Drives a play through the game controller with plain calls, switching panels directly and paying
 * no coins itself. SelectItem starts a challenge, Win or Lose ends it, and Next, Retry or Home
 * continues from there. The stage counters move in Win, so Next only reads the stage to start.
 * GameData.HighestQuiz carries the chosen list index between these calls.
 */
using Trials.Engine.Core;
using Trials.Game.Services;

namespace Trials.Game.Shell;

/// <summary>
/// PLACEHOLDER until the home, win and lose screens exist: just enough to walk every challenge and
/// stage through the game controller (pick, win, next, lose, retry, home).
/// </summary>
public sealed class PlaceholderFlow : Component
{
    /// <summary>
    /// Searches the current world on each access, hidden objects included; null when there is no
    /// world.
    /// </summary>
    public static PlaceholderFlow? Instance => World.Current?.FindObjectOfType<PlaceholderFlow>(includeHidden: true);

    private static GameController Controller => GameController.Instance;

    private static UIController Ui => UIController.Instance;

    public void SelectItem(int index)
    {
        Ui.panelHome?.Hide();
        Ui.top3?.Show();
        GameData.HighestQuiz = index;
        Controller.startGame(index);
    }

    public void Win()
    {
        var c = Controller;
        c.RemoveLevelObjects();
        if (c.isLevelGame)
        {
            // Saved at the win itself, so going home instead of on keeps the progress.
            GameController.SetClearedStages(c.index, GameController.ClearedStages(c.index) + 1);
            GameController.SetCurrentStage(c.index, GameController.CurrentStage(c.index) + 1);
        }
        End("Win");
        Ui.panelWin?.Show();
    }

    public void Lose()
    {
        Controller.RemoveLevelObjects();
        End("Lose");
        Ui.panelLose?.Show();
    }

    public void Next()
    {
        Ui.panelWin?.Hide();
        var c = Controller;
        // A staged play without a stage list falls through to the next challenge.
        if (c.isLevelGame && c.spawner?.StageList(c.index) is { } stages)
        {
            c.nextGameLevel(stages, GameController.CurrentStage(c.index));
        }
        else
        {
            GameData.HighestQuiz += 1;
            c.nextLevel(GameData.HighestQuiz);
        }
    }

    public void Retry()
    {
        Ui.panelLose?.Hide();
        var c = Controller;
        if (c.isLevelGame && c.spawner?.StageList(c.index) is { } stages)
        {
            // Lose leaves the stage counters alone, so this is the stage just lost.
            c.startGameLevel(stages, GameController.CurrentStage(c.index));
        }
        else
        {
            c.startGame(GameData.HighestQuiz);
        }
    }

    public void Home()
    {
        var ui = Ui;
        ui.panelWin?.Hide();
        ui.panelLose?.Hide();
        ui.top3?.Hide();
        Controller.RemoveLevelObjects();
        Controller.ResetCamera();
        ui.panelHome?.Show();
    }

    private static void End(string status)
    {
        var c = Controller;
        // One is added to the list index, so index 0 is logged as "1".
        HandleFireBase.Instance?.LogEndEvent(RootManager.Text(GameData.HighestQuiz + 1), status, c.booster_speed, c.booster_time, c.booster_power,
            c.booster_slow, c.booster_perfect_anim, c.booster_unhidden, c.booster_players, c.booster_steady);
    }
}
