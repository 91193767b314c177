/*
 * Draws the engine's 3D world with raylib and looks after the GPU copies this needs. Draw clears
 * the area, sets the lit shader's uniforms and draws the solids, gathering small ones into
 * batches; then come shadows, see-through meshes, particles and lines, with depth writes off.
 * Upload and Texture create GPU copies on demand and renew them when the source's Version changes.
 * Collect sets the frame number that marks copies as used and frees the idle ones, so it should
 * run before Draw in each frame. Mesh draws all end in DrawPrepared, which also records them into
 * Capture when one is set.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Trials.Engine.Rendering;
using static Raylib_cs.Raylib;
using EColor = Trials.Engine.Rendering.Color;
using EMesh = Trials.Engine.Rendering.Mesh;
using ETexture = Trials.Engine.Rendering.Texture2D;
using RColor = Raylib_cs.Color;
using RMesh = Raylib_cs.Mesh;
using RTexture = Raylib_cs.Texture2D;

namespace Trials.Engine.Raylib;

/// <summary>
/// Draws a <see cref="RenderWorld"/> through raylib. The engine's world is left-handed and raylib's
/// right-handed, so every position crosses the boundary with z negated (the picture stays the same,
/// nothing shows mirrored) and every triangle's order is reversed so raylib sees the same fronts.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>
    /// Multiplied in after a world matrix, it takes a world point such as (1, 2, 3) to (1, 2, -3),
    /// the same flip as ToRay makes.
    /// </summary>
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>
    /// Keyed by object identity: two meshes with equal contents get separate GPU copies, and
    /// editing a mesh keeps its entry.
    /// </summary>
    private readonly Dictionary<EMesh, MeshEntry> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ETexture, TexEntry> _textures = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Distance is squared, which sorts the same way without a square root.
    /// </summary>
    private readonly List<(float Distance, MeshRenderer Renderer)> _transparent = [];
    private readonly LitShader _shader;
    private Raylib_cs.Material _material;
    private readonly EMesh _shadowQuad = Primitives.Plane(1f, 1f);
    private readonly ETexture _shadowTexture = ProceduralTextures.Radial(EColor.White, EColor.White.WithAlpha(0f));
    private readonly EMesh _particleCube = Primitives.Box(1f);
    /// <summary>
    /// Raylib's built-in white texel, used for materials without a texture. It belongs to raylib,
    /// so Dispose leaves it alone.
    /// </summary>
    private readonly RTexture _white;
    private readonly Dictionary<BatchKey, Batch> _batches = [];
    private readonly List<Batch> _liveBatches = [];
    /// <summary>
    /// True just during the solid pass. See-through meshes pass through DrawRenderer as well, but
    /// must be drawn at once to keep their sorted order.
    /// </summary>
    private bool _batching;
    private readonly List<BatchKey> _staleBatches = [];
    private readonly List<EMesh> _staleMeshes = [];
    private readonly List<ETexture> _staleTextures = [];
    private long _frame;
    /// <summary>
    /// The shader's present Unlit and Uv values, kept to skip repeated uniform calls. The starting
    /// values match no real one (Unlit is 0 or 1, and NaN equals nothing), so the first draw sets
    /// both.
    /// </summary>
    private float _lastUnlit = -1f;
    private Vector4 _lastUv = new(float.NaN);

    public SceneRenderer()
    {
        _shader = LitShader.Load();
        _material = LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        _white = new RTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _shadowTexture.Filter = Rendering.TextureFilter.Bilinear;
        _shadowTexture.Repeat = false;
    }

    /// <summary>When set, the next frame's draws are also written into it.</summary>
    public FrameCapture? Capture { get; set; }

    /// <summary>
    /// Follows the depth mask set in Draw, so that a captured draw can record it; change the two
    /// together.
    /// </summary>
    private bool _depthWrite = true;

    /// <summary>Draw calls issued in the last frame (meshes, shadows, particles, line batches).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>
    /// The camera's position in the engine's space, set by Draw for choosing levels of detail and,
    /// after ToRay, for dropping back faces in DrawMerged.
    /// </summary>
    private Vector3 _eye;
    private float _fieldOfView = 60f;

    /// <summary>Triangles submitted in the last frame.</summary>
    public int Triangles { get; private set; }

    public static Vector3 ToRay(Vector3 v) => new(v.X, v.Y, -v.Z);

    public static RColor ToRay(EColor c) => new(EColor.ToByte(c.R), EColor.ToByte(c.G), EColor.ToByte(c.B), EColor.ToByte(c.A));

    /// <summary>Clears to the camera's sky and draws the scene into the current target of the given size.</summary>
    public void Draw(RenderWorld rw, Camera? camera, int x, int y, int width, int height)
    {
        DrawCalls = 0;
        Triangles = 0;
        var capture = Capture;
        if (capture != null)
        {
            capture.Area = new Rectangle(x, y, width, height);
        }
        // Without a camera the area gets a flat fill and both counters stay at zero.
        if (camera == null)
        {
            var none = new RColor(20, 24, 32, 255);
            DrawRectangle(x, y, width, height, none);
            if (capture != null)
            {
                capture.ClearTop = capture.ClearBottom = none;
            }
            return;
        }
        // A plain background uses one colour for both ends, so the same gradient call covers both
        // cases.
        var (top, bottom) = camera.Clear == CameraClear.Sky
            ? (ToRay(camera.SkyTop), ToRay(camera.SkyBottom))
            : (ToRay(camera.BackgroundColor), ToRay(camera.BackgroundColor));
        DrawRectangleGradientV(x, y, width, height, top, bottom);
        // Rectangles wait in raylib's batch while DrawMesh goes straight to GL, so the background
        // is flushed before the first mesh.
        Rlgl.DrawRenderBatchActive();

        var t = camera.Transform;
        var pos = t.Position;
        _eye = pos;
        _fieldOfView = camera.FieldOfView;
        var cam = new Camera3D
        {
            Position = ToRay(pos),
            Target = ToRay(pos + t.Forward),
            Up = ToRay(t.Up),
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        var light = rw.Lighting;
        // Without a fog colour of its own, the scene fades into what was cleared behind it: the
        // sky's bottom colour or the plain background.
        var fog = light.FogColor ?? (camera.Clear == CameraClear.Sky ? camera.SkyBottom : camera.BackgroundColor);
        SetVec3(_shader.LightDir, ToRay(light.Direction));
        SetVec3(_shader.LightColor, Rgb(light.LightColor));
        SetVec3(_shader.Sky, Rgb(light.SkyAmbient));
        SetVec3(_shader.Ground, Rgb(light.GroundAmbient));
        SetVec3(_shader.ViewPos, ToRay(pos));
        SetVec3(_shader.FogColor, Rgb(fog));
        SetShaderValue(_shader.Shader, _shader.FogDensity, light.FogDensity, ShaderUniformDataType.Float);
        // Forget the cached uniforms, so the first mesh of this frame sets them again.
        _lastUnlit = -1f;
        _lastUv = new Vector4(float.NaN);

        // Has to come before BeginMode3D, which builds the projection from these planes.
        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        BeginMode3D(cam);
        if (capture != null)
        {
            capture.ClearTop = top;
            capture.ClearBottom = bottom;
            capture.HasCamera = true;
            capture.Camera = cam;
            capture.NearClip = camera.NearClip;
            capture.FarClip = camera.FarClip;
            capture.LightDir = ToRay(light.Direction);
            capture.LightColor = Rgb(light.LightColor);
            capture.SkyColor = Rgb(light.SkyAmbient);
            capture.GroundColor = Rgb(light.GroundAmbient);
            capture.ViewPos = ToRay(pos);
            capture.FogColor = Rgb(fog);
            capture.FogDensity = light.FogDensity;
        }

        _transparent.Clear();
        var renderers = rw.MeshRenderers;
        _batching = true;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh == null || r.Mesh.VertexCount == 0)
            {
                continue;
            }
            // One see-through material sends the whole mesh to the later pass, its solid parts
            // included.
            if (AnyTransparent(r))
            {
                _transparent.Add((Vector3.DistanceSquared(r.Transform.Position, pos), r));
                continue;
            }
            DrawRenderer(r);
        }
        _batching = false;
        // The batched solids are drawn while depth writes are still on, so that what follows is
        // hidden behind them.
        DrawBatches();

        // Shadows and see-through things after the solids, without writing depth.
        Rlgl.DisableDepthMask();
        _depthWrite = false;
        var shadows = rw.Shadows;
        for (var i = 0; i < shadows.Count; i++)
        {
            var s = shadows[i];
            var p = s.Transform.Position;
            var d = s.Radius * 2f;
            // The quad is stretched to the shadow's diameter, so a radius of 0.75 gives a scale of
            // 1.5. It lies slightly above GroundHeight, as two surfaces in one plane would
            // flicker.
            var world = Matrix4x4.CreateScale(d, 1f, d) * Matrix4x4.CreateTranslation(p.X, s.GroundHeight + 0.012f, p.Z);
            DrawEngineMesh(_shadowQuad, 0, world, EColor.Black.WithAlpha(s.Opacity), _shadowTexture, Vector2.Zero, Vector2.One, unlit: true, doubleSided: false);
        }
        // Farthest first, since blending needs what lies behind to be drawn already. The distance
        // is taken to the object's origin, not to its nearest face.
        _transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        foreach (var (_, r) in _transparent)
        {
            DrawRenderer(r);
        }
        DrawParticles(rw);
        DrawLines(rw, pos);
        // Depth writes must be back on before the next clear, because GL's depth clear obeys the
        // mask too.
        Rlgl.EnableDepthMask();
        _depthWrite = true;
        EndMode3D();
    }

    private static bool AnyTransparent(MeshRenderer r)
    {
        for (var i = 0; i < r.MaterialCount; i++)
        {
            if (r.GetSharedMaterial(i).IsTransparent)
            {
                return true;
            }
        }
        return false;
    }

    private void DrawRenderer(MeshRenderer r)
    {
        var mesh = r.Mesh!;
        var world = r.Transform.LocalToWorld;
        if (mesh.HasLevelsOfDetail)
        {
            // The level is picked from the size on screen, using the eye and field of view that
            // Draw stored. The batch test below sees the chosen level, so a mesh too large to
            // batch up close may be batched from afar.
            mesh = mesh.ForScreenSize(mesh.ScreenSize(world, _eye, _fieldOfView));
        }
        if (_batching && Batchable(r, mesh))
        {
            AddToBatch(r.GetSharedMaterial(0), mesh, world);
            return;
        }
        // Submesh s takes material s, and each submesh is a draw call of its own.
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var m = r.GetSharedMaterial(s);
            DrawEngineMesh(mesh, s, world, m.Color, m.MainTexture, m.MainTextureOffset, m.MainTextureScale, m.Unlit, m.DoubleSided);
        }
    }

    private void DrawEngineMesh(EMesh mesh, int subMesh, Matrix4x4 world, EColor color, ETexture? texture, Vector2 uvOffset, Vector2 uvScale, bool unlit, bool doubleSided)
    {
        var entry = Upload(mesh);
        // Parts without a full triangle were left empty by Upload and have no GPU buffers to draw.
        if (subMesh >= entry.Parts.Length || entry.Parts[subMesh].TriangleCount == 0)
        {
            return;
        }
        DrawPrepared(entry.Parts[subMesh], world * Mirror, color, texture, uvOffset, uvScale, unlit, doubleSided);
        Triangles += entry.Parts[subMesh].TriangleCount;
    }

    /// <summary>Draws an uploaded mesh with a model matrix already in raylib's space.</summary>
    private void DrawPrepared(RMesh part, Matrix4x4 model, EColor color, ETexture? texture, Vector2 uvOffset, Vector2 uvScale, bool unlit, bool doubleSided, bool shared = true)
    {
        var u = unlit ? 1f : 0f;
        if (u != _lastUnlit)
        {
            SetShaderValue(_shader.Shader, _shader.Unlit, u, ShaderUniformDataType.Float);
            _lastUnlit = u;
        }
        // Packed as offset in x and y, scale in z and w.
        var uv = new Vector4(uvOffset, uvScale.X, uvScale.Y);
        if (uv != _lastUv)
        {
            SetShaderValue(_shader.Shader, _shader.Uv, uv, ShaderUniformDataType.Vec4);
            _lastUv = uv;
        }
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRay(color);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture == null ? _white : Texture(texture);
        if (doubleSided)
        {
            Rlgl.DisableBackfaceCulling();
        }
        // System.Numerics keeps the translation in the fourth row and raylib in the fourth column,
        // so the matrix is transposed on the way out.
        var transform = Matrix4x4.Transpose(model);
        Capture?.Draws.Add(new FrameCapture.MeshDraw(Capture.Add(part, shared), transform, _material.Maps[(int)MaterialMapIndex.Albedo].Color,
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture, u, uv, doubleSided, _depthWrite));
        DrawMesh(part, _material, transform);
        // Culling is put back at once, so the other draws can count on it being on.
        if (doubleSided)
        {
            Rlgl.EnableBackfaceCulling();
        }
        DrawCalls++;
    }

    // ---- Batches ----

    // Under a software GL each draw call costs about as much as a few hundred triangles, and a
    // figure is some forty small parts. Small solid parts drawn with the same texture and switches
    // are put into world space here and drawn as one mesh, lit the same as one by one; each part's
    // colour rides in its vertices, so parts of different colours share the draw.
    private const int BatchTriangles = 600;
    /// <summary>
    /// Indices are 16 bits wide, so this many vertices use indices 0 to 65,534. It also bounds the
    /// triangles of a draw, at two for each vertex.
    /// </summary>
    private const int BatchVertices = ushort.MaxValue;

    /// <summary>What a merged draw has to share: everything of a material but its colour.</summary>
    private readonly record struct BatchKey(ETexture? Texture, Vector2 Offset, Vector2 Scale, bool Unlit, bool DoubleSided)
    {
        public static BatchKey Of(Rendering.Material m) => new(m.MainTexture, m.MainTextureOffset, m.MainTextureScale, m.Unlit, m.DoubleSided);
    }

    /// <summary>
    /// The parts gathered for one key, with the buffers they are merged into. Items is emptied by
    /// each DrawBatches, while Mesh is kept between frames for reuse. Capacity counts vertices,
    /// with room for twice as many triangles; 0 means that no buffers exist yet.
    /// </summary>
    private sealed class Batch(BatchKey key)
    {
        public readonly BatchKey Key = key;
        public readonly List<(EMesh Mesh, Matrix4x4 World, EColor Color)> Items = [];
        public RMesh Mesh;
        public int Capacity;
        public long LastUsed;
    }

    /// <summary>
    /// A mesh with vertex colours stays out, because the merged mesh uses that channel for the
    /// material's colour. GetTriangles returns indices, three to a triangle, so the limit of 600
    /// triangles is compared as 1,800.
    /// </summary>
    private static bool Batchable(MeshRenderer r, EMesh mesh) =>
        mesh.SubMeshCount == 1 && mesh.Colors == null && mesh.VertexCount <= BatchVertices
        && mesh.GetTriangles(0).Length <= BatchTriangles * 3 && r.MaterialCount >= 1;

    private void AddToBatch(Rendering.Material material, EMesh mesh, in Matrix4x4 world)
    {
        var key = BatchKey.Of(material);
        if (!_batches.TryGetValue(key, out var batch))
        {
            batch = new Batch(key);
            _batches[key] = batch;
        }
        // An empty list means that this is the batch's first part in this pass, so it joins the
        // live list once and is marked as used.
        if (batch.Items.Count == 0)
        {
            _liveBatches.Add(batch);
            batch.LastUsed = _frame;
        }
        batch.Items.Add((mesh, world, material.Color));
    }

    private void DrawBatches()
    {
        foreach (var batch in _liveBatches)
        {
            var key = batch.Key;
            var items = batch.Items;
            // A lone part is drawn from its own uploaded mesh, which saves transforming its
            // vertices and rewriting the shared buffers.
            if (items.Count == 1)
            {
                DrawEngineMesh(items[0].Mesh, 0, items[0].World, items[0].Color, key.Texture, key.Offset, key.Scale, key.Unlit, key.DoubleSided);
                items.Clear();
                continue;
            }
            var start = 0;
            while (start < items.Count)
            {
                var vertices = 0;
                var triangles = 0;
                var end = start;
                // Takes parts until the next would pass a limit: after 40,000 vertices a part of
                // 30,000 would make 70,000, so it starts another draw. Batchable keeps each part
                // within both limits, so a run holds at least one part and the outer loop moves
                // on.
                while (end < items.Count && vertices + items[end].Mesh.VertexCount <= BatchVertices
                    && triangles + (items[end].Mesh.GetTriangles(0).Length / 3) <= BatchVertices * 2)
                {
                    vertices += items[end].Mesh.VertexCount;
                    triangles += items[end].Mesh.GetTriangles(0).Length / 3;
                    end++;
                }
                DrawMerged(batch, start, end, vertices, triangles);
                start = end;
            }
            items.Clear();
        }
        _liveBatches.Clear();
    }

    private void DrawMerged(Batch batch, int start, int end, int vertices, int triangles)
    {
        var key = batch.Key;
        // Buffers grow when either count is too large. Triangles are turned into vertices at two
        // each, rounded up, so 5 triangles ask for room for 3 vertices.
        if (vertices > batch.Capacity || triangles > batch.Capacity * 2)
        {
            Grow(batch, Math.Max(vertices, (triangles + 1) / 2));
        }
        var m = batch.Mesh;
        // These spans write straight into the mesh's CPU arrays, which are sent to the GPU further
        // down.
        var pos = new Span<Vector3>(m.Vertices, vertices);
        var nrm = new Span<Vector3>(m.Normals, vertices);
        var uvs = new Span<Vector2>(m.TexCoords, vertices);
        var colors = new Span<RColor>(m.Colors, vertices);
        var idx = new Span<ushort>(m.Indices, triangles * 3);
        var v = 0;
        var t = 0;
        var cull = !key.DoubleSided;
        var eye = ToRay(_eye);
        for (var i = start; i < end; i++)
        {
            var (mesh, world, color) = batch.Items[i];
            var model = world * Mirror;
            // Normals go through the inverse transpose, which keeps them at right angles to the
            // surface when a part is scaled unevenly.
            Matrix4x4.Invert(model, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var src = mesh.Vertices;
            var srcN = mesh.Normals;
            var srcUv = mesh.UV;
            var n = src.Length;
            var toPos = pos.Slice(v, n);
            var toNrm = nrm.Slice(v, n);
            for (var k = 0; k < toPos.Length; k++)
            {
                toPos[k] = Vector3.Transform(src[k], model);
            }
            // The usual case needs no length check for each vertex. Vertices without a normal get
            // straight up, as they do in Upload.
            if (srcN.Length >= n)
            {
                for (var k = 0; k < toNrm.Length; k++)
                {
                    toNrm[k] = Vector3.TransformNormal(srcN[k], normalMatrix);
                }
            }
            else
            {
                for (var k = 0; k < toNrm.Length; k++)
                {
                    toNrm[k] = Vector3.TransformNormal(k < srcN.Length ? srcN[k] : Vector3.UnitY, normalMatrix);
                }
            }
            // Missing texture coordinates are cleared to zero, since the buffer still holds those
            // of an earlier draw.
            if (srcUv.Length >= n)
            {
                srcUv.AsSpan(0, n).CopyTo(uvs.Slice(v, n));
            }
            else
            {
                srcUv.CopyTo(uvs.Slice(v, srcUv.Length));
                uvs.Slice(v + srcUv.Length, n - srcUv.Length).Clear();
            }
            colors.Slice(v, n).Fill(ToRay(color));
            // Reversed, as for single meshes: the mirror turns the engine's fronts into GL's backs.
            // The vertices are in view already, so triangles facing away are left out here rather
            // than handed to GL only to be culled: a software GL spends as long on those.
            var tris = mesh.GetTriangles(0);
            for (var k = 0; k + 2 < tris.Length; k += 3)
            {
                // Indices move by the vertices already written, and the last two corners swap.
                // With v at 100, triangle 0, 1, 2 becomes 100, 102, 101.
                var i0 = v + tris[k];
                var i1 = v + tris[k + 2];
                var i2 = v + tris[k + 1];
                if (cull)
                {
                    var p0 = pos[i0];
                    // The cross product is the outward normal in raylib's space, and eye is
                    // flipped to match. A negative product means that the eye is behind the face;
                    // a face seen exactly edge-on gives zero and is kept.
                    if (Vector3.Dot(Vector3.Cross(pos[i1] - p0, pos[i2] - p0), eye - p0) < 0f)
                    {
                        continue;
                    }
                }
                // t counts the indices kept, so dropped triangles leave no gaps and t may end
                // below triangles * 3.
                idx[t++] = (ushort)i0;
                idx[t++] = (ushort)i1;
                idx[t++] = (ushort)i2;
            }
            v += src.Length;
        }
        // Just the filled front of each buffer is sent; whatever lies past it is stale and not
        // drawn.
        Rlgl.UpdateVertexBuffer(m.VboId[RMesh.VboIdIndexVertices], m.Vertices, vertices * sizeof(Vector3), 0);
        Rlgl.UpdateVertexBuffer(m.VboId[RMesh.VboIdIndexNormals], m.Normals, vertices * sizeof(Vector3), 0);
        Rlgl.UpdateVertexBuffer(m.VboId[RMesh.VboIdIndexTexCoords], m.TexCoords, vertices * sizeof(Vector2), 0);
        Rlgl.UpdateVertexBuffer(m.VboId[RMesh.VboIdIndexColors], m.Colors, vertices * sizeof(RColor), 0);
        Rlgl.UpdateVertexBufferElements(m.VboId[RMesh.VboIdIndexIndices], m.Indices, t * sizeof(ushort), 0);
        // A struct copy with this draw's counts; batch.Mesh keeps the counts of its full capacity.
        var drawn = m;
        drawn.VertexCount = vertices;
        drawn.TriangleCount = t / 3;
        // The vertices are already in raylib's space and carry their colours, so matrix and
        // material colour are neutral. The buffers are refilled for each draw, so a capture must
        // copy them each time rather than share one copy by VaoId.
        DrawPrepared(drawn, Matrix4x4.Identity, EColor.White, key.Texture, key.Offset, key.Scale, key.Unlit, key.DoubleSided, shared: false);
        Triangles += t / 3;
    }

    /// <summary>
    /// Replaces the buffers without copying the old contents, as DrawMerged fills them afresh.
    /// Sizes are powers of two from 1,024 up, so small changes seldom reallocate: 1,500 vertices
    /// get 2,048, and 40,000 would get 65,536 but are held at 65,535.
    /// </summary>
    private static void Grow(Batch batch, int needed)
    {
        if (batch.Capacity > 0)
        {
            UnloadMesh(batch.Mesh);
        }
        // Room for the vertices and, at two triangles a vertex, the triangles of a full batch.
        var capacity = Math.Min(BatchVertices, Math.Max(1024, (int)BitOperations.RoundUpToPowerOf2((uint)needed)));
        var m = new RMesh(capacity, capacity * 2);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        m.AllocIndices();
        // Uploaded as dynamic, because DrawMerged rewrites the buffers.
        UploadMesh(ref m, true);
        batch.Mesh = m;
        batch.Capacity = capacity;
    }

    private void DrawParticles(RenderWorld rw)
    {
        var bursts = rw.Particles;
        for (var b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            foreach (ref readonly var p in burst.AliveParticles)
            {
                var size = burst.SizeAt(p);
                // Colour follows the share of life used: an age of 0.5 in a lifetime of 2 gives
                // 0.25.
                var c = burst.ColorAt(p.Age / p.Lifetime);
                // Scaled, then turned, then moved, so that a cube tumbles about its own centre.
                // The angles are radians that grow with age, at different rates for yaw and pitch.
                var world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromYawPitchRoll(p.Age * 5f, p.Age * 3f, 0f) * Matrix4x4.CreateTranslation(p.Position);
                DrawEngineMesh(_particleCube, 0, world, c, null, Vector2.Zero, Vector2.One, unlit: false, doubleSided: false);
            }
        }
    }

    private void DrawLines(RenderWorld rw, Vector3 eye)
    {
        var lines = rw.Lines;
        if (lines.Count == 0)
        {
            return;
        }
        Rlgl.DisableBackfaceCulling();
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            var n = line.PositionCount;
            if (n < 2)
            {
                continue;
            }
            // A loop has an extra segment from the last point to the first, which the modulo below
            // provides: four points give four segments, or three when open.
            var segments = line.Loop ? n : n - 1;
            var captured = Capture == null ? null : new (Vector3, RColor)[segments * 6];
            Rlgl.Begin(DrawMode.Triangles);
            for (var i = 0; i < segments; i++)
            {
                var a = line.WorldPoint(i);
                var b = line.WorldPoint((i + 1) % n);
                // Width and colour are blended by segment number and not by length, so a long
                // segment changes as much as a short one.
                var ta = (float)i / segments;
                var tb = (float)(i + 1) / segments;
                var dir = b - a;
                // The side lies across both the segment and the line of sight, so the ribbon faces
                // the eye. A segment of no length, or one pointing at the eye, has no such
                // direction and gets the x axis.
                var side = Vector3.Cross(dir, eye - ((a + b) * 0.5f));
                side = side.LengthSquared() < 1e-12f ? Vector3.UnitX : Vector3.Normalize(side);
                // Half the width goes to either side: from 0.2 to 0.4, the middle is 0.3 wide and
                // reaches 0.15 each way.
                var wa = side * (line.StartWidth + ((line.EndWidth - line.StartWidth) * ta)) * 0.5f;
                var wb = side * (line.StartWidth + ((line.EndWidth - line.StartWidth) * tb)) * 0.5f;
                var ca = ToRay(EColor.Lerp(line.StartColor, line.EndColor, ta));
                var cb = ToRay(EColor.Lerp(line.StartColor, line.EndColor, tb));
                // Two triangles for each segment, in the engine's space; Vertex flips z. Their
                // order does not matter, as culling is off.
                Vertex(a - wa, ca);
                Vertex(a + wa, ca);
                Vertex(b + wb, cb);
                Vertex(a - wa, ca);
                Vertex(b + wb, cb);
                Vertex(b - wb, cb);
                if (captured != null)
                {
                    captured[(i * 6) + 0] = (ToRay(a - wa), ca);
                    captured[(i * 6) + 1] = (ToRay(a + wa), ca);
                    captured[(i * 6) + 2] = (ToRay(b + wb), cb);
                    captured[(i * 6) + 3] = (ToRay(a - wa), ca);
                    captured[(i * 6) + 4] = (ToRay(b + wb), cb);
                    captured[(i * 6) + 5] = (ToRay(b - wb), cb);
                }
            }
            Rlgl.End();
            if (captured != null)
            {
                Capture!.Lines.Add(captured);
            }
            DrawCalls++;
            Triangles += segments * 2;
        }
        // The lines are still queued, so they are flushed here, while culling and depth writes are
        // off; GL state applies when the batch is drawn, not when it is filled.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Vertex(Vector3 p, RColor c)
    {
        // The colour comes first, since rlgl gives each vertex the colour set last.
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        var r = ToRay(p);
        Rlgl.Vertex3f(r.X, r.Y, r.Z);
    }

    private static Vector3 Rgb(EColor c) => new(c.R, c.G, c.B);

    private void SetVec3(int loc, Vector3 v) => SetShaderValue(_shader.Shader, loc, v, ShaderUniformDataType.Vec3);

    // ---- Uploads ----

    private sealed class MeshEntry
    {
        public int Version = -1;
        public long LastUsed;
        public RMesh[] Parts = [];
    }

    private sealed class TexEntry
    {
        /// <summary>
        /// -1 means that there is no GPU texture yet; the code that frees or reuses one tests for 0
        /// or more.
        /// </summary>
        public int Version = -1;
        public long LastUsed;
        public RTexture Texture;
    }

    /// <summary>
    /// Returns the GPU copy of a mesh, rebuilding it when the mesh's Version differs from the one
    /// uploaded. Vertices changed without a new Version are not noticed here.
    /// </summary>
    private MeshEntry Upload(EMesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var entry))
        {
            entry = new MeshEntry();
            _meshes[mesh] = entry;
        }
        // Marked even when nothing is uploaded, or Collect would free a mesh that is still drawn.
        entry.LastUsed = _frame;
        if (entry.Version == mesh.Version)
        {
            return entry;
        }
        Free(entry);
        entry.Version = mesh.Version;
        var vertexCount = mesh.VertexCount;
        if (vertexCount > ushort.MaxValue)
        {
            throw new InvalidOperationException($"Mesh '{mesh.Name}' has {vertexCount} vertices; split it below 65,536.");
        }
        entry.Parts = new RMesh[mesh.SubMeshCount];
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            // Each submesh becomes a raylib mesh with the full vertex arrays and just its own
            // indices.
            var tris = mesh.GetTriangles(s);
            var m = new RMesh(vertexCount, tris.Length / 3);
            // Too little for a triangle: the part stays at its default, whose zero VaoId and
            // TriangleCount make Free and DrawEngineMesh skip it.
            if (tris.Length < 3 || vertexCount == 0)
            {
                entry.Parts[s] = default;
                continue;
            }
            m.AllocVertices();
            m.AllocNormals();
            m.AllocTexCoords();
            m.AllocIndices();
            mesh.Vertices.CopyTo(m.VerticesAs<Vector3>());
            var normals = m.NormalsAs<Vector3>();
            var uvs = m.TexCoordsAs<Vector2>();
            for (var i = 0; i < vertexCount; i++)
            {
                normals[i] = i < mesh.Normals.Length ? mesh.Normals[i] : Vector3.UnitY;
                // Textures are uploaded bottom row first, so V needs no flip.
                uvs[i] = i < mesh.UV.Length ? mesh.UV[i] : Vector2.Zero;
            }
            if (mesh.Colors is { } colors)
            {
                m.AllocColors();
                var cs = m.ColorsAs<RColor>();
                for (var i = 0; i < vertexCount; i++)
                {
                    // Vertices beyond the end of the colour array are white, which leaves the
                    // material's colour as it is.
                    cs[i] = i < colors.Length ? ToRay(colors[i]) : RColor.White;
                }
            }
            // The mirror keeps the picture but GL reads the engine's clockwise fronts as backs, so
            // each triangle is handed over in reverse order.
            var idx = m.IndicesAs<ushort>();
            for (var i = 0; i + 2 < tris.Length; i += 3)
            {
                idx[i] = (ushort)tris[i];
                idx[i + 1] = (ushort)tris[i + 2];
                idx[i + 2] = (ushort)tris[i + 1];
            }
            UploadMesh(ref m, false);
            entry.Parts[s] = m;
        }
        return entry;
    }

    private static void Free(MeshEntry entry)
    {
        foreach (var m in entry.Parts)
        {
            if (m.VaoId != 0)
            {
                UnloadMesh(m);
            }
        }
        entry.Parts = [];
    }

    /// <summary>
    /// Returns the GPU copy of a texture and marks it as used. An unchanged Version gives the
    /// cached one; otherwise a text decal is drawn with DecalFont if that is set, and other
    /// textures are sent from their pixels.
    /// </summary>
    public RTexture Texture(ETexture texture)
    {
        if (!_textures.TryGetValue(texture, out var entry))
        {
            entry = new TexEntry();
            _textures[texture] = entry;
        }
        entry.LastUsed = _frame;
        if (entry.Version == texture.Version)
        {
            return entry.Texture;
        }
        if (texture.Decal is { } decal && DecalFont is { } font)
        {
            if (entry.Version >= 0)
            {
                UnloadTexture(entry.Texture);
            }
            entry.Texture = DrawDecal(decal, texture.Width, texture.Height, font);
            entry.Version = texture.Version;
            return entry.Texture;
        }
        // Pinned so that the garbage collector cannot move the array while raylib reads it through
        // a raw pointer; the finally block releases it even if the upload throws.
        var handle = GCHandle.Alloc(texture.Pixels, GCHandleType.Pinned);
        try
        {
            // At an unchanged size the pixels are replaced in place; a new size needs a new
            // texture, and the old one is unloaded first.
            if (entry.Version >= 0 && entry.Texture.Width == texture.Width && entry.Texture.Height == texture.Height)
            {
                UpdateTexture(entry.Texture, (void*)handle.AddrOfPinnedObject());
            }
            else
            {
                if (entry.Version >= 0)
                {
                    UnloadTexture(entry.Texture);
                }
                var image = new Image
                {
                    Data = (void*)handle.AddrOfPinnedObject(),
                    Width = texture.Width,
                    Height = texture.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                entry.Texture = LoadTextureFromImage(image);
            }
        }
        finally
        {
            handle.Free();
        }
        SetTextureFilter(entry.Texture, texture.Filter == Rendering.TextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
        SetTextureWrap(entry.Texture, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        entry.Version = texture.Version;
        return entry.Texture;
    }

    /// <summary>The interface's font, set by the interface renderer when it has a real one: text decals are drawn through it.</summary>
    public Font? DecalFont { get; set; }

    public const int DecalMinHeight = 128;

    // The words through the font, centred and as large as the decal's shape allows, at a size that
    // stays sharp up close; mipmaps keep a small plate far away from shimmering.
    private static RTexture DrawDecal(TextDecalInfo decal, int width, int height, Font font)
    {
        // The smallest whole factor that makes the image at least 128 rows high: a height of 40
        // gives 167 / 40 = 4 and so 160 rows, while 200 stays as it is.
        var k = Math.Max(1, (DecalMinHeight + height - 1) / height);
        var (w, h) = (width * k, height * k);
        var image = GenImageColor(w, h, ToRay(decal.Background));
        var size = h * 0.7f;
        var spacing = size * 0.04f;
        var measured = MeasureTextEx(font, decal.Text, size, spacing);
        var room = w * 0.9f;
        // Text wider than 90 percent of the image is shrunk in proportion: 400 wide with room for
        // 300 scales the size by 0.75. It is measured again because the centring below needs the
        // new extent.
        if (measured.X > room)
        {
            size *= room / measured.X;
            spacing = size * 0.04f;
            measured = MeasureTextEx(font, decal.Text, size, spacing);
        }
        // The native call reads up to a zero byte, so one is added to the UTF-8 text.
        var text = System.Text.Encoding.UTF8.GetBytes(decal.Text + "\0");
        fixed (byte* t = text)
        {
            ImageDrawTextEx(&image, font, (sbyte*)t, new Vector2((w - measured.X) * 0.5f, (h - measured.Y) * 0.5f), size, spacing, ToRay(decal.Ink));
        }
        // Engine textures keep their bottom row first.
        ImageFlipVertical(ref image);
        var texture = LoadTextureFromImage(image);
        UnloadImage(image);
        // The mipmaps must exist before the trilinear filter, which blends between their levels.
        GenTextureMipmaps(ref texture);
        SetTextureFilter(texture, Raylib_cs.TextureFilter.Trilinear);
        SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>
    /// Frees GPU copies of meshes and textures not drawn for a while, so meshes made and dropped at
    /// run time (shards, fans) do not pile up. Called once a frame.
    /// </summary>
    public void Collect(long frame)
    {
        // Both the interval between sweeps and the idle time allowed, in frames. Something last
        // drawn at frame 10 survives the sweep at 300, being 290 frames old, and goes at 600.
        const int Unused = 300;
        // Stored before the early return, because Upload, Texture and AddToBatch stamp their
        // entries with it in every frame.
        _frame = frame;
        if (frame % Unused != 0)
        {
            return;
        }
        // Stale keys are gathered first and removed afterwards, so no dictionary changes while it
        // is enumerated. The lists are fields, so sweeps reuse them.
        _staleMeshes.Clear();
        foreach (var (mesh, e) in _meshes)
        {
            if (frame - e.LastUsed > Unused)
            {
                _staleMeshes.Add(mesh);
            }
        }
        foreach (var mesh in _staleMeshes)
        {
            Free(_meshes[mesh]);
            _meshes.Remove(mesh);
        }
        _staleTextures.Clear();
        foreach (var (tex, e) in _textures)
        {
            if (frame - e.LastUsed > Unused)
            {
                _staleTextures.Add(tex);
            }
        }
        _staleBatches.Clear();
        foreach (var (key, batch) in _batches)
        {
            if (frame - batch.LastUsed > Unused)
            {
                _staleBatches.Add(key);
            }
        }
        foreach (var key in _staleBatches)
        {
            // A batch that has only drawn lone parts has no buffers to unload.
            if (_batches[key].Capacity > 0)
            {
                UnloadMesh(_batches[key].Mesh);
            }
            _batches.Remove(key);
        }
        foreach (var tex in _staleTextures)
        {
            if (_textures[tex].Version >= 0)
            {
                UnloadTexture(_textures[tex].Texture);
            }
            _textures.Remove(tex);
        }
    }

    /// <summary>
    /// Must run while the window is open, since unloading needs its GL context; DesktopHost calls
    /// it before CloseWindow.
    /// </summary>
    public void Dispose()
    {
        foreach (var e in _meshes.Values)
        {
            Free(e);
        }
        _meshes.Clear();
        foreach (var b in _batches.Values)
        {
            if (b.Capacity > 0)
            {
                UnloadMesh(b.Mesh);
            }
        }
        _batches.Clear();
        foreach (var e in _textures.Values)
        {
            if (e.Version >= 0)
            {
                UnloadTexture(e.Texture);
            }
        }
        _textures.Clear();
        UnloadShader(_shader.Shader);
    }
}
