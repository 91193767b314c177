using Trials.Engine.Core;
using Trials.Game.Frame;

namespace Trials.Game.Levels.Level01;

/// <summary>The red-light run as the catalogue sees it: its eight stages and its bot.</summary>
public static class Level1
{
    /// <summary>The tag of the finish line's trigger.</summary>
    public const string FinishTag = "WinLevel1";

    public static StageSet Stages { get; } = StageSet.Of(Level1Layout.All, Level1Builder.Template);

    public static ChallengeBot Bot(SceneObject host, BotMode mode)
    {
        var bot = host.AddComponent<Level1Bot>();
        bot.mode = mode;
        return bot;
    }
}
