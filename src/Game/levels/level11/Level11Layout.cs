using System.Numerics;

namespace Trials.Game.Levels.Level11;

/// <summary>
/// The throwing yard's values. The player stands at the origin facing +z with the brick at hand
/// height; the target stands on the bearing of the perfect throw, a little left of straight.
/// </summary>
public sealed record Level11Layout
{
    /// <summary>Seconds on the clock.</summary>
    public float Time { get; init; } = 30f;

    /// <summary>The brick's start: in the right hand, at hand height.</summary>
    public Vector3 BrickAt { get; init; } = new(0.42f, 1.1f, 0.45f);

    public Vector3 BrickSize { get; init; } = new(0.24f, 0.09f, 0.13f);

    public float BrickMass { get; init; } = 1f;

    /// <summary>High, so a brick that lands short stops where it lands instead of sliding on into the target.</summary>
    public float BrickFriction { get; init; } = 2f;

    /// <summary>Swipe units to impulse: a throw of a third of the screen's height carries to the target.</summary>
    public float Force { get; init; } = 0.0195f;

    /// <summary>From the brick to the target's face, along the perfect throw's bearing.</summary>
    public float TargetDistance { get; init; } = 6f;

    /// <summary>Taller than the release height, so a long, flat throw still strikes it.</summary>
    public Vector3 TargetSize { get; init; } = new(1.4f, 1.75f, 0.16f);

    /// <summary>Light, so a brick knocks it over.</summary>
    public float TargetMass { get; init; } = 5f;

    /// <summary>The perfect throw's bearing in degrees right of straight ahead (about -9.1: to the left).</summary>
    public static float Bearing => MathF.Atan2(SwipeToShoot11.PerfectSwipe.X, SwipeToShoot11.PerfectSwipe.Y) * 180f / MathF.PI;

    public Vector3 TargetAt
    {
        get
        {
            var a = Bearing * MathF.PI / 180f;
            var foot = BrickAt with { Y = 0f };
            return foot + (new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * (TargetDistance + (TargetSize.Z / 2f)));
        }
    }

    /// <summary>The guard who shoots at time-up, off to the right.</summary>
    public Vector3 GuardAt { get; init; } = new(3.2f, 0f, 5f);

    public static Level11Layout Default { get; } = new();
}
