using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Rendering;
using Color = Trials.Engine.Rendering.Color;

namespace Trials.Game.Art;

/// <summary>The game's particle effects.</summary>
public enum EffectPreset
{
    /// <summary>Water thrown up and a ring of foam: a fall into water, a ball in a pool.</summary>
    Splash,
    /// <summary>A fireball, smoke and sparks: a bomb, a mine.</summary>
    Blast,
    /// <summary>A quick spray of sparks: a bullet striking, a blade meeting, a muzzle flash.</summary>
    Hit,
    /// <summary>A soft white puff: something appearing or vanishing.</summary>
    Spawn,
    /// <summary>A low ring of dust: a footfall, a landing, a heavy drop.</summary>
    Dust,
    /// <summary>Paper in the game's bright colours, falling slowly: a win.</summary>
    Confetti,
    /// <summary>A few caramel bits hopping off a surface: a needle's poke, a crumbling edge.</summary>
    Crumbs,
    /// <summary>Cold white glints flying wide and winking out: glass giving way.</summary>
    Glints,
}

/// <summary>One layer of an effect: a burst of particles with its own look.</summary>
public sealed record EffectLayer(
    int Count,
    float Lifetime,
    float Speed,
    float Size,
    Color Start,
    Color End,
    float GravityY,
    float Spread,
    float EndSize = 0.2f,
    float SpeedVariation = 0.5f,
    float LifetimeVariation = 0.3f);

/// <summary>
/// Plays the effect presets at a point. Each preset keeps a small pool of instances per world at
/// the scene root, so after the first few plays an effect allocates nothing; when every instance
/// is busy, the one played longest ago throws its burst again. A scene change takes the pool with
/// it and it refills on the next play.
/// </summary>
public static class Effects
{
    /// <summary>Instances kept per preset before busy ones are reused.</summary>
    public const int PoolSize = 4;

    // Particles are lit cubes, so whites and flames are pushed past 1 to stay bright on their shaded sides.
    private static readonly Color Foam = new(1.3f, 1.35f, 1.4f);
    private static readonly Color Puff = new(1.35f, 1.35f, 1.4f, 0.95f);
    private static readonly Color Flame = new(1.45f, 1.1f, 0.4f);
    private static readonly Color Ember = new(1.3f, 0.38f, 0.06f, 0f);

    /// <summary>The layers of every preset, in the order they are drawn.</summary>
    public static IReadOnlyList<EffectLayer> Layers(EffectPreset preset) => preset switch
    {
        EffectPreset.Splash =>
        [
            new(32, 0.75f, 5.2f, 0.15f, Color.Hex("#A8E4FA"), Color.Hex("#3FA7D6").WithAlpha(0f), -11f, 32f, 0.35f),
            new(14, 0.55f, 2.2f, 0.2f, Foam, Foam.WithAlpha(0f), -2f, 88f, 0.6f, 0.3f),
        ],
        EffectPreset.Blast =>
        [
            // Smoke first, so the fireball draws over it while it burns.
            new(14, 1.3f, 1.5f, 0.35f, Color.Hex("#8A8480").WithAlpha(0.85f), Color.Hex("#4A4E69").WithAlpha(0f), 2f, 75f, 2.6f, 0.5f),
            new(28, 0.45f, 3.8f, 0.55f, Flame, Ember, 1.5f, 180f, 1.3f, 0.6f),
            new(22, 0.7f, 9f, 0.08f, Color.Hex("#FFF3B0"), Color.Hex("#FB8500").WithAlpha(0f), -9.81f, 180f, 0.3f),
        ],
        EffectPreset.Hit =>
        [
            new(16, 0.3f, 5.5f, 0.08f, Color.Hex("#FFF8D6"), Color.Hex("#FFB703").WithAlpha(0f), -6f, 180f, 0.2f, 0.6f),
            new(3, 0.12f, 0.3f, 0.3f, Color.White, Color.Hex("#FFE66D").WithAlpha(0f), 0f, 180f, 1.6f),
        ],
        EffectPreset.Spawn =>
        [
            new(18, 0.65f, 1.7f, 0.3f, Puff, new Color(1.1f, 1.2f, 1.4f, 0f), 0.6f, 180f, 1.7f, 0.4f),
            new(10, 0.5f, 3.2f, 0.07f, Color.Hex("#FFF3B0"), Palette.Sky.WithAlpha(0f), 0f, 180f, 0.3f),
        ],
        EffectPreset.Dust =>
        [
            new(12, 0.6f, 1.4f, 0.18f, Color.Hex("#E6D5B8").WithAlpha(0.9f), Color.Hex("#C9B79C").WithAlpha(0f), 0.4f, 84f, 1.9f, 0.4f),
        ],
        EffectPreset.Confetti =>
        [
            Paper(Palette.Red),
            Paper(Palette.Amber),
            Paper(Palette.Teal),
            Paper(Palette.Violet),
            Paper(Palette.Pink),
        ],
        EffectPreset.Crumbs =>
        [
            new(10, 0.5f, 1.6f, 0.05f, Color.Hex("#F2B45A"), Color.Hex("#B86E1F").WithAlpha(0.4f), -9f, 60f, 0.6f, 0.5f),
            new(6, 0.35f, 0.8f, 0.09f, Color.Hex("#FFE1A8").WithAlpha(0.9f), Color.Hex("#E0A050").WithAlpha(0f), -2f, 85f, 1.4f, 0.4f),
        ],
        EffectPreset.Glints =>
        [
            new(18, 0.5f, 4.2f, 0.06f, new Color(1.35f, 1.4f, 1.5f), Color.Hex("#A8E4FA").WithAlpha(0f), -7f, 110f, 0.1f, 0.6f),
            new(4, 0.2f, 0.4f, 0.4f, new Color(1.3f, 1.35f, 1.45f, 0.8f), Color.Hex("#E0F7FF").WithAlpha(0f), 0f, 180f, 1.8f),
        ],
        _ => [],
    };

    // Thrown up in a cone and left to flutter down slowly, keeping its colour until the very end.
    private static EffectLayer Paper(Color c) => new(9, 2f, 4.6f, 0.11f, c, c.WithAlpha(0.6f), -3.2f, 35f, 0.8f, 0.4f, 0.25f);

    /// <summary>Plays a preset at a world point, its particles thrown about the world's up.</summary>
    public static EffectInstance Play(World world, EffectPreset preset, Vector3 position, float scale = 1f) =>
        Play(world, preset, position, Vector3.UnitY, scale);

    /// <summary>Plays a preset at a world point, thrown about <paramref name="up"/> (a surface normal, a muzzle's direction).</summary>
    public static EffectInstance Play(World world, EffectPreset preset, Vector3 position, Vector3 up, float scale = 1f)
    {
        var instance = world.Global<EffectPool>().Take(world, preset);
        instance.Play(position, up, scale);
        return instance;
    }

    /// <summary>How many instances of a preset the world holds now.</summary>
    public static int PooledCount(World world, EffectPreset preset) => world.Global<EffectPool>().Count(preset);

    private static readonly Template[] Templates = [.. Enum.GetValues<EffectPreset>().Select(p => new Template("Effect " + p, () => BuildTree(p)))];

    /// <summary>The template of a preset's tree (a root with one burst per layer, not playing on its own).</summary>
    public static Template Template(EffectPreset preset) => Templates[(int)preset];

    private static SceneObject BuildTree(EffectPreset preset)
    {
        var root = new SceneObject("Effect " + preset);
        for (var i = 0; i < Layers(preset).Count; i++)
        {
            root.AddChild("Layer").AddComponent<ParticleBurst>().PlayOnShown = false;
        }
        return root;
    }
}

/// <summary>One built effect: its root and its bursts, set from the preset's layers on every play.</summary>
public sealed class EffectInstance
{
    private readonly IReadOnlyList<EffectLayer> _layers;
    private readonly ParticleBurst[] _bursts;

    /// <summary>Wraps a live instance of <see cref="Effects.Template"/>.</summary>
    public EffectInstance(SceneObject root, EffectPreset preset)
    {
        Root = root;
        Preset = preset;
        _layers = Effects.Layers(preset);
        _bursts = [.. root.GetComponentsInChildren<ParticleBurst>(includeHidden: true)];
    }

    public SceneObject Root { get; }

    public EffectPreset Preset { get; }

    /// <summary>Frame of the last play, so the pool reuses the oldest when all are busy.</summary>
    internal long PlayedFrame { get; private set; } = -1;

    public bool IsPlaying
    {
        get
        {
            foreach (var b in _bursts)
            {
                if (b.IsPlaying)
                {
                    return true;
                }
            }
            return false;
        }
    }

    public void Play(Vector3 position, Vector3 up, float scale = 1f)
    {
        if (!Root.Exists)
        {
            return;
        }
        Root.Transform.SetPositionAndRotation(position, Up(up));
        for (var i = 0; i < _bursts.Length && i < _layers.Count; i++)
        {
            var l = _layers[i];
            var b = _bursts[i];
            b.Count = l.Count;
            b.Lifetime = l.Lifetime;
            b.LifetimeVariation = l.LifetimeVariation;
            b.Speed = l.Speed * scale;
            b.SpeedVariation = l.SpeedVariation;
            b.Size = l.Size * scale;
            b.EndSizeFactor = l.EndSize;
            b.StartColor = l.Start;
            b.EndColor = l.End;
            // Gravity stays the world's whichever way the burst is thrown, so smoke still rises.
            b.Gravity = new Vector3(0f, l.GravityY, 0f);
            b.SpreadAngle = l.Spread;
            b.Play();
        }
        PlayedFrame = Root.World?.Clock.FrameCount ?? 0;
    }

    public void Stop()
    {
        foreach (var b in _bursts)
        {
            b.Stop();
        }
    }

    private static Quaternion Up(Vector3 up)
    {
        var u = up.LengthSquared() < 1e-8f ? Vector3.UnitY : Vector3.Normalize(up);
        var d = Vector3.Dot(Vector3.UnitY, u);
        if (d > 0.9999f)
        {
            return Quaternion.Identity;
        }
        if (d < -0.9999f)
        {
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        }
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(Vector3.UnitY, u)), MathF.Acos(d));
    }
}

/// <summary>The instances of each preset in one world.</summary>
internal sealed class EffectPool
{
    private readonly List<EffectInstance>[] _byPreset = new List<EffectInstance>[Enum.GetValues<EffectPreset>().Length];

    public int Count(EffectPreset preset) => List(preset).Count;

    public EffectInstance Take(World world, EffectPreset preset)
    {
        var list = List(preset);
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (!list[i].Root.Exists)
            {
                list.RemoveAt(i);
            }
        }
        EffectInstance? oldest = null;
        foreach (var e in list)
        {
            if (!e.IsPlaying)
            {
                return e;
            }
            if (oldest == null || e.PlayedFrame < oldest.PlayedFrame)
            {
                oldest = e;
            }
        }
        if (oldest != null && list.Count >= Effects.PoolSize)
        {
            return oldest;
        }
        var fresh = new EffectInstance(world.Instantiate(Effects.Template(preset)), preset);
        list.Add(fresh);
        return fresh;
    }

    private List<EffectInstance> List(EffectPreset preset) => _byPreset[(int)preset] ??= [];
}
