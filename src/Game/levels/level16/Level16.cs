using Trials.Engine.Core;
using Trials.Game.Frame;

namespace Trials.Game.Levels.Level16;

/// <summary>The penalty shoot-out as the catalogue sees it: its eight stages and its bot.</summary>
public static class Level16
{
    /// <summary>The tag of the trigger inside the goal.</summary>
    public const string WinBallTag = "WinBall";

    public static StageSet Stages { get; } = StageSet.Of(Level16Layout.All, Level16Builder.Template);

    public static ChallengeBot Bot(SceneObject host, BotMode mode)
    {
        var bot = host.AddComponent<Level16Bot>();
        bot.mode = mode;
        return bot;
    }
}
