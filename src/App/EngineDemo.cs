/*
 * Builds a small scene in code and keeps it moving. Compose makes Build the boot scene; Build adds
 * the camera, arena, props and figures, then BuildUi adds the widgets. Spin, Bob and SightFan
 * animate their own objects, while DemoController reads the joystick, moves the hero and updates
 * the widgets. Build and BuildUi must fill the controller's properties before its first frame,
 * since it uses them without null checks. Much of the layout rests on two shared facts: the
 * arena's centre is at X 0, Z 2, and its top is at height 0.4.
 */
using System.Globalization;
using System.Numerics;
using Trials.Engine.Audio;
using Trials.Engine.Core;
using Trials.Engine.Hosting;
using Trials.Engine.Mathematics;
using Trials.Engine.Rendering;
using Trials.Engine.Scheduling;
using Trials.Engine.UI;
using Color = Trials.Engine.Rendering.Color;

namespace Trials.App;

/// <summary>
/// A showcase of the engine until the game's own scenes exist: a lit arena with primitives, a
/// figure the joystick (or the arrow keys) moves, and a UI card whose button throws confetti.
/// </summary>
public static class EngineDemo
{
    public const string SceneName = "EngineDemo";

    private static readonly Color Sand = Color.Hex("#E9D8B4");
    private static readonly Color Teal = Color.Hex("#3FB8AF");
    private static readonly Color Coral = Color.Hex("#FF6B6B");
    private static readonly Color Sun = Color.Hex("#FFD93D");
    private static readonly Color Violet = Color.Hex("#7B6CF6");
    private static readonly Color Ink = Color.Hex("#2B2D42");

    public static void Compose(GameSetup setup)
    {
        setup.Scenes.Register(SceneName, Build);
        // The boot scene is found by name, so it has to be the name registered above.
        setup.BootScene = SceneName;
    }

    private static void Build(SceneBuilder scene)
    {
        var rw = RenderWorld.Of(scene.World);
        rw.Lighting = new Lighting { FogDensity = 0.018f };

        var cameraObj = scene.Add("Main Camera");
        cameraObj.Tag = Camera.MainCameraTag;
        var camera = cameraObj.AddComponent<Camera>();
        camera.FieldOfView = 58f;
        camera.SkyTop = Color.Hex("#5AA9E6");
        camera.SkyBottom = Color.Hex("#DCEBFA");
        cameraObj.Transform.Position = new Vector3(0f, 7.5f, -10.5f);
        cameraObj.Transform.LookAt(new Vector3(0f, 0.6f, 1.5f));

        var ground = scene.Add("Ground");
        ground.AddMesh(Primitives.Plane(60f, 60f, 4), new Material(Sand) { MainTexture = ProceduralTextures.Noise(Color.White, new Color(0.9f, 0.88f, 0.84f), 10f), MainTextureScale = new Vector2(6f) });

        // The disc is 0.4 high and centred at 0.2, which puts its top at 0.4. The feet of the
        // figures and the GroundHeight of the shadows repeat that number and must follow if the
        // disc changes.
        var arena = scene.Add("Arena");
        arena.AddMesh(Primitives.Cylinder(5.2f, 0.4f, 48), new Material(Teal) { MainTexture = ProceduralTextures.Stripes(Color.White, new Color(0.9f, 0.95f, 0.95f), 12) });
        arena.Transform.Position = new Vector3(0f, 0.2f, 2f);
        var ring = arena.AddComponent<LineRenderer>();
        ring.Loop = true;
        ring.Width = 0.08f;
        ring.Color = Color.White.WithAlpha(0.9f);
        ring.SharedMaterial = Material.CreateUnlit(Color.White);
        // The outline runs 0.15 outside the disc's radius of 5.2 and 0.02 above its top. The
        // points include the arena's centre themselves: i = 12 is a quarter turn and gives (5.35,
        // 0.42, 2). Loop joins point 47 to point 0, so the first point is not repeated.
        var points = new Vector3[48];
        for (var i = 0; i < points.Length; i++)
        {
            var a = i * MathF.PI * 2f / points.Length;
            points[i] = new Vector3(MathF.Sin(a) * 5.35f, 0.42f, 2f + (MathF.Cos(a) * 5.35f));
        }
        ring.SetPositions(points);

        var crate = new Material(Color.Hex("#C98B4B")) { MainTexture = ProceduralTextures.Checks(Color.White, new Color(0.85f, 0.85f, 0.85f), 4) };
        // Positions are centres, so heights include half the size: the 1.2 box at 1 spans 0.4 to
        // 1.6, and the next crate, 1 high at 2.1, starts at 1.6 and rests on it.
        Prop(scene, "Crate", Primitives.Box(1.2f), crate, new Vector3(-3.2f, 1f, 3.5f), 15f);
        Prop(scene, "Crate", Primitives.Box(1f), crate, new Vector3(-3.6f, 2.1f, 3.6f), -10f);
        Prop(scene, "Crate", Primitives.Box(1f), crate, new Vector3(-2.1f, 0.9f, 4.6f), 40f);
        Prop(scene, "Ball", Primitives.Sphere(0.6f), new Material(Violet), new Vector3(3f, 1f, 4.2f), 0f);
        Prop(scene, "Ball", Primitives.Sphere(0.4f), new Material(Sun), new Vector3(3.9f, 0.8f, 2.8f), 0f);
        Prop(scene, "Cone", Primitives.Cone(0.45f, 1.2f), new Material(Color.Hex("#FF8C42")), new Vector3(2.6f, 1f, 0.2f), 0f);
        Prop(scene, "Cone", Primitives.Cone(0.45f, 1.2f), new Material(Color.Hex("#FF8C42")), new Vector3(-2.6f, 1f, 0.2f), 0f);
        Prop(scene, "Pillar", Primitives.Cylinder(0.5f, 3f), new Material(Color.White), new Vector3(0f, 1.9f, 6f), 0f);
        var glass = Prop(scene, "Glass", Primitives.Box(new Vector3(2.4f, 1.6f, 0.1f)), new Material(new Color(0.6f, 0.9f, 1f, 0.35f)) { DoubleSided = true }, new Vector3(1.6f, 1.2f, 5.6f), -20f);
        // Prop gives each object a BlobShadow, which is what the ! relies on here and for the
        // sign.
        glass.GetComponent<BlobShadow>()!.Opacity = 0.15f;

        var sign = Prop(scene, "Sign", Primitives.Box(new Vector3(2.6f, 0.9f, 0.12f)),
            new Material(Color.White) { MainTexture = ProceduralTextures.TextDecal("29 TRIALS", Color.White, Color.Hex("#E63946")) },
            new Vector3(3.4f, 2.2f, 6.6f), -25f);
        sign.GetComponent<BlobShadow>()!.Opacity = 0.2f;
        // The pillar is 3 high around 1.9, so its top is at 3.4; the upright coin, radius 0.45
        // around 3.9, floats 0.05 above it.
        var coin = Prop(scene, "Coin", Primitives.Cylinder(0.45f, 0.12f, 32), new Material(Sun), new Vector3(0f, 3.9f, 6f), 0f);
        coin.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        coin.AddComponent<Spin>();

        var hero = Figure(scene, "Hero", Color.Hex("#4D96FF"), new Vector3(0f, 0.4f, 0.5f));
        hero.Transform.LocalEulerAngles = new Vector3(0f, 200f, 0f);
        var watcher = Figure(scene, "Rival", Coral, new Vector3(-1.6f, 0.4f, 2.8f));
        watcher.AddComponent<Bob>();
        var fan = scene.Add("Sight");
        // Same X and Z as the watcher, but 0.05 above the floor so that the fan does not share a
        // plane with the disc's top. It is an object of its own, so the watcher's bobbing does not
        // lift it.
        fan.Transform.Position = new Vector3(-1.6f, 0.45f, 2.8f);
        // The mesh starts out empty; SightFan fills it in its late frame.
        fan.AddMesh(new Mesh("View Mesh"), new Material(Color.Hex("#FFF176").WithAlpha(0.5f)) { Unlit = true });
        fan.AddComponent<SightFan>();
        // The phase runs this rival 1.3 s ahead of the other, so the two do not bounce in step.
        Figure(scene, "Rival", Sun, new Vector3(1.7f, 0.4f, 2.6f)).AddComponent<Bob>().Phase = 1.3f;

        var demo = scene.Add("Demo");
        var controller = demo.AddComponent<DemoController>();
        controller.Hero = hero;
        // Figure creates this child under the name Confetti; a rename there has to be repeated
        // here.
        controller.Confetti = hero.Transform.Find("Confetti")!.Object.GetComponent<ParticleBurst>()!;
        controller.Sound = demo.AddComponent<AudioSource>();
        BuildUi(scene, controller);
    }

    /// <summary>
    /// Adds an object with a round shadow sized from its mesh: the larger of the two horizontal
    /// extents times 1.3, so a thin panel gets a shadow that fits its width. The yaw is in degrees.
    /// Returns the object so that the caller can adjust it further.
    /// </summary>
    private static SceneObject Prop(SceneBuilder scene, string name, Mesh mesh, Material material, Vector3 position, float yaw)
    {
        var o = scene.Add(name);
        o.AddMesh(mesh, material);
        o.Transform.Position = position;
        o.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        var shadow = o.AddComponent<BlobShadow>();
        shadow.Radius = MathF.Max(mesh.Bounds.Extents.X, mesh.Bounds.Extents.Z) * 1.3f;
        shadow.GroundHeight = 0.4f;
        return o;
    }

    /// <summary>A character-sized figure: capsule body, head, eyes and a blob shadow.</summary>
    private static SceneObject Figure(SceneBuilder scene, string name, Color color, Vector3 feet)
    {
        var root = scene.Add(name);
        // The root's origin is at the feet. Body, head and confetti hang below it with local
        // offsets, so moving or turning the root carries the whole figure.
        root.Transform.Position = feet;
        var body = new SceneObject("Body");
        body.Transform.SetParent(root.Transform, false);
        // The capsule is 1.4 high, so a centre at 0.7 stands it on the root's origin.
        body.Transform.LocalPosition = new Vector3(0f, 0.7f, 0f);
        body.AddMesh(Primitives.Capsule(0.38f, 1.4f), new Material(color));
        var head = new SceneObject("Head");
        head.Transform.SetParent(root.Transform, false);
        head.Transform.LocalPosition = new Vector3(0f, 1.72f, 0f);
        head.AddMesh(Primitives.Sphere(0.34f), new Material(Color.Hex("#FFD6B0")));
        // The eyes are children of the head, 0.12 to either side and 0.29 forward, which makes
        // local +Z the way the figure faces.
        foreach (var side in new[] { -1f, 1f })
        {
            var eye = new SceneObject("Eye");
            eye.Transform.SetParent(head.Transform, false);
            eye.Transform.LocalPosition = new Vector3(0.12f * side, 0.05f, 0.29f);
            eye.AddMesh(Primitives.Sphere(0.06f, 12, 8), new Material(Ink));
        }
        var shadow = root.AddComponent<BlobShadow>();
        shadow.Radius = 0.55f;
        shadow.GroundHeight = 0.4f;
        var fx = new SceneObject("Confetti");
        fx.Transform.SetParent(root.Transform, false);
        fx.Transform.LocalPosition = new Vector3(0f, 1.9f, 0f);
        var burst = fx.AddComponent<ParticleBurst>();
        // Keeps the burst idle until DemoController.Celebrate plays it.
        burst.PlayOnShown = false;
        burst.Count = 40;
        burst.Speed = 5f;
        burst.SpreadAngle = 50f;
        burst.StartColor = Sun;
        burst.EndColor = Coral;
        burst.Lifetime = 1.2f;
        return root;
    }

    /// <summary>
    /// Lays out the widgets and hands the controller those it updates. The controller has to exist
    /// already, because the PLAY button takes its Celebrate method as the handler.
    /// </summary>
    private static void BuildUi(SceneBuilder scene, DemoController controller)
    {
        var canvas = Ui.Canvas("Canvas");
        scene.Add(canvas.Object);

        var title = Ui.Label(canvas, "Title", "Twenty-Nine Trials", 92f, Color.White);
        title.Rect.Place(Anchor.Top, new Vector2(0f, -150f), new Vector2(1000f, 120f));
        title.OutlineWidth = 6f;
        title.OutlineColor = Ink;

        var pill = Ui.Image(canvas, "Coins", Ink.WithAlpha(0.75f), 45f);
        pill.Rect.Place(Anchor.TopRight, new Vector2(-40f, -40f), new Vector2(300f, 90f));
        var coinIcon = Ui.Image(pill, "Icon", Color.White, 30f);
        coinIcon.Sprite = ProceduralTextures.Disc(Color.Hex("#FFF3B0"), Color.Hex("#F4A300"));
        coinIcon.Rect.Place(Anchor.Left, new Vector2(15f, 0f), new Vector2(60f, 60f));
        coinIcon.Rect.Pivot = new Vector2(0f, 0.5f);
        // Repeats the starting value of DemoController._coins: the controller writes this label
        // only after a press, so the two must agree.
        var coins = Ui.Label(pill, "Count", "120", 56f, Color.White, TextAlign.Right);
        coins.Rect.Stretch(24f);
        controller.CoinLabel = coins;

        var ringBack = Ui.Image(canvas, "Timer", Ink.WithAlpha(0.6f), 60f);
        ringBack.Rect.Place(Anchor.TopLeft, new Vector2(40f, -40f), new Vector2(120f, 120f));
        var ringFill = Ui.Image(ringBack, "Fill", Teal, 50f);
        ringFill.Rect.Stretch(10f);
        // DemoController lowers the fill from 1 towards 0 over each 30 s round.
        ringFill.Fill = FillMethod.Radial;
        var ringText = Ui.Label(ringBack, "Seconds", "30", 52f, Color.White);
        ringText.Rect.Stretch();
        controller.TimerFill = ringFill;
        controller.TimerLabel = ringText;

        var stick = Ui.Joystick(canvas, "Joystick", new Vector2(220f, 260f));
        stick.Rect().Span(new Vector2(0f, 0.22f), new Vector2(1f, 0.6f));
        controller.Stick = stick;

        var card = Ui.Image(canvas, "Card", Color.White.WithAlpha(0.94f), 48f);
        card.ShadowOffset = 14f;
        card.Rect.Place(Anchor.Bottom, new Vector2(0f, 50f), new Vector2(960f, 360f));
        var caption = Ui.Label(card, "Caption", "Move with the stick, then tap PLAY", 44f, Ink);
        caption.Bold = false;
        caption.Rect.Place(Anchor.Top, new Vector2(0f, -30f), new Vector2(880f, 60f));
        var barBack = Ui.Image(card, "Bar", new Color(0.88f, 0.9f, 0.93f), 20f);
        barBack.Rect.Place(Anchor.Top, new Vector2(0f, -115f), new Vector2(820f, 40f));
        var bar = Ui.Image(barBack, "Fill", Violet, 20f);
        bar.Rect.Stretch();
        bar.Fill = FillMethod.Horizontal;
        bar.RaycastTarget = false;
        controller.Progress = bar;
        var play = Ui.Button(card, "Play", "PLAY", controller.Celebrate, Color.Hex("#2EC4B6"), 72f);
        play.Rect().Place(Anchor.Bottom, new Vector2(0f, 36f), new Vector2(560f, 150f));
        play.IsDefault = true;
    }

    /// <summary>
    /// Reaches the RectTransform through the owning object, as the joystick and the button need
    /// here; the object must have one.
    /// </summary>
    private static RectTransform Rect(this Component c) => c.Object.GetComponent<RectTransform>()!;

    /// <summary>A sweeping view cone on the floor, rebuilt every frame as the game's watchers do.</summary>
    private sealed class SightFan : Component
    {
        /// <summary>
        /// The 60 degree arc is cut into 16 steps of 3.75 degrees. That takes 17 rim points plus
        /// the tip, hence Segments + 2 vertices, and one triangle per step.
        /// </summary>
        private const int Segments = 16;
        /// <summary>
        /// Entry 0 is not written and stays at zero, which is the fan's tip at the object's origin.
        /// </summary>
        private readonly Vector3[] _vertices = new Vector3[Segments + 2];
        private readonly Vector3[] _normals = new Vector3[Segments + 2];
        private readonly Vector2[] _uv = new Vector2[Segments + 2];
        private readonly int[] _triangles = new int[Segments * 3];

        protected override void OnLateFrame()
        {
            var mesh = GetComponent<MeshRenderer>()!.Mesh!;
            // Swings between 130 and 230 degrees; 180 points down -Z, towards the camera's side of
            // the arena.
            var heading = 180f + (MathF.Sin(Time.Time * 0.8f) * 50f);
            for (var i = 0; i <= Segments; i++)
            {
                var a = (heading - 30f + (60f * i / Segments)) * MathX.Deg2Rad;
                // Rim points start at index 1, after the tip. With the heading at 180, i = 0 lies
                // at 150 degrees, i = 8 at 180, which is the point (0, 0, -3.2), and i = 16 at
                // 210.
                _vertices[i + 1] = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * 3.2f;
            }
            for (var i = 0; i < Segments; i++)
            {
                // Clockwise seen from above: the fan faces up.
                _triangles[(i * 3) + 0] = 0;
                _triangles[(i * 3) + 1] = i + 1;
                // The last step, i = 15, joins vertices 16 and 17, the end of the array.
                _triangles[(i * 3) + 2] = i + 2;
            }
            Array.Fill(_normals, Vector3.UnitY);
            mesh.Vertices = _vertices;
            mesh.Normals = _normals;
            mesh.UV = _uv;
            mesh.Triangles = _triangles;
            // The rim has moved, so bounds from the frame before no longer fit the mesh.
            mesh.RecalculateBounds();
        }
    }

    private sealed class Spin : Component
    {
        /// <summary>
        /// Turns about the world's Y axis because the coin is tipped by 90 degrees: its own Y is
        /// the disc's axis, and turning about that would only roll it. At 120 degrees a second a
        /// full turn takes 3 s.
        /// </summary>
        protected override void OnFrame() => Transform.Rotate(Vector3.UnitY, 120f * DeltaTime, Space.World);
    }

    private sealed class Bob : Component
    {
        /// <summary>
        /// The resting place, read once at start. Each frame adds the offset to it and not to the
        /// current position, so the bounce does not drift; a position set from elsewhere later is
        /// overwritten.
        /// </summary>
        private Vector3 _base;

        public float Phase { get; set; }

        protected override void OnStart() => _base = Transform.Position;

        protected override void OnFrame()
        {
            var t = Time.Time + Phase;
            // The absolute value turns the wave into hops of 0 to 0.25 above the base, each about
            // 1.05 s long (pi / 3), so the figure does not sink below its floor. The yaw below
            // swings between 150 and 210 degrees.
            Transform.Position = _base + new Vector3(0f, MathF.Abs(MathF.Sin(t * 3f)) * 0.25f, 0f);
            Transform.LocalEulerAngles = new Vector3(0f, 180f + (MathF.Sin(t) * 30f), 0f);
        }
    }

    private sealed class DemoController : Component
    {
        private AudioClip? _chime;
        private AudioClip? _tick;
        private int _coins = 120;
        private float _left = 30f;
        /// <summary>
        /// No second count is -1, so the first frame is sure to write the label.
        /// </summary>
        private int _shownSeconds = -1;

        public SceneObject Hero { get; set; } = null!;

        public ParticleBurst Confetti { get; set; } = null!;

        public AudioSource Sound { get; set; } = null!;

        public Joystick Stick { get; set; } = null!;

        public Label CoinLabel { get; set; } = null!;

        public Image TimerFill { get; set; } = null!;

        public Label TimerLabel { get; set; } = null!;

        public Image Progress { get; set; } = null!;

        protected override void OnStart()
        {
            // The clips are made once here and reused; the null checks before they are played
            // cover the time before this has run.
            _chime = Synth.Melody("chime", [Note.Named("C5", 0.08f), Note.Named("E5", 0.08f), Note.Named("G5", 0.16f)]);
            _tick = Synth.Tone("tick", 1200f, 0.05f, Waveform.Square, Envelope.Percussive, 0.2f);
            Log("Engine demo started.");
        }

        protected override void OnFrame()
        {
            var d = Stick.Direction;
            var move = new Vector3(d.X, 0f, d.Y);
            // With the stick at rest the hero keeps its place and heading, and LookRotation is not
            // asked for the direction of a zero vector.
            if (move.LengthSquared() > 0f)
            {
                var p = Hero.Transform.Position + (move * 4f * DeltaTime);
                // Measured from the arena's centre, so the edge is a plain length test. The limit
                // of 4.6 leaves 0.6 to the rim at 5.2, more than the body's radius of 0.38. A step
                // to (4.67, 0) is pulled back to (4.6, 0), while a slanting push slides along the
                // circle.
                var flat = new Vector2(p.X, p.Z - 2f);
                if (flat.Length() > 4.6f)
                {
                    flat = Vector2.Normalize(flat) * 4.6f;
                }
                // Keeps the height as it was, so a hop carries on while the hero walks. The turn
                // below is capped at 720 degrees a second: facing about takes 0.25 s.
                Hero.Transform.Position = new Vector3(flat.X, p.Y, flat.Y + 2f);
                Hero.Transform.Rotation = Rotation.RotateTowards(Hero.Transform.Rotation, Rotation.LookRotation(move), 720f * DeltaTime);
            }
            _left -= DeltaTime;
            // Adding 30 keeps the overshoot, so -0.01 becomes 29.99 and the rounds do not lose
            // time. Wrapping before the Ceiling below makes the label go from 1 back to 30 without
            // showing 0.
            if (_left <= 0f)
            {
                _left += 30f;
            }
            TimerFill.FillAmount = _left / 30f;
            var seconds = (int)MathF.Ceiling(_left);
            // Passes only when the whole second changes, so the text is not rebuilt each frame and
            // the tick sounds once each at 5, 4, 3, 2 and 1.
            if (seconds != _shownSeconds)
            {
                _shownSeconds = seconds;
                TimerLabel.Text = seconds.ToString(CultureInfo.InvariantCulture);
                if (seconds <= 5 && _tick != null)
                {
                    Sound.PlayOneShot(_tick);
                }
            }
            // Sways between 0.05 and 0.65 with the clock; it measures nothing.
            Progress.FillAmount = 0.35f + (0.3f * MathF.Sin(Time.Time * 0.7f));
        }

        /// <summary>
        /// Handler of the PLAY button. Each press adds 10 coins, the first taking the label from
        /// 120 to 130, and starts Hop as a routine that runs on over the following frames.
        /// </summary>
        public void Celebrate()
        {
            Confetti.Play();
            if (_chime != null)
            {
                Sound.PlayOneShot(_chime);
            }
            _coins += 10;
            CoinLabel.Text = _coins.ToString(CultureInfo.InvariantCulture);
            StartRoutine(Hop());
            Log("Play pressed.");
        }

        /// <summary>
        /// The curve 4k(1 - k) is 0 at both ends and 1 halfway, so the hero peaks 1.2 above its
        /// start after 0.2 s. Only Y is changed, which leaves X and Z to the steering in OnFrame.
        /// </summary>
        private IEnumerator<Wait> Hop()
        {
            var body = Hero.Transform;
            var start = body.Position.Y;
            for (var t = 0f; t < 0.4f; t += DeltaTime)
            {
                var k = t / 0.4f;
                body.Position = body.Position with { Y = start + (4f * k * (1f - k) * 1.2f) };
                yield return Wait.NextFrame;
            }
            // The loop stops at the first t of 0.4 or more without applying it, so the last height
            // set may still be above the start; this lands the hero exactly.
            body.Position = body.Position with { Y = start };
        }
    }
}
