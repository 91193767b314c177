/*
 * Runs a rival down the field and decides when it stops, is shot or finishes. The manager's play
 * event calls Action, which a second later starts the AutoMove routine and the repeating CheckDie.
 * AutoMove counts freezes in numberDie, and CheckDie compares that count with numberDieEnd to
 * shoot a doomed rival. Hazards come in through IRunner.Kill instead, and both deaths end in Fall.
 * OnFrame runs beside the routine and handles spring launches.
 */
using System.Numerics;
using Trials.Engine.Animation;
using Trials.Engine.Core;
using Trials.Engine.Physics;
using Trials.Engine.Scheduling;
using Trials.Game.Art;
using Trials.Game.Frame;

namespace Trials.Game.Levels.Level01;

/// <summary>A rival: runs while the watcher looks away, freezes in its pose while it watches; the doomed are shot.</summary>
public sealed class AI_Player : Component, IRunner
{
    public const string IDLE_RUN = RunnerGraph.Run;
    public const string RUN_VICTORY = RunnerGraph.Victory;
    public const string RUN_DIE = RunnerGraph.Die3;

    public float moveSpeed = 5f;
    public float gravity = -9.81f;
    public CharacterController? controller;
    public Vector3 velocity;
    public AnimationController? playerAnimator;
    /// <summary>
    /// Marks a rival that is meant to be shot; it is set from the stage plan and does not mean that
    /// the rival is already dead.
    /// </summary>
    public bool isDie;
    public int numberDie;
    /// <summary>
    /// The number of freezes a doomed rival survives: with 0 it is shot during the first freeze,
    /// with 1 during the second.
    /// </summary>
    public int numberDieEnd;
    public Boos_2? boosMain;
    /// <summary>
    /// True once the current freeze has been counted; AutoMove clears it when the rival runs again.
    /// </summary>
    public bool isPlusDie;
    public GunBossManager? gunBossAttack;
    public int indexPose;
    public Vector3 moveDirection;
    public Vector3 launchVelocity;
    public bool isLaunched;
    public float jumpForce = 12f;
    public float forwardForce = 6f;
    public float gravity2 = -20f;
    public bool isDieEnd;
    public bool isShot;
    public bool isFinished;

    /// <summary>
    /// Clamped, so an index outside the pose list gives the first or last pose instead of throwing.
    /// </summary>
    private string Pose => RunnerGraph.Poses[Math.Clamp(indexPose, 0, RunnerGraph.Poses.Count - 1)];

    protected override void OnStart()
    {
        controller = GetComponent<CharacterController>();
        Level_1_Manager.Instance?.m_PlayAction.Subscribe(Action);
    }

    public void Action()
    {
        Schedule(nameof(ActionAI), 1f);
        ScheduleRepeating(nameof(CheckDie), 1f, 0.1f);
    }

    public void ActionAI() => StartRoutine(AutoMove());

    // One routine for the whole round: a freeze waits a second in place instead of restarting,
    // so steady play allocates nothing.
    public IEnumerator<Wait> AutoMove()
    {
        while (true)
        {
            if (boosMain is { isRotation: true })
            {
                StopActon();
                yield return Wait.Seconds(1f);
                continue;
            }
            isPlusDie = false;
            playerAnimator?.SetBool(Pose, false);
            playerAnimator?.SetBool(IDLE_RUN, true);
            var dt = World.Clock.DeltaTime;
            // Falling speed builds up only in the air and returns to zero on the ground, so it
            // does not pile up over a long run.
            velocity.Y = controller is { IsGrounded: true } ? 0f : velocity.Y + (gravity * dt);
            controller?.Move(((Transform.Forward * moveSpeed) + velocity) * dt);
            yield return Wait.NextFrame;
        }
    }

    // A freeze counts once, however long the watcher keeps watching.
    private void StopActon()
    {
        playerAnimator?.SetBool(IDLE_RUN, false);
        playerAnimator?.SetBool(Pose, true);
        if (!isPlusDie)
        {
            isPlusDie = true;
            numberDie++;
        }
    }

    public void CheckDie()
    {
        // isShot keeps the next check, a tenth of a second later, from firing again.
        if (boosMain is { isRotation: true } && isDie && numberDie > numberDieEnd && !isShot)
        {
            isShot = true;
            gunBossAttack?.Shoot(Object);
            Fall();
        }
    }

    public void AI_Die()
    {
        // A finished rival is spared, as is one already shot by either path.
        if (isDieEnd || isShot || isFinished)
        {
            return;
        }
        gunBossAttack?.Shoot(Object);
        Fall();
        isDieEnd = true;
    }

    void IRunner.Kill() => AI_Die();

    private void Fall()
    {
        // Ends AutoMove and the repeating CheckDie, so the body neither runs nor is judged during
        // the 4 s before it is destroyed.
        StopAllRoutines();
        CancelScheduled();
        Rivals.Die(playerAnimator, RUN_DIE);
        World.Destroy(Object, 4f);
    }

    public void Launch(bool back)
    {
        if (isDieEnd || isShot)
        {
            return;
        }
        launchVelocity = Launches.Velocity(Transform.Forward, forwardForce, jumpForce, back);
        isLaunched = true;
        // Drops the pending reset first, so a second spring gives a full launch time instead of
        // being cut short by the first one's timer.
        CancelScheduled(nameof(ResetLaunch));
        Schedule(nameof(ResetLaunch), CharacterMovementManager.LaunchTime);
    }

    public void ResetLaunch() => isLaunched = false;

    protected override void OnFrame()
    {
        var dt = World.Clock.DeltaTime;
        if (isDieEnd)
        {
            moveDirection.Y = -2f;
            controller?.Move(Vector3.Zero);
            return;
        }
        Launches.Advance(controller, isLaunched, ref launchVelocity, ref moveDirection, gravity2, dt);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != Level1.FinishTag || isFinished)
        {
            return;
        }
        isFinished = true;
        Transform.Rotate(new Vector3(0f, 180f, 0f));
        Rivals.Victory(playerAnimator);
        StopAllRoutines();
        CancelScheduled();
    }
}
