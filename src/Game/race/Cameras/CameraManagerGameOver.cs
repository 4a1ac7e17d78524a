using System.Collections;
using Apexline.Game.Core;
using Apexline.Game.Vehicle;

namespace Apexline.Game.Race;

/// <summary>
/// The cameras of game over: the finish shot from beside the track past the finish line for 2 s of
/// game time, then an orbit round the car (<see cref="CamChange"/>, stopped when the group is switched
/// off). Main thread.
/// </summary>
public class CameraManagerGameOver : Component
{
    public CamLookAtTarget? camFinish;
    public CamOrbit? camOrbit;

    /// <summary>Game seconds the finish shot shows before the orbit.</summary>
    public const float FinishShotSeconds = 2f;

    /// <summary>How far past the finish line the finish shot stands, metres along the race direction.</summary>
    public const float FinishShotAhead = 20f;

    Routine? change;

    /// <summary>Switches the group; switched on, the finish shot and then the orbit.</summary>
    public void Toggle(bool v)
    {
        SceneObject.SetActive(v);
        if (v) GameOverCams();
    }

    /// <summary>Starts the finish shot and the orbit after it again (the one running stops).</summary>
    public void GameOverCams()
    {
        // A switched-off group shows nothing; it starts again when switched on.
        if (!SceneObject.ActiveInHierarchy) return;
        StopRoutine(change);
        change = StartRoutine(CamChange());
    }

    /// <summary>The finish shot for 2 game seconds, then the orbit.</summary>
    public IEnumerator CamChange()
    {
        camFinish?.Toggle(true);
        camOrbit?.Toggle(false);
        yield return Wait.Seconds(FinishShotSeconds);
        camFinish?.Toggle(false);
        camOrbit?.Toggle(true);
    }

    /// <summary>The finish shot is placed for the race and looks at the car; the orbit follows it.</summary>
    public void SetTarget(CarComponents c)
    {
        var p = FinishShotPosition();
        camFinish?.SetTarget(c.Transform, p);
        camOrbit?.SetTarget(c);
    }

    public void PassCamRef(Camera cam)
    {
        if (camFinish != null) camFinish.cam = cam;
        if (camOrbit != null) camOrbit.cam = camOrbit.c = cam;
    }

    /// <summary>
    /// The finish shot's world position: 20 m past the finish line along the race, on a random side at
    /// 0.9 to 0.95 of the spline's width, 0.5 to 1 m up. Without a ranked race (free drive) it logs
    /// "MISSING" and gives the origin.
    /// </summary>
    public static Vector3 FinishShotPosition()
    {
        var m = GameManagerRankedRace.Instance;
        if (m?.prog?.spline is not { mPath: not null } spline || m.track == null)
        {
            Log.Error("MISSING");
            return Vector3.Zero;
        }
        float p = spline.getClosestParam(m.track.GetFinishLinePosition());
        // A reversed layout reversed its spline at set-up: forward along it is the race direction.
        spline.MoveParam(ref p, FinishShotAhead);
        var rng = CameraRandom.Shared;
        var side = CameraRandom.Side(spline.getTangent(p), rng);
        return spline.getPoint(p) + side * (spline.width * rng.Range(0.9f, 0.95f)) + Vector3.UnitY * rng.Range(0.5f, 1f);
    }
}
