/*
 * Runs five independent blocks in order, each building its own seeded World, registering a scene,
 * starting it and stepping it through a closure. Report handles warm-up, measurement and printing
 * for a named load; the growth block warms up by hand and calls Time instead, because it needs the
 * raw figures to compare scales. The small Component classes at the end drive the motion and count
 * callbacks in static fields, which the blocks print as check lines. Those fields are shared by
 * the whole process and are not reset, so a check has to be printed before a later block adds to
 * the same counter.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Trials.Engine.Animation;
using Trials.Engine.Core;
using Trials.Engine.Mathematics;
using Trials.Engine.Physics;
using Trials.Game.Art;

// Loads: a physics scene (300 dynamic bodies piling on a floor among triggers, and 30 character
// controllers walking about) stepped 1,000 physics steps, with the cost of a controller move; the
// same pile without controllers at 1x, 2x and 4x the bodies, with the solver's share; 60 bodies
// landing on a floor over and over, so contacts begin and end every step; 60 animated
// stand-in rigs of 15 joints each for 1,000 frames, then 60 of the game's own figures for 1,000
// frames. Reports time and managed bytes allocated per step.
const int Bodies = 300;
const int Characters = 30;
const int Animated = 60;
const int Joints = 15;
// The pile needs about 30 s of game time to settle; measuring earlier counts its growth.
const int PhysicsWarmup = 1500;
const int AnimationWarmup = 300;
// At 1/60 s a frame this is 40 s. The slowest ClipSwitcher period is 0.5 + 6 * 0.1 = 1.1 s and its
// cycle has 8 entries, so that figure needs 8.8 s for one full round.
const int FigureWarmup = 2400;
const int Steps = 1000;

// Keeps the number format the same whatever the machine's culture. Report captures this variable,
// so it must be assigned before Report is first called.
var inv = CultureInfo.InvariantCulture;

{
    var world = PhysicsScene(Bodies, Characters, 1);
    var physics = PhysicsWorld.Of(world);
    Report("physics", PhysicsWarmup, () => world.Step(GameClock.FixedStep));
    // Equal figures from two runs show the run does not depend on the process.
    var checksum = 0.0;
    for (var i = 0; i < Bodies; i++)
    {
        var p = world.Find("Body" + i)!.Transform.Position;
        // Weighting X by i + 1 ties the sum to which body is where: two bodies trading places
        // changes it if their X differs. The R format below prints the double in round-trip form,
        // so a difference in the last bit still shows.
        checksum += (p.X * (i + 1)) + (p.Y * 7) + (p.Z * 13);
    }
    Console.WriteLine(string.Create(inv, $"check: trigger callbacks {Counter.Calls}, physics steps {physics.StepCount}, position checksum {checksum:R}"));
    // Both totals run from the first step, warm-up included, so this average covers more than the
    // measured steps. Milliseconds times 1000 gives microseconds.
    Console.WriteLine(string.Create(inv, $"controller: {Wanderer.Moves} moves, {Wanderer.MoveTime.TotalMilliseconds * 1000 / Wanderer.Moves:F2} us per move"));
}

{
    // Growth: the same pile without controllers at one, two and four times the bodies on a floor of
    // as many times the area, and the share of each step spent outside the solver.
    var baseline = 0.0;
    // Scale 1 has to come first, since it sets the baseline the other scales are divided by.
    foreach (var scale in new[] { 1, 2, 4 })
    {
        var world = PhysicsScene(Bodies * scale, 0, scale);
        var physics = PhysicsWorld.Of(world);
        for (var i = 0; i < PhysicsWarmup; i++)
        {
            world.Step(GameClock.FixedStep);
        }
        // SolverTime is a running total, so the reading taken after warm-up is subtracted.
        // Dividing by Steps fits because Time calls the step exactly that many times.
        var solverBefore = physics.SolverTime;
        var (ms, bytes) = Time(() => world.Step(GameClock.FixedStep));
        var solver = (physics.SolverTime - solverBefore).TotalMilliseconds / Steps;
        if (scale == 1)
        {
            baseline = ms;
        }
        // With 3 ms per step and 2 ms of it in the solver, the last ratio is (3 - 2) / 2 = 0.50x.
        Console.WriteLine(string.Create(inv, $"physics x{scale} ({Bodies * scale} bodies): {ms:F3} ms per step ({ms / baseline:F2}x of x1), solver {solver:F3} ms, engine outside the solver {(ms - solver) / solver:F2}x of it, {bytes:F1} bytes per step"));
    }
}

{
    // Contacts that come and go: balls bouncing on a floor and boxes thrown onto it again and
    // again, so the solver makes and breaks contacts every step.
    var world = new World(new WorldOptions { Seed = 9 });
    world.Scenes.Register("Bounce", scene =>
    {
        var floor = scene.Add("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        for (var i = 0; i < 40; i++)
        {
            var ball = scene.Add("Ball" + i);
            ball.Transform.Position = new Vector3((i % 8 * 2f) - 7f, 1f + (i % 5 * 0.7f), (i / 8 * 2f) - 4f);
            ball.AddComponent<SphereCollider>().Radius = 0.3f;
            var rb = ball.AddComponent<Rigidbody>();
            rb.Restitution = 0.9f;
            rb.Friction = 0.2f;
            ball.AddComponent<Toucher>();
            // Phases run from 0.5 s to 0.5 + 39 * 0.03 = 1.67 s, which spreads the throws over
            // many steps instead of bunching them in one.
            ball.AddComponent<Thrower>().Phase = 0.5f + (i * 0.03f);
        }
        for (var i = 0; i < 20; i++)
        {
            var box = scene.Add("Thrown" + i);
            box.Transform.Position = new Vector3((i % 5 * 3f) - 6f, 0.5f, 8f + (i / 5 * 2f));
            box.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
            box.AddComponent<Rigidbody>();
            box.AddComponent<Toucher>();
            box.AddComponent<Thrower>().Phase = i * 0.05f;
        }
    });
    world.Start("Bounce");
    var begun = 0L;
    // The callback runs between warm-up and measurement, so the difference taken below counts just
    // the contacts begun in the measured steps.
    Report("contacts coming and going", AnimationWarmup, () => world.Step(GameClock.FixedStep), () => begun = Toucher.Enters);
    Console.WriteLine(string.Create(inv, $"check: contacts begun {Toucher.Enters} ({(Toucher.Enters - begun) / (double)Steps:F2} a step measured), throws {Thrower.Throws}"));
}

{
    var world = new World(new WorldOptions { Seed = 5 });
    var graph = StandInGraph();
    world.Scenes.Register("Animation", scene =>
    {
        for (var i = 0; i < Animated; i++)
        {
            var root = scene.Add("Figure" + i);
            root.Transform.Position = new Vector3(i % 10, 0, i / 10);
            var joints = new List<Transform>();
            for (var j = 0; j < Joints; j++)
            {
                var joint = new SceneObject("Joint" + j);
                // Parents follow binary heap order: joints 1 and 2 hang from 0, and 13 and 14 from
                // 6, so 15 joints make four full levels. A parent's index is lower than its
                // child's, so it is already in the list.
                joint.Transform.SetParent(j == 0 ? root.Transform : joints[(j - 1) / 2], keepWorldPose: false);
                joint.Transform.LocalPosition = new Vector3(0, 0.2f, 0);
                joints.Add(joint.Transform);
            }
            var controller = root.AddComponent<AnimationController>();
            controller.Rig = new Rig(joints);
            controller.Graph = graph;
            // Seven periods from 0.7 to 1.3 s keep the whole crowd from changing state on the same
            // frame after the first switch.
            root.AddComponent<Toggler>().Period = 0.7f + (i % 7 * 0.1f);
            root.AddComponent<StepListener>();
        }
    });
    world.Start("Animation");
    Report("animation", AnimationWarmup, () => world.Step(1.0 / 60.0));
    Console.WriteLine(string.Create(inv, $"check: animation events {StepListener.Calls}"));
}

{
    // The game's own figures: 60 of them (standard skins, rivals, guards, the special characters)
    // with their real rigs, graphs and event receivers, switching clips as a challenge would.
    var world = new World(new WorldOptions { Seed = 7 });
    var graph = CharacterAnimations.BuildGraph([.. CharacterAnimations.Standard.Select(p => p.Parameter)]);
    world.Scenes.Register("Figures", scene =>
    {
        for (var i = 0; i < Animated; i++)
        {
            // Of 60 figures this gives 6 guards, 3 round specials (8, 28, 48), 3 lanky ones (18,
            // 38, 58), 6 rivals and 42 standard figures, whose skin numbers start at 1 and wrap at
            // the skin count.
            var figure = (i % 10) switch
            {
                7 => Figures.Guard(),
                8 => i % 20 == 8 ? Figures.RoundSpecial() : Figures.LankySpecial(),
                9 => Figures.Rival(i),
                _ => Figures.Standard("Figure" + i, new FigureLook { Skin = 1 + (i % CharacterSkins.TextureSkinCount) }),
            };
            figure.Transform.Position = new Vector3(i % 10, 0, i / 10);
            figure.Animator.Graph = graph;
            figure.Object.AddComponent<ClipSwitcher>().Period = 0.5f + (i % 7 * 0.1f);
            figure.Object.AddComponent<FigureEvents>();
            scene.Add(figure.Object);
        }
    });
    world.Start("Figures");
    // Long enough for every figure to go through its clips and for the runtime to finish tiering up.
    Report("figures", FigureWarmup, () => world.Step(1.0 / 60.0));
    Console.WriteLine(string.Create(inv, $"check: figure events {FigureEvents.Calls}"));
}

// Returns averages over Steps calls without any warm-up, so the caller must have settled the scene
// first. Collecting twice around the finalizers clears garbage left by earlier work, and the byte
// counter covers the calling thread alone.
static (double Ms, double Bytes) Time(Action step)
{
    GC.Collect();
    GC.WaitForPendingFinalizers();
    GC.Collect();
    var before = GC.GetAllocatedBytesForCurrentThread();
    var total = Stopwatch.StartNew();
    for (var i = 0; i < Steps; i++)
    {
        step();
    }
    total.Stop();
    var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    return (total.Elapsed.TotalMilliseconds / Steps, (double)bytes / Steps);
}

static World PhysicsScene(int bodies, int characters, int scale)
{
    // Lengths grow by the square root so that area grows by the scale: at scale 4 the floor is 120
    // x 120, four times 60 x 60, and the bodies per unit of area stay the same.
    var spread = MathF.Sqrt(scale);
    var world = new World(new WorldOptions { Seed = 3 });
    world.Scenes.Register("Physics", scene =>
    {
        var floor = scene.Add("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(60 * spread, 1, 60 * spread);
        for (var i = 0; i < 4; i++)
        {
            var wall = scene.Add("Wall" + i);
            var angle = i * 90f;
            // The same offset turned by 0, 90, 180 and 270 degrees closes a square. At scale 1 a
            // wall reaches 15 to each side while its neighbour stands at 14, so the corners
            // overlap and leave no gap.
            wall.Transform.Position = Vector3.Transform(new Vector3(0, 1.5f, 14 * spread), Rotation.Euler(0, angle, 0));
            wall.Transform.Rotation = Rotation.Euler(0, angle, 0);
            wall.AddComponent<BoxCollider>().Size = new Vector3(30 * spread, 3, 1);
        }
        for (var i = 0; i < 6 * scale; i++)
        {
            var zone = scene.Add("Zone" + i);
            // Six zones to a row, with integer division picking the row: X goes from -10 to 10 in
            // steps of 4 before scaling, and a higher scale adds rows 4 apart in Z.
            zone.Transform.Position = new Vector3((-10 + (i % 6 * 4)) * spread, 0.5f, -8 * spread + (i / 6 * 4));
            var box = zone.AddComponent<BoxCollider>();
            box.Size = new Vector3(3, 1, 3);
            box.IsTrigger = true;
            zone.AddComponent<Counter>();
        }
        // The fixed seed repeats the layout. Each body draws X and then Z, so an extra draw or a
        // changed order moves all the bodies after it and changes the checksum.
        var random = new GameRandom(11);
        for (var i = 0; i < bodies; i++)
        {
            var o = scene.Add("Body" + i);
            // Integer division puts as many bodies as the scale at one height, so the column is
            // equally tall at each scale: the last body starts at 1 + 299 * 0.15 = 45.85 for 300
            // and for 1,200 bodies.
            o.Transform.Position = new Vector3(random.Range(-6f, 6f) * spread, 1f + (i / scale * 0.15f), random.Range(-6f, 6f) * spread);
            switch (i % 3)
            {
                case 0:
                    o.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.5f, 0.7f);
                    break;
                case 1:
                    o.AddComponent<SphereCollider>().Radius = 0.3f;
                    break;
                default:
                    var cap = o.AddComponent<CapsuleCollider>();
                    cap.Radius = 0.2f;
                    cap.Height = 0.8f;
                    break;
            }
            // Masses cycle through 1 to 4 while shapes cycle through three, so over 12 bodies each
            // shape meets each mass once.
            o.AddComponent<Rigidbody>().Mass = 1f + (i % 4);
            if (i % 10 == 0)
            {
                o.AddComponent<Counter>();
            }
        }
        for (var i = 0; i < characters; i++)
        {
            var o = scene.Add("Character" + i);
            // Spaces the characters evenly on a circle of radius 10. The same angle becomes the
            // Wanderer phase, so they first head outwards in different directions.
            var a = i * MathF.Tau / characters;
            o.Transform.Position = new Vector3(MathF.Cos(a) * 10f, 0.05f, MathF.Sin(a) * 10f);
            var cc = o.AddComponent<CharacterController>();
            cc.Radius = 0.35f;
            cc.Height = 1.6f;
            cc.Center = new Vector3(0, 0.8f, 0);
            o.AddComponent<Wanderer>().Phase = a;
        }
    });
    world.Start("Physics");
    return world;
}

// Runs the step warmup times unmeasured, then Steps times with a timestamp around each call, and
// prints mean, 95th percentile, maximum, bytes and collections. The optional measuring callback
// runs before the collection, so what it allocates stays out of the result.
void Report(string what, int warmup, Action step, Action? measuring = null)
{
    for (var i = 0; i < warmup; i++)
    {
        step();
    }
    measuring?.Invoke();
    GC.Collect();
    GC.WaitForPendingFinalizers();
    GC.Collect();
    // Allocated before the byte reading, so the array does not count towards the bytes per step.
    var times = new double[Steps];
    var before = GC.GetAllocatedBytesForCurrentThread();
    var gc = GC.CollectionCount(0);
    var total = Stopwatch.StartNew();
    for (var i = 0; i < Steps; i++)
    {
        var t = Stopwatch.GetTimestamp();
        step();
        times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
    }
    total.Stop();
    var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    // Sorting waits until the clock and byte count are read. In ascending order, index 950 of
    // 1,000 is the 95th percentile and the last entry is the maximum.
    Array.Sort(times);
    Console.WriteLine(string.Create(inv, $"{what}: {Steps} steps, {total.Elapsed.TotalMilliseconds / Steps:F3} ms per step (p95 {times[(int)(Steps * 0.95)]:F3}, max {times[^1]:F3}), {(double)bytes / Steps:F1} bytes per step, gen0 collections {GC.CollectionCount(0) - gc}"));
}

// Builds two states that switch on is_Run with short fades. Each clip passes Swing a rate of one
// over its length, so a whole sine cycle fits and the pose meets itself where the clip loops.
static AnimationGraph StandInGraph()
{
    var graph = new AnimationGraph();
    graph.AddBool("is_Run");
    var idle = graph.AddState("Idle", new ProceduralClip("idle", 2f, true, (t, pose) => Swing(pose, t, 0.5f, 5f)));
    // The events are 0.3 s apart inside the clip and also across the loop, from 0.45 to 0.6 +
    // 0.15. Their text must match the method name in StepListener.
    var run = graph.AddState("Run", new ProceduralClip("run", 0.6f, true, (t, pose) => Swing(pose, t, 1f / 0.6f, 35f))
        .AddEvent(0.15f, "OnStep").AddEvent(0.45f, "OnStep"));
    idle.To(run).When("is_Run").Fade(0.15f);
    run.To(idle).When("is_Run", false).Fade(0.2f);
    return graph;
}

// Overwrites the pose's rotations in place. Each joint lags its neighbour by one radian and the
// axis alternates between X and Z, so joints differ from one another; degrees is the swing to
// either side.
static void Swing(Pose pose, float t, float rate, float degrees)
{
    for (var j = 0; j < pose.JointCount; j++)
    {
        var a = MathF.Sin((t * rate * MathF.Tau) + j) * degrees * MathX.Deg2Rad;
        pose.Rotations[j] = Quaternion.CreateFromAxisAngle(j % 2 == 0 ? Vector3.UnitX : Vector3.UnitZ, a);
    }
}

/// <summary>
/// Adds enter and stay callbacks into one total for zones and bodies alike, so a lasting overlap
/// keeps raising it.
/// </summary>
internal sealed class Counter : Component
{
    public static long Calls;

    protected override void OnTriggerStay(Collider other) => Calls++;

    protected override void OnTriggerEnter(Collider other) => Calls++;
}

internal sealed class Toucher : Component
{
    public static long Enters;

    protected override void OnContactEnter(Contact contact) => Enters++;
}

// Lifts its body back above where it started once a second and lets it fall, so it lands and its
// contacts begin again, the same way every time.
internal sealed class Thrower : Component
{
    public static long Throws;
    /// <summary>
    /// Read once in OnStart, so it must be set before the component starts; a later change has no
    /// effect.
    /// </summary>
    public float Phase;
    private float _next;
    private Vector3 _start;
    private Rigidbody _rb = null!;

    protected override void OnStart()
    {
        _rb = GetComponent<Rigidbody>()!;
        _start = Transform.Position;
        _next = Phase;
    }

    protected override void OnPhysicsStep()
    {
        if (Time.Time < _next)
        {
            return;
        }
        // Adding to the planned time, not the current time, stops drift: a phase of 0.5 gives
        // throws due at 0.5, 1.5, 2.5 and so on.
        _next += 1f;
        Throws++;
        // Throws is shared by all throwers, so the yaw of 0, 1 or 2 radians depends on the order
        // in which they throw. Setting the velocities afterwards discards the motion left from the
        // last fall.
        Transform.SetPositionAndRotation(_start + new Vector3(0, 1f, 0), Quaternion.CreateFromYawPitchRoll(Throws % 3, 0.3f, 0));
        _rb.Velocity = new Vector3(0, -1f, 0);
        _rb.AngularVelocity = Vector3.Zero;
    }
}

internal sealed class Wanderer : Component
{
    public static long Moves;
    public static TimeSpan MoveTime;
    public float Phase;
    private CharacterController _cc = null!;

    protected override void OnStart() => _cc = GetComponent<CharacterController>()!;

    protected override void OnFrame()
    {
        // Turning at 0.5 radians a second at speed 3 traces a circle of radius 3 / 0.5 = 6 when
        // nothing is in the way.
        var a = Phase + (Time.Time * 0.5f);
        var start = Stopwatch.GetTimestamp();
        _cc.SimpleMove(new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 3f);
        MoveTime += Stopwatch.GetElapsedTime(start);
        Moves++;
    }
}

internal sealed class Toggler : Component
{
    public float Period = 1f;
    /// <summary>
    /// Starts at zero, so the first toggle comes on the first frame whatever the period; Period
    /// spaces the later ones.
    /// </summary>
    private float _next;
    private AnimationController _controller = null!;

    protected override void OnStart() => _controller = GetComponent<AnimationController>()!;

    protected override void OnFrame()
    {
        if (Time.Time >= _next)
        {
            _next += Period;
            _controller.SetBool("is_Run", !_controller.GetBool("is_Run"));
        }
    }
}

internal sealed class ClipSwitcher : Component
{
    private static readonly string[] Cycle = ["is_Run", "is_Attack", "is_pose3", "isQuan", "is_Victory", "is_jump", "isAttack", "is_Die2"];
    public float Period = 1f;
    private float _next;
    private int _index;
    private AnimationController _controller = null!;

    protected override void OnStart() => _controller = GetComponent<AnimationController>()!;

    protected override void OnFrame()
    {
        if (Time.Time >= _next)
        {
            _next += Period;
            // Clears the old flag before raising the next, so this component holds one flag at a
            // time. The index moves first, so the first switch raises is_Attack, and is_Run waits
            // until the eighth.
            _controller.SetBool(Cycle[_index], false);
            _index = (_index + 1) % Cycle.Length;
            _controller.SetBool(Cycle[_index], true);
        }
    }
}

internal sealed class FigureEvents : Component
{
    public static long Calls;

    private void OnBox() => Calls++;

    private void OffBox() => Calls++;

    private void EndAnim() => Calls++;

    private void CompeleteQuan() => Calls++;

    private void ResetAnimJump() => Calls++;

    private void Attack() => Calls++;
}

internal sealed class StepListener : Component
{
    public static long Calls;

    private void OnStep() => Calls++;
}
