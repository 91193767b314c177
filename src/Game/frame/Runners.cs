using Trials.Engine.Physics;

namespace Trials.Game.Frame;

/// <summary>What springs, hazards and finish lines need from any runner, the player's or a rival's.</summary>
public interface IRunner
{
    /// <summary>A spring throws the runner forward, or back.</summary>
    void Launch(bool back);

    /// <summary>A hazard ends the runner; the runner decides what that means for the round.</summary>
    void Kill();
}

/// <summary>The scene tags that mark runners.</summary>
public static class RunnerTags
{
    public const string Player = "Player";
    public const string Rival = "AIdie";
}

/// <summary>Finds who is behind a collider.</summary>
public static class Runners
{
    /// <summary>The runner that owns the collider (on its object or a parent), or null for anything else.</summary>
    public static IRunner? Of(Collider other)
    {
        if (other.Object.Tag is not (RunnerTags.Player or RunnerTags.Rival))
        {
            return null;
        }
        return other.Object.GetComponent<IRunner>() ?? other.Object.GetComponentInParent<IRunner>();
    }
}
