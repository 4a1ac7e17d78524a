using Apexline.Game.Race;

namespace Apexline.Game.Vehicle;

/// <summary>
/// The car's aggregate, as far as the vehicle physics reaches it: the car's sound, its culling and its
/// visual model. The aggregate's lifecycle, set-up and per-frame work come with the car aggregate.
/// </summary>
public class CarComponents : Component
{
    /// <summary>The car's sound, when the car was set up with sound.</summary>
    public CarAudio? carAudio;

    public CustomCullingCar? culling;

    public CarVisuals? visuals;
}
