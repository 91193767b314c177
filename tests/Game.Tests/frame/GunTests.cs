using System.Numerics;
using Trials.Game.Frame;

namespace Trials.Game.Tests.Frame;

public sealed class GunTests
{
    [Fact]
    public void A_bullet_homes_in_never_outlives_3_s_and_a_missing_target_fires_nothing()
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
        Assert.False(bullet.Object.Exists);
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
}
