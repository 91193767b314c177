/*
 * Checks which touch callbacks are heard when bodies have fallen asleep and something then
 * changes. Each test builds a scene with PhysicsKit, steps 200 frames so that the bodies settle,
 * makes one change and compares the lines of a Recorder with the exact sequence or counts
 * expected. Recorders that were present while settling are cleared first, so that only later steps
 * count. A Recorder added afterwards spends its first step starting and hears nothing in it, which
 * is why some counts are one below the number of steps.
 */
using System.Numerics;
using Trials.Engine.Physics;

namespace Trials.Engine.Tests.Physics;

/// <summary>Touches of bodies that lie asleep are carried from step to step; these pin that they stay exact.</summary>
public sealed class SleepingPairTests
{
    // About four seconds: long enough for a small pile to settle and fall asleep.
    private const int Settle = 200;

    /// <summary>
    /// The boxes are placed exactly touching, Lower from 0 to 0.5 and Upper from 0.5 to 1, so they
    /// have next to nothing to fall before they rest.
    /// </summary>
    private static PhysicsKit Stack() => new(scene =>
    {
        PhysicsKit.Floor(scene);
        PhysicsKit.Box(scene, "Lower", new Vector3(0, 0.25f, 0), new Vector3(0.5f, 0.5f, 0.5f), body: true);
        PhysicsKit.Box(scene, "Upper", new Vector3(0, 0.75f, 0), new Vector3(0.5f, 0.5f, 0.5f), body: true);
    });

    [Fact]
    public void ReceiverAddedToASleepingBodyHearsStayThenExitWhenItIsLaunched()
    {
        using var kit = Stack();
        kit.Step(Settle);
        var upper = kit.Get("Upper");
        Assert.True(upper.GetComponent<Rigidbody>()!.IsSleeping);

        var recorder = upper.AddComponent<Recorder>();
        kit.Step(); // it starts
        Assert.Empty(recorder.Lines);
        kit.Step(20);
        // The touch began long before the recorder came, so it hears a stay for each step and no
        // enter.
        Assert.Equal(Enumerable.Repeat("contact-stay:Lower", 20), recorder.Lines);

        recorder.Lines.Clear();
        upper.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 6, 0);
        kit.Step(10);
        Assert.Equal(0, recorder.Count("contact-enter"));
        // The number of stays before the boxes part is left open; what is fixed is a single exit
        // and, by the next check, nothing after it.
        Assert.Equal(["contact-exit:Lower"], recorder.Lines.Where(l => l != "contact-stay:Lower"));
        Assert.Equal("contact-exit:Lower", recorder.Lines[^1]);
    }

    [Fact]
    public void ReceiverAddedAfterAnotherComponentWentHearsTheTouch()
    {
        using var kit = Stack();
        var upper = kit.Get("Upper");
        var marker = upper.AddComponent<Marker>();
        kit.Step(Settle);

        // One goes at the end of a frame and the next comes before the next step: the object
        // has as many components as before.
        upper.RemoveComponent(marker);
        // This step lets the removal take effect before the recorder is added, which brings the
        // component count back to what it was.
        kit.Step();
        var recorder = upper.AddComponent<Recorder>();
        kit.Step(5);
        Assert.Equal(Enumerable.Repeat("contact-stay:Lower", 4), recorder.Lines);
    }

    [Fact]
    public void ReceiverRemovedAndAnotherAddedLaterHearsStayNotEnter()
    {
        using var kit = Stack();
        var upper = kit.Get("Upper");
        var first = upper.AddComponent<Recorder>();
        kit.Step(Settle);

        upper.RemoveComponent(first);
        kit.Step(5);
        var second = upper.AddComponent<Recorder>();
        kit.Step(4);
        // Four steps, the first of them spent on starting, leave three stays. The touch went on
        // while no receiver was there, so no enter is due.
        Assert.Equal(Enumerable.Repeat("contact-stay:Lower", 3), second.Lines);
    }

    [Fact]
    public void SleepingBodyMadeKinematicKeepsTheTouchOfTheBodyOnIt()
    {
        using var kit = Stack();
        var upper = kit.Get("Upper").AddComponent<Recorder>();
        kit.Step(Settle);
        Assert.True(kit.Get("Lower").GetComponent<Rigidbody>()!.IsSleeping);

        upper.Lines.Clear();
        kit.Get("Lower").GetComponent<Rigidbody>()!.IsKinematic = true;
        kit.Step(10);
        // This recorder has been running since before the settling, so all ten steps give a stay.
        Assert.Equal(Enumerable.Repeat("contact-stay:Lower", 10), upper.Lines);
    }

    /// <summary>
    /// The sign makes both cases the same: moving the ball by -1.72 or the zone by +1.72 on both
    /// axes gives the same offset between them.
    /// </summary>
    [Theory]
    [InlineData("Ball", -1f)]
    [InlineData("Zone", 1f)]
    public void TriggerAndSleepingBodyPartWhenEitherIsMovedByCodeAndMeetAgainWhenMovedBack(string moved, float sign)
    {
        using var kit = new PhysicsKit(scene =>
        {
            PhysicsKit.Floor(scene);
            PhysicsKit.Box(scene, "Zone", new Vector3(0, 0.5f, 0), new Vector3(3, 1, 3), trigger: true).AddComponent<Recorder>();
            PhysicsKit.Ball(scene, "Ball", new Vector3(0, 0.25f, 0));
        });
        kit.Step(Settle);
        Assert.True(kit.Get("Ball").GetComponent<Rigidbody>()!.IsSleeping);
        var zone = kit.Get("Zone").GetComponent<Recorder>()!;
        zone.Lines.Clear();

        // Corner to corner: their boxes still overlap, the ball and the zone no longer do.
        var target = kit.Get(moved).Transform;
        var home = target.Position;
        // The zone reaches 1.5 and the ball 0.25, so their bounding boxes overlap up to 1.75 on
        // each axis. At 1.72 the ball's centre is 0.22 past the corner on both axes, about 0.31
        // away, which is more than its radius.
        target.Position = home + (sign * new Vector3(1.72f, 0, 1.72f));
        kit.Step(3);
        target.Position = home;
        kit.Step(3);
        // Of the three steps apart only one gives a line, the exit. Back home the first step gives
        // the enter without a stay, and the other two give stays.
        Assert.Equal(["exit:Ball", "enter:Ball", "stay:Ball", "stay:Ball"], zone.Lines.Where(l => l.EndsWith(":Ball", StringComparison.Ordinal)));
    }

    [Fact]
    public void HidingOneOfASleepingRowEndsOnlyItsTouchAndShowingItBeginsItAgain()
    {
        using var kit = new PhysicsKit(scene =>
        {
            PhysicsKit.Floor(scene).AddComponent<Recorder>();
            for (var i = 0; i < 3; i++)
            {
                PhysicsKit.Ball(scene, "Ball" + i, new Vector3(i * 2f, 0.25f, 0));
            }
        });
        kit.Step(Settle);
        Assert.True(kit.Get("Ball1").GetComponent<Rigidbody>()!.IsSleeping);
        var floor = kit.Get("Floor").GetComponent<Recorder>()!;

        floor.Lines.Clear();
        var ball = kit.Get("Ball1");
        ball.Hide();
        kit.Step(3);
        Assert.Equal(3, floor.Count("contact-stay:Ball0"));
        Assert.Equal(3, floor.Count("contact-stay:Ball2"));
        // Three stays for each of the two visible balls make up the six lines, so hiding Ball1
        // gives the floor neither a stay nor an exit for it.
        Assert.Equal(6, floor.Lines.Count);

        floor.Lines.Clear();
        ball.Show();
        kit.Step(3);
        // Shown again, the ball begins a new touch with an enter, while its neighbours go on with
        // stays as if nothing had happened.
        Assert.Equal(1, floor.Count("contact-enter:Ball1"));
        Assert.Equal(0, floor.Count("contact-exit"));
        Assert.Equal(3, floor.Count("contact-stay:Ball0"));
    }
}

/// <summary>
/// Does nothing; it only gives an object one more component that a test can take away.
/// </summary>
internal sealed class Marker : Trials.Engine.Core.Component
{
}

/// <summary>A change to one body reads again only the touches of what it touches; these pin that the rest stay exact.</summary>
public sealed class ChangeNearASleepingStackTests
{
    /// <summary>
    /// Each case steps 40 times in all, so a touch that is never broken shows as x40. The texts
    /// must match Summary to the letter, including the order in which the lines were first heard.
    /// </summary>
    [Theory]
    // Elsewhere: a pooled collider hidden and shown, a body made; the stack hears every step.
    [InlineData("far hidden and shown", "contact-stay:Floor x40, contact-stay:Upper x40", "contact-stay:Lower x40")]
    [InlineData("far given a body", "contact-stay:Floor x40, contact-stay:Upper x40", "contact-stay:Lower x40")]
    // Underneath and on top: reshaping or adding a shape keeps the touches, a body dropped on
    // the stack enters, the floor taken away ends the touch once.
    [InlineData("floor resized", "contact-stay:Floor x40, contact-stay:Upper x40", "contact-stay:Lower x40")]
    [InlineData("upper given a second shape", "contact-stay:Floor x40, contact-stay:Upper x40", "contact-stay:Lower x40")]
    [InlineData("box dropped on upper", "contact-stay:Floor x40, contact-stay:Upper x40", "contact-stay:Lower x40, contact-enter:Drop x1, contact-stay:Drop x29")]
    [InlineData("floor moved away", "contact-stay:Upper x40, contact-exit:Floor x1", "contact-stay:Lower x40")]
    public void StackHearsExactlyWhatChanged(string change, string lowerHears, string upperHears)
    {
        using var kit = new PhysicsKit(scene =>
        {
            PhysicsKit.Floor(scene);
            PhysicsKit.Box(scene, "Lower", new Vector3(0, 0.25f, 0), new Vector3(0.5f, 0.5f, 0.5f), body: true);
            PhysicsKit.Box(scene, "Upper", new Vector3(0, 0.75f, 0), new Vector3(0.5f, 0.5f, 0.5f), body: true);
            PhysicsKit.Box(scene, "Far", new Vector3(10, 0.5f, 10), new Vector3(1, 1, 1));
        });
        var lower = kit.Get("Lower").AddComponent<Recorder>();
        var upper = kit.Get("Upper").AddComponent<Recorder>();
        kit.Step(200);
        Assert.True(kit.Get("Lower").GetComponent<Rigidbody>()!.IsSleeping);
        lower.Lines.Clear();
        upper.Lines.Clear();

        var far = kit.Get("Far");
        switch (change)
        {
            case "far hidden and shown":
                far.Hide();
                // Part of the 40 steps: 2 hidden and 38 shown again.
                kit.Step(2);
                far.Show();
                kit.Step(38);
                break;
            case "far given a body":
                far.AddComponent<Rigidbody>();
                kit.Step(40);
                break;
            case "floor resized":
                // Only the width changes; the thickness stays 1, so the surface under the stack
                // stays at 0.
                kit.Get("Floor").GetComponent<BoxCollider>()!.Size = new Vector3(30, 1, 30);
                kit.Step(40);
                break;
            case "upper given a second shape":
                var extra = kit.Get("Upper").AddComponent<SphereCollider>();
                extra.Radius = 0.2f;
                // The sphere spans y from 0.85 to 1.25 in the settled stack, so it sticks out
                // above Upper and does not reach Lower, whose top is at 0.5.
                extra.Center = new Vector3(0, 0.3f, 0);
                kit.Step(40);
                break;
            case "box dropped on upper":
                var drop = kit.World.CreateObject("Drop");
                // The new box's underside is at 1.15, 0.15 above Upper. One enter and 29 stays
                // account for 30 of the 40 steps, and the first ten go on starting and falling.
                drop.Transform.Position = new Vector3(0, 1.4f, 0);
                drop.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
                drop.AddComponent<Rigidbody>();
                kit.Step(40);
                break;
            default:
                // The floor is 40 wide, so moved by 30 it covers x from 10 to 50 and leaves
                // nothing under the stack. The two boxes fall together and keep their own touch.
                kit.Get("Floor").Transform.Position += new Vector3(30f, 0, 0);
                kit.Step(40);
                break;
        }
        Assert.Equal(lowerHears, Summary(lower));
        Assert.Equal(upperHears, Summary(upper));
    }

    /// <summary>
    /// GroupBy keeps groups in order of first appearance, so the text shows which line was heard
    /// first as well as how often. With no lines it is empty.
    /// </summary>
    private static string Summary(Recorder r) =>
        string.Join(", ", r.Lines.GroupBy(l => l).Select(g => $"{g.Key} x{g.Count()}"));
}

/// <summary>A still trigger over a sleeping ball keeps its last findings until something reaches it; these pin what does.</summary>
public sealed class StillZoneOverASleepingBallTests
{
    /// <summary>
    /// The x* in an expected text accepts any count: the text is escaped for the pattern and the
    /// escaped star is then replaced by one or more digits. Everything else must match exactly.
    /// </summary>
    [Theory]
    [InlineData("another ball rolls in", "stay:Ball x30, enter:Ball2 x1, stay:Ball2 x*")]
    [InlineData("the ball's layer stops colliding", "stay:Ball x1, exit:Ball x1")]
    [InlineData("a ball far off is woken", "stay:Ball x30")]
    public void ZoneHearsWhatReachesIt(string change, string zoneHears)
    {
        using var kit = new PhysicsKit(scene =>
        {
            PhysicsKit.Floor(scene);
            PhysicsKit.Box(scene, "Zone", new Vector3(0, 0.5f, 0), new Vector3(3, 1, 3), trigger: true).AddComponent<Recorder>();
            PhysicsKit.Ball(scene, "Ball", new Vector3(0, 0.25f, 0));
            PhysicsKit.Ball(scene, "Ball2", new Vector3(-4, 0.25f, 0));
            PhysicsKit.Ball(scene, "Far", new Vector3(10, 0.25f, 10));
        });
        // Set before settling, but it concerns the ball only once the test moves it to layer 5.
        kit.Physics.SetLayersCollide(0, 5, false);
        kit.Step(200);
        Assert.True(kit.Get("Ball").GetComponent<Rigidbody>()!.IsSleeping);
        var zone = kit.Get("Zone").GetComponent<Recorder>()!;
        zone.Lines.Clear();

        switch (change)
        {
            case "another ball rolls in":
                // The ball must go from x = -4 to -1.75 to touch the zone's side at -1.5. At an
                // undiminished 6 per second that takes 0.375 seconds, about 19 of the 30 steps,
                // which leaves some for stays.
                kit.Get("Ball2").GetComponent<Rigidbody>()!.Velocity = new Vector3(6, 0, 0);
                break;
            case "the ball's layer stops colliding":
                // One step before the change gives the single stay the case expects; the exit
                // comes in the 29 steps that follow.
                kit.Step();
                kit.Get("Ball").Layer = 5;
                break;
            default:
                // Far is at x = 10 and z = 10 and goes straight up, so it wakes without coming
                // near the zone, which must go on hearing its own ball in each step.
                kit.Get("Far").GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 3, 0);
                break;
        }
        kit.Step(change == "the ball's layer stops colliding" ? 29 : 30);
        var heard = string.Join(", ", zone.Lines.GroupBy(l => l).Select(g => $"{g.Key} x{g.Count()}"));
        // How long the second ball stays depends on how it rolls; that it entered once is the point.
        Assert.Matches("^" + System.Text.RegularExpressions.Regex.Escape(zoneHears).Replace("\\*", "[0-9]+") + "$", heard);
    }
}
