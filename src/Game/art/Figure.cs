using Trials.Engine.Animation;
using Trials.Engine.Core;
using Trials.Engine.Rendering;

namespace Trials.Game.Art;

/// <summary>What kind of figure a <see cref="Figure"/> is.</summary>
public enum FigureKind
{
    Standard,
    RoundSpecial,
    LankySpecial,
    Guard,
    Watcher,
}

/// <summary>
/// The root of a built figure: its rig joints, its animation controller, the shared materials its
/// look comes from, and the head pieces it can wear. The pivot is at the feet.
/// </summary>
public sealed class Figure : Component
{
    private SceneObject?[] _headPieces = [];

    public FigureKind Kind { get; internal set; }

    /// <summary>Joints in <see cref="HumanRig"/> order.</summary>
    public IReadOnlyList<Transform> Joints { get; internal set; } = [];

    public Rig Rig { get; internal set; } = null!;

    public AnimationController Animator { get; internal set; } = null!;

    /// <summary>The outfit material: "_MainTex" carries the texture skin.</summary>
    public Material Outfit { get; internal set; } = null!;

    public Material Skin { get; internal set; } = null!;

    /// <summary>The chest number, or null for figures that wear none.</summary>
    public string? Number { get; internal set; }

    /// <summary>Head pieces by skin index − 1; entries not built are null.</summary>
    public IReadOnlyList<SceneObject?> HeadPieces => _headPieces;

    /// <summary>The head piece shown, or -1.</summary>
    public int ActiveHeadIndex { get; private set; } = -1;

    public Transform Joint(int index) => Joints[index];

    internal void SetHeadPieces(SceneObject?[] pieces) => _headPieces = pieces;

    /// <summary>Hides every head piece, then shows entry <paramref name="index"/> (skin index − 1) when it exists.</summary>
    public void ActiveHead(int index)
    {
        for (var i = 0; i < _headPieces.Length; i++)
        {
            _headPieces[i]?.SetShown(i == index);
        }
        ActiveHeadIndex = index >= 0 && index < _headPieces.Length && _headPieces[index] != null ? index : -1;
    }

    /// <summary>Puts texture skin <paramref name="skin"/> (1 … 19) on the outfit material and shows its head piece.</summary>
    public void Wear(int skin)
    {
        CharacterSkins.Apply(Outfit, skin);
        ActiveHead(skin - 1);
    }
}
