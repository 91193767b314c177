using Color = Trials.Engine.Rendering.Color;

namespace Trials.Game.Levels.Level03;

/// <summary>The tug of war's scene values.</summary>
public sealed record Level3Layout
{
    /// <summary>Seconds on the round clock; longer than the contest and its four seconds of ending.</summary>
    public float Time { get; init; } = 30f;

    /// <summary>Tap strength: a press adds a hundredth of it to the fill.</summary>
    public float Speed { get; init; } = 5f;

    /// <summary>Tap strength with the power booster.</summary>
    public float BoostedSpeed { get; init; } = 8f;

    /// <summary>Seconds of the rope contest; under the 12 s of the push, so the push follows the result.</summary>
    public float ContestTime { get; init; } = 10f;

    public float MinFill { get; init; } = 0.3f;

    public float MaxFill { get; init; } = 0.7f;

    public Color Red { get; init; } = Color.Hex("#E63946");

    public Color Green { get; init; } = Color.Hex("#43D17A");

    /// <summary>Half the width of the pit between the two platforms.</summary>
    public float PitHalf { get; init; } = 1.8f;

    /// <summary>Figures in each team, the player's own included.</summary>
    public int TeamSize { get; init; } = 4;

    /// <summary>Space between neighbours along the rope.</summary>
    public float Spacing { get; init; } = 1.25f;
}
