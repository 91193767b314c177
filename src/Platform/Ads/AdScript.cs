namespace Trials.Platform.Ads;

/// <summary>
/// Scripted outcomes for tests, taken before any randomness: "the next 3 interstitial loads fail",
/// "the next show fails". A step for a null network applies to both networks. Steps are used up in
/// the order they were added.
/// </summary>
public sealed class AdScript
{
    private readonly List<Step> _loads = [];
    private readonly List<Step> _shows = [];

    public void FailLoads(AdFormat format, int count = 1, AdNetwork? network = null) => Add(_loads, format, network, count, false);

    public void FillLoads(AdFormat format, int count = 1, AdNetwork? network = null) => Add(_loads, format, network, count, true);

    public void FailShows(AdFormat format, int count = 1, AdNetwork? network = null) => Add(_shows, format, network, count, false);

    public void SucceedShows(AdFormat format, int count = 1, AdNetwork? network = null) => Add(_shows, format, network, count, true);

    public void Clear()
    {
        _loads.Clear();
        _shows.Clear();
    }

    /// <summary>True fills, false fails, null leaves it to chance.</summary>
    internal bool? NextLoad(AdNetwork network, AdFormat format) => Take(_loads, network, format);

    internal bool? NextShow(AdNetwork network, AdFormat format) => Take(_shows, network, format);

    private static void Add(List<Step> steps, AdFormat format, AdNetwork? network, int count, bool succeed)
    {
        for (var i = 0; i < count; i++)
        {
            steps.Add(new Step(format, network, succeed));
        }
    }

    private static bool? Take(List<Step> steps, AdNetwork network, AdFormat format)
    {
        // A plain loop: a predicate would capture the network and format on every load.
        for (var i = 0; i < steps.Count; i++)
        {
            var step = steps[i];
            if (step.Format == format && (step.Network == null || step.Network == network))
            {
                steps.RemoveAt(i);
                return step.Succeed;
            }
        }
        return null;
    }

    private readonly record struct Step(AdFormat Format, AdNetwork? Network, bool Succeed);
}
