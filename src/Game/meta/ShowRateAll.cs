/*
 * Each time its object is shown, clears the controller's stage flag, passes false for two
 * background sounds and switches off the clock and countdown effects; a missing controller or
 * audio manager skips its part.
 */
using Trials.Engine.Core;
using Trials.Game.Shell;

namespace Trials.Game.Meta;

/// <summary>Leaves stage mode and resets the sounds when shown.</summary>
public sealed class ShowRateAll : Component
{
    public int numberShow;

    protected override void OnShown()
    {
        if (GameController.Instance is { } controller)
        {
            controller.isLevelGame = false;
        }
        if (AudioManager.Instance is { } audio)
        {
            audio.PlaySound_BG(audio.bg15, false);
            audio.PlaySound_BG(audio.pulling, false);
            audio.PlaySoundFX_Off(audio.clock);
            audio.PlaySoundFX_Off(audio.countdown);
        }
    }
}
