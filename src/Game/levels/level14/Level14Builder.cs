/*
 * Builds the shuttlecock kicking's scene as one object tree under a root that carries the manager
 * and the countdown. Build makes those two first, then passes the manager through the helpers, and
 * each hands it the objects it will drive later. The helpers' order matters in two places: the
 * player step works out the column the shuttlecock hangs in, and the interface step comes after
 * the layout's values have reached the manager. Once built, play runs in the components and
 * nothing here is called back.
 */
using System.Numerics;
using Trials.Engine.Animation;
using Trials.Engine.Core;
using Trials.Engine.Mathematics;
using Trials.Engine.Physics;
using Trials.Engine.Rendering;
using Trials.Game.Art;
using Trials.Game.Frame;
using Color = Trials.Engine.Rendering.Color;

namespace Trials.Game.Levels.Level14;

/// <summary>Turns the shuttlecock kicking's layout into its scene: the yard, the kicker and the shuttlecock over the foot, the guard, the count and the frame.</summary>
public static class Level14Builder
{
    private static readonly Color YardColor = Color.Hex("#C9D6A3");
    private static readonly Color MatColor = Color.Hex("#E9C46A");
    private static readonly Color FenceColor = Color.Hex("#8D6E63");
    private static readonly Color BaseColor = Color.Hex("#D62828");
    private static readonly Color[] TasselColors = [Color.Hex("#F77F00"), Color.Hex("#FCBF49"), Color.Hex("#2EC4B6"), Color.Hex("#F15BB5"), Color.Hex("#7B6CF6")];
    private static readonly Color Sky = Color.Hex("#87CEEB");
    private static readonly Color Haze = Color.Hex("#F1F7E8");

    /// <summary>
    /// Built on first use and then shared by the kickers of every build. The parameter names must
    /// match DaCau.IDLE_ATTACK and the manager's DIE and WinaNIM, which set these flags by string.
    /// </summary>
    private static readonly Lazy<AnimationGraph> KickerGraph = new(() => CharacterAnimations.BuildGraph(("isDie", "Die2"), ("isWin", "Victory"), ("isAttack", "Kick")));

    public static Template Template(Level14Layout layout) => new("Level 14", () => Build(layout));

    public static SceneObject Build(Level14Layout layout)
    {
        var root = new SceneObject("Level 14");
        var manager = root.AddComponent<Level_14_Manager>();
        var countdown = root.AddComponent<CountDownt_14>();
        manager.time = layout.Time;
        // Must be set before Ui runs, because Level14Hud makes one pip per kick from this value.
        manager.kicksToWin = layout.KicksToWin;

        Yard(root);
        var column = Player(root, manager, layout);
        Shuttlecock(root, manager, layout, column);
        Guard(root, manager);
        Camera(root, manager);
        Ui(root, manager, countdown);
        return root;
    }

    private static void Yard(SceneObject root)
    {
        // The slab is 0.2 thick and centred at -0.1, so its top lies at y = 0, the level the other
        // heights are measured from.
        var ground = Parts.Solid(root, "Ground", new Vector3(40f, 0.2f, 40f), new Material(YardColor)
        {
            MainTexture = ProceduralTextures.Noise(Color.White, new Color(0.88f, 0.92f, 0.84f), 7f, 21),
            MainTextureScale = new Vector2(8f, 8f),
        }, new Vector3(0f, -0.1f, 6f));
        // CauBay counts a miss only on contact with this tag; without it the count would not reset
        // and the shuttlecock would not be sent back up.
        ground.Tag = Level14.GroundTag;
        Parts.Part(root, "Mat", Primitives.Cylinder(1.6f, 0.02f, 40), new Material(MatColor), new Vector3(0f, 0.01f, 0f));
        // Thirteen posts 1.2 apart run from x = -7.2 to 7.2, just inside the 15-wide rails, which
        // end at 7.5 on either side.
        for (var i = -6; i <= 6; i++)
        {
            Parts.Part(root, "Fence post", Primitives.Box(new Vector3(0.18f, 1.3f, 0.18f)), new Material(FenceColor), new Vector3(i * 1.2f, 0.65f, 5f));
        }
        Parts.Part(root, "Fence rail", Primitives.Box(new Vector3(15f, 0.14f, 0.1f)), new Material(FenceColor), new Vector3(0f, 1.05f, 5f));
        Parts.Part(root, "Fence rail", Primitives.Box(new Vector3(15f, 0.14f, 0.1f)), new Material(FenceColor), new Vector3(0f, 0.55f, 5f));
        foreach (var (x, z, r) in new[] { (-4.5f, 7f, 1.8f), (3.8f, 8f, 2.2f), (-1f, 9f, 1.5f) })
        {
            Parts.Part(root, "Tree trunk", Primitives.Cylinder(0.3f, 2.6f), new Material(Palette.Wood), new Vector3(x, 1.3f, z));
            // Raising the centre by 0.8 of the radius sinks the crown over the trunk's top: with r
            // = 1.8 the centre is at 4.04 and the underside at 2.24, below the trunk's 2.6.
            Parts.Part(root, "Tree crown", Primitives.Sphere(r, 14, 10), new Material(Palette.Leaf), new Vector3(x, 2.6f + r * 0.8f, z));
        }
    }

    // The kicker stands turned from the camera; the shuttlecock's column is in front of the right foot.
    private static Vector3 Player(SceneObject root, Level_14_Manager manager, Level14Layout layout)
    {
        var body = root.AddChild("Player", Vector3.Zero);
        body.Tag = RunnerTags.Player;
        // Set before TransformPoint is used below, since the column has to follow the turned body.
        body.Transform.LocalEulerAngles = new Vector3(0f, layout.PlayerYaw, 0f);
        var models = PlayerModels.Build(body, KickerGraph.Value);
        // Half a metre in front of the right foot, as the body is turned.
        var column = body.Transform.TransformPoint(new Vector3(0.14f, 0f, 0.5f));

        // A child of the root, not of a figure, so the kick animation does not move it. With the
        // default layout it reaches from 0.15 to 0.75 above the ground.
        var foot = root.AddChild("box", new Vector3(column.X, layout.FootHeight, column.Z));
        foot.Tag = Level14.FootTag;
        var sphere = foot.AddComponent<SphereCollider>();
        sphere.Radius = layout.FootRadius;
        sphere.IsTrigger = true;
        // Starts off, so a falling shuttlecock passes through unless DaCau.Arm has switched it on;
        // CauBay switches it off again at the hit.
        sphere.Enabled = false;
        // Each figure has its own DaCau, but they share the one sphere. The order in which
        // animators are added is the index SetPlayer uses to choose the figure to show.
        foreach (var f in models.Figures)
        {
            var kick = f.Object.AddComponent<DaCau>();
            kick.playerAnimator = f.Animator;
            kick.box = sphere;
            manager.listPlayerAnim.Add(f.Animator);
        }
        return column;
    }

    private static void Shuttlecock(SceneObject root, Level_14_Manager manager, Level14Layout layout, Vector3 column)
    {
        var o = root.AddChild("Shuttlecock", new Vector3(column.X, layout.HangHeight, column.Z));
        Parts.Part(o, "Base", Primitives.Cylinder(0.085f, 0.07f, 16), new Material(BaseColor), Vector3.Zero);
        Parts.Part(o, "Cap", Primitives.Sphere(0.06f, 10, 6), new Material(Color.Hex("#FFF3E0")), new Vector3(0f, 0.05f, 0f));
        // Ten tassels stand 36 degrees apart, 0.05 from the axis. Five colours over ten tassels
        // give opposite ones the same colour, such as 0 and 5.
        for (var i = 0; i < 10; i++)
        {
            var a = i * 36f;
            var tassel = Parts.Part(o, "Tassel", Primitives.Box(new Vector3(0.035f, 0.26f, 0.008f)), new Material(TasselColors[i % TasselColors.Length]), Vector3.Zero);
            var dir = Vector3.Transform(new Vector3(0f, 0f, 0.05f), Rotation.Euler(0f, a, 0f));
            tassel.Transform.LocalPosition = dir + new Vector3(0f, 0.17f, 0f);
            tassel.Transform.LocalEulerAngles = new Vector3(16f, a, 0f);
        }
        // Not made a trigger, so landing raises the contact CauBay takes as a miss, while the
        // foot's sphere raises the trigger event it takes as a kick.
        var c = o.AddComponent<SphereCollider>();
        c.Radius = 0.09f;
        var rb = o.AddComponent<Rigidbody>();
        // The kick is an impulse from rest, so the speed is force over mass: 5 on 1 kg leaves at 5
        // m/s, and on 2 kg at 2.5 m/s.
        rb.Mass = layout.Mass;
        // Straight up and down over the foot, never tumbling.
        rb.Constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
        var held = o.AddComponent<HeldBody>();
        var shadow = o.AddComponent<BlobShadow>();
        shadow.Radius = 0.16f;
        var cau = o.AddComponent<CauBay>();
        cau.force = layout.Force;
        cau.rb = rb;
        cau.held = held;
        cau.restDelay = layout.RestDelay;
        cau.dropDelay = layout.DropDelay;
        // OnPlay schedules the first fall through this reference, and the bot watches it to time
        // its presses.
        manager.shuttlecock = cau;
    }

    private static void Guard(SceneObject root, Level_14_Manager manager)
    {
        // The heading points at the player: from (1.5, 2.8) the origin lies at about -152 degrees.
        var gun = Guards.Build(root, new Vector3(1.5f, 0f, 2.8f), -152f, name: "Guard");
        manager.gun1 = gun;
        var sequence = root.AddComponent<GuardExecution>();
        sequence.guns.Add(gun);
        // CheckLose returns at once when this is null, so the time-up ending depends on it.
        manager.sequence = sequence;
    }

    private static void Camera(SceneObject root, Level_14_Manager manager)
    {
        var cut = root.AddComponent<CameraCut>();
        // Added first, which makes it index 0, the one Prepare cuts to.
        var camera = cut.Add(CameraCut.Make(root, "Camera", new Vector3(-0.9f, 2.0f, -4.8f), 9f, 50f, yaw: 12f));
        camera.SkyTop = Sky;
        camera.SkyBottom = Haze;
        manager.cameras = cut;
    }

    private static void Ui(SceneObject root, Level_14_Manager manager, CountDownt_14 countdown)
    {
        // The 1:20 in the offer is the 80 seconds BoosterTimeUp grants, so the two must change
        // together.
        var plan = new FrameUiPlan(
            Title: "Shuttlecock kicking",
            Hint: "Tap to kick as it falls. 5 in a row!",
            Booster1: new BoosterOffer("PERFECT KICK", manager.BoosterBall),
            Booster2: new BoosterOffer("+ TIME 1:20", manager.BoosterTimeUp),
            Joystick: false);
        var canvas = FrameUi.Build(root, manager, countdown, plan);
        // Read only after FrameUi.Build has been given the countdown. The manager hides this
        // object in Prepare and shows it when play starts.
        manager.timeCount = countdown.timerText?.Object;
        Level14Hud.Build(canvas, manager);
    }
}
