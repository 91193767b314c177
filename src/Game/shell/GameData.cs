/*
 * Gives the game's saved values names, types and defaults on top of UtilGame's key-value store. A
 * getter passes its key and the default to return, and the setter writes under the same key; the
 * key and default are repeated in Table, so the accessors and the row have to be changed together.
 * Existing saves are found by key, so renaming a key leaves the old value unread. The music
 * callbacks, the region codes and the last measured screen size are not saved: they live in a
 * Statics object obtained from UtilGame.World, which must exist before they are used.
 */
using System.Numerics;
using Trials.Engine.Scheduling;
using Trials.Engine.Rendering;

namespace Trials.Game.Shell;

/// <summary>
/// Every saved value as a typed property. Nothing is cached: each read goes to the store, each write
/// is saved at once, so write only on player actions and transitions, never every frame.
/// </summary>
public static class GameData
{
    /// <summary>
    /// The last argument of every store call below, shared so that a getter and its setter pass the
    /// same one.
    /// </summary>
    internal const string Child = "none";

    /// <summary>Every property's logical key, its stored type and its default, in declared order.</summary>
    public static IReadOnlyList<(string Property, string Key, Type Type, object Default)> Table { get; } =
    [
        ("Music", "Music", typeof(bool), true),
        ("IndexPlayer", "IndexPlayer", typeof(int), 0),
        ("Sound", "Sound", typeof(bool), true),
        ("Tutorial", "Tutorial", typeof(int), 0),
        ("FloorInter", "FloorInter", typeof(int), 0),
        ("Rate", "Rate", typeof(int), 0),
        ("GameSession1", "GameSession1", typeof(int), 0),
        ("AOAFisrt", "AOAFisrt", typeof(int), 0),
        ("HighestQuiz", "HighestQuiz", typeof(int), 0),
        ("ShowAds", "ShowAds", typeof(int), 0),
        ("Score", "Score", typeof(int), 8000),
        ("Native", "Native", typeof(int), 0),
        ("InterSplash", "InterSplash", typeof(int), 0),
        ("AOAInter", "AOAInter", typeof(int), 0),
        ("OnBtnHome", "OnBtnHome", typeof(int), 0),
        ("OnBtnNext", "OnBtnNext", typeof(int), 0),
        ("HighScore", "HighScore", typeof(int), 0),
        ("SelectItem", "SelectItem", typeof(int), 1),
        ("Item1", "Item1", typeof(int), 1),
        ("Item2", "Item2", typeof(int), 0),
        ("Item3", "Item3", typeof(int), 0),
        ("Item4", "Item4", typeof(int), 0),
        ("Item5", "Item5", typeof(int), 0),
        ("Item6", "Item6", typeof(int), 0),
        ("Item7", "Item7", typeof(int), 0),
        ("Item8", "Item8", typeof(int), 0),
        ("Item9", "Item9", typeof(int), 0),
        ("Item10", "Item10", typeof(int), 0),
        ("Item11", "Item11", typeof(int), 0),
        ("Item12", "Item12", typeof(int), 0),
        ("Item13", "Item13", typeof(int), 0),
        ("Item14", "Item14", typeof(int), 0),
        ("Item15", "Item15", typeof(int), 0),
        ("Item16", "Item16", typeof(int), 0),
        ("Item17", "Item17", typeof(int), 0),
        ("Item18", "Item18", typeof(int), 0),
        ("Item19", "Item19", typeof(int), 0),
        ("Item20", "Item20", typeof(int), 0),
        ("Item21", "Item21", typeof(int), 0),
        ("Vibrate", "Vibrate", typeof(bool), true),
        ("CanShowAds", "KEY_REMOVEADS_AAA", typeof(bool), true),
        ("Coin", "Coin", typeof(int), 100),
        ("NoAds", "NoAds", typeof(int), 0),
        ("TimeInterAds", "TimeInterAds", typeof(int), 0),
        ("Language", "KEY_LANGUAGE", typeof(int), 0),
        ("HightLevel_1", "HightLevel1", typeof(int), 0),
        ("SortLevel_1", "SortLevel1", typeof(int), 0),
        ("HightLevel_2", "HightLevel2", typeof(int), 0),
        ("SortLevel_2", "SortLevel2", typeof(int), 0),
        ("HightLevel_16", "HightLevel16", typeof(int), 0),
        ("SortLevel_16", "SortLevel16", typeof(int), 0),
        ("HightLevel_20", "HightLevel20", typeof(int), 0),
        ("SortLevel_20", "SortLevel20", typeof(int), 0),
        ("HightLevel_22", "HightLevel22", typeof(int), 0),
        ("SortLevel_22", "SortLevel22", typeof(int), 0),
    ];

    /// <summary>Raised after every write of <see cref="Music"/>.</summary>
    public static CallbackList OnMusicChanged => UtilGame.World.Global<Statics>().OnMusicChanged;

    /// <summary>Reserved region codes.</summary>
    public static IReadOnlyList<string> RegionName => UtilGame.World.Global<Statics>().RegionName;

    /// <summary>
    /// The last result of the ScreenSize method, whose name differs only by case. It starts as zero
    /// and reading it measures nothing, so call the method first, and again after the screen or
    /// camera changes.
    /// </summary>
    public static Vector2 screenSize
    {
        get => UtilGame.World.Global<Statics>().ScreenSize;
        set => UtilGame.World.Global<Statics>().ScreenSize = value;
    }

    public static bool Music
    {
        // Stored as an integer; only 1 reads as on.
        get => UtilGame.GetDataInt("Music", 1, Child) == 1;
        set
        {
            // Saved before the callbacks fire, so a listener that reads Music gets the new value.
            // Setting the value it already has still notifies.
            UtilGame.SetDataInt("Music", value ? 1 : 0, Child);
            OnMusicChanged.Fire();
        }
    }

    public static int IndexPlayer
    {
        get => UtilGame.GetDataInt("IndexPlayer", 0, Child);
        set => UtilGame.SetDataInt("IndexPlayer", value, Child);
    }

    /// <summary>
    /// No callback list goes with this setting, unlike Music, so code that follows it has to read
    /// it again after a change.
    /// </summary>
    public static bool Sound
    {
        // Stored as an integer; only 1 reads as on.
        get => UtilGame.GetDataInt("Sound", 1, Child) == 1;
        set
        {
            UtilGame.SetDataInt("Sound", value ? 1 : 0, Child);
        }
    }

    public static int Tutorial
    {
        get => UtilGame.GetDataInt("Tutorial", 0, Child);
        set => UtilGame.SetDataInt("Tutorial", value, Child);
    }

    public static int FloorInter
    {
        get => UtilGame.GetDataInt("FloorInter", 0, Child);
        set => UtilGame.SetDataInt("FloorInter", value, Child);
    }

    public static int Rate
    {
        get => UtilGame.GetDataInt("Rate", 0, Child);
        set => UtilGame.SetDataInt("Rate", value, Child);
    }

    /// <summary>
    /// Read by GameController.OnStart: 0 makes it start the interstitial timer and write 1. Being
    /// saved, the 1 stays until something writes another value.
    /// </summary>
    public static int GameSession1
    {
        get => UtilGame.GetDataInt("GameSession1", 0, Child);
        set => UtilGame.SetDataInt("GameSession1", value, Child);
    }

    public static int AOAFisrt
    {
        get => UtilGame.GetDataInt("AOAFisrt", 0, Child);
        set => UtilGame.SetDataInt("AOAFisrt", value, Child);
    }

    /// <summary>
    /// A plain overwrite with no maximum kept: when the ordinary challenges run out,
    /// GameController.nextLevel writes a number from 0 to 3 here, so the value can fall.
    /// </summary>
    public static int HighestQuiz
    {
        get => UtilGame.GetDataInt("HighestQuiz", 0, Child);
        set => UtilGame.SetDataInt("HighestQuiz", value, Child);
    }

    /// <summary>
    /// Separate from CanShowAds and NoAds: these are three keys, and writing one leaves the other
    /// two as they were.
    /// </summary>
    public static int ShowAds
    {
        get => UtilGame.GetDataInt("ShowAds", 0, Child);
        set => UtilGame.SetDataInt("ShowAds", value, Child);
    }

    /// <summary>
    /// A missing entry reads 8000, not 0, so adding 50 to an unsaved score stores 8050.
    /// </summary>
    public static int Score
    {
        get => UtilGame.GetDataInt("Score", 8000, Child);
        set => UtilGame.SetDataInt("Score", value, Child);
    }

    public static int Native
    {
        get => UtilGame.GetDataInt("Native", 0, Child);
        set => UtilGame.SetDataInt("Native", value, Child);
    }

    public static int InterSplash
    {
        get => UtilGame.GetDataInt("InterSplash", 0, Child);
        set => UtilGame.SetDataInt("InterSplash", value, Child);
    }

    public static int AOAInter
    {
        get => UtilGame.GetDataInt("AOAInter", 0, Child);
        set => UtilGame.SetDataInt("AOAInter", value, Child);
    }

    /// <summary>
    /// GameController.RemoveFirebase overwrites this on each run with the remote value, or with 0
    /// when there is none, so a value written elsewhere lasts only until the next run.
    /// </summary>
    public static int OnBtnHome
    {
        get => UtilGame.GetDataInt("OnBtnHome", 0, Child);
        set => UtilGame.SetDataInt("OnBtnHome", value, Child);
    }

    /// <summary>
    /// Refreshed in the same way as OnBtnHome, but from the remote key OnBtnNextReward; the key
    /// used here is only the saved one.
    /// </summary>
    public static int OnBtnNext
    {
        get => UtilGame.GetDataInt("OnBtnNext", 0, Child);
        set => UtilGame.SetDataInt("OnBtnNext", value, Child);
    }

    /// <summary>
    /// The setter does not compare with the stored value, so a caller that wants to keep the best
    /// result has to check before writing.
    /// </summary>
    public static int HighScore
    {
        get => UtilGame.GetDataInt("HighScore", 0, Child);
        set => UtilGame.SetDataInt("HighScore", value, Child);
    }

    /// <summary>
    /// On an empty store this reads 1, and so does Item1, while Item2 to Item21 read 0. Writes are
    /// not range-checked, so the caller has to keep the number meaningful.
    /// </summary>
    public static int SelectItem
    {
        get => UtilGame.GetDataInt("SelectItem", 1, Child);
        set => UtilGame.SetDataInt("SelectItem", value, Child);
    }

    public static int Item1
    {
        get => UtilGame.GetDataInt("Item1", 1, Child);
        set => UtilGame.SetDataInt("Item1", value, Child);
    }

    /// <summary>
    /// From here to Item21 a missing entry reads 0. Each number has its own property and key, so
    /// adding one takes a new pair of accessors and a Table row.
    /// </summary>
    public static int Item2
    {
        get => UtilGame.GetDataInt("Item2", 0, Child);
        set => UtilGame.SetDataInt("Item2", value, Child);
    }

    public static int Item3
    {
        get => UtilGame.GetDataInt("Item3", 0, Child);
        set => UtilGame.SetDataInt("Item3", value, Child);
    }

    public static int Item4
    {
        get => UtilGame.GetDataInt("Item4", 0, Child);
        set => UtilGame.SetDataInt("Item4", value, Child);
    }

    public static int Item5
    {
        get => UtilGame.GetDataInt("Item5", 0, Child);
        set => UtilGame.SetDataInt("Item5", value, Child);
    }

    public static int Item6
    {
        get => UtilGame.GetDataInt("Item6", 0, Child);
        set => UtilGame.SetDataInt("Item6", value, Child);
    }

    public static int Item7
    {
        get => UtilGame.GetDataInt("Item7", 0, Child);
        set => UtilGame.SetDataInt("Item7", value, Child);
    }

    public static int Item8
    {
        get => UtilGame.GetDataInt("Item8", 0, Child);
        set => UtilGame.SetDataInt("Item8", value, Child);
    }

    public static int Item9
    {
        get => UtilGame.GetDataInt("Item9", 0, Child);
        set => UtilGame.SetDataInt("Item9", value, Child);
    }

    public static int Item10
    {
        get => UtilGame.GetDataInt("Item10", 0, Child);
        set => UtilGame.SetDataInt("Item10", value, Child);
    }

    public static int Item11
    {
        get => UtilGame.GetDataInt("Item11", 0, Child);
        set => UtilGame.SetDataInt("Item11", value, Child);
    }

    public static int Item12
    {
        get => UtilGame.GetDataInt("Item12", 0, Child);
        set => UtilGame.SetDataInt("Item12", value, Child);
    }

    public static int Item13
    {
        get => UtilGame.GetDataInt("Item13", 0, Child);
        set => UtilGame.SetDataInt("Item13", value, Child);
    }

    public static int Item14
    {
        get => UtilGame.GetDataInt("Item14", 0, Child);
        set => UtilGame.SetDataInt("Item14", value, Child);
    }

    public static int Item15
    {
        get => UtilGame.GetDataInt("Item15", 0, Child);
        set => UtilGame.SetDataInt("Item15", value, Child);
    }

    public static int Item16
    {
        get => UtilGame.GetDataInt("Item16", 0, Child);
        set => UtilGame.SetDataInt("Item16", value, Child);
    }

    public static int Item17
    {
        get => UtilGame.GetDataInt("Item17", 0, Child);
        set => UtilGame.SetDataInt("Item17", value, Child);
    }

    public static int Item18
    {
        get => UtilGame.GetDataInt("Item18", 0, Child);
        set => UtilGame.SetDataInt("Item18", value, Child);
    }

    public static int Item19
    {
        get => UtilGame.GetDataInt("Item19", 0, Child);
        set => UtilGame.SetDataInt("Item19", value, Child);
    }

    public static int Item20
    {
        get => UtilGame.GetDataInt("Item20", 0, Child);
        set => UtilGame.SetDataInt("Item20", value, Child);
    }

    public static int Item21
    {
        get => UtilGame.GetDataInt("Item21", 0, Child);
        set => UtilGame.SetDataInt("Item21", value, Child);
    }

    public static bool Vibrate
    {
        // Stored as an integer; only 1 reads as on.
        get => UtilGame.GetDataInt("Vibrate", 1, Child) == 1;
        set
        {
            UtilGame.SetDataInt("Vibrate", value ? 1 : 0, Child);
        }
    }

    /// <summary>
    /// The key and the property read as opposites, but the value is saved uninverted: true under
    /// KEY_REMOVEADS_AAA means CanShowAds is true, and so does a missing entry. Unlike Music, Sound
    /// and Vibrate, which save 1 or 0 as integers, this one uses the store's bool calls, so keep
    /// both accessors on the same kind.
    /// </summary>
    public static bool CanShowAds
    {
        get => UtilGame.GetDataBool("KEY_REMOVEADS_AAA", true, Child);
        set => UtilGame.SetDataBool("KEY_REMOVEADS_AAA", value, Child);
    }

    /// <summary>
    /// An addition is a read followed by a write: on an empty store, Coin += 5 reads 100 and saves
    /// 105. The setter accepts negative amounts, so check the balance before spending.
    /// </summary>
    public static int Coin
    {
        get => UtilGame.GetDataInt("Coin", 100, Child);
        set => UtilGame.SetDataInt("Coin", value, Child);
    }

    public static int NoAds
    {
        get => UtilGame.GetDataInt("NoAds", 0, Child);
        set => UtilGame.SetDataInt("NoAds", value, Child);
    }

    /// <summary>
    /// The remote interdelay does not pass through here; GameController hands it straight to AdMgr.
    /// </summary>
    public static int TimeInterAds
    {
        get => UtilGame.GetDataInt("TimeInterAds", 0, Child);
        set => UtilGame.SetDataInt("TimeInterAds", value, Child);
    }

    /// <summary>
    /// Saved under KEY_LANGUAGE, not under the property's name. It is a bare integer, and nothing
    /// here ties it to the RegionName codes.
    /// </summary>
    public static int Language
    {
        get => UtilGame.GetDataInt("KEY_LANGUAGE", 0, Child);
        set => UtilGame.SetDataInt("KEY_LANGUAGE", value, Child);
    }

    /// <summary>
    /// From here on the property name has an underscore that the key lacks: HightLevel_1 is saved
    /// as HightLevel1. The spelling is part of the key, so altering it would make saved values read
    /// as 0.
    /// </summary>
    public static int HightLevel_1
    {
        get => UtilGame.GetDataInt("HightLevel1", 0, Child);
        set => UtilGame.SetDataInt("HightLevel1", value, Child);
    }

    public static int SortLevel_1
    {
        get => UtilGame.GetDataInt("SortLevel1", 0, Child);
        set => UtilGame.SetDataInt("SortLevel1", value, Child);
    }

    public static int HightLevel_2
    {
        get => UtilGame.GetDataInt("HightLevel2", 0, Child);
        set => UtilGame.SetDataInt("HightLevel2", value, Child);
    }

    public static int SortLevel_2
    {
        get => UtilGame.GetDataInt("SortLevel2", 0, Child);
        set => UtilGame.SetDataInt("SortLevel2", value, Child);
    }

    /// <summary>
    /// The suffixes go from 2 to 16, 20 and 22, and there is no lookup by number, so a caller has
    /// to map a number to its property itself.
    /// </summary>
    public static int HightLevel_16
    {
        get => UtilGame.GetDataInt("HightLevel16", 0, Child);
        set => UtilGame.SetDataInt("HightLevel16", value, Child);
    }

    public static int SortLevel_16
    {
        get => UtilGame.GetDataInt("SortLevel16", 0, Child);
        set => UtilGame.SetDataInt("SortLevel16", value, Child);
    }

    public static int HightLevel_20
    {
        get => UtilGame.GetDataInt("HightLevel20", 0, Child);
        set => UtilGame.SetDataInt("HightLevel20", value, Child);
    }

    public static int SortLevel_20
    {
        get => UtilGame.GetDataInt("SortLevel20", 0, Child);
        set => UtilGame.SetDataInt("SortLevel20", value, Child);
    }

    public static int HightLevel_22
    {
        get => UtilGame.GetDataInt("HightLevel22", 0, Child);
        set => UtilGame.SetDataInt("HightLevel22", value, Child);
    }

    public static int SortLevel_22
    {
        get => UtilGame.GetDataInt("SortLevel22", 0, Child);
        set => UtilGame.SetDataInt("SortLevel22", value, Child);
    }

    /// <summary>Half the visible width and height, in world units, at depth 0 of the main camera.</summary>
    public static Vector2 ScreenSize()
    {
        // Stays zero when there is no main camera, and that zero is still stored and returned, so
        // a caller that divides by it needs a check.
        var size = Vector2.Zero;
        var camera = Camera.Main;
        if (camera != null)
        {
            var w = UtilGame.World.Screen;
            var origin = camera.ScreenToWorldPoint(Vector2.Zero, 0f);
            // The world points of two neighbouring screen corners are the full width apart, hence
            // the halving: 10 units between them gives 5. A distance, unlike a difference in X,
            // also holds when the camera is turned.
            size.X = Vector3.Distance(origin, camera.ScreenToWorldPoint(new Vector2(w.Width, 0f), 0f)) / 2f;
            size.Y = Vector3.Distance(origin, camera.ScreenToWorldPoint(new Vector2(0f, w.Height), 0f)) / 2f;
        }
        screenSize = size;
        return size;
    }

    /// <summary>
    /// Keeps the unsaved state in an object reached through the world instead of in static fields.
    /// Callers rely on getting the same instance each time: otherwise a stored ScreenSize would not
    /// be read back, and Music would fire a list nobody subscribed to.
    /// </summary>
    internal sealed class Statics
    {
        public CallbackList OnMusicChanged { get; } = new();

        public List<string> RegionName { get; } = ["VN", "EN"];

        public Vector2 ScreenSize;
    }
}
