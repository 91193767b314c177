/*
 * Takes one of the player's marbles through its turn, from aiming to scoring. While the manager's
 * isPlay holds, OnFrame arms the SwipeAim and hands a finished swipe to Flick, which launches the
 * marble and schedules ShowBIAI three seconds later to bring out the rival's marble. isVuot marks
 * this marble as flicked and isCol as holed, and either one stops it arming the aim again.
 * Touching the hole's trigger reports the score to the manager.
 */
using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Physics;
using Trials.Game.Frame;

namespace Trials.Game.Levels.Level06;

/// <summary>One of the player's marbles: armed while it waits its turn, flicked by the swipe along the yard.</summary>
public sealed class SwipeToShoot : Component
{
    /// <summary>The booster's flick, in swipe units.</summary>
    public static readonly Vector2 PerfectSwipe = new(-9.81f, 948.51f);

    public Rigidbody? ball;
    public float forceMultiplier = 10f;
    public Vector2 startTouchPosition;
    public Vector2 endTouchPosition;
    public bool isSwiping;
    public bool isVuot;
    public SceneObject? effect;
    public bool isCol;

    public SwipeAim? aim;

    private Level_6_Manager? _manager;

    private Level_6_Manager? Manager => _manager ??= GetComponentInParent<Level_6_Manager>();

    private LaunchBody? Launcher => GetComponent<LaunchBody>();

    // Shown when its turn comes: the keys' arrow starts straight again.
    protected override void OnStart() => aim?.BeginTurn();

    public void Action() => isVuot = false;

    protected override void OnFrame()
    {
        if (Manager is not { isPlay: true } m)
        {
            effect?.SetShown(false);
            return;
        }
        if (!isCol && !isVuot && aim != null)
        {
            if (m.perfect)
            {
                effect?.SetShown(true);
            }
            aim.Armed = true;
            if (m.PlayInput.Tap)
            {
                startTouchPosition = m.PlayInput.Position;
                isSwiping = true;
            }
            if (aim.TryThrow(out var swipe))
            {
                Flick(m, swipe);
            }
        }
        if (!m.perfect)
        {
            effect?.SetShown(false);
        }
    }

    private void Flick(Level_6_Manager m, Vector2 swipe)
    {
        endTouchPosition = m.PlayInput.Position;
        isSwiping = false;
        // Disarming alone would last one frame; isVuot, set below, is what stops OnFrame arming
        // the aim for this marble again.
        aim!.Armed = false;
        if (m.perfect)
        {
            // The booster covers a single flick: the player's own swipe is dropped and
            // PerfectSwipe is launched in its place.
            m.perfect = false;
            ShootBall(PerfectSwipe);
        }
        else
        {
            ShootBall(swipe);
        }
        m.biUI_Play[Math.Min(m.numberShootPlayer, m.biUI_Play.Length - 1)]?.Hide();
        m.numberShootPlayer++;
        Schedule(nameof(ShowBIAI), 3f);
        isVuot = true;
        Sfx.Play(a => a.throwBi);
    }

    public void ShootBall(Vector2 swipeDirection)
    {
        // The swipe's Y becomes +z and there is no lift: with a multiplier of 10, a swipe of (3,
        // 50) gives (30, 0, 500).
        var impulse = swipeDirection.Length() > 1e-5f
            ? new Vector3(swipeDirection.X * forceMultiplier, 0f, swipeDirection.Y * forceMultiplier)
            : Vector3.Zero;
        Launcher?.Launch(impulse);
    }

    public void ShowBIAI()
    {
        if (Manager is not { IsDecided: false } m)
        {
            return;
        }
        if (!isCol)
        {
            Sfx.Play(a => a.miss);
        }
        // Flick has already raised the count, so after the first flick (count 1) the rival's
        // marble 0 appears.
        var i = m.numberShootPlayer - 1;
        if (i is >= 0 and <= 2)
        {
            m.ObjBiAI(i);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // isCol lets a marble score only once, even if it enters the hole's trigger again.
        if (isCol || !other.CompareTag(HoleBi.HoleTag) || Manager is not { } m)
        {
            return;
        }
        isCol = true;
        m.Scored(player: true, Transform.Position);
    }
}
