/*
 * Switches one figure's animation by setting bools on its animator; with no animator assigned, a
 * call does nothing.
 */
using Trials.Engine.Animation;
using Trials.Engine.Core;

namespace Trials.Game.Levels.Level09;

/// <summary>A member of the pushing group: pushes, stands, dies, comes back and cheers.</summary>
public sealed class AnimCharacter9 : Component
{
    public const string RUN_WALL = "isWall";
    public const string RUN_VICTORY = "isWin";
    public const string RUN_DIE = "isDie";

    public AnimationController? playerAnimator;

    public void Idle() => playerAnimator?.SetBool(RUN_WALL, false);

    public void Wall() => playerAnimator?.SetBool(RUN_WALL, true);

    public void Die() => playerAnimator?.SetBool(RUN_DIE, true);

    public void Revie() => playerAnimator?.SetBool(RUN_DIE, false);

    public void Win()
    {
        if (playerAnimator == null)
        {
            return;
        }
        // Pushing goes off first, so the victory bool is not set while the pushing one is still
        // on; the die bool keeps its value.
        playerAnimator.SetBool(RUN_WALL, false);
        playerAnimator.SetBool(RUN_VICTORY, true);
    }
}
