/*
 * Checks how RemoteConfigService brings values into use: defaults are set, a fetch reads the
 * source, and only activation makes the fetched values visible. A JSON file in a temporary folder
 * plays the remote source, and a settable clock drives the fetch times and the hourly limit. The
 * first test settles which source wins for a key and how its text converts to other types. The
 * second makes a fetch fail or stay pending and checks the status, the reason and the values that
 * were already active.
 */
using Trials.Engine.Core;
using Trials.Platform.Analytics;

namespace Trials.Platform.Tests;

public class RemoteConfigTests
{
    /// <summary>
    /// Time moves only when a test sets Now, so fetch times and the end of throttling can be
    /// compared exactly.
    /// </summary>
    private sealed class FixedClock(DateTime now) : ILocalClock
    {
        public DateTime Now { get; set; } = now;
    }

    private static readonly DateTime Start = new(2026, 1, 5, 10, 0, 0);

    [Fact]
    public async Task Values_come_from_remote_then_defaults_then_static_and_only_scalars_count()
    {
        using var dir = new TempDir();
        var file = dir.File("remote-config.json");
        File.WriteAllText(file, """
            { "interdelay": 30, "IsAoaend": true, "InterSplash": "0", "FloorInter": "abc",
              "nested": { "a": 1 }, "list": [1, 2], "nothing": null, "ratio": 0.25 }
            """);
        var config = new RemoteConfigService(file, new FixedClock(Start));
        // The key nested has a default and list has none, so they show both landing places of a
        // rejected remote value: the default text for one, the static empty string for the other.
        config.SetDefaults(new Dictionary<string, object> { ["interdelay"] = 60, ["IsMrec"] = false, ["nested"] = "default text", ["config_test_float"] = 1.0 });
        Assert.Equal(new ConfigValue("60", ValueSource.DefaultValue), config.GetValue("interdelay"));

        await config.FetchAsync(TimeSpan.Zero);
        // Fetched values wait for activation.
        Assert.Equal(ValueSource.DefaultValue, config.GetValue("interdelay").Source);
        Assert.True(await config.ActivateAsync());
        Assert.Equal(LastFetchStatus.Success, config.Info.LastFetchStatus);
        Assert.Equal(Start, config.Info.FetchTime);

        (string Key, string Text, ValueSource Source, bool Boolean, long Long)[] expected =
        [
            ("interdelay", "30", ValueSource.RemoteValue, false, 30),
            ("IsAoaend", "true", ValueSource.RemoteValue, true, 0),
            ("InterSplash", "0", ValueSource.RemoteValue, false, 0),
            ("FloorInter", "abc", ValueSource.RemoteValue, false, 0),
            ("ratio", "0.25", ValueSource.RemoteValue, false, 0),
            ("IsMrec", "false", ValueSource.DefaultValue, false, 0),
            ("config_test_float", "1", ValueSource.DefaultValue, true, 1),
            ("nested", "default text", ValueSource.DefaultValue, false, 0),
            ("list", "", ValueSource.StaticValue, false, 0),
            ("nothing", "", ValueSource.StaticValue, false, 0),
            ("never-set", "", ValueSource.StaticValue, false, 0),
        ];
        // Conversions that do not fit give false or 0 instead of throwing: "30" is the number 30
        // but not true, "true" is true but the number 0, "1" is both, and "abc" and "0.25" are
        // neither.
        foreach (var (key, text, source, boolean, number) in expected)
        {
            var v = config.GetValue(key);
            Assert.True((text, source, boolean, number) == (v.StringValue, v.Source, v.BooleanValue, v.LongValue), $"{key}: {v} {v.BooleanValue} {v.LongValue}");
        }
    }

    /// <summary>
    /// The last column says whether awaiting the fetch throws. The pending row is the one that ends
    /// without an exception.
    /// </summary>
    public static TheoryData<string, LastFetchStatus, FetchFailureReason, bool> Failures => new()
    {
        { "missing file", LastFetchStatus.Failure, FetchFailureReason.Error, true },
        { "malformed file", LastFetchStatus.Failure, FetchFailureReason.Error, true },
        { "not an object", LastFetchStatus.Failure, FetchFailureReason.Error, true },
        { "unreachable address", LastFetchStatus.Failure, FetchFailureReason.Error, true },
        { "no source", LastFetchStatus.Failure, FetchFailureReason.Error, true },
        { "throttled", LastFetchStatus.Failure, FetchFailureReason.Throttled, true },
        { "pending", LastFetchStatus.Pending, FetchFailureReason.Unknown, false },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task A_failed_fetch_says_why_and_keeps_the_active_values(string kind, LastFetchStatus status, FetchFailureReason reason, bool faults)
    {
        using var dir = new TempDir();
        var file = dir.File("remote-config.json");
        File.WriteAllText(file, "{ \"interdelay\": 45 }");
        var clock = new FixedClock(Start);
        var log = new List<string>();
        // A limit of two leaves one fetch after the set-up one. The throttled case spends it, so
        // the fetch under test is the third within the hour.
        var config = new RemoteConfigService(file, clock, log.Add) { MaxFetchesPerHour = 2 };
        // The value 45 is made active first, so that a later failure has something to preserve.
        await config.FetchAsync(TimeSpan.Zero);
        await config.ActivateAsync();
        Assert.Equal("45", config.GetValue("interdelay").StringValue);
        // Set-up messages are cleared so that the single line expected later can only come from
        // the steps after this.
        log.Clear();

        clock.Now = Start.AddMinutes(10);
        switch (kind)
        {
            case "missing file": File.Delete(file); break;
            case "malformed file": File.WriteAllText(file, "{ \"interdelay\": 30, "); break;
            case "not an object": File.WriteAllText(file, "[30]"); break;
            case "throttled":
                await config.FetchAsync(TimeSpan.Zero);
                await config.ActivateAsync();
                break;
            case "pending": config.ScriptNextFetch(FetchOutcome.Pending); break;
            // A game whose only source is broken: nothing was ever fetched.
            case "unreachable address": config = new RemoteConfigService("http://127.0.0.1:9/remote-config.json", clock, log.Add); break;
            case "no source": config = new RemoteConfigService(null, clock, log.Add); break;
        }
        var fetch = config.FetchAsync(TimeSpan.Zero);
        // The exception is captured rather than thrown, so the status and reason can still be
        // checked after a failure.
        var error = await Record.ExceptionAsync(() => fetch);
        Assert.Equal(faults, error != null);
        Assert.Equal(status, config.Info.LastFetchStatus);
        Assert.Equal(reason, config.Info.LastFetchFailureReason);
        if (kind == "throttled")
        {
            // The wait runs from the first counted fetch at 10:00 and so ends at 11:00, not an
            // hour after the refused attempt at 10:10.
            Assert.Equal(Start.AddHours(1), config.Info.ThrottledEndTime);
        }
        if (kind is "malformed file" or "not an object")
        {
            Assert.Contains("remote-config.json", Assert.Single(log));
        }
        // The fetch under test brought nothing new, so activation answers false and the value read
        // next is the earlier one.
        Assert.False(await config.ActivateAsync());
        // These two cases replaced config with a service that never had 45, so the key falls
        // through to the static empty string.
        var expected = kind is "unreachable address" or "no source" ? "" : "45";
        Assert.Equal(expected, config.GetValue("interdelay").StringValue);
    }
}
