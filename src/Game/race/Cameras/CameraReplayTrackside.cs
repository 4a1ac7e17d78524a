namespace Apexline.Game.Race;

/// <summary>
/// A replay view beside the track ahead of the car: it stands <see cref="distanceOffset"/> metres
/// ahead along the race, on a random side beyond the track's width, watches the car pass and, once the
/// car is 1.5 × that distance away, jumps ahead again (at most every 2 real seconds). Without a ranked
/// race (free drive) it sits on the car. The camera's <see cref="DynamicFOV"/> follows the car while
/// this view is on. <see cref="CameraPlayer.offset"/> holds the world position. Main thread.
/// </summary>
public class CameraReplayTrackside : CameraPlayer
{
    /// <summary>Metres ahead of the car along the track.</summary>
    public float distanceOffset = 50f;
    /// <summary>Metres beyond the spline's width (a range).</summary>
    public Vector2 trackSideDistanceOffset = new(2f, 10f);
    /// <summary>Metres above the track (a range).</summary>
    public Vector2 trackSideHeightOffset = new(3f, 7f);
    /// <summary>Real time (seconds since start-up) before which the rig does not jump again.</summary>
    public float nextUpdate;

    /// <summary>Real seconds between two jumps at least.</summary>
    public const float JumpInterval = 2f;

    /// <summary>A new trackside position ahead of the car (the anchors are not used); the car's position without a ranked race.</summary>
    public override Vector3 GetOffset(Cameras c)
    {
        var p = target?.Position ?? Vector3.Zero;
        // No race track to stand beside (free drive): the rig sits on the car.
        if (GameManagerRankedRace.Instance?.prog?.spline is not { mPath: not null } spline) return p;
        float t = spline.getClosestParam(p);
        // A reversed layout reversed its spline at set-up: forward along it is the race direction.
        spline.MoveParam(ref t, distanceOffset);
        var rng = CameraRandom.Shared;
        var d = CameraRandom.Side(spline.getTangent(t), rng);
        float w = spline.GetWidth(t) + rng.Range(trackSideDistanceOffset.X, trackSideDistanceOffset.Y);
        float h = rng.Range(trackSideHeightOffset.X, trackSideHeightOffset.Y);
        return spline.getPoint(t) + d * w + Vector3.UnitY * h;
    }

    public override void Reset()
    {
        offset = GetOffset(Cameras.Defaults);
        PlaceCamera();
    }

    // Whether this rig switched the camera's field-of-view widening on (the replay group disables the
    // other views after enabling the chosen one, which must not switch it off again).
    bool fovOn;

    public override void Enable()
    {
        base.Enable();
        if (c?.GetComponent<DynamicFOV>() is not { } fov) return;
        fov.targetObject = target;
        fov.currentFov = c.FieldOfView;
        fov.Enabled = fovOn = true;
    }

    public override void Disable()
    {
        base.Disable();
        if (fovOn && c?.GetComponent<DynamicFOV>() is { } fov) fov.Enabled = false;
        fovOn = false;
    }

    public override void PlaceCamera()
    {
        // Nothing followed yet.
        if (target == null) return;
        Look();
        // Near enough to keep filming, or it jumped less than 2 s ago.
        if (Vector3.Distance(Transform.Position, target.Position) <= 1.5f * distanceOffset || Time.RealTime <= nextUpdate) return;
        Jump();
    }

    /// <summary>Moves the rig to a new trackside point ahead of the car now.</summary>
    public void Jump()
    {
        offset = GetOffset(Cameras.Defaults);
        Look();
        nextUpdate = Time.RealTime + JumpInterval;
    }

    void Look() => Transform.SetPositionAndRotation(offset, Rotations.LookRotation(target!.Position - offset));
}
