/*
 * Shows the one figure whose list position equals GameData.IndexPlayer and turns round events into
 * poses on its animator. OnStart subscribes Action to m_PlayAction and then runs SetPlayer;
 * Action, Win and Die pose whichever animator SetPlayer chose last.
 */
using Trials.Engine.Animation;
using Trials.Engine.Core;
using Trials.Game.Shell;

namespace Trials.Game.Levels.Level03;

/// <summary>The player's own figure on the rope, in the model and skin the player wears.</summary>
public sealed class SelectPlayer : Component
{
    public List<AnimationController> listPlaye = [];
    public AnimationController? playerAnimator;

    protected override void OnStart()
    {
        Level_3_Manager.Instance?.m_PlayAction.Subscribe(Action);
        SetPlayer();
    }

    public void SetPlayer()
    {
        var index = GameData.IndexPlayer;
        // Cleared first, so an index outside the list hides every figure and leaves no animator
        // from an earlier call.
        playerAnimator = null;
        for (var i = 0; i < listPlaye.Count; i++)
        {
            listPlaye[i].Object.SetShown(i == index);
            if (i == index)
            {
                playerAnimator = listPlaye[i];
            }
        }
    }

    public void Action() => AnimCharacter.Pose(playerAnimator, pull: true);

    public void Win() => AnimCharacter.Pose(playerAnimator, pull: false, victory: true);

    public void Die() => AnimCharacter.Pose(playerAnimator, pull: false, fall: true);
}
