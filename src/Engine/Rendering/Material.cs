namespace Trials.Engine.Rendering;

/// <summary>
/// How a surface looks: a colour ("_Color"), a texture ("_MainTex") with offset and scale, and
/// whether it is transparent or unlit. A material is shared by every renderer that uses it, so a
/// change shows on all of them; <see cref="Renderer.Material"/> gives a renderer its own copy.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";

    private Dictionary<string, Color>? _colors;
    private Dictionary<string, float>? _floats;

    public Material(string name = "Material")
    {
        Name = name;
    }

    public Material(Color color, string name = "Material")
    {
        Name = name;
        Color = color;
    }

    /// <summary>A copy with the same values; later changes to either stay apart.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Color = source.Color;
        MainTexture = source.MainTexture;
        MainTextureOffset = source.MainTextureOffset;
        MainTextureScale = source.MainTextureScale;
        Transparent = source.Transparent;
        Unlit = source.Unlit;
        DoubleSided = source.DoubleSided;
        _colors = source._colors == null ? null : new(source._colors);
        _floats = source._floats == null ? null : new(source._floats);
    }

    public string Name { get; set; }

    public Color Color { get; set; } = Color.White;

    public Texture2D? MainTexture { get; set; }

    public System.Numerics.Vector2 MainTextureOffset { get; set; }

    public System.Numerics.Vector2 MainTextureScale { get; set; } = System.Numerics.Vector2.One;

    /// <summary>Blended and drawn after the solids, back to front; a colour with alpha below 1 implies it.</summary>
    public bool Transparent { get; set; }

    /// <summary>Flat colour without lighting or fog (lasers, effects, sprites).</summary>
    public bool Unlit { get; set; }

    /// <summary>Both faces drawn (glass panes, fans seen from either side).</summary>
    public bool DoubleSided { get; set; }

    public bool IsTransparent => Transparent || Color.A < 0.999f;

    /// <summary>A flat, unlit material such as an effect or a laser uses.</summary>
    public static Material CreateUnlit(Color color, string name = "Unlit") => new(color, name) { Unlit = true };

    public bool HasProperty(string name) =>
        name is ColorProperty or MainTextureProperty || (_colors?.ContainsKey(name) ?? false) || (_floats?.ContainsKey(name) ?? false);

    public void SetColor(string name, Color value)
    {
        if (name == ColorProperty)
        {
            Color = value;
            return;
        }
        (_colors ??= [])[name] = value;
    }

    public Color GetColor(string name) =>
        name == ColorProperty ? Color : _colors != null && _colors.TryGetValue(name, out var c) ? c : Color.Black;

    public void SetTexture(string name, Texture2D? texture)
    {
        if (name != MainTextureProperty)
        {
            throw new ArgumentException($"Materials have one texture, \"{MainTextureProperty}\", not \"{name}\".", nameof(name));
        }
        MainTexture = texture;
    }

    public Texture2D? GetTexture(string name) => name == MainTextureProperty ? MainTexture : null;

    public void SetFloat(string name, float value) => (_floats ??= [])[name] = value;

    public float GetFloat(string name) => _floats != null && _floats.TryGetValue(name, out var f) ? f : 0f;

    public override string ToString() => Name;
}
