using System.Numerics;
using Trials.Engine.Core;

namespace Trials.Engine.Rendering;

/// <summary>One particle of a burst, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
}

/// <summary>
/// A burst of small cubes thrown out from the object: count, lifetime, speed, size, colour over
/// life and gravity. Cosmetic: it uses its own random stream, never the game's.
/// </summary>
public sealed class ParticleBurst : Component
{
    private Particle[] _particles = [];
    private int _alive;
    private uint _seed = 0x9E3779B9;

    public int Count { get; set; } = 24;

    public float Lifetime { get; set; } = 0.8f;

    public float LifetimeVariation { get; set; } = 0.3f;

    public float Speed { get; set; } = 4f;

    public float SpeedVariation { get; set; } = 0.5f;

    public float Size { get; set; } = 0.15f;

    /// <summary>Size at the end of life as a fraction of the start size.</summary>
    public float EndSizeFactor { get; set; } = 0.2f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Acceleration in units per second squared (negative y falls).</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Directions are spread within this cone around the object's up; 180 throws everywhere.</summary>
    public float SpreadAngle { get; set; } = 180f;

    public bool PlayOnShown { get; set; } = true;

    public bool IsPlaying => _alive > 0;

    public ReadOnlySpan<Particle> AliveParticles => _particles.AsSpan(0, _alive);

    /// <summary>The colour of a particle at a fraction of its life.</summary>
    public Color ColorAt(float life01) => Color.Lerp(StartColor, EndColor, life01);

    public float SizeAt(in Particle p) => p.Size * (1f + ((EndSizeFactor - 1f) * Math.Clamp(p.Age / p.Lifetime, 0f, 1f)));

    protected override void OnShown()
    {
        RenderWorld.Of(World).ParticleList.Add(this);
        if (PlayOnShown)
        {
            Play();
        }
    }

    protected override void OnHidden()
    {
        RenderWorld.Of(World).ParticleList.Remove(this);
        _alive = 0;
    }

    /// <summary>Throws a new burst; particles of an earlier one keep flying.</summary>
    public void Play()
    {
        var needed = _alive + Count;
        if (_particles.Length < needed)
        {
            Array.Resize(ref _particles, needed);
        }
        _seed ^= (uint)(Object.GetHashCode() + (World.Clock.FrameCount * 7919));
        var origin = Transform.Position;
        var up = Transform.Up;
        for (var i = 0; i < Count; i++)
        {
            var dir = RandomDirection(up);
            _particles[_alive++] = new Particle
            {
                Position = origin,
                Velocity = dir * Speed * (1f + (SpeedVariation * ((Next() * 2f) - 1f))),
                Lifetime = MathF.Max(0.05f, Lifetime * (1f + (LifetimeVariation * ((Next() * 2f) - 1f)))),
                Size = Size * (0.7f + (0.6f * Next())),
            };
        }
    }

    public void Stop() => _alive = 0;

    protected override void OnFrame()
    {
        var dt = World.Clock.DeltaTime;
        var g = Gravity * dt;
        var i = 0;
        while (i < _alive)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_alive];
                continue;
            }
            p.Velocity += g;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    private Vector3 RandomDirection(Vector3 up)
    {
        // Uniform on the sphere, then folded into the cone around up.
        var z = (Next() * 2f) - 1f;
        var a = Next() * MathF.PI * 2f;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
        var d = new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a));
        var maxCos = MathF.Cos(SpreadAngle * MathF.PI / 180f);
        if (Vector3.Dot(d, up) < maxCos)
        {
            d = Vector3.Normalize(Vector3.Lerp(d, up, 0.5f + (0.5f * (1f - ((maxCos + 1f) * 0.5f)))));
        }
        return d;
    }

    private float Next()
    {
        _seed ^= _seed << 13;
        _seed ^= _seed >> 17;
        _seed ^= _seed << 5;
        return (_seed & 0xFFFFFF) / (float)0x1000000;
    }
}
