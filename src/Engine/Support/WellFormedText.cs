using System.Diagnostics.CodeAnalysis;

namespace Apexline.Engine;

/// <summary>
/// Text as a UTF-8 file holds it. A string that is not well-formed UTF-16 (a surrogate without its
/// partner) cannot be written as UTF-8: encoders put U+FFFD in its place. Stores apply the same
/// replacement when a string comes in, so what they hold in memory is what their file will hold.
/// Pure; any thread.
/// </summary>
public static class WellFormedText
{
    /// <summary>The string with every lone surrogate replaced by U+FFFD; the same instance when it is well-formed (null stays null).</summary>
    [return: NotNullIfNotNull(nameof(s))]
    public static string? Of(string? s)
    {
        if (s == null || IsWellFormed(s)) return s;
        var chars = s.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
        {
            if (char.IsHighSurrogate(chars[i]) && i + 1 < chars.Length && char.IsLowSurrogate(chars[i + 1])) i++; // a pair: kept
            else if (char.IsSurrogate(chars[i])) chars[i] = '\uFFFD';
        }
        return new string(chars);
    }

    /// <summary>Whether every surrogate in the string has its partner.</summary>
    public static bool IsWellFormed(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (!char.IsSurrogate(c)) continue; // most text never gets past this
            if (!char.IsHighSurrogate(c) || i + 1 >= s.Length || !char.IsLowSurrogate(s[i + 1])) return false;
            i++;
        }
        return true;
    }
}
