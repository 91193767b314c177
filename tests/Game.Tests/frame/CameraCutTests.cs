/*
 * Drives a CameraCut rig inside the booted main scene and compares RenderWorld.DrawingCamera,
 * which changes with a cut, with MainCamera, which must not. The stage is instantiated at run
 * time, as a challenge would be, and a frame is stepped after a cut before the drawing camera is
 * read. The rig's Current is null whenever no cut is in force.
 */
using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Rendering;
using Trials.Game.Frame;

namespace Trials.Game.Tests.Frame;

public sealed class CameraCutTests
{
    /// <summary>A challenge-like template with two cut cameras, spawned under the main scene.</summary>
    private static readonly Template Stage = new("Cut stage", () =>
    {
        var root = new SceneObject("Cut stage");
        var rig = root.AddComponent<CameraCut>();
        rig.Add(CameraCut.Make(root, "Shooter camera", new Vector3(0f, 1.6f, -2f), 8f, 45f));
        rig.Add(CameraCut.Make(root, "Goal camera", new Vector3(0f, 3f, 20f), 20f, 60f, yaw: 180f));
        return root;
    });

    [Fact]
    public void Cut_cameras_stay_off_until_cut_one_draws_at_a_time_and_release_returns_to_the_main_camera()
    {
        using var game = new GameFixture();
        game.BootToMain();
        var w = game.World;
        var rw = RenderWorld.Of(w);
        var main = rw.MainCamera;
        Assert.NotNull(main);
        var root = w.Instantiate(Stage);
        game.Host.StepFrames(1);
        var rig = root.GetComponent<CameraCut>()!;
        var (shooter, goal) = (rig.Cameras[0], rig.Cameras[1]);
        Assert.Same(main, rw.DrawingCamera);
        // The pitch passed to Make arrives as the X angle, and leaving out the yaw gives 0.
        Assert.Equal(8f, shooter.Transform.LocalEulerAngles.X, 3);
        Assert.Equal(0f, shooter.Transform.LocalEulerAngles.Y, 3);

        rig.Cut(goal);
        game.Host.StepFrames(1);
        Assert.Same(goal, rw.DrawingCamera);
        Assert.Same(goal, rig.Current);
        // Game code that asks for the main camera still gets the scene's.
        Assert.Same(main, rw.MainCamera);

        // Cut also takes an index into Cameras. Moving straight from one cut camera to another
        // must switch the first one off.
        rig.Cut(0);
        game.Host.StepFrames(1);
        Assert.Same(shooter, rw.DrawingCamera);
        Assert.False(goal.Enabled);

        rig.Release();
        game.Host.StepFrames(1);
        Assert.Same(main, rw.DrawingCamera);
        Assert.Null(rig.Current);

        // Out of range and gone cameras are releases; removing the challenge takes its cameras with it.
        rig.Cut(shooter);
        // The rig holds two cameras, so index 5 matches none and ends the cut made just before.
        rig.Cut(5);
        Assert.Null(rig.Current);
        rig.Cut(goal);
        // The stage is destroyed while its goal camera is still drawing, so the view has to return
        // to the main camera without a call to Release.
        w.Destroy(root);
        game.Host.StepFrames(1);
        Assert.Same(main, rw.DrawingCamera);
    }
}
