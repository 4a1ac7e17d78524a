namespace Apexline.Game.Vehicle;

/// <summary>
/// A visible wheel, as far as the wheel physics reaches it: the tyre transform it spins. Rims, tyres,
/// brakes and their materials come with the car aggregate.
/// </summary>
public class WheelModel : Component
{
    public Transform? tyre;
}
