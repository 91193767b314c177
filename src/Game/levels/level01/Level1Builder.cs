/*
 * Assembles the scene of one stage from its layout and wires the parts to one another. Template
 * defers the work to Build, which creates the root with its manager and countdown and then calls
 * one helper for each group of parts. The order matters: the watcher comes first because guards,
 * player and rivals hold a reference to it, the guards come before the runners because their guns
 * are handed out, and the UI and camera need the finished player. The helpers set public fields
 * directly, so the components find their references in place when they start.
 */
using System.Globalization;
using System.Numerics;
using Trials.Engine.Animation;
using Trials.Engine.Core;
using Trials.Engine.Physics;
using Trials.Engine.Rendering;
using Trials.Game.Art;
using Trials.Game.Frame;
using Color = Trials.Engine.Rendering.Color;

namespace Trials.Game.Levels.Level01;

/// <summary>Turns a red-light stage layout into its scene: the run, the watcher and guards, the runners, the hazards and the frame.</summary>
public static class Level1Builder
{
    private static readonly Color SandColor = Palette.Sand;
    private static readonly Color WallColor = Palette.Clay;
    private static readonly Color BombColor = Palette.Ink;
    private static readonly Color SawColor = Color.Hex("#9AA5B1");
    private static readonly Color PillarColor = Color.Hex("#E76F51");
    private static readonly Color StripeColor = Color.Hex("#FFD166");
    private static readonly Color SpringColor = Palette.Green;
    private static readonly Color RedSpringColor = Palette.Red;
    private static readonly Color LampColor = Color.Hex("#FF3B30");

    /// <summary>
    /// Built on first use and then shared by both guards and by later builds, so replaying a stage
    /// does not make the graph again.
    /// </summary>
    private static readonly Lazy<AnimationGraph> GuardGraph = new(() => CharacterAnimations.BuildGraph(("Gun", "HoldGun")));
    private static readonly Lazy<AnimationGraph> WatcherGraph = new(CharacterAnimations.BuildWatcherGraph);

    /// <summary>
    /// Nothing is built here, so listing the stages costs only a name and a lambda for each.
    /// </summary>
    public static Template Template(Level1Layout layout) =>
        new(Name(layout), () => Build(layout));

    public static SceneObject Build(Level1Layout layout)
    {
        var root = new SceneObject(Name(layout));
        var manager = root.AddComponent<Level_1_Manager>();
        var countdown = root.AddComponent<CountDownt_1>();
        manager.time = layout.Time;
        manager.speed = layout.Speed;
        // The countdown holds its own remaining time, so it has to start from the same value as
        // the manager's.
        countdown.remainingTime = layout.Time;

        Field(root, layout.Finish);
        var watcher = Watcher(root, layout);
        var guns = Guards(root, watcher, layout.Finish);
        // The player is shot by the first gun in the list, that of the guard at negative x.
        var player = Player(root, watcher, guns[0], manager);
        Rivals(root, layout.Rivals, watcher, guns);
        Hazards(root, layout);
        Ui(root, manager, countdown, player, watcher);
        Camera(root, player);
        return root;
    }

    private static string Name(Level1Layout layout) => string.Create(CultureInfo.InvariantCulture, $"Level 1 stage {layout.Number}");

    private static void Field(SceneObject root, float finish)
    {
        const float halfWidth = Level1Layout.HalfWidth;
        // The ground runs past the finish to carry the watcher, guards and tree. With a finish at
        // 60, length is 80, and the ground is 90 long, centred at z 40, reaching from -5 to 85.
        var length = finish + 20f;
        // The slab is 0.2 thick and centred at -0.1, which puts its top at y 0, the height the
        // other parts are placed from.
        Parts.Solid(root, "Ground", new Vector3((halfWidth * 2f) + 6f, 0.2f, length + 10f), new Material(SandColor)
        {
            MainTexture = ProceduralTextures.Checks(Color.White, new Color(0.93f, 0.9f, 0.84f), 16),
            MainTextureScale = new Vector2(4f, 8f),
        }, new Vector3(0f, -0.1f, length / 2f));

        foreach (var side in new[] { -1f, 1f })
        {
            // A wall is 1 thick and centred 1.5 outside the half width, so its inner face leaves 1
            // unit free beside the painted lines. It takes the same length and centre as the
            // ground, so both end together.
            Parts.Solid(root, "Wall", new Vector3(1f, 3f, length + 10f), new Material(WallColor), new Vector3(side * (halfWidth + 1.5f), 1.5f, length / 2f));
        }
        // Low, so the camera behind the start sees over it.
        Parts.Solid(root, "Back wall", new Vector3((halfWidth * 2f) + 4f, 0.8f, 0.6f), new Material(WallColor), new Vector3(0f, 0.4f, Level1Layout.StartZ - 1.4f));

        // Centred at half its thickness, so the strip lies on the ground instead of sharing its
        // surface; the finish line does the same.
        Parts.Part(root, "Start line", Primitives.Box(new Vector3(halfWidth * 2f, 0.02f, 0.3f)), Material.CreateUnlit(Color.White), new Vector3(0f, 0.01f, Level1Layout.StartZ + 0.6f));
        Parts.Part(root, "Finish line", Primitives.Box(new Vector3(halfWidth * 2f, 0.03f, 0.8f)), new Material(Color.White)
        {
            MainTexture = ProceduralTextures.Checks(Color.White, Palette.Ink, 2),
            MainTextureScale = new Vector2(12f, 1f),
        }, new Vector3(0f, 0.015f, finish));
        // The trigger covers z from finish + 0.3 to finish + 0.9, so a runner sets it off at the
        // far edge of the painted line. Both runner types compare its tag with Level1.FinishTag,
        // so the tag must match for anyone to finish.
        Parts.Trigger(root, "Finish", new Vector3(halfWidth * 2f, 2f, 0.6f), new Vector3(0f, 1f, finish + 0.6f), Level1.FinishTag);

        Parts.Part(root, "Tree trunk", Primitives.Cylinder(0.5f, 3f), new Material(Palette.Wood), new Vector3(0f, 1.5f, finish + 12f));
        Parts.Part(root, "Tree crown", Primitives.Sphere(2.2f, 14, 10), new Material(Palette.Leaf), new Vector3(0f, 4.6f, finish + 12f));
    }

    // The watcher stands past the finish, facing the runners.
    private static Boos_2 Watcher(SceneObject root, Level1Layout layout)
    {
        // The cast drops any fraction, so a TimeCheck of 4.5 would give four lamps.
        var figure = Figures.Watcher(lamps: (int)layout.TimeCheck);
        var watcher = figure.Object;
        watcher.Transform.SetParent(root.Transform, keepWorldPose: false);
        watcher.Transform.LocalPosition = new Vector3(0f, 0f, layout.Finish + 9f);
        watcher.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        watcher.Transform.LocalScale = new Vector3(2.4f);
        figure.Animator.Graph = WatcherGraph.Value;
        var boss = watcher.AddComponent<Boos_2>();
        // The same value sets how far the lamps count and how long the watcher looks, so it must
        // agree with the number of lamps on the figure.
        boss.timeCheck = layout.TimeCheck;
        boss.boss2Animator = figure.Animator;
        boss.lights = watcher.GetComponent<WatcherFigure>();
        var quest = Parts.Part(root, "objQuest", Primitives.Sphere(0.5f, 12, 8), Material.CreateUnlit(LampColor), new Vector3(0f, 6.6f, layout.Finish + 9f));
        // Starts hidden; the watcher shows it when it begins to turn and hides it when it turns
        // back.
        quest.Hide();
        boss.objQuest = quest;
        return boss;
    }

    private static List<GunBossManager> Guards(SceneObject root, Boos_2 watcher, float finish)
    {
        var guns = new List<GunBossManager>();
        // The order fixes the indices of the returned list: 0 is the guard at x -6.5 and 1 the one
        // at x 6.5.
        foreach (var side in new[] { -1f, 1f })
        {
            var figure = Figures.Guard();
            var guard = figure.Object;
            guard.Transform.SetParent(root.Transform, keepWorldPose: false);
            guard.Transform.LocalPosition = new Vector3(side * 6.5f, 0f, finish + 5f);
            guard.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
            guard.Transform.LocalScale = new Vector3(1.2f);
            figure.Animator.Graph = GuardGraph.Value;
            var b1 = guard.AddComponent<Boos_1>();
            b1.boosMain = watcher;
            b1.bossAnimator = figure.Animator;
            var gun = guard.AddComponent<GunBossManager>();
            gun.bulletTemplate = GunBossManager.DefaultBullet;
            // A runner far down the field is still a bullet in flight when the next one is shot.
            gun.bulletsReady = 2;
            // A child of the guard, so it follows the guard's turn and its 1.2 scale: the local
            // height of 1.3 becomes 1.56 in the scene.
            gun.firePoint = guard.AddChild("FirePoint", new Vector3(0.3f, 1.3f, 0.6f)).Transform;
            guns.Add(gun);
        }
        return guns;
    }

    private static CharacterMovementManager Player(SceneObject root, Boos_2 watcher, GunBossManager gun, Level_1_Manager manager)
    {
        // Starts slightly above the ground, as the rivals do, so the capsule does not begin inside
        // it.
        var body = root.AddChild("Player", new Vector3(0f, 0.05f, Level1Layout.StartZ));
        body.Tag = RunnerTags.Player;
        var move = body.AddComponent<CharacterMovementManager>();
        move.controller = CharacterCapsule.Add(body);
        move.boosMain = watcher;
        move.gunBossAttack = gun;
        var models = PlayerModels.Build(body, RunnerGraph.Shared);
        PlayerMarker.Add(body);
        // The runner shows one of these models by the saved player index when it starts, so their
        // order has to match that index.
        move.listPlayerAnim.AddRange(models.Animators);
        manager.targetRenderer = models.Outfit;
        return move;
    }

    /// <summary>
    /// Row offsets come from the index: even rivals start 0.5 behind StartZ and odd ones 0.3 ahead
    /// of it. The index also goes to Spawn, so the order of the plans matters.
    /// </summary>
    private static void Rivals(SceneObject root, RivalPlan[] plans, Boos_2 watcher, List<GunBossManager> guns)
    {
        for (var i = 0; i < plans.Length; i++)
        {
            var plan = plans[i];
            // Staggered rows, so neighbours never start inside each other.
            var at = new Vector3(plan.X, 0.05f, Level1Layout.StartZ - 0.5f + ((i % 2) * 0.8f));
            // Written as Frame.Rivals because the plain name means this method inside the class.
            var figure = Frame.Rivals.Spawn(root, i, at, 0f, RunnerGraph.Shared);
            var ai = figure.Object.AddComponent<AI_Player>();
            ai.moveSpeed = plan.Speed;
            ai.playerAnimator = figure.Animator;
            ai.boosMain = watcher;
            // Alternates the guns, starting with the one the player does not use: rival 0 gets
            // guns[1], rival 1 gets guns[0], rival 2 gets guns[1] again.
            ai.gunBossAttack = guns[(i + 1) % guns.Count];
            ai.isDie = plan.Doomed;
            ai.numberDieEnd = plan.DieEnd;
            ai.indexPose = plan.Pose;
        }
    }

    /// <summary>
    /// Layout points are flat: X runs across the field and Y along it, so the helpers below place Y
    /// on the z axis.
    /// </summary>
    private static void Hazards(SceneObject root, Level1Layout layout)
    {
        foreach (var p in layout.Bombs)
        {
            Bomb(root, p);
        }
        foreach (var p in layout.Saws)
        {
            // The size is more than looks: the bot reads the collider's X to judge how far to step
            // aside, here half of 2.4.
            Hazard<ObsLuoiCua>(root, "Saw net", p, new Vector3(2.4f, 1.4f, 0.3f), SawColor);
        }
        foreach (var p in layout.Pillars)
        {
            // Narrow across and long down the field at rest. For this type the bot takes the
            // larger of X and Z, so it keeps clear of a half width of 1.6 instead of 0.3.
            Hazard<ObjCotXoay>(root, "Rotating pillar", p, new Vector3(0.6f, 2.2f, 3.2f), PillarColor);
        }
        foreach (var p in layout.ForwardSprings)
        {
            Spring(root, p, red: false);
        }
        foreach (var p in layout.RedSprings)
        {
            Spring(root, p, red: true);
        }
    }

    private static void Ui(SceneObject root, Level_1_Manager manager, CountDownt_1 countdown, CharacterMovementManager runner, Boos_2 watcher)
    {
        var plan = new FrameUiPlan(
            Title: "Red-light run",
            Hint: "Run on GREEN. Freeze the moment it turns RED!",
            Booster1: new BoosterOffer("SPEED UP", manager.BoosterSpeed),
            Booster2: new BoosterOffer("+ TIME 1:20", manager.BoosterTimeUp),
            Joystick: true)
        {
            ReviveText = "Keep running with 10 more seconds",
        };
        FrameUi.Build(root, manager, countdown, plan);
        // Read after FrameUi.Build has been given the plan with Joystick set to true. If the
        // manager has no stick object both fields stay null, and the runner then reads a zero
        // direction.
        runner.joystick = manager.objJoytick?.GetComponent<Engine.UI.Joystick>();
        runner.inputCanvas = manager.objJoytick;
        // Without a top bar that has a RectTransform the cue is left out, and the rest of the
        // stage works as before.
        if (manager.topNew?.GetComponent<Engine.UI.RectTransform>() is { } top)
        {
            RedLightCue.Build(top, watcher);
        }
    }

    private static void Camera(SceneObject root, CharacterMovementManager player)
    {
        var follow = root.AddComponent<FollowCamera>();
        follow.target = player.Transform;
    }

    private static void Bomb(SceneObject root, Vector2 at)
    {
        // Height equals radius, so the ball rests on the ground at y 0.
        var o = Parts.Part(root, "Bomb", Primitives.Sphere(0.45f, 14, 10), new Material(BombColor), new Vector3(at.X, 0.45f, at.Y));
        Parts.Part(o, "Fuse", Primitives.Cylinder(0.06f, 0.3f), Material.CreateUnlit(Color.Hex("#FF6B35")), new Vector3(0f, 0.5f, 0f));
        var c = o.AddComponent<SphereCollider>();
        // Slightly wider than the visible radius of 0.45, so contact counts just before the shapes
        // meet.
        c.Radius = 0.5f;
        c.IsTrigger = true;
        o.AddComponent<ObsBom>();
    }

    /// <summary>
    /// One size serves the mesh, the trigger and the stripe, so what is seen and what is hit stay
    /// equal. The box is centred at half its height to stand on the ground.
    /// </summary>
    private static void Hazard<T>(SceneObject root, string name, Vector2 at, Vector3 size, Color color) where T : Hazard, new()
    {
        var o = Parts.Part(root, name, Primitives.Box(size), new Material(color), new Vector3(at.X, size.Y / 2f, at.Y));
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = true;
        o.AddComponent<T>();
        // Made 0.02 larger than the box so its faces do not coincide with the box's and flicker.
        // Its offset is from the box centre: on the 1.4 high saw net it sits 0.42 above 0.7, at
        // 1.12.
        Parts.Part(o, "Stripe", Primitives.Box(new Vector3(size.X + 0.02f, 0.15f, size.Z + 0.02f)), Material.CreateUnlit(StripeColor), new Vector3(0f, size.Y * 0.3f, 0f));
    }

    private static void Spring(SceneObject root, Vector2 at, bool red)
    {
        var o = Parts.Part(root, red ? "Red spring" : "Spring", Primitives.Cylinder(0.8f, 0.2f), new Material(red ? RedSpringColor : SpringColor), new Vector3(at.X, 0.1f, at.Y));
        var c = o.AddComponent<BoxCollider>();
        // Taller than the 0.2 pad: centred at y 0.1 it reaches up to 0.4, so it meets a runner's
        // body above the pad and not just at its surface.
        c.Size = new Vector3(1.6f, 0.6f, 1.6f);
        c.IsTrigger = true;
        // Both springs use the same component, and this flag alone sets their behaviour apart;
        // name and colour are for show.
        o.AddComponent<ObsSpring>().isRed = red;
    }
}
