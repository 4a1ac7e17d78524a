namespace Apexline.Game.Race;

/// <summary>The high cockpit view: fixed to the car at its model's <see cref="Cameras.camFirstPersonHigh"/> anchor, with the speed shake; it moves while paused too. Main thread.</summary>
public class CameraPlayerFirstPersonHigh : CameraPlayer
{
    public override Vector3 GetOffset(Cameras c) => c.camFirstPersonHigh;

    public override void PlaceCamera() => PlaceRigidWithShake();
}
