using Trials.Engine.Core;
using Trials.Game.Frame;

namespace Trials.Game.Levels.Level13;

/// <summary>The spinning top as the catalogue sees it: its template and its bot.</summary>
public static class Level13
{
    public static Template Template { get; } = Level13Builder.Template(new Level13Layout());

    public static ChallengeBot Bot(SceneObject host, BotMode mode)
    {
        var bot = host.AddComponent<Level13Bot>();
        bot.mode = mode;
        return bot;
    }
}
