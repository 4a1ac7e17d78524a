namespace Apexline.Content.Tracks;

/// <summary>The physics surface of a generated part ("asphalt", "kerb", "grass", "sand", "wall"), for the physics layer to give it a collider and material.</summary>
public sealed class SurfaceTag : Component
{
    public string surface = "";
}
