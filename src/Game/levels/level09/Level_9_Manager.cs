using System.Numerics;
using Trials.Engine.Animation;
using Trials.Engine.Core;
using Trials.Engine.Mathematics;
using Trials.Engine.Scheduling;
using Trials.Game.Art;
using Trials.Game.Frame;

namespace Trials.Game.Levels.Level09;

/// <summary>
/// The wall push's manager: the power and time boosters, the bar shown at play, the pulling loop,
/// the group's death list and the +20 s revive.
/// </summary>
public sealed class Level_9_Manager : LevelManager
{
    public CallbackList m_Die = new();
    public SceneObject? timcount;
    public SceneObject? panelBar;
    public bool isPlay;
    public bool isWin;
    public bool isLose;
    public TapWalkPlayer? player;

    /// <summary>The guard who fires when the time runs out.</summary>
    public AnimationController? guardAnimator;

    /// <summary>Tap strength the power booster gives.</summary>
    public float boostedSpeed = 8f;

    public static new Level_9_Manager? Instance => LevelManager.Instance as Level_9_Manager;

    public override float ReviveTime => 20f;

    protected override bool PlaysStartSound => false;

    protected override void Prepare()
    {
        isPlay = false;
        panelBar?.Hide();
        // First in the list, so the group sees play running from its first frame.
        m_PlayAction.Subscribe(StartPlay);
    }

    private void StartPlay()
    {
        // The bar carries its own caption, so the hint goes as play starts.
        objTutoDrag?.Hide();
        timcount?.Show();
        panelBar?.Show();
        StartPulling();
        isPlay = true;
    }

    public void BoosterSpeed() => BuyBooster(c => c.booster_power = 1, () =>
    {
        speed = boostedSpeed;
        if (player != null)
        {
            player.speedTap = boostedSpeed;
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

    /// <summary>The time is up: the guard fires and the group dies.</summary>
    public void Shoot()
    {
        if (guardAnimator != null)
        {
            if (player?.player is { Count: > 0 } group)
            {
                var from = guardAnimator.Transform.Position;
                var to = group[0].Transform.Position;
                guardAnimator.Transform.Rotation = Rotation.LookRotation(MathX.Horizontal(to - from));
            }
            guardAnimator.SetBool(Guards.AimParameter, true);
            guardAnimator.SetTrigger(Guards.FireParameter);
            Effects.Play(World, EffectPreset.Blast, guardAnimator.Transform.Position + new Vector3(0f, 1.6f, 0f), 0.5f);
        }
        if (m_Die.HasSubscribers)
        {
            m_Die.Fire();
        }
    }

    /// <summary>Every member of the group cheers: the last waypoint is reached.</summary>
    public void WinAnim()
    {
        if (player == null)
        {
            return;
        }
        foreach (var member in player.player)
        {
            member.Win();
        }
    }

    public void StartPulling()
    {
        if (Audio is { } a)
        {
            a.PlaySound_BG(a.pulling, true);
        }
    }

    public void StopPulling()
    {
        if (Audio is { } a)
        {
            a.PlaySound_BG(a.pulling, false);
        }
    }

    protected override void AfterRevive(bool throughAd)
    {
        StartPulling();
        guardAnimator?.SetBool(Guards.AimParameter, false);
    }

    // The death list goes with the outcome, so no late time-up or give-up can kill the group again.
    protected override void OnDecided() => m_Die.Clear();
}
