using Trials.Engine.Input;
using Trials.Game.Frame;

namespace Trials.Game.Levels;

/// <summary>The bot of a placeholder round: after a moment it presses W (WIN) or L (LOSE), as a player would.</summary>
public sealed class PlaceholderBot : ChallengeBot
{
    private float _waited;

    public static ChallengeBot Create(Engine.Core.SceneObject host, BotMode mode)
    {
        var bot = host.AddComponent<PlaceholderBot>();
        bot.mode = mode;
        return bot;
    }

    protected override void Tick()
    {
        if (Object.GetComponentInParent<PlaceholderChallenge>() is not { Exists: true })
        {
            return;
        }
        _waited += World.Clock.DeltaTime;
        if (_waited >= 1f)
        {
            _waited = 0f;
            PressKey(Winning ? Key.W : Key.L);
        }
    }

    protected override void Play(LevelManager manager)
    {
    }
}
