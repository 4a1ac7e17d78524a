namespace Apexline.Game.Vehicle;

/// <summary>A trigger volume of the track inside which AI cars keep to at most <see cref="maxSpeed"/> km/h (read by <see cref="CarAI"/>).</summary>
public sealed class TrackAIBrakeZone : Component
{
    /// <summary>The speed cap inside the volume, km/h.</summary>
    public float maxSpeed = 100f;
}
