using Apexline.Game.Core;

namespace Apexline.Game.Garage;

public static partial class CarCustomization
{
    /// <summary>
    /// A car's customisation record: the visual part and the decal set and race number. A record is
    /// owned by whoever asked for it; nothing shares one unless it is passed on. Main thread only.
    /// </summary>
    public sealed partial class Settings
    {
        /// <summary>The visual part; every operation that builds a record creates it.</summary>
        public Visuals? visuals;

        /// <summary>Decal set of the catalog replacing the default livery's pictures; -1 keeps the livery's own.</summary>
        public int decalSet;

        /// <summary>Race number as text (normally decimal digits).</summary>
        public string? digits;

        /// <summary>Index of the race-number background.</summary>
        public int digitsBackground;

        /// <summary>Index of the race-number font.</summary>
        public int digitsFont;

        /// <summary>Race numbers are drawn on the car.</summary>
        public bool digitsEnabled;

        /// <summary>Colour code of the race-number text.</summary>
        public int digitsColor;

        /// <summary>Colour code of the race-number outline.</summary>
        public int digitsColorOutline;

        /// <summary>The visual part of a record. Colours are colour codes; finish values and camber are tenths.</summary>
        public sealed class Visuals
        {
            /// <summary>0 plain paint; 1 .. shared count - 1 a shared paint job; 100 + k the car's own paint job k.</summary>
            public int ColorPaintjobTexture;
            public int ColorPaintBase;
            public int ColorPaintRed;
            public int ColorPaintGreen;
            public int ColorPaintBlue;
            public int ColorPaintMetallic;
            public int ColorPaintSmoothness;
            public int ColorPaintClearCoat;
            /// <summary>0 the first headlight variant, 1 the second.</summary>
            public int HeadlightOption;
            public int WindshieldDecal;
            public int LicensePlateBackground;
            public string? LicensePlateText;
            /// <summary>Wheel camber, tenths of a degree.</summary>
            public int Camber;
            /// <summary>Ride-height offset in 1/<see cref="Customization.suspensionFactor"/> metres.</summary>
            public int SuspensionHeight;
            /// <summary>Angle of the brake caliper round the axle, degrees.</summary>
            public int BrakeRot;
            public int ColorBrakePaint;
            /// <summary>Tyre texture set, also the car's tyre id.</summary>
            public int Tyre;
            public int Rim;
            /// <summary>Index of the tyre option of the settings.</summary>
            public int RimSize;
            public int RimColor;
            public int RimMetallic;
            public int RimSmoothness;
            /// <summary>"" no livery, "DEFAULT" the car's default livery, else the name of a livery the player saved for the car.</summary>
            public string? Livery = "";

            /// <summary>A new visual part filled from the 23 visual getters (absent keys read the car's default).</summary>
            public static Visuals Player(int carId) => new()
            {
                ColorPaintjobTexture = GetPlayerSettingPaintJob(carId),
                ColorPaintBase = GetPlayerSettingColorBodyBase(carId),
                ColorPaintRed = GetPlayerSettingColorBodyR(carId),
                ColorPaintGreen = GetPlayerSettingColorBodyG(carId),
                ColorPaintBlue = GetPlayerSettingColorBodyB(carId),
                ColorPaintMetallic = GetPlayerSettingColorBodyMetallic(carId),
                ColorPaintSmoothness = GetPlayerSettingColorBodySmoothness(carId),
                ColorPaintClearCoat = GetPlayerSettingColorBodyClearCoat(carId),
                HeadlightOption = GetPlayerSettingHeadlights(carId),
                WindshieldDecal = GetPlayerSettingWindshieldDecal(carId),
                LicensePlateBackground = GetPlayerSettingLicensePlateBackground(carId),
                LicensePlateText = GetPlayerSettingLicensePlateText(carId),
                Camber = GetPlayerSettingCamber(carId),
                SuspensionHeight = GetPlayerSettingSuspensionHeight(carId),
                BrakeRot = GetPlayerSettingBrakeRot(carId),
                ColorBrakePaint = GetPlayerSettingColorWheelBrake(carId),
                Tyre = GetPlayerSettingTyre(carId),
                Rim = GetPlayerSettingRim(carId),
                RimSize = GetPlayerSettingRimSize(carId),
                RimColor = GetPlayerSettingColorWheelRim(carId),
                RimMetallic = GetPlayerSettingColorWheelMetallic(carId),
                RimSmoothness = GetPlayerSettingColorWheelSmoothness(carId),
                Livery = GetPlayerSettingLivery(carId),
            };

            /// <summary>
            /// The visual part of an AI opponent's look from its preset, with the finish of the paint
            /// preset the preset names (none past the catalog's list: zeros) and the car's own
            /// camber, ride height, brake angle and rim finish. Draws the headlight variant from the
            /// shared generator.
            /// </summary>
            public static Visuals Randomized(CarData data, Cars.PresetAI preset)
            {
                var d = data.defaultCustomization.visuals ?? new Visuals();
                var presets = Customization.I?.paintPresets ?? [];
                var finish = preset.paintStyle >= 0 && preset.paintStyle < presets.Length ? presets[preset.paintStyle] : default;
                return new Visuals
                {
                    ColorPaintjobTexture = preset.paintjob,
                    ColorPaintBase = preset.cBase,
                    ColorPaintRed = preset.c1,
                    ColorPaintGreen = preset.c2,
                    ColorPaintBlue = preset.c3,
                    ColorPaintMetallic = finish.metallic,
                    ColorPaintSmoothness = finish.smoothness,
                    ColorPaintClearCoat = finish.clearCoat,
                    HeadlightOption = EngineRandom.Value <= 0.5f ? 1 : 0,
                    WindshieldDecal = preset.windshieldDecal,
                    LicensePlateBackground = preset.licensePlateBackground,
                    LicensePlateText = preset.name,
                    Camber = d.Camber,
                    SuspensionHeight = d.SuspensionHeight,
                    BrakeRot = d.BrakeRot,
                    ColorBrakePaint = preset.cBrake,
                    Tyre = preset.tyre,
                    Rim = preset.rims,
                    RimSize = preset.rimSize,
                    RimColor = preset.cRims,
                    RimMetallic = d.RimMetallic,
                    RimSmoothness = d.RimSmoothness,
                    Livery = preset.livery ? DEFAULT_LIVERY : "",
                };
            }

            /// <summary>A random shared paint job the car does not exclude, from a random start; 0 when there is none.</summary>
            public static int GetRandomPaintjob(int carId)
            {
                int n = AssetBundleLoader.GetAssetCount(AssetBundleType.Paintjobs);
                // No shared paint jobs: plain paint.
                if (n <= 0) return 0;
                var data = Cars.I?.GetCarData(carId);
                int start = EngineRandom.Range(0, n);
                for (int k = 0; k < n; k++)
                {
                    int candidate = (start + k) % n;
                    // An excluded paint job is passed over.
                    if (data != null && data.IsGlobalPaintjobExcluded(candidate)) continue;
                    return candidate;
                }
                return 0;
            }

            public Visuals Clone() => (Visuals)MemberwiseClone();

            /// <summary>All 23 fields equal (texts by content).</summary>
            public bool IsSame(Visuals o) =>
                ColorPaintjobTexture == o.ColorPaintjobTexture && ColorPaintBase == o.ColorPaintBase && ColorPaintRed == o.ColorPaintRed
                && ColorPaintGreen == o.ColorPaintGreen && ColorPaintBlue == o.ColorPaintBlue && ColorPaintMetallic == o.ColorPaintMetallic
                && ColorPaintSmoothness == o.ColorPaintSmoothness && ColorPaintClearCoat == o.ColorPaintClearCoat && HeadlightOption == o.HeadlightOption
                && WindshieldDecal == o.WindshieldDecal && LicensePlateBackground == o.LicensePlateBackground
                && string.Equals(LicensePlateText, o.LicensePlateText, StringComparison.Ordinal) && Camber == o.Camber
                && SuspensionHeight == o.SuspensionHeight && BrakeRot == o.BrakeRot && ColorBrakePaint == o.ColorBrakePaint && Tyre == o.Tyre
                && Rim == o.Rim && RimSize == o.RimSize && RimColor == o.RimColor && RimMetallic == o.RimMetallic && RimSmoothness == o.RimSmoothness
                && string.Equals(Livery, o.Livery, StringComparison.Ordinal);
        }

        /// <summary>A new record and a new visual part with every field copied (texts are shared: they do not change).</summary>
        public Settings Clone()
        {
            var s = (Settings)MemberwiseClone();
            s.visuals = visuals?.Clone();
            return s;
        }

        /// <summary>True when <paramref name="obj"/> is a record whose 30 values equal these; false for null or anything else.</summary>
        public bool IsSame(object? obj)
        {
            if (obj is not Settings o) return false;
            if (decalSet != o.decalSet || !string.Equals(digits, o.digits, StringComparison.Ordinal) || digitsBackground != o.digitsBackground
                || digitsFont != o.digitsFont || digitsColor != o.digitsColor || digitsColorOutline != o.digitsColorOutline || digitsEnabled != o.digitsEnabled)
                return false;
            // Two records without visual parts agree; one with and one without do not.
            if (visuals == null || o.visuals == null) return visuals == null && o.visuals == null;
            return visuals.IsSame(o.visuals);
        }

        /// <summary>Writes all 30 keys of car <paramref name="carId"/> from this record (a missing visual part writes a new one's values).</summary>
        public void SaveAsPlayerCarSettings(int carId)
        {
            WriteVisualKeys(carId, visuals ?? new Visuals(), decalSet);
            SetPlayerSettingDigits(carId, digits);
            SetPlayerSettingDigitsBackground(carId, digitsBackground);
            SetPlayerSettingDigitsFont(carId, digitsFont);
            SetPlayerSettingDigitsEnabled(carId, digitsEnabled);
            SetPlayerSettingDigitsColor(carId, digitsColor);
            SetPlayerSettingDigitsColorOutline(carId, digitsColorOutline);
        }
    }

    /// <summary>The first 24 keys (every visual field and the decal set) in the table's order.</summary>
    static void WriteVisualKeys(int carId, Settings.Visuals v, int decalSet)
    {
        SetPlayerSettingPaintJob(carId, v.ColorPaintjobTexture);
        SetPlayerSettingColorBodyBase(carId, v.ColorPaintBase);
        SetPlayerSettingColorBodyR(carId, v.ColorPaintRed);
        SetPlayerSettingColorBodyG(carId, v.ColorPaintGreen);
        SetPlayerSettingColorBodyB(carId, v.ColorPaintBlue);
        SetPlayerSettingColorBodyMetallic(carId, v.ColorPaintMetallic);
        SetPlayerSettingColorBodySmoothness(carId, v.ColorPaintSmoothness);
        SetPlayerSettingColorBodyClearCoat(carId, v.ColorPaintClearCoat);
        SetPlayerSettingHeadlights(carId, v.HeadlightOption);
        SetPlayerSettingWindshieldDecal(carId, v.WindshieldDecal);
        SetPlayerSettingLicensePlateBackground(carId, v.LicensePlateBackground);
        SetPlayerSettingLicensePlateText(carId, v.LicensePlateText);
        SetPlayerSettingCamber(carId, v.Camber);
        SetPlayerSettingSuspensionHeight(carId, v.SuspensionHeight);
        SetPlayerSettingBrakeRot(carId, v.BrakeRot);
        SetPlayerSettingColorWheelBrake(carId, v.ColorBrakePaint);
        SetPlayerSettingTyre(carId, v.Tyre);
        SetPlayerSettingRim(carId, v.Rim);
        SetPlayerSettingRimSize(carId, v.RimSize);
        SetPlayerSettingColorWheelRim(carId, v.RimColor);
        SetPlayerSettingColorWheelMetallic(carId, v.RimMetallic);
        SetPlayerSettingColorWheelSmoothness(carId, v.RimSmoothness);
        SetPlayerSettingLivery(carId, v.Livery);
        SetPlayerSettingDecalSet(carId, decalSet);
    }

    /// <summary>The name of a car's built-in default livery in the record's livery field.</summary>
    public const string DEFAULT_LIVERY = "DEFAULT";

    // Records.

    /// <summary>The car's catalog default record (a missing visual part is a new one); a car id outside the catalog is the caller's error.</summary>
    static Settings DefaultOf(int carId) => Cars.I!.GetCarData(carId)!.defaultCustomization;

    static Settings.Visuals DefaultVisuals(int carId) => DefaultOf(carId).visuals ??= new Settings.Visuals();

    /// <summary>A new record copying the car's default record.</summary>
    public static Settings GetCarCustomizationDefault(int carId)
    {
        var s = DefaultOf(carId).Clone();
        s.visuals ??= new Settings.Visuals();
        return s;
    }

    /// <summary>The player's record of a car: its default while the car is locked (car 0 never is), else the stored keys over the default.</summary>
    public static Settings GetCarCustomizationPlayer(int carId)
    {
        if (Cars.IsLocked(carId)) return GetCarCustomizationDefault(carId);
        return new Settings
        {
            visuals = Settings.Visuals.Player(carId),
            decalSet = GetPlayerSettingDecalSet(carId),
            digits = GetPlayerSettingDigits(carId),
            digitsBackground = GetPlayerSettingDigitsBackground(carId),
            digitsFont = GetPlayerSettingDigitsFont(carId),
            digitsEnabled = GetPlayerSettingDigitsEnabled(carId),
            digitsColor = GetPlayerSettingDigitsColor(carId),
            digitsColorOutline = GetPlayerSettingDigitsColorOutline(carId),
        };
    }

    /// <summary>Writes the first 24 keys (every visual field and the decal set) from the car's default; the race-number keys stay.</summary>
    public static void ApplyDefaultCustomizationAsPlayerCustomization(int carId)
    {
        var d = DefaultOf(carId);
        WriteVisualKeys(carId, d.visuals ?? new Settings.Visuals(), d.decalSet);
    }

    /// <summary>An AI opponent's record from an appearance preset (draws the headlight variant from the shared generator).</summary>
    public static Settings GetCarCustomizationRandom(int carId, Cars.PresetAI preset) => new()
    {
        visuals = Settings.Visuals.Randomized(Cars.I!.GetCarData(carId)!, preset),
        digits = preset.digits.ToString(System.Globalization.CultureInfo.InvariantCulture),
        digitsEnabled = preset.digits >= 0,
        digitsBackground = preset.digitsBG,
        digitsFont = preset.digitsFont,
        digitsColor = preset.cDigits,
        digitsColorOutline = preset.cDigitsOutline,
        decalSet = preset.decalSet,
    };
}
