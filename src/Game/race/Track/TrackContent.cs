using Apexline.Content;
using Apexline.Content.Tracks;

namespace Apexline.Game.Race;

/// <summary>
/// Wires the generated content into the game: the centre lines behind the track generator, the
/// track layout templates ("Tracks/M/TrackK": centre spline, racing line, kerbs, walls, gravel,
/// props and the grid spawner's object, with the layout's plain data), the boot step that prepares
/// the content and the registration of the track scenes.
/// </summary>
public static class TrackContent
{
    public static readonly CentreLineFactory Lines = data => new SplineCentreLine(SplineBuilder.Build(data, null, "Spline"));

    /// <summary>The run whose content was prepared (templates belong to one run).</summary>
    static Runtime? preparedFor;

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
            preparedFor = Runtime.Current;
            Core.GameRun.OnReset(static () => preparedFor = null);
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
    /// listed). Main thread; without <see cref="Prepare"/> in this run it adds none.
    /// </summary>
    public static void RegisterScenes(SceneRegistry scenes)
    {
        if (preparedFor != null && Runtime.HasCurrent && preparedFor == Runtime.Current) ContentLibrary.RegisterScenes(scenes);
    }

    public static SceneObject Template(int map, int track)
    {
        string path = ContentPaths.Track(map, track);
        var data = Resources.Load<TrackLayoutData>(ContentPaths.TrackLayout(map, track)) ?? throw new InvalidOperationException("Missing layout " + path);
        var root = SceneObject.CreateTemplate("Track" + track);
        root.AddComponent<TrackLayoutInfo>().data = data;
        SplineBuilder.Build(data.spline, root.Transform, "Spline");
        SplineBuilder.Build(data.racingLine, root.Transform, "RacingLine");
        var parts = new SceneObject("Parts", root.Transform);
        if (Resources.Load<PartList>(ContentPaths.TrackParts(map, track)) is { } list) TrackScenes.AddParts(parts, list);
        var props = new SceneObject("Props", root.Transform);
        foreach (var p in data.props)
        {
            var o = new SceneObject(p.kind, props.Transform);
            o.Transform.SetLocalPositionAndRotation(p.position, Rotations.Euler(0, p.yaw, 0));
            o.AddComponent<TrackPropMarker>().data = p;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = Resources.Load<Mesh>(ContentPaths.PropMesh(p.kind));
            r.CastShadows = false; // thin boards: their shadows would cost a draw each for little

            r.Material = ContentMaterials.Lit(p.kind, p.kind == "DirectionSign" ? new Color(0.95f, 0.75f, 0.1f) : new Color(0.92f, 0.92f, 0.92f), 0.3f);
        }
        new SceneObject("Spawner", root.Transform);
        return root;
    }
}
