using Trials.Engine.Core;
using Trials.Engine.Physics;
using Trials.Game.Frame;

namespace Trials.Game.Levels.Level16;

/// <summary>On each ball: a goal when it enters the "WinBall" trigger, at most once a kick.</summary>
public sealed class BallCol : Component
{
    public bool isPlayer;
    public bool isCol;

    public void ResetCol() => isCol = false;

    protected override void OnTriggerEnter(Collider other)
    {
        if (isCol || !other.CompareTag(Level16.WinBallTag) || GetComponentInParent<Level_16_Manager>() is not { IsDecided: false } m)
        {
            return;
        }
        isCol = true;
        Sfx.Play(a => a.goal);
        m.Goal(isPlayer, Transform.Position);
    }
}
