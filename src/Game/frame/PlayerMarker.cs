using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Rendering;
using Trials.Game.Art;
using Color = Trials.Engine.Rendering.Color;

namespace Trials.Game.Frame;

/// <summary>
/// Tells the player's figure from the rivals': a bright ring under the feet and an arrow bobbing
/// over the head, both on the player's body so they follow it wherever it goes.
/// </summary>
public sealed class PlayerMarker : Component
{
    public static readonly Color MarkColor = Color.Hex("#FFE14D");
    public const float RingInner = 0.5f;
    public const float RingOuter = 0.68f;
    public const float ArrowHeight = 2.35f;

    private static readonly Lazy<Mesh> RingMesh = new(() => Ring(RingInner, RingOuter, 40));
    private static readonly Lazy<Mesh> ArrowMesh = new(() => Primitives.Cone(0.2f, 0.36f, 16));

    public SceneObject? ring;
    public SceneObject? arrow;

    /// <summary>
    /// Adds the marker under <paramref name="body"/>, whose origin is at the feet; a camera right
    /// behind the head would see the arrow fill the view, so the challenges filmed from close behind keep the ring alone.
    /// </summary>
    public static PlayerMarker Add(SceneObject body, bool withArrow = true)
    {
        var material = Material.CreateUnlit(MarkColor, "Player marker");
        var marker = body.AddComponent<PlayerMarker>();
        marker.ring = Parts.Part(body, "Marker ring", RingMesh.Value, material, new Vector3(0f, 0.03f, 0f));
        if (withArrow)
        {
            marker.arrow = Parts.Part(body, "Marker arrow", ArrowMesh.Value, material, new Vector3(0f, ArrowHeight, 0f));
            // Point down at the head.
            marker.arrow.Transform.LocalEulerAngles = new Vector3(180f, 0f, 0f);
        }
        return marker;
    }

    protected override void OnFrame()
    {
        if (arrow != null)
        {
            arrow.Transform.LocalPosition = new Vector3(0f, ArrowHeight + (0.12f * MathF.Sin(World.Clock.RealTime * 4f)), 0f);
        }
    }

    // A flat band in the ground plane, wound both ways so it shows from above and below.
    private static Mesh Ring(float inner, float outer, int segments)
    {
        var vertices = new Vector3[segments * 2];
        var normals = new Vector3[segments * 2];
        var uv = new Vector2[segments * 2];
        for (var i = 0; i < segments; i++)
        {
            var a = i * MathF.Tau / segments;
            var d = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            vertices[i * 2] = d * inner;
            vertices[(i * 2) + 1] = d * outer;
            normals[i * 2] = normals[(i * 2) + 1] = Vector3.UnitY;
            uv[i * 2] = new Vector2((float)i / segments, 0f);
            uv[(i * 2) + 1] = new Vector2((float)i / segments, 1f);
        }
        var triangles = new int[segments * 12];
        for (var i = 0; i < segments; i++)
        {
            int a = i * 2, b = a + 1, c = ((i + 1) % segments) * 2, d = c + 1;
            var t = i * 12;
            (triangles[t], triangles[t + 1], triangles[t + 2]) = (a, b, c);
            (triangles[t + 3], triangles[t + 4], triangles[t + 5]) = (c, b, d);
            (triangles[t + 6], triangles[t + 7], triangles[t + 8]) = (a, c, b);
            (triangles[t + 9], triangles[t + 10], triangles[t + 11]) = (c, d, b);
        }
        var mesh = new Mesh("Marker ring") { Vertices = vertices, Normals = normals, UV = uv };
        mesh.SetTriangles(triangles, 0);
        mesh.RecalculateBounds();
        return mesh;
    }
}
