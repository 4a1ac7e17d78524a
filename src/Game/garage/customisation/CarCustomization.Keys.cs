/*
 * Reads and writes the player's look of each car, one field at a time, in the save store. Each
 * typed getter and setter pair names its field by its position in ShortKeys, and KeyOf turns car
 * id and position into the full key, building a car's keys together on first use. GetPlayerSetting
 * and SetPlayerSetting take the short key itself and go through GetSaveKey on each call, so both
 * routes meet at the same stored value. The literal positions in the pairs must stay in step with
 * the array's order. Setters only write to the store; they do not touch a car model.
 */
using System.Globalization;
using Apexline.Game.Core;
using SerializationCustom;

namespace Apexline.Game.Garage;

// The player's record of each car in the save store: "C" + car id + a short key per field. An
// absent key reads the car's default record; a damaged integer text reads it too (the store's
// integer read falls back to the default it is given).
public static partial class CarCustomization
{
    /// <summary>
    /// These texts are part of the saved data: changing one leaves values stored under the old key
    /// unread, and the car shows its default instead. A short key must also not begin with a digit,
    /// because it directly follows the car id: "1X" for car 1 would give "C11X", the same key as
    /// "X" for car 11.
    /// </summary>
    public const string KEY_PAINTJOB = "Paintjob";
    /// <summary>
    /// Easily mistaken for the blue key "CBB", which is this text without its final "a"; the two
    /// are separate fields at positions 1 and 4.
    /// </summary>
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
    /// <summary>
    /// Last in the order, position 29. A new key belongs after it, here and in ShortKeys, so that
    /// the literal positions in the existing pairs keep their meaning.
    /// </summary>
    public const string KEY_DIGITS_COLOR_OUTLINE = "DigColOut";

    /// <summary>The 30 short keys in the record's order (the per-car key cache is indexed by position here).</summary>
    static readonly string[] ShortKeys = [KEY_PAINTJOB, KEY_COLOR_BODY_BASE, KEY_COLOR_BODY_RED, KEY_COLOR_BODY_GREEN, KEY_COLOR_BODY_BLUE, KEY_COLOR_BODY_METALLIC, KEY_COLOR_BODY_SMOOTHNESS, KEY_COLOR_BODY_CLEARCOAT, KEY_HEADLIGHTS, KEY_WINDSHIELD_DECAL, KEY_LICENSEPLATE_BACKGROUND, KEY_LICENSEPLATE_TEXT, KEY_CAMBER, KEY_SUSPENSION_HEIGHT, KEY_BRAKE_ROT, KEY_COLOR_WHEEL_BRAKE, KEY_TYRE, KEY_RIM, KEY_RIM_SIZE, KEY_COLOR_WHEEL_RIM, KEY_COLOR_WHEEL_METALLIC, KEY_COLOR_WHEEL_SMOOTHNESS, KEY_LIVERY, KEY_DECAL_SET, KEY_DIGITS, KEY_DIGITS_BACKGROUND, KEY_DIGITS_FONT, KEY_DIGITS_ENABLED, KEY_DIGITS_COLOR, KEY_DIGITS_COLOR_OUTLINE];

    // Each car's 30 full keys, made once: a record read or write touches all of them.
    static string[]?[] keyCache = [];

    // Ids at or past this are not cached: an id from a peer or a damaged record must not size the cache.
    const int CachedCarIds = 1024;
    /// <summary>
    /// The field exists for its initialiser, which registers the callback. Dropping the cache never
    /// changes a key, since a key depends only on id and short key; the next use rebuilds it.
    /// </summary>
    static readonly bool KeyCacheResetRegistered = GameRun.OnReset(static () => keyCache = []);

    /// <summary>The full key of the i-th short key of car <paramref name="carId"/>, from the cache (ids below 0 or from 1,024 on are built each time).</summary>
    static string KeyOf(int carId, int i)
    {
        // Must come before any indexing: a negative id would throw on the array below. Car -1 with
        // position 16 gives "C-1Tyre" without touching the cache.
        if (carId < 0 || carId >= CachedCarIds) return GetSaveKey(carId, ShortKeys[i]);
        // Grows to fit the id or to double, whichever is larger: from empty, car 5 makes 6 slots,
        // then car 6 makes 12. Doubling can carry the length past 1,024, but the check above keeps
        // those extra slots unused.
        if (carId >= keyCache.Length) Array.Resize(ref keyCache, Math.Max(carId + 1, keyCache.Length * 2));
        var keys = keyCache[carId];
        // Resizing keeps the arrays already built and leaves new slots null, so null means this
        // car has not been asked for yet.
        if (keys == null)
        {
            keys = new string[ShortKeys.Length];
            for (int k = 0; k < keys.Length; k++) keys[k] = GetSaveKey(carId, ShortKeys[k]);
            // Stored only once every element is filled, so an array found in the cache is
            // complete.
            keyCache[carId] = keys;
        }
        return keys[i];
    }

    /// <summary>The save-store key of a field of car <paramref name="carId"/>: "C" + decimal id + the short key.</summary>
    public static string GetSaveKey(int carId, string key) => "C" + carId.ToString(CultureInfo.InvariantCulture) + key;

    /// <summary>
    /// The fallback is the caller's, not the car's default record; pass the car's own default to
    /// agree with the typed getter of the same key.
    /// </summary>
    public static int GetPlayerSetting(int carId, string key, int defaultValue) => Save.Read(GetSaveKey(carId, key), defaultValue);

    /// <summary>
    /// The type of the default picks the overload; a bare null lands here, as int and bool cannot
    /// be null.
    /// </summary>
    public static string? GetPlayerSetting(int carId, string key, string? defaultValue) => Save.Read(GetSaveKey(carId, key), defaultValue);

    public static bool GetPlayerSetting(int carId, string key, bool defaultValue) => Save.Read(GetSaveKey(carId, key), defaultValue);

    /// <summary>
    /// Reaches the same entry as the typed setter: car 3 with KEY_TYRE writes "C3Tyre", as does
    /// KeyOf(3, 16).
    /// </summary>
    public static void SetPlayerSetting(int carId, string key, int v) => Save.Write(GetSaveKey(carId, key), v);

    public static void SetPlayerSetting(int carId, string key, string? v) => Save.Write(GetSaveKey(carId, key), v);

    public static void SetPlayerSetting(int carId, string key, bool v) => Save.Write(GetSaveKey(carId, key), v);

    // One getter and one setter per key; a getter's default is the car's default record's field.

    public static int GetPlayerSettingPaintJob(int carId) => Save.Read(KeyOf(carId, 0), DefaultVisuals(carId).ColorPaintjobTexture);
    /// <summary>
    /// Like the other setters, stores the value as given, with no range check. Once written it wins
    /// over the car's default, even when the two are equal, so a later change of that default no
    /// longer shows for this field.
    /// </summary>
    public static void SetPlayerSettingPaintJob(int carId, int v) => Save.Write(KeyOf(carId, 0), v);
    /// <summary>
    /// DefaultVisuals runs on each read, even when a stored value wins, because C# evaluates the
    /// arguments before the call.
    /// </summary>
    public static int GetPlayerSettingColorBodyBase(int carId) => Save.Read(KeyOf(carId, 1), DefaultVisuals(carId).ColorPaintBase);
    public static void SetPlayerSettingColorBodyBase(int carId, int v) => Save.Write(KeyOf(carId, 1), v);
    public static int GetPlayerSettingColorBodyR(int carId) => Save.Read(KeyOf(carId, 2), DefaultVisuals(carId).ColorPaintRed);
    public static void SetPlayerSettingColorBodyR(int carId, int v) => Save.Write(KeyOf(carId, 2), v);
    public static int GetPlayerSettingColorBodyG(int carId) => Save.Read(KeyOf(carId, 3), DefaultVisuals(carId).ColorPaintGreen);
    public static void SetPlayerSettingColorBodyG(int carId, int v) => Save.Write(KeyOf(carId, 3), v);
    public static int GetPlayerSettingColorBodyB(int carId) => Save.Read(KeyOf(carId, 4), DefaultVisuals(carId).ColorPaintBlue);
    public static void SetPlayerSettingColorBodyB(int carId, int v) => Save.Write(KeyOf(carId, 4), v);
    public static int GetPlayerSettingColorBodyMetallic(int carId) => Save.Read(KeyOf(carId, 5), DefaultVisuals(carId).ColorPaintMetallic);
    public static void SetPlayerSettingColorBodyMetallic(int carId, int v) => Save.Write(KeyOf(carId, 5), v);
    public static int GetPlayerSettingColorBodySmoothness(int carId) => Save.Read(KeyOf(carId, 6), DefaultVisuals(carId).ColorPaintSmoothness);
    public static void SetPlayerSettingColorBodySmoothness(int carId, int v) => Save.Write(KeyOf(carId, 6), v);
    public static int GetPlayerSettingColorBodyClearCoat(int carId) => Save.Read(KeyOf(carId, 7), DefaultVisuals(carId).ColorPaintClearCoat);
    public static void SetPlayerSettingColorBodyClearCoat(int carId, int v) => Save.Write(KeyOf(carId, 7), v);
    public static int GetPlayerSettingHeadlights(int carId) => Save.Read(KeyOf(carId, 8), DefaultVisuals(carId).HeadlightOption);
    public static void SetPlayerSettingHeadlights(int carId, int v) => Save.Write(KeyOf(carId, 8), v);
    public static int GetPlayerSettingWindshieldDecal(int carId) => Save.Read(KeyOf(carId, 9), DefaultVisuals(carId).WindshieldDecal);
    public static void SetPlayerSettingWindshieldDecal(int carId, int v) => Save.Write(KeyOf(carId, 9), v);
    public static int GetPlayerSettingLicensePlateBackground(int carId) => Save.Read(KeyOf(carId, 10), DefaultVisuals(carId).LicensePlateBackground);
    public static void SetPlayerSettingLicensePlateBackground(int carId, int v) => Save.Write(KeyOf(carId, 10), v);
    /// <summary>
    /// Text rather than a number, as are positions 22 and 24; the result can be null when the
    /// default is.
    /// </summary>
    public static string? GetPlayerSettingLicensePlateText(int carId) => Save.Read(KeyOf(carId, 11), DefaultVisuals(carId).LicensePlateText);
    public static void SetPlayerSettingLicensePlateText(int carId, string? v) => Save.Write(KeyOf(carId, 11), v);
    /// <summary>
    /// In tenths of a degree: 15 means 1.5 degrees.
    /// </summary>
    public static int GetPlayerSettingCamber(int carId) => Save.Read(KeyOf(carId, 12), DefaultVisuals(carId).Camber);
    public static void SetPlayerSettingCamber(int carId, int v) => Save.Write(KeyOf(carId, 12), v);
    /// <summary>
    /// Divided by Customization.suspensionFactor to give metres: at 50, a stored 2 is 0.04 m and -5
    /// is -0.1 m, the low end of the default suspensionRange.
    /// </summary>
    public static int GetPlayerSettingSuspensionHeight(int carId) => Save.Read(KeyOf(carId, 13), DefaultVisuals(carId).SuspensionHeight);
    public static void SetPlayerSettingSuspensionHeight(int carId, int v) => Save.Write(KeyOf(carId, 13), v);
    /// <summary>
    /// One angle serves both sides, as AddWheel mirrors it for right wheels: 30 becomes 180 - 30 =
    /// 150.
    /// </summary>
    public static int GetPlayerSettingBrakeRot(int carId) => Save.Read(KeyOf(carId, 14), DefaultVisuals(carId).BrakeRot);
    public static void SetPlayerSettingBrakeRot(int carId, int v) => Save.Write(KeyOf(carId, 14), v);
    public static int GetPlayerSettingColorWheelBrake(int carId) => Save.Read(KeyOf(carId, 15), DefaultVisuals(carId).ColorBrakePaint);
    public static void SetPlayerSettingColorWheelBrake(int carId, int v) => Save.Write(KeyOf(carId, 15), v);
    /// <summary>
    /// More than a texture choice: ApplyCustomizationToCar also copies a record's Tyre into the
    /// car's tyreId.
    /// </summary>
    public static int GetPlayerSettingTyre(int carId) => Save.Read(KeyOf(carId, 16), DefaultVisuals(carId).Tyre);
    public static void SetPlayerSettingTyre(int carId, int v) => Save.Write(KeyOf(carId, 16), v);
    public static int GetPlayerSettingRim(int carId) => Save.Read(KeyOf(carId, 17), DefaultVisuals(carId).Rim);
    public static void SetPlayerSettingRim(int carId, int v) => Save.Write(KeyOf(carId, 17), v);
    /// <summary>
    /// An index into the tyre options, not a measurement.
    /// </summary>
    public static int GetPlayerSettingRimSize(int carId) => Save.Read(KeyOf(carId, 18), DefaultVisuals(carId).RimSize);
    public static void SetPlayerSettingRimSize(int carId, int v) => Save.Write(KeyOf(carId, 18), v);
    /// <summary>
    /// A colour code, returned undecoded; ConvertToColor turns it into a colour. 1,255,000,000 is
    /// full red, while 7 picks palette entry 7.
    /// </summary>
    public static int GetPlayerSettingColorWheelRim(int carId) => Save.Read(KeyOf(carId, 19), DefaultVisuals(carId).RimColor);
    public static void SetPlayerSettingColorWheelRim(int carId, int v) => Save.Write(KeyOf(carId, 19), v);
    public static int GetPlayerSettingColorWheelMetallic(int carId) => Save.Read(KeyOf(carId, 20), DefaultVisuals(carId).RimMetallic);
    public static void SetPlayerSettingColorWheelMetallic(int carId, int v) => Save.Write(KeyOf(carId, 20), v);
    public static int GetPlayerSettingColorWheelSmoothness(int carId) => Save.Read(KeyOf(carId, 21), DefaultVisuals(carId).RimSmoothness);
    public static void SetPlayerSettingColorWheelSmoothness(int carId, int v) => Save.Write(KeyOf(carId, 21), v);
    public static string? GetPlayerSettingLivery(int carId) => Save.Read(KeyOf(carId, 22), DefaultVisuals(carId).Livery);
    public static void SetPlayerSettingLivery(int carId, string? v) => Save.Write(KeyOf(carId, 22), v);
    /// <summary>
    /// From here on the defaults are fields of the record that DefaultOf returns, not of its
    /// visuals.
    /// </summary>
    public static int GetPlayerSettingDecalSet(int carId) => Save.Read(KeyOf(carId, 23), DefaultOf(carId).decalSet);
    public static void SetPlayerSettingDecalSet(int carId, int v) => Save.Write(KeyOf(carId, 23), v);
    /// <summary>
    /// Kept as text, so "07" and "7" stay different.
    /// </summary>
    public static string? GetPlayerSettingDigits(int carId) => Save.Read(KeyOf(carId, 24), DefaultOf(carId).digits);
    public static void SetPlayerSettingDigits(int carId, string? v) => Save.Write(KeyOf(carId, 24), v);
    public static int GetPlayerSettingDigitsBackground(int carId) => Save.Read(KeyOf(carId, 25), DefaultOf(carId).digitsBackground);
    public static void SetPlayerSettingDigitsBackground(int carId, int v) => Save.Write(KeyOf(carId, 25), v);
    public static int GetPlayerSettingDigitsFont(int carId) => Save.Read(KeyOf(carId, 26), DefaultOf(carId).digitsFont);
    public static void SetPlayerSettingDigitsFont(int carId, int v) => Save.Write(KeyOf(carId, 26), v);
    /// <summary>
    /// The one boolean field. A stored false differs from an absent key: it overrides a default of
    /// true.
    /// </summary>
    public static bool GetPlayerSettingDigitsEnabled(int carId) => Save.Read(KeyOf(carId, 27), DefaultOf(carId).digitsEnabled);
    public static void SetPlayerSettingDigitsEnabled(int carId, bool v) => Save.Write(KeyOf(carId, 27), v);
    public static int GetPlayerSettingDigitsColor(int carId) => Save.Read(KeyOf(carId, 28), DefaultOf(carId).digitsColor);
    public static void SetPlayerSettingDigitsColor(int carId, int v) => Save.Write(KeyOf(carId, 28), v);
    /// <summary>
    /// Uses the highest valid position; a literal 30 would compile but throw an
    /// IndexOutOfRangeException when called.
    /// </summary>
    public static int GetPlayerSettingDigitsColorOutline(int carId) => Save.Read(KeyOf(carId, 29), DefaultOf(carId).digitsColorOutline);
    public static void SetPlayerSettingDigitsColorOutline(int carId, int v) => Save.Write(KeyOf(carId, 29), v);
}
