/*
 * Builds a scene for checking figures and their clips by eye. Compose registers Build, which lays
 * out the camera, floor, steps and label canvas, then sends each figure through Place to be
 * positioned, given an animation graph and fitted with a ClipCycler. After that the nested
 * components work frame by frame: ClipCycler switches bool parameters on the animator,
 * GalleryLabels reads back the state name, and FitCamera keeps the rows in view. Slot, the steps
 * and FitCamera share the grid constants, so figures, ground and framing move together.
 */
using System.Numerics;
using Trials.Engine.Animation;
using Trials.Engine.Core;
using Trials.Engine.Hosting;
using Trials.Engine.Rendering;
using Trials.Engine.UI;
using Color = Trials.Engine.Rendering.Color;

namespace Trials.Game.Art;

/// <summary>
/// A scene with every figure in rows: the 19 texture skins, the two special characters, rivals,
/// guards and the watcher, each slowly cycling through its clips under a label.
/// </summary>
public static class Gallery
{
    public const string SceneName = "Gallery";

    /// <summary>Seconds each clip plays before the next.</summary>
    public const float ClipSeconds = 2.6f;

    /// <summary>
    /// Seven columns by four rows make 28 slots, numbered from the front row. Build fills the last
    /// row from hand-picked columns, so check rivalSlots and the guard and watcher slots when
    /// changing this.
    /// </summary>
    private const int PerRow = 7;
    private const int Rows = 4;
    private const float Spacing = 1.3f;
    private const float RowDepth = 2.4f;
    private const float StepHeight = 0.85f;

    public static void Compose(GameSetup setup)
    {
        setup.Scenes.Register(SceneName, Build);
        setup.BootScene = SceneName;
    }

    public static void Build(SceneBuilder scene)
    {
        var rw = RenderWorld.Of(scene.World);
        rw.Lighting = new Lighting { FogDensity = 0.008f, Direction = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f)) };

        var cameraObj = scene.Add("Main Camera");
        // GalleryLabels finds the camera through Camera.Main and skips its frame when there is
        // none.
        cameraObj.Tag = Camera.MainCameraTag;
        var camera = cameraObj.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.SkyTop = Color.Hex("#6FB1E8");
        camera.SkyBottom = Color.Hex("#E6F0FA");
        // Sets the position and angle on each late frame, so neither is given here.
        cameraObj.AddComponent<FitCamera>();

        var floor = scene.Add("Floor");
        floor.AddMesh(Primitives.Plane(40f, 40f, 4), new Material(Color.Hex("#EDE3CF"))
        {
            MainTexture = ProceduralTextures.Checks(Color.White, new Color(0.93f, 0.92f, 0.9f), 8),
            MainTextureScale = new Vector2(10f, 10f),
        });
        floor.Transform.Position = new Vector3(0f, 0f, 6f);
        // Rows stand on rising steps so the back rows show over the front ones.
        var step = new Material(Color.Hex("#A8C5DA")) { MainTexture = ProceduralTextures.Stripes(Color.White, new Color(0.92f, 0.95f, 0.97f), 8, vertical: true) };
        // Starts at 1 because the front row stands on the floor itself.
        for (var r = 1; r < Rows; r++)
        {
            var tier = scene.Add("Step " + r);
            tier.AddMesh(Primitives.Box(new Vector3(PerRow * Spacing + 1.2f, r * StepHeight, RowDepth)), step);
            // Lifting the box by half its height puts its top at the height Slot gives the row:
            // row 2 has a box 1.7 high centred at 0.85. Its depth equals the row spacing, so
            // neighbouring steps meet without a gap.
            tier.Transform.Position = new Vector3(0f, r * StepHeight * 0.5f, r * RowDepth);
        }

        var canvas = Ui.Canvas("Labels");
        scene.Add(canvas.Object);
        var labels = scene.Add("Gallery Labels").AddComponent<GalleryLabels>();
        // Must be set before the first Place call, because Add creates its label on this canvas.
        labels.Canvas = canvas;

        // Every standard parameter, plus the clips that have none of their own.
        var standard = CharacterAnimations.BuildGraph([.. CharacterAnimations.Standard, ("kick", "Kick"), ("hold", "Hold"), ("sit", "Sit"), ("clap", "Clap")]);
        // With 31 entries and offsets from 1 to 21, each figure using this list starts on a
        // different entry: skin 1 on is_Run, the second special on is_CuaAttack.
        string[] cycle =
        [
            "", "is_Run", "is_pose1", "is_Victory", "isWalk", "is_pose2", "is_Attack", "is_pose3", "is_Victory2",
            "is_jump", "is_pose4", "is_KeoCo", "is_pose5", "isWall", "is_pose6", "is_Die1", "isAttack",
            "is_Leo", "is_Die2", "isQuan", "is_Fall", "is_CuaAttack", "is_Die3", "is_Attack2", "isFail",
            "is_Attack3", "clap", "is_Attack4", "sit", "kick", "hold",
        ];
        var slot = 0;
        for (var skin = 1; skin <= CharacterSkins.TextureSkinCount; skin++)
        {
            var figure = Figures.Standard("Skin " + skin, new FigureLook { Skin = skin, Number = skin.ToString("000", System.Globalization.CultureInfo.InvariantCulture) });
            Place(scene, labels, figure, Slot(slot++), $"{skin} {CharacterSkins.Info(skin).Name}", standard, cycle, skin);
        }
        // The 19 skins take slots 0 to 18, so these two complete the third row. The back row
        // starts at slot 21, and one more figure before it would land on the first guard.
        Place(scene, labels, Figures.RoundSpecial(), Slot(slot++), "20 Round", standard, cycle, 20);
        Place(scene, labels, Figures.LankySpecial(), Slot(slot++), "21 Lanky", standard, cycle, 21);

        // The back row: guards at the ends, rivals, the watcher in the middle.
        var back = (Rows - 1) * PerRow;
        string[] rivalCycle = ["is_Run", "", "is_pose3", "is_Die3", "is_pose6", "is_Victory", "is_pose1"];
        // The columns left free by the guards at 0 and 6 and the watcher at 3.
        int[] rivalSlots = [1, 2, 4, 5];
        for (var i = 0; i < rivalSlots.Length; i++)
        {
            // Gives the numbers 17, 46, 75 and 104.
            var number = 17 + (i * 29);
            Place(scene, labels, Figures.Rival(number), Slot(back + rivalSlots[i]), "Rival " + number, standard, rivalCycle, i * 2);
        }
        var guardGraph = CharacterAnimations.BuildGraph(("isAttack", "Shoot"), ("isWalk", "Walk"), ("Gun", "HoldGun"));
        // Gun is both last and first, so at the wrap ClipCycler sees the same name twice and
        // leaves the bool on, holding the pose for two turns.
        string[] guardCycle = ["Gun", "isAttack", "isWalk", "Gun"];
        Place(scene, labels, Figures.Guard("Guard 1"), Slot(back), "Guard", guardGraph, guardCycle, 0);
        Place(scene, labels, Figures.Guard("Guard 2"), Slot(back + PerRow - 1), "Guard", guardGraph, guardCycle, 1);
        var watcher = Figures.Watcher();
        Place(scene, labels, watcher, Slot(back + (PerRow / 2)), "Watcher", CharacterAnimations.BuildWatcherGraph(), ["", "isQuayLai", "isQuayLai", "", "isWalk"], 0);
        watcher.Object.AddComponent<WatcherLights>();
    }

    /// <summary>
    /// Centres the columns on x = 0 and moves each row up and back. Slot 16 is row 2, column 2,
    /// which gives x = (2 - 3) * 1.3 = -1.3, y = 1.7 and z = 4.8.
    /// </summary>
    private static Vector3 Slot(int index)
    {
        var row = index / PerRow;
        var col = index % PerRow;
        return new Vector3((col - ((PerRow - 1) * 0.5f)) * Spacing, row * StepHeight, row * RowDepth);
    }

    private static void Place(SceneBuilder scene, GalleryLabels labels, Figure figure, Vector3 at, string title, AnimationGraph graph, string[] cycle, int offset)
    {
        figure.Transform.Position = at;
        // The shadow has to lie on top of the row's step, not on the floor at height 0.
        figure.GetComponent<BlobShadow>()!.GroundHeight = at.Y;
        // A half turn faces the figure towards the camera, which sits at lower z. The extra yaw
        // varies by column, from -9.75 to 9.75 degrees for x from -3.9 to 3.9.
        figure.Transform.LocalEulerAngles = new Vector3(0f, 180f + ((at.X * 2.5f) % 12f), 0f);
        figure.Animator.Graph = graph;
        scene.Add(figure.Object);
        var cycler = figure.Object.AddComponent<ClipCycler>();
        cycler.Cycle = cycle;
        cycler.Offset = offset;
        labels.Add(figure, title);
    }

    /// <summary>Backs the camera off along a fixed downward look until every row fits the screen's aspect.</summary>
    private sealed class FitCamera : Component
    {
        private const float Pitch = 36f;

        protected override void OnLateFrame()
        {
            var camera = GetComponent<Camera>()!;
            // The front row is nearest the camera, so it needs more room than the middle one.
            var halfWidth = ((PerRow - 1) * Spacing * 0.5f) + 1.4f;
            const float HalfHeight = 3.9f;
            var tanV = MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
            // Takes the larger of the distances needed for height and width. At 50 degrees the
            // height needs about 8.4 units; the width, 5.3 to each side, takes over once the
            // aspect falls below 5.3 / 3.9, about 1.36, as on a portrait screen.
            var distance = MathF.Max(HalfHeight / tanV, halfWidth / (tanV * camera.Aspect));
            var target = new Vector3(0f, 1.5f + ((Rows - 1) * StepHeight * 0.5f), ((Rows - 1) * RowDepth * 0.5f) - 0.6f);
            var pitch = Pitch * MathF.PI / 180f;
            // The bracketed vector is the unit look direction, down and towards +z, so subtracting
            // it places the camera above and in front of the rows.
            Transform.Position = target - (new Vector3(0f, -MathF.Sin(pitch), MathF.Cos(pitch)) * distance);
            Transform.LookAt(target);
        }
    }

    /// <summary>Steps a figure through a list of bool parameters, one at a time ("" is idle).</summary>
    private sealed class ClipCycler : Component
    {
        /// <summary>
        /// -1 means no entry has been played yet, so there is no earlier bool to clear.
        /// </summary>
        private int _index = -1;
        /// <summary>
        /// Negative until the first frame, when the starting delay is worked out from Offset, which
        /// is set only after the component is added.
        /// </summary>
        private float _next = -1f;

        public string[] Cycle { get; set; } = [];

        public int Offset { get; set; }

        protected override void OnFrame()
        {
            if (_next < 0f)
            {
                // Staggered, so the rows never all change at once.
                _next = Offset * 0.37f % ClipSeconds;
            }
            if (Time.Time < _next || Cycle.Length == 0)
            {
                return;
            }
            // Counted from the current time, so a late frame delays later changes instead of
            // causing several in a row.
            _next = Time.Time + ClipSeconds;
            var animator = GetComponent<AnimationController>()!;
            var previous = _index < 0 ? "" : Cycle[_index];
            _index = _index < 0 ? Offset % Cycle.Length : (_index + 1) % Cycle.Length;
            var current = Cycle[_index];
            // Clears the old bool before setting the new one, so this component keeps at most one
            // on. A repeated name is left alone, and the watcher's two isQuayLai entries therefore
            // run as one long turn.
            if (previous.Length > 0 && previous != current)
            {
                animator.SetBool(previous, false);
            }
            if (current.Length > 0)
            {
                animator.SetBool(current, true);
            }
        }
    }

    /// <summary>The watcher's eyes glow while it faces the field; its lamps count the seconds.</summary>
    private sealed class WatcherLights : Component
    {
        private void OnRotaton() => GetComponent<WatcherFigure>()!.SetEyesLit(true);

        private void OnRotatoff() => GetComponent<WatcherFigure>()!.SetEyesLit(false);

        /// <summary>
        /// The whole part of the time modulo 6 runs from 0 to 5 and starts over: 14.5 seconds gives
        /// 2.
        /// </summary>
        protected override void OnFrame() => GetComponent<WatcherFigure>()!.LightLamps((int)(Time.Time % 6f));
    }

    /// <summary>Keeps a label over each figure's head, with the clip it plays.</summary>
    private sealed class GalleryLabels : Component
    {
        /// <summary>
        /// Shown is the state name last written to the label; null makes the first named state
        /// count as a change.
        /// </summary>
        private readonly List<(Figure Figure, Label Label, string Title, string? Shown)> _entries = [];

        public Canvas Canvas { get; set; } = null!;

        public void Add(Figure figure, string title)
        {
            var label = Ui.Label(Canvas, "Label " + title, title, 21f, Color.White);
            label.OutlineWidth = 3f;
            label.OutlineColor = Color.Hex("#2B2233");
            label.Rect.Place(Anchor.BottomLeft, Vector2.Zero, new Vector2(250f, 70f));
            // The pivot at the bottom centre makes the text stand above the projected point and
            // stay centred on it.
            label.Rect.Pivot = new Vector2(0.5f, 0f);
            _entries.Add((figure, label, title, null));
        }

        protected override void OnLateFrame()
        {
            var camera = Camera.Main;
            if (camera == null)
            {
                return;
            }
            for (var i = 0; i < _entries.Count; i++)
            {
                var (figure, label, title, shown) = _entries[i];
                // Height of the label point above the figure's feet; the watcher needs about twice
                // as much.
                var top = figure.Kind == FigureKind.Watcher ? 3.75f : 1.9f;
                var screen = camera.WorldToScreenPoint(figure.Transform.Position + new Vector3(0f, top, 0f));
                label.Rect.AnchoredPosition = Canvas.ScreenToCanvas(new Vector2(screen.X, screen.Y));
                var state = figure.Animator.CurrentStateName;
                if (state != shown)
                {
                    label.Text = title + "\n" + state;
                    // The tuple was copied out of the list, so the new state must be stored back
                    // or the text would be rebuilt on every frame.
                    _entries[i] = (figure, label, title, state);
                }
            }
        }
    }
}
