using System.Numerics;
using Trials.Engine.Animation;
using Trials.Engine.Audio;
using Trials.Engine.Core;
using Trials.Engine.Mathematics;
using Trials.Engine.Physics;
using Trials.Engine.Rendering;
using Trials.Engine.Scheduling;
using Trials.Engine.UI;
using Trials.Game.Art;
using Trials.Game.Frame;
using Trials.Game.Shell;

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

    protected override (string Prefix, int Limit)? TapEvent => ("Play_RedLight", 29);

    protected override int StageCounter => GameData.SortLevel_1;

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

    public void BoosterTimeUp() => BuyBooster(c => c.booster_time = 1, () =>
    {
        time = 80f;
        if (GetComponent<CountDownt_1>() is { } countdown)
        {
            countdown.remainingTime = 80f;
        }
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

/// <summary>The red-light run's countdown: manager time, +10 s revive, the default loss at zero.</summary>
public sealed class CountDownt_1 : LevelCountdown
{
}

/// <summary>The watcher: counts on its lamps, turns to watch the field, turns away again.</summary>
public sealed class Boos_2 : Component
{
    public const string IDLE_ROTATION = CharacterAnimations.WatcherTurnParameter;

    public float timeCheck = 4f;
    public AnimationController? boss2Animator;
    public SceneObject? objQuest;
    public bool isRotation;
    public List<SceneObject> obj = [];
    public WatcherFigure? lights;

    /// <summary>True from the moment the head starts to turn until it has turned away: what a careful runner watches.</summary>
    public bool IsTurning => boss2Animator?.GetBool(IDLE_ROTATION) ?? false;

    protected override void OnStart()
    {
        Level_1_Manager.Instance?.m_PlayAction.Subscribe(Action);
        boss2Animator?.SetBool(IDLE_ROTATION, false);
    }

    public void Action()
    {
        StartRoutine(TimerCapObj(0));
        Schedule(CappingInter, 4f);
    }

    public IEnumerator<Wait> TimerCapObj(int counter)
    {
        SetLamps(0);
        while (timeCheck > counter)
        {
            counter++;
            SetLamps(timeCheck < counter ? 0 : counter);
            yield return Wait.Seconds(1f);
        }
    }

    public void CappingInter()
    {
        if (AudioManager.Instance is { } a)
        {
            a.PlaySoundFX(a.mini1b);
        }
        StartRoutine(TimerCapInter(1));
    }

    public IEnumerator<Wait> TimerCapInter(int counter)
    {
        boss2Animator?.SetBool(IDLE_ROTATION, true);
        objQuest?.Show();
        while (counter < timeCheck)
        {
            counter++;
            if (timeCheck <= counter)
            {
                if (AudioManager.Instance is { } a)
                {
                    a.PlaySoundFX(a.mini1a);
                }
                boss2Animator?.SetBool(IDLE_ROTATION, false);
                objQuest?.Hide();
                Schedule(CappingInter, 5f);
                StopAllRoutines();
                StartRoutine(TimerCapObj(0));
                yield break;
            }
            yield return Wait.Seconds(1f);
        }
    }

    // Called by the turning animation when the head faces the field and when it turns away.
    public void OnRotaton()
    {
        isRotation = true;
        lights?.SetEyesLit(true);
    }

    public void OnRotatoff()
    {
        isRotation = false;
        lights?.SetEyesLit(false);
    }

    private void SetLamps(int lit)
    {
        for (var i = 0; i < obj.Count; i++)
        {
            obj[i].SetShown(i < lit);
        }
        lights?.LightLamps(lit);
    }
}

/// <summary>A guard: raises its gun while the watcher watches.</summary>
public sealed class Boos_1 : Component
{
    public const string IDLE_GUN = "Gun";

    public Boos_2? boosMain;
    public AnimationController? bossAnimator;

    protected override void OnStart() => bossAnimator?.SetBool(IDLE_GUN, false);

    protected override void OnFrame() => bossAnimator?.SetBool(IDLE_GUN, boosMain is { isRotation: true });
}

/// <summary>What springs and hazards need from any runner.</summary>
public interface IRunner
{
    void Launch(bool back);

    void Kill();
}

/// <summary>Shared launch physics of the player and the rivals.</summary>
public static class Launches
{
    public static Vector3 Velocity(Vector3 forward, float forwardForce, float jumpForce, bool back)
    {
        var d = forward.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(forward);
        var sign = back ? -1f : 1f;
        return new Vector3(d.X * forwardForce * sign, jumpForce, d.Z * forwardForce * sign);
    }

    /// <summary>Carries a launch along and keeps the vertical speed: gravity while airborne, a small press when grounded.</summary>
    public static void Advance(CharacterController? controller, bool launched, ref Vector3 launchVelocity, ref Vector3 moveDirection, float gravity, float dt)
    {
        if (launched)
        {
            controller?.Move(launchVelocity * dt);
        }
        if (controller is { IsGrounded: false })
        {
            if (launched)
            {
                launchVelocity.Y += gravity * dt;
            }
            else
            {
                moveDirection.Y += gravity * dt;
            }
        }
        else if (!launched)
        {
            moveDirection.Y = -2f;
        }
    }
}

/// <summary>The player's runner: the joystick, the watcher's rule, springs, hazards, revive and the finish.</summary>
public sealed class CharacterMovementManager : Component, IRunner
{
    public const string IDLE_RUN = "is_Run";
    public const string RUN_POSE1 = "is_pose1";
    public const string RUN_POSE2 = "is_pose2";
    public const string RUN_DIE2 = "is_Die2";
    public const string RUN_VICTORY = "is_Victory";
    public const float LaunchTime = 0.8f;

    public Joystick? joystick;
    public SceneObject? inputCanvas;
    public bool isJoystick;
    public CharacterController? controller;
    public float movementSpeed;
    public float rotationSpeed = 8f;
    public List<AnimationController> listPlayerAnim = [];
    public AnimationController? playerAnimator;
    public bool isPressFirst;
    public bool isAnimStop;
    public Boos_2? boosMain;
    public bool isDie;
    public GunBossManager? gunBossAttack;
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
        var index = GameData.IndexPlayer;
        for (var i = 0; i < listPlayerAnim.Count; i++)
        {
            listPlayerAnim[i].Object.SetShown(i == index);
        }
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
            movementSpeed = Manager?.speed ?? movementSpeed;
            var input = joystick?.Direction ?? Vector2.Zero;
            controller?.SimpleMove(new Vector3(input.X * movementSpeed, 0f, input.Y * movementSpeed));
            var moved = input.LengthSquared() > 0f;
            if (moved && boosMain is { isRotation: true } && !isBatTu && !isDie)
            {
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
                var heading = Math.Clamp(MathF.Atan2(input.X, input.Y) * (180f / MathF.PI), -90f, 90f);
                var target = Rotation.Euler(0f, heading, 0f);
                Transform.Rotation = Quaternion.Slerp(Transform.Rotation, target, Math.Clamp(dt * rotationSpeed, 0f, 1f));
                var p = Transform.Position;
                Transform.Position = new Vector3(p.X, p.Y, Math.Clamp(p.Z, 11f, 100f));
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
        Schedule(DelayRevive, 3f);
        PlaySound(a => a.dead);
        isDie = true;
    }

    public void PlayerDie()
    {
        if (isBatTu || isDie || isWon)
        {
            return;
        }
        World.Log("vcvvvvvvvvvv");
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
        Manager?.m_Revive.Clear();
        movementSpeed = Manager?.speed ?? movementSpeed;
        playerAnimator?.SetBool(RUN_DIE2, false);
        isDie = false;
        inputCanvas?.Show();
        isJoystick = true;
        isBatTu = true;
        Schedule(OffBattu, 4f);
    }

    public void OffBattu() => isBatTu = false;

    public void PushForward() => Launch(back: false);

    public void PushAffter() => Launch(back: true);

    public void Launch(bool back)
    {
        launchVelocity = Launches.Velocity(Transform.Forward, forwardForce, jumpForce, back);
        isLaunched = true;
        CancelScheduled(nameof(ResetLaunch));
        Schedule(nameof(ResetLaunch), LaunchTime);
    }

    public void ResetLaunch() => isLaunched = false;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != Level1Tags.Finish || isDie || isWon || Manager is not { } m || m.IsDecided)
        {
            return;
        }
        isWon = true;
        m.m_PlayAction.Clear();
        Transform.Rotate(new Vector3(0f, 180f, 0f));
        playerAnimator?.SetBool(RUN_VICTORY, true);
        playerAnimator?.SetBool(IDLE_RUN, false);
        playerAnimator?.SetBool(RUN_POSE1, false);
        playerAnimator?.SetBool(RUN_POSE2, false);
        isJoystick = false;
        World.Log("Win_level_1");
        m.ResetColor();
        // Settled now, so a finish with seconds left can no longer turn into a time-up loss.
        m.Win(3f);
    }

    private static void PlaySound(Func<AudioManager, AudioClip?> clip)
    {
        if (AudioManager.Instance is { } a)
        {
            a.PlaySoundFX(clip(a));
        }
    }
}

/// <summary>A rival: runs while the watcher looks away, freezes in its pose while it watches; the doomed are shot.</summary>
public sealed class AI_Player : Component, IRunner
{
    public const string IDLE_RUN = "is_Run";
    public const string RUN_VICTORY = "is_Victory";
    public const string RUN_DIE = "is_Die3";

    public float moveSpeed = 5f;
    public float gravity = -9.81f;
    public CharacterController? controller;
    public Vector3 velocity;
    public AnimationController? playerAnimator;
    public bool isDie;
    public int numberDie;
    public int numberDieEnd;
    public Boos_2? boosMain;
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

    private static readonly string[] Poses = ["is_pose1", "is_pose2", "is_pose3", "is_pose4", "is_pose5", "is_pose6"];

    private string Pose => Poses[Math.Clamp(indexPose, 0, Poses.Length - 1)];

    protected override void OnStart()
    {
        controller = GetComponent<CharacterController>();
        Level_1_Manager.Instance?.m_PlayAction.Subscribe(Action);
    }

    public void Action()
    {
        Schedule(ActionAI, 1f);
        ScheduleRepeating(CheckDie, 1f, 0.1f);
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
            velocity.Y = controller is { IsGrounded: true } ? 0f : velocity.Y + (gravity * dt);
            controller?.Move(((Transform.Forward * moveSpeed) + velocity) * dt);
            yield return Wait.NextFrame;
        }
    }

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
        if (boosMain is { isRotation: true } && isDie && numberDie > numberDieEnd && !isShot)
        {
            isShot = true;
            gunBossAttack?.Shoot(Object);
            Fall();
        }
    }

    public void AI_Die()
    {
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
        StopAllRoutines();
        CancelScheduled();
        playerAnimator?.SetBool(IDLE_RUN, false);
        playerAnimator?.SetBool(Pose, false);
        playerAnimator?.SetBool(RUN_DIE, true);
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
        if (other.Object.Tag != Level1Tags.Finish || isFinished)
        {
            return;
        }
        isFinished = true;
        Transform.Rotate(new Vector3(0f, 180f, 0f));
        playerAnimator?.SetBool(RUN_VICTORY, true);
        playerAnimator?.SetBool(IDLE_RUN, false);
        playerAnimator?.SetBool(Pose, false);
        StopAllRoutines();
        CancelScheduled();
    }
}

public static class Level1Tags
{
    public const string Finish = "WinLevel1";
    public const string Player = "Player";
    public const string Rival = "AIdie";
}

/// <summary>Base of the contact hazards: finds the runner behind the collider that touched it.</summary>
public abstract class Level1Hazard : Component
{
    protected static IRunner? RunnerOf(Collider other)
    {
        if (other.Object.Tag is not (Level1Tags.Player or Level1Tags.Rival))
        {
            return null;
        }
        return (IRunner?)other.Object.GetComponent<CharacterMovementManager>()
            ?? other.Object.GetComponentInParent<CharacterMovementManager>()
            ?? (IRunner?)other.Object.GetComponent<AI_Player>() ?? other.Object.GetComponentInParent<AI_Player>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (RunnerOf(other) is { } runner)
        {
            Touch(runner);
        }
    }

    protected abstract void Touch(IRunner runner);
}

/// <summary>A bomb: bursts once and kills whoever set it off.</summary>
public sealed class ObsBom : Level1Hazard
{
    public Template? effect;

    protected override void Touch(IRunner runner)
    {
        Object.Hide();
        if (effect != null)
        {
            var burst = World.Instantiate(effect, Transform.Position, Quaternion.Identity);
            World.Destroy(burst, 2f);
        }
        runner.Kill();
    }
}

/// <summary>A saw net: kills on contact.</summary>
public sealed class ObsLuoiCua : Level1Hazard
{
    protected override void Touch(IRunner runner) => runner.Kill();
}

/// <summary>A rotating pillar: kills on contact.</summary>
public sealed class ObjCotXoay : Level1Hazard
{
    public float degreesPerSecond = 90f;

    protected override void OnFrame() => Transform.Rotate(new Vector3(0f, degreesPerSecond * World.Clock.DeltaTime, 0f));

    protected override void Touch(IRunner runner) => runner.Kill();
}

/// <summary>A spring pad: throws a runner forward, or back when it is a red one.</summary>
public sealed class ObsSpring : Level1Hazard
{
    public bool isRed;

    protected override void Touch(IRunner runner) => runner.Launch(back: isRed);
}

/// <summary>Keeps the main camera behind and above the player.</summary>
public sealed class FollowCamera : Component
{
    public Transform? target;
    public Vector3 offset = new(0f, 6.5f, -8f);
    public float pitch = 28f;

    protected override void OnLateFrame()
    {
        if (target == null || GameController.Current?.cameraMain is not { } cam)
        {
            return;
        }
        var want = new Vector3(0f, 0f, target.Position.Z) + offset;
        cam.Transform.Position = Vector3.Lerp(cam.Transform.Position, want, Math.Clamp(World.Clock.DeltaTime * 6f, 0f, 1f));
        cam.Transform.LocalEulerAngles = new Vector3(pitch, 0f, 0f);
    }
}
