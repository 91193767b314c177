using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Mathematics;
using Trials.Game.Art;

namespace Trials.Game.Levels.Level09;

/// <summary>
/// Moves the wall and its group along the waypoints while the contest lets it, facing the next
/// one; past the last it wins the round and turns to its final heading.
/// </summary>
public sealed class MoveCircle : Component
{
    /// <summary>The heading the wall settles on once the path is done.</summary>
    public const float FinalYaw = -182f;

    /// <summary>Seconds from the last waypoint to the win panel.</summary>
    public const float WinDelay = 2f;

    /// <summary>The object moved, in the same space as the points.</summary>
    public Transform? target;
    public float speed = 2f;
    public List<Vector3> points = [];
    public int currentPointIndex;
    public bool isMoving = true;
    public bool isWin;
    public TapWalkPlayer? contest;

    private static readonly Quaternion Final = Rotation.Euler(0f, FinalYaw, 0f);

    private static Level_9_Manager? Level => Level_9_Manager.Instance;

    /// <summary>How far along the path the wall is, 0 to 1 by waypoints.</summary>
    public float Progress => points.Count == 0 ? 0f : Math.Clamp(currentPointIndex / (float)points.Count, 0f, 1f);

    protected override void OnStart()
    {
        if (target != null && points.Count > 0)
        {
            target.LocalPosition = points[0];
        }
    }

    protected override void OnFrame()
    {
        if (target == null)
        {
            return;
        }
        var dt = World.Clock.DeltaTime;
        if (Level is { isWin: true })
        {
            target.LocalRotation = Rotation.Slerp(target.LocalRotation, Final, 4f * dt);
            return;
        }
        if (currentPointIndex >= points.Count || !isMoving)
        {
            return;
        }
        var goal = points[currentPointIndex];
        Face(goal, 2f * dt);
        target.LocalPosition = MathX.MoveTowards(target.LocalPosition, goal, speed * dt);
        if (Vector3.Distance(target.LocalPosition, goal) < 0.1f)
        {
            currentPointIndex++;
            if (currentPointIndex >= points.Count)
            {
                Arrive(goal);
            }
        }
    }

    private void Face(Vector3 goal, float fraction)
    {
        var to = MathX.Horizontal(goal - target!.LocalPosition);
        if (to.LengthSquared() > 1e-6f)
        {
            target.LocalRotation = Rotation.Slerp(target.LocalRotation, Rotation.LookRotation(to), fraction);
        }
    }

    // The path is done: decided now, the panel 2 s later, the group cheering meanwhile.
    private void Arrive(Vector3 last)
    {
        Face(last, 1f);
        isMoving = false;
        if (Level is not { } m || m.IsDecided)
        {
            return;
        }
        m.StopPulling();
        Schedule(nameof(OnTimerWin), WinDelay);
        World.Log("Win");
        m.isWin = true;
        contest?.AnimWin();
        m.Win(WinDelay);
        Effects.Play(World, EffectPreset.Confetti, target!.Position + new Vector3(0f, 2.5f, 0f));
        Frame.Sfx.Play(a => a.win);
    }

    public void OnTimerWin() => World.Log("win_1");
}
