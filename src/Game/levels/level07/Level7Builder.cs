/*
 * Assembles the whole balance-walk scene under one root from the values of a Level7Layout. Build
 * sets up the manager and the countdown, lays the scenery, then makes the walker. Player returns
 * the Player_7 that Crowd, Ui and Camera all need, so it has to run before them. Heights are
 * measured from the water's surface at y = 0, and the walk runs along z from PointA to PointB, so
 * most scenery is placed relative to those two points.
 */
using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Physics;
using Trials.Engine.Rendering;
using Trials.Game.Art;
using Trials.Game.Frame;
using Color = Trials.Engine.Rendering.Color;

namespace Trials.Game.Levels.Level07;

/// <summary>Builds the balance walk: a plank over a lake between two docks, the walker, the water, the frame and the balance controls.</summary>
public static class Level7Builder
{
    private static readonly Color WaterColor = Color.Hex("#2A9DB5");
    private static readonly Color PlankColor = Color.Hex("#C8935A");
    private static readonly Color PostColor = Color.Hex("#6D4C33");
    private static readonly Color DockColor = Color.Hex("#A47148");
    private static readonly Color StoneColor = Color.Hex("#9AA5B1");
    private static readonly Color ShoreColor = Color.Hex("#7FB069");
    private static readonly Color PadColor = Color.Hex("#5C9E4A");

    /// <summary>
    /// Made on first use and then shared by every build of the level, so changing this material at
    /// run time would change it for all of them.
    /// </summary>
    private static readonly Lazy<Material> Water = new(() => new Material(WaterColor)
    {
        MainTexture = ProceduralTextures.Noise(Color.White, new Color(0.78f, 0.9f, 0.95f), 10f, 7),
        MainTextureScale = new Vector2(6f, 8f),
    });

    private static readonly Lazy<Material> Wood = new(() => new Material(PlankColor)
    {
        MainTexture = ProceduralTextures.Stripes(Color.White, new Color(0.9f, 0.86f, 0.8f), 3, vertical: true),
        MainTextureScale = new Vector2(1f, 12f),
    });

    /// <summary>
    /// Passes the build as a delegate, so making the template does not itself spell out a scene;
    /// Level7 keeps the one the catalogue uses.
    /// </summary>
    public static Template Template() => new("Level 7", () => Build(Level7Layout.Default));

    public static SceneObject Build(Level7Layout layout)
    {
        var root = new SceneObject("Level 7");
        var manager = root.AddComponent<Level_7_Manager>();
        var countdown = root.AddComponent<CountDownt_7>();
        manager.time = layout.Time;
        manager.speed = layout.Speed;
        manager.steady = layout.Steady;
        manager.boostedSpeed = layout.BoostedSpeed;
        manager.boostedSteady = layout.BoostedSteady;
        // CountDownt_7 does not take the manager's time, so the countdown needs its own copy of
        // the layout's value.
        countdown.remainingTime = layout.Time;

        Lake(root, layout);
        Plank(root, layout);
        Docks(root, layout);
        var player = Player(root, layout);
        Crowd(root, layout, player);
        Ui(root, manager, countdown, player);
        Camera(root, player, layout);
        return root;
    }

    private static void Lake(SceneObject root, Level7Layout layout)
    {
        // Halfway along the walk. The water is 110 long and centred 20 beyond this point, so it
        // reaches from 35 before the middle to 75 past it, under the far shore and the hills.
        var mid = (layout.PointA.Z + layout.PointB.Z) / 2f;
        Parts.Part(root, "Water", Primitives.Box(new Vector3(80f, 0.2f, 110f)), Water.Value, new Vector3(0f, -0.1f, mid + 20f));
        var trigger = Parts.Trigger(root, "Water trigger", new Vector3(80f, 3f, 110f), new Vector3(0f, 0f, mid + 20f));
        // Lowers the 3-high trigger so that it spans y = -2.9 to 0.1. Its top lies just above the
        // drawn surface, so a falling walker sets it off on reaching the water and not while still
        // up on the plank.
        trigger.GetComponent<BoxCollider>()!.Center = new Vector3(0f, -1.4f, 0f);
        trigger.AddComponent<WaterColi>();

        // Far shore, hills and a few things afloat, so the lake reads as a lake.
        Parts.Part(root, "Far shore", Primitives.Box(new Vector3(90f, 1.2f, 14f)), new Material(ShoreColor), new Vector3(0f, 0.3f, mid + 62f));
        var hills = new Material(Palette.Leaf);
        Parts.Part(root, "Hill", Primitives.Sphere(14f, 20, 12), hills, new Vector3(-22f, -4f, mid + 72f));
        Parts.Part(root, "Hill", Primitives.Sphere(18f, 20, 12), hills, new Vector3(18f, -7f, mid + 78f));
        var stone = new Material(StoneColor);
        Vector3[] rocks = [new(-3.2f, 0f, 2.5f), new(3.6f, 0f, 6f), new(-4.5f, 0f, 9.5f), new(2.8f, 0f, 13f)];
        foreach (var r in rocks)
        {
            // Rocks are placed relative to the middle of the walk (the first at mid - 2.5) and
            // move with the layout; the lily pads and buoys below have fixed z values and do not.
            Parts.Part(root, "Rock", Primitives.Sphere(0.55f, 12, 8), stone, r + new Vector3(0f, 0.05f, mid - 5f));
        }
        var pad = new Material(PadColor);
        Vector3[] pads = [new(-1.8f, 0.02f, 1.2f), new(2.1f, 0.02f, 3.8f), new(-2.4f, 0.02f, 7.4f), new(1.6f, 0.02f, 9.1f), new(-1.2f, 0.02f, 12.2f)];
        foreach (var p in pads)
        {
            Parts.Part(root, "Lily pad", Primitives.Cylinder(0.45f, 0.04f, 16), pad, p);
        }
        var red = new Material(Palette.Red);
        var white = new Material(Color.White);
        for (var i = 0; i < 4; i++)
        {
            // Sides alternate, left first, while the colours go in pairs: buoys 0 and 1 are red
            // with a white band, 2 and 3 the reverse. They stand at z = 1.5, 4.7, 7.9 and 11.1.
            var side = i % 2 == 0 ? -1f : 1f;
            var buoy = Parts.Part(root, "Buoy", Primitives.Sphere(0.28f, 14, 10), i < 2 ? red : white, new Vector3(side * 5.5f, 0.12f, 1.5f + (i * 3.2f)));
            Parts.Part(buoy, "Band", Primitives.Cylinder(0.29f, 0.1f, 14), i < 2 ? white : red);
        }
    }

    private static void Plank(SceneObject root, Level7Layout layout)
    {
        const float thickness = 0.14f;
        var start = layout.PointA.Z - 0.8f;
        // The far end runs under the far dock's edge, so the walk ends on the dock.
        var end = layout.PointB.Z - 0.2f;
        var length = end - start;
        // PlankHeight is the surface that is walked on, so the box below is centred half its
        // thickness lower, its underside 0.14 under this height.
        var top = layout.PlankHeight;
        // Drawn only: the walker is carried by its own walk, and a fall must clear it.
        Parts.Part(root, "Plank", Primitives.Box(new Vector3(0.42f, thickness, length)), Wood.Value, new Vector3(0f, top - (thickness / 2f), start + (length / 2f)));
        var post = new Material(PostColor);
        // The first post stands 2.2 in from the plank's start, the next ones 2.8 apart, and none
        // in the last metre, which keeps them clear of the far dock.
        for (var z = start + 2.2f; z < end - 1f; z += 2.8f)
        {
            // Length and centre are worked out together so that the post runs from y = -0.8, under
            // the water, to 0.2 below the plank's top whatever PlankHeight is.
            Parts.Part(root, "Post", Primitives.Cylinder(0.07f, top + 0.6f, 10), post, new Vector3(0f, (top - 0.6f) / 2f - 0.2f, z));
            Parts.Part(root, "Ripple", Primitives.Cylinder(0.22f, 0.02f, 16), Material.CreateUnlit(Color.White.WithAlpha(0.45f)), new Vector3(0f, 0.01f, z));
        }
    }

    private static void Docks(SceneObject root, Level7Layout layout)
    {
        var top = layout.PlankHeight;
        var dock = new Material(DockColor)
        {
            MainTexture = ProceduralTextures.Stripes(Color.White, new Color(0.85f, 0.8f, 0.74f), 6, vertical: false),
        };
        var post = new Material(PostColor);
        // Centres of docks 4.4 long, hence the 2.2. The near dock ends at PointA.Z - 0.8, exactly
        // where the plank starts; the far one begins at PointB.Z - 0.4, so it overlaps the plank's
        // end by 0.2. Change these together with start and end in Plank.
        float[] ends = [layout.PointA.Z - 0.8f - 2.2f, layout.PointB.Z - 0.4f + 2.2f];
        foreach (var z in ends)
        {
            Parts.Part(root, "Dock", Primitives.Box(new Vector3(3.4f, 0.3f, 4.4f)), dock, new Vector3(0f, top - 0.15f, z));
            foreach (var x in new[] { -1.5f, 1.5f })
            {
                foreach (var dz in new[] { -1.9f, 1.9f })
                {
                    // Runs from y = -0.7 to 0.2 above the deck, so the post's head shows over the
                    // boards.
                    Parts.Part(root, "Dock post", Primitives.Cylinder(0.14f, top + 0.9f, 12), post, new Vector3(x, (top - 0.9f) / 2f + 0.2f, z + dz));
                }
            }
        }
        // The finish arch on the far dock.
        var far = ends[1];
        var pole = new Material(Palette.Ink);
        foreach (var x in new[] { -1.4f, 1.4f })
        {
            // The arch stands at PointB.Z + 0.8, a little past the end of the walk, so the walker
            // stops short of it.
            Parts.Part(root, "Arch pole", Primitives.Cylinder(0.09f, 3f, 12), pole, new Vector3(x, top + 1.5f, far - 1f));
        }
        Parts.Part(root, "Arch banner", Primitives.Box(new Vector3(3f, 0.6f, 0.08f)), new Material(Color.White)
        {
            MainTexture = ProceduralTextures.TextDecal("FINISH", Color.White, Palette.Red),
        }, new Vector3(0f, top + 2.8f, far - 1f));
        Parts.Part(root, "Finish mat", Primitives.Box(new Vector3(1.4f, 0.03f, 1f)), new Material(Color.White)
        {
            MainTexture = ProceduralTextures.Checks(Color.White, Palette.Ink, 4),
            MainTextureScale = new Vector2(2f, 1f),
        }, new Vector3(0f, top + 0.01f, layout.PointB.Z + 0.2f));
    }

    private static Player_7 Player(SceneObject root, Level7Layout layout)
    {
        // The two points hang from the root and not from the walker's body, so they stay put while
        // the body moves between them.
        var a = root.AddChild("pointA", layout.PointA);
        var b = root.AddChild("pointB", layout.PointB);
        var body = root.AddChild("Player", layout.PointA);
        body.Tag = RunnerTags.Player;
        var rb = body.AddComponent<Rigidbody>();
        // The plank is only drawn and cannot hold the walker up, so the body starts with gravity
        // off and all its axes frozen.
        rb.UseGravity = false;
        rb.Constraints = RigidbodyConstraints.FreezeAll;
        var capsule = body.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.7f;
        // Half the height, which puts the capsule's foot at the body's origin; PointA is therefore
        // where the feet stand.
        capsule.Center = new Vector3(0f, 0.85f, 0f);
        var model = body.AddChild("Model", Vector3.Zero);
        var player = body.AddComponent<Player_7>();
        player.pointA = a.Transform;
        player.pointB = b.Transform;
        player.rb = rb;
        player.model = model;
        var models = PlayerModels.Build(model, WalkerGraph.Shared);
        PlayerMarker.Add(model, withArrow: false);
        player.listPlayerAnim.AddRange(models.Animators);
        return player;
    }

    // Two friends waiting on the far dock, who cheer when the walker arrives.
    private static void Crowd(SceneObject root, Level7Layout layout, Player_7 player)
    {
        float[] xs = [-1.1f, 1.1f];
        for (var i = 0; i < xs.Length; i++)
        {
            // The far dock spans PointB.Z - 0.4 to PointB.Z + 4, so 2.9 puts the friends on its
            // boards behind the arch, turned 180° to face the walker.
            var at = new Vector3(xs[i], layout.PlankHeight, layout.PointB.Z + 2.9f);
            var figure = Frame.Rivals.Spawn(root, i + 3, at, 180f, RunnerGraph.Shared);
            // Onlookers, not runners: in this walk nothing carries the rival tag.
            figure.Object.Tag = SceneObject.Untagged;
            player.spectators.Add(figure.Animator);
        }
    }

    private static void Ui(SceneObject root, Level_7_Manager manager, CountDownt_7 countdown, Player_7 player)
    {
        var plan = new FrameUiPlan(
            Title: "Balance walk",
            Hint: "Hold LEFT or RIGHT to stay upright!",
            Booster1: new BoosterOffer("SPEED UP", manager.BoosterSpeed),
            Booster2: new BoosterOffer("STEADY", manager.BoosterSteady),
            Joystick: false)
        {
            ReviveText = "Back on the plank with 10 more seconds",
        };
        FrameUi.Build(root, manager, countdown, plan);
        // Read after FrameUi.Build, which is given the countdown; nothing earlier in this level's
        // build fills timerText.
        manager.timeCount = countdown.timerText?.Object;
        Level7Hud.Build(root, manager, player);
    }

    private static void Camera(SceneObject root, Player_7 player, Level7Layout layout)
    {
        var top = layout.PlankHeight;
        var follow = root.AddComponent<FollowCamera>();
        follow.target = player.Transform;
        follow.offset = new Vector3(0f, top + 2.7f, -4.4f);
        follow.pitch = 24f;
        follow.catchUp = 4f;
        // The list's order is walk 0, fall 1, win 2, so a new view belongs at the end, where it
        // does not shift the others. The first entry repeats the starting offset and pitch so that
        // the walk's view can be chosen again.
        follow.offsets.Add((follow.offset, follow.pitch));
        // A fall: higher and further back, looking down at the splash.
        follow.offsets.Add((new Vector3(0f, top + 3.1f, -5.2f), 33f));
        // The win: the walker turned round, seen from closer and lower.
        follow.offsets.Add((new Vector3(0f, top + 2.1f, -3.6f), 14f));
        player.followCamera = follow;
    }
}
