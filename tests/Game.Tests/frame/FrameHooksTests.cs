/*
 * Exercises what a challenge gets from the shared round frame: the play button, clock, revive
 * card, boosters, captions and play input. Trial boots the game, hides the home panel, spawns a
 * small challenge from a template and registers it with GameController. Most tests then call
 * TapToPlay, act through the manager or the host's input, step time and read labels, panels or
 * counters. TrialManager counts how often its hooks run, and Probe samples the input once per
 * frame. A Trial must be disposed, since it owns the running game.
 */
using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Input;
using Trials.Engine.Physics;
using Trials.Engine.UI;
using Trials.Game.Frame;
using Trials.Game.Levels;
using Trials.Game.Shell;

namespace Trials.Game.Tests.Frame;

/// <summary>The frame's hooks on a small trial challenge of the tests' own, spawned into the real main scene.</summary>
public sealed class FrameHooksTests
{
    /// <summary>
    /// The counters make repeated calls visible: a hook that runs twice for one round shows as 2.
    /// </summary>
    private sealed class TrialManager : LevelManager
    {
        public float reviveTime;
        public int decided;
        public int gaveUp;
        public int clicks;

        /// <summary>
        /// Backed by a field, so the template can set the revive length before FrameUi.Build runs;
        /// a test below expects no revive panel when it is 0.
        /// </summary>
        public override float ReviveTime => reviveTime;

        protected override void OnDecided() => decided++;

        /// <summary>
        /// Replaces the give-up step, so it has to end the round itself by calling Lose.
        /// </summary>
        protected override void GiveUp()
        {
            gaveUp++;
            Lose(1f);
        }
    }

    /// <summary>
    /// Adds no behaviour; it gives the countdown a type of its own that can be attached and looked
    /// up on the trial.
    /// </summary>
    private sealed class TrialCountdown : LevelCountdown
    {
    }

    private sealed class Trial : IDisposable
    {
        public Trial(float revive = 0f, bool withBooster2 = true, ChallengeInfo? row = null)
        {
            Game.BootToMain();
            RootManager.Instance!.isShowAds = false;
            // Set before the challenge is spawned, so the row is already known when the round
            // starts. Null stands for a challenge with no catalogue row.
            GameController.Instance.Running = row;
            // As a pick on the home screen would, so the round's own buttons are on top.
            UIController.Instance.panelHome!.Hide();
            var template = new Template("Trial", () =>
            {
                var root = new SceneObject("Trial");
                var m = root.AddComponent<TrialManager>();
                // These values go in before the user interface is built from the manager and the
                // plan.
                m.reviveTime = revive;
                m.time = 30f;
                var countdown = root.AddComponent<TrialCountdown>();
                var floor = root.AddChild("Floor", new Vector3(0f, -0.5f, 5f));
                floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
                var plan = new FrameUiPlan("Trial", "Do the thing", new BoosterOffer("ONE", () => { }), withBooster2 ? new BoosterOffer("TWO", () => { }) : null, Joystick: false);
                var canvas = FrameUi.Build(root, m, countdown, plan);
                // This button stays on screen during play, so the input test can press something
                // that belongs to the interface and not to the field.
                var action = Ui.Button(canvas, "Action", "GO", () => m.clicks++, Engine.Rendering.Color.White);
                action.Object.GetComponent<RectTransform>()!.Place(Anchor.Left, new Vector2(200f, 0f), new Vector2(300f, 200f));
                return root;
            });
            var instance = Game.World.Instantiate(template, Vector3.Zero, Quaternion.Identity);
            GameController.Instance.listLevelObject.Add(instance);
            // One frame passes before the parts are read, so the new objects take part in a frame
            // first.
            Game.Host.StepFrames(1);
            Manager = instance.GetComponent<TrialManager>()!;
            Countdown = instance.GetComponent<TrialCountdown>()!;
        }

        /// <summary>
        /// The initializer runs before the constructor body, which is why the constructor can use
        /// Game from its first line.
        /// </summary>
        public GameFixture Game { get; } = new();

        public TrialManager Manager { get; }

        public TrialCountdown Countdown { get; }

        public PlayInput Input => Manager.PlayInput;

        /// <summary>
        /// The extra frame lets the round take up the tap before a test continues.
        /// </summary>
        public void TapToPlay()
        {
            Game.Tap(Manager.btnPlay!.GetComponent<Button>()!);
            Game.Host.StepFrames(1);
        }

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void A_challenge_without_revive_builds_no_panel_and_a_death_loses_after_the_loss_delay()
    {
        using var t = new Trial(revive: 0f, withBooster2: false);
        Assert.Null(t.Manager.panelRevive);
        Assert.Null(t.Manager.booster2);
        t.TapToPlay();
        t.Manager.PlayerDied(reviveDelay: 0.5f, loseDelay: 2f);
        // The round is over at once; only the lose panel waits. It is still hidden at 1.9 seconds
        // and shown at 2.1, on either side of the 2 second delay.
        Assert.Equal(RoundState.Ended, t.Manager.State);
        t.Game.Host.StepSeconds(1.9);
        Assert.False(UIController.Instance.panelLose!.ActiveSelf);
        t.Game.Host.StepSeconds(0.2);
        Assert.True(UIController.Instance.panelLose.ActiveSelf);
        Assert.Equal(1, t.Manager.decided);
    }

    [Fact]
    public void With_revive_the_first_death_offers_it_after_its_delay_and_no_thanks_runs_the_give_up_step()
    {
        using var t = new Trial(revive: 20f);
        // Hidden labels are included because the card is built at the start but stays closed until
        // a death. Both texts take their 20 from the revive time.
        var card = t.Manager.panelRevive!.GetComponentsInChildren<Label>(includeHidden: true).Select(l => l.Text).ToList();
        Assert.Contains("+20", card);
        Assert.Contains("Play on with 20 more seconds", card);
        t.TapToPlay();
        t.Manager.PlayerDied(reviveDelay: 1f, loseDelay: 3f);
        // The offer comes after reviveDelay, here 1 second, and not after the longer loseDelay.
        t.Game.Host.StepSeconds(1.05);
        Assert.Equal(RoundState.ReviveOffered, t.Manager.State);
        Assert.True(t.Manager.panelRevive.ActiveSelf);
        t.Manager.NoThank();
        Assert.Equal((1, 1), (t.Manager.gaveUp, t.Manager.decided));
        // A second press must do nothing, or the round would be given up twice.
        t.Manager.NoThank();
        Assert.Equal(1, t.Manager.gaveUp);
    }

    /// <summary>
    /// The clock starts at 30. Before the tap, 10 more gives 0:40 and an absolute 80 gives 1:20,
    /// each 5 lower five seconds in. During play about 25 are left, so 10 more gives 0:35, while an
    /// absolute 80 replaces what is left and shows 1:20.
    /// </summary>
    [Theory]
    [InlineData(false, 10f, false, "0:40", "0:35")]
    [InlineData(false, 80f, true, "1:20", "1:15")]
    [InlineData(true, 10f, false, "0:30", "0:35")]
    [InlineData(true, 80f, true, "0:30", "1:20")]
    public void GrantTime_before_the_tap_sets_the_start_and_during_play_changes_the_running_clock(bool afterTap, float seconds, bool absolute, string atStart, string fiveSecondsIn)
    {
        using var t = new Trial();
        if (!afterTap)
        {
            t.Manager.GrantTime(seconds, absolute);
        }
        t.TapToPlay();
        Assert.Equal(atStart, t.Countdown.timerText!.Text);
        // The extra 0.02 seconds passes the five second mark, and the label rounds up: 24.98 left
        // plus 10 still reads 0:35.
        t.Game.Host.StepSeconds(5.02);
        if (afterTap)
        {
            t.Manager.GrantTime(seconds, absolute);
        }
        Assert.Equal(fiveSecondsIn, t.Countdown.timerText.Text);
    }

    [Fact]
    public void Play_input_ignores_the_play_tap_its_release_and_presses_on_buttons()
    {
        using var t = new Trial();
        var h = t.Game.Host;
        var releases = 0;
        var taps = 0;
        // Tap and Release are sampled by a component in the frame loop, so one that lasts a single
        // frame is counted even when several frames are stepped together.
        var probe = t.Manager.Object.AddComponent<Probe>();
        probe.onFrame = () =>
        {
            taps += t.Input.Tap ? 1 : 0;
            releases += t.Input.Release ? 1 : 0;
        };
        t.TapToPlay();
        h.StepFrames(2);
        // The press that started the round and its release must both be swallowed, or a challenge
        // would act before the player meant it to.
        Assert.Equal((0, 0), (taps, releases));

        // Space started nothing here, and now it is a tap and a hold of its own.
        h.KeyDown(Key.Space);
        h.StepFrames(1);
        Assert.True(t.Input.Hold && t.Input.FromKey);
        h.KeyUp(Key.Space);
        h.StepFrames(1);
        Assert.Equal((1, 1), (taps, releases));

        // A drag across the field is a tap, then a swipe in reference units of 1080 x 1920.
        var screen = t.Game.World.Screen;
        var from = new Vector2(screen.Width * 0.5f, screen.Height * 0.5f);
        h.PointerDown(from.X, from.Y);
        h.StepFrames(1);
        h.PointerMove(from.X, from.Y + (screen.Height * 0.25f));
        h.StepFrames(1);
        // A quarter of the screen height is 480 of 1920 reference units, whatever the real screen
        // size.
        Assert.Equal(480f, t.Input.Drag.Y, 1f);
        h.PointerUp(from.X, from.Y + (screen.Height * 0.25f));
        h.StepFrames(1);
        Assert.Equal((2, 2), (taps, releases));
        // The swipe is read after the release and keeps the full length of the drag, with nothing
        // sideways.
        Assert.Equal(480f, t.Input.Swipe.Y, 1f);
        Assert.Equal(0f, t.Input.Swipe.X, 1f);

        // A press on a button shown during play is the button's, not the game's.
        t.Game.Tap(GameFixture.Find(t.Manager.Object, "Action"));
        // The button got its click, while taps and releases stay at the 2 counted before.
        Assert.Equal((1, 2, 2), (t.Manager.clicks, taps, releases));
    }

    [Fact]
    public void A_staged_row_captions_and_logs_its_start_with_the_cleared_stages()
    {
        var row = LevelCatalog.ByNumber(2);
        using var t = new Trial(row: row);
        // The caption comes from the cleared stages and not from the current one: 3 cleared gives
        // level 4, and the logged event ends in the same number.
        row.Staged!.CurrentStage = 0;
        row.Staged.ClearedStages = 3;
        t.TapToPlay();
        Assert.Equal("Level 4", t.Manager.txtLevel!.Text);
        Assert.Contains(t.Game.Analytics.Events, e => e.Name == "Play_Dalgona4");
    }

    [Fact]
    public void The_revive_card_counts_down_the_round_clock_running_behind_it()
    {
        using var t = new Trial(revive: 20f);
        t.TapToPlay();
        t.Game.Host.StepSeconds(5.05);
        // With no delay the card opens almost at once, with about 25 of the 30 seconds left.
        t.Manager.PlayerDied(reviveDelay: 0f, loseDelay: 3f);
        t.Game.Host.StepSeconds(0.1);
        var expiry = t.Manager.panelRevive!.GetComponentInChildren<ReviveExpiry>()!;
        var label = expiry.label!;
        var fill = expiry.fill!;
        // Rounded up like the card's number, so 24.85 seconds count as 25.
        var atOpen = (int)MathF.Ceiling(t.Countdown.remainingTime);
        Assert.InRange(atOpen, 24, 26);
        // The number, its text and the bar have to agree when the card opens. The bar starts full,
        // whatever time is left.
        Assert.Equal((atOpen, ReviveExpiry.Text(atOpen), 1f), (expiry.SecondsLeft, label.Text, fill.AnchorMax.X));
        t.Game.Host.StepSeconds(10);
        var later = (int)MathF.Ceiling(t.Countdown.remainingTime);
        // The clock goes on running behind the card, so ten seconds take exactly ten off the
        // rounded value.
        Assert.Equal(atOpen - 10, later);
        Assert.Equal(ReviveExpiry.Text(later), label.Text);
        // The bar is a share of the time left at opening: about 15 of 25 seconds is 0.6.
        Assert.InRange(fill.AnchorMax.X, 0.5f, 0.7f);
        // The card closes with the round when the clock runs out behind it.
        t.Game.Host.StepSeconds(later + 0.5);
        Assert.False(t.Manager.panelRevive.ActiveSelf);
    }

    // With the hub's round bar up in play it carries the caption; without it the round's own label does.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_stage_caption_shows_once_during_play(int homeSetting)
    {
        var row = LevelCatalog.ByNumber(2);
        using var t = new Trial(row: row);
        GameData.OnBtnHome = homeSetting;
        row.Staged!.ClearedStages = 3;
        // The hub's label gets the caption too, so showing both places at once would repeat it.
        GameController.Instance.txtRound!.Text = "Level 4";
        t.TapToPlay();
        var hubBar = UIController.Instance.top3!.ActiveSelf;
        // A setting of 0 brings the hub's bar up during play and 1 keeps it away.
        Assert.Equal(homeSetting == 0, hubBar);
        // The sum must be exactly 1: 0 would mean no caption and 2 a doubled one.
        Assert.Equal(1, (hubBar ? 1 : 0) + (t.Manager.txtLevel!.Object.ActiveSelf ? 1 : 0));
    }

    [Fact]
    public void A_wanted_medium_rectangle_lifts_the_booster_offers_above_it_while_it_is_wanted()
    {
        using var t = new Trial();
        var ads = Trials.Game.Ads.AdMgr.Instance!;
        var screen = t.Game.World.Screen;
        // Gives the lower edge of the first booster offer in screen pixels. It is worked out anew
        // on each call because the offer moves during the test.
        float OfferBottom()
        {
            var rect = t.Manager.booster1!.GetComponent<RectTransform>()!;
            var canvas = rect.Object.GetComponentInParent<Canvas>()!;
            return canvas.CanvasToScreen(new Vector2(rect.CanvasRect.X, rect.CanvasRect.Y)).Y;
        }
        ads.OnMrec = true;
        // The frames give the layout time to react to the changed wish before it is measured.
        t.Game.Host.StepFrames(2);
        // WantedBottomReach is a share of the screen height, so it is scaled to pixels to compare
        // with OfferBottom.
        var reach = ads.WantedBottomReach * screen.Height;
        Assert.True(reach > screen.Height * 0.2f, "the medium rectangle reaches well above the banner");
        Assert.True(OfferBottom() >= reach, $"offers at {OfferBottom():F0} px under the rectangle's top at {reach:F0} px");
        ads.OnMrec = false;
        t.Game.Host.StepFrames(2);
        // Once the rectangle is no longer wanted, the offers must drop back below the height it
        // reached.
        Assert.True(OfferBottom() < reach);
    }

    /// <summary>
    /// Passes the frame callback on to a delegate, and does nothing while none is set.
    /// </summary>
    private sealed class Probe : Component
    {
        public Action? onFrame;

        protected override void OnFrame() => onFrame?.Invoke();
    }
}
