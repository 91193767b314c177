using Trials.Engine.Core;
using Trials.Game.Shell;
using Trials.Platform.Storage;

namespace Trials.Game.Meta;

/// <summary>The seven-day reward calendar: one new slot per calendar day, claimed with its button.</summary>
public sealed class PanelDaily : Component
{
    public const int Days = 7;
    public const int Locked = 0;
    public const int Available = 1;
    public const int Claimed = 2;

    public int LastDate;

    /// <summary>Slot states by slot − 1 (the template's Day_1 … Day_7).</summary>
    public int[] Day = new int[Days];

    /// <summary>Per slot (by slot − 1): active look, claimed tick, lock overlay (none for slot 1) and the cover over a claimed button.</summary>
    public SceneObject?[] ACTIVE = new SceneObject?[Days];
    public SceneObject?[] CHECK = new SceneObject?[Days];
    public SceneObject?[] LOCK = new SceneObject?[Days];
    public SceneObject?[] lockAc = new SceneObject?[Days];

    /// <summary>The CLAIM button under each slot, shown while that slot is available.</summary>
    public SceneObject?[] CLAIM = new SceneObject?[Days];

    /// <summary>The footer: what to do now, or when the next reward comes.</summary>
    public Trials.Engine.UI.Label? txtHint;

    private int _hintMinute = -1;

    /// <summary>Coins paid by each slot; slots 2 and 7 also unlock skins.</summary>
    public static IReadOnlyList<int> Coins { get; } = [50, 0, 100, 200, 300, 500, 300];

    public static string Key(int slot) => "Day_" + slot.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static PreferenceStore Store => UtilGame.World.Services.Get<PreferenceStore>();

    public void Reward()
    {
        for (var i = 0; i < Days; i++)
        {
            var state = Day[i];
            CLAIM[i]?.SetShown(state == Available);
            if (i == 0)
            {
                ACTIVE[0]?.SetShown(state != Locked);
                CHECK[0]?.SetShown(state == Claimed);
                if (state == Claimed)
                {
                    lockAc[0]?.Show();
                }
                continue;
            }
            LOCK[i]?.SetShown(state == Locked);
            ACTIVE[i]?.Show();
            CHECK[i]?.SetShown(state == Claimed);
            if (state == Claimed)
            {
                lockAc[i]?.Show();
            }
        }
        _hintMinute = -1;
        RefreshHint();
    }

    /// <summary>The footer's text for the calendar as it stands at <paramref name="now"/>.</summary>
    public static string Hint(IReadOnlyList<int> days, int lastDate, DateTime now)
    {
        if (days.Contains(Available))
        {
            return "Today's reward is ready: tap CLAIM!";
        }
        if (!days.Contains(Locked))
        {
            return "All seven rewards claimed. Well played!";
        }
        if (lastDate != now.Day)
        {
            // Midnight passed while the game was open: the calendar turns on the next start.
            return "A new reward waits for your next start.";
        }
        var total = Math.Max(1, (int)Math.Ceiling((now.Date.AddDays(1) - now).TotalMinutes));
        var (hours, minutes) = (total / 60, total % 60);
        var text = hours == 0 ? $"{minutes} min" : minutes == 0 ? $"{hours} h" : $"{hours} h {minutes} min";
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Next reward tomorrow, in {text}.");
    }

    private void RefreshHint()
    {
        if (txtHint == null || Object.World == null)
        {
            return;
        }
        var now = World.LocalClock.Now;
        var minute = (now.Hour * 60) + now.Minute;
        if (minute != _hintMinute)
        {
            _hintMinute = minute;
            txtHint.Text = Hint(Day, LastDate, now);
        }
    }

    protected override void OnFrame() => RefreshHint();

    public void GetReward_1() => Claim(1);
    public void GetReward_2() => Claim(2);
    public void GetReward_3() => Claim(3);
    public void GetReward_4() => Claim(4);
    public void GetReward_5() => Claim(5);
    public void GetReward_6() => Claim(6);
    public void GetReward_7() => Claim(7);

    public void BtnExit() => Object.Hide();

    /// <summary>Slot button <paramref name="slot"/>: the overlays, not this method, keep locked and claimed slots from being pressed.</summary>
    public void Claim(int slot)
    {
        var store = Store;
        LastDate = World.LocalClock.Now.Day;
        store.SetInt("LastDate", LastDate);
        World.Log("Reward " + slot.ToString(System.Globalization.CultureInfo.InvariantCulture));
        switch (slot)
        {
            case 2:
                GameData.Item3 = 1;
                break;
            case 7:
                GameData.Item16 = 1;
                GameData.Item19 = 1;
                break;
            default:
                break;
        }
        if (Coins[slot - 1] > 0)
        {
            // The coins fly from the slot to the home counter, which counts up.
            Payouts.PayShown(Coins[slot - 1], ACTIVE[slot - 1]?.GetComponent<Trials.Engine.UI.RectTransform>(), UIController.Instance.coinVfxHome);
        }
        Day[slot - 1] = Claimed;
        store.SetInt(Key(slot), Claimed);
        store.Save();
        Reward();
    }

    protected override void OnStart()
    {
        var store = Store;
        for (var i = 0; i < Days; i++)
        {
            Day[i] = store.GetInt(Key(i + 1), 0);
        }
        LastDate = store.GetInt("LastDate", 0);
        foreach (var cover in lockAc)
        {
            cover?.Hide();
        }
        Reward();
        if (LastDate == World.LocalClock.Now.Day)
        {
            return;
        }
        var next = Array.IndexOf(Day, Locked);
        if (next >= 0)
        {
            Day[next] = Available;
            World.Log("d" + (next + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        Reward();
    }
}
