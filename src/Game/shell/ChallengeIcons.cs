/*
 * Paints the game's icons in code, with no image files. Each icon is a list of shapes recorded on
 * a Painter, which stores a distance function and a colour per shape; the texture then asks
 * Painter.ColorAt for its colours, and that blends the shapes in the order they were added.
 * Challenge pictures come from the switch in Draw by way of Paint, the other glyphs from lambdas
 * passed to Glyph. Lazy fields delay the painting until first use and keep the result, so callers
 * share the same textures.
 */
using System.Numerics;
using Trials.Engine.Rendering;
using Trials.Game.Art;
using Color = Trials.Engine.Rendering.Color;

namespace Trials.Game.Shell;

/// <summary>
/// A small drawn picture per challenge for the home cards, painted from simple shapes on a 0..1
/// square (y up). Made once and shared.
/// </summary>
public static class ChallengeIcons
{
    /// <summary>
    /// Side of each icon in pixels. ColorAt also derives its edge softness from it, so a new size
    /// keeps edges one pixel wide.
    /// </summary>
    public const int Size = 128;

    private static readonly Color Ink = Palette.Ink;
    private static readonly Color White = Color.White;
    private static readonly Color Red = Palette.Red;
    private static readonly Color Amber = Palette.Amber;
    private static readonly Color Green = Palette.Green;
    private static readonly Color Teal = Palette.Teal;
    private static readonly Color Violet = Palette.Violet;
    private static readonly Color Sky = Color.Hex("#8ECAE6");
    private static readonly Color Brown = Color.Hex("#9C6644");
    private static readonly Color Steel = Color.Hex("#ADB5BD");
    private static readonly Color Pink = Color.Hex("#F15BB5");
    private static readonly Color Orange = Color.Hex("#FB8500");

    /// <summary>
    /// The first request for any challenge icon paints all 29 at once. Challenge n lands at index n
    /// - 1, which is why ForNumber subtracts one after clamping.
    /// </summary>
    private static readonly Lazy<Texture2D[]> All = new(() => [.. Enumerable.Range(1, 29).Select(Paint)]);

    /// <summary>The icon of a challenge by its number (1 to 29).</summary>
    public static Texture2D ForNumber(int number) => All.Value[Math.Clamp(number, 1, 29) - 1];

    /// <summary>
    /// The darker disc goes down first and the amber one on top of it, leaving a rim 0.08 wide; the
    /// star reuses the rim's colour to look stamped.
    /// </summary>
    private static readonly Lazy<Texture2D> CoinIcon = new(() => Glyph("Coin", p =>
    {
        p.Circle(0.5f, 0.5f, 0.46f, Color.Hex("#E09F1F"));
        p.Circle(0.5f, 0.5f, 0.38f, Amber);
        Star(p, 0.5f, 0.5f, 0.22f, 0.1f, Color.Hex("#E09F1F"), 0f);
        p.Circle(0.36f, 0.66f, 0.06f, White.WithAlpha(0.6f));
    }));

    private static readonly Lazy<Texture2D> ShopIcon = new(() => Glyph("Shop", p =>
    {
        p.Box(0.18f, 0.1f, 0.82f, 0.66f, White, 0.08f);
        p.Line(0.36f, 0.62f, 0.36f, 0.76f, 0.06f, White);
        p.Line(0.64f, 0.62f, 0.64f, 0.76f, 0.06f, White);
        p.Line(0.36f, 0.76f, 0.64f, 0.76f, 0.06f, White);
        p.Circle(0.5f, 0.38f, 0.1f, Pink);
    }));

    private static readonly Lazy<Texture2D> DailyIcon = new(() => Glyph("Daily", p =>
    {
        p.Box(0.16f, 0.1f, 0.84f, 0.56f, White, 0.05f);
        p.Box(0.1f, 0.52f, 0.9f, 0.68f, White, 0.04f);
        // The ribbon band comes after the box and the lid so that it runs across both.
        p.Box(0.45f, 0.1f, 0.55f, 0.68f, Red);
        p.Circle(0.38f, 0.76f, 0.1f, White, outline: 0.05f, outlineColor: Red);
        p.Circle(0.62f, 0.76f, 0.1f, White, outline: 0.05f, outlineColor: Red);
    }));

    private static readonly Lazy<Texture2D> SettingsIcon = new(() => Glyph("Settings", p =>
    {
        // Eight spokes 45 degrees apart form the gear's teeth. Each ends 0.4 from the centre and
        // its round cap adds half the width, 0.07, while the disc drawn next hides everything
        // within 0.3. The teeth therefore show from 0.3 to 0.47.
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.Tau / 8f;
            p.Line(0.5f, 0.5f, 0.5f + (0.4f * MathF.Cos(a)), 0.5f + (0.4f * MathF.Sin(a)), 0.14f, White);
        }
        p.Circle(0.5f, 0.5f, 0.3f, White);
        p.Circle(0.5f, 0.5f, 0.12f, Violet);
    }));

    private static readonly Lazy<Texture2D> HomeIcon = new(() => Glyph("Home", p =>
    {
        p.Triangle(new(0.08f, 0.52f), new(0.92f, 0.52f), new(0.5f, 0.9f), White);
        // The wall rises to 0.56 while the roof starts at 0.52; the overlap keeps the soft edges
        // from leaving a seam between them.
        p.Box(0.2f, 0.1f, 0.8f, 0.56f, White, 0.03f);
        p.Box(0.42f, 0.1f, 0.58f, 0.36f, Teal, 0.02f);
    }));

    /// <summary>The game's own icon, for the window: a gold medal with its ribbon on the home screen's indigo.</summary>
    public static Texture2D AppIcon => AppIconTexture.Value;

    private static readonly Lazy<Texture2D> AppIconTexture = new(() => Glyph("AppIcon", p =>
    {
        p.Box(0.02f, 0.02f, 0.98f, 0.98f, Color.Hex("#3F37C9"), 0.2f);
        p.Circle(0.5f, 0.62f, 0.5f, Color.Hex("#4CC9F0").WithAlpha(0.35f));
        // Both ribbons are drawn before the medal, whose top edge at 0.68 covers their tips at
        // 0.5.
        p.Triangle(new(0.3f, 0.92f), new(0.46f, 0.92f), new(0.56f, 0.5f), Red);
        p.Triangle(new(0.54f, 0.92f), new(0.7f, 0.92f), new(0.44f, 0.5f), Teal);
        p.Circle(0.5f, 0.38f, 0.3f, Color.Hex("#E09F1F"));
        p.Circle(0.5f, 0.38f, 0.24f, Amber);
        Star(p, 0.5f, 0.38f, 0.16f, 0.07f, White, 0f);
    }));

    public static Texture2D Coin => CoinIcon.Value;

    public static Texture2D Shop => ShopIcon.Value;

    public static Texture2D Daily => DailyIcon.Value;

    public static Texture2D Settings => SettingsIcon.Value;

    public static Texture2D Home => HomeIcon.Value;

    /// <summary>
    /// Runs the drawing first, which only records shapes, and then fills the texture by sampling
    /// the finished list. The callback must not expect pixels to exist yet.
    /// </summary>
    internal static Texture2D Glyph(string name, Action<Painter> draw)
    {
        var p = new Painter();
        draw(p);
        return new Texture2D(Size, Size, name) { Repeat = false }.Paint(p.ColorAt);
    }

    /// <summary>
    /// The counterpart of Glyph for numbered challenges: the shapes come from Draw, and the texture
    /// is named after the number, such as "Icon7".
    /// </summary>
    private static Texture2D Paint(int number)
    {
        var p = new Painter();
        Draw(number, p);
        return new Texture2D(Size, Size, "Icon" + number.ToString(System.Globalization.CultureInfo.InvariantCulture)) { Repeat = false }.Paint(p.ColorAt);
    }

    /// <summary>
    /// Records the picture of one challenge. Order matters within each case, because a later shape
    /// covers an earlier one. Paint passes only 1 to 29, so the default case serves 29.
    /// </summary>
    private static void Draw(int number, Painter p)
    {
        switch (number)
        {
            case 1: // a traffic light on a pole
                p.Box(0.47f, 0.02f, 0.53f, 0.2f, Steel);
                p.Box(0.3f, 0.16f, 0.7f, 0.96f, Ink, 0.12f);
                p.Circle(0.5f, 0.8f, 0.11f, Red);
                // The low alpha lets the dark housing show through, so the amber lamp looks unlit
                // beside the red and green ones.
                p.Circle(0.5f, 0.56f, 0.11f, Amber.WithAlpha(0.35f));
                p.Circle(0.5f, 0.32f, 0.11f, Green);
                p.Circle(0.46f, 0.84f, 0.03f, White.WithAlpha(0.7f));
                break;
            case 2: // a honey-coloured candy disc with a star pressed in
                p.Circle(0.5f, 0.5f, 0.44f, Color.Hex("#C98B3B"));
                p.Circle(0.5f, 0.5f, 0.38f, Color.Hex("#E9B85F"));
                // An outline above zero makes Star stroke its contour instead of filling it, which
                // gives the pressed-in look.
                Star(p, 0.5f, 0.5f, 0.24f, 0.1f, Color.Hex("#9A5F1F"), 0.025f);
                p.Line(0.78f, 0.86f, 0.58f, 0.6f, 0.018f, Steel);
                break;
            case 3: // a rope pulled from both sides, red marker in the middle
                p.Line(0.04f, 0.5f, 0.96f, 0.5f, 0.07f, Color.Hex("#C8A165"));
                // Nine short slanted strokes suggest the rope's twist. They start at 0.08 and step
                // by 0.105, so the last one starts at 0.92, close to the rope's end at 0.96.
                for (var i = 0; i < 9; i++)
                {
                    var x = 0.08f + (i * 0.105f);
                    p.Line(x, 0.45f, x + 0.05f, 0.55f, 0.012f, Brown);
                }
                p.Box(0.47f, 0.3f, 0.53f, 0.5f, Red);
                p.Box(0.02f, 0.14f, 0.1f, 0.86f, Red.WithAlpha(0.25f));
                p.Box(0.9f, 0.14f, 0.98f, 0.86f, Teal.WithAlpha(0.25f));
                break;
            case 4: // glass panels in two rows, one shattered
                for (var r = 0; r < 3; r++)
                {
                    for (var c = 0; c < 2; c++)
                    {
                        // Panels are 0.34 by 0.27 on steps of 0.38 and 0.31, which leaves a gap of
                        // 0.04 both ways.
                        var x = 0.14f + (c * 0.38f);
                        var y = 0.06f + (r * 0.31f);
                        p.Box(x, y, x + 0.34f, y + 0.27f, Sky.WithAlpha(0.85f), 0.03f);
                        p.Line(x + 0.05f, y + 0.2f, x + 0.12f, y + 0.24f, 0.012f, White.WithAlpha(0.9f));
                    }
                }
                // The four cracks share the point (0.7, 0.48), inside the right panel of the
                // middle row, which spans 0.52 to 0.86 across and 0.37 to 0.64 up.
                p.Line(0.6f, 0.6f, 0.7f, 0.48f, 0.012f, Ink);
                p.Line(0.7f, 0.48f, 0.66f, 0.4f, 0.012f, Ink);
                p.Line(0.7f, 0.48f, 0.82f, 0.44f, 0.012f, Ink);
                p.Line(0.62f, 0.5f, 0.7f, 0.48f, 0.012f, Ink);
                break;
            case 5: // a knife
                p.Triangle(new(0.22f, 0.3f), new(0.86f, 0.86f), new(0.34f, 0.2f), Steel);
                p.Line(0.3f, 0.27f, 0.84f, 0.84f, 0.01f, White.WithAlpha(0.8f));
                p.Line(0.12f, 0.36f, 0.34f, 0.12f, 0.04f, Ink);
                p.Line(0.1f, 0.1f, 0.25f, 0.25f, 0.06f, Brown);
                break;
            case 6: // marbles rolling to a hole
                p.Ellipse(0.64f, 0.3f, 0.26f, 0.12f, Ink);
                p.Circle(0.22f, 0.62f, 0.12f, Violet);
                p.Circle(0.46f, 0.74f, 0.1f, Teal);
                p.Circle(0.76f, 0.68f, 0.11f, Red);
                // Each highlight sits 0.03 left of and 0.04 above its marble's centre, so the
                // light seems to come from one side; move it along with the marble.
                p.Circle(0.19f, 0.66f, 0.035f, White.WithAlpha(0.7f));
                p.Circle(0.43f, 0.78f, 0.03f, White.WithAlpha(0.7f));
                p.Circle(0.73f, 0.72f, 0.03f, White.WithAlpha(0.7f));
                break;
            case 7: // a walker with a pole on a narrow beam
                p.Box(0.04f, 0.12f, 0.96f, 0.18f, Brown);
                // The feet are at 0.18, the top edge of the beam.
                Figure(p, 0.5f, 0.18f, 0.5f, Teal);
                p.Line(0.14f, 0.56f, 0.86f, 0.5f, 0.018f, Ink);
                break;
            case 8: // a crowd running together
                for (var i = 0; i < 5; i++)
                {
                    // Odd runners stand 0.1 higher, which makes two staggered rows, and the middle
                    // one of the five is red.
                    Figure(p, 0.16f + (i * 0.17f), 0.12f + ((i % 2) * 0.1f), 0.34f, i == 2 ? Red : Teal);
                }
                p.Triangle(new(0.7f, 0.86f), new(0.94f, 0.76f), new(0.7f, 0.66f), Amber);
                // Overlaps the triangle by 0.02 so that shaft and head join into one arrow
                // pointing right.
                p.Box(0.4f, 0.72f, 0.72f, 0.8f, Amber);
                break;
            case 9: // a brick wall being shoved
                for (var r = 0; r < 5; r++)
                {
                    for (var c = 0; c < 3; c++)
                    {
                        // Odd rows shift left by 0.09, half a brick's step, to give a running
                        // bond. The box below is cut at the wall's left edge: in row 1 the first
                        // brick would start at 0.33, so it is drawn from 0.4 to 0.49.
                        var x = 0.42f + (c * 0.18f) - ((r % 2) * 0.09f);
                        var y = 0.08f + (r * 0.17f);
                        p.Box(Math.Max(0.4f, x), y, Math.Min(0.96f, x + 0.16f), y + 0.14f, Color.Hex("#C8553D"), 0.02f);
                    }
                }
                Figure(p, 0.22f, 0.08f, 0.6f, Violet);
                p.Line(0.26f, 0.5f, 0.4f, 0.52f, 0.03f, Violet);
                break;
            case 10: // two playing cards, one face up
                p.Box(0.14f, 0.16f, 0.56f, 0.78f, Red, 0.05f);
                p.Box(0.18f, 0.2f, 0.52f, 0.74f, Color.Hex("#F28482"), 0.04f);
                p.Box(0.42f, 0.24f, 0.86f, 0.88f, White, 0.05f);
                // Lays a faint tint and a thin border over the white card. With no outline colour
                // given, the border falls back to the fill colour at full opacity.
                p.Box(0.42f, 0.24f, 0.86f, 0.88f, Ink.WithAlpha(0.1f), 0.05f, outline: 0.012f);
                Star(p, 0.64f, 0.56f, 0.13f, 0.06f, Amber, 0f);
                break;
            case 11: // a target with a dart in the bullseye
                // The discs run from largest to smallest; in any other order a bigger one would
                // hide the rings inside it.
                p.Circle(0.5f, 0.5f, 0.42f, Red);
                p.Circle(0.5f, 0.5f, 0.32f, White);
                p.Circle(0.5f, 0.5f, 0.22f, Red);
                p.Circle(0.5f, 0.5f, 0.1f, White);
                p.Line(0.52f, 0.52f, 0.86f, 0.86f, 0.022f, Ink);
                p.Triangle(new(0.8f, 0.92f), new(0.92f, 0.8f), new(0.84f, 0.84f), Amber);
                break;
            case 12: // a wheel of coloured spots to remember in order
                p.Circle(0.5f, 0.5f, 0.42f, Ink);
                Color[] spots = [Red, Amber, Green, Teal, Violet, Pink];
                for (var i = 0; i < spots.Length; i++)
                {
                    // Spots sit 60 degrees apart on a circle of radius 0.28. The first, red, is at
                    // the right at (0.78, 0.5), and the rest follow anticlockwise because y points
                    // up.
                    var a = i * MathF.Tau / spots.Length;
                    p.Circle(0.5f + (0.28f * MathF.Cos(a)), 0.5f + (0.28f * MathF.Sin(a)), 0.08f, spots[i]);
                }
                p.Circle(0.5f, 0.5f, 0.1f, White);
                break;
            case 13: // a spinning top with motion lines
                p.Triangle(new(0.2f, 0.62f), new(0.8f, 0.62f), new(0.5f, 0.1f), Orange);
                // The ellipse is centred on the triangle's flat top edge, so the top looks like a
                // cone seen slightly from above.
                p.Ellipse(0.5f, 0.62f, 0.3f, 0.1f, Amber);
                p.Box(0.47f, 0.66f, 0.53f, 0.86f, Brown);
                p.Line(0.3f, 0.44f, 0.7f, 0.44f, 0.018f, Red);
                p.Line(0.06f, 0.5f, 0.14f, 0.5f, 0.015f, Ink.WithAlpha(0.5f));
                p.Line(0.86f, 0.56f, 0.94f, 0.56f, 0.015f, Ink.WithAlpha(0.5f));
                break;
            case 14: // a feathered shuttlecock
                p.Triangle(new(0.3f, 0.9f), new(0.7f, 0.9f), new(0.5f, 0.36f), White);
                p.Line(0.4f, 0.88f, 0.5f, 0.38f, 0.01f, Steel);
                p.Line(0.6f, 0.88f, 0.5f, 0.38f, 0.01f, Steel);
                p.Box(0.41f, 0.26f, 0.59f, 0.38f, Red, 0.03f);
                p.Circle(0.5f, 0.22f, 0.1f, Amber);
                p.Line(0.16f, 0.12f, 0.4f, 0.12f, 0.02f, Ink.WithAlpha(0.4f));
                break;
            case 15: // a numbered door
                p.Box(0.26f, 0.06f, 0.74f, 0.9f, Brown, 0.04f);
                p.Box(0.32f, 0.12f, 0.68f, 0.84f, Color.Hex("#B07D56"), 0.03f);
                p.Box(0.4f, 0.64f, 0.6f, 0.76f, White, 0.02f);
                p.Box(0.47f, 0.66f, 0.53f, 0.74f, Ink);
                p.Circle(0.62f, 0.44f, 0.035f, Amber);
                break;
            case 16: // a ball flying into a goal
                // A fill alpha of 0.001 is below the threshold in Add, so only the white frame is
                // recorded. The same trick is used wherever a shape should be an outline alone.
                p.Box(0.08f, 0.3f, 0.92f, 0.86f, White.WithAlpha(0.001f), 0f, outline: 0.03f, outlineColor: White);
                p.Box(0.12f, 0.34f, 0.88f, 0.82f, Steel.WithAlpha(0.3f));
                p.Circle(0.5f, 0.26f, 0.17f, White);
                p.Circle(0.5f, 0.26f, 0.06f, Ink);
                p.Circle(0.38f, 0.18f, 0.04f, Ink);
                p.Circle(0.62f, 0.18f, 0.04f, Ink);
                p.Circle(0.5f, 0.4f, 0.035f, Ink);
                break;
            case 17: // a capped guard with a whistle watching the runners
                p.Circle(0.5f, 0.56f, 0.24f, Color.Hex("#F1C27D"));
                p.Box(0.22f, 0.7f, 0.78f, 0.8f, Color.Hex("#1D3557"), 0.03f);
                p.Ellipse(0.5f, 0.82f, 0.2f, 0.1f, Color.Hex("#1D3557"));
                p.Box(0.42f, 0.74f, 0.58f, 0.8f, Amber, 0.02f);
                p.Circle(0.42f, 0.58f, 0.03f, Ink);
                p.Circle(0.58f, 0.58f, 0.03f, Ink);
                p.Line(0.5f, 0.46f, 0.66f, 0.42f, 0.04f, Steel);
                for (var i = 0; i < 4; i++)
                {
                    p.Circle(0.16f + (i * 0.22f), 0.12f, 0.06f, Teal);
                }
                break;
            case 18: // a watching eye
                p.Ellipse(0.5f, 0.5f, 0.42f, 0.24f, White);
                p.Circle(0.5f, 0.5f, 0.17f, Color.Hex("#3A86FF"));
                p.Circle(0.5f, 0.5f, 0.08f, Ink);
                p.Circle(0.45f, 0.56f, 0.035f, White);
                // The lid line comes last so that it lies over the white of the eye; only the
                // outline is recorded, since a real fill would cover the iris.
                p.Ellipse(0.5f, 0.5f, 0.42f, 0.24f, Ink.WithAlpha(0.001f), outline: 0.025f, outlineColor: Ink);
                break;
            case 19: // floor tiles crumbling away
                for (var r = 0; r < 3; r++)
                {
                    for (var c = 0; c < 3; c++)
                    {
                        // Two tiles, the bottom left and the right one in the middle row, drop by
                        // 0.08 and turn translucent. Rows are painted upwards, so the middle one,
                        // now starting at 0.31, overlaps the tile beneath it, which ends at 0.36.
                        var fall = (r == 1 && c == 2) || (r == 0 && c == 0) ? -0.08f : 0f;
                        var x = 0.08f + (c * 0.29f);
                        var y = 0.1f + (r * 0.29f) + fall;
                        p.Box(x, y, x + 0.26f, y + 0.26f, fall < 0 ? Steel.WithAlpha(0.5f) : Color.Hex("#CDB4DB"), 0.03f);
                    }
                }
                p.Line(0.4f, 0.7f, 0.5f, 0.62f, 0.012f, Ink);
                p.Line(0.5f, 0.62f, 0.46f, 0.52f, 0.012f, Ink);
                break;
            case 20: // a scope's crosshair
                p.Circle(0.5f, 0.5f, 0.4f, Ink.WithAlpha(0.001f), outline: 0.04f, outlineColor: Ink);
                // The four arms stop 0.16 short of the centre, which leaves a clear gap around the
                // red dot, and run past the ring on the outside.
                p.Line(0.5f, 0.04f, 0.5f, 0.34f, 0.02f, Ink);
                p.Line(0.5f, 0.66f, 0.5f, 0.96f, 0.02f, Ink);
                p.Line(0.04f, 0.5f, 0.34f, 0.5f, 0.02f, Ink);
                p.Line(0.66f, 0.5f, 0.96f, 0.5f, 0.02f, Ink);
                p.Circle(0.5f, 0.5f, 0.05f, Red);
                break;
            case 21: // a grid of coloured tiles
                Color[] tiles = [Red, Amber, Green, Teal, Violet, Pink, Amber, Red, Teal];
                for (var i = 0; i < 9; i++)
                {
                    // Index to grid: the remainder gives the column and the integer division the
                    // row, counted from the bottom. Index 5 is column 2, row 1, so its pink tile
                    // starts at (0.66, 0.37).
                    var x = 0.08f + (i % 3 * 0.29f);
                    var y = 0.08f + (i / 3 * 0.29f);
                    p.Box(x, y, x + 0.26f, y + 0.26f, tiles[i], 0.04f);
                }
                break;
            case 22: // lava with a stepping stone
                p.Box(0f, 0f, 1f, 0.4f, Red);
                for (var i = 0; i < 4; i++)
                {
                    // The centres are 0.26 apart and the circles 0.28 wide, so they overlap into
                    // an unbroken wavy surface.
                    p.Circle(0.12f + (i * 0.26f), 0.4f, 0.14f, Orange);
                }
                p.Circle(0.3f, 0.2f, 0.04f, Amber);
                p.Circle(0.74f, 0.14f, 0.03f, Amber);
                // Drawn after the lava so that it covers the bubbles' tops, which reach 0.54; its
                // own top at 0.58 is where the figure stands.
                p.Box(0.3f, 0.46f, 0.7f, 0.58f, Steel, 0.05f);
                Figure(p, 0.5f, 0.58f, 0.36f, Teal);
                break;
            case 23: // a bomb with a lit fuse
                p.Circle(0.44f, 0.4f, 0.32f, Ink);
                p.Box(0.56f, 0.64f, 0.72f, 0.76f, Steel, 0.02f);
                p.Line(0.66f, 0.76f, 0.78f, 0.88f, 0.02f, Brown);
                Star(p, 0.82f, 0.9f, 0.09f, 0.04f, Amber, 0f);
                p.Circle(0.34f, 0.52f, 0.06f, White.WithAlpha(0.4f));
                break;
            case 24: // a bar sweeping round a post, a runner hopping it
                p.Circle(0.5f, 0.3f, 0.08f, Ink);
                p.Line(0.5f, 0.3f, 0.94f, 0.2f, 0.04f, Red);
                p.Ellipse(0.5f, 0.26f, 0.44f, 0.12f, Ink.WithAlpha(0.001f), outline: 0.012f, outlineColor: Ink.WithAlpha(0.35f));
                Figure(p, 0.26f, 0.42f, 0.44f, Teal);
                break;
            case 25: // bullets streaking past
                for (var i = 0; i < 3; i++)
                {
                    var y = 0.25f + (i * 0.25f);
                    // The middle bullet is shifted right by 0.2. Its trail runs from 0.24 to 0.64,
                    // its body on to 0.8, and its tip is centred at 0.84.
                    var x = 0.2f + ((i % 2) * 0.2f);
                    p.Line(x - 0.16f, y, x + 0.24f, y, 0.012f, Ink.WithAlpha(0.35f));
                    p.Line(x + 0.24f, y, x + 0.4f, y, 0.05f, Amber);
                    p.Circle(x + 0.44f, y, 0.05f, Orange);
                }
                break;
            case 26: // a pistol with a muzzle flash
                p.Box(0.18f, 0.52f, 0.74f, 0.68f, Ink, 0.03f);
                p.Box(0.2f, 0.24f, 0.36f, 0.56f, Ink, 0.03f);
                p.Box(0.34f, 0.4f, 0.44f, 0.52f, Ink.WithAlpha(0.001f), 0.02f, outline: 0.02f, outlineColor: Ink);
                Star(p, 0.84f, 0.6f, 0.14f, 0.06f, Amber, 0f);
                break;
            case 27: // two crossed blades
                p.Line(0.16f, 0.16f, 0.84f, 0.84f, 0.04f, Steel);
                p.Line(0.84f, 0.16f, 0.16f, 0.84f, 0.04f, Steel);
                p.Line(0.1f, 0.3f, 0.3f, 0.1f, 0.03f, Amber);
                p.Line(0.7f, 0.1f, 0.9f, 0.3f, 0.03f, Amber);
                // The grips start from the corners and end exactly where the blades begin, so
                // moving a blade end means moving its grip too.
                p.Line(0.05f, 0.05f, 0.16f, 0.16f, 0.05f, Brown);
                p.Line(0.95f, 0.05f, 0.84f, 0.16f, 0.05f, Brown);
                break;
            case 28: // a winding path of remembered tiles
                (float X, float Y)[] path = [(0.2f, 0.1f), (0.2f, 0.32f), (0.44f, 0.32f), (0.44f, 0.56f), (0.68f, 0.56f), (0.68f, 0.8f)];
                for (var r = 0; r < 4; r++)
                {
                    for (var c = 0; c < 4; c++)
                    {
                        // Grey tiles of side 0.2 on steps of 0.22 across and 0.24 up. The
                        // highlighted path is a list of hand-set centres, so it does not follow if
                        // these steps change.
                        p.Box(0.1f + (c * 0.22f) - 0.02f, 0.02f + (r * 0.24f) - 0.02f, 0.1f + (c * 0.22f) + 0.18f, 0.02f + (r * 0.24f) + 0.18f, Steel.WithAlpha(0.45f), 0.02f);
                    }
                }
                foreach (var (x, y) in path)
                {
                    p.Box(x - 0.1f, y - 0.1f, x + 0.1f, y + 0.1f, Teal, 0.03f);
                }
                p.Circle(0.68f, 0.86f, 0.06f, Amber);
                break;
            default: // a swinging arm with a runner leaping it
                p.Circle(0.5f, 0.92f, 0.05f, Ink);
                p.Line(0.5f, 0.92f, 0.78f, 0.3f, 0.035f, Steel);
                p.Circle(0.8f, 0.26f, 0.1f, Red);
                p.Ellipse(0.5f, 0.5f, 0.4f, 0.44f, Ink.WithAlpha(0.001f), outline: 0.012f, outlineColor: Ink.WithAlpha(0.3f));
                // The feet at 0.22 are above the ground strip's top at 0.1, which shows the runner
                // in mid-leap.
                Figure(p, 0.3f, 0.22f, 0.4f, Teal);
                p.Box(0.04f, 0.04f, 0.96f, 0.1f, Green);
                break;
        }
    }

    /// <summary>
    /// Draws a stick figure with a torso, two legs and a head, all scaled from the height; a case
    /// that needs an arm or a pole adds it itself. The head's centre is one radius below the full
    /// height, so its top meets footY + height: with feet at 0.18 and height 0.5 the radius is
    /// 0.08, the centre 0.60 and the top 0.68.
    /// </summary>
    private static void Figure(Painter p, float x, float footY, float height, Color c)
    {
        var head = height * 0.16f;
        p.Line(x, footY + (height * 0.2f), x, footY + (height * 0.62f), height * 0.1f, c);
        p.Line(x, footY + (height * 0.22f), x - (height * 0.14f), footY, height * 0.06f, c);
        p.Line(x, footY + (height * 0.22f), x + (height * 0.14f), footY, height * 0.06f, c);
        p.Circle(x, footY + height - head, head, c);
    }

    /// <summary>
    /// Draws a five-pointed star, filled when outline is zero and otherwise stroked with that
    /// width.
    /// </summary>
    internal static void Star(Painter p, float cx, float cy, float outer, float inner, Color c, float outline)
    {
        var pts = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Ten corners, 36 degrees apart, start straight up and alternate between the outer and
            // the inner radius, so even indexes are tips and odd ones notches.
            var a = (MathF.PI / 2f) + (i * MathF.PI / 5f);
            var r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(cx + (r * MathF.Cos(a)), cy + (r * MathF.Sin(a)));
        }
        var centre = new Vector2(cx, cy);
        for (var i = 0; i < 10; i++)
        {
            if (outline > 0f)
            {
                // The remainder closes the contour: corner 9 joins back to corner 0.
                p.Line(pts[i].X, pts[i].Y, pts[(i + 1) % 10].X, pts[(i + 1) % 10].Y, outline, c);
            }
            else
            {
                // A star is not convex, and Triangle handles only three corners, so the fill is a
                // fan of ten triangles around the centre.
                p.Triangle(centre, pts[i], pts[(i + 1) % 10], c);
            }
        }
    }

    /// <summary>Shapes as signed distances, composited in order with a one-pixel soft edge.</summary>
    internal sealed class Painter
    {
        /// <summary>
        /// Each distance is negative inside the shape, zero on its edge and positive outside. The
        /// order of the list is the order of painting.
        /// </summary>
        private readonly List<(Func<Vector2, float> Distance, Color Color)> _shapes = [];

        public void Circle(float x, float y, float r, Color c, float outline = 0f, Color? outlineColor = null)
        {
            var centre = new Vector2(x, y);
            Add(q => Vector2.Distance(q, centre) - r, c, outline, outlineColor);
        }

        /// <summary>
        /// Measures in a space where the ellipse is a unit circle, then scales back by the smaller
        /// radius. The edge is exact but distances away from it are not: with radii 0.3 and 0.1, a
        /// point 0.02 past the long end gives about 0.007, so that end looks softer. Both radii
        /// must be above zero, since they are divisors.
        /// </summary>
        public void Ellipse(float x, float y, float rx, float ry, Color c, float outline = 0f, Color? outlineColor = null)
        {
            var centre = new Vector2(x, y);
            var radii = new Vector2(rx, ry);
            Add(q => (((q - centre) / radii).Length() - 1f) * MathF.Min(rx, ry), c, outline, outlineColor);
        }

        public void Box(float x0, float y0, float x1, float y1, Color c, float radius = 0f, float outline = 0f, Color? outlineColor = null)
        {
            var centre = new Vector2((x0 + x1) / 2f, (y0 + y1) / 2f);
            // The half size is reduced by the corner radius, which the distance below subtracts
            // again to round the corners. A box 0.4 by 0.8 with radius 0.12 has an inner half size
            // of 0.08 by 0.28. Corners must be given as lower left, then upper right, or the half
            // size turns negative.
            var half = new Vector2((x1 - x0) / 2f, (y1 - y0) / 2f) - new Vector2(radius);
            Add(q =>
            {
                var d = Vector2.Abs(q - centre) - half;
                // The first term is the distance for points outside the inner box; the second is
                // the negative depth for points within it. One of them is zero at any point.
                return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f) - radius;
            }, c, outline, outlineColor);
        }

        public void Line(float x0, float y0, float x1, float y1, float width, Color c)
        {
            var a = new Vector2(x0, y0);
            var ab = new Vector2(x1, y1) - a;
            // The floor prevents a division by zero when both ends coincide; the line then becomes
            // a round dot.
            var len2 = MathF.Max(ab.LengthSquared(), 1e-8f);
            _shapes.Add((q =>
            {
                // Finds the nearest point on the segment. Clamping to 0..1 gives round ends, which
                // reach half the width beyond the given points.
                var t = Math.Clamp(Vector2.Dot(q - a, ab) / len2, 0f, 1f);
                return Vector2.Distance(q, a + (ab * t)) - (width / 2f);
            }, c));
        }

        public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
        {
            // Edge assumes anticlockwise corners, so the sign flips its normals for clockwise ones
            // and callers may use either order. The knife blade in Draw is clockwise: its cross
            // product is about -0.13, so the sign is -1. The three corners must differ, because an
            // edge of zero length has no direction to normalise.
            var sign = Cross(b - a, c - a) < 0f ? -1f : 1f;
            _shapes.Add((q =>
            {
                // A point is inside only if it is behind all three edges, so the largest of the
                // three distances decides.
                var d = MathF.Max(Edge(a, b, q, sign), MathF.Max(Edge(b, c, q, sign), Edge(c, a, q, sign)));
                return d;
            }, color));
        }

        /// <summary>
        /// Gives the colour at a point of the unit square by laying the shapes over each other from
        /// first to last. A point that no shape touches is fully clear.
        /// </summary>
        public Color ColorAt(Vector2 uv)
        {
            var px = 1f / Size;
            var outR = 0f;
            var outG = 0f;
            var outB = 0f;
            var outA = 0f;
            foreach (var (distance, c) in _shapes)
            {
                // Turns distance into coverage over one pixel: half on the edge itself, full half
                // a pixel inside and none half a pixel outside. The shape's alpha then scales it.
                var cover = Math.Clamp(0.5f - (distance(uv) / px), 0f, 1f) * c.A;
                if (cover <= 0f)
                {
                    continue;
                }
                // Lays the shape over what is there. A cover of 0.35 on an opaque base keeps 0.65
                // of the base, and the alpha stays 0.35 + 0.65 = 1.
                outR = (c.R * cover) + (outR * (1f - cover));
                outG = (c.G * cover) + (outG * (1f - cover));
                outB = (c.B * cover) + (outB * (1f - cover));
                outA = cover + (outA * (1f - cover));
            }
            // Colours were blended premultiplied; undo it so the edges do not darken.
            return outA <= 0f ? Color.Clear : new Color(outR / outA, outG / outA, outB / outA, outA);
        }

        /// <summary>
        /// Records up to two shapes, the fill and then its outline on top. Fills with an alpha of
        /// 0.01 or less are dropped, which lets callers ask for an outline alone.
        /// </summary>
        private void Add(Func<Vector2, float> distance, Color c, float outline, Color? outlineColor)
        {
            if (c.A > 0.01f)
            {
                _shapes.Add((distance, c));
            }
            if (outline > 0f)
            {
                // The absolute distance turns the edge into a band centred on it: a circle of
                // radius 0.4 with outline 0.04 covers 0.38 to 0.42.
                _shapes.Add((q => MathF.Abs(distance(q)) - (outline / 2f), outlineColor ?? c.WithAlpha(1f)));
            }
        }

        /// <summary>
        /// Positive when v lies anticlockwise from u, negative when clockwise and zero when they
        /// are parallel.
        /// </summary>
        private static float Cross(Vector2 u, Vector2 v) => (u.X * v.Y) - (u.Y * v.X);

        /// <summary>
        /// Signed distance from q to the line through a and b. The normal points to the right of
        /// the direction of travel, which is outwards for anticlockwise corners, so positive means
        /// outside.
        /// </summary>
        private static float Edge(Vector2 a, Vector2 b, Vector2 q, float sign)
        {
            var e = b - a;
            var n = Vector2.Normalize(new Vector2(e.Y, -e.X)) * sign;
            return Vector2.Dot(q - a, n);
        }
    }
}
