using System.Text.Json.Serialization;
using Apexline.Engine.UI;
using Apexline.Game.Core;
using Apexline.Game.Race;

namespace Apexline.Game.Garage;

/// <summary>
/// The customisation options shared by every car ("Customization"): paint presets, decal sets, the
/// colour layers of each shared paint job, race-number fonts and backgrounds, text-decal fonts, the
/// livery editor's decal categories, the slider ranges and the price of a customisation. Loaded once
/// after the settings and read only. Main thread only.
/// </summary>
public sealed class Customization : AssetSingleton<Customization>
{
    /// <summary>Money charged when the player keeps a changed customisation.</summary>
    public const int CostCustomization = 1000;

    /// <summary>The most shared paint jobs there may be: codes from 100 up name a car's own paint jobs.</summary>
    public const int MaxSharedPaintjobs = 100;

    /// <summary>A customisation ride-height value is divided by this to give metres.</summary>
    public static float suspensionFactor = 50f;

    static readonly bool ResetRegistered = GameRun.OnReset(static () => suspensionFactor = 50f);

    public PaintPreset[] paintPresets = [];
    public DecalSet[] decalSets = [];
    public PaintjobColors[] paintjobColors = [];
    public ResourceRef<SceneObject> templateDecalDigits = new();
    public ResourceRef<SceneObject> templateDecalLicensePlate = new();
    /// <summary>Race-number fonts; index = the record's digitsFont.</summary>
    public FontChoice[] digitsFonts = [];
    /// <summary>Race-number backgrounds; index = the record's digitsBackground.</summary>
    public ResourceRef<Texture>[] digitBackgrounds = [];
    /// <summary>Camber limits in degrees; the slider runs from x × 10 to y × 10 tenths.</summary>
    public IntVector2 camberRange = new(0, 10);
    /// <summary>Lowest and highest ride height in metres.</summary>
    public FloatVector2 suspensionRange = new(-0.1f, 0.05f);
    /// <summary>Fonts of text decals in the livery editor.</summary>
    public FontChoice[] fonts = [];
    /// <summary>Decal categories ordering the livery editor's decal grid.</summary>
    public List<DecalCategory> groups = new();

    /// <summary>Checks the catalog against the car catalog and the bundles; logs each problem as an error.</summary>
    public override void Init()
    {
        if (init) return;
        init = true;
        foreach (var problem in CustomizationCheck.Problems(this, Cars.I?.aiPresets ?? [], AssetBundleLoader.GetAssetCount(AssetBundleType.Paintjobs)))
            Utils.CustomDebugLogError("Customization: " + problem);
    }

    /// <summary>
    /// The picture replacing the o-th decal of ratio class r of a default livery under a decal set:
    /// null (keep the livery's own picture) for a set of -1 or past the list; the transparent texture
    /// for an empty list; else the Decals bundle's entry o mod the list's length.
    /// </summary>
    public Texture? GetDecalSetReplacement(int decalSet, Ratio r, int o)
    {
        // -1 keeps the livery's own pictures, and so does a set the catalog does not have.
        if (decalSet < 0 || decalSet >= decalSets.Length) return null;
        var set = decalSets[decalSet];
        var list = r switch { Ratio.Vertical => set.verticals, Ratio.Horizontal => set.horizontals, _ => set.squares };
        if (list == null || list.Count == 0) return GameSettings.I?.texTransparent.Value;
        int k = ((o % list.Count) + list.Count) % list.Count;
        return AssetBundleLoader.LoadAsset<Texture>(AssetBundleType.Decals, list[k]);
    }

    /// <summary>Which colour layers shared paint job p uses; all three past the list. carId is not used.</summary>
    public PaintjobColors GetPaintjobColors(int carId, int p) =>
        p >= 0 && p < paintjobColors.Length ? paintjobColors[p] : new PaintjobColors { R = true, G = true, B = true };

    public static bool PaintJobColorsSame(PaintjobColors a, PaintjobColors b) => a.R == b.R && a.G == b.G && a.B == b.B;

    /// <summary>Race-number font i clamped into the list (the built-in font with no list).</summary>
    public Font GetFontOption(int i) => digitsFonts.Length == 0 ? Font.BuiltIn : digitsFonts[Math.Clamp(i, 0, digitsFonts.Length - 1)].Font;

    [JsonIgnore] public int FontOptionCount => digitsFonts.Length;

    /// <summary>Picture i of the Decals bundle (out of range: the bundle's default).</summary>
    public static Sprite? GetDecalTexture(int i) => AssetBundleLoader.LoadAsset<Sprite>(AssetBundleType.Decals, i);

    public static int DecalTextureCount => AssetBundleLoader.GetAssetCount(AssetBundleType.Decals);

    /// <summary>A finish preset of the paint grid (tenths, as in the record).</summary>
    public struct PaintPreset
    {
        public ResourceRef<Sprite> icon;
        public int metallic;
        public int smoothness;
        public int clearCoat;
    }

    /// <summary>A decal set: its icon and the Decals bundle indices per ratio class.</summary>
    public struct DecalSet
    {
        public ResourceRef<Sprite> decalSetIcon;
        public List<int> squares;
        public List<int> verticals;
        public List<int> horizontals;
    }

    /// <summary>Which of a paint job's red, green and blue layers take a colour.</summary>
    public struct PaintjobColors
    {
        public bool R;
        public bool G;
        public bool B;
    }

    /// <summary>A decal category of the livery editor's grid.</summary>
    public struct DecalCategory
    {
        public List<int> textures;
    }

    /// <summary>A licence-plate template and texture; declared for the data, used by no operation.</summary>
    public struct LicensePlate
    {
        public ResourceRef<SceneObject> template;
        public ResourceRef<Texture> texture;
    }

    /// <summary>The ratio class of a decal picture.</summary>
    public enum Ratio
    {
        Square = 0,
        Horizontal = 1,
        Vertical = 2,
    }

    /// <summary>
    /// A font named by its families, looked up among the machine's fonts on first use (the built-in
    /// font, with the lookup's logged warning, when none is installed). Main thread only.
    /// </summary>
    public sealed class FontChoice
    {
        public string[] families = [];

        [JsonIgnore] public Font Font => SystemFonts.Find(families);
    }
}
