namespace Apexline.Game.Vehicle;

/// <summary>Stand-in: a car's AI tuning asset ("Cars/N/AI"); its record comes with the AI driver.</summary>
public sealed class CarAIValues : DataAsset;
