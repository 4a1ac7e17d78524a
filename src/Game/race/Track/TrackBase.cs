namespace Apexline.Game.Race;

/// <summary>Stand-in: the track of a race (so far only as the thing an AI driver is built for); its geometry and lookups come with the tracks.</summary>
public class TrackBase : Component;
