using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Mathematics;
using Trials.Engine.Physics;
using Trials.Engine.Rendering;
using Trials.Game.Art;
using Trials.Game.Shell;

namespace Trials.Game.Frame;

/// <summary>A guard's gun: fires a homing bullet at a victim whose fate is already settled.</summary>
public sealed class GunBossManager : Component
{
    public Template? bulletTemplate;
    public Transform? firePoint;

    /// <summary>Bullets made with the gun and kept hidden, so the round's first shots build nothing: as many as can be in flight at once.</summary>
    public int bulletsReady = 1;

    // Bullets that have ended wait hidden for the next shot, so a round of shots makes nothing new
    // (room for a few from the start, so the first bullet kept grows nothing either).
    private readonly Stack<Bullet_1> _spare = new(4);
    private Template? _spareTemplate;

    protected override void OnStart()
    {
        if (bulletTemplate == null || _spare.Count > 0)
        {
            return;
        }
        _spareTemplate = bulletTemplate;
        for (var i = 0; i < bulletsReady; i++)
        {
            var bullet = World.Instantiate(bulletTemplate, (firePoint ?? Transform).Position, Quaternion.Identity);
            bullet.Hide();
            if (bullet.GetComponent<Bullet_1>() is not { } b)
            {
                World.Destroy(bullet);
                return;
            }
            b.gun = this;
            _spare.Push(b);
        }
    }

    public void Shoot(SceneObject? targetObject)
    {
        if (targetObject is not { Exists: true } || bulletTemplate == null)
        {
            return;
        }
        var from = (firePoint ?? Transform).Position;
        var target = Body(targetObject).Transform;
        if (_spareTemplate != bulletTemplate)
        {
            _spare.Clear();
            _spareTemplate = bulletTemplate;
        }
        while (_spare.TryPop(out var spare))
        {
            if (spare.Exists && !spare.Object.ActiveSelf)
            {
                spare.Transform.Position = from;
                spare.Transform.Rotation = Quaternion.Identity;
                spare.Object.Show();
                spare.Launch(target);
                return;
            }
        }
        var bullet = World.Instantiate(bulletTemplate, from, Quaternion.Identity);
        if (bullet.GetComponent<Bullet_1>() is { } b)
        {
            b.gun = this;
            b.SetTarget(target);
        }
    }

    internal void Keep(Bullet_1 bullet)
    {
        if (_spareTemplate == bulletTemplate)
        {
            _spare.Push(bullet);
        }
        else
        {
            World.Destroy(bullet.Object);
        }
    }

    /// <summary>
    /// Where a shot at <paramref name="victim"/> flies: a figure's chest, so the bullet strikes the
    /// body where it stands instead of the ground at its feet; anything else as it is.
    /// </summary>
    public static SceneObject Body(SceneObject victim)
    {
        var figure = victim.GetComponentInChildren<Figure>();
        return figure != null && figure.Joints.Count > HumanRig.Spine ? figure.Joint(HumanRig.Spine).Object : victim;
    }

    // Shared by every bullet, so a shot builds no geometry.
    private static readonly Lazy<Mesh> SlugMesh = new(() => Primitives.Sphere(0.09f, 8, 6));
    private static readonly Lazy<Mesh> TrailMesh = new(() => Primitives.Sphere(0.06f, 6, 4));
    private static readonly Lazy<Material> SlugMaterial = new(() => Material.CreateUnlit(Color.Hex("#FFD166")));
    private static readonly Lazy<Material> TrailMaterial = new(() => new Material(Color.Hex("#FFF3C4").WithAlpha(0.5f)));

    /// <summary>A small glowing slug with a trigger, the default bullet of every gun.</summary>
    public static Template DefaultBullet { get; } = new("Bullet", () =>
    {
        var o = new SceneObject("Bullet");
        o.AddMesh(SlugMesh.Value, SlugMaterial.Value);
        var trail = new SceneObject("Trail");
        trail.Transform.SetParent(o.Transform, keepWorldPose: false);
        trail.AddMesh(TrailMesh.Value, TrailMaterial.Value);
        trail.Transform.LocalPosition = new Vector3(0f, 0f, -0.12f);
        var c = o.AddComponent<SphereCollider>();
        c.Radius = 0.1f;
        c.IsTrigger = true;
        var b = o.AddComponent<Bullet_1>();
        b.trail = trail;
        return o;
    });
}

/// <summary>
/// The visible bullet: flies to its target, never decides anything, gone within 3 s. A bullet its
/// gun fired is hidden for the gun's next shot when it ends; any other is destroyed.
/// </summary>
public sealed class Bullet_1 : Component
{
    public const float Lifetime = 3f;

    public float speed = 10f;
    public Transform? target;
    public SceneObject? trail;
    internal GunBossManager? gun;
    private float _age;
    private bool _launched;

    public void SetTarget(Transform? newTarget) => target = newTarget;

    internal void Launch(Transform newTarget)
    {
        target = newTarget;
        _age = 0f;
        _launched = true;
        PlayShot();
    }

    // A bullet the gun made ahead starts on its first shot, which has already sounded.
    protected override void OnStart()
    {
        if (!_launched)
        {
            PlayShot();
        }
    }

    private static void PlayShot()
    {
        if (AudioManager.Instance is { } a)
        {
            a.PlaySoundFX(a.gunshot);
        }
    }

    private void End()
    {
        target = null;
        if (gun is { Exists: true })
        {
            Object.Hide();
            gun.Keep(this);
        }
        else
        {
            World.Destroy(Object);
        }
    }

    protected override void OnFrame()
    {
        _age += World.Clock.DeltaTime;
        if (_age >= Lifetime || target is not { Object.Exists: true })
        {
            End();
            return;
        }
        var to = target.Position - Transform.Position;
        if (to.LengthSquared() > 0f)
        {
            var dir = Vector3.Normalize(to);
            Transform.Position += dir * speed * World.Clock.DeltaTime;
            Transform.Rotation = Rotation.LookRotation(dir, Vector3.UnitY);
        }
    }

    // Our physics reports the first step of a touch as an enter, so both end the bullet.
    protected override void OnTriggerEnter(Collider other) => Touch(other);

    protected override void OnTriggerStay(Collider other) => Touch(other);

    // A finish line or a sensor zone in the way is not something a bullet can strike; only the
    // victim or a solid stops it.
    private void Touch(Collider other)
    {
        if (!Object.ActiveInScene || (other.IsTrigger && !IsTarget(other.Transform)))
        {
            return;
        }
        End();
    }

    private bool IsTarget(Transform t) => target != null && (t.IsChildOf(target) || target.IsChildOf(t));
}
