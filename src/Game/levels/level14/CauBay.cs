using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Physics;
using Trials.Game.Art;
using Trials.Game.Frame;

namespace Trials.Game.Levels.Level14;

/// <summary>
/// The shuttlecock: it rises and falls straight over the foot. An armed foot sends it up again and
/// counts a kick; the ground ends the run of kicks, and after a moment it is back in reach.
/// </summary>
public sealed class CauBay : Component
{
    public float force = 5f;
    public Rigidbody? rb;
    public HeldBody? held;

    /// <summary>Seconds after a miss before it is back above the foot, and then before it falls.</summary>
    public float restDelay = 1.2f;
    public float dropDelay = 0.8f;

    private static Level_14_Manager? Manager => Level_14_Manager.Instance;

    protected override void OnCreate()
    {
        rb ??= GetComponent<Rigidbody>();
        held ??= GetComponent<HeldBody>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Level14.FootTag) || Manager is not { isPlay: true, isWin: false } m)
        {
            return;
        }
        // One kick per arming: the foot is done once it has met the shuttlecock.
        other.Enabled = false;
        Sfx.Play(a => a.jegi);
        if (World is { } w)
        {
            Effects.Play(w, EffectPreset.Hit, Transform.Position, 0.6f);
        }
        m.Kicked();
        ApplyForceUp();
        World.Log("Fit");
    }

    protected override void OnContactEnter(Contact contact)
    {
        if (!contact.Other.CompareTag(Level14.GroundTag) || Manager is not { isPlay: true, isWin: false } m)
        {
            return;
        }
        Sfx.Play(a => a.miss);
        if (World is { } w)
        {
            Effects.Play(w, EffectPreset.Dust, Transform.Position, 0.5f);
        }
        m.Missed();
        World.Log("Lose");
        Schedule(nameof(BackInReach), restDelay);
    }

    /// <summary>Whatever its speed on arrival, it leaves the foot at the same speed.</summary>
    public void ApplyForceUp()
    {
        if (rb == null)
        {
            return;
        }
        rb.Velocity = Vector3.Zero;
        rb.AddForce(Vector3.UnitY * force, ForceMode.Impulse);
    }

    /// <summary>Hangs still above the foot, then falls towards it.</summary>
    public void BackInReach()
    {
        held?.ResetPose();
        Schedule(nameof(Fall), dropDelay);
    }

    public void Fall()
    {
        if (Manager is { isPlay: true, isWin: false })
        {
            held?.Drop();
        }
    }

    /// <summary>True while it drops towards the foot.</summary>
    public bool IsFalling => rb != null && held is not { IsHeld: true } && rb.Velocity.Y < 0f;
}
