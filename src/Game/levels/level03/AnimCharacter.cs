/*
 * Drives one figure's animator through the contest. OnStart subscribes Action to the manager's
 * play action, which starts the pull; Pull.TimerEnded later leads to Win or Die on each member,
 * and these three all go through Pose.
 */
using Trials.Engine.Animation;
using Trials.Engine.Core;

namespace Trials.Game.Levels.Level03;

/// <summary>A team member other than the player: pulls from the start, then cheers or falls.</summary>
public sealed class AnimCharacter : Component
{
    public const string RUN_PULL = "is_KeoCo";
    public const string RUN_FALL = "is_Fall";
    public const string RUN_VICTORY = "is_Victory";

    public AnimationController? playerAnimator;

    protected override void OnStart() => Level_3_Manager.Instance?.m_PlayAction.Subscribe(Action);

    public void Action() => Pose(playerAnimator, pull: true);

    public void Win() => Pose(playerAnimator, pull: false, victory: true);

    public void Die() => Pose(playerAnimator, pull: false, fall: true);

    /// <summary>
    /// Writes the pull flag on every call but only ever raises the other two, so a victory or fall
    /// stays set afterwards. A null animator is skipped.
    /// </summary>
    internal static void Pose(AnimationController? animator, bool pull, bool victory = false, bool fall = false)
    {
        if (animator == null)
        {
            return;
        }
        animator.SetBool(RUN_PULL, pull);
        if (victory)
        {
            animator.SetBool(RUN_VICTORY, true);
        }
        if (fall)
        {
            animator.SetBool(RUN_FALL, true);
        }
    }
}
