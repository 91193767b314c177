using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Mathematics;
using Trials.Engine.Physics;

namespace Trials.Game.Frame;

/// <summary>Joystick steering of a character controller: stick up is +z, the figure turns towards where it goes.</summary>
public static class JoystickMotion
{
    /// <summary>
    /// Moves with gravity by the stick times <paramref name="speed"/> and turns the body towards the
    /// direction, its heading kept within ±<paramref name="maxHeading"/> degrees of forward. True when the stick is off centre.
    /// </summary>
    public static bool Move(CharacterController? controller, Transform body, Vector2 stick, float speed, float rotationSpeed, float dt, float maxHeading = 180f)
    {
        controller?.SimpleMove(new Vector3(stick.X * speed, 0f, stick.Y * speed));
        if (stick.LengthSquared() <= 0f)
        {
            return false;
        }
        if (stick.Length() >= 0.1f)
        {
            var heading = Math.Clamp(MathF.Atan2(stick.X, stick.Y) * (180f / MathF.PI), -maxHeading, maxHeading);
            var target = Rotation.Euler(0f, heading, 0f);
            body.Rotation = Quaternion.Slerp(body.Rotation, target, Math.Clamp(dt * rotationSpeed, 0f, 1f));
        }
        return true;
    }
}
