namespace Apexline.Game.Race;

/// <summary>
/// Stand-in: a car's distance culling, as far as the vehicle and the player's driver reach it. The measuring (distance to the camera's
/// target, visibility) comes with the culling; until then a car is near and visible.
/// </summary>
public class CustomCullingCar : Component
{
    /// <summary>Distance to the camera's target car, divided by the culling bias, metres.</summary>
    public float distance;

    /// <summary>The car's body was visible to a camera in the last frame.</summary>
    public bool visible = true;

    public bool CullMediumDetails => distance > 50f || (distance > 5f && !visible);

    /// <summary>Makes this car the race manager's camera and culling target.</summary>
    public void SetAsTarget() => GameManagerBase.SetTarget(this);
}
