using System.Globalization;
using Trials.Engine.Core;
using Trials.Engine.UI;
using Trials.Game.Meta;

namespace Trials.Game.Shell;

/// <summary>The UI hub: every panel and the shared bars, so any component can open a panel or refresh the coins.</summary>
public sealed class UIController : ComponentSingleton<UIController>
{
    public SceneObject? panelHome;
    public SceneObject? panelSetting;
    public SceneObject? panelWin;
    public SceneObject? panelLose;
    public SceneObject? panelShop;
    public SceneObject? panelDaily;
    public List<Label> txtCoin = [];
    public SceneObject? paneInternet;
    public SceneObject? paneRate;
    public SceneObject? paneMREC;
    public SceneObject? paneNative;
    public SceneObject? bg;
    public SceneObject? top2;
    public SceneObject? top3;
    public bool isNative;

    /// <summary>Where coins paid on leaving an end screen land: the home menu's counter, or the play bar's.</summary>
    public Transform? coinVfxHome;
    public Transform? coinVfxPlay;

    public void UpdateTextCoin()
    {
        var text = GameData.Coin.ToString(CultureInfo.InvariantCulture);
        foreach (var label in txtCoin)
        {
            label.Text = text;
        }
    }

    /// <summary>Shows the no-internet panel when the device reports no connection; a connection changes nothing.</summary>
    public void CheckInterNet()
    {
        if (!UtilGame.IsConnectionNetwork())
        {
            paneInternet?.Show();
        }
    }

    public void ActivePanelNative() => paneNative?.Show();

    private bool _fullscreen;

    // The settings switch and the window's own key both change full screen; either is kept for the
    // next launch.
    protected override void OnFrame()
    {
        if (World.Settings.Fullscreen != _fullscreen)
        {
            _fullscreen = World.Settings.Fullscreen;
            WindowChoice.Fullscreen = _fullscreen;
        }
    }

    protected override void OnStart()
    {
        GameData.IndexPlayer = 0;
        panelShop?.GetComponent<PanelShop>()?.SkinCurrent();
        World.Settings.TargetFrameRate = 100;
        // A window opened full screen from the command line stays so; a saved choice only adds it.
        World.Settings.Fullscreen |= WindowChoice.Fullscreen;
        _fullscreen = World.Settings.Fullscreen;
        GameData.AOAFisrt = 1;
        UpdateTextCoin();
        CheckInterNet();
    }
}
