using System.Numerics;
using Trials.Engine.Mathematics;

namespace Trials.Engine.Rendering;

/// <summary>
/// Splits a mesh by a plane into the part on each side, sub-mesh by sub-mesh: triangles crossing the
/// plane are cut with their normals, UVs and colours interpolated along the cut edges, and the open
/// section is closed by a fan of triangles facing out of each piece. The fan is right for convex
/// solids (a shard of glass, a piece of a disc), which is all it is used for; a concave section
/// would be capped wrongly. One instance reuses its scratch lists from cut to cut, so only the
/// meshes it returns are new.
/// </summary>
public sealed class MeshCut
{
    private readonly Side _positive = new();
    private readonly Side _negative = new();

    /// <summary>Both sides of <paramref name="source"/>; a side with no triangles is null.</summary>
    public (Mesh? Positive, Mesh? Negative) Split(Mesh source, Plane3 plane)
    {
        Cut(source, plane, _positive, _negative);
        return (_positive.ToMesh(source.Name), _negative.ToMesh(source.Name));
    }

    /// <summary>
    /// The part of <paramref name="source"/> on one side of the plane (where normal · p + distance &gt; 0
    /// when <paramref name="positive"/>), or null when nothing of it lies there.
    /// </summary>
    public Mesh? Keep(Mesh source, Plane3 plane, bool positive)
    {
        Cut(source, plane, positive ? _positive : null, positive ? null : _negative);
        return (positive ? _positive : _negative).ToMesh(source.Name);
    }

    private static void Cut(Mesh source, Plane3 plane, Side? positive, Side? negative)
    {
        positive?.Begin(source, -plane.Normal);
        negative?.Begin(source, plane.Normal);
        var v = source.Vertices;
        Span<bool> above = stackalloc bool[3];
        Span<int> idx = stackalloc int[3];
        for (var sub = 0; sub < source.SubMeshCount; sub++)
        {
            positive?.BeginSubMesh(sub);
            negative?.BeginSubMesh(sub);
            var tris = source.GetTriangles(sub);
            for (var t = 0; t + 2 < tris.Length; t += 3)
            {
                var count = 0;
                for (var k = 0; k < 3; k++)
                {
                    idx[k] = tris[t + k];
                    above[k] = plane.SignedDistance(v[idx[k]]) > 0f;
                    count += above[k] ? 1 : 0;
                }
                positive?.AddTriangle(source, plane, idx, above, count, wanted: true);
                negative?.AddTriangle(source, plane, idx, above, 3 - count, wanted: false);
            }
        }
    }

    /// <summary>One side under construction.</summary>
    private sealed class Side
    {
        private readonly List<Vector3> _vertices = [];
        private readonly List<Vector3> _normals = [];
        private readonly List<Vector2> _uv = [];
        private readonly List<Color> _colors = [];
        private readonly List<List<int>> _triangles = [];
        private int _subMeshes;
        private bool _hasColors;
        private Vector3 _capNormal;
        private bool _edgeSet;
        private Vertex _edge;
        private int _sub;

        private struct Vertex
        {
            public Vector3 Position;
            public Vector3 Normal;
            public Vector2 UV;
            public Color Color;
        }

        public void Begin(Mesh source, Vector3 capNormal)
        {
            _vertices.Clear();
            _normals.Clear();
            _uv.Clear();
            _colors.Clear();
            foreach (var list in _triangles)
            {
                list.Clear();
            }
            _subMeshes = source.SubMeshCount;
            while (_triangles.Count < _subMeshes)
            {
                _triangles.Add([]);
            }
            _hasColors = source.Colors is { } c && c.Length == source.VertexCount;
            _capNormal = capNormal;
        }

        public void BeginSubMesh(int sub)
        {
            _sub = sub;
            _edgeSet = false;
        }

        public void AddTriangle(Mesh source, Plane3 plane, ReadOnlySpan<int> idx, ReadOnlySpan<bool> above, int wantedCount, bool wanted)
        {
            if (wantedCount == 0)
            {
                return;
            }
            var a = Read(source, idx[0]);
            var b = Read(source, idx[1]);
            var c = Read(source, idx[2]);
            if (wantedCount == 3)
            {
                Add(a, b, c);
                return;
            }
            // S is the vertex alone on its side; the other two follow it in the triangle's order.
            int s = above[1] == above[2] ? 0 : above[0] == above[2] ? 1 : 2;
            var vs = s == 0 ? a : s == 1 ? b : c;
            var v1 = s == 0 ? b : s == 1 ? c : a;
            var v2 = s == 0 ? c : s == 1 ? a : b;
            var p1 = Along(vs, v1, plane);
            var p2 = Along(vs, v2, plane);
            AddEdge(p1, p2);
            if (wantedCount == 1)
            {
                Add(vs, p1, p2);
            }
            else
            {
                Add(p1, v1, v2);
                Add(p1, v2, p2);
            }
        }

        private Vertex Read(Mesh m, int i) => new()
        {
            Position = m.Vertices[i],
            Normal = i < m.Normals.Length ? m.Normals[i] : Vector3.Zero,
            UV = i < m.UV.Length ? m.UV[i] : Vector2.Zero,
            Color = _hasColors ? m.Colors![i] : Color.White,
        };

        // Where the edge from s to e crosses the plane; an edge along the plane cuts at s.
        private static Vertex Along(Vertex s, Vertex e, Plane3 plane)
        {
            var ds = plane.SignedDistance(s.Position);
            var de = plane.SignedDistance(e.Position);
            var denom = ds - de;
            var f = MathF.Abs(denom) < 1e-12f ? 0f : Math.Clamp(ds / denom, 0f, 1f);
            return new Vertex
            {
                Position = Vector3.Lerp(s.Position, e.Position, f),
                Normal = MathX.Normalize(Vector3.Lerp(s.Normal, e.Normal, f)),
                UV = Vector2.Lerp(s.UV, e.UV, f),
                Color = Color.Lerp(s.Color, e.Color, f),
            };
        }

        // The cap: the first cut point of the sub-mesh is the fan's centre, every later cut edge a blade.
        private void AddEdge(Vertex p1, Vertex p2)
        {
            if (!_edgeSet)
            {
                _edgeSet = true;
                _edge = p1;
                return;
            }
            var e = _edge;
            e.Normal = _capNormal;
            p1.Normal = _capNormal;
            p2.Normal = _capNormal;
            if (Vector3.Dot(Mesh.FaceNormal(e.Position, p1.Position, p2.Position), _capNormal) >= 0f)
            {
                Add(e, p1, p2);
            }
            else
            {
                Add(e, p2, p1);
            }
        }

        private void Add(Vertex a, Vertex b, Vertex c)
        {
            var list = _triangles[_sub];
            var n = _vertices.Count;
            list.Add(n);
            list.Add(n + 1);
            list.Add(n + 2);
            Push(a);
            Push(b);
            Push(c);
        }

        private void Push(Vertex v)
        {
            _vertices.Add(v.Position);
            _normals.Add(v.Normal);
            _uv.Add(v.UV);
            _colors.Add(v.Color);
        }

        public Mesh? ToMesh(string name)
        {
            if (_vertices.Count == 0)
            {
                return null;
            }
            var mesh = new Mesh(name)
            {
                Vertices = [.. _vertices],
                Normals = [.. _normals],
                UV = [.. _uv],
                Colors = _hasColors ? [.. _colors] : null,
                SubMeshCount = _subMeshes,
            };
            for (var i = 0; i < _subMeshes; i++)
            {
                mesh.SetTriangles([.. _triangles[i]], i);
            }
            mesh.RecalculateBounds();
            return mesh;
        }
    }
}
