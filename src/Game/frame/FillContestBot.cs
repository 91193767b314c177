using Trials.Engine.Input;

namespace Trials.Game.Frame;

/// <summary>
/// A bot for a fill contest, pressing Space as a player taps. Winning, it taps while the fill is
/// well below the marker, holds while it is close under it, and lets go above that; losing, it never
/// presses, and an empty fill is below every marker.
/// </summary>
public abstract class FillContestBot : ChallengeBot
{
    // Tapping raises the fill faster than the marker moves, but the fill sinks slower than the
    // marker falls; waiting about 0.1 under the marker, and following it as soon as it starts to
    // move, keeps the fill in the band through any move.

    /// <summary>Further than this under a still marker, the bot lifts its finger to tap again.</summary>
    public const float TapBelow = 0.13f;

    /// <summary>Closer than this under a still marker (or above it), the bot lets the fill sink.</summary>
    public const float LetGoBelow = 0.05f;

    private bool _holding;
    private float _lastTarget = float.NaN;

    /// <summary>The challenge's contest, or null while there is none to play.</summary>
    protected abstract FillContest? Contest(LevelManager manager);

    protected override void Play(LevelManager manager)
    {
        if (!Winning || Contest(manager) is not { isTap: true } contest)
        {
            Hold(Key.Space, _holding = false);
            _lastTarget = float.NaN;
            return;
        }
        var target = contest.Target;
        var motion = float.IsNaN(_lastTarget) ? 0f : target - _lastTarget;
        _lastTarget = target;
        var gap = contest.Fill - target;
        var step = contest.speedTap * FillContest.PressFrame;
        // Where a press may land: a little over a rising marker, under a still one; never while it falls.
        var ceiling = motion > 0f ? LetGoBelow : motion < 0f ? float.MinValue : -LetGoBelow;
        var floor = motion > 0f ? -LetGoBelow : -TapBelow;
        if (_holding)
        {
            // Up when the fill is too high, or too low to keep up without a fresh press.
            if (gap > ceiling || gap < floor)
            {
                Hold(Key.Space, _holding = false);
            }
            return;
        }
        // Every press raises the fill, so it presses only where the raise still lands in place.
        if (gap + step <= ceiling)
        {
            Hold(Key.Space, _holding = true);
        }
    }
}
