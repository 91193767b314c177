using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Rendering;

namespace Trials.Game.Frame;

/// <summary>
/// The cameras of a challenge that shows its scene from more than one place (a shooter's view, a
/// close-up of the loser, a goal seen from behind the net). They are children of the challenge
/// root, off until cut to; <see cref="Cut(Camera?)"/> turns one on over the main scene's camera by
/// priority and the others off, and <see cref="Release"/> hands the picture back to the main camera.
/// The cameras' objects stay shown, so a script that moves a camera keeps running while it is off.
/// </summary>
public sealed class CameraCut : Component
{
    /// <summary>Above the main scene's camera (priority 0), so a cut camera draws while it is on.</summary>
    public const int CutPriority = 10;

    private readonly List<Camera> _cameras = [];

    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>The camera cut to, or null while the main camera draws.</summary>
    public Camera? Current { get; private set; }

    /// <summary>
    /// A camera under <paramref name="parent"/> at a local position, pitched down by
    /// <paramref name="pitch"/> degrees and facing the field's +z (play cameras keep zero yaw, so
    /// left and right on the screen are left and right on the field).
    /// </summary>
    public static Camera Make(SceneObject parent, string name, Vector3 localPosition, float pitch, float fieldOfView = 60f, float yaw = 0f)
    {
        var camera = parent.AddChild(name, localPosition).AddComponent<Camera>();
        camera.Transform.LocalEulerAngles = new Vector3(pitch, yaw, 0f);
        camera.FieldOfView = fieldOfView;
        return camera;
    }

    /// <summary>Takes a camera into the rig, off until it is cut to.</summary>
    public Camera Add(Camera camera)
    {
        if (!_cameras.Contains(camera))
        {
            _cameras.Add(camera);
        }
        camera.Priority = CutPriority;
        camera.Enabled = camera == Current;
        return camera;
    }

    /// <summary>Shows this camera and hides the others; a camera not yet in the rig joins it. Null is a release.</summary>
    public void Cut(Camera? camera)
    {
        if (camera is not { Exists: true })
        {
            Release();
            return;
        }
        Current = camera;
        Add(camera);
        foreach (var c in _cameras)
        {
            if (c.Exists)
            {
                c.Enabled = c == camera;
            }
        }
    }

    /// <summary>Cuts to the camera added <paramref name="index"/>th; out of range is a release.</summary>
    public void Cut(int index) => Cut(index >= 0 && index < _cameras.Count ? _cameras[index] : null);

    /// <summary>Every cut camera off: the main scene's camera draws again.</summary>
    public void Release()
    {
        Current = null;
        foreach (var c in _cameras)
        {
            if (c.Exists)
            {
                c.Enabled = false;
            }
        }
    }
}
