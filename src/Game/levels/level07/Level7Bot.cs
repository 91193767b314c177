using Trials.Engine.Input;
using Trials.Game.Frame;

namespace Trials.Game.Levels.Level07;

/// <summary>
/// Plays the balance walk through the keys a player holds. Winning, it holds the side opposite the
/// needle once the needle is past 8° and lets go under 3°; losing, it never presses and lets the
/// walker fall (and declines the revive).
/// </summary>
public sealed class Level7Bot : ChallengeBot
{
    private const float PushFrom = 8f;
    private const float LetGoUnder = 3f;

    private int _side;

    protected override void Play(LevelManager manager)
    {
        var player = manager.Object.GetComponentInChildren<Player_7>();
        if (!Winning || player == null || player.isEndGame)
        {
            _side = 0;
            Apply();
            return;
        }
        var tilt = NeedleTurn.Wrap(player.Tilt);
        if (_side == 0 && MathF.Abs(tilt) > PushFrom)
        {
            // A lean to the left (positive) is pushed back with the right side.
            _side = tilt > 0f ? 1 : -1;
        }
        else if (_side != 0 && MathF.Abs(tilt) < LetGoUnder)
        {
            _side = 0;
        }
        Apply();
    }

    private void Apply()
    {
        Hold(Key.Left, _side < 0);
        Hold(Key.Right, _side > 0);
    }
}
