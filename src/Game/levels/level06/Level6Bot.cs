using System.Numerics;
using Trials.Engine.Input;
using Trials.Game.Frame;

namespace Trials.Game.Levels.Level06;

/// <summary>
/// Plays the marbles through the player's own inputs. Winning, it swipes with the pointer straight
/// at the hole, as long as a good flick needs. Losing, it turns the keys' arrow well left and weak
/// and flicks, so each marble stops short and wide while the rival scores.
/// </summary>
public sealed class Level6Bot : ChallengeBot
{
    /// <summary>The swipe that drops a marble in from the mark, in reference units.</summary>
    public static readonly Vector2 GoodSwipe = new(0f, 900f);

    public const float LoseAngle = -40f;
    public const float LosePower = 0.2f;

    private float _armedFor;
    private int _stroke;

    protected override void Play(LevelManager manager)
    {
        if (manager is not Level_6_Manager { aim: { } aim } || !aim.Armed)
        {
            _armedFor = 0f;
            _stroke = 0;
            LetGo();
            return;
        }
        _armedFor += World.Clock.DeltaTime;
        if (_armedFor < 0.5f)
        {
            return;
        }
        if (Winning)
        {
            Swipe();
        }
        else
        {
            Keys(aim);
        }
    }

    // Down, four moves, up: a stroke over a few frames as a finger makes it.
    private void Swipe()
    {
        var screen = World.Screen;
        var scale = new Vector2(screen.Width / PlayInput.Reference.X, screen.Height / PlayInput.Reference.Y);
        var from = new Vector2(540f, 420f);
        var t = Math.Min(_stroke, 4) / 4f;
        if (_stroke <= 4)
        {
            PointerTo((from + (GoodSwipe * t)) * scale);
        }
        else
        {
            PointerUp();
        }
        _stroke++;
    }

    private void Keys(SwipeAim aim)
    {
        var turn = aim.Angle > LoseAngle + 0.5f;
        var weaker = aim.Power > LosePower + 0.01f;
        Hold(Key.Left, turn);
        Hold(Key.Down, weaker);
        if (!turn && !weaker)
        {
            PressKey(Key.Space);
        }
    }
}
