namespace Apexline.Content.Tracks;

/// <summary>The shared physics materials of the generated surfaces, by surface name.</summary>
public static class SurfaceMaterials
{
    static readonly Dictionary<string, PhysicsMaterial> Materials = new(StringComparer.Ordinal)
    {
        ["asphalt"] = new("asphalt") { Friction = 1f },
        ["kerb"] = new("kerb") { Friction = 0.9f },
        ["grass"] = new("grass") { Friction = 0.65f },
        ["sand"] = new("sand") { Friction = 0.5f },
        ["wall"] = new("wall") { Friction = 0.3f, Bounciness = 0.1f },
    };

    /// <summary>The material of a surface ("asphalt", "kerb", "grass", "sand", "wall"); the default one for others.</summary>
    public static PhysicsMaterial Get(string surface) => Materials.TryGetValue(surface, out var m) ? m : PhysicsMaterial.Default;
}
