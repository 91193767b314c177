/*
 * Keeps one instance alive across scenes and copies remote advertising settings into GameData
 * after a delay. Register keeps the first instance and destroys the object of a later one; OnStart
 * schedules Remote. The flags are shared state that other classes reach through Instance: ShellAds
 * reads isShowAds, and PanelLoading sets isShowAoA.
 */
using System.Globalization;
using Trials.Game.Services;

namespace Trials.Game.Shell;

/// <summary>
/// The persistent root: the run-time advertising flags, and the boot-time remote values copied into
/// the saved data 4 s after start (so they are in force from the next launch's loading screen).
/// </summary>
public sealed class RootManager : Singleton<RootManager>
{
    public const float RemoteDelay = 4f;

    /// <summary>
    /// Unless this is true, ShellAds.RewardedGrant grants without an advertisement.
    /// </summary>
    public bool isShowAds;
    public bool isCapInter;
    public bool isShowAoA;
    public bool isInterNet;
    public bool isNative;
    public bool isMrecLoaded;
    public bool isAppOpenInGame;
    public int xData;
    public int yData;
    public int zData;

    protected override void Register()
    {
        if (Instance == null)
        {
            Object.MarkPersistent();
            Instance = this;
        }
        else if (!ReferenceEquals(Instance, this))
        {
            World.Destroy(Object);
        }
    }

    protected override void OnStart() => Schedule(nameof(Remote), RemoteDelay);

    public void Remote()
    {
        if (RemoteValues.TryInt("InterSplash", out xData))
        {
            Log("InterSplash " + Text(xData));
            GameData.InterSplash = xData;
        }
        else
        {
            Log("InterSplash_defaul " + Text(1));
            // A missing value replaces what an earlier launch saved. With 1 PanelLoading asks for
            // the splash interstitial, with 0 for the app-open advertisement.
            GameData.InterSplash = 1;
        }
        if (RemoteValues.TryInt("AOAInter", out yData))
        {
            Log("AOA_INTER " + Text(yData));
            GameData.AOAInter = yData;
        }
        else
        {
            Log("AOA_INTER Defaul " + Text(0));
            GameData.AOAInter = 0;
        }
        // ShellAds reads the saved value at each request: 1 selects the floor manager, any other
        // value AdMgr.
        if (RemoteValues.TryInt("FloorInter", out zData))
        {
            Log("FloorInter " + Text(zData));
            GameData.FloorInter = zData;
        }
        else
        {
            Log("FloorInter_defaul " + Text(0));
            GameData.FloorInter = 0;
        }
        // Kept on this instance only, not copied into GameData.
        isAppOpenInGame = RemoteValues.Bool("IsAppOpenInGame");
    }

    internal static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
