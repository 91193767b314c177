using Trials.Engine.Core;
using Trials.Engine.UI;
using Trials.Game.Frame;

namespace Trials.Game.Levels.Level07;

/// <summary>
/// Turns the hold buttons and the keys (Left/A, Right/D) into the walker's pushes: pressing a side
/// pushes the needle that way, letting go resumes the drift. Only while the walker is on the plank
/// in play, so nothing pushes a fallen walker or the one on the tap-to-play screen; a side still
/// held when the walker is back pushes again at once.
/// </summary>
public sealed class BalanceButtons : Component
{
    public Button? left;
    public Button? right;
    public Player_7? player;

    /// <summary>The side pushing now: -1 left, 1 right, 0 none.</summary>
    public int Side { get; private set; }

    protected override void OnFrame()
    {
        var m = Level_7_Manager.Instance;
        if (player == null || m is not { State: RoundState.Playing } || player.isEndGame)
        {
            Side = 0;
            return;
        }
        var keys = m.PlayInput.Arrows.X;
        var l = (left?.IsPressed ?? false) || keys < -0.5f;
        var r = (right?.IsPressed ?? false) || keys > 0.5f;
        // Both held: the side already pushing keeps pushing.
        var want = l == r ? (l ? Side : 0) : l ? -1 : 1;
        if (want == Side)
        {
            return;
        }
        Side = want;
        if (want < 0)
        {
            player.BtnLefp();
        }
        else if (want > 0)
        {
            player.BtnRight();
        }
        else
        {
            player.OffContuineLeft();
        }
    }
}
