/*
 * Assembles the level in code: Template wraps Build, which puts the manager, clock, contest and
 * mover on the root object, fills them from the layout and links them. The helpers then add the
 * visible parts under that root, placed from the same waypoints, so path, wall, guards and finish
 * agree. Wall must run before the mover gets its target and before Camera, since both need the
 * carrier it returns. The path heads towards negative z.
 */
using System.Numerics;
using Trials.Engine.Animation;
using Trials.Engine.Core;
using Trials.Engine.Mathematics;
using Trials.Engine.Rendering;
using Trials.Game.Art;
using Trials.Game.Frame;
using Color = Trials.Engine.Rendering.Color;

namespace Trials.Game.Levels.Level09;

/// <summary>Turns the wall push's layout into its scene: the bending path, the wall with its group, the guard, the bar.</summary>
public static class Level9Builder
{
    private static readonly Color GrassColor = Color.Hex("#7FB069");
    private static readonly Color PathColor = Color.Hex("#E6C79C");
    private static readonly Color StoneColor = Color.Hex("#D9CBB4");
    private static readonly Color MortarColor = Color.Hex("#F3EDE2");
    private static readonly Color RockColor = Color.Hex("#8D8A84");
    private static readonly Color PostColor = Color.Hex("#F4F1DE");
    private static readonly Color SkyTop = Color.Hex("#4EA8DE");
    private static readonly Color SkyBottom = Color.Hex("#E0F2FE");

    /// <summary>
    /// Built on the first read of Value, then shared by the four figures and by later builds of the
    /// level. The names come from AnimCharacter9, whose calls set those same bools.
    /// </summary>
    private static readonly Lazy<AnimationGraph> GroupGraph = new(() =>
        CharacterAnimations.BuildGraph(AnimCharacter9.RUN_WALL, AnimCharacter9.RUN_VICTORY, AnimCharacter9.RUN_DIE));

    public static Template Template(Level9Layout layout) => new("Level 9", () => Build(layout));

    public static SceneObject Build(Level9Layout layout)
    {
        var root = new SceneObject("Level 9");
        var manager = root.AddComponent<Level_9_Manager>();
        var countdown = root.AddComponent<CountDownt_9>();
        var contest = root.AddComponent<TapWalkPlayer>();
        var move = root.AddComponent<MoveCircle>();
        manager.time = layout.Time;
        manager.speed = layout.Speed;
        manager.boostedSpeed = layout.BoostedSpeed;
        manager.player = contest;
        // The same time goes to the manager and to the clock; changing only one would leave the
        // two with different start values.
        countdown.remainingTime = layout.Time;
        contest.minFill = layout.MinFill;
        contest.maxFill = layout.MaxFill;
        contest.red = layout.Red;
        contest.green = layout.Green;
        contest.playerMove = move;
        move.speed = layout.WallSpeed;
        // The link runs both ways: the contest holds the mover and the mover holds the contest, so
        // both must exist before either is wired.
        move.contest = contest;
        // Still until the band says push.
        move.isMoving = false;
        var path = layout.Path();
        move.points.AddRange(path);

        Field(root, layout, path);
        var wall = Wall(root, contest, path);
        move.target = wall.Transform;
        Guards(root, manager, path);
        Ui(root, manager, countdown, contest);
        Camera(root, wall);
        return root;
    }

    private static void Field(SceneObject root, Level9Layout layout, Vector3[] path)
    {
        var end = path[^1];
        // The end's z is negative, so subtracting it adds length: an end at z -60 gives a depth of
        // 100 centred on -30, which reaches from 20 to -80, 20 units past z 0 and past the end.
        // Half the 0.2 thickness below zero puts the top at y 0.
        Parts.Solid(root, "Ground", new Vector3(44f, 0.2f, -end.Z + 40f), new Material(GrassColor)
        {
            MainTexture = ProceduralTextures.Noise(Color.White, new Color(0.86f, 0.92f, 0.82f), 6f, 9),
            MainTextureScale = new Vector2(8f, 12f),
        }, new Vector3(0f, -0.1f, end.Z / 2f));

        var tiles = new Material(PathColor)
        {
            MainTexture = ProceduralTextures.Checks(Color.White, new Color(0.9f, 0.86f, 0.8f), 4),
            MainTextureScale = new Vector2(2f, 1f),
        };
        // Tiles laid on a finer sampling than the waypoints, so the bends stay smooth.
        var fine = layout.Path(path.Length * 3);
        for (var i = 0; i < fine.Length - 1; i++)
        {
            var a = fine[i];
            var b = fine[i + 1];
            // The extra 0.12 makes a tile reach 0.06 past both of its points, so neighbours
            // overlap and no gap opens on the outer side of a bend.
            var length = Vector3.Distance(a, b) + 0.12f;
            var tile = Parts.Part(root, "Path", Primitives.Box(new Vector3(4.4f, 0.04f, length)), tiles, ((a + b) / 2f) + new Vector3(0f, 0.02f, 0f));
            tile.Transform.LocalRotation = Rotation.LookRotation(b - a);
        }
        // Run-out at both ends, so the path does not stop under the wall.
        Parts.Part(root, "Path start", Primitives.Box(new Vector3(4.4f, 0.04f, 6f)), tiles, path[0] + new Vector3(0f, 0.02f, 3f));
        // A 6-unit piece centred 3 units past the last waypoint starts right at it; it lies along
        // z and is not turned to the path.
        Parts.Part(root, "Path end", Primitives.Box(new Vector3(4.4f, 0.04f, 6f)), tiles, end + new Vector3(0f, 0.02f, -3f));

        // The finish stands 2.2 units past the last waypoint, which is still on the 6-unit
        // run-out.
        Finish(root, end + new Vector3(0f, 0f, -2.2f));
        Scenery(root, path);
    }

    private static void Finish(SceneObject root, Vector3 at)
    {
        var post = new Material(PostColor);
        foreach (var side in new[] { -1f, 1f })
        {
            // Posts 2.7 from the middle stand clear of the path, whose half width is 2.2.
            Parts.Part(root, "Finish post", Primitives.Cylinder(0.14f, 3.4f, 12), post, at + new Vector3(side * 2.7f, 1.7f, 0f));
        }
        // The banner's lower edge is at 3.1 - 0.35 = 2.75, above the wall's cap, which tops out at
        // 2.475, so the wall fits underneath.
        Parts.Part(root, "Finish banner", Primitives.Box(new Vector3(5.6f, 0.7f, 0.1f)), new Material(Color.White)
        {
            MainTexture = ProceduralTextures.Checks(Color.White, Palette.Ink, 2),
            MainTextureScale = new Vector2(8f, 1f),
        }, at + new Vector3(0f, 3.1f, 0f));
        Parts.Part(root, "Finish line", Primitives.Box(new Vector3(4.4f, 0.05f, 0.5f)), new Material(Color.White)
        {
            MainTexture = ProceduralTextures.Checks(Color.White, Palette.Ink, 2),
            MainTextureScale = new Vector2(8f, 1f),
        }, at + new Vector3(0f, 0.05f, 0f));
    }

    // Trees and rocks either side of the path, kept clear of its bends.
    private static void Scenery(SceneObject root, Vector3[] path)
    {
        var trunk = new Material(Palette.Wood);
        var crown = new Material(Palette.Leaf);
        var rock = new Material(RockColor);
        for (var i = 0; i < path.Length; i += 2)
        {
            var p = path[i];
            foreach (var side in new[] { -1f, 1f })
            {
                // Worked out from the index, not drawn at random, so the scenery is the same on
                // each build: i = 0, 2, 4 gives 5.2, 8.0 and 6.6 units from the path's middle.
                var x = p.X + (side * (5.2f + (1.4f * ((i * 7) % 3))));
                // Trees and rocks swap sides at each step: at i = 0 the tree is on the negative x
                // side and the rock opposite, at i = 2 the other way round.
                if (((i / 2) + (side > 0f ? 1 : 0)) % 2 == 0)
                {
                    Parts.Part(root, "Tree trunk", Primitives.Cylinder(0.25f, 1.6f, 10), trunk, new Vector3(x, 0.8f, p.Z));
                    Parts.Part(root, "Tree crown", Primitives.Sphere(1.1f + (0.2f * (i % 3)), 12, 8), crown, new Vector3(x, 2.2f, p.Z));
                }
                else
                {
                    var r = Parts.Part(root, "Rock", Primitives.Sphere(0.6f, 8, 6), rock, new Vector3(x, 0.25f, p.Z + 0.8f));
                    r.Transform.LocalScale = new Vector3(1.3f, 0.7f, 1f);
                }
            }
        }
    }

    // The wall and the four pushing it travel together: the carrier is what the path moves.
    private static SceneObject Wall(SceneObject root, TapWalkPlayer contest, Vector3[] path)
    {
        var carrier = root.AddChild("Wall", path[0]);
        // Needs at least two waypoints; the carrier starts out facing along the first stretch,
        // with its local +z pointing ahead.
        carrier.Transform.LocalRotation = Rotation.LookRotation(path[1] - path[0]);
        var stone = new Material(StoneColor)
        {
            MainTexture = ProceduralTextures.Checks(Color.White, MortarColor, 6),
            MainTextureScale = new Vector2(3f, 2f),
        };
        var wall = Parts.Part(carrier, "Stone wall", Primitives.Box(new Vector3(4f, 2.3f, 0.7f)), stone, new Vector3(0f, 1.15f, 1.05f));
        // A child of the wall, so its 1.2 counts from the wall's centre at 1.15: the cap's centre
        // is 2.35 up and it overlaps the wall's top edge at 2.3.
        Parts.Part(wall, "Cap", Primitives.Box(new Vector3(4.2f, 0.25f, 0.9f)), new Material(MortarColor), new Vector3(0f, 1.2f, 0f));

        var graph = GroupGraph.Value;
        float[] across = [-1.35f, -0.45f, 0.45f, 1.35f];
        for (var i = 0; i < across.Length; i++)
        {
            // The wall's near face is at 1.05 - 0.35 = 0.7, which leaves 0.65 between it and the
            // group's line for the pushing arms.
            var at = new Vector3(across[i], 0f, 0.05f);
            AnimationController animator;
            SceneObject body;
            // The second place from the negative x side is the player's own model, with the tag
            // and the marker; the other three are rivals.
            if (i == 1)
            {
                body = carrier.AddChild("Player", at);
                body.Tag = RunnerTags.Player;
                animator = PlayerModels.Build(body, graph).Worn.Animator;
                PlayerMarker.Add(body);
            }
            else
            {
                var figure = Figures.Rival(200 + (i * 41));
                body = figure.Object;
                // The world pose is dropped on attaching, and the position set next is in the
                // carrier's space, so the figure travels with the wall.
                body.Transform.SetParent(carrier.Transform, keepWorldPose: false);
                body.Transform.LocalPosition = at;
                // A rival comes with its own animator, so it must be given the group's graph for
                // the bools AnimCharacter9 sets; the player's model got it when built.
                figure.Animator.Graph = graph;
                animator = figure.Animator;
            }
            var member = body.AddComponent<AnimCharacter9>();
            member.playerAnimator = animator;
            contest.player.Add(member);
        }
        return carrier;
    }

    // Guards on towers beside the path, and one at the finish, watching the group come.
    private static void Guards(SceneObject root, Level_9_Manager manager, Vector3[] path)
    {
        var tower = new Material(Palette.Wood);
        var deck = new Material(PostColor);
        // Waypoint index, sideways offset and height: 30 waypoints give indexes 10, 20 and 29.
        // Height 0 means the guard at the finish stands on the ground, without a tower.
        var stops = new[] { (path.Length / 3, 4.2f, 2.2f), (2 * path.Length / 3, -4.2f, 2.2f), (path.Length - 1, 3.6f, 0f) };
        foreach (var (index, side, height) in stops)
        {
            var p = path[index];
            var at = new Vector3(p.X + side, height, p.Z - 1f);
            if (height > 0f)
            {
                Parts.Part(root, "Tower", Primitives.Box(new Vector3(1.2f, height, 1.2f)), tower, new Vector3(at.X, height / 2f, at.Z));
                Parts.Part(root, "Tower deck", Primitives.Box(new Vector3(1.6f, 0.12f, 1.6f)), deck, at);
            }
            // Written with its namespace part because plain Guards would mean this class's own
            // method.
            var gun = Frame.Guards.Build(root, at, 0f);
            // Looks back at the waypoint five before its own, where the group comes from; Max
            // keeps the index from going below 0 on a short path. Only the horizontal direction
            // counts, so a guard on a tower stays upright.
            gun.Transform.LocalRotation = Rotation.LookRotation(MathX.Horizontal(path[Math.Max(0, index - 5)] - at));
            manager.guards.Add(gun.Object.GetComponent<Figure>()!.Animator);
        }
    }

    private static void Ui(SceneObject root, Level_9_Manager manager, CountDownt_9 countdown, TapWalkPlayer contest)
    {
        // The captions are plain text, not made from the layout, so the 1:20 and the 20 seconds
        // have to be edited by hand when those times change.
        var plan = new FrameUiPlan(
            Title: "Wall push",
            Hint: "Tap to keep the bar on the marker!",
            Booster1: new BoosterOffer("POWER UP", manager.BoosterSpeed),
            Booster2: new BoosterOffer("+ TIME 1:20", manager.BoosterTimeUp),
            Joystick: false)
        {
            ReviveText = "Push on with 20 more seconds",
        };
        FrameUi.Build(root, manager, countdown, plan);
        // Its own canvas under the frame's, so the revive card and the tap to play sit over it.
        var canvas = Engine.UI.Ui.Canvas("Bar UI", sortOrder: 4);
        canvas.Transform.SetParent(root.Transform, keepWorldPose: false);
        var bar = Gauges.Power(canvas, caption: "TAP TO PUSH");
        bar.Wire(contest);
        manager.panelBar = bar.Root.Object;
        // Read only after FrameUi.Build has had the countdown; a timer text that is still null
        // would give a null here without an error.
        manager.timcount = countdown.timerText?.Object;
    }

    private static void Camera(SceneObject root, SceneObject wall)
    {
        var cut = root.AddComponent<CameraCut>();
        // The carrier is a direct child of the root, so its local position is already in the
        // root's space, where the camera is made.
        var camera = CameraCut.Make(root, "Follow camera", wall.Transform.LocalPosition, 30f, 55f);
        camera.SkyTop = SkyTop;
        camera.SkyBottom = SkyBottom;
        // Follows the carrier, which the path moves, and not the stone wall inside it.
        camera.Object.AddComponent<PushCamera>().target = wall.Transform;
        cut.Cut(camera);
    }
}
