/*
 * Assembles the card duel's object tree in code and fills the manager and throwers with the
 * references they use during play. Template wraps Build in a delegate, and Build runs the placing
 * steps on one root. The ground cards and their animators are made first, since Player and Rival
 * pass them to Arm, which wires each thrower. The duel runs along z with the ground card at the
 * origin, the player at minus Reach and the rival at plus Reach. Graphs and thrown card templates
 * are made on first use and shared by later builds.
 */
using System.Numerics;
using Trials.Engine.Animation;
using Trials.Engine.Core;
using Trials.Engine.Physics;
using Trials.Engine.Rendering;
using Trials.Game.Art;
using Trials.Game.Frame;
using Color = Trials.Engine.Rendering.Color;

namespace Trials.Game.Levels.Level10;

/// <summary>Turns the duel's layout into its scene: the court, the two throwers face to face over the ground card, two guards, the camera and the interface.</summary>
public static class Level10Builder
{
    private static readonly Color CourtColor = Color.Hex("#D8C3A5");
    private static readonly Color LineColor = Color.Hex("#FFFFFF");
    private static readonly Color WallColor = Color.Hex("#4A6FA5");
    private static readonly Color WallCap = Color.Hex("#E9ECEF");
    /// <summary>
    /// Blue is the player's own card and red the rival's. Each call passes its colours separately,
    /// so a change of side must reach the floor, hand, thrown and target cards together.
    /// </summary>
    private static readonly Color BlueCard = Color.Hex("#3A86FF");
    private static readonly Color BlueBack = Color.Hex("#BDE0FE");
    private static readonly Color RedCard = Color.Hex("#E63946");
    private static readonly Color RedBack = Color.Hex("#FFCAD4");
    private static readonly Color Fold = Color.Hex("#1D3557");
    private static readonly Color Sky = Color.Hex("#A2D2FF");
    private static readonly Color Haze = Color.Hex("#F1FAEE");

    private const float CardSize = 0.42f;

    /// <summary>
    /// The names are plain strings here, and "isAttack" must stay equal to CardThrower.IDLE_ATTACK,
    /// or ActionAttack would set a parameter this graph does not have.
    /// </summary>
    private static readonly Lazy<AnimationGraph> ThrowerGraph = new(() => CharacterAnimations.BuildGraph("isDie", "isWin", "isAttack"));

    // The ground card flips over its edge on a score and wobbles on a miss.
    private static readonly Lazy<AnimationGraph> GroundCardGraph = new(() => new PropAnimations()
        .Add(CardThrower.CARD_WIN, PropMotion.Open(Vector3.UnitZ, -180f, 0.35f))
        .Add(CardThrower.CARD_FAIL, PropMotion.Shake(0.03f, 0.07f))
        .Build());

    private static readonly Lazy<Template> BlueThrown = new(() => Thrown("Thrown card", BlueCard, BlueBack));
    private static readonly Lazy<Template> RedThrown = new(() => Thrown("Thrown card", RedCard, RedBack));

    /// <summary>
    /// The delegate captures the layout, so each run of it reads the same instance while building a
    /// fresh root.
    /// </summary>
    public static Template Template(Level10Layout layout) => new("Level 10", () => Build(layout));

    public static SceneObject Build(Level10Layout layout)
    {
        var root = new SceneObject("Level 10");
        var manager = root.AddComponent<Level_10_Manager>();
        var countdown = root.AddComponent<CountDownt_10>();
        manager.time = layout.Time;
        manager.speed = layout.Speed;
        // While turn is below this number the rival's TurnPlayer starts the player again; once
        // turn reaches it, the rival's ResetFail settles the duel.
        manager.rounds = layout.Rounds;

        Court(root);
        // Both throwers share this point, 1.1 above the centre. The thrown card appears here and
        // is driven straight down, so it has to stay over the ground cards.
        var spawn = root.AddChild("posSpawn", new Vector3(0f, 1.1f, 0f)).Transform;
        // Each thrower aims at the other's card: the player's target is red, the rival's blue.
        manager.cardGroundPlayer = GroundCard(root, "cardGroundPlayer", RedCard, RedBack, out var playerTarget);
        manager.cardGroundEnemy = GroundCard(root, "cardGroundEnemy", BlueCard, BlueBack, out var rivalTarget);
        // Both targets lie on the same spot, so one is hidden to keep them from showing through
        // each other.
        manager.cardGroundEnemy.Hide();
        // This floor card must exist before Player runs: Arm copies the reference, and with null
        // there PickCard would skip hiding it without any error.
        manager.cardPlayer = Card(root, "cardPlayer", BlueCard, BlueBack, new Vector3(0.45f, 0.02f, -layout.Reach + 0.3f), 20f);
        manager.cardPlayer.Hide();
        manager.cardEnemy = Card(root, "cardEnemy", RedCard, RedBack, new Vector3(-0.45f, 0.02f, layout.Reach - 0.3f), -25f);
        manager.cardEnemy.Hide();

        Player(root, manager, layout, playerTarget, spawn);
        Rival(root, manager, layout, rivalTarget, spawn);
        Guards(root, manager, layout);
        Camera(root, manager, layout);
        Level10Hud.Build(root, manager, countdown);
        return root;
    }

    private static void Court(SceneObject root)
    {
        // The slab is 0.2 thick and centred at -0.1, which puts its top at y = 0, the level the
        // other heights are measured from.
        Parts.Solid(root, "Ground", new Vector3(30f, 0.2f, 30f), new Material(CourtColor)
        {
            MainTexture = ProceduralTextures.Noise(Color.White, new Color(0.9f, 0.87f, 0.82f), 6f, 7),
            MainTextureScale = new Vector2(6f, 6f),
        }, new Vector3(0f, -0.1f, 2f));
        // A chalk ring round the ground card, and the throwing lines.
        Parts.Part(root, "Ring", Primitives.Cylinder(0.95f, 0.01f, 40), Material.CreateUnlit(LineColor.WithAlpha(0.9f)), new Vector3(0f, 0.005f, 0f));
        // Its top is at 0.012 against the white disc's 0.01, so it covers the middle and leaves
        // only the rim as a ring.
        Parts.Part(root, "Ring fill", Primitives.Cylinder(0.9f, 0.012f, 40), new Material(CourtColor), new Vector3(0f, 0.006f, 0f));
        // The wall does not follow the layout. Its front is at z = 6.2 and the guards stand at
        // Reach + 1.6, so a Reach of 4.6 would already put them on its face.
        Parts.Part(root, "Wall", Primitives.Box(new Vector3(16f, 3f, 0.6f)), new Material(WallColor), new Vector3(0f, 1.5f, 6.5f));
        Parts.Part(root, "Wall cap", Primitives.Box(new Vector3(16.4f, 0.25f, 0.8f)), new Material(WallCap), new Vector3(0f, 3.1f, 6.5f));
        foreach (var x in new[] { -5f, 5f })
        {
            Parts.Part(root, "Pillar", Primitives.Box(new Vector3(0.8f, 3.6f, 0.8f)), new Material(WallCap), new Vector3(x, 1.8f, 6.3f));
        }
    }

    private static SceneObject CardMesh(SceneObject parent, Color face, Color back, Vector3 at)
    {
        var card = parent.AddChild("Card", at);
        Parts.Part(card, "Face", Primitives.Box(new Vector3(CardSize, 0.02f, CardSize)), new Material(face), new Vector3(0f, 0.012f, 0f));
        Parts.Part(card, "Back", Primitives.Box(new Vector3(CardSize - 0.01f, 0.008f, CardSize - 0.01f)), new Material(back), new Vector3(0f, -0.002f, 0f));
        // The folds of the paper square, crossing corner to corner.
        foreach (var yaw in new[] { 45f, -45f })
        {
            // The strip is 0.546 long against a diagonal of about 0.594, so it ends inside the
            // corners. Its underside is at 0.022, exactly on top of the face.
            var fold = Parts.Part(card, "Fold", Primitives.Box(new Vector3(CardSize * 1.3f, 0.004f, 0.02f)), new Material(Fold), new Vector3(0f, 0.024f, 0f));
            fold.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        }
        return card;
    }

    private static SceneObject Card(SceneObject root, string name, Color face, Color back, Vector3 at, float yaw)
    {
        var o = root.AddChild(name, at);
        o.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        CardMesh(o, face, back, Vector3.Zero);
        return o;
    }

    // The flipping part turns over the card's edge, so the card rolls over rather than through the ground.
    private static SceneObject GroundCard(SceneObject root, string name, Color face, Color back, out AnimationController animator)
    {
        var o = root.AddChild(name, new Vector3(0f, 0.01f, 0f));
        // The hinge sits at x = 0.21 and the mesh at -0.21 from it, so the card rests centred.
        // After the half turn its centre is at x = 0.42, with the pale back up.
        var hinge = o.AddChild("Hinge", new Vector3(CardSize / 2f, 0f, 0f));
        CardMesh(hinge, face, back, new Vector3(-CardSize / 2f, 0f, 0f));
        // The thrower's Show sets the win or fail flag on this animator, and ResetFail clears both
        // a second later, leaving time for the 0.35 flip.
        animator = PropAnimations.Attach(o, hinge.Transform, GroundCardGraph.Value);
        return o;
    }

    private static Template Thrown(string name, Color face, Color back) => new(name, () =>
    {
        var o = new SceneObject(name);
        CardMesh(o, face, back, Vector3.Zero);
        o.AddComponent<BoxCollider>().Size = new Vector3(CardSize, 0.04f, CardSize);
        var body = o.AddComponent<Rigidbody>();
        body.Mass = 0.3f;
        // It goes on the root object because CardThrower.Attack looks for it there to slap a
        // reused card. With the default force of 10, a mass of 0.3 leaves at about 33 units per
        // second.
        var attack = o.AddComponent<AttackCard>();
        attack.ball = body;
        return o;
    });

    private static void Player(SceneObject root, Level_10_Manager manager, Level10Layout layout, AnimationController target, Transform spawn)
    {
        var body = root.AddChild("Player", new Vector3(0f, 0f, -layout.Reach));
        var models = PlayerModels.Build(body, ThrowerGraph.Value);
        PlayerMarker.Add(body, withArrow: false);
        // Each figure gets its own armed thrower. Both lists are filled in the same pass, so one
        // index means the same figure in each.
        foreach (var f in models.Figures)
        {
            var thrower = f.Object.AddComponent<CardManager>();
            Arm(thrower, f, target, manager.cardPlayer, BlueCard, BlueBack, BlueThrown.Value, spawn);
            manager.listPlayerMain.Add(thrower);
            manager.listPlayerAnim.Add(f.Animator);
        }
    }

    private static void Rival(SceneObject root, Level_10_Manager manager, Level10Layout layout, AnimationController target, Transform spawn)
    {
        // The half turn makes the rival face back down the z axis towards the player.
        var figure = Frame.Rivals.Spawn(root, 3, new Vector3(0f, 0f, layout.Reach), 180f, ThrowerGraph.Value);
        var thrower = figure.Object.AddComponent<CardManager_AI>();
        Arm(thrower, figure, target, manager.cardEnemy, RedCard, RedBack, RedThrown.Value, spawn);
        manager.playerAI = thrower;
        manager.playerAnimatorAI = figure.Animator;
    }

    private static void Arm(CardThrower thrower, Figure figure, AnimationController target, SceneObject? ground, Color face, Color back, Template thrown, Transform spawn)
    {
        thrower.playerAnimator = figure.Animator;
        thrower.carAnimator = target;
        thrower.cardGround = ground;
        thrower.objCard = thrown;
        thrower.posSpawn = spawn;
        // The card rides on the lower arm, in the hand.
        var inHand = figure.Joint(HumanRig.LowerArmR).Object.AddChild("cardBody", new Vector3(0f, -0.3f, 0.05f));
        // The quarter turn stands the flat card on edge relative to the arm, and the scale below
        // brings it from 0.42 to about 0.29 across.
        inHand.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        inHand.Transform.LocalScale = new Vector3(0.7f);
        CardMesh(inHand, face, back, Vector3.Zero);
        // Hidden until PickCard swaps it for the floor card; Attack hides it again as the thrown
        // card appears.
        inHand.Hide();
        thrower.cardBody = inHand;
    }

    private static void Guards(SceneObject root, Level_10_Manager manager, Level10Layout layout)
    {
        // The Frame prefix is needed because this class's own Guards method hides the type of that
        // name.
        manager.gun1 = Frame.Guards.Build(root, new Vector3(-1.7f, 0f, layout.Reach + 1.6f), 180f, name: "gun1");
        manager.gun2 = Frame.Guards.Build(root, new Vector3(1.7f, 0f, layout.Reach + 1.6f), 180f, name: "gun2");
        var sequence = root.AddComponent<GuardExecution>();
        sequence.guns.Add(manager.gun1);
        sequence.guns.Add(manager.gun2);
        manager.sequence = sequence;
    }

    // Over the player's shoulder, the rival and the guards across the ground card.
    private static void Camera(SceneObject root, Level_10_Manager manager, Level10Layout layout)
    {
        var cut = root.AddComponent<CameraCut>();
        // Height, side offset and yaw are fixed while the distance follows Reach. With a Reach of
        // 3 the camera is 7 back and 1.3 aside, about 10.5 degrees off the axis, close to the yaw
        // set here; a very different Reach needs another yaw.
        var camera = cut.Add(CameraCut.Make(root, "Camera", new Vector3(1.3f, 4.0f, -layout.Reach - 4.0f), 28f, 50f, yaw: -10f));
        camera.SkyTop = Sky;
        camera.SkyBottom = Haze;
        manager.cameras = cut;
    }
}
