using Apexline.Content.Tracks;

namespace Apexline.Game.Race;

/// <summary>
/// The track of a race, on the root of a track template: the centre spline and racing line, the
/// per-metre table <see cref="trackLineInfoNew"/> (entry i about i + 1 m along the centre spline),
/// search boxes, checkpoints, finish and the starting grid. <see cref="Setup"/> runs once on the main
/// thread before any lookup; lookups take progress (a centre-spline parameter, 0 to the segment
/// count) or table indices, wrap indices in walks, and trust the caller with indices inside the
/// table. Only <see cref="getClosestParam"/> may run on job workers. A layout too short for a table
/// is logged at set-up and leaves <see cref="IsValid"/> false, for the race flow to refuse it.
/// </summary>
public partial class TrackBase : Component
{
    /// <summary>The race asks for car lights.</summary>
    public bool turnOnCarLights;

    /// <summary>The centre spline; required for every track but free-drive maps.</summary>
    public SplineTool? spline;

    /// <summary>The racing-line spline; the centre spline when absent.</summary>
    public SplineTool? racingLine;

    // Authored minimap framing: orthographic size, centre and half size of the area (metres), texture pixels.
    public int minimapCamSize;
    public Vector3 center;
    public Vector3 extents;
    public IntVector2 texSize = new(512, 512);

    /// <summary>The checkpoint triggers in race order, made at set-up.</summary>
    public Transform[] checkpoints = [];

    /// <summary>The finish trigger, made at set-up.</summary>
    public Transform? finish;

    public CheckpointMod[]? checkpointOverrides;
    public CheckpointMod finishOverrides;

    /// <summary>The starting grid; its points are filled by <see cref="SetupSpawner"/>.</summary>
    public CarSpawner? spawner;

    /// <summary>World height (metres) below which a car is put back on the track.</summary>
    public float resetHeight = -100f;

    /// <summary>The per-metre table of the centre spline.</summary>
    public TrackLinePoint[] trackLineInfoNew = [];

    /// <summary>Search boxes over the table for the closest-entry search.</summary>
    public List<PathSegmentBounds> pathSegments = new();

    /// <summary>Authored approximate checkpoint positions (world).</summary>
    public Vector3[] checkpointPositions = [];

    // The table's track points side by side, for the closest-entry search's scans (made with the boxes).
    Vector3[] searchPoints = [];

    /// <summary>False once set-up found the layout unusable (logged); the race flow refuses such a track.</summary>
    public bool IsValid { get; private set; } = true;

    public TrackBase() => resetHeight = -100f;

    /// <summary>Checkpoints of the track, the finish not counted.</summary>
    public virtual int CheckpointCount => 2;

    /// <summary>The finish line's progress.</summary>
    public virtual float FinishP => 0f;

    /// <summary>Spline segments (the progress at the end of the spline).</summary>
    float Segments => spline!.SegmentCount;

    /// <summary>
    /// Sets the track up for a direction: reverses the centre spline when asked, builds the table,
    /// the grid, the finish, the checkpoints and the search boxes, and moves the reversible props of
    /// the loaded scenes. Main thread, once. A missing or too short centre spline is logged with the
    /// map and layout and stops the set-up with <see cref="IsValid"/> false.
    /// </summary>
    public virtual void Setup(bool reverse)
    {
        if (spline == null)
        {
            Invalid("has no centre spline");
            return;
        }
        if (reverse) spline.Reverse();
        spline.Setup();
        SetupTrackLineNew();
        if (!IsValid) return;
        SetupSpawner();
        SetupFinish();
        SetupCheckpoints(reverse);
        SetupPathSegments();
        if (reverse)
            foreach (var prop in SceneObject.FindAllOfType<TrackPropReversable>()) prop.Reverse(this);
    }

    /// <summary>Lays out the starting grid: 30 slots.</summary>
    public virtual void SetupSpawner()
    {
        if (spawner == null)
        {
            Log.Error(LayoutName() + ": no car spawner, no grid");
            return;
        }
        spawner.Setup(this, CarSpawner.GRID_POSITION_COUNT);
    }

    /// <summary>Builds the per-metre table (see <see cref="SetupTrackLineNew"/>).</summary>
    public void SetupRacingLine() => SetupTrackLineNew();

    /// <summary>
    /// Samples the centre spline once per metre (advancing before each sample) with its width, the
    /// racing line's lateral offset and point, and the distance travelled from the spline's start
    /// through the entries; then each entry's
    /// directions to the next entry (the last back to the first). Fewer than 2 entries are logged and
    /// make the track invalid: walks over such a table could never end.
    /// </summary>
    public void SetupTrackLineNew()
    {
        var s = spline!;
        int n = (int)s.mLength;
        trackLineInfoNew = new TrackLinePoint[Math.Max(0, n)];
        if (n < 2)
        {
            Invalid("has a centre spline of " + s.mLength.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) + " m, too short for a track");
            return;
        }
        s.Setup();
        if (racingLine == null) racingLine = s;
        else racingLine.Setup();
        float p = 0f, previous = 0f;
        var last = s.getPoint(0f);
        var frame = new FakeTransform();
        for (int i = 0; i < n; i++)
        {
            s.MoveParam(ref p, 1f);
            var point = s.getPoint(p);
            var d = Normalized(s.getTangent(p));
            var r = racingLine.getPoint(racingLine.getClosestParam(point));
            frame.pos = point;
            frame.rot = d.LengthSquared() < 1e-10f ? Quaternion.Identity : Rotations.LookRotation(d, Vector3.UnitY);
            float offset = frame.InverseTransformPoint(r).X;
            // Metres from the previous entry: a step of segments ÷ length in parameter is a metre
            // only on segments of average length, which summed to a lap up to 15 % too long.
            previous += Vector3.Distance(last, point);
            last = point;
            trackLineInfoNew[i] = new TrackLinePoint
            {
                pointTrack = point,
                width = s.GetWidth(p),
                offsetRacingLine = offset,
                pointRacingLine = point + VectorMath.RightOf(d) * offset,
                progressDistance = previous,
            };
        }
        for (int i = 0; i < n; i++)
        {
            ref var e = ref trackLineInfoNew[i];
            ref readonly var next = ref trackLineInfoNew[(i + 1) % n];
            e.dirTrack = Normalized(next.pointTrack - e.pointTrack);
            e.dirRacingLine = Normalized(next.pointRacingLine - e.pointRacingLine);
        }
    }

    /// <summary>
    /// Splits the table into boxes of consecutive entries whose X or Z extent stays about 70 m,
    /// widened by 20 m on every axis: the closest-entry search scans only the boxes around a position
    /// (over a packed copy of the table's points taken here).
    /// </summary>
    public void SetupPathSegments()
    {
        pathSegments = new List<PathSegmentBounds>();
        var t = trackLineInfoNew;
        searchPoints = new Vector3[t.Length];
        for (int i = 0; i < t.Length; i++) searchPoints[i] = t[i].pointTrack;
        int start = 0;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(-float.MaxValue);
        var margin = new Vector3(20f);
        for (int i = 0; i < t.Length; i++)
        {
            if (max.X - min.X > 70f || max.Z - min.Z > 70f)
            {
                pathSegments.Add(new PathSegmentBounds { start = start, end = i, min = min - margin, max = max + margin });
                min = new Vector3(float.MaxValue);
                max = new Vector3(-float.MaxValue);
                start = i + 1;
            }
            min = Vector3.Min(min, t[i].pointTrack);
            max = Vector3.Max(max, t[i].pointTrack);
        }
        pathSegments.Add(new PathSegmentBounds { start = start, end = t.Length - 1, min = min - margin, max = max + margin });
    }

    /// <summary>The direction of v, or zero when v is 1e-5 m or shorter.</summary>
    internal static Vector3 Normalized(Vector3 v)
    {
        float l = v.Length();
        return l > 0.00001f ? v / l : Vector3.Zero;
    }

    void Invalid(string why)
    {
        IsValid = false;
        Log.Error(LayoutName() + " " + why);
    }

    /// <summary>"map M, layout K (name)" from the layout's data, else the object's name.</summary>
    internal string LayoutName() =>
        GetComponent<TrackLayoutInfo>()?.data is { } d ? "Track of map " + d.sceneIndex + ", layout " + d.trackIndex + " (" + d.displayName + ")" : "Track " + Name;
}
