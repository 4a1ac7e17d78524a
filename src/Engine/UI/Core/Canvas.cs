using System.Numerics;

namespace Apexline.Engine.UI;

/// <summary>How a canvas turns reference units into screen pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>One canvas unit is one pixel (times <see cref="Canvas.ScaleFactor"/>).</summary>
    ConstantPixelSize,

    /// <summary>Scaled so that the reference resolution fits the screen, matching width, height or a blend.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// The root of a screen of user interface, drawn over the cameras in ascending <see cref="SortOrder"/>
/// (higher sort orders are in front and are hit first). Its rectangle covers the screen in canvas
/// units: with <see cref="CanvasScaleMode.ScaleWithScreenSize"/> the reference resolution (1920×1080
/// by default) is scaled to the screen, matching its width (0), its height (1) or a blend between.
/// A canvas under another canvas is part of the outer one. A canvas with a <see cref="TargetTexture"/>
/// covers that texture instead of the screen: it is laid out at the texture's size, drawn into it
/// before the cameras and never hit by the pointer; keep such a canvas at the root of its scene, as
/// its transform is the texture's pixel space.
/// </summary>
[Requires(typeof(LayoutRect))]
public sealed class Canvas : Component, ITextureOverlay
{
    internal bool layoutDirty = true, visualDirty = true;
    internal float appliedScale = -1f;
    internal int appliedWidth, appliedHeight;
    internal readonly DrawList draws = new();
    internal readonly List<HitTarget> hits = new();
    internal int order; // position among canvases, for stable ties

    CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    Vector2 referenceResolution = new(1920, 1080);
    float match = 0.5f, scaleFactor = 1f;
    int sortOrder;
    RenderTexture? targetTexture;

    public CanvasScaleMode ScaleMode { get => scaleMode; set { scaleMode = value; layoutDirty = true; } }

    /// <summary>The resolution the screens are designed for (1920×1080 unless set).</summary>
    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set { referenceResolution = new(MathF.Max(1f, Fin(value.X)), MathF.Max(1f, Fin(value.Y))); layoutDirty = true; }
    }

    /// <summary>0 matches the screen width to the reference width, 1 the height; between, a logarithmic blend.</summary>
    public float MatchWidthOrHeight { get => match; set { match = Mathx.Clamp01(Fin(value)); layoutDirty = true; } }

    /// <summary>Extra scale for <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get => scaleFactor; set { scaleFactor = Fin(value) > 0 ? value : 1f; layoutDirty = true; } }

    /// <summary>Pixels per unit that sprites are drawn at when sized to their native size (100).</summary>
    public float ReferencePixelsPerUnit { get; set; } = 100f;

    public int SortOrder { get => sortOrder; set { sortOrder = value; UserInterface.CanvasesChanged(); } }

    /// <summary>Screen pixels per canvas unit, from the last layout.</summary>
    public float Scale => appliedScale > 0 ? appliedScale : ComputeScale(PixelWidth, PixelHeight);

    /// <summary>
    /// The render texture this canvas draws into instead of the screen (null: the screen). Setting it
    /// lays the canvas out again at the texture's size; the texture belongs to whoever set it.
    /// </summary>
    public RenderTexture? TargetTexture
    {
        get => targetTexture;
        set
        {
            if (value == targetTexture) return;
            targetTexture = value;
            layoutDirty = true;
            RegisterTarget();
        }
    }

    /// <summary>What the target texture is cleared to before the canvas draws (transparent unless set).</summary>
    public Color ClearColor { get; set; } = Color.Clear;

    RenderTexture? ITextureOverlay.Target => targetTexture;

    void ITextureOverlay.Draw(IPainter painter) => draws.Replay(painter);

    /// <summary>The pixel size the canvas covers: its target texture's, or the screen's.</summary>
    internal int PixelWidth => targetTexture?.Width ?? Screen.Width;
    internal int PixelHeight => targetTexture?.Height ?? Screen.Height;

    void RegisterTarget()
    {
        if (targetTexture != null && IsActiveAndEnabled) TextureOverlays.Add(this);
        else TextureOverlays.Remove(this);
    }

    public LayoutRect Rect => GetComponent<LayoutRect>()!;

    static float Fin(float v) => float.IsFinite(v) ? v : 0f;

    internal float ComputeScale(int width, int height)
    {
        if (scaleMode == CanvasScaleMode.ConstantPixelSize) return scaleFactor;
        float lw = MathF.Log2(MathF.Max(1, width) / referenceResolution.X);
        float lh = MathF.Log2(MathF.Max(1, height) / referenceResolution.Y);
        return MathF.Pow(2f, lw + (lh - lw) * match);
    }

    /// <summary>Lays out every canvas whose layout changed, now (before reading rectangles that depend on it).</summary>
    public static void ForceUpdateCanvases() => UserInterface.UpdateAll();

    protected override void OnEnabled()
    {
        UserInterface.Register(this);
        if (targetTexture != null) TextureOverlays.Add(this);
        layoutDirty = true;
        var r = GetComponent<LayoutRect>();
        r?.AttachToCanvas();
        foreach (var child in Transform.Children) child.SceneObject.GetComponent<LayoutRect>()?.AttachToCanvas();
    }

    protected override void OnDisabled()
    {
        UserInterface.Unregister(this);
        TextureOverlays.Remove(this);
        // Elements under it find their next canvas (an outer one, or none) now that this one is off.
        GetComponent<LayoutRect>()?.AttachToCanvas();
        foreach (var child in Transform.Children) child.SceneObject.GetComponent<LayoutRect>()?.AttachToCanvas();
    }
}

/// <summary>
/// Fades and switches a whole branch of the interface: its alpha multiplies every colour under it,
/// <see cref="Interactable"/> false makes its controls inert, and <see cref="BlocksPointer"/> false lets
/// the pointer pass through its elements to what lies behind.
/// </summary>
[Requires(typeof(LayoutRect))]
public sealed class CanvasGroup : Component
{
    float alpha = 1f;
    bool interactable = true, blocksPointer = true;

    public float Alpha { get => alpha; set { float v = Mathx.Clamp01(float.IsFinite(value) ? value : 1f); if (v != alpha) { alpha = v; Changed(); } } }
    public bool Interactable { get => interactable; set { if (value != interactable) { interactable = value; Changed(); } } }
    public bool BlocksPointer { get => blocksPointer; set { if (value != blocksPointer) { blocksPointer = value; Changed(); } } }

    /// <summary>False stops the groups above this one from affecting it.</summary>
    public bool IgnoreParentGroups { get; set; }

    void Changed()
    {
        var r = GetComponent<LayoutRect>();
        r?.MarkVisualDirty();
        UserInterface.InteractabilityChanged(this);
    }

    protected override void OnEnabled() { GetComponent<LayoutRect>()?.RefreshComponents(); Changed(); }
    protected override void OnDisabled() { GetComponent<LayoutRect>()?.RefreshComponents(this); Changed(); }
}
