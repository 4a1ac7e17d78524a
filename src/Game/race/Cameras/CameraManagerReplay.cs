using Apexline.Game.Core;
using Apexline.Game.Vehicle;

namespace Apexline.Game.Race;

/// <summary>The views of replay playback: one of <see cref="cams"/> is on, cycled with V or the replay's button, or changed at random. Main thread.</summary>
public class CameraManagerReplay : Component
{
    public CameraPlayer[] cams = [];
    public Camera? cam;
    public int active;

    /// <summary>Switches the group; switched on, the chosen view on and the others off, in index order (so no wind plays in replay).</summary>
    public void Toggle(bool v)
    {
        SceneObject.SetActive(v);
        // Switched off, the views stop with their group object.
        if (!v) return;
        for (int i = 0; i < cams.Length; i++)
        {
            if (i == active) cams[i].Enable();
            else cams[i].Disable();
        }
    }

    public void SetTarget(CarComponents c)
    {
        foreach (var v in cams) v.SetTarget(c);
    }

    public void PassCamRef(Camera camera)
    {
        cam = camera;
        foreach (var v in cams) v.c = camera;
    }

    /// <summary>The next replay view (after the last, the first).</summary>
    public void CycleCamera()
    {
        // No views: nothing to cycle.
        if (cams.Length == 0) return;
        Show(Utils.IncrementLoop(Math.Clamp(active, 0, cams.Length - 1), cams.Length - 1));
    }

    /// <summary>A random replay view; drawing the current one changes nothing (no flicker).</summary>
    public void RandomCamera()
    {
        // No views: nothing to draw from.
        if (cams.Length == 0) return;
        int r = CameraRandom.Shared.Next(0, cams.Length);
        if (r != active) Show(r);
    }

    void Show(int index)
    {
        if (active < cams.Length) cams[active].Disable();
        active = index;
        cams[active].Enable();
    }

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(GameSettings.KEYBOARD_CAMERA)) CycleCamera();
    }
}
