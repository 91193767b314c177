using Trials.Engine.Core;
using Trials.Game.Frame;

namespace Trials.Game.Levels.Level06;

/// <summary>The marbles as the catalogue sees it: its template and its bot.</summary>
public static class Level6
{
    public static Template Template { get; } = Level6Builder.Template(Level6Layout.Default);

    public static ChallengeBot Bot(SceneObject host, BotMode mode)
    {
        var bot = host.AddComponent<Level6Bot>();
        bot.mode = mode;
        return bot;
    }
}
