using Trials.Engine.Core;
using Trials.Game.Frame;

namespace Trials.Game.Levels.Level11;

/// <summary>The target throw as the catalogue sees it: its template and its bot.</summary>
public static class Level11
{
    /// <summary>The target's tag.</summary>
    public const string TargetTag = "Hole";

    public static Template Template { get; } = Level11Builder.Template(Level11Layout.Default);

    public static ChallengeBot Bot(SceneObject host, BotMode mode)
    {
        var bot = host.AddComponent<Level11Bot>();
        bot.mode = mode;
        return bot;
    }
}
