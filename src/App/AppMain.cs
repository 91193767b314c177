/*
 * Turns the command line into an exit code: Run parses the arguments, packs them into HostOptions
 * and hands over to RunHeadless or RunWindow. Both take their scene setup from Composition, so the
 * gallery, the engine showcase and the game can each run with or without a window. Bad arguments
 * and a missing display get exit codes of their own.
 */
using System.Globalization;
using Trials.Engine.Hosting;
using Trials.Engine.Raylib;
using Trials.Game.Scenes;
using Trials.Platform.Storage;

namespace Trials.App;

/// <summary>The desktop head: reads the command line and runs the game in a window or headless.</summary>
public static class AppMain
{
    public const int ExitUsage = 2;
    public const int ExitNoDisplay = 3;

    public static int Run(string[] args)
    {
        CommandLine options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine(ex.Message);
            Console.Error.WriteLine(CommandLine.Usage);
            return ExitUsage;
        }
        // Parsing comes first, so --help next to a bad option still ends in ExitUsage.
        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        var hostOptions = new HostOptions
        {
            DataDirectory = options.DataDirectory ?? DataDirectory.Default(),
            Seed = options.Seed,
            FrameTime = 1.0 / 60.0,
            ThrowOnComponentError = false,
            LogToConsole = true,
            ClockStart = DateTime.Now,
            Settings = options.Settings(),
        };
        return options.Headless ? RunHeadless(options, hostOptions) : RunWindow(options, hostOptions);
    }

    /// <summary>
    /// The gallery is tested first, so it wins when --gallery and --demo are both given.
    /// </summary>
    private static Action<GameSetup> Composition(CommandLine options) =>
        options.Gallery ? Trials.Game.Art.Gallery.Compose
        : options.Demo ? EngineDemo.Compose
        : TrialsGame.Compose;

    private static int RunHeadless(CommandLine options, HostOptions hostOptions)
    {
        using var host = new HeadlessHost(hostOptions, Composition(options));
        // 600 frames of 1/60 s are about 10 s of play. The window and screenshot options have no
        // effect on this path.
        var frames = options.Frames ?? 600;
        host.StepFrames(frames);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Ran {frames} frames ({host.Time:F2} s of game time)."));
        return 0;
    }

    private static int RunWindow(CommandLine options, HostOptions hostOptions)
    {
        // The DataDirectory is not null here, because Run fills it in before it picks this path.
        var window = new WindowOptions
        {
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            Fullscreen = options.Fullscreen,
            Frames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            ScreenshotAt = options.ScreenshotAt,
            ScreenshotFolder = Path.Combine(hostOptions.DataDirectory!, "screenshots"),
            Icon = Trials.Game.Shell.ChallengeIcons.AppIcon,
        };
        // Only the construction sits in the try, so a NoDisplayException out of host.Run would not
        // become ExitNoDisplay. The using block below disposes the host once it exists.
        DesktopHost host;
        try
        {
            host = new DesktopHost(hostOptions, window, Composition(options));
        }
        catch (NoDisplayException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return ExitNoDisplay;
        }
        using (host)
        {
            host.Run();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Ran {host.Frames} frames ({host.World.Clock.RealTime:F2} s)."));
        }
        return 0;
    }
}
