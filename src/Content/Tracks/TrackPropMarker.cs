namespace Apexline.Content.Tracks;

/// <summary>A trackside prop of a layout template, with how it moves when the layout is reversed.</summary>
public sealed class TrackPropMarker : Component
{
    public PropData? data;
}
