using Trials.Engine.Core;
using Trials.Engine.Hosting;
using Trials.Platform.Ads;
using Trials.Platform.Analytics;
using Trials.Platform.Device;
using Trials.Platform.Notifications;
using Trials.Platform.Storage;

namespace Trials.Platform;

/// <summary>
/// Every desktop stand-in for the phone's services, built from a data directory and the host's
/// settings, and registered in the world's services by type.
/// </summary>
public sealed class PlatformServices
{
    /// <summary>Names of the settings the stand-ins read (<see cref="HostOptions.Settings"/>).</summary>
    public static class Keys
    {
        /// <summary>Path of the ad knobs file instead of ads.json in the data directory.</summary>
        public const string Ads = "ads";

        /// <summary>A file path or an http(s) address instead of remote-config.json in the data directory.</summary>
        public const string RemoteConfig = "remote-config";

        public const string ApplicationId = "app-id";

        /// <summary>"none", "carrier", "local" or "detect".</summary>
        public const string Reachability = "reachability";

        /// <summary>"system" starts real programs (browser, notifier, settings); "record" only records them.</summary>
        public const string Launcher = "launcher";

        /// <summary>"unavailable" makes the analytics dependency check fail.</summary>
        public const string AnalyticsDependencies = "analytics-dependencies";
    }

    private readonly World _world;

    private PlatformServices(World world, string dataDirectory, IReadOnlyDictionary<string, string> settings, bool headless)
    {
        _world = world;
        DataDirectory = Storage.DataDirectory.Resolve(dataDirectory);
        Queue = MainThreadQueue.For(world);
        var log = world.Log;
        // Follows the world's clock even if a test or the device swaps it later.
        var clock = new WorldClock(world);

        var launcher = settings.GetValueOrDefault(Keys.Launcher) ?? (headless ? "record" : "system");
        Launcher = launcher == "system" ? new SystemProgramLauncher() : new RecordingProgramLauncher();

        Preferences = new PreferenceStore(InData(PreferenceStore.DefaultFileName), log);

        Device = new DeviceServices(world, Launcher, settings.GetValueOrDefault(Keys.ApplicationId) ?? DeviceServices.DefaultApplicationIdentifier);
        var reachability = settings.GetValueOrDefault(Keys.Reachability) ?? (headless ? "local" : "detect");
        Device.ReachabilityOverride = reachability switch
        {
            "none" => NetworkReachability.NotReachable,
            "carrier" => NetworkReachability.ReachableViaCarrierDataNetwork,
            "local" => NetworkReachability.ReachableViaLocalAreaNetwork,
            _ => null,
        };

        var adsFile = settings.GetValueOrDefault(Keys.Ads) ?? InData(AdSettings.DefaultFileName);
        Ads = new AdSimulator(world, AdSettings.Load(adsFile, log));
        Mediation = new MediationService(Ads, log);
        DirectNetwork = new DirectAdNetwork(Ads);
        Consent = new ConsentPlatform(Ads, InData(ConsentPlatform.DefaultFileName), log);

        Analytics = new AnalyticsService(InData(AnalyticsService.DefaultFileName), Queue, clock, log)
        {
            DependencyStatus = settings.GetValueOrDefault(Keys.AnalyticsDependencies) == "unavailable"
                ? DependencyStatus.UnavailableOther
                : DependencyStatus.Available,
        };
        RemoteConfig = new RemoteConfigService(settings.GetValueOrDefault(Keys.RemoteConfig) ?? InData(RemoteConfigService.DefaultFileName), clock, _world.Log);
        Attribution = new AttributionService(InData(AttributionService.DefaultFileName), clock, log);

        Notifications = new NotificationCenter(InData(NotificationCenter.DefaultFileName), clock, Launcher, log);
        Notifications.AttachTo(world);
    }

    public string DataDirectory { get; }

    public MainThreadQueue Queue { get; }

    public IProgramLauncher Launcher { get; }

    public PreferenceStore Preferences { get; }

    public DeviceServices Device { get; }

    public AdSimulator Ads { get; }

    public MediationService Mediation { get; }

    public DirectAdNetwork DirectNetwork { get; }

    public ConsentPlatform Consent { get; }

    public AnalyticsService Analytics { get; }

    public RemoteConfigService RemoteConfig { get; }

    public AttributionService Attribution { get; }

    public NotificationCenter Notifications { get; }

    /// <summary>Builds every stand-in for a game being composed and registers each in its services.</summary>
    public static PlatformServices Create(GameSetup setup) =>
        Create(setup.World, setup.DataDirectory, setup.Options.Settings, setup.Headless);

    public static PlatformServices Create(World world, string dataDirectory, IReadOnlyDictionary<string, string> settings, bool headless)
    {
        var p = new PlatformServices(world, dataDirectory, settings, headless);
        var s = world.Services;
        s.Add(p);
        s.Add(p.Launcher);
        s.Add(p.Preferences);
        s.Add(p.Device);
        s.Add(p.Ads);
        s.Add(p.Mediation);
        s.Add(p.DirectNetwork);
        s.Add(p.Consent);
        s.Add(p.Analytics);
        s.Add(p.RemoteConfig);
        s.Add(p.Attribution);
        s.Add(p.Notifications);
        return p;
    }

    private string InData(string name) => Path.Combine(DataDirectory, name);

    private sealed class WorldClock(World world) : ILocalClock
    {
        public DateTime Now => world.LocalClock.Now;
    }
}
