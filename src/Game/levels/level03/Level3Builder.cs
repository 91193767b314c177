/*
 * Assembles the rope contest's object tree from a Level3Layout and wires its parts together. Build
 * puts the manager, clock and contest on the root first, because the later steps take them as
 * arguments and fill in their fields: the teams, rope halves and saw figure go to Pull, the bar to
 * both Pull and the manager. The root's origin is the pit's middle, with side A at +z, side B at
 * -z and the platform tops at y = 0; sliding, falling and the rope's lengths all depend on that
 * arrangement.
 */
using System.Numerics;
using Trials.Engine.Animation;
using Trials.Engine.Core;
using Trials.Engine.Rendering;
using Trials.Game.Art;
using Trials.Game.Frame;
using Color = Trials.Engine.Rendering.Color;

namespace Trials.Game.Levels.Level03;

/// <summary>Turns the tug of war's layout into its scene: two platforms over a pit, the teams on the rope, the saw, the bar.</summary>
public static class Level3Builder
{
    private static readonly Color StoneColor = Color.Hex("#C9B79C");
    private static readonly Color StoneSide = Color.Hex("#8C7B6B");
    private static readonly Color PitColor = Color.Hex("#2A2233");
    private static readonly Color SpikeColor = Color.Hex("#B23A48");
    private static readonly Color RopeColor = Color.Hex("#D9B26F");
    private static readonly Color WallColor = Color.Hex("#F28482");
    private static readonly Color StripeColor = Color.Hex("#F2CC8F");
    private static readonly Color BladeColor = Color.Hex("#DDE3EA");
    private static readonly Color SkyTop = Color.Hex("#F4A261");
    private static readonly Color SkyBottom = Color.Hex("#FFE8C7");

    /// <summary>
    /// Built on first use, then shared by the player's models and both teams. It must hold the same
    /// three names that AnimCharacter.Pose sets.
    /// </summary>
    private static readonly Lazy<AnimationGraph> TeamGraph = new(() =>
        CharacterAnimations.BuildGraph(AnimCharacter.RUN_PULL, AnimCharacter.RUN_FALL, AnimCharacter.RUN_VICTORY));

    private static readonly Lazy<AnimationGraph> SawGraph = new(() => CharacterAnimations.BuildGraph(Pull.ATTACK));

    /// <summary>
    /// Passes Build as a delegate, so making the template builds no scene by itself.
    /// </summary>
    public static Template Template(Level3Layout layout) => new("Level 3", () => Build(layout));

    public static SceneObject Build(Level3Layout layout)
    {
        var root = new SceneObject("Level 3");
        var manager = root.AddComponent<Level_3_Manager>();
        var countdown = root.AddComponent<CountDowntLevel3>();
        // Must sit on the same object as the manager: Level_3_Manager and Level3Bot both find it
        // with GetComponent. Its position, the pit's middle, is also where the cut's hit effect
        // plays.
        var pull = root.AddComponent<Pull>();
        manager.time = layout.Time;
        // Tap strength goes on the manager, not the contest, because Pull.Action copies it into
        // speedTap when play starts and would overwrite a value set there.
        manager.speed = layout.Speed;
        manager.boostedSpeed = layout.BoostedSpeed;
        countdown.remainingTime = layout.Time;
        pull.countdownTime = layout.ContestTime;
        pull.minFill = layout.MinFill;
        pull.maxFill = layout.MaxFill;
        pull.red = layout.Red;
        pull.green = layout.Green;

        Field(root, layout);
        Teams(root, pull, layout);
        Saw(root, pull);
        Ui(root, manager, countdown, pull);
        Camera(root, pull);
        return root;
    }

    private static void Field(SceneObject root, Level3Layout layout)
    {
        var half = layout.PitHalf;
        var stone = new Material(StoneColor)
        {
            MainTexture = ProceduralTextures.Checks(Color.White, new Color(0.9f, 0.88f, 0.84f), 8),
            MainTextureScale = new Vector2(3f, 6f),
        };
        var side = new Material(StoneSide);
        foreach (var s in new[] { -1f, 1f })
        {
            // Each platform is 12 long, so its centre lies half of that beyond the pit's edge:
            // with a half width of 1.8 it is at 7.8 and the platform runs from 1.8 to 13.8.
            var at = s * (half + 6f);
            Parts.Solid(root, "Platform", new Vector3(6f, 0.4f, 12f), stone, new Vector3(0f, -0.2f, at));
            Parts.Solid(root, "Platform base", new Vector3(5.8f, 10f, 11.8f), side, new Vector3(0f, -5.4f, at));
            // Slightly wider than the platform and raised a little above it, so the stripe's faces
            // do not coincide with the stone's.
            Parts.Part(root, "Edge", Primitives.Box(new Vector3(6.02f, 0.12f, 0.3f)), Material.CreateUnlit(StripeColor), new Vector3(0f, 0.01f, s * (half + 0.15f)));
        }
        Parts.Part(root, "Pit floor", Primitives.Box(new Vector3(6f, 0.5f, half * 2f)), new Material(PitColor), new Vector3(0f, -10f, 0f));
        var spikes = new Material(SpikeColor);
        for (var i = 0; i < 6; i++)
        {
            // Six spikes from x = -2.2 to 2.3, alternating between two rows; the rows scale with
            // the pit, at z = -0.648 and 0.648 for a half width of 1.8.
            var x = -2.2f + (i * 0.9f);
            var z = (i % 2 == 0 ? -0.6f : 0.6f) * half * 0.6f;
            Parts.Part(root, "Spike", Primitives.Cone(0.35f, 1.2f, 10), spikes, new Vector3(x, -9.2f, z));
        }

        // The arena wall behind the contest, seen past the far side.
        var wall = new Material(WallColor)
        {
            MainTexture = ProceduralTextures.Stripes(Color.White, new Color(0.93f, 0.86f, 0.8f), 6),
            MainTextureScale = new Vector2(6f, 1f),
        };
        foreach (var x in new[] { -7f, 7f })
        {
            Parts.Part(root, "Arena wall", Primitives.Box(new Vector3(1f, 5f, 60f)), wall, new Vector3(x, 0.5f, -6f));
            Parts.Part(root, "Wall cap", Primitives.Box(new Vector3(1.3f, 0.4f, 60f)), new Material(StripeColor), new Vector3(x, 3.1f, -6f));
        }
        Parts.Part(root, "Arena floor", Primitives.Box(new Vector3(30f, 0.2f, 60f)), new Material(PitColor.WithAlpha(1f)), new Vector3(0f, -15f, 0f));
        foreach (var z in new[] { -14f, -8f })
        {
            Lamp(root, new Vector3(2.6f, 0f, z));
            Lamp(root, new Vector3(-2.6f, 0f, z));
        }
    }

    private static void Lamp(SceneObject root, Vector3 at)
    {
        // The post is centred at half its height so that it stands on the given point; the lamp's
        // sphere dips into its top, leaving no gap.
        Parts.Part(root, "Lamp post", Primitives.Cylinder(0.08f, 3.2f, 10), new Material(Palette.Ink), at + new Vector3(0f, 1.6f, 0f));
        Parts.Part(root, "Lamp", Primitives.Sphere(0.28f, 12, 8), Material.CreateUnlit(Color.Hex("#FFE66D")), at + new Vector3(0f, 3.3f, 0f));
    }

    // The player's side (A) stands towards +z, the rivals (B) towards -z; each pulls away from the pit.
    private static void Teams(SceneObject root, Pull pull, Level3Layout layout)
    {
        // The front pullers stand 0.6 back from the edge, at 2.4 with the default pit. Pull slides
        // a team by moving A or B itself, so whatever must travel with the team has to be under
        // that object.
        var front = layout.PitHalf + 0.6f;
        var a = root.AddChild("A", new Vector3(0f, 0f, front));
        var b = root.AddChild("B", new Vector3(0f, 0f, -front));
        pull.A = a;
        pull.B = b;
        var graph = TeamGraph.Value;

        var body = a.AddChild("Player", Vector3.Zero);
        body.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        body.Tag = RunnerTags.Player;
        var models = PlayerModels.Build(body, graph);
        PlayerMarker.Add(body);
        var select = body.AddComponent<SelectPlayer>();
        select.listPlaye.AddRange(models.Animators);
        pull.playerMain = select;
        Drop(body, root, layout);

        // Starts at 1 because the player holds the front place and is reached through playerMain
        // instead of this list.
        for (var i = 1; i < layout.TeamSize; i++)
        {
            pull.player.Add(Member(a, root, i, new Vector3(Offset(i), 0f, i * layout.Spacing), 180f, layout));
        }
        for (var i = 0; i < layout.TeamSize; i++)
        {
            // The 10 keeps the rivals' numbers apart from the teammates', so each figure gets its
            // own value in Member as long as a team has at most ten.
            pull.ememy.Add(Member(b, root, 10 + i, new Vector3(Offset(i), 0f, -i * layout.Spacing), 0f, layout));
        }

        // From the pit's middle to 0.6 past the last puller: 2.4 + 3 * 1.25 + 0.6 = 6.75 with the
        // defaults.
        var length = front + ((layout.TeamSize - 1) * layout.Spacing) + 0.6f;
        pull.ropeA = Rope(a, front, length, +1f);
        pull.ropeB = Rope(b, front, length, -1f);
        var ribbon = Parts.Part(a, "Ribbon", Primitives.Box(new Vector3(0.08f, 0.45f, 0.16f)), new Material(Palette.Red), new Vector3(0f, 0.8f, -front));
        // Placed at the pit's middle while under A, then moved under A's rope half with its pose
        // kept, so it falls with that half if the player loses.
        ribbon.Transform.SetParent(pull.ropeA.Transform, keepWorldPose: true);
    }

    // A little zig-zag along the rope, so the team does not stand in one flat file.
    private static float Offset(int i) => (i % 2 == 0 ? -1f : 1f) * 0.12f;

    private static AnimCharacter Member(SceneObject side, SceneObject root, int i, Vector3 at, float yaw, Level3Layout layout)
    {
        var figure = Figures.Rival(100 + (i * 37));
        var o = figure.Object;
        o.Transform.SetParent(side.Transform, keepWorldPose: false);
        o.Transform.LocalPosition = at;
        o.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        figure.Animator.Graph = TeamGraph.Value;
        var anim = o.AddComponent<AnimCharacter>();
        anim.playerAnimator = figure.Animator;
        Drop(o, root, layout);
        return anim;
    }

    /// <summary>
    /// Makes a figure fall once its z is within PitHalf - 0.2 of the root's, 1.6 by default. The
    /// player, starting at 2.4, goes after sliding 0.8; the last teammate, at 6.15, after 4.55.
    /// </summary>
    private static void Drop(SceneObject o, SceneObject root, Level3Layout layout)
    {
        var drop = o.AddComponent<PitDrop>();
        drop.pit = root.Transform;
        drop.pitHalf = layout.PitHalf;
    }

    // Half the rope, from the pit's middle to past the last puller; it drops only when cut.
    private static PitDrop Rope(SceneObject side, float front, float length, float dir)
    {
        // Takes off the side's own offset so the inner end lands on the pit's middle: for A, 6.75
        // / 2 - 2.4 = 0.975 locally, which is 3.375 from the middle and spans 0 to 6.75.
        var centre = dir * ((length / 2f) - front);
        var rope = Parts.Part(side, "Rope", Primitives.Cylinder(0.055f, length, 10), new Material(RopeColor), new Vector3(0f, 1.02f, centre));
        rope.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        // No pit is set, so PitDrop skips its position test; otherwise this half, already over the
        // gap, could fall at once. Pull calls Drop on B's half after a win and on A's after a
        // loss.
        return rope.AddComponent<PitDrop>();
    }

    // The one who cuts the rope stands on a pillar in the pit, behind it as the camera sees it.
    private static void Saw(SceneObject root, Pull pull)
    {
        Parts.Solid(root, "Pillar", new Vector3(1.1f, 10f, 1.1f), new Material(StoneSide), new Vector3(1.7f, -5f, 0f));
        var figure = Figures.Guard("Saw");
        var o = figure.Object;
        o.Transform.SetParent(root.Transform, keepWorldPose: false);
        o.Transform.LocalPosition = new Vector3(1.7f, 0f, 0f);
        // Turns the figure's +z to -x, towards the rope at x = 0.
        o.Transform.LocalEulerAngles = new Vector3(0f, -90f, 0f);
        o.Transform.LocalScale = new Vector3(1.15f);
        figure.Animator.Graph = SawGraph.Value;
        var hand = figure.Joint(HumanRig.LowerArmR);
        // Attached to the forearm joint, so the blade follows the arm when Pull sets the attack
        // flag at the result.
        var blade = Parts.Part(hand.Object, "Blade", Primitives.Box(new Vector3(0.05f, 0.22f, 0.9f)), new Material(BladeColor), new Vector3(0f, -0.42f, 0.35f));
        Parts.Part(blade, "Teeth", Primitives.Box(new Vector3(0.06f, 0.05f, 0.88f)), new Material(Palette.Ink), new Vector3(0f, -0.12f, 0f));
        pull.cuaAnimator = figure.Animator;
    }

    private static void Ui(SceneObject root, Level_3_Manager manager, CountDowntLevel3 countdown, Pull pull)
    {
        var plan = new FrameUiPlan(
            Title: "Tug of war",
            Hint: "Tap to keep the bar on the marker!",
            Booster1: new BoosterOffer("POWER UP", manager.BoosterSpeed),
            Booster2: new BoosterOffer("+ TIME 1:20", manager.BoosterTimeUp),
            Joystick: false);
        FrameUi.Build(root, manager, countdown, plan);
        // Its own canvas under the frame's, so the revive card and the tap to play sit over it.
        var canvas = Engine.UI.Ui.Canvas("Bar UI", sortOrder: 4);
        canvas.Transform.SetParent(root.Transform, keepWorldPose: false);
        var bar = Gauges.Power(canvas, seconds: true);
        bar.Wire(pull);
        // Pull writes the contest's remaining whole seconds here, separately from the round
        // clock's label.
        pull.txtTime = bar.Seconds;
        // The manager hides this in Prepare and shows it when play starts.
        manager.panelBar = bar.Root.Object;
        // Read only after FrameUi.Build has been given the countdown; if there is no timer label,
        // this stays null and StartPlay skips it.
        manager.timcount = countdown.timerText?.Object;
    }

    private static void Camera(SceneObject root, Pull pull)
    {
        var cut = root.AddComponent<CameraCut>();
        var camera = CameraCut.Make(root, "Side camera", new Vector3(0.9f, 8f, 15.5f), 25f, 50f, 181f);
        camera.SkyTop = SkyTop;
        camera.SkyBottom = SkyBottom;
        // Stays still until Pull.Win is no longer 0, then eases from the pose it had at its start,
        // here by 1.5 down and 3.2 towards the pit.
        camera.Object.AddComponent<ContestCamera>().pull = pull;
        cut.Cut(camera);
    }
}
