using System.Numerics;
using Color = Trials.Engine.Rendering.Color;

namespace Trials.Game.Levels.Level09;

/// <summary>The wall push's scene values.</summary>
public sealed record Level9Layout
{
    /// <summary>Seconds on the round clock; the push takes 15 s in the band.</summary>
    public float Time { get; init; } = 40f;

    /// <summary>Tap strength: a press adds a hundredth of it to the fill.</summary>
    public float Speed { get; init; } = 5f;

    /// <summary>Tap strength with the power booster.</summary>
    public float BoostedSpeed { get; init; } = 8f;

    public float MinFill { get; init; } = 0.3f;

    public float MaxFill { get; init; } = 0.7f;

    public Color Red { get; init; } = Color.Hex("#E63946");

    public Color Green { get; init; } = Color.Hex("#43D17A");

    /// <summary>Length of the path along its bends.</summary>
    public float PathLength { get; init; } = 30f;

    /// <summary>How far the path swings to the side.</summary>
    public float Swing { get; init; } = 2.6f;

    public int Waypoints { get; init; } = 24;

    /// <summary>The wall's speed along the path, units per second.</summary>
    public float WallSpeed { get; init; } = 2f;

    /// <summary>
    /// The path, heading -z from the start and again at the end with an S between: x follows
    /// sin(2πu)·sin(πu) as z runs to the far end, stretched so its length along the bends is
    /// <see cref="PathLength"/>.
    /// </summary>
    public Vector3[] Path() => Path(Waypoints);

    /// <summary>The same path in <paramref name="segments"/> equal steps of the curve's parameter.</summary>
    public Vector3[] Path(int segments)
    {
        var depth = PathLength;
        for (var pass = 0; pass < 6; pass++)
        {
            depth *= PathLength / Length(depth);
        }
        var points = new Vector3[segments + 1];
        for (var i = 0; i <= segments; i++)
        {
            points[i] = At(depth, i / (float)segments);
        }
        return points;
    }

    private Vector3 At(float depth, float u) =>
        new(Swing * MathF.Sin(MathF.Tau * u) * MathF.Sin(MathF.PI * u), 0f, -depth * u);

    private float Length(float depth)
    {
        const int steps = 400;
        var total = 0f;
        var last = At(depth, 0f);
        for (var i = 1; i <= steps; i++)
        {
            var p = At(depth, i / (float)steps);
            total += Vector3.Distance(last, p);
            last = p;
        }
        return total;
    }
}
