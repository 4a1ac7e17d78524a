namespace Apexline.Game.Race;

/// <summary>The front bumper view: fixed to the car at its model's <see cref="Cameras.camFrontBumper"/> anchor, with the speed shake; it moves while paused too. Main thread.</summary>
public class CameraPlayerFrontBumper : CameraPlayer
{
    public override Vector3 GetOffset(Cameras c) => c.camFrontBumper;

    public override void PlaceCamera() => PlaceRigidWithShake();
}
