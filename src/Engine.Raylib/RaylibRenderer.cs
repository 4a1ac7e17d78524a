using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Apexline.Engine.RaylibBackend.RenderContext;
using RColor = Raylib_cs.Color;

namespace Apexline.Engine.RaylibBackend;

/// <summary>
/// Draws the engine's scene with Raylib. The engine's frame is left-handed (Z forward) and OpenGL's
/// right-handed, so every world position and the camera are mirrored in Z (<see cref="RenderContext.Mirror"/>),
/// once, and face culling is flipped to match; lighting and shadows are computed in that mirrored
/// frame, where all vectors agree. Per camera: culling, the sun's shadow map (<see cref="ShadowPass"/>),
/// depth clear, opaque meshes (<see cref="MeshBatcher"/>: merged into instanced draws where they can,
/// front to back), the sky behind them, transparent meshes back to front, particles and lines
/// (<see cref="BillboardDrawer"/>). Per frame: cameras into render textures, the screen's cameras
/// (into a scaled target when render scale, post-processing or anti-aliasing ask for one),
/// post-processing (<see cref="PostProcessChain"/>), overlays, read-back. This class keeps the frame,
/// its targets and the cameras; the passes own their state and share a <see cref="RenderContext"/>.
/// </summary>
internal sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    const int CullFront = 0, CullBack = 1;

    readonly IOverlayDrawer overlays;
    readonly RenderContext context;
    readonly DriverClock driver;
    readonly ShadowPass shadows;
    readonly MeshBatcher batcher;
    readonly BillboardDrawer billboards;
    readonly PostProcessChain post;
    readonly PassTimer timer = PassTimer.FromEnvironment();
    readonly List<MeshRenderer> visible = new();
    readonly List<ProbeTarget> probes = new();
    readonly Stopwatch cpu = new(), swap = new();
    bool captureRequested;
    int captureScale = 1;
    FrameCapture? captured;
    ColorDepthTarget? frameTarget, sceneTarget;

    public RaylibRenderer(RaylibTextures textures, IOverlayDrawer overlays)
    {
        this.overlays = overlays;
        context = new RenderContext(textures);
        driver = context.Driver;
        shadows = new ShadowPass(context);
        batcher = new MeshBatcher(context);
        billboards = new BillboardDrawer(context);
        post = new PostProcessChain(context);
    }

    public bool IsHeadless => false;
    public RenderStats Stats => context.Stats;

    /// <summary>Wall milliseconds of the last frame's drawing outside the buffer swap (our code and raylib's calls).</summary>
    public double LastCpuMs { get; private set; }

    /// <summary>Milliseconds the last frame waited in the buffer swap (where the GPU, or the software rasteriser, finishes the picture).</summary>
    public double LastSwapMs { get; private set; }

    /// <summary>
    /// Whether to time the calls into raylib and the driver (the benchmark's split between our code
    /// and theirs; see <see cref="DriverClock"/>).
    /// </summary>
    public bool MeasureDriverTime
    {
        get => driver.Measure;
        set => driver.Measure = value;
    }

    /// <summary>
    /// CPU milliseconds this thread spent inside raylib and driver calls in the last frame, the swap
    /// included (with <see cref="MeasureDriverTime"/>; <see cref="ThreadClock"/> tells the clock).
    /// On the software renderer that is its vertex work and binning; its rasterising threads are not in it.
    /// </summary>
    public double LastDriverCpuMs { get; private set; }

    /// <summary>Variants compiled (tests).</summary>
    internal RaylibShaders Shaders => context.Shaders;

    // The frame.

    public void RenderFrame()
    {
        using var timing = timer.WholeFrame();
        cpu.Restart();
        driver.BeginFrame();
        Stats.Clear();
        Culling.BeginFrame();
        driver.Enter();
        FreeReleased();
        driver.Exit();
        using (timer.Scope("texture-overlays")) DrawTextureOverlays();
        var cameras = Camera.AllEnabled;
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i].TargetTexture != null) RenderToTexture(cameras[i]);

        driver.Enter();
        Raylib.BeginDrawing();
        driver.Exit();
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        int k = captureRequested ? Math.Clamp(captureScale, 1, 4) : 1;
        var pipeline = QualitySettings.Pipeline;
        var postCam = PostCamera();
        bool postOn = postCam != null && QualitySettings.Current.PostProcessing && post.PrepareVolumes();
        bool fxaa = pipeline.MsaaSampleCount > 1;
        float scale = pipeline.RenderScale;
        int fw = sw * k, fh = sh * k;
        bool offFrame = k > 1;
        if (offFrame) frameTarget = ColorDepthTarget.Ensure(frameTarget, fw, fh, false);
        bool offScene = postOn || fxaa || MathF.Abs(scale - 1f) > 1e-3f;
        if (offScene) RenderScaledScene(cameras, fw, fh, scale, offFrame, postOn ? postCam : null, fxaa);
        else
        {
            // A first camera that clears the whole screen leaves nothing of the last frame to clear.
            if (offFrame || !FirstScreenCameraClears())
            {
                driver.Enter();
                if (offFrame) Raylib.BeginTextureMode(frameTarget!.Target);
                Raylib.ClearBackground(RColor.Black);
                if (offFrame) Raylib.EndTextureMode();
                driver.Exit();
            }
            for (int i = 0; i < cameras.Count; i++)
            {
                var cam = cameras[i];
                if (cam.TargetTexture != null) continue;
                RenderCamera(cam, offFrame ? frameTarget!.Target : null, fw, fh);
            }
        }
        using (timer.Scope("overlays")) DrawOverlaysAndCapture(k, sw, sh, fw, fh, offFrame);
        cpu.Stop();
        LastCpuMs = cpu.Elapsed.TotalMilliseconds;
        using (timer.Scope("swap"))
        {
            driver.Enter();
            swap.Restart();
            Raylib.EndDrawing();
            swap.Stop();
            driver.Exit();
        }
        LastSwapMs = swap.Elapsed.TotalMilliseconds;
        LastDriverCpuMs = driver.Ms;
    }

    /// <summary>
    /// The screen's cameras into the scene target (its size the frame's times the render scale), then
    /// through the post-processing chain (postCam null: no post passes) to the frame: the screen, or
    /// the frame target of a supersized capture.
    /// </summary>
    void RenderScaledScene(IReadOnlyList<Camera> cameras, int fw, int fh, float scale, bool offFrame, Camera? postCam, bool fxaa)
    {
        int w = Math.Max(1, (int)(fw * scale)), h = Math.Max(1, (int)(fh * scale));
        driver.Enter();
        sceneTarget = ColorDepthTarget.Ensure(sceneTarget, w, h, true);
        if (!FirstScreenCameraClears())
        {
            Raylib.BeginTextureMode(sceneTarget.Target);
            Raylib.ClearBackground(RColor.Black);
            Raylib.EndTextureMode();
        }
        driver.Exit();
        bool anyCamera = false;
        for (int i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            if (cam.TargetTexture != null) continue;
            RenderCamera(cam, sceneTarget.Target, w, h);
            anyCamera = true;
        }
        using var _ = timer.Scope("to-screen");
        driver.Enter();
        if (offFrame) Raylib.BeginTextureMode(frameTarget!.Target);
        post.Finish(sceneTarget, fw, fh, anyCamera ? postCam : null, fxaa);
        if (offFrame) Raylib.EndTextureMode();
        driver.Exit();
    }

    /// <summary>
    /// The overlays (the user interface's painter) over the frame, and a capture when one is asked:
    /// supersized (k > 1) through the frame target, read back and then shown, overlays drawn once
    /// more on the screen; else read from the screen before the swap. The overlays count as our
    /// code, the read-backs as the driver's.
    /// </summary>
    void DrawOverlaysAndCapture(int k, int sw, int sh, int fw, int fh, bool offFrame)
    {
        if (offFrame)
        {
            driver.Enter();
            Raylib.BeginTextureMode(frameTarget!.Target);
            Rlgl.PushMatrix();
            Rlgl.Scalef(k, k, 1f);
            driver.Exit();
            overlays.DrawOverlays();
            driver.Enter();
            Rlgl.PopMatrix();
            Raylib.EndTextureMode();
            captured = FlipToTopDown(frameTarget.ReadBottomUp(), fw, fh);
            captureRequested = false;
            post.DrawTargetToScreen(frameTarget.Target.Texture, sw, sh);
            driver.Exit();
            overlays.DrawOverlays();
        }
        else
        {
            overlays.DrawOverlays();
            driver.Enter();
            if (captureRequested)
            {
                // Flush the batched 2D drawing first, or the capture misses it; read before the swap.
                Rlgl.DrawRenderBatchActive();
                captured = ReadScreen();
                captureRequested = false;
            }
            driver.Exit();
        }
        Graphics.EndFrame();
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

    /// <summary>Each texture overlay (a canvas with a target texture) cleared and drawn into its texture, before any camera samples it.</summary>
    void DrawTextureOverlays()
    {
        var all = TextureOverlays.All;
        for (int i = 0; i < all.Count; i++)
        {
            var o = all[i];
            if (o.Target is not { } rt) continue;
            driver.Enter();
            if (rt.BackendData is not ColorDepthTarget t || !t.Fits(rt.Width, rt.Height, false))
            {
                (rt.BackendData as ColorDepthTarget)?.Dispose();
                t = new ColorDepthTarget(rt.Width, rt.Height, false);
                rt.BackendData = t;
            }
            Raylib.BeginTextureMode(t.Target);
            Raylib.ClearBackground(RaylibPainter.ToRaylib(o.ClearColor));
            driver.Exit();
            overlays.DrawInto(o, rt.Height);
            driver.Enter();
            Raylib.EndTextureMode();
            driver.Exit();
            rt.LastClearColor = o.ClearColor;
            rt.Version++;
        }
    }

    // Cameras.

    void RenderToTexture(Camera cam)
    {
        var rt = cam.TargetTexture!;
        if (rt.BackendData is not ColorDepthTarget t || !t.Fits(rt.Width, rt.Height, rt.DepthBits > 0))
        {
            driver.Enter();
            (rt.BackendData as ColorDepthTarget)?.Dispose();
            t = new ColorDepthTarget(rt.Width, rt.Height, true);
            driver.Exit();
            rt.BackendData = t;
        }
        RenderCamera(cam, t.Target, rt.Width, rt.Height);
        driver.Enter();
        if (rt.AntiAliasing > 1) post.SmoothInPlace(t);
        driver.Exit();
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
        context.Pass++;
        Culling.Collect(cam, visible);
        Stats.VisibleRenderers += visible.Count;
        PassShadow shadow;
        using (timer.Scope("shadows")) shadow = shadows.Render(cam);

        var vp = cam.Viewport;
        int vx = (int)(vp.X * w), vy = (int)(vp.Y * h), vw = Math.Max(1, (int)(vp.Z * w)), vh = Math.Max(1, (int)(vp.W * h));
        var proj = Projection(cam, vw / (float)vh);
        var view = View(cam.Transform.Position, cam.Transform.Forward, cam.Transform.Up);
        var eye = cam.Transform.Position;
        var frame = new PassLighting(eye, shadow);

        using (timer.Scope("opaque"))
        {
            batcher.GatherPass(visible, cam, frame, eye);
            driver.Enter();
            if (target is { } t) Raylib.BeginTextureMode(t);
            ClearViewport(cam, vx, vy, vw, vh, w, h);
            Begin3D(proj, view, vx, vy, vw, vh);
            batcher.IssueDraws(frame, view, proj);
            // Hand the opaque meshes to the driver now: a software rasteriser then draws them while this
            // thread goes on with the sky, particles and lines, instead of all of it after the last call.
            GlNative.Flush();
            driver.Exit();
        }
        using (timer.Scope("sky"))
        {
            driver.Enter();
            if (cam.ClearFlags == CameraClearFlags.Sky) DrawSky(cam, vw, vh);
            driver.Exit();
        }
        using (timer.Scope("transparent"))
        {
            driver.Enter();
            PhysicsDebugView.Draw(eye);
            batcher.DrawTransparent(frame, view, proj);
            driver.Exit();
        }
        using (timer.Scope("particles")) billboards.DrawParticles(cam, frame);
        using (timer.Scope("lines"))
        {
            billboards.DrawLines(cam, frame);
            driver.Enter();
            End3D(w, h, target != null);
            if (target != null) Raylib.EndTextureMode();
            driver.Exit();
        }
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
                Raylib.ClearBackground(RaylibPainter.ToRaylib(cam.ClearColor));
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

    void Begin3D(Matrix4x4 proj, Matrix4x4 view, int vx, int vy, int vw, int vh)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(vx, vy, vw, vh);
        context.PushMatrices(proj, view);
        Rlgl.EnableDepthTest();
        // The Z mirror keeps each triangle's turn on screen, so our clockwise front faces stay
        // clockwise there while OpenGL calls counter-clockwise the front: cull its "front" instead.
        Rlgl.SetCullFace(CullFront);
        Rlgl.EnableBackfaceCulling();
    }

    void End3D(int w, int h, bool toTexture)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        context.PopMatrices();
        Rlgl.DisableDepthTest();
        if (toTexture) Rlgl.Viewport(0, 0, w, h);
        else Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    // Sky.

    /// <summary>
    /// The gradient sky with the sun, as a quad at the far plane: the depth test skips every pixel
    /// that a mesh already covers, so the sky costs only what shows of it.
    /// </summary>
    void DrawSky(Camera cam, int vw, int vh)
    {
        var t = cam.Transform;
        float tan = MathF.Tan(cam.FieldOfView * 0.5f * Mathx.Deg2Rad);
        var scale = cam.Orthographic ? new Vector2(0.001f, 0.001f) : new Vector2(tan * vw / vh, tan);
        DrawSkyQuad(t.Right, t.Up, t.Forward, scale);
    }

    /// <summary>Draws the sky shader over the current viewport at the far plane (basis vectors in the engine's frame).</summary>
    void DrawSkyQuad(Vector3 right, Vector3 up, Vector3 forward, Vector2 tanHalf)
    {
        var sky = context.Shaders.Builtin("Sky", PassFeatures.None, false);
        var sun = RenderSettings.Sun;
        context.PushMatrices(Matrix4x4.Identity, Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.EnableDepthTest();
        Raylib.BeginShaderMode(sky.Shader);
        sky.Set(sky.Loc("camRight"), right, ShaderUniformDataType.Vec3);
        sky.Set(sky.Loc("camUp"), up, ShaderUniformDataType.Vec3);
        sky.Set(sky.Loc("camForward"), forward, ShaderUniformDataType.Vec3);
        sky.Set(sky.Loc("tanHalf"), tanHalf, ShaderUniformDataType.Vec2);
        sky.Set(sky.Loc("sunToward"), sun != null ? -Vector3.Normalize(sun.Direction) : Vector3.UnitY, ShaderUniformDataType.Vec3);
        sky.Set(sky.Loc("sunTint"), sun != null ? (sun.Color * sun.Intensity).ToVector3() : Vector3.Zero, ShaderUniformDataType.Vec3);
        sky.Set(sky.SkyZenith, RenderSettings.SkyZenith.ToVector3(), ShaderUniformDataType.Vec3);
        sky.Set(sky.SkyHorizon, RenderSettings.SkyHorizon.ToVector3(), ShaderUniformDataType.Vec3);
        sky.Set(sky.SkyGround, RenderSettings.GroundColor.ToVector3(), ShaderUniformDataType.Vec3);
        const float Far = 0.99999f;
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1f, -1f, Far);
        Rlgl.Vertex3f(1f, -1f, Far);
        Rlgl.Vertex3f(1f, 1f, Far);
        Rlgl.Vertex3f(-1f, 1f, Far);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        context.PopMatrices();
        Stats.DrawCalls++;
    }

    // Reflection probes.

    static readonly (Vector3 Forward, Vector3 Up)[] CubeFaces =
    [
        (Vector3.UnitX, -Vector3.UnitY), (-Vector3.UnitX, -Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitY, -Vector3.UnitZ),
        (Vector3.UnitZ, -Vector3.UnitY), (-Vector3.UnitZ, -Vector3.UnitY),
    ];

    /// <summary>Draws the six faces of the probe's cube map (sky and opaque meshes, no shadows), in the mirrored frame the shaders sample in.</summary>
    public void RenderProbe(ReflectionProbe probe)
    {
        int size = Math.Clamp(probe.Resolution, 16, 2048);
        if (probe.BackendData is not ProbeTarget pt || pt.Size != size)
        {
            if (probe.BackendData is ProbeTarget old)
            {
                old.Dispose();
                probes.Remove(old);
            }
            pt = new ProbeTarget(size);
            probes.Add(pt);
            probe.BackendData = pt;
        }
        var eye = probe.Transform.Position;
        var proj = Raymath.MatrixPerspective(90.0 * Mathx.Deg2Rad, 1.0, probe.NearClip, probe.FarClip);
        var frame = new PassLighting(eye, default);
        var target = new RenderTexture2D { Id = pt.Fbo, Texture = new Texture2D { Id = 0, Width = size, Height = size }, Depth = new Texture2D { Id = pt.Depth, Width = size, Height = size } };
        for (int f = 0; f < 6; f++)
        {
            context.Pass++;
            Rlgl.EnableFramebuffer(pt.Fbo);
            Rlgl.FramebufferAttach(pt.Fbo, pt.Cube.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.CubemapPositiveX + f, 0);
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(RaylibPainter.ToRaylib(RenderSettings.SkyHorizon));
            var (fwd, up) = CubeFaces[f];
            var mirrored = Raymath.MatrixLookAt(Mirror(eye), Mirror(eye) + fwd, up);
            Begin3D(proj, mirrored, 0, 0, size, size);
            batcher.GatherProbe(probe.CullingMask, frame);
            batcher.IssueDraws(frame, mirrored, proj);
            // The face's basis back in the engine's frame, where the sky is drawn.
            DrawSkyQuad(Mirror(Vector3.Cross(fwd, up)), Mirror(up), Mirror(fwd), Vector2.One);
            End3D(size, size, true);
            Raylib.EndTextureMode();
        }
    }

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
        shadows.Dispose();
        post.Dispose();
        billboards.Dispose();
        foreach (var p in probes) p.Dispose();
        probes.Clear();
        frameTarget?.Dispose();
        sceneTarget?.Dispose();
        context.Dispose();
    }
}

/// <summary>Draws the overlays (the user interface) through the painter; the backend provides it.</summary>
internal interface IOverlayDrawer
{
    void DrawOverlays();

    /// <summary>Draws one texture overlay through the painter into the texture mode already begun, <paramref name="height"/> pixels high.</summary>
    void DrawInto(ITextureOverlay overlay, int height);
}
