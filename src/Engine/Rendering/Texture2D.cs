using System.Numerics;

namespace Trials.Engine.Rendering;

public enum TextureFilter
{
    Point,
    Bilinear,
}

/// <summary>
/// A texture as CPU pixels (RGBA, 8 bits a channel). Row 0 is the bottom, so UV (0, 0) is the
/// bottom-left pixel. Call <see cref="Apply"/> after editing pixels so the backend uploads them.
/// </summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, string name = "Texture")
    {
        if (width < 1 || height < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "A texture needs at least one pixel.");
        }
        Width = width;
        Height = height;
        Name = name;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA bytes, row by row from the bottom.</summary>
    public byte[] Pixels { get; }

    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;

    public bool Repeat { get; set; } = true;

    public int Version { get; private set; }

    /// <summary>
    /// What a text decal says. The pixels hold it in the block face; a backend with a real font
    /// draws the words again through that font, so signs and plates read like the interface.
    /// </summary>
    public TextDecalInfo? Decal { get; internal set; }

    public void Apply() => Version++;

    public void SetPixel(int x, int y, Color c)
    {
        var i = ((y * Width) + x) * 4;
        Pixels[i] = Color.ToByte(c.R);
        Pixels[i + 1] = Color.ToByte(c.G);
        Pixels[i + 2] = Color.ToByte(c.B);
        Pixels[i + 3] = Color.ToByte(c.A);
    }

    public Color GetPixel(int x, int y)
    {
        var i = ((y * Width) + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    /// <summary>Fills every pixel from a function of its UV centre.</summary>
    public Texture2D Paint(Func<Vector2, Color> colorAt)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                SetPixel(x, y, colorAt(new Vector2((x + 0.5f) / Width, (y + 0.5f) / Height)));
            }
        }
        Apply();
        return this;
    }

    public override string ToString() => Name;
}

/// <summary>Textures made in code: the game ships no image files.</summary>
public static class ProceduralTextures
{
    public static Texture2D Solid(Color c) => new Texture2D(1, 1, "Solid").Paint(_ => c);

    /// <summary><paramref name="count"/> stripes of each colour, across U (vertical stripes) or V.</summary>
    public static Texture2D Stripes(Color a, Color b, int count = 4, bool vertical = true, int size = 64) =>
        new Texture2D(size, size, "Stripes").Paint(uv =>
            ((int)MathF.Floor((vertical ? uv.X : uv.Y) * count * 2) % 2) == 0 ? a : b);

    public static Texture2D Checks(Color a, Color b, int cells = 8, int size = 64) =>
        new Texture2D(size, size, "Checks") { Filter = TextureFilter.Point }.Paint(uv =>
            (((int)MathF.Floor(uv.X * cells) + (int)MathF.Floor(uv.Y * cells)) % 2) == 0 ? a : b);

    /// <summary>A grid of round dots on a background.</summary>
    public static Texture2D Dots(Color background, Color dot, int perRow = 4, float radius = 0.3f, int size = 64) =>
        new Texture2D(size, size, "Dots").Paint(uv =>
        {
            var cell = (uv * perRow) - new Vector2(MathF.Floor(uv.X * perRow), MathF.Floor(uv.Y * perRow)) - new Vector2(0.5f);
            return cell.Length() <= radius ? dot : background;
        });

    /// <summary>From <paramref name="bottom"/> at V = 0 to <paramref name="top"/> at V = 1.</summary>
    public static Texture2D Gradient(Color bottom, Color top, int height = 64) =>
        new Texture2D(1, height, "Gradient").Paint(uv => Color.Lerp(bottom, top, uv.Y));

    /// <summary>From <paramref name="inner"/> at the centre to <paramref name="outer"/> at the edge (blob shadows, glows).</summary>
    public static Texture2D Radial(Color inner, Color outer, int size = 64) =>
        new Texture2D(size, size, "Radial").Paint(uv => Color.Lerp(inner, outer, (uv - new Vector2(0.5f)).Length() * 2f));

    /// <summary>A disc shaded from <paramref name="inner"/> to <paramref name="outer"/>, clear outside (coins, badges).</summary>
    public static Texture2D Disc(Color inner, Color outer, int size = 64) =>
        new Texture2D(size, size, "Disc") { Repeat = false }.Paint(uv =>
        {
            var r = (uv - new Vector2(0.5f)).Length() * 2f;
            var edge = Math.Clamp((1f - r) * size * 0.5f, 0f, 1f);
            var c = Color.Lerp(inner, outer, r);
            return c.WithAlpha(c.A * edge);
        });

    /// <summary>Smooth value noise between two colours; the same seed gives the same texture.</summary>
    public static Texture2D Noise(Color a, Color b, float scale = 8f, int seed = 1, int size = 64) =>
        new Texture2D(size, size, "Noise").Paint(uv => Color.Lerp(a, b, ValueNoise(uv * scale, seed)));

    private static float ValueNoise(Vector2 p, int seed)
    {
        var ix = (int)MathF.Floor(p.X);
        var iy = (int)MathF.Floor(p.Y);
        var fx = p.X - ix;
        var fy = p.Y - iy;
        fx = fx * fx * (3f - (2f * fx));
        fy = fy * fy * (3f - (2f * fy));
        var a = Hash(ix, iy, seed);
        var b = Hash(ix + 1, iy, seed);
        var c = Hash(ix, iy + 1, seed);
        var d = Hash(ix + 1, iy + 1, seed);
        return (a + ((b - a) * fx)) + (((c + ((d - c) * fx)) - (a + ((b - a) * fx))) * fy);
    }

    private static float Hash(int x, int y, int seed)
    {
        var h = (uint)((x * 374761393) + (y * 668265263) + (seed * 1442695041));
        h = (h ^ (h >> 13)) * 1274126177u;
        return (h ^ (h >> 16)) / (float)uint.MaxValue;
    }

    /// <summary>
    /// Text on a background, for numbers and signs painted on props: the pixels in a blocky 5x7
    /// face, and the words kept in <see cref="Texture2D.Decal"/> for a backend that draws them through its font.
    /// </summary>
    public static Texture2D TextDecal(string text, Color ink, Color background, int pixelScale = 4, int padding = 2)
    {
        var upper = text.ToUpperInvariant();
        var width = Math.Max(1, (upper.Length * 6) - 1 + (padding * 2));
        var height = 7 + (padding * 2);
        var tex = new Texture2D(width * pixelScale, height * pixelScale, "Decal " + text)
        {
            Filter = TextureFilter.Point,
            Decal = new TextDecalInfo(upper, ink, background),
        };
        for (var y = 0; y < tex.Height; y++)
        {
            for (var x = 0; x < tex.Width; x++)
            {
                tex.SetPixel(x, y, background);
            }
        }
        for (var i = 0; i < upper.Length; i++)
        {
            var rows = BlockFont.Glyph(upper[i]);
            for (var row = 0; row < 7; row++)
            {
                for (var col = 0; col < 5; col++)
                {
                    if ((rows[row] & (1 << (4 - col))) == 0)
                    {
                        continue;
                    }
                    var px = padding + (i * 6) + col;
                    var py = height - 1 - (padding + row);
                    for (var sy = 0; sy < pixelScale; sy++)
                    {
                        for (var sx = 0; sx < pixelScale; sx++)
                        {
                            tex.SetPixel((px * pixelScale) + sx, (py * pixelScale) + sy, ink);
                        }
                    }
                }
            }
        }
        tex.Apply();
        return tex;
    }
}

/// <summary>The words of a text decal, its ink and its background.</summary>
public sealed record TextDecalInfo(string Text, Color Ink, Color Background);

/// <summary>A 5x7 pixel face for digits, capitals and a few signs; rows top to bottom, 5 bits each.</summary>
internal static class BlockFont
{
    private static readonly Dictionary<char, byte[]> Glyphs = new()
    {
        ['0'] = [14, 17, 19, 21, 25, 17, 14],
        ['1'] = [4, 12, 4, 4, 4, 4, 14],
        ['2'] = [14, 17, 1, 2, 4, 8, 31],
        ['3'] = [31, 2, 4, 2, 1, 17, 14],
        ['4'] = [2, 6, 10, 18, 31, 2, 2],
        ['5'] = [31, 16, 30, 1, 1, 17, 14],
        ['6'] = [6, 8, 16, 30, 17, 17, 14],
        ['7'] = [31, 1, 2, 4, 8, 8, 8],
        ['8'] = [14, 17, 17, 14, 17, 17, 14],
        ['9'] = [14, 17, 17, 15, 1, 2, 12],
        ['A'] = [14, 17, 17, 31, 17, 17, 17],
        ['B'] = [30, 17, 17, 30, 17, 17, 30],
        ['C'] = [14, 17, 16, 16, 16, 17, 14],
        ['D'] = [28, 18, 17, 17, 17, 18, 28],
        ['E'] = [31, 16, 16, 30, 16, 16, 31],
        ['F'] = [31, 16, 16, 30, 16, 16, 16],
        ['G'] = [14, 17, 16, 23, 17, 17, 15],
        ['H'] = [17, 17, 17, 31, 17, 17, 17],
        ['I'] = [14, 4, 4, 4, 4, 4, 14],
        ['J'] = [7, 2, 2, 2, 2, 18, 12],
        ['K'] = [17, 18, 20, 24, 20, 18, 17],
        ['L'] = [16, 16, 16, 16, 16, 16, 31],
        ['M'] = [17, 27, 21, 21, 17, 17, 17],
        ['N'] = [17, 17, 25, 21, 19, 17, 17],
        ['O'] = [14, 17, 17, 17, 17, 17, 14],
        ['P'] = [30, 17, 17, 30, 16, 16, 16],
        ['Q'] = [14, 17, 17, 17, 21, 18, 13],
        ['R'] = [30, 17, 17, 30, 20, 18, 17],
        ['S'] = [15, 16, 16, 14, 1, 1, 30],
        ['T'] = [31, 4, 4, 4, 4, 4, 4],
        ['U'] = [17, 17, 17, 17, 17, 17, 14],
        ['V'] = [17, 17, 17, 17, 17, 10, 4],
        ['W'] = [17, 17, 17, 21, 21, 21, 10],
        ['X'] = [17, 17, 10, 4, 10, 17, 17],
        ['Y'] = [17, 17, 17, 10, 4, 4, 4],
        ['Z'] = [31, 1, 2, 4, 8, 16, 31],
        ['!'] = [4, 4, 4, 4, 4, 0, 4],
        ['?'] = [14, 17, 1, 2, 4, 0, 4],
        ['-'] = [0, 0, 0, 31, 0, 0, 0],
        ['+'] = [0, 4, 4, 31, 4, 4, 0],
        ['.'] = [0, 0, 0, 0, 0, 12, 12],
        [':'] = [0, 12, 12, 0, 12, 12, 0],
        ['#'] = [10, 10, 31, 10, 31, 10, 10],
        ['%'] = [24, 25, 2, 4, 8, 19, 3],
        ['/'] = [0, 1, 2, 4, 8, 16, 0],
        [' '] = [0, 0, 0, 0, 0, 0, 0],
    };

    public static byte[] Glyph(char c) => Glyphs.TryGetValue(c, out var g) ? g : Glyphs['?'];
}
