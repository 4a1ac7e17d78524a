using Apexline.Content;
using Apexline.Content.Tracks;

namespace Apexline.Game.Race;

/// <summary>Builds spline objects from plain spline data: a spline object with one knot child per knot.</summary>
public static class SplineBuilder
{
    /// <summary>A set-up spline under a parent (a template root when the parent is null).</summary>
    public static SplineTool Build(SplineData data, Transform? parent, string name)
    {
        var o = parent == null ? SceneObject.CreateTemplate(name) : new SceneObject(name, parent);
        var s = o.AddComponent<SplineTool>();
        s.Type = data.closed ? CubicBezierPath.Type.Closed : CubicBezierPath.Type.Open;
        s.width = data.width;
        s.variableWidth = data.variableWidth;
        for (int i = 0; i < data.knots.Length; i++)
        {
            var k = new SceneObject("Knot" + i, o.Transform);
            k.Transform.Position = data.knots[i].position;
            var n = k.AddComponent<SplineToolNode>();
            n.width = data.knots[i].width;
            n.connectionType = data.knots[i].linear ? SplineToolNode.ConnectionType.Linear : SplineToolNode.ConnectionType.Bezier;
        }
        s.Setup();
        return s;
    }
}

/// <summary>A spline seen as a centre line for the content generators: sampled by metres with the spline's own length tables.</summary>
public sealed class SplineCentreLine(SplineTool spline) : ICentreLine
{
    public float Length => spline.mLength;
    public bool Closed => spline.Type == CubicBezierPath.Type.Closed;

    public CentreSample[] Sample(float step)
    {
        var list = new List<CentreSample>();
        float p = 0f, d = 0f;
        float end = Closed ? Length - step * 0.5f : Length + step * 0.5f;
        while (d < end)
        {
            var t = spline.getTangent(p);
            list.Add(new CentreSample(d, spline.getPoint(p), t.LengthSquared() > 1e-10f ? Vector3.Normalize(t) : Vector3.UnitZ, spline.GetWidth(p)));
            spline.MoveParam(ref p, step);
            d += step;
        }
        return list.ToArray();
    }
}

/// <summary>
/// Wires the generated content into the game: the centre lines behind the track generator, the
/// track layout templates ("Tracks/M/TrackK": centre spline, racing line, kerbs, walls, gravel,
/// props and the grid spawner's object, with the layout's plain data) and the registration.
/// </summary>
public static class TrackContent
{
    public static readonly CentreLineFactory Lines = data => new SplineCentreLine(SplineBuilder.Build(data, null, "Spline"));

    /// <summary>
    /// Builds or finds the content and registers its templates and the track scenes (after the
    /// scenes already listed). A failure is logged and the game starts without the content.
    /// </summary>
    public static void Register(SceneRegistry scenes)
    {
        if (!Directory.Exists(ContentLibrary.DefinitionsFolder))
        {
            Log.Warning("No content definitions in " + ContentLibrary.DefinitionsFolder + ": starting without the generated cars and tracks");
            return;
        }
        try
        {
            ContentLibrary.Register(scenes, Lines, Template);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or AggregateException)
        {
            Log.Error("The game's content could not be prepared (Reason: " + e.Message + ")");
        }
    }

    public static SceneObject Template(int map, int track)
    {
        string path = "Tracks/" + map + "/Track" + track;
        var data = Resources.Load<TrackLayoutData>(path + "_Layout") ?? throw new InvalidOperationException("Missing layout " + path);
        var root = SceneObject.CreateTemplate("Track" + track);
        root.AddComponent<TrackLayoutInfo>().data = data;
        SplineBuilder.Build(data.spline, root.Transform, "Spline");
        SplineBuilder.Build(data.racingLine, root.Transform, "RacingLine");
        var parts = new SceneObject("Parts", root.Transform);
        if (Resources.Load<PartList>(path + "_Parts") is { } list) TrackScenes.AddParts(parts, list);
        var props = new SceneObject("Props", root.Transform);
        foreach (var p in data.props)
        {
            var o = new SceneObject(p.kind, props.Transform);
            o.Transform.SetLocalPositionAndRotation(p.position, Rotations.Euler(0, p.yaw, 0));
            o.AddComponent<TrackPropMarker>().data = p;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = Resources.Load<Mesh>("Prefabs/Meshes/Props/" + p.kind);
            r.CastShadows = false; // thin boards: their shadows would cost a draw each for little

            r.Material = ContentMaterials.Lit(p.kind, p.kind == "DirectionSign" ? new Color(0.95f, 0.75f, 0.1f) : new Color(0.92f, 0.92f, 0.92f), 0.3f);
        }
        new SceneObject("Spawner", root.Transform);
        return root;
    }
}
