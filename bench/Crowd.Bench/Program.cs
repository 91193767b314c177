// A crowd: 60 animated figures with character controllers running and stopping on a field among
// trigger zones, as a crowded challenge would. Prints frame time (median, p95), processor time of
// all threads a frame (the software GL's rasterising threads included), draw calls,
// triangles and managed bytes per frame, headless and, with "--window", in a 540 x 960 window.
// dotnet run -c Release --project bench/Crowd.Bench [-- --window] [--frames N] [--figures N]
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Hosting;
using Trials.Engine.Mathematics;
using Trials.Engine.Physics;
using Trials.Engine.Raylib;
using Trials.Engine.Rendering;
using Trials.Game.Art;

// A variable, not a constant like the warm-up, because --figures may replace it before the scene
// is built.
var figures = 60;
// Unmeasured frames run first; at 1/60 s each, 600 of them make 10 s of simulated play.
const int Warmup = 600;

var window = args.Contains("--window");
var measured = 10_000;
// IndexOf gives -1 for a missing option, and the second test needs a value behind the name;
// otherwise the default stays. The same variable serves both options in turn.
var at = Array.IndexOf(args, "--frames");
if (at >= 0 && at + 1 < args.Length)
{
    measured = int.Parse(args[at + 1], CultureInfo.InvariantCulture);
}
at = Array.IndexOf(args, "--figures");
if (at >= 0 && at + 1 < args.Length)
{
    figures = int.Parse(args[at + 1], CultureInfo.InvariantCulture);
}
var options = new HostOptions { Seed = 1, FrameTime = 1.0 / 60.0, ThrowOnComponentError = true };

void Compose(GameSetup setup)
{
    setup.Scenes.Register("Crowd", scene => Build(scene, figures));
    setup.BootScene = "Crowd";
    setup.World.Settings.TargetFrameRate = 0;
}

if (window)
{
    using var host = new DesktopHost(options, new WindowOptions { Width = 540, Height = 960, Title = "Crowd bench" }, Compose);
    // The window host reports what it really drew, while the headless branch below has to work its
    // counts out from the scene.
    Measure("window", host.World, figures, measured, () => host.RunFrame(), () => (host.DrawCalls, host.Triangles));
}
else
{
    using var host = new HeadlessHost(options, Compose);
    Measure("headless", host.World, figures, measured, () => host.StepFrames(1), () => SceneTriangles(host.World));
}

static void Build(SceneBuilder scene, int figures)
{
    var cam = scene.Add("Camera");
    cam.Tag = Camera.MainCameraTag;
    cam.AddComponent<Camera>().FieldOfView = 55f;
    cam.Transform.Position = new Vector3(0f, 15f, -17f);
    cam.Transform.LookAt(new Vector3(0f, 0f, 4f));

    var floor = scene.Add("Floor");
    floor.Transform.Position = new Vector3(0f, -0.5f, 5f);
    // The collider is 1 high and centred at y = -0.5, so its top lies at y = 0, level with the
    // visible ground, which has no collider of its own. Both span x from -12 to 12 and z from -12
    // to 22, which encloses each target Runner.Pick can choose.
    floor.AddComponent<BoxCollider>().Size = new Vector3(24f, 1f, 34f);
    var ground = scene.Add("Ground");
    ground.Transform.Position = new Vector3(0f, 0f, 5f);
    ground.AddMesh(Primitives.Plane(24f, 34f), new Material(Color.Hex("#E9D8A6")));

    for (var i = 0; i < 6; i++)
    {
        var zone = scene.Add("Zone" + i.ToString(CultureInfo.InvariantCulture));
        // A grid of three columns at x = -7.5, 0 and 7.5, with zones 0 to 2 at z = -2 and 3 to 5
        // at z = 10, inside the area the runners cross.
        zone.Transform.Position = new Vector3(-7.5f + (i % 3 * 7.5f), 0.5f, i < 3 ? -2f : 10f);
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(3f, 1f, 3f);
        // As triggers the boxes report figures entering and leaving instead of blocking them.
        box.IsTrigger = true;
        zone.AddComponent<Zone>();
    }

    // Built once and shared by all the figures, so a change to this graph affects the whole crowd.
    var graph = CharacterAnimations.BuildGraph([.. CharacterAnimations.Standard.Select(p => p.Parameter)]);
    for (var i = 0; i < figures; i++)
    {
        // Figures 5, 11, 17 and so on are rivals, 10 of the default 60. The others cycle through
        // the skins, numbered from 1.
        var figure = i % 6 == 5
            ? Trials.Game.Art.Figures.Rival(i)
            : Trials.Game.Art.Figures.Standard("Runner" + i.ToString(CultureInfo.InvariantCulture), new FigureLook { Skin = 1 + (i % CharacterSkins.TextureSkinCount) });
        // Rows of ten, 2 units apart: figure 23 is in column 3 of row 2 and starts at x = -3, z =
        // -2.
        figure.Transform.Position = new Vector3(-9f + (i % 10 * 2f), 0.02f, -6f + (i / 10 * 2f));
        figure.Animator.Graph = graph;
        var cc = figure.Object.AddComponent<CharacterController>();
        cc.Radius = 0.3f;
        cc.Height = 1.6f;
        cc.Center = new Vector3(0f, 0.8f, 0f);
        // Index is set before the figure joins the scene, since Runner.OnStart derives its first
        // delay from it.
        figure.Object.AddComponent<Runner>().Index = i;
        scene.Add(figure.Object);
    }
}

static (int DrawCalls, int Triangles) SceneTriangles(World world)
{
    // Without a window nothing is drawn: count what would be, one call per shown part, with the
    // detail the window would pick.
    var rw = RenderWorld.Of(world);
    // Relies on Build having tagged its camera as the main one.
    var camera = rw.MainCamera!;
    var eye = camera.Transform.Position;
    var renderers = rw.MeshRenderers;
    var calls = 0;
    var triangles = 0;
    for (var i = 0; i < renderers.Count; i++)
    {
        if (renderers[i].Mesh is { VertexCount: > 0 } full)
        {
            var mesh = full.ForScreenSize(full.ScreenSize(renderers[i].Transform.LocalToWorld, eye, camera.FieldOfView));
            for (var s = 0; s < mesh.SubMeshCount; s++)
            {
                calls++;
                // The array holds vertex indices, three to a triangle.
                triangles += mesh.GetTriangles(s).Length / 3;
            }
        }
    }
    return (calls, triangles);
}

// Runs the warm-up, then times each frame by itself. counts() is called after the clock and the
// allocation counter are read, so its cost stays out of those two figures. The frame count must be
// at least 1, as the averages and percentiles need an entry.
static void Measure(string name, World world, int figures, int frames, Action frame, Func<(int DrawCalls, int Triangles)> counts)
{
    for (var i = 0; i < Warmup; i++)
    {
        frame();
    }
    // Clears the warm-up's garbage, with a second pass for objects released by finalizers, so that
    // it does not trigger collections among the measured frames.
    GC.Collect();
    GC.WaitForPendingFinalizers();
    GC.Collect();
    var times = new double[frames];
    long bytes = 0;
    var allocating = 0;
    long calls = 0;
    long triangles = 0;
    var gc = GC.CollectionCount(0);
    // Processor time of every thread, the software GL's included: steadier than wall time on a busy machine.
    var cpu = Process.GetCurrentProcess().TotalProcessorTime;
    for (var i = 0; i < frames; i++)
    {
        // Counts this thread only; allocations on other threads do not show in the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var t = Stopwatch.GetTimestamp();
        frame();
        times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        bytes += allocated;
        allocating += allocated > 0 ? 1 : 0;
        var (c, tr) = counts();
        calls += c;
        triangles += tr;
    }
    var cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds / frames;
    // Sorting turns percentiles into plain lookups: with 10,000 frames the median is entry 5,000
    // and p95 entry 9,500.
    Array.Sort(times);
    Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
        "crowd {0}: {1} figures, {2} frames, median {3:F3} ms, p95 {4:F3} ms, processor {10:F2} ms a frame (all threads), {5:F0} draw calls, {6:F0} triangles, {7:F1} bytes per frame ({11} frames allocated), gen0 collections {8}, zone events {9}",
        name, figures, frames, times[frames / 2], times[frames * 95 / 100], (double)calls / frames, (double)triangles / frames,
        (double)bytes / frames, GC.CollectionCount(0) - gc, Zone.Events, cpuMs, allocating));
}

/// <summary>Runs to a point of the field, stands for a while, and runs to the next, as a rival does.</summary>
internal sealed class Runner : Component
{
    public int Index;
    private CharacterController _cc = null!;
    private Figure _figure = null!;
    private Vector3 _target;
    private float _until;
    private bool _running;

    protected override void OnStart()
    {
        _cc = GetComponent<CharacterController>()!;
        _figure = GetComponent<Figure>()!;
        // Spreads the first start over 0 to 1.8 s in seven steps, so the crowd does not set off in
        // one frame. Figure 9, for example, waits 0.6 s.
        _until = Index % 7 * 0.3f;
        Pick();
    }

    protected override void OnFrame()
    {
        // Flips between standing and running and draws the length of the new phase: 1.5 to 3.5 s
        // of running or 0.5 to 1.5 s of rest. As _running starts false, the first flip starts a
        // run.
        if (Time.Time >= _until)
        {
            _running = !_running;
            _until = Time.Time + (_running ? Random.Range(1.5f, 3.5f) : Random.Range(0.5f, 1.5f));
            _figure.Animator.SetBool("is_Run", _running);
        }
        var to = _target - Transform.Position;
        to.Y = 0f;
        // Height is dropped first, so this is distance along the ground; 0.25 is squared, meaning
        // within 0.5 units. The new target takes effect next frame, as the direction for this one
        // is already computed.
        if (to.LengthSquared() < 0.25f)
        {
            Pick();
        }
        if (!_running)
        {
            // A resting figure still calls its controller, so that work stays part of the frame
            // cost.
            _cc.SimpleMove(Vector3.Zero);
            return;
        }
        var dir = MathX.Normalize(to);
        _cc.SimpleMove(dir * 3f);
        // A zero direction gives nothing to face, so the last rotation is kept.
        if (dir != Vector3.Zero)
        {
            Transform.Rotation = Rotation.LookRotation(dir, Vector3.UnitY);
        }
    }

    private void Pick() => _target = new Vector3(Random.Range(-10f, 10f), 0f, Random.Range(-6f, 18f));
}

internal sealed class Zone : Component
{
    /// <summary>
    /// Shared by all zones and not reset after the warm-up, so the printed total covers those
    /// frames too.
    /// </summary>
    public static long Events;

    protected override void OnTriggerEnter(Collider other) => Events++;

    protected override void OnTriggerExit(Collider other) => Events++;
}
