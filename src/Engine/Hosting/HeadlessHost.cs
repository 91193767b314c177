using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Input;

namespace Trials.Engine.Hosting;

/// <summary>
/// Runs a game with no window, no GPU and no audio device, on a synthetic clock: every frame lasts
/// exactly <see cref="HostOptions.FrameTime"/>. Tests and scripts drive it by stepping frames or
/// seconds and injecting pointer and key input in screen pixels (origin bottom left, y up).
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly CapturingLogSink _log = new();
    private readonly bool _ownsDataDirectory;

    public HeadlessHost(HostOptions options, Action<GameSetup> compose)
    {
        Options = options;
        _ownsDataDirectory = options.DataDirectory == null;
        DataDirectory = options.DataDirectory ?? Path.Combine(Path.GetTempPath(), "trials-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        World = new World(new WorldOptions
        {
            Seed = options.Seed,
            ScreenWidth = options.ScreenWidth,
            ScreenHeight = options.ScreenHeight,
            ClockStart = options.ClockStart,
            ThrowOnComponentError = options.ThrowOnComponentError,
            LogToConsole = options.LogToConsole,
        });
        World.AddLogSink(_log);
        var setup = new GameSetup(World, options, DataDirectory, headless: true);
        compose(setup);
        if (setup.BootScene == null)
        {
            throw new InvalidOperationException("The composition did not name a boot scene.");
        }
        World.Start(setup.BootScene);
    }

    public HostOptions Options { get; }

    public World World { get; }

    public string DataDirectory { get; }

    /// <summary>Every line written to the debug log so far.</summary>
    public IReadOnlyList<string> LogLines => _log.Lines;

    public bool LogContains(string line) => _log.Lines.Contains(line);

    public float Time => World.Clock.Time;

    public void StepFrames(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Step(Options.FrameTime);
        }
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void StepSeconds(double seconds)
    {
        var end = World.Clock.RealTimeAsDouble + seconds - 1e-9;
        while (World.Clock.RealTimeAsDouble < end)
        {
            World.Step(Options.FrameTime);
        }
    }

    /// <summary>Steps until the condition holds; false if it did not within <paramref name="maxSeconds"/>.</summary>
    public bool StepUntil(Func<bool> condition, double maxSeconds)
    {
        var end = World.Clock.RealTimeAsDouble + maxSeconds;
        while (!condition())
        {
            if (World.Clock.RealTimeAsDouble >= end)
            {
                return false;
            }
            World.Step(Options.FrameTime);
        }
        return true;
    }

    // ---- Input ----

    public void PointerDown(float x, float y) => World.Input.Enqueue(InputEvent.Down(new Vector2(x, y)));

    public void PointerMove(float x, float y) => World.Input.Enqueue(InputEvent.Move(new Vector2(x, y)));

    public void PointerUp(float x, float y) => World.Input.Enqueue(InputEvent.Up(new Vector2(x, y)));

    /// <summary>Presses and releases at a point: down on the next frame, up on the one after.</summary>
    public void Tap(float x, float y)
    {
        PointerDown(x, y);
        StepFrames(1);
        PointerUp(x, y);
        StepFrames(1);
    }

    /// <summary>Presses at one point, moves to another over the given time, and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, double seconds)
    {
        PointerDown(from.X, from.Y);
        StepFrames(1);
        var frames = Math.Max(1, (int)Math.Round(seconds / Options.FrameTime));
        for (var i = 1; i <= frames; i++)
        {
            var p = Vector2.Lerp(from, to, (float)i / frames);
            PointerMove(p.X, p.Y);
            StepFrames(1);
        }
        PointerUp(to.X, to.Y);
        StepFrames(1);
    }

    public void KeyDown(Key key) => World.Input.Enqueue(InputEvent.Press(key));

    public void KeyUp(Key key) => World.Input.Enqueue(InputEvent.Release(key));

    /// <summary>Presses and releases a key over two frames.</summary>
    public void PressKey(Key key)
    {
        KeyDown(key);
        StepFrames(1);
        KeyUp(key);
        StepFrames(1);
    }

    // ---- App state ----

    public void Pause() => World.SetAppPaused(true);

    public void Resume() => World.SetAppPaused(false);

    // ---- Lookups ----

    public T? Find<T>(bool includeHidden = false) where T : class => World.FindObjectOfType<T>(includeHidden);

    public List<T> FindAll<T>(bool includeHidden = false) where T : class => World.FindObjectsOfType<T>(includeHidden);

    public SceneObject? FindObject(string nameOrPath, bool includeHidden = false) => World.Find(nameOrPath, includeHidden);

    public void Dispose()
    {
        if (_ownsDataDirectory)
        {
            try
            {
                Directory.Delete(DataDirectory, recursive: true);
            }
            catch (IOException)
            {
                // A file still open elsewhere; the temporary folder is left for the system to clean.
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }
}
