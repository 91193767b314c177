using Trials.Engine.Core;
using Trials.Game.Frame;

namespace Trials.Game.Levels.Level09;

/// <summary>The wall push as the catalogue sees it: its template and its bot.</summary>
public static class Level9
{
    public static Template Template { get; } = Level9Builder.Template(new Level9Layout());

    public static ChallengeBot Bot(SceneObject host, BotMode mode)
    {
        var bot = host.AddComponent<Level9Bot>();
        bot.mode = mode;
        return bot;
    }
}
