using System.Numerics;

namespace Trials.Engine.Physics;

/// <summary>A solid contact as seen from one of the two objects: the other collider and where they touch.</summary>
public readonly record struct Contact(Collider Other, Collider Self, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity);
