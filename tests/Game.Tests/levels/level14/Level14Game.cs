using System.Numerics;
using Trials.Engine.Input;
using Trials.Game.Levels.Level14;

namespace Trials.Game.Tests.Levels.Level14;

/// <summary>The real game with the shuttlecock kicking spawned, and a hand that kicks on cue.</summary>
public sealed class Level14Game : ChallengeGame
{
    public Level14Game()
        : base(14)
    {
    }

    public new Level_14_Manager Manager => (Level_14_Manager)base.Manager!;

    public CauBay Shuttlecock => Manager.shuttlecock!;

    public DaCau Kicker => Manager.playerAnimator!.GetComponent<DaCau>()!;

    public float FootTop => Kicker.box!.Transform.Position.Y + Kicker.box.Radius;

    public float Height => Shuttlecock.Transform.Position.Y;

    /// <summary>Waits for the shuttlecock to fall near the foot, presses Space for 0.3 s, then waits for it to rise or land.</summary>
    public void KickAsItFalls()
    {
        Assert.True(StepUntil(() => Shuttlecock.IsFalling && Height <= FootTop + 0.3f, 5));
        Game.Host.KeyDown(Key.Space);
        Step(0.3);
        Game.Host.KeyUp(Key.Space);
        Step(0.05);
    }

    /// <summary>Puts the shuttlecock <paramref name="height"/> above the foot's reach, still, and lets it fall.</summary>
    public void DropFrom(float height)
    {
        var held = Shuttlecock.held!;
        held.Hold();
        var p = Shuttlecock.Transform.Position;
        Shuttlecock.Transform.Position = new Vector3(p.X, FootTop + height, p.Z);
        held.Drop();
    }

    /// <summary>The highest the shuttlecock climbs after its next kick.</summary>
    public float ApexAfterKick()
    {
        var kicks = Manager.numberCau;
        Assert.True(StepUntil(() => Manager.numberCau > kicks, 5));
        var apex = Height;
        StepUntil(() =>
        {
            apex = MathF.Max(apex, Height);
            return Shuttlecock.IsFalling;
        }, 5);
        return apex;
    }
}
