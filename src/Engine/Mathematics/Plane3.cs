using System.Numerics;

namespace Trials.Engine.Mathematics;

/// <summary>A plane as a unit normal and a distance: points p with normal · p + distance = 0.</summary>
public readonly record struct Plane3(Vector3 Normal, float Distance)
{
    public static Plane3 FromNormalAndPoint(Vector3 normal, Vector3 point)
    {
        var n = MathX.Normalize(normal);
        return new Plane3(n, -Vector3.Dot(n, point));
    }

    public static Plane3 FromPoints(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = MathX.Normalize(Vector3.Cross(b - a, c - a));
        return new Plane3(n, -Vector3.Dot(n, a));
    }

    public float SignedDistance(Vector3 point) => Vector3.Dot(Normal, point) + Distance;

    public bool GetSide(Vector3 point) => SignedDistance(point) > 0f;

    /// <summary>Distance along the ray to the plane; a ray nearly parallel to the plane gives 0 and false.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out float distance)
    {
        var denom = Vector3.Dot(direction, Normal);
        var num = -Vector3.Dot(origin, Normal) - Distance;
        if (MathX.Approximately(denom, 0f))
        {
            distance = 0f;
            return false;
        }
        distance = num / denom;
        return distance > 0f;
    }
}
