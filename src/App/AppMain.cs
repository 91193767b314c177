using System.Globalization;
using Trials.Engine.Hosting;

namespace Trials.App;

/// <summary>The desktop head: reads the command line and runs the game.</summary>
public static class AppMain
{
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
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        var hostOptions = new HostOptions
        {
            DataDirectory = options.DataDirectory ?? DataPaths.DefaultDataDirectory(),
            Seed = options.Seed,
            FrameTime = 1.0 / 60.0,
            ThrowOnComponentError = false,
            LogToConsole = true,
            ClockStart = DateTime.Now,
        };
        using var host = new HeadlessHost(hostOptions, EngineDemo.Compose);
        var frames = options.Frames ?? 600;
        host.StepFrames(frames);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Ran {frames} frames ({host.Time:F2} s of game time)."));
        return 0;
    }
}
