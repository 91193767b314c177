using System.Numerics;
using Trials.Engine.Physics;

namespace Trials.Game.Frame;

/// <summary>Scripted launches of character-controller runners: a spring's throw carried along under gravity.</summary>
public static class Launches
{
    public static Vector3 Velocity(Vector3 forward, float forwardForce, float jumpForce, bool back)
    {
        var d = forward.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(forward);
        var sign = back ? -1f : 1f;
        return new Vector3(d.X * forwardForce * sign, jumpForce, d.Z * forwardForce * sign);
    }

    /// <summary>Carries a launch along and keeps the vertical speed: gravity while airborne, a small press when grounded.</summary>
    public static void Advance(CharacterController? controller, bool launched, ref Vector3 launchVelocity, ref Vector3 moveDirection, float gravity, float dt)
    {
        if (launched)
        {
            controller?.Move(launchVelocity * dt);
        }
        if (controller is { IsGrounded: false })
        {
            if (launched)
            {
                launchVelocity.Y += gravity * dt;
            }
            else
            {
                moveDirection.Y += gravity * dt;
            }
        }
        else if (!launched)
        {
            moveDirection.Y = -2f;
        }
    }
}
