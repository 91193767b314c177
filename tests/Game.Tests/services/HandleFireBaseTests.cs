/*
 * Checks the start-up sequence of remote configuration and the analytics and ad revenue events by
 * what they leave behind: log lines, value sources, event parameters and attribution records. A
 * GameFixture runs the game; the fetch tests step it until "Fetching data..." is logged and then
 * wait for a closing line that FetchDone recognises. Order matters there, since settings go into
 * the fixture's constructor and a scripted outcome has to be in place before the steps reach the
 * fetch. The event tests call the reporting methods directly and compare recorded names, order and
 * texts.
 */
using Trials.Game.Services;
using Trials.Platform;
using Trials.Platform.Ads;
using Trials.Platform.Analytics;

namespace Trials.Game.Tests.Services;

public class HandleFireBaseTests
{
    /// <summary>
    /// Returns the path of a new file holding the JSON; the caller owns that file and has to delete
    /// it.
    /// </summary>
    private static string RemoteFile(string json)
    {
        // The GUID keeps the names apart when several runs share the temp directory.
        var path = Path.Combine(Path.GetTempPath(), "trials-remote-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, json);
        return path;
    }

    /// <summary>
    /// True for a line that closes a fetch, whatever its outcome. Three of the four are matched by
    /// prefix because their endings vary, such as the fetch time or the reason. Accepting all four
    /// lets a test with an unexpected outcome stop waiting and fail on its own comparison, which
    /// says more than a wait that ran out.
    /// </summary>
    private static bool FetchDone(string line) =>
        line.StartsWith("Remote data loaded and ready", StringComparison.Ordinal) || line.StartsWith("Fetch failed", StringComparison.Ordinal) ||
        line.StartsWith("Fetch throttled until ", StringComparison.Ordinal) || line == "Latest Fetch call still pending.";

    [Fact]
    public void Start_checks_dependencies_registers_defaults_fetches_and_activates_the_remote_values()
    {
        var file = RemoteFile("""{ "interdelay": "30", "IsMrec": true }""");
        try
        {
            // The using declaration ends with the try block, so the game is disposed before the
            // finally block deletes the file it was given.
            using var game = new GameFixture(settings: new() { [PlatformServices.Keys.RemoteConfig] = file });
            Assert.True(game.Host.StepUntil(() => game.Lines.Contains("Fetching data..."), 2));
            Assert.True(game.WaitForLine(FetchDone));

            // The ready line carries a fetch time that differs from run to run, so it is left out
            // of the exact list and matched by pattern as the last line instead.
            var lines = game.Lines.Where(l => !l.StartsWith("Remote data loaded", StringComparison.Ordinal)).ToList();
            Assert.Equal(["FIREBASE STATUS: Available", "Remote config ready!", "Fetching data...", "Fetch completed successfully!"], lines);
            Assert.Matches(@"^Remote data loaded and ready \(last fetch time .+\)\.$", game.Lines.Last());
            Assert.Equal("Google", game.Analytics.UserProperties[AnalyticsService.UserPropertySignUpMethod]);
            // The source tells where a value came from: config_test_string is missing from the
            // JSON and falls back to its registered default, while interdelay is in the JSON and
            // counts as remote.
            Assert.Equal(ValueSource.DefaultValue, game.RemoteConfig.GetValue("config_test_string").Source);
            Assert.Equal("default local string", game.RemoteConfig.GetValue("config_test_string").StringValue);
            Assert.Equal(ValueSource.RemoteValue, game.RemoteConfig.GetValue("interdelay").Source);
            Assert.True(RemoteValues.Bool("IsMrec"));
            // This key is absent from the JSON, and a missing switch reads as false.
            Assert.False(RemoteValues.Bool("IsNativee"));
            Assert.Equal(DependencyStatus.Available, HandleFireBase.Instance!.dependencyStatus);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Theory]
    [InlineData(FetchOutcome.Error, "Fetch encountered an error.", "Fetch failed for unknown reason")]
    [InlineData(FetchOutcome.Throttled, "Fetch encountered an error.", "Fetch throttled until ")]
    [InlineData(FetchOutcome.Pending, "Fetch completed successfully!", "Latest Fetch call still pending.")]
    public void A_failed_throttled_or_pending_fetch_logs_one_line_each_and_activates_nothing(FetchOutcome outcome, string first, string second)
    {
        using var game = new GameFixture();
        // The outcome is scripted before the first step, because the fetch starts while the game
        // is being stepped.
        game.RemoteConfig.ScriptNextFetch(outcome);
        Assert.True(game.Host.StepUntil(() => game.Lines.Contains("Fetching data..."), 2));
        Assert.True(game.WaitForLine(FetchDone));
        // Drops everything up to and including "Fetching data...", so that just the outcome's
        // lines are compared. With Pending, the first of them still reports completion and the
        // second tells that the call is open.
        var after = game.Lines.SkipWhile(l => l != "Fetching data...").Skip(1).ToList();
        Assert.Equal(2, after.Count);
        Assert.Equal(first, after[0]);
        Assert.StartsWith(second, after[1]);
        // StaticValue means that neither a fetched value nor a registered default stands behind
        // the key.
        Assert.Equal(ValueSource.StaticValue, game.RemoteConfig.GetValue("interdelay").Source);
    }

    [Fact]
    public void Unavailable_dependencies_log_the_error_and_neither_register_defaults_nor_fetch()
    {
        using var game = new GameFixture(settings: new() { [PlatformServices.Keys.AnalyticsDependencies] = "unavailable" });
        game.Host.StepSeconds(1);
        Assert.Equal(["FIREBASE STATUS: UnavailableOther", "Could not resolve Analytics all Firebase dependencies: UnavailableOther"], game.GameLines);
        // With dependencies unavailable the key has no registered default to fall back to, hence
        // the static source.
        Assert.Equal(ValueSource.StaticValue, game.RemoteConfig.GetValue("config_test_int").Source);
        Assert.Equal(DependencyStatus.UnavailableOther, HandleFireBase.Instance!.dependencyStatus);
    }

    [Fact]
    public void The_end_event_lists_status_before_level_and_every_booster_as_text()
    {
        using var game = new GameFixture();
        // The level is the first argument but the second parameter of the event. The eight numbers
        // keep their order: 1, 0, 0, 1, 0, 0, 0, 1 become speed 1, time 0, power 0, slow 1, then
        // perfect_anim, unhidden and players 0, and steady 1.
        HandleFireBase.Instance!.LogEndEvent("16", "Win", 1, 0, 0, 1, 0, 0, 0, 1);
        var e = Assert.Single(game.Analytics.EventsNamed("level_completed"));
        Assert.Equal(["status", "level", "booster_speed", "booster_time", "booster_power", "booster_slow", "booster_perfect_anim", "booster_unhidden", "booster_players", "booster_steady"],
            e.Parameters.Select(p => p.Name));
        Assert.Equal(["Win", "16", "1", "0", "0", "1", "0", "0", "0", "1"], e.Parameters.Select(p => p.Text));
    }

    /// <summary>
    /// The pairs sit on both sides of a limit: index 13 gives a name at stage 10 and null at 11,
    /// index 0 at 30 and 31. Index 2 has no staged event, and the negative index gives null rather
    /// than throwing.
    /// </summary>
    [Theory]
    [InlineData(13, 10, "Play_Penalty10")]
    [InlineData(13, 11, null)]
    [InlineData(0, 30, "Play_RedLight30")]
    [InlineData(0, 31, null)]
    [InlineData(1, 6, "Play_Dalgona6")]
    [InlineData(1, 7, null)]
    [InlineData(19, 1, "Play_Sniper1")]
    [InlineData(21, 5, "Play_Lava5")]
    [InlineData(21, 6, null)]
    [InlineData(2, 1, null)]
    [InlineData(-1, 1, null)]
    public void A_staged_start_event_is_the_prefix_and_the_stage_number_up_to_the_last_counted(int listIndex, int stage, string? expected)
    {
        Assert.Equal(expected, HandleFireBase.StageStartEvent(listIndex, stage));
    }

    [Fact]
    public void A_second_network_impression_reports_the_single_precision_value_to_both_sinks()
    {
        using var game = new GameFixture();
        // The value is in millionths: 1234 becomes 0.001234, which passes through a float and
        // widens to the double 0.0012339999666437507. The exact comparison holds only while that
        // single precision step stays.
        RevenueReporting.OnPaidEventBanner("Inter_Admob", new AdValue(1234, "EUR"));
        var e = Assert.Single(game.Analytics.EventsNamed("ad_impression"));
        Assert.Equal(0.0012339999666437507, e.Parameter("value")!.Value.Double);
        Assert.Equal(["Admob", "Admob", "Inter_Admob", "Inter_Admob", "EUR"],
            new[] { "ad_platform", "ad_source", "ad_unit_name", "ad_format", "currency" }.Select(n => e.Parameter(n)!.Value.Text));
        var record = Assert.Single(game.World.Services.Get<AttributionService>().Records);
        Assert.Equal(("admob_sdk", 0.0012339999666437507, "EUR"), (record.Source, record.Revenue!.Value, record.Currency));

        // A null value is logged and adds no event, so the count of one from the first call must
        // still stand.
        RevenueReporting.OnPaidEventBanner("BannerCollab_ads", null);
        Assert.Contains("Banner ad: impression data is null!", game.Lines);
        Assert.Single(game.Analytics.EventsNamed("ad_impression"));
    }

    [Fact]
    public void A_mediation_impression_goes_to_attribution_then_analytics_in_US_dollars()
    {
        using var game = new GameFixture();
        var info = new MediationAdInfo("NetA", "unit-7", "INTER", "home", 0.0125);
        RevenueReporting.OnTrackRevenueAdjust(info);
        RevenueReporting.OnTrackRevenue(info);
        var records = game.World.Services.Get<AttributionService>().Records;
        Assert.Equal(2, records.Count);
        Assert.All(records, r => Assert.Equal(("applovin_max_sdk", 0.0125, "USD", "NetA", "home"), (r.Source, r.Revenue!.Value, r.Currency, r.Network, r.Placement)));
        // The two calls record the same data except for the ad unit: the first record has none,
        // the second carries "unit-7".
        Assert.Equal([null, "unit-7"], records.Select(r => r.AdUnit));
        var events = game.Analytics.EventsNamed("ad_impression");
        Assert.Equal(2, events.Count);
        Assert.All(events, e => Assert.Equal(("Applovin", "NetA", "unit-7", "INTER", "USD", 0.0125),
            (e.Parameter("ad_platform")!.Value.Text, e.Parameter("ad_source")!.Value.Text, e.Parameter("ad_unit_name")!.Value.Text,
             e.Parameter("ad_format")!.Value.Text, e.Parameter("currency")!.Value.Text, e.Parameter("value")!.Value.Double)));
    }
}
