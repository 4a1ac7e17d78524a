namespace Apexline.Engine;

/// <summary>
/// How a surface is drawn: a shader name, a base colour and texture, and named parameters.
/// Materials are shared by every renderer that uses them; copy one to change it for one object.
/// </summary>
public sealed class Material
{
    public Material(string shader = "Lit") => Shader = shader;

    public string Name { get; set; } = "Material";

    /// <summary>Name of the shader that draws it ("Lit", "Unlit"...); the backend falls back to a plain one when unknown.</summary>
    public string Shader { get; set; }

    public Color Color { get; set; } = Color.White;

    public Texture? MainTexture { get; set; }

    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);
    readonly HashSet<string> keywords = new(StringComparer.Ordinal);

    public void SetFloat(string name, float v) => floats[name] = v;
    public float GetFloat(string name, float fallback = 0f) => floats.TryGetValue(name, out var v) ? v : fallback;
    public void SetColor(string name, Color c) => colors[name] = c;
    public Color GetColor(string name, Color fallback) => colors.TryGetValue(name, out var c) ? c : fallback;
    public void SetTexture(string name, Texture? t) => textures[name] = t;
    public Texture? GetTexture(string name) => textures.TryGetValue(name, out var t) ? t : null;
    public bool HasFloat(string name) => floats.ContainsKey(name);

    public IReadOnlyDictionary<string, float> Floats => floats;
    public IReadOnlyDictionary<string, Color> Colors => colors;
    public IReadOnlyDictionary<string, Texture?> Textures => textures;

    /// <summary>Keywords select a variant of the shader.</summary>
    public void EnableKeyword(string k) => keywords.Add(k);
    public void DisableKeyword(string k) => keywords.Remove(k);
    public bool IsKeywordEnabled(string k) => keywords.Contains(k);
    public IReadOnlyCollection<string> Keywords => keywords;

    /// <summary>An independent copy.</summary>
    public Material Copy()
    {
        var m = new Material(Shader) { Name = Name, Color = Color, MainTexture = MainTexture };
        foreach (var (k, v) in floats) m.floats[k] = v;
        foreach (var (k, v) in colors) m.colors[k] = v;
        foreach (var (k, v) in textures) m.textures[k] = v;
        foreach (var k in keywords) m.keywords.Add(k);
        return m;
    }
}

/// <summary>
/// An image: RGBA pixels kept on the CPU (readable headless) and uploaded by the backend when drawn.
/// Row 0 is the bottom row.
/// </summary>
public sealed class Texture
{
    public Texture(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Pixels = new Color32[Width * Height];
    }

    public string Name { get; set; } = "Texture";
    public int Width { get; }
    public int Height { get; }
    public Color32[] Pixels { get; }

    /// <summary>Incremented by <see cref="Apply"/>; the backend re-uploads when it differs from what it has.</summary>
    public int Version { get; private set; }

    internal object? BackendData { get; set; }

    public Color32 GetPixel(int x, int y) => Pixels[Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)];

    public void SetPixel(int x, int y, Color32 c)
    {
        if ((uint)x < (uint)Width && (uint)y < (uint)Height) Pixels[y * Width + x] = c;
    }

    /// <summary>Marks the pixels changed so the backend uploads them again.</summary>
    public void Apply() => Version++;

    /// <summary>A one-colour texture.</summary>
    public static Texture Solid(Color c, int size = 4)
    {
        var t = new Texture(size, size);
        Array.Fill(t.Pixels, Color32.From(c));
        return t;
    }
}

/// <summary>A colour of four bytes, the pixel format of textures and screenshots.</summary>
public struct Color32(byte r, byte g, byte b, byte a = 255) : IEquatable<Color32>
{
    public byte R = r, G = g, B = b, A = a;

    public static Color32 From(Color c) => new(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A));
    public readonly Color ToColor() => Color.FromBytes(R, G, B, A);

    public readonly bool Equals(Color32 o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override readonly bool Equals(object? obj) => obj is Color32 c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);
    public static bool operator ==(Color32 a, Color32 b) => a.Equals(b);
    public static bool operator !=(Color32 a, Color32 b) => !a.Equals(b);
    public override readonly string ToString() => $"({R}, {G}, {B}, {A})";
}
