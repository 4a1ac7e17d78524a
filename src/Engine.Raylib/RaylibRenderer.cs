using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RMesh = Raylib_cs.Mesh;
using RMaterial = Raylib_cs.Material;

namespace Apexline.Engine.RaylibBackend;

/// <summary>
/// Draws the engine's scene with Raylib. The engine's frame is left-handed (Z forward) and OpenGL's
/// right-handed, so every world position and the camera are mirrored in Z here, once, and face
/// culling is flipped to match; lighting and shadows are computed in that mirrored frame, where all
/// vectors agree. Per camera: culling, the sun's shadow map, depth clear, opaque meshes (merged into
/// instanced draws where they can, front to back), the sky behind them, transparent meshes back to
/// front, particles, lines. Per frame: cameras into render textures, the screen's cameras (into a
/// scaled target when render scale, post-processing or anti-aliasing ask for one), post-processing,
/// overlays, read-back.
/// </summary>
internal sealed unsafe partial class RaylibRenderer : IRenderer, IDisposable
{
    static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);
    const int CullFront = 0, CullBack = 1;

    readonly Dictionary<Engine.Mesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    readonly RaylibTextures textures;
    readonly IOverlayDrawer overlays;
    readonly RaylibShaders shaders = new();
    RMaterial material;
    Texture2D white, black, clear, emptyCube;
    readonly List<MeshRenderer> visible = new();
    readonly List<(MeshRenderer R, int Sub, float Dist)> transparent = new();
    readonly List<(Engine.Mesh Mesh, int SubMesh, Material Mat, Matrix4x4 World, float Dist)> transparentInstanced = new();
    readonly Stopwatch cpu = new(), swap = new();
    double driverMs, driverStart;
    int driverDepth;
    int pass;
    bool captureRequested;
    int captureScale = 1;
    FrameCapture? captured;
    ColorDepthTarget? frameTarget, sceneTarget;

    public RaylibRenderer(RaylibTextures textures, IOverlayDrawer overlays)
    {
        this.textures = textures;
        this.overlays = overlays;
        material = Raylib.LoadMaterialDefault();
        white = Solid(255, 255, 255, 255);
        black = Solid(0, 0, 0, 255);
        clear = Solid(0, 0, 0, 0);
        // Every sampler needs a texture of its own kind on its own unit, or the draw is refused:
        // lit shaders always get a cube map, even without a probe.
        uint cube = Rlgl.LoadTextureCubemap(null, 4, PixelFormat.UncompressedR8G8B8A8, 1);
        emptyCube = new Texture2D { Id = cube, Width = 4, Height = 4, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    public bool IsHeadless => false;
    public RenderStats Stats { get; } = new();

    /// <summary>Wall milliseconds of the last frame's drawing outside the buffer swap (our code and raylib's calls).</summary>
    public double LastCpuMs { get; private set; }

    /// <summary>Milliseconds the last frame waited in the buffer swap (where the GPU, or the software rasteriser, finishes the picture).</summary>
    public double LastSwapMs { get; private set; }

    /// <summary>
    /// Whether to time the calls into raylib and the driver (the benchmark's split between our code
    /// and theirs). Each block of calls is bracketed by a thread-CPU clock reading; the few lines of
    /// ours between the calls of a block count as the driver's.
    /// </summary>
    public bool MeasureDriverTime { get; set; }

    /// <summary>
    /// CPU milliseconds this thread spent inside raylib and driver calls in the last frame, the swap
    /// included (with <see cref="MeasureDriverTime"/>; <see cref="ThreadClock"/> tells the clock).
    /// On the software renderer that is its vertex work and binning; its rasterising threads are not in it.
    /// </summary>
    public double LastDriverCpuMs { get; private set; }

    void DriverEnter()
    {
        if (MeasureDriverTime && driverDepth++ == 0) driverStart = ThreadClock.NowMs();
    }

    void DriverExit()
    {
        if (MeasureDriverTime && --driverDepth == 0) driverMs += ThreadClock.NowMs() - driverStart;
    }

    /// <summary>Variants compiled (tests).</summary>
    internal RaylibShaders Shaders => shaders;

    // The frame.

    public void RenderFrame()
    {
        PassTimer.Start();
        cpu.Restart();
        driverMs = 0;
        driverDepth = 0;
        Stats.Clear();
        Culling.BeginFrame();
        DriverEnter();
        FreeReleased();
        DriverExit();
        var cameras = Camera.AllEnabled;
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i].TargetTexture != null) RenderToTexture(cameras[i]);

        DriverEnter();
        Raylib.BeginDrawing();
        DriverExit();
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        int k = captureRequested ? Math.Clamp(captureScale, 1, 4) : 1;
        var pipeline = QualitySettings.Pipeline;
        var postCam = PostCamera();
        bool post = postCam != null && QualitySettings.Current.PostProcessing && PrepareVolumes();
        bool fxaa = pipeline.MsaaSampleCount > 1;
        float scale = pipeline.RenderScale;
        int fw = sw * k, fh = sh * k;
        bool offFrame = k > 1;
        if (offFrame) frameTarget = Ensure(frameTarget, fw, fh, false);
        bool offScene = post || fxaa || MathF.Abs(scale - 1f) > 1e-3f;
        bool anyCamera = false;
        if (offScene)
        {
            int w = Math.Max(1, (int)(fw * scale)), h = Math.Max(1, (int)(fh * scale));
            DriverEnter();
            sceneTarget = Ensure(sceneTarget, w, h, true);
            if (!FirstScreenCameraClears())
            {
                BeginTarget(sceneTarget.Target);
                Raylib.ClearBackground(RColor.Black);
                EndTarget();
            }
            DriverExit();
            for (int i = 0; i < cameras.Count; i++)
            {
                var cam = cameras[i];
                if (cam.TargetTexture != null) continue;
                RenderCamera(cam, sceneTarget.Target, w, h);
                anyCamera = true;
            }
            DriverEnter();
            if (offFrame) BeginTarget(frameTarget!.Target);
            Finish(sceneTarget, fw, fh, post && anyCamera ? postCam : null, fxaa);
            if (offFrame) EndTarget();
            DriverExit();
            PassTimer.Mark("to-screen");
        }
        else
        {
            // A first camera that clears the whole screen leaves nothing of the last frame to clear.
            if (offFrame || !FirstScreenCameraClears())
            {
                DriverEnter();
                if (offFrame) BeginTarget(frameTarget!.Target);
                Raylib.ClearBackground(RColor.Black);
                if (offFrame) EndTarget();
                DriverExit();
            }
            for (int i = 0; i < cameras.Count; i++)
            {
                var cam = cameras[i];
                if (cam.TargetTexture != null) continue;
                RenderCamera(cam, offFrame ? frameTarget!.Target : null, fw, fh);
            }
        }

        // The overlays (the user interface's painter) count as our code, the read-backs as the driver's.
        if (offFrame)
        {
            DriverEnter();
            BeginTarget(frameTarget!.Target);
            Rlgl.PushMatrix();
            Rlgl.Scalef(k, k, 1f);
            DriverExit();
            overlays.DrawOverlays();
            DriverEnter();
            Rlgl.PopMatrix();
            EndTarget();
            captured = FlipToTopDown(frameTarget.ReadBottomUp(), fw, fh);
            captureRequested = false;
            DrawTargetToScreen(frameTarget.Target.Texture, sw, sh);
            DriverExit();
            overlays.DrawOverlays();
        }
        else
        {
            overlays.DrawOverlays();
            DriverEnter();
            if (captureRequested)
            {
                // Flush the batched 2D drawing first, or the capture misses it; read before the swap.
                Rlgl.DrawRenderBatchActive();
                captured = ReadScreen();
                captureRequested = false;
            }
            DriverExit();
        }
        Graphics.EndFrame();
        PassTimer.Mark("overlays");
        cpu.Stop();
        LastCpuMs = cpu.Elapsed.TotalMilliseconds;
        DriverEnter();
        swap.Restart();
        Raylib.EndDrawing();
        swap.Stop();
        DriverExit();
        LastSwapMs = swap.Elapsed.TotalMilliseconds;
        LastDriverCpuMs = driverMs;
        PassTimer.Mark("swap");
        PassTimer.EndFrame();
    }

    static bool FirstScreenCameraClears()
    {
        var cameras = Camera.AllEnabled;
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i] is { TargetTexture: null } c) return c.ClearFlags is CameraClearFlags.Sky or CameraClearFlags.SolidColor && c.Viewport == new Vector4(0, 0, 1, 1);
        return false;
    }

    /// <summary>The screen camera whose post-processing flag decides for the frame: the main camera, else the first that asks.</summary>
    static Camera? PostCamera()
    {
        var main = Camera.Main;
        if (main != null && main.TargetTexture == null && main.PostProcessing) return main;
        var cameras = Camera.AllEnabled;
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i] is { TargetTexture: null, PostProcessing: true } c) return c;
        return null;
    }

    static ColorDepthTarget Ensure(ColorDepthTarget? t, int w, int h, bool depth)
    {
        if (t != null && t.Fits(w, h, depth)) return t;
        t?.Dispose();
        return new ColorDepthTarget(w, h, depth);
    }

    static void BeginTarget(RenderTexture2D t) => Raylib.BeginTextureMode(t);
    static void EndTarget() => Raylib.EndTextureMode();

    /// <summary>
    /// Draws a target's picture (upside down, as render textures come out) over the current target,
    /// replacing what is there: no blending, since the picture's alpha is not coverage (blended
    /// smoke leaves it below one) and blending would cost a read of every pixel. Default shader: a plain copy.
    /// </summary>
    void DrawTargetToScreen(Texture2D tex, int w, int h, ShaderVariant? shader = null)
    {
        var v = shader ?? shaders.Builtin("Blit", PassFeatures.None, false);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(v.Shader);
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, RColor.White);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        Stats.DrawCalls++;
    }

    // Cameras.

    void RenderToTexture(Camera cam)
    {
        var rt = cam.TargetTexture!;
        if (rt.BackendData is not ColorDepthTarget t || !t.Fits(rt.Width, rt.Height, rt.DepthBits > 0))
        {
            DriverEnter();
            (rt.BackendData as ColorDepthTarget)?.Dispose();
            t = new ColorDepthTarget(rt.Width, rt.Height, true);
            DriverExit();
            rt.BackendData = t;
        }
        RenderCamera(cam, t.Target, rt.Width, rt.Height);
        DriverEnter();
        if (rt.AntiAliasing > 1) SmoothInPlace(t);
        DriverExit();
        rt.LastClearColor = cam.ClearColor;
        rt.Version++;
    }

    public void RenderCamera(Camera camera)
    {
        if (camera.TargetTexture == null) return;
        RenderToTexture(camera);
    }

    /// <summary>Draws one camera into a target (null: the screen) of the given pixel size.</summary>
    void RenderCamera(Camera cam, RenderTexture2D? target, int w, int h)
    {
        pass++;
        Culling.Collect(cam, visible);
        Stats.VisibleRenderers += visible.Count;
        var shadow = RenderShadows(cam);
        PassTimer.Mark("shadows");

        var vp = cam.Viewport;
        int vx = (int)(vp.X * w), vy = (int)(vp.Y * h), vw = Math.Max(1, (int)(vp.Z * w)), vh = Math.Max(1, (int)(vp.W * h));
        var proj = Projection(cam, vw / (float)vh);
        var view = View(cam.Transform.Position, cam.Transform.Forward, cam.Transform.Up);
        var eye = cam.Transform.Position;
        var frame = new PassLighting(eye, shadow);

        transparent.Clear();
        transparentInstanced.Clear();
        BeginGather();
        GatherOpaque(frame, eye);
        BuildDraws(frame.Features);
        GatherQueuedInstances(cam, frame, eye);
        SortDraws();
        transparent.Sort((a, b) => b.Dist.CompareTo(a.Dist));
        transparentInstanced.Sort((a, b) => b.Dist.CompareTo(a.Dist));

        DriverEnter();
        if (target is { } t) BeginTarget(t);
        ClearViewport(cam, vx, vy, vw, vh, w, h);
        Begin3D(proj, view, vx, vy, vw, vh, target != null ? h : Raylib.GetScreenHeight());
        IssueDraws(frame, view, proj);
        // Hand the opaque meshes to the driver now: a software rasteriser then draws them while this
        // thread goes on with the sky, particles and lines, instead of all of it after the last call.
        GlNative.Flush();
        PassTimer.Mark("opaque");
        if (cam.ClearFlags == CameraClearFlags.Sky) DrawSky(cam, vw, vh);
        PassTimer.Mark("sky");
        PhysicsDebugView.Draw(eye);
        DrawTransparent(frame, view, proj);
        PassTimer.Mark("transparent");
        DriverExit();
        DrawParticles(cam, frame);
        PassTimer.Mark("particles");
        DrawLines(cam, frame);
        DriverEnter();
        End3D(w, h, target != null);
        if (target != null) EndTarget();
        DriverExit();
        PassTimer.Mark("lines");
    }

    void ClearViewport(Camera cam, int vx, int vy, int vw, int vh, int w, int h)
    {
        bool full = vx == 0 && vy == 0 && vw == w && vh == h;
        if (!full)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(vx, vy, vw, vh);
        }
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(ToRaylib(cam.ClearColor));
                break;
            case CameraClearFlags.Sky:
            // The sky is drawn after the opaque meshes wherever they left the far plane, so it covers
            // every pixel the colour clear would have: only depth needs clearing.
            case CameraClearFlags.DepthOnly:
                Rlgl.DrawRenderBatchActive();
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
        if (!full)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
        }
    }

    static Matrix4x4 Projection(Camera cam, float aspect)
    {
        float n = MathF.Max(0.001f, cam.NearClip), f = MathF.Max(n + 0.01f, cam.FarClip);
        if (cam.Orthographic)
        {
            float hh = cam.OrthographicSize, hw = hh * aspect;
            return Raymath.MatrixOrtho(-hw, hw, -hh, hh, n, f);
        }
        return Raymath.MatrixPerspective(Math.Clamp(cam.FieldOfView, 1f, 179f) * Mathx.Deg2Rad, aspect, n, f);
    }

    static Matrix4x4 View(Vector3 p, Vector3 forward, Vector3 up) => Raymath.MatrixLookAt(Mirror(p), Mirror(p + forward), Mirror(up));

    // rlgl's matrix stack swaps in a separate transform when pushed in model-view mode, so the
    // matrices are saved and set back by value instead.
    static readonly Stack<(Matrix4x4 Projection, Matrix4x4 ModelView)> Saved = new();

    static void PushMatrices(Matrix4x4 proj, Matrix4x4 view)
    {
        Rlgl.DrawRenderBatchActive();
        Saved.Push((Rlgl.GetMatrixProjection(), Rlgl.GetMatrixModelview()));
        Rlgl.SetMatrixProjection(proj);
        Rlgl.SetMatrixModelView(view);
    }

    static void PopMatrices()
    {
        Rlgl.DrawRenderBatchActive();
        var (p, v) = Saved.Pop();
        Rlgl.SetMatrixProjection(p);
        Rlgl.SetMatrixModelView(v);
    }

    static void Begin3D(Matrix4x4 proj, Matrix4x4 view, int vx, int vy, int vw, int vh, int targetHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(vx, vy, vw, vh);
        PushMatrices(proj, view);
        Rlgl.EnableDepthTest();
        // The Z mirror keeps each triangle's turn on screen, so our clockwise front faces stay
        // clockwise there while OpenGL calls counter-clockwise the front: cull its "front" instead.
        Rlgl.SetCullFace(CullFront);
        Rlgl.EnableBackfaceCulling();
    }

    static void End3D(int w, int h, bool toTexture)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        PopMatrices();
        Rlgl.DisableDepthTest();
        if (toTexture) Rlgl.Viewport(0, 0, w, h);
        else Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    // Meshes.

    static readonly Material Missing = new("Unlit") { Name = "Missing", Color = Engine.Color.Magenta };

    static Material MaterialFor(MeshRenderer r, int sub) =>
        r.Materials.Length == 0 ? Missing : r.Materials[Math.Min(sub, r.Materials.Length - 1)] ?? Missing;

    /// <summary>Transparent meshes back to front, one draw each, blended, without writing depth.</summary>
    void DrawTransparent(PassLighting frame, in Matrix4x4 view, in Matrix4x4 proj)
    {
        if (transparent.Count == 0 && transparentInstanced.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        ResetBindings();
        foreach (var (r, sub, _) in transparent)
        {
            var mat = MaterialFor(r, sub);
            var world = r.Transform.LocalToWorld * MirrorZ;
            foreach (var chunk in Upload(r.Mesh!).Chunks)
                if (chunk.SubMesh == sub) DrawBlended(chunk, mat, world, r.ReceiveShadows, frame, view, proj);
        }
        foreach (var t in transparentInstanced)
        {
            foreach (var chunk in Upload(t.Mesh).Chunks)
                if (chunk.SubMesh == t.SubMesh) DrawBlended(chunk, t.Mat, t.World, true, frame, view, proj);
        }
        Rlgl.DisableVertexArray();
        UnbindUnits();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
    }

    void DrawBlended(GpuChunk chunk, Material mat, in Matrix4x4 world, bool receive, PassLighting frame, in Matrix4x4 view, in Matrix4x4 proj)
    {
        var features = receive ? frame.Features : frame.Features & ~PassFeatures.ShadowMask;
        var v = shaders.ForMaterial(mat, features | chunk.Features);
        var values = MaterialValues.Of(mat);
        Rlgl.SetBlendMode(mat.Additive ? BlendMode.Additive : BlendMode.Alpha);
        UseVariant(v, frame, view, proj);
        UseMaterial(v, values, frame, receive);
        if (values.DoubleSided) Rlgl.DisableBackfaceCulling(); else Rlgl.EnableBackfaceCulling();
        Matrix4x4.Invert(world, out var normal);
        DrawSingle(v, chunk, world, normal, view, proj);
        Stats.DrawCalls++;
        Stats.Triangles += chunk.Mesh.TriangleCount;
    }

    // Mesh upload.

    sealed class GpuMesh
    {
        public int Version;
        public int VertexCount, IndexCount;
        public bool Direct;
        public readonly List<GpuChunk> Chunks = new();
    }

    GpuMesh Upload(Engine.Mesh mesh)
    {
        if (meshes.TryGetValue(mesh, out var g) && g.Version == mesh.Version) return g;
        DriverEnter();
        try { return Reupload(mesh, g); }
        finally { DriverExit(); }
    }

    GpuMesh Reupload(Engine.Mesh mesh, GpuMesh? g)
    {
        // A changed single-chunk mesh of the same size is rewritten in place (skid marks, deforming props).
        if (g != null && g.Direct && g.VertexCount == mesh.Vertices.Length && g.IndexCount == mesh.Indices.Length && mesh.SubMeshCount == 1 && g.Chunks.Count == 1)
        {
            var m = g.Chunks[0].Mesh;
            Fill(ref m, mesh, null, mesh.Indices, 0, mesh.Indices.Length);
            UpdateAll(m, mesh.Vertices.Length, mesh.Indices.Length);
            g.Chunks[0].VertexColors = HasColors(mesh);
            g.Version = mesh.Version;
            return g;
        }
        if (g != null) foreach (var c in g.Chunks) Raylib.UnloadMesh(c.Mesh);
        g = new GpuMesh { Version = mesh.Version, VertexCount = mesh.Vertices.Length, IndexCount = mesh.Indices.Length };
        if (mesh.SubMeshCount == 1 && mesh.Vertices.Length <= 65535 && ValidIndices(mesh))
        {
            g.Direct = true;
            var m = new RMesh { VertexCount = mesh.Vertices.Length, TriangleCount = mesh.Indices.Length / 3 };
            Alloc(ref m, mesh.Vertices.Length, mesh.Indices.Length - mesh.Indices.Length % 3);
            Fill(ref m, mesh, null, mesh.Indices, 0, mesh.Indices.Length - mesh.Indices.Length % 3);
            Raylib.UploadMesh(ref m, true);
            g.Chunks.Add(new GpuChunk(m, 0) { VertexColors = HasColors(mesh) });
        }
        else
        {
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                var (start, end) = mesh.SubMeshRange(s);
                foreach (var chunk in Split(mesh, start, end)) g.Chunks.Add(new GpuChunk(chunk, s) { VertexColors = HasColors(mesh) });
            }
        }
        meshes[mesh] = g;
        return g;
    }

    static bool HasColors(Engine.Mesh mesh) => mesh.Colors.Length == mesh.Vertices.Length && mesh.Vertices.Length > 0;

    static bool ValidIndices(Engine.Mesh mesh)
    {
        int n = mesh.Vertices.Length;
        foreach (var i in mesh.Indices) if ((uint)i >= (uint)n) return false;
        return true;
    }

    static void UpdateAll(RMesh m, int verts, int indices)
    {
        Raylib.UpdateMeshBuffer(m, 0, m.Vertices, verts * 12, 0);
        Raylib.UpdateMeshBuffer(m, 1, m.TexCoords, verts * 8, 0);
        Raylib.UpdateMeshBuffer(m, 2, m.Normals, verts * 12, 0);
        Raylib.UpdateMeshBuffer(m, 3, m.Colors, verts * 4, 0);
        Raylib.UpdateMeshBuffer(m, 5, m.TexCoords2, verts * 8, 0);
        Raylib.UpdateMeshBuffer(m, 6, m.Indices, indices * 2, 0);
    }

    /// <summary>Cuts an index range into pieces of at most 65,535 vertices (16-bit indices) and uploads each.</summary>
    static IEnumerable<RMesh> Split(Engine.Mesh mesh, int start, int end)
    {
        const int MaxVerts = 65535 - 3;
        var map = new Dictionary<int, int>();
        var local = new List<int>();
        var order = new List<int>();
        int n = mesh.Vertices.Length;
        for (int i = start; i + 2 < end; i += 3)
        {
            int a = mesh.Indices[i], b = mesh.Indices[i + 1], c = mesh.Indices[i + 2];
            if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) continue; // a broken triangle is skipped, not drawn from garbage
            if (map.Count > MaxVerts)
            {
                yield return Build(mesh, order, local);
                map.Clear(); local.Clear(); order.Clear();
            }
            foreach (int v in (ReadOnlySpan<int>)[a, b, c])
            {
                if (!map.TryGetValue(v, out int li))
                {
                    li = order.Count;
                    map[v] = li;
                    order.Add(v);
                }
                local.Add(li);
            }
        }
        if (local.Count > 0) yield return Build(mesh, order, local);
    }

    static RMesh Build(Engine.Mesh src, List<int> order, List<int> indices)
    {
        var m = new RMesh { VertexCount = order.Count, TriangleCount = indices.Count / 3 };
        Alloc(ref m, order.Count, indices.Count);
        var idx = CollectionsMarshal.AsSpan(indices);
        Fill(ref m, src, order, idx, 0, idx.Length);
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    static void Alloc(ref RMesh m, int verts, int indices)
    {
        m.Vertices = Alloc<float>(verts * 3);
        m.Normals = Alloc<float>(verts * 3);
        m.TexCoords = Alloc<float>(verts * 2);
        m.TexCoords2 = Alloc<float>(verts * 2);
        m.Colors = Alloc<byte>(verts * 4);
        m.Indices = Alloc<ushort>(Math.Max(3, indices));
    }

    /// <summary>Copies vertex data (all of it, or the listed vertices in order) and indices into raylib arrays.</summary>
    static void Fill(ref RMesh m, Engine.Mesh src, List<int>? order, ReadOnlySpan<int> indices, int start, int end)
    {
        int count = order?.Count ?? src.Vertices.Length;
        bool hasN = src.Normals.Length == src.Vertices.Length, hasUv = src.UV.Length == src.Vertices.Length;
        bool hasUv2 = src.UV2.Length == src.Vertices.Length, hasC = src.Colors.Length == src.Vertices.Length;
        for (int i = 0; i < count; i++)
        {
            int v = order?[i] ?? i;
            var p = src.Vertices[v];
            // Mirrored in the model matrix, not here: the data stays as authored.
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
            var n = hasN ? src.Normals[v] : Vector3.UnitY;
            m.Normals[i * 3] = n.X; m.Normals[i * 3 + 1] = n.Y; m.Normals[i * 3 + 2] = n.Z;
            var uv = hasUv ? src.UV[v] : Vector2.Zero;
            m.TexCoords[i * 2] = uv.X; m.TexCoords[i * 2 + 1] = 1f - uv.Y;
            var uv2 = hasUv2 ? src.UV2[v] : uv;
            m.TexCoords2[i * 2] = uv2.X; m.TexCoords2[i * 2 + 1] = 1f - uv2.Y;
            var c = hasC ? Color32.From(src.Colors[v]) : new Color32(255, 255, 255, 255);
            m.Colors[i * 4] = c.R; m.Colors[i * 4 + 1] = c.G; m.Colors[i * 4 + 2] = c.B; m.Colors[i * 4 + 3] = c.A;
        }
        for (int i = start; i < end; i++) m.Indices[i - start] = (ushort)indices[i];
    }

    static T* Alloc<T>(int count) where T : unmanaged => (T*)NativeMemory.AllocZeroed((nuint)(Math.Max(1, count) * sizeof(T)));

    // Read-back and capture.

    public void ReadPixels(RenderTexture source, Texture destination)
    {
        if (source.BackendData is not ColorDepthTarget t)
        {
            Array.Fill(destination.Pixels, Color32.From(source.LastClearColor));
            destination.Apply();
            return;
        }
        var bytes = t.ReadBottomUp();
        int w = Math.Min(t.Width, destination.Width), h = Math.Min(t.Height, destination.Height);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * t.Width + x) * 4;
                destination.Pixels[y * destination.Width + x] = new Color32(bytes[i], bytes[i + 1], bytes[i + 2], bytes[i + 3]);
            }
        destination.Apply();
    }

    public void RequestCapture(int superSize = 1)
    {
        captureRequested = true;
        captureScale = Math.Max(captureScale == 1 || !captureRequested ? 1 : captureScale, Math.Clamp(superSize, 1, 4));
    }

    public FrameCapture? TakeCapture()
    {
        var c = captured;
        captured = null;
        captureScale = 1;
        return c;
    }

    static FrameCapture FlipToTopDown(byte[] bottomUp, int w, int h)
    {
        var top = new byte[bottomUp.Length];
        int row = w * 4;
        for (int y = 0; y < h; y++) Buffer.BlockCopy(bottomUp, (h - 1 - y) * row, top, y * row, row);
        return new FrameCapture(top, w, h);
    }

    static FrameCapture ReadScreen()
    {
        var img = Raylib.LoadImageFromScreen(); // rows from the top
        try
        {
            int w = img.Width, h = img.Height;
            var bytes = new byte[w * h * 4];
            Marshal.Copy((IntPtr)img.Data, bytes, 0, bytes.Length);
            return new FrameCapture(bytes, w, h);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    // Helpers.

    static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    internal static RColor ToRaylib(Engine.Color c) => new(Engine.Color.ToByte(c.R), Engine.Color.ToByte(c.G), Engine.Color.ToByte(c.B), Engine.Color.ToByte(c.A));

    static Texture2D Solid(byte r, byte g, byte b, byte a)
    {
        var px = stackalloc byte[16];
        for (int i = 0; i < 4; i++) { px[i * 4] = r; px[i * 4 + 1] = g; px[i * 4 + 2] = b; px[i * 4 + 3] = a; }
        var img = new Image { Data = px, Width = 2, Height = 2, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        return Raylib.LoadTextureFromImage(img);
    }

    void FreeReleased()
    {
        foreach (var rt in RenderTexture.Released)
        {
            (rt.BackendData as ColorDepthTarget)?.Dispose();
            rt.BackendData = null;
        }
        RenderTexture.Released.Clear();
    }

    public void Dispose()
    {
        foreach (var g in meshes.Values)
            foreach (var c in g.Chunks) Raylib.UnloadMesh(c.Mesh);
        if (instanceVbo != 0) Rlgl.UnloadVertexBuffer(instanceVbo);
        meshes.Clear();
        DisposeEffects();
        frameTarget?.Dispose();
        sceneTarget?.Dispose();
        shaders.Dispose();
        Raylib.UnloadTexture(white);
        Raylib.UnloadTexture(black);
        Raylib.UnloadTexture(clear);
        Rlgl.UnloadTexture(emptyCube.Id);
    }
}

/// <summary>Draws the overlays (the user interface) through the painter; the backend provides it.</summary>
internal interface IOverlayDrawer
{
    void DrawOverlays();
}
