using Trials.Engine.Core;
using Trials.Game.Shell;

namespace Trials.Game.Meta;

/// <summary>Opens one meta panel right after loading, through the same buttons as the home screen (for looking at it).</summary>
public sealed class DevPanel : Component
{
    public string Panel { get; set; } = "";

    protected override void OnStart()
    {
        var ui = UIController.Instance;
        var home = ui.panelHome?.GetComponent<PanelHome>();
        switch (Panel)
        {
            case "shop":
                home?.BtnShop();
                break;
            case "daily":
                home?.BtnDaily();
                break;
            case "settings":
                home?.BtnSetting();
                break;
            case "rate":
                ui.paneRate?.Show();
                break;
            case "internet":
                ui.paneInternet?.Show();
                break;
            default:
                break;
        }
    }
}
