using System.Numerics;

namespace Trials.Game.Levels.Level04;

/// <summary>The scene values of the glass bridge.</summary>
public sealed record Level4Layout
{
    public int Rows { get; init; } = 7;

    /// <summary>Seconds on the clock.</summary>
    public float Time { get; init; } = 30f;

    /// <summary>Seconds one hop takes.</summary>
    public float HopTime { get; init; } = 0.6f;

    /// <summary>Height of a hop's arc at its middle.</summary>
    public float HopHeight { get; init; } = 0.7f;

    /// <summary>The z of row 1 and the distance from row to row.</summary>
    public float FirstRowZ { get; init; } = 3f;

    public float RowSpacing { get; init; } = 2.3f;

    /// <summary>The x of the two panels' centres, left negative.</summary>
    public float PanelX { get; init; } = 1.05f;

    /// <summary>A panel's width and depth, and its thickness.</summary>
    public Vector2 PanelSize { get; init; } = new(1.7f, 1.7f);

    public float PanelThickness { get; init; } = 0.06f;

    /// <summary>How many times each piece of a shattering panel is cut: 2 to that power shards.</summary>
    public int CutCascades { get; init; } = 3;

    /// <summary>Metres a second a shard flies out per metre it lies from the panel's centre.</summary>
    public float ExplodeForce { get; init; } = 2.2f;

    /// <summary>The height under the bridge where what falls is caught and hidden.</summary>
    public float CatchHeight { get; init; } = -14f;

    /// <summary>How many hops each rival's route has; each route ends on a breaking panel.</summary>
    public IReadOnlyList<int> RivalRoutes { get; init; } = [1, 2, 4];

    public float BlinkSpeed { get; init; } = 0.5f;

    public static Level4Layout Default { get; } = new();

    public float RowZ(int row) => FirstRowZ + ((row - 1) * RowSpacing);

    public float EndZ => RowZ(Rows) + 2.6f;
}
