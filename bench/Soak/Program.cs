// Random play over the home screen and every challenge, headless, with the ads as they come: taps,
// holds, drags and keys at random, each challenge opened in turn. Any exception that escapes a frame
// stops the run with its seed; the last line says how it went.
// dotnet run -c Release --project bench/Soak [-- --minutes M --seed S]
using System.Globalization;
using System.Numerics;
using Trials.Engine.Hosting;
using Trials.Engine.Input;
using Trials.Game.Levels;
using Trials.Game.Scenes;
using Trials.Game.Shell;

var minutes = Option("--minutes") ?? 10;
var seed = Option("--seed") ?? 1;
const double FrameTime = 1.0 / 60.0;
var rng = new Random(seed);
Key[] keys = [Key.Space, Key.Enter, Key.Escape, Key.Up, Key.Down, Key.Left, Key.Right, Key.W, Key.A, Key.S, Key.D, Key.L];

var data = Path.Combine(Path.GetTempPath(), "trials-soak-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
Directory.CreateDirectory(data);
long frames = 0;
var taps = 0;
var visits = 0;
try
{
    using var host = new HeadlessHost(new HostOptions { Seed = seed, DataDirectory = data, FrameTime = FrameTime, ScreenWidth = 1080, ScreenHeight = 1920 }, TrialsGame.Compose);
    var end = minutes * 60.0;
    var perChallenge = Math.Max(end / (LevelCatalog.Count + 1), 5.0);
    var next = perChallenge;
    var challenge = 0;
    while (host.World.Clock.Time < end)
    {
        // Open the next challenge in turn through the home screen's own pick, whatever is on screen.
        if (host.World.Clock.Time >= next && host.Find<GameController>() is { } c && host.Find<UIController>(includeHidden: true) is { } ui)
        {
            next += perChallenge;
            c.RemoveLevelObjects();
            ui.panelWin?.Hide();
            ui.panelLose?.Hide();
            ui.panelHome?.GetComponent<PanelHome>()?.SelectItem(challenge % LevelCatalog.Count);
            challenge++;
            visits++;
        }
        RandomInput(host);
    }
    Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
        "soak: {0} min of play, {1} frames, {2} taps, {3} challenge visits, seed {4}: no exception",
        minutes, frames, taps, visits, seed));
}
catch (Exception e)
{
    Console.WriteLine($"soak: exception after {frames} frames (seed {seed}): {e}");
    Environment.ExitCode = 1;
}
finally
{
    Directory.Delete(data, recursive: true);
}

void RandomInput(HeadlessHost host)
{
    var roll = rng.NextDouble();
    if (roll < 0.25)
    {
        var p = new Vector2(rng.Next(1080), rng.Next(1920));
        host.PointerDown(p.X, p.Y);
        Step(host, rng.Next(1, 20));
        if (rng.NextDouble() < 0.4)
        {
            var to = p + new Vector2(rng.Next(-500, 500), rng.Next(-700, 700));
            host.PointerMove(to.X, to.Y);
            Step(host, rng.Next(1, 15));
            p = to;
        }
        host.PointerUp(p.X, p.Y);
        taps++;
        Step(host, 1);
    }
    else if (roll < 0.5)
    {
        var key = keys[rng.Next(keys.Length)];
        host.KeyDown(key);
        Step(host, rng.Next(1, 40));
        host.KeyUp(key);
        Step(host, 1);
    }
    else
    {
        Step(host, rng.Next(1, 30));
    }
}

void Step(HeadlessHost host, int n)
{
    host.StepFrames(n);
    frames += n;
}

int? Option(string name)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var v) ? v : null;
}
