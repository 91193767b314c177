using Trials.Engine.Core;
using Trials.Engine.Input;

namespace Trials.Game.Levels.Level01;

/// <summary>
/// Plays the red-light run through the keyboard side of the joystick, so it drives exactly what a
/// player drives. The careful bot stops as soon as the watcher starts to turn, runs again once it
/// has turned away and sidesteps hazards ahead; the reckless one runs straight and never stops.
/// </summary>
public sealed class Level1Bot : Component
{
    public bool careful = true;

    /// <summary>Seconds to wait on the tap-to-play screen before tapping.</summary>
    public float tapDelay = 0.5f;

    private readonly HashSet<Key> _held = [];
    private readonly List<Level1Hazard> _hazards = [];
    private float _waited;

    protected override void OnFrame()
    {
        if (Level_1_Manager.Instance is not { } m)
        {
            ReleaseAll();
            _waited = 0f;
            return;
        }
        if (!m.IsPlaying)
        {
            ReleaseAll();
            _waited += World.Clock.DeltaTime;
            if (!m.IsDecided && _waited >= tapDelay && !m.panelRevive!.ActiveSelf)
            {
                m.BtnTapToPlay();
            }
            return;
        }
        var player = m.Object.GetComponentInChildren<CharacterMovementManager>();
        var watcher = m.Object.GetComponentInChildren<Boos_2>();
        if (player == null || watcher == null)
        {
            return;
        }
        var run = !(careful && (watcher.IsTurning || watcher.isRotation)) && !player.isDie && !player.isWon;
        var side = run && careful ? Sidestep(m, player) : 0;
        Want(Key.Up, run);
        Want(Key.Left, side < 0);
        Want(Key.Right, side > 0);
    }

    protected override void OnDestroy() => ReleaseAll();

    private int Sidestep(Level_1_Manager m, CharacterMovementManager player)
    {
        var p = player.Transform.Position;
        _hazards.Clear();
        m.Object.GetComponentsInChildren(_hazards);
        foreach (var h in _hazards)
        {
            var at = h.Transform.Position;
            var size = h.Object.GetComponent<Engine.Physics.BoxCollider>()?.Size ?? System.Numerics.Vector3.One;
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

    private void Want(Key key, bool on)
    {
        if (on && _held.Add(key))
        {
            World.Input.Enqueue(InputEvent.Press(key));
        }
        else if (!on && _held.Remove(key))
        {
            World.Input.Enqueue(InputEvent.Release(key));
        }
    }

    private void ReleaseAll()
    {
        foreach (var key in _held)
        {
            World.Input.Enqueue(InputEvent.Release(key));
        }
        _held.Clear();
    }
}
