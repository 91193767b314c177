using System.Globalization;
using System.Net.NetworkInformation;
using Trials.Engine.Core;

namespace Trials.Platform.Device;

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

/// <summary>
/// The device: application identifier, reachability, local clock, target frame rate, the URL and
/// network-settings openers, and vibration (a log line on the desktop).
/// </summary>
public sealed class DeviceServices
{
    public const string DefaultApplicationIdentifier = "io.twentyninetrials.game";

    // Tried in order; the first one present opens.
    private static readonly (string Program, string[] Arguments)[] NetworkSettingsPrograms =
    [
        ("gnome-control-center", ["wifi"]),
        ("nm-connection-editor", []),
        ("systemsettings", ["kcm_networkmanagement"]),
    ];

    private readonly World _world;
    private readonly IProgramLauncher _launcher;

    public DeviceServices(World world, IProgramLauncher launcher, string applicationIdentifier = DefaultApplicationIdentifier)
    {
        _world = world;
        _launcher = launcher;
        ApplicationIdentifier = applicationIdentifier;
    }

    /// <summary>The package identifier that ends every stored preference key.</summary>
    public string ApplicationIdentifier { get; }

    /// <summary>Set to pin the answer (tests, "--reachability"); null asks the machine.</summary>
    public NetworkReachability? ReachabilityOverride { get; set; }

    /// <summary>Reachable by the local network when any interface other than loopback is up.</summary>
    public NetworkReachability Reachability => ReachabilityOverride ?? Detect();

    public bool IsReachable => Reachability != NetworkReachability.NotReachable;

    public ILocalClock LocalClock
    {
        get => _world.LocalClock;
        set => _world.LocalClock = value;
    }

    public int TargetFrameRate
    {
        get => _world.Settings.TargetFrameRate;
        set => _world.Settings.TargetFrameRate = value;
    }

    /// <summary>Opens an https address in the desktop's browser; anything else is refused and logged.</summary>
    public bool OpenUrl(string address)
    {
        // Only a well-formed https address goes out, as a single argument: nothing in it can become an option or a command.
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps || address.Any(char.IsControl) || address.StartsWith('-'))
        {
            _world.Log($"Refused to open \"{address}\": only https addresses are opened.");
            return false;
        }
        var opened = _launcher.Start("xdg-open", [uri.AbsoluteUri]);
        _world.Log(opened ? $"Opened {uri.AbsoluteUri}" : $"Could not open {uri.AbsoluteUri}: no xdg-open.");
        return opened;
    }

    /// <summary>Best effort: opens the desktop's network settings if a known settings program is installed.</summary>
    public bool OpenNetworkSettings()
    {
        foreach (var (program, arguments) in NetworkSettingsPrograms)
        {
            if (_launcher.Exists(program) && _launcher.Start(program, arguments))
            {
                _world.Log($"Opened the network settings with {program}.");
                return true;
            }
        }
        _world.Log("Could not open the network settings: no settings program found.");
        return false;
    }

    public void Vibrate(int milliseconds) =>
        _world.Log(string.Create(CultureInfo.InvariantCulture, $"Vibrate {milliseconds} ms"));

    private static NetworkReachability Detect()
    {
        try
        {
            var best = NetworkReachability.NotReachable;
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up || nic.NetworkInterfaceType == NetworkInterfaceType.Loopback)
                {
                    continue;
                }
                if (nic.NetworkInterfaceType is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2 or NetworkInterfaceType.Ppp)
                {
                    best = best == NetworkReachability.NotReachable ? NetworkReachability.ReachableViaCarrierDataNetwork : best;
                }
                else
                {
                    return NetworkReachability.ReachableViaLocalAreaNetwork;
                }
            }
            return best;
        }
        catch (NetworkInformationException)
        {
            return NetworkReachability.NotReachable;
        }
    }
}
