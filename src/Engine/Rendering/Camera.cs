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

/// <summary>
/// A perspective camera looking along its object's forward axis (+Z). Cameras draw in ascending
/// <see cref="Depth"/>. Screen points: pixels from the bottom left, z = distance along the view axis.
/// </summary>
public sealed class Camera : Component
{
    static readonly List<Camera> EnabledCameras = new();

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public Color ClearColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Whether to clear to <see cref="ClearColor"/> (true) or only the depth (false, overlay cameras).</summary>
    public bool ClearColorBuffer { get; set; } = true;

    /// <summary>Layers drawn by this camera.</summary>
    public int CullingMask { get; set; } = Layers.Everything;

    /// <summary>Per-layer distances beyond which objects of that layer are not drawn (0: the far plane).</summary>
    public float[] LayerCullDistances { get; set; } = new float[32];

    public float Depth { get; set; }

    /// <summary>Normalised viewport rectangle (x, y from bottom left, width, height).</summary>
    public Vector4 Viewport { get; set; } = new(0, 0, 1, 1);

    /// <summary>Target render texture; null draws to the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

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
        EnabledCameras.Sort((a, b) => a.Depth.CompareTo(b.Depth));
    }

    protected override void OnDisabled() => EnabledCameras.Remove(this);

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

    /// <summary>A world point on screen: x, y in pixels from the bottom left, z the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 v = Vector3.Transform(world, WorldToView);
        float t = MathF.Tan(FieldOfView * 0.5f * Mathx.Deg2Rad);
        float z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
        float nx = v.X / (z * t * Aspect), ny = v.Y / (z * t);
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
        float t = MathF.Tan(FieldOfView * 0.5f * Mathx.Deg2Rad);
        var dirView = Vector3.Normalize(new Vector3(nx * t * Aspect, ny * t, 1f));
        return new Ray(Transform.Position, Vector3.Transform(dirView, Transform.Rotation));
    }

    /// <summary>A screen point (x, y pixels, z distance in front) back to the world.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var r = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        float cos = Vector3.Dot(r.Direction, Transform.Forward);
        return r.Origin + r.Direction * (screen.Z / MathF.Max(cos, 1e-6f));
    }
}

/// <summary>An image that cameras can draw into and that can be read back or shown on screen.</summary>
public sealed class RenderTexture(int width, int height)
{
    public int Width { get; } = Math.Max(1, width);
    public int Height { get; } = Math.Max(1, height);
    public string Name { get; set; } = "RenderTexture";

    internal object? BackendData { get; set; }
}
