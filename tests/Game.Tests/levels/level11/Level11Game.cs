using System.Numerics;
using Trials.Engine.Core;
using Trials.Game.Frame;
using Trials.Game.Levels.Level11;

namespace Trials.Game.Tests.Levels;

/// <summary>The real game with the throwing yard spawned through the controller.</summary>
public sealed class Level11Game : ChallengeGame
{
    public Level11Game(GameFixture? fixture = null)
        : base(11, 0, fixture)
    {
        Brick = Manager.Object.GetComponentInChildren<SwipeToShoot11>()!;
        Target = Manager.Object.Transform.Find("Target")!.Object;
    }

    public new Level_11_Manager Manager => (Level_11_Manager)base.Manager!;

    public SwipeToShoot11 Brick { get; }

    public LaunchBody Launch => Brick.GetComponent<LaunchBody>()!;

    public SceneObject Target { get; }

    public void Start()
    {
        TapToPlay();
        Step(0.1);
    }

    /// <summary>A throw by the pointer; then steps until the brick strikes or comes to rest.</summary>
    public void Throw(Vector2 swipe)
    {
        SwipeProbe.Swipe(this, swipe);
        StepUntil(() => Brick.isCol || (Brick.ball!.Velocity.Length() < 0.05f && Brick.Transform.Position.Y < 0.3f), 1.8);
    }
}
