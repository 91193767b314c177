/*
 * Posts the game's local reminders when its two components start. Each OnStart follows the same
 * path: ask for permission if it is not held, cancel the notifications on display, register a
 * channel, then send to that channel. NotificationScheduler sends one daily repeating notification
 * per entry of Reminders, while NotifyMobie sends a single one without a repeat interval. Both
 * work out the next firing time from the world's local clock, and the permission request is shared
 * through AskPermission.
 */
using System.Globalization;
using Trials.Engine.Core;
using Trials.Game.Shell;
using Trials.Platform.Notifications;

namespace Trials.Game.Meta;

/// <summary>Schedules the three daily reminders (morning, afternoon, evening) each time the app starts.</summary>
public sealed class NotificationScheduler : Component
{
    public const string ChannelId = "default_channel";

    /// <summary>
    /// Hours are on the 24-hour local clock. Each entry becomes one Send per start, so a new tuple
    /// here is enough to add a reminder.
    /// </summary>
    public static IReadOnlyList<(string Title, string Text, int Hour, int Minute)> Reminders { get; } =
    [
        ("Good Morning!", "Rise and shine, Player! The games are about to begin", 9, 0),
        ("Hey!", "No time to waste, Player! Focus and conquer the game. Click here to join the action now!", 16, 0),
        ("Good Evening!", "The Purge has orccured in the Sleeping room. You must join now!", 20, 0),
    ];

    private NotificationCenter Center => World.Services.Get<NotificationCenter>();

    /// <summary>Today at the given time, or the same time tomorrow when that has passed; the exact moment counts as not passed.</summary>
    public static DateTime NextAt(DateTime now, int hour, int minute)
    {
        // At 16:30 the 16:00 reminder lies behind now and moves to tomorrow 16:00, while the 20:00
        // one stays today.
        var target = now.Date.AddHours(hour).AddMinutes(minute);
        return target < now ? target.AddDays(1) : target;
    }

    public void GetPermissions() => AskPermission(Center);

    public void CreateNotificationChannel() =>
        Center.RegisterChannel(new NotificationChannel(ChannelId, "Default Channel", "Generic notifications", NotificationChannel.DefaultImportance));

    public void ScheduleDailyNotifications()
    {
        foreach (var (title, text, hour, minute) in Reminders)
        {
            ScheduleNotification(title, text, hour, minute);
        }
    }

    public void ScheduleNotification(string title, string text, int hour, int minute)
    {
        var now = World.LocalClock.Now;
        var target = NextAt(now, hour, minute);
        if (RootManager.Instance is { } root)
        {
            // The permission dialog's return is not an app open.
            root.isShowAoA = false;
        }
        // The sum equals target, the first firing time; the one-day interval then repeats it at
        // that hour.
        Center.Send(new Notification(title, text, now + (target - now), TimeSpan.FromDays(1)), ChannelId);
        World.Log(string.Format(CultureInfo.InvariantCulture, "Notification scheduled: {0} at {1}", title, target.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// Asks only when the permission is missing. The answer is not read here, so callers go on to
    /// schedule whatever the player chooses.
    /// </summary>
    internal static void AskPermission(NotificationCenter center)
    {
        if (!center.HasPermission(NotificationCenter.PostPermission))
        {
            center.RequestPermission(NotificationCenter.PostPermission);
        }
    }

    protected override void OnStart()
    {
        GetPermissions();
        Center.CancelAllDisplayed();
        // Must come before scheduling, because each Send names this channel by its id.
        CreateNotificationChannel();
        ScheduleDailyNotifications();
    }
}

/// <summary>The single evening reminder, on its own channel.</summary>
public sealed class NotifyMobie : Component
{
    public const string ChannelId = "channel_id";

    public void GetPermissions() => NotificationScheduler.AskPermission(World.Services.Get<NotificationCenter>());

    /// <summary>Today 18:00, or tomorrow once that has passed; 18:00 itself stays today.</summary>
    public static DateTime FireTime(DateTime now)
    {
        var target = now.Date.AddHours(18);
        return now > target ? target.AddDays(1) : target;
    }

    protected override void OnStart()
    {
        var center = World.Services.Get<NotificationCenter>();
        GetPermissions();
        center.CancelAllDisplayed();
        center.RegisterChannel(new NotificationChannel(ChannelId, "Default Channel", "Generic notifications", NotificationChannel.DefaultImportance));
        // No interval is passed, so the next evening's reminder depends on this component starting
        // again.
        center.Send(new Notification("LET'S PLAY!", "Hey, it\u2019s time to relax!! Play now!", FireTime(World.LocalClock.Now)), ChannelId);
    }
}
