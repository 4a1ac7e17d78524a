using Apexline.Game.Core;
using Apexline.Game.Vehicle;

namespace Apexline.Game.Race;

/// <summary>
/// The race scene's camera director ("Prefabs/Race/Cameras"): four camera groups, one per kind of race
/// state, of which <see cref="SetCam"/> switches on exactly one, all pointed at the car the player
/// watches by <see cref="SetTarget"/>. It hands the scene camera to every rig when created and holds
/// the wind source the driving views share. Main thread.
/// </summary>
public class CameraManager : CameraManagerBase
{
    public CameraManagerWaiting? camsWaiting;
    public CameraManagerPlayer? camsPlaying;
    public CameraManagerGameOver? camsGameOver;
    public CameraManagerReplay? camsReplay;
    /// <summary>The wind sound of the driving views that play it.</summary>
    public AudioSource? audioWind;
    /// <summary>The car the cameras follow.</summary>
    public CarComponents? target;

    /// <summary>The registered camera manager when it is the race's; none in the main menu (the garage camera).</summary>
    public static new CameraManager? I => CameraManagerBase.I as CameraManager;

    protected override void OnCreated()
    {
        Register();
        PassCamRefs();
    }

    /// <summary>Hands the scene camera to every rig of every group.</summary>
    public void PassCamRefs()
    {
        // A manager without a camera has nothing to hand over (a test's bare manager).
        if (cam == null) return;
        camsWaiting?.PassCamRef(cam);
        camsPlaying?.PassCamRef(cam);
        camsGameOver?.PassCamRef(cam);
        camsReplay?.PassCamRef(cam);
    }

    /// <summary>Switches on the group of a race state and off the others, in the order waiting, driving, game over, replay.</summary>
    public void SetCam(GameManagerBase.Gamestate state)
    {
        camsWaiting?.Toggle(state == GameManagerBase.Gamestate.Waiting);
        camsPlaying?.Toggle(state is GameManagerBase.Gamestate.Countdown or GameManagerBase.Gamestate.Playing or GameManagerBase.Gamestate.Rewinding);
        camsGameOver?.Toggle(state == GameManagerBase.Gamestate.GameOver);
        camsReplay?.Toggle(state == GameManagerBase.Gamestate.Replay);
    }

    /// <summary>Follows a car with every rig of every group (the game-over group places its finish shot for it).</summary>
    public void SetTarget(CarComponents c)
    {
        target = c;
        camsWaiting?.SetTarget(c);
        camsPlaying?.SetTarget(c);
        camsGameOver?.SetTarget(c);
        camsReplay?.SetTarget(c);
    }
}
