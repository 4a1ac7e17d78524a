using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;

namespace Apexline.Engine.RaylibBackend;

/// <summary>An off-screen target: a colour texture and a depth texture (readable by post-processing).</summary>
internal sealed unsafe class ColorDepthTarget : IDisposable
{
    public RenderTexture2D Target;
    public int Width, Height;
    public bool HasDepth;

    public ColorDepthTarget(int width, int height, bool depth, TextureFilter filter = TextureFilter.Bilinear)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        HasDepth = depth;
        uint fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        uint color = Rlgl.LoadTexture(null, Width, Height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        uint depthId = 0;
        if (depth)
        {
            depthId = Rlgl.LoadTextureDepth(Width, Height, false);
            Rlgl.FramebufferAttach(fbo, depthId, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        }
        if (!Rlgl.FramebufferComplete(fbo)) Log.Error("Off-screen target " + Width + "x" + Height + " is incomplete");
        Rlgl.DisableFramebuffer();
        Target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = color, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Texture2D { Id = depthId, Width = Width, Height = Height, Mipmaps = 1, Format = (PixelFormat)19 },
        };
        Raylib.SetTextureFilter(Target.Texture, filter);
        Raylib.SetTextureWrap(Target.Texture, TextureWrap.Clamp);
    }

    public bool Fits(int w, int h, bool depth) => Width == Math.Max(1, w) && Height == Math.Max(1, h) && (HasDepth || !depth);

    /// <summary>The target if it fits the size (and depth) asked, else a new one in its place (the old one freed).</summary>
    public static ColorDepthTarget Ensure(ColorDepthTarget? t, int w, int h, bool depth)
    {
        if (t != null && t.Fits(w, h, depth)) return t;
        t?.Dispose();
        return new ColorDepthTarget(w, h, depth);
    }

    /// <summary>The pixels, rows from the bottom (OpenGL order), RGBA.</summary>
    public byte[] ReadBottomUp()
    {
        var p = (byte*)Rlgl.ReadTexturePixels(Target.Texture.Id, Width, Height, PixelFormat.UncompressedR8G8B8A8);
        var bytes = new byte[Width * Height * 4];
        if (p != null)
        {
            Marshal.Copy((IntPtr)p, bytes, 0, bytes.Length);
            Raylib.MemFree(p);
        }
        return bytes;
    }

    public void Dispose()
    {
        if (Target.Id == 0) return;
        Rlgl.UnloadFramebuffer(Target.Id);
        Rlgl.UnloadTexture(Target.Texture.Id);
        if (Target.Depth.Id != 0) Rlgl.UnloadTexture(Target.Depth.Id);
        Target = default;
    }
}

/// <summary>
/// The sun's shadow map: a depth texture without any colour buffer (casters write depth only), set
/// to compare so one filtered lookup tests the four nearest texels. Filtering follows the quality
/// level's soft-shadow switch.
/// </summary>
internal sealed class ShadowMapTarget : IDisposable
{
    public RenderTexture2D Target;
    public readonly int Size;
    bool? linear;

    public ShadowMapTarget(int size)
    {
        Size = size;
        uint fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        // Sixteen bits hold the sun's depth range to a few millimetres, and halve what clearing,
        // writing and every lookup move (a software rasteriser feels each byte).
        uint depth = GlNative.CreateDepthTexture16(size);
        if (depth == 0) depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo)) Log.Error("Shadow map " + size + "x" + size + " is incomplete");
        Rlgl.DisableFramebuffer();
        Target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = 0, Width = size, Height = size, Mipmaps = 1 },
            Depth = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = (PixelFormat)19 },
        };
        Rlgl.TextureParameters(depth, 0x2802, 0x812F); // clamp to the edge: beyond the map nothing is shadowed
        Rlgl.TextureParameters(depth, 0x2803, 0x812F);
        GlNative.EnableDepthCompare(depth);
    }

    public Texture2D Map => Target.Depth;

    /// <summary>Bilinear filtering of the comparisons for soft edges, nearest for hard ones.</summary>
    public void SetSoft(bool soft)
    {
        if (linear == soft) return;
        linear = soft;
        int f = soft ? 0x2601 : 0x2600;
        Rlgl.TextureParameters(Target.Depth.Id, 0x2801, f);
        Rlgl.TextureParameters(Target.Depth.Id, 0x2800, f);
    }

    public void Dispose()
    {
        if (Target.Id == 0) return;
        Rlgl.UnloadFramebuffer(Target.Id);
        Rlgl.UnloadTexture(Target.Depth.Id);
        Target = default;
    }
}

/// <summary>A reflection probe's cube map and the framebuffer its faces are drawn through.</summary>
internal sealed class ProbeTarget : IDisposable
{
    public Texture2D Cube;
    public uint Fbo, Depth;
    public int Size;

    public unsafe ProbeTarget(int size)
    {
        Size = size;
        uint id = Rlgl.LoadTextureCubemap(null, size, PixelFormat.UncompressedR8G8B8A8, 1);
        Cube = new Texture2D { Id = id, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Rlgl.CubemapParameters(id, 0x2801, 0x2601); // linear minification: no mipmaps
        Rlgl.CubemapParameters(id, 0x2800, 0x2601);
        Fbo = Rlgl.LoadFramebuffer();
        Depth = Rlgl.LoadTextureDepth(size, size, true);
        Rlgl.EnableFramebuffer(Fbo);
        Rlgl.FramebufferAttach(Fbo, Depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        Rlgl.DisableFramebuffer();
    }

    public void Dispose()
    {
        Rlgl.UnloadFramebuffer(Fbo);
        Rlgl.UnloadTexture(Cube.Id);
    }
}

/// <summary>
/// A mesh of quads rewritten every frame (particles, lines): positions, texture coordinates and
/// colours in a dynamic buffer with a fixed index pattern. At most 16,383 quads per draw (16-bit indices).
/// </summary>
internal sealed unsafe class QuadBatch : IDisposable
{
    public const int MaxQuads = 16383;
    RMesh mesh;
    int capacity;
    public int Count;

    public QuadBatch(int quads)
    {
        capacity = Math.Clamp(quads, 16, MaxQuads);
        Allocate();
    }

    void Allocate()
    {
        mesh = new RMesh { VertexCount = capacity * 4, TriangleCount = capacity * 2 };
        mesh.Vertices = (float*)NativeMemory.AllocZeroed((nuint)(capacity * 12 * sizeof(float)));
        mesh.TexCoords = (float*)NativeMemory.AllocZeroed((nuint)(capacity * 8 * sizeof(float)));
        mesh.Colors = (byte*)NativeMemory.AllocZeroed((nuint)(capacity * 16));
        mesh.Indices = (ushort*)NativeMemory.AllocZeroed((nuint)(capacity * 6 * sizeof(ushort)));
        for (int q = 0; q < capacity; q++)
        {
            int v = q * 4, i = q * 6;
            mesh.Indices[i] = (ushort)v; mesh.Indices[i + 1] = (ushort)(v + 1); mesh.Indices[i + 2] = (ushort)(v + 2);
            mesh.Indices[i + 3] = (ushort)v; mesh.Indices[i + 4] = (ushort)(v + 2); mesh.Indices[i + 5] = (ushort)(v + 3);
        }
        Raylib.UploadMesh(ref mesh, true);
    }

    public bool Full => Count >= capacity;

    public void Clear() => Count = 0;

    /// <summary>Adds a quad of corners a, b, c, d (in order around it) with one colour.</summary>
    public void Add(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color32 ca, Color32 cb, Vector4 uv)
    {
        if (Count >= capacity) return;
        int q = Count++;
        float* p = mesh.Vertices + q * 12;
        p[0] = a.X; p[1] = a.Y; p[2] = a.Z; p[3] = b.X; p[4] = b.Y; p[5] = b.Z;
        p[6] = c.X; p[7] = c.Y; p[8] = c.Z; p[9] = d.X; p[10] = d.Y; p[11] = d.Z;
        float* t = mesh.TexCoords + q * 8;
        t[0] = uv.X; t[1] = uv.Y; t[2] = uv.X; t[3] = uv.W; t[4] = uv.Z; t[5] = uv.W; t[6] = uv.Z; t[7] = uv.Y;
        byte* col = mesh.Colors + q * 16;
        col[0] = ca.R; col[1] = ca.G; col[2] = ca.B; col[3] = ca.A; col[4] = cb.R; col[5] = cb.G; col[6] = cb.B; col[7] = cb.A;
        col[8] = cb.R; col[9] = cb.G; col[10] = cb.B; col[11] = cb.A; col[12] = ca.R; col[13] = ca.G; col[14] = ca.B; col[15] = ca.A;
    }

    /// <summary>Uploads the used part and draws it in one call with the material.</summary>
    public void Draw(Raylib_cs.Material material)
    {
        if (Count == 0) return;
        // Fresh storage for each batch: several batches of a frame then never wait for each other.
        GlNative.ReplaceVertexBuffer(mesh.VboId[0], mesh.Vertices, Count * 12 * sizeof(float));
        GlNative.ReplaceVertexBuffer(mesh.VboId[1], mesh.TexCoords, Count * 8 * sizeof(float));
        GlNative.ReplaceVertexBuffer(mesh.VboId[3], mesh.Colors, Count * 16);
        var m = mesh;
        m.TriangleCount = Count * 2;
        m.VertexCount = Count * 4;
        Raylib.DrawMesh(m, material, Matrix4x4.Identity);
    }

    public void Dispose()
    {
        if (mesh.VaoId == 0 && mesh.Vertices == null) return;
        Raylib.UnloadMesh(mesh);
        mesh = default;
    }
}
