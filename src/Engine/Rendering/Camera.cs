using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Mathematics;

namespace Trials.Engine.Rendering;

public enum CameraClear
{
    /// <summary>A vertical gradient from <see cref="Camera.SkyBottom"/> to <see cref="Camera.SkyTop"/>.</summary>
    Sky,
    SolidColor,
}

/// <summary>A ray from <see cref="Origin"/> along the unit <see cref="Direction"/>.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + (Direction * distance);

    /// <summary>Distance along the ray to the plane, or null when it is parallel or behind.</summary>
    public float? Intersect(Plane3 plane)
    {
        var denom = Vector3.Dot(plane.Normal, Direction);
        if (MathF.Abs(denom) < 1e-8f)
        {
            return null;
        }
        var t = -(Vector3.Dot(plane.Normal, Origin) + plane.Distance) / denom;
        return t >= 0f ? t : null;
    }
}

/// <summary>
/// A perspective camera looking along its object's forward (+z). The drawing camera is the live one
/// with the highest <see cref="Priority"/> (a template camera shown over the scene's raises it);
/// the "main" camera is the live camera tagged "MainCamera" with the highest priority.
/// Screen points are pixels of <see cref="World.Screen"/>, origin bottom left, y up.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private float _fieldOfView = 60f;

    /// <summary>Vertical field of view in degrees, kept within (1, 179).</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Math.Clamp(value, 1f, 179f);
    }

    public float NearClip { get; set; } = 0.1f;

    public float FarClip { get; set; } = 300f;

    public int Priority { get; set; }

    public CameraClear Clear { get; set; } = CameraClear.Sky;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    public Color SkyTop { get; set; } = new(0.36f, 0.62f, 0.92f);

    public Color SkyBottom { get; set; } = new(0.80f, 0.88f, 0.95f);

    internal int ShownOrder;

    /// <summary>The main camera of the current world, or null when none is shown.</summary>
    public static Camera? Main => World.Current is { } w ? RenderWorld.Of(w).MainCamera : null;

    /// <summary>Width over height of the screen the camera draws to.</summary>
    public float Aspect => World.Screen.Height == 0 ? 1f : (float)World.Screen.Width / World.Screen.Height;

    /// <summary>Pixel size of the screen the camera draws to.</summary>
    public Vector2 PixelSize => new(World.Screen.Width, World.Screen.Height);

    protected override void OnShown()
    {
        var rw = RenderWorld.Of(World);
        ShownOrder = rw.NextOrder();
        rw.CameraList.Add(this);
    }

    protected override void OnHidden() => RenderWorld.Of(World).CameraList.Remove(this);

    /// <summary>The ray from the camera through a screen point, starting on the near plane.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var local = ViewDirection(screen);
        var rotation = Transform.Rotation;
        var dir = Vector3.Normalize(Vector3.Transform(local, rotation));
        return new Ray(Transform.Position + Vector3.Transform(local * NearClip, rotation), dir);
    }

    /// <summary>The world point under a screen point at <paramref name="depth"/> in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen, float depth) =>
        Transform.Position + Vector3.Transform(ViewDirection(screen) * depth, Transform.Rotation);

    /// <summary>Screen pixels of a world point, with z the depth in front of the camera (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var t = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        var z = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
        var nx = local.X / (z * t * Aspect);
        var ny = local.Y / (z * t);
        return new Vector3((nx + 1f) * 0.5f * World.Screen.Width, (ny + 1f) * 0.5f * World.Screen.Height, local.Z);
    }

    /// <summary>View-space direction (z = 1) through a screen point.</summary>
    private Vector3 ViewDirection(Vector2 screen)
    {
        var t = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        var nx = (screen.X / Math.Max(1, World.Screen.Width) * 2f) - 1f;
        var ny = (screen.Y / Math.Max(1, World.Screen.Height) * 2f) - 1f;
        return new Vector3(nx * t * Aspect, ny * t, 1f);
    }
}
