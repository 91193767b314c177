using Trials.Engine.Core;
using Trials.Game.Frame;

namespace Trials.Game.Levels.Level12;

/// <summary>The spin order memory as the catalogue sees it: its template and its bot.</summary>
public static class Level12
{
    public static Template Template { get; } = Level12Builder.Template(Level12Layout.Default);

    public static ChallengeBot Bot(SceneObject host, BotMode mode)
    {
        var bot = host.AddComponent<Level12Bot>();
        bot.mode = mode;
        return bot;
    }
}
