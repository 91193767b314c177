using System.Globalization;
using System.Numerics;
using Trials.Engine.Animation;
using Trials.Engine.Core;
using Trials.Engine.Physics;
using Trials.Engine.UI;
using Trials.Game.Frame;

namespace Trials.Game.Levels.Level16;

/// <summary>
/// The rival's kicker: its kick clip's strike picks one of five strengths and the ball takes an
/// impulse along <see cref="target"/>'s forward direction; four seconds later the ball is back on
/// its spot and the player's turn comes (or, after the fifth kick, the verdict).
/// </summary>
public sealed class AIFootball : Component
{
    public const string IDLE_SHOOT = "isAttack";

    /// <summary>The strengths the rival picks from, by a uniform index.</summary>
    public static readonly float[] Strengths = [150f, 2800f, 2000f, 3000f, 500f];

    /// <summary>The frame time the impulse is scaled by, fixed so every frame rate kicks alike (1.5 to 30).</summary>
    public const float KickFrameTime = 0.01f;

    public Rigidbody? rb;
    public Transform? target;
    public float strenght = 2500f;
    public bool isShoot;
    public AnimationController? playerAnimator;
    public Vector3 posOld;
    public Quaternion rotation;
    public Label? txtplayer;

    /// <summary>When set (tests), the next kicks use this strength instead of a random one.</summary>
    public float? forcedStrength;

    private Level_16_Manager? _manager;

    private Level_16_Manager? Manager => _manager ??= GetComponentInParent<Level_16_Manager>();

    private LaunchBody? Ball => rb?.GetComponent<LaunchBody>();

    /// <summary>The impulse the last kick gave the ball.</summary>
    public Vector3 LastImpulse { get; private set; }

    protected override void OnStart()
    {
        if (rb != null)
        {
            posOld = rb.Transform.LocalPosition;
            rotation = rb.Transform.LocalRotation;
        }
    }

    public void PlusText(int i)
    {
        if (txtplayer != null)
        {
            txtplayer.Text = i.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void RandomForce() => strenght = forcedStrength ?? Strengths[World.Random.Range(0, Strengths.Length)];

    public void ActionAI() => playerAnimator?.SetBool(IDLE_SHOOT, true);

    // The kick clip's strike.
    public void ShootAnim()
    {
        if (Manager is not { IsDecided: false })
        {
            return;
        }
        Sfx.Play(a => a.kick);
        RandomForce();
        isShoot = true;
    }

    public Vector3 Impulse(float strength) => (target?.Forward ?? Vector3.UnitZ) * strength * KickFrameTime;

    protected override void OnFrame()
    {
        if (!isShoot || Manager is not { isPlay: true, IsDecided: false })
        {
            return;
        }
        isShoot = false;
        LastImpulse = Impulse(strenght);
        Ball?.Launch(LastImpulse);
        Schedule(nameof(TurnPlayer), 4f);
    }

    public void OffShootAnim() => Schedule(nameof(ResetIdle), 1f);

    public void ResetIdle()
    {
        playerAnimator?.SetBool(IDLE_SHOOT, false);
        isShoot = false;
        Manager?.EndTurn();
    }

    /// <summary>Four seconds after the strike: the ball back on its spot, then the player's turn or the verdict.</summary>
    public void TurnPlayer()
    {
        if (Manager is not { IsDecided: false } m)
        {
            return;
        }
        Sfx.Play(a => a.open);
        Ball?.ResetPose();
        rb?.GetComponent<BallCol>()?.ResetCol();
        m.AfterRivalKick();
    }
}
