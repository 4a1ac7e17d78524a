using Apexline.Game.Core;

namespace Apexline.Game.Race;

/// <summary>
/// The scene's one camera manager (the race cameras, or the garage's): photo mode reaches whichever is
/// present through it. Main thread.
/// </summary>
public class CameraManagerBase : SceneSingleton<CameraManagerBase>
{
    /// <summary>The scene's camera.</summary>
    public Camera? cam;

    /// <summary>The camera now showing the scene (the scene camera).</summary>
    public virtual Camera? GetActiveCam() => cam;

    /// <summary>Switches the scene camera's object on or off (photo mode takes over the picture meanwhile); nothing without a camera.</summary>
    public virtual void SetEnabled(bool active)
    {
        if (cam != null) cam.SceneObject.SetActive(active);
    }
}
