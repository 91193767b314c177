using System.Numerics;
using Trials.Engine.Input;
using Trials.Game.Frame;

namespace Trials.Game.Levels.Level11;

/// <summary>
/// Plays the target throw through the player's own inputs. Winning, it turns the keys' arrow to
/// the target's bearing, sets the power a good throw needs and presses Space, again after a miss.
/// Losing, it flicks short pointer swipes off to the right until the clock runs out.
/// </summary>
public sealed class Level11Bot : ChallengeBot
{
    public const float WinPower = 0.8f;

    /// <summary>A weak throw wide to the right, in reference units.</summary>
    public static readonly Vector2 LoseSwipe = new(260f, 160f);

    private float _armedFor;
    private int _stroke;

    protected override void Play(LevelManager manager)
    {
        if (manager is not Level_11_Manager { aim: { } aim } || !aim.Armed)
        {
            _armedFor = 0f;
            _stroke = 0;
            LetGo();
            return;
        }
        _armedFor += World.Clock.DeltaTime;
        if (_armedFor < 0.4f)
        {
            return;
        }
        if (Winning)
        {
            Keys(aim, Level11Layout.Bearing, WinPower);
        }
        else
        {
            Swipe(LoseSwipe);
        }
    }

    private void Keys(SwipeAim aim, float angle, float power)
    {
        const float turnStep = 0.5f;
        var right = aim.Angle < angle - turnStep;
        var left = aim.Angle > angle + turnStep;
        var up = aim.Power < power - 0.01f;
        var down = aim.Power > power + 0.01f;
        Hold(Key.Right, right);
        Hold(Key.Left, left);
        Hold(Key.Up, up);
        Hold(Key.Down, down);
        if (!right && !left && !up && !down)
        {
            PressKey(Key.Space);
        }
    }

    private void Swipe(Vector2 stroke)
    {
        var screen = World.Screen;
        var scale = new Vector2(screen.Width / PlayInput.Reference.X, screen.Height / PlayInput.Reference.Y);
        var from = new Vector2(500f, 600f);
        if (_stroke <= 4)
        {
            PointerTo((from + (stroke * (_stroke / 4f))) * scale);
        }
        else
        {
            PointerUp();
        }
        _stroke++;
    }
}
