namespace Apexline.Game.Vehicle;

/// <summary>
/// The car's visual model, as far as the vehicle physics reaches it: the parents of the opaque and the
/// transparent parts, switched while the car recovers as a ghost. The model itself comes with the car aggregate.
/// </summary>
public class CarVisuals : Component
{
    public CarComponents? components;
    public SceneObject? prntNormal, prntTransparent;
}
