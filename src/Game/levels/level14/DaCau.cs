using Trials.Engine.Animation;
using Trials.Engine.Core;
using Trials.Engine.Physics;

namespace Trials.Game.Levels.Level14;

/// <summary>
/// The kicking player: a press arms the foot's sphere and kicks; the foot stays armed a quarter of
/// a second, so each press is one kick. With the perfect booster a release arms it too, and it
/// stays armed until the shuttlecock meets it.
/// </summary>
public sealed class DaCau : Component
{
    public const string IDLE_ATTACK = "isAttack";

    /// <summary>Seconds the foot stays armed after a press; the kick clip, played twice as fast, strikes at this moment.</summary>
    public const float ArmTime = 0.25f;
    public const float KickSpeed = 2f;

    public AnimationController? playerAnimator;
    public SphereCollider? box;

    private float _disarmAt = float.PositiveInfinity;

    private static Level_14_Manager? Manager => Level_14_Manager.Instance;

    /// <summary>True while the foot can kick.</summary>
    public bool IsArmed => box is { Enabled: true };

    protected override void OnStart()
    {
        playerAnimator ??= GetComponent<AnimationController>();
        AnimIdle();
    }

    public void AnimIdle() => playerAnimator?.SetBool(IDLE_ATTACK, false);

    protected override void OnFrame()
    {
        if (Manager is not { } m)
        {
            return;
        }
        var input = m.PlayInput;
        if (input.Tap && m.isPlay && !m.isWin)
        {
            Arm(m.perfect);
            if (playerAnimator != null)
            {
                playerAnimator.Speed = KickSpeed;
                playerAnimator.SetBool(IDLE_ATTACK, true);
            }
        }
        if (input.Release)
        {
            if (m.perfect)
            {
                Arm(held: true);
            }
            if (playerAnimator != null)
            {
                playerAnimator.Speed = 1f;
                playerAnimator.SetBool(IDLE_ATTACK, false);
            }
        }
        if (World.Clock.Time >= _disarmAt)
        {
            Disarm();
        }
    }

    /// <summary>Arms the foot: for <see cref="ArmTime"/>, or until the next contact when <paramref name="held"/>.</summary>
    public void Arm(bool held)
    {
        if (box == null)
        {
            return;
        }
        box.Enabled = true;
        _disarmAt = held ? float.PositiveInfinity : World.Clock.Time + ArmTime;
    }

    /// <summary>The kick is over (its moment passed, or it met the shuttlecock).</summary>
    public void Disarm()
    {
        _disarmAt = float.PositiveInfinity;
        if (box != null)
        {
            box.Enabled = false;
        }
    }
}
