using System.Numerics;

namespace Trials.Game.Frame;

/// <summary>
/// Something in the scene the player taps: a candy piece, a glass panel, a toy. It sits on the
/// object carrying the collider the pick ray hits, or on one of its parents.
/// </summary>
public interface ITapTarget
{
    /// <summary>True while a tap would be taken; closed targets get no tap and no keyboard highlight.</summary>
    bool CanTap { get; }

    /// <summary>The world point the keyboard highlight sits on and its pick ray aims at.</summary>
    Vector3 TapPoint { get; }

    /// <summary>The highlight ring's radius in world units.</summary>
    float TapRadius { get; }

    void Tap();
}
