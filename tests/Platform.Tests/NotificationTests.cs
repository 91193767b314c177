/*
 * Checks the notification center: what it saves and reads back, when it shows a notification, and
 * which reminders count as the same one. Time comes from a stepped clock that moves only when a
 * test or the host advances it, so fire times are exact. A recording launcher notes the desktop
 * command for inspection. Notifications are shown either by a center attached to a world as the
 * host steps, or by calling Poll directly.
 */
using Trials.Engine.Core;
using Trials.Engine.Hosting;
using Trials.Platform.Device;
using Trials.Platform.Notifications;

namespace Trials.Platform.Tests;

public class NotificationTests
{
    [Fact]
    public void The_schedule_and_channels_survive_a_restart()
    {
        using var dir = new TempDir();
        var file = dir.File(NotificationCenter.DefaultFileName);
        // One minute before the first fire time, so nothing is due and both notifications stay in
        // the schedule.
        var clock = new SteppedLocalClock(new DateTime(2026, 1, 5, 8, 59, 0), new GameClock());
        var launcher = new RecordingProgramLauncher();
        var center = new NotificationCenter(file, clock, launcher);
        center.RegisterChannel(new NotificationChannel("default_channel", "Default Channel", "Generic notifications"));
        var morning = center.Send(new Notification("Good Morning!", "Rise and shine", new DateTime(2026, 1, 5, 9, 0, 0), TimeSpan.FromDays(1)), "default_channel");
        // Send accepts a channel that was never registered. The 500 milliseconds make the
        // comparison after the reload cover fractions of a second too.
        var evening = center.Send(new Notification("LET'S PLAY!", "Hey, it’s time to relax!! Play now!", new DateTime(2026, 1, 5, 18, 0, 0, 500)), "channel_id");

        var again = new NotificationCenter(file, clock, launcher);
        Assert.Equal(center.Scheduled, again.Scheduled);
        Assert.Equal(center.Channels, again.Channels);
        Assert.Equal([morning, evening], again.Scheduled.Select(n => n.Id));
        // Identifiers keep counting after a restart.
        Assert.Equal(evening + 1, again.Send(new Notification("x", "y", DateTime.MaxValue), "default_channel"));

        // JSON cut off in the middle must not make the constructor throw: it starts with an empty
        // schedule and logs one line that names the file.
        File.WriteAllText(file, "{ \"nextId\": 3, \"channels\": [");
        var log = new List<string>();
        Assert.Empty(new NotificationCenter(file, clock, launcher, log.Add).Scheduled);
        Assert.Contains("notifications.json", Assert.Single(log));
    }

    [Fact]
    public void A_due_notification_is_shown_on_the_desktop_as_a_toast_and_in_the_log_and_repeats()
    {
        // The clock starts two seconds before nine, so the daily notification is due after 2
        // seconds and the single one after 3.
        using var host = new HeadlessHost(new HostOptions { ClockStart = new DateTime(2026, 1, 5, 8, 59, 58) }, setup =>
        {
            setup.Scenes.Register("Boot", _ => { });
            setup.BootScene = "Boot";
        });
        var launcher = new RecordingProgramLauncher();
        var center = new NotificationCenter(Path.Combine(host.DataDirectory, NotificationCenter.DefaultFileName), host.World.LocalClock, launcher, host.World.Log);
        center.AttachTo(host.World);
        center.Send(new Notification("-Good Morning!", "Rise and shine", new DateTime(2026, 1, 5, 9, 0, 0), TimeSpan.FromDays(1)), "default_channel");
        center.Send(new Notification("Once", "only", new DateTime(2026, 1, 5, 9, 0, 1)), "default_channel");

        // Reaches 08:59:59.5, when nothing is due; the next 2 seconds reach 09:00:01.5, past both.
        host.StepSeconds(1.5);
        Assert.Empty(center.Displayed);
        host.StepSeconds(2);
        Assert.Equal(2, center.Displayed.Count);
        Assert.Contains("Notification shown: -Good Morning!: Rise and shine", host.LogLines);
        Assert.Equal("notify-send", launcher.Started[0].Program);
        // The "--" ends the options, so a title that begins with a dash is taken as text and not
        // as a switch.
        Assert.Equal(["--app-name=Twenty-Nine Trials", "--", "-Good Morning!", "Rise and shine"], launcher.Started[0].Arguments);
        var toast = host.Find<NotificationToast>()!;
        Assert.Equal("-Good Morning!", toast.Title);
        var next = Assert.Single(center.Scheduled);
        Assert.Equal(new DateTime(2026, 1, 6, 9, 0, 0), next.FireTime);

        // A start long after a repeating notification was due shows it once and moves it past now.
        ((SteppedLocalClock)host.World.LocalClock).Advance(TimeSpan.FromDays(400));
        // The clock now stands at 9 February 2027, just after nine. The 400 occurrences missed
        // since 6 January 2026 give one display, raising the count from 2 to 3, and the next fire
        // time is the following morning.
        host.StepSeconds(1.1);
        Assert.Equal(3, center.Displayed.Count);
        Assert.Equal(new DateTime(2027, 2, 10, 9, 0, 0), Assert.Single(center.Scheduled).FireTime);

        center.CancelAllDisplayed();
        // The list empties at once, while the toast is checked only after another frame.
        Assert.Empty(center.Displayed);
        host.StepFrames(1);
        Assert.Null(host.Find<NotificationToast>());
    }

    [Fact]
    public void Sending_a_reminder_again_replaces_it_and_only_the_same_channel_title_and_time_of_day_count_as_the_same()
    {
        var center = new NotificationCenter(null, new SteppedLocalClock(new DateTime(2026, 1, 5, 8, 0, 0), new GameClock()), new RecordingProgramLauncher());
        var nine = new DateTime(2026, 1, 5, 9, 0, 0);
        var daily = TimeSpan.FromDays(1);
        center.Send(new Notification("Good Morning!", "a", nine, daily), "default_channel");
        // A day later but at the same time of day, so it replaces the first reminder; the new
        // identifier and text are the ones kept.
        var last = center.Send(new Notification("Good Morning!", "b", nine.AddDays(1), daily), "default_channel");
        Assert.Equal(last, Assert.Single(center.Scheduled).Id);
        Assert.Equal("b", center.Scheduled[0].Text);

        // Each of these three differs from "b" in just one part of the key: time of day, then
        // channel, then title. None of them replaces anything.
        center.Send(new Notification("Good Morning!", "c", nine.AddMinutes(1), daily), "default_channel");
        center.Send(new Notification("Good Morning!", "d", nine, daily), "channel_id");
        center.Send(new Notification("Hey!", "e", nine, daily), "default_channel");
        Assert.Equal(["b", "c", "d", "e"], center.Scheduled.Select(n => n.Text));
    }

    /// <summary>
    /// The rejected repeats are a number too large for a TimeSpan, zero, a negative one and one
    /// just over 367 days; 86400 is a plain day.
    /// </summary>
    [Theory]
    [InlineData("1e300", false)]
    [InlineData("0", false)]
    [InlineData("-86400", false)]
    [InlineData("31708800.5", false)]
    [InlineData("86400", true)]
    public void A_repeat_read_back_from_the_file_must_be_positive_and_at_most_a_year(string seconds, bool kept)
    {
        using var dir = new TempDir();
        var file = dir.File(NotificationCenter.DefaultFileName);
        File.WriteAllText(file, "{ \"nextId\": 3, \"channels\": [], \"scheduled\": [" +
            "{ \"id\": 1, \"channel\": \"default_channel\", \"title\": \"Odd\", \"text\": \"x\", \"fireTime\": \"2026-01-05T09:00:00.000\", \"repeatSeconds\": " + seconds + " }," +
            "{ \"id\": 2, \"channel\": \"default_channel\", \"title\": \"Once\", \"text\": \"y\", \"fireTime\": \"2026-01-05T10:00:00.000\", \"repeatSeconds\": null }]}");
        var log = new List<string>();
        var clock = new SteppedLocalClock(new DateTime(2026, 1, 6, 12, 0, 0), new GameClock());
        var center = new NotificationCenter(file, clock, new RecordingProgramLauncher(), log.Add);

        // A bad repeat drops its own entry only; the valid one beside it in the file is still
        // loaded.
        Assert.Equal(kept ? ["Odd", "Once"] : ["Once"], center.Scheduled.Select(n => n.Title));
        if (!kept)
        {
            Assert.Contains("\"Odd\"", Assert.Single(log));
        }
        center.Poll();
        // Both entries are overdue at noon on 6 January. "Odd" has missed two mornings but is
        // shown once, so the total is 2, or 1 when it was dropped.
        Assert.Equal(kept ? 2 : 1, center.Displayed.Count);
    }
}
