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
/// vectors agree. Per camera: culling, the sun's shadow map, clear or sky, opaque meshes, instanced
/// meshes, transparent meshes back to front, particles, lines. Per frame: cameras into render
/// textures, the screen's cameras (into a scaled target when render scale, post-processing or
/// anti-aliasing ask for one), post-processing, overlays, read-back.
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
    Texture2D white, black, clear, dot, emptyCube;
    readonly List<MeshRenderer> visible = new();
    readonly List<(MeshRenderer R, int Sub, float Dist)> transparent = new();
    readonly List<(Engine.Mesh Mesh, int SubMesh, Material Mat, Matrix4x4 World, float Dist)> transparentInstanced = new();
    readonly Stopwatch cpu = new(), swap = new();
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
        dot = SoftDot();
        // Every sampler needs a texture of its own kind on its own unit, or the draw is refused:
        // lit shaders always get a cube map, even without a probe.
        uint cube = Rlgl.LoadTextureCubemap(null, 4, PixelFormat.UncompressedR8G8B8A8, 1);
        emptyCube = new Texture2D { Id = cube, Width = 4, Height = 4, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    public bool IsHeadless => false;
    public RenderStats Stats { get; } = new();

    /// <summary>Milliseconds of CPU spent in the last frame's drawing code (ours and raylib's calls).</summary>
    public double LastCpuMs { get; private set; }

    /// <summary>Milliseconds the last frame waited in the buffer swap (where the GPU, or the software rasteriser, finishes the picture).</summary>
    public double LastSwapMs { get; private set; }

    /// <summary>Variants compiled (tests).</summary>
    internal RaylibShaders Shaders => shaders;

    // The frame.

    public void RenderFrame()
    {
        cpu.Restart();
        Stats.Clear();
        Culling.BeginFrame();
        FreeReleased();
        foreach (var cam in Camera.AllEnabled)
            if (cam.TargetTexture != null) RenderToTexture(cam);

        Raylib.BeginDrawing();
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
            sceneTarget = Ensure(sceneTarget, w, h, true);
            if (!FirstScreenCameraClears())
            {
                BeginTarget(sceneTarget.Target);
                Raylib.ClearBackground(RColor.Black);
                EndTarget();
            }
            foreach (var cam in Camera.AllEnabled)
            {
                if (cam.TargetTexture != null) continue;
                RenderCamera(cam, sceneTarget.Target, w, h);
                anyCamera = true;
            }
            if (offFrame) BeginTarget(frameTarget!.Target);
            Finish(sceneTarget, fw, fh, post && anyCamera ? postCam : null, fxaa);
            if (offFrame) EndTarget();
        }
        else
        {
            if (offFrame) BeginTarget(frameTarget!.Target);
            Raylib.ClearBackground(RColor.Black);
            if (offFrame) EndTarget();
            foreach (var cam in Camera.AllEnabled)
            {
                if (cam.TargetTexture != null) continue;
                RenderCamera(cam, offFrame ? frameTarget!.Target : null, fw, fh);
            }
        }

        if (offFrame)
        {
            BeginTarget(frameTarget!.Target);
            Rlgl.PushMatrix();
            Rlgl.Scalef(k, k, 1f);
            overlays.DrawOverlays();
            Rlgl.PopMatrix();
            EndTarget();
            captured = FlipToTopDown(frameTarget.ReadBottomUp(), fw, fh);
            captureRequested = false;
            DrawTargetToScreen(frameTarget.Target.Texture, sw, sh);
            overlays.DrawOverlays();
        }
        else
        {
            overlays.DrawOverlays();
            if (captureRequested)
            {
                // Flush the batched 2D drawing first, or the capture misses it; read before the swap.
                Rlgl.DrawRenderBatchActive();
                captured = ReadScreen();
                captureRequested = false;
            }
        }
        Graphics.EndFrame();
        cpu.Stop();
        LastCpuMs = cpu.Elapsed.TotalMilliseconds;
        swap.Restart();
        Raylib.EndDrawing();
        swap.Stop();
        LastSwapMs = swap.Elapsed.TotalMilliseconds;
    }

    static bool FirstScreenCameraClears()
    {
        foreach (var c in Camera.AllEnabled)
            if (c.TargetTexture == null) return c.ClearFlags is CameraClearFlags.Sky or CameraClearFlags.SolidColor && c.Viewport == new Vector4(0, 0, 1, 1);
        return false;
    }

    /// <summary>The screen camera whose post-processing flag decides for the frame: the main camera, else the first that asks.</summary>
    static Camera? PostCamera()
    {
        var main = Camera.Main;
        if (main != null && main.TargetTexture == null && main.PostProcessing) return main;
        foreach (var c in Camera.AllEnabled)
            if (c.TargetTexture == null && c.PostProcessing) return c;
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

    void DrawTargetToScreen(Texture2D tex, int w, int h)
    {
        // Render textures come out upside down: draw them with a negative source height.
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, RColor.White);
        Stats.DrawCalls++;
    }

    // Cameras.

    void RenderToTexture(Camera cam)
    {
        var rt = cam.TargetTexture!;
        if (rt.BackendData is not ColorDepthTarget t || !t.Fits(rt.Width, rt.Height, rt.DepthBits > 0))
        {
            (rt.BackendData as ColorDepthTarget)?.Dispose();
            t = new ColorDepthTarget(rt.Width, rt.Height, true);
            rt.BackendData = t;
        }
        RenderCamera(cam, t.Target, rt.Width, rt.Height);
        if (rt.AntiAliasing > 1) SmoothInPlace(t);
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

        if (target is { } t) BeginTarget(t);
        var vp = cam.Viewport;
        int vx = (int)(vp.X * w), vy = (int)(vp.Y * h), vw = Math.Max(1, (int)(vp.Z * w)), vh = Math.Max(1, (int)(vp.W * h));
        ClearViewport(cam, vx, vy, vw, vh, w, h);

        var proj = Projection(cam, vw / (float)vh);
        var view = View(cam.Transform.Position, cam.Transform.Forward, cam.Transform.Up);
        Begin3D(proj, view, vx, vy, vw, vh, target != null ? h : Raylib.GetScreenHeight());
        var eye = cam.Transform.Position;
        var frame = new PassLighting(eye, shadow);

        transparent.Clear();
        transparentInstanced.Clear();
        foreach (var r in visible) DrawRenderer(r, frame, eye);
        DrawInstanced(cam, frame, eye);
        if (cam.ClearFlags == CameraClearFlags.Sky) DrawSky(cam, vx, vy, vw, vh);
        PhysicsDebugView.Draw(eye);
        DrawTransparent(frame, eye);
        DrawParticles(cam, frame);
        DrawLines(cam, frame);
        End3D(w, h, target != null);
        if (target != null) EndTarget();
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
                // The sky itself is drawn after the opaque meshes, only where they left the far plane.
                Raylib.ClearBackground(ToRaylib(RenderSettings.SkyHorizon));
                break;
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

    void DrawRenderer(MeshRenderer r, PassLighting frame, Vector3 eye)
    {
        var gpu = Upload(r.Mesh!);
        var world = Matrix4x4.Transpose(r.Transform.LocalToWorld * MirrorZ);
        float dist = Vector3.DistanceSquared(eye, r.Transform.Position);
        foreach (var (chunk, sub) in gpu.Chunks)
        {
            var mat = MaterialFor(r, sub);
            if (mat.IsTransparent)
            {
                if (!transparent.Contains((r, sub, dist))) transparent.Add((r, sub, dist));
                continue;
            }
            DrawChunk(chunk, mat, world, frame, r.ReceiveShadows, false);
        }
    }

    static readonly Material Missing = new("Unlit") { Name = "Missing", Color = Engine.Color.Magenta };

    static Material MaterialFor(MeshRenderer r, int sub) =>
        r.Materials.Length == 0 ? Missing : r.Materials[Math.Min(sub, r.Materials.Length - 1)] ?? Missing;

    void DrawChunk(RMesh chunk, Material mat, Matrix4x4 world, PassLighting frame, bool receiveShadows, bool blended)
    {
        var v = shaders.ForMaterial(mat, false);
        Bind(v, mat, frame, receiveShadows);
        if (mat.DoubleSided) Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(chunk, material, world);
        if (mat.DoubleSided) Rlgl.EnableBackfaceCulling();
        Stats.DrawCalls++;
        Stats.Triangles += chunk.TriangleCount;
    }

    void DrawTransparent(PassLighting frame, Vector3 eye)
    {
        if (transparent.Count == 0 && transparentInstanced.Count == 0) return;
        transparent.Sort((a, b) => b.Dist.CompareTo(a.Dist));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var (r, sub, _) in transparent)
        {
            var mat = MaterialFor(r, sub);
            Rlgl.SetBlendMode(mat.Additive ? BlendMode.Additive : BlendMode.Alpha);
            var gpu = Upload(r.Mesh!);
            var world = Matrix4x4.Transpose(r.Transform.LocalToWorld * MirrorZ);
            foreach (var (chunk, s) in gpu.Chunks)
                if (s == sub) DrawChunk(chunk, mat, world, frame, r.ReceiveShadows, true);
        }
        transparentInstanced.Sort((a, b) => b.Dist.CompareTo(a.Dist));
        foreach (var t in transparentInstanced)
        {
            Rlgl.SetBlendMode(t.Mat.Additive ? BlendMode.Additive : BlendMode.Alpha);
            var gpu = Upload(t.Mesh);
            foreach (var (chunk, s) in gpu.Chunks)
                if (s == t.SubMesh) DrawChunk(chunk, t.Mat, t.World, frame, true, true);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
    }

    Matrix4x4[] instanceScratch = new Matrix4x4[64];

    void DrawInstanced(Camera cam, PassLighting frame, Vector3 eye)
    {
        foreach (var d in Graphics.InstancedThisFrame)
        {
            if (d.ShadowsOnly || (cam.CullingMask & (1 << d.Layer)) == 0) continue;
            var gpu = Upload(d.Mesh);
            if (d.Material.IsTransparent)
            {
                foreach (var m in d.Matrices)
                    transparentInstanced.Add((d.Mesh, d.SubMesh, d.Material, Matrix4x4.Transpose(m * MirrorZ), Vector3.DistanceSquared(eye, m.Translation)));
                continue;
            }
            int n = FillInstances(d.Matrices);
            var v = shaders.ForMaterial(d.Material, true);
            Bind(v, d.Material, frame, true);
            foreach (var (chunk, sub) in gpu.Chunks)
            {
                if (sub != d.SubMesh) continue;
                fixed (Matrix4x4* p = instanceScratch) Raylib.DrawMeshInstanced(chunk, material, p, n);
                Stats.DrawCalls++;
                Stats.Triangles += chunk.TriangleCount * n;
            }
        }
    }

    int FillInstances(Matrix4x4[] src)
    {
        if (instanceScratch.Length < src.Length) instanceScratch = new Matrix4x4[Math.Max(src.Length, instanceScratch.Length * 2)];
        for (int i = 0; i < src.Length; i++) instanceScratch[i] = Matrix4x4.Transpose(src[i] * MirrorZ);
        return src.Length;
    }

    /// <summary>Sets a variant's lighting uniforms (once per pass) and the material's own values and textures.</summary>
    void Bind(ShaderVariant v, Material m, PassLighting frame, bool receiveShadows)
    {
        material.Shader = v.Shader;
        if (v.PassStamp != pass)
        {
            v.PassStamp = pass;
            frame.Apply(v);
        }
        var maps = material.Maps;
        maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(m.Color);
        maps[(int)MaterialMapIndex.Albedo].Texture = m.MainTexture != null ? textures.Get(m.MainTexture) : white;
        var decal = m.GetTexture("Texture_Decal");
        maps[(int)MaterialMapIndex.Metalness].Texture = decal != null ? textures.Get(decal) : clear;
        var emission = m.GetTexture("_EmissionMap");
        maps[(int)MaterialMapIndex.Normal].Texture = emission != null ? textures.Get(emission) : white;
        maps[(int)MaterialMapIndex.Roughness].Texture = frame.Shadow.On && receiveShadows ? frame.Shadow.Map : white;
        maps[(int)MaterialMapIndex.Cubemap].Texture = frame.Probe.Id != 0 ? frame.Probe : emptyCube;
        v.Set(v.BaseST, m.ST(Material.BaseMap), ShaderUniformDataType.Vec4);
        v.Set(v.DecalST, m.ST("Texture_Decal"), ShaderUniformDataType.Vec4);
        v.Set(v.EmissionST, m.ST("_EmissionMap"), ShaderUniformDataType.Vec4);
        v.Set(v.Surface, new Vector4(m.GetFloat("_Metallic"), m.GetFloat("_Smoothness", 0.5f), m.GetFloat("_ClearCoatMask", 1f), m.GetFloat("_ClearCoatSmoothness", 0.95f)), ShaderUniformDataType.Vec4);
        v.Set(v.EmissionColor, m.GetColor("_EmissionColor", Engine.Color.Black).ToVector4(), ShaderUniformDataType.Vec4);
        v.Set(v.EmissionOffset, m.GetVector("EmissionOffset"), ShaderUniformDataType.Vec4);
        v.Set(v.ShadowParams, frame.Shadow.On && receiveShadows ? frame.Shadow.Params : Vector4.Zero, ShaderUniformDataType.Vec4);
    }

    // Mesh upload.

    sealed class GpuMesh
    {
        public int Version;
        public int VertexCount, IndexCount;
        public bool Direct;
        public readonly List<(RMesh Mesh, int SubMesh)> Chunks = new();
    }

    GpuMesh Upload(Engine.Mesh mesh)
    {
        if (meshes.TryGetValue(mesh, out var g) && g.Version == mesh.Version) return g;
        // A changed single-chunk mesh of the same size is rewritten in place (skid marks, deforming props).
        if (g != null && g.Direct && g.VertexCount == mesh.Vertices.Length && g.IndexCount == mesh.Indices.Length && mesh.SubMeshCount == 1 && g.Chunks.Count == 1)
        {
            var m = g.Chunks[0].Mesh;
            Fill(ref m, mesh, null, mesh.Indices, 0, mesh.Indices.Length);
            UpdateAll(m, mesh.Vertices.Length, mesh.Indices.Length);
            g.Version = mesh.Version;
            return g;
        }
        if (g != null) foreach (var (c, _) in g.Chunks) Raylib.UnloadMesh(c);
        g = new GpuMesh { Version = mesh.Version, VertexCount = mesh.Vertices.Length, IndexCount = mesh.Indices.Length };
        if (mesh.SubMeshCount == 1 && mesh.Vertices.Length <= 65535 && ValidIndices(mesh))
        {
            g.Direct = true;
            var m = new RMesh { VertexCount = mesh.Vertices.Length, TriangleCount = mesh.Indices.Length / 3 };
            Alloc(ref m, mesh.Vertices.Length, mesh.Indices.Length - mesh.Indices.Length % 3);
            Fill(ref m, mesh, null, mesh.Indices, 0, mesh.Indices.Length - mesh.Indices.Length % 3);
            Raylib.UploadMesh(ref m, true);
            g.Chunks.Add((m, 0));
        }
        else
        {
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                var (start, end) = mesh.SubMeshRange(s);
                foreach (var chunk in Split(mesh, start, end)) g.Chunks.Add((chunk, s));
            }
        }
        meshes[mesh] = g;
        return g;
    }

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

    /// <summary>A round dot with soft edges: the default particle.</summary>
    static Texture2D SoftDot()
    {
        const int S = 64;
        var px = new byte[S * S * 4];
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                float dx = (x + 0.5f) / S * 2 - 1, dy = (y + 0.5f) / S * 2 - 1;
                float a = Mathx.Clamp01(1f - MathF.Sqrt(dx * dx + dy * dy));
                int i = (y * S + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(a * a * 255);
            }
        fixed (byte* p = px)
        {
            var img = new Image { Data = p, Width = S, Height = S, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var t = Raylib.LoadTextureFromImage(img);
            Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
            return t;
        }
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
            foreach (var (c, _) in g.Chunks) Raylib.UnloadMesh(c);
        meshes.Clear();
        DisposeEffects();
        frameTarget?.Dispose();
        sceneTarget?.Dispose();
        shaders.Dispose();
        Raylib.UnloadTexture(white);
        Raylib.UnloadTexture(black);
        Raylib.UnloadTexture(clear);
        Raylib.UnloadTexture(dot);
        Rlgl.UnloadTexture(emptyCube.Id);
    }
}

/// <summary>Draws the overlays (the user interface) through the painter; the backend provides it.</summary>
internal interface IOverlayDrawer
{
    void DrawOverlays();
}
