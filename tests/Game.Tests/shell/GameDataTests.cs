/*
 * Pins the saved settings of GameData: their order, keys, defaults and stored form. The tests
 * write or read through the GameData properties and then look into the PreferenceStore directly,
 * so both sides of the mapping are checked. A stored key is the setting's key, then "_none_", then
 * the application identifier. A newly saved property needs a row in Expected at its declared
 * position, or the first test fails.
 */
using System.Reflection;
using Trials.Engine.Core;
using Trials.Engine.Hosting;
using Trials.Game.Shell;
using Trials.Platform;
using Trials.Platform.Storage;

namespace Trials.Game.Tests.Shell;

public class GameDataTests
{
    /// <summary>
    /// Part of each key built by hand below, so it has to equal the identifier the fixture runs
    /// with by default.
    /// </summary>
    private const string AppId = "io.twentyninetrials.game";

    /// <summary>Every saved property in declared order, with its key and its fresh-install value.</summary>
    private static readonly (string Property, string Key, object Default)[] Expected =
    [
        ("Music", "Music", true), ("IndexPlayer", "IndexPlayer", 0), ("Sound", "Sound", true), ("Tutorial", "Tutorial", 0),
        ("FloorInter", "FloorInter", 0), ("Rate", "Rate", 0), ("GameSession1", "GameSession1", 0), ("AOAFisrt", "AOAFisrt", 0),
        ("HighestQuiz", "HighestQuiz", 0), ("ShowAds", "ShowAds", 0), ("Score", "Score", 8000), ("Native", "Native", 0),
        ("InterSplash", "InterSplash", 0), ("AOAInter", "AOAInter", 0), ("OnBtnHome", "OnBtnHome", 0), ("OnBtnNext", "OnBtnNext", 0),
        ("HighScore", "HighScore", 0), ("SelectItem", "SelectItem", 1), ("Item1", "Item1", 1),
        .. Enumerable.Range(2, 20).Select(i => ($"Item{i}", $"Item{i}", (object)0)),
        ("Vibrate", "Vibrate", true), ("CanShowAds", "KEY_REMOVEADS_AAA", true), ("Coin", "Coin", 100), ("NoAds", "NoAds", 0),
        ("TimeInterAds", "TimeInterAds", 0), ("Language", "KEY_LANGUAGE", 0),
        ("HightLevel_1", "HightLevel1", 0), ("SortLevel_1", "SortLevel1", 0), ("HightLevel_2", "HightLevel2", 0), ("SortLevel_2", "SortLevel2", 0),
        ("HightLevel_16", "HightLevel16", 0), ("SortLevel_16", "SortLevel16", 0), ("HightLevel_20", "HightLevel20", 0), ("SortLevel_20", "SortLevel20", 0),
        ("HightLevel_22", "HightLevel22", 0), ("SortLevel_22", "SortLevel22", 0),
    ];

    /// <summary>Only the stand-ins and an empty scene: saved data needs nothing else.</summary>
    internal static void Bare(GameSetup setup)
    {
        PlatformServices.Create(setup);
        setup.Scenes.Register("Empty", _ => { });
        setup.BootScene = "Empty";
    }

    /// <summary>
    /// Looked up through World.Current on each use, so it follows whichever fixture is alive and
    /// cannot be used before one exists.
    /// </summary>
    private static PreferenceStore Store => World.Current!.Services.Get<PreferenceStore>();

    [Fact]
    public void A_fresh_store_reads_every_default_and_writing_one_stores_it_under_the_composed_key()
    {
        using var game = new GameFixture(compose: Bare);
        // Read-only properties and those of type Vector2 are left out, which leaves the bool and
        // int settings that Expected describes.
        var properties = typeof(GameData).GetProperties(BindingFlags.Public | BindingFlags.Static)
            .Where(p => p.CanWrite && p.PropertyType != typeof(System.Numerics.Vector2)).ToList();
        // These comparisons are sensitive to order, so a moved property or table row fails just as
        // a missing one does.
        Assert.Equal(Expected.Select(e => e.Property), properties.Select(p => p.Name));
        Assert.Equal(Expected.Select(e => e.Key), GameData.Table.Select(t => t.Key));

        // All defaults are read in a pass of their own before anything is written, so no write can
        // colour a later default. Reading must not store the default either, hence the HasKey
        // check.
        foreach (var (name, key, value) in Expected)
        {
            var property = properties.Single(p => p.Name == name);
            Assert.Equal(value, property.GetValue(null));
            Assert.False(Store.HasKey(key + "_none_" + AppId), $"{name} wrote its default back");
        }
        foreach (var (name, key, value) in Expected)
        {
            var property = properties.Single(p => p.Name == name);
            // The new value always differs from the default: a bool is flipped and an int grows by
            // 7, so Score goes from 8000 to 8007.
            var changed = value is bool b ? (object)!b : (int)value + 7;
            property.SetValue(null, changed);
            Assert.Equal(changed, property.GetValue(null));
            Assert.True(Store.HasKey(key + "_none_" + AppId), $"{name} is not under its composed key");
        }
        // CanShowAds is the one boolean stored as a boolean; the on/off settings are integers.
        Assert.False(Store.GetBool("KEY_REMOVEADS_AAA_none_" + AppId, true));
        // The fallback of -1 separates a stored 0 from a key that is absent.
        Assert.Equal(0, Store.GetInt("Vibrate_none_" + AppId, -1));
    }

    [Fact]
    public void A_write_survives_a_restart_and_the_key_ends_with_the_application_identifier()
    {
        var dir = Path.Combine(Path.GetTempPath(), "trials-data-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Disposing this fixture before the next one opens the same directory means that the
            // 250 read there has to come from the saved data.
            using (new GameFixture(dataDirectory: dir, compose: Bare))
            {
                GameData.Coin = 250;
            }
            using (new GameFixture(dataDirectory: dir, compose: Bare))
            {
                Assert.Equal(250, GameData.Coin);
                Assert.Equal(250, Store.GetInt("Coin_none_" + AppId));
            }
            // The same directory under another identifier composes another key, so the stored 250
            // is not found and Coin reads its default of 100.
            using (new GameFixture(dataDirectory: dir, settings: new() { [PlatformServices.Keys.ApplicationId] = "org.other" }, compose: Bare))
            {
                Assert.Equal(100, GameData.Coin);
                Assert.Equal("Coin_none_org.other", UtilGame.ComposeKey("Coin", "none"));
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Besides 0 and 1 the rows store 2 and -1, which a test for "not zero" would wrongly read as
    /// on.
    /// </summary>
    [Theory]
    [InlineData("Music", 0, false)]
    [InlineData("Music", 1, true)]
    [InlineData("Music", 2, false)]
    [InlineData("Sound", 2, false)]
    [InlineData("Sound", -1, false)]
    [InlineData("Vibrate", 2, false)]
    [InlineData("Vibrate", 1, true)]
    public void On_off_settings_read_on_only_for_a_stored_1(string key, int stored, bool expected)
    {
        using var game = new GameFixture(compose: Bare);
        // Written straight into the store, because the property setter writes only 0 or 1 and
        // could not produce the odd values.
        Store.SetInt(key + "_none_" + AppId, stored);
        var property = typeof(GameData).GetProperty(key)!;
        Assert.Equal(expected, property.GetValue(null));

        property.SetValue(null, true);
        Assert.Equal(1, Store.GetInt(key + "_none_" + AppId));
        property.SetValue(null, false);
        Assert.Equal(0, Store.GetInt(key + "_none_" + AppId));
    }

    [Fact]
    public void Every_music_write_raises_the_callback_after_storing()
    {
        using var game = new GameFixture(compose: Bare);
        var seen = new List<bool>();
        // The callback reads the setting back, so the list records what was stored at the moment
        // of the call. The repeated false shows that an unchanged write is announced too, and the
        // write to Sound adds no entry.
        GameData.OnMusicChanged.Subscribe(() => seen.Add(GameData.Music));
        GameData.Music = false;
        GameData.Music = false;
        GameData.Music = true;
        GameData.Sound = false;
        Assert.Equal([false, false, true], seen);
        Assert.Equal(["VN", "EN"], GameData.RegionName);
    }
}
