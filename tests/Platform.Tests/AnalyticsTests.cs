/*
 * Runs the analytics and attribution services on a headless host and checks their records in
 * memory and as JSON lines on disk. Both services write into the host's data directory and read
 * the world's local clock, which makes the expected timestamp predictable. The last part asks for
 * the dependency check, whose callback runs only once the host has stepped.
 */
using System.Text.Json;
using Trials.Engine.Hosting;
using Trials.Platform.Analytics;

namespace Trials.Platform.Tests;

public class AnalyticsTests
{
    [Fact]
    public void Events_and_revenue_are_kept_in_memory_and_as_json_lines()
    {
        using var host = new HeadlessHost(new HostOptions(), setup =>
        {
            setup.Scenes.Register("Boot", _ => { });
            setup.BootScene = "Boot";
        });
        var dir = host.DataDirectory;
        var analytics = new AnalyticsService(Path.Combine(dir, AnalyticsService.DefaultFileName), MainThreadQueue.For(host.World), host.World.LocalClock);
        var attribution = new AttributionService(Path.Combine(dir, AttributionService.DefaultFileName), host.World.LocalClock);

        analytics.SetUserProperty("sign_up_method", "Email");
        // The value is a float division widened to double, so it becomes 0.0012339999666437507,
        // not 0.001234. The assertions below compare those exact digits, in memory and after the
        // JSON round trip.
        analytics.LogEvent("ad_impression",
            new AnalyticsParameter("ad_platform", "Direct"),
            new AnalyticsParameter("value", (double)(1234f / 1_000_000f)),
            new AnalyticsParameter("level", 3));
        // While collection is off, LogEvent adds nothing to Events or to the file, so "dropped"
        // must appear in neither.
        analytics.CollectionEnabled = false;
        analytics.LogEvent("dropped");
        analytics.CollectionEnabled = true;
        analytics.LogEvent("Open_Home_Game");
        var revenue = new AdRevenue("direct_sdk") { Network = "Direct", AdUnit = "unit", Placement = null };
        revenue.SetRevenue(0.0012339999666437507, "EUR");
        attribution.TrackAdRevenue(revenue);

        Assert.Equal(["ad_impression", "Open_Home_Game"], analytics.Events.Select(e => e.Name));
        Assert.Equal(0.0012339999666437507, analytics.Events[0].Parameter("value")!.Value.Double);
        var lines = File.ReadAllLines(Path.Combine(dir, AnalyticsService.DefaultFileName));
        // The user property takes the first line and the two kept events the others, so the
        // impression is lines[1] although it is Events[0].
        Assert.Equal(3, lines.Length);
        using (var impression = JsonDocument.Parse(lines[1]))
        {
            var p = impression.RootElement.GetProperty("params");
            Assert.Equal("2026-01-05T10:00:00.000", impression.RootElement.GetProperty("time").GetString());
            Assert.Equal("Direct", p.GetProperty("ad_platform").GetString());
            Assert.Equal(0.0012339999666437507, p.GetProperty("value").GetDouble());
            Assert.Equal(3, p.GetProperty("level").GetInt64());
        }
        var record = Assert.Single(attribution.Records);
        Assert.Equal(("direct_sdk", 0.0012339999666437507, "EUR"), (record.Source, record.Revenue!.Value, record.Currency!));
        using var line = JsonDocument.Parse(Assert.Single(File.ReadAllLines(Path.Combine(dir, AttributionService.DefaultFileName))));
        // A null placement is written as an explicit JSON null; if the key were left out,
        // GetProperty would throw.
        Assert.Equal(JsonValueKind.Null, line.RootElement.GetProperty("placement").ValueKind);

        // The dependency check answers on a later frame with whatever the test set.
        analytics.DependencyStatus = DependencyStatus.UnavailableOther;
        DependencyStatus? answer = null;
        analytics.CheckAndFixDependencies(s => answer = s);
        Assert.Null(answer);
        host.StepSeconds(0.1);
        Assert.Equal(DependencyStatus.UnavailableOther, answer);
    }
}
