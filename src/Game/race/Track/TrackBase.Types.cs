namespace Apexline.Game.Race;

public partial class TrackBase
{
    /// <summary>One metre of the centre spline (world space, metres).</summary>
    public struct TrackLinePoint
    {
        /// <summary>Point on the centre spline.</summary>
        public Vector3 pointTrack;

        /// <summary>Width of the centre spline there (the spline's width convention: half the road).</summary>
        public float width;

        /// <summary>The racing line's point on the line through <see cref="pointTrack"/> square to the track.</summary>
        public Vector3 pointRacingLine;

        /// <summary>Unit direction to the next entry's track point (zero for coincident points).</summary>
        public Vector3 dirTrack;

        /// <summary>Unit direction to the next entry's racing-line point.</summary>
        public Vector3 dirRacingLine;

        /// <summary>Signed lateral offset of the racing line from the centre, positive to the right.</summary>
        public float offsetRacingLine;

        /// <summary>Distance from the spline's start up to and including this entry's step.</summary>
        public float progressDistance;
    }

    /// <summary>A search box over entries start..end of the table, corners widened by 20 m.</summary>
    public struct PathSegmentBounds
    {
        public int start, end;
        public Vector3 min, max;

        /// <summary>True when v's x and z lie within the box (height ignored).</summary>
        public readonly bool Includes(Vector3 v) => v.X >= min.X && v.X <= max.X && v.Z >= min.Z && v.Z <= max.Z;
    }

    /// <summary>Authored adjustment of a checkpoint's or the finish's arch; only read when <see cref="overrideValues"/>.</summary>
    public struct CheckpointMod
    {
        public bool overrideValues;

        /// <summary>Arch template of that checkpoint instead of the catalog's (not read for the finish).</summary>
        public SceneObject? prefab;

        /// <summary>Metres added to both pillars' height.</summary>
        public float verticalOffset;

        /// <summary>Metres added to the 2.5 m by which pillars stand beyond the walls.</summary>
        public float horizontalOffset;

        /// <summary>Degrees added to the finish line's minimap rotation (finish only).</summary>
        public float rotationOffset;
    }
}
