/*
 * Assembles hair, hats, masks and other headgear from simple meshes, one fixed recipe per skin
 * number. Build makes a group under the head joint, and the chosen case adds parts to it at
 * offsets from the head centre; Hair and Spikes supply the bases that several recipes share. Parts
 * are meant to overlap: small differences in radius and depth decide which surface shows, so
 * moving or resizing one piece can bury it or uncover another.
 */
using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Rendering;
using static Trials.Game.Art.FigureKit;
using Color = Trials.Engine.Rendering.Color;

namespace Trials.Game.Art;

/// <summary>
/// The head piece of each texture skin, built on a head sphere of radius 0.19 centred at
/// <c>c</c> in the head joint's space (the face looks along +z). Hair sits up and back so the
/// face stays clear; hats sit on a dome above the brows.
/// </summary>
internal static class HeadPieces
{
    /// <summary>
    /// These hair materials are created once and used by every recipe of that colour, unlike the
    /// ones Mat makes on each call.
    /// </summary>
    private static readonly Material Brown = new(Color.Hex("#5A3825"), "Hair Brown");
    private static readonly Material Black = new(Color.Hex("#22201F"), "Hair Black");
    private static readonly Material Blond = new(Color.Hex("#E9C46A"), "Hair Blond");
    private static readonly Material Auburn = new(Color.Hex("#A44A3F"), "Hair Auburn");
    private static readonly Material White = new(Color.Hex("#F5F5F5"), "White");

    /// <summary>
    /// Returns the new group, already attached to the head. Offsets are in the joint's space and
    /// angles in degrees, and skin must be from 1 to 19.
    /// </summary>
    public static SceneObject Build(int skin, Transform head, Vector3 c)
    {
        var g = Group(head, "Head Piece " + skin);
        var t = g.Transform;
        switch (skin)
        {
            case 1:
                Hair(t, c, Brown);
                Part(t, "Fringe", Sphere(0.06f), Brown, c + new Vector3(0.05f, 0.15f, 0.1f), scale: new Vector3(1.6f, 0.6f, 1f));
                break;
            case 2:
                Hair(t, c, Black);
                var red = Mat("#E63946");
                // At 0.2 the dome is wider than the 0.188 hair sphere, so the cap covers the hair
                // under it.
                Part(t, "Cap", ExtraMeshes.Dome(0.2f), red, c + new Vector3(0f, 0.08f, -0.005f), new Vector3(-6f, 0f, 0f));
                // Centred at z = 0.2 and 0.15 deep, the brim starts at 0.125, inside the cap, and
                // reaches 0.275, so no gap shows at the join.
                Part(t, "Brim", Box(new Vector3(0.2f, 0.016f, 0.15f)), red, c + new Vector3(0f, 0.09f, 0.2f), new Vector3(-8f, 0f, 0f));
                Part(t, "Button", Sphere(0.02f), White, c + new Vector3(0f, 0.27f, 0.01f));
                break;
            case 3:
                Spikes(t, c, Blond, 7);
                // At this height the head is only about 0.151 in radius, so the band stands clear
                // of the forehead, while the hair, which sits further back, covers it behind.
                Part(t, "Band", Cylinder(0.168f, 0.04f), Mat("#3B3B3B"), c + new Vector3(0f, 0.115f, 0f));
                break;
            case 4:
                var blue = Mat("#3A86FF");
                Part(t, "Beanie", ExtraMeshes.Dome(0.2f), blue, c + new Vector3(0f, 0.06f, 0f), scale: new Vector3(1f, 1.02f, 1f));
                // Slightly wider than the 0.2 dome, so it wraps round the beanie's lower edge.
                Part(t, "Cuff", Cylinder(0.207f, 0.065f), Mat("#FFF4DC"), c + new Vector3(0f, 0.08f, 0f));
                Part(t, "Pompom", Sphere(0.048f), Mat("#FFF4DC"), c + new Vector3(0f, 0.25f, 0f));
                break;
            case 5:
                Hair(t, c, Auburn);
                Part(t, "Tail", Capsule(0.055f, 0.26f), Auburn, c + new Vector3(0f, 0.02f, -0.21f), new Vector3(30f, 0f, 0f));
                Part(t, "Tie", Cylinder(0.045f, 0.03f), Mat("#C39BD3"), c + new Vector3(0f, 0.12f, -0.19f), new Vector3(30f, 0f, 0f));
                break;
            case 6:
                Hair(t, c, Black);
                var scarf = new Material(Color.White, "Bandana") { MainTexture = ProceduralTextures.Dots(Color.Hex("#B5171F"), Color.Hex("#FFE8D6"), 6, 0.18f) };
                // The scaled sphere reaches z = 0.04 + 0.17 * 1.02, about 0.213, in front of the
                // head's 0.19. Its top is at about y = 0.047, so it covers only the lower face.
                Part(t, "Mask", Sphere(0.17f), scarf, c + new Vector3(0f, -0.075f, 0.04f), scale: new Vector3(1.16f, 0.72f, 1.02f));
                Part(t, "Knot", Sphere(0.035f), scarf, c + new Vector3(0f, -0.05f, -0.19f));
                Part(t, "Tail", Box(new Vector3(0.05f, 0.09f, 0.015f)), scarf, c + new Vector3(0.02f, -0.11f, -0.2f), new Vector3(15f, 0f, 12f));
                break;
            case 7:
                Hair(t, c, Brown);
                var mask = Mat("#1B1B1B");
                // A band round the head at eye level, with its own eyes looking out of the holes.
                Part(t, "Eye Mask", Sphere(0.197f), mask, c + new Vector3(0f, 0.025f, 0f), scale: new Vector3(1.02f, 0.32f, 1.02f));
                foreach (var side in Sides)
                {
                    Part(t, "Eye Hole", Sphere(0.034f), White, c + new Vector3(0.066f * side, 0.025f, 0.19f), scale: new Vector3(1.1f, 1f, 0.45f));
                    // The flattened white ends at about z = 0.205 and the pupil at 0.214, so the
                    // pupil shows in front of it.
                    Part(t, "Pupil", Sphere(0.022f), FaceInk, c + new Vector3(0.066f * side, 0.023f, 0.203f), scale: new Vector3(1f, 1.25f, 0.5f));
                    Part(t, "Tie End", Box(new Vector3(0.012f, 0.022f, 0.09f)), mask, c + new Vector3(0.05f * side, -0.01f, -0.205f), new Vector3(25f, 20f * side, 0f));
                }
                Part(t, "Knot", Sphere(0.028f), mask, c + new Vector3(0f, 0.02f, -0.19f));
                break;
            case 8:
                Hair(t, c, Black);
                Part(t, "Bun", Sphere(0.075f), Black, c + new Vector3(0f, 0.21f, -0.04f));
                // Rolled 70 degrees, the pin lies nearly flat through the bun. It is 0.2 long
                // against a bun 0.15 across, so both ends stick out.
                Part(t, "Pin", Cylinder(0.008f, 0.2f), Mat("#98F5E1"), c + new Vector3(0f, 0.22f, -0.04f), new Vector3(0f, 0f, 70f));
                break;
            case 9:
                Hair(t, c, Brown);
                var fur = Mat("#7F5539");
                foreach (var side in Sides)
                {
                    Part(t, "Ear", Sphere(0.06f), fur, c + new Vector3(0.13f * side, 0.16f, -0.01f), scale: new Vector3(1f, 1f, 0.5f));
                    // Its front reaches z = 0.026 against 0.02 for the ear, just enough to show on
                    // the front side.
                    Part(t, "Ear Inner", Sphere(0.035f), Mat("#DDB892"), c + new Vector3(0.13f * side, 0.16f, 0.012f), scale: new Vector3(1f, 1f, 0.4f));
                }
                break;
            case 10:
                Spikes(t, c, Brown, 5);
                var visor = Mat("#0077B6");
                Part(t, "Band", Cylinder(0.172f, 0.04f), visor, c + new Vector3(0f, 0.105f, 0f));
                Part(t, "Brim", Box(new Vector3(0.2f, 0.014f, 0.13f)), visor, c + new Vector3(0f, 0.095f, 0.2f), new Vector3(-12f, 0f, 0f));
                break;
            case 11:
                // Used instead of Hair. The sphere is bigger than the head, but moved back so that
                // its front stops at z = 0.16 and the face at 0.19 stays clear.
                Part(t, "Curls", Sphere(0.22f), Black, c + new Vector3(0f, 0.075f, -0.06f));
                foreach (var side in Sides)
                {
                    Part(t, "Curl", Sphere(0.085f), Black, c + new Vector3(0.15f * side, 0.14f, 0.03f));
                }
                break;
            case 12:
                var hat = Mat("#D4A373");
                Part(t, "Hat", ExtraMeshes.Dome(0.2f), hat, c + new Vector3(0f, 0.075f, 0f), scale: new Vector3(1f, 0.85f, 1f));
                Part(t, "Brim", Cylinder(0.29f, 0.016f), hat, c + new Vector3(0f, 0.08f, 0f), new Vector3(-5f, 0f, 0f));
                // At this height the squashed dome is about 0.198 in radius, so a ribbon of 0.2
                // sits just outside it.
                Part(t, "Ribbon", Cylinder(0.2f, 0.035f), Mat("#8B5E34"), c + new Vector3(0f, 0.1f, 0f));
                break;
            case 13:
                var crest = Mat("#F94144");
                for (var i = 0; i < 5; i++)
                {
                    // Angle from straight up, in radians: five steps from -0.84 to 0.84, or about
                    // 48 degrees to the back and front.
                    var a = (i - 2) * 0.42f;
                    var p = new Vector3(0f, MathF.Cos(a) * 0.19f, MathF.Sin(a) * 0.19f);
                    // The middle block is 0.11 tall and the end ones 0.08. Multiplying by 57.3
                    // turns radians into degrees, so each block points straight out from the
                    // head's surface at its place on the arc.
                    Part(t, "Crest", Box(new Vector3(0.04f, 0.11f - (MathF.Abs(i - 2) * 0.015f), 0.07f)), crest, c + p, new Vector3(a * 57.3f, 0f, 0f));
                }
                break;
            case 14:
                Hair(t, c, Blond);
                var strap = Mat("#264653");
                Part(t, "Strap", Cylinder(0.19f, 0.035f), strap, c + new Vector3(0f, 0.1f, 0f));
                foreach (var side in Sides)
                {
                    // A 70 degree pitch turns the cylinder's flat end forwards and a little up, as
                    // goggles rest on a forehead.
                    Part(t, "Lens Rim", Cylinder(0.045f, 0.03f), strap, c + new Vector3(0.06f * side, 0.12f, 0.16f), new Vector3(70f, 0f, 0f));
                    // Narrower than the rim but slightly thicker and further forward, so the glass
                    // shows inside the ring.
                    Part(t, "Lens", Cylinder(0.035f, 0.034f), Mat("#90E0EF"), c + new Vector3(0.06f * side, 0.12f, 0.162f), new Vector3(70f, 0f, 0f));
                }
                break;
            case 15:
                var shell = Mat("#F1FAEE");
                Part(t, "Helmet", ExtraMeshes.Dome(0.215f), shell, c + new Vector3(0f, 0.055f, -0.01f));
                Part(t, "Stripe", Box(new Vector3(0.06f, 0.02f, 0.36f)), Mat("#1D4E89"), c + new Vector3(0f, 0.265f, -0.01f));
                // Slightly wider than the 0.215 helmet dome, so the coloured edge shows all round.
                Part(t, "Rim", Cylinder(0.218f, 0.03f), Mat("#1D4E89"), c + new Vector3(0f, 0.065f, -0.01f));
                break;
            case 16:
                Hair(t, c, Auburn);
                foreach (var side in Sides)
                {
                    Part(t, "Side", Capsule(0.065f, 0.26f), Auburn, c + new Vector3(0.155f * side, -0.02f, -0.03f));
                }
                Part(t, "Fringe", Box(new Vector3(0.22f, 0.05f, 0.06f)), Auburn, c + new Vector3(0f, 0.12f, 0.13f), new Vector3(-25f, 0f, 0f));
                break;
            case 17:
                Hair(t, c, Black);
                var beret = Mat("#14213D");
                // Flattened to about 0.22 wide by 0.068 high from its centre and rolled 12
                // degrees, so it slopes to one side.
                Part(t, "Beret", Sphere(0.2f), beret, c + new Vector3(0.02f, 0.17f, -0.01f), new Vector3(0f, 0f, -12f), new Vector3(1.1f, 0.34f, 1.1f));
                Part(t, "Stem", Cylinder(0.012f, 0.04f), beret, c + new Vector3(0.03f, 0.24f, -0.01f));
                break;
            case 18:
                Hair(t, c, Blond);
                Part(t, "Vine", Cylinder(0.19f, 0.02f), Mat("#2D6A4F"), c + new Vector3(0f, 0.1f, 0f));
                string[] petals = ["#F94144", "#F9C74F", "#F8961E", "#F3722C", "#FFFFFF"];
                for (var i = 0; i < 9; i++)
                {
                    // Nine flowers stand 40 degrees apart, the first at the middle of the
                    // forehead, where sine is 0 and cosine is 1.
                    var a = i * MathF.Tau / 9f;
                    var p = new Vector3(MathF.Sin(a) * 0.185f, 0.1f, MathF.Cos(a) * 0.185f);
                    // Five colours over nine flowers leave no two neighbours alike, even where the
                    // ring closes: the ninth uses index 3 and the first index 0. A count such as
                    // 11 would put two of the same colour side by side.
                    Part(t, "Flower", Sphere(0.032f), Mat(petals[i % petals.Length]), c + p);
                }
                break;
            case 19:
                var hood = Mat("#4A4E69");
                // Larger than the head but set back 0.08, so its front ends at z = 0.155 and
                // leaves the face open.
                Part(t, "Hood", Sphere(0.235f), hood, c + new Vector3(0f, 0.03f, -0.08f));
                Part(t, "Hood Rim", Sphere(0.05f), hood, c + new Vector3(0f, 0.2f, 0.06f), scale: new Vector3(2.8f, 0.9f, 1f));
                foreach (var side in Sides)
                {
                    // Each string is 0.16 long and centred at y = -0.27, so it hangs from about
                    // the bottom of the head, at -0.19, down to -0.35.
                    Part(t, "String", Cylinder(0.01f, 0.16f), Mat("#F77F00"), c + new Vector3(0.05f * side, -0.27f, 0.14f));
                }
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(skin), skin, "Head pieces run from 1 to 19.");
        }
        return g;
    }

    /// <summary>
    /// Multipliers for x offsets and yaw, so one loop body places a mirrored pair.
    /// </summary>
    private static readonly float[] Sides = [-1f, 1f];

    /// <summary>Short hair: a sphere up and back, so a hairline shows above the brows.</summary>
    private static void Hair(Transform t, Vector3 c, Material m) =>
        Part(t, "Hair", Sphere(0.188f), m, c + new Vector3(0f, 0.045f, -0.032f));

    /// <summary>
    /// Puts a fan of cones on top of the Hair base. The count must be at least 2, because the
    /// spread divides by count - 1.
    /// </summary>
    private static void Spikes(Transform t, Vector3 c, Material m, int count)
    {
        Hair(t, c, m);
        for (var i = 0; i < count; i++)
        {
            // Spreads the spikes evenly from -0.95 to 0.95 radians; five spikes give -0.95,
            // -0.475, 0, 0.475 and 0.95.
            var a = ((i / (float)(count - 1)) - 0.5f) * 1.9f;
            // Even spikes pitch by -10 degrees and odd ones by 10, so neighbours cross instead of
            // forming a flat row.
            var tilt = ((i % 2) - 0.5f) * 20f;
            // Odd spikes also stand 0.06 further back, which makes two staggered rows.
            var p = new Vector3(MathF.Sin(a) * 0.12f, 0.2f, 0.02f + (MathF.Cos(a) * 0.02f) - (i % 2 * 0.06f));
            // The roll leans each spike outwards on its own side, up to 38 degrees at the ends
            // (0.95 * 40).
            Part(t, "Spike", Cone(0.05f, 0.13f), m, c + p, new Vector3(tilt, 0f, -a * 40f));
        }
    }

    /// <summary>
    /// Makes a new material on each call, so recipes keep the result in a local when several parts
    /// should share one.
    /// </summary>
    private static Material Mat(string hex) => new(Color.Hex(hex), "Head Piece");
}
