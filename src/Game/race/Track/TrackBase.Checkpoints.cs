using Apexline.Game.Core;

namespace Apexline.Game.Race;

/// <summary>
/// The finish and the checkpoints of a track: triggers fitted between the walls, arches over the road
/// and the painted finish line, all made from the track catalog's templates at set-up and parented to
/// the track root; the override look-ups and the finish's place for the minimap. Main thread. The
/// set-up's rays hit the default layers and never triggers.
/// </summary>
public partial class TrackBase
{
    static readonly Vector3 GateScale = new(2f, 20f, 0f);

    Vector3 GateSize => GateScale with { Z = (spline!.width + 10f) * 2f };

    /// <summary>Creates the finish trigger across the road at <see cref="FinishP"/>, its line and its arch.</summary>
    public void SetupFinish()
    {
        var s = spline!;
        float fp = FinishP;
        var tangent = s.getTangent(fp);
        var across = VectorMath.RightOf(tangent);
        var point = s.getPoint(fp);
        var catalog = Tracks.I;
        if (catalog?.prefabTriggerFinish.Value is not { } trigger)
        {
            Log.Error(LayoutName() + ": no finish trigger template in the track catalog");
            return;
        }
        var t = SceneObject.Instantiate(trigger, point, Rotations.LookRotation(across, Vector3.UnitY));
        t.Transform.LocalScale = GateSize;
        PlaceBetweenTrackWalls(t.Transform, t.Transform.Position, Normalized(across));
        (t.GetComponent<TrackFinish>() ?? t.AddComponent<TrackFinish>()).Setup(this);
        finish = t.Transform;
        t.Transform.SetParent(Transform.Root, true);
        CalcCheckpointPillarPositions(s, fp / Segments, out var l, out var r, GetFinishVerticalOffset(), GetFinishTrackDistanceOffset());
        if (catalog.prefabFinishModel.Value is not { } model)
        {
            Log.Error(LayoutName() + ": no finish arch template in the track catalog");
            return;
        }
        var arch = SceneObject.Instantiate(model, point, Quaternion.Identity);
        TrackCheckpointModel.Of(arch).Setup(l, r, tangent, point);
        arch.Transform.SetParent(Transform.Root, true);
    }

    /// <summary>
    /// Creates one trigger and arch per checkpoint, ids in race order; in reverse the authored
    /// positions are taken in the opposite order on the reversed spline. Missing authored positions
    /// are logged and take the evenly spread fractions of <see cref="ResetCheckpointPositions"/>.
    /// </summary>
    public void SetupCheckpoints(bool reverse)
    {
        int count = CheckpointCount;
        checkpoints = new Transform[count];
        if (checkpointPositions.Length < count)
            Log.Error(LayoutName() + ": " + checkpointPositions.Length + " checkpoint positions for " + count + " checkpoints; the missing ones are spread evenly");
        var trigger = Tracks.I?.prefabTriggerCheckpoint.Value;
        if (count > 0 && trigger == null)
        {
            Log.Error(LayoutName() + ": no checkpoint trigger template in the track catalog");
            return;
        }
        var s = spline!;
        for (int i = 0; i < count; i++)
        {
            var t = SceneObject.Instantiate(trigger!);
            t.Transform.SetParent(Transform.Root, true);
            int a = reverse ? count - 1 - i : i;
            float f = GetCheckpointPercentage(a);
            t.Transform.Position = s.GetPoint0To1(f);
            (t.GetComponent<TrackCheckpoint>() ?? t.AddComponent<TrackCheckpoint>()).Setup(this, f, i);
            t.Transform.LocalRotation = Rotations.LookRotation(VectorMath.RightOf(s.getTangent(f * Segments)), Vector3.UnitY);
            t.Transform.LocalScale = GateSize;
            PlaceBetweenTrackWalls(t.Transform, t.Transform.Position, t.Transform.Forward);
            checkpoints[i] = t.Transform;
        }
    }

    /// <summary>
    /// Centres a gate between the walls found from P (3 m up) along ±T within the width + 50 m and
    /// spans it (2 m along the track, 20 m high, the gap + 2 m across). A wall inside the half width
    /// logs "ZENT TB1" (right) or "ZENT TB2" (left) and is still used; no wall on a side leaves t as it is.
    /// </summary>
    public void PlaceBetweenTrackWalls(Transform t, Vector3 trackP, Vector3 trackT)
    {
        float w = spline!.width;
        var from = trackP + Vector3.UnitY * 3f;
        if (!Physics.RayCast(from, trackT, out var h1, w + 50f, Physics.DefaultRaycastLayers, TriggerFilter.Ignore)) return;
        if (Vector3.Distance(h1.Point, trackP) < w * 0.5f) Log.Error("ZENT TB1");
        if (!Physics.RayCast(from, -trackT, out var h2, w + 50f, Physics.DefaultRaycastLayers, TriggerFilter.Ignore)) return;
        if (Vector3.Distance(h2.Point, trackP) < w * 0.5f) Log.Error("ZENT TB2");
        t.Position = (h1.Point + h2.Point) * 0.5f;
        t.LocalScale = new Vector3(2f, 20f, Vector3.Distance(h1.Point, h2.Point) + 2f);
    }

    /// <summary>
    /// Where an arch's pillars stand at fraction f of spline s: beyond the first wall each side
    /// (ho metres past it, on the ground when the ground has a physics material), or w + ho to the
    /// side 2.5 m up without a wall; both at the lower height + vo. Any failure leaves both at the origin.
    /// </summary>
    public static void CalcCheckpointPillarPositions(SplineTool s, float f, out Vector3 l, out Vector3 r, float verticalOffset, float horizontalOffset)
    {
        l = Vector3.Zero;
        r = Vector3.Zero;
        try
        {
            var p = s.GetPoint0To1(f);
            var side = VectorMath.RightOf(Normalized(s.getTangent0To1(f))) with { Y = 0f };
            var b = p + Vector3.UnitY * 2.5f;
            var right = Pillar(b, side, s.width, horizontalOffset);
            var left = Pillar(b, -side, s.width, horizontalOffset);
            float y = MathF.Min(left.Y, right.Y) + verticalOffset;
            l = left with { Y = y };
            r = right with { Y = y };
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Pillars at the origin: the arch's bridge check reports the failed span.
            l = Vector3.Zero;
            r = Vector3.Zero;
        }
    }

    static Vector3 Pillar(Vector3 b, Vector3 g, float w, float ho)
    {
        if (!Physics.RayCast(b + g * w + Vector3.UnitY, g, out var hit, 50f, Physics.DefaultRaycastLayers, TriggerFilter.Ignore))
            return b + g * (w + ho);
        var at = hit.Point + g * ho;
        // No ground beyond the wall: look again just inside its face.
        if (!GroundHeight(at, ref at.Y)) GroundHeight(at - g * (ho + 0.1f), ref at.Y);
        return at;
    }

    // True when ground was found; the height is taken only from ground with a physics material.
    static bool GroundHeight(Vector3 at, ref float y)
    {
        if (!Utils.GetGroundHeightAtPos(at, out var ground, out var hit)) return false;
        if (hit.Material != null) y = ground.Y;
        return true;
    }

    // Overrides.

    bool Overrides(int i, out CheckpointMod mod)
    {
        mod = checkpointOverrides != null && i >= 0 && i < checkpointOverrides.Length ? checkpointOverrides[i] : default;
        return mod.overrideValues;
    }

    /// <summary>Fraction (0…1) of the spline at the authored position of checkpoint i; an even share when it has none.</summary>
    public float GetCheckpointPercentage(int i)
    {
        if (i >= 0 && i < checkpointPositions.Length) return spline!.getClosestParam(checkpointPositions[i]) / Segments;
        return (i + 1f) / (CheckpointCount + 1f);
    }

    public float GetCheckpointVerticalOffset(int i) => Overrides(i, out var m) ? m.verticalOffset : 0f;

    public float GetCheckpointTrackDistanceOffset(int i) => Overrides(i, out var m) ? 2.5f + m.horizontalOffset : 2.5f;

    /// <summary>The arch template of checkpoint i: its override's, else the catalog's default.</summary>
    public SceneObject? GetCheckpointPrefab(int i) => Overrides(i, out var m) && m.prefab != null ? m.prefab : Tracks.I?.prefabCheckpoint.Value;

    public float GetFinishVerticalOffset() => finishOverrides.overrideValues ? finishOverrides.verticalOffset : 0f;

    public float GetFinishTrackDistanceOffset() => finishOverrides.overrideValues ? 2.5f + finishOverrides.horizontalOffset : 2.5f;

    /// <summary>The finish line's point on the centre spline (world).</summary>
    public Vector3 GetFinishLinePosition() => spline!.GetPoint0To1(FinishP / Segments);

    /// <summary>The heading (degrees, 0…360) of the line across the road at the finish, plus the finish override's rotation.</summary>
    public float GetFinishLineRotation()
    {
        var across = VectorMath.RightOf(spline!.getTangent0To1(FinishP / Segments));
        float heading = Mathx.Repeat(Rotations.ToEuler(Rotations.LookRotation(across, Vector3.UnitY)).Y, 360f);
        return finishOverrides.overrideValues ? heading + finishOverrides.rotationOffset : heading;
    }

    /// <summary>Authoring aid: spreads the checkpoint positions evenly over the spline ((j + 1) ÷ (count + 1)).</summary>
    public void ResetCheckpointPositions()
    {
        int count = CheckpointCount;
        checkpointPositions = new Vector3[count];
        for (int j = 0; j < count; j++) checkpointPositions[j] = spline!.GetPoint0To1((j + 1f) / (count + 1f));
    }
}
