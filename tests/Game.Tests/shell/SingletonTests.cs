/*
 * Checks how Singleton<T> picks its instance: the first component added wins, a later one loses
 * its whole object, and destroying the holder frees the place. Instance follows the world that was
 * built or stepped last, so the tests step a frame after a destruction and before they read
 * another world's instance.
 */
using Trials.Game.Shell;

namespace Trials.Game.Tests.Shell;

public class SingletonTests
{
    private sealed class Manager : Singleton<Manager>
    {
        /// <summary>
        /// Counted per component, so 1 shows that Init ran once on that one.
        /// </summary>
        public int Inits;

        protected override void Init() => Inits++;
    }

    [Fact]
    public void A_second_singleton_removes_its_whole_object_and_the_first_keeps_the_instance_until_destroyed()
    {
        using var game = new GameFixture(compose: GameDataTests.Bare);
        var world = game.World;
        var first = world.CreateObject("First").AddComponent<Manager>();
        var second = world.CreateObject("Second");
        second.AddComponent<Manager>();
        game.Host.StepFrames(1);

        Assert.Same(first, Manager.Instance);
        Assert.Equal(1, first.Inits);
        Assert.False(second.Exists);

        world.Destroy(first.Object);
        game.Host.StepFrames(1);
        Assert.Null(Manager.Instance);
        var third = world.CreateObject("Third").AddComponent<Manager>();
        Assert.Same(third, Manager.Instance);
    }

    [Fact]
    public void A_component_singleton_is_found_in_the_scene_or_created_once_on_its_own_object()
    {
        using var game = new GameFixture(compose: GameDataTests.Bare);
        var created = GameController.Instance;
        // With none in the scene, the read of Instance made an object named after the type.
        Assert.Equal("GameController", created.Object.Name);
        Assert.Same(created, GameController.Instance);
        Assert.Single(game.World.FindObjectsOfType<GameController>());

        // Once it is gone, the next read finds the one placed in the scene instead of making another.
        game.World.Destroy(created.Object);
        var placed = game.World.CreateObject("Placed").AddComponent<UIController>();
        game.Host.StepFrames(1);
        Assert.Same(placed, UIController.Instance);
        Assert.Single(game.World.FindObjectsOfType<UIController>());
    }

    [Fact]
    public void Two_worlds_in_one_process_keep_their_own_instances()
    {
        using var a = new GameFixture(compose: GameDataTests.Bare);
        var inA = a.World.CreateObject("A").AddComponent<Manager>();
        using var b = new GameFixture(compose: GameDataTests.Bare);
        // Building b made its world the current one, so A's manager is not visible here.
        Assert.Null(Manager.Instance);
        var inB = b.World.CreateObject("B").AddComponent<Manager>();
        Assert.Same(inB, Manager.Instance);
        // Stepping a makes its world current again, which switches Instance back without touching
        // B's manager.
        a.Host.StepFrames(1);
        Assert.Same(inA, Manager.Instance);
        Assert.True(inB.Exists);
    }
}
