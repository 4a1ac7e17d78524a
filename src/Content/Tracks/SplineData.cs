namespace Apexline.Content.Tracks;

/// <summary>A knot of a spline as plain data: world position, width, whether the next segment is straight.</summary>
public struct SplineKnot
{
    public Vector3 position;
    public float width;
    public bool linear;
}

/// <summary>A spline as plain data, from which the race's spline objects are built.</summary>
public sealed class SplineData
{
    public bool closed;
    public float width;
    public bool variableWidth;
    public SplineKnot[] knots = [];
}

/// <summary>A point of a centre line sampled at a distance: position, unit direction, half width.</summary>
public readonly record struct CentreSample(float Distance, Vector3 Point, Vector3 Direction, float Width);

/// <summary>
/// A centre line the generators sample: the game's splines stand behind it, so the road lies
/// exactly where the race's track lookups put it.
/// </summary>
public interface ICentreLine
{
    float Length { get; }
    bool Closed { get; }
    /// <summary>Samples every step metres from the start; a closed line does not repeat its start at the end.</summary>
    CentreSample[] Sample(float step);
}

/// <summary>Builds the centre line of a spline's data (the game supplies it).</summary>
public delegate ICentreLine CentreLineFactory(SplineData spline);
