namespace Apexline.Engine;

/// <summary>Draws a mesh at its object's transform with one material per sub-mesh.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }

    /// <summary>Materials by sub-mesh (shared); the last one serves any sub-mesh beyond the array.</summary>
    public Material[] Materials { get; set; } = [];

    public Material? Material
    {
        get => Materials.Length > 0 ? Materials[0] : null;
        set => Materials = value == null ? [] : [value];
    }

    public bool CastShadows { get; set; } = true;
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>Whether some camera drew it in the last frame (set by the renderer's culling, also headless).</summary>
    public bool WasVisible { get; internal set; }

    /// <summary>
    /// This renderer's own copy of the material in a slot: made from the shared one on first use and
    /// put into the slot, so later changes touch only this renderer. Null for an empty slot.
    /// </summary>
    public Material? MaterialInstance(int slot = 0)
    {
        if ((uint)slot >= (uint)Materials.Length) return null;
        owned ??= new bool[Materials.Length];
        if (owned.Length != Materials.Length) Array.Resize(ref owned, Materials.Length);
        if (!owned[slot])
        {
            var copy = Materials[slot].Copy();
            copy.Name = Materials[slot].Name + " (Instance)";
            var arr = (Material[])Materials.Clone();
            arr[slot] = copy;
            Materials = arr;
            owned[slot] = true;
        }
        return Materials[slot];
    }

    bool[]? owned;

    internal static readonly List<MeshRenderer> Active = new();
    static readonly bool ResetRegistered = RunState.OnNewRun(Active.Clear);

    protected override void OnEnabled() => Active.Add(this);
    protected override void OnDisabled()
    {
        Active.Remove(this);
        WasVisible = false;
    }

    /// <summary>The enabled renderers of live objects, in the order they were enabled.</summary>
    public static IReadOnlyList<MeshRenderer> All => Active;
}
