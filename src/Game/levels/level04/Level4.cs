using Trials.Engine.Core;
using Trials.Game.Frame;

namespace Trials.Game.Levels.Level04;

/// <summary>The glass bridge as the catalogue sees it: its template and its bot.</summary>
public static class Level4
{
    public static Template Template { get; } = Level4Builder.Template(Level4Layout.Default);

    public static ChallengeBot Bot(SceneObject host, BotMode mode)
    {
        var bot = host.AddComponent<Level4Bot>();
        bot.mode = mode;
        return bot;
    }
}
