/*
 * Checks when the daily reminders fire and what the main scene leaves in the notification center.
 * The theories call the time calculations directly with a moment built by At, while the facts boot
 * a game whose local clock is set first. The last test chains several games over one data
 * directory, so that reminders scheduled in one run fall due in a later one.
 */
using System.Globalization;
using Trials.Game.Meta;
using Trials.Platform.Notifications;

namespace Trials.Game.Tests.Meta;

public class NotificationTests
{
    /// <summary>
    /// The text must include milliseconds, since ParseExact throws on any other shape; the boundary
    /// cases need that precision.
    /// </summary>
    private static DateTime At(string time) => DateTime.ParseExact("2026-01-05 " + time, "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);

    /// <summary>
    /// A time equal to now still belongs to today: at 20:00:00.000 the 20:00 reminder fires today,
    /// and one millisecond later it moves to tomorrow.
    /// </summary>
    [Theory]
    [InlineData("08:59:00.000", 9, "2026-01-05 09:00")]
    [InlineData("09:00:30.000", 9, "2026-01-06 09:00")]
    [InlineData("20:00:00.000", 20, "2026-01-05 20:00")]
    [InlineData("20:00:00.001", 20, "2026-01-06 20:00")]
    [InlineData("23:59:59.999", 16, "2026-01-06 16:00")]
    public void A_reminder_goes_to_today_unless_its_time_has_passed(string now, int hour, string expected) =>
        Assert.Equal(DateTime.ParseExact(expected, "yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture), NotificationScheduler.NextAt(At(now), hour, 0));

    [Theory]
    [InlineData("18:00:00.000", "2026-01-05 18:00")]
    [InlineData("18:00:00.001", "2026-01-06 18:00")]
    [InlineData("07:00:00.000", "2026-01-05 18:00")]
    public void The_evening_variant_stays_today_at_18_exactly(string now, string expected) =>
        Assert.Equal(DateTime.ParseExact(expected, "yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture), NotifyMobie.FireTime(At(now)));

    [Fact]
    public void The_main_scene_registers_the_channel_clears_the_shown_ones_and_schedules_three_daily_reminders()
    {
        using var game = new GameFixture();
        game.World.LocalClock = new SetClock(At("12:30:00.000"));
        game.BootToMain();
        var center = game.World.Services.Get<NotificationCenter>();
        // Single also fails if the boot registers a second channel.
        Assert.Equal(new NotificationChannel("default_channel", "Default Channel", "Generic notifications", 3), center.Channels.Single());
        Assert.Empty(center.Displayed);
        // At 12:30 the 09:00 reminder has passed and goes to the next day, while those for 16:00
        // and 20:00 stay today.
        var sent = center.Scheduled.Select(n => (n.ChannelId, n.Title, n.FireTime, n.RepeatInterval)).ToArray();
        Assert.Equal(
        [
            ("default_channel", "Good Morning!", At("09:00:00.000").AddDays(1), (TimeSpan?)TimeSpan.FromDays(1)),
            ("default_channel", "Hey!", At("16:00:00.000"), TimeSpan.FromDays(1)),
            ("default_channel", "Good Evening!", At("20:00:00.000"), TimeSpan.FromDays(1)),
        ], sent);
        Assert.Contains("Notification scheduled: Good Morning! at 2026-01-06 09:00:00", game.Lines);
    }

    [Fact]
    public void Every_start_leaves_the_three_reminders_and_a_gap_of_days_shows_each_once_until_the_game_clears_them()
    {
        var dir = Path.Combine(Path.GetTempPath(), "trials-data-" + Guid.NewGuid().ToString("N"));
        try
        {
            for (var day = 0; day < 4; day++)
            {
                // Disposed at the end of each pass, so one game at a time uses the directory.
                using var game = new GameFixture(dataDirectory: dir);
                game.World.LocalClock = new SetClock(At("12:30:00.000").AddDays(day));
                game.BootToMain();
                var center = game.World.Services.Get<NotificationCenter>();
                // Still three titles after each boot, so a new start replaces the earlier
                // reminders instead of adding to them.
                Assert.Equal(["Good Morning!", "Hey!", "Good Evening!"], center.Scheduled.Select(n => n.Title));
            }

            using var late = new GameFixture(dataDirectory: dir);
            // The last run was on 8 January and this is 12 January at 12:30, so each daily
            // reminder has come due several times, yet each is shown once.
            late.World.LocalClock = new SetClock(At("12:30:00.000").AddDays(7));
            // One frame runs before the boot to the main scene, because the shown reminders must
            // be seen before that scene clears them.
            late.Host.StepFrames(1);
            Assert.Equal(3, late.Lines.Count(l => l.StartsWith("Notification shown: ", StringComparison.Ordinal)));
            Assert.NotEmpty(late.World.FindObjectsOfType<Trials.Platform.Notifications.NotificationToast>());
            late.BootToMain();
            // The game clears what is displayed when it opens, the cards on screen with it.
            Assert.Empty(late.World.Services.Get<NotificationCenter>().Displayed);
            Assert.Empty(late.World.FindObjectsOfType<Trials.Platform.Notifications.NotificationToast>());
            Assert.Equal(3, late.World.Services.Get<NotificationCenter>().Scheduled.Count);
        }
        finally
        {
            // The last game is declared inside the try block, so it is disposed before the
            // directory is deleted.
            Directory.Delete(dir, recursive: true);
        }
    }
}
