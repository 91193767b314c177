using System.Globalization;
using Trials.Engine.Core;
using Trials.Engine.UI;

namespace Trials.Game.Shell;

/// <summary>
/// The lose screen: removes the challenge, shows the losing scene, pays a consolation (doubled for a
/// rewarded advertisement) and offers a retry, home, and for staged challenges a skip.
/// </summary>
public sealed class PanelLose : Component
{
    public const float RetryDelay = 3f;

    public SceneObject? btnRetry;
    public bool isClam;
    public Label? txtCoinX2;
    public SceneObject? btnClaim;
    public Transform? coinVfx;
    public SceneObject? btnRetryLevel;
    public SceneObject? btnNextLevel;
    public SceneObject? btnNextLevelReward;
    public SceneObject? btnRetryMiniGame;

    private static GameController Controller => GameController.Instance;

    public void ClaimX2() => ShellAds.RewardedGrant(() =>
    {
        var before = GameData.Coin;
        Payouts.Pay(Payouts.LoseDoubled(GameData.HighestQuiz));
        if (btnClaim != null && coinVfx != null)
        {
            CoinEffect.Instance?.SpawnOnUI(btnClaim.Transform.Position, UIController.Instance.Transform, coinVfx);
        }
        CoinCounter.RollAll(before);
        btnClaim?.Hide();
        isClam = true;
    }, RewardFail);

    public void BtnRetry() => Leave(toHome: false, music: false, interstitial: true, Payouts.LoseBase,
        () => Controller.startGame(GameData.HighestQuiz));

    public void BtnRetry_Level() => Leave(toHome: false, music: false, interstitial: true, Payouts.LoseBase, () =>
    {
        var c = Controller;
        if (c.spawner?.StageList(c.index) is { } stages)
        {
            c.startGameLevel(stages, GameController.CurrentStage(c.index));
        }
    });

    public void BtnHome() => Leave(toHome: true, music: true, interstitial: true, Payouts.LoseBase, () => { });

    public void BtnNextLevel() => Leave(toHome: false, music: true, interstitial: true, Payouts.WinBase, () => PanelWin.AdvanceStage(Controller));

    /// <summary>The skip for a rewarded advertisement; with advertising off it does nothing, like a skip with none ready.</summary>
    /// <summary>The rewarded skip: the standard rewarded grant, so with advertising off it skips at once like the free one.</summary>
    public void BtnNextLevel_Reward() => ShellAds.RewardedGrant(
        () => Leave(toHome: false, music: true, interstitial: false, Payouts.WinBase, () => PanelWin.AdvanceStage(Controller)), RewardFail);

    public void OnBtnRetry() => btnRetry?.Show();

    public void RewardFail()
    {
    }

    protected override void OnShown()
    {
        var ui = UIController.Instance;
        var c = Controller;
        btnClaim?.Show();
        isClam = false;
        ui.CheckInterNet();
        c.RemoveLevelObjects();
        ui.UpdateTextCoin();
        ui.top3?.Hide();
        btnRetry?.Hide();
        c.cameraMain?.Hide();
        c.modelLose?.Show();
        Schedule(nameof(OnBtnRetry), RetryDelay);
        ShellAds.SetMrec(true);
        ShellAds.SetBanner(true);
        if (Payouts.LoseBase(GameData.HighestQuiz) is { } coins && txtCoinX2 != null)
        {
            txtCoinX2.Text = "+" + coins.ToString(CultureInfo.InvariantCulture);
        }
        PanelWin.LogEnd("Lose");
        var staged = c.isLevelGame;
        btnRetryLevel?.SetShown(staged);
        btnNextLevelReward?.SetShown(staged && GameData.OnBtnNext != 0);
        btnNextLevel?.SetShown(staged && GameData.OnBtnNext == 0);
        btnRetryMiniGame?.SetShown(!staged);
    }

    protected override void OnHidden() => CancelScheduled();

    private void Leave(bool toHome, bool music, bool interstitial, Func<int, int?> payout, Action next)
    {
        var coins = payout(GameData.HighestQuiz);
        Object.Hide();
        PanelWin.Restore(toHome, music, Controller.modelLose);
        if (interstitial)
        {
            ShellAds.RequestInterstitial();
        }
        ShellAds.SetMrec(false);
        ShellAds.SetBanner(true);
        next();
        if (!isClam)
        {
            PanelWin.PayOnLeaving(coins, Object, toHome);
        }
    }
}

/// <summary>The losing scene's figure: only the model of the player's current skin is shown.</summary>
public sealed class LosePlayer : Component
{
    public List<SceneObject> objPlayer = [];

    protected override void OnShown()
    {
        foreach (var model in objPlayer)
        {
            model.Hide();
        }
        var i = GameData.IndexPlayer;
        if (i is >= 0 and <= 2 && i < objPlayer.Count)
        {
            objPlayer[i].Show();
        }
    }
}

/// <summary>The revive offer keeps the medium-rectangle advertisement up while it is open.</summary>
public sealed class PanelRevive : Component
{
    private bool _mrecUp;

    protected override void OnShown()
    {
        _mrecUp = true;
        ShellAds.SetMrec(true);
    }

    protected override void OnHidden() => TakeDown();

    // A challenge removed with its offer open (home) takes the advertisement with it.
    protected override void OnDestroy() => TakeDown();

    // Only the advertisement this offer put up, so a screen that opened one since keeps it.
    private void TakeDown()
    {
        if (_mrecUp)
        {
            _mrecUp = false;
            ShellAds.SetMrec(false);
        }
    }
}
