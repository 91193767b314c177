using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Hosting;
using Trials.Engine.Input;
using Trials.Engine.Physics;
using Trials.Engine.Rendering;
using Trials.Engine.UI;
using Trials.Game.Frame;

namespace Trials.Game.Tests.Frame;

/// <summary>Taps on scene objects by mouse and by keys, in a bare scene of the tests' own at several screen shapes.</summary>
public sealed class TapPickTests
{
    // No saved data in this bare scene, so no skin voice.
    private sealed class Manager : LevelManager
    {
        protected override bool HasVoiceLine => false;
    }

    private sealed class Target : Component, ITapTarget
    {
        public int taps;
        public bool open = true;

        public bool CanTap => open && Exists;

        public Vector3 TapPoint => Transform.Position;

        public float TapRadius => 0.5f;

        public void Tap() => taps++;
    }

    private sealed class Scene : IDisposable
    {
        public Scene(int width, int height)
        {
            Host = new HeadlessHost(new HostOptions { ScreenWidth = width, ScreenHeight = height }, setup =>
            {
                setup.Scenes.Register("S", scene =>
                {
                    var cam = scene.Add("Camera");
                    cam.Tag = Camera.MainCameraTag;
                    cam.Transform.Position = new Vector3(0f, 6f, -8f);
                    cam.Transform.EulerAngles = new Vector3(30f, 0f, 0f);
                    cam.AddComponent<Camera>().FieldOfView = 60f;
                    var root = scene.Add("Challenge");
                    root.AddComponent<Manager>();
                    root.AddComponent<TapPick>();
                    root.AddComponent<TapFocus>();
                    // A button at the bottom middle, clear of the corners.
                    var canvas = Ui.Canvas("UI");
                    canvas.Transform.SetParent(root.Transform, keepWorldPose: false);
                    var button = Ui.Button(canvas, "Button", "B", () => { }, Color.White);
                    button.Object.GetComponent<RectTransform>()!.Place(Anchor.Bottom, new Vector2(0f, 0f), new Vector2(300f, 240f));
                });
                setup.BootScene = "S";
            });
            Host.StepFrames(1);
            Root = Host.FindObject("Challenge")!;
            M = Root.GetComponent<Manager>()!;
            Camera = Host.Find<Camera>()!;
        }

        public HeadlessHost Host { get; }

        public SceneObject Root { get; }

        public Manager M { get; }

        public Camera Camera { get; }

        public TapFocus Focus => Root.GetComponent<TapFocus>()!;

        /// <summary>A box target under the screen point (fractions of the screen) at a depth in front of the camera.</summary>
        public Target At(Vector2 fraction, float depth, string name = "Target")
        {
            var screen = new Vector2(fraction.X * Host.World.Screen.Width, fraction.Y * Host.World.Screen.Height);
            var o = Host.World.CreateObject(name, Root.Transform);
            o.Transform.Position = Camera.ScreenToWorldPoint(screen, depth);
            o.AddComponent<BoxCollider>().Size = new Vector3(0.6f);
            return o.AddComponent<Target>();
        }

        public void Play()
        {
            Host.StepFrames(1);
            M.TimerEnded();
            Host.StepFrames(2);
        }

        public Vector2 ScreenOf(Target t)
        {
            var p = Camera.WorldToScreenPoint(t.Transform.Position);
            return new Vector2(p.X, p.Y);
        }

        public void TapOn(Target t)
        {
            var at = ScreenOf(t);
            Host.Tap(at.X, at.Y);
            Host.StepFrames(2);
        }

        public void Press(Key key)
        {
            Host.PressKey(key);
            Host.StepFrames(2);
        }

        public void Dispose() => Host.Dispose();
    }

    private static readonly Vector2[] Spots = [new(0.5f, 0.5f), new(0.08f, 0.08f), new(0.92f, 0.08f), new(0.08f, 0.92f), new(0.92f, 0.92f)];

    [Theory]
    [InlineData(540, 960)]
    [InlineData(768, 1024)]
    [InlineData(441, 1029)]
    public void Targets_at_the_centre_and_near_each_corner_are_picked_where_they_show(int width, int height)
    {
        using var s = new Scene(width, height);
        var targets = Spots.Select((f, i) => s.At(f, 9f + i, "T" + i)).ToArray();
        s.Play();
        for (var i = 0; i < targets.Length; i++)
        {
            s.TapOn(targets[i]);
            Assert.Equal(Enumerable.Range(0, targets.Length).Select(j => j <= i ? 1 : 0), targets.Select(t => t.taps));
        }
    }

    [Fact]
    public void Only_the_nearest_solid_collider_decides_and_a_press_on_the_interface_or_before_play_picks_nothing()
    {
        using var s = new Scene(540, 960);
        var front = s.At(new Vector2(0.5f, 0.5f), 6f, "Front");
        var back = s.At(new Vector2(0.5f, 0.5f), 10f, "Back");
        var veil = s.Host.World.CreateObject("Veil", s.Root.Transform);
        veil.Transform.Position = s.Camera.ScreenToWorldPoint(new Vector2(270f, 480f), 4f);
        var trigger = veil.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(2f);
        trigger.IsTrigger = true;
        var side = s.At(new Vector2(0.5f, 0.04f), 8f, "Under the button");
        s.Host.StepFrames(1);

        s.TapOn(front);
        Assert.Equal(0, front.taps);

        s.Play();
        s.TapOn(front);
        Assert.Equal((1, 0), (front.taps, back.taps));

        // A closed target in front still hides what is behind it.
        front.open = false;
        s.TapOn(front);
        Assert.Equal((1, 0), (front.taps, back.taps));
        Assert.Same(front, s.Root.GetComponent<TapPick>()!.LastHit);

        s.TapOn(side);
        Assert.Equal(0, side.taps);
    }

    [Fact]
    public void A_press_held_and_released_taps_once_on_its_press()
    {
        using var s = new Scene(540, 960);
        var t = s.At(new Vector2(0.5f, 0.5f), 8f);
        s.Play();
        var at = s.ScreenOf(t);
        s.Host.PointerDown(at.X, at.Y);
        s.Host.StepFrames(1);
        Assert.Equal(1, t.taps);
        s.Host.StepFrames(20);
        s.Host.PointerUp(at.X, at.Y);
        s.Host.StepFrames(2);
        Assert.Equal(1, t.taps);
    }

    [Fact]
    public void Arrows_move_the_ring_over_open_targets_within_their_cone_and_space_or_enter_tap_through_it()
    {
        using var s = new Scene(540, 960);
        var middle = s.At(new Vector2(0.45f, 0.5f), 8f, "Middle");
        var right = s.At(new Vector2(0.8f, 0.55f), 8f, "Right");
        var closed = s.At(new Vector2(0.2f, 0.5f), 8f, "Closed");
        var steep = s.At(new Vector2(0.4f, 0.9f), 8f, "Up");
        closed.open = false;
        s.Play();
        Assert.Null(s.Focus.Current);

        s.Press(Key.Right);
        Assert.Same(middle, s.Focus.Current);
        s.Press(Key.Right);
        Assert.Same(right, s.Focus.Current);
        s.Press(Key.Space);
        Assert.Equal((0, 1), (middle.taps, right.taps));

        // Nothing open to the left but the closed one: the ring goes to the middle, then stays.
        s.Press(Key.Left);
        Assert.Same(middle, s.Focus.Current);
        s.Press(Key.Left);
        Assert.Same(middle, s.Focus.Current);
        s.Press(Key.Up);
        Assert.Same(steep, s.Focus.Current);
        s.Press(Key.Enter);
        Assert.Equal(1, steep.taps);

        // Closing the highlighted target hands the ring to the nearest open one.
        steep.open = false;
        s.Host.StepFrames(1);
        Assert.Same(middle, s.Focus.Current);

        s.Host.PointerMove(10f, 10f);
        s.Host.StepFrames(1);
        Assert.Null(s.Focus.Current);
        Assert.Equal(0, middle.taps);
    }
}
