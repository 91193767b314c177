using System.Globalization;
using System.Numerics;
using Trials.Engine.Animation;
using Trials.Engine.Core;
using Trials.Engine.Physics;
using Trials.Engine.UI;
using Trials.Game.Frame;

namespace Trials.Game.Levels.Level16;

/// <summary>
/// The player's kicker, one per model: a swipe in the player's turn starts the kick, the kick
/// clip's "ShootAnim" strikes the ball with a one-step force from the swipe, and five seconds after
/// the swipe the ball is back on the spot and the rival's turn begins.
/// </summary>
public sealed class PlayerFootball : Component
{
    public const string IDLE_SHOOT = "isAttack";

    /// <summary>The booster's kick: its lift and forward force (the sideways force is the kicker's x).</summary>
    public const float PerfectLift = 539.64f;
    public const float PerfectForward = 539.75f;

    public Vector2 startMousePosition;
    public Vector2 endMousePosition;
    public Rigidbody? rb;
    public float forceMultiplier = 10f;
    public float upwardMultiplier = 0.5f;
    public float sidewaysMultiplier = 0.3f;
    public AnimationController? playerAnimator;
    public Vector3 posOld;
    public Label? txtplayer;
    public Quaternion rotation;
    public Vector2 swipeDirection;

    public SwipeAim? aim;

    private Level_16_Manager? _manager;

    private Level_16_Manager? Manager => _manager ??= GetComponentInParent<Level_16_Manager>();

    private LaunchBody? Ball => rb?.GetComponent<LaunchBody>();

    /// <summary>The force the last kick gave the ball.</summary>
    public Vector3 LastForce { get; private set; }

    protected override void OnStart()
    {
        if (rb != null)
        {
            posOld = rb.Transform.LocalPosition;
            rotation = rb.Transform.LocalRotation;
        }
    }

    protected override void OnFrame()
    {
        var m = Manager;
        var mine = m is { isTurnPlayer: true, IsDecided: false } && m.playerFood == this && aim != null;
        if (!mine)
        {
            return;
        }
        aim!.Armed = true;
        if (m!.PlayInput.Tap)
        {
            startMousePosition = m.PlayInput.Position;
        }
        if (aim.TryThrow(out var swipe))
        {
            endMousePosition = m.PlayInput.Position;
            aim.Armed = false;
            swipeDirection = swipe;
            playerAnimator?.SetBool(IDLE_SHOOT, true);
            m.isTurnPlayer = false;
            Schedule(nameof(TurnAI), 5f);
        }
    }

    public void PlusText(int i)
    {
        if (txtplayer != null)
        {
            txtplayer.Text = i.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void ResetPlayer()
    {
        if (Manager is { } m)
        {
            m.isTurnPlayer = true;
        }
    }

    // The kick clip's strike.
    public void ShootAnim()
    {
        if (Manager is not { IsDecided: false })
        {
            return;
        }
        Sfx.Play(a => a.kick);
        ShootBall();
    }

    public void ShootBall2(Vector2 direction)
    {
        swipeDirection = direction;
        ShootBall();
    }

    public void OffShootAnim() => Schedule(nameof(ResetIdle), 1f);

    public void ResetIdle() => playerAnimator?.SetBool(IDLE_SHOOT, false);

    public void ShootBall()
    {
        LastForce = Force(Manager?.perfect ?? false, swipeDirection);
        Ball?.Push(LastForce);
    }

    /// <summary>The kick's force: the fixed perfect one, or the swipe's, its lift capped and never downward.</summary>
    public Vector3 Force(bool perfect, Vector2 d)
    {
        if (perfect)
        {
            return new Vector3(Transform.Position.X, MathF.Min(500f, MathF.Max(0f, forceMultiplier * PerfectLift * upwardMultiplier)), forceMultiplier * PerfectForward);
        }
        var length = d.Length();
        var direction = length > 0.00001f ? d / length : Vector2.Zero;
        return new Vector3(direction.X * length * forceMultiplier, MathF.Min(500f, MathF.Max(0f, d.Y * forceMultiplier * upwardMultiplier)), direction.Y * length * forceMultiplier);
    }

    /// <summary>Five seconds after the swipe: the ball back on the spot and the rival's turn.</summary>
    public void TurnAI()
    {
        if (Manager is not { IsDecided: false } m)
        {
            return;
        }
        if (rb?.GetComponent<BallCol>() is { isCol: false })
        {
            Sfx.Play(a => a.miss);
        }
        Sfx.Play(a => a.open);
        Ball?.ResetPose();
        if (rb != null)
        {
            rb.Transform.LocalRotation = Quaternion.Identity;
            rb.GetComponent<BallCol>()?.ResetCol();
        }
        m.TurnAI();
    }
}
