/*
 * Taps through the settings, rating and no-internet panels of a booted game and checks what they
 * leave in GameData, the world settings, the audio and the launched programs. Booted returns a
 * game at the home screen, and tests that need launch settings or a lasting data directory build
 * their own. Panels are reached through UIController.Instance, so it is read after the boot.
 * Programs go to a recording launcher, which lets a test compare the exact command and arguments.
 */
using Trials.Game.Meta;
using Trials.Game.Shell;
using Trials.Platform.Ads;
using Trials.Platform.Device;

namespace Trials.Game.Tests.Meta;

public class PanelsTests
{
    /// <summary>
    /// The caller owns the returned game and has to dispose it.
    /// </summary>
    private static GameFixture Booted()
    {
        var game = new GameFixture();
        game.BootToMain();
        return game;
    }

    [Fact]
    public void The_switches_save_sound_and_music_and_music_follows_at_once()
    {
        using var game = Booted();
        var hub = UIController.Instance;
        game.Tap(hub.panelHome!, "BtnSetting");
        game.Host.StepFrames(1);
        var setting = hub.panelSetting!.GetComponent<PanelSetting>()!;
        var bg = AudioManager.Instance!.audioBG!;
        Assert.True(setting.soundOn!.ActiveSelf && setting.musicOn!.ActiveSelf);
        Assert.False(setting.soundOff!.ActiveSelf || setting.musicOff!.ActiveSelf);

        // Each switch is a pair of objects, and the visible one shows the current state. Tapping
        // SoundOn therefore turns the sound off and brings up SoundOff in its place.
        game.Tap(hub.panelSetting!, "SoundOn");
        game.Tap(hub.panelSetting!, "MusicOn");
        game.Host.StepFrames(1);
        Assert.False(GameData.Sound || GameData.Music);
        Assert.True(setting.soundOff.ActiveSelf && setting.musicOff.ActiveSelf);
        Assert.False(bg.IsPlaying);

        game.Tap(hub.panelSetting!, "MusicOff");
        game.Host.StepFrames(1);
        Assert.True(GameData.Music);
        // Turning music back on has to start the home clip again, looping, without leaving the
        // panel.
        Assert.Equal((true, true, AudioManager.Instance.home), (bg.IsPlaying, bg.Loop, bg.Clip));

        game.Tap(hub.panelSetting!, "BtnDone");
        game.Host.StepFrames(1);
        Assert.False(hub.panelSetting.ActiveSelf);
        // Showing the panel again must give the saved mix, sound off and music on, rather than the
        // defaults.
        hub.panelSetting.Show();
        Assert.True(setting.soundOff.ActiveSelf && setting.musicOn.ActiveSelf);
    }

    [Fact]
    public void Vibration_full_screen_and_the_consent_choice_can_be_changed_and_the_version_shows()
    {
        using var game = Booted();
        var hub = UIController.Instance;
        game.Tap(hub.panelHome!, "BtnSetting");
        game.Host.StepFrames(1);
        var setting = hub.panelSetting!.GetComponent<PanelSetting>()!;
        Assert.Matches(@"^Version \d+\.\d+\.\d+$", setting.txtVersion!.Text);
        // The starting state after a normal boot: vibration on, full screen off, and consent to
        // personalised ads given.
        Assert.Equal((true, false, "Ads picked for you"), (setting.vibrateOn!.ActiveSelf, setting.fullscreenOn!.ActiveSelf, setting.txtConsent!.Text));

        game.Tap(hub.panelSetting!, "VibrateOn");
        Assert.False(GameData.Vibrate);
        game.Tap(hub.panelSetting!, "VibrateOff");
        Assert.True(GameData.Vibrate && setting.vibrateOn.ActiveSelf);
        Assert.Contains("Vibrate 6 ms", game.Lines);

        game.Tap(hub.panelSetting!, "FullscreenOff");
        Assert.True(game.World.Settings.Fullscreen && setting.fullscreenOn.ActiveSelf);
        // The window's own key turns it back; the switch follows.
        game.World.Settings.Fullscreen = false;
        // The setting was changed outside the panel, so the switch needs a frame to notice it.
        game.Host.StepFrames(1);
        Assert.True(setting.fullscreenOff!.ActiveSelf);

        game.Tap(hub.panelSetting!, "BtnConsent");
        var sim = game.World.Services.Get<AdSimulator>();
        // The form does not have to be there right after the tap, so the test steps until it
        // appears, up to a limit.
        Assert.True(game.Host.StepUntil(() => sim.Find(AdFormat.ConsentForm) != null, 2), "the consent dialog did not open again");
        sim.Find(AdFormat.ConsentForm)!.Press(ConsentPlatform.DoNotConsentButton);
        game.Host.StepFrames(2);
        // The refusal must reach both the stored answer and the label of the settings panel, which
        // is still open.
        Assert.Equal((false, "Ads not picked for you"), (game.World.Services.Get<ConsentPlatform>().Answer, setting.txtConsent.Text));
    }

    /// <summary>
    /// Three launches share one directory. The first turns full screen on by the switch, the second
    /// finds it on and turns it off from outside the panel, and the third must find it off. The
    /// second launch matters: because it saw the value on, the off in the third cannot just be the
    /// default.
    /// </summary>
    [Fact]
    public void Full_screen_chosen_by_the_switch_or_the_window_key_is_kept_for_the_next_launch()
    {
        var dir = Path.Combine(Path.GetTempPath(), "trials-data-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var game = new GameFixture(dataDirectory: dir))
            {
                game.BootToMain();
                Assert.False(game.World.Settings.Fullscreen);
                game.Tap(UIController.Instance.panelHome!, "BtnSetting");
                game.Host.StepFrames(1);
                game.Tap(UIController.Instance.panelSetting!, "FullscreenOff");
                game.Host.StepFrames(1);
            }
            // The previous game is disposed by now, so this launch can know the choice only from
            // the directory.
            using (var game = new GameFixture(dataDirectory: dir))
            {
                game.BootToMain();
                Assert.True(game.World.Settings.Fullscreen);
                // The window's own key turning it off is kept too.
                game.World.Settings.Fullscreen = false;
                game.Host.StepFrames(1);
            }
            using (var game = new GameFixture(dataDirectory: dir))
            {
                game.BootToMain();
                Assert.False(game.World.Settings.Fullscreen);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Rating_opens_the_store_page_of_this_app_once_and_marks_it_rated()
    {
        // The expected address is the store page followed by ?id= and the app id.
        using var game = new GameFixture(settings: new() { ["store-page"] = "https://store.test/app/details", ["app-id"] = "io.example.trials" });
        game.BootToMain();
        var hub = UIController.Instance;
        hub.paneRate!.Show();
        // Set to true first, so that the false checked below can only come from the rating button.
        RootManager.Instance!.isShowAoA = true;
        game.Tap(hub.paneRate, "BtnRate");
        game.Host.StepFrames(1);
        var launcher = (RecordingProgramLauncher)game.World.Services.Get<IProgramLauncher>();
        // Single makes the test fail if the tap launches more than one program.
        Assert.Equal(("xdg-open", "https://store.test/app/details?id=io.example.trials"), (launcher.Started.Single().Program, launcher.Started.Single().Arguments.Single()));
        Assert.Equal(1, GameData.Rate);
        Assert.False(RootManager.Instance.isShowAoA);
        Assert.False(hub.paneRate.ActiveSelf);
    }

    /// <summary>
    /// Offline, both buttons open the network settings and leave the panel up, which makes two
    /// launches. Online, a press closes the panel and launches nothing, so the count stays at 2.
    /// </summary>
    [Fact]
    public void The_no_internet_panel_sends_to_the_network_settings_until_a_button_is_pressed_online()
    {
        using var game = Booted();
        var device = game.World.Services.Get<DeviceServices>();
        var launcher = (RecordingProgramLauncher)game.World.Services.Get<IProgramLauncher>();
        var hub = UIController.Instance;
        // The override decides what the game sees, so the test does not depend on the network of
        // the machine.
        device.ReachabilityOverride = NetworkReachability.NotReachable;
        hub.CheckInterNet();
        game.Host.StepFrames(1);
        Assert.True(hub.paneInternet!.ActiveSelf);

        game.Tap(hub.paneInternet, "BtnOkey");
        game.Tap(hub.paneInternet, "BtnClose");
        game.Host.StepFrames(1);
        Assert.True(hub.paneInternet.ActiveSelf);
        Assert.Equal(2, launcher.Started.Count);

        device.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        game.Tap(hub.paneInternet, "BtnOkey");
        game.Host.StepFrames(1);
        Assert.False(hub.paneInternet.ActiveSelf);
        Assert.Equal(2, launcher.Started.Count);
    }
}
