using Trials.Engine.Input;
using Trials.Game.Levels.Level01;
using Trials.Game.Shell;

namespace Trials.Game.Tests.Levels;

/// <summary>The real game with a red-light stage spawned through the controller.</summary>
public sealed class Level1Game : IDisposable
{
    public Level1Game(int stage = 0, GameFixture? fixture = null)
    {
        Game = fixture ?? new GameFixture();
        Game.BootToMain();
        RootManager.Instance!.isShowAds = false;
        GameData.HightLevel_1 = stage;
        Game.World.FindObjectOfType<PanelHome>()!.SelectItem(0);
        Game.Host.StepFrames(2);
        // Kept, because the end screens remove the challenge they close.
        Manager = Level_1_Manager.Instance!;
        Countdown = Manager.GetComponent<CountDownt_1>()!;
        Player = Game.World.FindObjectOfType<CharacterMovementManager>()!;
        Watcher = Game.World.FindObjectOfType<Boos_2>()!;
    }

    public GameFixture Game { get; }

    public Level_1_Manager Manager { get; }

    public CountDownt_1 Countdown { get; }

    public CharacterMovementManager Player { get; }

    public Boos_2 Watcher { get; }

    public string Timer => Countdown.timerText!.Text;

    public bool WinShown => UIController.Instance.panelWin!.ActiveSelf;

    public bool LoseShown => UIController.Instance.panelLose!.ActiveSelf;

    public void Step(double seconds) => Game.Host.StepSeconds(seconds);

    public bool StepUntil(Func<bool> condition, double seconds = 30) => Game.Host.StepUntil(condition, seconds);

    public void TapToPlay()
    {
        Game.Tap(Manager.btnPlay!.GetComponent<Engine.UI.Button>()!);
        Game.Host.StepFrames(1);
    }

    public void Hold(bool run)
    {
        if (run)
        {
            Game.Host.KeyDown(Key.Up);
        }
        else
        {
            Game.Host.KeyUp(Key.Up);
        }
    }

    /// <summary>Lets the game's own bot play (it presses the same keys the joystick reads) until the condition holds.</summary>
    public bool RunBot(bool careful, Func<bool> until, double seconds = 90)
    {
        var bot = Game.World.CreateObject("Bot").AddComponent<Level1Bot>();
        bot.careful = careful;
        return Game.Host.StepUntil(until, seconds);
    }

    public void Dispose() => Game.Dispose();
}
