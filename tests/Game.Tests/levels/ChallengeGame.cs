using Trials.Engine.Core;
using Trials.Engine.UI;
using Trials.Game.Frame;
using Trials.Game.Levels;
using Trials.Game.Shell;

namespace Trials.Game.Tests.Levels;

/// <summary>
/// The real game with one challenge spawned through the controller, as the home screen does: the
/// manager, countdown and end screens at hand, the tap to play, stepping, and the row's bot.
/// </summary>
public class ChallengeGame : IDisposable
{
    public ChallengeGame(int number, int stage = 0, GameFixture? fixture = null)
    {
        Row = LevelCatalog.ByNumber(number);
        Game = fixture ?? new GameFixture();
        Game.BootToMain();
        RootManager.Instance!.isShowAds = false;
        if (Row.Staged is { } staged)
        {
            staged.CurrentStage = stage;
        }
        Game.World.FindObjectOfType<PanelHome>()!.SelectItem(Row.ListIndex);
        Game.Host.StepFrames(2);
        Instance = GameController.Instance.listLevelObject[^1];
        // Kept, because the end screens remove the challenge they close.
        Manager = LevelManager.Instance;
        Countdown = Manager?.GetComponent<LevelCountdown>();
    }

    public ChallengeInfo Row { get; }

    public GameFixture Game { get; }

    /// <summary>The spawned challenge's root.</summary>
    public SceneObject Instance { get; }

    /// <summary>The challenge's manager; null for a placeholder.</summary>
    public LevelManager? Manager { get; }

    public LevelCountdown? Countdown { get; }

    public string Timer => Countdown?.timerText?.Text ?? "";

    public bool WinShown => UIController.Instance.panelWin!.ActiveSelf;

    public bool LoseShown => UIController.Instance.panelLose!.ActiveSelf;

    public bool Ended => WinShown || LoseShown;

    public bool ReviveShown => Manager?.panelRevive is { ActiveSelf: true };

    public void Step(double seconds) => Game.Host.StepSeconds(seconds);

    public bool StepUntil(Func<bool> condition, double seconds = 30) => Game.Host.StepUntil(condition, seconds);

    /// <summary>Taps the full-screen play button (once an intro has shown it), then steps a frame.</summary>
    public void TapToPlay()
    {
        Game.Host.StepUntil(() => Manager!.btnPlay!.ActiveInScene, 5);
        Game.Tap(Manager!.btnPlay!.GetComponent<Button>()!);
        Game.Host.StepFrames(1);
    }

    /// <summary>Lets the row's bot play in <paramref name="mode"/> until the condition holds.</summary>
    public bool RunBot(BotMode mode, Func<bool> until, double seconds = 120)
    {
        var host = Game.World.CreateObject("Bot", Instance.Transform);
        Autoplay.Join(Row, host, mode);
        return Game.Host.StepUntil(until, seconds);
    }

    public void Dispose()
    {
        Game.Dispose();
        GC.SuppressFinalize(this);
    }
}
