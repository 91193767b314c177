using Trials.Engine.Input;
using Trials.Game.Frame;

namespace Trials.Game.Levels.Level03;

/// <summary>
/// Plays the tug of war with Space, as a player taps. Winning, it taps while the fill is below the
/// marker, holds while it is close, and lets go above it; losing, it never presses, and an empty
/// fill is below every marker.
/// </summary>
public sealed class Level3Bot : ChallengeBot
{
    /// <summary>How close to the marker the bot is content to hold the fill.</summary>
    public const float Close = 0.1f;

    private bool _holding;

    protected override void Play(LevelManager manager)
    {
        if (!Winning || manager.GetComponent<Pull>() is not { isTap: true } pull)
        {
            Hold(Key.Space, _holding = false);
            return;
        }
        var gap = pull.Fill - pull.Target;
        if (gap < -Close)
        {
            // A held finger must come up before the next press counts.
            if (_holding)
            {
                Hold(Key.Space, _holding = false);
            }
            else
            {
                PressKey(Key.Space);
            }
            return;
        }
        // The fill sinks slowly and rises fast, so it waits at or just under the marker.
        _holding = gap <= Close / 2f;
        Hold(Key.Space, _holding);
    }
}
