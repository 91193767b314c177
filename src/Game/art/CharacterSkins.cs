using System.Numerics;
using Trials.Engine.Rendering;
using Color = Trials.Engine.Rendering.Color;

namespace Trials.Game.Art;

/// <summary>One texture skin: its outfit (shirt over trousers) and the head piece that goes with it.</summary>
public sealed record SkinInfo(int Index, string Name, string HeadPiece);

/// <summary>
/// The texture skins of the standard figure, indexed like the shop (1 … 19; 1 is the default
/// outfit). Skins 20 and 21 are the two special characters and have no texture. Each texture is
/// an atlas: the shirt band on top, the trousers below; every figure's outfit parts map into it.
/// </summary>
public static class CharacterSkins
{
    public const int TextureSkinCount = 19;
    public const int RoundSpecialSkin = 20;
    public const int LankySpecialSkin = 21;
    public const int SkinCount = 21;

    private const int Size = 128;

    private static readonly Color Navy = Color.Hex("#253A5E");
    private static readonly Color Cream = Color.Hex("#FFF4DC");
    private static readonly Color Charcoal = Color.Hex("#33363F");

    private static readonly (string Name, string Head, Func<Vector2, Color> Shirt, Func<Vector2, Color> Pants)[] Table =
    [
        ("Sunrise", "short hair", Banded(Color.Hex("#FF8A3D"), Cream, 0.55f, 0.7f), Solid(Navy)),
        ("Harbour", "cap", HStripes(Color.Hex("#E63946"), Cream, 5), Solid(Color.Hex("#1D3557"))),
        ("Bumblebee", "headband", Checks(Color.Hex("#FFD23F"), Color.Hex("#3B3B3B"), 6), Solid(Color.Hex("#3B3B3B"))),
        ("Snowfall", "beanie", Dots(Color.Hex("#3A86FF"), Cream, 4, 0.22f), Solid(Color.Hex("#8D99AE"))),
        ("Grape", "ponytail", VStripes(Color.Hex("#8E44AD"), Color.Hex("#C39BD3"), 6), Solid(Charcoal)),
        ("Forest", "bandana", Mottled(Color.Hex("#4F772D"), Color.Hex("#90A955"), 3), Solid(Color.Hex("#C2B280"))),
        ("Chessboard", "eye mask", Checks(Color.White, Color.Hex("#222222"), 8), Solid(Color.Hex("#D62828"))),
        ("Mint", "bun", Banded(Color.Hex("#98F5E1"), Color.White, 0.2f, 0.32f), Solid(Color.Hex("#F1F1F1"))),
        ("Cocoa", "round ears", HStripes(Color.Hex("#7F5539"), Color.Hex("#DDB892"), 4), Solid(Color.Hex("#583101"))),
        ("Sky", "visor", Fade(Color.Hex("#48CAE4"), Color.Hex("#CAF0F8")), Solid(Color.White)),
        ("Lime", "curls", VStripes(Color.Hex("#B5E61D"), Color.Hex("#2D6A4F"), 4), Solid(Color.Hex("#2D6A4F"))),
        ("Safari", "bucket hat", Banded(Color.Hex("#D4A373"), Color.Hex("#8B5E34"), 0.35f, 0.45f), Solid(Color.Hex("#6B4F2A"))),
        ("Ember", "crest", HStripes(Color.Hex("#1B1B1E"), Color.Hex("#F94144"), 7), Solid(Color.Hex("#1B1B1E"))),
        ("Lagoon", "goggles", Checks(Color.Hex("#2A9D8F"), Color.Hex("#E9F5DB"), 4), Solid(Color.Hex("#264653"))),
        ("Sailor", "helmet", HStripes(Color.White, Color.Hex("#1D4E89"), 6), Solid(Color.Hex("#1D4E89"))),
        ("Lavender", "bob", Dots(Color.Hex("#B8A1E3"), Color.White, 5, 0.18f), Solid(Color.Hex("#5E548E"))),
        ("Midnight", "beret", Dots(Color.Hex("#14213D"), Color.Hex("#FCA311"), 4, 0.12f), Solid(Color.Hex("#E5E5E5"))),
        ("Carnival", "flower crown", Rainbow(), Solid(Color.Hex("#3D405B"))),
        ("Slate", "hood", Banded(Color.Hex("#4A4E69"), Color.Hex("#F77F00"), 0.45f, 0.55f), Solid(Color.Hex("#22223B"))),
    ];

    private static readonly Lazy<Texture2D>[] Textures = BuildLazyTextures();

    public static IReadOnlyList<SkinInfo> All { get; } = [.. Table.Select((t, i) => new SkinInfo(i + 1, t.Name, t.Head))];

    /// <summary>Skin <paramref name="skin"/> (1 … 19).</summary>
    public static SkinInfo Info(int skin) => All[Check(skin) - 1];

    /// <summary>The texture of skin <paramref name="skin"/> (1 … 19), made once and shared.</summary>
    public static Texture2D Texture(int skin) => Textures[Check(skin) - 1].Value;

    /// <summary>Sets the skin on an outfit material; every renderer sharing the material shows it.</summary>
    public static void Apply(Material outfit, int skin)
    {
        outfit.SetTexture(Material.MainTextureProperty, Texture(skin));
        outfit.SetColor(Material.ColorProperty, Color.White);
    }

    /// <summary>A fresh outfit material wearing <paramref name="skin"/>.</summary>
    public static Material NewOutfit(int skin)
    {
        var m = new Material("Character");
        Apply(m, skin);
        return m;
    }

    private static int Check(int skin) =>
        skin is >= 1 and <= TextureSkinCount ? skin : throw new ArgumentOutOfRangeException(nameof(skin), skin, "Texture skins run from 1 to 19.");

    private static Lazy<Texture2D>[] BuildLazyTextures()
    {
        var result = new Lazy<Texture2D>[Table.Length];
        for (var i = 0; i < Table.Length; i++)
        {
            var entry = Table[i];
            result[i] = new Lazy<Texture2D>(() => Paint(entry.Name, entry.Shirt, entry.Pants), LazyThreadSafetyMode.ExecutionAndPublication);
        }
        return result;
    }

    /// <summary>An outfit atlas from a shirt and a trousers pattern, each seen in its own 0–1 square.</summary>
    internal static Texture2D Paint(string name, Func<Vector2, Color> shirt, Func<Vector2, Color> pants) =>
        new Texture2D(Size, Size, "Skin " + name).Paint(uv => uv.Y >= 0.5f
            ? Seam(shirt(new Vector2(uv.X, Band(uv.Y, FigureKit.ShirtV0, FigureKit.ShirtV1))), uv.Y, FigureKit.ShirtV0)
            : pants(new Vector2(uv.X, Band(uv.Y, FigureKit.PantsV0, FigureKit.PantsV1))));

    private static float Band(float v, float v0, float v1) => Math.Clamp((v - v0) / (v1 - v0), 0f, 1f);

    // A darker hem where the shirt meets the trousers reads as a waistband.
    private static Color Seam(Color c, float v, float v0) => v < v0 + 0.03f ? c * 0.8f : c;

    // ---- Patterns ----

    internal static Func<Vector2, Color> Solid(Color c) => _ => c;

    /// <summary>A base colour with one band across the chest between two heights.</summary>
    internal static Func<Vector2, Color> Banded(Color main, Color band, float from, float to) => uv => uv.Y >= from && uv.Y <= to ? band : main;

    internal static Func<Vector2, Color> HStripes(Color a, Color b, int count) => uv => (int)MathF.Floor(uv.Y * count * 2f) % 2 == 0 ? a : b;

    internal static Func<Vector2, Color> VStripes(Color a, Color b, int count) => uv => (int)MathF.Floor(uv.X * count * 2f) % 2 == 0 ? a : b;

    internal static Func<Vector2, Color> Checks(Color a, Color b, int cells) =>
        uv => ((int)MathF.Floor(uv.X * cells * 2f) + (int)MathF.Floor(uv.Y * cells)) % 2 == 0 ? a : b;

    internal static Func<Vector2, Color> Dots(Color background, Color dot, int perRow, float radius) => uv =>
    {
        // Cells twice as wide as tall, because U runs round the whole body.
        var p = new Vector2(uv.X * perRow * 2f, uv.Y * perRow);
        var shift = (int)MathF.Floor(p.Y) % 2 == 0 ? 0f : 0.5f;
        var cell = new Vector2(p.X + shift - MathF.Floor(p.X + shift), p.Y - MathF.Floor(p.Y)) - new Vector2(0.5f);
        return cell.Length() <= radius * 1.6f ? dot : background;
    };

    internal static Func<Vector2, Color> Fade(Color bottom, Color top) => uv => Color.Lerp(bottom, top, uv.Y);

    internal static Func<Vector2, Color> Mottled(Color a, Color b, int seed) => uv =>
    {
        var n = MathF.Sin((uv.X * 19f) + seed) + MathF.Sin((uv.Y * 13f) + (uv.X * 7f)) + MathF.Sin((uv.Y * 29f) - (uv.X * 11f) + (seed * 2f));
        return n > 0.4f ? b : a;
    };

    internal static Func<Vector2, Color> Rainbow()
    {
        Color[] colors = [Color.Hex("#F94144"), Color.Hex("#F8961E"), Color.Hex("#F9C74F"), Color.Hex("#90BE6D"), Color.Hex("#43AA8B"), Color.Hex("#577590")];
        return uv => colors[Math.Clamp((int)(uv.Y * colors.Length), 0, colors.Length - 1)];
    }
}
