/*
 * Builds complete characters in code and lights up one of them. Each builder in Figures turns a
 * BodyPlan into joints, hangs meshes on those joints, and ends in Finish, which adds the Figure,
 * rig, animator and shadow to the root. Joints have to come first, because every part is placed in
 * the space of the joint that carries it. Player and Rival only choose a FigureLook and leave the
 * work to Standard. Watcher also attaches a WatcherFigure, which switches the lights later by
 * recolouring the materials the builder handed it. Shoe materials are static and shared between
 * figures, while most other materials are made anew for each figure.
 */
using System.Numerics;
using Trials.Engine.Animation;
using Trials.Engine.Core;
using Trials.Engine.Rendering;
using static Trials.Game.Art.FigureKit;
using Color = Trials.Engine.Rendering.Color;

namespace Trials.Game.Art;

/// <summary>How to dress a standard figure.</summary>
public sealed class FigureLook
{
    /// <summary>Texture skin 1 … 19.</summary>
    public int Skin { get; init; } = 1;

    /// <summary>The outfit material to share (the player's, so a skin change shows everywhere); null makes a new one.</summary>
    public Material? Outfit { get; init; }

    /// <summary>The chest number; null or empty for none.</summary>
    public string? Number { get; init; } = "001";

    /// <summary>
    /// Colours the neck, head, ears, forearms and hands. Standard also mixes the brow colour from
    /// it, so a new tone needs no brow colour of its own.
    /// </summary>
    public Color SkinTone { get; init; } = Figures.SkinTones[0];

    /// <summary>Build every skin's head piece (the player, whose skin can change) or only this skin's.</summary>
    public bool AllHeadPieces { get; init; }
}

/// <summary>
/// Builds the game's figures from primitives. Every figure is a tree of joint objects with drawn
/// parts, a <see cref="Figure"/> and an <see cref="AnimationController"/> on the root, pivot at the
/// feet, and a blob shadow. The standard figure fits a character controller capsule of
/// <see cref="CapsuleHeight"/> by <see cref="CapsuleRadius"/>.
/// </summary>
public static class Figures
{
    /// <summary>
    /// The bare head of the standard figure tops out at 0.83 + 0.05 + 0.43 + 0.19 + 0.19 = 1.69
    /// (hips, spine, neck, head centre, head radius), which leaves 0.11 of the capsule for hair or
    /// a hat.
    /// </summary>
    public const float CapsuleHeight = 1.8f;
    /// <summary>
    /// The shoulders reach 0.235 + 0.078 = 0.313 to each side at rest, so they stay inside this
    /// radius.
    /// </summary>
    public const float CapsuleRadius = 0.35f;

    /// <summary>
    /// Rival picks from this by (number × 3) % Length, so adding, removing or reordering tones
    /// changes existing rivals. Keep the length free of the factor 3: with six tones only entries 0
    /// and 3 would come up.
    /// </summary>
    public static readonly Color[] SkinTones =
    [
        Color.Hex("#F6CFAE"), Color.Hex("#E3A77F"), Color.Hex("#C68658"), Color.Hex("#8D5A3B"), Color.Hex("#5E3A27"),
    ];

    /// <summary>
    /// Leg lengths and footwear must agree for the pivot to lie at the feet: the knee sits at 0.83
    /// − 0.04 − 0.385 = 0.405, and the shoes and the guard's boots end 0.405 below it. Guard uses
    /// this plan too, so a change here moves both figures.
    /// </summary>
    internal static readonly BodyPlan StandardPlan = new(
        HipHeight: 0.83f,
        Spine: new Vector3(0f, 0.05f, 0f),
        Neck: new Vector3(0f, 0.43f, 0f),
        Shoulder: new Vector3(0.235f, 0.385f, 0f),
        UpperArm: 0.27f,
        Hip: new Vector3(0.1f, -0.04f, 0f),
        UpperLeg: 0.385f);

    /// <summary>Head sphere centre in the head joint's space.</summary>
    internal static readonly Vector3 HeadCentre = new(0f, 0.19f, 0f);

    /// <summary>
    /// One instance serves every shoe that Shoe makes, on all figures, so recolouring it at run
    /// time would recolour them all.
    /// </summary>
    private static readonly Material ShoeWhite = new(Color.Hex("#F4F4F4"), "Shoe");
    private static readonly Material Sole = new(Color.Hex("#3A3A44"), "Sole");

    /// <summary>The standard figure in a texture skin, with its head piece.</summary>
    public static Figure Standard(string name, FigureLook look)
    {
        // The joints hang under this root, and Finish later puts the components on it.
        var root = new SceneObject(name);
        var j = Joints(root, StandardPlan);
        // A material passed in is used as it is, not copied, so its other wearers follow any later
        // change to it.
        var outfit = look.Outfit ?? new Material("Character");
        // This also runs on a shared outfit, so building a figure with a different Skin re-dresses
        // everyone who wears that material. Their head pieces do not follow, since those belong to
        // each figure.
        CharacterSkins.Apply(outfit, look.Skin);
        var skin = new Material(look.SkinTone, "Skin");
        // The shirt flag selects which half of the outfit texture the mesh samples, here the
        // trousers. The flattening is done with the object's scale, so the cached mesh stays a
        // plain sphere that other parts can share.
        Part(j[HumanRig.Hips], "Pelvis", OutfitSphere(0.16f, shirt: false), outfit, new Vector3(0f, -0.02f, 0f), scale: new Vector3(1.14f, 0.8f, 0.86f));
        Part(j[HumanRig.Spine], "Torso", OutfitCapsule(0.2f, 0.54f, shirt: true), outfit, new Vector3(0f, 0.2f, 0f), scale: new Vector3(1.1f, 1f, 0.8f));
        Part(j[HumanRig.Head], "Neck", Cylinder(0.06f, 0.12f), skin, new Vector3(0f, 0.0f, 0f));
        Part(j[HumanRig.Head], "Head", Sphere(0.19f), skin, HeadCentre);
        // Side −1 is the left and 1 the right, matching the joints, whose left side has negative
        // x. At 0.182 the ear's centre lies just inside the 0.19 head, so about half of it shows.
        foreach (var side in new[] { -1f, 1f })
        {
            Part(j[HumanRig.Head], "Ear", Sphere(0.045f), skin, HeadCentre + new Vector3(0.182f * side, 0f, 0f), scale: new Vector3(0.5f, 1f, 0.8f));
        }
        // The brows are the skin tone taken 60% of the way to black, which keeps them darker than
        // the face for every tone.
        Face(j[HumanRig.Head], HeadCentre, 0.19f, new Material(Color.Lerp(look.SkinTone, Color.Black, 0.6f), "Brow"));
        // Upper parts hang from the upper joint and lower parts from the lower one, so the limb
        // bends at the elbow when the animator turns the lower joint. The leg loop below works the
        // same way at the knee.
        foreach (var (upper, lower) in new[] { (HumanRig.UpperArmL, HumanRig.LowerArmL), (HumanRig.UpperArmR, HumanRig.LowerArmR) })
        {
            // Centred on the joint itself, this ball stays put when the arm swings and keeps the
            // gap between torso and sleeve covered.
            Part(j[upper], "Shoulder", OutfitSphere(0.078f, shirt: true), outfit, Vector3.Zero);
            Part(j[upper], "Sleeve", OutfitCapsule(0.068f, 0.3f, shirt: true), outfit, new Vector3(0f, -0.12f, 0f));
            // Thinner than the sleeve (0.055 against 0.068), so its upper end disappears inside
            // the cloth at the elbow.
            Part(j[lower], "Forearm", Capsule(0.055f, 0.25f), skin, new Vector3(0f, -0.1f, 0f));
            Part(j[lower], "Hand", Sphere(0.066f), skin, new Vector3(0f, -0.255f, 0.005f), scale: new Vector3(0.85f, 1.1f, 1f));
        }
        foreach (var (upper, lower) in new[] { (HumanRig.UpperLegL, HumanRig.LowerLegL), (HumanRig.UpperLegR, HumanRig.LowerLegR) })
        {
            Part(j[upper], "Thigh", OutfitCapsule(0.088f, 0.44f, shirt: false), outfit, new Vector3(0f, -0.19f, 0f));
            Part(j[lower], "Shin", OutfitCapsule(0.074f, 0.38f, shirt: false), outfit, new Vector3(0f, -0.17f, 0f));
            // Shoe puts the underside of the sole 0.0475 below the height given, so −0.3575 ends
            // at −0.405, exactly the height of the knee above the ground.
            Shoe(j[lower], -0.3575f, 0.13f, 0.24f);
        }
        if (!string.IsNullOrEmpty(look.Number))
        {
            // The torso's front lies at 0.2 × 0.8 = 0.16, so z = 0.163 holds the flat bib just
            // clear of the cloth. Moving it back would bury the number in the chest.
            Bib(j[HumanRig.Spine], look.Number, new Vector3(0f, 0.27f, 0.163f), 0.17f, Color.Hex("#2B2233"));
        }
        // Slot i belongs to skin i + 1. The array keeps its full length even when one piece is
        // built, so the same index works for every figure.
        var pieces = new SceneObject?[CharacterSkins.TextureSkinCount];
        for (var i = 0; i < pieces.Length; i++)
        {
            // With Skin = 4 and AllHeadPieces off, only slot 3 is filled. Such a figure can still
            // change its outfit through Wear, but has no head piece to show for any other skin.
            if (look.AllHeadPieces || i == look.Skin - 1)
            {
                pieces[i] = HeadPieces.Build(i + 1, j[HumanRig.Head], HeadCentre);
            }
        }
        var figure = Finish(root, j, FigureKind.Standard, outfit, skin, 0.42f);
        figure.Number = string.IsNullOrEmpty(look.Number) ? null : look.Number;
        // The pieces must be handed over before ActiveHead runs, because it hides and shows what
        // is in that array. In the other order it would find nothing, leave every built piece
        // visible and record −1.
        figure.SetHeadPieces(pieces);
        figure.ActiveHead(look.Skin - 1);
        return figure;
    }

    /// <summary>The player: every head piece built, so <see cref="Figure.Wear"/> can change the skin.</summary>
    public static Figure Player(int skin = 1, Material? outfit = null, string number = "001") =>
        Standard("Player", new FigureLook { Skin = skin, Outfit = outfit, Number = number, AllHeadPieces = true });

    /// <summary>A rival with its number; the number picks a varied outfit and skin tone.</summary>
    public static Figure Rival(int number)
    {
        // The remainder runs from 0 to the skin count − 1, and adding 1 makes it a valid skin:
        // with 19 skins, rival 5 gives 38 % 19 = 0, so skin 1. The choice is fixed by the number,
        // so a rival looks the same each time it is built.
        var skin = 1 + (((number * 7) + 3) % CharacterSkins.TextureSkinCount);
        // Numbers must not be negative: the remainder keeps its sign in C#, and a negative index
        // into SkinTones throws. The chest number is padded to three digits, so 7 becomes "007",
        // while 1234 stays whole.
        return Standard("Rival " + number, new FigureLook
        {
            Skin = skin,
            Number = number.ToString("000", System.Globalization.CultureInfo.InvariantCulture),
            SkinTone = SkinTones[(number * 3) % SkinTones.Length],
        });
    }

    /// <summary>The special character of skin 20: a round little creature with a sprout on top.</summary>
    public static Figure RoundSpecial()
    {
        // The knee sits at 0.42 − 0.02 − 0.2 = 0.2, and the squashed foot ends 0.135 + 0.11 × 0.6
        // = 0.201 below it, so change leg lengths and foot together. The head joint, at 1.28, lies
        // just under the top of the body.
        var plan = new BodyPlan(0.42f, new Vector3(0f, 0.04f, 0f), new Vector3(0f, 0.82f, 0f), new Vector3(0.4f, 0.44f, 0f), 0.15f, new Vector3(0.17f, -0.02f, 0f), 0.2f);
        var root = new SceneObject("Round Special");
        var j = Joints(root, plan);
        var body = new Material(Color.Hex("#4CC9F0"), "Round Body");
        var belly = new Material(Color.Hex("#FFF1D6"), "Round Belly");
        var dark = new Material(Color.Hex("#3A0CA3"), "Round Feet");
        var leaf = new Material(Color.Hex("#80ED99"), "Leaf");
        var centre = new Vector3(0f, 0.44f, 0f);
        Part(j[HumanRig.Spine], "Body", Sphere(0.46f), body, centre, scale: new Vector3(1f, 0.96f, 0.94f));
        Part(j[HumanRig.Spine], "Belly", Sphere(0.28f), belly, centre + new Vector3(0f, -0.2f, 0.2f), scale: new Vector3(1f, 0.95f, 0.8f));
        // The face hangs from the spine, since the body is the head here. Turning the head joint
        // moves only the stem and leaves.
        Face(j[HumanRig.Spine], centre + new Vector3(0f, 0.07f, 0.015f), 0.43f, dark);
        Part(j[HumanRig.Hips], "Seat", Sphere(0.2f), body, new Vector3(0f, 0.02f, 0f), scale: new Vector3(1.4f, 0.7f, 1.1f));
        Part(j[HumanRig.Head], "Stem", Cylinder(0.025f, 0.18f), leaf, new Vector3(0f, 0.06f, 0f));
        Part(j[HumanRig.Head], "Leaf", Sphere(0.09f), leaf, new Vector3(0.08f, 0.15f, 0f), new Vector3(0f, 0f, -35f), new Vector3(1.4f, 0.35f, 0.8f));
        Part(j[HumanRig.Head], "Leaf", Sphere(0.07f), leaf, new Vector3(-0.07f, 0.13f, 0f), new Vector3(0f, 0f, 35f), new Vector3(1.4f, 0.35f, 0.8f));
        foreach (var (upper, lower) in new[] { (HumanRig.UpperArmL, HumanRig.LowerArmL), (HumanRig.UpperArmR, HumanRig.LowerArmR) })
        {
            Part(j[upper], "Arm", Capsule(0.07f, 0.22f), body, new Vector3(0f, -0.07f, 0f));
            Part(j[lower], "Mitten", Sphere(0.085f), belly, new Vector3(0f, -0.05f, 0f));
        }
        foreach (var (upper, lower) in new[] { (HumanRig.UpperLegL, HumanRig.LowerLegL), (HumanRig.UpperLegR, HumanRig.LowerLegR) })
        {
            Part(j[upper], "Leg", Capsule(0.09f, 0.26f), body, new Vector3(0f, -0.1f, 0f));
            Part(j[lower], "Foot", Sphere(0.11f), dark, new Vector3(0f, -0.135f, 0.05f), scale: new Vector3(1f, 0.6f, 1.35f));
        }
        // With no separate outfit, body and belly fill the Outfit and Skin slots. Number stays
        // null and the head piece list stays empty.
        return Finish(root, j, FigureKind.RoundSpecial, body, belly, 0.55f);
    }

    /// <summary>The special character of skin 21: tall and lanky, with a long scarf and striped socks.</summary>
    public static Figure LankySpecial()
    {
        // The knee sits at 1.0 − 0.03 − 0.5 = 0.47, which is what the shoe height of −0.4225
        // further down is matched to.
        var plan = new BodyPlan(1.0f, new Vector3(0f, 0.04f, 0f), new Vector3(0f, 0.5f, 0f), new Vector3(0.175f, 0.44f, 0f), 0.34f, new Vector3(0.075f, -0.03f, 0f), 0.5f);
        var root = new SceneObject("Lanky Special");
        var j = Joints(root, plan);
        var coat = new Material(Color.Hex("#F4A261"), "Lanky Coat");
        var trousers = new Material(Color.Hex("#2A9D8F"), "Lanky Trousers");
        var skin = new Material(Color.Hex("#C9B8F0"), "Lanky Skin");
        var scarf = new Material(Color.Hex("#E63946"), "Scarf");
        var socks = new Material(Color.White, "Socks") { MainTexture = ProceduralTextures.Stripes(Color.Hex("#E63946"), Color.Hex("#FFF4DC"), 5, vertical: false) };
        var head = new Vector3(0f, 0.3f, 0f);
        Part(j[HumanRig.Hips], "Pelvis", Sphere(0.12f), trousers, Vector3.Zero, scale: new Vector3(1.2f, 0.9f, 0.9f));
        Part(j[HumanRig.Spine], "Torso", Capsule(0.14f, 0.56f), coat, new Vector3(0f, 0.23f, 0f), scale: new Vector3(1f, 1f, 0.8f));
        Part(j[HumanRig.Spine], "Button", Sphere(0.02f), scarf, new Vector3(0f, 0.12f, 0.115f));
        Part(j[HumanRig.Spine], "Button", Sphere(0.02f), scarf, new Vector3(0f, 0.2f, 0.12f));
        Part(j[HumanRig.Head], "Neck", Cylinder(0.042f, 0.22f), skin, new Vector3(0f, 0.07f, 0f));
        Part(j[HumanRig.Head], "Scarf", Cylinder(0.075f, 0.07f), scarf, new Vector3(0f, 0.02f, 0f));
        // The loose end hangs from the spine while the wrapped part follows the head, so turning
        // the head does not swing the end across the chest.
        Part(j[HumanRig.Spine], "Scarf End", Box(new Vector3(0.07f, 0.3f, 0.025f)), scarf, new Vector3(0.05f, 0.36f, 0.12f), new Vector3(-8f, 0f, 6f));
        Part(j[HumanRig.Head], "Head", Sphere(0.14f), skin, head, scale: new Vector3(0.92f, 1.22f, 0.95f));
        // The radius passed is larger than the head's 0.14 so that the features are not sunk in
        // it: the eyes land at 0.168 × 0.16 / 0.19 ≈ 0.141, just past the head's front at 0.14 ×
        // 0.95 = 0.133.
        Face(j[HumanRig.Head], head + new Vector3(0f, 0.02f, 0f), 0.16f, new Material(Color.Hex("#3D2C5E"), "Brow"));
        Part(j[HumanRig.Head], "Tuft", Cone(0.05f, 0.14f), trousers, head + new Vector3(0f, 0.19f, -0.01f), new Vector3(-20f, 0f, 0f));
        foreach (var (upper, lower) in new[] { (HumanRig.UpperArmL, HumanRig.LowerArmL), (HumanRig.UpperArmR, HumanRig.LowerArmR) })
        {
            Part(j[upper], "Sleeve", Capsule(0.048f, 0.37f), coat, new Vector3(0f, -0.16f, 0f));
            Part(j[lower], "Forearm", Capsule(0.038f, 0.33f), skin, new Vector3(0f, -0.14f, 0f));
            Part(j[lower], "Hand", Sphere(0.05f), skin, new Vector3(0f, -0.32f, 0f), scale: new Vector3(0.8f, 1.3f, 1f));
        }
        foreach (var (upper, lower) in new[] { (HumanRig.UpperLegL, HumanRig.LowerLegL), (HumanRig.UpperLegR, HumanRig.LowerLegR) })
        {
            Part(j[upper], "Thigh", Capsule(0.055f, 0.52f), trousers, new Vector3(0f, -0.24f, 0f));
            Part(j[lower], "Sock", Capsule(0.045f, 0.5f), socks, new Vector3(0f, -0.23f, 0f));
            Shoe(j[lower], -0.4225f, 0.1f, 0.26f);
        }
        return Finish(root, j, FigureKind.LankySpecial, coat, skin, 0.38f);
    }

    /// <summary>A guard: a dark uniform, a full mask with a glowing visor, and a gun in the right hand.</summary>
    public static Figure Guard(string name = "Guard")
    {
        var root = new SceneObject(name);
        var j = Joints(root, StandardPlan);
        // Painted as an outfit texture with a shirt half and a trouser half, because the guard's
        // cloth parts use the same Outfit meshes as the standard figure.
        var uniform = new Material("Uniform")
        {
            MainTexture = CharacterSkins.Paint("Uniform",
                CharacterSkins.Banded(Color.Hex("#36454F"), Color.Hex("#F2C14E"), 0.6f, 0.66f),
                CharacterSkins.Banded(Color.Hex("#2B343B"), Color.Hex("#F2C14E"), 0.45f, 0.5f)),
        };
        var mask = new Material(Color.Hex("#17191C"), "Mask");
        var visor = new Material(Color.Hex("#7FDBFF"), "Visor") { Unlit = true };
        var glove = new Material(Color.Hex("#1F2326"), "Glove");
        var metal = new Material(Color.Hex("#4A4F55"), "Gun");
        Part(j[HumanRig.Hips], "Pelvis", OutfitSphere(0.17f, shirt: false), uniform, new Vector3(0f, -0.01f, 0f), scale: new Vector3(1.3f, 0.85f, 0.92f));
        Part(j[HumanRig.Hips], "Belt", Cylinder(0.215f, 0.06f), glove, new Vector3(0f, 0.06f, 0f), scale: new Vector3(1.05f, 1f, 0.8f));
        Part(j[HumanRig.Spine], "Torso", OutfitCapsule(0.2f, 0.54f, shirt: true), uniform, new Vector3(0f, 0.2f, 0f), scale: new Vector3(1.12f, 1f, 0.82f));
        // The front face, at 0.14 + 0.03 = 0.17, stands just proud of the torso's 0.2 × 0.82 =
        // 0.164. A fatter torso needs the vest moved forward.
        Part(j[HumanRig.Spine], "Vest", Box(new Vector3(0.3f, 0.26f, 0.06f)), glove, new Vector3(0f, 0.22f, 0.14f));
        Part(j[HumanRig.Head], "Neck", Cylinder(0.065f, 0.12f), mask, Vector3.Zero);
        Part(j[HumanRig.Head], "Mask", Sphere(0.195f), mask, HeadCentre);
        Part(j[HumanRig.Head], "Visor", Box(new Vector3(0.22f, 0.05f, 0.05f)), visor, HeadCentre + new Vector3(0f, 0.03f, 0.165f));
        Part(j[HumanRig.Head], "Helmet", ExtraMeshes.Dome(0.205f), metal, HeadCentre + new Vector3(0f, 0.07f, -0.01f));
        foreach (var (upper, lower) in new[] { (HumanRig.UpperArmL, HumanRig.LowerArmL), (HumanRig.UpperArmR, HumanRig.LowerArmR) })
        {
            Part(j[upper], "Pad", OutfitSphere(0.085f, shirt: true), uniform, Vector3.Zero);
            Part(j[upper], "Sleeve", OutfitCapsule(0.07f, 0.3f, shirt: true), uniform, new Vector3(0f, -0.12f, 0f));
            Part(j[lower], "Forearm", OutfitCapsule(0.06f, 0.25f, shirt: true), uniform, new Vector3(0f, -0.1f, 0f));
            Part(j[lower], "Glove", Sphere(0.068f), glove, new Vector3(0f, -0.255f, 0.005f), scale: new Vector3(0.9f, 1.1f, 1f));
        }
        foreach (var (upper, lower) in new[] { (HumanRig.UpperLegL, HumanRig.LowerLegL), (HumanRig.UpperLegR, HumanRig.LowerLegR) })
        {
            Part(j[upper], "Thigh", OutfitCapsule(0.09f, 0.44f, shirt: false), uniform, new Vector3(0f, -0.19f, 0f));
            Part(j[lower], "Shin", OutfitCapsule(0.078f, 0.38f, shirt: false), uniform, new Vector3(0f, -0.17f, 0f));
            Part(j[lower], "Boot", Box(new Vector3(0.14f, 0.1f, 0.25f)), glove, new Vector3(0f, -0.355f, 0.04f));
        }
        // The barrel runs along the forearm, so raising the arm aims the gun.
        var gun = Group(j[HumanRig.LowerArmR], "Gun", new Vector3(0f, -0.27f, 0.02f));
        // These positions are in the group's space, where −y points on past the hand. The barrel
        // ends at −0.28 − 0.1 = −0.38, which is 0.65 from the elbow.
        Part(gun.Transform, "Body", Box(new Vector3(0.06f, 0.28f, 0.09f)), metal, new Vector3(0f, -0.08f, 0.05f));
        Part(gun.Transform, "Barrel", Cylinder(0.018f, 0.2f), glove, new Vector3(0f, -0.28f, 0.07f));
        Part(gun.Transform, "Sight", Box(new Vector3(0.02f, 0.04f, 0.03f)), glove, new Vector3(0f, -0.12f, 0.105f));
        Part(gun.Transform, "Grip", Box(new Vector3(0.04f, 0.05f, 0.1f)), glove, new Vector3(0f, 0f, -0.01f));
        Part(gun.Transform, "Magazine", Box(new Vector3(0.035f, 0.05f, 0.09f)), glove, new Vector3(0f, -0.1f, -0.01f));
        var figure = Finish(root, j, FigureKind.Guard, uniform, mask, 0.42f);
        return figure;
    }

    /// <summary>The tall watcher: a lantern head that turns right round, with eyes and chest lamps that light.</summary>
    public static Figure Watcher(int lamps = 5)
    {
        // The knee sits at 1.75 − 0.06 − 0.84 = 0.85, and the boot ends 0.78 + 0.07 = 0.85 below
        // it. The tip of the finial comes to about 3.63, roughly twice the standard figure.
        var plan = new BodyPlan(1.75f, new Vector3(0f, 0.08f, 0f), new Vector3(0f, 1.0f, 0f), new Vector3(0.4f, 0.9f, 0f), 0.62f, new Vector3(0.17f, -0.06f, 0f), 0.84f);
        var root = new SceneObject("Watcher");
        var j = Joints(root, plan);
        var coat = new Material(Color.Hex("#3D5A80"), "Watcher Coat");
        var trim = new Material(Color.Hex("#E0C068"), "Watcher Trim");
        var shell = new Material(Color.Hex("#E8E4DA"), "Watcher Shell");
        var dark = new Material(Color.Hex("#1E2A3A"), "Watcher Dark");
        Part(j[HumanRig.Hips], "Hip Block", Cylinder(0.3f, 0.26f), dark, new Vector3(0f, 0.02f, 0f), scale: new Vector3(1f, 1f, 0.8f));
        Part(j[HumanRig.Hips], "Belt", Cylinder(0.315f, 0.07f), trim, new Vector3(0f, 0.12f, 0f), scale: new Vector3(1f, 1f, 0.82f));
        Part(j[HumanRig.Spine], "Torso", Cylinder(0.3f, 0.95f), coat, new Vector3(0f, 0.45f, 0f), scale: new Vector3(1f, 1f, 0.8f));
        Part(j[HumanRig.Spine], "Collar", Cylinder(0.34f, 0.08f), trim, new Vector3(0f, 0.93f, 0f), scale: new Vector3(1f, 1f, 0.82f));
        Part(j[HumanRig.Spine], "Panel", Box(new Vector3(0.32f, 0.5f, 0.04f)), dark, new Vector3(0f, 0.5f, 0.24f));
        Part(j[HumanRig.Head], "Neck", Cylinder(0.08f, 0.2f), dark, new Vector3(0f, 0.05f, 0f));
        Part(j[HumanRig.Head], "Lantern", Cylinder(0.27f, 0.42f), shell, new Vector3(0f, 0.34f, 0f));
        Part(j[HumanRig.Head], "Cap", ExtraMeshes.Dome(0.28f), trim, new Vector3(0f, 0.55f, 0f), scale: new Vector3(1f, 0.6f, 1f));
        Part(j[HumanRig.Head], "Finial", Sphere(0.05f), trim, new Vector3(0f, 0.75f, 0f));
        Part(j[HumanRig.Head], "Band", Cylinder(0.285f, 0.05f), dark, new Vector3(0f, 0.16f, 0f));
        Part(j[HumanRig.Head], "Back Fin", Box(new Vector3(0.04f, 0.3f, 0.12f)), trim, new Vector3(0f, 0.36f, -0.28f));
        // Both eyes share this one material, so a single colour change lights the pair. It starts
        // dim to agree with EyesLit, which starts false.
        var eyes = new Material(WatcherFigure.DimEye, "Watcher Eyes") { Unlit = true };
        foreach (var side in new[] { -1f, 1f })
        {
            // Turned 90° about x so that the flat end of the cylinder faces forward. That end lies
            // at 0.255 + 0.02 = 0.275, the eye's centre, so the front half of the eye stands out
            // of the socket.
            Part(j[HumanRig.Head], "Eye Socket", Cylinder(0.085f, 0.04f), dark, new Vector3(0.11f * side, 0.38f, 0.255f), new Vector3(90f, 0f, 0f));
            Part(j[HumanRig.Head], "Eye", Sphere(0.06f), eyes, new Vector3(0.11f * side, 0.38f, 0.275f), scale: new Vector3(1f, 1f, 0.5f));
        }
        foreach (var (upper, lower) in new[] { (HumanRig.UpperArmL, HumanRig.LowerArmL), (HumanRig.UpperArmR, HumanRig.LowerArmR) })
        {
            Part(j[upper], "Shoulder", Sphere(0.12f), trim, Vector3.Zero);
            Part(j[upper], "Arm", Capsule(0.075f, 0.66f), coat, new Vector3(0f, -0.3f, 0f));
            Part(j[lower], "Forearm", Capsule(0.065f, 0.6f), shell, new Vector3(0f, -0.27f, 0f));
            Part(j[lower], "Hand", Sphere(0.1f), dark, new Vector3(0f, -0.6f, 0f), scale: new Vector3(0.8f, 1.2f, 1f));
        }
        foreach (var (upper, lower) in new[] { (HumanRig.UpperLegL, HumanRig.LowerLegL), (HumanRig.UpperLegR, HumanRig.LowerLegR) })
        {
            Part(j[upper], "Thigh", Capsule(0.1f, 0.86f), dark, new Vector3(0f, -0.4f, 0f));
            Part(j[lower], "Shin", Capsule(0.085f, 0.84f), shell, new Vector3(0f, -0.4f, 0f));
            Part(j[lower], "Boot", Box(new Vector3(0.2f, 0.14f, 0.34f)), dark, new Vector3(0f, -0.78f, 0.06f));
        }
        var lampList = new List<Material>();
        for (var i = 0; i < lamps; i++)
        {
            // Each lamp gets a material of its own; with a shared one they could not be lit one by
            // one.
            var m = new Material(WatcherFigure.DimLamp, "Lamp") { Unlit = true };
            lampList.Add(m);
            // Spreads the lamps evenly from 0.7 down to 0.3, inside the dark panel: five lamps sit
            // at 0.7, 0.6, 0.5, 0.4 and 0.3. Math.Max keeps a single lamp from dividing zero by
            // zero, which would give NaN as its height.
            var y = 0.7f - (i * 0.4f / Math.Max(1, lamps - 1));
            Part(j[HumanRig.Spine], "Lamp", Sphere(0.045f), m, new Vector3(0f, y, 0.265f), scale: new Vector3(1f, 1f, 0.6f));
        }
        var figure = Finish(root, j, FigureKind.Watcher, coat, shell, 0.8f);
        var look = root.AddComponent<WatcherFigure>();
        look.Eyes = eyes;
        // The list runs from the top lamp to the bottom one, so LightLamps fills the row
        // downwards.
        look.Lamps = lampList;
        return figure;
    }

    /// <summary>
    /// Takes y in the lower leg's space; the lowest point is y − 0.035 − 0.0125 = y − 0.0475. To
    /// stand a new figure on the ground, set y to 0.0475 minus its knee height.
    /// </summary>
    private static void Shoe(Transform lowerLeg, float y, float width, float length)
    {
        Part(lowerLeg, "Shoe", Box(new Vector3(width, 0.08f, length)), ShoeWhite, new Vector3(0f, y + 0.01f, 0.04f));
        // The toe cap's centre sits 0.01 behind the front face of the shoe box, so the two overlap
        // without a gap at any length.
        Part(lowerLeg, "Toe", Sphere(width * 0.5f), ShoeWhite, new Vector3(0f, y + 0.005f, 0.04f + (length * 0.5f) - 0.01f), scale: new Vector3(1f, 0.6f, 0.7f));
        Part(lowerLeg, "Sole", Box(new Vector3(width + 0.01f, 0.025f, length + 0.02f)), Sole, new Vector3(0f, y - 0.035f, 0.045f));
    }

    /// <summary>
    /// Every builder ends here, so whatever all figures need belongs in this method. The joints
    /// must be in HumanRig order, as FigureKit.Joints returns them, because Figure.Joint looks them
    /// up by those indices.
    /// </summary>
    private static Figure Finish(SceneObject root, Transform[] joints, FigureKind kind, Material outfit, Material skin, float shadow)
    {
        var figure = root.AddComponent<Figure>();
        figure.Kind = kind;
        figure.Joints = joints;
        figure.Rig = new Rig(joints);
        figure.Outfit = outfit;
        figure.Skin = skin;
        var animator = root.AddComponent<AnimationController>();
        // Figure and animator hold the same Rig instance, so both refer to the same joints.
        animator.Rig = figure.Rig;
        figure.Animator = animator;
        var blob = root.AddComponent<BlobShadow>();
        blob.Radius = shadow;
        return figure;
    }
}

/// <summary>The watcher's lights: eyes that glow while it watches, and a row of chest lamps.</summary>
public sealed class WatcherFigure : Component
{
    /// <summary>
    /// The builder paints eyes and lamps with the dim colours, so the look agrees with EyesLit and
    /// LampsLit before either method is called.
    /// </summary>
    public static readonly Color DimEye = Color.Hex("#3A3F4A");
    public static readonly Color LitEye = Color.Hex("#FF3B30");
    public static readonly Color DimLamp = Color.Hex("#44403A");
    public static readonly Color LitLamp = Color.Hex("#FFD23F");

    /// <summary>
    /// Null until Figures.Watcher assigns it, and SetEyesLit needs it set.
    /// </summary>
    public Material Eyes { get; internal set; } = null!;

    public IReadOnlyList<Material> Lamps { get; internal set; } = [];

    public bool EyesLit { get; private set; }

    /// <summary>
    /// Holds the clamped count, which can differ from the number asked for.
    /// </summary>
    public int LampsLit { get; private set; }

    public void SetEyesLit(bool lit)
    {
        EyesLit = lit;
        // Recolours the material the eye parts already use, so no part has to be replaced.
        Eyes.Color = lit ? LitEye : DimEye;
    }

    /// <summary>Lights the first <paramref name="count"/> lamps and dims the rest.</summary>
    public void LightLamps(int count)
    {
        // Any count is accepted: with five lamps, 8 lights all five and −1 lights none.
        LampsLit = Math.Clamp(count, 0, Lamps.Count);
        // Goes through the whole row, not just the lit part, so a smaller count than before also
        // turns lamps off.
        for (var i = 0; i < Lamps.Count; i++)
        {
            Lamps[i].Color = i < LampsLit ? LitLamp : DimLamp;
        }
    }
}
