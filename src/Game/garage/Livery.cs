namespace LE;

/// <summary>Stand-in: a livery: its decals and decal groups come with the livery editor.</summary>
public sealed class Livery;
