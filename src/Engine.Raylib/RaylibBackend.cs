using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RMesh = Raylib_cs.Mesh;
using RMaterial = Raylib_cs.Material;

namespace Apexline.Engine.RaylibBackend;

/// <summary>Options of the window.</summary>
public sealed record WindowOptions(int Width = 1280, int Height = 720, string Title = "Apexline", bool Resizable = true, bool VSync = true, bool Msaa = true);

/// <summary>
/// The window backend on Raylib: opens the window, reads input, draws the cameras and captures
/// frames. The engine's frame is left-handed (Z forward) and OpenGL's right-handed, so every world
/// position and the camera are mirrored in Z here, once, and face culling is flipped to match.
/// </summary>
public sealed unsafe class RaylibBackend : IPlatformBackend
{
    static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);
    readonly Dictionary<Engine.Mesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    RMaterial defaultMaterial;
    bool open;
    readonly RaylibTextures textures = new();
    readonly RaylibPainter painter;

    public RaylibBackend(WindowOptions options)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        ConfigFlags flags = 0;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        if (options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        open = Raylib.IsWindowReady();
        if (!open) throw new InvalidOperationException("The window could not be opened (is there a display?)");
        defaultMaterial = Raylib.LoadMaterialDefault();
        painter = new RaylibPainter(textures);
        Raylib.SetExitKey(KeyboardKey.Null); // Esc belongs to the game
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Application.SetClipboard(new RaylibClipboard());
    }

    public bool CloseRequested => open && Raylib.WindowShouldClose();

    /// <summary>Whether the window has the input focus.</summary>
    public bool Focused => Raylib.IsWindowFocused();

    public bool Minimized => Raylib.IsWindowMinimized();

    public void PollInput()
    {
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Input.BeginFrame(RaylibInput.Read());
    }

    public void Render()
    {
        Raylib.BeginDrawing();
        bool cleared = false;
        foreach (var cam in Camera.AllEnabled)
        {
            if (cam.TargetTexture != null) continue;
            if (cam.ClearColorBuffer || !cleared) Raylib.ClearBackground(ToRaylib(cam.ClearColor));
            cleared = true;
            DrawCamera(cam);
        }
        if (!cleared) Raylib.ClearBackground(RColor.Black);
        foreach (var overlay in Overlays.All)
        {
            try { overlay.Draw(painter); }
            catch (Exception e) { Log.Exception(e, "Overlay " + overlay.GetType().Name); }
        }
        painter.Reset();
        if (captureRequested)
        {
            // Flush the batched 2D drawing first, or the capture misses it; read before the swap.
            Rlgl.DrawRenderBatchActive();
            captured = ReadScreen();
            captureRequested = false;
        }
        Raylib.EndDrawing();
    }

    void DrawCamera(Camera cam)
    {
        var t = cam.Transform;
        Vector3 p = t.Position, f = t.Forward, u = t.Up;
        var rc = new Camera3D
        {
            Position = Mirror(p),
            Target = Mirror(p + f),
            Up = Mirror(u),
            FovY = cam.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Rlgl.SetClipPlanes(cam.NearClip, cam.FarClip);
        Raylib.BeginMode3D(rc);
        // The Z mirror keeps each triangle's turn on screen, so our clockwise front faces stay
        // clockwise there while OpenGL calls counter-clockwise the front: cull its "front" instead.
        Rlgl.SetCullFace(CullFront);
        foreach (var r in MeshRenderer.All)
        {
            r.WasVisible = false;
            if (r.Mesh == null || (cam.CullingMask & (1 << r.SceneObject.Layer)) == 0) continue;
            var gpu = Upload(r.Mesh);
            Matrix4x4 world = r.Transform.LocalToWorld * MirrorZ;
            var m = Matrix4x4.Transpose(world);
            foreach (var (chunk, sub) in gpu.Chunks)
            {
                var mat = r.Materials.Length == 0 ? null : r.Materials[Math.Min(sub, r.Materials.Length - 1)];
                defaultMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(mat?.Color ?? Engine.Color.Magenta);
                Raylib.DrawMesh(chunk, defaultMaterial, m);
            }
            r.WasVisible = true;
        }
        PhysicsDebugView.Draw(p);
        Raylib.EndMode3D();
        Rlgl.SetCullFace(CullBack);
    }

    const int CullFront = 0, CullBack = 1;

    static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    static RColor ToRaylib(Engine.Color c) => new(Engine.Color.ToByte(c.R), Engine.Color.ToByte(c.G), Engine.Color.ToByte(c.B), Engine.Color.ToByte(c.A));

    sealed class GpuMesh
    {
        public int Version;
        public readonly List<(RMesh Mesh, int SubMesh)> Chunks = new();
    }

    GpuMesh Upload(Engine.Mesh mesh)
    {
        if (meshes.TryGetValue(mesh, out var g) && g.Version == mesh.Version) return g;
        if (g != null) foreach (var (c, _) in g.Chunks) Raylib.UnloadMesh(c);
        g = new GpuMesh { Version = mesh.Version };
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var (start, end) = mesh.SubMeshRange(s);
            foreach (var chunk in Split(mesh, start, end)) g.Chunks.Add((chunk, s));
        }
        meshes[mesh] = g;
        return g;
    }

    /// <summary>Cuts an index range into pieces of at most 65,535 vertices (16-bit indices) and uploads each.</summary>
    static IEnumerable<RMesh> Split(Engine.Mesh mesh, int start, int end)
    {
        const int MaxVerts = 65535 - 3;
        var map = new Dictionary<int, int>();
        var local = new List<int>();
        var order = new List<int>();
        for (int i = start; i + 2 < end; i += 3)
        {
            if (map.Count > MaxVerts)
            {
                yield return Build(mesh, order, local);
                map.Clear(); local.Clear(); order.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int v = mesh.Indices[i + k];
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
        m.Vertices = Alloc<float>(order.Count * 3);
        m.Normals = Alloc<float>(order.Count * 3);
        m.TexCoords = Alloc<float>(order.Count * 2);
        m.Indices = Alloc<ushort>(indices.Count);
        bool hasN = src.Normals.Length == src.Vertices.Length, hasUv = src.UV.Length == src.Vertices.Length;
        for (int i = 0; i < order.Count; i++)
        {
            int v = order[i];
            var p = src.Vertices[v];
            // Mirrored in the model matrix, not here: the data stays as authored.
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
            var n = hasN ? src.Normals[v] : Vector3.UnitY;
            m.Normals[i * 3] = n.X; m.Normals[i * 3 + 1] = n.Y; m.Normals[i * 3 + 2] = n.Z;
            var uv = hasUv ? src.UV[v] : Vector2.Zero;
            m.TexCoords[i * 2] = uv.X; m.TexCoords[i * 2 + 1] = 1f - uv.Y;
        }
        for (int i = 0; i < indices.Count; i++) m.Indices[i] = (ushort)indices[i];
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    static T* Alloc<T>(int count) where T : unmanaged => (T*)NativeMemory.AllocZeroed((nuint)(count * sizeof(T)));

    bool captureRequested;
    (byte[] Rgba, int Width, int Height)? captured;

    public void RequestCapture() => captureRequested = true;

    public (byte[] Rgba, int Width, int Height)? TakeCapture()
    {
        var c = captured;
        captured = null;
        return c;
    }

    static (byte[] Rgba, int Width, int Height) ReadScreen()
    {
        var img = Raylib.LoadImageFromScreen(); // rows from the top
        try
        {
            int w = img.Width, h = img.Height;
            var bytes = new byte[w * h * 4];
            Marshal.Copy((IntPtr)img.Data, bytes, 0, bytes.Length);
            return (bytes, w, h);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    public void Dispose()
    {
        if (!open) return;
        foreach (var g in meshes.Values)
            foreach (var (c, _) in g.Chunks) Raylib.UnloadMesh(c);
        meshes.Clear();
        textures.Dispose();
        Raylib.CloseWindow();
        open = false;
    }

    sealed class RaylibClipboard : IClipboard
    {
        public string Text
        {
            get => Raylib.GetClipboardText_() ?? "";
            set => Raylib.SetClipboardText(value);
        }
    }
}
