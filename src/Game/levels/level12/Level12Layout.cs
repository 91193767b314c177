using System.Numerics;
using Trials.Engine.Rendering;

namespace Trials.Game.Levels.Level12;

/// <summary>One toy on the counter: its shape, colour and note.</summary>
public sealed record ToyPlan(ToyShape Shape, Color Color, string Note);

/// <summary>The shapes the toys are built as.</summary>
public enum ToyShape
{
    Top,
    Ball,
    Block,
    Drum,
    Rocket,
    Bear,
}

/// <summary>The scene values of the spin order memory.</summary>
public sealed record Level12Layout
{
    /// <summary>Seconds on the clock: four turns take a sure player about 35.</summary>
    public float Time { get; init; } = 45f;

    /// <summary>How many toys spin in each of the four turns.</summary>
    public IReadOnlyList<int> TurnSizes { get; init; } = [2, 3, 4, 5];

    /// <summary>Seconds one spin lasts: a single turn and a hop.</summary>
    public float SpinTime { get; init; } = 0.8f;

    /// <summary>Centre and radius of the arc the toys stand on, on the counter top.</summary>
    public Vector3 ArcCentre { get; init; } = new(0f, 0.95f, 2.4f);

    /// <summary>The arc is an oval, deeper than wide, so the toys fill a portrait screen.</summary>
    public Vector2 ArcRadius { get; init; } = new(1.3f, 1.65f);

    /// <summary>The toys' bearings from the arc's centre, degrees from +z (the far side).</summary>
    public IReadOnlyList<float> Bearings { get; init; } = [-125f, -75f, -25f, 25f, 75f, 125f];

    public IReadOnlyList<ToyPlan> Toys { get; init; } =
    [
        new(ToyShape.Top, Color.Hex("#E63946"), "C5"),
        new(ToyShape.Ball, Color.Hex("#FFB703"), "D5"),
        new(ToyShape.Block, Color.Hex("#43AA8B"), "E5"),
        new(ToyShape.Drum, Color.Hex("#2E86DE"), "G5"),
        new(ToyShape.Rocket, Color.Hex("#7B6CF6"), "A5"),
        new(ToyShape.Bear, Color.Hex("#F15BB5"), "C6"),
    ];

    public static Level12Layout Default { get; } = new();
}
