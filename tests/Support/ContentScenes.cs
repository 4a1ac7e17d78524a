using Apexline.Content;
using Apexline.Content.Cars;
using Apexline.Content.Geometry;
using Apexline.Content.Tracks;
using Apexline.Game.Race;

namespace Apexline.TestSupport;

/// <summary>Scene builders over the generated content, shared by the content tests, picture tests and benchmarks.</summary>
public static class ContentScenes
{
    /// <summary>Every car id of the content.</summary>
    public static IEnumerable<int> CarIds() => ContentDefinitions.Load(Path.Combine(Application.DataPath, "content")).Cars.Select(c => c.id);

    /// <summary>Every (map, layout) pair of the content, for tables of cases over the tracks.</summary>
    public static IEnumerable<(int Map, int Track)> Layouts()
    {
        var defs = ContentDefinitions.Load(Path.Combine(Application.DataPath, "content"));
        return defs.Maps.SelectMany(m => Enumerable.Range(0, m.layouts.Length).Select(k => (m.index, k)));
    }

    /// <summary>Every circuit layout of the content in both directions, for tables of cases over the races.</summary>
    public static IEnumerable<(int Map, int Track, bool Reverse)> CircuitsBothWays()
    {
        var defs = ContentDefinitions.Load(Path.Combine(Application.DataPath, "content"));
        foreach (var m in defs.Maps)
            for (int k = 0; k < m.layouts.Length; k++)
                if (m.layouts[k].type == TrackType.Circuit)
                {
                    yield return (m.index, k, false);
                    yield return (m.index, k, true);
                }
    }

    /// <summary>Builds or finds the content and registers its templates and track scenes in a runtime's scene list.</summary>
    public static ContentDefinitions Register(Runtime runtime)
    {
        TrackContent.Prepare();
        TrackContent.RegisterScenes(runtime.Scenes);
        return ContentLibrary.Definitions!;
    }

    /// <summary>A car model in the scene at a pose, with the driver figure in its seat.</summary>
    public static SceneObject Car(int id, Vector3 position, float yaw, bool driver = true)
    {
        var template = Resources.Template(ContentPaths.CarModel(id)) ?? throw new InvalidOperationException("no car " + id);
        var car = SceneObject.Instantiate(template, position, Rotations.Euler(0, yaw, 0));
        var model = car.GetComponent<CarModel>()!;
        if (driver && Resources.Template(CarTemplates.DriverModelPath) is { } d)
        {
            var figure = SceneObject.Instantiate(d, model.driverIK);
            figure.Transform.LocalPosition = new Vector3(0, model.driverPos.Y, model.driverPos.Z);
        }
        return car;
    }

    /// <summary>
    /// A layout set up as a race sets it up: the map's scene loaded (its ground under the grid markers
    /// and pillars), the track catalog loaded, the layout's template placed and its track set up for
    /// a direction (finish, checkpoints, grid, reversed props).
    /// </summary>
    public static TrackBase Track(Runtime runtime, int map, int track, bool reverse = false)
    {
        var defs = ContentLibrary.Definitions!;
        runtime.Scenes.Load(defs.Maps[map].sceneName);
        if (Apexline.Game.Core.Tracks.I == null) Apexline.Game.Core.AssetSingleton<Apexline.Game.Core.Tracks>.Load();
        var layout = SceneObject.Instantiate(Resources.Template(ContentPaths.Track(map, track))!);
        var tb = layout.GetComponent<TrackBase>()!;
        tb.Setup(reverse);
        return tb;
    }

    /// <summary>A race set-up: the layout set up (<see cref="Track"/>), cars on the first grid slots.</summary>
    public static (TrackBase Track, List<SceneObject> Cars) Grid(Runtime runtime, int map, int track, int cars, bool drivers = true, bool reverse = false)
    {
        var defs = ContentLibrary.Definitions!;
        var tb = Track(runtime, map, track, reverse);
        var list = new List<SceneObject>();
        foreach (var slot in tb.spawner!.points!.Take(cars))
            list.Add(Car(list.Count % defs.Cars.Length, slot.pos + new Vector3(0, 0.05f, 0), Rotations.ToEuler(slot.rot).Y, drivers));
        return (tb, list);
    }

    /// <summary>
    /// Draw calls of the renderers in the loaded scenes as the window draws them (one per sub-mesh
    /// and 16-bit piece), with the distance detail of the cars: full detail near the camera, small
    /// details (driver, interior, steering wheel, exhausts) dropped beyond 20 m, the one-draw level
    /// of detail beyond 50 m.
    /// </summary>
    public static int DrawCalls(Vector3 camera, Vector3 forward, IEnumerable<SceneObject> cars, float fieldOfView = 60f)
    {
        float cosHalf = MathF.Cos((fieldOfView * 0.5f + 15f) * Mathx.Deg2Rad); // the frustum's corners reach wider than its vertical angle
        foreach (var car in cars)
        {
            var m = car.GetComponent<CarModel>()!;
            var to = car.Transform.Position - camera;
            float d = to.Length();
            // Cars behind the camera are culled by the renderer's frustum test.
            car.SetActive(d < 3f || Vector3.Dot(to / d, Vector3.Normalize(forward)) > cosHalf);
            bool far = d > 50f, mid = d > 20f;
            foreach (var w in car.GetComponentsInChildren<WheelParts>(true))
            {
                w.tyre!.SceneObject.SetActive(!mid);
                w.caliper!.SceneObject.SetActive(!mid);
                w.lod!.SceneObject.SetActive(mid);
            }
            m.prntNormal!.SetActive(!far);
            m.Transform.Find("Wheels")!.SceneObject.SetActive(!far);
            m.rendererBodyLOD!.SceneObject.SetActive(far);
            m.driverIK!.SceneObject.SetActive(!mid);
            m.rendererInterior!.SceneObject.SetActive(!mid);
            m.steeringWheel!.SceneObject.SetActive(!mid);
            m.Transform.Find("Normal/Details")!.SceneObject.SetActive(!mid);
        }
        int calls = 0;
        foreach (var r in MeshRenderer.All)
            if (r.Mesh != null && r.SceneObject.ActiveInHierarchy) calls += MeshSplit.DrawCalls(r.Mesh);
        return calls;
    }
}
