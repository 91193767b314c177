using Trials.Engine.Core;
using Trials.Game.Shell;

namespace Trials.Game.Ads;

/// <summary>
/// Stand-in for the second network's splash interstitial until the advertising work replaces it:
/// it counts the loading screen's request and shows nothing.
/// </summary>
public sealed class InterstitialSplashAd : Component
{
    public static InterstitialSplashAd? Instance
    {
        get => World.Current?.Global<Slot>().Value;
        private set => UtilGame.World.Global<Slot>().Value = value;
    }

    public int ShowRequests { get; private set; }

    protected override void OnCreate() => Instance ??= this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    public void ShowInter() => ShowRequests++;

    internal sealed class Slot
    {
        public InterstitialSplashAd? Value;
    }
}
