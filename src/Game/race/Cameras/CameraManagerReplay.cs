using Apexline.Game.Core;

namespace Apexline.Game.Race;

/// <summary>The views of replay playback: one of its views is on, cycled with V or the replay's button, or changed at random. Main thread.</summary>
public class CameraManagerReplay : CameraViewGroup
{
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

    /// <summary>The next replay view (after the last, the first).</summary>
    public void CycleCamera()
    {
        // No views: nothing to cycle.
        if (cams.Length == 0) return;
        Show(NextIndex());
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
