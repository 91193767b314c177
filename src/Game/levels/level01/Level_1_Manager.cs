using Trials.Engine.Rendering;
using Trials.Engine.Scheduling;
using Trials.Engine.UI;
using Trials.Game.Frame;

namespace Trials.Game.Levels.Level01;

/// <summary>The red-light run's manager: speed and time boosters, and the blink after a paid revive.</summary>
public sealed class Level_1_Manager : LevelManager
{
    public float countdownTime = 10f;
    public Label? tmpText;
    public float currentTime;
    public Material? targetRenderer;
    public Color blinkColor = new(1f, 0f, 0f, 1f);
    public float blinkDuration = 0.2f;
    public int blinkCount = 6;
    public Material? mat;
    public Color originalColor;

    public static new Level_1_Manager? Instance => LevelManager.Instance as Level_1_Manager;

    public override float ReviveTime => 10f;

    protected override void Prepare()
    {
        mat = targetRenderer;
        if (mat != null)
        {
            originalColor = mat.Color;
        }
    }

    public void BoosterSpeed() => BuyBooster(c => c.booster_speed = 1, () =>
    {
        speed = 2.25f;
        booster1?.Hide();
        booster1a?.Hide();
    });

    // Both the manager's time and the countdown's start become 1:20, however late the ad closes.
    public void BoosterTimeUp() => BuyBooster(c => c.booster_time = 1, () =>
    {
        GrantTime(80f, absolute: true);
        booster2?.Hide();
        booster2a?.Hide();
    });

    protected override void AfterRevive(bool throughAd)
    {
        tmpText?.Object.Hide();
        if (throughAd)
        {
            StartRoutine(BlinkRoutine());
        }
    }

    /// <summary>Six red blinks over 2.4 s, inside the 4 s the revived runner cannot be caught.</summary>
    public IEnumerator<Wait> BlinkRoutine()
    {
        for (var i = 0; i < blinkCount; i++)
        {
            mat?.SetColor(Material.ColorProperty, blinkColor);
            yield return Wait.Seconds(blinkDuration);
            mat?.SetColor(Material.ColorProperty, originalColor);
            yield return Wait.Seconds(blinkDuration);
        }
    }

    public void ResetColor() => mat?.SetColor(Material.ColorProperty, originalColor);
}
