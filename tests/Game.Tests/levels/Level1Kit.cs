using System.Numerics;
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

    /// <summary>
    /// Plays through the joystick: the careful bot stops the moment the watcher starts to turn,
    /// runs again once it has turned away and sidesteps the hazards ahead; the reckless one runs
    /// straight on and never stops.
    /// </summary>
    public bool RunBot(bool careful, Func<bool> until, double seconds = 90)
    {
        var held = new HashSet<Key>();
        void Want(Key key, bool on)
        {
            if (on && held.Add(key))
            {
                Game.Host.KeyDown(key);
            }
            else if (!on && held.Remove(key))
            {
                Game.Host.KeyUp(key);
            }
        }
        return Game.Host.StepUntil(() =>
        {
            var run = !(careful && (Watcher.IsTurning || Watcher.isRotation)) && !Player.isDie;
            var side = run && careful ? Sidestep() : 0;
            Want(Key.Up, run);
            Want(Key.Left, side < 0);
            Want(Key.Right, side > 0);
            return until();
        }, seconds);
    }

    private int Sidestep()
    {
        var p = Player.Transform.Position;
        foreach (var h in Game.World.FindObjectsOfType<Level1Hazard>())
        {
            if (!h.Object.ActiveInScene)
            {
                continue;
            }
            var at = h.Transform.Position;
            var size = h.Object.GetComponent<Engine.Physics.BoxCollider>()?.Size ?? Vector3.One;
            var half = (h is ObjCotXoay ? MathF.Max(size.X, size.Z) : size.X) / 2f;
            var ahead = at.Z - p.Z;
            if (ahead is > -1.5f and < 3.5f && MathF.Abs(at.X - p.X) < half + 1.1f)
            {
                // Pass on the side with more room.
                var dir = at.X > p.X ? -1 : 1;
                if (MathF.Abs(p.X + (dir * 2f)) > Level1Stages.HalfWidth - 0.5f)
                {
                    dir = -dir;
                }
                return dir;
            }
        }
        return 0;
    }

    public void Dispose() => Game.Dispose();
}
