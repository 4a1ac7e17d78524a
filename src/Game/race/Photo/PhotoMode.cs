namespace Apexline.Game.Race;

/// <summary>Stand-in: the photo-mode controller of a race scene (so far only the type its cameras name); the controller comes with photo mode.</summary>
public class PhotoMode : Component
{
}
