using System.Numerics;
using Trials.Engine.Mathematics;
using Trials.Engine.Rendering;

namespace Trials.Game.Levels.Level02;

/// <summary>One piece of the candy: its mesh centred on <see cref="Centre"/> (disc space), whether it is part of the shape, and its ring (0 the inner).</summary>
public sealed record CandyCell(Mesh Mesh, Vector3 Centre, bool InShape, int Ring);

/// <summary>
/// Carves the candy disc into its pieces. The shape's pieces are the outline's fan triangles from
/// the centre. Outside it, rays from the centre through every outline vertex (and more between them,
/// so no cell is wider than 30°) make sectors, each bounded inside by the outline's edge, and the
/// deepest sectors are split by a chord into an inner and an outer ring. Every cell is the disc cut
/// by its bounding planes, so each is convex and its hull is its drawn shape.
/// </summary>
public static class CandyCutter
{
    private const float WidestSector = 30f;

    public static List<CandyCell> Cut(IReadOnlyList<Vector2> outline, int outside, int rings, float radius, float thickness)
    {
        var disc = Primitives.Cylinder(radius, thickness, 72);
        var cutter = new MeshCut();
        var cells = new List<CandyCell>();
        var k = outline.Count;
        var bearings = new float[k];
        for (var i = 0; i < k; i++)
        {
            bearings[i] = CandyOutline.Bearing(outline[i]);
        }

        // Sectors per outline edge: enough that none is wider than 30°, then more in the widest
        // until the outside count can be met with one or two rings.
        var gaps = new float[k];
        var splits = new int[k];
        var sectors = 0;
        for (var i = 0; i < k; i++)
        {
            gaps[i] = Wrap(bearings[(i + 1) % k] - bearings[i]);
            splits[i] = Math.Max(1, (int)MathF.Ceiling((gaps[i] / WidestSector) - 1e-3f));
            sectors += splits[i];
        }
        while (rings <= 1 ? sectors < outside : sectors * 2 < outside)
        {
            var widest = 0;
            for (var i = 1; i < k; i++)
            {
                if (gaps[i] / splits[i] > gaps[widest] / splits[widest])
                {
                    widest = i;
                }
            }
            splits[widest]++;
            sectors++;
        }

        var list = new List<(float A, float B, int Edge, float Depth)>();
        for (var i = 0; i < k; i++)
        {
            for (var j = 0; j < splits[i]; j++)
            {
                var a = bearings[i] + (gaps[i] * j / splits[i]);
                var b = bearings[i] + (gaps[i] * (j + 1) / splits[i]);
                var mid = Direction((a + b) / 2f);
                var depth = radius - EdgeDistance(outline[i] * radius, outline[(i + 1) % k] * radius, mid);
                list.Add((a, b, i, depth));
            }
        }
        // The deepest sectors take the second ring, as many as the count asks for.
        var doubled = new HashSet<int>();
        if (rings > 1)
        {
            var order = Enumerable.Range(0, list.Count).OrderByDescending(i => list[i].Depth).ToList();
            for (var n = 0; n < Math.Min(outside - list.Count, order.Count); n++)
            {
                doubled.Add(order[n]);
            }
        }

        for (var s = 0; s < list.Count; s++)
        {
            var (a, b, edge, depth) = list[s];
            var p1 = outline[edge] * radius;
            var p2 = outline[(edge + 1) % k] * radius;
            var wedge = Wedge(cutter, disc, a, b);
            var beyond = cutter.Keep(wedge, EdgePlane(p1, p2), positive: true);
            if (beyond == null)
            {
                continue;
            }
            if (doubled.Contains(s))
            {
                var mid = Direction((a + b) / 2f);
                var chord = Chord(radius, radius - depth, (b - a) / 2f);
                var plane = new Plane3(new Vector3(mid.X, 0f, mid.Y), -chord);
                Add(cells, cutter.Keep(beyond, plane, positive: false), false, 0);
                Add(cells, cutter.Keep(beyond, plane, positive: true), false, 1);
            }
            else
            {
                Add(cells, beyond, false, 0);
            }
        }
        for (var i = 0; i < k; i++)
        {
            var wedge = Wedge(cutter, disc, bearings[i], bearings[i] + gaps[i]);
            Add(cells, cutter.Keep(wedge, EdgePlane(outline[i] * radius, outline[(i + 1) % k] * radius), positive: false), true, 0);
        }
        return cells;
    }

    // Where the chord splits a sector, so that the narrower of its two pieces is as wide as it can be:
    // the inner one across the sector at the chord and along the ray, the outer one from chord to rim.
    private static float Chord(float radius, float inner, float halfAngle)
    {
        var tan = MathF.Tan(halfAngle * MathF.PI / 180f);
        var rim = radius * MathF.Cos(halfAngle * MathF.PI / 180f);
        var best = (inner + radius) / 2f;
        var bestWidth = 0f;
        for (var f = 0.3f; f <= 0.751f; f += 0.025f)
        {
            var d = inner + ((radius - inner) * f);
            var width = MathF.Min(MathF.Min(2f * d * tan, rim - d), d - inner);
            if (width > bestWidth)
            {
                bestWidth = width;
                best = d;
            }
        }
        return best;
    }

    private static float Wrap(float degrees) => degrees <= 0f ? degrees + 360f : degrees;

    private static Vector2 Direction(float bearing)
    {
        var r = bearing * MathF.PI / 180f;
        return new Vector2(MathF.Sin(r), MathF.Cos(r));
    }

    // Distance from the centre to the edge's line along a direction.
    private static float EdgeDistance(Vector2 p1, Vector2 p2, Vector2 dir)
    {
        var edge = p2 - p1;
        var normal = Vector2.Normalize(new Vector2(edge.Y, -edge.X));
        if (Vector2.Dot(normal, p1) < 0f)
        {
            normal = -normal;
        }
        var along = Vector2.Dot(normal, dir);
        return along <= 1e-4f ? float.MaxValue : Vector2.Dot(normal, p1) / along;
    }

    // The vertical plane of an outline edge, its positive side away from the centre.
    private static Plane3 EdgePlane(Vector2 p1, Vector2 p2)
    {
        var edge = p2 - p1;
        var n = new Vector3(edge.Y, 0f, -edge.X);
        var p = new Vector3(p1.X, 0f, p1.Y);
        if (Vector3.Dot(n, p) < 0f)
        {
            n = -n;
        }
        return Plane3.FromNormalAndPoint(n, p);
    }

    // The part of the disc between two bearings (clockwise from a to b, less than half a turn).
    private static Mesh Wedge(MeshCut cutter, Mesh disc, float a, float b)
    {
        var da = Direction(a);
        var db = Direction(b);
        // Clockwise of a: the side its perpendicular points to; short of b: the other side of b's.
        var afterA = new Plane3(new Vector3(da.Y, 0f, -da.X), 0f);
        var beforeB = new Plane3(new Vector3(-db.Y, 0f, db.X), 0f);
        var half = cutter.Keep(disc, afterA, positive: true) ?? disc;
        return cutter.Keep(half, beforeB, positive: true) ?? half;
    }

    private static void Add(List<CandyCell> cells, Mesh? mesh, bool inShape, int ring)
    {
        if (mesh == null || mesh.VertexCount == 0)
        {
            return;
        }
        // The average of its corners lies inside a convex piece, where a tap on its middle lands.
        var v = mesh.Vertices;
        var centre = Vector3.Zero;
        foreach (var p in v)
        {
            centre += p;
        }
        centre /= v.Length;
        for (var i = 0; i < v.Length; i++)
        {
            v[i] -= centre;
        }
        mesh.MarkChanged();
        mesh.RecalculateBounds();
        cells.Add(new CandyCell(mesh, centre, inShape, ring));
    }
}
