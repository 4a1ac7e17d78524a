namespace Apexline.Game.Vehicle;

/// <summary>Stand-in: one set of engine sounds; its clips come with the car sound.</summary>
public sealed class EngineAudioData : DataAsset;
