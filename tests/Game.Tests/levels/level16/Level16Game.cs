using System.Numerics;
using Trials.Engine.Mathematics;
using Trials.Engine.Physics;
using Trials.Game.Frame;
using Trials.Game.Levels.Level16;

namespace Trials.Game.Tests.Levels;

/// <summary>The real game with a penalty stage spawned through the controller.</summary>
public sealed class Level16Game : ChallengeGame
{
    public Level16Game(int stage = 0, GameFixture? fixture = null)
        : base(16, stage, fixture)
    {
    }

    public new Level_16_Manager Manager => (Level_16_Manager)base.Manager!;

    public PlayerFootball Kicker => Manager.playerFood!;

    public Rigidbody PlayerBall => Kicker.rb!;

    public Rigidbody RivalBall => Manager.AIplayer!.rb!;

    public Level16Layout Layout => Level16Layout.All[Math.Min(Row.Staged!.CurrentStage, Level16Layout.All.Count - 1)];

    /// <summary>Through the tap and the hint: the first kick is the player's.</summary>
    public void Start()
    {
        TapToPlay();
        StepUntil(() => Manager.isTurnPlayer, 3);
        Step(0.05);
    }

    /// <summary>The player's ball struck straight from the spot with this force; true when it scored.</summary>
    public bool KickPlayerBall(Vector3 force, double seconds = 3)
    {
        var col = PlayerBall.GetComponent<BallCol>()!;
        PlayerBall.GetComponent<LaunchBody>()!.ResetPose();
        col.ResetCol();
        Game.Host.StepFrames(1);
        PlayerBall.GetComponent<LaunchBody>()!.Push(force);
        StepUntil(() => col.isCol, seconds);
        return col.isCol;
    }

    /// <summary>The rival's ball kicked with a strength along its aim; true when it scored.</summary>
    public bool KickRivalBall(float strength, double seconds = 4)
    {
        var col = RivalBall.GetComponent<BallCol>()!;
        RivalBall.GetComponent<LaunchBody>()!.ResetPose();
        col.ResetCol();
        Game.Host.StepFrames(1);
        RivalBall.GetComponent<LaunchBody>()!.Launch(Manager.AIplayer!.Impulse(strength));
        StepUntil(() => col.isCol, seconds);
        return col.isCol;
    }

    public void AimRival(float elevation)
    {
        var t = Manager.AIplayer!.target!;
        var e = t.LocalEulerAngles;
        t.LocalRotation = Rotation.Euler(-elevation, e.Y, 0f);
    }
}
