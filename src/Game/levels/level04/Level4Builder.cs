/*
 * Builds the whole bridge scene in code under one root object. Build adds the manager first,
 * because the lamps, hand and interface are tied to it, then Field makes the catcher that panels,
 * player and rivals share. One draw per row fills breaksRight, which both Panels and Rivals read,
 * so the rivals' routes agree with the glass. Player needs the finished panels and links itself
 * back into each of them, and Camera needs the player, so the order of calls in Build matters.
 * Walking surfaces lie at y = 0, and z grows towards the far end.
 */
using System.Numerics;
using Trials.Engine.Animation;
using Trials.Engine.Core;
using Trials.Engine.Physics;
using Trials.Engine.Rendering;
using Trials.Game.Art;
using Trials.Game.Frame;
using Color = Trials.Engine.Rendering.Color;

namespace Trials.Game.Levels.Level04;

/// <summary>Turns the bridge's layout into its scene: two platforms over a deep drop, seven rows of framed glass with their lamps, the runners, the camera and the frame.</summary>
public static class Level4Builder
{
    private static readonly Color PlatformColor = Color.Hex("#5C677D");
    private static readonly Color PlatformTop = Color.Hex("#E9ECEF");
    private static readonly Color RailColor = Color.Hex("#33415C");
    private static readonly Color GlassColor = new(0.72f, 0.9f, 1f, 0.32f);
    private static readonly Color AbyssColor = Color.Hex("#0B132B");
    private static readonly Color StripeColor = Color.Hex("#FFB703");
    private static readonly Color HandColor = Color.Hex("#FFB703");

    /// <summary>
    /// Built on first use and then shared by the player's models and the rivals, so a change to
    /// this graph reaches them all.
    /// </summary>
    private static readonly Lazy<AnimationGraph> Graph = new(() => CharacterAnimations.BuildGraph(Jump.DIE_JUMP, Jump.VICTORY, Jump.JUMP));
    private static readonly Lazy<AnimationGraph> HandGraph = new(() => new PropAnimations().Idle(PropMotion.Bob(0.18f, 0.8f)).Build());

    // Where each rival stands on a panel, apart from the player's spot at its middle.
    private static readonly Vector3[] RivalSpots = [new(0.45f, 0f, 0.42f), new(-0.45f, 0f, 0.42f), new(0.45f, 0f, -0.45f), new(-0.45f, 0f, -0.45f)];
    /// <summary>
    /// The length of this array also caps the number of rivals: a fifth route in the layout would
    /// be ignored.
    /// </summary>
    private static readonly Vector3[] RivalStarts = [new(-1.6f, 0f, -0.7f), new(1.6f, 0f, -0.7f), new(0.9f, 0f, -1.7f), new(-0.9f, 0f, -1.7f)];

    public static Template Template(Level4Layout layout) => new("Level 4", () => Build(layout));

    public static SceneObject Build(Level4Layout layout)
    {
        var root = new SceneObject("Level 4");
        var manager = root.AddComponent<Level_4_Manager>();
        var countdown = root.AddComponent<CountDowntLevel4>();
        // The mask has every bit set except the shard layer's, so flying shards cannot take a tap
        // meant for a panel behind them.
        root.AddComponent<TapPick>().LayerMask = ~(1 << MeshDestroy.ShardLayer);
        root.AddComponent<TapFocus>();
        manager.time = layout.Time;
        manager.blinkSpeed = layout.BlinkSpeed;
        // One material shared by the lamps of all safe panels, so a single colour change shows on
        // all of them. It must exist before Panels runs, which hands it out without a null check.
        manager.targetMaterial = Material.CreateUnlit(manager.color1, "Hint lamp");

        var catcher = Field(root, layout);
        // The sides are drawn anew each time the bridge is built, from the world's seeded dice.
        var random = World.Current?.Random ?? new GameRandom(1);
        // One entry more than there are rows, so that a row number is its own index: 7 rows give 8
        // entries, and entry 0 stays unused.
        var breaksRight = new bool[layout.Rows + 1];
        for (var r = 1; r <= layout.Rows; r++)
        {
            // One draw settles both sides of the row: true breaks the right panel and false the
            // left, so a row has exactly one breaking panel.
            breaksRight[r] = random.Range(0, 2) == 1;
        }
        var panels = Panels(root, layout, manager, catcher, breaksRight);
        var player = Player(root, layout, panels, catcher);
        Rivals(root, layout, panels, breaksRight, catcher);
        Hand(root, layout, manager);
        Ui(root, manager, countdown);
        Camera(root, player);
        return root;
    }

    private static PlaneDestroy Field(SceneObject root, Level4Layout layout)
    {
        var startLength = 3.6f;
        Platform(root, "Start platform", new Vector3(0f, 0f, -0.6f), startLength);
        Platform(root, "End platform", new Vector3(0f, 0f, layout.EndZ + 1.2f), 4.2f);
        // The two ends meet the platforms' edges. The start platform, centred at -0.6 and 3.6
        // deep, ends at 1.2; with the default EndZ of 19.4 the end platform begins at 20.6 - 2.1 =
        // 18.5, which is EndZ - 0.9. Change a platform's depth or centre and these numbers must
        // follow.
        var bridgeStart = 1.2f;
        var bridgeEnd = layout.EndZ - 0.9f;
        var length = bridgeEnd - bridgeStart;
        var rail = new Material(RailColor);
        // These x values are fixed and fit the default panels: a panel centred at 1.05 and 1.7
        // wide reaches 1.9, just where the outer rail's inner edge lies. Other panel sizes in the
        // layout need other rails.
        foreach (var x in new[] { -2.05f, 0f, 2.05f })
        {
            Parts.Part(root, "Rail", Primitives.Box(new Vector3(x == 0f ? 0.22f : 0.3f, 0.22f, length)), rail, new Vector3(x, -0.11f, bridgeStart + (length / 2f)));
        }
        for (var r = 0; r <= layout.Rows; r++)
        {
            // Row 0 stands for the beam before the first row. With the default spacing of 2.3 the
            // beams lie at 1.85, 4.15 and so on, midway between rows, one more beam than there are
            // rows.
            var z = r == 0 ? layout.RowZ(1) - (layout.RowSpacing / 2f) : layout.RowZ(r) + (layout.RowSpacing / 2f);
            Parts.Part(root, "Beam", Primitives.Box(new Vector3(4.4f, 0.2f, 0.28f)), rail, new Vector3(0f, -0.1f, z));
        }
        // Far below, dark water the fallers drop towards.
        Parts.Part(root, "Abyss", Primitives.Box(new Vector3(80f, 0.2f, 120f)), new Material(AbyssColor), new Vector3(0f, -26f, 20f));
        var catchSurface = root.AddChild("Catch surface", new Vector3(0f, layout.CatchHeight, 10f));
        var catcher = catchSurface.AddComponent<PlaneDestroy>();
        // The same height as the object's own position above; keep the two equal. At the default
        // -14 it lies well above the water at about -26.
        catcher.height = layout.CatchHeight;
        return catcher;
    }

    private static void Platform(SceneObject root, string name, Vector3 topCentre, float depth)
    {
        // topCentre is the middle of the walking surface, so the slab's centre goes down by half
        // its 0.6 thickness. The parts below are placed from that centre, which is why the top
        // plate sits at 0.3.
        var p = Parts.Solid(root, name, new Vector3(5f, 0.6f, depth), new Material(PlatformColor), topCentre - new Vector3(0f, 0.3f, 0f));
        Parts.Part(p, "Top", Primitives.Box(new Vector3(5.02f, 0.04f, depth + 0.02f)), new Material(PlatformTop), new Vector3(0f, 0.3f, 0f));
        // The name decides the stripe's side: one beginning with "Start" gets it on the far edge,
        // any other on the near edge, so both stripes face the glass. Renaming a platform can move
        // its stripe.
        Parts.Part(p, "Edge stripe", Primitives.Box(new Vector3(5.04f, 0.12f, 0.2f)), Material.CreateUnlit(StripeColor), new Vector3(0f, 0.26f, name.StartsWith("Start", StringComparison.Ordinal) ? depth / 2f : -depth / 2f));
        foreach (var x in new[] { -2.1f, 2.1f })
        {
            Parts.Part(p, "Pillar", Primitives.Box(new Vector3(0.6f, 24f, 0.6f)), new Material(PlatformColor), new Vector3(x, -12.3f, 0f));
        }
    }

    private static List<PressGlassPanel> Panels(SceneObject root, Level4Layout layout, Level_4_Manager manager, PlaneDestroy catcher, bool[] breaksRight)
    {
        var panels = new List<PressGlassPanel>();
        var glassMaterial = new Material(GlassColor, "Glass") { Transparent = true };
        var frameMaterial = new Material(Palette.Steel);
        // Starts in the same colour as the safe lamps but is a separate material, so recolouring
        // targetMaterial leaves the breaking panels' lamps unchanged.
        var breakingLamp = Material.CreateUnlit(manager.color1, "Breaking lamp");
        var size = layout.PanelSize;
        for (var r = 1; r <= layout.Rows; r++)
        {
            foreach (var right in new[] { false, true })
            {
                var name = "PressGlass" + r.ToString(System.Globalization.CultureInfo.InvariantCulture) + (right ? "R" : "L");
                var slot = root.AddChild(name, new Vector3(right ? layout.PanelX : -layout.PanelX, 0f, layout.RowZ(r)));
                var pick = slot.AddComponent<BoxCollider>();
                pick.Size = new Vector3(size.X, 0.12f, size.Y);
                pick.Center = new Vector3(0f, -0.03f, 0f);
                var panel = slot.AddComponent<PressGlassPanel>();
                panel.index = r;
                panel.isRight = right;
                // True when the drawn side is this side: with breaksRight[r] false, the left panel
                // (right = false) is the one that breaks.
                panel.isBreaking = breaksRight[r] == right;

                var glass = slot.AddChild("Glass", new Vector3(0f, -layout.PanelThickness / 2f, 0f));
                // The pane is 0.08 smaller than the slot, 0.04 on each side, while the frame bars
                // are 0.06 wide, so they overlap its edge by 0.02 and leave no slit.
                glass.AddMesh(Primitives.Box(new Vector3(size.X - 0.08f, layout.PanelThickness, size.Y - 0.08f)), glassMaterial);
                var shatter = glass.AddComponent<MeshDestroy>();
                shatter.CutCascades = layout.CutCascades;
                shatter.ExplodeForce = layout.ExplodeForce;
                shatter.parent = root.Transform;
                shatter.catcher = catcher;
                panel.glass = shatter;
                // Safe panels keep a null pointAction, so code that breaks glass through it has to
                // allow for null.
                if (panel.isBreaking)
                {
                    var action = slot.AddComponent<PointAction>();
                    action.meshDestroy = shatter;
                    panel.pointAction = action;
                }

                // The frame stays when the pane is gone, so a shattered slot reads as a hole.
                foreach (var (at, s) in new[]
                {
                    (new Vector3(0f, -0.02f, (size.Y / 2f) - 0.03f), new Vector3(size.X, 0.1f, 0.06f)),
                    (new Vector3(0f, -0.02f, -(size.Y / 2f) + 0.03f), new Vector3(size.X, 0.1f, 0.06f)),
                    (new Vector3((size.X / 2f) - 0.03f, -0.02f, 0f), new Vector3(0.06f, 0.1f, size.Y)),
                    (new Vector3(-(size.X / 2f) + 0.03f, -0.02f, 0f), new Vector3(0.06f, 0.1f, size.Y)),
                })
                {
                    Parts.Part(slot, "Frame", Primitives.Box(s), frameMaterial, at);
                }
                // Beside the slot, not under it, so the keyboard's tint of a panel never covers its lamp.
                var lamp = Parts.Part(root, name + " lamp", Primitives.Cylinder(0.16f, 0.05f, 20), panel.isBreaking ? breakingLamp : manager.targetMaterial!, slot.Transform.LocalPosition + new Vector3(0f, -0.16f, 0f));
                panel.lamp = lamp.GetComponent<MeshRenderer>();
                panels.Add(panel);
            }
        }
        return panels;
    }

    private static Jump Player(SceneObject root, Level4Layout layout, List<PressGlassPanel> panels, PlaneDestroy catcher)
    {
        var body = root.AddChild("Player", new Vector3(0f, 0f, -0.5f));
        body.Tag = RunnerTags.Player;
        var jump = body.AddComponent<Jump>();
        var models = PlayerModels.Build(body, Graph.Value);
        PlayerMarker.Add(body, withArrow: false);
        jump.listPlayerAnim.AddRange(models.Animators);
        jump.speed = 1f / layout.HopTime;
        jump.hopHeight = layout.HopHeight;
        jump.catcher = catcher;
        // Lies 0.8 past EndZ, on the end platform, as the target of the walk that follows a win.
        jump.pointPosEnd = new Vector3(0f, 0f, layout.EndZ + 0.8f);
        for (var r = 1; r <= layout.Rows; r++)
        {
            // Entry 0 is row 1, matching the row - 1 lookup in Jump.Land. The number of points
            // also tells Jump which row is the last, so add exactly one per side for each row.
            jump.pointsL.Add(new Vector3(-layout.PanelX, 0f, layout.RowZ(r)));
            jump.pointsR.Add(new Vector3(layout.PanelX, 0f, layout.RowZ(r)));
        }
        foreach (var p in panels)
        {
            p.player = jump;
        }
        jump.panels.AddRange(panels);
        return jump;
    }

    private static void Rivals(SceneObject root, Level4Layout layout, List<PressGlassPanel> panels, bool[] breaksRight, PlaneDestroy catcher)
    {
        for (var i = 0; i < layout.RivalRoutes.Count && i < RivalStarts.Length; i++)
        {
            // Held to 1 to 4 because AI_Jump has move lists for those lengths only. The bridge
            // needs at least as many rows as the longest route, or the breaksRight lookup below
            // runs past its end.
            var hops = Math.Clamp(layout.RivalRoutes[i], 1, 4);
            var figure = Frame.Rivals.Spawn(root, i, RivalStarts[i], 0f, Graph.Value);
            var ai = figure.Object.AddComponent<AI_Jump>();
            ai.index = hops;
            ai.playerAnimator = figure.Animator;
            ai.speed = 1f / layout.HopTime;
            ai.hopHeight = layout.HopHeight;
            ai.catcher = catcher;
            for (var r = 1; r <= hops; r++)
            {
                // Safe glass up to the last hop, which lands on the row's breaking panel.
                var right = r < hops ? !breaksRight[r] : breaksRight[r];
                // For a route of 2 with breaksRight true for row 1 and false for row 2, the rival
                // takes the left panel twice: safe in row 1, breaking in row 2.
                var panel = panels.First(p => p.index == r && p.isRight == right);
                ai.routePanels.Add(panel);
                // Added in step with routePanels, since AI_Jump uses one hop number for both
                // lists. The rival keeps the same offset on each panel, which leaves the middle to
                // the player.
                ai.route.Add(panel.LandingPoint + RivalSpots[i % RivalSpots.Length]);
            }
        }
    }

    private static void Hand(SceneObject root, Level4Layout layout, Level_4_Manager manager)
    {
        var hand = root.AddChild("hand", new Vector3(0f, 1.3f, layout.RowZ(1)));
        var mat = Material.CreateUnlit(HandColor, "Hand");
        var bob = hand.AddChild("Arrows");
        foreach (var x in new[] { -layout.PanelX, layout.PanelX })
        {
            var arrow = Parts.Part(bob, "Arrow", Primitives.Cone(0.22f, 0.45f, 16), mat, new Vector3(x, 0f, 0f));
            // Turned over so the cone points down at the glass. The stem is the arrow's child, so
            // its offset of -0.35 puts it above the cone.
            arrow.Transform.LocalEulerAngles = new Vector3(180f, 0f, 0f);
            Parts.Part(arrow, "Stem", Primitives.Cylinder(0.08f, 0.35f, 12), mat, new Vector3(0f, -0.35f, 0f));
        }
        PropAnimations.Attach(hand, bob.Transform, HandGraph.Value);
        manager.hand = hand;
    }

    private static void Ui(SceneObject root, Level_4_Manager manager, CountDowntLevel4 countdown)
    {
        var plan = new FrameUiPlan(
            Title: "Glass bridge",
            Hint: "Tap a glass to jump",
            Booster1: new BoosterOffer("SHOW PATH", manager.BoosterSpeed),
            Booster2: new BoosterOffer("+ TIME 1:20", manager.BoosterTimeUp),
            Joystick: false)
        {
            ReviveText = "Back to the start with 10 more seconds",
        };
        FrameUi.Build(root, manager, countdown, plan);
        // Takes whatever timerText holds at this moment, so it stays after FrameUi.Build, which is
        // given the countdown; without a timer text timcount becomes null.
        manager.timcount = countdown.timerText?.Object;
    }

    private static void Camera(SceneObject root, Jump player)
    {
        var follow = root.AddComponent<FollowCamera>();
        follow.target = player.Transform;
        // Behind and above, the next two rows ahead of the player in the upper half of the screen.
        follow.offset = new Vector3(0f, 5.6f, -2.4f);
        // From 5.6 up, a 52 degree downward view meets the ground about 4.4 ahead of the camera,
        // which is 2 ahead of the player and just short of the next row at the default spacing.
        // Change offset and pitch together.
        follow.pitch = 52f;
        follow.catchUp = 10f;
    }
}
