using System.Numerics;
using Trials.Engine.Animation;
using Trials.Engine.Mathematics;
using static Trials.Game.Art.HumanRig;

namespace Trials.Game.Art;

/// <summary>
/// The figures' procedural clips, made once, baked into tables and shared by every figure (they
/// read only the time and the pose, so sampling allocates nothing). Angles are in degrees: a limb swings forward
/// with a negative x rotation, an arm rises sideways with z towards its own side, a knee bends
/// back with a positive x rotation.
/// </summary>
public static class CharacterClips
{
    public static readonly AnimationClip Idle = Clip("Idle", 2.4f, true, SlowRate, (t, p) =>
    {
        var b = Wave(t, 2.4f);
        R(p, Spine, 2f + b, 0f, 0f);
        R(p, Head, -1f + b, 4f * Wave(t, 2.4f, 0.3f), 0f);
        Arm(p, 1f, 3f + b, 7f, 10f);
        Arm(p, -1f, 3f - b, 7f, 10f);
        Legs(p, 0f, 0f, 2f, 2f);
    });

    public static readonly AnimationClip Run = Clip("Run", 0.62f, true, (t, p) =>
    {
        var s = Wave(t, 0.62f);
        var c = Wave(t, 0.62f, 0.25f);
        Bob(p, 0.035f * MathF.Abs(c));
        R(p, Hips, 4f, 8f * s, 0f);
        R(p, Spine, 10f, -14f * s, 0f);
        R(p, Head, -8f, 6f * s, 0f);
        Arm(p, 1f, -48f * s, 8f, 85f);
        Arm(p, -1f, 48f * s, 8f, 85f);
        Legs(p, 42f * s, -42f * s, 20f + (60f * MathF.Max(0f, c)), 20f + (60f * MathF.Max(0f, -c)));
    });

    public static readonly AnimationClip Walk = Clip("Walk", 1.0f, true, (t, p) =>
    {
        var s = Wave(t, 1f);
        var c = Wave(t, 1f, 0.25f);
        Bob(p, 0.02f * MathF.Abs(c));
        R(p, Hips, 0f, 5f * s, 0f);
        R(p, Spine, 3f, -6f * s, 0f);
        Arm(p, 1f, -22f * s, 6f, 15f);
        Arm(p, -1f, 22f * s, 6f, 15f);
        Legs(p, 26f * s, -26f * s, 8f + (30f * MathF.Max(0f, c)), 8f + (30f * MathF.Max(0f, -c)));
    });

    // Freeze poses: held still, so a frozen rival reads as frozen.
    public static readonly AnimationClip Pose1 = Hold("Pose1", p =>
    {
        Arm(p, 1f, 10f, 150f, 10f);
        Arm(p, -1f, 10f, 150f, 10f);
        R(p, Head, -12f, 0f, 0f);
        Legs(p, 12f, -6f, 4f, 10f);
    });

    public static readonly AnimationClip Pose2 = Hold("Pose2", p =>
    {
        Arm(p, 1f, 0f, 85f, 5f);
        Arm(p, -1f, 0f, 85f, 5f);
        R(p, Spine, 0f, 0f, 4f);
        Legs(p, 70f, 0f, 85f, 0f);
    });

    public static readonly AnimationClip Pose3 = Hold("Pose3", p =>
    {
        Lower(p, 0.24f);
        R(p, Spine, 28f, 0f, 0f);
        R(p, Head, -20f, 0f, 0f);
        Arm(p, 1f, 40f, 12f, 40f);
        Arm(p, -1f, 40f, 12f, 40f);
        Legs(p, 65f, 65f, 105f, 105f);
    });

    public static readonly AnimationClip Pose4 = Hold("Pose4", p =>
    {
        R(p, Hips, 55f, 0f, 0f);
        R(p, Head, -45f, 0f, 0f);
        Arm(p, 1f, 0f, 90f, 0f);
        Arm(p, -1f, 0f, 90f, 0f);
        Legs(p, -35f, 55f, 0f, 5f);
    });

    public static readonly AnimationClip Pose5 = Hold("Pose5", p =>
    {
        Arm(p, 1f, 20f, 125f, 125f);
        Arm(p, -1f, 20f, 125f, 125f);
        R(p, Head, 8f, 0f, 6f);
        R(p, UpperLegL, 0f, 0f, -8f);
        R(p, UpperLegR, 0f, 0f, 8f);
    });

    public static readonly AnimationClip Pose6 = Hold("Pose6", p =>
    {
        R(p, Spine, 12f, -12f, 0f);
        Arm(p, 1f, -45f, 8f, 85f);
        Arm(p, -1f, 45f, 8f, 85f);
        Legs(p, 40f, -35f, 30f, 70f);
    });

    /// <summary>Falls backwards and lies on the back.</summary>
    public static readonly AnimationClip Die1 = Clip("Die1", 1.1f, false, (t, p) =>
    {
        var buckle = Bump(t, 0f, 0.35f);
        var k = Ease(Range(t, 0.15f, 0.8f));
        Lower(p, 0.82f * k);
        R(p, Hips, -88f * k, 0f, 0f);
        R(p, Head, -25f * k, 20f * k, 0f);
        Arm(p, 1f, 10f * k, 70f * k, 20f);
        Arm(p, -1f, 25f * k, 95f * k, 35f);
        Legs(p, 25f * buckle, 10f * k, 40f * buckle, 15f * k);
    });

    /// <summary>Falls forwards onto the face, arms reaching out.</summary>
    public static readonly AnimationClip Die2 = Clip("Die2", 1.1f, false, (t, p) =>
    {
        var k = Ease(Range(t, 0.1f, 0.75f));
        var knees = Bump(t, 0f, 0.5f);
        Lower(p, 0.84f * k);
        R(p, Hips, 88f * k, 0f, 0f);
        R(p, Head, -10f * k, 70f * k, 0f);
        Arm(p, 1f, 150f * k, 25f * k, 10f);
        Arm(p, -1f, 60f * k, 40f * k, 30f);
        Legs(p, 30f * knees, -10f * k, 60f * knees, 20f * k);
    });

    /// <summary>Twists round and crumples onto one side.</summary>
    public static readonly AnimationClip Die3 = Clip("Die3", 1.2f, false, (t, p) =>
    {
        var twist = Ease(Range(t, 0f, 0.45f));
        var k = Ease(Range(t, 0.3f, 0.9f));
        Lower(p, 0.8f * k);
        p.Rotations[Hips] = Rotation.Euler(0f, 0f, 85f * k) * Rotation.Euler(10f * twist, 70f * twist, 0f);
        R(p, Spine, 15f * twist, 0f, 0f);
        R(p, Head, 20f * k, 0f, 25f * k);
        Arm(p, 1f, 40f * twist, 30f + (50f * k), 40f);
        Arm(p, -1f, -20f * twist, 20f, 60f * k);
        Legs(p, 45f * k, 20f * k, 70f * k, 40f * k);
    });

    public static readonly AnimationClip Victory = Clip("Victory", 0.9f, true, (t, p) =>
    {
        var hop = MathF.Max(0f, Wave(t, 0.9f));
        var wave = Wave(t, 0.45f);
        Bob(p, 0.16f * hop);
        R(p, Head, -15f, 0f, 0f);
        Arm(p, 1f, 10f, 150f + (15f * wave), 10f);
        Arm(p, -1f, 10f, 150f - (15f * wave), 10f);
        var knees = 40f * (1f - hop);
        Legs(p, knees * 0.6f, knees * 0.6f, knees, knees);
    });

    public static readonly AnimationClip Victory2 = Clip("Victory2", 1.2f, true, (t, p) =>
    {
        var s = Wave(t, 1.2f);
        var beat = MathF.Abs(Wave(t, 0.6f));
        Bob(p, -0.04f * beat);
        R(p, Hips, 0f, 0f, 8f * s);
        R(p, Spine, 0f, 10f * s, -12f * s);
        R(p, Head, -5f, 0f, 10f * s);
        Arm(p, 1f, 20f, 90f + (70f * MathF.Max(0f, s)), 60f * MathF.Max(0f, -s));
        Arm(p, -1f, 20f, 90f + (70f * MathF.Max(0f, -s)), 60f * MathF.Max(0f, s));
        Legs(p, 20f * beat, 20f * beat, 35f * beat, 35f * beat);
    });

    public static readonly AnimationClip Fail = Clip("Fail", 1.6f, true, (t, p) =>
    {
        var s = Wave(t, 0.8f);
        R(p, Spine, 14f, 0f, 0f);
        R(p, Head, 32f, 18f * s, 0f);
        Arm(p, 1f, 5f, 4f, 5f);
        Arm(p, -1f, 5f, 4f, 5f);
        Legs(p, 4f, 4f, 8f, 8f);
    });

    /// <summary>Crouch, leap with tucked knees, land; "ResetAnimJump" at its end.</summary>
    public static readonly AnimationClip Jump = Clip("Jump", 0.9f, false, (t, p) =>
    {
        var crouch = Bump(t, 0f, 0.25f) + Bump(t, 0.7f, 0.9f);
        var air = Bump(t, 0.2f, 0.75f);
        Lower(p, 0.12f * crouch);
        Bob(p, 0.35f * air);
        R(p, Spine, 15f * crouch, 0f, 0f);
        Arm(p, 1f, (-30f * crouch) + (160f * air), 15f, 20f);
        Arm(p, -1f, (-30f * crouch) + (160f * air), 15f, 20f);
        var bend = (50f * crouch) + (60f * air);
        Legs(p, bend * 0.8f, bend * 0.6f, bend * 1.4f, bend * 1.2f);
    }).AddEvent(0.9f, "ResetAnimJump");

    public static readonly AnimationClip Fall = Clip("Fall", 0.5f, true, (t, p) =>
    {
        var s = Wave(t, 0.5f);
        R(p, Spine, -12f, 0f, 0f);
        R(p, Head, -20f, 0f, 0f);
        Arm(p, 1f, 20f + (25f * s), 140f, 20f);
        Arm(p, -1f, 20f - (25f * s), 140f, 20f);
        Legs(p, 35f * s, -35f * s, 50f, 50f);
    });

    /// <summary>Leans back and heaves a rope; "ActionKeo" at each heave.</summary>
    public static readonly AnimationClip Pull = Clip("Pull", 1.0f, true, (t, p) =>
    {
        var heave = (Wave(t, 1f) * 0.5f) + 0.5f;
        R(p, Hips, -12f - (10f * heave), 0f, 0f);
        R(p, Spine, -8f, 0f, 0f);
        R(p, Head, 10f, 0f, 0f);
        Arm(p, 1f, 70f - (10f * heave), -8f, 10f + (25f * heave));
        Arm(p, -1f, 70f - (10f * heave), -8f, 10f + (25f * heave));
        Legs(p, 45f + (10f * heave), 5f, 35f, 10f);
    }).AddEvent(0.25f, "ActionKeo");

    public static readonly AnimationClip Push = Clip("Push", 0.8f, true, (t, p) =>
    {
        var s = Wave(t, 0.8f);
        R(p, Hips, 18f, 0f, 0f);
        R(p, Spine, 15f, 0f, 0f);
        R(p, Head, -25f, 0f, 0f);
        Arm(p, 1f, 75f, -10f, 30f + (15f * s));
        Arm(p, -1f, 75f, -10f, 30f - (15f * s));
        Legs(p, 10f + (20f * s), 10f - (20f * s), 35f + (20f * MathF.Max(0f, s)), 35f + (20f * MathF.Max(0f, -s)));
    });

    public static readonly AnimationClip Saw = Clip("Saw", 0.7f, true, (t, p) =>
    {
        var s = Wave(t, 0.7f);
        R(p, Spine, 20f, 12f * s, 0f);
        R(p, Head, -5f, 0f, 0f);
        Arm(p, 1f, 55f + (10f * s), -15f, 60f - (40f * s));
        Arm(p, -1f, 55f + (10f * s), -15f, 60f - (40f * s));
        Legs(p, 30f, -10f, 30f, 10f);
    });

    /// <summary>A forward stab: the hit box is on between "OnBox" and "OffBox", then "EndAnim".</summary>
    public static readonly AnimationClip Attack = Clip("Attack", 0.6f, false, (t, p) =>
    {
        var wind = Bump(t, 0f, 0.3f);
        var thrust = Bump(t, 0.22f, 0.55f);
        R(p, Spine, 15f * thrust, (-30f * wind) + (25f * thrust), 0f);
        Arm(p, 1f, (-40f * wind) + (95f * thrust), 15f, (95f * wind) + (5f * thrust));
        Arm(p, -1f, 20f * wind, 25f, 40f);
        Legs(p, -15f * thrust, 35f * thrust, 10f, 30f * thrust);
    }).AddEvent(0.25f, "OnBox").AddEvent(0.42f, "OffBox").AddEvent(0.6f, "EndAnim");

    /// <summary>An overhead two-handed chop.</summary>
    public static readonly AnimationClip Attack2 = Clip("Attack2", 0.7f, false, (t, p) =>
    {
        var up = Bump(t, 0f, 0.4f);
        var down = Bump(t, 0.3f, 0.7f);
        R(p, Spine, (-10f * up) + (30f * down), 0f, 0f);
        Arm(p, 1f, (170f * up) + (60f * down), -10f, 20f);
        Arm(p, -1f, (170f * up) + (60f * down), -10f, 20f);
        Legs(p, 25f * down, -10f * down, 30f * down, 10f);
    }).AddEvent(0.35f, "OnBox").AddEvent(0.5f, "OffBox").AddEvent(0.7f, "EndAnim");

    /// <summary>A full spin with the arms out.</summary>
    public static readonly AnimationClip Attack3 = Clip("Attack3", 0.8f, false, (t, p) =>
    {
        var k = Ease(Range(t, 0.05f, 0.7f));
        var out_ = Bump(t, 0f, 0.8f);
        R(p, Hips, 0f, 360f * k, 0f);
        Arm(p, 1f, 10f, 20f + (70f * out_), 10f);
        Arm(p, -1f, 10f, 20f + (70f * out_), 10f);
        Legs(p, 15f * out_, 15f * out_, 30f * out_, 30f * out_);
    }).AddEvent(0.2f, "OnBox").AddEvent(0.6f, "OffBox").AddEvent(0.8f, "EndAnim");

    /// <summary>A high front kick.</summary>
    public static readonly AnimationClip Attack4 = Clip("Attack4", 0.7f, false, (t, p) =>
    {
        var chamber = Bump(t, 0f, 0.35f);
        var kick = Bump(t, 0.25f, 0.6f);
        R(p, Spine, -15f * kick, 0f, 0f);
        Arm(p, 1f, 30f, 40f * kick, 90f);
        Arm(p, -1f, 30f, 40f * kick, 90f);
        Legs(p, 5f, (70f * chamber) + (95f * kick), 5f, (90f * chamber) + (5f * kick));
    }).AddEvent(0.3f, "OnBox").AddEvent(0.5f, "OffBox").AddEvent(0.7f, "EndAnim");

    /// <summary>Stoop to pick a card, wind up and fling it: "PickCard", "CardBodyOff", "Attack", "ResetCard", "EndAttack".</summary>
    public static readonly AnimationClip Throw = Clip("Throw", 1.2f, false, (t, p) =>
    {
        var stoop = Bump(t, 0f, 0.45f);
        var wind = Bump(t, 0.35f, 0.7f);
        var fling = Bump(t, 0.6f, 1.0f);
        Lower(p, 0.1f * stoop);
        R(p, Spine, (50f * stoop) + (20f * fling), (-35f * wind) + (30f * fling), 0f);
        Arm(p, 1f, (60f * stoop) + (130f * wind) + (40f * fling), 20f, (10f * stoop) + (100f * wind));
        Arm(p, -1f, (20f * stoop) + (60f * wind), 30f, 30f);
        Legs(p, (40f * stoop) + (-10f * fling), (20f * stoop) + (35f * fling), 60f * stoop, (40f * stoop) + (20f * fling));
    }).AddEvent(0.3f, "PickCard").AddEvent(0.7f, "CardBodyOff").AddEvent(0.72f, "Attack").AddEvent(1.1f, "ResetCard").AddEvent(1.18f, "EndAttack");

    /// <summary>Steps back and kicks a ball: "ShootAnim" at the strike, "OffShootAnim" on the follow-through.</summary>
    public static readonly AnimationClip Kick = Clip("Kick", 1.0f, false, (t, p) =>
    {
        var back = Bump(t, 0.05f, 0.5f);
        var strike = Bump(t, 0.4f, 0.75f);
        R(p, Spine, (10f * back) - (12f * strike), 10f * strike, 0f);
        Arm(p, 1f, -20f * strike, 25f + (20f * back), 15f);
        Arm(p, -1f, 35f * strike, 25f + (30f * strike), 15f);
        Legs(p, 10f, (-45f * back) + (85f * strike), 10f, (70f * back) + (5f * strike));
    }).AddEvent(0.5f, "ShootAnim").AddEvent(0.9f, "OffShootAnim");

    /// <summary>Turns a crank round and round; "CompeleteQuan" at the end of each turn.</summary>
    public static readonly AnimationClip Wind = Clip("Wind", 1.0f, true, (t, p) =>
    {
        var s = Wave(t, 1f);
        var c = Wave(t, 1f, 0.25f);
        R(p, Spine, 12f, 8f * s, 0f);
        Arm(p, 1f, 60f + (25f * s), -5f + (15f * c), 50f - (20f * s));
        Arm(p, -1f, 60f + (25f * s), -5f - (15f * c), 50f - (20f * s));
        Legs(p, 20f, -5f, 20f, 8f);
    }).AddEvent(0.95f, "CompeleteQuan");

    /// <summary>Hand over hand up a wall; speed 0 holds it on the wall.</summary>
    public static readonly AnimationClip Climb = Clip("Climb", 0.9f, true, (t, p) =>
    {
        var s = Wave(t, 0.9f);
        R(p, Spine, 8f, 0f, 0f);
        R(p, Head, -25f, 0f, 0f);
        Arm(p, 1f, 150f + (25f * s), 20f, 30f - (30f * s));
        Arm(p, -1f, 150f - (25f * s), 20f, 30f + (30f * s));
        Legs(p, 45f - (35f * s), 45f + (35f * s), 70f - (30f * s), 70f + (30f * s));
    });

    /// <summary>Carries something in front with both hands.</summary>
    public static readonly AnimationClip Carry = Clip("Hold", 2f, true, SlowRate, (t, p) =>
    {
        var b = Wave(t, 2f);
        R(p, Spine, -4f + b, 0f, 0f);
        Arm(p, 1f, 45f, -6f, 65f + (2f * b));
        Arm(p, -1f, 45f, -6f, 65f + (2f * b));
        Legs(p, 0f, 0f, 4f, 4f);
    });

    public static readonly AnimationClip Sit = Clip("Sit", 2.4f, true, SlowRate, (t, p) =>
    {
        var b = Wave(t, 2.4f);
        Lower(p, 0.46f);
        R(p, Spine, 6f + b, 0f, 0f);
        R(p, Head, 4f * b, 8f * Wave(t, 4.8f), 0f);
        Arm(p, 1f, 35f, 8f, 40f);
        Arm(p, -1f, 35f, 8f, 40f);
        Legs(p, 88f, 88f, 90f, 90f);
    });

    public static readonly AnimationClip Clap = Clip("Clap", 0.5f, true, (t, p) =>
    {
        var s = Wave(t, 0.5f);
        Bob(p, -0.02f * MathF.Abs(s));
        R(p, Head, -10f, 0f, 0f);
        Arm(p, 1f, 65f, -18f + (14f * s), 55f);
        Arm(p, -1f, 65f, -18f + (14f * s), 55f);
        Legs(p, 5f, 5f, 10f * MathF.Abs(s), 10f * MathF.Abs(s));
    });

    /// <summary>A guard's gun held low across the body.</summary>
    public static readonly AnimationClip HoldGun = Clip("HoldGun", 2.4f, true, SlowRate, (t, p) =>
    {
        var b = Wave(t, 2.4f);
        R(p, Spine, 2f + b, 0f, 0f);
        R(p, Head, 0f, 10f * Wave(t, 4.8f), 0f);
        // The right forearm points the gun forwards and down; the left hand steadies it.
        Arm(p, 1f, 18f, -4f, 52f);
        Arm(p, -1f, 38f, -34f, 62f);
        Legs(p, 0f, 0f, 3f, 3f);
    });

    /// <summary>A guard firing: the gun up at the shoulder with a kick at every shot.</summary>
    public static readonly AnimationClip Shoot = Clip("Shoot", 0.4f, true, (t, p) =>
    {
        var kick = MathF.Max(0f, 1f - (t / 0.12f));
        R(p, Spine, -3f * kick, 8f, 0f);
        R(p, Head, 5f, 8f, 0f);
        Arm(p, 1f, 84f + (10f * kick), -5f, 6f + (10f * kick));
        Arm(p, -1f, 78f, -32f, 30f);
        Legs(p, 20f, -15f, 15f, 5f);
    });

    /// <summary>The watcher at rest, head turned away from the field.</summary>
    public static readonly AnimationClip WatcherAway = Clip("WatcherAway", 3f, true, SlowRate, (t, p) =>
    {
        R(p, Head, 2f * Wave(t, 3f), 180f, 0f);
        R(p, Spine, 1.5f * Wave(t, 3f, 0.2f), 0f, 0f);
        Arm(p, 1f, 2f, 6f, 8f);
        Arm(p, -1f, 2f, 6f, 8f);
    });

    /// <summary>The head turns to the field; "OnRotaton" once it faces it.</summary>
    public static readonly AnimationClip WatcherTurn = Clip("WatcherTurn", 1.0f, false, (t, p) =>
    {
        R(p, Head, 0f, 180f * (1f - Ease(Range(t, 0f, 0.9f))), 0f);
        Arm(p, 1f, 2f, 6f, 8f);
        Arm(p, -1f, 2f, 6f, 8f);
    }).AddEvent(1.0f, "OnRotaton");

    /// <summary>The head turns away again; "OnRotatoff" as it starts.</summary>
    public static readonly AnimationClip WatcherTurnBack = Clip("WatcherTurnBack", 1.0f, false, (t, p) =>
    {
        R(p, Head, 0f, 180f * Ease(Range(t, 0.1f, 1f)), 0f);
        Arm(p, 1f, 2f, 6f, 8f);
        Arm(p, -1f, 2f, 6f, 8f);
    }).AddEvent(0f, "OnRotatoff");

    /// <summary>Every clip by name.</summary>
    public static IReadOnlyDictionary<string, AnimationClip> ByName { get; } = new[]
    {
        Idle, Run, Walk, Pose1, Pose2, Pose3, Pose4, Pose5, Pose6, Die1, Die2, Die3, Victory, Victory2, Fail,
        Jump, Fall, Pull, Push, Saw, Attack, Attack2, Attack3, Attack4, Throw, Kick, Wind, Climb, Carry, Sit, Clap,
        HoldGun, Shoot, WatcherAway, WatcherTurn, WatcherTurnBack,
    }.ToDictionary(c => c.Name, StringComparer.Ordinal);

    // ---- Building poses ----

    /// <summary>Samples a second of a baked figure clip: easing between them stays within a degree of the function.</summary>
    public const float BakeRate = 240f;

    /// <summary>Samples a second of a slow breathing clip, smooth enough that fewer samples ease as well.</summary>
    public const float SlowRate = 30f;

    private static BakedClip Clip(string name, float duration, bool loop, Action<float, Pose> sample) =>
        Clip(name, duration, loop, BakeRate, sample);

    private static BakedClip Clip(string name, float duration, bool loop, float rate, Action<float, Pose> sample) =>
        new(name, duration, loop, sample, HumanRig.JointCount, rate);

    // A held pose is the same at every instant: one interval is its whole table.
    private static BakedClip Hold(string name, Action<Pose> pose) =>
        new(name, 0.5f, false, (_, p) => pose(p), HumanRig.JointCount, 2f);

    private static void R(Pose p, int joint, float x, float y, float z) => p.Rotations[joint] = Rotation.Euler(x, y, z);

    /// <summary>An arm: <paramref name="forward"/> swings it ahead, <paramref name="raise"/> lifts it out to its side, <paramref name="elbow"/> bends the forearm ahead.</summary>
    private static void Arm(Pose p, float side, float forward, float raise, float elbow)
    {
        var upper = side > 0f ? UpperArmR : UpperArmL;
        var lower = side > 0f ? LowerArmR : LowerArmL;
        p.Rotations[upper] = Rotation.Euler(-forward, 0f, raise * side);
        p.Rotations[lower] = Rotation.Euler(-elbow, 0f, 0f);
    }

    /// <summary>Both legs: forward swings and knee bends (backwards).</summary>
    private static void Legs(Pose p, float forwardL, float forwardR, float kneeL, float kneeR)
    {
        p.Rotations[UpperLegL] = Rotation.Euler(-forwardL, 0f, 0f);
        p.Rotations[UpperLegR] = Rotation.Euler(-forwardR, 0f, 0f);
        p.Rotations[LowerLegL] = Rotation.Euler(kneeL, 0f, 0f);
        p.Rotations[LowerLegR] = Rotation.Euler(kneeR, 0f, 0f);
    }

    /// <summary>Lifts the hips by metres (a bounce or a leap).</summary>
    private static void Bob(Pose p, float up) => p.Positions[Hips] += new Vector3(0f, up, 0f);

    /// <summary>Lowers the hips by a fraction of their height, so crouches and falls suit every figure.</summary>
    private static void Lower(Pose p, float fraction) => p.Positions[Hips] *= new Vector3(1f, 1f - fraction, 1f);

    private static float Wave(float t, float period, float phase = 0f) => MathF.Sin(((t / period) + phase) * MathF.Tau);

    private static float Range(float t, float from, float to) => MathX.Clamp01((t - from) / (to - from));

    private static float Ease(float k) => k * k * (3f - (2f * k));

    /// <summary>0 → 1 → 0 over [from, to], smoothly.</summary>
    private static float Bump(float t, float from, float to)
    {
        var k = Range(t, from, to);
        return k <= 0f || k >= 1f ? 0f : MathF.Sin(k * MathF.PI);
    }
}
