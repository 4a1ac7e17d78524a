using Apexline.Game.Core;
using Apexline.Game.Vehicle;

namespace Apexline.Game.Race;

/// <summary>
/// Free drive: the player alone on a map with the free-drive car at spawn point 0, no countdown, no
/// result; a reset brings the car back to the start; the distance counts when the scene is left.
/// Main thread.
/// </summary>
public class GameManagerFreedrive : GameManagerBase
{
    /// <summary>The scene's race manager when it is free drive, else null.</summary>
    public static GameManagerFreedrive? Instance => I as GameManagerFreedrive;

    public override SceneObject? GetTrackPrefab() => Tracks.I?.GetFreedrivePrefab();

    protected override void OnStart()
    {
        base.OnStart();
        // A refused drive is on its way back to the menu.
        if (!Started) return;
        SetState(Gamestate.Playing, false);
    }

    /// <summary>The free-drive car (car 0, logged, when outside the catalog) at spawn point 0; no progress is tracked.</summary>
    public override void SpawnCars()
    {
        int car = GameSettings.I?.freedriveCar ?? 0;
        if (car < 0 || car >= Cars.CarCount)
        {
            Log.Error("The free-drive car " + car + " is not in the catalog: car 0 instead");
            car = 0;
        }
        var g = SpawnCar(car, track!.spawner!.points![0], true);
        // The catalog could not make the car (logged there).
        if (g == null) return;
        CameraManager.I?.SetTarget(g.GetComponent<CarComponents>()!);
        SceneObject.DestroyImmediate(g.GetComponent<CarProgressTracker>());
        var c = cars[^1];
        c.prog = null;
        cars[^1] = c;
    }

    public override void ResetCar(CarComponents c)
    {
        var p = track!.spawner!.points![0];
        ResetCarAtPosition(c, p.pos, p.rot);
    }

    public override void ChangingScene()
    {
        base.ChangingScene();
        AddDistanceStatistic();
    }
}
