/*
 * Builds the platform services on a headless host and checks how they take bad files, settings and
 * requests to the device. Each test has a temporary directory, which Host uses as the data
 * directory, so files a service reads at start must be written before Host is called. Tests then
 * fetch services from the world and judge them by their state and by the host's log lines. The
 * program launcher is a recording one, so opening an address or a settings window only leaves an
 * entry to inspect.
 */
using Trials.Engine.Hosting;
using Trials.Platform.Ads;
using Trials.Platform.Analytics;
using Trials.Platform.Device;
using Trials.Platform.Storage;

namespace Trials.Platform.Tests;

public class PlatformServicesTests
{
    /// <summary>
    /// Creates the services during host setup, so what they log at start is in LogLines before any
    /// frame is stepped. The settings dictionary carries the PlatformServices keys; leaving it out
    /// means an empty one.
    /// </summary>
    private static HeadlessHost Host(string dataDirectory, Dictionary<string, string>? settings = null) =>
        new(new HostOptions { DataDirectory = dataDirectory, Settings = settings ?? [] }, setup =>
        {
            setup.Scenes.Register("Boot", _ => { });
            setup.BootScene = "Boot";
            PlatformServices.Create(setup);
        });

    [Fact]
    public async Task Bad_files_never_stop_the_game_each_gives_one_line_and_defaults()
    {
        using var dir = new TempDir();
        // One bad file for each reader: a fill above 1, JSON cut off after a key, and a truncated
        // preference file. The first and last are reported at start, the remote configuration only
        // when it is fetched.
        File.WriteAllText(dir.File("ads.json"), "{ \"mediation\": { \"interstitial\": { \"fill\": 1.5 } } }");
        File.WriteAllText(dir.File("remote-config.json"), "{ \"interdelay\": ");
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Fixtures", "prefs-truncated.json"), dir.File("prefs.json"));
        using var host = Host(dir.Path);
        var services = host.World.Services;

        Assert.Contains(host.LogLines, l => l.StartsWith("ads.json: ", StringComparison.Ordinal) && l.Contains("fill", StringComparison.Ordinal));
        // The rejected value leaves no trace: the format's settings equal the defaults as a whole.
        Assert.Equal(AdSettings.DefaultFor(AdFormat.Interstitial), services.Get<AdSimulator>().Settings.For(AdNetwork.Mediation, AdFormat.Interstitial));
        Assert.Contains(host.LogLines, l => l.StartsWith("Preference file prefs.json is unreadable", StringComparison.Ordinal));
        Assert.Equal(0, services.Get<PreferenceStore>().Count);

        var config = services.Get<RemoteConfigService>();
        // A failed fetch reaches the caller as an exception and is also recorded in Info, which
        // the next assertion reads.
        await Assert.ThrowsAsync<RemoteConfigException>(() => config.FetchAsync(TimeSpan.Zero));
        Assert.Equal(FetchFailureReason.Error, config.Info.LastFetchFailureReason);
        // The fetch's own log line comes through the main thread on the next frame.
        host.StepFrames(1);
        Assert.Single(host.LogLines, l => l.StartsWith("remote-config.json: ", StringComparison.Ordinal));
        // Exactly one line for each bad file; a repeated report or any further message would break
        // the count.
        Assert.Equal(3, host.LogLines.Count);
    }

    /// <summary>
    /// Each row pairs one mistake with the text its log line must contain, often the dotted path of
    /// the setting, such as mediation.interstitial.fill.
    /// </summary>
    [Theory]
    [InlineData("not json at all", "")]
    [InlineData("[1, 2]", "must be a JSON object")]
    [InlineData("{ \"mediation\": { \"interstitial\": { \"fill\": 1.5 } } }", "mediation.interstitial.fill")]
    [InlineData("{ \"direct\": { \"banner\": { \"latency\": [2, 1] } } }", "maximum below its minimum")]
    [InlineData("{ \"direct\": { \"video\": { } } }", "unknown format \"video\"")]
    [InlineData("{ \"mediation\": { \"default\": { \"revenue\": -1 } } }", "mediation.default.revenue")]
    [InlineData("{ \"closeAfter\": \"soon\" }", "closeAfter")]
    [InlineData("{ \"speed\": 2 }", "unknown setting \"speed\"")]
    public void A_bad_ads_file_gives_the_defaults_and_one_line_naming_file_and_problem(string json, string problem)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("ads.json"), json);
        var log = new List<string>();
        // Load does not throw on bad content; it reports through the log callback and still
        // returns usable settings.
        var settings = AdSettings.Load(dir.File("ads.json"), log.Add);
        var line = Assert.Single(log);
        Assert.StartsWith("ads.json: ", line);
        Assert.Contains(problem, line);
        // No row sets this format of the direct network, and the close delay is checked even in
        // the row where closeAfter itself is the bad value.
        Assert.Equal(AdSettings.DefaultFor(AdFormat.Rewarded), settings.For(AdNetwork.Direct, AdFormat.Rewarded));
        Assert.Equal(3, settings.CloseAfterSeconds);
    }

    [Fact]
    public void Settings_choose_the_sources_and_the_device_answers()
    {
        using var dir = new TempDir();
        var ads = dir.File("my-ads.json");
        // Within "direct", "default" covers the formats that are not listed and "banner" overrides
        // it. Interstitials therefore get a fill of 0 and banners 1, while mediation keeps its
        // defaults. The latency pair is minimum, then maximum.
        File.WriteAllText(ads, """
            { "direct": { "default": { "fill": 0 }, "banner": { "fill": 1, "latency": [0, 0.5] } }, "rewardAfter": 8, "currency": "EUR" }
            """);
        // The ads key names a file other than ads.json, so the values checked below can only come
        // from the path given in the settings.
        using var host = Host(dir.Path, new() { [PlatformServices.Keys.Ads] = ads, [PlatformServices.Keys.Reachability] = "none", [PlatformServices.Keys.ApplicationId] = "io.example.test" });
        var p = host.World.Services.Get<PlatformServices>();
        Assert.Equal(0, p.Ads.Settings.For(AdNetwork.Direct, AdFormat.Interstitial).FillRate);
        Assert.Equal((1.0, 0.0, 0.5), (p.Ads.Settings.For(AdNetwork.Direct, AdFormat.Banner).FillRate, p.Ads.Settings.For(AdNetwork.Direct, AdFormat.Banner).LatencyMin, p.Ads.Settings.For(AdNetwork.Direct, AdFormat.Banner).LatencyMax));
        Assert.Equal(AdSettings.DefaultFor(AdFormat.Interstitial), p.Ads.Settings.For(AdNetwork.Mediation, AdFormat.Interstitial));
        Assert.Equal((8.0, "EUR"), (p.Ads.Settings.RewardAfterSeconds, p.Ads.Settings.Currency));
        Assert.False(p.Device.IsReachable);
        Assert.Equal("io.example.test", p.Device.ApplicationIdentifier);
        Assert.Same(host.World.LocalClock, p.Device.LocalClock);
        // Setting the rate on the device must write through to the world's settings.
        p.Device.TargetFrameRate = 100;
        Assert.Equal(100, host.World.Settings.TargetFrameRate);
    }

    /// <summary>
    /// Only a full https address passes. The refused rows cover other schemes, text that the opener
    /// would read as an option, an embedded line break and an address with no scheme.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/store?id=io.twentyninetrials.game", true)]
    [InlineData("http://example.org/", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("https://example.org/\n--x", false)]
    [InlineData("example.org", false)]
    public void Only_https_addresses_are_opened_as_one_argument(string address, bool opened)
    {
        using var dir = new TempDir();
        using var host = Host(dir.Path);
        var device = host.World.Services.Get<DeviceServices>();
        var launcher = (RecordingProgramLauncher)host.World.Services.Get<IProgramLauncher>();
        Assert.Equal(opened, device.OpenUrl(address));
        if (opened)
        {
            var (program, arguments) = Assert.Single(launcher.Started);
            Assert.Equal("xdg-open", program);
            // The whole address is one element of the argument list, so no part of it can become a
            // further argument.
            Assert.Equal([address], arguments);
        }
        else
        {
            // A refusal starts no program and leaves a log line, besides the false that OpenUrl
            // returned.
            Assert.Empty(launcher.Started);
            Assert.Contains(host.LogLines, l => l.StartsWith("Refused to open", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Network_settings_open_with_the_first_program_present_and_vibration_is_a_line()
    {
        using var dir = new TempDir();
        using var host = Host(dir.Path);
        var device = host.World.Services.Get<DeviceServices>();
        var launcher = (RecordingProgramLauncher)host.World.Services.Get<IProgramLauncher>();
        // Available decides which programs the launcher reports as present, so this stands for a
        // desktop with just one known settings program.
        launcher.Available.Add("nm-connection-editor");
        Assert.True(device.OpenNetworkSettings());
        Assert.Equal("nm-connection-editor", Assert.Single(launcher.Started).Program);
        launcher.Available.Clear();
        // A program that is present but not among the known candidates does not help: the call
        // returns false and logs that none was found.
        launcher.Available.Add("nothing-useful");
        Assert.False(device.OpenNetworkSettings());
        device.Vibrate(6);
        // Compares the entire log in order, so each call must write exactly one line; vibration
        // shows up here only as its line.
        Assert.Equal(["Opened the network settings with nm-connection-editor.", "Could not open the network settings: no settings program found.", "Vibrate 6 ms"], host.LogLines);
    }
}
