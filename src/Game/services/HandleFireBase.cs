/*
 * Carries the game's analytics and remote configuration from start-up onwards. OnStart asks the
 * analytics service to check its dependencies; the callback OnDependencies turns collection on,
 * registers the defaults and starts a fetch, and AfterFetch then activates the fetched values off
 * the main thread. Collection, defaults and that first fetch all wait for the status Available.
 * One instance is kept in the world's Slot, and the level and stage methods turn game numbers into
 * analytics events.
 */
using System.Globalization;
using Trials.Engine.Core;
using Trials.Game.Levels;
using Trials.Game.Shell;
using Trials.Platform.Analytics;

namespace Trials.Game.Services;

/// <summary>
/// Starts analytics and remote configuration, fetches the remote values once per launch and logs the
/// game's named events. Persistent: it lives from the boot scene to the end of the app.
/// </summary>
public sealed class HandleFireBase : Component
{
    /// <summary>
    /// All eighteen names resolve to the same text, so events logged under different ones cannot be
    /// told apart by name.
    /// </summary>
    public const string MINIGAME_1 = "MiniGame_Redlight";
    public const string MINIGAME_2 = MINIGAME_1;
    public const string MINIGAME_3 = MINIGAME_1;
    public const string MINIGAME_4 = MINIGAME_1;
    public const string MINIGAME_5 = MINIGAME_1;
    public const string MINIGAME_6 = MINIGAME_1;
    public const string MINIGAME_7 = MINIGAME_1;
    public const string MINIGAME_8 = MINIGAME_1;
    public const string MINIGAME_9 = MINIGAME_1;
    public const string MINIGAME_10 = MINIGAME_1;
    public const string MINIGAME_11 = MINIGAME_1;
    public const string MINIGAME_12 = MINIGAME_1;
    public const string MINIGAME_13 = MINIGAME_1;
    public const string MINIGAME_14 = MINIGAME_1;
    public const string MINIGAME_15 = MINIGAME_1;
    public const string MINIGAME_16 = MINIGAME_1;
    public const string MINIGAME_17 = MINIGAME_1;
    public const string MINIGAME_18 = MINIGAME_1;

    /// <summary>Local defaults registered at start; the game reads none of them.</summary>
    public static readonly IReadOnlyDictionary<string, object> Defaults = new Dictionary<string, object>
    {
        ["config_test_string"] = "default local string",
        ["config_test_int"] = 1,
        ["config_test_float"] = 1.0,
        ["config_test_bool"] = false,
    };

    /// <summary>
    /// Starts on an unavailable status and changes only when the dependency check reports, so an
    /// early reader never sees analytics as ready too soon.
    /// </summary>
    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;

    /// <summary>
    /// The reference lives in the world's global storage, not in a static field, so it belongs to
    /// that world. Reading gives null when there is no current world.
    /// </summary>
    public static HandleFireBase? Instance
    {
        get => World.Current?.Global<Slot>().Value;
        private set => UtilGame.World.Global<Slot>().Value = value;
    }

    private AnalyticsService Analytics => World.Services.Get<AnalyticsService>();

    private RemoteConfigService Config => World.Services.Get<RemoteConfigService>();

    protected override void OnCreate()
    {
        // The first component created takes the slot and is marked persistent; a later one
        // destroys its own object instead of replacing the first.
        if (Instance == null)
        {
            Instance = this;
            Object.MarkPersistent();
        }
        else if (!ReferenceEquals(Instance, this))
        {
            World.Destroy(Object);
        }
    }

    protected override void OnDestroy()
    {
        // A duplicate is destroyed while the first still holds the slot, so only the holder may
        // clear it.
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    protected override void OnStart() => Analytics.CheckAndFixDependencies(OnDependencies);

    private void OnDependencies(DependencyStatus status)
    {
        // The check answers through a callback, which can arrive after this component has been
        // destroyed; nothing is touched then.
        if (!Exists)
        {
            return;
        }
        dependencyStatus = status;
        Log("FIREBASE STATUS: " + status);
        if (status != DependencyStatus.Available)
        {
            Log("Could not resolve Analytics all Firebase dependencies: " + status);
            return;
        }
        Analytics.CollectionEnabled = true;
        Analytics.SetUserProperty(AnalyticsService.UserPropertySignUpMethod, "Google");
        // Defaults go in before the fetch starts, so these keys have a local value even if the
        // fetch fails.
        Config.SetDefaults(Defaults);
        Log("Remote config ready!");
        FetchFireBase();
    }

    public void FetchFireBase()
    {
        Log("Fetching data...");
        // World and service are taken into locals and handed to a static method, so the
        // continuation does not depend on this component still being there when the fetch ends.
        var world = World;
        var config = Config;
        // The continuation runs on the fetch's worker thread: it only logs and starts the activation.
        config.FetchAsync(TimeSpan.Zero).ContinueWith(task => AfterFetch(world, config, task), TaskScheduler.Default);
    }

    private static void AfterFetch(World world, RemoteConfigService config, Task task)
    {
        // IsCompleted is also true for a cancelled or faulted task, so it has to be tested last.
        if (task.IsCanceled)
        {
            world.Log("Fetch canceled.");
        }
        else if (task.IsFaulted)
        {
            world.Log("Fetch encountered an error.");
        }
        else if (task.IsCompleted)
        {
            world.Log("Fetch completed successfully!");
        }
        var info = config.Info;
        // The task's outcome only picks the log line above; whether values are activated depends
        // on the status the service records.
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Pending:
                world.Log("Latest Fetch call still pending.");
                break;
            case LastFetchStatus.Failure:
                if (info.LastFetchFailureReason == FetchFailureReason.Throttled)
                {
                    world.Log("Fetch throttled until " + info.ThrottledEndTime.ToString(CultureInfo.InvariantCulture));
                }
                else if (info.LastFetchFailureReason == FetchFailureReason.Error)
                {
                    world.Log("Fetch failed for unknown reason");
                }
                break;
            default:
                // Reached for any status other than Pending or Failure. The activation is not
                // awaited, so the log line below marks its start, not its end.
                _ = config.ActivateAsync();
                world.Log(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).", info.FetchTime));
                break;
        }
    }

    public void LogEventWithString(string eventName) => Analytics.LogEvent(eventName);

    /// <summary>
    /// The value is widened to double and keeps its single-precision rounding: 0.1f is sent as
    /// about 0.1000000015.
    /// </summary>
    public void LogEventWithFloat(string eventName, string parameterName, float value) =>
        Analytics.LogEvent(eventName, parameterName, (double)value);

    public void LogEventParameter(string eventName, object? param)
    {
    }

    public void LogCurrentScreen(string nameScreen, string screenClass)
    {
    }

    /// <summary>"level_completed" with "status" first, although the level comes first here.</summary>
    public void LogEndEvent(string level, string status, int booster_speed, int booster_time, int booster_power, int booster_slow,
        int booster_perfect_anim, int booster_unhidden, int booster_players, int booster_steady) =>
        Analytics.LogEvent("level_completed",
            new AnalyticsParameter("status", status),
            new AnalyticsParameter("level", level),
            Text("booster_speed", booster_speed),
            Text("booster_time", booster_time),
            Text("booster_power", booster_power),
            Text("booster_slow", booster_slow),
            Text("booster_perfect_anim", booster_perfect_anim),
            Text("booster_unhidden", booster_unhidden),
            Text("booster_players", booster_players),
            Text("booster_steady", booster_steady));

    public void LogLevelStart(int level) => Analytics.LogEvent(AnalyticsService.EventLevelStart, AnalyticsService.ParameterLevel, (long)level);

    /// <summary>
    /// The end of a level is sent as the service's level-up event, with the level number widened to
    /// long.
    /// </summary>
    public void LogLevelEnd(int level) => Analytics.LogEvent(AnalyticsService.EventLevelUp, AnalyticsService.ParameterLevel, (long)level);

    /// <summary>
    /// The event a staged challenge logs when a stage is started by tap: its prefix followed by the
    /// stage number, or null for a stage past the last one counted (or a challenge that is not staged).
    /// </summary>
    public static string? StageStartEvent(int listIndex, int stageNumber)
    {
        // The range is tested before the list is indexed, so a bad index gives null instead of an
        // exception, as does a challenge without staged data.
        if (listIndex < 0 || listIndex >= LevelCatalog.Count || LevelCatalog.Challenges[listIndex].Staged is not { } staged)
        {
            return null;
        }
        // Stage numbers count from 1. If LastLoggedStage were 3, stages 1 to 3 would give the
        // prefix followed by "1" to "3", while 0 and 4 would give null.
        return stageNumber >= 1 && stageNumber <= staged.LastLoggedStage
            ? staged.StartEvent + stageNumber.ToString(CultureInfo.InvariantCulture)
            : null;
    }

    /// <summary>Logs the staged start event, if that stage has one.</summary>
    public void LogStageStart(int listIndex, int stageNumber)
    {
        if (StageStartEvent(listIndex, stageNumber) is { } name)
        {
            LogEventWithString(name);
        }
    }

    /// <summary>
    /// Booster counts travel as text, formatted in the invariant culture so that the device's
    /// language cannot alter them.
    /// </summary>
    private static AnalyticsParameter Text(string name, int value) => new(name, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// A mutable holder: the world's storage keeps this object, and Instance swaps or clears the
    /// reference inside it.
    /// </summary>
    internal sealed class Slot
    {
        public HandleFireBase? Value;
    }
}
