namespace Apexline.Content.Tracks;

/// <summary>A trackside prop of a layout: what it is, where it stands, how it moves on a reversed layout.</summary>
public sealed class PropData
{
    public string kind = "";
    public Vector3 position;
    public float yaw;
    public bool reversible;
    public bool mirror;
    public bool moveToOppositeTurnEnd;
    public Vector2 offset;
    /// <summary>Direction signs: the arrow points this way round (left or right) in the normal direction.</summary>
    public bool arrowRight;
}

/// <summary>
/// Everything the race needs of one layout, as plain data ("Tracks/M/TrackK_Layout"): the centre
/// spline with its widths, the racing line, checkpoint positions, grid settings, sprint settings,
/// minimap framing and the props. The track's own objects are built from it.
/// </summary>
public sealed class TrackLayoutData : DataAsset
{
    public int sceneIndex, trackIndex;
    public string displayName = "";
    public TrackType trackType;
    public float trackLength;
    public int trackTurns;
    public float trackElevationChange;
    public float[] timeTrialGoldTimes = [];
    public SplineData spline = new();
    public SplineData racingLine = new();
    public Vector3[] checkpointPositions = [];
    public GridSettings grid = new();
    public float finishOffset;
    public int maxGridPositions;
    public int minimapCamSize;
    public Vector3 center, extents;
    public int[] texSize = [512, 512];
    public bool turnOnCarLights;
    public float resetHeight = -100f;
    public PropData[] props = [];
}

/// <summary>One generated part of a scene or template: a mesh with its material and its surface for the physics.</summary>
public sealed class PartSpec
{
    public string name = "";
    public string mesh = "";
    public string material = "";
    public string color = "#FFFFFF";
    public string texture = "";
    /// <summary>Physics surface: "asphalt", "kerb", "grass", "sand", "wall", or "" for none.</summary>
    public string surface = "";
    public float smoothness = 0.2f;
    public bool emissive;
    /// <summary>False for collision-only parts (the tall boundary behind the barriers), which have no renderer.</summary>
    public bool visible = true;
}

/// <summary>The parts of a scene or a layout template, in drawing order.</summary>
public sealed class PartList : DataAsset
{
    public PartSpec[] parts = [];
}

/// <summary>The light and air of a map's scene.</summary>
public sealed class EnvironmentData : DataAsset
{
    public string skyZenith = "", skyHorizon = "", groundColor = "", fogColor = "", sunColor = "";
    public float fogDensity, sunIntensity, ambient;
    public Vector3 sunEuler;
    /// <summary>Free-drive spawn points: position and heading.</summary>
    public Vector3[] spawnPositions = [];
    public float[] spawnHeadings = [];
}

/// <summary>A track as the track catalog lists it (the fields of its track record).</summary>
public sealed class TrackRecord
{
    public int sceneIndex, trackIndex;
    public float trackLength;
    public int trackTurns;
    public float trackElevationChange;
    public string displayName = "";
    public TrackType trackType;
    public bool isNew;
    public float[] timeTrialGoldTimes = [];
}

/// <summary>A map as the track catalog lists it ("Tracks/M/Scene": the fields of its scene record).</summary>
public sealed class SceneRecord : DataAsset
{
    public int sceneIndex;
    public bool IsNew;
    public string sceneName = "";
    public string displayName = "";
    public int freedriveCost;
    public TrackRecord[] tracks = [];
}
