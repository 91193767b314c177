using System.Numerics;
using Trials.Engine.Animation;
using Trials.Engine.Core;
using Trials.Engine.Mathematics;
using Trials.Game.Art;

namespace Trials.Game.Frame;

/// <summary>
/// The armed guards that stand round a field: a guard figure with its gun, a fire point at the
/// muzzle (it follows the arm, so a raised gun fires from where it points) and the guards' own
/// animation graph: the gun held low at rest, raised and aimed while "Gun" is true, and a kick
/// of recoil on the "Fire" trigger.
/// </summary>
public static class Guards
{
    /// <summary>True while the guard aims: the gun comes up to the shoulder.</summary>
    public const string AimParameter = "Gun";

    /// <summary>A shot: the gun kicks, then the guard goes back to aiming (or to rest once the aim is cleared).</summary>
    public const string FireParameter = "Fire";

    public const string IdleState = "Idle";
    public const string AimState = "Aim";
    public const string RecoilState = "Recoil";

    /// <summary>Muzzle of the gun in the gun part's frame: the barrel runs down the forearm.</summary>
    public static readonly Vector3 MuzzleOffset = new(0f, -0.4f, 0.07f);

    private static AnimationGraph? _graph;

    public static AnimationGraph Graph => _graph ??= BuildGraph();

    /// <summary>The gun up at the shoulder, steady but for breathing: the firing pose without the kick.</summary>
    public static readonly AnimationClip Aim = new BakedClip("Aim", 2f, true, (t, p) =>
    {
        var b = MathF.Sin(t / 2f * MathF.Tau);
        p.Rotations[HumanRig.Spine] = Rotation.Euler(b * 0.6f, 8f, 0f);
        p.Rotations[HumanRig.Head] = Rotation.Euler(5f, 8f, 0f);
        p.Rotations[HumanRig.UpperArmR] = Rotation.Euler(-84f - (b * 0.8f), 0f, -5f);
        p.Rotations[HumanRig.LowerArmR] = Rotation.Euler(-6f, 0f, 0f);
        p.Rotations[HumanRig.UpperArmL] = Rotation.Euler(-78f, 0f, 32f);
        p.Rotations[HumanRig.LowerArmL] = Rotation.Euler(-30f, 0f, 0f);
        p.Rotations[HumanRig.UpperLegL] = Rotation.Euler(-20f, 0f, 0f);
        p.Rotations[HumanRig.UpperLegR] = Rotation.Euler(15f, 0f, 0f);
        p.Rotations[HumanRig.LowerLegL] = Rotation.Euler(15f, 0f, 0f);
        p.Rotations[HumanRig.LowerLegR] = Rotation.Euler(5f, 0f, 0f);
    }, HumanRig.JointCount, CharacterClips.SlowRate);

    private static AnimationGraph BuildGraph()
    {
        var graph = new AnimationGraph();
        var idle = graph.AddState(IdleState, CharacterClips.HoldGun);
        var aim = graph.AddState(AimState, Aim);
        var recoil = graph.AddState(RecoilState, CharacterClips.Shoot);
        graph.AddBool(AimParameter);
        graph.AddTrigger(FireParameter);
        idle.To(aim).When(AimParameter).Fade(0.2f);
        aim.To(idle).When(AimParameter, false).Fade(0.35f);
        // Shots in quick succession each get their kick.
        graph.FromAnyState(recoil).When(FireParameter).Fade(0.04f).AllowSelf();
        recoil.To(aim).AfterExitTime(1f).When(AimParameter).Fade(0.08f);
        recoil.To(idle).AfterExitTime(1f).When(AimParameter, false).Fade(0.35f);
        return graph;
    }

    /// <summary>
    /// A guard under <paramref name="parent"/> at a local position, turned by <paramref name="yaw"/>
    /// degrees (180 faces a field that lies towards -z), with its gun: the default bullet and a fire
    /// point at the muzzle. The figure and its animator are on the gun's object.
    /// </summary>
    public static GunBossManager Build(SceneObject parent, Vector3 at, float yaw, float scale = 1.2f, string name = "Guard")
    {
        var figure = Figures.Guard(name);
        var guard = figure.Object;
        guard.Transform.SetParent(parent.Transform, keepWorldPose: false);
        guard.Transform.LocalPosition = at;
        guard.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        guard.Transform.LocalScale = new Vector3(scale);
        figure.Animator.Graph = Graph;
        var gun = guard.AddComponent<GunBossManager>();
        gun.bulletTemplate = GunBossManager.DefaultBullet;
        var arm = figure.Joint(HumanRig.LowerArmR);
        var part = arm.Find("Gun") ?? arm;
        gun.firePoint = part.Object.AddChild("FirePoint", MuzzleOffset).Transform;
        return gun;
    }
}
