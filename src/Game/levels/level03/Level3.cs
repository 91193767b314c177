using Trials.Engine.Core;
using Trials.Game.Frame;

namespace Trials.Game.Levels.Level03;

/// <summary>The tug of war as the catalogue sees it: its template and its bot.</summary>
public static class Level3
{
    public static Template Template { get; } = Level3Builder.Template(new Level3Layout());

    public static ChallengeBot Bot(SceneObject host, BotMode mode)
    {
        var bot = host.AddComponent<Level3Bot>();
        bot.mode = mode;
        return bot;
    }
}
