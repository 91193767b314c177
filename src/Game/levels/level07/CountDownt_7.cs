using Trials.Game.Frame;

namespace Trials.Game.Levels.Level07;

/// <summary>The balance walk's countdown: it starts from its own time, takes +10 s at a revive and loses at zero.</summary>
public sealed class CountDownt_7 : LevelCountdown
{
    public override bool TakesManagerTime => false;
}
