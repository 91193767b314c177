using Trials.Engine.Core;

namespace Trials.Game.Levels.Level06;

/// <summary>The hole; its trigger, tagged "Hole", sits in the cup below the rim so only a marble that drops in touches it.</summary>
public sealed class HoleBi : Component
{
    public const string HoleTag = "Hole";

    public int indexPlay;
    public int indexAI;
}
