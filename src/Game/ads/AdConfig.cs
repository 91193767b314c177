using System.Text.Json;

namespace Trials.Game.Ads;

/// <summary>
/// The ad identifiers and the first interstitial gap. They live in the data file "AdConfig" that
/// ships beside the game, never in code and never in the log: a missing or broken file leaves them
/// empty, so nothing loads, and says so once.
/// </summary>
public sealed class AdConfig
{
    public const string MobileAdsSettingsResDir = "AdNetworks/Resources";
    public const string MobileAdsSettingsFile = "DirectNetworkSettings.json";
    public const string AppLovinSettingsFile = "MediationSettings.json";
    public const string ResourceName = "AdConfig";

    public bool IsContainAdmob { get; init; }
    public int AdTimeDelay { get; init; }
    public string MaxSDKKey { get; init; } = "";
    public string AdmobSDKKey_Android { get; init; } = "";
    public string AdmobSDKKey_IOS { get; init; } = "";
    public string Android_Banner { get; init; } = "";
    public string Android_Inter { get; init; } = "";
    public string Android_Reward { get; init; } = "";
    public string Android_AppOpenAds { get; init; } = "";
    public string Android_Mrec { get; init; } = "";
    public string IOS_Banner { get; init; } = "";
    public string IOS_Inter { get; init; } = "";
    public string IOS_Reward { get; init; } = "";
    public string IOS_AppOpenAds { get; init; } = "";
    public string IOS_Mrec { get; init; } = "";

    // The units of the floor waterfall and of the second network, kept with the others.
    public string FloorVeryHigh { get; init; } = "";
    public string FloorHigh { get; init; } = "";
    public string FloorMedium { get; init; } = "";
    public string FloorMain { get; init; } = "";
    public string SplashInter { get; init; } = "";
    public string GameInter { get; init; } = "";
    public string CollapsibleBanner { get; init; } = "";
    public string Native { get; init; } = "";
    public string ConsentTestDevice { get; init; } = "";

    public int AdDelay => AdTimeDelay;
    public string AndroidBanner => Android_Banner;
    public string AndroidInter => Android_Inter;
    public string AndroidReward => Android_Reward;
    public string AndroidAppOpenAds => Android_AppOpenAds;
    public string AndroidMrec => Android_Mrec;
    public string IOSBanner => IOS_Banner;
    public string IOSInter => IOS_Inter;
    public string IOSReward => IOS_Reward;
    public string IOSAppOpenAds => IOS_AppOpenAds;
    public string IOSMrec => IOS_Mrec;

    /// <summary>Always the Android set: the desktop build stands in for the Android one.</summary>
    public void OnChangeAdsConfig(out string _banner, out string _inter, out string _reward, out string _appopen, out string _mrec, out string _key)
    {
        _banner = Android_Banner;
        _inter = Android_Inter;
        _reward = Android_Reward;
        _appopen = Android_AppOpenAds;
        _mrec = Android_Mrec;
        _key = MaxSDKKey;
    }

    private static AdConfig? _cached;

    /// <summary>The shipped asset, read once per process.</summary>
    public static AdConfig Load(Action<string>? log = null)
    {
        if (_cached != null)
        {
            return _cached;
        }
        var path = Path.Combine(AppContext.BaseDirectory, ResourceName + ".json");
        try
        {
            _cached = JsonSerializer.Deserialize<AdConfig>(File.ReadAllText(path)) ?? new AdConfig();
        }
        catch (Exception ex) when (ex is IOException or JsonException or UnauthorizedAccessException)
        {
            // The message names the file and the problem, never a value from it.
            log?.Invoke(ResourceName + ": " + ex.GetType().Name + "; advertisements will not load.");
            _cached = new AdConfig();
        }
        return _cached;
    }
}
