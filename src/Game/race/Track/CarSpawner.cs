using Apexline.Game.Core;

namespace Apexline.Game.Race;

/// <summary>
/// The starting grid of a track: slots behind the start line in the driving direction (slot 0 on
/// pole), staggered columns, and a grid marker on the ground 2 m ahead of each slot. Main thread,
/// after the track's table is built. Distances in metres.
/// </summary>
public class CarSpawner : Component
{
    /// <summary>Grid slots of a circuit.</summary>
    public const int GRID_POSITION_COUNT = 30;

    /// <summary>The slots in starting order (world space); replaced by each <see cref="Setup"/>.</summary>
    public FakeTransform[]? points;

    public float positionLength = 8f;
    public float positionWidth = 3.5f;
    public float distanceFromStart = 1f;
    /// <summary>Slots side by side in a row (at least 1).</summary>
    public int carsInARow = 2;
    public float paddingRow = 1f;
    public float paddingColumn = 1f;
    /// <summary>Extra metres back per column index.</summary>
    public float columnStaggerOffset = 1f;

    /// <summary>
    /// Lays out count slots walking back from progress 0 and places a marker per slot (a second call
    /// adds a second set of markers). Column 0 is on the left of the driving direction.
    /// </summary>
    public void Setup(TrackBase track, int count)
    {
        points = new FakeTransform[count];
        float start = 0f;
        track.MoveParamBack(ref start, distanceFromStart, 0f);
        float halfSpan = paddingColumn * (carsInARow - 1) + positionWidth * (carsInARow - 1) * 0.5f;
        for (int i = 0; i < count; i++) points[i] = Slot(track, start, i, halfSpan);
        if (Tracks.I?.templateGridPos.Value is not { } marker)
        {
            Log.Error(track.LayoutName() + ": no grid marker template in the track catalog");
            return;
        }
        foreach (var slot in points)
        {
            var m = Utils.InstantiateAlignedToGround(marker, slot.pos + slot.forward * 2f, -slot.right);
            m.Transform.SetParent(track.Transform.Root, true);
        }
    }

    FakeTransform Slot(TrackBase track, float start, int i, float halfSpan)
    {
        int row = i / carsInARow, column = i % carsInARow;
        float p = start;
        track.MoveParamBack(ref p, (positionLength + paddingRow) * row + columnStaggerOffset * column, 0f);
        var point = track.GetPoint(p);
        var dir = TrackBase.Normalized(track.GetDir(p));
        if (carsInARow > 1)
        {
            var right = VectorMath.RightOf(dir);
            float t = Mathx.Clamp01(column / (float)(carsInARow - 1));
            point = Vector3.Lerp(point - halfSpan * right, point + halfSpan * right, t);
        }
        return new FakeTransform(point, Rotations.LookRotation(dir, Vector3.UnitY));
    }
}
