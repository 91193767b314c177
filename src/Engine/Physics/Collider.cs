namespace Trials.Engine.Physics;

/// <summary>
/// Base of every collider. The physics system owns the shapes; the core only needs the type so that
/// components can receive trigger and contact callbacks naming the other collider.
/// </summary>
public abstract class Collider : Core.Component
{
    /// <summary>A trigger reports overlaps and never pushes anything.</summary>
    public bool IsTrigger { get; set; }
}
