using System.Numerics;
using Trials.Engine.Core;

namespace Trials.Engine.Rendering;

/// <summary>
/// What a world shows: its live renderers, cameras, lines, particle bursts and lighting. Components
/// join it while they are shown and enabled, so the backend walks short lists and never the scene.
/// </summary>
public sealed class RenderWorld
{
    internal readonly List<MeshRenderer> MeshRendererList = [];
    internal readonly List<Camera> CameraList = [];
    internal readonly List<LineRenderer> LineList = [];
    internal readonly List<ParticleBurst> ParticleList = [];
    internal readonly List<BlobShadow> ShadowList = [];
    private int _order;

    public static RenderWorld Of(World world)
    {
        if (!world.Services.TryGet<RenderWorld>(out var rw))
        {
            rw = new RenderWorld();
            world.Services.Add(rw);
        }
        return rw;
    }

    public Lighting Lighting { get; set; } = new();

    public IReadOnlyList<MeshRenderer> MeshRenderers => MeshRendererList;

    public IReadOnlyList<Camera> Cameras => CameraList;

    public IReadOnlyList<LineRenderer> Lines => LineList;

    public IReadOnlyList<ParticleBurst> Particles => ParticleList;

    public IReadOnlyList<BlobShadow> Shadows => ShadowList;

    internal int NextOrder() => ++_order;

    /// <summary>The camera that draws: the highest priority among live cameras; on a tie, the one shown last.</summary>
    public Camera? DrawingCamera => Best(CameraList, tagged: false);

    /// <summary>The "main" camera: the live camera tagged <see cref="Camera.MainCameraTag"/> with the highest priority.</summary>
    public Camera? MainCamera => Best(CameraList, tagged: true);

    private static Camera? Best(List<Camera> cameras, bool tagged)
    {
        Camera? best = null;
        foreach (var c in cameras)
        {
            if (tagged && !c.CompareTag(Camera.MainCameraTag))
            {
                continue;
            }
            if (best == null || c.Priority > best.Priority || (c.Priority == best.Priority && c.ShownOrder > best.ShownOrder))
            {
                best = c;
            }
        }
        return best;
    }
}

/// <summary>The scene's light: one directional light, hemisphere ambient and fog.</summary>
public sealed class Lighting
{
    /// <summary>Direction the light travels, in world space.</summary>
    public Vector3 Direction { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.55f));

    public Color LightColor { get; set; } = new(0.62f, 0.60f, 0.55f);

    public Color SkyAmbient { get; set; } = new(0.50f, 0.54f, 0.62f);

    public Color GroundAmbient { get; set; } = new(0.26f, 0.23f, 0.20f);

    /// <summary>Exponential-squared fog density; 0 turns fog off.</summary>
    public float FogDensity { get; set; } = 0.025f;

    /// <summary>Fog colour; null uses the drawing camera's lower sky colour.</summary>
    public Color? FogColor { get; set; }
}
