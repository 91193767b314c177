using System.Numerics;

namespace Trials.Game.Levels.Level02;

/// <summary>The shapes pressed into the candy.</summary>
public enum CandyShape
{
    Circle,
    Square,
    Triangle,
    Diamond,
    Heart,
    Star,
    Cross,
    ThinStar,
    Cog,
}

/// <summary>
/// The outline of each shape as points on the disc (x across, y up the screen, in units of the
/// disc's radius), in order of their bearing from the centre. Every outline is star-shaped about
/// the centre, so a ray from it crosses the outline once.
/// </summary>
public static class CandyOutline
{
    public static List<Vector2> Of(CandyShape shape) => Sort(shape switch
    {
        CandyShape.Circle => Ring(12, 0.58f, 0f),
        CandyShape.Square => Ring(4, 0.6f, 45f),
        CandyShape.Triangle => Ring(3, 0.66f, 0f),
        CandyShape.Diamond => [new(0f, 0.68f), new(0.46f, 0f), new(0f, -0.68f), new(-0.46f, 0f)],
        CandyShape.Heart => Heart(),
        CandyShape.Star => Star(5, 0.66f, 0.3f),
        CandyShape.Cross => Cross(0.17f, 0.62f),
        CandyShape.ThinStar => Star(6, 0.68f, 0.25f),
        _ => Cog(6, 0.47f, 0.62f),
    });

    /// <summary>The bearing of a point, degrees clockwise from straight up, in [0, 360).</summary>
    public static float Bearing(Vector2 p)
    {
        var a = MathF.Atan2(p.X, p.Y) * 180f / MathF.PI;
        return a < 0f ? a + 360f : a;
    }

    private static List<Vector2> Sort(List<Vector2> points)
    {
        points.Sort((a, b) => Bearing(a).CompareTo(Bearing(b)));
        return points;
    }

    private static Vector2 At(float bearing, float r)
    {
        var a = bearing * MathF.PI / 180f;
        return new Vector2(MathF.Sin(a) * r, MathF.Cos(a) * r);
    }

    private static List<Vector2> Ring(int n, float r, float start)
    {
        var list = new List<Vector2>();
        for (var i = 0; i < n; i++)
        {
            list.Add(At(start + (i * 360f / n), r));
        }
        return list;
    }

    private static List<Vector2> Star(int tips, float outer, float inner)
    {
        var list = new List<Vector2>();
        for (var i = 0; i < tips * 2; i++)
        {
            list.Add(At(i * 180f / tips, i % 2 == 0 ? outer : inner));
        }
        return list;
    }

    private static List<Vector2> Cross(float half, float arm)
    {
        var list = new List<Vector2>();
        for (var k = 0; k < 4; k++)
        {
            var dir = At(k * 90f, 1f);
            var side = new Vector2(dir.Y, -dir.X);
            list.Add((dir * arm) + (side * half));
            list.Add((dir * arm) - (side * half));
            list.Add((dir * half) + (side * half));
        }
        return list;
    }

    private static List<Vector2> Cog(int teeth, float root, float tip)
    {
        var list = new List<Vector2>();
        var step = 360f / teeth;
        for (var k = 0; k < teeth; k++)
        {
            var c = k * step;
            // Corners a quarter of a tooth apart, so every sector is as wide as the next.
            list.Add(At(c - (step * 0.375f), root));
            list.Add(At(c - (step * 0.125f), tip));
            list.Add(At(c + (step * 0.125f), tip));
            list.Add(At(c + (step * 0.375f), root));
        }
        return list;
    }

    // The classic heart curve, its middle moved onto the disc's centre, read off along evenly spaced
    // bearings so no two of its corners crowd one sector.
    private static List<Vector2> Heart()
    {
        var curve = new List<Vector2>();
        for (var i = 0; i < 240; i++)
        {
            var t = i * MathF.Tau / 240f;
            var x = 16f * MathF.Pow(MathF.Sin(t), 3f);
            var y = (13f * MathF.Cos(t)) - (5f * MathF.Cos(2f * t)) - (2f * MathF.Cos(3f * t)) - MathF.Cos(4f * t);
            curve.Add(new Vector2(x, y + 2.5f) * 0.036f);
        }
        var list = new List<Vector2>();
        for (var k = 0; k < 14; k++)
        {
            var dir = At(k * 360f / 14f, 1f);
            var best = 0f;
            for (var i = 0; i < curve.Count; i++)
            {
                if (RayHit(dir, curve[i], curve[(i + 1) % curve.Count]) is { } r && r > best)
                {
                    best = r;
                }
            }
            list.Add(dir * best);
        }
        return list;
    }

    // Distance along a ray from the centre to a segment, or null when it misses.
    private static float? RayHit(Vector2 dir, Vector2 a, Vector2 b)
    {
        var e = b - a;
        var den = (dir.X * e.Y) - (dir.Y * e.X);
        if (MathF.Abs(den) < 1e-9f)
        {
            return null;
        }
        var t = ((a.X * e.Y) - (a.Y * e.X)) / den;
        var u = ((a.X * dir.Y) - (a.Y * dir.X)) / den;
        return t > 0f && u >= 0f && u <= 1f ? t : null;
    }
}
