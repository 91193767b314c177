using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Rendering;
using Trials.Game.Frame;

namespace Trials.Game.Levels.Level04;

/// <summary>
/// One glass panel of the bridge, by row and side (its object is named PressGlass1L … PressGlass7R).
/// A tap jumps the player onto it, only while the player stands, on the next row, and once; the
/// other panel of a row left behind is refused because the next row has moved on. Its pick box
/// stays when the glass has shattered, so a player can still jump into the gap.
/// </summary>
public sealed class PressGlassPanel : Component, ITapTarget
{
    public Jump? player;
    public int index;
    public bool isRight;
    public bool isJump;

    /// <summary>True for the row's breaking panel: the one that shatters under whoever lands on it.</summary>
    public bool isBreaking;

    public PointAction? pointAction;
    public MeshDestroy? glass;

    /// <summary>The lamp under the pane: the hint's colour on a safe panel, a fixed one on a breaking panel.</summary>
    public MeshRenderer? lamp;

    /// <summary>Where a character landing here stands.</summary>
    public Vector3 LandingPoint => Transform.Position;

    /// <summary>True once the glass is gone (cracked or shattered): nothing holds whoever lands here.</summary>
    public bool Shattered => pointAction is { IsBroken: true } || glass is not { Exists: true };

    public bool CanTap => Enabled && !isJump && player is { isPlay: true } p && p.indexJump == index && Level_4_Manager.Instance is { IsDecided: false };

    public Vector3 TapPoint => Transform.Position;

    public float TapRadius => 0.95f;

    protected override void OnStart() => Level_4_Manager.Instance?.m_Revive.Subscribe(Revive);

    public void Tap()
    {
        if (!CanTap || player == null)
        {
            return;
        }
        Sfx.Play(a => a.jump);
        player.Land(index, isRight);
        Enabled = false;
        isJump = true;
    }

    public void Revive()
    {
        isJump = false;
        Enabled = true;
    }
}
