/*
 * Builds the whole scene tree for one carving stage from its layout and wires it to the stage's
 * manager. Template defers that work to a callback, and Build does it: it puts the manager,
 * countdown and tap components on the root, then runs one helper per part of the scene. The
 * manager is the shared state, since most helpers store in it what they make. Order matters in two
 * places: Tin returns the "keo" object that Candy fills, and Candy relies on CandyCutter for
 * pieces already centred on their own origins.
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

namespace Trials.Game.Levels.Level02;

/// <summary>Turns a carving stage into its scene: the room, the low table with the tin and the candy in its pieces, the kneeling player, the guard, the cameras and the frame.</summary>
public static class Level2Builder
{
    private static readonly Color FloorColor = Color.Hex("#E8D5B9");
    private static readonly Color FloorCheck = Color.Hex("#D9C2A0");
    private static readonly Color WallColor = Color.Hex("#E07A8B");
    private static readonly Color TableColor = Color.Hex("#8D6E63");
    private static readonly Color TinColor = Color.Hex("#C0392B");
    private static readonly Color TinRim = Color.Hex("#F1C40F");
    private static readonly Color Caramel = Color.Hex("#E8A54B");
    private static readonly Color ShapeCaramel = Color.Hex("#C97A2B");
    private static readonly Color Groove = Color.Hex("#4A2A12");
    private static readonly Color NeedleColor = Color.Hex("#D6DEE6");

    // The tin's top, where the candy lies.
    private const float TinTop = 0.56f;

    /// <summary>
    /// Both graphs are built on first use and then shared by all the stages built afterwards, so a
    /// change to either reaches every one of them.
    /// </summary>
    private static readonly Lazy<AnimationGraph> PlayerGraph = new(() => CharacterAnimations.BuildGraph((Level_2_Manager.AI_DIE2, CharacterAnimations.StandardClip(Level_2_Manager.AI_DIE2)), (Level_2_Manager.KNEEL, "Sit")));
    /// <summary>
    /// The lid lies on the -X side of its hinge, so -100° about Z lifts it through upright and
    /// leaves it leaning 10° beyond.
    /// </summary>
    private static readonly Lazy<AnimationGraph> LidGraph = new(() => new PropAnimations().Add(Nap.OpenParameter, PropMotion.Open(Vector3.UnitZ, -100f, 0.5f)).Build());

    public static Template Template(Level2Layout layout) =>
        new(string.Create(CultureInfo.InvariantCulture, $"Level 2 stage {layout.Number}"), () => Build(layout));

    public static SceneObject Build(Level2Layout layout)
    {
        var root = new SceneObject(string.Create(CultureInfo.InvariantCulture, $"Level 2 stage {layout.Number}"));
        var manager = root.AddComponent<Level_2_Manager>();
        var countdown = root.AddComponent<CountDowntLevel2>();
        // Level2Bot looks for TapPick on the manager's own object to turn a piece's position into
        // a screen point, so the two must stay on the same object.
        root.AddComponent<TapPick>();
        root.AddComponent<TapFocus>();
        manager.time = layout.Time;

        Room(root);
        var keo = Tin(root, manager);
        Candy(keo, layout);
        Player(root, manager);
        Guard(root, manager);
        Props(root, manager);
        Camera(root, manager);
        Ui(root, manager, countdown);
        return root;
    }

    private static void Room(SceneObject root)
    {
        // The slab is 0.2 thick and centred at -0.1, which puts its upper face at y = 0, the
        // height the rest of the scene is measured from.
        Parts.Solid(root, "Floor", new Vector3(20f, 0.2f, 20f), new Material(FloorColor)
        {
            MainTexture = ProceduralTextures.Checks(Color.White, FloorCheck, 8),
            MainTextureScale = new Vector2(5f, 5f),
        }, new Vector3(0f, -0.1f, 0f));
        Parts.Solid(root, "Back wall", new Vector3(20f, 7f, 0.4f), new Material(WallColor), new Vector3(0f, 3.5f, 5f));
        Parts.Part(root, "Mat", Primitives.Cylinder(1.9f, 0.02f, 40), new Material(Palette.Teal), new Vector3(0f, 0.01f, -0.3f));
    }

    private static SceneObject Tin(SceneObject root, Level_2_Manager manager)
    {
        var table = Parts.Part(root, "Low table", Primitives.Box(new Vector3(2.2f, 0.08f, 1.8f)), new Material(TableColor), new Vector3(0f, 0.42f, 0f));
        foreach (var (x, z) in new[] { (-0.95f, -0.75f), (0.95f, -0.75f), (-0.95f, 0.75f), (0.95f, 0.75f) })
        {
            // Heights here are relative to the table's centre at 0.42: a 0.4 leg centred at -0.22
            // reaches from the floor up to 0.40, just inside the tabletop's underside at 0.38.
            Parts.Part(table, "Leg", Primitives.Box(new Vector3(0.1f, 0.4f, 0.1f)), new Material(TableColor), new Vector3(x, -0.22f, z));
        }
        var tin = root.AddChild("Tin", new Vector3(0f, 0.46f, 0f));
        Parts.Part(tin, "Base", Primitives.Cylinder(0.9f, 0.08f, 48), new Material(TinColor), new Vector3(0f, 0.04f, 0f));
        Parts.Part(tin, "Rim", Primitives.Cylinder(0.92f, 0.03f, 48), new Material(TinRim), new Vector3(0f, 0.085f, 0f));
        // The lid swings up about its right edge, where it stands edge-on to the camera over the candy.
        var hinge = tin.AddChild("Lid hinge", new Vector3(0.92f, 0.12f, 0f));
        Parts.Part(hinge, "Lid", Primitives.Cylinder(0.94f, 0.05f, 48), new Material(TinColor), new Vector3(-0.92f, 0f, 0f));
        Parts.Part(hinge, "Lid band", Primitives.Cylinder(0.6f, 0.055f, 48), new Material(TinRim), new Vector3(-0.92f, 0f, 0f));
        var nap = tin.AddComponent<Nap>();
        nap.anim = PropAnimations.Attach(tin, hinge.Transform, LidGraph.Value);
        // With its controller disabled from the start, the lid stays shut until the controller is
        // enabled.
        nap.anim.Enabled = false;
        // The candy hangs from the root, not the tin, so its height is the full sum: table top
        // 0.46, plus the rim's centre 0.085, plus half the rim's 0.03, gives 0.56. Moving the
        // table or tin means changing TinTop too.
        var keo = root.AddChild("keo", new Vector3(0f, TinTop, 0f));
        nap.keo = keo;
        manager.anim = nap;
        return keo;
    }

    private static void Candy(SceneObject keo, Level2Layout layout)
    {
        // Dark under the pieces, so every gap between them reads as a groove.
        Parts.Part(keo, "Groove", Primitives.Cylinder(layout.Radius + 0.01f, 0.012f, 72), new Material(Groove), new Vector3(0f, 0.006f, 0f));
        var outline = CandyOutline.Of(layout.Shape);
        // The outline is in units of the disc's radius and Cut scales it, so it must not be scaled
        // beforehand.
        var cells = CandyCutter.Cut(outline, layout.Outside, layout.Rings, layout.Radius, layout.Thickness);
        // One material serves all the pieces of a kind, so recolouring it on one piece recolours
        // the others.
        var caramel = new Material(Caramel, "Caramel");
        var shape = new Material(ShapeCaramel, "Shape caramel");
        // The number runs on across both kinds, and Cut lists the outside pieces first: with 18 of
        // them the names go from "Piece 0" to "Piece 17", then "Shape 18" onwards.
        var n = 0;
        foreach (var cell in cells)
        {
            var name = (cell.InShape ? "Shape " : "Piece ") + n.ToString(CultureInfo.InvariantCulture);
            n++;
            // Vertices are relative to the cell's centre, so adding the centre puts the piece back
            // in its place on the disc. The groove disc's top is at 0.012, and half the thickness
            // more rests the piece's underside on it.
            var piece = keo.AddChild(name, cell.Centre + new Vector3(0f, 0.012f + (layout.Thickness / 2f), 0f));
            piece.AddMesh(cell.Mesh, cell.InShape ? shape : caramel);
            // Shrunk a little about its middle: the hairline gaps, wider round the shape's groove.
            var shrink = cell.InShape ? 0.9f : 0.955f;
            // Only the width and depth shrink; the height keeps its full scale so the pieces stay
            // flush with one another.
            piece.Transform.LocalScale = new Vector3(shrink, 1f, shrink);
            // Each cell is convex, so the hull of these points matches the drawn piece.
            piece.AddComponent<MeshCollider>().SetVertices(cell.Mesh.Vertices);
            var size = cell.Mesh.Bounds.Size;
            // Slightly under half the longer horizontal side: a piece 0.2 by 0.1 gets 0.09.
            var radius = 0.45f * MathF.Max(size.X, size.Z);
            if (cell.InShape)
            {
                piece.AddComponent<Interact_Win>().radius = radius;
            }
            else
            {
                var lose = piece.AddComponent<Interact_Lose>();
                // This is the layout's figure, not a count of the cells made, so the layout must
                // ask for at least the cutter's minimum. A circle has 12 corners 30° apart and so
                // at least 12 sectors; asking for 18 in two rings splits 6 of them and gives
                // exactly 18.
                lose.num = layout.Outside;
                lose.ring = cell.Ring;
                // Disc Z stands in for the outline's Y, giving degrees clockwise from +Z. The bot
                // sorts by this within a ring.
                lose.bearing = CandyOutline.Bearing(new Vector2(cell.Centre.X, cell.Centre.Z));
                lose.radius = radius;
            }
            // CandyDrop takes its resting position, rotation and scale from the transform in
            // OnCreate, so it is added after those are set; otherwise Restore would bring the
            // piece back to the wrong pose.
            piece.AddComponent<CandyDrop>();
        }
    }

    private static void Player(SceneObject root, Level_2_Manager manager)
    {
        var body = root.AddChild("Player", new Vector3(0f, 0f, -1.25f));
        body.Tag = RunnerTags.Player;
        var models = PlayerModels.Build(body, PlayerGraph.Value);
        manager.listPlayerAnim.AddRange(models.Animators);
        manager.pos = body;
    }

    private static void Guard(SceneObject root, Level_2_Manager manager)
    {
        var execution = root.AddComponent<Execution>();
        var gun = Guards.Build(root, new Vector3(1.3f, 0f, -3.1f), 0f);
        // The execution and the manager hold the same guard object, so replacing it means updating
        // both.
        execution.Guns.Add(gun);
        manager.gun1 = gun;
        manager.execution = execution;
        manager.BoosAnimator = gun.GetComponent<AnimationController>();
    }

    private static void Props(SceneObject root, Level_2_Manager manager)
    {
        var needle = root.AddChild("Needle");
        // The shaft is 0.3 long and centred at 0.15, so its lower end is at the needle's origin:
        // placing the object places the point.
        Parts.Part(needle, "Shaft", Primitives.Cylinder(0.012f, 0.3f, 8), new Material(NeedleColor), new Vector3(0f, 0.15f, 0f));
        Parts.Part(needle, "Head", Primitives.Sphere(0.035f, 10, 8), new Material(Palette.Red), new Vector3(0f, 0.31f, 0f));
        manager.needle = needle.AddComponent<Needle>();
        needle.Hide();
    }

    /// <summary>
    /// The second camera looks 6° short of straight down from 3.32 above the candy, which carries
    /// its aim about 0.35 forward (3.32 × tan 6°). Its z of -0.36 cancels that, so height, tilt and
    /// z must change together.
    /// </summary>
    private static void Camera(SceneObject root, Level_2_Manager manager)
    {
        var cut = root.AddComponent<CameraCut>();
        manager.cameras = cut;
        // Wide, from across the table: the kneeling player, the tin and the guard behind.
        manager.cam1 = cut.Add(CameraCut.Make(root, "cam1", new Vector3(0.6f, 2.4f, 3.2f), 22f, 55f, 190f));
        // Straight over the candy, which fills most of the width.
        manager.cam2 = cut.Add(CameraCut.Make(root, "cam2", new Vector3(0f, TinTop + 3.32f, -0.36f), 84f, 50f));
    }

    private static void Ui(SceneObject root, Level_2_Manager manager, CountDowntLevel2 countdown)
    {
        var plan = new FrameUiPlan(
            Title: "Candy carving",
            Hint: "Tap the pieces outside the shape",
            Booster1: new BoosterOffer("+ TIME 1:20", manager.BoosterTimeUp),
            Booster2: null,
            Joystick: false)
        {
            ReviveText = "Mend the candy with 10 more seconds",
        };
        FrameUi.Build(root, manager, countdown, plan);
        // Read only after FrameUi.Build has been given the countdown; if there is no timer text,
        // timcount is null.
        manager.timcount = countdown.timerText?.Object;
    }
}
