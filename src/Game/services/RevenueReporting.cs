using Trials.Game.Shell;
using Trials.Platform.Ads;
using Trials.Platform.Analytics;

namespace Trials.Game.Services;

/// <summary>
/// Every paid impression goes to both sinks: an attribution ad-revenue record and the analytics
/// event "ad_impression". Analytics trouble never reaches the advertisement flow.
/// </summary>
public static class RevenueReporting
{
    public const string MediationSource = "applovin_max_sdk";
    public const string DirectSource = "admob_sdk";

    private static AnalyticsService Analytics => UtilGame.World.Services.Get<AnalyticsService>();

    private static AttributionService Attribution => UtilGame.World.Services.Get<AttributionService>();

    /// <summary>The ad facade's sink for a mediation impression (no ad unit on the attribution record).</summary>
    public static void OnTrackRevenueAdjust(MediationAdInfo adInfo)
    {
        var record = new AdRevenue(MediationSource) { Placement = adInfo.Placement, Network = adInfo.NetworkName };
        record.SetRevenue(adInfo.Revenue, "USD");
        Attribution.TrackAdRevenue(record);
        try
        {
            LogMediationImpression(adInfo);
        }
        catch (Exception)
        {
            // Reporting must never break the ad that earned it.
        }
    }

    /// <summary>The floor-based manager's sink: the record carries the ad unit too, and a failure is logged.</summary>
    public static void OnTrackRevenue(MediationAdInfo adInfo)
    {
        var record = new AdRevenue(MediationSource) { Network = adInfo.NetworkName, AdUnit = adInfo.AdUnitIdentifier, Placement = adInfo.Placement };
        record.SetRevenue(adInfo.Revenue, "USD");
        Attribution.TrackAdRevenue(record);
        try
        {
            LogMediationImpression(adInfo);
        }
        catch (Exception ex)
        {
            UtilGame.World.Log("[FIREBASE] Error logging ad revenue: " + ex.Message);
        }
    }

    /// <summary>A second-network impression under its label ("Inter_Admob", "Native_ads" ...).</summary>
    public static void OnPaidEventBanner(string label, AdValue? adValue, bool requireData = true)
    {
        if (adValue == null)
        {
            if (requireData)
            {
                UtilGame.World.Log("Banner ad: impression data is null!");
            }
            return;
        }
        var value = MicrosToValue(adValue.ValueMicros);
        Analytics.LogEvent("ad_impression",
            new AnalyticsParameter("ad_platform", "Admob"),
            new AnalyticsParameter("ad_source", "Admob"),
            new AnalyticsParameter("ad_unit_name", label),
            new AnalyticsParameter("ad_format", label),
            new AnalyticsParameter("value", value),
            new AnalyticsParameter("currency", adValue.CurrencyCode));
        var record = new AdRevenue(DirectSource);
        record.SetRevenue(value, adValue.CurrencyCode);
        Attribution.TrackAdRevenue(record);
    }

    /// <summary>Micro-units to currency units in single precision, then widened: reports keep that rounding.</summary>
    public static double MicrosToValue(long micros) => (float)micros / 1000000f;

    private static void LogMediationImpression(MediationAdInfo adInfo) =>
        Analytics.LogEvent("ad_impression",
            new AnalyticsParameter("ad_platform", "Applovin"),
            new AnalyticsParameter("ad_source", adInfo.NetworkName),
            new AnalyticsParameter("ad_unit_name", adInfo.AdUnitIdentifier),
            new AnalyticsParameter("ad_format", adInfo.AdFormat),
            new AnalyticsParameter("value", adInfo.Revenue),
            new AnalyticsParameter("currency", "USD"));
}
