using Apexline.Content;
using Apexline.Content.Tracks;

namespace Apexline.Game.Race;

/// <summary>
/// Wires the generated content into the game: the centre lines behind the track generator, the
/// track layout templates ("Tracks/M/TrackK": the track, centre spline, racing line, kerbs, walls,
/// gravel, props and the grid spawner, with the layout's plain data), the free-drive templates with
/// their track, the boot step that prepares the content and the registration of the track scenes.
/// </summary>
public static class TrackContent
{
    public static readonly CentreLineFactory Lines = data => new SplineCentreLine(SplineBuilder.Build(data, null, "Spline"));

    /// <summary>The run whose content was prepared (templates belong to one run).</summary>
    static Runtime? preparedFor;
    static readonly bool ResetRegistered = Core.GameRun.OnReset(static () => preparedFor = null);

    /// <summary>
    /// The game's content boot step: builds or finds the content (seconds on a first start) and
    /// registers its templates. Main thread, after the host is made. A failure is logged and the
    /// game starts without the content. Returns whether the content is there.
    /// </summary>
    public static bool Prepare()
    {
        preparedFor = null;
        if (!Directory.Exists(ContentLibrary.DefinitionsFolder))
        {
            Log.Warning("No content definitions in " + ContentLibrary.DefinitionsFolder + ": starting without the generated cars and tracks");
            return false;
        }
        try
        {
            ContentLibrary.Mount(Lines, Template);
            foreach (var map in ContentLibrary.Definitions!.Maps)
            {
                int m = map.index;
                Resources.RegisterTemplate(ContentPaths.Freedrive(m), () => Freedrive(m));
            }
            preparedFor = Runtime.Current;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or AggregateException)
        {
            Log.Error("The game's content could not be prepared (Reason: " + e.Message + ")");
            return false;
        }
    }

    /// <summary>
    /// Appends the track scenes of the prepared content to a scene list (after the scenes already
    /// listed), each with the race objects when the game's scene change loads it (<see cref="RaceScene"/>). Main thread; without <see cref="Prepare"/> in this run it adds none.
    /// </summary>
    public static void RegisterScenes(SceneRegistry scenes)
    {
        if (preparedFor == null || !Runtime.HasCurrent || preparedFor != Runtime.Current || ContentLibrary.Definitions is not { } defs) return;
        foreach (var map in defs.Maps)
        {
            int m = map.index;
            if (scenes.IndexOf(map.sceneName) < 0)
                scenes.Register(new SceneDefinition(map.sceneName, s => { TrackScenes.Build(s, m); RaceScene.Build(s); }, () => TrackScenes.Prepare(m)));
        }
    }

    /// <summary>
    /// The layout template: its track (a <see cref="TrackCircuit"/>, or a <see cref="TrackSprint"/> for a
    /// drag strip) filled from the layout data, the splines, parts, props (reversible ones with their
    /// relocation) and the grid spawner on "Spawner". The checkpoints, finish and grid are made by the set-up.
    /// </summary>
    public static SceneObject Template(int map, int track)
    {
        string path = ContentPaths.Track(map, track);
        var data = Resources.Load<TrackLayoutData>(ContentPaths.TrackLayout(map, track)) ?? throw new InvalidOperationException("Missing layout " + path);
        var root = SceneObject.CreateTemplate("Track" + track);
        root.AddComponent<TrackLayoutInfo>().data = data;
        var centre = SplineBuilder.Build(data.spline, root.Transform, "Spline");
        var racing = SplineBuilder.Build(data.racingLine, root.Transform, "RacingLine");
        var parts = new SceneObject("Parts", root.Transform);
        if (Resources.Load<PartList>(ContentPaths.TrackParts(map, track)) is { } list) TrackScenes.AddParts(parts, list);
        var props = new SceneObject("Props", root.Transform);
        foreach (var p in data.props) Prop(props, p);
        var spawner = new SceneObject("Spawner", root.Transform).AddComponent<CarSpawner>();
        var g = data.grid;
        spawner.positionLength = g.positionLength;
        spawner.positionWidth = g.positionWidth;
        spawner.distanceFromStart = g.distanceFromStart;
        spawner.carsInARow = g.carsInARow;
        spawner.paddingRow = g.paddingRow;
        spawner.paddingColumn = g.paddingColumn;
        spawner.columnStaggerOffset = g.columnStaggerOffset;
        TrackBase tb = data.trackType == TrackType.Drag ? Sprint(root, data) : root.AddComponent<TrackCircuit>();
        tb.spline = centre;
        tb.racingLine = racing;
        tb.checkpointPositions = data.checkpointPositions;
        tb.resetHeight = data.resetHeight;
        tb.turnOnCarLights = data.turnOnCarLights;
        tb.minimapCamSize = data.minimapCamSize;
        tb.center = data.center;
        tb.extents = data.extents;
        tb.texSize = new IntVector2(data.texSize.Length > 0 ? data.texSize[0] : 512, data.texSize.Length > 1 ? data.texSize[1] : 512);
        tb.spawner = spawner;
        return root;
    }

    static TrackSprint Sprint(SceneObject root, TrackLayoutData data)
    {
        var s = root.AddComponent<TrackSprint>();
        s.maxGridPositions = data.maxGridPositions;
        s.finishOffset = data.finishOffset;
        return s;
    }

    static void Prop(SceneObject parent, PropData p)
    {
        var o = new SceneObject(p.kind, parent.Transform);
        o.Transform.SetLocalPositionAndRotation(p.position, Rotations.Euler(0, p.yaw, 0));
        o.AddComponent<TrackPropMarker>().data = p;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Resources.Load<Mesh>(ContentPaths.PropMesh(p.kind));
        r.CastShadows = false; // thin boards: their shadows would cost a draw each for little
        bool sign = p.kind == "DirectionSign";
        r.Material = ContentMaterials.Lit(p.kind, sign ? new Color(0.95f, 0.75f, 0.1f) : new Color(0.92f, 0.92f, 0.92f), 0.3f);
        if (!p.reversible) return;
        TrackPropReversable rev;
        if (sign)
        {
            var (loading, arrow, reversed) = PropMeshes.SignMaterials(p.arrowRight);
            var d = o.AddComponent<TrackPropReversableDirectionSign>();
            r.Materials = [r.Material!, loading];
            d.matIndex = 1;
            d.render = r;
            d.matLoading = loading;
            d.matArrow = arrow;
            d.matReversed = reversed;
            d.matAnim = o.AddComponent<MaterialAnimator>();
            d.matAnim.Enabled = false;
            rev = d;
        }
        else rev = o.AddComponent<TrackPropReversable>();
        rev.mirror = p.mirror;
        rev.moveToOppositeTurnEnd = p.moveToOppositeTurnEnd;
        rev.offset = p.offset;
    }

    /// <summary>The free-drive template of a map with its <see cref="TrackFreedrive"/>, the spawn points being the spawner's children.</summary>
    public static SceneObject Freedrive(int map)
    {
        var root = TrackScenes.Freedrive(map);
        var spawner = root.Transform.Find("Spawner")!.SceneObject.AddComponent<CarSpawner>();
        root.AddComponent<TrackFreedrive>().spawner = spawner;
        return root;
    }
}
