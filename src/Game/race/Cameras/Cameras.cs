namespace Apexline.Game.Race;

/// <summary>
/// The camera anchor points of one car model, in the model's space (metres). The driving views that
/// use them come with the race cameras.
/// </summary>
public class Cameras : Component
{
    public Vector3 camFirstPerson, camFirstPersonHigh, camThirdPerson, camThirdPersonFar, camHood, camFrontBumper, camBetweenFrontWheels;
}
