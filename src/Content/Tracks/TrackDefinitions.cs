namespace Apexline.Content.Tracks;

/// <summary>Circuit or drag strip (the numbering of the track records).</summary>
public enum TrackType { Circuit = 0, Drag = 1 }

/// <summary>A knot of a layout's centre line as written in a definition: x and z on the map (height comes from the terrain).</summary>
public sealed class KnotDefinition
{
    public float x, z;
    /// <summary>Half width of the road here (metres); 0: the layout's width.</summary>
    public float w;
    /// <summary>The leg to the next knot is a straight: colinear knots are put along it so it stays straight.</summary>
    public bool straight;
    /// <summary>The segment to the next knot is a straight line segment of the spline (drag strip).</summary>
    public bool linear;
}

/// <summary>The starting grid's settings (the grid spawner's defaults unless given).</summary>
public sealed class GridSettings
{
    public float positionLength = 8f, positionWidth = 3.5f, distanceFromStart = 1f, paddingRow = 1f, paddingColumn = 1f, columnStaggerOffset = 1f;
    public int carsInARow = 2;

    /// <summary>Metres of track behind the start line that the given number of slots take, with a car's length after the last.</summary>
    public float LengthFor(int slots, float carLength = 5f)
    {
        int rows = (slots + carsInARow - 1) / Math.Max(1, carsInARow);
        return distanceFromStart + (positionLength + paddingRow) * (rows - 1) + columnStaggerOffset * (Math.Max(1, carsInARow) - 1) + carLength;
    }
}

/// <summary>One track layout of a map: its centre line and what stands beside it.</summary>
public sealed class LayoutDefinition
{
    public string name = "";
    public TrackType type;
    public float width = 7f;
    public KnotDefinition[] knots = [];
    /// <summary>Approximate checkpoint positions (x, z); empty: a third and two thirds of the way.</summary>
    public float[][] checkpoints = [];
    public GridSettings grid = new();
    /// <summary>Drag strips: the finish's distance before the end of the first segment, as a fraction of it.</summary>
    public float finishOffset;
    public int maxGridPositions;
    public float[] goldTimes = [];
    public bool walls = true;
    public bool kerbs = true;
    public bool turnOnCarLights;
    /// <summary>The whole layout at the height of its first knot (drag strips), instead of following the hills.</summary>
    public bool flat;
}

/// <summary>The sky, sun, fog and ground of a map.</summary>
public sealed class EnvironmentDefinition
{
    public string skyZenith = "#3A6FC4", skyHorizon = "#B8CDE3", groundColor = "#5F7F3A", fogColor = "#B8CDE3";
    public float fogDensity = 0.0012f;
    public Vector3 sunEuler = new(50f, -30f, 0f);
    public string sunColor = "#FFF4E0";
    public float sunIntensity = 1.1f, ambient = 1f;
    /// <summary>Height of the rolling hills (metres) and their wavelength.</summary>
    public float hillHeight = 2f, hillScale = 420f;
    public string roadColor = "#3B3D40", vergeColor = "#6B6048";
}

/// <summary>What grows and stands on a map.</summary>
public sealed class SceneryDefinition
{
    public int trees = 250;
    public string treeStyle = "broadleaf";
    public string foliageColor = "#2F5A26", trunkColor = "#5A4030";
    public int rocks;
    public string rockColor = "#8A7A6A";
    public int buildings = 4;
    public string buildingColor = "#C9C3B8";
    public int stands = 2;
    public bool lightPoles;
    public int seed = 1;
}

/// <summary>A map: one track scene with its layouts (assets/content/tracks/N.json).</summary>
public sealed class MapDefinition
{
    public int index;
    public string sceneName = "";
    public string displayName = "";
    public int freedriveCost;
    public bool isNew;
    public EnvironmentDefinition environment = new();
    public SceneryDefinition scenery = new();
    public LayoutDefinition[] layouts = [];
    /// <summary>A paved free-drive area: centre (x, z) and size (x, z); empty for none.</summary>
    public float[] freedrivePad = [];
    /// <summary>Free-drive spawn points (x, z, heading in degrees); empty: the first layout's grid start.</summary>
    public float[][] freedriveSpawns = [];
}
