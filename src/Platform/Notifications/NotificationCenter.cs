using System.Globalization;
using System.Text.Json;
using Trials.Engine.Core;
using Trials.Platform.Device;

namespace Trials.Platform.Notifications;

public sealed record NotificationChannel(string Id, string Name, string Description, int Importance = NotificationChannel.DefaultImportance)
{
    public const int DefaultImportance = 3;
}

/// <summary>What the game sends: shown at the fire time (local), again every repeat interval if there is one.</summary>
public sealed record Notification(string Title, string Text, DateTime FireTime, TimeSpan? RepeatInterval = null);

public sealed record ScheduledNotification(int Id, string ChannelId, string Title, string Text, DateTime FireTime, TimeSpan? RepeatInterval);

/// <summary>
/// Local notifications: permission (always granted on the desktop), channels, a schedule kept in
/// notifications.json, and delivery of what is due: through notify-send when it is installed, as an
/// in-game toast while the game runs, and as a log line. Notifications that fell due while the game
/// was closed are shown once at the next start; repeating ones then move on to their next time.
/// </summary>
public sealed class NotificationCenter
{
    public const string DefaultFileName = "notifications.json";
    public const string PostPermission = "android.permission.POST_NOTIFICATIONS";
    private const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss.fff";

    /// <summary>The longest repeat interval kept; a reminder repeats at most yearly.</summary>
    public static readonly TimeSpan MaxRepeat = TimeSpan.FromDays(366);

    private readonly string? _file;
    private readonly ILocalClock _clock;
    private readonly IProgramLauncher _launcher;
    private readonly Action<string> _log;
    private readonly Dictionary<string, NotificationChannel> _channels = new(StringComparer.Ordinal);
    private readonly List<ScheduledNotification> _scheduled = [];
    private readonly List<ScheduledNotification> _displayed = [];
    private int _nextId = 1;

    public NotificationCenter(string? filePath, ILocalClock clock, IProgramLauncher launcher, Action<string>? log = null)
    {
        _file = filePath;
        _clock = clock;
        _launcher = launcher;
        _log = log ?? (_ => { });
        Load();
    }

    /// <summary>Raised for each notification shown; the in-game toast listens here.</summary>
    public event Action<ScheduledNotification>? Shown;

    /// <summary>Raised when what is on display is cleared, so the in-game toasts go too.</summary>
    public event Action? DisplayedCleared;

    /// <summary>Set false to keep notifications inside the game (tests, headless runs).</summary>
    public bool UseDesktopNotifier { get; set; } = true;

    public IReadOnlyCollection<NotificationChannel> Channels => _channels.Values;

    public IReadOnlyList<ScheduledNotification> Scheduled => _scheduled;

    /// <summary>Shown and not cleared yet.</summary>
    public IReadOnlyList<ScheduledNotification> Displayed => _displayed;

    public bool HasPermission(string permission) => true;

    /// <summary>Granted at once: the desktop asks nobody.</summary>
    public bool RequestPermission(string permission) => true;

    public void RegisterChannel(NotificationChannel channel)
    {
        _channels[channel.Id] = channel;
        Save();
    }

    /// <summary>
    /// Schedules a notification on a channel; returns its identifier. One already scheduled on the
    /// same channel with the same title at the same time of day is replaced, so a reminder sent at
    /// every start stays one reminder.
    /// </summary>
    public int Send(Notification notification, string channelId)
    {
        if (notification.RepeatInterval is { } r && !IsRepeat(r))
        {
            notification = notification with { RepeatInterval = null };
        }
        var timeOfDay = notification.FireTime.TimeOfDay;
        _scheduled.RemoveAll(n => n.ChannelId == channelId && n.Title == notification.Title && n.FireTime.TimeOfDay == timeOfDay);
        var scheduled = new ScheduledNotification(_nextId++, channelId, notification.Title, notification.Text, notification.FireTime, notification.RepeatInterval);
        _scheduled.Add(scheduled);
        Save();
        return scheduled.Id;
    }

    /// <summary>Clears what is on display; the schedule stays.</summary>
    public void CancelAllDisplayed()
    {
        _displayed.Clear();
        DisplayedCleared?.Invoke();
    }

    /// <summary>A repeat interval the schedule can keep: positive and at most <see cref="MaxRepeat"/>.</summary>
    public static bool IsRepeat(TimeSpan interval) => interval > TimeSpan.Zero && interval <= MaxRepeat;

    public void CancelAllScheduled()
    {
        _scheduled.Clear();
        Save();
    }

    /// <summary>Shows whatever is due now; called from the frame loop.</summary>
    public void Poll()
    {
        var now = _clock.Now;
        var changed = false;
        for (var i = 0; i < _scheduled.Count; i++)
        {
            var n = _scheduled[i];
            if (n.FireTime > now)
            {
                continue;
            }
            changed = true;
            Show(n);
            if (n.RepeatInterval is { } every)
            {
                // Straight to the first time after now, however many were missed.
                var missed = ((now - n.FireTime).Ticks / every.Ticks) + 1;
                _scheduled[i] = n with { FireTime = n.FireTime + TimeSpan.FromTicks(every.Ticks * missed) };
            }
            else
            {
                _scheduled.RemoveAt(i--);
            }
        }
        if (changed)
        {
            Save();
        }
    }

    private void Show(ScheduledNotification n)
    {
        _displayed.Add(n);
        _log($"Notification shown: {n.Title}: {n.Text}");
        // "--" ends the options, so a title starting with a dash stays a title.
        if (UseDesktopNotifier && _launcher.Exists("notify-send"))
        {
            _launcher.Start("notify-send", ["--app-name=Twenty-Nine Trials", "--", n.Title, n.Text]);
        }
        Shown?.Invoke(n);
    }

    private void Save()
    {
        if (_file == null)
        {
            return;
        }
        try
        {
            using var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                w.WriteNumber("nextId", _nextId);
                w.WriteStartArray("channels");
                foreach (var c in _channels.Values)
                {
                    w.WriteStartObject();
                    w.WriteString("id", c.Id);
                    w.WriteString("name", c.Name);
                    w.WriteString("description", c.Description);
                    w.WriteNumber("importance", c.Importance);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteStartArray("scheduled");
                foreach (var n in _scheduled)
                {
                    w.WriteStartObject();
                    w.WriteNumber("id", n.Id);
                    w.WriteString("channel", n.ChannelId);
                    w.WriteString("title", n.Title);
                    w.WriteString("text", n.Text);
                    w.WriteString("fireTime", n.FireTime.ToString(TimeFormat, CultureInfo.InvariantCulture));
                    if (n.RepeatInterval is { } r)
                    {
                        w.WriteNumber("repeatSeconds", r.TotalSeconds);
                    }
                    else
                    {
                        w.WriteNull("repeatSeconds");
                    }
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            var temporary = _file + ".tmp";
            File.WriteAllBytes(temporary, buffer.ToArray());
            File.Move(temporary, _file, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log($"Could not save {Path.GetFileName(_file)}: {ex.Message}");
        }
    }

    private void Load()
    {
        if (_file == null || !File.Exists(_file))
        {
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(_file));
            var root = doc.RootElement;
            var channels = new List<NotificationChannel>();
            var scheduled = new List<ScheduledNotification>();
            foreach (var c in root.GetProperty("channels").EnumerateArray())
            {
                channels.Add(new NotificationChannel(Text(c, "id"), Text(c, "name"), Text(c, "description"), c.GetProperty("importance").GetInt32()));
            }
            foreach (var n in root.GetProperty("scheduled").EnumerateArray())
            {
                var repeat = n.GetProperty("repeatSeconds");
                TimeSpan? every = null;
                if (repeat.ValueKind != JsonValueKind.Null)
                {
                    // Checked before it becomes a TimeSpan: a huge number would not fit, and 0 would repeat without pause.
                    var seconds = repeat.GetDouble();
                    if (!(seconds > 0 && seconds <= MaxRepeat.TotalSeconds) || !IsRepeat(TimeSpan.FromSeconds(seconds)))
                    {
                        _log(string.Create(CultureInfo.InvariantCulture, $"{Path.GetFileName(_file)}: \"{Text(n, "title")}\" repeats every {seconds} s, not within 0 to {MaxRepeat.TotalDays} days; dropped."));
                        continue;
                    }
                    every = TimeSpan.FromSeconds(seconds);
                }
                scheduled.Add(new ScheduledNotification(
                    n.GetProperty("id").GetInt32(),
                    Text(n, "channel"),
                    Text(n, "title"),
                    Text(n, "text"),
                    DateTime.ParseExact(Text(n, "fireTime"), TimeFormat, CultureInfo.InvariantCulture),
                    every));
            }
            foreach (var c in channels)
            {
                _channels[c.Id] = c;
            }
            _scheduled.AddRange(scheduled);
            _nextId = Math.Max(root.GetProperty("nextId").GetInt32(), scheduled.Count == 0 ? 1 : scheduled.Max(s => s.Id) + 1);
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or KeyNotFoundException or IOException or ArgumentException)
        {
            _log($"{Path.GetFileName(_file)}: {ex.Message}; starting with no scheduled notifications.");
        }
    }

    private static string Text(JsonElement e, string name) =>
        e.GetProperty(name).GetString() ?? throw new FormatException($"\"{name}\" must be text");
}
