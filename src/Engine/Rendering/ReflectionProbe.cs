namespace Apexline.Engine;

/// <summary>
/// A cube map of the surroundings rendered from the object's position on request (<see cref="RenderProbe"/>),
/// sampled by lit materials for reflections (car paint, glass).
/// </summary>
public sealed class ReflectionProbe : Component
{
    /// <summary>Side of each cube face in pixels.</summary>
    public int Resolution { get; set; } = 128;

    public float Intensity { get; set; } = 1f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;

    /// <summary>Layers drawn into the cube map.</summary>
    public int CullingMask { get; set; } = Layers.Everything;

    /// <summary>Times the cube map was drawn (tests and throttled refreshes read it).</summary>
    public int RenderCount { get; internal set; }

    internal object? BackendData { get; set; }

    /// <summary>Draws the six faces now.</summary>
    public void RenderProbe()
    {
        RenderCount++;
        Graphics.Renderer.RenderProbe(this);
    }

    protected override void OnEnabled()
    {
        if (RenderSettings.DefaultReflection == null) RenderSettings.DefaultReflection = this;
    }

    protected override void OnDisabled()
    {
        if (RenderSettings.DefaultReflection == this) RenderSettings.DefaultReflection = null;
    }
}
