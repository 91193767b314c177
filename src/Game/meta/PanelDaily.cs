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

    /// <summary>Coins paid by each slot; slots 2 and 7 also unlock skins.</summary>
    public static IReadOnlyList<int> Coins { get; } = [50, 0, 100, 200, 300, 500, 300];

    public static string Key(int slot) => "Day_" + slot.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static PreferenceStore Store => UtilGame.World.Services.Get<PreferenceStore>();

    public void Reward()
    {
        for (var i = 0; i < Days; i++)
        {
            var state = Day[i];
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
    }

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
            GameData.Coin += Coins[slot - 1];
            UIController.Instance.UpdateTextCoin();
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
