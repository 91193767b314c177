using System.Numerics;
using Trials.Engine.Core;

namespace Trials.Game.Levels.Level16;

/// <summary>A keeper pacing its half of the goal between two x positions, never into the lane.</summary>
public sealed class Keeper : Component
{
    public float fromX;
    public float toX;
    public float period = 3f;
    public float phase;

    protected override void OnFrame()
    {
        var t = (MathF.Sin(((World.Clock.Time / period) + phase) * MathF.Tau) + 1f) / 2f;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(fromX + ((toX - fromX) * t), p.Y, p.Z);
    }
}
