using System.Globalization;
using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Rendering;
using Trials.Engine.UI;

namespace Trials.Game.Shell;

/// <summary>Moves and rescales one element on 16:9 portrait screens, where the default layout is too tall.</summary>
public sealed class UICheckScale : Component
{
    public float scaleValue = 1f;
    public RectTransform? pos;

    protected override void OnStart()
    {
        var aspect = (float)World.Screen.Width / World.Screen.Height;
        if (Approximately(aspect, 0.5625f))
        {
            if (pos != null && Object.GetComponent<RectTransform>() is { } rect)
            {
                rect.AnchoredPosition = pos.AnchoredPosition;
            }
            World.Log("This device has a 16:9 aspect ratio (e.g., 1080x1920).");
            Transform.LocalScale = new Vector3(scaleValue);
        }
        else
        {
            World.Log(string.Format(CultureInfo.InvariantCulture, "Current aspect ratio: {0:F2}", aspect));
        }
    }

    internal static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}

/// <summary>Picks whether the canvas follows the screen's width or height from the screen's proportions.</summary>
public sealed class CheckCamera : Component
{
    public SceneObject? mainCamera;
    public Canvas? can;

    protected override void OnStart() => CheckIphone();

    public void CheckIphone() => ScreenClass.Apply(can, World.Screen.Width, World.Screen.Height);
}

/// <summary>The same choice for a challenge's own canvas, measured on the scene's main camera.</summary>
public sealed class CheckCameraLevel : Component
{
    public Camera? mainCamera;
    public Canvas? can;

    protected override void OnStart()
    {
        mainCamera = Camera.Main;
        CheckIphone();
    }

    public void CheckIphone()
    {
        var size = mainCamera?.PixelSize ?? new Vector2(World.Screen.Width, World.Screen.Height);
        ScreenClass.Apply(can, size.X, size.Y);
    }
}

/// <summary>The screen classes: 0 and 1 for tall phones (match width), 2 for squarer screens (match height).</summary>
public static class ScreenClass
{
    public static int GetDeviceId(float width, float height)
    {
        var r = MathF.Max(width, height) / MathF.Max(1f, MathF.Min(width, height));
        if (r > 1.7f && r < 1.8f)
        {
            return 0;
        }
        if (r > 2.1f && r < 2.2f)
        {
            return 1;
        }
        if ((r > 1.3f && r < 1.5f) || r == 1.6f)
        {
            return 2;
        }
        return r < 1.3f ? 2 : 0;
    }

    public static void Apply(Canvas? can, float width, float height)
    {
        if (can != null)
        {
            can.MatchWidthOrHeight = GetDeviceId(width, height) == 2 ? 1f : 0f;
        }
    }
}

/// <summary>Spins a UI element about its z axis.</summary>
public sealed class RotationZ : Component
{
    public RectTransform? rectTransform;
    public float rotationSpeed = 100f;

    protected override void OnFrame()
    {
        if (rectTransform == null)
        {
            return;
        }
        var e = rectTransform.Transform.LocalEulerAngles;
        rectTransform.Transform.LocalEulerAngles = new Vector3(e.X, e.Y, e.Z + (rotationSpeed * World.Clock.DeltaTime));
    }
}
