using System.Numerics;

namespace Apexline.Engine;

/// <summary>A frame read back: RGBA bytes with rows from the top.</summary>
public sealed record FrameCapture(byte[] Rgba, int Width, int Height);

/// <summary>Counts of the last drawn frame.</summary>
public sealed class RenderStats
{
    public int DrawCalls { get; set; }
    public int Triangles { get; set; }
    public int VisibleRenderers { get; set; }
    public int ShadowCasters { get; set; }
    public int Particles { get; set; }

    public void Clear() => DrawCalls = Triangles = VisibleRenderers = ShadowCasters = Particles = 0;
}

/// <summary>
/// Drawing calls outside the scene objects: instanced meshes queued for this frame, reading render
/// textures back, and the renderer of the running host.
/// </summary>
public static class Graphics
{
    static IRenderer renderer = new NullRenderer();
    static readonly List<InstancedDraw> Instanced = new();
    static readonly bool ResetRegistered = RunState.OnNewRun(Instanced.Clear);

    /// <summary>The renderer of the running host.</summary>
    public static IRenderer Renderer => renderer;

    internal static void SetRenderer(IRenderer r)
    {
        renderer = r;
        Instanced.Clear();
    }

    /// <summary>
    /// Draws a mesh (one sub-mesh) once per world matrix in this frame's cameras, in one draw call
    /// per chunk of the mesh. The matrices are copied; the material must not change before drawing.
    /// With <paramref name="shadowsOnly"/> the copies only cast shadows.
    /// </summary>
    public static void DrawMeshInstanced(Mesh mesh, int subMesh, Material material, ReadOnlySpan<Matrix4x4> matrices, bool castShadows = true, bool shadowsOnly = false, int layer = Layers.Default)
    {
        if (matrices.Length == 0) return;
        Instanced.Add(new InstancedDraw(mesh, subMesh, material, matrices.ToArray(), castShadows, shadowsOnly, layer));
    }

    internal static IReadOnlyList<InstancedDraw> InstancedThisFrame => Instanced;

    /// <summary>Called by renderers once the frame is drawn.</summary>
    internal static void EndFrame() => Instanced.Clear();

    /// <summary>A new texture holding a render texture's picture (row 0 at the bottom).</summary>
    public static Texture ReadPixels(RenderTexture source)
    {
        var t = new Texture(source.Width, source.Height) { Name = source.Name };
        renderer.ReadPixels(source, t);
        return t;
    }
}

internal sealed record InstancedDraw(Mesh Mesh, int SubMesh, Material Material, Matrix4x4[] Matrices, bool CastShadows, bool ShadowsOnly, int Layer);
