/*
 * Drives the daily reward panel inside a booted main scene, on a local clock set by each test, and
 * checks slot states, payouts and the footer text. Open boots a game on a data directory and opens
 * the panel from home, and Claim taps a slot. A later run knows of an earlier one only through
 * that directory, so tests that span days pass the same path again after the earlier game is
 * disposed. Slot numbers in object names and keys count from 1, while the arrays on the panel
 * count from 0.
 */
using Trials.Game.Meta;
using Trials.Game.Shell;
using Trials.Platform.Notifications;
using Trials.Platform.Storage;

namespace Trials.Game.Tests.Meta;

public class DailyTests
{
    /// <summary>One run of the main scene on <paramref name="day"/>, with the daily panel opened from home.</summary>
    private static (GameFixture Game, PanelDaily Daily) Open(string data, DateTime day, Action<PreferenceStore>? before = null)
    {
        // The clock is replaced before the boot, because booting already schedules reminders from
        // the local time.
        var game = new GameFixture(dataDirectory: data);
        game.World.LocalClock = new SetClock(day);
        game.BootToMain();
        // Seeding sits between the boot and the opening of the panel, so the panel works out its
        // slots from the values written here.
        before?.Invoke(game.World.Services.Get<PreferenceStore>());
        // Reminders of an earlier run that fell due show as toasts over the home buttons; clear them away.
        while (game.World.FindObjectOfType<NotificationToast>() is { } toast)
        {
            toast.Dismiss();
            game.Host.StepFrames(1);
        }
        game.Tap(UIController.Instance.panelHome!, "BtnDaily");
        game.Host.StepFrames(2);
        return (game, UIController.Instance.panelDaily!.GetComponent<PanelDaily>()!);
    }

    /// <summary>
    /// Taps a slot, counted from 1, through the screen as a player would, so anything lying over
    /// the button can take the tap instead.
    /// </summary>
    private static void Claim(GameFixture game, PanelDaily daily, int slot)
    {
        game.Tap(daily.Object, "BtnDay" + slot.ToString(System.Globalization.CultureInfo.InvariantCulture));
        game.Host.StepFrames(1);
    }

    /// <summary>
    /// Claiming on 5 January stores day of the month 5. On 5 March the stored number equals
    /// today's, so no slot opens although two months have passed; on 6 March it differs and slot 2
    /// opens.
    /// </summary>
    [Fact]
    public void One_slot_per_new_day_of_the_month_with_its_reward_and_none_on_the_claims_day_of_a_later_month()
    {
        var data = Directory.CreateTempSubdirectory().FullName;
        var (game, daily) = Open(data, new DateTime(2026, 1, 5, 10, 0, 0));
        using (game)
        {
            // In Day, 0 is a slot still locked, 1 is open to claim and 2 is claimed.
            Assert.Equal([1, 0, 0, 0, 0, 0, 0], daily.Day);
            Assert.Contains("d1", game.Lines);
            Assert.True(daily.ACTIVE[0]!.ActiveSelf && daily.LOCK[1]!.ActiveSelf);
            // The lock overlay of slot 2 takes the tap, so nothing is paid.
            Claim(game, daily, 2);
            Assert.Equal(0, GameData.Item3);
            Claim(game, daily, 1);
            // A fresh install starts with 100 coins, so slot 1 pays 50.
            Assert.Equal(150, GameData.Coin);
            Assert.Contains("Reward 1", game.Lines);
            Assert.True(daily.CHECK[0]!.ActiveSelf && daily.lockAc[0]!.ActiveSelf);
            var store = game.World.Services.Get<PreferenceStore>();
            Assert.Equal((2, 5), (store.GetInt("Day_1", 0), store.GetInt("LastDate", 0)));
            // The home counter counts up while the coins fly to it.
            game.Host.StepSeconds(2);
            Assert.Equal(150, int.Parse(UIController.Instance.txtCoin[0].Text, System.Globalization.CultureInfo.InvariantCulture));
        }

        (game, daily) = Open(data, new DateTime(2026, 3, 5, 9, 0, 0));
        using (game)
        {
            Assert.Equal([2, 0, 0, 0, 0, 0, 0], daily.Day);
            Assert.True(daily.LOCK[1]!.ActiveSelf);
        }

        (game, daily) = Open(data, new DateTime(2026, 3, 6, 9, 0, 0));
        using (game)
        {
            Assert.Equal([2, 1, 0, 0, 0, 0, 0], daily.Day);
            Assert.False(daily.LOCK[1]!.ActiveSelf);
            Claim(game, daily, 2);
            Assert.Equal(1, GameData.Item3);
            // Slot 2 pays an item and no coins, so the balance is still the 150 carried over from
            // the first run.
            Assert.Equal(150, GameData.Coin);
            Assert.True(daily.LOCK[2]!.ActiveSelf);
        }
    }

    [Fact]
    public void The_last_slot_pays_two_skins_and_300_coins_and_afterwards_nothing_is_offered()
    {
        var data = Directory.CreateTempSubdirectory().FullName;
        var (game, daily) = Open(data, new DateTime(2026, 1, 9, 10, 0, 0), store =>
        {
            // Slots 1 to 6 count as claimed, and a last date of 8 differs from today's 9, so slot
            // 7 opens.
            for (var slot = 1; slot <= 6; slot++)
            {
                store.SetInt(PanelDaily.Key(slot), 2);
            }
            store.SetInt("LastDate", 8);
        });
        using (game)
        {
            Assert.Equal(1, daily.Day[6]);
            Claim(game, daily, 7);
            // The 100 starting coins plus 300 give 400.
            Assert.Equal((1, 1, 400), (GameData.Item16, GameData.Item19, GameData.Coin));
        }
        (game, daily) = Open(data, new DateTime(2026, 1, 20, 10, 0, 0));
        // The 20th is a new day, but with all seven slots claimed there is none left to open.
        using (game)
        {
            Assert.All(daily.Day, s => Assert.Equal(PanelDaily.Claimed, s));
            Assert.DoesNotContain(game.Lines, l => l.Length == 2 && l[0] == 'd');
        }
    }

    [Fact]
    public void Today_s_slot_has_a_claim_button_and_the_footer_says_when_the_next_reward_comes()
    {
        var data = Directory.CreateTempSubdirectory().FullName;
        var (game, daily) = Open(data, new DateTime(2026, 1, 5, 18, 29, 30));
        using (game)
        {
            Assert.Equal([true, false, false, false, false, false, false], daily.CLAIM.Select(c => c!.ActiveSelf));
            Assert.Equal("Today's reward is ready: tap CLAIM!", daily.txtHint!.Text);
            game.Tap(daily.CLAIM[0]!.GetComponent<Trials.Engine.UI.Button>()!);
            game.Host.StepFrames(1);
            Assert.Equal((PanelDaily.Claimed, 150, true), (daily.Day[0], GameData.Coin, daily.CHECK[0]!.ActiveSelf));
            Assert.All(daily.CLAIM, c => Assert.False(c!.ActiveSelf));
            // From 18:29:30 to midnight is 5 h 30 min 30 s, and the started minute is rounded up
            // to 31.
            Assert.Equal("Next reward tomorrow, in 5 h 31 min.", daily.txtHint.Text);
        }
    }

    /// <summary>
    /// The rows fix which message wins. An open slot comes first. With none open, a last date equal
    /// to today gives the countdown, where 30 seconds become 1 min and full hours drop the minutes.
    /// A last date other than today points to the next start, as when midnight passes after a
    /// claim. Seven claimed slots give the closing message even on the day of the last claim.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 1, 0, 0, 0, 0, 0 }, 4, "2026-01-05 10:00", "Today's reward is ready: tap CLAIM!")]
    [InlineData(new[] { 2, 2, 0, 0, 0, 0, 0 }, 5, "2026-01-05 23:59:30", "Next reward tomorrow, in 1 min.")]
    [InlineData(new[] { 2, 2, 0, 0, 0, 0, 0 }, 5, "2026-01-05 22:00", "Next reward tomorrow, in 2 h.")]
    [InlineData(new[] { 2, 2, 0, 0, 0, 0, 0 }, 5, "2026-01-06 00:10", "A new reward waits for your next start.")]
    [InlineData(new[] { 2, 2, 2, 2, 2, 2, 2 }, 5, "2026-01-05 10:00", "All seven rewards claimed. Well played!")]
    public void The_footer_follows_the_calendar(int[] days, int lastDate, string now, string expected) =>
        Assert.Equal(expected, PanelDaily.Hint(days, lastDate, DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture)));
}
