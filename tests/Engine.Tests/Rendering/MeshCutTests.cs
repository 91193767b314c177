/*
 * Tests cutting a mesh with a plane by geometry instead of by stored results. Volume and OpenArea
 * reduce a mesh to sums that show whether a piece keeps its winding and is closed. The tests apply
 * them to pieces from Split, which returns both sides, and Keep, which returns one side or null. A
 * test reuses one MeshCut for its cuts, so state left over from an earlier cut would show.
 */
using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Mathematics;
using Trials.Engine.Rendering;

namespace Trials.Engine.Tests.Rendering;

public class MeshCutTests
{
    // Signed volume by the divergence theorem; its sign follows the winding.
    private static float Volume(Mesh m)
    {
        var v = m.Vertices;
        var total = 0f;
        for (var s = 0; s < m.SubMeshCount; s++)
        {
            var t = m.GetTriangles(s);
            for (var i = 0; i < t.Length; i += 3)
            {
                // Signed volume of the tetrahedron from the origin to this triangle; corners at
                // the unit X, Y and Z points give 1/6. Parts outside the mesh cancel as long as it
                // is closed.
                total += Vector3.Dot(v[t[i]], Vector3.Cross(v[t[i + 1]], v[t[i + 2]])) / 6f;
            }
        }
        return total;
    }

    // A closed surface's area vectors cancel out.
    private static Vector3 OpenArea(Mesh m)
    {
        var v = m.Vertices;
        var sum = Vector3.Zero;
        for (var s = 0; s < m.SubMeshCount; s++)
        {
            var t = m.GetTriangles(s);
            for (var i = 0; i < t.Length; i += 3)
            {
                // Cancelling needs normals whose length grows with the triangle's area, not unit
                // ones; an uncapped cut would leave the hole's area in the sum.
                sum += Mesh.FaceNormal(v[t[i]], v[t[i + 1]], v[t[i + 2]]);
            }
        }
        return sum;
    }

    [Fact]
    public void A_unit_box_cut_by_random_planes_gives_two_closed_pieces_of_total_volume_one_inside_it()
    {
        var box = Primitives.Box(1f);
        var whole = Volume(box);
        Assert.Equal(1f, MathF.Abs(whole), 3);
        var random = new GameRandom(7);
        var cut = new MeshCut();
        for (var i = 0; i < 200; i++)
        {
            // The small offset keeps a zero draw from normalising to NaN. The points below stay
            // within 0.4 of the centre on each axis, inside the box's 0.5, so both sides get a
            // piece.
            var normal = Vector3.Normalize(new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f)) + new Vector3(1e-4f));
            var point = new Vector3(random.Range(-0.4f, 0.4f), random.Range(-0.4f, 0.4f), random.Range(-0.4f, 0.4f));
            var (above, below) = cut.Split(box, Plane3.FromNormalAndPoint(normal, point));
            Assert.NotNull(above);
            Assert.NotNull(below);
            foreach (var piece in new[] { above!, below! })
            {
                Assert.True(MathF.Sign(Volume(piece)) == MathF.Sign(whole), "a piece turned inside out");
                Assert.True(OpenArea(piece).Length() < 1e-3f, "a piece is not closed");
                Assert.True(piece.Bounds.Min.X >= -0.5001f && piece.Bounds.Max.Y <= 0.5001f);
                Assert.Equal(piece.VertexCount, piece.Normals.Length);
                Assert.All(piece.Normals, n => Assert.Equal(1f, n.Length(), 3));
            }
            Assert.Equal(whole, Volume(above!) + Volume(below!), 3);
            Assert.True(above!.Vertices.All(v => Vector3.Dot(normal, v - point) > -1e-4f));
        }
    }

    [Fact]
    public void Keeping_one_side_repeatedly_carves_a_closed_convex_piece_and_a_plane_missing_the_mesh_keeps_or_drops_it_whole()
    {
        var disc = Primitives.Cylinder(1f, 0.2f, 32);
        var cut = new MeshCut();
        // A wedge of the disc between two planes through its axis, as the candy's pieces are made.
        var wedge = cut.Keep(disc, Plane3.FromNormalAndPoint(new Vector3(0f, 0f, 1f), Vector3.Zero), positive: true)!;
        // Keeps x >= z within z >= 0, a 45 degree sector. That is four of the disc's 32 segments,
        // so the eighth holds for the faceted shape too.
        wedge = cut.Keep(wedge, Plane3.FromNormalAndPoint(new Vector3(1f, 0f, -1f), Vector3.Zero), positive: true)!;
        Assert.True(OpenArea(wedge).Length() < 1e-3f);
        // A quarter of the half-disc: an eighth of the whole.
        Assert.Equal(Volume(disc) / 8f, Volume(wedge), 2);
        Assert.InRange(wedge.Bounds.Min.Z, -1e-4f, 1e-4f);

        // The disc ends well short of x = 5, so it lies wholly on the negative side.
        var far = Plane3.FromNormalAndPoint(Vector3.UnitX, new Vector3(5f, 0f, 0f));
        Assert.Null(cut.Keep(disc, far, positive: true));
        Assert.Equal(Volume(disc), Volume(cut.Keep(disc, far, positive: false)!), 4);
    }
}
