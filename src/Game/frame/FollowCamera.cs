using System.Numerics;
using Trials.Engine.Core;
using Trials.Game.Shell;

namespace Trials.Game.Frame;

/// <summary>
/// Keeps the main camera at an offset from a target along the chosen axes (a runner is followed
/// along z only, so the camera does not sway with every sidestep), easing towards it; the offset can
/// be switched, for a closer look at the finish for example.
/// </summary>
public sealed class FollowCamera : Component
{
    public Transform? target;
    public Vector3 offset = new(0f, 6.5f, -8f);
    public float pitch = 28f;
    public bool followX;
    public bool followY;
    public bool followZ = true;

    /// <summary>How quickly the camera catches up, per second.</summary>
    public float catchUp = 6f;

    /// <summary>Other offsets <see cref="Use"/> can switch to, each with its pitch.</summary>
    public List<(Vector3 Offset, float Pitch)> offsets = [];

    public void Use(int index)
    {
        if (index >= 0 && index < offsets.Count)
        {
            (offset, pitch) = offsets[index];
        }
    }

    protected override void OnLateFrame()
    {
        if (target == null || GameController.Current?.cameraMain is not { } cam)
        {
            return;
        }
        var p = target.Position;
        var want = new Vector3(followX ? p.X : 0f, followY ? p.Y : 0f, followZ ? p.Z : 0f) + offset;
        cam.Transform.Position = Vector3.Lerp(cam.Transform.Position, want, Math.Clamp(World.Clock.DeltaTime * catchUp, 0f, 1f));
        cam.Transform.LocalEulerAngles = new Vector3(pitch, 0f, 0f);
    }
}
