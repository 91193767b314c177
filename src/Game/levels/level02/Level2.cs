using Trials.Engine.Core;
using Trials.Game.Frame;

namespace Trials.Game.Levels.Level02;

/// <summary>The candy carving as the catalogue sees it: its nine stages and its bot.</summary>
public static class Level2
{
    public static StageSet Stages { get; } = StageSet.Of(Level2Layout.All, Level2Builder.Template);

    public static ChallengeBot Bot(SceneObject host, BotMode mode)
    {
        var bot = host.AddComponent<Level2Bot>();
        bot.mode = mode;
        return bot;
    }
}
