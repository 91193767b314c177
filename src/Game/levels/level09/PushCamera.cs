using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Mathematics;

namespace Trials.Game.Levels.Level09;

/// <summary>
/// Keeps the camera behind and above the pushing group, swinging round with the path's bends; once
/// the wall is home it swings out to the side to watch the group cheer.
/// </summary>
public sealed class PushCamera : Component
{
    public Transform? target;
    public float distance = 9.5f;
    public float height = 7.2f;
    public float pitch = 32f;

    /// <summary>Sideways, so the group stands clear of the bar at the right edge.</summary>
    public float side = 0.8f;

    /// <summary>Degrees the camera swings round the group at the win.</summary>
    public float winOrbit = -110f;

    private float _yaw = float.NaN;
    private float _orbit;

    private static Level_9_Manager? Level => Level_9_Manager.Instance;

    protected override void OnLateFrame()
    {
        if (target == null)
        {
            return;
        }
        var dt = World.Clock.DeltaTime;
        var heading = Rotation.ToEuler(target.Rotation).Y;
        _yaw = float.IsNaN(_yaw) ? heading : _yaw + (MathX.DeltaAngle(_yaw, heading) * Math.Clamp(2.5f * dt, 0f, 1f));
        var orbitGoal = Level is { isWin: true } ? winOrbit : 0f;
        _orbit = MathX.MoveTowards(_orbit, orbitGoal, 70f * dt);
        var yaw = _yaw + _orbit;
        var turn = Rotation.Euler(0f, yaw, 0f);
        Transform.Position = target.Position + Vector3.Transform(new Vector3(side, height, -distance), turn);
        Transform.Rotation = Rotation.Euler(pitch, yaw, 0f);
    }
}
