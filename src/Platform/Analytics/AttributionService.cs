/*
 * Keeps ad-revenue events in memory and appends each to a file as one JSON line. A caller fills a
 * mutable AdRevenue and hands it to TrackAdRevenue, which stamps it with the clock's time and
 * copies it into an immutable record. That record joins the list under a lock and is then written
 * through JsonLines, which has a lock of its own.
 */
using Trials.Engine.Core;

namespace Trials.Platform.Analytics;

/// <summary>One ad-revenue record for the attribution service.</summary>
public sealed class AdRevenue(string source)
{
    /// <summary>Which network's SDK reported the impression, as the attribution service names it.</summary>
    public string Source { get; } = source;

    public double? Revenue { get; private set; }

    public string? Currency { get; private set; }

    public string? Network { get; set; }

    public string? AdUnit { get; set; }

    public string? Placement { get; set; }

    /// <summary>
    /// The only way to set amount or currency, so the two change together; both stay null until it
    /// is called.
    /// </summary>
    public void SetRevenue(double revenue, string currency)
    {
        Revenue = revenue;
        Currency = currency;
    }
}

public sealed record AdRevenueRecord(DateTime Time, string Source, double? Revenue, string? Currency, string? Network, string? AdUnit, string? Placement);

/// <summary>The attribution stand-in: ad-revenue records appended as JSON lines to attribution.jsonl and kept in memory.</summary>
public sealed class AttributionService
{
    public const string DefaultFileName = "attribution.jsonl";

    private readonly JsonLines _file;
    private readonly ILocalClock _clock;
    private readonly object _gate = new();
    private readonly List<AdRevenueRecord> _records = [];

    public AttributionService(string? filePath, ILocalClock clock, Action<string>? log = null)
    {
        _file = new JsonLines(filePath, log ?? (_ => { }));
        _clock = clock;
    }

    public IReadOnlyList<AdRevenueRecord> Records
    {
        get
        {
            lock (_gate)
            {
                // A copy, so a caller can enumerate it while other threads add records.
                return [.. _records];
            }
        }
    }

    public void TrackAdRevenue(AdRevenue revenue)
    {
        var r = new AdRevenueRecord(_clock.Now, revenue.Source, revenue.Revenue, revenue.Currency, revenue.Network, revenue.AdUnit, revenue.Placement);
        lock (_gate)
        {
            _records.Add(r);
        }
        // Runs outside the lock, so slow disk writes don't hold up readers of Records; concurrent
        // calls may reach the file in another order than the list.
        _file.Append(w =>
        {
            w.WriteString("time", AnalyticsService.Stamp(r.Time));
            w.WriteString("source", r.Source);
            if (r.Revenue is { } value)
            {
                AnalyticsService.WriteDouble(w, "revenue", value);
            }
            else
            {
                w.WriteNull("revenue");
            }
            // A null string is written as JSON null, so every line carries the same keys.
            w.WriteString("currency", r.Currency);
            w.WriteString("network", r.Network);
            w.WriteString("adUnit", r.AdUnit);
            w.WriteString("placement", r.Placement);
        });
    }
}
