using System.Globalization;
using Trials.Engine.Core;
using Trials.Engine.UI;

namespace Trials.Game.Shell;

/// <summary>
/// The UI hub: every panel and the shared bars. The panels are still bare objects; the home, win
/// and lose panels carry labelled placeholders until the real screens replace them.
/// </summary>
public sealed class UIController : ComponentSingleton<UIController>
{
    public SceneObject? panelHome;
    public SceneObject? panelWin;
    public SceneObject? panelLose;
    public SceneObject? panelShop;
    public SceneObject? panelDaily;
    public SceneObject? panelSetting;
    public SceneObject? paneRate;
    public SceneObject? paneInternet;
    public SceneObject? paneMREC;
    public SceneObject? paneNative;
    public SceneObject? bg;
    public SceneObject? top2;
    public SceneObject? top3;
    public Label? txtCoin;
    public bool isNative;

    public void UpdateTextCoin()
    {
        if (txtCoin != null)
        {
            txtCoin.Text = GameData.Coin.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Shows the no-internet panel while the device reports no connection.</summary>
    public void CheckInterNet() => paneInternet?.SetShown(!UtilGame.IsConnectionNetwork());

    protected override void OnStart()
    {
        UpdateTextCoin();
        CheckInterNet();
    }
}
