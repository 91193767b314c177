/*
 * Builds the marble level's whole scene in code from a Level6Layout and returns its root object.
 * Build first puts the manager, clock, execution, camera switcher and swipe aim on the root, then
 * runs one helper for each portion of the scene. The helpers share no fields of their own; they
 * pass results on by storing the objects they make in the manager, which drives them in play.
 * Components therefore have to be on the manager before the helpers that read them run.
 */
using System.Numerics;
using Trials.Engine.Animation;
using Trials.Engine.Core;
using Trials.Engine.Physics;
using Trials.Engine.Rendering;
using Trials.Engine.UI;
using Trials.Game.Art;
using Trials.Game.Frame;
using Color = Trials.Engine.Rendering.Color;

namespace Trials.Game.Levels.Level06;

/// <summary>Turns the marble yard's layout into its scene: sand with a real hole over a cup, the two marks, the figures, the guards, the cameras and the board.</summary>
public static class Level6Builder
{
    private static readonly Color SandColor = Color.Hex("#E8C07A");
    private static readonly Color SandDark = Color.Hex("#D4A55E");
    private static readonly Color CupColor = Color.Hex("#5B3A1E");
    private static readonly Color RimColor = Color.Hex("#8C5A2B");
    private static readonly Color WallColor = Color.Hex("#C96F4A");
    private static readonly Color PlayerMarble = Color.Hex("#2EC4B6");
    private static readonly Color RivalMarble = Color.Hex("#E63946");
    private static readonly Color Glow = Color.Hex("#FFD166");
    private static readonly Color Ink = Palette.Ink;

    /// <summary>
    /// Built on first use and then shared by later builds, so a change made to a graph at run time
    /// would show in each level built from it.
    /// </summary>
    private static readonly Lazy<AnimationGraph> PlayerGraph = new(() => CharacterAnimations.BuildGraph(Level_6_Manager.PLAYER_DIE2, Level_6_Manager.PLAYER_VICTORY));
    private static readonly Lazy<AnimationGraph> RivalGraph = new(() => CharacterAnimations.BuildGraph(Level_6_Manager.AI_DIE2, Level_6_Manager.AI_VICTORY));

    /// <summary>
    /// The lambda keeps the layout and runs Build when it is called, so each call makes a fresh
    /// scene with its own manager and marbles.
    /// </summary>
    public static Template Template(Level6Layout layout) => new("Level 6", () => Build(layout));

    public static SceneObject Build(Level6Layout layout)
    {
        var root = new SceneObject("Level 6");
        var manager = root.AddComponent<Level_6_Manager>();
        var countdown = root.AddComponent<CountDownt_6>();
        // The manager and the clock each hold their own copy of the play time; set both from the
        // same value or they disagree.
        manager.time = layout.Time;
        countdown.remainingTime = layout.Time;
        manager.execution = root.AddComponent<Execution>();
        manager.cameras = root.AddComponent<CameraCut>();
        manager.aim = root.AddComponent<SwipeAim>();
        // Raised 0.02 above the mark so the arrow lies clear of the chalk bar, whose top is at
        // 0.01, and does not flicker against it.
        manager.aim.arrow = SwipeAim.BuildArrow(root, layout.PlayerMark + new Vector3(0f, 0.02f, 0f), Glow.WithAlpha(0.9f));
        manager.aim.arrowLength = layout.HoleDistance;

        // Guards needs manager.execution, Marbles needs manager.aim and Cameras needs
        // manager.cameras, so these calls must stay below the assignments above. Moving Marbles up
        // would give the marbles a null aim without any error here.
        Field(root, layout);
        Hole(root, layout, manager);
        Figures(root, layout, manager);
        Guards(root, layout, manager);
        Marbles(root, layout, manager);
        Ui(root, manager, countdown);
        Cameras(root, layout, manager);
        return root;
    }

    private static void Field(SceneObject root, Level6Layout layout)
    {
        // One material serves all four slabs, so the sand matches across the seams and a change to
        // it recolours the whole field.
        var sand = new Material(SandColor)
        {
            MainTexture = ProceduralTextures.Noise(Color.White, new Color(0.9f, 0.86f, 0.78f), 6f, 3),
            MainTextureScale = new Vector2(6f, 6f),
        };
        // The opening is centred on x = 0, z = HoleDistance, while the trigger and the rival's aim
        // use layout.Hole. The layout must keep the two in step, or marbles would drop in without
        // touching the trigger.
        var h = layout.HoleWidth / 2f;
        var hz = layout.HoleDistance;
        // The slabs are as thick as the cup is deep, so their cut edges serve as the cup's walls.
        var t = layout.CupDepth;
        const float x0 = -9f, x1 = 9f, z0 = -7f, z1 = 12f;
        // Four slabs frame the gap, so the hole is a real opening the marbles can drop through.
        Slab(root, "Sand south", sand, x0, x1, z0, hz - h, t);
        Slab(root, "Sand north", sand, x0, x1, hz + h, z1, t);
        Slab(root, "Sand west", sand, x0, -h, hz - h, hz + h, t);
        Slab(root, "Sand east", sand, h, x1, hz - h, hz + h, t);
        // The floor is 0.1 thick and centred 0.05 below the slabs' undersides, so its top meets
        // them exactly. It reaches 0.2 past the opening on each side, which leaves no gap at the
        // seam.
        Parts.Solid(root, "Cup", new Vector3(layout.HoleWidth + 0.4f, 0.1f, layout.HoleWidth + 0.4f), new Material(CupColor), new Vector3(0f, -t - 0.05f, hz));

        // A dark rim drawn round the hole so it reads from the player's mark.
        var rim = new Material(RimColor);
        const float w = 0.08f;
        // The two bars along x are longer by a rim width at each end and fill the corners; the two
        // along z span just the hole, so no bars overlap. All four lie outside the opening and do
        // not narrow it.
        Parts.Part(root, "Rim", Primitives.Box(new Vector3(layout.HoleWidth + (2f * w), 0.01f, w)), rim, new Vector3(0f, 0.005f, hz - h - (w / 2f)));
        Parts.Part(root, "Rim", Primitives.Box(new Vector3(layout.HoleWidth + (2f * w), 0.01f, w)), rim, new Vector3(0f, 0.005f, hz + h + (w / 2f)));
        Parts.Part(root, "Rim", Primitives.Box(new Vector3(w, 0.01f, layout.HoleWidth)), rim, new Vector3(-h - (w / 2f), 0.005f, hz));
        Parts.Part(root, "Rim", Primitives.Box(new Vector3(w, 0.01f, layout.HoleWidth)), rim, new Vector3(h + (w / 2f), 0.005f, hz));
        var inner = Material.CreateUnlit(CupColor);
        // Held a little above the cup floor and 0.01 in from each wall, so no faces coincide and
        // flicker. Being unlit, it keeps its dark colour whatever the lighting.
        Parts.Part(root, "Cup dark", Primitives.Box(new Vector3(layout.HoleWidth - 0.02f, 0.01f, layout.HoleWidth - 0.02f)), inner, new Vector3(0f, -t + 0.02f, hz));

        // Chalk marks where each side flicks from.
        var chalk = Material.CreateUnlit(Color.White.WithAlpha(0.9f));
        Parts.Part(root, "Player mark", Primitives.Box(new Vector3(0.7f, 0.01f, 0.06f)), chalk, layout.PlayerMark + new Vector3(0f, 0.005f, -0.2f));
        Parts.Part(root, "Rival mark", Primitives.Box(new Vector3(0.06f, 0.01f, 0.7f)), chalk, layout.RivalMark + new Vector3(0.2f, 0.005f, 0f));

        var wall = new Material(WallColor);
        // Its centre is half its thickness inside z1, so the outer face ends flush with the sand
        // and the inner one stands at 11.5. The width 18 is x1 - x0 written out, so change it
        // along with those bounds.
        Parts.Solid(root, "Back wall", new Vector3(18f, 1.6f, 0.5f), wall, new Vector3(0f, 0.8f, z1 - 0.25f));
        Parts.Solid(root, "Left wall", new Vector3(0.5f, 1.2f, z1 - z0), wall, new Vector3(x0 + 0.25f, 0.6f, (z0 + z1) / 2f));
        Parts.Solid(root, "Right wall", new Vector3(0.5f, 1.2f, z1 - z0), wall, new Vector3(x1 - 0.25f, 0.6f, (z0 + z1) / 2f));
        var darker = new Material(SandDark);
        foreach (var (x, z, s) in new[] { (-3.5f, 6.5f, 0.5f), (4.5f, 8f, 0.7f), (-5.5f, 2f, 0.4f), (6.5f, 1f, 0.45f) })
        {
            // The centre sits at 0.35 of the radius, which sinks the rest into the sand: a stone
            // of radius 0.5 has its centre at 0.175 and its top at 0.675.
            Parts.Part(root, "Stone", Primitives.Sphere(s, 10, 8), darker, new Vector3(x, s * 0.35f, z));
        }
        foreach (var x in new[] { -6.5f, 6.8f })
        {
            Parts.Part(root, "Tree trunk", Primitives.Cylinder(0.3f, 2.6f), new Material(Palette.Wood), new Vector3(x, 1.3f, 10f));
            // The crown reaches down to 2.0 and the trunk up to 2.6, so they overlap and no gap
            // shows between them.
            Parts.Part(root, "Tree crown", Primitives.Sphere(1.6f, 14, 10), new Material(Palette.Leaf), new Vector3(x, 3.6f, 10f));
        }
    }

    /// <summary>
    /// Makes a box from its edges rather than its centre, with the top face at y = 0, the level the
    /// marbles roll on. Expects xa &lt; xb and za &lt; zb; swapped edges would give a negative
    /// size.
    /// </summary>
    private static void Slab(SceneObject root, string name, Material sand, float xa, float xb, float za, float zb, float thickness)
    {
        var size = new Vector3(xb - xa, thickness, zb - za);
        Parts.Solid(root, name, size, sand, new Vector3((xa + xb) / 2f, -thickness / 2f, (za + zb) / 2f));
    }

    private static void Hole(SceneObject root, Level6Layout layout, Level_6_Manager manager)
    {
        var hole = root.AddChild("Hole", layout.Hole);
        hole.AddComponent<HoleBi>();
        // Below the rim: a marble skipping over never reaches it, one that drops in always does.
        var inner = layout.HoleWidth - 0.04f;
        // The box is 0.3 tall and stands on the cup floor, so CupDepth must be more than 0.3 for
        // its top to stay below the rim; a depth of 0.5 puts it at -0.2. AIAutoShoot compares the
        // tag on contact, and without it a marble that drops in would not score.
        Parts.Trigger(hole, "Hole trigger", new Vector3(inner, 0.3f, inner), new Vector3(0f, -layout.CupDepth + 0.15f, 0f), HoleBi.HoleTag);
        manager.holePoint = hole;
    }

    private static void Figures(SceneObject root, Level6Layout layout, Level_6_Manager manager)
    {
        // Stands to the left of the mark and slightly ahead of it, which leaves the line from the
        // mark to the hole clear.
        var body = root.AddChild("Player", layout.PlayerMark + new Vector3(-1.0f, 0f, 0.25f));
        body.Tag = RunnerTags.Player;
        body.Transform.LocalEulerAngles = new Vector3(0f, 15f, 0f);
        var models = PlayerModels.Build(body, PlayerGraph.Value);
        PlayerMarker.Add(body, withArrow: false);
        manager.listPlayerAnim.AddRange(models.Animators);

        var rival = Art.Figures.Rival(456);
        // The figure is made on its own and parented here, so the position and angles below are
        // set in the root's space, the same space as the layout's marks.
        rival.Object.Transform.SetParent(root.Transform, keepWorldPose: false);
        rival.Object.Transform.LocalPosition = layout.RivalMark + new Vector3(0.6f, 0f, 0.5f);
        rival.Object.Transform.LocalEulerAngles = new Vector3(0f, -90f, 0f);
        rival.Animator.Graph = RivalGraph.Value;
        manager.AIAnimator = rival.Animator;
    }

    private static void Guards(SceneObject root, Level6Layout layout, Level_6_Manager manager)
    {
        // Both guards stand beyond the hole and are turned half round to face back towards the
        // player's mark.
        var z = layout.HoleDistance + 2.6f;
        manager.gun1 = Frame.Guards.Build(root, new Vector3(-1.3f, 0f, z), 180f, name: "Guard 1");
        manager.gun2 = Frame.Guards.Build(root, new Vector3(1.5f, 0f, z + 0.3f), 180f, name: "Guard 2");
        // The manager and the execution refer to the same two guards, so a guard that is replaced
        // must be changed in both.
        manager.execution!.Guns.Add(manager.gun1);
        manager.execution.Guns.Add(manager.gun2);
    }

    private static void Marbles(SceneObject root, Level6Layout layout, Level_6_Manager manager)
    {
        var r = layout.MarbleRadius;
        for (var i = 0; i < 3; i++)
        {
            // All three marbles sit on the same spot, lifted by their radius to rest on the sand.
            // They have colliders and would overlap if shown together, so each starts hidden.
            var o = Marble(root, $"Player marble {i + 1}", layout, layout.PlayerMark + new Vector3(0f, r, 0f), PlayerMarble);
            var shoot = o.AddComponent<SwipeToShoot>();
            shoot.ball = o.GetComponent<Rigidbody>();
            shoot.forceMultiplier = layout.PlayerForce;
            shoot.aim = manager.aim;
            // A see-through shell 1.7 times the marble's radius, parented to the marble so it
            // moves with it. It starts hidden and is handed to the shooter as its effect.
            var glow = Parts.Part(o, "effect", Primitives.Sphere(r * 1.7f, 14, 10), Material.CreateUnlit(Glow.WithAlpha(0.45f)));
            glow.AddComponent<Pulse>().amount = 0.15f;
            glow.Hide();
            shoot.effect = glow;
            o.Hide();
            manager.biPlay[i] = o;
        }
        for (var i = 0; i < 3; i++)
        {
            var o = Marble(root, $"Rival marble {i + 1}", layout, layout.RivalMark + new Vector3(0f, r, 0f), RivalMarble);
            var shoot = o.AddComponent<AIAutoShoot>();
            shoot.ball = o.GetComponent<Rigidbody>();
            shoot.forceMultiplier = layout.RivalForce;
            // Sets the largest miss on x and z: at 0.95 each is off by up to 0.05 of the flick's
            // strength, so a flick of strength 40 strays by at most 2.
            shoot.accuracy = layout.RivalAccuracy;
            // Aimed at the hole's middle at the marble's own height, so the flick runs along the sand.
            shoot.hole = layout.Hole + new Vector3(0f, r, 0f);
            // AIAutoShoot fires once, a second after its start, and does not try again if play is
            // off, so the marble must not be out before its turn.
            o.Hide();
            manager.biAI[i] = o;
        }
    }

    /// <summary>
    /// Makes the body both sides share, so the two colours roll alike; the caller adds the shooter
    /// and hides the marble.
    /// </summary>
    private static SceneObject Marble(SceneObject root, string name, Level6Layout layout, Vector3 at, Color color)
    {
        var o = Parts.Part(root, name, Primitives.Sphere(layout.MarbleRadius, 16, 12), new Material(color), at);
        // Uses the drawn sphere's radius, so the marble neither floats above the sand nor sinks
        // into it.
        o.AddComponent<SphereCollider>().Radius = layout.MarbleRadius;
        var body = o.AddComponent<Rigidbody>();
        body.Mass = layout.MarbleMass;
        body.Drag = layout.MarbleDrag;
        body.AngularDrag = layout.MarbleAngularDrag;
        body.Friction = layout.MarbleFriction;
        // The rival's shooter looks this up when it fires and skips the launch silently if it is
        // missing.
        o.AddComponent<LaunchBody>();
        // Slightly wider than the marble so it shows through the surface, and turned on its side;
        // without it a plain sphere would not be seen to roll.
        var band = Parts.Part(o, "Band", Primitives.Cylinder(layout.MarbleRadius * 1.02f, layout.MarbleRadius * 0.4f, 16), new Material(Color.White));
        band.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        return o;
    }

    private static void Ui(SceneObject root, Level_6_Manager manager, CountDownt_6 countdown)
    {
        var plan = new FrameUiPlan(
            Title: "Marbles into the hole",
            Hint: "Swipe to flick your marble into the hole",
            Booster1: new BoosterOffer("PERFECT FLICK", manager.BoosterBall),
            Booster2: new BoosterOffer("+ TIME 1:20", manager.BoosterTimeUp),
            Joystick: false);
        var canvas = FrameUi.Build(root, manager, countdown, plan);
        // Read after FrameUi.Build, which is given the countdown; the parent is taken so that the
        // timer's surround goes with its text. Stays null if there is no timer text.
        manager.timcount = countdown.timerText?.Object.Parent;

        var board = Engine.UI.Ui.Element(canvas, "uiBi");
        // Stretched over the canvas so the cards can be placed from the top of the screen; hiding
        // this one object hides both cards and both turn signs.
        board.Stretch();
        manager.uiBi = board.Object;
        manager.txtBiPlayer = Side(board, "You", -250f, PlayerMarble, manager.biUI_Play, out var arrowPlayer);
        manager.txtBiAI = Side(board, "Rival", 250f, RivalMarble, manager.biUI_AI, out var arrowAI);
        manager.arowPlayer = arrowPlayer;
        manager.arowwAI = arrowAI;

        var tip = Engine.UI.Ui.Label(canvas, "tmpText", "Three marbles each. A tie wins!", 46f, Color.White);
        tip.Rect.Place(Anchor.Top, new Vector2(0f, -300f), new Vector2(900f, 80f));
        tip.ShadowOffset = new Vector2(0f, -3f);
        tip.Object.Hide();
        manager.tmpText = tip;
    }

    /// <summary>
    /// Builds one side's score card and its turn sign. It returns the score label, hands the sign
    /// back through arrow and fills the caller's icons array in place, so the manager's own array
    /// holds the marble icons afterwards. The array's length decides how many are drawn.
    /// </summary>
    private static Label Side(RectTransform board, string name, float x, Color color, SceneObject?[] icons, out SceneObject arrow)
    {
        var card = Engine.UI.Ui.Image(board, name, Ink.WithAlpha(0.8f), 36f);
        card.Rect.Place(Anchor.Top, new Vector2(x, -290f), new Vector2(400f, 170f));
        card.RaycastTarget = false;
        card.OutlineWidth = 5f;
        card.OutlineColor = color;
        var title = Engine.UI.Ui.Label(card, "Name", name.ToUpperInvariant(), 40f, color, TextAlign.Left);
        title.Rect.Place(Anchor.TopLeft, new Vector2(24f, -14f), new Vector2(200f, 56f));
        var score = Engine.UI.Ui.Label(card, "Score", "0", 96f, Color.White);
        score.Rect.Place(Anchor.Right, new Vector2(-30f, 0f), new Vector2(110f, 130f));
        for (var i = 0; i < icons.Length; i++)
        {
            var icon = Engine.UI.Ui.Image(card, $"Marble {i + 1}", color, 24f);
            // Icons are 48 wide and 62 apart, so the first three start at 30, 92 and 154 with gaps
            // of 14.
            icon.Rect.Place(Anchor.BottomLeft, new Vector2(30f + (i * 62f), 24f), new Vector2(48f, 48f));
            icon.OutlineWidth = 4f;
            icon.OutlineColor = Color.White;
            icons[i] = icon.Object;
        }
        // Placed on the board rather than the card, so it can be shown and hidden alone. The card
        // runs from -290 down to -460, which leaves 20 between them.
        var turn = Engine.UI.Ui.Image(board, name + " turn", Palette.Amber, 20f);
        turn.Rect.Place(Anchor.Top, new Vector2(x, -480f), new Vector2(260f, 60f));
        turn.RaycastTarget = false;
        Engine.UI.Ui.Label(turn, "Text", "YOUR TURN", 34f, Ink).Rect.Stretch();
        // The name doubles as the switch: any name but "You" gets the rival's text, so renaming
        // the player's card would change its sign too. The search relies on the label having been
        // added just above.
        if (name != "You" && turn.Object.GetComponentInChildren<Label>() is { } l)
        {
            l.Text = "RIVAL'S TURN";
        }
        turn.Object.AddComponent<Pulse>();
        turn.Object.Hide();
        arrow = turn.Object;
        return score;
    }

    private static void Cameras(SceneObject root, Level6Layout layout, Level_6_Manager manager)
    {
        // Set by Build before this runs. The switcher and the manager keep the same two cameras: a
        // high one over the yard and a lower one behind the player's mark.
        var cuts = manager.cameras!;
        var wide = CameraCut.Make(root, "cam1", new Vector3(0.8f, 6.5f, -3.2f), 52f, 64f);
        var play = CameraCut.Make(root, "cam2", new Vector3(0.25f, 2.7f, -3.1f), 36f, 58f);
        cuts.Add(wide);
        cuts.Add(play);
        manager.cam1 = wide.Object;
        manager.cam2 = play.Object;
    }
}
