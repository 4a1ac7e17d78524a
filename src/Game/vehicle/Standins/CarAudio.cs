namespace Apexline.Game.Vehicle;

/// <summary>
/// The car's sound, as far as the gearbox reaches it. Engine layers, turbo, brakes and tyres come with
/// the car sound.
/// </summary>
public class CarAudio : Component
{
    /// <summary>How many gear-shift sounds were asked for (the real clunk plays through an audio source).</summary>
    public int shiftsPlayed;

    /// <summary>Called by the gearbox when a gear change starts.</summary>
    public virtual void PlayShiftingSound() => shiftsPlayed++;
}
