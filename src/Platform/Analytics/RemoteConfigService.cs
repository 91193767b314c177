using System.Globalization;
using System.Text.Json;
using Trials.Engine.Core;

namespace Trials.Platform.Analytics;

public enum ValueSource
{
    /// <summary>Neither fetched nor a default: the empty value.</summary>
    StaticValue = 0,
    DefaultValue = 1,
    RemoteValue = 2,
}

public enum LastFetchStatus
{
    Success,
    Failure,
    Pending,
}

public enum FetchFailureReason
{
    Unknown,
    Throttled,
    Error,
}

/// <summary>What the last fetch did.</summary>
public sealed record ConfigInfo(LastFetchStatus LastFetchStatus, FetchFailureReason LastFetchFailureReason, DateTime FetchTime, DateTime ThrottledEndTime);

/// <summary>A remote-configuration value: its text and where it came from.</summary>
public readonly record struct ConfigValue(string StringValue, ValueSource Source)
{
    private static readonly string[] TrueTexts = ["1", "true", "t", "yes", "y", "on"];
    private static readonly string[] FalseTexts = ["0", "false", "f", "no", "n", "off", ""];

    /// <summary>The boolean reading: "1", "true", "yes", "on" ... are true; anything else is false.</summary>
    public bool BooleanValue => TrueTexts.Contains(StringValue.Trim().ToLowerInvariant());

    /// <summary>True when the text reads clearly as a boolean one way or the other.</summary>
    public bool IsBoolean => BooleanValue || FalseTexts.Contains(StringValue.Trim().ToLowerInvariant());

    public long LongValue => long.TryParse(StringValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    public double DoubleValue => double.TryParse(StringValue, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0;
}

/// <summary>A scripted answer for the next fetch (tests).</summary>
public enum FetchOutcome
{
    /// <summary>Read the source as usual.</summary>
    Normal,

    /// <summary>The request never gets an answer: the fetch returns and the last fetch stays pending.</summary>
    Pending,

    Throttled,

    Error,
}

/// <summary>
/// The remote-configuration stand-in: local defaults, a fetch from a JSON file or an https address,
/// activation, and values by key with their source. A fetch completes on a worker thread, like the
/// real service; the values are guarded, so reads from the main thread stay consistent. Only JSON
/// scalars count as values: objects, arrays and nulls in the source read as absent.
/// </summary>
public sealed class RemoteConfigService
{
    public const string DefaultFileName = "remote-config.json";

    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(10) };

    private readonly object _gate = new();
    private readonly string? _source;
    private readonly ILocalClock _clock;
    private readonly Action<string> _log;
    private readonly Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _active = new(StringComparer.Ordinal);
    private readonly Queue<DateTime> _recentFetches = new();
    private Dictionary<string, string>? _fetched;
    private ConfigInfo _info = new(LastFetchStatus.Failure, FetchFailureReason.Unknown, DateTime.MinValue, DateTime.MinValue);
    private DateTime _lastSuccess = DateTime.MinValue;
    private FetchOutcome _nextOutcome;

    /// <param name="source">A file path or an http(s) address; null means there is no source and every fetch fails.</param>
    /// <param name="log">Called from the fetch's worker thread too: it must be safe to call from any thread.</param>
    public RemoteConfigService(string? source, ILocalClock clock, Action<string>? log = null)
    {
        _source = source;
        _clock = clock;
        _log = log ?? (_ => { });
    }

    /// <summary>Fetches allowed in any hour before the service throttles; 0 for no limit.</summary>
    public int MaxFetchesPerHour { get; set; } = 5;

    public ConfigInfo Info
    {
        get
        {
            lock (_gate)
            {
                return _info;
            }
        }
    }

    /// <summary>Makes the next fetch end in a given way.</summary>
    public void ScriptNextFetch(FetchOutcome outcome)
    {
        lock (_gate)
        {
            _nextOutcome = outcome;
        }
    }

    /// <summary>Registers local defaults: text, integers, doubles and booleans.</summary>
    public void SetDefaults(IReadOnlyDictionary<string, object> defaults)
    {
        lock (_gate)
        {
            foreach (var (key, value) in defaults)
            {
                _defaults[key] = value switch
                {
                    bool b => b ? "true" : "false",
                    IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
                    _ => value?.ToString() ?? "",
                };
            }
        }
    }

    public ConfigValue GetValue(string key)
    {
        lock (_gate)
        {
            if (_active.TryGetValue(key, out var remote))
            {
                return new ConfigValue(remote, ValueSource.RemoteValue);
            }
            return _defaults.TryGetValue(key, out var d) ? new ConfigValue(d, ValueSource.DefaultValue) : new ConfigValue("", ValueSource.StaticValue);
        }
    }

    public IReadOnlyCollection<string> Keys
    {
        get
        {
            lock (_gate)
            {
                return [.. _active.Keys.Union(_defaults.Keys)];
            }
        }
    }

    /// <summary>
    /// Fetches the remote values without activating them. The task completes on a worker thread; it
    /// faults when the fetch fails (no source, unreadable source, throttled), and <see cref="Info"/>
    /// says why. A cache expiration above zero reuses a success younger than it.
    /// </summary>
    public Task FetchAsync(TimeSpan cacheExpiration) => Task.Run(async () =>
    {
        FetchOutcome outcome;
        var now = _clock.Now;
        lock (_gate)
        {
            outcome = _nextOutcome;
            _nextOutcome = FetchOutcome.Normal;
            if (cacheExpiration > TimeSpan.Zero && _info.LastFetchStatus == LastFetchStatus.Success && now - _lastSuccess < cacheExpiration)
            {
                return;
            }
            while (_recentFetches.Count > 0 && now - _recentFetches.Peek() >= TimeSpan.FromHours(1))
            {
                _recentFetches.Dequeue();
            }
            if (outcome == FetchOutcome.Normal && MaxFetchesPerHour > 0 && _recentFetches.Count >= MaxFetchesPerHour)
            {
                outcome = FetchOutcome.Throttled;
            }
            if (outcome == FetchOutcome.Throttled)
            {
                var end = _recentFetches.Count > 0 ? _recentFetches.Peek() + TimeSpan.FromHours(1) : now + TimeSpan.FromHours(1);
                _info = _info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Throttled, ThrottledEndTime = end };
                throw new RemoteConfigException("Fetch throttled.");
            }
            _recentFetches.Enqueue(now);
            _info = _info with { LastFetchStatus = LastFetchStatus.Pending };
            if (outcome == FetchOutcome.Pending)
            {
                return;
            }
        }
        Dictionary<string, string>? values = null;
        string? problem = outcome == FetchOutcome.Error ? "scripted failure" : null;
        if (problem == null)
        {
            (values, problem) = await ReadSource().ConfigureAwait(false);
        }
        lock (_gate)
        {
            if (values == null)
            {
                _info = _info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Error };
            }
            else
            {
                _fetched = values;
                _lastSuccess = _clock.Now;
                _info = _info with { LastFetchStatus = LastFetchStatus.Success, LastFetchFailureReason = FetchFailureReason.Unknown, FetchTime = _lastSuccess };
            }
        }
        if (values == null)
        {
            throw new RemoteConfigException(problem!);
        }
    });

    /// <summary>Makes the last fetched values the active ones; true if there were any to activate.</summary>
    public Task<bool> ActivateAsync()
    {
        lock (_gate)
        {
            if (_fetched == null)
            {
                return Task.FromResult(false);
            }
            _active.Clear();
            foreach (var (k, v) in _fetched)
            {
                _active[k] = v;
            }
            _fetched = null;
            return Task.FromResult(true);
        }
    }

    private async Task<(Dictionary<string, string>?, string?)> ReadSource()
    {
        if (string.IsNullOrWhiteSpace(_source))
        {
            return (null, "no remote configuration source");
        }
        string text;
        string name;
        try
        {
            if (Uri.TryCreate(_source, UriKind.Absolute, out var uri) && uri.Scheme is "https" or "http")
            {
                name = uri.ToString();
                text = await Http.GetStringAsync(uri).ConfigureAwait(false);
            }
            else
            {
                name = Path.GetFileName(_source);
                if (!File.Exists(_source))
                {
                    return (null, $"{name} does not exist");
                }
                text = await File.ReadAllTextAsync(_source).ConfigureAwait(false);
            }
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or IOException or UnauthorizedAccessException)
        {
            var problem = $"{_source}: {ex.Message}";
            _log($"Remote configuration source {problem}");
            return (null, problem);
        }
        try
        {
            return (Parse(text), null);
        }
        catch (JsonException ex)
        {
            _log($"{name}: {ex.Message}; keeping the current remote configuration.");
            return (null, ex.Message);
        }
    }

    /// <summary>A flat JSON object; scalars become values, anything else is left out.</summary>
    internal static Dictionary<string, string> Parse(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException("the remote configuration must be a JSON object");
        }
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            var text = p.Value.ValueKind switch
            {
                JsonValueKind.String => p.Value.GetString(),
                JsonValueKind.Number => p.Value.GetRawText(),
                JsonValueKind.True => "true",
                JsonValueKind.False => "false",
                _ => null,
            };
            if (text != null)
            {
                values[p.Name] = text;
            }
        }
        return values;
    }
}

public sealed class RemoteConfigException(string message) : Exception(message);
