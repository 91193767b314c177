using Trials.Engine.Input;
using Trials.Game.Frame;

namespace Trials.Game.Levels.Level14;

/// <summary>
/// Kicks with Space. Winning, it presses once per fall, as the shuttlecock drops to just above the
/// foot's reach, and holds the press long enough to show the whole kick; losing, it never presses.
/// </summary>
public sealed class Level14Bot : ChallengeBot
{
    // Metres above the top of the foot's reach at which the falling shuttlecock is met, and the press's length.
    private const float Lead = 0.35f;
    private const float PressTime = 0.3f;

    private bool _kickedThisFall;
    private float _held = -1f;

    protected override void Play(LevelManager manager)
    {
        if (_held >= 0f)
        {
            _held += World.Clock.DeltaTime;
            if (_held >= PressTime)
            {
                Hold(Key.Space, false);
                _held = -1f;
            }
        }
        if (!Winning || manager is not Level_14_Manager { shuttlecock: { } cau } m || m.isWin)
        {
            return;
        }
        if (!cau.IsFalling)
        {
            _kickedThisFall = false;
            return;
        }
        var reach = m.listPlayerAnim.Count > 0 ? FootTop(m) : 0.75f;
        if (!_kickedThisFall && _held < 0f && cau.Transform.Position.Y <= reach + Lead)
        {
            _kickedThisFall = true;
            _held = 0f;
            Hold(Key.Space, true);
        }
    }

    private static float FootTop(Level_14_Manager m)
    {
        var box = m.playerAnimator?.GetComponent<DaCau>()?.box;
        return box == null ? 0.75f : box.Transform.Position.Y + box.Radius;
    }
}
