/*
 * Runs the screen shown after a won challenge, from its reward to the choice of what comes next.
 * OnShown clears the play, schedules the delayed button and sets up labels and advertisements. The
 * leaving buttons go through Leave, which restores the hub, starts the next step and pays the base
 * coins unless ClaimX2 has already paid double. GameData.HighestQuiz picks the payout, while the
 * controller's isLevelGame and index decide the stage handling. The static helpers also serve
 * PanelLose, so changing them alters both end screens.
 */
using System.Globalization;
using Trials.Engine.Core;
using Trials.Engine.UI;
using Trials.Game.Services;

namespace Trials.Game.Shell;

/// <summary>
/// The win screen: removes the finished challenge, shows the winning scene, pays coins (doubled for a
/// rewarded advertisement) and leads on to the next challenge, the next stage, a retry or home.
/// </summary>
public sealed class PanelWin : Component
{
    public const float ClaimDelay = 3f;

    public SceneObject? btnClaim;
    public SceneObject? btnClaim2;
    public Transform? coinVfx;
    /// <summary>
    /// True once the doubled reward is paid, so that Leave does not add the base payout on top;
    /// reset at each showing.
    /// </summary>
    public bool isClam;
    public Label? txtCoinX2;
    public Label? txtLevel;
    public Label? txtMiniGame;
    public SceneObject? btnNextLevel;
    public SceneObject? btnRetryLevel;
    public SceneObject? btnNextMiniGame;
    public SceneObject? btnRetryMiniGame;

    private static GameController Controller => GameController.Instance;

    public void ClaimX2() => ShellAds.RewardedGrant(() =>
    {
        // Taken before paying, because the counters roll from the old balance to the new one.
        var before = GameData.Coin;
        Payouts.Pay(Payouts.WinDoubled(GameData.HighestQuiz));
        if (btnClaim2 != null && coinVfx != null)
        {
            CoinEffect.Instance?.SpawnOnUI(btnClaim2.Transform.Position, UIController.Instance.Transform, coinVfx);
        }
        CoinCounter.RollAll(before);
        btnClaim2?.Hide();
        isClam = true;
    }, RewardFail);

    public void BtnNext() => Leave(toHome: false, music: true, () =>
    {
        // Leave has already worked out the payout, so this step does not change it: going from
        // index 2 to 3 still pays 200, not 300.
        GameData.HighestQuiz += 1;
        Controller.nextLevel(GameData.HighestQuiz);
    });

    public void BtnRetry() => Leave(toHome: false, music: false, () => Controller.startGame(GameData.HighestQuiz));

    public void BtnNextLevel() => Leave(toHome: false, music: true, () => AdvanceStage(Controller));

    public void BtnRetryLevel() => Leave(toHome: false, music: false, () =>
    {
        var c = Controller;
        if (c.spawner?.StageList(c.index) is { } stages)
        {
            c.startGameLevel(stages, GameController.CurrentStage(c.index));
        }
    });

    public void Home() => Leave(toHome: true, music: true, () => { });

    public void OnBtnClaim() => btnClaim?.Show();

    public void RewardFail()
    {
    }

    /// <summary>A stage cleared: both saved counters move on and the next stage starts.</summary>
    internal static void AdvanceStage(GameController c)
    {
        // Without a stage list nothing is saved or started.
        if (c.spawner?.StageList(c.index) is not { } stages)
        {
            return;
        }
        GameController.SetClearedStages(c.index, GameController.ClearedStages(c.index) + 1);
        GameController.SetCurrentStage(c.index, GameController.CurrentStage(c.index) + 1);
        // Read again after the save, so the stage started is the new one.
        c.nextGameLevel(stages, GameController.CurrentStage(c.index));
    }

    /// <summary>The base payout of a leaving end screen: its coins fly from the reward to the counter of the screen that comes next.</summary>
    internal static void PayOnLeaving(int? payout, SceneObject panel, bool toHome)
    {
        var ui = UIController.Instance;
        Payouts.PayShown(payout, panel.GetComponent<EndScreenLayout>()?.reward, toHome ? ui.coinVfxHome : ui.coinVfxPlay);
    }

    /// <summary>Logs the end of a challenge with the booster flags of the play.</summary>
    internal static void LogEnd(string status)
    {
        // The logged number is one-based: list index 0 is sent as "1".
        var c = Controller;
        HandleFireBase.Instance?.LogEndEvent(RootManager.Text(GameData.HighestQuiz + 1), status, c.booster_speed, c.booster_time, c.booster_power,
            c.booster_slow, c.booster_perfect_anim, c.booster_unhidden, c.booster_players, c.booster_steady);
    }

    /// <summary>The hub bars, the camera and the advertisement switches every leaving button shares.</summary>
    internal static void Restore(bool toHome, bool music, SceneObject? model)
    {
        var ui = UIController.Instance;
        // The home panel goes first, since its OnShown shows bg and hides top2 and top3; the lines
        // below then set them for the real destination.
        ui.panelHome?.Show();
        ui.bg?.SetShown(toHome);
        ui.top2?.SetShown(!toHome);
        ui.top3?.SetShown(!toHome);
        if (music && AudioManager.Instance is { } audio)
        {
            audio.Play_BG(audio.home, true);
        }
        var c = Controller;
        // The end screens hide the main camera when they open, so it has to come back here.
        c.cameraMain?.Show();
        c.ResetCamera();
        model?.Hide();
    }

    protected override void OnShown()
    {
        var ui = UIController.Instance;
        var c = Controller;
        ui.CheckInterNet();
        if (AudioManager.Instance is { } audio)
        {
            audio.Play_BG(audio.home, false);
            audio.PlaySoundFX(audio.win);
        }
        btnClaim?.Hide();
        ui.top3?.Hide();
        btnClaim2?.Show();
        isClam = false;
        c.RemoveLevelObjects();
        ui.UpdateTextCoin();
        c.cameraMain?.Hide();
        c.modelWin?.Show();
        // Brings up btnClaim after 3 s; OnHidden cancels the call if the player leaves sooner.
        Schedule(nameof(OnBtnClaim), ClaimDelay);
        // The label gets the base amount, "+200" for index 2; for an index outside 0 to 28 it
        // keeps its earlier text.
        if (Payouts.WinBase(GameData.HighestQuiz) is { } coins && txtCoinX2 != null)
        {
            txtCoinX2.Text = "+" + coins.ToString(CultureInfo.InvariantCulture);
        }
        ShellAds.SetMrec(true);
        ShellAds.SetBanner(true);
        LogEnd("Win");
        CheckLevelAndMiniGame();
    }

    protected override void OnHidden() => CancelScheduled();

    private void CheckLevelAndMiniGame()
    {
        var c = Controller;
        var staged = c.isLevelGame;
        txtLevel?.Object.SetShown(staged);
        btnNextLevel?.SetShown(staged);
        btnRetryLevel?.SetShown(staged);
        txtMiniGame?.Object.SetShown(!staged);
        btnNextMiniGame?.SetShown(!staged);
        btnRetryMiniGame?.SetShown(!staged);
        if (staged && GameController.IsStagedIndex(c.index) && txtLevel != null)
        {
            // On this screen the cleared counter moves later, in AdvanceStage, so one is added
            // here: with 4 cleared the label reads "Level 5 Pass".
            txtLevel.Text = "Level " + (GameController.ClearedStages(c.index) + 1).ToString(CultureInfo.InvariantCulture) + " Pass";
        }
    }

    private void Leave(bool toHome, bool music, Action next)
    {
        // Read first, because showing the home panel can zero HighestQuiz and BtnNext raises it.
        var payout = Payouts.WinBase(GameData.HighestQuiz);
        Restore(toHome, music, Controller.modelWin);
        ShellAds.RequestInterstitial();
        ShellAds.SetMrec(false);
        ShellAds.SetBanner(true);
        next();
        Object.Hide();
        // After a doubled claim the base is skipped: index 2 pays 400 in all, not 600.
        if (!isClam)
        {
            PayOnLeaving(payout, Object, toHome);
        }
    }
}
