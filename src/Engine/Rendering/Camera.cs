using System.Numerics;

namespace Apexline.Engine;

/// <summary>The drawing surface's size in pixels. Screen points have their origin at the bottom left, y up.</summary>
public static class Screen
{
    /// <summary>Width in pixels (set by the host; 1280 headless).</summary>
    public static int Width { get; internal set; } = 1280;

    /// <summary>Height in pixels (set by the host; 720 headless).</summary>
    public static int Height { get; internal set; } = 720;

    /// <summary>Dots per inch of the display (96 on a desktop).</summary>
    public static float Dpi => 96f;

    /// <summary>Sets the size (hosts, and tests that check layouts at several sizes).</summary>
    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}

/// <summary>A ray from an origin along a unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>What a camera fills its picture with before drawing.</summary>
public enum CameraClearFlags { Sky, SolidColor, DepthOnly, Nothing }

/// <summary>
/// A camera looking along its object's forward axis (+Z), perspective or orthographic. Cameras draw in
/// ascending <see cref="Depth"/>; those with a <see cref="TargetTexture"/> draw before the screen's.
/// Screen points: pixels from the bottom left, z = distance along the view axis.
/// </summary>
public sealed class Camera : Component
{
    static readonly List<Camera> EnabledCameras = new();
    static readonly bool ResetRegistered = RunState.OnNewRun(EnabledCameras.Clear);

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public Color ClearColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    /// <summary>Whether to clear the colour (true: sky or colour) or only the depth (false, overlay cameras).</summary>
    public bool ClearColorBuffer
    {
        get => ClearFlags is CameraClearFlags.Sky or CameraClearFlags.SolidColor;
        set => ClearFlags = value ? (ClearFlags == CameraClearFlags.Sky ? CameraClearFlags.Sky : CameraClearFlags.SolidColor) : CameraClearFlags.DepthOnly;
    }

    public bool Orthographic { get; set; }

    /// <summary>Half the viewport's height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Layers drawn by this camera.</summary>
    public int CullingMask { get; set; } = Layers.Everything;

    /// <summary>Per-layer distances beyond which objects of that layer are not drawn (0: the far plane).</summary>
    public float[] LayerCullDistances { get; set; } = new float[32];

    public float Depth { get; set; }

    /// <summary>Normalised viewport rectangle (x, y from bottom left, width, height).</summary>
    public Vector4 Viewport { get; set; } = new(0, 0, 1, 1);

    /// <summary>Target render texture; null draws to the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Whether the post-processing volumes act on this camera's picture.</summary>
    public bool PostProcessing { get; set; }

    /// <summary>Whether the sun's shadows are drawn in this camera's picture (and the quality level has them on).</summary>
    public bool RenderShadows { get; set; } = true;

    /// <summary>The enabled camera whose object is named "MainCamera", else the first enabled camera.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in EnabledCameras)
                if (c.SceneObject.Name == "MainCamera") return c;
            return EnabledCameras.Count > 0 ? EnabledCameras[0] : null;
        }
    }

    /// <summary>Enabled cameras in drawing order (ascending depth).</summary>
    public static IReadOnlyList<Camera> AllEnabled => EnabledCameras;

    protected override void OnEnabled()
    {
        EnabledCameras.Add(this);
        SortByDepth();
    }

    protected override void OnDisabled() => EnabledCameras.Remove(this);

    /// <summary>Re-sorts the drawing order after a depth change.</summary>
    public static void SortByDepth() => EnabledCameras.Sort((a, b) => a.Depth.CompareTo(b.Depth));

    /// <summary>Draws this camera once, now, into its target texture (minimap, icons). Nothing without a target.</summary>
    public void Render()
    {
        if (TargetTexture != null) Graphics.Renderer.RenderCamera(this);
    }

    int PixelWidth => TargetTexture?.Width ?? Screen.Width;
    int PixelHeight => TargetTexture?.Height ?? Screen.Height;

    /// <summary>Width over height of the viewport.</summary>
    public float Aspect => MathF.Max(1f, PixelWidth * Viewport.Z) / MathF.Max(1f, PixelHeight * Viewport.W);

    /// <summary>World to view space: x right, y up, z forward (left-handed).</summary>
    public Matrix4x4 WorldToView
    {
        get
        {
            // Inverse of the camera's rotation and position, ignoring scale.
            var rot = Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));
            return Matrix4x4.CreateTranslation(-Transform.Position) * rot;
        }
    }

    /// <summary>Half extents of the view at distance 1 (perspective) or absolute (orthographic): x, y.</summary>
    internal Vector2 ViewScale(float z)
    {
        if (Orthographic) return new Vector2(OrthographicSize * Aspect, OrthographicSize);
        float t = MathF.Tan(FieldOfView * 0.5f * Mathx.Deg2Rad);
        return new Vector2(z * t * Aspect, z * t);
    }

    /// <summary>A world point on screen: x, y in pixels from the bottom left, z the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 v = Vector3.Transform(world, WorldToView);
        float z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
        var s = ViewScale(z);
        float nx = v.X / s.X, ny = v.Y / s.Y;
        var vp = Viewport;
        float x = (vp.X + (nx + 1f) * 0.5f * vp.Z) * PixelWidth;
        float y = (vp.Y + (ny + 1f) * 0.5f * vp.W) * PixelHeight;
        return new Vector3(x, y, v.Z);
    }

    /// <summary>A world point in viewport space (0..1 across the viewport).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector3((s.X / PixelWidth - Viewport.X) / Viewport.Z, (s.Y / PixelHeight - Viewport.Y) / Viewport.W, s.Z);
    }

    /// <summary>The ray from the camera through a screen point (pixels from the bottom left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var vp = Viewport;
        float nx = (screen.X / PixelWidth - vp.X) / vp.Z * 2f - 1f;
        float ny = (screen.Y / PixelHeight - vp.Y) / vp.W * 2f - 1f;
        if (Orthographic)
        {
            var o = ViewScale(1f);
            var origin = Transform.Position + Transform.Right * (nx * o.X) + Transform.Up * (ny * o.Y);
            return new Ray(origin, Transform.Forward);
        }
        var s = ViewScale(1f);
        var dirView = Vector3.Normalize(new Vector3(nx * s.X, ny * s.Y, 1f));
        return new Ray(Transform.Position, Vector3.Transform(dirView, Transform.Rotation));
    }

    /// <summary>A screen point (x, y pixels, z distance in front) back to the world.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var r = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        float cos = Vector3.Dot(r.Direction, Transform.Forward);
        return r.Origin + r.Direction * (screen.Z / MathF.Max(cos, 1e-6f));
    }

    /// <summary>
    /// Whether a world sphere is inside the view volume, and within the culling distance of a layer
    /// (measured from the camera to the sphere's centre).
    /// </summary>
    public bool CanSee(Vector3 center, float radius, int layer)
    {
        if ((CullingMask & (1 << layer)) == 0) return false;
        float limit = (uint)layer < (uint)LayerCullDistances.Length ? LayerCullDistances[layer] : 0f;
        if (limit > 0f && Vector3.DistanceSquared(center, Transform.Position) > limit * limit) return false;
        var v = Vector3.Transform(center, WorldToView);
        if (v.Z + radius < NearClip || v.Z - radius > FarClip) return false;
        if (Orthographic)
        {
            var o = ViewScale(1f);
            return MathF.Abs(v.X) <= o.X + radius && MathF.Abs(v.Y) <= o.Y + radius;
        }
        var s = ViewScale(1f);
        // Distance to each side plane through the eye: (|x| - z tan) / sqrt(1 + tan^2).
        return (MathF.Abs(v.X) - v.Z * s.X) / MathF.Sqrt(1f + s.X * s.X) <= radius
            && (MathF.Abs(v.Y) - v.Z * s.Y) / MathF.Sqrt(1f + s.Y * s.Y) <= radius;
    }
}

/// <summary>
/// An image that cameras can draw into and that can be read back (<see cref="Graphics.ReadPixels(RenderTexture)"/>)
/// or shown. The GPU copy is made when first drawn into and freed by <see cref="Release"/>.
/// </summary>
public sealed class RenderTexture(int width, int height, int depthBits = 24)
{
    // Not reset per run: the renderer drains it to free GPU copies, and a window outlives runs in tests.
    static readonly List<RenderTexture> ReleasedList = new();

    public int Width { get; } = Math.Max(1, width);
    public int Height { get; } = Math.Max(1, height);

    /// <summary>Bits of the depth buffer (0: none).</summary>
    public int DepthBits { get; } = depthBits;

    /// <summary>Samples per pixel wanted (1: none); smoothed by a filter pass where the GPU cannot multisample into textures.</summary>
    public int AntiAliasing { get; set; } = 1;

    public string Name { get; set; } = "RenderTexture";

    /// <summary>Clear colour of the last camera that drew into it (what a headless read-back shows).</summary>
    public Color LastClearColor { get; internal set; } = Color.Black;

    /// <summary>Incremented each time a camera draws into it (the backend reuses its view of the picture until then).</summary>
    public int Version { get; internal set; }

    internal object? BackendData { get; set; }

    /// <summary>Frees the GPU copy; the texture can be drawn into again later.</summary>
    public void Release()
    {
        if (BackendData != null && !ReleasedList.Contains(this)) ReleasedList.Add(this);
    }

    /// <summary>Textures released since the renderer last freed them (the renderer drains the list).</summary>
    internal static List<RenderTexture> Released => ReleasedList;
}
