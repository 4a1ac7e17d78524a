namespace Apexline.Engine;

/// <summary>Stand-ins for content that could not be read: a magenta texture, a silent clip.</summary>
public static class Placeholders
{
    public static Texture Texture(string path)
    {
        var t = Engine.Texture.Solid(Color.Magenta, 8);
        t.Name = "Missing " + System.IO.Path.GetFileName(path);
        return t;
    }
}

/// <summary>Resource loaders of the presentation layer: textures from PNG and JPEG, sounds from WAV and OGG.</summary>
internal static class PresentationLoaders
{
    static bool registered;

    public static void Register()
    {
        if (registered) return;
        registered = true;
        Resources.RegisterLoader(path => ImageFiles.LoadTexture(path) ?? Placeholders.Texture(path), ".png", ".jpg", ".jpeg");
        Resources.RegisterLoader(AudioClip.Load, ".wav", ".ogg");
    }
}
