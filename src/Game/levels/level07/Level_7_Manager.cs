using Trials.Engine.Core;
using Trials.Game.Frame;

namespace Trials.Game.Levels.Level07;

/// <summary>The balance walk's manager: the tapping hint, the balance buttons and gauge, the speed and steadiness boosters.</summary>
public sealed class Level_7_Manager : LevelManager
{
    /// <summary>Seconds between the two frames of the tapping hint.</summary>
    public const float TapBlink = 0.5f;

    public float countdownTime = 10f;
    public float currentTime;
    public SceneObject? tap1;
    public SceneObject? tap2;
    public SceneObject? btnInterac;
    public SceneObject? timeCount;
    public SceneObject? bar;
    public float steady;

    /// <summary>What the boosters set: the walking speed and the steadiness.</summary>
    public float boostedSpeed = 0.6f;
    public float boostedSteady = 4f;

    public static new Level_7_Manager? Instance => LevelManager.Instance as Level_7_Manager;

    public override float ReviveTime => 10f;

    protected override void Prepare()
    {
        timeCount?.Hide();
        btnInterac?.Hide();
        bar?.Hide();
        tap1?.Hide();
        tap2?.Hide();
        m_PlayAction.Subscribe(OffOnTap1);
    }

    public void OffOnTap1()
    {
        tap2?.Hide();
        tap1?.Show();
        Schedule(nameof(OffOnTap2), TapBlink);
    }

    public void OffOnTap2()
    {
        tap1?.Hide();
        tap2?.Show();
        Schedule(nameof(OffOnTap1), TapBlink);
    }

    public void BoosterSpeed() => BuyBooster(c => c.booster_speed = 1, () =>
    {
        speed = boostedSpeed;
        booster1?.Hide();
        booster1a?.Hide();
    });

    public void BoosterSteady() => BuyBooster(c => c.booster_steady = 1, () =>
    {
        steady = boostedSteady;
        booster2?.Hide();
        booster2a?.Hide();
    });

    /// <summary>The walker reached the end: decided now, the win screen a second later.</summary>
    public void CheckWin()
    {
        m_PlayAction.Clear();
        btnInterac?.Hide();
        Win(1f);
    }

    /// <summary>The fallen walker is gone for good: the buttons go (the loss was settled at the fall).</summary>
    public void CheckLose() => btnInterac?.Hide();

    protected override void OnDecided()
    {
        CancelScheduled(nameof(OffOnTap1));
        CancelScheduled(nameof(OffOnTap2));
        tap1?.Hide();
        tap2?.Hide();
        btnInterac?.Hide();
        bar?.Hide();
    }
}
