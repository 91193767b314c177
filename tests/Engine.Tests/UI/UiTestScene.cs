/*
 * Runs one canvas scene in a headless host so UI tests can drive it without a window. The
 * constructor registers and boots the scene, the test's callback fills the canvas, and one frame
 * is stepped before the test gets control. Click handlers add names to a list while a probe counts
 * frames with the pointer down, so a test can tell a press that a button took from one that merely
 * happened.
 */
using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Hosting;
using Trials.Engine.Rendering;
using Trials.Engine.UI;

namespace Trials.Engine.Tests.UI;

/// <summary>A headless game with one canvas that a test fills; counts clicks and raw presses.</summary>
internal sealed class UiTestScene : IDisposable
{
    public UiTestScene(Action<Canvas, UiTestScene> build, int width = 1080, int height = 1920)
    {
        Host = new HeadlessHost(new HostOptions { ScreenWidth = width, ScreenHeight = height }, setup =>
        {
            setup.Scenes.Register("Ui", scene =>
            {
                // Set before the callback runs, so the callback can already add further roots
                // through Scene.
                Scene = scene;
                var canvas = Ui.Canvas();
                scene.Add(canvas.Object);
                build(canvas, this);
                scene.Add("Probe").AddComponent<PressProbe>();
            });
            setup.BootScene = "Ui";
        });
        Host.StepFrames(1);
    }

    public HeadlessHost Host { get; }

    /// <summary>The scene being built, for extra roots such as a second canvas.</summary>
    public SceneBuilder Scene { get; private set; } = null!;

    public List<string> Clicks { get; } = [];

    public int RawPresses => Host.Find<PressProbe>()!.Presses;

    /// <summary>
    /// Calling this records nothing; the name is added when the returned handler runs.
    /// </summary>
    public Action Click(string name) => () => Clicks.Add(name);

    public void Dispose() => Host.Dispose();

    private sealed class PressProbe : Component
    {
        public int Presses;

        protected override void OnFrame()
        {
            if (Input.PointerDown)
            {
                Presses++;
            }
        }
    }
}

internal static class UiTestExtensions
{
    public static RectTransform At(this Component c, float x, float y, float w, float h)
    {
        var rt = c.Object.GetComponent<RectTransform>()!;
        rt.Place(Anchor.BottomLeft, new Vector2(x, y), new Vector2(w, h));
        return rt;
    }

    public static Color Tint(this Button b) => b.Target!.FeedbackTint;
}
