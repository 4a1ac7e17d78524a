using System.Globalization;

namespace Apexline.Game.Race;

/// <summary>
/// Texts of numbers the race display shows every frame, made once and kept (whole numbers below
/// 10000, metres, the running time's "m:ss:" and "fff" parts), so a frame allocates no string.
/// Numbers outside the cached range are formatted each time. Main thread.
/// </summary>
public static class NumberTexts
{
    const int Cached = 10000;
    static readonly string?[] ints = new string?[Cached];
    static readonly string?[] metres = new string?[Cached];
    static readonly string?[] millis = new string?[1000];
    static readonly string?[] minSec = new string?[Cached];

    /// <summary>n in decimal.</summary>
    public static string Int(int n) =>
        (uint)n < Cached ? ints[n] ??= n.ToString(CultureInfo.InvariantCulture) : n.ToString(CultureInfo.InvariantCulture);

    /// <summary>n followed by "m".</summary>
    public static string Metres(int n) =>
        (uint)n < Cached ? metres[n] ??= Int(n) + "m" : Int(n) + "m";

    /// <summary>
    /// The two parts of a time shown "m:ss:fff" (whole milliseconds cut, as the formatted times): "m:ss:"
    /// and "fff"; "--:--:" and "--" for a time of 0 or less.
    /// </summary>
    public static (string MinSec, string Millis) Clock(float seconds)
    {
        if (seconds <= 0f) return ("--:--:", "--");
        int ms = (int)(seconds * 1000f);
        int s = ms / 1000;
        string a = s < Cached ? minSec[s] ??= MinSecText(s) : MinSecText(s);
        int f = ms % 1000;
        return (a, millis[f] ??= f.ToString("000", CultureInfo.InvariantCulture));
    }

    static string MinSecText(int s) => (s / 60 % 60).ToString(CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture) + ":";
}
