using Trials.Engine.Audio;
using Trials.Game.Shell;

namespace Trials.Game.Frame;

/// <summary>One line for a sound effect: <c>Sfx.Play(a => a.dead)</c>; silent when there is no audio manager.</summary>
public static class Sfx
{
    public static void Play(Func<AudioManager, AudioClip?> clip)
    {
        if (AudioManager.Instance is { } a)
        {
            a.PlaySoundFX(clip(a));
        }
    }
}
