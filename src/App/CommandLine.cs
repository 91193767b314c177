using System.Globalization;

namespace Trials.App;

/// <summary>The game's command-line options.</summary>
public sealed class CommandLine
{
    public const string Usage =
        "usage: twenty-nine-trials [--data-dir DIR] [--seed N] [--frames N] [--help]\n" +
        "  --data-dir DIR  keep saved data in DIR instead of the default data folder\n" +
        "  --seed N        seed of the game's random source (default: from the clock)\n" +
        "  --frames N      quit after N frames";

    public string? DataDirectory { get; private set; }

    public int Seed { get; private set; } = Environment.TickCount;

    public int? Frames { get; private set; }

    public bool ShowHelp { get; private set; }

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var result = new CommandLine();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--data-dir":
                    result.DataDirectory = Value(args, ref i);
                    break;
                case "--seed":
                    result.Seed = Integer(args, ref i);
                    break;
                case "--frames":
                    var frames = Integer(args, ref i);
                    if (frames < 1)
                    {
                        throw new ArgumentException("--frames needs a positive number.");
                    }
                    result.Frames = frames;
                    break;
                case "--help" or "-h":
                    result.ShowHelp = true;
                    break;
                default:
                    throw new ArgumentException($"Unknown option: {arg}");
            }
        }
        return result;
    }

    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count)
        {
            throw new ArgumentException($"{args[i]} needs a value.");
        }
        return args[++i];
    }

    private static int Integer(IReadOnlyList<string> args, ref int i)
    {
        var name = args[i];
        var text = Value(args, ref i);
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new ArgumentException($"{name} needs a whole number, not \"{text}\".");
    }
}
