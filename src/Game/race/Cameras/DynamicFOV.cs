namespace Apexline.Game.Race;

/// <summary>
/// Widens the field of view of the camera on its object as its target comes closer: 45° at 100 m or
/// more, 90° at 10 m or less with the defaults, changing by at most <see cref="smoothSpeed"/> degrees
/// per game second. Does nothing without a target or a camera. Main thread.
/// </summary>
public class DynamicFOV : Component
{
    public Transform? targetObject;
    public float minFOV = 45f, maxFOV = 90f;
    /// <summary>Metres: the distance of <see cref="minFOV"/> and of <see cref="maxFOV"/>.</summary>
    public float minDistance = 100f, maxDistance = 10f;
    /// <summary>Degrees per second.</summary>
    public float smoothSpeed = 5f;
    public float currentFov;
    public Camera? targetCamera;

    protected override void OnStart()
    {
        targetCamera = GetComponent<Camera>();
        if (targetCamera != null) currentFov = targetCamera.FieldOfView;
    }

    protected override void OnUpdate()
    {
        // Nothing to follow, or nothing to widen.
        if (targetObject == null || targetCamera == null) return;
        float dist = Vector3.Distance(Transform.Position, targetObject.Position);
        float t = minDistance == maxDistance ? 0f : Mathx.Clamp01((Math.Clamp(dist, Math.Min(maxDistance, minDistance), Math.Max(maxDistance, minDistance)) - minDistance) / (maxDistance - minDistance));
        currentFov = Mathx.MoveTowards(currentFov, Mathx.Lerp(minFOV, maxFOV, t), smoothSpeed * Time.DeltaTime);
        targetCamera.FieldOfView = currentFov;
    }
}
