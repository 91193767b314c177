/*
 * Backs the settings panel, whose switches are pairs of objects of which one is shown at a time.
 * InitSetting runs whenever the panel is shown and sets every pair from the saved values; after
 * that each button handler swaps its own pair and writes the value. Full screen differs: its state
 * lives in World.Settings and can change elsewhere, so OnFrame compares it with the look on
 * screen. The consent button goes through the consent platform's callbacks and ends by rereading
 * the answer into txtConsent.
 */
using System.Reflection;
using Trials.Engine.Core;
using Trials.Engine.UI;
using Trials.Game.Shell;
using Trials.Platform.Ads;

namespace Trials.Game.Meta;

/// <summary>
/// Switches for sound effects, music, vibration and full screen (each has an on and an off look), the
/// ad consent choice and the game's version.
/// </summary>
public sealed class PanelSetting : Component
{
    public SceneObject? soundOff;
    public SceneObject? soundOn;
    public SceneObject? musicOff;
    public SceneObject? musicOn;
    public SceneObject? vibrateOff;
    public SceneObject? vibrateOn;
    public SceneObject? fullscreenOff;
    public SceneObject? fullscreenOn;
    public Label? txtConsent;
    public Label? txtVersion;

    public static UIController UI => UIController.Instance;

    /// <summary>"Version " and the game's version number.</summary>
    public static string VersionText { get; } = "Version " + Version(typeof(PanelSetting).Assembly);

    private static string Version(Assembly assembly)
    {
        // Takes the informational version first, then the first three parts of the assembly
        // version, then the fixed text.
        var text = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString(3) ?? "1.0.0";
        var plus = text.IndexOf('+', StringComparison.Ordinal);
        // Drops build metadata after the plus sign: "1.4.2+abc" becomes "1.4.2".
        return plus < 0 ? text : text[..plus];
    }

    /// <summary>
    /// Reads the stored values again on each showing, so changes made while the panel was hidden
    /// appear. Unassigned objects are skipped.
    /// </summary>
    public void InitSetting()
    {
        musicOff?.SetShown(!GameData.Music);
        musicOn?.SetShown(GameData.Music);
        soundOff?.SetShown(!GameData.Sound);
        soundOn?.SetShown(GameData.Sound);
        vibrateOff?.SetShown(!GameData.Vibrate);
        vibrateOn?.SetShown(GameData.Vibrate);
        ShowFullscreen();
        ShowConsent();
    }

    public void BtnExit() => Object.Hide();

    /// <summary>
    /// The BtnOn handlers belong to the "on" look and switch the setting off; the BtnOff handlers
    /// do the reverse. Keep this in mind when wiring buttons.
    /// </summary>
    public void BtnOnSound()
    {
        soundOff?.Show();
        soundOn?.Hide();
        GameData.Sound = false;
    }

    public void BtnOffSound()
    {
        soundOff?.Hide();
        soundOn?.Show();
        GameData.Sound = true;
    }

    public void BtnOnMusic()
    {
        musicOff?.Show();
        musicOn?.Hide();
        GameData.Music = false;
        // Called after the flag is written, for off as well as on, so the home track is requested
        // again under the new setting.
        PlayHome();
    }

    public void BtnOffMusic()
    {
        musicOff?.Hide();
        musicOn?.Show();
        GameData.Music = true;
        PlayHome();
    }

    public void BtnOnVibrate()
    {
        vibrateOff?.Show();
        vibrateOn?.Hide();
        GameData.Vibrate = false;
    }

    /// <summary>Turns vibration on with a short buzz, so the player feels what was switched.</summary>
    public void BtnOffVibrate()
    {
        vibrateOff?.Hide();
        vibrateOn?.Show();
        GameData.Vibrate = true;
        AudioManager.Instance?.Vib();
    }

    public void BtnOnFullscreen()
    {
        World.Settings.Fullscreen = false;
        ShowFullscreen();
    }

    public void BtnOffFullscreen()
    {
        World.Settings.Fullscreen = true;
        ShowFullscreen();
    }

    /// <summary>Opens the ad consent dialog again, so the player can change the answer.</summary>
    public void BtnConsent()
    {
        if (!World.Services.TryGet<ConsentPlatform>(out var consent))
        {
            return;
        }
        // A form that is already available opens at once; otherwise the consent information has to
        // be updated first, and the form follows from the callback only if that brought no error.
        if (consent.IsConsentFormAvailable())
        {
            ShowForm(consent);
            return;
        }
        consent.Update(new ConsentRequestParameters(), error =>
        {
            if (error != null)
            {
                Log(error.Message);
                return;
            }
            ShowForm(consent);
        });
    }

    private void ShowForm(ConsentPlatform consent) => consent.LoadForm((form, error) =>
    {
        // A null form counts as a failure even without an error, hence the fallback message.
        if (error != null || form == null)
        {
            Log(error?.Message ?? "The consent form could not be loaded.");
            return;
        }
        form.Show(shown =>
        {
            if (shown != null)
            {
                Log(shown.Message);
            }
            // Runs after a failed showing too, since the label is built from the platform's stored
            // answer and not from this callback.
            ShowConsent();
        });
    });

    protected override void OnShown() => InitSetting();

    // The window's own key (F11) may change full screen while the panel is open.
    protected override void OnFrame()
    {
        // Refreshes only on a mismatch, so an unchanged frame costs one comparison. Without
        // fullscreenOn there is no look to compare and the check is skipped.
        if (fullscreenOn != null && fullscreenOn.ActiveSelf != World.Settings.Fullscreen)
        {
            ShowFullscreen();
        }
    }

    private void ShowFullscreen()
    {
        fullscreenOff?.SetShown(!World.Settings.Fullscreen);
        fullscreenOn?.SetShown(World.Settings.Fullscreen);
    }

    private void ShowConsent()
    {
        if (txtConsent == null)
        {
            return;
        }
        // Without a consent platform the answer is null, which reads the same as a player who has
        // not chosen.
        var answer = World.Services.TryGet<ConsentPlatform>(out var consent) ? consent.Answer : null;
        txtConsent.Text = answer switch
        {
            true => "Ads picked for you",
            false => "Ads not picked for you",
            null => "Not chosen yet",
        };
    }

    private static void PlayHome()
    {
        if (AudioManager.Instance is { } audio)
        {
            audio.Play_BG(audio.home, true);
        }
    }
}
