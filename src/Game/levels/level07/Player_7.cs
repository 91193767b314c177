using System.Numerics;
using Trials.Engine.Animation;
using Trials.Engine.Core;
using Trials.Engine.Physics;
using Trials.Game.Art;
using Trials.Game.Frame;

namespace Trials.Game.Levels.Level07;

/// <summary>
/// The walker on the plank: walks by itself from <c>pointA</c> to <c>pointB</c> while the needle
/// drifts to one side, leans with the needle, and falls into the water at a tilt of 44° either way.
/// </summary>
public sealed class Player_7 : Component
{
    public const string IDLE_RUN = "is_Run";
    public const string IDLE_VICTORY = "is_Victory2";
    public const string IDLE_DIE = "is_Fall";

    /// <summary>A tilt this far either way, or further, throws the walker off.</summary>
    public const float FallAngle = 44f;

    /// <summary>Where every needle movement heads: one degree past the fall.</summary>
    public const float DriftAngle = 45f;

    /// <summary>Seconds between the flips of the drift side.</summary>
    public const float DriftFlip = 8f;

    /// <summary>From the fall to the revive offer (or to hiding the fallen walker).</summary>
    public const float ReviveDelay = 1.5f;

    /// <summary>From a second fall to the lose screen.</summary>
    public const float LoseDelay = 2.5f;

    // The log line of a finished needle movement, exactly as it has always been written; the
    // target is always one of the two drift angles, so both lines are made once.
    private const string TurnDone = "Hoàn thành xoay đến góc: ";
    private static readonly string TurnDoneLeft = TurnDone + "45";
    private static readonly string TurnDoneRight = TurnDone + "-45";

    public List<AnimationController> listPlayerAnim = [];
    public AnimationController? playerAnimator;
    public Transform? pointA;
    public Transform? pointB;
    public float speed = 5f;
    public Vector3 target;
    public float torqueForce = 10f;
    public Rigidbody? rb;
    public BalanceNeedle? kimDo;
    public bool isLeft;
    public bool isEndGame;
    public bool isWin;
    public float value;
    public Vector3 posOld;
    public float targetAngle = 90f;
    public float rotationSpeed = 100f;

    /// <summary>The running needle movement: stepped in this component's frame, so a push allocates nothing.</summary>
    public NeedleTurn rotationHandle = new();

    /// <summary>The models shown and hidden together (the walker's body without its physics).</summary>
    public SceneObject? model;

    /// <summary>The camera rig: offset 0 follows the walk, 1 looks down at the water, 2 faces the winner.</summary>
    public FollowCamera? followCamera;

    /// <summary>The friends on the far dock, who cheer the arrival.</summary>
    public readonly List<AnimationController> spectators = [];

    /// <summary>Sideways speed of a fall, so the walker clears the plank it leaned off.</summary>
    public float fallPush = 1.8f;

    /// <summary>The walker's tilt in degrees, the needle's angle, positive to the left.</summary>
    public float Tilt { get; private set; }

    /// <summary>True between a fall and the revive (or the end).</summary>
    public bool IsFallen { get; private set; }

    private static Level_7_Manager? Manager => Level_7_Manager.Instance;

    protected override void OnStart()
    {
        SetPlayer();
        if (pointA != null)
        {
            Transform.Position = pointA.Position;
        }
        target = pointB?.Position ?? Transform.Position;
        isEndGame = true;
        posOld = Transform.Position;
        if (Manager is { } m)
        {
            m.m_PlayAction.Subscribe(Action);
            m.m_Revive.Subscribe(Revive);
        }
    }

    public void SetPlayer()
    {
        var index = Shell.GameData.IndexPlayer;
        for (var i = 0; i < listPlayerAnim.Count; i++)
        {
            listPlayerAnim[i].Object.SetShown(i == index);
        }
        playerAnimator = index >= 0 && index < listPlayerAnim.Count ? listPlayerAnim[index] : null;
    }

    public void Action()
    {
        speed = Manager?.speed ?? speed;
        value = Manager?.steady ?? value;
        InitRotationKim();
    }

    public void InitRotationKim()
    {
        SetTilt(0f);
        rotationSpeed = 10f - value;
        StartRotation(DriftAngle);
        isLeft = true;
        // One flip chain per life, so the side alternates every 8 s from each start.
        CancelScheduled(nameof(ChangState1));
        CancelScheduled(nameof(ChangState2));
        Schedule(nameof(ChangState1), DriftFlip);
        isEndGame = false;
    }

    public void ChangState1()
    {
        isLeft = false;
        Schedule(nameof(ChangState2), DriftFlip);
    }

    public void ChangState2()
    {
        isLeft = true;
        Schedule(nameof(ChangState1), DriftFlip);
    }

    public void BtnLefp()
    {
        value = Manager?.steady ?? value;
        rotationSpeed = 12f - value;
        StartRotation(DriftAngle);
    }

    public void BtnRight()
    {
        value = Manager?.steady ?? value;
        rotationSpeed = 12f - value;
        StartRotation(-DriftAngle);
    }

    public void OffContuineLeft()
    {
        rotationHandle.Stop();
        rotationSpeed = 14f - value;
        StartRotation(isLeft ? DriftAngle : -DriftAngle);
    }

    public void StartRotation(float newTargetAngle)
    {
        rotationHandle.Stop();
        RotateToAngle(newTargetAngle);
    }

    /// <summary>Starts moving the needle from where it stands (taken once, in (-180, 180]) toward the target.</summary>
    public void RotateToAngle(float newTargetAngle) => rotationHandle.Start(NeedleTurn.Wrap(Tilt), newTargetAngle);

    /// <summary>Sets the needle and the walker's lean together, as the needle movement does every frame.</summary>
    public void SetTilt(float angle)
    {
        Tilt = angle;
        kimDo?.SetAngle(angle);
        Transform.LocalEulerAngles = new Vector3(0f, 0f, angle);
    }

    protected override void OnFrame()
    {
        if (!isEndGame && Manager is { IsDecided: true })
        {
            // The round ended elsewhere (time up, given up): the walker stops where it is.
            Halt();
        }
        if (isEndGame)
        {
            return;
        }
        var dt = World.Clock.DeltaTime;
        speed = Manager?.speed ?? speed;
        playerAnimator?.SetBool(IDLE_RUN, true);
        var p = Transform.Position;
        var to = target - p;
        var step = speed * dt;
        p = to.Length() <= step ? target : p + (Vector3.Normalize(to) * step);
        Transform.Position = p;
        if (Vector3.Distance(p, target) <= 0.01f)
        {
            Arrive();
            return;
        }
        posOld = p;
        CheckObjKimDo();
        if (!isEndGame)
        {
            StepNeedle(dt);
        }
    }

    private void StepNeedle(float dt)
    {
        if (!rotationHandle.IsRunning)
        {
            return;
        }
        var done = rotationHandle.Step(rotationSpeed * dt, out var angle);
        SetTilt(angle);
        if (done)
        {
            World.Log(rotationHandle.Target > 0f ? TurnDoneLeft : TurnDoneRight);
        }
    }

    /// <summary>Falls at a tilt of 44° or more either way, the angle read in (-180, 180].</summary>
    public void CheckObjKimDo()
    {
        if (isEndGame)
        {
            return;
        }
        var z = NeedleTurn.Wrap(Tilt);
        if (z >= FallAngle)
        {
            Fall("Die1", 1f);
        }
        else if (z <= -FallAngle)
        {
            Fall("Die2", -1f);
        }
    }

    private void Fall(string line, float side)
    {
        World.Log(line);
        IsFallen = true;
        playerAnimator?.SetBool(IDLE_RUN, false);
        playerAnimator?.SetBool(IDLE_DIE, true);
        isEndGame = true;
        Stop();
        if (rb != null)
        {
            rb.UseGravity = true;
            rb.Constraints = RigidbodyConstraints.None;
            // A lean to the left (positive tilt) tips the walker towards -x.
            rb.Velocity = new Vector3(-side * fallPush, 0.8f, 0f);
            rb.AngularVelocity = new Vector3(0f, 0f, side * 2.5f);
        }
        Sfx.Play(a => a.scream);
        followCamera?.Use(1);
        Schedule(nameof(WaitRevice), ReviveDelay);
        Manager?.PlayerDied(ReviveDelay, LoseDelay);
    }

    public void WaitRevice()
    {
        model?.Hide();
        if (Manager is { IsDecided: true } m)
        {
            m.CheckLose();
        }
    }

    public void Revive()
    {
        playerAnimator?.SetBool(IDLE_DIE, false);
        model?.Show();
        IsFallen = false;
        speed = Manager?.speed ?? speed;
        value = Manager?.steady ?? value;
        if (rb != null)
        {
            rb.UseGravity = false;
            rb.Constraints = RigidbodyConstraints.FreezeAll;
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
            rb.Drag = 0f;
        }
        Transform.LocalRotation = Quaternion.Identity;
        // Back on the plank where it fell from.
        Transform.Position = posOld;
        followCamera?.Use(0);
        InitRotationKim();
    }

    private void Arrive()
    {
        playerAnimator?.SetBool(IDLE_RUN, false);
        playerAnimator?.SetBool(IDLE_VICTORY, true);
        Stop();
        isEndGame = true;
        isWin = true;
        // Upright and facing back along the plank, towards the camera.
        Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        kimDo?.SetAngle(0f);
        followCamera?.Use(2);
        Effects.Play(World, EffectPreset.Confetti, Transform.Position + new Vector3(0f, 2.6f, 0f));
        foreach (var s in spectators)
        {
            Rivals.Victory(s);
        }
        Manager?.CheckWin();
        World.Log("End");
    }

    private void Halt()
    {
        isEndGame = true;
        Stop();
        playerAnimator?.SetBool(IDLE_RUN, false);
    }

    private void Stop()
    {
        rotationHandle.Stop();
        CancelScheduled(nameof(ChangState1));
        CancelScheduled(nameof(ChangState2));
    }
}
