using Trials.Engine.Core;
using Trials.Game.Frame;

namespace Trials.Game.Levels.Level14;

/// <summary>The shuttlecock kicking as the catalogue sees it: its template and its bot.</summary>
public static class Level14
{
    /// <summary>The tag of the foot's kicking sphere, and of the ground.</summary>
    public const string FootTag = "AddBody";
    public const string GroundTag = "Hole";

    public static Template Template { get; } = Level14Builder.Template(new Level14Layout());

    public static ChallengeBot Bot(SceneObject host, BotMode mode)
    {
        var bot = host.AddComponent<Level14Bot>();
        bot.mode = mode;
        return bot;
    }
}
