namespace Apexline.Game.Race;

/// <summary>Stands at <see cref="camPos"/> (world) and turns each frame to look at <see cref="target"/> (the finish shot). Main thread; nothing without a target.</summary>
public class CamLookAtTarget : Component
{
    public Transform? target;
    public Vector3 camPos;
    public Camera? cam;

    /// <summary>Switches the rig's object; switched on, it takes the camera at its origin.</summary>
    public void Toggle(bool b)
    {
        SceneObject.SetActive(b);
        // Switched off: the next rig takes the camera.
        if (!b || cam == null) return;
        cam.Transform.SetParent(Transform, false);
        cam.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
    }

    public void SetTarget(Transform t, Vector3 p)
    {
        target = t;
        camPos = p;
    }

    protected override void OnLateUpdate()
    {
        // Nothing to look at yet.
        if (target == null) return;
        Transform.SetPositionAndRotation(camPos, Rotations.LookRotation(target.Position - camPos));
    }
}
