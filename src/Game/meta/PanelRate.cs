using Trials.Engine.Core;
using Trials.Game.Shell;
using Trials.Platform.Device;

namespace Trials.Game.Meta;

/// <summary>Asks for a rating and sends the player to the store page of this app.</summary>
public sealed class PanelRate : Component
{
    public const string DefaultStorePage = "https://apps.twentyninetrials.io/details";

    /// <summary>The store's details page; the app identifier goes in its "id" query key.</summary>
    public string StorePage { get; set; } = DefaultStorePage;

    public static string StoreAddress(string storePage, string applicationIdentifier) =>
        storePage + (storePage.Contains('?', StringComparison.Ordinal) ? "&" : "?") + "id=" + Uri.EscapeDataString(applicationIdentifier);

    public void OnRateButton()
    {
        if (RootManager.Instance is { } root)
        {
            // Coming back from the store must not count as an app open.
            root.isShowAoA = false;
        }
        Object.Hide();
        DirectlyOpen();
    }

    public void BtnExit() => Object.Hide();

    public void DirectlyOpen()
    {
        GameData.Rate = 1;
        var device = World.Services.Get<DeviceServices>();
        device.OpenUrl(StoreAddress(StorePage, device.ApplicationIdentifier));
    }
}
