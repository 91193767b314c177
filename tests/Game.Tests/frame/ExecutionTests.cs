/*
 * Tests how Execution schedules shots: a guard aims, fires when the delay is over, and the
 * victim's death bool is set at the shot or, with FallOnArrival, when the bullet lands. Field
 * boots the game, spawns two guards and a row of runners from a template, and wraps the queries
 * the tests repeat. A test queues shots, steps the host and then reads bullets, animator bools and
 * the Pending count. The delays are short, so the step lengths are chosen to land just before or
 * just after an event.
 */
using System.Numerics;
using Trials.Engine.Animation;
using Trials.Engine.Core;
using Trials.Game.Art;
using Trials.Game.Frame;
using Trials.Game.Shell;

namespace Trials.Game.Tests.Frame;

public sealed class ExecutionTests
{
    /// <summary>
    /// The two names are the bools that the tests later read and set on the runners' animators, so
    /// they must match the strings used there.
    /// </summary>
    private static readonly AnimationGraph RunnerGraph = CharacterAnimations.BuildGraph("is_Die2", "is_Victory");

    /// <summary>A field with two guards at its far corners facing the runners, and runners in a row.</summary>
    private sealed class Field : IDisposable
    {
        public readonly GameFixture Game = new();
        public readonly Execution Execution;
        public readonly GunBossManager Left;
        public readonly GunBossManager Right;
        public readonly List<Figure> Runners = [];

        public Field(int runners = 3)
        {
            Game.BootToMain();
            var root = Game.World.Instantiate(new Template("Field", () =>
            {
                var r = new SceneObject("Field");
                var execution = r.AddComponent<Execution>();
                // The order matters, because Left and Right are read back below as guns 0 and 1.
                execution.Guns.Add(Guards.Build(r, new Vector3(-6f, 0f, 12f), 180f, name: "Left guard"));
                execution.Guns.Add(Guards.Build(r, new Vector3(6f, 0f, 12f), 180f, name: "Right guard"));
                for (var i = 0; i < runners; i++)
                {
                    var f = Figures.Rival(100 + i);
                    f.Object.Transform.SetParent(r.Transform, keepWorldPose: false);
                    // Three runners stand at x -4, 0 and 4. Runner 0 is about 12.2 units from the
                    // left guard and 15.6 from the right one, so the left guard is its nearest.
                    f.Object.Transform.LocalPosition = new Vector3(-4f + (i * 4f), 0f, 0f);
                    f.Animator.Graph = RunnerGraph;
                }
                return r;
            }));
            Execution = root.GetComponent<Execution>()!;
            (Left, Right) = (Execution.Guns[0], Execution.Guns[1]);
            // Only standard figures count as runners, which keeps any other kind of figure under
            // the field out of the list.
            Runners.AddRange(root.GetComponentsInChildren<Figure>().Where(f => f.Kind == FigureKind.Standard));
            Game.Host.StepFrames(1);
        }

        public World World => Game.World;

        public int Bullets => World.FindObjectsOfType<Bullet_1>().Count;

        /// <summary>
        /// Reads the animator's bool and not the pose, so it turns true as soon as the fall is
        /// ordered.
        /// </summary>
        public bool Dead(int i) => Runners[i].Animator.GetBool("is_Die2");

        public static bool Aiming(GunBossManager gun) => gun.GetComponent<AnimationController>()!.GetBool(Guards.AimParameter);

        public Victim Victim(int i) => new(Runners[i].Object, Runners[i].Animator, "is_Die2");

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void The_nearest_guard_turns_raises_its_gun_fires_at_the_set_time_and_the_victim_falls_as_it_fires()
    {
        using var f = new Field();
        f.Execution.Shoot(f.Runners[0].Object, f.Runners[0].Animator, "is_Die2", delay: 0.6f);
        // Half of the 0.6 second delay has passed: the gun is already up, but nothing has been
        // fired and nobody has fallen.
        f.Game.Host.StepSeconds(0.3);
        Assert.True(Field.Aiming(f.Left));
        Assert.False(Field.Aiming(f.Right));
        Assert.False(f.Dead(0));
        Assert.Equal(0, f.Bullets);

        // This brings the total to 0.62 seconds, just past the shot.
        f.Game.Host.StepSeconds(0.32);
        Assert.True(f.Dead(0));
        Assert.Equal(1, f.Bullets);
        Assert.False(f.Dead(1) || f.Dead(2));
        var toVictim = Vector3.Normalize(f.Runners[0].Transform.Position - f.Left.Transform.Position with { Y = 0f });
        // A dot product above 0.99 allows the guard to be about 8 degrees off.
        Assert.True(Vector3.Dot(f.Left.Transform.Forward, toVictim) > 0.99f, "the guard faces its victim");
        Assert.Equal(Guards.RecoilState, f.Left.GetComponent<AnimationController>()!.CurrentStateName);
        // The shot flies from the muzzle of the raised gun: in front of the guard, at chest height.
        var muzzle = f.Left.firePoint!.Position - f.Left.Transform.Position;
        Assert.True(Vector3.Dot(muzzle, toVictim) > 0.5f && muzzle.Y > 1.2f, $"muzzle at {muzzle}");

        // After the shot the guard lowers its gun by itself, and the finished shot no longer
        // counts as pending.
        f.Game.Host.StepSeconds(1.2);
        Assert.False(Field.Aiming(f.Left));
        Assert.Equal(0, f.Execution.Pending);
    }

    [Fact]
    public void Several_victims_fall_one_after_another_and_one_destroyed_before_its_shot_is_skipped()
    {
        using var f = new Field();
        f.Execution.ShootAll([f.Victim(0), f.Victim(1), f.Victim(2)], delay: 0.2f);
        Assert.Equal(3, f.Execution.Pending);
        // The runner is destroyed while its shot is still queued, so the queue has to cope with a
        // victim that no longer exists.
        f.World.Destroy(f.Runners[1].Object);
        var fallen = new List<int>();
        var bullets = new HashSet<Bullet_1>();
        for (var frame = 0; frame < 80; frame++)
        {
            f.Game.Host.StepFrames(1);
            // Bullets are gathered frame by frame because one may be gone before the loop ends;
            // the set counts each object once.
            bullets.UnionWith(f.World.FindObjectsOfType<Bullet_1>());
            foreach (var i in new[] { 0, 2 })
            {
                if (!fallen.Contains(i) && f.Dead(i))
                {
                    fallen.Add(i);
                }
            }
        }
        Assert.Equal([0, 2], fallen);
        Assert.Equal(0, f.Execution.Pending);
        // Three shots were queued but only two bullets appear, so the skipped victim costs no
        // shot.
        Assert.Equal(2, bullets.Count);
    }

    [Fact]
    public void A_chosen_gun_fires_at_once_survivors_cheer_and_a_gun_without_a_bullet_still_sounds_the_shot()
    {
        using var f = new Field();
        // With no delay the shot happens inside the call, which is why the checks follow without a
        // step. Naming the right gun overrides the choice of the left one, which stands nearer.
        f.Execution.Shoot(f.Victim(0), delay: 0f, gun: f.Right);
        Assert.True(f.Dead(0));
        Assert.True(Field.Aiming(f.Right));
        Assert.False(Field.Aiming(f.Left));
        Execution.CheerAll([f.Runners[1].Animator, f.Runners[2].Animator], "is_Victory");
        Assert.True(f.Runners[2].Animator.GetBool("is_Victory"));

        var audio = AudioManager.Instance!;
        // Two seconds let the first shot's sound finish, so a gunshot heard later can only come
        // from the second shot.
        f.Game.Host.StepSeconds(2);
        Assert.DoesNotContain(audio.listFxSound, c => c.IsPlaying);
        // Without a template there is no bullet to spawn, yet the victim must fall and exactly one
        // channel must play the gunshot.
        f.Right.bulletTemplate = null;
        f.Execution.Shoot(f.Victim(1), delay: 0f, gun: f.Right);
        Assert.True(f.Dead(1));
        Assert.Single(audio.listFxSound, c => c.IsPlaying && c.Clip == audio.gunshot);

        // No guns at all: the victim still falls when the shot is due.
        f.Execution.Guns.Clear();
        f.Execution.Shoot(f.Victim(2), delay: 0.1f);
        f.Game.Host.StepSeconds(0.15);
        Assert.True(f.Dead(2));
    }

    [Fact]
    public void Falling_on_arrival_waits_for_the_bullets_flight()
    {
        using var f = new Field();
        f.Execution.FallOnArrival = true;
        f.Execution.Shoot(f.Victim(0), delay: 0.2f);
        // The shot left at 0.2 seconds, so the bullet exists but has hardly moved and the runner
        // still stands.
        f.Game.Host.StepSeconds(0.22);
        Assert.Equal(1, f.Bullets);
        Assert.False(f.Dead(0));
        // About 12 units at 10 a second from the left guard's muzzle to the runner's chest.
        f.Game.Host.StepSeconds(1.0);
        Assert.False(f.Dead(0));
        f.Game.Host.StepSeconds(0.4);
        Assert.True(f.Dead(0));
        Assert.True(Effects.PooledCount(f.World, EffectPreset.Hit) >= 1);
    }
}
