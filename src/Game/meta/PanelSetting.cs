using Trials.Engine.Core;
using Trials.Game.Shell;

namespace Trials.Game.Meta;

/// <summary>Switches for sound effects and music; each switch has an on and an off look.</summary>
public sealed class PanelSetting : Component
{
    public SceneObject? soundOff;
    public SceneObject? soundOn;
    public SceneObject? musicOff;
    public SceneObject? musicOn;

    public static UIController UI => UIController.Instance;

    public void InitSetting()
    {
        musicOff?.SetShown(!GameData.Music);
        musicOn?.SetShown(GameData.Music);
        soundOff?.SetShown(!GameData.Sound);
        soundOn?.SetShown(GameData.Sound);
    }

    public void BtnExit() => Object.Hide();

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
        PlayHome();
    }

    public void BtnOffMusic()
    {
        musicOff?.Hide();
        musicOn?.Show();
        GameData.Music = true;
        PlayHome();
    }

    protected override void OnShown() => InitSetting();

    private static void PlayHome()
    {
        if (AudioManager.Instance is { } audio)
        {
            audio.Play_BG(audio.home, true);
        }
    }
}
