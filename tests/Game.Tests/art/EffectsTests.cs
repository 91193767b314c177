/*
 * Checks that particle effects play where asked, end on time and are reused from a pool kept per
 * world and preset. Each test starts a headless host with a nearly empty scene, calls Effects.Play
 * and steps the host to let the particles move. Reuse is judged by object identity: a finished
 * instance is handed out again, and with the pool full of busy ones the oldest is. Loading a scene
 * destroys the pooled objects, so the pool then starts over.
 */
using System.Numerics;
using Trials.Engine.Hosting;
using Trials.Engine.Rendering;
using Trials.Game.Art;

namespace Trials.Game.Tests.Art;

public sealed class EffectsTests
{
    private static HeadlessHost Host()
    {
        var host = new HeadlessHost(new HostOptions { FrameTime = 0.02 }, setup =>
        {
            setup.Scenes.Register("Stage", scene => scene.Add("Ground"));
            setup.BootScene = "Stage";
        });
        // The first frame brings the boot scene up, so effects are played into a running scene.
        host.StepFrames(1);
        return host;
    }

    public static TheoryData<EffectPreset> Presets => [.. Enum.GetValues<EffectPreset>()];

    [Theory]
    [MemberData(nameof(Presets))]
    public void Each_preset_plays_where_asked_ends_and_is_played_again_by_the_same_instance(EffectPreset preset)
    {
        using var host = Host();
        var w = host.World;
        var at = new Vector3(2f, 1f, -3f);
        var effect = Effects.Play(w, preset, at);
        var bursts = effect.Root.GetComponentsInChildren<ParticleBurst>();
        Assert.True(effect.IsPlaying);
        Assert.Equal(Effects.Layers(preset).Sum(l => l.Count), bursts.Sum(b => b.AliveParticles.Length));
        Assert.All(bursts, b => Assert.Equal(at, b.Transform.Position));

        host.StepSeconds(0.1);
        Assert.True(bursts.Any(b => b.AliveParticles.ToArray().Any(p => Vector3.Distance(p.Position, at) > 0.05f)), "the particles fly out");
        var longest = Effects.Layers(preset).Max(l => l.Lifetime * (1f + l.LifetimeVariation));
        // The longest possible life is the lifetime with its full variation added. Since 0.1 s has
        // already passed, even such a particle is dead after this step.
        host.StepSeconds(longest);
        Assert.False(effect.IsPlaying);

        var again = Effects.Play(w, preset, Vector3.Zero);
        Assert.Same(effect, again);
        Assert.Equal(1, Effects.PooledCount(w, preset));
    }

    [Fact]
    public void Busy_instances_fill_a_small_pool_then_the_oldest_plays_again_and_a_new_scene_refills_it()
    {
        using var host = Host();
        var w = host.World;
        var played = new List<EffectInstance>();
        for (var i = 0; i < Effects.PoolSize; i++)
        {
            // A frame passes between plays so that the instances differ in age and the first is
            // clearly the oldest.
            played.Add(Effects.Play(w, EffectPreset.Blast, new Vector3(i, 0f, 0f)));
            host.StepFrames(1);
        }
        Assert.Equal(Effects.PoolSize, played.Distinct().Count());
        var reused = Effects.Play(w, EffectPreset.Blast, new Vector3(9f, 0f, 0f));
        Assert.Same(played[0], reused);
        Assert.Equal(Effects.PoolSize, Effects.PooledCount(w, EffectPreset.Blast));
        // Other presets keep their own pools.
        Assert.Equal(0, Effects.PooledCount(w, EffectPreset.Hit));

        w.LoadScene("Stage");
        host.StepFrames(2);
        Assert.False(played[0].Root.Exists);
        var fresh = Effects.Play(w, EffectPreset.Blast, Vector3.Zero);
        Assert.True(fresh.Root.Exists && fresh.IsPlaying);
        Assert.Equal(1, Effects.PooledCount(w, EffectPreset.Blast));
    }

    [Fact]
    public void A_burst_thrown_about_a_normal_goes_that_way_and_a_scale_makes_it_bigger()
    {
        using var host = Host();
        var effect = Effects.Play(host.World, EffectPreset.Dust, Vector3.Zero, Vector3.UnitX, scale: 2f);
        var burst = effect.Root.GetComponentInChildren<ParticleBurst>()!;
        Assert.Equal(Effects.Layers(EffectPreset.Dust)[0].Size * 2f, burst.Size, 4);
        host.StepSeconds(0.2);
        // The effect was played at the origin, so the mean position is also the mean displacement.
        var mean = burst.AliveParticles.ToArray().Aggregate(Vector3.Zero, (s, p) => s + p.Position) / burst.AliveParticles.Length;
        // The particles scatter, so only their average has to lean along X, and further than it
        // drifts along Z.
        Assert.True(mean.X > 0.1f && mean.X > MathF.Abs(mean.Z), $"the dust went to {mean}");
    }
}
