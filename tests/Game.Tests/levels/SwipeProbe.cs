using System.Numerics;
using Trials.Engine.Input;
using Trials.Engine.Physics;
using Trials.Game.Frame;

namespace Trials.Game.Tests.Levels;

/// <summary>
/// Plays one swipe through the real input on a challenge in play: a pointer stroke given in
/// reference units (1080 x 1920, y up), or the keys' arrow turned and powered and thrown with
/// Space, as a player would do it watching the arrow. Then steps until the bodies rest.
/// </summary>
public static class SwipeProbe
{
    /// <summary>A stroke of <paramref name="reference"/> from a point low in the middle of the screen, over a few frames.</summary>
    public static void Swipe(ChallengeGame g, Vector2 reference, Vector2? fromReference = null)
    {
        var screen = g.Game.World.Screen;
        var scale = new Vector2(screen.Width / PlayInput.Reference.X, screen.Height / PlayInput.Reference.Y);
        var from = fromReference ?? new Vector2(540f - (reference.X / 2f), MathF.Max(260f, 900f - (reference.Y / 2f)));
        var a = from * scale;
        var b = (from + reference) * scale;
        var host = g.Game.Host;
        host.PointerDown(a.X, a.Y);
        host.StepFrames(1);
        for (var i = 1; i <= 4; i++)
        {
            var p = Vector2.Lerp(a, b, i / 4f);
            host.PointerMove(p.X, p.Y);
            host.StepFrames(1);
        }
        host.PointerUp(b.X, b.Y);
        host.StepFrames(1);
    }

    /// <summary>Turns the keys' arrow to <paramref name="angle"/> degrees and <paramref name="power"/>, then presses Space.</summary>
    public static void Keys(ChallengeGame g, SwipeAim aim, float angle, float power)
    {
        var host = g.Game.Host;
        const float turnStep = SwipeAim.TurnRate / 55f;
        for (var guard = 0; guard < 600; guard++)
        {
            var turn = angle - aim.Angle;
            var push = power - aim.Power;
            var right = turn > turnStep / 2f;
            var left = turn < -turnStep / 2f;
            var up = push > aim.powerRate / 110f;
            var down = push < -aim.powerRate / 110f;
            Set(host, Key.Right, right);
            Set(host, Key.Left, left);
            Set(host, Key.Up, up);
            Set(host, Key.Down, down);
            host.StepFrames(1);
            if (!right && !left && !up && !down)
            {
                break;
            }
        }
        host.PressKey(Key.Space);
        host.StepFrames(2);
    }

    private static void Set(Trials.Engine.Hosting.HeadlessHost host, Key key, bool on)
    {
        if (on == host.World.Input.KeyHeld(key))
        {
            return;
        }
        if (on)
        {
            host.KeyDown(key);
        }
        else
        {
            host.KeyUp(key);
        }
    }

    /// <summary>Steps until every body is still for a third of a second, or <paramref name="seconds"/> pass.</summary>
    public static void Settle(ChallengeGame g, double seconds, params Rigidbody[] bodies)
    {
        var still = 0.0;
        var host = g.Game.Host;
        var dt = 1.0 / 60.0;
        for (var t = 0.0; t < seconds; t += dt)
        {
            host.StepSeconds(dt);
            var moving = bodies.Any(b => !b.IsKinematic && b.Velocity.Length() > 0.05f);
            still = moving ? 0.0 : still + dt;
            if (still > 0.33)
            {
                return;
            }
        }
    }
}
