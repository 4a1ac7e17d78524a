namespace Apexline.Game.Race;

/// <summary>
/// A car's distance culling, as far as the vehicle reads it. The measuring (distance to the camera's
/// target, visibility) comes with the culling; until then a car is near and visible.
/// </summary>
public class CustomCullingCar : Component
{
    /// <summary>Distance to the camera's target car, divided by the culling bias, metres.</summary>
    public float distance;

    /// <summary>The car's body was visible to a camera in the last frame.</summary>
    public bool visible = true;

    public bool CullMediumDetails => distance > 50f || (distance > 5f && !visible);
}
