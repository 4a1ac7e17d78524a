namespace Apexline.Game.Race;

/// <summary>The hood view: fixed to the car at its model's <see cref="Cameras.camHood"/> anchor, with the speed shake; it moves while paused too. Main thread.</summary>
public class CameraPlayerHood : CameraPlayer
{
    public override Vector3 GetOffset(Cameras c) => c.camHood;

    public override void PlaceCamera() => PlaceRigidWithShake();
}
