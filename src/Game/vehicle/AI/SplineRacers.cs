using Apexline.Game.Core;
using Apexline.Game.Garage;
using Apexline.Game.Online;
using Apexline.Game.Race;

namespace Apexline.Game.Vehicle;

/// <summary>
/// Scenery racers: at its start the component builds its own copy of one of the active map's circuits
/// (a random one; the last layout looked at when none is a circuit), spawns <see cref="amountCars"/> AI
/// cars of <see cref="carClass"/> on its grid at random difficulties and lets them lap it at once,
/// outside the race list. The copy's finish and checkpoints are switched off and, with
/// <see cref="clearCollidersForFreedrive"/>, its solid colliders too, so the racers drive on the
/// scene's own road. Nothing in an online session. Main thread.
/// </summary>
public class SplineRacers : Component
{
    /// <summary>How many cars to spawn; clamped (logged) to the grid's slots.</summary>
    public int amountCars = 8;
    /// <summary>The car class to draw from; negative or unknown: any car.</summary>
    public int carClass = -1;
    /// <summary>The racers' progress tracker (a reference in the scene).</summary>
    public ProgressTracker? prog;
    public List<CarComponents> cars = new();
    /// <summary>The racers' track, built at start.</summary>
    public TrackBase? track;
    public bool clearCollidersForFreedrive = true;

    protected override void OnStart()
    {
        // Online play has its own cars.
        if (MP_App.IsMP) return;
        if (Tracks.I is not { } tracks || tracks.scenes.Length == 0 || Cars.I is not { } catalog)
        {
            Log.Warning(Name + ": no track or car catalog, no scenery racers");
            return;
        }
        int scene = tracks.ActiveSceneIndex;
        int layout = ChooseLayout(tracks.scenes[scene].Tracks ?? []);
        var template = tracks.GetTrackPrefab(scene, layout);
        // A map without layouts has nothing to lap.
        if (template == null) return;
        track = SceneObject.Instantiate(template).GetComponent<TrackBase>();
        if (track == null) return;
        track.Setup(false);
        DisableGates(track);
        cars = new List<CarComponents>();
        prog ??= GetComponent<ProgressTracker>() ?? SceneObject.AddComponent<ProgressTracker>();
        prog.Setup(track);
        var points = track.spawner?.points ?? [];
        int n = Math.Max(0, amountCars);
        if (n > points.Length)
        {
            Log.Warning(Name + ": " + n + " scenery racers asked for, the grid has " + points.Length);
            n = points.Length;
        }
        for (int i = 0; i < n; i++) SpawnRacer(catalog, points[i]);
        if (clearCollidersForFreedrive) ClearSolidColliders(track);
    }

    /// <summary>From a random layout on, the first circuit; when none is one, the last looked at.</summary>
    public static int ChooseLayout(DataTrack[] layouts)
    {
        int n = layouts.Length;
        if (n == 0) return 0;
        int a = EngineRandom.Range(0, n);
        int k = a;
        for (int i = 0; i < n; i++)
        {
            k = (a + i) % n;
            if (layouts[k] is { trackType: DataTrack.TrackType.Circuit }) return k;
        }
        return k;
    }

    static void DisableGates(TrackBase t)
    {
        if (t.finish != null) SetColliders(t.finish, false);
        foreach (var c in t.checkpoints)
            if (c != null) SetColliders(c, false);
    }

    static void SetColliders(Transform t, bool on)
    {
        foreach (var c in t.SceneObject.GetComponentsInChildren<Collider>(true)) c.Enabled = on;
    }

    void SpawnRacer(Cars catalog, FakeTransform p)
    {
        int index = catalog.GetRandomCarInGroup(carClass);
        var comp = Cars.SpawnPrefab(index, p.pos, p.rot, false);
        // The catalog could not make the car (logged there).
        if (comp == null) return;
        var g = comp.SceneObject;
        GameManagerBase.SetCarToGroundAtPos(g.Transform, p.pos, p.rot);
        var tracker = g.AddComponent<CarProgressTracker>();
        tracker.Setup(track!);
        var ai = g.AddComponent<CarAI>();
        ai.track = track;
        var difficulty = (GameSettings.Difficulty)EngineRandom.Range(0, 3);
        comp.Setup(CarCustomization.GetCarCustomizationRandom(index, catalog.RandomAIPreset), difficulty, true);
        ai.Active = true;
        prog!.AddCar(tracker);
        cars.Add(comp);
    }

    // The racers keep the track's triggers (gates, brake zones); its walls and road give way to the scene's.
    static void ClearSolidColliders(TrackBase t)
    {
        var root = t.SceneObject;
        foreach (var c in root.GetComponentsInChildren<Collider>(true))
        {
            // A trigger stays; so does the track's own object, which carries the track.
            if (c.IsTrigger) continue;
            if (c.SceneObject == root) c.Enabled = false;
            else c.SceneObject.SetActive(false);
        }
    }
}
