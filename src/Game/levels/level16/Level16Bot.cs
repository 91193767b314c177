using System.Numerics;
using Trials.Engine.Input;
using Trials.Game.Frame;

namespace Trials.Game.Levels.Level16;

/// <summary>
/// Plays the shoot-out through the player's own inputs. Winning, it kicks straight up the lane as
/// hard as a good kick needs, with the pointer on kicks 1, 3 and 5 and with the keys on 2 and 4.
/// Losing, it scuffs its first four kicks and never takes the fifth, so the clock runs out.
/// </summary>
public sealed class Level16Bot : ChallengeBot
{
    /// <summary>A straight kick up the lane, in reference units.</summary>
    public static readonly Vector2 GoodSwipe = new(0f, 900f);

    public const float GoodPower = 0.9f;

    /// <summary>A scuff: the ball dribbles a few metres.</summary>
    public static readonly Vector2 ShortSwipe = new(0f, 40f);

    private float _armedFor;
    private int _stroke;

    protected override void Play(LevelManager manager)
    {
        if (manager is not Level_16_Manager { aim: { } aim, isTurnPlayer: true } m || !aim.Armed)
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
        var kick = m.numberturn;
        if (!Winning)
        {
            if (kick <= 4)
            {
                Swipe(ShortSwipe);
            }
            return;
        }
        if (kick % 2 == 1)
        {
            Swipe(GoodSwipe);
        }
        else
        {
            Keys(aim);
        }
    }

    private void Keys(SwipeAim aim)
    {
        var up = aim.Power < GoodPower - 0.01f;
        Hold(Key.Up, up);
        if (!up)
        {
            PressKey(Key.Space);
        }
    }

    private void Swipe(Vector2 stroke)
    {
        var screen = World.Screen;
        var scale = new Vector2(screen.Width / PlayInput.Reference.X, screen.Height / PlayInput.Reference.Y);
        var from = new Vector2(540f, 380f);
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
