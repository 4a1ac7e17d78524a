namespace Apexline.Game.Race;

/// <summary>A checkpoint trigger of a track; <see cref="id"/> is its place in race order. Main thread.</summary>
public sealed class TrackCheckpoint : Component
{
    /// <summary>Index in race order, 0 to the track's checkpoint count − 1.</summary>
    public int id;

    /// <summary>Takes its id and builds its arch at the trigger's current position (the spline point at fraction f), overrides looked up by the id.</summary>
    public void Setup(TrackBase track, float f, int i)
    {
        id = i;
        var s = track.spline!;
        TrackBase.CalcCheckpointPillarPositions(s, f, out var l, out var r, track.GetCheckpointVerticalOffset(i), track.GetCheckpointTrackDistanceOffset(i));
        if (track.GetCheckpointPrefab(i) is not { } template) return;
        var at = Transform.Position;
        var arch = SceneObject.Instantiate(template, at, Quaternion.Identity);
        TrackCheckpointModel.Of(arch).Setup(l, r, s.getTangent0To1(f), at);
        arch.Transform.SetParent(track.Transform.Root, true);
    }
}
