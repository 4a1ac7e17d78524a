using Apexline.Game.Core;
using Apexline.Game.Garage;
using Apexline.Game.Race;
using Apexline.Game.Vehicle;

namespace Apexline.TestSupport;

/// <summary>
/// Small scenes for the AI's tests: the game's catalogs, a race manager that counts track resets,
/// flat asphalt, a straight or circular track set up with its per-metre table and a progress
/// tracker, and catalog cars under AI drivers on it.
/// </summary>
public static class AIScenes
{
    /// <summary>A race manager that counts the AI's track resets instead of moving the car.</summary>
    public sealed class Manager : TestRaceManager
    {
        public int trackResets;
        public ProgressTracker? prog;
        public override void ResetCarOnTrack(CarComponents c, TrackBase track) => trackResets++;
    }

    /// <summary>The catalogs, a playing manager, ground and a track (a straight along +z of the length, or a circle of that radius), width metres from centre to edge.</summary>
    public static Manager Scene(float length = 600f, float width = 7f, bool circle = false)
    {
        DrivingScenes.Catalogs();
        var m = new SceneObject("Race").AddComponent<Manager>();
        m.state = GameManagerBase.Gamestate.Playing;
        VehicleScenes.Ground();
        TrackBase t = circle ? RaceTracks.Circle<TrackCircuit>(length, width) : RaceTracks.Straight<TrackSprint>(length, width);
        t.spline!.Setup();
        t.SetupTrackLineNew();
        t.SetupPathSegments();
        m.track = t;
        m.prog = m.SceneObject.AddComponent<ProgressTracker>();
        m.prog.Setup(t);
        return m;
    }

    /// <summary>Catalog car id at a pose with a progress tracker and an AI driver on the manager's track (none: the scene's), set up; active when asked.</summary>
    public static CarComponents Car(Manager m, int id, Vector3 pos, Quaternion rot, GameSettings.Difficulty d = GameSettings.Difficulty.Normal, bool active = true)
    {
        var c = Cars.SpawnPrefab(id, pos, rot, false) ?? throw new InvalidOperationException("no car " + id);
        var tracker = c.SceneObject.AddComponent<CarProgressTracker>();
        if (m.track != null)
        {
            tracker.Setup(m.track);
            m.prog?.AddCar(tracker);
        }
        var driver = c.SceneObject.AddComponent<CarAI>();
        driver.track = m.track;
        c.Setup(CarCustomization.GetCarCustomizationPlayer(id), d, false);
        GameManagerBase.SetCarToGroundAtPos(c.Transform, pos, rot);
        driver.Active = active;
        return c;
    }
}
