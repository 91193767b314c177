using Trials.Engine.Core;
using Trials.Engine.Physics;

namespace Trials.Game.Frame;

/// <summary>Base of the contact hazards: finds the runner behind the collider that touched it.</summary>
public abstract class Hazard : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (Runners.Of(other) is { } runner)
        {
            Touch(runner);
        }
    }

    protected abstract void Touch(IRunner runner);
}
