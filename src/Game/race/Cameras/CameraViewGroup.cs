using Apexline.Game.Core;
using Apexline.Game.Vehicle;

namespace Apexline.Game.Race;

/// <summary>A camera group of follow views of which one, <see cref="active"/>, is chosen: the driving and the replay group. Main thread.</summary>
public abstract class CameraViewGroup : Component
{
    /// <summary>The views in cycling order.</summary>
    public CameraPlayer[] cams = [];
    /// <summary>The scene camera (the manager's, handed over at its creation).</summary>
    public Camera? cam;
    /// <summary>Index in <see cref="cams"/> of the chosen view.</summary>
    public int active;

    public void SetTarget(CarComponents c)
    {
        foreach (var v in cams) v.SetTarget(c);
    }

    public void PassCamRef(Camera camera)
    {
        cam = camera;
        foreach (var v in cams) v.c = camera;
    }

    /// <summary>The index after the chosen one, the first after the last (a stale index counts from within the views).</summary>
    protected int NextIndex() => Utils.IncrementLoop(Math.Clamp(active, 0, cams.Length - 1), cams.Length - 1);
}
