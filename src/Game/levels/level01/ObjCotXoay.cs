/*
 * Turns its object about the y axis, by default a full turn every four seconds, and kills a
 * touching runner.
 */
using System.Numerics;
using Trials.Game.Frame;

namespace Trials.Game.Levels.Level01;

/// <summary>A rotating pillar: kills on contact.</summary>
public sealed class ObjCotXoay : Hazard
{
    public float degreesPerSecond = 90f;

    protected override void OnFrame() => Transform.Rotate(new Vector3(0f, degreesPerSecond * World.Clock.DeltaTime, 0f));

    protected override void Touch(IRunner runner) => runner.Kill();
}
