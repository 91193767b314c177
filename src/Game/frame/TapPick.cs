using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Physics;
using Trials.Engine.Rendering;

namespace Trials.Game.Frame;

/// <summary>
/// Turns the player's presses into taps on scene objects. On the frame a counted press begins (not
/// its release) one ray goes from the camera that draws the picture through the press; the nearest
/// solid collider it meets decides, and the <see cref="ITapTarget"/> on it or a parent gets the
/// tap. Whatever lies behind gets nothing, even when the front object is closed. Keys reach the
/// same ray through <see cref="TapFocus"/>. Put it on the challenge's manager object.
/// </summary>
public sealed class TapPick : Component
{
    /// <summary>The layers the ray meets; pieces dropped out of play can sit on a layer left out.</summary>
    public int LayerMask { get; set; } = PhysicsWorld.AllLayers;

    /// <summary>The target the last ray reached (open or not), or null when it met nothing tappable.</summary>
    public ITapTarget? LastHit { get; private set; }

    private LevelManager? _manager;

    private LevelManager? Manager => _manager ??= GetComponent<LevelManager>() ?? Object.GetComponentInParent<LevelManager>();

    protected override void OnFrame()
    {
        if (Manager is not { } m)
        {
            return;
        }
        var input = m.PlayInput;
        if (!input.Tap)
        {
            return;
        }
        if (input.FromKey)
        {
            GetComponent<TapFocus>()?.Press();
            return;
        }
        PickAt(input.Position);
    }

    /// <summary>
    /// Casts the pick ray through a screen point (pixels, y up) and taps what it reaches first when
    /// that is open. Returns the target reached, open or not.
    /// </summary>
    public ITapTarget? PickAt(Vector2 screen)
    {
        LastHit = null;
        if (Manager is { IsDecided: true } || RenderWorld.Of(World).DrawingCamera is not { } camera)
        {
            return null;
        }
        var ray = camera.ScreenPointToRay(screen);
        if (!Physics.Raycast(ray.Origin, ray.Direction, out var hit, camera.FarClip, LayerMask))
        {
            return null;
        }
        var target = hit.Object.GetComponentInParent<ITapTarget>();
        LastHit = target;
        if (target is { CanTap: true })
        {
            target.Tap();
        }
        return target;
    }

    /// <summary>Where a world point shows on the screen, through the drawing camera; z is its depth (negative behind).</summary>
    public Vector3 ToScreen(Vector3 world) =>
        RenderWorld.Of(World).DrawingCamera is { } camera ? camera.WorldToScreenPoint(world) : new Vector3(0f, 0f, -1f);
}
