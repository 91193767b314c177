using Jitter2.Dynamics;
using Trials.Engine.Core;

namespace Trials.Engine.Physics;

/// <summary>One solver body and the components it stands for; held in the body's tag.</summary>
internal sealed class BodyLink(PhysicsWorld physics, SceneObject obj, RigidBody body, int id)
{
    public readonly PhysicsWorld Physics = physics;
    public readonly SceneObject Object = obj;
    public readonly RigidBody Body = body;
    /// <summary>Order of going live; a body parked and taken up again gets a new one.</summary>
    public int Id = id;
    public readonly List<Collider> Colliders = [];
    public Rigidbody? Rigidbody;
    public bool IsTrigger;
    public bool IsController;

    /// <summary>A body-less collider that has been moved by code since it went live.</summary>
    public bool Moved;

    /// <summary>The transform version the body pose was last taken from or written to.</summary>
    public int Version = int.MinValue;

    /// <summary>Place in the world's list of links as of this step.</summary>
    public int Order;

    /// <summary>Which of trigger and contact callbacks the object's components take, as of its components' version <see cref="ReceiversVersion"/>.</summary>
    public Callbacks Receivers;
    public int ReceiversVersion = -1;

    /// <summary>The step in which the body's pose last changed: moved by the solver or taken from code.</summary>
    public long MovedAt;

    /// <summary>The last step at whose end the body was awake.</summary>
    public long AwakeAt = -1;

    /// <summary>
    /// The pairs this body found when it last looked (a dynamic body its contacts, a querying one its
    /// overlaps), in the order found, and the layer rules they were read under. The list is made
    /// with the body, with room for a pile's or a zone's usual touches, so looking grows nothing in play.
    /// </summary>
    public readonly List<PhysicsWorld.Pair> Owned = new(16);
    public int ContactsTopology = -1;

    /// <summary>A querying body's last look: the layer rules and still-trigger rule it was made under, and whether another query shares one of its pairs.</summary>
    public int OverlapsTopology = -1;
    public bool QueriedStill;
    public bool SharesPairs;

    /// <summary>A dynamic body reads its contacts again in this step: something it touches moved or changed.</summary>
    public long DirtyAt;

    /// <summary>The exact tests this querying body made in step <see cref="TestsStep"/>, and in the step before.</summary>
    public List<PhysicsWorld.Overlap>? Tests;
    public List<PhysicsWorld.Overlap>? TestsBefore;
    public long TestsStep = -2;

    /// <summary>A dynamic body, as of the last change of its rigidbody or kind.</summary>
    public bool IsDynamic { get; private set; }

    /// <summary>Forces, torques or point forces wait for the next step.</summary>
    public bool ForcesPending;

    public void RefreshKind() => IsDynamic = Rigidbody is { IsKinematic: false };

    /// <summary>Moving things: their overlaps with other non-dynamic colliders are looked up each step.</summary>
    public bool Queries => IsTrigger || IsController || Moved || Rigidbody is { IsKinematic: true };

    /// <summary>Static trees that never moved do not report to each other.</summary>
    public bool CanMove => Rigidbody != null || IsController || Moved;

    public Collider? ColliderOf(Jitter2.Collision.Shapes.RigidBodyShape shape)
    {
        if (Colliders.Count == 1)
        {
            return Colliders[0];
        }
        foreach (var c in Colliders)
        {
            if (c.Shape == shape)
            {
                return c;
            }
        }
        return null;
    }
}
