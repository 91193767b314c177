/*
 * Runs the hint by recolouring a single lamp material. Prepare paints it with color1 and hooks
 * Action to the play event; Action starts the BlinkColor routine and schedules StopContue to end
 * it. isHide, set when the reveal is bought, stops Action from starting a blink and makes
 * StopContue leave the material alone, so a reveal bought before play keeps color2.
 */
using Trials.Engine.Core;
using Trials.Engine.Rendering;
using Trials.Engine.Scheduling;
using Trials.Engine.UI;
using Trials.Game.Frame;

namespace Trials.Game.Levels.Level04;

/// <summary>
/// The glass bridge's manager: the lamps' hint (red and blue for the first 3 s of play, or blue for
/// good with the reveal booster), the time booster and the +10 s revive.
/// </summary>
public sealed class Level_4_Manager : LevelManager
{
    public float countdownTime = 10f;
    public Label? tmpText;
    public float currentTime;
    public SceneObject? timcount;
    public SceneObject? hand;
    public bool isPlay;
    public Material? targetMaterial;
    public Color color1 = new(1f, 0f, 0f, 1f);
    public Color color2 = new(0f, 0f, 1f, 1f);
    public float blinkSpeed = 0.5f;
    public Routine? blinkHandle;
    public bool isHide;

    /// <summary>
    /// Null when there is no current manager or it belongs to another level; PressGlassPanel then
    /// refuses taps.
    /// </summary>
    public static new Level_4_Manager? Instance => LevelManager.Instance as Level_4_Manager;

    public override float ReviveTime => 10f;

    protected override bool PlaysStartSound => false;

    protected override void Prepare()
    {
        isPlay = false;
        targetMaterial?.SetColor(Material.ColorProperty, color1);
        hand?.Show();
        m_PlayAction.Subscribe(Action);
    }

    private void Action()
    {
        tmpText?.Object.Hide();
        isPlay = true;
        if (!isHide)
        {
            blinkHandle = StartRoutine(BlinkColor());
        }
        Schedule(nameof(StopContue), 3f);
    }

    protected override void OnHintHidden() => hand?.Hide();

    public IEnumerator<Wait> BlinkColor()
    {
        // Endless by design: it ends only when StopRoutine is given blinkHandle. At 0.5 s a
        // colour, one cycle takes 1 s, so about three fit into the hint.
        while (true)
        {
            targetMaterial?.SetColor(Material.ColorProperty, color1);
            yield return Wait.Seconds(blinkSpeed);
            targetMaterial?.SetColor(Material.ColorProperty, color2);
            yield return Wait.Seconds(blinkSpeed);
        }
    }

    public void StopContue()
    {
        if (isHide)
        {
            return;
        }
        // The blink can be cut off on either colour, so color1 is put back or the hint could stay
        // visible.
        targetMaterial?.SetColor(Material.ColorProperty, color1);
        StopRoutine(blinkHandle);
        blinkHandle = null;
    }

    /// <summary>The reveal: the safe lamps stay blue for the whole play.</summary>
    public void BoosterSpeed() => BuyBooster(c => c.booster_unhidden = 1, () =>
    {
        targetMaterial?.SetColor(Material.ColorProperty, color2);
        booster1?.Hide();
        booster1a?.Hide();
        isHide = true;
    });

    public void BoosterTimeUp() => BuyBooster(c => c.booster_time = 1, () =>
    {
        GrantTime(80f, absolute: true);
        booster2?.Hide();
        booster2a?.Hide();
    });
}
