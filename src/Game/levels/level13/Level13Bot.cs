using Trials.Engine.Input;
using Trials.Game.Frame;

namespace Trials.Game.Levels.Level13;

/// <summary>
/// Winds the top with Space, as a player holding the screen would. Winning, it lets go the moment
/// the winding is judged good; losing, it lets go only while the winding is not good.
/// </summary>
public sealed class Level13Bot : ChallengeBot
{
    // Losing lets go this long into a winding, so it throws often and never on a good one.
    private const float LoseRelease = 0.6f;

    private float _wound;
    private int _downFrames;

    protected override void Play(LevelManager manager)
    {
        var xoay = manager.Object.GetComponentInChildren<PlayerXoay>();
        if (xoay == null)
        {
            return;
        }
        if (xoay.isQuan || (_downFrames > 2 && !xoay.isWrapping))
        {
            // Blocked after a fail, or a press that did not take: lift the finger so the next press is fresh.
            Press(false);
            return;
        }
        if (!xoay.isWrapping)
        {
            Press(true);
            _wound = 0f;
            return;
        }
        _wound += World.Clock.DeltaTime;
        var letGo = Winning ? xoay.isComplete : !xoay.isComplete && _wound >= LoseRelease;
        Press(!letGo);
    }

    private void Press(bool on)
    {
        _downFrames = on ? _downFrames + 1 : 0;
        Hold(Key.Space, on);
    }
}
