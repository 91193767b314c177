/*
 * Builds the scene of one penalty stage from its layout record, with z running from the kicking
 * spot at 0 to the goal line at the layout's distance. Template wraps Build in a delegate, and
 * Build creates the root with its manager and helper components before handing the root to one
 * method per part of the scene. Those methods share no state of their own: they pass results on
 * through the manager's fields. That makes order matter, since the score card needs the kickers
 * and the rival, while the guards and cameras need the execution and camera components made first.
 */
using System.Globalization;
using System.Numerics;
using Trials.Engine.Animation;
using Trials.Engine.Core;
using Trials.Engine.Physics;
using Trials.Engine.Rendering;
using Trials.Engine.UI;
using Trials.Game.Art;
using Trials.Game.Frame;
using Color = Trials.Engine.Rendering.Color;

namespace Trials.Game.Levels.Level16;

/// <summary>Turns a penalty stage's layout into its scene: the pitch and goal, the two kickers and balls, the blockers, the guards, the board and the cameras.</summary>
public static class Level16Builder
{
    private static readonly Color PitchColor = Color.Hex("#4CAF50");
    private static readonly Color PitchLight = Color.Hex("#5CBF60");
    private static readonly Color LineColor = Color.White;
    private static readonly Color NetColor = Color.White.WithAlpha(0.35f);
    private static readonly Color StandColor = Color.Hex("#3D5A80");
    private static readonly Color PlayerColor = Palette.Teal;
    private static readonly Color RivalColor = Palette.Red;
    private static readonly Color Ink = Palette.Ink;

    /// <summary>
    /// Also the height at which both balls are placed, so they rest on the pitch, whose top is at y
    /// = 0.
    /// </summary>
    public const float BallRadius = 0.11f;
    /// <summary>
    /// Mass sets how much speed a kick's force gives the ball, so changing it changes how far the
    /// same swipe carries.
    /// </summary>
    public const float PlayerBallMass = 6f;
    public const float RivalBallMass = 2.3f;

    /// <summary>
    /// Pairs each bool name with the clip it plays. The names are the constants the manager and
    /// kicker pass when they set a bool, and the player's models and the rival share this one
    /// lazily built graph.
    /// </summary>
    private static readonly Lazy<AnimationGraph> KickerGraph = new(() => CharacterAnimations.BuildGraph((Level_16_Manager.DIE, "Die2"), (Level_16_Manager.WIN, "Victory"), (PlayerFootball.IDLE_SHOOT, "Kick")));
    private static readonly Lazy<AnimationGraph> BlockerGraph = new(() => CharacterAnimations.BuildGraph("is_pose3"));

    /// <summary>
    /// The build sits in a lambda, so making a template creates no scene objects until the template
    /// runs it.
    /// </summary>
    public static Template Template(Level16Layout layout) =>
        new(string.Create(CultureInfo.InvariantCulture, $"Level 16 stage {layout.Number}"), () => Build(layout));

    public static SceneObject Build(Level16Layout layout)
    {
        var root = new SceneObject(string.Create(CultureInfo.InvariantCulture, $"Level 16 stage {layout.Number}"));
        var manager = root.AddComponent<Level_16_Manager>();
        var countdown = root.AddComponent<CountDownt_16>();
        // The manager and the countdown each hold their own copy of the stage time, so both are
        // set from the same value.
        manager.time = layout.Time;
        countdown.remainingTime = layout.Time;
        manager.execution = root.AddComponent<Execution>();
        manager.cameras = root.AddComponent<CameraCut>();
        manager.aim = root.AddComponent<SwipeAim>();
        manager.aim.arrow = SwipeAim.BuildArrow(root, new Vector3(0f, 0.03f, 0.15f), Palette.Amber.WithAlpha(0.9f));
        // The arrow grows with the distance up to a cap of 6: 9 gives 4.05 and 13 gives 5.85,
        // while 14 would give 6.3 and is cut to 6.
        manager.aim.arrowLength = MathF.Min(6f, layout.Distance * 0.45f);

        Pitch(root, layout);
        Goal(root, layout);
        // Must run before Ui, which dereferences the rival and walks the list of kickers filled
        // here.
        Kickers(root, layout, manager);
        Blockers(root, layout);
        Guards(root, layout, manager);
        Ui(root, manager, countdown);
        Cameras(root, layout, manager);
        return root;
    }

    private static void Pitch(SceneObject root, Level16Layout layout)
    {
        var d = layout.Distance;
        // The slab runs from z = -11 to d + 19 at any distance, because its length and its centre
        // both follow d. That keeps ground under the cameras' positions and the stands.
        Parts.Solid(root, "Pitch", new Vector3(40f, 0.4f, d + 30f), new Material(PitchColor)
        {
            MainTexture = ProceduralTextures.Stripes(PitchLight, PitchColor, 6, vertical: false),
            MainTextureScale = new Vector2(1f, 2f),
        }, new Vector3(0f, -0.2f, (d / 2f) + 4f));
        // The markings are 0.01 thick and centred at 0.005, so they lie on the pitch surface
        // instead of sharing its plane and flickering.
        var line = Material.CreateUnlit(LineColor);
        Parts.Part(root, "Goal line", Primitives.Box(new Vector3(20f, 0.01f, 0.1f)), line, new Vector3(0f, 0.005f, d));
        Parts.Part(root, "Box front", Primitives.Box(new Vector3(12f, 0.01f, 0.1f)), line, new Vector3(0f, 0.005f, d - 5.5f));
        Parts.Part(root, "Box side", Primitives.Box(new Vector3(0.1f, 0.01f, 5.5f)), line, new Vector3(-6f, 0.005f, d - 2.75f));
        Parts.Part(root, "Box side", Primitives.Box(new Vector3(0.1f, 0.01f, 5.5f)), line, new Vector3(6f, 0.005f, d - 2.75f));
        Parts.Part(root, "Spot", Primitives.Cylinder(0.16f, 0.01f, 16), line, new Vector3(0f, 0.005f, 0f));
        Parts.Part(root, "Rival spot", Primitives.Cylinder(0.16f, 0.01f, 16), line, new Vector3(Level16Layout.RivalSpotX, 0.005f, 0f));
        var stand = new Material(StandColor);
        // Each step is 1 higher and 1.4 farther back than the last, and the fans below reuse the
        // same two strides.
        for (var i = 0; i < 4; i++)
        {
            Parts.Part(root, "Stand", Primitives.Box(new Vector3(36f, 1f, 1.4f)), stand, new Vector3(0f, 0.5f + i, d + 6f + (i * 1.4f)));
        }
        var crowd = new[] { Palette.Amber, Palette.Pink, Palette.Sky, Palette.Orange, Palette.Paper, Palette.Violet };
        for (var i = 0; i < 40; i++)
        {
            var row = i % 4;
            // Spreads the fans without random numbers, so the crowd is the same on each build. Fan
            // 5 is in row 1 at x = -16 + (36.5 % 32) = -11.5.
            var x = -16f + ((i * 7.3f) % 32f);
            Parts.Part(root, "Fan", Primitives.Sphere(0.3f, 8, 6), new Material(crowd[i % crowd.Length]), new Vector3(x, 1.35f + row, d + 6f + (row * 1.4f)));
        }
    }

    private static void Goal(SceneObject root, Level16Layout layout)
    {
        var d = layout.Distance;
        const float w = Level16Layout.GoalWidth / 2f;
        const float h = Level16Layout.GoalHeight;
        // The trigger starts 0.2 behind the goal line, so a ball of radius 0.11 first touches it
        // with its centre 0.09 past the line. A shallower goal shrinks the trigger too.
        const float depth = Level16Layout.GoalDepth;
        var post = new Material(Color.White);
        Parts.Solid(root, "Post", new Vector3(0.12f, h, 0.12f), post, new Vector3(-w, h / 2f, d));
        Parts.Solid(root, "Post", new Vector3(0.12f, h, 0.12f), post, new Vector3(w, h / 2f, d));
        // The extra 0.12 is one post's thickness, which brings the bar's ends flush with the
        // posts' outer faces at 3.06 either side.
        Parts.Solid(root, "Bar", new Vector3((w * 2f) + 0.12f, 0.12f, 0.12f), post, new Vector3(0f, h, d));
        var net = new Material(NetColor) { MainTexture = ProceduralTextures.Checks(Color.White, Color.White.WithAlpha(0.2f), 24), DoubleSided = true };
        // The net is solid, thick at the back, so even the hardest kick stays in the goal.
        Parts.Solid(root, "Net back", new Vector3(w * 2f, h, 0.3f), net, new Vector3(0f, h / 2f, d + depth + 0.15f));
        // Shifted outward by half its thickness, so the inner face lines up with the post's centre
        // and the goal keeps its full inner width.
        Parts.Solid(root, "Net side", new Vector3(0.1f, h, depth), net, new Vector3(-w - 0.05f, h / 2f, d + (depth / 2f)));
        Parts.Solid(root, "Net side", new Vector3(0.1f, h, depth), net, new Vector3(w + 0.05f, h / 2f, d + (depth / 2f)));
        Parts.Solid(root, "Net roof", new Vector3(w * 2f, 0.1f, depth), net, new Vector3(0f, h + 0.05f, d + (depth / 2f)));
        // Behind the line and at least 1.5 deep, so only a ball inside the goal touches it.
        Parts.Trigger(root, "WinBall", new Vector3((w * 2f) - 0.2f, h - 0.1f, depth - 0.3f), new Vector3(0f, (h - 0.1f) / 2f, d + 0.2f + ((depth - 0.3f) / 2f)), Level16.WinBallTag);
    }

    private static void Kickers(SceneObject root, Level16Layout layout, Level_16_Manager manager)
    {
        var ball = Ball(root, "Player ball", new Vector3(0f, BallRadius, 0f), PlayerBallMass, Color.White, isPlayer: true);
        // The kicker a step right of the spot, so the camera sees both balls past its legs; the
        // perfect kick's sideways force, the kicker's x, stays a fraction of a newton.
        var body = root.AddChild("Player", new Vector3(0.35f, 0f, -0.7f));
        body.Tag = RunnerTags.Player;
        var models = PlayerModels.Build(body, KickerGraph.Value);
        PlayerMarker.Add(body, withArrow: false);
        // SetPlayer uses one index for both this list and listplayerFood, so the animators and
        // figures must come in the same order.
        manager.listPlayerAnim.AddRange(models.Animators);
        // Each model gets its own kicker, but they share one ball and one aim. Only the kicker the
        // manager has chosen as playerFood reads the swipe.
        foreach (var figure in models.Figures)
        {
            var kicker = figure.Object.AddComponent<PlayerFootball>();
            kicker.rb = ball;
            kicker.playerAnimator = figure.Animator;
            kicker.aim = manager.aim;
            manager.listplayerFood.Add(kicker);
        }

        var rivalBall = Ball(root, "Rival ball", new Vector3(Level16Layout.RivalSpotX, BallRadius, 0f), RivalBallMass, Palette.Amber, isPlayer: false);
        var rival = Art.Figures.Rival(216);
        rival.Object.Transform.SetParent(root.Transform, keepWorldPose: false);
        rival.Object.Transform.LocalPosition = new Vector3(Level16Layout.RivalSpotX - 0.55f, 0f, -0.5f);
        rival.Animator.Graph = KickerGraph.Value;
        var ai = rival.Object.AddComponent<AIFootball>();
        ai.rb = rivalBall;
        ai.playerAnimator = rival.Animator;
        // Made as a child of the ball to take its position, then moved to the root so it does not
        // travel or spin with the ball.
        var aim = rivalBall.Object.AddChild("Rival aim", Vector3.Zero);
        // Straight down the lane beside the player's line, lifted so the strengths the stage lists
        // reach the net and the harder ones clear the bar.
        aim.Transform.SetParent(root.Transform, keepWorldPose: true);
        // A negative turn about x points upwards, so an elevation of 41 becomes -41.
        aim.Transform.LocalEulerAngles = new Vector3(-layout.RivalElevation, 0f, 0f);
        ai.target = aim.Transform;
        manager.AIplayer = ai;
        manager.playerAnimatorAI = rival.Animator;
    }

    /// <summary>
    /// The body, LaunchBody and BallCol must share one object, because the kicker reaches the other
    /// two through the rigidbody. The ball must also stay under the root, where BallCol looks for
    /// the manager among its parents.
    /// </summary>
    private static Rigidbody Ball(SceneObject root, string name, Vector3 at, float mass, Color color, bool isPlayer)
    {
        var o = Parts.Part(root, name, Primitives.Sphere(BallRadius, 18, 12), new Material(color)
        {
            MainTexture = ProceduralTextures.Checks(Color.White, Ink, 4),
        }, at);
        o.AddComponent<SphereCollider>().Radius = BallRadius;
        var body = o.AddComponent<Rigidbody>();
        body.Mass = mass;
        // The rival's chip must still roll into the farthest goal after it lands.
        body.Drag = isPlayer ? 0.25f : 0.08f;
        body.AngularDrag = isPlayer ? 1.2f : 0.3f;
        body.Friction = 0.6f;
        body.Restitution = isPlayer ? 0.45f : 0.2f;
        // A hard kick can move this small ball farther than a post's thickness in one step, so
        // collisions are swept along its path.
        body.ContinuousCollision = true;
        o.AddComponent<LaunchBody>().HoldByFreezing = true;
        // Decides whose score a goal raises.
        o.AddComponent<BallCol>().isPlayer = isPlayer;
        return body;
    }

    private static void Blockers(SceneObject root, Level16Layout layout)
    {
        var d = layout.Distance;
        var edge = layout.Lane / 2f;
        // Runs on across the three groups, so each blocker passes a different number to the figure
        // maker.
        var n = 0;
        // Any positive count gives exactly one defender on each side. In stage 3 the lane's edge
        // is 1.5, so they stand at x = ±1.95 and their boxes start 0.15 outside the lane.
        if (layout.Defenders > 0)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                Blocker(root, n++, new Vector3(side * (edge + 0.45f), 0f, d * 0.55f), kinematic: false);
            }
        }
        if (layout.WallAt > 0f)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                // Boxes 0.6 wide every 0.65 leave gaps of 0.05, too narrow for a ball 0.22 across.
                // With a lane of 2 the figures stand at 1.35, 2, 2.65 and 3.3 on each side.
                for (var x = edge + 0.35f; x < 3.4f; x += 0.65f)
                {
                    Blocker(root, n++, new Vector3(side * x, 0f, layout.WallAt), kinematic: false);
                }
            }
        }
        for (var k = 0; k < layout.Keepers; k++)
        {
            // The first keeper takes the left half and any later one the right, so a third would
            // share the second's path.
            var side = k == 0 ? -1f : 1f;
            var keeper = Blocker(root, n++, new Vector3(side * (edge + 0.4f), 0f, d - 0.6f), kinematic: true);
            var pace = keeper.AddComponent<Keeper>();
            // The inner limit keeps the 0.6 wide box 0.1 outside the lane even at the end of its
            // pace. The outer limit of 2.6 puts its far side at 2.9, just within the posts.
            pace.fromX = side * (edge + 0.4f);
            pace.toX = side * 2.6f;
            pace.period = layout.KeeperPeriod;
            // Half a cycle apart, so one keeper is at its outer end while the other is at its
            // inner end.
            pace.phase = k * 0.5f;
        }
    }

    private static SceneObject Blocker(SceneObject root, int i, Vector3 at, bool kinematic)
    {
        var figure = Art.Figures.Rival(300 + (i * 29));
        var o = figure.Object;
        o.Transform.SetParent(root.Transform, keepWorldPose: false);
        o.Transform.LocalPosition = at;
        // Turned to face the kickers, who stand towards negative z.
        o.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        figure.Animator.Graph = BlockerGraph.Value;
        figure.Animator.SetBool("is_pose3", true);
        var c = o.AddComponent<BoxCollider>();
        c.Size = new Vector3(0.6f, 1.8f, 0.35f);
        // Half the box's height, so the box starts at the figure's feet.
        c.Center = new Vector3(0f, 0.9f, 0f);
        // Keepers have their position written each frame, so they need a body that the ball's
        // impact cannot push. The standing blockers get a collider alone.
        if (kinematic)
        {
            o.AddComponent<Rigidbody>().IsKinematic = true;
        }
        return o;
    }

    private static void Guards(SceneObject root, Level16Layout layout, Level_16_Manager manager)
    {
        var z = layout.Distance - 0.2f;
        // The Frame prefix is needed because this method's own name hides the Guards type inside
        // the class.
        manager.gun1 = Frame.Guards.Build(root, new Vector3(-Level16Layout.GoalWidth / 2f - 0.9f, 0f, z), 180f, name: "Guard 1");
        manager.gun2 = Frame.Guards.Build(root, new Vector3((Level16Layout.GoalWidth / 2f) + 0.9f, 0f, z), 180f, name: "Guard 2");
        manager.execution!.Guns.Add(manager.gun1);
        manager.execution.Guns.Add(manager.gun2);
        manager.execution.FallOnArrival = true;
    }

    private static void Ui(SceneObject root, Level_16_Manager manager, CountDownt_16 countdown)
    {
        // The second booster's label must agree with BoosterTimeUp, which sets the clock to 160
        // seconds, or 2:40.
        var plan = new FrameUiPlan(
            Title: "Penalty kicks",
            Hint: "Swipe up to kick",
            Booster1: new BoosterOffer("PERFECT KICK", manager.BoosterBall),
            Booster2: new BoosterOffer("+ TIME 2:40", manager.BoosterTimeUp),
            Joystick: false);
        var canvas = FrameUi.Build(root, manager, countdown, plan);
        // Takes the label's parent, so the manager hides and shows the timer's whole holder.
        // Without a label it stays null and those calls do nothing.
        manager.timeCount = countdown.timerText?.Object.Parent;

        var card = Engine.UI.Ui.Image(canvas, "topCard", Ink.WithAlpha(0.82f), 36f);
        card.Rect.Place(Anchor.Top, new Vector2(0f, -330f), new Vector2(860f, 230f));
        card.RaycastTarget = false;
        manager.topCard = card.Object;
        Row(card, "You", 48f, PlayerColor, manager.ballList, out var youScore, out var youTurn);
        Row(card, "Rival", -58f, RivalColor, manager.ballListAI, out var rivalScore, out var rivalTurn);
        // Any model may be the one in play, so each kicker gets the same score label.
        foreach (var kicker in manager.listplayerFood)
        {
            kicker.txtplayer = youScore;
        }
        manager.AIplayer!.txtplayer = rivalScore;
        manager.turnPlayer = youTurn;
        manager.turnAI = rivalTurn;
    }

    /// <summary>
    /// Fills the caller's marker array in place, and its length sets the number of dots. The
    /// manager hides one dot as each turn starts, so those left show the kicks still to come.
    /// </summary>
    private static void Row(Image card, string name, float y, Color color, SceneObject?[] markers, out Label score, out SceneObject turn)
    {
        var row = Engine.UI.Ui.Element(card, name);
        row.Place(Anchor.Center, new Vector2(0f, y), new Vector2(820f, 96f));
        var light = Engine.UI.Ui.Image(row, name + " turn", Palette.Amber, 20f);
        light.Rect.Place(Anchor.Left, new Vector2(10f, 0f), new Vector2(28f, 28f));
        light.Object.AddComponent<Pulse>().amount = 0.25f;
        light.Object.Hide();
        turn = light.Object;
        var label = Engine.UI.Ui.Label(row, "Name", name.ToUpperInvariant(), 40f, color, TextAlign.Left);
        label.Rect.Place(Anchor.Left, new Vector2(50f, 0f), new Vector2(180f, 70f));
        for (var i = 0; i < markers.Length; i++)
        {
            var dot = Engine.UI.Ui.Image(row, string.Create(CultureInfo.InvariantCulture, $"Kick {i + 1}"), Color.White, 26f);
            dot.Rect.Place(Anchor.Left, new Vector2(240f + (i * 80f), 0f), new Vector2(56f, 56f));
            dot.OutlineWidth = 5f;
            dot.OutlineColor = color;
            markers[i] = dot.Object;
        }
        // Starts at 0 because the text is rewritten only when a goal is scored.
        score = Engine.UI.Ui.Label(row, "Score", "0", 80f, Color.White);
        score.Rect.Place(Anchor.Right, new Vector2(-20f, 0f), new Vector2(110f, 96f));
    }

    private static void Cameras(SceneObject root, Level16Layout layout, Level_16_Manager manager)
    {
        var cuts = manager.cameras!;
        var behind = CameraCut.Make(root, "cam1", new Vector3(0.6f, 3.3f, -5.8f), 13f, 50f);
        // The fourth argument rises as the goal gets nearer: 21 at distance 15 and 27 at distance
        // 9.
        var result = CameraCut.Make(root, "cam2", new Vector3(0f, 6.5f, -6.5f), 21f + (15f - layout.Distance), 58f);
        cuts.Add(behind);
        cuts.Add(result);
        // The manager keeps the objects and looks up their Camera when it cuts: to cam1 in Prepare
        // and to cam2 at the verdict.
        manager.cam1 = behind.Object;
        manager.cam2 = result.Object;
    }
}
