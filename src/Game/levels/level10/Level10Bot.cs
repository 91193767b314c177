using Trials.Engine.Input;
using Trials.Game.Frame;

namespace Trials.Game.Levels.Level10;

/// <summary>
/// Throws with Space, as a player pressing the PRESS button would. Winning, it presses while the
/// needle is in the middle of the zone; losing, it never throws and the clock runs out.
/// </summary>
public sealed class Level10Bot : ChallengeBot
{
    private const float From = 0.45f;
    private const float To = 0.55f;

    protected override void Play(LevelManager manager)
    {
        if (!Winning || manager is not Level_10_Manager { topPress.ActiveSelf: true } m)
        {
            return;
        }
        if (m.Bar is >= From and <= To)
        {
            PressKey(Key.Space);
        }
    }
}
