using System.Numerics;
using Raylib_cs;

namespace Apexline.Engine.RaylibBackend;

/// <summary>
/// What the renderer and its passes share: the shaders, textures and meshes on the GPU, the one
/// instance buffer, the frame's statistics and driver clock, the number of the camera pass being
/// drawn, plain textures for unset samplers, and the matrices saved around a pass. The engine's frame
/// is left-handed (Z forward) and OpenGL's right-handed: <see cref="Mirror"/> and <see cref="MirrorZ"/>
/// are the one mirror every world position and model matrix goes through. Main thread, with the
/// window's GL context.
/// </summary>
internal sealed unsafe class RenderContext : IDisposable
{
    public static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    static readonly Material Missing = new("Unlit") { Name = "Missing", Color = Engine.Color.Magenta };

    /// <summary>A renderer's material for a sub-mesh: the last one for sub-meshes beyond its list, magenta when it has none.</summary>
    public static Material MaterialFor(MeshRenderer r, int sub) =>
        r.Materials.Length == 0 ? Missing : r.Materials[Math.Min(sub, r.Materials.Length - 1)] ?? Missing;

    public readonly RaylibShaders Shaders = new();
    public readonly RaylibTextures Textures;
    public readonly RenderStats Stats = new();
    public readonly DriverClock Driver = new();
    public readonly GpuMeshCache Meshes;
    public readonly InstanceBuffer Instances = new();
    public readonly Texture2D White, Black, Clear, EmptyCube;

    /// <summary>The camera pass (or probe face) being drawn: a shader variant takes a pass's lighting once, stamped with it.</summary>
    public int Pass;

    // rlgl's matrix stack swaps in a separate transform when pushed in model-view mode, so the
    // matrices are saved and set back by value instead.
    readonly Stack<(Matrix4x4 Projection, Matrix4x4 ModelView)> saved = new();

    public RenderContext(RaylibTextures textures)
    {
        Textures = textures;
        Meshes = new GpuMeshCache(Driver);
        White = Solid(255, 255, 255, 255);
        Black = Solid(0, 0, 0, 255);
        Clear = Solid(0, 0, 0, 0);
        // Every sampler needs a texture of its own kind on its own unit, or the draw is refused:
        // lit shaders always get a cube map, even without a probe.
        uint cube = Rlgl.LoadTextureCubemap(null, 4, PixelFormat.UncompressedR8G8B8A8, 1);
        EmptyCube = new Texture2D { Id = cube, Width = 4, Height = 4, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    public void PushMatrices(Matrix4x4 proj, Matrix4x4 view)
    {
        Rlgl.DrawRenderBatchActive();
        saved.Push((Rlgl.GetMatrixProjection(), Rlgl.GetMatrixModelview()));
        Rlgl.SetMatrixProjection(proj);
        Rlgl.SetMatrixModelView(view);
    }

    public void PopMatrices()
    {
        Rlgl.DrawRenderBatchActive();
        var (p, v) = saved.Pop();
        Rlgl.SetMatrixProjection(p);
        Rlgl.SetMatrixModelView(v);
    }

    static Texture2D Solid(byte r, byte g, byte b, byte a)
    {
        var px = stackalloc byte[16];
        for (int i = 0; i < 4; i++) { px[i * 4] = r; px[i * 4 + 1] = g; px[i * 4 + 2] = b; px[i * 4 + 3] = a; }
        var img = new Image { Data = px, Width = 2, Height = 2, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        return Raylib.LoadTextureFromImage(img);
    }

    public void Dispose()
    {
        Meshes.Dispose();
        Instances.Dispose();
        Shaders.Dispose();
        Raylib.UnloadTexture(White);
        Raylib.UnloadTexture(Black);
        Raylib.UnloadTexture(Clear);
        Rlgl.UnloadTexture(EmptyCube.Id);
    }
}
