using Trials.Engine.Core;
using Trials.Game.Frame;

namespace Trials.Game.Levels.Level07;

/// <summary>The balance walk as the catalogue sees it: its template and its bot.</summary>
public static class Level7
{
    public static Template Template { get; } = Level7Builder.Template();

    public static ChallengeBot Bot(SceneObject host, BotMode mode)
    {
        var bot = host.AddComponent<Level7Bot>();
        bot.mode = mode;
        return bot;
    }
}
