using Trials.Engine.Core;
using Trials.Platform.Device;
using Trials.Platform.Storage;

namespace Trials.Game.Shell;

/// <summary>Typed access to the preference store under the game's composed keys.</summary>
public static class UtilGame
{
    /// <summary>The world the game's statics act on: the one running on this thread.</summary>
    internal static World World => World.Current ?? throw new InvalidOperationException("No world is running on this thread.");

    private static PreferenceStore Store => World.Services.Get<PreferenceStore>();

    /// <summary>Key, then the qualifier, then the application identifier, each joined by one underscore.</summary>
    public static string ComposeKey(string key, string child)
    {
        // Saved values are read every frame by some screens; composing the key once keeps those reads free of garbage.
        var appId = World.Services.Get<DeviceServices>().ApplicationIdentifier;
        var cache = World.Global<ComposedKeys>();
        if (cache.AppId != appId)
        {
            cache.Keys.Clear();
            cache.AppId = appId;
        }
        if (!cache.Keys.TryGetValue((key, child), out var composed))
        {
            composed = key + "_" + child + "_" + appId;
            cache.Keys[(key, child)] = composed;
        }
        return composed;
    }

    private sealed class ComposedKeys
    {
        public string? AppId;
        public readonly Dictionary<(string Key, string Child), string> Keys = [];
    }

    public static int GetDataInt(string key, int defaultValue, string child) => Store.GetInt(ComposeKey(key, child), defaultValue);

    public static void SetDataInt(string key, int value, string child)
    {
        var store = Store;
        store.SetInt(ComposeKey(key, child), value);
        store.Save();
    }

    public static bool GetDataBool(string key, bool defaultValue, string child) => Store.GetBool(ComposeKey(key, child), defaultValue);

    public static void SetDataBool(string key, bool value, string child)
    {
        var store = Store;
        store.SetBool(ComposeKey(key, child), value);
        store.Save();
    }

    public static bool IsConnectionNetwork() => World.Services.Get<DeviceServices>().IsReachable;
}
