using Trials.Engine.Core;
using Trials.Game.Shell;
using Trials.Platform.Device;

namespace Trials.Game.Meta;

/// <summary>Stays up while the device is offline; its buttons lead to the network settings.</summary>
public sealed class PanelNoInternet : Component
{
    public void Btn_Okey()
    {
        if (UtilGame.IsConnectionNetwork())
        {
            Object.Hide();
        }
        else
        {
            SettinWifi();
        }
    }

    public void BtnExit() => Btn_Okey();

    public void SettinWifi()
    {
        try
        {
            World.Services.Get<DeviceServices>().OpenNetworkSettings();
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException or UnauthorizedAccessException)
        {
            World.Log("Could not open the network settings: " + e.Message);
        }
    }

    /// <summary>A desktop cannot switch its network adapter from here; the answer is always false.</summary>
    public bool setWifiEnabled(bool enabled)
    {
        _ = enabled;
        return false;
    }

    public bool isWifiEnabled() => UtilGame.IsConnectionNetwork();
}
