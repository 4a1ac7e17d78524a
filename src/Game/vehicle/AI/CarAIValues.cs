namespace Apexline.Game.Vehicle;

/// <summary>
/// A car's AI tuning asset ("Cars/N/AI"): its <see cref="AIValues"/> record. Loaded once by the car
/// catalog; values outside the record's limits are logged at load (and clamped by the AI when used).
/// </summary>
public sealed class CarAIValues : DataAsset
{
    public AIValues values = new();

    /// <summary>Whether the out-of-limits warning was written (once per asset).</summary>
    [System.Text.Json.Serialization.JsonIgnore] public bool limitsLogged;
}
