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
