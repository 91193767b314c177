using System.Numerics;
using Jitter2.Collision.Shapes;
using Trials.Engine.Mathematics;

namespace Trials.Engine.Physics;

/// <summary>
/// An upright capsule moved by code rather than by the solver. <see cref="Move"/> takes a
/// displacement and applies it at once, sliding along what it meets, standing on floors and
/// stepping up ledges no higher than <see cref="StepOffset"/>; <see cref="SimpleMove"/> takes a
/// horizontal velocity and adds gravity itself. <see cref="IsGrounded"/> reflects the last move.
/// Writing the object's position teleports it (and forgets the fall speed). The capsule is a
/// collider like any other for triggers and ray casts, and it shoves dynamic bodies it walks into.
/// </summary>
public sealed class CharacterController : Collider
{
    private const int MaxSlides = 4;

    private float _radius = 0.5f;
    private float _height = 2f;
    private float _fallSpeed;
    private int _ownVersion = int.MinValue;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            Rebuild();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            Rebuild();
        }
    }

    /// <summary>Highest ledge it climbs by walking into it.</summary>
    public float StepOffset { get; set; } = 0.3f;

    /// <summary>Steepest slope, in degrees, it stands on.</summary>
    public float SlopeLimit { get; set; } = 45f;

    /// <summary>Gap kept between the capsule and what it touches, so the next sweep does not start inside.</summary>
    public float SkinWidth { get; set; } = 0.01f;

    /// <summary>Whether the last move ended on, or ran into, a floor.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Whether the last move was stopped by something at the side.</summary>
    public bool HitSides { get; private set; }

    /// <summary>Displacement of the last move over the frame time.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>How hard the capsule shoves a dynamic body: the share of its own speed the body gets.</summary>
    public float PushPower { get; set; } = 1f;

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var (r, half) = Dimensions(scale);
        return new CapsuleShape(r, half * 2f);
    }

    private (float Radius, float HalfLength) Dimensions(Vector3 scale)
    {
        var r = MathF.Max(1e-3f, _radius * MathF.Max(scale.X, scale.Z));
        var h = _height * scale.Y;
        return (r, MathF.Max(0f, (h - (2f * r)) * 0.5f));
    }

    /// <summary>Moves by a horizontal velocity (its y is ignored) for this frame, falling under gravity; true when grounded.</summary>
    public bool SimpleMove(Vector3 velocity)
    {
        var dt = World.Clock.DeltaTime;
        if (IsGrounded || Transform.Version != _ownVersion)
        {
            _fallSpeed = 0f;
        }
        _fallSpeed += PhysicsWorld.Of(World).Gravity.Y * dt;
        Move(new Vector3(velocity.X * dt, _fallSpeed * dt, velocity.Z * dt));
        if (IsGrounded)
        {
            _fallSpeed = 0f;
        }
        return IsGrounded;
    }

    /// <summary>Moves by a displacement now, colliding and sliding; no gravity is added.</summary>
    public void Move(Vector3 motion)
    {
        var t = Transform;
        if (Physics is not { } physics || Link is not { } link)
        {
            return;
        }
        if (t.Version != _ownVersion)
        {
            _fallSpeed = 0f;
        }
        if (motion.LengthSquared() <= 1e-12f)
        {
            // Nothing to sweep: a still controller touches nothing new this move.
            IsGrounded = false;
            HitSides = false;
            Velocity = Vector3.Zero;
            _ownVersion = t.Version;
            return;
        }
        var scale = Vector3.Abs(t.LossyScale);
        var (r, half) = Dimensions(scale);
        var offset = Center * scale;
        var start = t.Position + offset;
        // Every sweep of this move, step and ground probe included, stays inside this box, so what
        // they may meet is gathered once; only a step rises above the way.
        var reach = new Vector3(motion.Length() + (2f * SkinWidth) + r + 0.01f);
        reach.Y += half;
        physics.BeginSweeps(link, start - reach, start + reach + new Vector3(0f, StepOffset, 0f));
        try
        {
            Slide(physics, link, t, motion, r, half, offset, start);
        }
        finally
        {
            physics.EndSweeps();
        }
    }

    private void Slide(PhysicsWorld physics, BodyLink link, Core.Transform t, Vector3 motion, float r, float half, Vector3 offset, Vector3 start)
    {
        var pos = start;
        var cosSlope = MathF.Cos(SlopeLimit * MathX.Deg2Rad);
        var grounded = false;
        var sides = false;
        var stepped = false;
        var remaining = motion;

        for (var i = 0; i < MaxSlides && remaining.LengthSquared() > 1e-12f; i++)
        {
            if (!physics.SweepCapsule(link, r, half, pos, remaining, out var hit, out var n, out var fraction, out var depth))
            {
                pos += remaining;
                break;
            }
            if (n == Vector3.Zero)
            {
                pos += remaining; // touching something we cannot resolve: do not get stuck in it
                break;
            }
            if (fraction <= 0f && depth > 0f)
            {
                // Started inside: step out first, then try the rest.
                pos += n * (depth + SkinWidth);
                if (n.Y >= cosSlope)
                {
                    grounded = true;
                }
                remaining -= n * MathF.Min(0f, Vector3.Dot(remaining, n));
                continue;
            }
            var len = remaining.Length();
            // Stop a skin short of the hit; when already closer, back off to the skin again so
            // the next sweep does not start touching.
            var skin = SkinWidth / len;
            var advance = MathF.Max(-skin, fraction - skin);
            pos += remaining * advance;
            var rest = remaining * (1f - advance);
            if (n.Y >= cosSlope)
            {
                grounded = true;
            }
            else
            {
                var flat = new Vector3(rest.X, 0f, rest.Z);
                if (!stepped && n.Y > -0.1f && StepOffset > 0f && flat.LengthSquared() > 1e-10f
                    && MayStep(physics, pos, r, half, rest, n, flat) && TryStep(physics, link, r, half, ref pos, flat, cosSlope))
                {
                    stepped = true;
                    grounded = true;
                    remaining = new Vector3(0f, MathF.Min(0f, rest.Y), 0f);
                    continue;
                }
                sides = true;
                Push(hit, rest);
            }
            remaining = rest - (n * Vector3.Dot(rest, n));
        }

        // Standing still on a floor within the skin still counts as standing.
        if (!grounded && motion.Y < 0f)
        {
            var probe = new Vector3(0f, -2f * SkinWidth, 0f);
            if (physics.SweepCapsule(link, r, half, pos, probe, out _, out var n, out _) && n.Y >= cosSlope)
            {
                grounded = true;
            }
        }

        IsGrounded = grounded;
        HitSides = sides;
        var dt = World.Clock.DeltaTime;
        Velocity = dt > 0f ? (pos - start) / dt : Vector3.Zero;
        t.Position = pos - offset;
        _ownVersion = t.Version;
        // Rays and triggers see the new place before the next physics step.
        link.Body.Position = t.Position;
        link.Version = t.Version;
    }

    // The step-up probe costs three sweeps, so it runs only when the obstacle might be a ledge: it was
    // touched no higher than a step above the feet, and sliding along it would lose most of the way.
    private bool MayStep(PhysicsWorld physics, Vector3 pos, float r, float half, Vector3 rest, Vector3 n, Vector3 flat)
    {
        var feet = pos.Y - half - r;
        if (physics.LastSweepPoint.Y - feet > StepOffset + SkinWidth)
        {
            return false;
        }
        var slid = rest - (n * Vector3.Dot(rest, n));
        var slidFlat = new Vector3(slid.X, 0f, slid.Z);
        return slidFlat.LengthSquared() < 0.25f * flat.LengthSquared();
    }

    private bool TryStep(PhysicsWorld physics, BodyLink link, float r, float half, ref Vector3 pos, Vector3 flat, float cosSlope)
    {
        var up = new Vector3(0f, StepOffset, 0f);
        var rise = StepOffset;
        if (physics.SweepCapsule(link, r, half, pos, up, out _, out _, out var f))
        {
            rise = MathF.Max(0f, (f * StepOffset) - SkinWidth);
        }
        if (rise <= SkinWidth)
        {
            return false;
        }
        var p1 = pos + new Vector3(0f, rise, 0f);
        var len = flat.Length();
        var moved = flat;
        if (physics.SweepCapsule(link, r, half, p1, flat, out _, out _, out f))
        {
            moved = flat * MathF.Max(0f, f - (SkinWidth / len));
        }
        if (moved.Length() < len * 0.1f)
        {
            return false;
        }
        var p2 = p1 + moved;
        var down = new Vector3(0f, -(rise + SkinWidth), 0f);
        if (!physics.SweepCapsule(link, r, half, p2, down, out _, out var n, out f) || n.Y < cosSlope)
        {
            return false;
        }
        pos = p2 + (down * MathF.Max(0f, f - (SkinWidth / down.Length())));
        return true;
    }

    private void Push(Collider? hit, Vector3 rest)
    {
        if (hit?.AttachedRigidbody is not { IsKinematic: false } body || PushPower <= 0f)
        {
            return;
        }
        var dt = World.Clock.DeltaTime;
        var flat = new Vector3(rest.X, 0f, rest.Z);
        var dir = MathX.Normalize(flat);
        if (dt <= 0f || dir == Vector3.Zero)
        {
            return;
        }
        var speed = flat.Length() / dt * PushPower;
        var v = body.Velocity;
        var along = Vector3.Dot(v, dir);
        if (along < speed)
        {
            body.NudgeVelocity(v + (dir * (speed - along)));
        }
    }
}
