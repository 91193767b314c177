/*
 * Turns each stage's plain numbers into a playable scene. DataLevel1 wraps the layouts in
 * templates, and a template's delegate runs Build, which creates one root object and hangs the
 * whole stage under it. Build works in dependency order: the watcher comes first because guards
 * and runners hold a reference to it, then the guns the runners are given, then hazards, and last
 * the interface and camera, which need the finished manager and player. Layout points are flat, so
 * their Y component becomes z in the scene. The animation graphs and the bomb burst are static and
 * shared by all builds.
 */
using System.Globalization;
using System.Numerics;
using Trials.Engine.Animation;
using Trials.Engine.Core;
using Trials.Engine.Physics;
using Trials.Engine.Rendering;
using Trials.Game.Art;
using Trials.Game.Frame;
using Trials.Game.Shell;
using Color = Trials.Engine.Rendering.Color;

namespace Trials.Game.Levels.Level01;

/// <summary>One rival's place, pace and fate.</summary>
public sealed record RivalPlan(float X, float Speed, int Pose, bool Doomed = false, int DieEnd = 0);

/// <summary>A hand-made stage of the red-light run. Hazards are (x, z) spots on the field.</summary>
public sealed record Level1Layout(
    int Number,
    float Time,
    float Speed,
    float TimeCheck,
    float Finish,
    RivalPlan[] Rivals,
    Vector2[] Bombs,
    Vector2[] Saws,
    Vector2[] Pillars,
    Vector2[] ForwardSprings,
    Vector2[] RedSprings);

/// <summary>The stages of the red-light run and the builder of their templates.</summary>
public static class Level1Stages
{
    /// <summary>
    /// The z origin of the run: finish and hazard values are on the same axis, not measured from
    /// here. Stage 1 ends at 34, so its run is 22 units, or 13.75 s of unbroken running at 1.6.
    /// </summary>
    public const float StartZ = 12f;
    /// <summary>
    /// Sizes the ground, walls, lines and finish trigger together. Rival and hazard x values should
    /// stay within plus or minus this; the widest rival stands at 8.5.
    /// </summary>
    public const float HalfWidth = 9f;

    /// <summary>
    /// Must stay above All: static initialisers run in textual order, so below it the stages would
    /// capture null and the loops in Build would throw. Sharing one array is harmless because it
    /// has no elements to change.
    /// </summary>
    private static readonly Vector2[] None = [];

    /// <summary>Eight stages: more rivals and doomed ones, then bombs, saw nets, pillars and springs.</summary>
    public static IReadOnlyList<Level1Layout> All { get; } =
    [
        new(1, 45f, 1.6f, 4f, 34f, [new(-4f, 1.3f, 0), new(4f, 1.4f, 1), new(-2f, 1.2f, 2, true, 1)], None, None, None, None, None),
        new(2, 45f, 1.6f, 4f, 38f, [new(-5f, 1.3f, 0), new(-2.5f, 1.5f, 3), new(2.5f, 1.2f, 1, true, 1), new(5f, 1.4f, 4)], None, None, None, [new(-6f, 24f)], None),
        new(3, 50f, 1.6f, 5f, 40f, [new(-6f, 1.4f, 2), new(-3f, 1.3f, 5, true, 2), new(3f, 1.5f, 0), new(6f, 1.2f, 3, true, 1)], [new(-1.5f, 22f), new(2.5f, 30f)], None, None, None, None),
        new(4, 50f, 1.7f, 5f, 42f, [new(-6f, 1.4f, 1), new(-4f, 1.2f, 4, true, 1), new(-1.5f, 1.5f, 2), new(4f, 1.3f, 0, true, 2), new(6.5f, 1.4f, 5)], [new(0.5f, 26f)], [new(-3f, 33f)], None, [new(3f, 18f)], None),
        new(5, 55f, 1.7f, 5f, 44f, [new(-7f, 1.4f, 3), new(-4f, 1.3f, 0, true, 1), new(-1f, 1.5f, 1), new(2f, 1.2f, 2, true, 2), new(5f, 1.4f, 4), new(7f, 1.3f, 5)], [new(2f, 30f)], [new(-4f, 24f)], [new(3.5f, 36f)], None, [new(-1.5f, 28f)]),
        new(6, 55f, 1.7f, 6f, 46f, [new(-7f, 1.5f, 0), new(-4.5f, 1.3f, 2, true, 1), new(-2f, 1.4f, 4), new(2f, 1.2f, 1, true, 2), new(4.5f, 1.5f, 3, true, 3), new(7f, 1.4f, 5)], [new(-2f, 20f), new(3f, 34f)], [new(5f, 27f)], [new(-4f, 38f)], [new(0f, 16f)], [new(-5f, 31f)]),
        new(7, 60f, 1.8f, 6f, 48f, [new(-7.5f, 1.5f, 1), new(-5f, 1.3f, 3, true, 1), new(-2.5f, 1.4f, 5), new(0f, 1.2f, 0, true, 2), new(2.5f, 1.5f, 2), new(5f, 1.3f, 4, true, 1), new(7.5f, 1.4f, 0)], [new(1.5f, 22f), new(-3f, 35f)], [new(-5.5f, 27f), new(4.5f, 40f)], [new(0f, 31f)], [new(-2f, 18f)], [new(3.5f, 25f), new(1f, 42f)]),
        new(8, 60f, 1.8f, 6f, 50f, [new(-8f, 1.5f, 2), new(-5.5f, 1.4f, 0, true, 1), new(-3f, 1.3f, 4, true, 2), new(-0.5f, 1.5f, 1), new(2f, 1.2f, 3, true, 1), new(4.5f, 1.4f, 5), new(7f, 1.3f, 2, true, 3), new(8.5f, 1.5f, 0)], [new(-1f, 20f), new(3f, 28f), new(-4f, 40f)], [new(5.5f, 22f), new(-6f, 33f)], [new(1.5f, 36f), new(-2.5f, 44f)], [new(0.5f, 16f)], [new(4f, 34f), new(-1.5f, 30f)]),
    ];

    /// <summary>
    /// Keeps the order of All, so stage Number sits at index Number - 1 among the entries added
    /// here.
    /// </summary>
    public static DataLevel DataLevel1()
    {
        var data = new DataLevel();
        foreach (var layout in All)
        {
            data.entitys.Add(Template(layout));
        }
        return data;
    }

    /// <summary>
    /// Hands over a delegate bound to this layout rather than a finished scene. The invariant
    /// culture keeps the name the same on every machine.
    /// </summary>
    public static Template Template(Level1Layout layout) =>
        new(string.Create(CultureInfo.InvariantCulture, $"Level 1 stage {layout.Number}"), () => Build(layout));

    /// <summary>
    /// These three stay null until first asked for and are then kept for the life of the process,
    /// so later stages reuse the same graph instances.
    /// </summary>
    private static AnimationGraph? _runnerGraph;
    private static AnimationGraph? _guardGraph;
    private static AnimationGraph? _watcherGraph;

    /// <summary>
    /// Used by the player's models and the rivals alike, so a flag added or removed here affects
    /// both.
    /// </summary>
    private static AnimationGraph RunnerGraph => _runnerGraph ??= CharacterAnimations.BuildGraph(
        "is_Die2", "is_Die3", "is_Victory", "is_pose1", "is_pose2", "is_pose3", "is_pose4", "is_pose5", "is_pose6", "is_Run");

    private static AnimationGraph GuardGraph => _guardGraph ??= CharacterAnimations.BuildGraph(("Gun", "HoldGun"));

    private static AnimationGraph WatcherGraph => _watcherGraph ??= CharacterAnimations.BuildWatcherGraph();

    /// <summary>
    /// Returns the root that owns the stage. The layout is only read, so the same one can be built
    /// again.
    /// </summary>
    public static SceneObject Build(Level1Layout layout)
    {
        var root = new SceneObject(string.Create(CultureInfo.InvariantCulture, $"Level 1 stage {layout.Number}"));
        var manager = root.AddComponent<Level_1_Manager>();
        var countdown = root.AddComponent<CountDownt_1>();
        // The stage time is written twice, here and to the countdown below; change both together
        // or the manager and the clock start from different values.
        manager.time = layout.Time;
        manager.speed = layout.Speed;
        countdown.remainingTime = layout.Time;

        Field(root, layout.Finish);

        // The watcher stands past the finish, facing the runners.
        var watcherFigure = Figures.Watcher(lamps: (int)layout.TimeCheck);
        var watcher = watcherFigure.Object;
        watcher.Transform.SetParent(root.Transform, keepWorldPose: false);
        // Four units behind the guards and three in front of the tree: with a finish at 34, the
        // guards are at 39, the watcher at 43 and the tree at 46.
        watcher.Transform.LocalPosition = new Vector3(0f, 0f, layout.Finish + 9f);
        watcher.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        watcher.Transform.LocalScale = new Vector3(2.4f);
        watcherFigure.Animator.Graph = WatcherGraph;
        var boss = watcher.AddComponent<Boos_2>();
        // The same number, cast to int, set the lamp count above. The stages use whole values, so
        // 4 gives four lamps; a fraction would be cut off there but kept here.
        boss.timeCheck = layout.TimeCheck;
        boss.boss2Animator = watcherFigure.Animator;
        boss.lights = watcher.GetComponent<WatcherFigure>();
        // Parented to the root and not to the watcher, so the 2.4 scale does not apply and 6.6 is
        // its true height. It starts hidden and is handed to the boss.
        var quest = Mesh(root, "objQuest", Primitives.Sphere(0.5f, 12, 8), Material.CreateUnlit(Color.Hex("#FF3B30")));
        quest.Transform.LocalPosition = new Vector3(0f, 6.6f, layout.Finish + 9f);
        quest.Hide();
        boss.objQuest = quest;

        // Filled in loop order, so index 0 is the guard at x = -6.5 and index 1 the one at 6.5.
        // The runners below pick their gun by that index.
        var guns = new List<GunBossManager>();
        foreach (var side in new[] { -1f, 1f })
        {
            var guardFigure = Figures.Guard();
            var guard = guardFigure.Object;
            guard.Transform.SetParent(root.Transform, keepWorldPose: false);
            guard.Transform.LocalPosition = new Vector3(side * 6.5f, 0f, layout.Finish + 5f);
            guard.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
            guard.Transform.LocalScale = new Vector3(1.2f);
            guardFigure.Animator.Graph = GuardGraph;
            var b1 = guard.AddComponent<Boos_1>();
            b1.boosMain = boss;
            b1.bossAnimator = guardFigure.Animator;
            var gun = guard.AddComponent<GunBossManager>();
            gun.bulletTemplate = GunBossManager.DefaultBullet;
            // A child of the guard, so its offset is scaled by 1.2 and turned by 180 degrees: the
            // local z of 0.6 ends up 0.72 units nearer the runners than the guard.
            var muzzle = new SceneObject("FirePoint");
            muzzle.Transform.SetParent(guard.Transform, keepWorldPose: false);
            muzzle.Transform.LocalPosition = new Vector3(0.3f, 1.3f, 0.6f);
            gun.firePoint = muzzle.Transform;
            guns.Add(gun);
        }

        // Needs both the boss and the filled gun list, so it cannot move above the guards.
        var player = Player(root, boss, guns[0], manager);
        for (var i = 0; i < layout.Rivals.Length; i++)
        {
            // Alternates the guns, starting with the one the player does not have: rival 0 gets
            // gun 1, rival 1 gets gun 0, rival 2 gets gun 1.
            Rival(root, layout.Rivals[i], i, boss, guns[(i + 1) % guns.Count]);
        }
        foreach (var p in layout.Bombs)
        {
            Bomb(root, p);
        }
        foreach (var p in layout.Saws)
        {
            Hazard<ObsLuoiCua>(root, "Saw net", p, new Vector3(2.4f, 1.4f, 0.3f), Color.Hex("#9AA5B1"));
        }
        foreach (var p in layout.Pillars)
        {
            Hazard<ObjCotXoay>(root, "Rotating pillar", p, new Vector3(0.6f, 2.2f, 3.2f), Color.Hex("#E76F51"));
        }
        foreach (var p in layout.ForwardSprings)
        {
            Spring(root, p, red: false);
        }
        foreach (var p in layout.RedSprings)
        {
            Spring(root, p, red: true);
        }

        // The booster methods are passed as delegates, so they act on this stage's manager when
        // invoked.
        var plan = new FrameUiPlan("Red-light run", "Run while it looks away. Freeze when it turns!",
            "SPEED UP", manager.BoosterSpeed, "+ TIME 1:20", manager.BoosterTimeUp);
        // Has to run before the lines below, which read the timer label and the joystick from the
        // countdown and the manager. A timer label still null there would throw.
        FrameUi.Build(root, manager, countdown, plan);
        manager.playControls.Add(countdown.timerText!.Object);
        var runner = player.GetComponent<CharacterMovementManager>()!;
        // The joystick may be absent: the lookup then yields null and the runner is left without
        // one, with no exception.
        runner.joystick = manager.objJoytick?.GetComponent<Engine.UI.Joystick>();
        runner.inputCanvas = manager.objJoytick;

        var follow = root.AddComponent<FollowCamera>();
        follow.target = player.Transform;
        return root;
    }

    /// <summary>
    /// Every box along the run is finish + 30 long and centred at (finish + 20) / 2, so it spans z
    /// from -5 to finish + 25. For a finish at 34 that is -5 to 59, which takes in the tree at 46.
    /// </summary>
    private static void Field(SceneObject root, float finish)
    {
        var length = finish + 20f;
        var ground = Mesh(root, "Ground", Primitives.Box(new Vector3(HalfWidth * 2f + 6f, 0.2f, length + 10f)), new Material(Color.Hex("#E9C46A"))
        {
            MainTexture = ProceduralTextures.Checks(Color.White, new Color(0.93f, 0.9f, 0.84f), 16),
            MainTextureScale = new Vector2(4f, 8f),
        });
        // Half the 0.2 thickness below zero, which puts the walking surface at y = 0; the other
        // heights in the stage count on that.
        ground.Transform.LocalPosition = new Vector3(0f, -0.1f, length / 2f);
        var floor = ground.AddComponent<BoxCollider>();
        // Repeats the size of the visible box. Mesh adds no collider, so a change to one must be
        // made to the other.
        floor.Size = new Vector3(HalfWidth * 2f + 6f, 0.2f, length + 10f);

        foreach (var side in new[] { -1f, 1f })
        {
            var wall = Mesh(root, "Wall", Primitives.Box(new Vector3(1f, 3f, length + 10f)), new Material(Color.Hex("#F4A261")));
            // The wall is 1 thick and centred at 10.5, so its inner face is at 10, one unit
            // outside the painted lines.
            wall.Transform.LocalPosition = new Vector3(side * (HalfWidth + 1.5f), 1.5f, length / 2f);
            var c = wall.AddComponent<BoxCollider>();
            c.Size = new Vector3(1f, 3f, length + 10f);
        }
        // Low, so the camera behind the start sees over it.
        var back = Mesh(root, "Back wall", Primitives.Box(new Vector3(HalfWidth * 2f + 4f, 0.8f, 0.6f)), new Material(Color.Hex("#F4A261")));
        // Its front face is at z = 10.9, just behind the rear row of rivals at 11.5 with their
        // radius of 0.35.
        back.Transform.LocalPosition = new Vector3(0f, 0.4f, StartZ - 1.4f);
        back.AddComponent<BoxCollider>().Size = new Vector3(HalfWidth * 2f + 4f, 0.8f, 0.6f);

        var startLine = Mesh(root, "Start line", Primitives.Box(new Vector3(HalfWidth * 2f, 0.02f, 0.3f)), Material.CreateUnlit(Color.White));
        startLine.Transform.LocalPosition = new Vector3(0f, 0.01f, StartZ + 0.6f);
        var finishLine = Mesh(root, "Finish line", Primitives.Box(new Vector3(HalfWidth * 2f, 0.03f, 0.8f)), new Material(Color.White)
        {
            MainTexture = ProceduralTextures.Checks(Color.White, Color.Hex("#2B2D42"), 2),
            MainTextureScale = new Vector2(12f, 1f),
        });
        finishLine.Transform.LocalPosition = new Vector3(0f, 0.015f, finish);
        // Carries the tag and the trigger but no mesh. The trigger starts 0.3 past the finish
        // value, so a runner's body must reach beyond the middle of the painted line to touch it.
        var gate = new SceneObject("Finish") { Tag = Level1Tags.Finish };
        gate.Transform.SetParent(root.Transform, keepWorldPose: false);
        gate.Transform.LocalPosition = new Vector3(0f, 1f, finish + 0.6f);
        var trigger = gate.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(HalfWidth * 2f, 2f, 0.6f);
        trigger.IsTrigger = true;

        var tree = Mesh(root, "Tree trunk", Primitives.Cylinder(0.5f, 3f), new Material(Color.Hex("#8D6E63")));
        tree.Transform.LocalPosition = new Vector3(0f, 1.5f, finish + 12f);
        var crown = Mesh(root, "Tree crown", Primitives.Sphere(2.2f, 14, 10), new Material(Color.Hex("#6A994E")));
        crown.Transform.LocalPosition = new Vector3(0f, 4.6f, finish + 12f);
    }

    /// <summary>
    /// Builds one moving body with three figures under it, and hands the animators to the movement
    /// component in the order of the models array.
    /// </summary>
    private static SceneObject Player(SceneObject root, Boos_2 boss, GunBossManager gun, Level_1_Manager manager)
    {
        var runner = new SceneObject("Player") { Tag = Level1Tags.Player };
        runner.Transform.SetParent(root.Transform, keepWorldPose: false);
        runner.Transform.LocalPosition = new Vector3(0f, 0.05f, StartZ);
        var cc = runner.AddComponent<CharacterController>();
        cc.Radius = 0.35f;
        cc.Height = 1.7f;
        // Half the height, so the capsule's bottom is at the object's origin, where the feet are.
        // Change it along with Height.
        cc.Center = new Vector3(0f, 0.85f, 0f);
        var move = runner.AddComponent<CharacterMovementManager>();
        move.controller = cc;
        move.boosMain = boss;
        move.gunBossAttack = gun;
        Figure[] models = [Figures.Player(1), Figures.RoundSpecial(), Figures.LankySpecial()];
        foreach (var model in models)
        {
            model.Object.Transform.SetParent(runner.Transform, keepWorldPose: false);
            model.Animator.Graph = RunnerGraph;
            move.listPlayerAnim.Add(model.Animator);
        }
        var skin = GameData.IndexPlayer;
        // The clamp keeps a stored index outside the array from throwing: -1 picks model 0 and 5
        // picks model 2. The manager's revive blink colours this material, so it must belong to
        // the chosen figure.
        manager.targetRenderer = models[Math.Clamp(skin, 0, models.Length - 1)].Outfit;
        return runner;
    }

    private static void Rival(SceneObject root, RivalPlan plan, int i, Boos_2 boss, GunBossManager gun)
    {
        // The argument depends only on the slot, giving 100, 137, 174 and so on, so a slot passes
        // the same number on every build.
        var figure = Figures.Rival(100 + (i * 37));
        var o = figure.Object;
        o.Tag = Level1Tags.Rival;
        o.Transform.SetParent(root.Transform, keepWorldPose: false);
        // Staggers the line by slot: even ones stand at z = 11.5 and odd ones at 12.3, which
        // leaves more room between neighbours.
        o.Transform.LocalPosition = new Vector3(plan.X, 0.05f, StartZ - 0.5f + ((i % 2) * 0.8f));
        figure.Animator.Graph = RunnerGraph;
        var cc = o.AddComponent<CharacterController>();
        cc.Radius = 0.35f;
        cc.Height = 1.7f;
        cc.Center = new Vector3(0f, 0.85f, 0f);
        var ai = o.AddComponent<AI_Player>();
        ai.moveSpeed = plan.Speed;
        ai.playerAnimator = figure.Animator;
        ai.boosMain = boss;
        ai.gunBossAttack = gun;
        // DieEnd matters together with Doomed; plans that leave both out pass false and 0.
        ai.isDie = plan.Doomed;
        ai.numberDieEnd = plan.DieEnd;
        ai.indexPose = plan.Pose;
    }

    /// <summary>
    /// One template serves all bombs in all stages. The delegate makes a new object on each call,
    /// so nothing here may depend on a particular stage.
    /// </summary>
    private static readonly Template Burst = new("Bomb burst", () =>
    {
        var o = new SceneObject("Bomb burst");
        o.AddMesh(Primitives.Sphere(1.2f, 12, 8), Material.CreateUnlit(Color.Hex("#FFB703").WithAlpha(0.7f)));
        o.AddComponent<Pulse>().amount = 0.3f;
        return o;
    });

    private static void Bomb(SceneObject root, Vector2 at)
    {
        var o = Mesh(root, "Bomb", Primitives.Sphere(0.45f, 14, 10), new Material(Color.Hex("#2B2D42")));
        // Raised by the sphere's radius so that it rests on the ground.
        o.Transform.LocalPosition = new Vector3(at.X, 0.45f, at.Y);
        var fuse = Mesh(o, "Fuse", Primitives.Cylinder(0.06f, 0.3f), Material.CreateUnlit(Color.Hex("#FF6B35")));
        fuse.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var c = o.AddComponent<SphereCollider>();
        // Slightly larger than the visible 0.45, so the bomb goes off just before the surfaces
        // meet.
        c.Radius = 0.5f;
        c.IsTrigger = true;
        o.AddComponent<ObsBom>().effect = Burst;
    }

    /// <summary>
    /// Builds a box hazard whose behaviour comes entirely from T; the trigger only reports the
    /// contact.
    /// </summary>
    private static void Hazard<T>(SceneObject root, string name, Vector2 at, Vector3 size, Color color) where T : Level1Hazard, new()
    {
        var o = Mesh(root, name, Primitives.Box(size), new Material(color));
        // Half the height lifts the base to the ground: a 2.2 pillar is centred at 1.1.
        o.Transform.LocalPosition = new Vector3(at.X, size.Y / 2f, at.Y);
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = true;
        o.AddComponent<T>();
        // Stands out 0.01 on each side so its faces do not coincide with the box and flicker. As a
        // child it turns with a rotating pillar.
        var stripe = Mesh(o, "Stripe", Primitives.Box(new Vector3(size.X + 0.02f, 0.15f, size.Z + 0.02f)), Material.CreateUnlit(Color.Hex("#FFD166")));
        stripe.Transform.LocalPosition = new Vector3(0f, size.Y * 0.3f, 0f);
    }

    private static void Spring(SceneObject root, Vector2 at, bool red)
    {
        var o = Mesh(root, red ? "Red spring" : "Spring", Primitives.Cylinder(0.8f, 0.2f), new Material(red ? Color.Hex("#E63946") : Color.Hex("#43AA8B")));
        o.Transform.LocalPosition = new Vector3(at.X, 0.1f, at.Y);
        var c = o.AddComponent<BoxCollider>();
        // Covers the pad's full diameter and reaches up to y = 0.4, above the 0.2 pad, so it
        // catches feet passing over it.
        c.Size = new Vector3(1.6f, 0.6f, 1.6f);
        c.IsTrigger = true;
        o.AddComponent<ObsSpring>().isRed = red;
    }

    private static SceneObject Mesh(SceneObject parent, string name, Mesh mesh, Material material)
    {
        var o = new SceneObject(name);
        // With keepWorldPose false the new object takes its pose relative to the parent, so the
        // LocalPosition callers set next is an offset from it.
        o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        o.AddMesh(mesh, material);
        return o;
    }
}
