using System.Numerics;
using Trials.Engine.Input;
using Trials.Engine.Physics;
using Trials.Game.Frame;

namespace Trials.Game.Levels.Level01;

/// <summary>
/// Plays the red-light run through the keyboard side of the joystick, so it drives exactly what a
/// player drives. Winning, it stops as soon as the watcher starts to turn, runs again once it has
/// turned away and sidesteps hazards ahead; losing, it runs straight and never stops.
/// </summary>
public sealed class Level1Bot : ChallengeBot
{
    // Found once per stage rather than by a walk of the whole stage every frame.
    private readonly List<Hazard> _hazards = [];
    private LevelManager? _found;
    private CharacterMovementManager? _player;
    private Boos_2? _watcher;

    protected override void Play(LevelManager manager)
    {
        if (_found != manager || _player is not { Exists: true } || _watcher is not { Exists: true })
        {
            _found = manager;
            _player = manager.Object.GetComponentInChildren<CharacterMovementManager>();
            _watcher = manager.Object.GetComponentInChildren<Boos_2>();
            _hazards.Clear();
            manager.Object.GetComponentsInChildren(_hazards, includeHidden: true);
        }
        var player = _player;
        var watcher = _watcher;
        if (player == null || watcher == null)
        {
            return;
        }
        var run = !(Winning && (watcher.IsTurning || watcher.isRotation)) && !player.isDie && !player.isWon;
        var side = run && Winning ? Sidestep(player) : 0;
        Hold(Key.Up, run);
        Hold(Key.Left, side < 0);
        Hold(Key.Right, side > 0);
    }

    private int Sidestep(CharacterMovementManager player)
    {
        var p = player.Transform.Position;
        foreach (var h in _hazards)
        {
            if (!h.IsActiveAndEnabled)
            {
                continue;
            }
            var at = h.Transform.Position;
            var size = h.Object.GetComponent<BoxCollider>()?.Size ?? Vector3.One;
            var half = (h is ObjCotXoay ? MathF.Max(size.X, size.Z) : size.X) / 2f;
            var ahead = at.Z - p.Z;
            if (ahead is > -1.5f and < 3.5f && MathF.Abs(at.X - p.X) < half + 1.1f)
            {
                // Pass on the side with more room.
                var dir = at.X > p.X ? -1 : 1;
                if (MathF.Abs(p.X + (dir * 2f)) > Level1Layout.HalfWidth - 0.5f)
                {
                    dir = -dir;
                }
                return dir;
            }
        }
        return 0;
    }
}
