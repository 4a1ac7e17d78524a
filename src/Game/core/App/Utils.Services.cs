using System.Globalization;
using System.Text.RegularExpressions;
using Apexline.Engine.UI;
using StrataUtils.Runtime;

namespace Apexline.Game.Core;

/// <summary>The unit of distances and speeds shown to the player.</summary>
public enum UnitsSpeed { KM = 0, MI = 1 }

/// <summary>How <see cref="Utils.SortList"/> orders statistics.</summary>
public enum ListOrderBy { ByValue = 0, ByValueDescending = 1 }

/// <summary>
/// The services every part of the game shares: money and its event, the texts of distances, speeds,
/// times, gears and positions, carousel index stepping, statistics sorting, curve, sound and mesh
/// helpers, the player-name filter, the disk-full test and the log wrappers. Main thread only.
/// </summary>
public partial class Utils
{
    /// <summary>Position labels "1." to "30." (position i + 1 at index i).</summary>
    public static readonly string[] ranks = Enumerable.Range(1, 30).Select(i => i.ToString(CultureInfo.InvariantCulture) + ".").ToArray();

    /// <summary>Position numbers "1" to "30".</summary>
    public static readonly string[] rankDigitsOnly = Enumerable.Range(1, 30).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>"R", "N", then "1" to "30": gear g is at index g + 1.</summary>
    public static readonly string[] gears = ["R", "N", .. Enumerable.Range(1, 30).Select(i => i.ToString(CultureInfo.InvariantCulture))];

    /// <summary>Miles per kilometre.</summary>
    public const float KM_TO_MILES = 0.6213712f;

    /// <summary>Shown in place of a time that was never set.</summary>
    public const string alternativeTimeZero = "--:--:--";

    // Money (the amount itself lives in the profile).

    public static void AddMoney(int i) => PlayerData.Money = Saturate((long)PlayerData.Money + i);

    public static void SubtractMoney(int i) => PlayerData.Money = Saturate((long)PlayerData.Money - i);

    public static bool HasEnoughMoney(int v) => PlayerData.Money >= v;

    /// <summary>Tells the money displays that the money changed (the profile calls it after every change).</summary>
    public static void MoneyChanged() => I?.RaiseMoneyChanged();

    // A sum past the int range would wrap negative and the profile would then clamp it to 0, wiping the player's money.
    static int Saturate(long v) => (int)Math.Clamp(v, int.MinValue, int.MaxValue);

    // Texts.

    /// <summary>A distance in metres as kilometres or miles, e.g. "0.8km", "12.5mi" (one decimal below a kilometre when none are asked).</summary>
    public static string FormatDistance(float m, UnitsSpeed unit, int decimals) =>
        FormatRounded(m, 1000f, unit, decimals, unit == UnitsSpeed.MI ? "mi" : "km");

    public static string FormatDistance(int m, UnitsSpeed unit, int decimals) => FormatDistance((float)m, unit, decimals);

    /// <summary>A distance in the player's chosen unit.</summary>
    public static string FormatDistance(float m, int decimals) => FormatDistance(m, (UnitsSpeed)GameSettings.DistanceUnit, decimals);

    public static string FormatDistance(int m, int decimals) => FormatDistance((float)m, decimals);

    /// <summary>A speed in km/h as "123KMH" or, in miles, "77MPH" (one decimal below 1 when none are asked).</summary>
    public static string FormatSpeed(float v, UnitsSpeed unit, int decimals) =>
        FormatRounded(v, 1f, unit, decimals, unit == UnitsSpeed.MI ? "MPH" : "KMH");

    /// <summary>Rounds value ÷ perUnit to the decimals (halves to even), all in single precision, and writes it in the device's language.</summary>
    static string FormatRounded(float value, float perUnit, UnitsSpeed unit, int decimals, string suffix)
    {
        float p = decimals == 0 && value < perUnit ? 10f : MathF.Pow(10f, decimals);
        float x = perUnit == 1f ? value * p : value / (perUnit / p);
        if (unit == UnitsSpeed.MI) x *= KM_TO_MILES;
        float n = MathF.Round(x, MidpointRounding.ToEven);
        // Adding zero turns a rounded -0 into 0, so a tiny negative value never reads "-0".
        return ShortestDecimal(n / p + 0f, NumberFormatInfo.CurrentInfo) + suffix;
    }

    /// <summary>The shortest digits that give back the float, always written out in full (never "1E+15").</summary>
    internal static string ShortestDecimal(float v, NumberFormatInfo format)
    {
        if (!float.IsFinite(v)) return v.ToString(format);
        string s = v.ToString("R", CultureInfo.InvariantCulture);
        int e = s.IndexOf('E');
        if (e >= 0)
        {
            bool negative = s[0] == '-';
            string mantissa = s[(negative ? 1 : 0)..e];
            int exponent = int.Parse(s.AsSpan(e + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
            int dot = mantissa.IndexOf('.');
            string digits = dot < 0 ? mantissa : mantissa.Remove(dot, 1);
            int point = (dot < 0 ? mantissa.Length : dot) + exponent; // digits before the decimal point
            string whole = point <= 0 ? "0." + new string('0', -point) + digits
                : point >= digits.Length ? digits + new string('0', point - digits.Length)
                : digits[..point] + "." + digits[point..];
            s = (negative ? "-" : "") + whole;
        }
        return s.Replace("-", format.NegativeSign, StringComparison.Ordinal).Replace(".", format.NumberDecimalSeparator, StringComparison.Ordinal);
    }

    /// <summary>Seconds as "m:ss:fff": minutes of the hour, rounded to whole milliseconds (halves away from zero). Negative times carry a "-".</summary>
    public static string FormatTime(float t) => FormatClock(t, hundredths: false);

    /// <summary>Seconds as "m:ss:ff": the hundredths are the first two digits of the milliseconds, not rounded.</summary>
    public static string FormatTime2(float t) => FormatClock(t, hundredths: true);

    /// <summary>"--:--:--" for a time of 0 or less (none yet), otherwise <see cref="FormatTime"/>.</summary>
    public static string FormatTimeAlternativeZero(float t) => t <= 0f ? alternativeTimeZero : FormatTime(t);

    static string FormatClock(float t, bool hundredths)
    {
        if (!float.IsFinite(t)) return alternativeTimeZero;
        // The product is taken in single precision; the double only carries it past the range of whole numbers.
        double ms = Math.Round((double)(t * 1000f), MidpointRounding.AwayFromZero);
        string sign = ms < 0 ? "-" : "";
        long inHour = (long)(Math.Abs(ms) % 3_600_000d); // hours are dropped
        long minutes = inHour / 60_000, seconds = inHour / 1000 % 60, milli = inHour % 1000;
        return hundredths
            ? string.Create(CultureInfo.InvariantCulture, $"{sign}{minutes}:{seconds:00}:{milli / 10:00}")
            : string.Create(CultureInfo.InvariantCulture, $"{sign}{minutes}:{seconds:00}:{milli:000}");
    }

    /// <summary>"R", "N" or the gear number, for g from −1 (reverse) to 30.</summary>
    public static string GearString(int g) => gears[g + 1];

    /// <summary>The icon of a race position (counted from 0), clamped to the icons there are; none when there are none.</summary>
    public Sprite? GetRankIcon(int rank) => rankIcons.Length == 0 ? null : rankIcons[Math.Clamp(rank, 0, rankIcons.Length - 1)];

    // Index stepping and sorting.

    /// <summary>start + 1, or 0 past max.</summary>
    public static int IncrementLoop(int start, int max) => Misc.IncrementLoop(start, max);

    /// <summary>current + change over 0..max for carousels; a step back below 0 wraps once, a step forward wraps modulo max + 1.</summary>
    public static int IndexLoop(int current, int change, int max) => Misc.IndexLoop(current, change, max);

    /// <summary>Sorts statistics in place by value (not stable); any other order leaves the list as it is.</summary>
    public static void SortList(ListOrderBy listOrderBy, List<KeyValuePair<int, int>> list)
    {
        if (listOrderBy == ListOrderBy.ByValue) list.Sort(static (a, b) => a.Value.CompareTo(b.Value));
        else if (listOrderBy == ListOrderBy.ByValueDescending) list.Sort(static (a, b) => b.Value.CompareTo(a.Value));
    }

    // Curves, sound and meshes.

    /// <summary>Makes a curve piecewise linear: every key's tangents point at its neighbours (0 at the ends).</summary>
    public static void SetCurveLinear(Curve curve)
    {
        var k = curve.Keys;
        for (int i = 0; i < k.Length; i++)
        {
            float inT = i == 0 ? 0f : (k[i].Value - k[i - 1].Value) / (k[i].Time - k[i - 1].Time);
            float outT = i == k.Length - 1 ? 0f : (k[i + 1].Value - k[i].Value) / (k[i + 1].Time - k[i].Time);
            curve.SetTangents(i, inT, outT);
        }
    }

    /// <summary>Copies the distance roll-off (mode, minimum and maximum distance, a copy of the custom curve) from one sound source to another.</summary>
    public static void CopyAudioSourceRolloff(AudioSource from, AudioSource to)
    {
        to.RolloffMode = from.RolloffMode;
        to.MinDistance = from.MinDistance;
        to.MaxDistance = from.MaxDistance;
        to.CustomRolloff = from.CustomRolloff?.Copy();
    }

    /// <summary>
    /// A copy of a mesh that game code may read and change: its vertices, first texture coordinates
    /// and triangles as one sub-mesh, with normals and bounds computed afresh.
    /// </summary>
    public static Mesh MakeReadableMeshCopy(Mesh mesh)
    {
        var full = mesh.Copy();
        var copy = new Mesh { Name = mesh.Name, Vertices = full.Vertices, UV = full.UV, Indices = full.Indices };
        copy.RecalculateNormals();
        copy.RecalculateBounds();
        return copy;
    }

    // Player names, disks and the log.

    /// <summary>The name, or "Player" when it contains a word of the filter list (anywhere, case-sensitive) or cannot be checked.</summary>
    public static string GetFilteredName(string playerName) => FilteredName(playerName, NameFilter.Expression);

    internal static string FilteredName(string? playerName, Regex? filter)
    {
        if (playerName == null) return PlayerNameDefault;
        if (filter == null) return playerName;
        try
        {
            return filter.IsMatch(playerName) ? PlayerNameDefault : playerName;
        }
        catch (RegexMatchTimeoutException)
        {
            return PlayerNameDefault;
        }
    }

    const string PlayerNameDefault = "Player";

    const int HResultHandleDiskFull = unchecked((int)0x80070027);
    const int HResultDiskFull = unchecked((int)0x80070070);
    // Where .NET runs on Unix it reports the system's error number as the result code: ENOSPC is 28.
    const int ErrnoNoSpace = 28;

    /// <summary>Whether an error says the disk is full.</summary>
    public static bool IsDiskFull(Exception? error) => error != null &&
        (error.HResult is HResultHandleDiskFull or HResultDiskFull || (!OperatingSystem.IsWindows() && error.HResult == ErrnoNoSpace));

    /// <summary>Logs an error, naming the scene object it concerns.</summary>
    public static void CustomDebugLogError(string text, SceneObject? context = null) => Log.Error(WithContext(text, context));

    /// <summary>Logs a warning, naming the scene object it concerns.</summary>
    public static void CustomDebugLogWarning(string text, SceneObject? context = null) => Log.Warning(WithContext(text, context));

    static string WithContext(string text, SceneObject? context) => context == null ? text : text + " (" + context.Name + ")";
}
