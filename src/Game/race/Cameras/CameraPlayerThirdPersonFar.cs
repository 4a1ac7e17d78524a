namespace Apexline.Game.Race;

/// <summary>The far chase view: the near chase view from the model's <see cref="Cameras.camThirdPersonFar"/> anchor. Main thread.</summary>
public class CameraPlayerThirdPersonFar : CameraPlayerThirdPerson
{
    public override Vector3 GetOffset(Cameras c) => c.camThirdPersonFar + Vector3.UnitY * Height;
}
