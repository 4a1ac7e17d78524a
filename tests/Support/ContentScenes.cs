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

    /// <summary>The grid slots of a layout as the grid spawner lays them out (behind the start, staggered columns).</summary>
    public static List<(Vector3 Position, Quaternion Rotation)> GridSlots(SplineTool spline, GridSettings g, int count)
    {
        var slots = new List<(Vector3, Quaternion)>();
        float start = 0f;
        spline.moveParamBack(ref start, g.distanceFromStart);
        float halfSpan = g.paddingColumn * (g.carsInARow - 1) + g.positionWidth * (g.carsInARow - 1) * 0.5f;
        for (int i = 0; i < count; i++)
        {
            int row = i / g.carsInARow, column = i % g.carsInARow;
            float p = start;
            spline.moveParamBack(ref p, (g.positionLength + g.paddingRow) * row + g.columnStaggerOffset * column);
            var point = spline.getPoint(p);
            var dir = spline.getTangent(p).Normalized();
            if (g.carsInARow > 1)
            {
                var right = VectorMath.RightOf(dir);
                float t = Mathx.Clamp01(column / (float)(g.carsInARow - 1));
                point = Vector3.Lerp(point - halfSpan * right, point + halfSpan * right, t);
            }
            slots.Add((point, Rotations.LookRotation(dir)));
        }
        return slots;
    }

    /// <summary>A race set-up: the map's scene loaded, the layout's template placed, cars on the grid slots.</summary>
    public static (SceneObject Track, List<SceneObject> Cars) Grid(Runtime runtime, int map, int track, int cars, bool drivers = true)
    {
        var defs = ContentLibrary.Definitions!;
        runtime.Scenes.Load(defs.Maps[map].sceneName);
        var layout = SceneObject.Instantiate(Resources.Template(ContentPaths.Track(map, track))!);
        var data = layout.GetComponent<TrackLayoutInfo>()!.data!;
        var spline = layout.Transform.Find("Spline")!.SceneObject.GetComponent<SplineTool>()!;
        spline.Setup();
        var list = new List<SceneObject>();
        foreach (var (pos, rot) in GridSlots(spline, data.grid, cars))
            list.Add(Car(list.Count % defs.Cars.Length, pos + new Vector3(0, 0.05f, 0), Rotations.ToEuler(rot).Y, drivers));
        return (layout, list);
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
