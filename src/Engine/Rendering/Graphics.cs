using System.Numerics;

namespace Apexline.Engine;

/// <summary>
/// The renderer seam. A host's backend provides one: the window backend draws with the GPU, the
/// null renderer of headless runs only culls (so visibility flags behave the same) and reads back
/// blank pictures. Main thread only.
/// </summary>
public interface IRenderer
{
    /// <summary>True when nothing is really drawn (headless).</summary>
    bool IsHeadless { get; }

    /// <summary>
    /// Draws one frame: cameras with a target texture first, then the screen's cameras in depth order,
    /// post-processing, the overlays; then shows it. Visibility flags are set from this frame's culling.
    /// </summary>
    void RenderFrame();

    /// <summary>Draws one camera at once into its target texture (or nothing when it has none).</summary>
    void RenderCamera(Camera camera);

    /// <summary>Draws the six faces of a reflection probe's cube map at once.</summary>
    void RenderProbe(ReflectionProbe probe);

    /// <summary>Copies a render texture's picture into a CPU texture of the same size (row 0 at the bottom) and applies it.</summary>
    void ReadPixels(RenderTexture source, Texture destination);

    /// <summary>Asks that the next frame be read back at a multiple of the screen's resolution (1 = as shown).</summary>
    void RequestCapture(int superSize = 1);

    /// <summary>The frame read back after <see cref="RequestCapture"/>; null headless or when none was asked.</summary>
    FrameCapture? TakeCapture();

    /// <summary>Work of the last frame.</summary>
    RenderStats Stats { get; }
}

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

/// <summary>Headless renderer: culls every camera so that visibility flags are meaningful, draws nothing.</summary>
public sealed class NullRenderer : IRenderer
{
    readonly List<MeshRenderer> visible = new();

    public bool IsHeadless => true;
    public RenderStats Stats { get; } = new();

    public void RenderFrame()
    {
        Stats.Clear();
        Culling.BeginFrame();
        var cameras = Camera.AllEnabled;
        for (int i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            Collect(cam);
            Stats.VisibleRenderers += visible.Count;
        }
        Graphics.EndFrame();
    }

    void Collect(Camera cam)
    {
        Culling.Collect(cam, visible);
        if (cam.TargetTexture is { } rt)
        {
            rt.LastClearColor = cam.ClearColor;
            rt.Version++;
        }
    }

    public void RenderCamera(Camera camera) => Collect(camera);

    public void RenderProbe(ReflectionProbe probe) { }

    public void ReadPixels(RenderTexture source, Texture destination)
    {
        // Nothing was drawn: the picture is the clear colour of the last camera that drew into it.
        Array.Fill(destination.Pixels, Color32.From(source.LastClearColor));
        destination.Apply();
    }

    public void RequestCapture(int superSize = 1) { }
    public FrameCapture? TakeCapture() => null;
}

/// <summary>
/// Drawing calls outside the scene objects: instanced meshes queued for this frame, reading render
/// textures back, and the renderer of the running host.
/// </summary>
public static class Graphics
{
    static IRenderer renderer = new NullRenderer();
    static readonly List<InstancedDraw> Instanced = new();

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
