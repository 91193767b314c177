/*
 * Drives the player's body from the joystick and decides when it is caught, killed, revived or
 * finished. The manager's play event calls Action, which turns the stick on; from then on OnFrame
 * moves the body, sets the animation and calls Caught when it moves under the watcher's gaze.
 * Caught and PlayerDie both end in Fall, which leads through DelayRevive to the manager. The
 * manager's revive event calls Revive, which hands control back. The flags isJoystick, isDie,
 * isWon and isBatTu gate these paths.
 */
using System.Numerics;
using Trials.Engine.Animation;
using Trials.Engine.Core;
using Trials.Engine.Physics;
using Trials.Engine.UI;
using Trials.Game.Art;
using Trials.Game.Frame;

namespace Trials.Game.Levels.Level01;

/// <summary>The player's runner: the joystick, the watcher's rule, springs, hazards, revive and the finish.</summary>
public sealed class CharacterMovementManager : Component, IRunner
{
    public const string IDLE_RUN = RunnerGraph.Run;
    public const string RUN_POSE1 = RunnerGraph.Pose1;
    public const string RUN_POSE2 = RunnerGraph.Pose2;
    public const string RUN_DIE2 = RunnerGraph.Die2;
    public const string RUN_VICTORY = RunnerGraph.Victory;
    public const float LaunchTime = 0.8f;

    // The z bounds of the field: the start wall behind, far past any finish ahead.
    private const float MinZ = 11f;
    private const float MaxZ = 100f;

    // The hazard death's log line, exactly as it has always been written.
    private const string HazardDeathLine = "vcvvvvvvvvvv";

    public Joystick? joystick;
    public SceneObject? inputCanvas;
    public bool isJoystick;
    public CharacterController? controller;
    public float movementSpeed;
    public float rotationSpeed = 8f;
    public List<AnimationController> listPlayerAnim = [];
    public AnimationController? playerAnimator;
    /// <summary>
    /// Set by the first movement of the stick. Before it, standing still shows the idle state;
    /// after it, standing still strikes a pose.
    /// </summary>
    public bool isPressFirst;
    /// <summary>
    /// True while the pose is already set, so it is set once per stop and not on each still frame.
    /// </summary>
    public bool isAnimStop;
    public Boos_2? boosMain;
    public bool isDie;
    public GunBossManager? gunBossAttack;
    /// <summary>
    /// While true, neither the watcher nor a hazard can kill the player; Revive sets it and
    /// OffBattu clears it.
    /// </summary>
    public bool isBatTu;
    public Vector3 moveDirection;
    public Vector3 launchVelocity;
    public bool isLaunched;
    public float jumpForce = 12f;
    public float forwardForce = 6f;
    public float gravity = -20f;
    public bool isWon;

    private static Level_1_Manager? Manager => Level_1_Manager.Instance;

    protected override void OnStart()
    {
        if (Manager is { } m)
        {
            m.m_PlayAction.Subscribe(Action);
            m.m_Revive.Subscribe(Revive);
        }
        var index = Trials.Game.Shell.GameData.IndexPlayer;
        for (var i = 0; i < listPlayerAnim.Count; i++)
        {
            listPlayerAnim[i].Object.SetShown(i == index);
        }
        // An index outside the list hides the whole list of models and leaves the animator null,
        // which the calls below tolerate.
        playerAnimator = index >= 0 && index < listPlayerAnim.Count ? listPlayerAnim[index] : null;
    }

    public void Action()
    {
        movementSpeed = Manager?.speed ?? movementSpeed;
        isJoystick = true;
        inputCanvas?.Show();
    }

    protected override void OnFrame()
    {
        var dt = World.Clock.DeltaTime;
        if (isJoystick)
        {
            // Read again each frame, so a change to the manager's speed takes effect during the
            // run.
            movementSpeed = Manager?.speed ?? movementSpeed;
            var input = joystick?.Direction ?? Vector2.Zero;
            // The runner never turns to face backwards.
            var moved = JoystickMotion.Move(controller, Transform, input, movementSpeed, rotationSpeed, dt, maxHeading: 90f);
            // Any movement on the stick counts, even into a wall that stops the body.
            if (moved && boosMain is { isRotation: true } && !isBatTu && !isDie)
            {
                // Fall turns the stick off and sets isDie, so one offence leads to one shot.
                Caught();
            }
            if (!moved)
            {
                if (isPressFirst)
                {
                    if (!isAnimStop)
                    {
                        playerAnimator?.SetBool(RUN_POSE1, true);
                        isAnimStop = true;
                    }
                }
                else
                {
                    playerAnimator?.SetBool(IDLE_RUN, false);
                }
                return;
            }
            isPressFirst = true;
            isAnimStop = false;
            playerAnimator?.SetBool(RUN_POSE1, false);
            playerAnimator?.SetBool(IDLE_RUN, true);
            if (input.Length() >= 0.1f)
            {
                var p = Transform.Position;
                // The heading limit alone does not bound the position, so z is held between the
                // two limits while x and y are left as the move made them.
                Transform.Position = new Vector3(p.X, p.Y, Math.Clamp(p.Z, MinZ, MaxZ));
            }
        }
        Launches.Advance(controller, isLaunched, ref launchVelocity, ref moveDirection, gravity, dt);
    }

    private void Caught() => Fall();

    private void Fall()
    {
        playerAnimator?.SetBool(RUN_DIE2, true);
        movementSpeed = 0f;
        isJoystick = false;
        gunBossAttack?.Shoot(Object);
        // Leaves three seconds for the shot and the fall to be seen before the manager is told.
        Schedule(nameof(DelayRevive), 3f);
        Sfx.Play(a => a.dead);
        isDie = true;
    }

    public void PlayerDie()
    {
        // Hazards can report the same runner more than once, or after the finish, so a dead,
        // winning or protected player is left alone.
        if (isBatTu || isDie || isWon)
        {
            return;
        }
        World.Log(HazardDeathLine);
        // Clears both poses so that neither competes with the death animation Fall sets.
        playerAnimator?.SetBool(RUN_POSE1, false);
        playerAnimator?.SetBool(RUN_POSE2, false);
        Fall();
    }

    void IRunner.Kill() => PlayerDie();

    public void DelayRevive()
    {
        if (Manager is not { } m)
        {
            return;
        }
        // With isRevive already set the death is a loss at once; otherwise PlayerDied leaves the
        // outcome to the manager.
        if (m.isRevive)
        {
            DelayDie();
        }
        else
        {
            m.PlayerDied(0f);
        }
    }

    public void DelayDie()
    {
        Manager?.ResetColor();
        Manager?.Lose(0f);
    }

    public void Revive()
    {
        // One revive per stage.
        Manager?.m_Revive.Clear();
        movementSpeed = Manager?.speed ?? movementSpeed;
        playerAnimator?.SetBool(RUN_DIE2, false);
        isDie = false;
        inputCanvas?.Show();
        isJoystick = true;
        // The runner gets up where it fell, perhaps still watched or beside a hazard, so it is
        // protected for four seconds.
        isBatTu = true;
        Schedule(nameof(OffBattu), 4f);
    }

    public void OffBattu() => isBatTu = false;

    public void PushForward() => Launch(back: false);

    public void PushAffter() => Launch(back: true);

    public void Launch(bool back)
    {
        launchVelocity = Launches.Velocity(Transform.Forward, forwardForce, jumpForce, back);
        isLaunched = true;
        // Restarts the launch time: a second spring after 0.5 s ends the launch at 1.3 s, not at
        // 0.8 s.
        CancelScheduled(nameof(ResetLaunch));
        Schedule(nameof(ResetLaunch), LaunchTime);
    }

    public void ResetLaunch() => isLaunched = false;

    protected override void OnTriggerEnter(Collider other)
    {
        // IsDecided is checked as well, so reaching the line after the stage has been settled does
        // not win it.
        if (other.Object.Tag != Level1.FinishTag || isDie || isWon || Manager is not { } m || m.IsDecided)
        {
            return;
        }
        // Set before the rest, so a second touch of the trigger or a late hazard is ignored during
        // the three seconds passed to Win.
        isWon = true;
        m.m_PlayAction.Clear();
        Transform.Rotate(new Vector3(0f, 180f, 0f));
        Rivals.Victory(playerAnimator);
        isJoystick = false;
        World.Log("Win_level_1");
        m.ResetColor();
        // Settled now, so a finish with seconds left can no longer turn into a time-up loss.
        m.Win(3f);
    }
}
