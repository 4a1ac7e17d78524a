namespace Apexline.Game.Race;

/// <summary>
/// Circles the followed car: <see cref="distance"/> out and <see cref="height"/> up, turning with the
/// car's heading plus <see cref="rotationSpeed"/> degrees per game second, looking at the car (plus
/// <see cref="posOffset"/>). It keeps its angle between activations. Main thread; nothing without a
/// target or while <see cref="update"/> is off.
/// </summary>
public class CamOrbit : CameraPlayer
{
    /// <summary>Metres, horizontal.</summary>
    public float distance = 10f;
    /// <summary>Metres above the target.</summary>
    public float height = 5f;
    /// <summary>Degrees per second of orbit.</summary>
    public float rotationSpeed = 5f;
    /// <summary>Place the camera at once when the rig starts or is switched on.</summary>
    public bool moveToTargetAtStart;
    public bool update = true;
    /// <summary>The orbit angle so far, degrees.</summary>
    public float camOffset;
    /// <summary>Added to the target's position (the pivot), world metres.</summary>
    public Vector3 posOffset;
    public Camera? cam;
    /// <summary>A last offset in the rig's own axes.</summary>
    public Vector3 localOffset;

    public override Vector3 GetOffset(Cameras c) => Vector3.Zero;

    /// <summary>Switches the rig's object; switched on, it takes the camera at its origin (and places itself at once with <see cref="moveToTargetAtStart"/>).</summary>
    public void Toggle(bool b)
    {
        SceneObject.SetActive(b);
        // Switched off: the next rig takes the camera.
        if (!b) return;
        if (cam != null)
        {
            cam.Transform.SetParent(Transform, false);
            cam.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        }
        if (!moveToTargetAtStart) return;
        PlaceCamera();
        PlaceCamera();
    }

    /// <summary>One placement now (for scene events).</summary>
    public void LookAtTarget() => PlaceCamera();

    protected override void OnStart()
    {
        if (moveToTargetAtStart) PlaceCamera();
    }

    public override void PlaceCamera()
    {
        // Nothing followed, or held still.
        if (target == null || !update) return;
        camOffset += Time.DeltaTime * rotationSpeed;
        var d = Rotations.Euler(0f, target.EulerAngles.Y + camOffset, 0f).Forward();
        var p = target.Position;
        Transform.Position = new Vector3(p.X + posOffset.X - d.X * distance, p.Y + posOffset.Y + height, p.Z + posOffset.Z - d.Z * distance);
        Transform.Rotation = Rotations.LookRotation(p + posOffset - Transform.Position);
        Transform.Position += Transform.TransformDirection(localOffset);
    }
}
