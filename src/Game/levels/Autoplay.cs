using Trials.Engine.Core;
using Trials.Game.Frame;
using Trials.Game.Shell;

namespace Trials.Game.Levels;

/// <summary>
/// Lets the bots play: whenever a challenge is spawned, its row's bot (or the placeholder's) joins
/// it in the chosen mode, and goes with it when the challenge is removed.
/// </summary>
public sealed class Autoplay : Component
{
    public BotMode mode = BotMode.Win;

    private SceneObject? _served;

    protected override void OnFrame()
    {
        if (GameController.Current is not { } c || c.listLevelObject.Count == 0)
        {
            return;
        }
        var instance = c.listLevelObject[^1];
        if (instance == _served || !instance.Exists)
        {
            return;
        }
        _served = instance;
        var host = World.CreateObject("Bot", instance.Transform);
        Join(c.Running, host, mode);
    }

    /// <summary>Adds the row's bot, or the placeholder's, to <paramref name="host"/>.</summary>
    public static ChallengeBot Join(ChallengeInfo? row, SceneObject host, BotMode mode) =>
        (row?.Bot ?? PlaceholderBot.Create)(host, mode);
}
