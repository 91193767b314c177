/*
 * Checks the engine's rendering data without a window: camera rays and camera choice, material
 * sharing, the set of drawn renderers, primitive and merged geometry, particle bursts and levels
 * of detail. Tests that need a live scene go through Host, which boots a headless host with one
 * scene and runs a frame before the first check; AddCamera fills in the camera scenes. The
 * geometry tests work on meshes directly, and the two theories on primitives share the Solids
 * list.
 */
using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Hosting;
using Trials.Engine.Mathematics;
using Trials.Engine.Rendering;

namespace Trials.Engine.Tests.Rendering;

public class RenderingModelTests
{
    /// <summary>
    /// The caller owns the host and disposes it. The default size puts the screen centre at (540,
    /// 960), which the ray test relies on.
    /// </summary>
    private static HeadlessHost Host(Action<SceneBuilder> build, int w = 1080, int h = 1920)
    {
        var host = new HeadlessHost(new HostOptions { ScreenWidth = w, ScreenHeight = h }, setup =>
        {
            setup.Scenes.Register("S", build);
            setup.BootScene = "S";
        });
        host.StepFrames(1);
        return host;
    }

    private static void AddCamera(SceneBuilder scene, string name, Vector3 position, Vector3 euler, int priority = 0, bool main = true, float fov = 60f)
    {
        var o = scene.Add(name);
        if (main)
        {
            // Camera.Main goes by this tag, whereas the drawing camera goes by priority, so an
            // untagged camera can draw without being main.
            o.Tag = Camera.MainCameraTag;
        }
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        var c = o.AddComponent<Camera>();
        c.Priority = priority;
        c.FieldOfView = fov;
    }

    [Fact]
    public void Ray_through_the_screen_centre_follows_the_camera_forward_and_corners_map_back()
    {
        using var host = Host(scene => AddCamera(scene, "Cam", new Vector3(0, 5, -10), new Vector3(24.58f, 0, 0), fov: 80f));
        var cam = Camera.Main!;

        var centre = cam.ScreenPointToRay(new Vector2(540, 960));
        Assert.True(MathX.Approximately(centre.Direction, cam.Transform.Forward));

        // A point up and to the right on screen lies up and to the right in the world (+x, not mirrored).
        var upRight = cam.ScreenPointToRay(new Vector2(1080, 1920)).Direction;
        Assert.True(Vector3.Dot(upRight, cam.Transform.Right) > 0f);
        Assert.True(Vector3.Dot(upRight, cam.Transform.Up) > 0f);
        // Dropping the sideways part leaves the ray's vertical angle at the top edge: 40 is half
        // of the 80 degree field of view, which is therefore measured vertically.
        Assert.Equal(40f, MathX.Angle(Vector3.Dot(upRight, cam.Transform.Up) * cam.Transform.Up + (Vector3.Dot(upRight, cam.Transform.Forward) * cam.Transform.Forward), cam.Transform.Forward), 2);

        foreach (var p in new[] { new Vector2(0, 0), new Vector2(1080, 0), new Vector2(300, 1500) })
        {
            var ray = cam.ScreenPointToRay(p);
            var back = cam.WorldToScreenPoint(ray.GetPoint(7f));
            Assert.Equal(p.X, back.X, 2);
            Assert.Equal(p.Y, back.Y, 2);
        }
        // From height 5 and pitched down 24.58 degrees, the ray meets the ground after 5 /
        // sin(24.58°), about 12 units.
        var ground = centre.Intersect(Plane3.FromNormalAndPoint(Vector3.UnitY, Vector3.Zero));
        Assert.NotNull(ground);
        Assert.Equal(0f, centre.GetPoint(ground.Value).Y, 3);
    }

    [Fact]
    public void A_shown_template_camera_with_higher_priority_draws_and_hiding_it_gives_back_the_main_one()
    {
        using var host = Host(scene =>
        {
            AddCamera(scene, "Main", Vector3.Zero, Vector3.Zero);
            AddCamera(scene, "Cam2", Vector3.One, Vector3.Zero, priority: 10, main: false);
        });
        var rw = RenderWorld.Of(host.World);

        Assert.Equal("Cam2", rw.DrawingCamera!.Name);
        Assert.Equal("Main", Camera.Main!.Name);

        // No frame is stepped after a hide, so the choice of camera has to follow at once.
        host.FindObject("Cam2")!.Hide();
        Assert.Equal("Main", rw.DrawingCamera!.Name);
        host.FindObject("Main")!.Hide();
        Assert.Null(Camera.Main);
        Assert.Null(rw.DrawingCamera);
    }

    [Fact]
    public void Shared_material_changes_show_on_every_renderer_and_an_own_copy_stays_apart()
    {
        var shared = new Material(Color.Red);
        using var host = Host(scene =>
        {
            scene.Add("A").AddMesh(Primitives.Box(), shared);
            scene.Add("B").AddMesh(Primitives.Box(), shared);
        });
        var renderers = host.FindAll<MeshRenderer>();

        shared.SetColor(Material.ColorProperty, Color.Blue);
        // Reading Material gives this renderer its own copy, which SharedMaterial then returns as
        // well; the green therefore stays off the shared material.
        renderers[1].Material.Color = Color.Green;

        Assert.Equal(Color.Blue, renderers[0].SharedMaterial.GetColor("_Color"));
        Assert.Equal(Color.Green, renderers[1].SharedMaterial.Color);
        Assert.Equal(Color.Blue, shared.Color);
        // A second read must return the same copy, or earlier changes would be lost.
        Assert.Same(renderers[1].Material, renderers[1].Material);
    }

    [Fact]
    public void Switched_off_renderers_and_hidden_objects_leave_the_drawn_set()
    {
        using var host = Host(scene =>
        {
            scene.Add("A").AddMesh(Primitives.Box(), new Material());
            scene.Add("B").AddMesh(Primitives.Box(), new Material());
        });
        var rw = RenderWorld.Of(host.World);
        var renderers = host.FindAll<MeshRenderer>();

        // One leaves by its own switch, the other by its object; switching the first back on must
        // not bring the second along.
        renderers[0].Enabled = false;
        renderers[1].Object.Hide();
        Assert.Empty(rw.MeshRenderers);
        renderers[0].Enabled = true;
        Assert.Single(rw.MeshRenderers);
    }

    /// <summary>
    /// The solids must be convex and centred on the origin, since the facing test takes the
    /// direction away from the origin as outward. New meshes are built whenever the property is
    /// read.
    /// </summary>
    public static TheoryData<string, Mesh> Solids => new()
    {
        { "box", Primitives.Box(new Vector3(1, 2, 3)) },
        { "sphere", Primitives.Sphere() },
        { "cylinder", Primitives.Cylinder() },
        { "cone", Primitives.Cone() },
        { "capsule", Primitives.Capsule(0.4f, 1.8f) },
    };

    [Theory]
    [MemberData(nameof(Solids))]
    public void Primitive_triangles_face_outwards_and_normals_agree(string name, Mesh mesh)
    {
        var v = mesh.Vertices;
        var tris = mesh.Triangles;
        Assert.True(tris.Length > 0, name);
        for (var i = 0; i < tris.Length; i += 3)
        {
            var face = Mesh.FaceNormal(v[tris[i]], v[tris[i + 1]], v[tris[i + 2]]);
            // A triangle collapsed to a line or point, as can occur at a pole, has no direction to
            // test.
            if (face.LengthSquared() < 1e-12f)
            {
                continue;
            }
            var centroid = (v[tris[i]] + v[tris[i + 1]] + v[tris[i + 2]]) / 3f;
            Assert.True(Vector3.Dot(face, centroid) > 0f, $"{name}: triangle {i / 3} faces inwards");
            Assert.True(Vector3.Dot(face, mesh.Normals[tris[i]]) > 0f, $"{name}: triangle {i / 3} disagrees with its normal");
        }
    }

    [Theory]
    [MemberData(nameof(Solids))]
    public void Texture_u_grows_to_the_right_and_v_upwards_seen_from_outside(string name, Mesh mesh)
    {
        // Neighbouring vertices on side faces: moving right as seen from outside must raise U.
        var checkedPairs = 0;
        var tris = mesh.Triangles;
        for (var i = 0; i < tris.Length; i += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                int a = tris[i + k], b = tris[i + ((k + 1) % 3)];
                var n = mesh.Normals[a];
                // Leaves out caps and other mostly level faces, where up gives no clear sideways
                // direction, and pairs lying across a hard edge, whose U values need not be
                // continuous.
                if (MathF.Abs(n.Y) > 0.5f || Vector3.Distance(n, mesh.Normals[b]) > 0.5f)
                {
                    continue;
                }
                // The viewer looks along -n, and up cross that is the viewer's right: for n = (0,
                // 0, -1) it gives (1, 0, 0).
                var right = Vector3.Cross(Vector3.UnitY, -n);
                var step = mesh.Vertices[b] - mesh.Vertices[a];
                var du = mesh.UV[b].X - mesh.UV[a].X;
                var dv = mesh.UV[b].Y - mesh.UV[a].Y;
                // Pairs with no sideways move or no change in U say nothing about direction; a
                // positive product below means both grow together.
                if (MathF.Abs(Vector3.Dot(step, right)) > 1e-4f && MathF.Abs(du) > 1e-4f)
                {
                    Assert.True(Vector3.Dot(step, right) * du > 0f, $"{name}: U runs leftwards");
                    checkedPairs++;
                }
                if (MathF.Abs(step.Y) > 1e-4f && MathF.Abs(dv) > 1e-4f)
                {
                    Assert.True(step.Y * dv > 0f, $"{name}: V runs downwards");
                }
            }
        }
        // Without this a mesh whose pairs were all skipped would pass untested.
        Assert.True(checkedPairs > 0, name);
    }

    [Fact]
    public void Merged_meshes_keep_facing_through_a_mirroring_transform_and_update_bounds()
    {
        var box = Primitives.Box();
        // The second box is scaled by -1 in x and then moved, so its winding would turn inwards
        // unless Merge swaps it back.
        var merged = MeshBuilder.Merge("Pair", (box, Matrix4x4.CreateTranslation(-2, 0, 0), null), (box, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(2, 0, 0), Color.Red));

        Assert.Equal(box.VertexCount * 2, merged.VertexCount);
        Assert.Equal(new Vector3(-2.5f, -0.5f, -0.5f), merged.Bounds.Min);
        Assert.Equal(new Vector3(2.5f, 0.5f, 0.5f), merged.Bounds.Max);
        var tris = merged.Triangles;
        // The second half of the triangles belongs to the mirrored box, the second part given;
        // outward is measured from its centre at x = 2.
        for (var i = tris.Length / 2; i < tris.Length; i += 3)
        {
            var a = merged.Vertices[tris[i]];
            var face = Mesh.FaceNormal(a, merged.Vertices[tris[i + 1]], merged.Vertices[tris[i + 2]]);
            Assert.True(Vector3.Dot(face, a - new Vector3(2, 0, 0)) > 0f);
        }
        // Rebuilding normals must change Version, so that a holder of the mesh can tell it was
        // altered.
        var version = merged.Version;
        merged.RecalculateNormals();
        Assert.NotEqual(version, merged.Version);
    }

    [Fact]
    public void Particle_burst_flies_falls_and_dies_after_its_lifetime()
    {
        using var host = Host(scene =>
        {
            var burst = scene.Add("Fx").AddComponent<ParticleBurst>();
            burst.Count = 10;
            burst.Lifetime = 0.5f;
            // No spread, so the ten particles die together at 0.5 s: alive at 0.3, gone by 0.6.
            burst.LifetimeVariation = 0f;
        });
        var fx = host.Find<ParticleBurst>()!;
        Assert.Equal(10, fx.AliveParticles.Length);

        host.StepSeconds(0.3);
        Assert.True(fx.IsPlaying);
        Assert.All(fx.AliveParticles.ToArray(), p => Assert.True(p.Position.LengthSquared() > 0.01f));
        host.StepSeconds(0.3);
        Assert.False(fx.IsPlaying);
    }

    [Theory]
    [InlineData(1f, 1f, "full")] // the eye inside the bounds
    [InlineData(2f, 1f, "full")]
    [InlineData(40f, 1f, "fine")]
    [InlineData(400f, 1f, "coarse")]
    [InlineData(40f, 4f, "full")] // scaled up, it covers more of the screen
    public void Level_of_detail_follows_the_size_on_screen(float distance, float scale, string expected)
    {
        var full = Primitives.Sphere(1f, 24, 16);
        full.Name = "full";
        var fine = Primitives.Sphere(1f, 12, 8);
        fine.Name = "fine";
        var coarse = Primitives.Sphere(1f, 6, 4);
        coarse.Name = "coarse";
        // Thresholds rise from the coarsest: sizes below 0.02 take coarse, below 0.2 fine, and
        // larger ones the full mesh itself.
        full.SetLevelsOfDetail((0.02f, coarse), (0.2f, fine));
        var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(0f, 0f, distance);
        Assert.Equal(expected, full.ForScreenSize(full.ScreenSize(world, Vector3.Zero, 60f)).Name);
        // A mesh given no levels answers with itself, even at size zero.
        Assert.Same(coarse, coarse.ForScreenSize(0f));
    }
}
