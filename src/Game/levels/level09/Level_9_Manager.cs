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

    /// <summary>The guards along the path; the one nearest the group fires when the time runs out.</summary>
    public List<AnimationController> guards = [];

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

    /// <summary>The time is up: the nearest guard fires and the group dies.</summary>
    public void Shoot()
    {
        if (player?.player is { Count: > 0 } group && Nearest(group[0].Transform.Position) is { } guard)
        {
            var from = guard.Transform.Position;
            guard.Transform.Rotation = Rotation.LookRotation(MathX.Horizontal(group[0].Transform.Position - from));
            guard.SetBool(Guards.AimParameter, true);
            guard.SetTrigger(Guards.FireParameter);
            Effects.Play(World, EffectPreset.Blast, from + new Vector3(0f, 1.6f, 0f) + (guard.Transform.Forward * 0.8f), 0.4f);
            foreach (var member in group)
            {
                Effects.Play(World, EffectPreset.Hit, member.Transform.Position + new Vector3(0f, 1.2f, 0f));
            }
        }
        if (m_Die.HasSubscribers)
        {
            m_Die.Fire();
        }
    }

    private AnimationController? Nearest(Vector3 at)
    {
        AnimationController? best = null;
        var bestDistance = float.MaxValue;
        foreach (var g in guards)
        {
            var d = Vector3.DistanceSquared(g.Transform.Position, at);
            if (d < bestDistance)
            {
                best = g;
                bestDistance = d;
            }
        }
        return best;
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
        foreach (var g in guards)
        {
            g.SetBool(Guards.AimParameter, false);
        }
    }

    // The death list goes with the outcome, so no late time-up or give-up can kill the group again.
    protected override void OnDecided() => m_Die.Clear();
}
