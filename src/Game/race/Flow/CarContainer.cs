using Apexline.Game.Vehicle;

namespace Apexline.Game.Race;

/// <summary>
/// One car of the race list: its transform, culling, aggregate and progress tracker (none in free
/// drive). Compared by race order: negative when this car ranks ahead. Main thread.
/// </summary>
public struct CarContainer : IComparable<CarContainer>
{
    public Transform transform;
    public CustomCullingCar? culling;
    public CarComponents comp;
    public CarProgressTracker? prog;

    /// <summary>Stores the three handles and takes the aggregate from the car's object.</summary>
    public CarContainer(Transform t, CustomCullingCar? c, CarProgressTracker? p)
    {
        transform = t;
        culling = c;
        prog = p;
        comp = t.SceneObject.GetComponent<CarComponents>()!;
    }

    /// <summary>
    /// Race order: finished cars by total time ahead of the rest; then cars past the finish once by
    /// distance ahead of cars still behind the line; then by distance. A car without a tracker
    /// compares as equal.
    /// </summary>
    public readonly int CompareTo(CarContainer other)
    {
        var a = prog;
        var b = other.prog;
        // Free-drive cars carry no progress to order by.
        if (a == null || b == null) return 0;
        if (a.finished && b.finished) return a.totalTime.CompareTo(b.totalTime);
        if (a.finished) return -1;
        if (b.finished) return 1;
        if (a.passedFirstFinish != b.passedFirstFinish) return a.passedFirstFinish ? -1 : 1;
        return b.progressDistanceTotal.CompareTo(a.progressDistanceTotal);
    }
}
