namespace Apexline.Content.Tracks;

/// <summary>The lighting environment of a track scene (sky, sun, fog), on its "Environment" object.</summary>
public sealed class SceneEnvironment : Component
{
    public EnvironmentData? data;
}
