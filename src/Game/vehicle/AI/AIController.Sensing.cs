namespace Apexline.Game.Vehicle;

public partial class AIController
{
    // The overlap box's finds, reused every frame.
    readonly List<Collider> overlapHits = new(8);

    /// <summary>
    /// Builds this frame's three sensing boxes (ahead along heading and motion, left, right; world
    /// space, the car's rotation) and schedules them as one batch on the job workers; the next frame's
    /// step completes and reads them. Main thread; nothing while the car is not active.
    /// </summary>
    public void RaycastsInit()
    {
        // A car in the replay, inactive or not set up senses nothing.
        if (comps.state != CarComponents.State.Active || v == null) return;
        resultsB ??= new BoxCastBatch(3);
        var tr = comps.Transform;
        var p = tr.Position;
        var r = tr.Rotation;
        var f = tr.Forward;
        var rt = tr.Right;
        float ef = comps.data?.CarExtentForward ?? 2f;
        float es = comps.data?.CarExtentSide ?? 1f;
        float w = v.rbVelocityAngular.Length();
        var vel = v.rbVelocityLinear;
        float speed = vel.Length();
        var d = speed > 1e-5f ? vel / speed : Vector3.Zero;
        float look = float.IsFinite(lookAheadDistance) ? MathF.Max(lookAheadDistance, 0.1f) : 0.1f;
        float sideLength = ef + MathF.Max(look / 40f, 0.5f);
        int mask = BoxQueryLayers;
        boxCmds[0] = new BoxCastCommand(p + f * (ef - 0.6f), new Vector3(es + MathF.Max(2f * w, 0.5f), 1f, 0.5f), r, (f + d) * 0.5f, look, mask, TriggerFilter.Ignore);
        boxCmds[1] = new BoxCastCommand(p, new Vector3(0.5f, 1f, sideLength), r, -rt, 10f, mask, TriggerFilter.Ignore);
        boxCmds[2] = new BoxCastCommand(p, new Vector3(0.5f, 1f, sideLength), r, rt, 10f, mask, TriggerFilter.Ignore);
        boxCmds.AsSpan().CopyTo(resultsB.Commands);
        resultsB.Schedule(3);
    }

    /// <summary>Turns the completed casts and this frame's overlap box into obstacles, gaps and neighbours.</summary>
    void updateRaycasts()
    {
        forwardObstacle = forwardLeftObstacle = forwardRightObstacle = leftObstacle = rightObstacle = false;
        carInFront = carLeft = carRight = null;
        distanceForward = 999f;
        var tr = comps.Transform;
        float ef = comps.data?.CarExtentForward ?? 2f;
        if (resultsB != null)
        {
            var res = resultsB.Results;
            if (res[0].HasHit)
            {
                forwardObstacle = true;
                distanceForward = MathF.Max(tr.InverseTransformPoint(res[0].Point).Z - ef, 0f);
                carInFront = CarOf(res[0].Collider!);
            }
            if (res[1].HasHit)
            {
                leftObstacle = true;
                distanceLeft = MathF.Max(-tr.InverseTransformPoint(res[1].Point).X - carWidthHalf, 0f);
                carLeft = CarOf(res[1].Collider!);
            }
            if (res[2].HasHit)
            {
                rightObstacle = true;
                distanceRight = MathF.Max(tr.InverseTransformPoint(res[2].Point).X - carWidthHalf, 0f);
                carRight = CarOf(res[2].Collider!);
            }
        }
        OverlapAhead(tr, ef);
    }

    // Something right in front that the cast ahead started inside of (or missed); the gap may be negative.
    void OverlapAhead(Transform tr, float ef)
    {
        // The cast ahead has already found what lies there; the box would change nothing.
        if (forwardObstacle) return;
        var ext = comps.data?.carExtents ?? Vector3.One;
        overlapHits.Clear();
        int n = Physics.OverlapBox(tr.Position + tr.Forward * (ef + 1.1f), new Vector3(ext.X, 1f, 1f), tr.Rotation, overlapHits, BoxQueryLayers, TriggerFilter.Ignore);
        var root = tr.Root;
        for (int i = 0; i < n; i++) NoteOverlap(overlapHits[i], tr, root, ef);
    }

    void NoteOverlap(Collider col, Transform tr, Transform root, float ef)
    {
        // The car's own body.
        if (col.Transform.Root == root) return;
        forwardObstacle = true;
        distanceForward = MathF.Min(distanceForward, tr.InverseTransformPoint(col.Transform.Position).Z - ef);
        carInFront = CarOf(col);
    }

    static CarComponents? CarOf(Collider col) => col.Transform.Root.SceneObject.GetComponent<CarComponents>();
}
