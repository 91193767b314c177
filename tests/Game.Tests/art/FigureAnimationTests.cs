/*
 * Checks that animation graphs move the shared human rig, blend, obey priorities and call clip
 * events on time. Scene builds a headless game around one figure, gives its Animator the graph
 * under test and adds an EventRecorder to the same object. A test then sets boolean parameters,
 * steps the host in fixed frames and reads joint rotations, the current state's name or the
 * recorded calls. The caller disposes of the returned host.
 */
using System.Numerics;
using Trials.Engine.Animation;
using Trials.Engine.Core;
using Trials.Engine.Hosting;
using Trials.Engine.Mathematics;
using Trials.Game.Art;

namespace Trials.Game.Tests.Art;

public sealed class FigureAnimationTests
{
    /// <summary>
    /// Seconds per step; the event test also uses it as the tolerance, since an event can only fire
    /// on a frame.
    /// </summary>
    private const double Frame = 0.02;

    /// <summary>A headless game with one figure of the given kind playing a graph.</summary>
    private static (HeadlessHost Host, Figure Figure, EventRecorder Events) Scene(Func<Figure> build, AnimationGraph graph)
    {
        Figure? figure = null;
        var host = new HeadlessHost(new HostOptions { FrameTime = Frame }, setup =>
        {
            setup.Scenes.Register("Figure", scene =>
            {
                figure = build();
                figure.Animator.Graph = graph;
                figure.Object.AddComponent<EventRecorder>();
                scene.Add(figure.Object);
            });
            setup.BootScene = "Figure";
        });
        host.StepFrames(1);
        return (host, figure!, figure!.Object.GetComponent<EventRecorder>()!);
    }

    private static Quaternion[] Rotations(Figure f) => [.. f.Joints.Select(j => j.LocalRotation)];

    /// <summary>
    /// The largest angle between matching joints. The arrays are paired by index, so both must come
    /// from the same joint order.
    /// </summary>
    private static float MaxAngle(Quaternion[] a, Quaternion[] b) => a.Zip(b).Max(p => Rotation.Angle(p.First, p.Second));

    public static TheoryData<string> StandardParameters => [.. CharacterAnimations.Standard.Select(p => p.Parameter)];

    [Theory]
    [MemberData(nameof(StandardParameters))]
    public void Every_parameter_plays_its_clip_on_the_rig_and_clearing_it_returns_to_idle(string parameter)
    {
        var clip = CharacterAnimations.StandardClip(parameter);
        var (host, figure, _) = Scene(() => Figures.Player(), CharacterAnimations.BuildGraph(parameter));
        using (host)
        {
            // Lets the idle pose settle before it is taken as the reference.
            host.StepSeconds(0.5);
            var idle = Rotations(figure);
            var idleHips = figure.Joint(HumanRig.Hips).LocalPosition;
            figure.Animator.SetBool(parameter, true);
            var moved = 0f;
            var hipsMoved = 0f;
            // Watches 60 frames, or 1.2 s, and keeps the maximum, because a clip may pass close to
            // the idle pose at any single moment.
            for (var i = 0; i < 60; i++)
            {
                host.StepFrames(1);
                moved = MathF.Max(moved, MaxAngle(idle, Rotations(figure)));
                hipsMoved = MathF.Max(hipsMoved, Vector3.Distance(idleHips, figure.Joint(HumanRig.Hips).LocalPosition));
            }
            Assert.Equal(clip, figure.Animator.CurrentStateName);
            // Either measure will do: one clip may bend the joints while another mostly shifts the
            // hips.
            Assert.True(moved > 15f || hipsMoved > 0.1f, $"{clip} moved the joints {moved:F1}° and the hips {hipsMoved:F2} m from idle.");

            figure.Animator.SetBool(parameter, false);
            host.StepSeconds(0.6);
            Assert.Equal(CharacterAnimations.IdleState, figure.Animator.CurrentStateName);
        }
    }

    [Fact]
    public void A_higher_priority_parameter_wins_and_a_lower_one_waits_for_it()
    {
        // The outcome below ranks Die2 over Victory over Run, which is neither the order of these
        // arguments nor its reverse.
        var (host, figure, _) = Scene(() => Figures.Player(), CharacterAnimations.BuildGraph("is_Run", "is_Die2", "is_Victory"));
        using (host)
        {
            var a = figure.Animator;
            a.SetBool("is_Run", true);
            host.StepSeconds(0.3);
            Assert.Equal("Run", a.CurrentStateName);
            a.SetBool("is_Die2", true);
            host.StepSeconds(0.3);
            Assert.Equal("Die2", a.CurrentStateName);
            a.SetBool("is_Victory", true);
            host.StepSeconds(0.5);
            // Half a second is ample for a switch, so staying in Die2 shows that Victory is held
            // back, not just late.
            Assert.Equal("Die2", a.CurrentStateName);
            a.SetBool("is_Die2", false);
            host.StepSeconds(0.5);
            // Run is still set as well, so Victory has to win over it once Die2 is cleared.
            Assert.Equal("Victory", a.CurrentStateName);
        }
    }

    [Fact]
    public void A_new_clip_blends_in_over_the_crossfade_instead_of_snapping()
    {
        var (host, figure, _) = Scene(() => Figures.Player(), CharacterAnimations.BuildGraph("is_pose1"));
        using (host)
        {
            host.StepSeconds(0.3);
            var arm = figure.Joint(HumanRig.UpperArmR);
            var before = arm.LocalRotation;
            figure.Animator.SetBool("is_pose1", true);
            // Three frames are 0.06 s, which should fall inside the crossfade.
            host.StepFrames(3);
            var partway = Rotation.Angle(before, arm.LocalRotation);
            host.StepSeconds(CharacterAnimations.Crossfade + 0.1);
            var full = Rotation.Angle(before, arm.LocalRotation);
            // The arm must have started to move but still be short of 80% of its full swing; a
            // snap would already be at the end.
            Assert.InRange(partway, 1f, full * 0.8f);
            Assert.True(full > 100f, $"The arm rose {full:F0}°.");
        }
    }

    /// <summary>
    /// One parameter can drive different clips, as isAttack does with Throw and Kick, so each row
    /// names both. The rows at speed 2 check that event times shrink with playback.
    /// </summary>
    public static TheoryData<string, string, float> EventClips => new()
    {
        { "is_Attack", "Attack", 1f },
        { "is_Attack", "Attack", 2f },
        { "is_Attack2", "Attack2", 1f },
        { "is_Attack3", "Attack3", 1f },
        { "is_Attack4", "Attack4", 1f },
        { "isAttack", "Throw", 1f },
        { "isAttack", "Throw", 2f },
        { "isAttack", "Kick", 1f },
        { "isQuan", "Wind", 1f },
        { "isQuan", "Wind", 2f },
        { "is_jump", "Jump", 1f },
        { "is_KeoCo", "Pull", 1f },
    };

    [Theory]
    [MemberData(nameof(EventClips))]
    public void Clip_events_call_their_methods_on_the_figure_at_their_points_at_the_playback_speed(string parameter, string clipName, float speed)
    {
        var clip = CharacterClips.ByName[clipName];
        // Without this, a clip that has no events would pass by comparing two empty lists.
        Assert.NotEmpty(clip.Events);
        var (host, figure, events) = Scene(() => Figures.Player(), CharacterAnimations.BuildGraph((parameter, clipName)));
        using (host)
        {
            figure.Animator.Speed = speed;
            figure.Animator.SetBool(parameter, true);
            Assert.True(host.StepUntil(() => figure.Animator.CurrentStateName == clipName, 1.0));
            // Event times are measured from the frame on which the state was first seen, not from
            // when the parameter was set.
            var entered = host.Time;
            // One full play of the clip, up to its end (and not into a second play of a looping one).
            host.StepSeconds((clip.Duration / speed) + Frame);
            Assert.Equal(clip.Events.Select(e => e.Method), events.Calls.Select(c => c.Method));
            foreach (var (e, call) in clip.Events.Zip(events.Calls))
            {
                // An event may come up to one frame late. One at 0.5 s, played at speed 2, is due
                // at 0.25 s and accepted from 0.249 to 0.271 s.
                Assert.InRange(call.Time - entered, (e.Time / speed) - 1e-3, (e.Time / speed) + Frame + 1e-3);
            }
        }
    }

    [Fact]
    public void The_watcher_turns_its_head_to_the_field_calls_OnRotaton_then_OnRotatoff_as_it_turns_away()
    {
        var (host, figure, events) = Scene(() => Figures.Watcher(), CharacterAnimations.BuildWatcherGraph());
        using (host)
        {
            var head = figure.Joint(HumanRig.Head);
            host.StepSeconds(0.5);
            // At idle the watcher's head is turned almost right round from the rig's neutral
            // rotation; facing the field is close to identity.
            Assert.InRange(Rotation.Angle(head.LocalRotation, Quaternion.Identity), 175f, 180f);
            figure.Animator.SetBool(CharacterAnimations.WatcherTurnParameter, true);
            host.StepSeconds(1.2);
            Assert.InRange(Rotation.Angle(head.LocalRotation, Quaternion.Identity), 0f, 3f);
            Assert.Equal(["OnRotaton"], events.Calls.Select(c => c.Method));
            figure.Animator.SetBool(CharacterAnimations.WatcherTurnParameter, false);
            // Only 0.1 s is stepped, so OnRotatoff has to come as the head starts to turn away,
            // not once it is back.
            host.StepSeconds(0.1);
            Assert.Equal(["OnRotaton", "OnRotatoff"], events.Calls.Select(c => c.Method));
            host.StepSeconds(1.5);
            Assert.Equal(CharacterAnimations.IdleState, figure.Animator.CurrentStateName);
            Assert.InRange(Rotation.Angle(head.LocalRotation, Quaternion.Identity), 175f, 180f);
        }
    }

    public static TheoryData<string> Kinds => ["round", "lanky", "guard", "rival"];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_figure_shares_the_rig_so_the_same_clips_drive_it(string kind)
    {
        // The last arm takes any other name, so a new kind added to Kinds without an arm of its
        // own would test the rival again.
        Func<Figure> build = kind switch
        {
            "round" => Figures.RoundSpecial,
            "lanky" => Figures.LankySpecial,
            "guard" => () => Figures.Guard(),
            _ => () => Figures.Rival(42),
        };
        var (host, figure, _) = Scene(build, CharacterAnimations.BuildGraph("is_Run"));
        using (host)
        {
            // Compares names in order, which matters because clips address joints by their index
            // in the rig.
            Assert.Equal(HumanRig.Names, figure.Joints.Select(j => j.Object.Name));
            var before = Rotations(figure);
            figure.Animator.SetBool("is_Run", true);
            host.StepSeconds(0.5);
            Assert.True(MaxAngle(before, Rotations(figure)) > 20f);
        }
    }

    [Fact]
    public void Unknown_parameters_and_clips_are_refused_by_name()
    {
        var e = Assert.Throws<ArgumentException>(() => CharacterAnimations.BuildGraph("is_Runn"));
        Assert.Contains("is_Runn", e.Message);
        // Here the parameter is a known one and only the clip name is unknown.
        Assert.Throws<ArgumentException>(() => CharacterAnimations.BuildGraph(("isAttack", "Cartwheel")));
    }

    /// <summary>
    /// Stands in for the game's own event receivers. Nothing in the class calls these private
    /// methods: the animation reaches them by name, so their spelling must match the Method strings
    /// in the clips, and renaming one would lose its event.
    /// </summary>
    private sealed class EventRecorder : Component
    {
        public List<(string Method, double Time)> Calls { get; } = [];

        /// <summary>
        /// Stamps calls with game time and appends them as they come, so the list keeps the order
        /// in which events fired.
        /// </summary>
        private void Record(string method) => Calls.Add((method, World.Clock.Time));

        private void OnBox() => Record(nameof(OnBox));

        private void OffBox() => Record(nameof(OffBox));

        private void EndAnim() => Record(nameof(EndAnim));

        private void PickCard() => Record(nameof(PickCard));

        private void CardBodyOff() => Record(nameof(CardBodyOff));

        private void Attack() => Record(nameof(Attack));

        private void ResetCard() => Record(nameof(ResetCard));

        private void EndAttack() => Record(nameof(EndAttack));

        private void ShootAnim() => Record(nameof(ShootAnim));

        private void OffShootAnim() => Record(nameof(OffShootAnim));

        private void CompeleteQuan() => Record(nameof(CompeleteQuan));

        private void ResetAnimJump() => Record(nameof(ResetAnimJump));

        private void ActionKeo() => Record(nameof(ActionKeo));

        private void OnRotaton() => Record(nameof(OnRotaton));

        private void OnRotatoff() => Record(nameof(OnRotatoff));
    }
}
