/*
 * Turns the UI system's draw list into raylib calls, in list order, so later items cover earlier
 * ones. Draw opens a 2D camera for each run of items on the same canvas and a scissor for each run
 * with the same clip, then hands the flipped rectangle to the image or label path. Both paths end
 * in small wrappers that record the call into Capture, when one is set, before making it. Fonts
 * are chosen once in the constructor, which needs a live GL context, and are released in Dispose.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Trials.Engine.UI;
using static Raylib_cs.Raylib;
using EColor = Trials.Engine.Rendering.Color;
using Image = Trials.Engine.UI.Image;
using Rectangle = Raylib_cs.Rectangle;

namespace Trials.Engine.Raylib;

/// <summary>
/// Draws the UI canvases over the game area. Canvas units have y up; raylib's screen has y down,
/// so every rectangle is flipped inside its canvas before drawing.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    /// <summary>
    /// Pixel size at which glyphs are rasterised. Text of other sizes is scaled from this atlas, so
    /// a larger value sharpens big text and costs texture memory.
    /// </summary>
    private const int AtlasSize = 96;

    private readonly SceneRenderer _scene;
    private readonly Font _regular;
    private readonly Font _bold;
    /// <summary>
    /// True only while the fonts came from Load. The built-in font belongs to raylib and must not
    /// be unloaded here.
    /// </summary>
    private readonly bool _ownFonts;
    /// <summary>
    /// Scratch list that DrawLabel clears and refills for each label, to avoid an allocation per
    /// label; its contents mean nothing between calls.
    /// </summary>
    private readonly List<string> _lines = [];

    public UiRenderer(SceneRenderer scene, Action<string> log)
    {
        _scene = scene;
        var regular = FindFont(bold: false);
        // A missing bold face falls back to the regular path, so one regular file is enough. A
        // missing regular face selects the built-in font even if a bold one was found.
        var bold = FindFont(bold: true) ?? regular;
        if (regular == null || bold == null)
        {
            log("UI font: no TrueType font found on the system, using the built-in font.");
            _regular = GetFontDefault();
            _bold = _regular;
            return;
        }
        _regular = Load(regular);
        // Equal paths share one Font and one atlas, which Dispose must recognise to avoid
        // unloading it twice.
        _bold = bold == regular ? _regular : Load(bold);
        _ownFonts = true;
        if (!IsFontValid(_regular) || _regular.Texture.Id == 0)
        {
            log($"UI font: could not load {Path.GetFileName(regular)}, using the built-in font.");
            _regular = GetFontDefault();
            _bold = _regular;
            // Clearing the flag keeps Dispose away from raylib's own font. Both early returns also
            // leave scene.DecalFont as it was.
            _ownFonts = false;
            return;
        }
        // Signs and plates in the scene speak with the interface's own bold voice.
        scene.DecalFont = _bold;
    }

    public int DrawCalls { get; private set; }

    private static Font Load(string path)
    {
        // ASCII plus the Latin-1 letters and the signs the game's texts use.
        var codepoints = new List<int>();
        // Printable ASCII is 32 to 126 and printable Latin-1 is 160 to 255; the range between
        // holds control codes. A character outside these ranges and the list below has no glyph in
        // the atlas, so a text that uses a new sign needs it added here.
        for (var c = 32; c < 127; c++)
        {
            codepoints.Add(c);
        }
        for (var c = 160; c < 256; c++)
        {
            codepoints.Add(c);
        }
        codepoints.AddRange(['€', '…', '•', '→', '←', '↑', '↓', '★', '♥', '✓', '×', '—', '–', '’', '“', '”']);
        var arr = codepoints.ToArray();
        var font = LoadFontEx(path, AtlasSize, arr, arr.Length);
        if (font.Texture.Id != 0)
        {
            // Mipmaps must exist before the trilinear filter is set, or raylib falls back to
            // bilinear. Passing by ref lets raylib store the new mipmap count in the font's
            // texture.
            GenTextureMipmaps(ref font.Texture);
            SetTextureFilter(font.Texture, Raylib_cs.TextureFilter.Trilinear);
        }
        return font;
    }

    /// <summary>A sans-serif TTF from fontconfig, else from the usual font folders.</summary>
    private static string? FindFont(bool bold)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(bold ? "sans-serif:bold" : "sans-serif");
            using var p = Process.Start(psi);
            if (p != null)
            {
                // Reading to the end comes before waiting, because a child process can block on a
                // full output pipe if nobody drains it.
                var file = p.StandardOutput.ReadToEnd().Trim();
                p.WaitForExit(3000);
                // fontconfig may answer with another format or a file that is gone; such an answer
                // is dropped and the folder search runs instead.
                if (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && File.Exists(file))
                {
                    return file;
                }
            }
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // No fontconfig: fall through to the folders.
        }
        // Names are in order of preference, but only within one root: a less preferred font in an
        // earlier root beats a better one in a later root.
        string[] names = bold
            ? ["DejaVuSans-Bold.ttf", "LiberationSans-Bold.ttf", "NotoSans-Bold.ttf", "FreeSansBold.ttf", "arialbd.ttf", "Arial Bold.ttf"]
            : ["DejaVuSans.ttf", "LiberationSans-Regular.ttf", "NotoSans-Regular.ttf", "FreeSans.ttf", "arial.ttf", "Arial.ttf"];
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string[] roots = ["/usr/share/fonts", "/usr/local/share/fonts", Path.Combine(home, ".fonts"), Path.Combine(home, ".local/share/fonts"),
            "/System/Library/Fonts", "/Library/Fonts", Environment.GetFolderPath(Environment.SpecialFolder.Fonts)];
        foreach (var root in roots)
        {
            // GetFolderPath gives an empty string where the platform has no such folder, hence the
            // empty check as well as the existence check.
            if (string.IsNullOrEmpty(root) || !Directory.Exists(root))
            {
                continue;
            }
            foreach (var name in names)
            {
                // The search is recursive and lazy, so it stops at the first match.
                var hit = Directory.EnumerateFiles(root, name, SearchOption.AllDirectories).FirstOrDefault();
                if (hit != null)
                {
                    return hit;
                }
            }
        }
        return null;
    }

    /// <summary>Draws every canvas; the game area is at (x, y) in window pixels (top-left origin).</summary>
    public void Draw(UiSystem ui, int x, int y, int height)
    {
        DrawCalls = 0;
        var items = ui.DrawList;
        Canvas? current = null;
        var canvasHeight = 0f;
        Rect? scissor = null;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            // A camera stays open across consecutive items of one canvas, so items sorted by
            // canvas cost the fewest switches.
            if (item.Canvas != current)
            {
                if (current != null)
                {
                    End2D();
                }
                current = item.Canvas;
                // Game area height in canvas units, needed for flipping: 1080 pixels at scale 1.5
                // is 720 units.
                canvasHeight = height / current.ScaleFactor;
                // The camera does the scaling and offset, so drawing below uses canvas units:
                // point (10, 20) at scale 1.5 lands at window (x + 15, y + 30).
                Begin2D(new Camera2D(new Vector2(x, y), Vector2.Zero, 0f, current.ScaleFactor));
            }
            if (item.Clip != scissor)
            {
                if (scissor != null)
                {
                    // raylib keeps a single scissor and does not nest them, so the old one ends
                    // before another begins.
                    EndScissor();
                }
                scissor = item.Clip;
                if (scissor is { } c)
                {
                    var s = current.ScaleFactor;
                    // The scissor takes window pixels and ignores the camera, so scale, offset and
                    // flip are applied by hand. With canvas height 720 and scale 1.5, a clip at Y
                    // 100 of height 200 starts (720 - 100 - 200) * 1.5 = 630 pixels below y.
                    BeginScissor((int)(x + (c.X * s)), (int)(y + ((canvasHeight - c.Y - c.Height) * s)), (int)(c.Width * s), (int)(c.Height * s));
                }
            }
            var g = item.Graphic;
            var r = Flip(item.Rect, canvasHeight);
            // Feedback scaling keeps the centre fixed: width 100 at X 50 with scale 0.9 becomes
            // width 90 at X 55.
            if (g.FeedbackScale != 1f)
            {
                var centre = new Vector2(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f));
                r = new Rectangle(centre.X - (r.Width * 0.5f * g.FeedbackScale), centre.Y - (r.Height * 0.5f * g.FeedbackScale),
                    r.Width * g.FeedbackScale, r.Height * g.FeedbackScale);
            }
            var tint = g.Color * g.FeedbackTint;
            // Radii, outlines and font sizes need one factor, so the smaller axis is used and they
            // don't outgrow a rectangle squeezed one way.
            var scale = MathF.Min(item.Scale.X, item.Scale.Y) * g.FeedbackScale;
            switch (g)
            {
                case Image img:
                    DrawImage(img, r, tint, scale);
                    break;
                case Label label:
                    DrawLabel(label, r, tint, scale);
                    break;
            }
        }
        // Closes what the last item left open; otherwise the clip or camera would carry over into
        // whatever is drawn next.
        if (scissor != null)
        {
            EndScissor();
        }
        if (current != null)
        {
            End2D();
        }
    }

    /// <summary>
    /// The canvas Y is the bottom edge and the result is the top edge: Y 100 and height 50 on a
    /// canvas 720 high give 720 - 100 - 50 = 570.
    /// </summary>
    private static Rectangle Flip(Rect r, float canvasHeight) => new(r.X, canvasHeight - r.Y - r.Height, r.Width, r.Height);

    private void DrawImage(Image img, Rectangle r, EColor tint, float scale)
    {
        // A transparent image still goes on if it has an outline, since the outline colour doesn't
        // depend on the image's own colour.
        if (tint.A <= 0.001f && img.OutlineWidth <= 0f)
        {
            return;
        }
        var radius = img.CornerRadius * scale;
        // raylib wants roundness as a share of half the shorter side: radius 10 on 100 by 40 gives
        // 20 / 40 = 0.5. The clamp caps it at a full half circle, and an empty rectangle gets 0 to
        // avoid dividing by zero.
        var roundness = r.Width <= 0 || r.Height <= 0 ? 0f : Math.Clamp(radius * 2f / MathF.Min(r.Width, r.Height), 0f, 1f);
        var color = SceneRenderer.ToRay(tint);
        // Drawn before the fill so the fill covers it. Adding to Y moves the shadow down, as r is
        // already flipped, and its alpha fades with the image.
        if (img.ShadowOffset > 0f && tint.A > 0.001f)
        {
            var sr = new Rectangle(r.X, r.Y + (img.ShadowOffset * scale), r.Width, r.Height);
            Rounded(sr, roundness, SceneRenderer.ToRay(img.ShadowColor with { A = img.ShadowColor.A * tint.A }));
        }
        // Without a fill method FillAmount is ignored and the image is drawn whole.
        var fill = img.Fill == FillMethod.None ? 1f : img.FillAmount;
        if (img.Sprite != null)
        {
            DrawSprite(img, r, color, fill);
        }
        else if (tint.A > 0.001f && fill > 0f)
        {
            switch (img.Fill)
            {
                case FillMethod.Horizontal:
                    // Width 200 at fill 0.25 gives a 50 wide bar, starting at r.X, or at r.X + 150
                    // when filling from the end.
                    var w = r.Width * fill;
                    Rounded(new Rectangle(img.FillFromEnd ? r.X + r.Width - w : r.X, r.Y, w, r.Height), roundness * MathF.Min(1f, r.Height / MathF.Max(1f, MathF.Min(w, r.Height))), color);
                    break;
                case FillMethod.Vertical:
                    // The bar grows upwards from the bottom edge by default and downwards from the
                    // top edge with FillFromEnd.
                    var h = r.Height * fill;
                    Rounded(new Rectangle(r.X, img.FillFromEnd ? r.Y : r.Y + r.Height - h, r.Width, h), roundness, color);
                    break;
                case FillMethod.Radial:
                    var centre = new Vector2(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f));
                    // Angle 0 points right and angles grow clockwise on a y-down screen, so -90
                    // starts at twelve o'clock; fill 0.25 sweeps from -90 to 0, the upper right
                    // quarter.
                    Sector(centre, MathF.Min(r.Width, r.Height) * 0.5f, -90f, -90f + (360f * fill), 64, color);
                    DrawCalls++;
                    break;
                default:
                    Rounded(r, roundness, color);
                    break;
            }
        }
        if (img.OutlineWidth > 0f)
        {
            // The rectangle is inset by half the outline width per side: an outline of 4 moves the
            // corner by 2 and takes 4 off width and height.
            var ow = img.OutlineWidth * scale;
            RoundedLines(new Rectangle(r.X + (ow * 0.5f), r.Y + (ow * 0.5f), r.Width - ow, r.Height - ow), roundness, 24, ow,
                SceneRenderer.ToRay(img.OutlineColor * img.FeedbackTint));
            DrawCalls++;
        }
    }

    private void Rounded(Rectangle r, float roundness, Raylib_cs.Color c)
    {
        if (roundness <= 0.001f)
        {
            Rect(r, c);
        }
        else
        {
            RoundedRect(r, roundness, 16, c);
        }
        DrawCalls++;
    }

    private void DrawSprite(Image img, Rectangle r, Raylib_cs.Color color, float fill)
    {
        var tex = _scene.Texture(img.Sprite!);
        // Fits the largest rectangle of the texture's proportions and centres it: a 200 by 100
        // texture in a 120 by 120 box becomes 120 by 60, moved down by 30.
        if (img.PreserveAspect)
        {
            var aspect = (float)tex.Width / tex.Height;
            var w = MathF.Min(r.Width, r.Height * aspect);
            var h = w / aspect;
            r = new Rectangle(r.X + ((r.Width - w) * 0.5f), r.Y + ((r.Height - h) * 0.5f), w, h);
        }
        // Pixel rows are stored bottom first; a negative source height draws them upright.
        Rectangle src, dst;
        switch (img.Fill)
        {
            case FillMethod.Horizontal:
                // Source and destination are cut by the same share, so a partial fill crops the
                // picture instead of squeezing it.
                src = new Rectangle(0, 0, tex.Width * fill, -tex.Height);
                dst = new Rectangle(r.X, r.Y, r.Width * fill, r.Height);
                break;
            case FillMethod.Vertical:
                // Row 0 is the picture's bottom, so this source covers its lowest part, and the
                // destination is pushed down to match: at fill 0.25 an 80 high box draws its
                // bottom 20.
                src = new Rectangle(0, 0, tex.Width, -(tex.Height * fill));
                dst = new Rectangle(r.X, r.Y + (r.Height * (1f - fill)), r.Width, r.Height * fill);
                break;
            default:
                src = new Rectangle(0, 0, tex.Width, -tex.Height);
                dst = r;
                break;
        }
        TexturePro(tex, src, dst, color);
        DrawCalls++;
    }

    private void DrawLabel(Label label, Rectangle r, EColor tint, float scale)
    {
        if (string.IsNullOrEmpty(label.Text) || tint.A <= 0.001f)
        {
            return;
        }
        var font = label.Bold ? _bold : _regular;
        var size = label.FontSize * scale;
        var spacing = size * 0.02f;
        _lines.Clear();
        if (label.Wrap)
        {
            Wrap(font, label.Text, size, spacing, r.Width, _lines);
        }
        else if (label.Text.Contains('\n'))
        {
            _lines.AddRange(label.Text.Split('\n'));
        }
        else
        {
            _lines.Add(label.Text);
        }
        // Wrapped text already broke its lines to the width, so only unwrapped text is shrunk.
        if (label.ShrinkToFit && !label.Wrap)
        {
            var widest = 0f;
            foreach (var line in _lines)
            {
                widest = MathF.Max(widest, MeasureTextEx(font, line, size, spacing).X);
            }
            if (widest > r.Width && widest > 0f)
            {
                // Spacing is a fixed share of size, so line width grows in proportion to size and
                // one step is enough: widest 300 in width 240 scales the size by 0.8.
                size *= r.Width / widest;
                spacing = size * 0.02f;
            }
        }
        var lineHeight = size * 1.1f;
        var total = lineHeight * _lines.Count;
        // The alignment value counts row by row from the top left, three columns to a row: 7 gives
        // column 1 and row 2, which is bottom centre.
        var align = (int)label.Alignment;
        var col = align % 3;
        var row = align / 3;
        var top = row switch
        {
            0 => r.Y,
            1 => r.Y + ((r.Height - total) * 0.5f),
            _ => r.Y + r.Height - total,
        };
        var color = SceneRenderer.ToRay(tint);
        for (var i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            // Measured after any shrinking, and per line, so each line is aligned by its own
            // width.
            var m = MeasureTextEx(font, line, size, spacing);
            var left = col switch
            {
                0 => r.X,
                1 => r.X + ((r.Width - m.X) * 0.5f),
                _ => r.X + r.Width - m.X,
            };
            // The last term centres the glyph height in its line: size 20 has line height 22 and
            // starts 1 unit lower.
            var pos = new Vector2(left, top + (i * lineHeight) + ((lineHeight - size) * 0.5f));
            if (label.ShadowOffset != Vector2.Zero)
            {
                // The offset is given with y up, so its Y is negated here. Shadow, outline and
                // text are drawn in that order so the text ends on top.
                var so = new Vector2(label.ShadowOffset.X, -label.ShadowOffset.Y) * scale;
                Text(font, line, pos + so, size, spacing, SceneRenderer.ToRay(label.ShadowColor with { A = label.ShadowColor.A * tint.A }));
                DrawCalls++;
            }
            if (label.OutlineWidth > 0f)
            {
                var ow = label.OutlineWidth * scale;
                var oc = SceneRenderer.ToRay(label.OutlineColor with { A = label.OutlineColor.A * tint.A });
                // The outline is eight copies of the text at 45 degree steps on a circle of radius
                // ow, so an outlined line costs eight extra draw calls.
                for (var k = 0; k < 8; k++)
                {
                    var a = k * MathF.PI / 4f;
                    Text(font, line, pos + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * ow), size, spacing, oc);
                }
                DrawCalls += 8;
            }
            Text(font, line, pos, size, spacing, color);
            DrawCalls++;
        }
    }

    // The raylib calls, each written into the capture when one is asked for.

    /// <summary>When set, the next frame's interface calls are also written into it.</summary>
    public FrameCapture? Capture { get; set; }

    /// <summary>
    /// Does nothing while Capture is null. Kinds share the same fields with different meanings and
    /// leave the rest at default, so code reading a UiOp must go by its kind; changing what a
    /// wrapper passes changes that contract.
    /// </summary>
    private void Record(FrameCapture.UiKind kind, Rectangle rect = default, Rectangle source = default, Vector2 point = default, float a = 0f, float b = 0f,
        int segments = 0, Raylib_cs.Color color = default, Texture2D texture = default, Font font = default, string? text = null, Camera2D camera = default) =>
        Capture?.Ui.Add(new FrameCapture.UiOp(kind, rect, source, point, a, b, segments, color, texture, font, text, camera));

    private void Begin2D(Camera2D camera)
    {
        Record(FrameCapture.UiKind.Begin2D, camera: camera);
        BeginMode2D(camera);
    }

    private void End2D()
    {
        Record(FrameCapture.UiKind.End2D);
        EndMode2D();
    }

    private void BeginScissor(int x, int y, int width, int height)
    {
        Record(FrameCapture.UiKind.BeginScissor, new Rectangle(x, y, width, height));
        BeginScissorMode(x, y, width, height);
    }

    private void EndScissor()
    {
        Record(FrameCapture.UiKind.EndScissor);
        EndScissorMode();
    }

    private void Rect(Rectangle r, Raylib_cs.Color c)
    {
        Record(FrameCapture.UiKind.Rectangle, r, color: c);
        DrawRectangleRec(r, c);
    }

    private void RoundedRect(Rectangle r, float roundness, int segments, Raylib_cs.Color c)
    {
        Record(FrameCapture.UiKind.Rounded, r, a: roundness, segments: segments, color: c);
        DrawRectangleRounded(r, roundness, segments, c);
    }

    private void RoundedLines(Rectangle r, float roundness, int segments, float thickness, Raylib_cs.Color c)
    {
        // Here a is the roundness and b the line thickness.
        Record(FrameCapture.UiKind.RoundedLines, r, a: roundness, b: thickness, segments: segments, color: c);
        DrawRectangleRoundedLinesEx(r, roundness, segments, thickness, c);
    }

    private void Sector(Vector2 centre, float radius, float from, float to, int segments, Raylib_cs.Color c)
    {
        // The rectangle is not an area here: X carries the start angle and Y the end angle, while
        // a is the radius.
        Record(FrameCapture.UiKind.Sector, new Rectangle(from, to, 0f, 0f), point: centre, a: radius, segments: segments, color: c);
        DrawCircleSector(centre, radius, from, to, segments, c);
    }

    private void TexturePro(Texture2D texture, Rectangle source, Rectangle dest, Raylib_cs.Color c)
    {
        Record(FrameCapture.UiKind.Texture, dest, source, color: c, texture: texture);
        DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, c);
    }

    private void Text(Font font, string text, Vector2 position, float size, float spacing, Raylib_cs.Color c)
    {
        // Here a is the font size and b the letter spacing.
        Record(FrameCapture.UiKind.Text, point: position, a: size, b: spacing, color: c, font: font, text: text);
        DrawTextEx(font, text, position, size, spacing, c);
    }

    /// <summary>
    /// Greedy wrapping: words join the current line until the next one would exceed the width.
    /// Existing line breaks are kept, and an empty paragraph adds an empty line, so blank lines
    /// keep their height.
    /// </summary>
    private static void Wrap(Font font, string text, float size, float spacing, float width, List<string> into)
    {
        foreach (var paragraph in text.Split('\n'))
        {
            var current = "";
            foreach (var word in paragraph.Split(' '))
            {
                var attempt = current.Length == 0 ? word : current + " " + word;
                // The length check lets a word wider than the limit take a line of its own and
                // overflow, instead of first adding an empty line.
                if (current.Length > 0 && MeasureTextEx(font, attempt, size, spacing).X > width)
                {
                    into.Add(current);
                    current = word;
                }
                else
                {
                    current = attempt;
                }
            }
            into.Add(current);
        }
    }

    public void Dispose()
    {
        if (_ownFonts)
        {
            UnloadFont(_regular);
            // Matching texture ids mean both fields hold the same font, which must be freed once.
            // The scene's DecalFont uses the bold atlas too, so dispose only after the scene has
            // finished drawing with it.
            if (_bold.Texture.Id != _regular.Texture.Id)
            {
                UnloadFont(_bold);
            }
        }
    }
}
