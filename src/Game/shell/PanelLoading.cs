using Trials.Engine.Core;
using Trials.Engine.UI;
using Trials.Game.Ads;

namespace Trials.Game.Shell;

/// <summary>
/// The loading bar: fills at a speed re-drawn every frame, asks for the start-up advertisement once
/// past 95 % and loads the main scene when full. It never waits for the advertisement.
/// </summary>
public sealed class PanelLoading : Component
{
    public const string MainScene = "MainGame";

    public Image? imgFill;

    /// <summary>The bar's length in progress units; at 0.5 to 2 units a second it fills in about timeLoad / 1.25 s.</summary>
    public float timeLoad = 3f;

    public float currentTime;
    public float speed;
    public bool isShowAOA;
    public bool isIntAds;

    private bool _loading;

    protected override void OnStart()
    {
        isShowAOA = false;
        isIntAds = false;
        speed = Random.Range(0.1f, 0.8f);
        currentTime = 0f;
        if (RootManager.Instance is { } root)
        {
            root.isShowAoA = false;
        }
    }

    protected override void OnFrame()
    {
        speed = Random.Range(0.5f, 2f);
        if (timeLoad > currentTime)
        {
            currentTime += DeltaTime * speed;
            if (imgFill != null)
            {
                imgFill.FillAmount = Math.Clamp(currentTime / timeLoad, 0f, 1f);
            }
        }
        var fill = imgFill?.FillAmount ?? Math.Clamp(currentTime / timeLoad, 0f, 1f);
        if (!isShowAOA && fill > 0.95f)
        {
            // The consent dialog comes first: the advertisement is asked for once it is answered.
            if (GDPRScript.Instance is { } consent)
            {
                consent.AfterConsent(ShowStartUpAd);
            }
            else
            {
                ShowStartUpAd();
            }
            isShowAOA = true;
        }
        if (fill == 1f && !_loading)
        {
            _loading = true;
            LoadScene();
        }
    }

    public void LoadScene() => World.LoadScene(MainScene);

    /// <summary>The start-up advertisement: the splash interstitial or the app-open advertisement, as "InterSplash" says.</summary>
    public static void ShowStartUpAd()
    {
        var mode = GameData.InterSplash;
        if (mode == 1)
        {
            InterstitialSplashAd.Instance?.ShowInter();
        }
        else if (mode == 0)
        {
            if (RootManager.Instance is { } root)
            {
                root.isShowAoA = true;
            }
            AdMgr.Instance?.ShowAdIfReady(null);
        }
    }
}
