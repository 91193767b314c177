using Trials.Game.Ads;
using Trials.Game.Scenes;
using Trials.Game.Shell;
using Trials.Platform.Ads;

namespace Trials.Game.Tests.Ads;

/// <summary>The real game with ads that fill at once and never fail unless a test scripts it.</summary>
public sealed class AdGame : IDisposable
{
    /// <param name="screen">The screen in pixels (default 1080 x 1920); the placements are laid out for it at start.</param>
    public AdGame(int seed = 1, bool laterLaunch = true, (int Width, int Height)? screen = null, params (string Key, object Value)[] remote)
    {
        // Consent already answered, so its dialog does not sit over the game.
        Game = new GameFixture(seed, ads: true, compose: setup =>
        {
            if (screen is { } size)
            {
                setup.World.Screen.Width = size.Width;
                setup.World.Screen.Height = size.Height;
            }
            File.WriteAllText(Path.Combine(setup.DataDirectory, ConsentPlatform.DefaultFileName), "{ \"consent\": true }\n");
            TrialsGame.Compose(setup);
        });
        Sim.Settings.SetAll(new AdBehaviour { LatencyMin = 0.1, LatencyMax = 0.1, FillRate = 1, DisplayFailureRate = 0 });
        Sim.Settings.ConsentRequired = false;
        // No start-up advertisement unless a test asks for one: it would be up when the test begins.
        GameData.InterSplash = 2;
        if (laterLaunch)
        {
            GameData.GameSession1 = 1;
        }
        if (remote.Length > 0)
        {
            Game.SetRemote(remote);
        }
    }

    public GameFixture Game { get; }

    public AdSimulator Sim => Game.World.Services.Get<AdSimulator>();

    public MediationService Mediation => Game.World.Services.Get<MediationService>();

    internal AdMgr Ads => AdMgr.Instance!;

    internal ApplovinAds Adapter => (ApplovinAds)Ads._ad!;

    public RootManager Root => RootManager.Instance!;

    public float Now => Game.World.Clock.Time;

    /// <summary>The full-screen ad of a network on screen, if any.</summary>
    public AdView? FullScreen(AdNetwork network) => Sim.OpenViews.LastOrDefault(v => v.IsFullScreen && v.Network == network && v.Format != AdFormat.ConsentForm);

    public void BootToMain() => Game.BootToMain();

    public void Step(double seconds) => Game.Host.StepSeconds(seconds);

    public bool StepUntil(Func<bool> condition, double seconds = 10) => Game.Host.StepUntil(condition, seconds);

    /// <summary>Waits for the close button, presses it and lets the closed event arrive.</summary>
    public void Close(AdView view)
    {
        Assert.True(StepUntil(() => view.CloseAvailable), "the close button never came");
        Assert.True(view.Close());
        Game.Host.StepFrames(2);
    }

    public void Dispose() => Game.Dispose();
}
