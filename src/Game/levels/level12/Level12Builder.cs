/*
 * Builds the scene tree for the memory round in code, from a layout record. Build makes the root
 * and its manager first, because the later steps hang their objects below that root and store the
 * ones the round needs in the manager's fields. Layout values place the toys, the counter, the
 * close camera and the marks, while the room, the figures and the captions use fixed numbers.
 * Nothing here runs the round: the manager shows, hides and animates these objects once play
 * begins.
 */
using System.Numerics;
using Trials.Engine.Animation;
using Trials.Engine.Audio;
using Trials.Engine.Core;
using Trials.Engine.Physics;
using Trials.Engine.Rendering;
using Trials.Engine.UI;
using Trials.Game.Art;
using Trials.Game.Frame;
using Color = Trials.Engine.Rendering.Color;
using UiKit = Trials.Engine.UI.Ui;

namespace Trials.Game.Levels.Level12;

/// <summary>Turns the memory round's layout into its scene: the playroom, the counter with its toys, the player, the guard, the cameras and the frame.</summary>
public static class Level12Builder
{
    private static readonly Color FloorColor = Color.Hex("#F2E2C4");
    private static readonly Color FloorCheck = Color.Hex("#E4CFA8");
    private static readonly Color WallColor = Color.Hex("#8ECAE6");
    private static readonly Color CounterColor = Color.Hex("#B5835A");
    private static readonly Color CounterTop = Color.Hex("#FFF1DC");
    private static readonly Color InlayColor = Color.Hex("#FFD8A8");
    private static readonly Color PedestalColor = Color.Hex("#2B2D42");
    private static readonly Color CrossColor = Color.Hex("#FF2D2D");
    private static readonly Color White = Color.Hex("#FFFFFF");

    /// <summary>
    /// Built on first use and then shared by later builds. It is given the same two names the
    /// manager later uses to play the death and the victory, so a rename has to go through those
    /// constants.
    /// </summary>
    private static readonly Lazy<AnimationGraph> PlayerGraph = new(() => CharacterAnimations.BuildGraph(Level_12_Manager.DIE, Level_12_Manager.Win2));

    /// <summary>
    /// The layout is captured by the delegate, and a run of it makes a new root, so two rounds
    /// share no scene objects.
    /// </summary>
    public static Template Template(Level12Layout layout) => new("Level 12", () => Build(layout));

    public static SceneObject Build(Level12Layout layout)
    {
        var root = new SceneObject("Level 12");
        var manager = root.AddComponent<Level_12_Manager>();
        var countdown = root.AddComponent<CountDownt_12>();
        root.AddComponent<TapPick>();
        root.AddComponent<TapFocus>();
        manager.time = layout.Time;
        // Copied into a new array, so the manager does not hold the layout's own list. The manager
        // indexes it with 0 to 3, one per turn, so the layout must supply at least four sizes. A
        // size above the number of toys shows just the toys there are.
        manager.turnSizes = [.. layout.TurnSizes];

        Room(root);
        Counter(root, layout);
        Toys(root, manager, layout);
        Player(root, manager);
        Guard(root, manager);
        Camera(root, manager, layout);
        Marks(root, manager, layout);
        Ui(root, manager, countdown);
        return root;
    }

    private static void Room(SceneObject root)
    {
        // The slab is 0.2 thick and centred at -0.1, which puts its upper face at y = 0, the
        // height the figures stand on.
        Parts.Solid(root, "Floor", new Vector3(24f, 0.2f, 24f), new Material(FloorColor)
        {
            MainTexture = ProceduralTextures.Checks(Color.White, FloorCheck, 8),
            MainTextureScale = new Vector2(6f, 6f),
        }, new Vector3(0f, -0.1f, 4f));
        Parts.Solid(root, "Back wall", new Vector3(24f, 8f, 0.4f), new Material(WallColor), new Vector3(0f, 4f, 9f));
        // Shelves of blocks on the back wall, so the room reads as a playroom.
        for (var i = 0; i < 5; i++)
        {
            // Shelf centres run from -6 to 6 in steps of 3; at 2.4 wide they leave gaps of 0.6.
            // The block and ball heights below are set to rest on the shelf's upper face at 2.66.
            var x = -6f + (i * 3f);
            Parts.Part(root, "Shelf", Primitives.Box(new Vector3(2.4f, 0.12f, 0.5f)), new Material(CounterColor), new Vector3(x, 2.6f, 8.6f));
            Parts.Part(root, "Shelf block", Primitives.Box(0.5f), new Material(Palette.Red), new Vector3(x - 0.6f, 2.92f, 8.6f));
            Parts.Part(root, "Shelf ball", Primitives.Sphere(0.3f, 12, 8), new Material(Palette.Amber), new Vector3(x + 0.5f, 2.96f, 8.6f));
        }
    }

    private static void Counter(SceneObject root, Level12Layout layout)
    {
        var c = layout.ArcCentre;
        var top = c.Y;
        var r = layout.ArcRadius;
        // Stretches round cylinders in z to follow the toys' oval with a 0.7 margin. With radii
        // 1.3 and 1.65 the scale is 2.35 / 2 = 1.175, so the top, 2 in radius, reaches 2.35 in z.
        var oval = new Vector3(1f, 1f, (r.Y + 0.7f) / (r.X + 0.7f));
        // The body stops 0.08 below the counter height and the top slab fills that gap: for a
        // height of 0.95 the body ends at 0.87 and the slab spans 0.87 to 0.95, so the toys' base
        // height is the slab's upper face.
        Parts.Part(root, "Counter", Primitives.Cylinder(r.X + 0.6f, top - 0.08f, 48), new Material(CounterColor), new Vector3(c.X, (top - 0.08f) / 2f, c.Z)).Transform.LocalScale = oval;
        Parts.Part(root, "Counter top", Primitives.Cylinder(r.X + 0.7f, 0.08f, 48), new Material(CounterTop), new Vector3(c.X, top - 0.04f, c.Z)).Transform.LocalScale = oval;
        // Raised slightly so that its face stands 0.015 above the counter top; level faces would
        // flicker against each other.
        Parts.Part(root, "Counter inlay", Primitives.Cylinder(r.X - 0.5f, 0.02f, 48), new Material(InlayColor), new Vector3(c.X, top + 0.005f, c.Z)).Transform.LocalScale = oval;
    }

    private static void Toys(SceneObject root, Level_12_Manager manager, Level12Layout layout)
    {
        // One full turn in SpinTime: 360 / 0.8 is 450 degrees a second. The toys share this
        // animation and also receive the same SpinTime below, so both must keep coming from the
        // layout. SpinTime must be above zero.
        var spin = new PropAnimations().AddTrigger(ObjXoayManager.SpinState, PropMotion.Spin(Vector3.UnitY, 360f / layout.SpinTime)).Build();
        // Stops at the shorter list, so a toy without a bearing, or a bearing without a toy, is
        // left out silently.
        for (var i = 0; i < layout.Toys.Count && i < layout.Bearings.Count; i++)
        {
            var plan = layout.Toys[i];
            var a = layout.Bearings[i] * MathF.PI / 180f;
            // Bearing 0 points to +z, the side away from the player, and negative bearings go to
            // -x. For -125 degrees the offset is (-0.819 * 1.3, -0.574 * 1.65), giving x = -1.06
            // and z = 1.45. The two radii differ, so the bearing is the oval's parameter and not
            // the exact angle seen from the centre.
            var at = layout.ArcCentre + new Vector3(MathF.Sin(a) * layout.ArcRadius.X, 0f, MathF.Cos(a) * layout.ArcRadius.Y);
            var toy = root.AddChild("Toy " + plan.Shape, at);
            Parts.Part(toy, "Pedestal", Primitives.Cylinder(0.36f, 0.06f, 32), new Material(PedestalColor), new Vector3(0f, 0.03f, 0f));
            // Starts at the pedestal's upper face. Hop and body are separate nodes, so lifting one
            // and turning the other do not overwrite each other's transform.
            var hop = toy.AddChild("Hop", new Vector3(0f, 0.06f, 0f));
            var body = hop.AddChild("Body");
            ToyBody(body, plan);
            // Sits on the toy's own node and not on the body, so the tap area does not turn with
            // the spin.
            var collider = toy.AddComponent<BoxCollider>();
            collider.Size = new Vector3(0.75f, 0.95f, 0.75f);
            collider.Center = new Vector3(0f, 0.45f, 0f);
            var obj = toy.AddComponent<ObjXoayManager>();
            obj.hop = hop.Transform;
            obj.body = body.Transform;
            obj.spinTime = layout.SpinTime;
            obj.emissionColor = plan.Color;
            obj.anim = PropAnimations.Attach(toy, body.Transform, spin);
            // Starts switched off, so the toy stands still until its animation is enabled.
            obj.anim.Enabled = false;
            obj.audio = toy.AddComponent<AudioSource>();
            obj.audio.Clip = Synth.Tone("Toy " + plan.Note, Synth.Frequency(plan.Note), 0.5f, Waveform.Triangle, Envelope.Pluck, 0.45f);
            // The manager draws its shows from this list, looks up ObjXoayManager on the entries
            // and compares tapped objects with them by reference. It must therefore hold the node
            // that carries the component, not a child of it.
            manager.objects.Add(toy);
        }
    }

    // Each toy its own silhouette, about 0.8 high, its front facing the player.
    private static void ToyBody(SceneObject body, ToyPlan plan)
    {
        // Heights below are measured from the body's origin at the toy's foot. The player stands
        // on the -z side, so faces, letters and windows have negative z.
        var main = new Material(plan.Color);
        var light = new Material(Color.Lerp(plan.Color, White, 0.55f));
        var dark = new Material(Palette.Ink);
        switch (plan.Shape)
        {
            case ToyShape.Top:
                // Turned upside down so the cone stands on its point, with the band and cap
                // closing its wide end.
                Parts.Part(body, "Cone", Primitives.Cone(0.32f, 0.45f), main, new Vector3(0f, 0.25f, 0f)).Transform.LocalEulerAngles = new Vector3(180f, 0f, 0f);
                Parts.Part(body, "Band", Primitives.Cylinder(0.34f, 0.1f), light, new Vector3(0f, 0.5f, 0f));
                Parts.Part(body, "Cap", Primitives.Cone(0.3f, 0.18f), main, new Vector3(0f, 0.64f, 0f));
                Parts.Part(body, "Stem", Primitives.Cylinder(0.05f, 0.22f), dark, new Vector3(0f, 0.82f, 0f));
                break;
            case ToyShape.Ball:
                Parts.Part(body, "Ball", Primitives.Sphere(0.33f, 20, 14), main, new Vector3(0f, 0.35f, 0f));
                // Laid on its side to make an upright ring, and 0.005 wider than the ball so that
                // its edge shows through the surface.
                Parts.Part(body, "Stripe", Primitives.Cylinder(0.335f, 0.1f, 32), light, new Vector3(0f, 0.35f, 0f)).Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
                Parts.Part(body, "Star", Primitives.Sphere(0.08f, 10, 8), new Material(White), new Vector3(0f, 0.42f, -0.3f));
                break;
            case ToyShape.Block:
                Parts.Part(body, "Block", Primitives.Box(0.46f), main, new Vector3(0f, 0.23f, 0f));
                Parts.Part(body, "Block 2", Primitives.Box(0.32f), light, new Vector3(0f, 0.62f, 0f)).Transform.LocalEulerAngles = new Vector3(0f, 30f, 0f);
                Parts.Part(body, "Letter", Primitives.Box(new Vector3(0.2f, 0.2f, 0.02f)), new Material(White), new Vector3(0f, 0.25f, -0.24f));
                break;
            case ToyShape.Drum:
                Parts.Part(body, "Drum", Primitives.Cylinder(0.3f, 0.4f, 28), main, new Vector3(0f, 0.2f, 0f));
                Parts.Part(body, "Skin", Primitives.Cylinder(0.31f, 0.04f, 28), new Material(White), new Vector3(0f, 0.41f, 0f));
                Parts.Part(body, "Rim", Primitives.Cylinder(0.315f, 0.05f, 28), light, new Vector3(0f, 0.03f, 0f));
                foreach (var side in new[] { -1f, 1f })
                {
                    var stick = Parts.Part(body, "Stick", Primitives.Cylinder(0.025f, 0.45f), new Material(Palette.Wood), new Vector3(side * 0.12f, 0.58f, 0f));
                    stick.Transform.LocalEulerAngles = new Vector3(0f, 0f, side * 35f);
                }
                break;
            case ToyShape.Rocket:
                Parts.Part(body, "Hull", Primitives.Capsule(0.16f, 0.62f), new Material(White), new Vector3(0f, 0.42f, 0f));
                Parts.Part(body, "Nose", Primitives.Cone(0.165f, 0.24f), main, new Vector3(0f, 0.8f, 0f));
                Parts.Part(body, "Window", Primitives.Sphere(0.07f, 10, 8), new Material(Palette.Sky), new Vector3(0f, 0.52f, -0.14f));
                for (var f = 0; f < 3; f++)
                {
                    var fin = Parts.Part(body, "Fin", Primitives.Box(new Vector3(0.05f, 0.22f, 0.18f)), main, Vector3.Zero);
                    // Fins stand at 0, 120 and 240 degrees, 0.18 from the hull's axis. For f = 1
                    // that is x = 0.156, z = -0.09.
                    var yaw = f * 120f;
                    var r = yaw * MathF.PI / 180f;
                    fin.Transform.LocalPosition = new Vector3(MathF.Sin(r) * 0.18f, 0.16f, MathF.Cos(r) * 0.18f);
                    fin.Transform.LocalEulerAngles = new Vector3(0f, yaw + 90f, 0f);
                }
                break;
            // Builds the bear, and also catches any shape added to the enum without a case of its
            // own.
            default:
                Parts.Part(body, "Tummy", Primitives.Sphere(0.26f, 18, 12), main, new Vector3(0f, 0.26f, 0f));
                Parts.Part(body, "Head", Primitives.Sphere(0.2f, 18, 12), main, new Vector3(0f, 0.62f, 0f));
                Parts.Part(body, "Snout", Primitives.Sphere(0.08f, 10, 8), light, new Vector3(0f, 0.59f, -0.18f));
                Parts.Part(body, "Nose", Primitives.Sphere(0.03f, 8, 6), dark, new Vector3(0f, 0.61f, -0.25f));
                foreach (var side in new[] { -1f, 1f })
                {
                    Parts.Part(body, "Ear", Primitives.Sphere(0.08f, 10, 8), light, new Vector3(side * 0.15f, 0.8f, 0f));
                    Parts.Part(body, "Eye", Primitives.Sphere(0.03f, 8, 6), dark, new Vector3(side * 0.08f, 0.68f, -0.17f));
                }
                break;
        }
    }

    private static void Player(SceneObject root, Level_12_Manager manager)
    {
        var body = root.AddChild("Player", new Vector3(0f, 0f, -0.1f));
        body.Tag = RunnerTags.Player;
        var models = PlayerModels.Build(body, PlayerGraph.Value);
        // The manager shows the figure whose position in this list equals the saved player index,
        // so the order the models arrive in must be kept.
        manager.listPlayerAnim.AddRange(models.Animators);
    }

    private static void Guard(SceneObject root, Level_12_Manager manager)
    {
        var execution = root.AddComponent<Execution>();
        // Behind the toys, facing the player across the counter.
        var gun = Guards.Build(root, new Vector3(0.9f, 0f, 5.6f), 180f);
        // The same gun is registered with the execution and kept by the manager, which passes it
        // along when it orders the shot.
        execution.Guns.Add(gun);
        manager.gun1 = gun;
        manager.execution = execution;
        // Scenery: the result is not kept, so this guard is not handed to the execution or the
        // manager.
        Guards.Build(root, new Vector3(-2.6f, 0f, 6.2f), 200f, name: "Guard 2");
    }

    private static void Camera(SceneObject root, Level_12_Manager manager, Level12Layout layout)
    {
        var cut = root.AddComponent<CameraCut>();
        manager.cameras = cut;
        // The wide view, used before play, after a win and for the guard's shot.
        manager.cam1 = cut.Add(CameraCut.Make(root, "cam1", new Vector3(0f, 3.6f, -5.2f), 20f, 58f));
        // Over the player's head, looking down on the arc of toys.
        manager.cam2 = cut.Add(CameraCut.Make(root, "cam2", new Vector3(0f, 6.4f, layout.ArcCentre.Z - 4.2f), 52f, 52f));
    }

    private static void Marks(SceneObject root, Level_12_Manager manager, Level12Layout layout)
    {
        var c = layout.ArcCentre;
        var cross = root.AddChild("objX", c + new Vector3(0f, 1.1f, -0.4f));
        // Tilted back to nearly match the close camera's 52 degrees, because the cross is shown
        // for a second in that view before the cut to the wide one.
        cross.Transform.LocalEulerAngles = new Vector3(50f, 0f, 0f);
        // Unlit, so the red stays the same whatever the scene's lighting.
        var red = Material.CreateUnlit(CrossColor);
        foreach (var angle in new[] { 45f, -45f })
        {
            var bar = Parts.Part(cross, "Bar", Primitives.Box(new Vector3(2.2f, 0.36f, 0.08f)), red);
            bar.Transform.LocalEulerAngles = new Vector3(0f, 0f, angle);
        }
        cross.Hide();
        manager.objX = cross;
        // An empty node with nothing to draw; the manager uses its position as the place where the
        // confetti bursts after a right answer.
        var effect = root.AddChild("effectWin", c + new Vector3(0f, 0.8f, 0f));
        effect.Hide();
        manager.effectWin = effect;
    }

    private static void Ui(SceneObject root, Level_12_Manager manager, CountDownt_12 countdown)
    {
        // The offers are bound straight to the manager's methods. The 1:20 in the second caption
        // is the 80 seconds that BoosterTimeUp grants, so change both together.
        var plan = new FrameUiPlan(
            Title: "Spin order memory",
            Hint: "Tap the toys in the order they spun",
            Booster1: new BoosterOffer("REPLAY HINT", manager.BoosterBall),
            Booster2: new BoosterOffer("+ TIME 1:20", manager.BoosterTimeUp),
            Joystick: false);
        var canvas = FrameUi.Build(root, manager, countdown, plan);
        // Read after the frame is built with this countdown. If there is no timer text the field
        // stays null, and the manager's show and hide calls skip it.
        manager.timeCount = countdown.timerText?.Object;

        var second = UiKit.Image(canvas, "objTutoDrag2", Palette.Ink.WithAlpha(0.7f), 40f);
        second.Rect.Place(Anchor.Bottom, new Vector2(0f, 420f), new Vector2(760f, 110f));
        // Lets taps pass through the banner, which is up while the player is tapping toys; the
        // same holds for the "TAP NOW!" badge below.
        second.RaycastTarget = false;
        UiKit.Label(second, "Text", "Your turn: same order!", 46f, Color.White).Rect.Stretch(10f);
        manager.objTutoDrag2 = second.Object;

        var hand = UiKit.Image(canvas, "objHand", Palette.Amber, 50f);
        hand.Rect.Place(Anchor.Center, new Vector2(0f, 420f), new Vector2(520f, 120f));
        hand.RaycastTarget = false;
        hand.OutlineWidth = 6f;
        hand.OutlineColor = Color.White;
        UiKit.Label(hand, "Text", "TAP NOW!", 60f, Palette.Ink).Rect.Stretch(8f);
        hand.Object.AddComponent<Pulse>().amount = 0.1f;
        manager.objHand = hand.Object;

        // Empty at first: the manager hides it before play and writes the turn's caption when a
        // show starts.
        var turn = UiKit.Label(canvas, "txtTurn", "", 44f, Palette.Amber);
        turn.Rect.Place(Anchor.Top, new Vector2(0f, -262f), new Vector2(400f, 60f));
        turn.ShadowOffset = new Vector2(0f, -3f);
        manager.txtTurn = turn;
    }
}
