/*
 * Builds ready-to-draw meshes for simple solids and merges placed meshes into one. Each shape
 * method fills a fresh MeshBuilder with vertices, joins them by index into triangles, then calls
 * ToMesh to copy the lists into a Mesh. Vertices must go in before the triangles that face a given
 * way, because that test reads their positions. Front faces are settled in one of two ways: flat
 * faces are turned towards a known normal as they are added, while curved shapes go in with any
 * winding and are turned outwards in ToMesh.
 */
using System.Numerics;

namespace Trials.Engine.Rendering;

/// <summary>
/// Meshes of the basic solids, centred on the origin, Y up, with UVs and smooth or flat normals as
/// suits each shape. Figures and props are built from these and merged with <see cref="MeshBuilder"/>.
/// </summary>
public static class Primitives
{
    public static Mesh Box(Vector3 size)
    {
        // Each face gets four vertices of its own, 24 in all, because corners shared between faces
        // could not hold a flat normal for each.
        var b = new MeshBuilder("Box");
        var h = size * 0.5f;
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // U runs to the right and V up as the face is seen from outside, so decals read correctly.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(n, Vector3.UnitY);
            // With u, this spans the face. X stands in as u on the top and bottom faces because
            // the cross product of two parallel Y vectors is zero.
            var v = Vector3.Cross(u, n);
            var c = n * h;
            // The dot product picks the half-size along u's axis, and Abs drops the sign when u
            // points down that axis. For size (2, 4, 6) and n = +X, c is (1, 0, 0), hu is (0, 0,
            // 3) and hv is (0, 2, 0).
            var hu = u * MathF.Abs(Vector3.Dot(u, h));
            var hv = v * MathF.Abs(Vector3.Dot(v, h));
            b.Quad(c - hu - hv, c - hu + hv, c + hu + hv, c + hu - hv, n);
        }
        return b.ToMesh();
    }

    public static Mesh Box(float size = 1f) => Box(new Vector3(size));

    /// <summary>
    /// Rings run from the bottom pole (v = 0) to the top one (v = 1), so both counts must be at
    /// least 1. The defaults give 17 rings of 25 vertices.
    /// </summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16)
    {
        var b = new MeshBuilder("Sphere");
        for (var r = 0; r <= rings; r++)
        {
            var v = (float)r / rings;
            var phi = MathF.PI * v;
            // The inclusive bound repeats the first vertex of the ring at the seam, with u = 1
            // instead of 0; without it the last segment would run the texture backwards from u
            // near 1 to 0.
            for (var s = 0; s <= segments; s++)
            {
                var u = (float)s / segments;
                // Going round towards -x from +z keeps U increasing to the right seen from outside.
                var theta = 2f * MathF.PI * u;
                var n = new Vector3(-MathF.Sin(phi) * MathF.Sin(theta), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                b.Vertex(n * radius, n, new Vector2(u, v));
            }
        }
        Grid(b, 0, segments, rings);
        return b.ToMesh(fixWinding: true);
    }

    /// <summary>A cylinder along Y of full <paramref name="height"/>, with flat caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 24) =>
        Frustum("Cylinder", radius, radius, height, segments);

    /// <summary>A cone along Y with its base at -height/2 and its tip at +height/2.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 24) =>
        Frustum("Cone", radius, 0f, height, segments);

    /// <summary>
    /// Shared by the cylinder (equal radii) and the cone (top of 0). The height must not be zero,
    /// since the slope divides by it.
    /// </summary>
    private static Mesh Frustum(string name, float bottom, float top, float height, int segments)
    {
        var b = new MeshBuilder(name);
        var h = height * 0.5f;
        // Tilts the side normals to stay perpendicular to a tapering wall: 0 for a cylinder, 0.5
        // for the default cone, whose normals lean upwards.
        var slope = (bottom - top) / height;
        var start = b.Count;
        for (var s = 0; s <= segments; s++)
        {
            var u = (float)s / segments;
            var a = 2f * MathF.PI * u;
            var dir = new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a));
            var n = Vector3.Normalize(dir + new Vector3(0f, slope, 0f));
            b.Vertex((dir * bottom) - new Vector3(0f, h, 0f), n, new Vector2(u, 0f));
            b.Vertex((dir * top) + new Vector3(0f, h, 0f), n, new Vector2(u, 1f));
        }
        // The side vertices were added in bottom, top pairs, which is the order the column-major
        // layout reads.
        Grid(b, start, segments, 1, columnMajor: true);
        Cap(b, bottom, -h, segments, -Vector3.UnitY);
        // A cone's tip has no area to close.
        if (top > 0f)
        {
            Cap(b, top, h, segments, Vector3.UnitY);
        }
        return b.ToMesh(fixWinding: true);
    }

    /// <summary>A capsule along Y of full <paramref name="height"/> (caps included), like a character's body.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int capRings = 8)
    {
        var b = new MeshBuilder("Capsule");
        // Half the length of the straight side: 0.5 for the defaults. When height is less than
        // twice the radius it stops at 0, and the result is a sphere of that radius, taller than
        // the height asked for.
        var half = MathF.Max(0f, (height * 0.5f) - radius);
        // Counts the bands between rings, so the inclusive loop makes one ring more: 8 cap rings
        // give 17 bands and 18 rings, with rings 8 and 9 as the two equators.
        var rings = (capRings * 2) + 1;
        for (var r = 0; r <= rings; r++)
        {
            // Rings 0..capRings are the lower cap, the rest the upper one; the two equators make the side.
            var lower = r <= capRings;
            var k = lower ? (float)r / capRings : (float)(r - capRings - 1) / capRings;
            var phi = lower ? MathF.PI * 0.5f * k : MathF.PI * 0.5f * (1f + k);
            var y = -MathF.Cos(phi);
            var ring = MathF.Sin(phi);
            var offset = lower ? -half : half;
            // V follows real height, so the texture is not squeezed at the caps. With the defaults
            // the equators fall at 0.25 and 0.75.
            var v = (((y * radius) + offset) / MathF.Max(height, 1e-6f)) + 0.5f;
            for (var s = 0; s <= segments; s++)
            {
                var u = (float)s / segments;
                var a = 2f * MathF.PI * u;
                var n = new Vector3(-ring * MathF.Sin(a), y, ring * MathF.Cos(a));
                b.Vertex((n * radius) + new Vector3(0f, offset, 0f), n, new Vector2(u, v));
            }
        }
        Grid(b, 0, segments, rings);
        return b.ToMesh(fixWinding: true);
    }

    /// <summary>A flat square in XZ facing +Y.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int divisions = 1)
    {
        var b = new MeshBuilder("Plane");
        for (var z = 0; z <= divisions; z++)
        {
            for (var x = 0; x <= divisions; x++)
            {
                var u = (float)x / divisions;
                var v = (float)z / divisions;
                b.Vertex(new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        }
        for (var z = 0; z < divisions; z++)
        {
            for (var x = 0; x < divisions; x++)
            {
                // Each row holds divisions + 1 vertices. With 2 divisions, the cell at x = 0, z =
                // 1 starts at 3 and gives triangles 3, 6, 4 and 4, 6, 7.
                var i = (z * (divisions + 1)) + x;
                b.TriangleFacing(i, i + divisions + 1, i + 1, Vector3.UnitY);
                b.TriangleFacing(i + 1, i + divisions + 1, i + divisions + 2, Vector3.UnitY);
            }
        }
        // Winding can't be fixed here: the plane passes through the origin, so the outward test
        // would be zero for every triangle. TriangleFacing has already settled it.
        return b.ToMesh();
    }

    /// <summary>A camera-facing square of side 1 in XY facing -Z, for decals and blob shadows.</summary>
    public static Mesh Quad(float size = 1f)
    {
        var b = new MeshBuilder("Quad");
        var h = size * 0.5f;
        b.Quad(new Vector3(-h, -h, 0f), new Vector3(-h, h, 0f), new Vector3(h, h, 0f), new Vector3(h, -h, 0f), -Vector3.UnitZ);
        return b.ToMesh();
    }

    /// <summary>
    /// Joins a lattice of vertices into two triangles per cell without settling their winding, so
    /// callers pass fixWinding to ToMesh. In both layouts i1 is one row up from i0, i2 is the next
    /// segment and i3 is opposite i0.
    /// </summary>
    private static void Grid(MeshBuilder b, int start, int segments, int rows, bool columnMajor = false)
    {
        for (var r = 0; r < rows; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                int i0, i1, i2, i3;
                if (columnMajor)
                {
                    // The stride of 2 means this layout only fits columns of two vertices, that
                    // is, a single row of cells.
                    i0 = start + (s * 2) + r;
                    i1 = i0 + 1;
                    i2 = i0 + 2;
                    i3 = i0 + 3;
                }
                else
                {
                    // With 24 segments, the cell at r = 1, s = 0 uses 25, 50, 26 and 51.
                    i0 = start + (r * (segments + 1)) + s;
                    i1 = i0 + segments + 1;
                    i2 = i0 + 1;
                    i3 = i1 + 1;
                }
                b.Triangle(i0, i1, i2);
                b.Triangle(i2, i1, i3);
            }
        }
    }

    /// <summary>
    /// Adds its own rim instead of reusing the side's vertices, since the flat normal differs and
    /// the edge must stay sharp. The UVs map the disc into the unit square whatever the radius.
    /// </summary>
    private static void Cap(MeshBuilder b, float radius, float y, int segments, Vector3 normal)
    {
        var centre = b.Vertex(new Vector3(0f, y, 0f), normal, new Vector2(0.5f, 0.5f));
        var first = b.Count;
        for (var s = 0; s <= segments; s++)
        {
            var a = 2f * MathF.PI * s / segments;
            var d = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            b.Vertex((d * radius) + new Vector3(0f, y, 0f), normal, new Vector2(0.5f + (d.X * 0.5f), 0.5f + (d.Z * 0.5f)));
        }
        for (var s = 0; s < segments; s++)
        {
            b.TriangleFacing(centre, first + s, first + s + 1, normal);
        }
    }
}

/// <summary>Collects vertices and triangles, and merges meshes placed by matrices into one.</summary>
public sealed class MeshBuilder(string name = "Mesh")
{
    /// <summary>
    /// These four lists run in parallel, one entry per vertex, and only Vertex adds to them.
    /// </summary>
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uv = [];
    private readonly List<Color> _colors = [];
    private readonly List<List<int>> _subMeshes = [[]];
    /// <summary>
    /// Set once any vertex is given a colour; until then ToMesh leaves Colors null.
    /// </summary>
    private bool _hasColors;

    public int Count => _positions.Count;

    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv, Color? color = null)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _uv.Add(uv);
        // White keeps this list in step with the others, and is what uncoloured vertices show if
        // another one has a colour.
        _colors.Add(color ?? Color.White);
        _hasColors |= color.HasValue;
        return _positions.Count - 1;
    }

    public void Triangle(int a, int b, int c, int subMesh = 0)
    {
        // Fills any gap with empty sub-meshes, so a first triangle in sub-mesh 2 also creates
        // sub-mesh 1.
        while (_subMeshes.Count <= subMesh)
        {
            _subMeshes.Add([]);
        }
        _subMeshes[subMesh].AddRange([a, b, c]);
    }

    /// <summary>Adds the triangle wound so its front faces <paramref name="front"/>.</summary>
    public void TriangleFacing(int a, int b, int c, Vector3 front, int subMesh = 0)
    {
        // Swapping two corners reverses the winding. A dot product of zero, as for a triangle
        // edge-on to the front, keeps the given order.
        if (Vector3.Dot(Mesh.FaceNormal(_positions[a], _positions[b], _positions[c]), front) < 0f)
        {
            (b, c) = (c, b);
        }
        Triangle(a, b, c, subMesh);
    }

    /// <summary>A flat quad from four corners in order around it, facing <paramref name="normal"/>.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color? color = null, int subMesh = 0)
    {
        var i = Vertex(a, normal, new Vector2(0f, 0f), color);
        Vertex(b, normal, new Vector2(0f, 1f), color);
        Vertex(c, normal, new Vector2(1f, 1f), color);
        Vertex(d, normal, new Vector2(1f, 0f), color);
        TriangleFacing(i, i + 1, i + 2, normal, subMesh);
        TriangleFacing(i, i + 2, i + 3, normal, subMesh);
    }

    /// <summary>Appends a mesh placed by <paramref name="transform"/>, optionally tinted through vertex colours.</summary>
    public void Add(Mesh mesh, Matrix4x4 transform, Color? tint = null, int subMesh = 0)
    {
        var start = Count;
        Matrix4x4.Invert(transform, out var inv);
        // The inverse transpose keeps normals perpendicular under uneven scale. Scaling X by 2
        // turns the slope direction (1, -1, 0) into (2, -1, 0), and the normal (1, 1, 0) into
        // (0.5, 1, 0), still at right angles.
        var normalMatrix = Matrix4x4.Transpose(inv);
        var mirrored = transform.GetDeterminant() < 0f;
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var n = i < mesh.Normals.Length ? Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], normalMatrix)) : Vector3.UnitY;
            var uv = i < mesh.UV.Length ? mesh.UV[i] : Vector2.Zero;
            var c = mesh.Colors != null && i < mesh.Colors.Length ? mesh.Colors[i] : Color.White;
            // Null when there is neither a tint nor source colours, so plain meshes alone don't
            // give the result a colour array.
            Vertex(Vector3.Transform(mesh.Vertices[i], transform), n, uv, tint.HasValue || mesh.Colors != null ? c * (tint ?? Color.White) : null);
        }
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            for (var t = 0; t + 2 < tris.Length; t += 3)
            {
                // A mirroring matrix flips the winding; undo it so faces keep their front.
                if (mirrored)
                {
                    Triangle(start + tris[t], start + tris[t + 2], start + tris[t + 1], subMesh + s);
                }
                else
                {
                    Triangle(start + tris[t], start + tris[t + 1], start + tris[t + 2], subMesh + s);
                }
            }
        }
    }

    /// <summary>
    /// Sub-mesh s of each part lands in sub-mesh s of the result, so parts share material slots by
    /// index.
    /// </summary>
    public static Mesh Merge(string name, params (Mesh Mesh, Matrix4x4 Transform, Color? Tint)[] parts)
    {
        var b = new MeshBuilder(name);
        foreach (var (mesh, transform, tint) in parts)
        {
            b.Add(mesh, transform, tint);
        }
        return b.ToMesh();
    }

    /// <param name="fixWinding">For shapes convex about the origin: turn every triangle's front outwards.</param>
    public Mesh ToMesh(bool fixWinding = false)
    {
        var mesh = new Mesh(name)
        {
            Vertices = [.. _positions],
            Normals = [.. _normals],
            UV = [.. _uv],
            Colors = _hasColors ? [.. _colors] : null,
        };
        for (var s = 0; s < _subMeshes.Count; s++)
        {
            // Works on a copy, so turning triangles leaves the builder's own lists as they were.
            var tris = _subMeshes[s].ToArray();
            if (fixWinding)
            {
                for (var t = 0; t + 2 < tris.Length; t += 3)
                {
                    var a = _positions[tris[t]];
                    var b = _positions[tris[t + 1]];
                    var c = _positions[tris[t + 2]];
                    // The corner sum is three times the triangle's centre, and only its direction
                    // from the origin matters: a normal pointing against it faces inwards.
                    if (Vector3.Dot(Mesh.FaceNormal(a, b, c), a + b + c) < 0f)
                    {
                        (tris[t + 1], tris[t + 2]) = (tris[t + 2], tris[t + 1]);
                    }
                }
            }
            mesh.SetTriangles(tris, s);
        }
        mesh.RecalculateBounds();
        return mesh;
    }
}
