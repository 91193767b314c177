/*
 * Draws the meta panels' mostly white glyphs from boxes, circles, triangles and lines, in a square
 * whose coordinates run from 0 to 1 with y pointing up. Each private Lazy field holds a drawing
 * routine that runs when its public property is first read. Later reads return the same Texture2D,
 * so a change made to that texture would show everywhere it is used. Inside a routine, later
 * shapes are painted over earlier ones, so the order of the calls matters.
 */
using Trials.Engine.Rendering;
using Trials.Game.Shell;
using Color = Trials.Engine.Rendering.Color;
using Trials.Game.Art;

namespace Trials.Game.Meta;

/// <summary>The small white glyphs of the meta panels, drawn once.</summary>
public static class MetaIcons
{
    private static readonly Color White = Color.White;

    private static readonly Lazy<Texture2D> LockIcon = new(() => ChallengeIcons.Glyph("Lock", p =>
    {
        // The shackle is an outline with a clear middle. It reaches down to 0.45 while the body
        // starts at 0.56 and is painted next, so the body hides the shackle's lower edge. The Ink
        // keyhole must come last or the white body would cover it.
        p.Box(0.3f, 0.45f, 0.7f, 0.85f, Color.Clear, 0.2f, 0.08f, White);
        p.Box(0.18f, 0.08f, 0.82f, 0.56f, White, 0.08f);
        p.Circle(0.5f, 0.34f, 0.07f, Palette.Ink);
        p.Box(0.47f, 0.16f, 0.53f, 0.32f, Palette.Ink);
    }));

    private static readonly Lazy<Texture2D> TickIcon = new(() => ChallengeIcons.Glyph("Tick", p =>
    {
        // Both strokes share the point (0.42, 0.24), which joins them into one tick.
        p.Line(0.18f, 0.5f, 0.42f, 0.24f, 0.14f, White);
        p.Line(0.42f, 0.24f, 0.84f, 0.76f, 0.14f, White);
    }));

    private static readonly Lazy<Texture2D> SpeakerIcon = new(() => ChallengeIcons.Glyph("Speaker", p =>
    {
        p.Box(0.1f, 0.36f, 0.32f, 0.64f, White, 0.03f);
        p.Triangle(new(0.2f, 0.5f), new(0.56f, 0.86f), new(0.56f, 0.14f), White);
        p.Line(0.66f, 0.36f, 0.72f, 0.5f, 0.07f, White);
        p.Line(0.72f, 0.5f, 0.66f, 0.64f, 0.07f, White);
        p.Line(0.78f, 0.22f, 0.9f, 0.5f, 0.07f, White);
        p.Line(0.9f, 0.5f, 0.78f, 0.78f, 0.07f, White);
    }));

    private static readonly Lazy<Texture2D> NoteIcon = new(() => ChallengeIcons.Glyph("Note", p =>
    {
        p.Ellipse(0.3f, 0.22f, 0.14f, 0.1f, White);
        p.Ellipse(0.72f, 0.3f, 0.14f, 0.1f, White);
        p.Line(0.42f, 0.24f, 0.42f, 0.84f, 0.07f, White);
        p.Line(0.84f, 0.32f, 0.84f, 0.92f, 0.07f, White);
        p.Line(0.42f, 0.82f, 0.84f, 0.9f, 0.12f, White);
    }));

    private static readonly Lazy<Texture2D> StarIcon = new(() => ChallengeIcons.Glyph("Star", p =>
        ChallengeIcons.Star(p, 0.5f, 0.48f, 0.46f, 0.2f, White, 0f)));

    private static readonly Lazy<Texture2D> WifiIcon = new(() => ChallengeIcons.Glyph("Wifi", p =>
    {
        p.Circle(0.5f, 0.14f, 0.08f, White);
        p.Line(0.32f, 0.36f, 0.5f, 0.46f, 0.08f, White);
        p.Line(0.5f, 0.46f, 0.68f, 0.36f, 0.08f, White);
        p.Line(0.2f, 0.54f, 0.5f, 0.68f, 0.08f, White);
        p.Line(0.5f, 0.68f, 0.8f, 0.54f, 0.08f, White);
        p.Line(0.08f, 0.72f, 0.5f, 0.9f, 0.08f, White);
        p.Line(0.5f, 0.9f, 0.92f, 0.72f, 0.08f, White);
        // The amber slash is drawn last so that it crosses over the white signal marks instead of
        // being cut by them.
        p.Line(0.14f, 0.12f, 0.86f, 0.86f, 0.08f, Palette.Amber);
    }));

    private static readonly Lazy<Texture2D> VibrateIcon = new(() => ChallengeIcons.Glyph("Vibrate", p =>
    {
        p.Box(0.34f, 0.14f, 0.66f, 0.86f, Color.Clear, 0.08f, 0.07f, White);
        p.Circle(0.5f, 0.25f, 0.04f, White);
        p.Line(0.2f, 0.36f, 0.2f, 0.64f, 0.06f, White);
        p.Line(0.8f, 0.36f, 0.8f, 0.64f, 0.06f, White);
        p.Line(0.07f, 0.42f, 0.07f, 0.58f, 0.06f, White);
        p.Line(0.93f, 0.42f, 0.93f, 0.58f, 0.06f, White);
    }));

    private static readonly Lazy<Texture2D> FullscreenIcon = new(() => ChallengeIcons.Glyph("Fullscreen", p =>
    {
        foreach (var (x, y) in new[] { (0.14f, 0.14f), (0.86f, 0.14f), (0.14f, 0.86f), (0.86f, 0.86f) })
        {
            // Each arm points inward from its corner: x = 0.14 runs to 0.38, and x = 0.86 runs
            // back to 0.62. The same rule for y lets one loop body draw all four brackets.
            var dx = x < 0.5f ? 0.24f : -0.24f;
            var dy = y < 0.5f ? 0.24f : -0.24f;
            p.Line(x, y, x + dx, y, 0.08f, White);
            p.Line(x, y, x, y + dy, 0.08f, White);
        }
    }));

    private static readonly Lazy<Texture2D> ShieldIcon = new(() => ChallengeIcons.Glyph("Shield", p =>
    {
        p.Box(0.2f, 0.46f, 0.8f, 0.88f, White, 0.06f);
        p.Triangle(new(0.2f, 0.5f), new(0.8f, 0.5f), new(0.5f, 0.08f), White);
        // The teal tick has to follow the white shapes, because it lies on top of both the box and
        // the triangle.
        p.Line(0.36f, 0.52f, 0.47f, 0.4f, 0.07f, Palette.Teal);
        p.Line(0.47f, 0.4f, 0.66f, 0.66f, 0.07f, Palette.Teal);
    }));

    public static Texture2D Vibrate => VibrateIcon.Value;

    public static Texture2D Fullscreen => FullscreenIcon.Value;

    public static Texture2D Shield => ShieldIcon.Value;

    public static Texture2D Lock => LockIcon.Value;

    public static Texture2D Tick => TickIcon.Value;

    public static Texture2D Speaker => SpeakerIcon.Value;

    public static Texture2D Note => NoteIcon.Value;

    public static Texture2D Star => StarIcon.Value;

    public static Texture2D Wifi => WifiIcon.Value;
}
