/*
 * Records named events and user properties, each both in memory and as a line in a JSON-lines
 * file. A log call first checks whether collection is on, takes the time from the clock, updates
 * the in-memory collection under a lock and then appends to the file. Readers get copies made
 * under the same lock. The dependency check is separate: it records nothing and answers through
 * the main-thread queue.
 */
using System.Globalization;
using System.Text.Json;
using Trials.Engine.Core;

namespace Trials.Platform.Analytics;

/// <summary>Answer of the analytics platform's dependency check; 0 means available.</summary>
public enum DependencyStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableInvalid = 2,
    UnavailableMissing = 3,
    UnavailablePermission = 4,
    UnavailableUpdating = 5,
    UnavailableUpdateRequired = 6,
    UnavailableOther = 7,
}

public enum ParameterKind
{
    Text,
    Integer,
    Double,
}

/// <summary>One typed event parameter.</summary>
public readonly record struct AnalyticsParameter
{
    /// <summary>
    /// Each constructor sets Kind and just the one matching value property; the other two keep
    /// their defaults, so check Kind before reading one directly.
    /// </summary>
    public AnalyticsParameter(string name, string value) => (Name, Kind, Text) = (name, ParameterKind.Text, value);

    public AnalyticsParameter(string name, long value) => (Name, Kind, Integer) = (name, ParameterKind.Integer, value);

    /// <summary>
    /// An int argument picks the long overload, since C# prefers that conversion to double; pass
    /// 3.0, not 3, to record a Double.
    /// </summary>
    public AnalyticsParameter(string name, double value) => (Name, Kind, Double) = (name, ParameterKind.Double, value);

    public string Name { get; }

    public ParameterKind Kind { get; }

    public string? Text { get; }

    public long Integer { get; }

    public double Double { get; }

    /// <summary>
    /// Gives the value as an object of its own type, so numbers are boxed: an Integer parameter
    /// must be unboxed as long, not int.
    /// </summary>
    public object Value => Kind switch
    {
        ParameterKind.Text => Text!,
        ParameterKind.Integer => Integer,
        _ => Double,
    };
}

public sealed record AnalyticsEvent(DateTime Time, string Name, IReadOnlyList<AnalyticsParameter> Parameters)
{
    /// <summary>
    /// Returns the first parameter with exactly this name, or null if there is none; case matters.
    /// </summary>
    public AnalyticsParameter? Parameter(string name)
    {
        foreach (var p in Parameters)
        {
            if (p.Name == name)
            {
                return p;
            }
        }
        return null;
    }
}

/// <summary>
/// The analytics stand-in: named events with typed parameters and user properties, appended as
/// JSON lines to analytics.jsonl and kept in memory; nothing is recorded while collection is off.
/// </summary>
public sealed class AnalyticsService
{
    public const string DefaultFileName = "analytics.jsonl";

    // The service's standard names.
    public const string EventLevelStart = "level_start";
    public const string EventLevelUp = "level_up";
    public const string ParameterLevel = "level";
    public const string UserPropertySignUpMethod = "sign_up_method";

    private readonly JsonLines _file;
    private readonly MainThreadQueue _queue;
    private readonly ILocalClock _clock;
    /// <summary>
    /// Guards the event list and the property dictionary. File appends happen outside it.
    /// </summary>
    private readonly object _gate = new();
    private readonly List<AnalyticsEvent> _events = [];
    /// <summary>
    /// Holds just the latest value per name, while the file gets a line for each change.
    /// </summary>
    private readonly Dictionary<string, string?> _userProperties = new(StringComparer.Ordinal);

    public AnalyticsService(string? filePath, MainThreadQueue queue, ILocalClock clock, Action<string>? log = null)
    {
        _file = new JsonLines(filePath, log ?? (_ => { }));
        _queue = queue;
        _clock = clock;
    }

    /// <summary>What the dependency check answers; tests set it to an unavailable status.</summary>
    public DependencyStatus DependencyStatus { get; set; } = DependencyStatus.Available;

    /// <summary>
    /// Tested when a call is made: events and properties sent while this is false are dropped, not
    /// held back until it is turned on again.
    /// </summary>
    public bool CollectionEnabled { get; set; } = true;

    public IReadOnlyList<AnalyticsEvent> Events
    {
        get
        {
            lock (_gate)
            {
                // A copy, so callers can enumerate it while further events are logged; it does not
                // grow with them. Each read copies the whole list, so keep the result when
                // looping.
                return [.. _events];
            }
        }
    }

    public IReadOnlyDictionary<string, string?> UserProperties
    {
        get
        {
            lock (_gate)
            {
                return new Dictionary<string, string?>(_userProperties);
            }
        }
    }

    /// <summary>Checks the platform's dependencies; the answer comes on the main thread on a later frame.</summary>
    public void CheckAndFixDependencies(Action<DependencyStatus> completed)
    {
        // Read now and not when the answer is delivered, so changing the property in between does
        // not affect a check already started.
        var status = DependencyStatus;
        _queue.PostAfter(0.05, () => completed(status));
    }

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        if (!CollectionEnabled)
        {
            return;
        }
        // The time is taken once, so memory and file agree. The parameter array is kept, not
        // copied, so a caller that passes its own array must not change it afterwards.
        var e = new AnalyticsEvent(_clock.Now, name, parameters);
        lock (_gate)
        {
            _events.Add(e);
        }
        _file.Append(w =>
        {
            w.WriteString("time", Stamp(e.Time));
            w.WriteString("event", name);
            // Parameters get their own object, so a parameter called "time" or "event" cannot
            // clash with the outer fields. A level_start event with level 3 gives
            // "event":"level_start","params":{"level":3}.
            w.WriteStartObject("params");
            foreach (var p in parameters)
            {
                switch (p.Kind)
                {
                    case ParameterKind.Text: w.WriteString(p.Name, p.Text); break;
                    case ParameterKind.Integer: w.WriteNumber(p.Name, p.Integer); break;
                    default: WriteDouble(w, p.Name, p.Double); break;
                }
            }
            w.WriteEndObject();
        });
    }

    public void LogEvent(string name, string parameterName, string value) => LogEvent(name, new AnalyticsParameter(parameterName, value));

    public void LogEvent(string name, string parameterName, long value) => LogEvent(name, new AnalyticsParameter(parameterName, value));

    public void LogEvent(string name, string parameterName, double value) => LogEvent(name, new AnalyticsParameter(parameterName, value));

    public void SetUserProperty(string name, string? value)
    {
        if (!CollectionEnabled)
        {
            return;
        }
        lock (_gate)
        {
            // Null is kept as a value under the name and written to the file as a JSON null; the
            // entry is not removed.
            _userProperties[name] = value;
        }
        var time = _clock.Now;
        _file.Append(w =>
        {
            w.WriteString("time", Stamp(time));
            w.WriteString("userProperty", name);
            w.WriteString("value", value);
        });
    }

    /// <summary>The events logged under a name, oldest first.</summary>
    public IReadOnlyList<AnalyticsEvent> EventsNamed(string name) => [.. Events.Where(e => e.Name == name)];

    /// <summary>
    /// Local clock time to the millisecond, without an offset. The invariant culture keeps the
    /// separators and calendar the same on every machine.
    /// </summary>
    internal static string Stamp(DateTime time) => time.ToString("yyyy-MM-dd'T'HH:mm:ss.fff", CultureInfo.InvariantCulture);

    // JSON has no NaN or infinity; those are written as text rather than breaking the line.
    internal static void WriteDouble(Utf8JsonWriter w, string name, double value)
    {
        // A finite 0.5 is written as the number 0.5, but NaN becomes the string "NaN", so a reader
        // of the file must accept either type for a double.
        if (double.IsFinite(value))
        {
            w.WriteNumber(name, value);
        }
        else
        {
            w.WriteString(name, value.ToString(CultureInfo.InvariantCulture));
        }
    }
}
