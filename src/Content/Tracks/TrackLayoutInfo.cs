namespace Apexline.Content.Tracks;

/// <summary>The plain layout data of a track template, on its root, for the race's track to be built from.</summary>
public sealed class TrackLayoutInfo : Component
{
    public TrackLayoutData? data;
}
