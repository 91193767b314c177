using System.Numerics;
using Trials.Engine.Physics;

namespace Trials.Game.Frame;

/// <summary>The one way a prop's body is held still, shared by the held and the launched bodies.</summary>
internal static class BodyHolding
{
    /// <summary>Kinematic, or dynamic with every axis frozen; at rest either way.</summary>
    public static void Hold(Rigidbody b, bool byFreezing)
    {
        if (byFreezing)
        {
            b.IsKinematic = false;
            b.Constraints = RigidbodyConstraints.FreezeAll;
        }
        else
        {
            b.IsKinematic = true;
        }
        Still(b);
    }

    public static void Still(Rigidbody b)
    {
        b.Velocity = Vector3.Zero;
        b.AngularVelocity = Vector3.Zero;
    }
}
