using Trials.Engine.Core;
using Trials.Game.Frame;

namespace Trials.Game.Levels.Level10;

/// <summary>The card flipping duel as the catalogue sees it: its template and its bot.</summary>
public static class Level10
{
    public static Template Template { get; } = Level10Builder.Template(new Level10Layout());

    public static ChallengeBot Bot(SceneObject host, BotMode mode)
    {
        var bot = host.AddComponent<Level10Bot>();
        bot.mode = mode;
        return bot;
    }
}
