using Trials.Engine.Core;
using Trials.Engine.UI;
using Trials.Game.Frame;

namespace Trials.Game.Levels.Level03;

/// <summary>The tug of war's manager: the power and time boosters, the bar shown at play, the pulling loop.</summary>
public sealed class Level_3_Manager : LevelManager
{
    public float countdownTime = 10f;
    public Label? tmpText;
    public float currentTime;
    public SceneObject? timcount;
    public SceneObject? panelBar;
    public bool isPlay;

    /// <summary>Tap strength the power booster gives.</summary>
    public float boostedSpeed = 8f;

    public static new Level_3_Manager? Instance => LevelManager.Instance as Level_3_Manager;

    protected override bool PlaysStartSound => false;

    private Pull? Contest => GetComponent<Pull>();

    protected override void Prepare()
    {
        isPlay = false;
        panelBar?.Hide();
        // First in the list, so the contest sees play running from its first frame.
        m_PlayAction.Subscribe(StartPlay);
    }

    private void StartPlay()
    {
        tmpText?.Object.Hide();
        timcount?.Show();
        panelBar?.Show();
        if (Audio is { } a)
        {
            a.PlaySound_BG(a.pulling, true);
        }
        isPlay = true;
    }

    public void BoosterSpeed() => BuyBooster(c => c.booster_power = 1, () =>
    {
        speed = boostedSpeed;
        if (Contest is { } p)
        {
            p.speedTap = boostedSpeed;
        }
        booster1?.Hide();
        booster1a?.Hide();
    });

    public void BoosterTimeUp() => BuyBooster(c => c.booster_time = 1, () =>
    {
        GrantTime(80f, absolute: true);
        booster2?.Hide();
        booster2a?.Hide();
    });

    // A round clock that runs out first ends the contest where it stands.
    protected override void OnDecided() => Contest?.Halt();
}
