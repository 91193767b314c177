using Trials.Engine.Input;

namespace Trials.Game.Frame;

/// <summary>
/// A bot for a fill contest, pressing Space as a player taps. Winning, it taps while the fill is
/// below the marker, holds while it is close, and lets go above it; losing, it never presses, and
/// an empty fill is below every marker.
/// </summary>
public abstract class FillContestBot : ChallengeBot
{
    /// <summary>How close to the marker the bot is content to hold the fill.</summary>
    public const float Close = 0.1f;

    private bool _holding;

    /// <summary>The challenge's contest, or null while there is none to play.</summary>
    protected abstract FillContest? Contest(LevelManager manager);

    protected override void Play(LevelManager manager)
    {
        if (!Winning || Contest(manager) is not { isTap: true } contest)
        {
            Hold(Key.Space, _holding = false);
            return;
        }
        var gap = contest.Fill - contest.Target;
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
