using System.Numerics;
using Trials.Engine.Mathematics;

namespace Trials.Engine.Rendering;

/// <summary>
/// Mesh data built in code: positions, normals, UVs, optional vertex colours, one triangle list per
/// sub-mesh and bounds. Triangles wind clockwise seen from their front, in the left-handed world.
/// Every change bumps <see cref="Version"/> so the backend re-uploads.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Color[]? _colors;
    private readonly List<int[]> _subMeshes = [[]];
    private (float MaxSize, Mesh Mesh)[] _details = [];

    public Mesh(string name = "Mesh")
    {
        Name = name;
    }

    public string Name { get; set; }

    public int Version { get; private set; }

    public Bounds3 Bounds { get; set; }

    public int VertexCount => _vertices.Length;

    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            _vertices = value;
            MarkChanged();
        }
    }

    public Vector3[] Normals
    {
        get => _normals;
        set
        {
            _normals = value;
            MarkChanged();
        }
    }

    public Vector2[] UV
    {
        get => _uv;
        set
        {
            _uv = value;
            MarkChanged();
        }
    }

    /// <summary>Vertex colours, multiplied with the material colour; null for white.</summary>
    public Color[]? Colors
    {
        get => _colors;
        set
        {
            _colors = value;
            MarkChanged();
        }
    }

    public int SubMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            while (_subMeshes.Count < value)
            {
                _subMeshes.Add([]);
            }
            if (value >= 1 && _subMeshes.Count > value)
            {
                _subMeshes.RemoveRange(value, _subMeshes.Count - value);
            }
            MarkChanged();
        }
    }

    /// <summary>All triangles of every sub-mesh; setting it leaves one sub-mesh.</summary>
    public int[] Triangles
    {
        get => _subMeshes.Count == 1 ? _subMeshes[0] : [.. _subMeshes.SelectMany(s => s)];
        set
        {
            _subMeshes.Clear();
            _subMeshes.Add(value);
            MarkChanged();
        }
    }

    public int[] GetTriangles(int subMesh) => _subMeshes[subMesh];

    public void SetTriangles(int[] triangles, int subMesh)
    {
        if (subMesh >= _subMeshes.Count)
        {
            SubMeshCount = subMesh + 1;
        }
        _subMeshes[subMesh] = triangles;
        MarkChanged();
    }

    public void Clear()
    {
        _vertices = [];
        _normals = [];
        _uv = [];
        _colors = null;
        _subMeshes.Clear();
        _subMeshes.Add([]);
        Bounds = default;
        MarkChanged();
    }

    /// <summary>Tells the backend the arrays were changed in place.</summary>
    public void MarkChanged() => Version++;

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        Vector3 min = _vertices[0], max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds3.FromMinMax(min, max);
    }

    /// <summary>Smooth normals from the triangles, weighted by area; the front is the clockwise side.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        foreach (var tris in _subMeshes)
        {
            for (var i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                var face = FaceNormal(_vertices[a], _vertices[b], _vertices[c]);
                n[a] += face;
                n[b] += face;
                n[c] += face;
            }
        }
        for (var i = 0; i < n.Length; i++)
        {
            n[i] = MathX.Normalize(n[i]);
        }
        Normals = n;
    }

    /// <summary>The unnormalised front normal of a clockwise triangle (its length is twice the area).</summary>
    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(b - a, c - a);

    /// <summary>A deep copy under a new name, for meshes edited per object.</summary>
    public Mesh Clone(string? name = null)
    {
        var m = new Mesh(name ?? Name)
        {
            _vertices = (Vector3[])_vertices.Clone(),
            _normals = (Vector3[])_normals.Clone(),
            _uv = (Vector2[])_uv.Clone(),
            _colors = (Color[]?)_colors?.Clone(),
            Bounds = Bounds,
        };
        m._subMeshes.Clear();
        foreach (var s in _subMeshes)
        {
            m._subMeshes.Add((int[])s.Clone());
        }
        return m;
    }

    /// <summary>
    /// Coarser stand-ins for this mesh, coarsest first: each is drawn instead while the mesh's
    /// bounding sphere spans at most <c>MaxSize</c> of the screen height.
    /// </summary>
    public void SetLevelsOfDetail(params (float MaxSize, Mesh Mesh)[] details) => _details = [.. details];

    public bool HasLevelsOfDetail => _details.Length > 0;

    /// <summary>The mesh to draw when the bounding sphere spans <paramref name="screenSize"/> of the screen height.</summary>
    public Mesh ForScreenSize(float screenSize)
    {
        for (var i = 0; i < _details.Length; i++)
        {
            if (screenSize <= _details[i].MaxSize)
            {
                return _details[i].Mesh;
            }
        }
        return this;
    }

    /// <summary>
    /// The share of the screen height that this mesh's bounding sphere spans, drawn with
    /// <paramref name="world"/> seen from <paramref name="eye"/> through a vertical field of view
    /// of <paramref name="fieldOfView"/> degrees.
    /// </summary>
    public float ScreenSize(in Matrix4x4 world, Vector3 eye, float fieldOfView)
    {
        var scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared()));
        var radius = Bounds.Extents.Length() * MathF.Sqrt(scale);
        var distance = Vector3.Distance(Vector3.Transform(Bounds.Center, world), eye);
        var half = MathF.Tan(fieldOfView * 0.5f * MathX.Deg2Rad);
        return distance <= radius ? float.MaxValue : radius / (distance * half);
    }

    public override string ToString() => Name;
}
