using System.Numerics;
using Trials.Engine.Animation;
using Trials.Engine.Core;
using Trials.Game.Art;
using Trials.Game.Frame;
using Trials.Game.Shell;

namespace Trials.Game.Tests.Frame;

/// <summary>The guard sequence on a small duel of the tests' own: a player and a rival, two guards, an end camera.</summary>
public sealed class GuardExecutionTests
{
    private static readonly AnimationGraph DuelGraph = CharacterAnimations.BuildGraph("isDie", "isWin");

    private sealed class DuelManager : LevelManager
    {
    }

    private sealed class DuelCountdown : LevelCountdown
    {
        public int timeUps;

        protected override void OnTimerEnd()
        {
            timeUps++;
            base.OnTimerEnd();
        }
    }

    private sealed class Duel : IDisposable
    {
        public Duel(float time = 30f)
        {
            Game.BootToMain();
            RootManager.Instance!.isShowAds = false;
            UIController.Instance.panelHome!.Hide();
            var template = new Template("Duel", () =>
            {
                var root = new SceneObject("Duel");
                root.AddComponent<DuelManager>().time = time;
                root.AddComponent<DuelCountdown>();
                var sequence = root.AddComponent<GuardExecution>();
                sequence.guns.Add(Guards.Build(root, new Vector3(-3f, 0f, 6f), 180f, name: "gun1"));
                sequence.guns.Add(Guards.Build(root, new Vector3(3f, 0f, 6f), 180f, name: "gun2"));
                sequence.cameras = root.AddComponent<CameraCut>();
                sequence.endCamera = sequence.cameras.Add(CameraCut.Make(root, "End camera", new Vector3(0f, 4f, -6f), 20f));
                foreach (var (name, x) in new[] { ("Player", -1.5f), ("Rival", 1.5f) })
                {
                    var f = Figures.Rival(x < 0f ? 1 : 2);
                    f.Object.Name = name;
                    f.Object.Transform.SetParent(root.Transform, keepWorldPose: false);
                    f.Object.Transform.LocalPosition = new Vector3(x, 0f, 0f);
                    f.Animator.Graph = DuelGraph;
                }
                return root;
            });
            var instance = Game.World.Instantiate(template, Vector3.Zero, Quaternion.Identity);
            GameController.Instance.listLevelObject.Add(instance);
            Game.Host.StepFrames(1);
            Manager = instance.GetComponent<DuelManager>()!;
            Countdown = instance.GetComponent<DuelCountdown>()!;
            Sequence = instance.GetComponent<GuardExecution>()!;
            Player = instance.Transform.Find("Player")!.Object.GetComponent<Figure>()!;
            Rival = instance.Transform.Find("Rival")!.Object.GetComponent<Figure>()!;
            Manager.BtnTapToPlay();
            Game.Host.StepFrames(1);
        }

        public GameFixture Game { get; } = new();

        public DuelManager Manager { get; }

        public DuelCountdown Countdown { get; }

        public GuardExecution Sequence { get; }

        public Figure Player { get; }

        public Figure Rival { get; }

        public int Bullets => Game.World.FindObjectsOfType<Bullet_1>().Count;

        public bool Win => UIController.Instance.panelWin!.ActiveSelf;

        public bool Lose => UIController.Instance.panelLose!.ActiveSelf;

        public bool PlayLost() => Sequence.Play(false, new Victim(Player.Object, Player.Animator, "isDie"), new Survivor(Rival.Animator, "isWin"), 1f, 4f);

        public void Step(double s) => Game.Host.StepSeconds(s);

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void The_loss_is_decided_at_once_the_end_camera_cuts_in_both_guns_fire_after_the_shot_delay_and_the_panel_follows()
    {
        using var d = new Duel();
        Assert.True(d.PlayLost());
        Assert.True(d.Manager.IsDecided);
        Assert.False(d.Countdown.IsCounting);
        Assert.Same(d.Sequence.endCamera, d.Sequence.cameras!.Current);

        d.Step(0.95);
        Assert.False(d.Player.Animator.GetBool("isDie") || d.Rival.Animator.GetBool("isWin"));
        Assert.Equal(0, d.Bullets);

        d.Step(0.1);
        Assert.True(d.Player.Animator.GetBool("isDie"));
        Assert.True(d.Rival.Animator.GetBool("isWin"));
        Assert.False(d.Rival.Animator.GetBool("isDie"));
        d.Step(0.3);
        Assert.Equal(2, d.Bullets);

        d.Step(3.5);
        Assert.False(d.Lose);
        d.Step(0.2);
        Assert.True(d.Lose);
        Assert.False(d.Win);
    }

    [Fact]
    public void A_time_up_inside_a_won_sequence_changes_nothing_and_no_second_sequence_can_start()
    {
        using var d = new Duel(time: 2f);
        d.Step(0.5);
        Assert.True(d.Sequence.Play(true, new Victim(d.Rival.Object, d.Rival.Animator, "isDie"), new Survivor(d.Player.Animator, "isWin"), 1f, 4f));
        Assert.False(d.PlayLost());

        d.Step(3);
        Assert.Equal(0, d.Countdown.timeUps);
        Assert.True(d.Rival.Animator.GetBool("isDie"));
        Assert.True(d.Player.Animator.GetBool("isWin"));
        Assert.False(d.Player.Animator.GetBool("isDie"));
        d.Step(2.1);
        Assert.True(d.Win);
        Assert.False(d.Lose);
        Assert.DoesNotContain("lose_1", d.Game.Lines);
    }

    [Fact]
    public void Without_listed_guns_the_nearest_guard_fires_and_a_zero_delay_shoots_inside_the_call()
    {
        using var d = new Duel();
        d.Sequence.guns.Clear();
        d.Game.World.FindObjectsOfType<GunBossManager>().ForEach(g => d.Sequence.Execution.Guns.Add(g));
        Assert.True(d.Sequence.Play(false, new Victim(d.Player.Object, d.Player.Animator, "isDie"), default, 0f, 2.5f));
        Assert.True(d.Player.Animator.GetBool("isDie"));
        d.Step(0.1);
        Assert.Equal(1, d.Bullets);
        d.Step(2.5);
        Assert.True(d.Lose);
    }
}
