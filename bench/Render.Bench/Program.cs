/*
 * Opens one window through DesktopHost, then prepares a hand-written raylib loop that draws into
 * that same window. The host must be built first, because the shader, mesh and font loads that
 * follow need its graphics context. Both loops take their meshes and palette from the same
 * variables, warm up together and then run in alternating timed phases, whose totals become the
 * two frame rates and their ratio. Spin and Walk move the engine's objects, while BareFrame
 * computes matching motion itself, so a change to one side must be made on the other.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Trials.Engine.Core;
using Trials.Engine.Hosting;
using Trials.Engine.Raylib;
using Trials.Engine.Rendering;
using Trials.Engine.UI;
using static Raylib_cs.Raylib;
using EColor = Trials.Engine.Rendering.Color;

// 200 lit boxes, 50 capsules and 30 labels at 540 x 960, drawn by the engine's desktop host and by a
// bare raylib loop with the same meshes and shader, in the same window, alternating phases.
// Ratio = bare fps / engine fps (1.0 = as fast as the bare loop; above 1 = that much slower).
// Run under xvfb-run: xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Render.Bench
const int Boxes = 200;
const int Capsules = 50;
// Must not exceed Capsules: the engine side makes a label for a capsule it has just created, while
// the bare loop draws this many regardless.
const int Labels = 30;
// Time for one path in one round, so three rounds of two paths take about 18 s after warm-up.
const double PhaseSeconds = 3.0;
const int Rounds = 3;

var boxMesh = Primitives.Box(0.6f);
var capsuleMesh = Primitives.Capsule(0.3f, 1.4f);
var palette = new[] { EColor.Hex("#FF6B6B"), EColor.Hex("#FFD93D"), EColor.Hex("#6BCB77"), EColor.Hex("#4D96FF"), EColor.Hex("#7B6CF6") };
var materials = palette.Select(c => new Trials.Engine.Rendering.Material(c)).ToArray();

// Twenty boxes to a row, with alternate rows raised by 0.7. Box 25 is column 5 of row 1: X = (5 -
// 9.5) * 0.9 = -4.05, Y = 1.0, Z = -0.9.
static Vector3 BoxPos(int i) => new(((i % 20) - 9.5f) * 0.9f, 0.3f + ((i / 20) % 2 * 0.7f), ((i / 20) * 1.1f) - 2f);
static Vector3 CapsulePos(int i, float t) => new(((i % 10) - 4.5f) * 1.6f + MathF.Sin(t + i), 0.7f, ((i / 10) * 2.2f) + 1f);

using var host = new DesktopHost(new HostOptions { Seed = 1, ThrowOnComponentError = true }, new WindowOptions { Width = 540, Height = 960, Title = "Render bench" }, setup =>
{
    setup.Scenes.Register("Bench", scene =>
    {
        var cam = scene.Add("Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>().FieldOfView = 60f;
        cam.Transform.Position = new Vector3(0f, 9f, -11f);
        cam.Transform.LookAt(new Vector3(0f, 0f, 4f));
        for (var i = 0; i < Boxes; i++)
        {
            var o = scene.Add("Box");
            o.AddMesh(boxMesh, materials[i % materials.Length]);
            o.Transform.Position = BoxPos(i);
            o.AddComponent<Spin>();
        }
        var canvas = Ui.Canvas();
        scene.Add(canvas.Object);
        for (var i = 0; i < Capsules; i++)
        {
            var o = scene.Add("Capsule");
            o.AddMesh(capsuleMesh, materials[(i + 2) % materials.Length]);
            var walk = o.AddComponent<Walk>();
            walk.Index = i;
            if (i < Labels)
            {
                var label = Ui.Label(canvas, "Name", "Rival " + i.ToString(CultureInfo.InvariantCulture), 36f, EColor.White);
                label.Rect.Place(Anchor.BottomLeft, Vector2.Zero, new Vector2(200f, 50f));
                // A pivot at the bottom centre makes the label stand centred on the point Walk
                // gives it.
                label.Rect.Pivot = new Vector2(0.5f, 0f);
                walk.Label = label;
            }
        }
    });
    setup.BootScene = "Bench";
    setup.World.Settings.TargetFrameRate = 0;
});
// Lifts raylib's frame cap, so that both loops run as fast as they can and the rates reflect their
// cost.
SetTargetFPS(0);

// The bare loop: the same meshes uploaded by hand, the same shader, the same colours, labels on boxes.
var lit = LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
var mat = LoadMaterialDefault();
mat.Shader = lit;
unsafe
{
    // The default texture is a single white pixel, so sampling it leaves the material colour
    // unchanged.
    mat.Maps[(int)MaterialMapIndex.Albedo].Texture = new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
}
SetShaderValue(lit, GetShaderLocation(lit, "uvTransform"), new Vector4(0, 0, 1, 1), ShaderUniformDataType.Vec4);
// Uniforms keep their values in the shader program between frames, so the fixed lighting is set
// once here and BareFrame sets just the view position.
SetShaderValue(lit, GetShaderLocation(lit, "lightDir"), new Vector3(-0.4f, -1f, -0.55f), ShaderUniformDataType.Vec3);
SetShaderValue(lit, GetShaderLocation(lit, "lightColor"), new Vector3(0.62f, 0.60f, 0.55f), ShaderUniformDataType.Vec3);
SetShaderValue(lit, GetShaderLocation(lit, "skyColor"), new Vector3(0.5f, 0.54f, 0.62f), ShaderUniformDataType.Vec3);
SetShaderValue(lit, GetShaderLocation(lit, "groundColor"), new Vector3(0.26f, 0.23f, 0.2f), ShaderUniformDataType.Vec3);
SetShaderValue(lit, GetShaderLocation(lit, "fogDensity"), 0.025f, ShaderUniformDataType.Float);
var rawBox = Upload(boxMesh);
var rawCapsule = Upload(capsuleMesh);
var font = LoadFontEx("/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", 96, null, 0);
// Without that font file the run goes on with raylib's built-in font.
if (!IsFontValid(font))
{
    font = GetFontDefault();
}
var rcolors = palette.Select(c => new Raylib_cs.Color((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)255)).ToArray();
var names = Enumerable.Range(0, Labels).Select(i => "Rival " + i.ToString(CultureInfo.InvariantCulture)).ToArray();
// The engine camera's position and target with Z negated. The mirror matrix below does the same to
// the models, so both loops show the same view.
var bareCam = new Camera3D(new Vector3(0f, 9f, 11f), new Vector3(0f, 0f, -4f), Vector3.UnitY, 60f, CameraProjection.Perspective);
var mirror = Matrix4x4.CreateScale(1, 1, -1);
var bareTime = 0f;

unsafe void BareFrame()
{
    var dt = GetFrameTime();
    bareTime += dt;
    BeginDrawing();
    ClearBackground(Raylib_cs.Color.Black);
    DrawRectangleGradientV(0, 0, 540, 960, new Raylib_cs.Color(92, 158, 235, 255), new Raylib_cs.Color(204, 224, 242, 255));
    SetShaderValue(lit, GetShaderLocation(lit, "viewPos"), bareCam.Position, ShaderUniformDataType.Vec3);
    BeginMode3D(bareCam);
    for (var i = 0; i < Boxes; i++)
    {
        mat.Maps[(int)MaterialMapIndex.Albedo].Color = rcolors[i % rcolors.Length];
        // With row vectors the leftmost matrix applies first: spin about the box's own centre,
        // then move into place, then mirror. The transpose puts the result in the layout raylib
        // expects.
        var world = Matrix4x4.CreateRotationY(bareTime + i) * Matrix4x4.CreateTranslation(BoxPos(i));
        DrawMesh(rawBox, mat, Matrix4x4.Transpose(world * mirror));
    }
    for (var i = 0; i < Capsules; i++)
    {
        mat.Maps[(int)MaterialMapIndex.Albedo].Color = rcolors[(i + 2) % rcolors.Length];
        DrawMesh(rawCapsule, mat, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(CapsulePos(i, bareTime)) * mirror));
    }
    EndMode3D();
    for (var i = 0; i < Labels; i++)
    {
        var p = CapsulePos(i, bareTime);
        // Labels bypass the mirror matrix, so Z is negated by hand. Drawing them after EndMode3D
        // keeps them in screen pixels and on top of the scene.
        var s = GetWorldToScreen(new Vector3(p.X, p.Y + 1f, -p.Z), bareCam);
        DrawTextEx(font, names[i], new Vector2(s.X - 40, s.Y - 18), 18f, 0.4f, Raylib_cs.Color.White);
    }
    EndDrawing();
}

double ours = 0, bare = 0;
long oursFrames = 0, bareFrames = 0, bytes = 0, bytesFrames = 0;
var drawCalls = 0;
// Warm up both paths (JIT, uploads) before measuring.
for (var i = 0; i < 120; i++)
{
    host.RunFrame();
    BareFrame();
}
for (var round = 0; round < Rounds; round++)
{
    var sw = Stopwatch.StartNew();
    var before = GC.GetAllocatedBytesForCurrentThread();
    var n = 0;
    // The clock is checked between whole frames, so a phase overruns slightly; the elapsed time
    // added below is the real one, which keeps the rate correct.
    while (sw.Elapsed.TotalSeconds < PhaseSeconds)
    {
        host.RunFrame();
        n++;
    }
    bytes += GC.GetAllocatedBytesForCurrentThread() - before;
    bytesFrames += n;
    ours += sw.Elapsed.TotalSeconds;
    oursFrames += n;
    drawCalls = host.DrawCalls;

    sw.Restart();
    n = 0;
    while (sw.Elapsed.TotalSeconds < PhaseSeconds)
    {
        BareFrame();
        n++;
    }
    bare += sw.Elapsed.TotalSeconds;
    bareFrames += n;
}

// Divides total frames by total seconds over the rounds. At 300 fps bare and 200 fps for the
// engine the ratio is 1.5.
var oursFps = oursFrames / ours;
var bareFps = bareFrames / bare;
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"engine: {oursFps:F1} fps, {drawCalls} draw calls a frame, {(double)bytes / bytesFrames:F1} managed bytes allocated a frame"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bare raylib loop: {bareFps:F1} fps"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio (bare fps / engine fps): {bareFps / oursFps:F3}"));
UnloadShader(lit);

// Copies an engine mesh into raylib's own buffers and sends it to the GPU, so the arrays must be
// filled before UploadMesh. Indices are stored as ushort, which limits a mesh to 65,536 vertices.
static unsafe Raylib_cs.Mesh Upload(Trials.Engine.Rendering.Mesh source)
{
    var tris = source.Triangles;
    var m = new Raylib_cs.Mesh(source.VertexCount, tris.Length / 3);
    m.AllocVertices();
    m.AllocNormals();
    m.AllocTexCoords();
    m.AllocIndices();
    source.Vertices.CopyTo(m.VerticesAs<Vector3>());
    source.Normals.CopyTo(m.NormalsAs<Vector3>());
    source.UV.CopyTo(m.TexCoordsAs<Vector2>());
    var idx = m.IndicesAs<ushort>();
    for (var i = 0; i < tris.Length; i += 3)
    {
        // Swaps the last two corners, (0, 1, 2) becoming (0, 2, 1), because mirroring Z reverses
        // the winding and back-face culling would otherwise hide the outer sides.
        idx[i] = (ushort)tris[i];
        idx[i + 1] = (ushort)tris[i + 2];
        idx[i + 2] = (ushort)tris[i + 1];
    }
    UploadMesh(ref m, false);
    return m;
}

internal sealed class Spin : Component
{
    /// <summary>
    /// 57.3 degrees is about one radian, the same speed as the bare loop's rotation by bareTime.
    /// </summary>
    protected override void OnFrame() => Transform.Rotate(Vector3.UnitY, 57.3f * DeltaTime, Space.World);
}

internal sealed class Walk : Component
{
    public int Index;
    public Label? Label;

    protected override void OnFrame()
    {
        var t = Time.Time;
        // Repeats the CapsulePos formula, which this class cannot call because it is local to the
        // top-level code; keep the two the same.
        var p = new Vector3(((Index % 10) - 4.5f) * 1.6f + MathF.Sin(t + Index), 0.7f, ((Index / 10) * 2.2f) + 1f);
        Transform.Position = p;
        if (Label != null && Camera.Main is { } cam)
        {
            var s = cam.WorldToScreenPoint(p + new Vector3(0f, 1f, 0f));
            // Relies on the label being a direct child of the canvas object; any other parent
            // without a Canvas makes this throw.
            var canvas = Label.Object.Parent!.GetComponent<Canvas>()!;
            Label.Rect.AnchoredPosition = canvas.ScreenToCanvas(new Vector2(s.X, s.Y));
        }
    }
}
