using System.Numerics;
using Trials.Engine.Animation;
using Trials.Engine.Core;
using Trials.Engine.Mathematics;
using Trials.Game.Art;
using Trials.Game.Shell;

namespace Trials.Game.Frame;

/// <summary>Someone the guards shoot: the object the bullet flies to, and the figure's animator with the death parameter to set.</summary>
public readonly record struct Victim(SceneObject? Object, AnimationController? Animator, string? DeathParameter);

/// <summary>
/// The guards' execution of a loser. The caller has already decided who dies; this only shows it:
/// the nearest (or a chosen) guard turns, raises its gun and fires the homing bullet, and the
/// victim falls into its death pose as the shot rings out. Several victims in one call fall one
/// after another, <see cref="Stagger"/> apart. A victim destroyed before its shot is skipped.
/// Nothing here allocates per frame.
/// </summary>
public sealed class Execution : Component
{
    /// <summary>Seconds from the call to the shot when the caller names no delay.</summary>
    public const float DefaultDelay = 0.5f;

    private struct Shot
    {
        public SceneObject Victim;
        public AnimationController? Animator;
        public string? Death;
        public GunBossManager? Gun;
        public float AimAt;
        public float FireAt;
    }

    private struct Fall
    {
        public AnimationController Animator;
        public string Death;
        public SceneObject Target;
        public float At;
    }

    private struct Guard
    {
        public GunBossManager Gun;
        public float LowerAt;
    }

    // Room from the start for a volley or two, so the round's deciding shots grow no list.
    private readonly List<Shot> _shots = new(4);
    private readonly List<Guard> _raised = new(4);
    private readonly List<Fall> _falls = new(4);

    /// <summary>The guns that can shoot, usually the guards flanking the field.</summary>
    public List<GunBossManager> Guns { get; } = new(4);

    /// <summary>Seconds the gun is up and aimed before it fires (less when the shot comes sooner).</summary>
    public float AimTime { get; set; } = 0.45f;

    /// <summary>Seconds between the shots of one call.</summary>
    public float Stagger { get; set; } = 0.28f;

    /// <summary>Seconds the gun stays up after the last shot.</summary>
    public float HoldAfter { get; set; } = 0.9f;

    /// <summary>Degrees a second a guard turns towards its victim while it aims; 0 leaves guards facing as they stand.</summary>
    public float TurnSpeed { get; set; } = 540f;

    /// <summary>
    /// False: the victim falls as the shot is fired. True: it falls when the bullet should reach it
    /// (the distance over <see cref="BulletSpeed"/>), with a spark where it is struck; the time is
    /// worked out when the shot is fired, so the bullet still decides nothing.
    /// </summary>
    public bool FallOnArrival { get; set; }

    /// <summary>Units a second the bullets fly, for <see cref="FallOnArrival"/>.</summary>
    public float BulletSpeed { get; set; } = 10f;

    /// <summary>Shots still to be fired.</summary>
    public int Pending => _shots.Count;

    /// <summary>
    /// Shoots one victim <paramref name="delay"/> seconds from now with <paramref name="gun"/>, or the
    /// live gun nearest the victim when none is named.
    /// </summary>
    public void Shoot(SceneObject? victim, AnimationController? animator, string? deathParameter, float delay = DefaultDelay, GunBossManager? gun = null) =>
        Queue(new Victim(victim, animator, deathParameter), delay, gun);

    public void Shoot(Victim victim, float delay = DefaultDelay, GunBossManager? gun = null) => Queue(victim, delay, gun);

    /// <summary>Shoots every victim in order, the first after <paramref name="delay"/>, each nearest gun firing.</summary>
    public void ShootAll(ReadOnlySpan<Victim> victims, float delay = DefaultDelay)
    {
        for (var i = 0; i < victims.Length; i++)
        {
            Queue(victims[i], delay + (i * Stagger), null);
        }
    }

    /// <summary>Puts a survivor into its victory pose (a parameter its graph lacks does nothing).</summary>
    public static void Cheer(AnimationController? survivor, string victoryParameter)
    {
        if (survivor.IsAlive())
        {
            survivor.SetBool(victoryParameter, true);
        }
    }

    public static void CheerAll(ReadOnlySpan<AnimationController?> survivors, string victoryParameter)
    {
        foreach (var s in survivors)
        {
            Cheer(s, victoryParameter);
        }
    }

    /// <summary>Drops the shots not yet fired and lowers every gun.</summary>
    public void CancelAll()
    {
        _shots.Clear();
        _falls.Clear();
        foreach (var g in _raised)
        {
            SetAim(g.Gun, false);
        }
        _raised.Clear();
    }

    private void Queue(Victim victim, float delay, GunBossManager? gun)
    {
        if (!victim.Object.IsAlive())
        {
            return;
        }
        var now = World.Clock.Time;
        var fireAt = now + MathF.Max(0f, delay);
        _shots.Add(new Shot
        {
            Victim = victim.Object,
            Animator = victim.Animator,
            Death = victim.DeathParameter,
            Gun = gun,
            AimAt = MathF.Max(now, fireAt - AimTime),
            FireAt = fireAt,
        });
        // A shot due now is fired in this call, so the fall starts on the frame the loss was decided.
        if (delay <= 0f)
        {
            Advance(now);
        }
    }

    protected override void OnFrame()
    {
        if (_shots.Count > 0 || _raised.Count > 0 || _falls.Count > 0)
        {
            Advance(World.Clock.Time);
        }
    }

    private void Advance(float now)
    {
        var i = 0;
        while (i < _shots.Count)
        {
            var s = _shots[i];
            if (!s.Victim.Exists)
            {
                _shots.RemoveAt(i);
                continue;
            }
            if (now < s.AimAt)
            {
                i++;
                continue;
            }
            var gun = s.Gun.IsAlive() ? s.Gun : Nearest(s.Victim.Transform.Position);
            s.Gun = gun;
            _shots[i] = s;
            if (gun != null)
            {
                Raise(gun, s.FireAt + HoldAfter);
                Face(gun, s.Victim.Transform.Position, now >= s.FireAt);
            }
            if (now < s.FireAt)
            {
                i++;
                continue;
            }
            _shots.RemoveAt(i);
            Fire(s, gun, now);
        }
        for (var f = _falls.Count - 1; f >= 0; f--)
        {
            var fall = _falls[f];
            if (now >= fall.At || !fall.Animator.IsAlive())
            {
                _falls.RemoveAt(f);
                Strike(fall.Animator, fall.Death, fall.Target, spark: true);
            }
        }
        for (var g = _raised.Count - 1; g >= 0; g--)
        {
            var guard = _raised[g];
            if (!guard.Gun.IsAlive())
            {
                _raised.RemoveAt(g);
            }
            else if (now >= guard.LowerAt)
            {
                SetAim(guard.Gun, false);
                _raised.RemoveAt(g);
            }
        }
    }

    private void Fire(in Shot s, GunBossManager? gun, float now)
    {
        var target = Target(s);
        if (gun != null)
        {
            gun.Shoot(target);
            if (gun.GetComponent<AnimationController>() is { } a && Has(a, Guards.FireParameter))
            {
                a.SetTrigger(Guards.FireParameter);
            }
            var muzzle = (gun.firePoint ?? gun.Transform).Position;
            if (gun.World is { } w)
            {
                Effects.Play(w, EffectPreset.Hit, muzzle, target.Transform.Position - muzzle, 0.7f);
            }
        }
        // The bullet sounds its own shot; without one the shot still has to be heard.
        if (gun?.bulletTemplate == null && AudioManager.Instance is { } audio)
        {
            audio.PlaySoundFX(audio.gunshot);
        }
        if (FallOnArrival && gun != null && s.Animator.IsAlive() && !string.IsNullOrEmpty(s.Death))
        {
            var from = (gun.firePoint ?? gun.Transform).Position;
            var flight = Vector3.Distance(from, target.Transform.Position) / MathF.Max(0.1f, BulletSpeed);
            _falls.Add(new Fall { Animator = s.Animator, Death = s.Death, Target = target, At = now + flight });
            return;
        }
        Strike(s.Animator, s.Death, target, spark: false);
    }

    private static void Strike(AnimationController? animator, string? death, SceneObject target, bool spark)
    {
        if (!animator.IsAlive() || string.IsNullOrEmpty(death))
        {
            return;
        }
        animator.SetBool(death, true);
        if (spark && target.IsAlive() && target.World is { } w)
        {
            Effects.Play(w, EffectPreset.Hit, target.Transform.Position);
        }
    }

    /// <summary>The chest of a figure, so the bullet flies at the body rather than at the feet.</summary>
    private static SceneObject Target(in Shot s)
    {
        var figure = s.Animator.IsAlive() ? s.Animator.GetComponent<Figure>() : null;
        return figure != null && figure.Joints.Count > HumanRig.Spine ? figure.Joint(HumanRig.Spine).Object : s.Victim;
    }

    private GunBossManager? Nearest(Vector3 to)
    {
        GunBossManager? best = null;
        var bestDistance = float.MaxValue;
        foreach (var g in Guns)
        {
            if (!g.IsAlive() || !g.Object.ActiveInScene)
            {
                continue;
            }
            var d = Vector3.DistanceSquared(g.Transform.Position, to);
            if (d < bestDistance)
            {
                best = g;
                bestDistance = d;
            }
        }
        return best;
    }

    private void Raise(GunBossManager gun, float lowerAt)
    {
        for (var i = 0; i < _raised.Count; i++)
        {
            if (_raised[i].Gun == gun)
            {
                var g = _raised[i];
                g.LowerAt = MathF.Max(g.LowerAt, lowerAt);
                _raised[i] = g;
                return;
            }
        }
        _raised.Add(new Guard { Gun = gun, LowerAt = lowerAt });
        SetAim(gun, true);
    }

    private static void SetAim(GunBossManager gun, bool up)
    {
        if (gun.IsAlive() && gun.GetComponent<AnimationController>() is { } a && Has(a, Guards.AimParameter))
        {
            a.SetBool(Guards.AimParameter, up);
        }
    }

    private void Face(GunBossManager gun, Vector3 target, bool snap)
    {
        if (TurnSpeed <= 0f)
        {
            return;
        }
        var t = gun.Transform;
        var flat = target - t.Position;
        flat.Y = 0f;
        if (flat.LengthSquared() < 1e-6f)
        {
            return;
        }
        var want = Rotation.LookRotation(Vector3.Normalize(flat), Vector3.UnitY);
        t.Rotation = snap ? want : Rotation.RotateTowards(t.Rotation, want, TurnSpeed * World.Clock.DeltaTime);
    }

    private static bool Has(AnimationController a, string parameter) => a.Graph != null && a.Graph.TryGetParameter(parameter, out _);
}
