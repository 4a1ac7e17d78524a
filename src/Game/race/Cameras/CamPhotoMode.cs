namespace Apexline.Game.Race;

/// <summary>
/// Base of the photo-mode cameras: a field of view within [<see cref="fovMin"/>, <see cref="fovMax"/>]
/// degrees and the operations photo mode calls on the selected camera; all empty here except the
/// start, which resets. Main thread.
/// </summary>
public class CamPhotoMode : Component
{
    /// <summary>Degrees: the allowed range, the value a reset restores and the current value.</summary>
    public float fovMin, fovMax, fovDefault, fov;
    /// <summary>The photo-mode controller driving this camera.</summary>
    public PhotoMode? pm;

    protected override void OnStart() => StartMode();

    /// <summary>When the camera's object starts; the base resets.</summary>
    public virtual void StartMode() => Reset();

    /// <summary>Right after photo mode opens.</summary>
    public virtual void Test() { }

    /// <summary>Restores the mode's defaults.</summary>
    public virtual void Reset() { }

    /// <summary>When photo mode selects this camera.</summary>
    public virtual void SetControls(PhotoMode photoMode) { }

    /// <summary>Each frame: movement and rotation input and the zoom input.</summary>
    public virtual void ApplyInput(Vector3 input, Vector3 inputRot, float inputZoom) { }
}
