/*
 * Loads and shows the in-game interstitial and handles what follows its closing. OnStart requests
 * the first advertisement, ShowInter presents it if the checks pass, and OnClosed requests the
 * next one, so loading and showing alternate. The current component is reached through Instance,
 * which OnCreate sets in a per-world slot.
 */
using Trials.Engine.Core;
using Trials.Engine.Scheduling;
using Trials.Game.Shell;

namespace Trials.Game.Ads;

/// <summary>The second network's in-game interstitial: the fallback when the mediation one is not ready.</summary>
public sealed class GoogleAdmobManager : AdmobInterstitial
{
    /// <summary>A banner-view handle kept for the layout; nothing uses it.</summary>
    public object? mrecAd;

    public static GoogleAdmobManager? Instance
    {
        get => Engine.Core.World.Current?.Global<Slot>().Value;
        private set => UtilGame.World.Global<Slot>().Value = value;
    }

    protected override string AdUnitId => AdConfig.Load().GameInter;

    protected override string PaidLabel => "Inter_Admob";

    protected override (string Impression, string Click, string Close) Events =>
        ("Interstitial_Admob_Impression", "Interstitial_Admob_Click", "Interstitial_Admob_Close");

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy()
    {
        // Only the registered component clears the slot, so destroying an older one leaves its
        // replacement registered.
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    protected override void OnStart()
    {
        Network?.Initialize(_ => { });
        LoadAd();
    }

    protected override void OnClosed()
    {
        if (AdMgr.Instance is { } ads)
        {
            // Stamped at closing, so time spent watching the advertisement is not counted as time
            // since the last one.
            ads._timeShowAd = World.Clock.Time;
        }
        SetShowAoA(true);
        LoadAd();
        CappingInter();
        Log("Interstitial ad full screen content closed.");
        AdMgr.LogEvent(Events.Close);
        AdMgr.PostCloseNative();
    }

    public void ShowInter()
    {
        // The pattern also fails when there is no RootManager, so a missing root means no
        // interstitial.
        if (RootManager.Instance is not { isCapInter: true })
        {
            return;
        }
        if (!CanShow)
        {
            Log("Interstitial ad is not ready yet.");
            return;
        }
        if (AdMgr.Controller is not { isAoAEnd: true })
        {
            SetShowAoA(false);
        }
        Show();
    }

    public void CappingInter() => StartRoutine(TimerCapInter(1f));

    public IEnumerator<Wait> TimerCapInter(float vaTimer) => AdMgr.CapRoutine(vaTimer, AdMgr.DelayLimit);

    internal sealed class Slot
    {
        public GoogleAdmobManager? Value;
    }
}
