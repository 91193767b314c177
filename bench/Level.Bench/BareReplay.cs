/*
 * Puts a price on the engine's own overhead by drawing one captured frame with direct raylib calls
 * and comparing times. BareReplay uploads the captured meshes once, and its Frame method then
 * repeats the background, the 3D draws and the interface operations in recorded order.
 * WindowComparison.Run captures the frame from a running host, alternates engine frames with
 * replayed ones in the same window and prints both sets of times with their ratio. Mesh and shader
 * uploads need that window's graphics context, so the host must be open before a BareReplay is
 * made and until it is disposed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Trials.Engine.Raylib;
using Trials.Game.Frame;
using static Raylib_cs.Raylib;

namespace Trials.Level.Bench;

/// <summary>
/// A plain raylib loop drawing one captured frame of the game: the same clear, shader, uniforms,
/// meshes (uploaded once, as a hand-written program would), matrices, materials, lines and interface
/// calls, in the same order, with no scene, batching or interface layout behind them.
/// </summary>
internal sealed unsafe class BareReplay : IDisposable
{
    private readonly FrameCapture _frame;
    private readonly Mesh[] _meshes;
    private readonly LitShader _shader;
    /// <summary>
    /// One material serves all the draws; Draw3D overwrites its albedo colour and texture before
    /// each mesh.
    /// </summary>
    private Material _material;

    public BareReplay(FrameCapture frame)
    {
        _frame = frame;
        _shader = LitShader.Load();
        _material = LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        // Keeps the capture's order, because each draw refers to its mesh by index.
        _meshes = [.. frame.Meshes.Select(Upload)];
    }

    /// <summary>Draw calls the replay issues a frame, counted as the engine counts them.</summary>
    public int DrawCalls => _frame.Draws.Count + _frame.Lines.Count + _frame.Ui.Count(op => op.Kind >= FrameCapture.UiKind.Rectangle);

    /// <summary>
    /// Covers the 3D part only: mesh triangles plus line vertices divided by three. Interface
    /// shapes are left out.
    /// </summary>
    public int Triangles => _frame.Draws.Sum(d => _meshes[d.Mesh].TriangleCount) + _frame.Lines.Sum(l => l.Length / 3);

    /// <summary>
    /// Allocates the native arrays before copying, since the copies write straight into that
    /// memory. Indices are 16-bit, so a mesh can address at most 65,536 vertices. Colours are
    /// optional and get a buffer only if the capture has them.
    /// </summary>
    private static Mesh Upload(FrameCapture.MeshData data)
    {
        var m = new Mesh(data.Positions.Length, data.Indices.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        data.Positions.CopyTo(m.VerticesAs<Vector3>());
        data.Normals.CopyTo(m.NormalsAs<Vector3>());
        data.Uv.CopyTo(m.TexCoordsAs<Vector2>());
        data.Indices.CopyTo(m.IndicesAs<ushort>());
        if (data.Colors != null)
        {
            m.AllocColors();
            data.Colors.CopyTo(m.ColorsAs<Color>());
        }
        // False asks for static buffers, which suits meshes that do not change after this.
        UploadMesh(ref m, false);
        return m;
    }

    public void Frame()
    {
        var f = _frame;
        var area = f.Area;
        BeginDrawing();
        ClearBackground(Color.Black);
        DrawRectangleGradientV((int)area.X, (int)area.Y, (int)area.Width, (int)area.Height, f.ClearTop, f.ClearBottom);
        if (f.HasCamera)
        {
            // The gradient is still queued in raylib's batch, while DrawMesh draws at once.
            // Flushing here keeps the background behind the meshes.
            Rlgl.DrawRenderBatchActive();
            Draw3D(f);
        }
        DrawUi(f);
        EndDrawing();
    }

    private void Draw3D(FrameCapture f)
    {
        SetShaderValue(_shader.Shader, _shader.LightDir, f.LightDir, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader.Shader, _shader.LightColor, f.LightColor, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader.Shader, _shader.Sky, f.SkyColor, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader.Shader, _shader.Ground, f.GroundColor, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader.Shader, _shader.ViewPos, f.ViewPos, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader.Shader, _shader.FogColor, f.FogColor, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader.Shader, _shader.FogDensity, f.FogDensity, ShaderUniformDataType.Float);
        // Must precede BeginMode3D, which builds the projection from these planes.
        Rlgl.SetClipPlanes(f.NearClip, f.FarClip);
        BeginMode3D(f.Camera);
        // These track the state last sent, so unchanged values are not sent again. NaN differs
        // from everything, itself included, so the first draw has to send its UV transform; -1
        // does the same for unlit as long as no draw uses that value. Depth writing is taken to be
        // on at the start, which the end of this method restores.
        var unlit = -1f;
        var uv = new Vector4(float.NaN);
        var depth = true;
        foreach (var d in f.Draws)
        {
            if (d.DepthWrite != depth)
            {
                depth = d.DepthWrite;
                if (depth)
                {
                    Rlgl.EnableDepthMask();
                }
                else
                {
                    Rlgl.DisableDepthMask();
                }
            }
            if (d.Unlit != unlit)
            {
                unlit = d.Unlit;
                SetShaderValue(_shader.Shader, _shader.Unlit, unlit, ShaderUniformDataType.Float);
            }
            if (d.UvTransform != uv)
            {
                uv = d.UvTransform;
                SetShaderValue(_shader.Shader, _shader.Uv, uv, ShaderUniformDataType.Vec4);
            }
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = d.Color;
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = d.Texture;
            // Culling is off for this one mesh only and comes back right after it, so the next
            // draw starts from the usual state.
            if (d.DoubleSided)
            {
                Rlgl.DisableBackfaceCulling();
            }
            DrawMesh(_meshes[d.Mesh], _material, d.Model);
            if (d.DoubleSided)
            {
                Rlgl.EnableBackfaceCulling();
            }
        }
        if (f.Lines.Count > 0)
        {
            // The lines arrive as ready-made triangles. They show from both sides and leave the
            // depth buffer untouched.
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            foreach (var line in f.Lines)
            {
                Rlgl.Begin(DrawMode.Triangles);
                foreach (var (p, c) in line)
                {
                    Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                    Rlgl.Vertex3f(p.X, p.Y, p.Z);
                }
                Rlgl.End();
            }
            // Begin and Vertex3f only queue vertices. Without this flush they would be drawn
            // later, after culling and depth writing are switched back on.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
        // The last draw or the lines may have left depth writing off. OpenGL's clear obeys the
        // same mask, so the next frame could not clear its depth buffer without this.
        Rlgl.EnableDepthMask();
        EndMode3D();
    }

    /// <summary>
    /// Replays the operations strictly in order, as later ones cover earlier ones and the camera
    /// and scissor pairs enclose what lies between them. The fields A and B change meaning with the
    /// kind: A is the roundness of a rectangle, the radius of a sector or the size of text, and B
    /// is line thickness or letter spacing.
    /// </summary>
    private static void DrawUi(FrameCapture f)
    {
        foreach (var op in f.Ui)
        {
            switch (op.Kind)
            {
                case FrameCapture.UiKind.Begin2D:
                    BeginMode2D(op.Camera);
                    break;
                case FrameCapture.UiKind.End2D:
                    EndMode2D();
                    break;
                case FrameCapture.UiKind.BeginScissor:
                    BeginScissorMode((int)op.Rect.X, (int)op.Rect.Y, (int)op.Rect.Width, (int)op.Rect.Height);
                    break;
                case FrameCapture.UiKind.EndScissor:
                    EndScissorMode();
                    break;
                case FrameCapture.UiKind.Rectangle:
                    DrawRectangleRec(op.Rect, op.Color);
                    break;
                case FrameCapture.UiKind.Rounded:
                    DrawRectangleRounded(op.Rect, op.A, op.Segments, op.Color);
                    break;
                case FrameCapture.UiKind.RoundedLines:
                    DrawRectangleRoundedLinesEx(op.Rect, op.A, op.Segments, op.B, op.Color);
                    break;
                case FrameCapture.UiKind.Sector:
                    // Here Rect is no rectangle: X and Y carry the start and end angles.
                    DrawCircleSector(op.Point, op.A, op.Rect.X, op.Rect.Y, op.Segments, op.Color);
                    break;
                case FrameCapture.UiKind.Texture:
                    DrawTexturePro(op.Texture, op.Source, op.Rect, Vector2.Zero, 0f, op.Color);
                    break;
                case FrameCapture.UiKind.Text:
                    DrawTextEx(op.Font, op.Text!, op.Point, op.A, op.B, op.Color);
                    break;
                default:
                    break;
            }
        }
    }

    public void Dispose()
    {
        foreach (var m in _meshes)
        {
            UnloadMesh(m);
        }
        UnloadShader(_shader.Shader);
    }
}

/// <summary>The window's frame against a plain raylib loop drawing the same captured frame, alternating in one window.</summary>
internal static class WindowComparison
{
    private const int Rounds = 4;

    /// <summary>
    /// Engine frames go on playing the game while the replay repeats one frame, so the two
    /// workloads can drift apart; the "still playing" value tells whether the round lasted through
    /// the timing.
    /// </summary>
    public static void Run(DesktopHost host, int frames)
    {
        var capture = host.CaptureFrame();
        using var bare = new BareReplay(capture);
        // 1,200 frames make 300 per round for each side. The floor of 1 keeps both lists filled
        // when fewer than 4 are asked for.
        var perRound = Math.Max(frames / Rounds, 1);
        var engine = new List<double>();
        var plain = new List<double>();
        // Untimed frames of both kinds, so first-use costs fall outside the figures.
        for (var i = 0; i < 60; i++)
        {
            host.RunFrame();
            bare.Frame();
        }
        // Taking turns spreads slow changes in the machine's load over both sides instead of
        // charging them to one.
        for (var round = 0; round < Rounds; round++)
        {
            Time(perRound, engine, () => host.RunFrame());
            Time(perRound, plain, bare.Frame);
        }
        var (em, ep) = Stats(engine);
        var (bm, bp) = Stats(plain);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "engine frame: median {0:F3} ms, p95 {1:F3} ms, {2} draw calls, {3} triangles (captured frame); still playing: {4}",
            em, ep, capture.DrawCalls, capture.Triangles, LevelManager.Instance is { IsPlaying: true }));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "bare raylib replay: median {0:F3} ms, p95 {1:F3} ms, {2} draw calls, {3} triangles",
            bm, bp, bare.DrawCalls, bare.Triangles));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "ratio (engine / bare): median {0:F3}, p95 {1:F3}", em / bm, ep / bp));
    }

    private static void Time(int frames, List<double> into, Action frame)
    {
        for (var i = 0; i < frames; i++)
        {
            var t = Stopwatch.GetTimestamp();
            frame();
            into.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }
    }

    /// <summary>
    /// Sorts the caller's list in place and needs at least one entry. With 1,200 times the median
    /// is entry 600 and p95 entry 1,140.
    /// </summary>
    private static (double Median, double P95) Stats(List<double> times)
    {
        times.Sort();
        return (times[times.Count / 2], times[times.Count * 95 / 100]);
    }
}
