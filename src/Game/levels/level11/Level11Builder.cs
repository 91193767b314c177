/*
 * Assembles the target throw's scene in code from a Level11Layout. Build puts the manager, the
 * countdown and their helper components on the root, then passes the root through one method per
 * part of the yard, and those methods store what the manager needs in its fields. The order
 * matters: Brick reads manager.aim, Guard reads manager.execution and Cameras reads
 * manager.cameras, so these must exist before the parts are built. The animation graph and the
 * ring texture are static and lazy, made on first use and shared by later builds.
 */
using System.Numerics;
using Trials.Engine.Animation;
using Trials.Engine.Core;
using Trials.Engine.Physics;
using Trials.Engine.Rendering;
using Trials.Game.Art;
using Trials.Game.Frame;
using Color = Trials.Engine.Rendering.Color;

namespace Trials.Game.Levels.Level11;

/// <summary>Turns the throwing yard's layout into its scene: grass, the chalk line, the player with the brick, the target board, the guard, the cameras.</summary>
public static class Level11Builder
{
    private static readonly Color GrassColor = Color.Hex("#8CBF5A");
    private static readonly Color GrassDark = Color.Hex("#79AD4B");
    private static readonly Color BrickColor = Color.Hex("#C0553A");
    private static readonly Color FenceColor = Color.Hex("#B07B4F");
    private static readonly Color RingRed = Color.Hex("#E63946");
    private static readonly Color RingWhite = Color.Hex("#FFF8E7");
    private static readonly Color Aim = Color.Hex("#FFD166");

    private static readonly Lazy<AnimationGraph> PlayerGraph = new(() => CharacterAnimations.BuildGraph(Level_11_Manager.DIE, "is_Victory", Level_11_Manager.ThrowParameter));

    // Red and white rings with a gold bull, painted once.
    private static readonly Lazy<Texture2D> Rings = new(() => new Texture2D(128, 128, "Target rings").Paint(uv =>
    {
        // Distance from the centre, scaled so that 1 is the middle of an edge; the corners reach
        // about 1.41.
        var r = (uv - new Vector2(0.5f)).Length() * 2f;
        if (r < 0.16f)
        {
            return Palette.Amber;
        }
        // Bands are 0.2 wide and even ones are red: r = 0.3 gives floor(1.5) = 1, white, and r =
        // 0.5 gives floor(2.5) = 2, red. The gold bull covers most of band 0, leaving a thin red
        // ring from 0.16 to 0.2.
        return ((int)MathF.Floor(r * 5f) % 2) == 0 ? RingRed : RingWhite;
    }));

    /// <summary>
    /// The template holds a delegate, so the scene is built when the template calls it, not when
    /// this method returns.
    /// </summary>
    public static Template Template(Level11Layout layout) => new("Level 11", () => Build(layout));

    public static SceneObject Build(Level11Layout layout)
    {
        var root = new SceneObject("Level 11");
        var manager = root.AddComponent<Level_11_Manager>();
        var countdown = root.AddComponent<CountDownt_11>();
        // The manager and the countdown each keep their own copy of the time, so both are set from
        // the one layout value.
        manager.time = layout.Time;
        countdown.remainingTime = layout.Time;
        manager.execution = root.AddComponent<Execution>();
        manager.cameras = root.AddComponent<CameraCut>();
        manager.aim = root.AddComponent<SwipeAim>();
        // The arrow lies at the brick's x and z but at 0.03 high, above the ground at 0 and the
        // chalk line, whose top is at 0.01, so it doesn't flicker against either.
        manager.aim.arrow = SwipeAim.BuildArrow(root, layout.BrickAt with { Y = 0.03f }, Aim.WithAlpha(0.9f));
        manager.aim.arrowLength = 3.5f;

        Field(root, layout);
        Player(root, manager);
        Brick(root, layout, manager);
        Target(root, layout);
        Guard(root, layout, manager);
        Ui(root, manager, countdown);
        Cameras(root, layout, manager);
        return root;
    }

    private static void Field(SceneObject root, Level11Layout layout)
    {
        Parts.Solid(root, "Ground", new Vector3(24f, 0.4f, 30f), new Material(GrassColor)
        {
            MainTexture = ProceduralTextures.Stripes(Color.White, new Color(0.92f, 0.96f, 0.9f), 6, vertical: false),
            MainTextureScale = new Vector2(1f, 3f),
        }, new Vector3(0f, -0.2f, 8f));
        Parts.Part(root, "Chalk line", Primitives.Box(new Vector3(3f, 0.01f, 0.08f)), Material.CreateUnlit(Color.White), new Vector3(0f, 0.005f, 0.75f));
        var fence = new Material(FenceColor);
        for (var x = -11f; x <= 11f; x += 1.1f)
        {
            Parts.Part(root, "Fence post", Primitives.Box(new Vector3(0.14f, 1.3f, 0.14f)), fence, new Vector3(x, 0.65f, 16f));
        }
        // The rails are 22 long and centred on 0, so they cover the posts' range from -11 to 11.
        Parts.Part(root, "Fence rail", Primitives.Box(new Vector3(22f, 0.12f, 0.08f)), fence, new Vector3(0f, 1.0f, 16f));
        Parts.Part(root, "Fence rail", Primitives.Box(new Vector3(22f, 0.12f, 0.08f)), fence, new Vector3(0f, 0.5f, 16f));
        var dark = new Material(GrassDark);
        foreach (var (x, z) in new[] { (-5f, 9f), (5.5f, 11f), (-3.5f, 13.5f) })
        {
            Parts.Part(root, "Bush", Primitives.Sphere(0.9f, 12, 8), dark, new Vector3(x, 0.45f, z));
        }
        foreach (var x in new[] { -8f, 8.5f })
        {
            Parts.Part(root, "Tree trunk", Primitives.Cylinder(0.3f, 2.8f), new Material(Palette.Wood), new Vector3(x, 1.4f, 13f));
            Parts.Part(root, "Tree crown", Primitives.Sphere(1.8f, 14, 10), new Material(Palette.Leaf), new Vector3(x, 3.9f, 13f));
        }
        // Hay bales either side of the target, so it reads as a throwing range.
        var hay = new Material(Color.Hex("#E9C46A"));
        // TargetAt is a point on the ground, so each bale is raised by 0.3, half its height, to
        // rest there.
        var t = layout.TargetAt;
        Parts.Part(root, "Hay", Primitives.Box(new Vector3(0.9f, 0.6f, 0.6f)), hay, t + new Vector3(-1.6f, 0.3f, 0.6f));
        Parts.Part(root, "Hay", Primitives.Box(new Vector3(0.9f, 0.6f, 0.6f)), hay, t + new Vector3(1.6f, 0.3f, 0.6f));
    }

    private static void Player(SceneObject root, Level_11_Manager manager)
    {
        // The player stands at the origin, and Guard relies on this when it works out which way to
        // face.
        var body = root.AddChild("Player", Vector3.Zero);
        body.Tag = RunnerTags.Player;
        var models = PlayerModels.Build(body, PlayerGraph.Value);
        manager.listPlayerAnim.AddRange(models.Animators);
    }

    private static void Brick(SceneObject root, Level11Layout layout, Level_11_Manager manager)
    {
        var o = Parts.Part(root, "Brick", Primitives.Box(layout.BrickSize), new Material(BrickColor), layout.BrickAt);
        // The starting yaw comes from the shooter's own constant, so the brick's first pose
        // follows any change made there.
        o.Transform.LocalEulerAngles = new Vector3(0f, SwipeToShoot11.ResetYaw, 0f);
        o.AddComponent<BoxCollider>().Size = layout.BrickSize;
        var body = o.AddComponent<Rigidbody>();
        body.Mass = layout.BrickMass;
        body.Friction = layout.BrickFriction;
        // A fast, small brick could otherwise pass through the board between two physics steps.
        body.ContinuousCollision = true;
        // A brick that could turn would catch an edge on landing and hop on into the target.
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        o.AddComponent<LaunchBody>();
        // The shooter gets its body, force and aim here. The aim is the same component that the
        // bot reads and that draws the arrow.
        var shoot = o.AddComponent<SwipeToShoot11>();
        shoot.ball = body;
        shoot.forceMultiplier = layout.Force;
        shoot.aim = manager.aim;
    }

    private static void Target(SceneObject root, Level11Layout layout)
    {
        var size = layout.TargetSize;
        // The box is centred on its position, so adding half its height stands it on TargetAt.
        var o = Parts.Part(root, "Target", Primitives.Box(size), new Material(Color.White) { MainTexture = Rings.Value }, layout.TargetAt + new Vector3(0f, size.Y / 2f, 0f));
        o.Tag = Level11.TargetTag;
        // Turned by the same bearing the bot throws along, so the board's face is square to the
        // line of the throw.
        o.Transform.LocalEulerAngles = new Vector3(0f, Level11Layout.Bearing, 0f);
        o.AddComponent<BoxCollider>().Size = size;
        // The board has a mass and, unlike the brick, no frozen rotation, so a hit can push it and
        // tip it over.
        var body = o.AddComponent<Rigidbody>();
        body.Mass = layout.TargetMass;
        body.ContinuousCollision = true;
        // A child of the board, so it moves with it. In the board's own space it straddles the top
        // edge, from 0.06 below to 0.02 above, and overhangs by 0.04 at each side.
        Parts.Part(o, "Frame", Primitives.Box(new Vector3(size.X + 0.08f, 0.08f, size.Z + 0.02f)), new Material(Palette.Wood), new Vector3(0f, (size.Y / 2f) - 0.02f, 0f));
    }

    private static void Guard(SceneObject root, Level11Layout layout, Level_11_Manager manager)
    {
        var at = layout.GuardAt;
        // Yaw in degrees from the guard towards the origin, measured from +Z towards +X. A guard
        // at x = 2, z = 2 gives atan2(-2, -2) = -135, which looks back along both axes at the
        // player.
        var yaw = MathF.Atan2(-at.X, -at.Z) * 180f / MathF.PI;
        manager.gun1 = Frame.Guards.Build(root, at, yaw, name: "Guard");
        // The guard is both the manager's gun1 and an entry in the execution's list; Build has
        // already set execution, hence the null-forgiving mark.
        manager.execution!.Guns.Add(manager.gun1);
    }

    private static void Ui(SceneObject root, Level_11_Manager manager, CountDownt_11 countdown)
    {
        var plan = new FrameUiPlan(
            Title: "Target throw",
            Hint: "Swipe to throw at the target",
            Booster1: new BoosterOffer("PERFECT THROW", manager.BoosterBall),
            Booster2: new BoosterOffer("+ TIME 1:20", manager.BoosterTimeUp),
            Joystick: false);
        FrameUi.Build(root, manager, countdown, plan);
        // Takes the timer text's parent, so showing or hiding timeCount acts on the holder and the
        // text together. It is read only after FrameUi.Build has been given the countdown.
        manager.timeCount = countdown.timerText?.Object.Parent;
    }

    private static void Cameras(SceneObject root, Level11Layout layout, Level_11_Manager manager)
    {
        var cuts = manager.cameras!;
        var behind = CameraCut.Make(root, "cam1", new Vector3(0.95f, 2.2f, -3.3f), 11f, 56f);
        var scene = CameraCut.Make(root, "cam2", new Vector3(1.3f, 2.6f, -4.4f), 15f, 60f);
        // Cuts are chosen by number, so the order of these two calls decides which view is 0 and
        // which is 1.
        cuts.Add(behind);
        cuts.Add(scene);
        manager.cam1 = behind.Object;
        manager.cam2 = scene.Object;
    }
}
