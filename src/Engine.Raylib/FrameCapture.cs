using System.Numerics;
using Raylib_cs;

namespace Trials.Engine.Raylib;

/// <summary>
/// One frame's draws as the window handed them to raylib: the clear, the lit shader's uniforms, the
/// camera, every mesh with its vertex data, matrix and material, the lines and the interface's calls.
/// Enough for a plain raylib loop to draw the same triangles with the same calls.
/// </summary>
internal sealed class FrameCapture
{
    public sealed class MeshData(Vector3[] positions, Vector3[] normals, Vector2[] uv, Color[]? colors, ushort[] indices)
    {
        public Vector3[] Positions { get; } = positions;

        public Vector3[] Normals { get; } = normals;

        public Vector2[] Uv { get; } = uv;

        public Color[]? Colors { get; } = colors;

        public ushort[] Indices { get; } = indices;
    }

    /// <summary>A mesh draw; <see cref="Model"/> is the matrix as handed to DrawMesh.</summary>
    public readonly record struct MeshDraw(int Mesh, Matrix4x4 Model, Color Color, Texture2D Texture, float Unlit, Vector4 UvTransform, bool DoubleSided, bool DepthWrite);

    public enum UiKind
    {
        Begin2D,
        End2D,
        BeginScissor,
        EndScissor,
        Rectangle,
        Rounded,
        RoundedLines,
        Sector,
        Texture,
        Text,
    }

    /// <summary>One interface call; which fields count depends on <see cref="Kind"/>.</summary>
    public readonly record struct UiOp(UiKind Kind, Rectangle Rect, Rectangle Source, Vector2 Point, float A, float B, int Segments, Color Color,
        Texture2D Texture, Font Font, string? Text, Camera2D Camera);

    public Rectangle Area { get; set; }

    /// <summary>Top and bottom of the clear; equal for a flat background.</summary>
    public Color ClearTop { get; set; }

    public Color ClearBottom { get; set; }

    public bool HasCamera { get; set; }

    public Camera3D Camera { get; set; }

    public double NearClip { get; set; }

    public double FarClip { get; set; }

    public Vector3 LightDir { get; set; }

    public Vector3 LightColor { get; set; }

    public Vector3 SkyColor { get; set; }

    public Vector3 GroundColor { get; set; }

    public Vector3 ViewPos { get; set; }

    public Vector3 FogColor { get; set; }

    public float FogDensity { get; set; }

    public List<MeshData> Meshes { get; } = [];

    public List<MeshDraw> Draws { get; } = [];

    /// <summary>Line strips as triangles, one draw each, positions in raylib's space.</summary>
    public List<(Vector3 Position, Color Color)[]> Lines { get; } = [];

    public List<UiOp> Ui { get; } = [];

    public int DrawCalls { get; set; }

    public int Triangles { get; set; }

    private readonly Dictionary<uint, int> _shared = [];

    /// <summary>The index of a mesh's data, copied from raylib's CPU arrays; shared meshes are copied once.</summary>
    public unsafe int Add(Mesh mesh, bool shared)
    {
        if (shared && _shared.TryGetValue(mesh.VaoId, out var known))
        {
            return known;
        }
        var n = mesh.VertexCount;
        var positions = new ReadOnlySpan<Vector3>(mesh.Vertices, n).ToArray();
        var normals = mesh.Normals == null ? new Vector3[n] : new ReadOnlySpan<Vector3>(mesh.Normals, n).ToArray();
        var uv = mesh.TexCoords == null ? new Vector2[n] : new ReadOnlySpan<Vector2>(mesh.TexCoords, n).ToArray();
        var colors = mesh.Colors == null ? null : new ReadOnlySpan<Color>(mesh.Colors, n).ToArray();
        var indices = new ReadOnlySpan<ushort>(mesh.Indices, mesh.TriangleCount * 3).ToArray();
        Meshes.Add(new MeshData(positions, normals, uv, colors, indices));
        if (shared)
        {
            _shared[mesh.VaoId] = Meshes.Count - 1;
        }
        return Meshes.Count - 1;
    }
}
