/*
 * Forwards static ray and sphere queries to the physics of whichever world is current at the call,
 * and builds the layer masks they filter by.
 */
using System.Numerics;

namespace Trials.Engine.Physics;

/// <summary>Queries against the physics of the current world (<see cref="Core.World.Current"/>).</summary>
public static class Physics
{
    /// <summary>
    /// Looked up on each call; with no current world a query throws instead of reporting a miss.
    /// </summary>
    private static PhysicsWorld Current =>
        PhysicsWorld.Of(Core.World.Current ?? throw new InvalidOperationException("No world is running on this thread."));

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.MaxValue, int layerMask = PhysicsWorld.AllLayers, bool hitTriggers = false) =>
        Current.Raycast(origin, direction, out hit, maxDistance, layerMask, hitTriggers);

    /// <summary>
    /// Appends to the list without clearing it; the count covers only this call's additions.
    /// </summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = PhysicsWorld.AllLayers, bool hitTriggers = false) =>
        Current.OverlapSphere(center, radius, results, layerMask, hitTriggers);

    /// <summary>A mask with the given layers set.</summary>
    public static int Mask(params ReadOnlySpan<int> layers)
    {
        var mask = 0;
        foreach (var l in layers)
        {
            // Wraps as the queries' own layer test does: 1 and 3 give 10, and 33 sets layer 1's
            // bit.
            mask |= 1 << (l & 31);
        }
        return mask;
    }
}
