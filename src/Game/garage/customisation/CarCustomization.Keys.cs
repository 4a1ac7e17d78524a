using System.Globalization;
using SerializationCustom;

namespace Apexline.Game.Garage;

// The player's record of each car in the save store: "C" + car id + a short key per field. An
// absent key reads the car's default record; a damaged integer text reads it too (the store's
// integer read falls back to the default it is given).
public static partial class CarCustomization
{
    public const string KEY_PAINTJOB = "Paintjob";
    public const string KEY_COLOR_BODY_BASE = "CBBa";
    public const string KEY_COLOR_BODY_RED = "CBR";
    public const string KEY_COLOR_BODY_GREEN = "CBG";
    public const string KEY_COLOR_BODY_BLUE = "CBB";
    public const string KEY_COLOR_BODY_METALLIC = "CBMet";
    public const string KEY_COLOR_BODY_SMOOTHNESS = "CBSmo";
    public const string KEY_COLOR_BODY_CLEARCOAT = "CBCle";
    public const string KEY_HEADLIGHTS = "CHLig";
    public const string KEY_WINDSHIELD_DECAL = "WSD";
    public const string KEY_LICENSEPLATE_BACKGROUND = "LP_BG";
    public const string KEY_LICENSEPLATE_TEXT = "LP_TEXT";
    public const string KEY_CAMBER = "Camber";
    public const string KEY_SUSPENSION_HEIGHT = "Susp_Hei";
    public const string KEY_BRAKE_ROT = "BrakeRot";
    public const string KEY_COLOR_WHEEL_BRAKE = "CWB";
    public const string KEY_TYRE = "Tyre";
    public const string KEY_RIM = "Rim";
    public const string KEY_RIM_SIZE = "RimSize";
    public const string KEY_COLOR_WHEEL_RIM = "CWR";
    public const string KEY_COLOR_WHEEL_METALLIC = "CWMet";
    public const string KEY_COLOR_WHEEL_SMOOTHNESS = "CWSmo";
    public const string KEY_LIVERY = "Liv";
    public const string KEY_DECAL_SET = "DecS";
    public const string KEY_DIGITS = "Dig";
    public const string KEY_DIGITS_BACKGROUND = "DigB";
    public const string KEY_DIGITS_FONT = "DigFont";
    public const string KEY_DIGITS_ENABLED = "DigE";
    public const string KEY_DIGITS_COLOR = "DigCol";
    public const string KEY_DIGITS_COLOR_OUTLINE = "DigColOut";

    /// <summary>The save-store key of a field of car <paramref name="carId"/>: "C" + decimal id + the short key.</summary>
    public static string GetSaveKey(int carId, string key) => "C" + carId.ToString(CultureInfo.InvariantCulture) + key;

    public static int GetPlayerSetting(int carId, string key, int defaultValue) => Save.Read(GetSaveKey(carId, key), defaultValue);

    public static string? GetPlayerSetting(int carId, string key, string? defaultValue) => Save.Read(GetSaveKey(carId, key), defaultValue);

    public static bool GetPlayerSetting(int carId, string key, bool defaultValue) => Save.Read(GetSaveKey(carId, key), defaultValue);

    public static void SetPlayerSetting(int carId, string key, int v) => Save.Write(GetSaveKey(carId, key), v);

    public static void SetPlayerSetting(int carId, string key, string? v) => Save.Write(GetSaveKey(carId, key), v);

    public static void SetPlayerSetting(int carId, string key, bool v) => Save.Write(GetSaveKey(carId, key), v);

    // One getter and one setter per key; a getter's default is the car's default record's field.

    public static int GetPlayerSettingPaintJob(int carId) => GetPlayerSetting(carId, KEY_PAINTJOB, DefaultVisuals(carId).ColorPaintjobTexture);
    public static void SetPlayerSettingPaintJob(int carId, int v) => SetPlayerSetting(carId, KEY_PAINTJOB, v);
    public static int GetPlayerSettingColorBodyBase(int carId) => GetPlayerSetting(carId, KEY_COLOR_BODY_BASE, DefaultVisuals(carId).ColorPaintBase);
    public static void SetPlayerSettingColorBodyBase(int carId, int v) => SetPlayerSetting(carId, KEY_COLOR_BODY_BASE, v);
    public static int GetPlayerSettingColorBodyR(int carId) => GetPlayerSetting(carId, KEY_COLOR_BODY_RED, DefaultVisuals(carId).ColorPaintRed);
    public static void SetPlayerSettingColorBodyR(int carId, int v) => SetPlayerSetting(carId, KEY_COLOR_BODY_RED, v);
    public static int GetPlayerSettingColorBodyG(int carId) => GetPlayerSetting(carId, KEY_COLOR_BODY_GREEN, DefaultVisuals(carId).ColorPaintGreen);
    public static void SetPlayerSettingColorBodyG(int carId, int v) => SetPlayerSetting(carId, KEY_COLOR_BODY_GREEN, v);
    public static int GetPlayerSettingColorBodyB(int carId) => GetPlayerSetting(carId, KEY_COLOR_BODY_BLUE, DefaultVisuals(carId).ColorPaintBlue);
    public static void SetPlayerSettingColorBodyB(int carId, int v) => SetPlayerSetting(carId, KEY_COLOR_BODY_BLUE, v);
    public static int GetPlayerSettingColorBodyMetallic(int carId) => GetPlayerSetting(carId, KEY_COLOR_BODY_METALLIC, DefaultVisuals(carId).ColorPaintMetallic);
    public static void SetPlayerSettingColorBodyMetallic(int carId, int v) => SetPlayerSetting(carId, KEY_COLOR_BODY_METALLIC, v);
    public static int GetPlayerSettingColorBodySmoothness(int carId) => GetPlayerSetting(carId, KEY_COLOR_BODY_SMOOTHNESS, DefaultVisuals(carId).ColorPaintSmoothness);
    public static void SetPlayerSettingColorBodySmoothness(int carId, int v) => SetPlayerSetting(carId, KEY_COLOR_BODY_SMOOTHNESS, v);
    public static int GetPlayerSettingColorBodyClearCoat(int carId) => GetPlayerSetting(carId, KEY_COLOR_BODY_CLEARCOAT, DefaultVisuals(carId).ColorPaintClearCoat);
    public static void SetPlayerSettingColorBodyClearCoat(int carId, int v) => SetPlayerSetting(carId, KEY_COLOR_BODY_CLEARCOAT, v);
    public static int GetPlayerSettingHeadlights(int carId) => GetPlayerSetting(carId, KEY_HEADLIGHTS, DefaultVisuals(carId).HeadlightOption);
    public static void SetPlayerSettingHeadlights(int carId, int v) => SetPlayerSetting(carId, KEY_HEADLIGHTS, v);
    public static int GetPlayerSettingWindshieldDecal(int carId) => GetPlayerSetting(carId, KEY_WINDSHIELD_DECAL, DefaultVisuals(carId).WindshieldDecal);
    public static void SetPlayerSettingWindshieldDecal(int carId, int v) => SetPlayerSetting(carId, KEY_WINDSHIELD_DECAL, v);
    public static int GetPlayerSettingLicensePlateBackground(int carId) => GetPlayerSetting(carId, KEY_LICENSEPLATE_BACKGROUND, DefaultVisuals(carId).LicensePlateBackground);
    public static void SetPlayerSettingLicensePlateBackground(int carId, int v) => SetPlayerSetting(carId, KEY_LICENSEPLATE_BACKGROUND, v);
    public static string? GetPlayerSettingLicensePlateText(int carId) => GetPlayerSetting(carId, KEY_LICENSEPLATE_TEXT, DefaultVisuals(carId).LicensePlateText);
    public static void SetPlayerSettingLicensePlateText(int carId, string? v) => SetPlayerSetting(carId, KEY_LICENSEPLATE_TEXT, v);
    public static int GetPlayerSettingCamber(int carId) => GetPlayerSetting(carId, KEY_CAMBER, DefaultVisuals(carId).Camber);
    public static void SetPlayerSettingCamber(int carId, int v) => SetPlayerSetting(carId, KEY_CAMBER, v);
    public static int GetPlayerSettingSuspensionHeight(int carId) => GetPlayerSetting(carId, KEY_SUSPENSION_HEIGHT, DefaultVisuals(carId).SuspensionHeight);
    public static void SetPlayerSettingSuspensionHeight(int carId, int v) => SetPlayerSetting(carId, KEY_SUSPENSION_HEIGHT, v);
    public static int GetPlayerSettingBrakeRot(int carId) => GetPlayerSetting(carId, KEY_BRAKE_ROT, DefaultVisuals(carId).BrakeRot);
    public static void SetPlayerSettingBrakeRot(int carId, int v) => SetPlayerSetting(carId, KEY_BRAKE_ROT, v);
    public static int GetPlayerSettingColorWheelBrake(int carId) => GetPlayerSetting(carId, KEY_COLOR_WHEEL_BRAKE, DefaultVisuals(carId).ColorBrakePaint);
    public static void SetPlayerSettingColorWheelBrake(int carId, int v) => SetPlayerSetting(carId, KEY_COLOR_WHEEL_BRAKE, v);
    public static int GetPlayerSettingTyre(int carId) => GetPlayerSetting(carId, KEY_TYRE, DefaultVisuals(carId).Tyre);
    public static void SetPlayerSettingTyre(int carId, int v) => SetPlayerSetting(carId, KEY_TYRE, v);
    public static int GetPlayerSettingRim(int carId) => GetPlayerSetting(carId, KEY_RIM, DefaultVisuals(carId).Rim);
    public static void SetPlayerSettingRim(int carId, int v) => SetPlayerSetting(carId, KEY_RIM, v);
    public static int GetPlayerSettingRimSize(int carId) => GetPlayerSetting(carId, KEY_RIM_SIZE, DefaultVisuals(carId).RimSize);
    public static void SetPlayerSettingRimSize(int carId, int v) => SetPlayerSetting(carId, KEY_RIM_SIZE, v);
    public static int GetPlayerSettingColorWheelRim(int carId) => GetPlayerSetting(carId, KEY_COLOR_WHEEL_RIM, DefaultVisuals(carId).RimColor);
    public static void SetPlayerSettingColorWheelRim(int carId, int v) => SetPlayerSetting(carId, KEY_COLOR_WHEEL_RIM, v);
    public static int GetPlayerSettingColorWheelMetallic(int carId) => GetPlayerSetting(carId, KEY_COLOR_WHEEL_METALLIC, DefaultVisuals(carId).RimMetallic);
    public static void SetPlayerSettingColorWheelMetallic(int carId, int v) => SetPlayerSetting(carId, KEY_COLOR_WHEEL_METALLIC, v);
    public static int GetPlayerSettingColorWheelSmoothness(int carId) => GetPlayerSetting(carId, KEY_COLOR_WHEEL_SMOOTHNESS, DefaultVisuals(carId).RimSmoothness);
    public static void SetPlayerSettingColorWheelSmoothness(int carId, int v) => SetPlayerSetting(carId, KEY_COLOR_WHEEL_SMOOTHNESS, v);
    public static string? GetPlayerSettingLivery(int carId) => GetPlayerSetting(carId, KEY_LIVERY, DefaultVisuals(carId).Livery);
    public static void SetPlayerSettingLivery(int carId, string? v) => SetPlayerSetting(carId, KEY_LIVERY, v);
    public static int GetPlayerSettingDecalSet(int carId) => GetPlayerSetting(carId, KEY_DECAL_SET, DefaultOf(carId).decalSet);
    public static void SetPlayerSettingDecalSet(int carId, int v) => SetPlayerSetting(carId, KEY_DECAL_SET, v);
    public static string? GetPlayerSettingDigits(int carId) => GetPlayerSetting(carId, KEY_DIGITS, DefaultOf(carId).digits);
    public static void SetPlayerSettingDigits(int carId, string? v) => SetPlayerSetting(carId, KEY_DIGITS, v);
    public static int GetPlayerSettingDigitsBackground(int carId) => GetPlayerSetting(carId, KEY_DIGITS_BACKGROUND, DefaultOf(carId).digitsBackground);
    public static void SetPlayerSettingDigitsBackground(int carId, int v) => SetPlayerSetting(carId, KEY_DIGITS_BACKGROUND, v);
    public static int GetPlayerSettingDigitsFont(int carId) => GetPlayerSetting(carId, KEY_DIGITS_FONT, DefaultOf(carId).digitsFont);
    public static void SetPlayerSettingDigitsFont(int carId, int v) => SetPlayerSetting(carId, KEY_DIGITS_FONT, v);
    public static bool GetPlayerSettingDigitsEnabled(int carId) => GetPlayerSetting(carId, KEY_DIGITS_ENABLED, DefaultOf(carId).digitsEnabled);
    public static void SetPlayerSettingDigitsEnabled(int carId, bool v) => SetPlayerSetting(carId, KEY_DIGITS_ENABLED, v);
    public static int GetPlayerSettingDigitsColor(int carId) => GetPlayerSetting(carId, KEY_DIGITS_COLOR, DefaultOf(carId).digitsColor);
    public static void SetPlayerSettingDigitsColor(int carId, int v) => SetPlayerSetting(carId, KEY_DIGITS_COLOR, v);
    public static int GetPlayerSettingDigitsColorOutline(int carId) => GetPlayerSetting(carId, KEY_DIGITS_COLOR_OUTLINE, DefaultOf(carId).digitsColorOutline);
    public static void SetPlayerSettingDigitsColorOutline(int carId, int v) => SetPlayerSetting(carId, KEY_DIGITS_COLOR_OUTLINE, v);
}
