using System.Globalization;
using System.Text.Json;

namespace Trials.Platform.Ads;

/// <summary>How one simulated network serves one format.</summary>
public sealed record AdBehaviour
{
    /// <summary>Seconds from a load request to its answer, drawn uniformly in [min, max].</summary>
    public double LatencyMin { get; init; } = 0.3;

    public double LatencyMax { get; init; } = 1.5;

    /// <summary>Chance that a load is filled.</summary>
    public double FillRate { get; init; } = 0.95;

    /// <summary>Chance that showing a loaded ad fails.</summary>
    public double DisplayFailureRate { get; init; } = 0.02;

    /// <summary>Revenue of one impression in US dollars, drawn uniformly in [min, max].</summary>
    public double RevenueMin { get; init; } = 0.001;

    public double RevenueMax { get; init; } = 0.02;
}

/// <summary>
/// The ad simulators' knobs: a behaviour per network and format, and the timing of the shown ads.
/// Read from ads.json; anything wrong with the file falls back to the defaults as a whole.
/// </summary>
public sealed class AdSettings
{
    public const string DefaultFileName = "ads.json";

    private readonly Dictionary<(AdNetwork, AdFormat), AdBehaviour> _behaviours = [];

    /// <summary>Seconds before a full-screen ad offers its close button.</summary>
    public double CloseAfterSeconds { get; set; } = 3;

    /// <summary>Countdown of a rewarded ad before the reward is granted.</summary>
    public double RewardAfterSeconds { get; set; } = 5;

    /// <summary>A full-screen ad closes itself this long after it appeared; 0 keeps it up until closed.</summary>
    public double AutoCloseSeconds { get; set; } = 15;

    /// <summary>Whether the consent platform asks for consent.</summary>
    public bool ConsentRequired { get; set; } = true;

    public string Currency { get; set; } = "USD";

    public AdBehaviour For(AdNetwork network, AdFormat format) =>
        _behaviours.TryGetValue((network, format), out var b) ? b : DefaultFor(format);

    public void Set(AdNetwork network, AdFormat format, AdBehaviour behaviour) => _behaviours[(network, format)] = behaviour;

    /// <summary>Sets one behaviour for every network and format (tests use it for instant, certain loads).</summary>
    public void SetAll(AdBehaviour behaviour)
    {
        foreach (var network in Enum.GetValues<AdNetwork>())
        {
            foreach (var format in Enum.GetValues<AdFormat>())
            {
                Set(network, format, behaviour);
            }
        }
    }

    // Behaviours are immutable, so the defaults are made once and shared by every load that reads them.
    private static readonly AdBehaviour RewardedDefault = new() { FillRate = 0.9, RevenueMin = 0.005, RevenueMax = 0.04 };
    private static readonly AdBehaviour BannerDefault = new() { FillRate = 0.98, DisplayFailureRate = 0, RevenueMin = 0.0001, RevenueMax = 0.001 };
    private static readonly AdBehaviour MediumRectangleDefault = new() { DisplayFailureRate = 0, RevenueMin = 0.0005, RevenueMax = 0.004 };
    private static readonly AdBehaviour NativeDefault = new() { DisplayFailureRate = 0, RevenueMin = 0.0005, RevenueMax = 0.005 };
    private static readonly AdBehaviour ConsentFormDefault = new() { LatencyMin = 0.1, LatencyMax = 0.4, FillRate = 1, DisplayFailureRate = 0, RevenueMin = 0, RevenueMax = 0 };
    private static readonly AdBehaviour OtherDefault = new();

    public static AdBehaviour DefaultFor(AdFormat format) => format switch
    {
        AdFormat.Rewarded => RewardedDefault,
        AdFormat.Banner => BannerDefault,
        AdFormat.MediumRectangle => MediumRectangleDefault,
        AdFormat.Native => NativeDefault,
        AdFormat.ConsentForm => ConsentFormDefault,
        _ => OtherDefault,
    };

    internal static readonly Dictionary<string, AdFormat> FormatNames = new(StringComparer.Ordinal)
    {
        ["app-open"] = AdFormat.AppOpen,
        ["interstitial"] = AdFormat.Interstitial,
        ["rewarded"] = AdFormat.Rewarded,
        ["banner"] = AdFormat.Banner,
        ["mrec"] = AdFormat.MediumRectangle,
        ["native"] = AdFormat.Native,
        ["consent"] = AdFormat.ConsentForm,
    };

    private static readonly Dictionary<string, AdNetwork> NetworkNames = new(StringComparer.Ordinal)
    {
        ["mediation"] = AdNetwork.Mediation,
        ["direct"] = AdNetwork.Direct,
    };

    /// <summary>
    /// The settings of a file; a missing file gives the defaults silently, a bad one gives the
    /// defaults and one log line naming the file and the problem.
    /// </summary>
    public static AdSettings Load(string path, Action<string> log)
    {
        if (!File.Exists(path))
        {
            return new AdSettings();
        }
        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (Exception ex) when (ex is JsonException or FormatException or IOException or InvalidOperationException)
        {
            log($"{Path.GetFileName(path)}: {ex.Message}; using the default ad settings.");
            return new AdSettings();
        }
    }

    /// <summary>Parses the JSON text; throws <see cref="FormatException"/> or <see cref="JsonException"/> on bad input.</summary>
    public static AdSettings Parse(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        Expect(root, JsonValueKind.Object, "the file");
        var settings = new AdSettings();
        foreach (var top in root.EnumerateObject())
        {
            if (NetworkNames.TryGetValue(top.Name, out var network))
            {
                Expect(top.Value, JsonValueKind.Object, top.Name);
                var hasCommon = top.Value.TryGetProperty("default", out var commonJson);
                foreach (var entry in top.Value.EnumerateObject())
                {
                    if (entry.Name != "default" && !FormatNames.ContainsKey(entry.Name))
                    {
                        throw new FormatException($"unknown format \"{entry.Name}\" under \"{top.Name}\"");
                    }
                }
                foreach (var (name, format) in FormatNames)
                {
                    var behaviour = DefaultFor(format);
                    if (hasCommon)
                    {
                        behaviour = ReadBehaviour(commonJson, behaviour, $"{top.Name}.default");
                    }
                    if (top.Value.TryGetProperty(name, out var own))
                    {
                        behaviour = ReadBehaviour(own, behaviour, $"{top.Name}.{name}");
                    }
                    settings.Set(network, format, behaviour);
                }
                continue;
            }
            switch (top.Name)
            {
                case "closeAfter": settings.CloseAfterSeconds = NonNegative(top.Value, top.Name); break;
                case "rewardAfter": settings.RewardAfterSeconds = NonNegative(top.Value, top.Name); break;
                case "autoClose": settings.AutoCloseSeconds = NonNegative(top.Value, top.Name); break;
                case "consentRequired":
                    settings.ConsentRequired = top.Value.ValueKind switch
                    {
                        JsonValueKind.True => true,
                        JsonValueKind.False => false,
                        _ => throw new FormatException("\"consentRequired\" must be true or false"),
                    };
                    break;
                case "currency":
                    Expect(top.Value, JsonValueKind.String, top.Name);
                    settings.Currency = top.Value.GetString()!;
                    break;
                default:
                    throw new FormatException($"unknown setting \"{top.Name}\"");
            }
        }
        return settings;
    }

    private static AdBehaviour ReadBehaviour(JsonElement json, AdBehaviour start, string where)
    {
        Expect(json, JsonValueKind.Object, where);
        var b = start;
        foreach (var p in json.EnumerateObject())
        {
            var name = $"{where}.{p.Name}";
            switch (p.Name)
            {
                case "latency":
                    var (lmin, lmax) = Range(p.Value, name);
                    b = b with { LatencyMin = lmin, LatencyMax = lmax };
                    break;
                case "revenue":
                    var (rmin, rmax) = Range(p.Value, name);
                    b = b with { RevenueMin = rmin, RevenueMax = rmax };
                    break;
                case "fill": b = b with { FillRate = Probability(p.Value, name) }; break;
                case "displayFailure": b = b with { DisplayFailureRate = Probability(p.Value, name) }; break;
                default: throw new FormatException($"unknown knob \"{name}\"");
            }
        }
        return b;
    }

    // A range is one number or [min, max].
    private static (double, double) Range(JsonElement v, string name)
    {
        if (v.ValueKind == JsonValueKind.Number)
        {
            var x = NonNegative(v, name);
            return (x, x);
        }
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 2)
        {
            var min = NonNegative(v[0], name);
            var max = NonNegative(v[1], name);
            if (max < min)
            {
                throw new FormatException($"\"{name}\" has its maximum below its minimum");
            }
            return (min, max);
        }
        throw new FormatException($"\"{name}\" must be a number or [min, max]");
    }

    private static double Probability(JsonElement v, string name)
    {
        var x = NonNegative(v, name);
        return x <= 1 ? x : throw new FormatException($"\"{name}\" must be between 0 and 1");
    }

    private static double NonNegative(JsonElement v, string name)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var x) || !double.IsFinite(x) || x < 0)
        {
            throw new FormatException($"\"{name}\" must be a number of at least 0");
        }
        return x;
    }

    private static void Expect(JsonElement v, JsonValueKind kind, string name)
    {
        if (v.ValueKind != kind)
        {
            throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"\"{name}\" must be a JSON {kind.ToString().ToLowerInvariant()}"));
        }
    }
}
