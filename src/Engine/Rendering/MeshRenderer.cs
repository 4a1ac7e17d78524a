namespace Apexline.Engine;

/// <summary>Draws a mesh at its object's transform with one material per sub-mesh.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }

    /// <summary>Materials by sub-mesh; the last one serves any sub-mesh beyond the array.</summary>
    public Material[] Materials { get; set; } = [];

    public Material? Material
    {
        get => Materials.Length > 0 ? Materials[0] : null;
        set => Materials = value == null ? [] : [value];
    }

    public bool CastShadows { get; set; } = true;
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>Whether some camera drew it in the last frame (set by the renderer).</summary>
    public bool WasVisible { get; internal set; }

    internal static readonly List<MeshRenderer> Active = new();

    protected override void OnEnabled() => Active.Add(this);
    protected override void OnDisabled()
    {
        Active.Remove(this);
        WasVisible = false;
    }

    /// <summary>The enabled renderers of live objects, in the order they were enabled.</summary>
    public static IReadOnlyList<MeshRenderer> All => Active;
}
