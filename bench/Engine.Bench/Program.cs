/*
 * Measures the cost of the bare engine loop: component callbacks, scheduled calls and routines,
 * with no window or drawing. The top-level code fills one scene, steps the world through a
 * warm-up, collects garbage and then times a fixed number of steps. Spinner, Caller and Walker
 * each load one mechanism and count their work in static fields, which the last line prints as
 * proof that the work took place.
 */
using System.Diagnostics;
using System.Globalization;
using Trials.Engine.Core;
using Trials.Engine.Scheduling;

// A busy scene: 2,000 objects with a frame callback, 500 repeating scheduled calls and 500 routines,
// stepped for 10,000 frames of 1/60 s. Reports time and managed bytes allocated per frame.
const int Objects = 2000;
const int Calls = 500;
const int RoutineCount = 500;
const int WarmupFrames = 1000;
const int Frames = 10000;

var world = new World(new WorldOptions { Seed = 7 });
world.Scenes.Register("Bench", scene =>
{
    for (var i = 0; i < Objects; i++)
    {
        var o = scene.Add("Obj" + i);
        o.AddComponent<Spinner>();
        // The roles overlap: the first 500 objects carry all three components, the other 1,500
        // only a Spinner.
        if (i < Calls)
        {
            o.AddComponent<Caller>();
        }
        if (i < RoutineCount)
        {
            o.AddComponent<Walker>();
        }
    }
});
world.Start("Bench");

for (var i = 0; i < WarmupFrames; i++)
{
    world.Step(1.0 / 60.0);
}

// Removes the warm-up's garbage, so collections counted below stem from the timed loop.
GC.Collect();
GC.WaitForPendingFinalizers();
GC.Collect();
var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
var gcBefore = GC.CollectionCount(0);
var sw = Stopwatch.StartNew();
for (var i = 0; i < Frames; i++)
{
    world.Step(1.0 / 60.0);
}
sw.Stop();
var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

var inv = CultureInfo.InvariantCulture;
Console.WriteLine(string.Create(inv, $"objects {Objects}, scheduled calls {Calls}, routines {RoutineCount}, frames {Frames}"));
Console.WriteLine(string.Create(inv, $"time per frame: {sw.Elapsed.TotalMilliseconds / Frames:F4} ms"));
Console.WriteLine(string.Create(inv, $"bytes allocated per frame: {(double)allocated / Frames:F2}"));
Console.WriteLine(string.Create(inv, $"gen0 collections: {GC.CollectionCount(0) - gcBefore}"));
// The counters include the warm-up: 2,000 objects over 11,000 steps give 22,000,000 frames seen if
// each step calls OnFrame once.
Console.WriteLine(string.Create(inv, $"check: calls fired {Caller.Fired}, routine steps {Walker.Steps}, frames seen {Spinner.Frames}"));

internal sealed class Spinner : Component
{
    public static long Frames;
    private float _angle;

    protected override void OnFrame()
    {
        _angle += 90f * DeltaTime;
        Frames++;
    }
}

internal sealed class Caller : Component
{
    public static long Fired;

    /// <summary>
    /// Random delays and periods spread the calls over many frames instead of bunching them.
    /// </summary>
    protected override void OnStart() => ScheduleRepeating(Fire, Random.Range(0.05f, 0.5f), Random.Range(0.1f, 0.5f));

    private void Fire() => Fired++;
}

internal sealed class Walker : Component
{
    public static long Steps;

    protected override void OnStart() => StartRoutine(Walk(Random.Range(0.05f, 0.3f)));

    /// <summary>
    /// Each pass counts two steps, one before the timed wait and one before the single-frame wait,
    /// so both kinds of wait are exercised.
    /// </summary>
    private IEnumerator<Wait> Walk(float pause)
    {
        while (true)
        {
            Steps++;
            yield return Wait.Seconds(pause);
            Steps++;
            yield return Wait.NextFrame;
        }
    }
}
