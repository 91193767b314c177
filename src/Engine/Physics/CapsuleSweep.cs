using System.Numerics;

namespace Trials.Engine.Physics;

/// <summary>
/// Exact sweeps for an upright capsule. Against a box turned only about the vertical, a sphere or
/// another upright capsule, the capsule's segment folds into the obstacle, so the sweep becomes a
/// point moving against a rounded box or a capsule: a handful of closed-form tests instead of an
/// iterative search. A box turned any other way folds into a polytope of twelve faces instead.
/// Times are fractions of the displacement, in [0, 1].
/// </summary>
internal static class CapsuleSweep
{
    /// <summary>
    /// First time the point <paramref name="p"/> moving by <paramref name="d"/> comes within
    /// <paramref name="r"/> of the segment from <paramref name="a"/> to <paramref name="b"/>; the
    /// point starts farther away than that.
    /// </summary>
    public static bool RayCapsule(Vector3 p, Vector3 d, Vector3 a, Vector3 b, float r, out float t)
    {
        var best = float.MaxValue;
        var ba = b - a;
        var oa = p - a;
        double baba = Vector3.Dot(ba, ba);
        if (baba > 1e-12)
        {
            double dd = Vector3.Dot(d, d);
            double bard = Vector3.Dot(ba, d);
            double baoa = Vector3.Dot(ba, oa);
            var qa = (baba * dd) - (bard * bard);
            if (qa > 1e-12 * baba * dd)
            {
                var qb = (baba * Vector3.Dot(d, oa)) - (baoa * bard);
                var qc = (baba * Vector3.Dot(oa, oa)) - (baoa * baoa) - (r * (double)r * baba);
                var h = (qb * qb) - (qa * qc);
                if (h >= 0.0 && qb < 0.0)
                {
                    var s = (-qb - Math.Sqrt(h)) / qa;
                    var y = baoa + (s * bard);
                    if (y >= 0.0 && y <= baba && s <= 1.0)
                    {
                        best = (float)Math.Max(0.0, s);
                    }
                }
            }
            RaySphere(p, d, b, r, ref best);
        }
        RaySphere(p, d, a, r, ref best);
        t = best;
        return best <= 1f;
    }

    private static void RaySphere(Vector3 p, Vector3 d, Vector3 c, float r, ref float best)
    {
        var m = p - c;
        double dd = Vector3.Dot(d, d);
        double b = Vector3.Dot(m, d);
        var cc = Vector3.Dot(m, m) - (r * (double)r);
        if (b >= 0.0 || dd <= 0.0)
        {
            return;
        }
        var disc = (b * b) - (dd * cc);
        if (disc < 0.0)
        {
            return;
        }
        var s = (float)Math.Max(0.0, (-b - Math.Sqrt(disc)) / dd);
        if (s <= 1f && s < best)
        {
            best = s;
        }
    }

    /// <summary>
    /// First time the point moving by <paramref name="d"/> comes within <paramref name="r"/> of the
    /// box of half extents <paramref name="e"/> at the origin; the point starts farther away than that.
    /// </summary>
    public static bool RayRoundedBox(Vector3 p, Vector3 d, Vector3 e, float r, out float t)
    {
        t = float.MaxValue;
        if (!RayBox(p, d, e + new Vector3(r), out var t0))
        {
            return false;
        }
        var q = p + (d * t0);
        var outside = (MathF.Abs(q.X) > e.X ? 1 : 0) + (MathF.Abs(q.Y) > e.Y ? 1 : 0) + (MathF.Abs(q.Z) > e.Z ? 1 : 0);
        if (outside <= 1)
        {
            // Entered through a flat face of the grown box, which is the rounded box's own face.
            t = t0;
            return true;
        }
        // Near an edge or a corner: the rounded box is three boxes grown along one axis each and a
        // capsule around every edge.
        var best = float.MaxValue;
        for (var axis = 0; axis < 3; axis++)
        {
            var grown = e;
            grown[axis] += r;
            if (RayBox(p, d, grown, out var s) && s < best)
            {
                best = s;
            }
        }
        for (var axis = 0; axis < 3; axis++)
        {
            var u = (axis + 1) % 3;
            var v = (axis + 2) % 3;
            for (var corner = 0; corner < 4; corner++)
            {
                var a = default(Vector3);
                a[u] = (corner & 1) == 0 ? -e[u] : e[u];
                a[v] = (corner & 2) == 0 ? -e[v] : e[v];
                a[axis] = -e[axis];
                var b = a;
                b[axis] = e[axis];
                if (RayCapsule(p, d, a, b, r, out var s) && s < best)
                {
                    best = s;
                }
            }
        }
        t = best;
        return best <= 1f;
    }

    /// <summary>Entry time in [0, 1] of a moving point into the box of half extents <paramref name="e"/> at the origin.</summary>
    public static bool RayBox(Vector3 p, Vector3 d, Vector3 e, out float t)
    {
        var tMin = 0f;
        var tMax = 1f;
        for (var i = 0; i < 3; i++)
        {
            var pi = p[i];
            var di = d[i];
            var ei = e[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                if (pi < -ei || pi > ei)
                {
                    t = 0f;
                    return false;
                }
                continue;
            }
            var inv = 1f / di;
            var t1 = (-ei - pi) * inv;
            var t2 = (ei - pi) * inv;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                t = 0f;
                return false;
            }
        }
        t = tMin;
        return true;
    }

    /// <summary>
    /// The capsule of half length <paramref name="half"/> along the unit <paramref name="u"/>, against
    /// the box of half extents <paramref name="e"/> at the origin, both grown by <paramref name="r"/>:
    /// the box swept along the segment is a polytope of at most twelve faces, met by the centre.
    /// At the start an overlap gives time 0 and a depth; a zero normal means the segment is inside.
    /// <paramref name="touch"/> is the box point touched, at the time of touching.
    /// </summary>
    public static bool SweepTurnedBox(Vector3 p, Vector3 d, Vector3 u, float half, Vector3 e, float r,
        out float t, out Vector3 normal, out Vector3 touch, out float depth)
    {
        Span<Vector3> normals = stackalloc Vector3[12];
        Span<float> offsets = stackalloc float[12];
        var hu = Vector3.Abs(u) * half;
        normals[0] = Vector3.UnitX;
        offsets[0] = e.X + hu.X;
        normals[1] = Vector3.UnitY;
        offsets[1] = e.Y + hu.Y;
        normals[2] = Vector3.UnitZ;
        offsets[2] = e.Z + hu.Z;
        var count = 3;
        AddCross(new Vector3(0f, -u.Z, u.Y), e, normals, offsets, ref count);
        AddCross(new Vector3(u.Z, 0f, -u.X), e, normals, offsets, ref count);
        AddCross(new Vector3(-u.Y, u.X, 0f), e, normals, offsets, ref count);
        // Every face has its opposite.
        for (var j = 0; j < count; j++)
        {
            normals[count + j] = -normals[j];
            offsets[count + j] = offsets[j];
        }
        count *= 2;
        normals = normals[..count];
        offsets = offsets[..count];
        depth = 0f;
        touch = default;

        // Into the polytope grown flat by r; a start inside it may already be within reach.
        var tMin = 0f;
        var tMax = 1f;
        var entered = -1;
        for (var j = 0; j < count; j++)
        {
            var dn = Vector3.Dot(normals[j], d);
            var dist = Vector3.Dot(normals[j], p) - offsets[j] - r;
            if (MathF.Abs(dn) < 1e-12f)
            {
                if (dist > 0f)
                {
                    return Miss(out t, out normal);
                }
                continue;
            }
            var s = -dist / dn;
            if (dn < 0f)
            {
                if (s > tMin)
                {
                    tMin = s;
                    entered = j;
                }
            }
            else if (s < tMax)
            {
                tMax = s;
            }
        }
        if (tMin > tMax && entered >= 0)
        {
            return Miss(out t, out normal);
        }
        if (entered < 0)
        {
            // Inside the flat-grown polytope: near enough to touch already, unless in a corner's gap.
            var gap = SegmentBoxDistance(p, u, half, e, out var excess);
            if (gap < r)
            {
                t = 0f;
                normal = gap > 1e-6f ? excess / gap : Vector3.Zero;
                depth = r - gap;
                return true;
            }
            if (tMin > tMax)
            {
                return Miss(out t, out normal);
            }
        }
        else
        {
            var face = p + (d * tMin) - (normals[entered] * r);
            if (Inside(face, normals, offsets, entered))
            {
                t = tMin;
                normal = normals[entered];
                touch = OnBox(face, e, u, half);
                return true;
            }
        }
        // Near an edge or a corner. The distance from the moving centre to the polytope is convex in
        // time, so Newton's steps from the entry into the flat-grown polytope, where it is still out
        // of reach, close in on the first touch from before without passing it.
        t = tMin;
        for (var i = 0; i < 24; i++)
        {
            var gap = SegmentBoxDistance(p + (d * t), u, half, e, out var excess);
            normal = gap > 1e-9f ? excess / gap : Vector3.Zero;
            var rate = Vector3.Dot(normal, d);
            if (gap - r <= 1e-5f)
            {
                touch = Touch(p + (d * t), u, half, e, excess);
                return true;
            }
            if (rate >= -1e-9f)
            {
                break;
            }
            t += (gap - r) / -rate;
            if (t > tMax)
            {
                break;
            }
        }
        return Miss(out t, out normal);
    }

    // The box point nearest the segment through p, as the middle of the stretch of the segment that
    // is nearest when a face lies along it.
    private static Vector3 Touch(Vector3 p, Vector3 u, float half, Vector3 e, Vector3 excess) =>
        OnBox(p - excess, e, u, half);

    private static void AddCross(Vector3 m, Vector3 e, Span<Vector3> normals, Span<float> offsets, ref int count)
    {
        var len = m.Length();
        if (len < 1e-6f)
        {
            return;
        }
        m /= len;
        normals[count] = m;
        offsets[count++] = Vector3.Dot(e, Vector3.Abs(m));
    }

    private static bool Miss(out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        return false;
    }

    private static bool Inside(Vector3 x, ReadOnlySpan<Vector3> normals, ReadOnlySpan<float> offsets, int skip)
    {
        for (var j = 0; j < normals.Length; j++)
        {
            if (j != skip && Vector3.Dot(normals[j], x) > offsets[j] + 1e-5f)
            {
                return false;
            }
        }
        return true;
    }


    /// <summary>
    /// Distance from the segment through <paramref name="p"/> along the unit <paramref name="u"/>, of
    /// half length <paramref name="half"/>, to the box of half extents <paramref name="e"/> at the
    /// origin; <paramref name="excess"/> points from the box to the segment's nearest point. The
    /// squared distance along the segment is a convex piecewise quadratic, so its slope is found
    /// zero between two of its at most six breaks.
    /// </summary>
    public static float SegmentBoxDistance(Vector3 p, Vector3 u, float half, Vector3 e, out Vector3 excess)
    {
        Span<float> breaks = stackalloc float[8];
        var count = 0;
        breaks[count++] = -half;
        AddBreak(p.X, u.X, e.X, half, breaks, ref count);
        AddBreak(p.Y, u.Y, e.Y, half, breaks, ref count);
        AddBreak(p.Z, u.Z, e.Z, half, breaks, ref count);
        breaks[count++] = half;
        breaks = breaks[..count];
        breaks.Sort();
        var s = half;
        var previous = Slope(p, u, e, breaks[0]);
        if (previous >= 0f)
        {
            s = breaks[0];
        }
        else
        {
            for (var i = 1; i < count; i++)
            {
                var g = Slope(p, u, e, breaks[i]);
                if (g >= 0f)
                {
                    // The slope is straight between breaks.
                    var a = breaks[i - 1];
                    s = g - previous > 1e-12f ? a + ((breaks[i] - a) * (-previous / (g - previous))) : a;
                    break;
                }
                previous = g;
            }
        }
        var x = p - (u * s);
        excess = x - Vector3.Clamp(x, -e, e);
        return excess.Length();
    }

    private static void AddBreak(float p, float u, float e, float half, Span<float> breaks, ref int count)
    {
        if (MathF.Abs(u) < 1e-9f)
        {
            return;
        }
        var s1 = (p - e) / u;
        var s2 = (p + e) / u;
        if (s1 > -half && s1 < half)
        {
            breaks[count++] = s1;
        }
        if (s2 > -half && s2 < half)
        {
            breaks[count++] = s2;
        }
    }

    // Half the slope of the squared distance from the point at s on the segment to the box.
    private static float Slope(Vector3 p, Vector3 u, Vector3 e, float s)
    {
        var x = p - (u * s);
        var excess = x - Vector3.Clamp(x, -e, e);
        return -Vector3.Dot(u, excess);
    }

    // A point of the polytope as the box point the segment touches there: the middle of the stretch
    // of the segment whose offset lands in the box.
    private static Vector3 OnBox(Vector3 c, Vector3 e, Vector3 u, float half)
    {
        var lo = -half;
        var hi = half;
        Narrow(c.X, e.X, u.X, ref lo, ref hi);
        Narrow(c.Y, e.Y, u.Y, ref lo, ref hi);
        Narrow(c.Z, e.Z, u.Z, ref lo, ref hi);
        var s = Math.Clamp((lo + hi) * 0.5f, -half, half);
        return c - (u * s);
    }

    private static void Narrow(float c, float e, float u, ref float lo, ref float hi)
    {
        if (MathF.Abs(u) < 1e-9f)
        {
            return;
        }
        var s1 = (c - e) / u;
        var s2 = (c + e) / u;
        lo = MathF.Max(lo, MathF.Min(s1, s2));
        hi = MathF.Min(hi, MathF.Max(s1, s2));
    }

    /// <summary>Nearest point to <paramref name="p"/> on the vertical segment through <paramref name="c"/> of half length <paramref name="half"/>.</summary>
    public static Vector3 OnVertical(Vector3 p, Vector3 c, float half) =>
        new(c.X, Math.Clamp(p.Y, c.Y - half, c.Y + half), c.Z);
}
