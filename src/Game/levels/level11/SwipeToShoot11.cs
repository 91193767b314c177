using System.Globalization;
using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Physics;
using Trials.Game.Art;
using Trials.Game.Frame;

namespace Trials.Game.Levels.Level11;

/// <summary>The brick: thrown by the swipe, back in the hand two seconds after each throw, until it strikes the target.</summary>
public sealed class SwipeToShoot11 : Component
{
    /// <summary>The booster's throw, in swipe units; it carries the brick onto the target.</summary>
    public static readonly Vector2 PerfectSwipe = new(-116.69f, 725.57f);

    /// <summary>The yaw the brick comes back with.</summary>
    public const float ResetYaw = -10f;

    public Rigidbody? ball;
    public float forceMultiplier = 10f;
    public Vector2 startTouchPosition;
    public Vector2 endTouchPosition;
    public bool isSwiping;
    public bool isVuot;
    public Vector3 posOld;
    public bool isCol;

    public SwipeAim? aim;

    private Level_11_Manager? _manager;

    // The swipe's line, kept while the swipes repeat (the perfect booster's, a steady hand's).
    private Vector2 _loggedSwipe;
    private string? _swipeLine;

    private Level_11_Manager? Manager => _manager ??= GetComponentInParent<Level_11_Manager>();

    private LaunchBody? Launcher => GetComponent<LaunchBody>();

    protected override void OnStart() => posOld = Transform.LocalPosition;

    public void Action() => isVuot = false;

    protected override void OnFrame()
    {
        var m = Manager;
        var ready = m is { isPlay: true, IsDecided: false } && !isCol && !isVuot && aim != null;
        if (aim != null && aim.Armed != ready)
        {
            aim.Armed = ready;
        }
        if (!ready)
        {
            return;
        }
        if (m!.PlayInput.Tap)
        {
            startTouchPosition = m.PlayInput.Position;
            isSwiping = true;
        }
        if (aim!.TryThrow(out var swipe))
        {
            Throw(m, swipe);
        }
    }

    private void Throw(Level_11_Manager m, Vector2 swipe)
    {
        Sfx.Play(a => a.throwBi);
        endTouchPosition = m.PlayInput.Position;
        isSwiping = false;
        var s = m.perfect ? PerfectSwipe : swipe;
        if (_swipeLine == null || s != _loggedSwipe)
        {
            _swipeLine = string.Create(CultureInfo.InvariantCulture, $"({s.X:F2}, {s.Y:F2})");
            _loggedSwipe = s;
        }
        World.Log(_swipeLine);
        ShootBall(s);
        isVuot = true;
        aim!.Armed = false;
        Schedule(nameof(ResetObj), 2f);
        m.Thrown();
    }

    public void ShootBall(Vector2 swipeDirection)
    {
        var impulse = swipeDirection.Length() > 1e-5f
            ? new Vector3(swipeDirection.X * forceMultiplier, 0f, swipeDirection.Y * forceMultiplier)
            : Vector3.Zero;
        Launcher?.Launch(impulse);
    }

    public void ResetObj()
    {
        if (isCol)
        {
            return;
        }
        // A miss: a puff where the brick lies, then it is back in the hand.
        Sfx.Play(a => a.miss);
        Effects.Play(World, EffectPreset.Dust, Transform.Position, 0.5f);
        Launcher?.ResetPose(ResetYaw);
        Transform.LocalPosition = posOld;
        isVuot = false;
        aim?.BeginTurn();
    }

    public void ActionWin() => Manager?.CheckWin();

    protected override void OnContactEnter(Contact contact)
    {
        if (isCol || !contact.Other.CompareTag(Level11.TargetTag) || Manager is not { IsDecided: false } m)
        {
            return;
        }
        Sfx.Play(a => a.throwGach);
        isCol = true;
        World.Log("Win");
        contact.Other.AttachedRigidbody?.AddForce(new Vector3(0f, 0f, 10f));
        m.Struck(contact.Point);
        Schedule(nameof(ActionWin), 1f);
    }
}
