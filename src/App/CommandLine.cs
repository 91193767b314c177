/*
 * Parses the arguments in one pass, then checks the rules that span several options. Parse walks
 * the list with an index that Value, Integer, Positive and Size take by ref and leave on the value
 * they consumed, so the loop's own step lands on the next option. Bad input ends in an
 * ArgumentException worded for the user, which AppMain prints with Usage. Settings then turns the
 * options meant for the game into strings for the host; AppMain reads the others straight from the
 * properties.
 */
using System.Globalization;
using Trials.Game.Levels;
using Trials.Game.Scenes;
using Trials.Platform;

namespace Trials.App;

/// <summary>The game's command-line options.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// Kept by hand: the defaults quoted here repeat the initializers of WindowWidth, WindowHeight
    /// and ScreenshotAt and the 600 frames in AppMain.RunHeadless, so they must change together.
    /// The option names are not tied to the switch in Parse either.
    /// </summary>
    public const string Usage =
        "usage: twenty-nine-trials [options]\n" +
        "  --data-dir DIR          keep saved data in DIR instead of the default data folder\n" +
        "  --seed N                seed of the game's random source (default: from the clock)\n" +
        "  --frames N              quit after N frames\n" +
        "  --window WxH            window size in pixels (default 540x960)\n" +
        "  --fullscreen            start full screen (F11 toggles)\n" +
        "  --screenshot FILE       save a PNG of the window, then quit (unless --frames asks for more)\n" +
        "  --screenshot-at SECONDS when to take it (default 1)\n" +
        "  --gallery               show every character figure and skin animating\n" +
        "  --headless              run the same game without a window (for scripts; default 600 frames)\n" +
        "  --ads FILE              read the simulated ads' knobs from FILE instead of ads.json\n" +
        "  --remote-config SRC     fetch remote configuration from SRC (a JSON file or an https address)\n" +
        "  --challenge N           open challenge N (1 to 29) straight after loading\n" +
        "  --stage S               with --challenge of a staged challenge: open its stage S (1 to its number of stages)\n" +
        "  --demo                  run the engine showcase instead of the game\n" +
        "  --autoplay [win|lose]   a bot plays every challenge, to win (the default) or to lose\n" +
        "  --help                  list the options";

    /// <summary>
    /// Null unless --data-dir is given; AppMain then falls back to the default folder.
    /// </summary>
    public string? DataDirectory { get; private set; }

    /// <summary>
    /// Starts from the millisecond tick count, so runs without --seed normally differ; give a seed
    /// to repeat one.
    /// </summary>
    public int Seed { get; private set; } = Environment.TickCount;

    /// <summary>
    /// At least 1, or null when not given: a headless run then takes 600, and a window run gets the
    /// null passed on.
    /// </summary>
    public int? Frames { get; private set; }

    public int WindowWidth { get; private set; } = 540;

    public int WindowHeight { get; private set; } = 960;

    public bool Fullscreen { get; private set; }

    public string? ScreenshotPath { get; private set; }

    /// <summary>
    /// In seconds; Parse lets in only finite values of 0 or more.
    /// </summary>
    public double ScreenshotAt { get; private set; } = 1.0;

    public bool Headless { get; private set; }

    public bool Gallery { get; private set; }

    /// <summary>
    /// Null, or from 1 to LevelCatalog.Count once Parse has returned.
    /// </summary>
    public int? Challenge { get; private set; }

    /// <summary>
    /// Set only together with a staged Challenge, and not above that challenge's stage count.
    /// </summary>
    public int? Stage { get; private set; }

    /// <summary>"win" or "lose" when a bot plays, else null.</summary>
    public string? Autoplay { get; private set; }

    public string? AdsFile { get; private set; }

    public string? RemoteConfig { get; private set; }

    public bool Demo { get; private set; }

    /// <summary>Developer option (not in the help): "win" or "lose" opens that end screen of --challenge at once.</summary>
    public string? DevEnd { get; private set; }

    /// <summary>
    /// Another developer option left out of Usage: one of the five words Parse accepts, else null.
    /// </summary>
    public string? DevPanel { get; private set; }

    /// <summary>
    /// Only a flag: parsing goes on after it, so the options that follow are still checked.
    /// </summary>
    public bool ShowHelp { get; private set; }

    /// <summary>
    /// When an option is repeated, its last value stands. Names must match exactly, case included,
    /// and a joined form such as --seed=5 falls to the default case and is refused.
    /// </summary>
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
                    result.Frames = Positive(args, ref i);
                    break;
                case "--window":
                    (result.WindowWidth, result.WindowHeight) = Size(args, ref i);
                    break;
                case "--fullscreen":
                    result.Fullscreen = true;
                    break;
                case "--screenshot":
                    result.ScreenshotPath = Value(args, ref i);
                    break;
                case "--screenshot-at":
                    // Read before Value moves i, so that the error names the option and not its
                    // value.
                    var name = args[i];
                    var text = Value(args, ref i);
                    // NaN needs its own test because at < 0 is false for it, and infinity can come
                    // from an overflow such as 1e999. The invariant culture reads 1.5 the same on
                    // every machine; 1,5 is refused.
                    if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var at) || at < 0 || double.IsNaN(at) || double.IsInfinity(at))
                    {
                        throw new ArgumentException($"{name} needs a number of seconds, not \"{text}\".");
                    }
                    result.ScreenshotAt = at;
                    break;
                case "--headless":
                    result.Headless = true;
                    break;
                case "--gallery":
                    result.Gallery = true;
                    break;
                case "--challenge":
                    result.Challenge = Positive(args, ref i);
                    break;
                case "--stage":
                    result.Stage = Positive(args, ref i);
                    break;
                case "--ads":
                    result.AdsFile = Value(args, ref i);
                    break;
                case "--remote-config":
                    result.RemoteConfig = Value(args, ref i);
                    break;
                case "--dev-panel":
                    // Value has already moved i by the time args[i] is read, so that is the
                    // panel's name and not --dev-panel.
                    result.DevPanel = Value(args, ref i) is "shop" or "daily" or "settings" or "rate" or "internet" ? args[i] : throw new ArgumentException("--dev-panel needs shop, daily, settings, rate or internet.");
                    break;
                case "--dev-end":
                    result.DevEnd = Value(args, ref i) is "win" or "lose" ? args[i] : throw new ArgumentException("--dev-end needs win or lose.");
                    break;
                case "--demo":
                    result.Demo = true;
                    break;
                case "--autoplay":
                    // The mode is optional: a next argument that is not win or lose is an option of its own.
                    if (i + 1 < args.Count && args[i + 1] is "win" or "lose")
                    {
                        result.Autoplay = args[++i];
                    }
                    else
                    {
                        // For --autoplay --headless, i stays where it is and the loop reads
                        // --headless next. For --autoplay draw, win is chosen here and draw then
                        // fails as an unknown option.
                        result.Autoplay = "win";
                    }
                    break;
                case "--help" or "-h":
                    result.ShowHelp = true;
                    break;
                default:
                    throw new ArgumentException($"Unknown option: {arg}");
            }
        }
        // Positive has ruled out numbers below 1, so only the upper end is left to check; a null
        // Challenge does not match the pattern. This has to come before the stage checks, which
        // look the number up in the catalog.
        if (result.Challenge is > LevelCatalog.Count)
        {
            throw new ArgumentException($"--challenge needs a number from 1 to {LevelCatalog.Count}.");
        }
        // Checked after the loop so that the two options can come in either order: --stage 2
        // --challenge 16 is treated like the reverse.
        if (result.Stage != null)
        {
            // The null test must come first, since the catalog lookup reads Challenge.Value.
            if (result.Challenge == null || !LevelCatalog.ByNumber(result.Challenge.Value).IsStaged)
            {
                throw new ArgumentException("--stage needs --challenge of a staged challenge (1, 2, 16, 20 or 22).");
            }
            var stages = LevelCatalog.StageCount(LevelCatalog.ByNumber(result.Challenge.Value));
            if (result.Stage > stages)
            {
                throw new ArgumentException($"--stage needs a number from 1 to {stages}.");
            }
        }
        return result;
    }

    /// <summary>The options the game itself reads, as host settings.</summary>
    public Dictionary<string, string> Settings()
    {
        // A key is written only for an option that was given, so a missing key means "not set".
        // Numbers go in as culture-independent text: --challenge 16 becomes "16". The ranges were
        // checked in Parse and are not checked again here.
        var settings = new Dictionary<string, string>();
        if (AdsFile != null)
        {
            settings[PlatformServices.Keys.Ads] = AdsFile;
        }
        if (RemoteConfig != null)
        {
            settings[PlatformServices.Keys.RemoteConfig] = RemoteConfig;
        }
        if (Challenge != null)
        {
            settings[TrialsGame.ChallengeSetting] = Challenge.Value.ToString(CultureInfo.InvariantCulture);
        }
        if (DevPanel != null)
        {
            settings[TrialsGame.DevPanelSetting] = DevPanel;
        }
        if (DevEnd != null)
        {
            settings[TrialsGame.DevEndSetting] = DevEnd;
        }
        if (Stage != null)
        {
            settings[TrialsGame.StageSetting] = Stage.Value.ToString(CultureInfo.InvariantCulture);
        }
        if (Autoplay != null)
        {
            settings[TrialsGame.AutoplaySetting] = Autoplay;
        }
        return settings;
    }

    /// <summary>
    /// Returns the argument after the option at i and leaves i on it. With --data-dir as the last
    /// argument, i + 1 equals Count and it throws. The text is not inspected, so one that starts
    /// with dashes is taken as a value too.
    /// </summary>
    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count)
        {
            throw new ArgumentException($"{args[i]} needs a value.");
        }
        return args[++i];
    }

    /// <summary>
    /// A leading sign is allowed, so --seed -5 works. A number outside the int range, such as
    /// 3000000000, fails to parse and gets the same message as letters would.
    /// </summary>
    private static int Integer(IReadOnlyList<string> args, ref int i)
    {
        var name = args[i];
        var text = Value(args, ref i);
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new ArgumentException($"{name} needs a whole number, not \"{text}\".");
    }

    /// <summary>
    /// Builds on Integer, so text that is no number gets the whole-number message, while 0 or -3
    /// gets this one. The name is read first because Integer moves i.
    /// </summary>
    private static int Positive(IReadOnlyList<string> args, ref int i)
    {
        var name = args[i];
        var n = Integer(args, ref i);
        return n >= 1 ? n : throw new ArgumentException($"{name} needs a positive number.");
    }

    /// <summary>
    /// Splits at x or X and wants exactly two parts, so 540x960x2 is refused. NumberStyles.None
    /// lets in digits only, no sign or spaces. Both bounds are inclusive: 100x16384 passes, 99x960
    /// does not.
    /// </summary>
    private static (int, int) Size(IReadOnlyList<string> args, ref int i)
    {
        var name = args[i];
        var text = Value(args, ref i);
        var parts = text.Split('x', 'X');
        if (parts.Length == 2 &&
            int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) &&
            w is >= 100 and <= 16384 && h is >= 100 and <= 16384)
        {
            return (w, h);
        }
        throw new ArgumentException($"{name} needs a size such as 540x960 (100 to 16384 each way), not \"{text}\".");
    }
}
