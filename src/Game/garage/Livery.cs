namespace LE;

/// <summary>A livery: its decals and decal groups come with the livery editor.</summary>
public sealed class Livery;
