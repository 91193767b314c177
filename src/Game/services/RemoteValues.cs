using System.Globalization;
using Trials.Game.Shell;
using Trials.Platform.Analytics;

namespace Trials.Game.Services;

/// <summary>The two ways the game reads a remote value: as a whole number or as a switch.</summary>
public static class RemoteValues
{
    private static RemoteConfigService Config => UtilGame.World.Services.Get<RemoteConfigService>();

    /// <summary>The value's text as a decimal 32-bit integer; false when missing, empty or not a number.</summary>
    public static bool TryInt(string key, out int value) =>
        int.TryParse(Config.GetValue(key).StringValue, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>The boolean reading of a fetched or default value; false for a key neither knows.</summary>
    public static bool Bool(string key)
    {
        var config = Config;
        return config.GetValue(key).Source != ValueSource.StaticValue && config.GetValue(key).BooleanValue;
    }
}
