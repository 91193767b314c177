using System.Numerics;

namespace Trials.Engine.Physics;

/// <summary>
/// Exact sweeps for an upright capsule. Against a box turned only about the vertical, a sphere or
/// another upright capsule, the capsule's segment folds into the obstacle, so the sweep becomes a
/// point moving against a rounded box or a capsule: a handful of closed-form tests instead of an
/// iterative search. Times are fractions of the displacement, in [0, 1].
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

    /// <summary>Nearest point to <paramref name="p"/> on the vertical segment through <paramref name="c"/> of half length <paramref name="half"/>.</summary>
    public static Vector3 OnVertical(Vector3 p, Vector3 c, float half) =>
        new(c.X, Math.Clamp(p.Y, c.Y - half, c.Y + half), c.Z);
}
