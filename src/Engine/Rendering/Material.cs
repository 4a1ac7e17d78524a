using System.Numerics;

namespace Apexline.Engine;

/// <summary>
/// How a surface is drawn: a shader name, a base colour and texture, named parameters (floats, colours,
/// vectors, textures with offset and scale) and keywords that select a variant of the shader.
/// Materials are shared by every renderer that uses them; copy one to change it for one object.
/// Shader names: "Lit" (sun, shadows, sky ambient, fog, metallic/smoothness, clear coat "_CLEARCOAT",
/// decal layer "_DECAL" from "Texture_Decal", emission "_EMISSION"), "Lit/Transparent", "Unlit",
/// "Unlit/Transparent", or one registered with <see cref="ShaderLibrary"/>.
/// </summary>
public sealed class Material
{
    public const string BaseMap = "_BaseMap";
    public const string BaseColor = "_BaseColor";

    public Material(string shader = "Lit") => this.shader = shader;

    public string Name { get; set; } = "Material";

    /// <summary>Name of the shader that draws it; the backend falls back to a plain one when unknown or broken.</summary>
    public string Shader
    {
        get => shader;
        set
        {
            if (shader == value) return;
            shader = value;
            Version++;
            VariantVersion++;
        }
    }
    string shader;

    /// <summary>The base colour ("_BaseColor").</summary>
    public Color Color { get => color; set { color = value; Version++; } }
    Color color = Color.White;

    /// <summary>The base texture ("_BaseMap").</summary>
    public Texture? MainTexture { get => mainTexture; set { mainTexture = value; Version++; } }
    Texture? mainTexture;

    /// <summary>
    /// A render texture shown as the base texture in place of <see cref="MainTexture"/> (a canvas or
    /// camera draws into it), the same way up as a texture of its picture would be. White until
    /// something has drawn into it.
    /// </summary>
    public RenderTexture? MainRenderTexture { get => mainRenderTexture; set { mainRenderTexture = value; Version++; } }
    RenderTexture? mainRenderTexture;

    /// <summary>Offset and scale of the base texture's coordinates.</summary>
    public Vector2 MainTextureOffset { get => GetTextureOffset(BaseMap); set => SetTextureOffset(BaseMap, value); }
    public Vector2 MainTextureScale { get => GetTextureScale(BaseMap); set => SetTextureScale(BaseMap, value); }

    /// <summary>Drawing order: below 2500 opaque, from 2500 on transparent (drawn back to front, blended). Transparent shaders default to 3000.</summary>
    public int RenderQueue { get => renderQueue; set { renderQueue = value; Version++; } }
    int renderQueue = -1;

    /// <summary>The queue in use: the set one, or the shader's default.</summary>
    public int EffectiveRenderQueue => RenderQueue >= 0 ? RenderQueue : Shader.EndsWith("/Transparent", StringComparison.Ordinal) || Shader == "Particles" ? 3000 : 2000;

    public bool IsTransparent => EffectiveRenderQueue >= 2500;

    /// <summary>Additive blending for transparent surfaces (flames, glows) instead of alpha blending.</summary>
    public bool Additive { get => additive; set { additive = value; Version++; } }
    bool additive;

    /// <summary>Draw both faces (leaves, flags, decals on thin parts).</summary>
    public bool DoubleSided { get => doubleSided; set { doubleSided = value; Version++; } }
    bool doubleSided;

    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector4> textureST = new(StringComparer.Ordinal);
    readonly HashSet<string> keywords = new(StringComparer.Ordinal);

    /// <summary>Incremented by every change; backends re-read the parameters only when it moved.</summary>
    public int Version { get; private set; }

    /// <summary>Incremented when the shader or a keyword changes: the backend picks the variant again.</summary>
    internal int VariantVersion { get; private set; }

    /// <summary>What the backend keeps for this material (its variants and packed values).</summary>
    internal object? BackendData { get; set; }

    public void SetFloat(string name, float v) { floats[name] = v; Version++; }
    public float GetFloat(string name, float fallback = 0f) => floats.TryGetValue(name, out var v) ? v : fallback;

    public void SetColor(string name, Color c)
    {
        if (name == BaseColor) Color = c;
        else colors[name] = c;
        Version++;
    }

    public Color GetColor(string name, Color fallback) => name == BaseColor ? Color : colors.TryGetValue(name, out var c) ? c : fallback;
    public void SetVector(string name, Vector4 v) { vectors[name] = v; Version++; }
    public Vector4 GetVector(string name, Vector4 fallback = default) => vectors.TryGetValue(name, out var v) ? v : fallback;

    public void SetTexture(string name, Texture? t)
    {
        if (name == BaseMap) MainTexture = t;
        else textures[name] = t;
        Version++;
    }

    public Texture? GetTexture(string name) => name == BaseMap ? MainTexture : textures.TryGetValue(name, out var t) ? t : null;
    public bool HasFloat(string name) => floats.ContainsKey(name);
    public bool HasColor(string name) => name == BaseColor || colors.ContainsKey(name);
    public bool HasTexture(string name) => name == BaseMap || textures.ContainsKey(name);

    public void SetTextureOffset(string name, Vector2 o) { var st = ST(name); textureST[name] = new Vector4(st.X, st.Y, o.X, o.Y); Version++; }
    public Vector2 GetTextureOffset(string name) { var st = ST(name); return new Vector2(st.Z, st.W); }
    public void SetTextureScale(string name, Vector2 s) { var st = ST(name); textureST[name] = new Vector4(s.X, s.Y, st.Z, st.W); Version++; }
    public Vector2 GetTextureScale(string name) { var st = ST(name); return new Vector2(st.X, st.Y); }

    /// <summary>Scale (xy) and offset (zw) of a texture's coordinates.</summary>
    public Vector4 ST(string name) => textureST.TryGetValue(name, out var v) ? v : new Vector4(1, 1, 0, 0);

    public IReadOnlyDictionary<string, float> Floats => floats;
    public IReadOnlyDictionary<string, Color> Colors => colors;
    public IReadOnlyDictionary<string, Vector4> Vectors => vectors;
    public IReadOnlyDictionary<string, Texture?> Textures => textures;

    /// <summary>Keywords select a variant of the shader (each variant is compiled once and kept).</summary>
    public void EnableKeyword(string k) { if (keywords.Add(k)) { Version++; VariantVersion++; } }
    public void DisableKeyword(string k) { if (keywords.Remove(k)) { Version++; VariantVersion++; } }
    public void SetKeyword(string k, bool on) { if (on) EnableKeyword(k); else DisableKeyword(k); }
    public bool IsKeywordEnabled(string k) => keywords.Contains(k);
    public IReadOnlyCollection<string> Keywords => keywords;

    /// <summary>An independent copy.</summary>
    public Material Copy()
    {
        var m = new Material(Shader) { Name = Name, Color = Color, MainTexture = MainTexture, MainRenderTexture = MainRenderTexture, RenderQueue = RenderQueue, Additive = Additive, DoubleSided = DoubleSided };
        foreach (var (k, v) in floats) m.floats[k] = v;
        foreach (var (k, v) in colors) m.colors[k] = v;
        foreach (var (k, v) in vectors) m.vectors[k] = v;
        foreach (var (k, v) in textures) m.textures[k] = v;
        foreach (var (k, v) in textureST) m.textureST[k] = v;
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
