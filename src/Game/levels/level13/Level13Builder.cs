/*
 * Builds the scene tree for one round of the top-winding challenge and connects its parts to the
 * manager that runs them. The template calls Build, which puts the manager and countdown on a
 * root, copies the round's time and speed from the layout, then adds the yard, two player scenes,
 * cameras and the frame. The steps share no fields of their own: each passes its results on
 * through the manager. Their order matters, because the camera step writes into the guard sequence
 * made by the end scene.
 */
using System.Numerics;
using Trials.Engine.Audio;
using Trials.Engine.Core;
using Trials.Engine.Rendering;
using Trials.Game.Art;
using Trials.Game.Frame;
using Trials.Game.Shell;
using Color = Trials.Engine.Rendering.Color;

namespace Trials.Game.Levels.Level13;

/// <summary>Turns the spinning top's layout into its scene: the yard, the close play scene, the wide end scene with the guard, cameras and the frame.</summary>
public static class Level13Builder
{
    private static readonly Color YardColor = Color.Hex("#D9C29A");
    private static readonly Color PathColor = Color.Hex("#EAD9B8");
    private static readonly Color WallColor = Color.Hex("#E07A5F");
    private static readonly Color WallCap = Color.Hex("#F2CC8F");
    private static readonly Color TopRed = Color.Hex("#C0392B");
    private static readonly Color TopWood = Color.Hex("#C89B6D");
    private static readonly Color StringColor = Color.Hex("#FAF3E0");
    private static readonly Color Sky = Color.Hex("#7EC8E3");
    private static readonly Color Haze = Color.Hex("#F6E7CF");

    /// <summary>
    /// Built on first use, then shared by the figures of both scenes and by later builds. The four
    /// names must match the strings that PlayerXoay and Level_13_Manager pass to SetBool.
    /// </summary>
    private static readonly Lazy<Trials.Engine.Animation.AnimationGraph> PlayerGraph = new(() => CharacterAnimations.BuildGraph("isDie", "isFail", "isWin", "isQuan"));

    /// <summary>
    /// The layout is captured here, but the scene is built when the template runs the lambda, so
    /// each run gives a new tree.
    /// </summary>
    public static Template Template(Level13Layout layout) => new("Level 13", () => Build(layout));

    public static SceneObject Build(Level13Layout layout)
    {
        var root = new SceneObject("Level 13");
        var manager = root.AddComponent<Level_13_Manager>();
        var countdown = root.AddComponent<CountDownt_13>();
        manager.time = layout.Time;
        manager.speed = layout.Speed;

        Yard(root);
        PlayScene(root, manager, layout);
        EndScene(root, manager, layout);
        Cameras(root, manager);
        Ui(root, manager, countdown);
        return root;
    }

    private static void Yard(SceneObject root)
    {
        // Half of the 0.2 thickness lies below the centre at y = -0.1, which puts the surface at y
        // = 0, the height the players stand on.
        Parts.Part(root, "Ground", Primitives.Box(new Vector3(40f, 0.2f, 40f)), new Material(YardColor)
        {
            MainTexture = ProceduralTextures.Noise(Color.White, new Color(0.9f, 0.86f, 0.8f), 6f, 13),
            MainTextureScale = new Vector2(6f, 6f),
        }, new Vector3(0f, -0.1f, 6f));
        Parts.Part(root, "Ring", Primitives.Cylinder(2.2f, 0.02f, 40), new Material(PathColor), new Vector3(0f, 0.01f, -0.6f));
        // A low wall behind the player frames both cameras' backgrounds.
        Parts.Part(root, "Wall", Primitives.Box(new Vector3(18f, 2.6f, 0.6f)), new Material(WallColor), new Vector3(0f, 1.3f, 5.5f));
        Parts.Part(root, "Wall cap", Primitives.Box(new Vector3(18.4f, 0.25f, 0.8f)), new Material(WallCap), new Vector3(0f, 2.7f, 5.5f));
        foreach (var x in new[] { -6f, -2f, 2f, 6f })
        {
            // A 0.7 pole centred at 3.1 runs from 2.75, just inside the wall cap, to 3.45, inside
            // the lantern. Moving the wall or cap means moving these too.
            Parts.Part(root, "Lantern pole", Primitives.Cylinder(0.05f, 0.7f), new Material(Palette.Ink), new Vector3(x, 3.1f, 5.5f));
            Parts.Part(root, "Lantern", Primitives.Sphere(0.24f, 12, 8), Material.CreateUnlit(Color.Hex("#FFB703")), new Vector3(x, 3.5f, 5.5f));
        }
        Parts.Part(root, "Tree trunk", Primitives.Cylinder(0.35f, 3f), new Material(Palette.Wood), new Vector3(-5.5f, 1.5f, 3.6f));
        Parts.Part(root, "Tree crown", Primitives.Sphere(1.7f, 14, 10), new Material(Palette.Leaf), new Vector3(-5.5f, 4f, 3.6f));
    }

    // The player faces the close camera (towards -z) with the top in both hands.
    private static void PlayScene(SceneObject root, Level_13_Manager manager, Level13Layout layout)
    {
        var scene = root.AddChild("player1");
        var body = scene.AddChild("Player", Vector3.Zero);
        body.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        var models = PlayerModels.Build(body, PlayerGraph.Value);
        var top = Top(scene, new Vector3(0f, 0.98f, -0.42f));
        var throwSound = scene.AddComponent<AudioSource>();
        throwSound.Clip = AudioManager.Instance?.throwBi;
        // All figures share one top and one throw sound, as SetPlayer shows at most one figure. It
        // picks by index, so listPlayerAnim must keep the same order as objPlayer in the end
        // scene.
        foreach (var f in models.Figures)
        {
            var xoay = f.Object.AddComponent<PlayerXoay>();
            xoay.playerAnimator = f.Animator;
            xoay.top = top;
            xoay.audio = throwSound;
            xoay.throwSpot = layout.ThrowSpot;
            manager.listPlayerAnim.Add(f.Animator);
        }
        manager.player1 = scene;
        // This source sits on the root because the manager drives it. It loops since a hold can
        // outlast the clip, and sounds until AudioStop is called on release or time-up.
        var winding = root.AddComponent<AudioSource>();
        winding.Clip = AudioManager.Instance?.pulling;
        winding.Loop = true;
        manager.audio = winding;
    }

    private static WoodenTop Top(SceneObject parent, Vector3 at)
    {
        var o = parent.AddChild("Top", at);
        var top = o.AddComponent<WoodenTop>();
        var body = o.AddChild("Body", Vector3.Zero);
        // Kept in a variable because the crown and the top's glow must hold the same material
        // instance; plainColor repeats its starting colour.
        var paint = new Material(TopRed);
        // The half turn about x points the cone downwards, towards the tip.
        Parts.Part(body, "Cone", Primitives.Cone(0.16f, 0.2f, 20), new Material(TopWood), new Vector3(0f, 0.0f, 0f)).Transform.LocalEulerAngles = new Vector3(180f, 0f, 0f);
        Parts.Part(body, "Crown", Primitives.Cylinder(0.165f, 0.08f, 20), paint, new Vector3(0f, 0.14f, 0f));
        Parts.Part(body, "Band", Primitives.Cylinder(0.17f, 0.02f, 20), Material.CreateUnlit(Color.White), new Vector3(0f, 0.12f, 0f));
        Parts.Part(body, "Knob", Primitives.Cylinder(0.03f, 0.08f, 10), new Material(TopWood), new Vector3(0f, 0.21f, 0f));
        // The lower end is 0.15 below the top's origin (0.12 plus half of 0.06). The default
        // ThrowSpot has that same height, so a top landing there touches y = 0.
        Parts.Part(body, "Tip", Primitives.Cylinder(0.012f, 0.06f, 8), new Material(Palette.Steel), new Vector3(0f, -0.12f, 0f));
        // The string wound on the cone grows from its tip upwards.
        var wound = body.AddChild("Wound", new Vector3(0f, -0.09f, 0f));
        // Raised by half its height, so its lower end sits on the parent's pivot and scaling the
        // parent stretches it upwards.
        Parts.Part(wound, "String", Primitives.Cylinder(0.125f, 0.16f, 20), new Material(StringColor), new Vector3(0f, 0.08f, 0f));
        var shadow = o.AddComponent<BlobShadow>();
        shadow.Radius = 0.22f;
        top.body = body.Transform;
        top.wound = wound.Transform;
        top.glow = paint;
        top.plainColor = TopRed;
        return top;
    }

    private static void EndScene(SceneObject root, Level_13_Manager manager, Level13Layout layout)
    {
        var scene = root.AddChild("player2");
        manager.player2 = scene;
        var body = scene.AddChild("Player", Vector3.Zero);
        body.Transform.LocalEulerAngles = new Vector3(0f, 200f, 0f);
        var models = PlayerModels.Build(body, PlayerGraph.Value);
        foreach (var f in models.Figures)
        {
            manager.objPlayer.Add(f.Object);
        }
        // The yaw is worked out for the default GuardAt: from (3.2, 1.6) in x and z, the player at
        // the origin lies at about -117 degrees. A new position needs a new yaw.
        var guard = Guards.Build(scene, layout.GuardAt, -117f, name: "Guard");
        manager.gun1 = guard;
        var sequence = root.AddComponent<GuardExecution>();
        sequence.guns.Add(guard);
        manager.sequence = sequence;

        // The thrown top belongs to player1, which is hidden when the end scene starts, so a
        // second one stands at the same spot. Prepare hides it and CheckWin shows it.
        var endTop = Top(scene, layout.ThrowSpot);
        endTop.Object.Transform.LocalScale = new Vector3(1.3f);
        endTop.spinOnShow = true;
        manager.endTop = endTop.Object;
    }

    private static void Cameras(SceneObject root, Level_13_Manager manager)
    {
        var cut = root.AddComponent<CameraCut>();
        manager.cameras = cut;
        manager.cam1 = Skied(cut.Add(CameraCut.Make(root, "cam1", new Vector3(0f, 1.45f, -3.7f), 9f, 50f)));
        manager.cam2 = Skied(cut.Add(CameraCut.Make(root, "cam2", new Vector3(-0.6f, 3.0f, -7.0f), 15f, 56f, yaw: 15f)));
        // Needs EndScene to have run: the sequence is still null before that, and this line would
        // throw.
        manager.sequence!.cameras = cut;
        manager.sequence.endCamera = manager.cam2;
    }

    /// <summary>
    /// Returns the camera it was given, so the call can wrap the one being stored.
    /// </summary>
    private static Camera Skied(Camera camera)
    {
        camera.SkyTop = Sky;
        camera.SkyBottom = Haze;
        return camera;
    }

    private static void Ui(SceneObject root, Level_13_Manager manager, CountDownt_13 countdown)
    {
        // The label's 1:20 is the 80 seconds BoosterTimeUp grants; the two are written separately
        // and must change together.
        var plan = new FrameUiPlan(
            Title: "Spinning top",
            Hint: "Hold to wind. Let go when the top glows!",
            Booster1: new BoosterOffer("POWER WIND", manager.BoosterPowerUp),
            Booster2: new BoosterOffer("+ TIME 1:20", manager.BoosterTimeUp),
            Joystick: false);
        FrameUi.Build(root, manager, countdown, plan);
        // Read after the frame is built with this countdown. If there is no timer text, timeCount
        // stays null and the manager skips showing and hiding it.
        manager.timeCount = countdown.timerText?.Object;
    }
}
