using Apexline.Content.Tracks;

namespace Apexline.Content;

/// <summary>
/// The materials of generated content, with the shader names and parameters the lit renderer
/// reads: base colour and texture, "_Metallic", "_Smoothness", clear coat ("_ClearCoatMask",
/// keyword "_CLEARCOAT"), a decal layer on UV2 ("Texture_Decal", keyword "_DECAL"), emission
/// ("_EmissionMap", "_EmissionColor", keyword "_EMISSION"). The car body also carries the slots
/// the customisation sets ("Texture_AO", "Texture_Paint", "Color_Base"..., "Metallic",
/// "Smoothness", "ClearCoat").
/// </summary>
public static class ContentMaterials
{
    public static Texture? Tex(string path) => path == "" ? null : Resources.Load<Texture>(path);

    public static Material Lit(string name, Color color, float smoothness = 0.3f, float metallic = 0f, Texture? texture = null)
    {
        var m = new Material("Lit") { Name = name, Color = color, MainTexture = texture };
        m.SetFloat("_Smoothness", smoothness);
        m.SetFloat("_Metallic", metallic);
        return m;
    }

    public static Material Part(PartSpec p)
    {
        var m = Lit(p.material, Color.FromHex(p.color) ?? Color.Magenta, p.smoothness, 0f, Tex(p.texture));
        if (p.emissive)
        {
            m.EnableKeyword("_EMISSION");
            m.SetColor("_EmissionColor", m.Color);
        }
        return m;
    }

    /// <summary>The car body: paint colours over the base texture, the paint-job mask and the decal texture on UV2.</summary>
    public static Material CarBody(Color paint, Texture? baseTexture, Texture? paintjob, Color[] layers)
    {
        var m = Lit("CarBody", paint, 0.75f, 0.5f, baseTexture);
        m.SetFloat("_ClearCoatMask", 1f);
        m.SetFloat("_ClearCoatSmoothness", 0.95f);
        m.EnableKeyword("_CLEARCOAT");
        m.SetFloat("Metallic", 0.5f);
        m.SetFloat("Smoothness", 0.75f);
        m.SetFloat("ClearCoat", 1f);
        m.SetTexture("Texture_AO", baseTexture);
        m.SetTexture("Texture_Paint", paintjob);
        m.SetTexture("Texture_Decal", null);
        m.SetColor("Color_Base", paint);
        m.SetColor("Color_Red", layers.Length > 0 ? layers[0] : paint);
        m.SetColor("Color_Green", layers.Length > 1 ? layers[1] : paint);
        m.SetColor("Color_Blue", layers.Length > 2 ? layers[2] : paint);
        return m;
    }

    public static Material Glass()
    {
        var m = new Material("Lit/Transparent") { Name = "Windows", Color = new Color(0.08f, 0.1f, 0.13f, 0.6f) };
        m.SetFloat("_Smoothness", 0.95f);
        m.SetTexture("_Decal", null);
        return m;
    }

    public static Material Lamps()
    {
        // Emission stays off until the effects switch lamps on and set "EmissionOffset" (the atlas cell).
        var m = Lit("Lights", Color.White, 0.9f, 0f, Tex(ContentPaths.Texture("CarLights")));
        m.SetTexture("_EmissionMap", Tex(ContentPaths.Texture("CarLightsEmission")));
        m.SetColor("_EmissionColor", Color.White);
        m.SetVector("EmissionOffset", Vector4.Zero);
        return m;
    }

    public static Material Transparent(string name, Color c) => new("Lit/Transparent") { Name = name, Color = c };

    public static Material UnlitTransparent(string name, Color c, Texture? texture = null) => new("Unlit/Transparent") { Name = name, Color = c, MainTexture = texture };
}
