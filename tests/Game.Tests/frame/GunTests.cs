using System.Numerics;
using Trials.Game.Frame;
using Trials.Game.Shell;

namespace Trials.Game.Tests.Frame;

public sealed class GunTests
{
    [Fact]
    public void A_bullet_homes_in_never_outlives_3_s_and_the_next_shot_reuses_it()
    {
        using var game = new GameFixture();
        game.BootToMain();
        var w = game.World;
        var gun = w.CreateObject("Gun").AddComponent<GunBossManager>();
        gun.bulletTemplate = GunBossManager.DefaultBullet;
        gun.Shoot(null);
        game.Host.StepFrames(1);
        Assert.Empty(w.FindObjectsOfType<Bullet_1>());

        // A target far off, moving away: the bullet turns after it and still ends at 3 s.
        var target = w.CreateObject("Target");
        target.Transform.Position = new Vector3(0f, 0f, 60f);
        gun.Shoot(target);
        game.Host.StepFrames(1);
        var bullet = Assert.Single(w.FindObjectsOfType<Bullet_1>());
        target.Transform.Position = new Vector3(20f, 0f, 60f);
        game.Host.StepSeconds(1);
        Assert.True(bullet.Transform.Position.X > 0.5f);
        game.Host.StepSeconds(2.05);
        Assert.False(bullet.Object.ActiveInScene);

        // The ended bullet flies again from the gun, with its full lifetime.
        target.Transform.Position = new Vector3(0f, 0f, 60f);
        gun.Shoot(target);
        Assert.Same(bullet, Assert.Single(w.FindObjectsOfType<Bullet_1>()));
        Assert.True(bullet.Transform.Position.Length() < 0.01f);
        game.Host.StepSeconds(2.9);
        Assert.True(bullet.Object.ActiveInScene);
        game.Host.StepSeconds(0.15);
        Assert.False(bullet.Object.ActiveInScene);
    }

    [Fact]
    public void The_bullets_made_with_the_gun_fly_its_first_shots_each_sounding_once()
    {
        using var game = new GameFixture();
        game.BootToMain();
        var w = game.World;
        var gun = w.CreateObject("Gun").AddComponent<GunBossManager>();
        gun.bulletTemplate = GunBossManager.DefaultBullet;
        gun.bulletsReady = 2;
        game.Host.StepFrames(1);
        Assert.Empty(w.FindObjectsOfType<Bullet_1>());
        var ready = w.FindObjectsOfType<Bullet_1>(includeHidden: true);
        Assert.Equal(2, ready.Count);

        var audio = AudioManager.Instance!;
        game.Host.StepSeconds(1);
        var target = w.CreateObject("Target");
        target.Transform.Position = new Vector3(0f, 0f, 60f);
        gun.Shoot(target);
        gun.Shoot(target);
        game.Host.StepFrames(2);
        Assert.Equal(ready.ToHashSet(), w.FindObjectsOfType<Bullet_1>().ToHashSet());
        Assert.Equal(2, w.FindObjectsOfType<Bullet_1>(includeHidden: true).Count);
        Assert.Equal(2, audio.listFxSound.Count(c => c.IsPlaying && c.Clip == audio.gunshot));
    }

    [Fact]
    public void A_bullet_ends_at_the_first_collider_it_touches()
    {
        using var game = new GameFixture();
        game.BootToMain();
        var w = game.World;
        var gun = w.CreateObject("Gun").AddComponent<GunBossManager>();
        gun.bulletTemplate = GunBossManager.DefaultBullet;
        var wall = w.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0f, 0f, 3f);
        wall.AddComponent<Engine.Physics.BoxCollider>().Size = new Vector3(4f, 4f, 0.5f);
        var target = w.CreateObject("Target");
        target.Transform.Position = new Vector3(0f, 0f, 8f);
        gun.Shoot(target);
        game.Host.StepSeconds(0.5);
        Assert.Empty(w.FindObjectsOfType<Bullet_1>());
        Assert.True(wall.Exists && target.Exists);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_trigger_in_the_way_lets_the_bullet_through_to_its_victim(bool victimIsTrigger)
    {
        using var game = new GameFixture();
        game.BootToMain();
        var w = game.World;
        var gun = w.CreateObject("Gun").AddComponent<GunBossManager>();
        gun.bulletTemplate = GunBossManager.DefaultBullet;
        var zone = w.CreateObject("Finish zone");
        zone.Transform.Position = new Vector3(0f, 0f, 3f);
        var sensor = zone.AddComponent<Engine.Physics.BoxCollider>();
        sensor.Size = new Vector3(4f, 4f, 0.5f);
        sensor.IsTrigger = true;
        var target = w.CreateObject("Victim");
        target.Transform.Position = new Vector3(0f, 0f, 8f);
        var body = target.AddComponent<Engine.Physics.SphereCollider>();
        body.Radius = 0.4f;
        body.IsTrigger = victimIsTrigger;

        gun.Shoot(target);
        game.Host.StepFrames(1);
        var bullet = Assert.Single(w.FindObjectsOfType<Bullet_1>());
        var last = bullet.Transform.Position;
        Assert.True(game.Host.StepUntil(() =>
        {
            if (bullet.Object.ActiveInScene)
            {
                last = bullet.Transform.Position;
            }
            return !bullet.Object.ActiveInScene;
        }, 2.5), "the bullet flew on past its victim");
        Assert.InRange(last.Z, 7f, 8f);
    }

    [Fact]
    public void Every_shot_of_the_red_light_run_strikes_its_runner_where_it_stands()
    {
        using var g = new Levels.Level1Game();
        g.TapToPlay();
        var flights = new Dictionary<Bullet_1, (Vector3 At, Vector3 Target)>();
        Assert.True(g.RunBot(careful: false, () =>
        {
            foreach (var b in g.Game.World.FindObjectsOfType<Bullet_1>())
            {
                flights[b] = (b.Transform.Position, b.target!.Position);
            }
            return g.ReviveShown || g.Ended;
        }));
        g.Step(3.5);
        Assert.NotEmpty(flights);
        foreach (var (bullet, f) in flights)
        {
            Assert.False(bullet.Object.ActiveInScene);
            Assert.True(Vector3.Distance(f.At, f.Target) < 0.6f, $"a bullet ended {Vector3.Distance(f.At, f.Target):F1} m short of its runner");
        }
    }
}
