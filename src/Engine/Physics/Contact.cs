using System.Numerics;

namespace Trials.Engine.Physics;

/// <summary>
/// A solid contact as seen from one of the two objects: the other collider, this one, a touching
/// point, the normal pointing from the other collider towards this one, and this body's velocity
/// relative to the other's.
/// </summary>
public readonly record struct Contact(Collider Other, Collider Self, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity);

/// <summary>The first collider a ray met: where, the surface normal facing the ray, and how far along the ray.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public Core.SceneObject Object => Collider.Object;

    public Core.Transform Transform => Collider.Object.Transform;

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
