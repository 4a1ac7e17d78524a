using System.Text.RegularExpressions;

namespace Apexline.Game.Core;

/// <summary>
/// The words a player's name may not contain (data asset "NameFilter", lower case). They are matched
/// as plain text anywhere in the name, case-sensitively, by one expression built once per run.
/// </summary>
public sealed class NameFilter : DataAsset
{
    public const string ResourcePath = "NameFilter";

    /// <summary>Longest a name check may take: a name that cannot be checked in time is not shown.</summary>
    public static readonly TimeSpan MatchTimeout = TimeSpan.FromMilliseconds(250);

    public string[] words = [];

    static Regex? expression;
    static bool loaded;
    static readonly bool ResetRegistered = GameRun.OnReset(static () => { loaded = false; expression = null; });

    /// <summary>The expression of the shipped list; null when the list is missing or empty (every name passes).</summary>
    public static Regex? Expression
    {
        get
        {
            if (loaded) return expression;
            loaded = true;
            var asset = Resources.Load<NameFilter>(ResourcePath);
            expression = asset == null ? null : Build(asset.words);
            return expression;
        }
    }

    /// <summary>One alternation of the words, each taken literally; null when there are none.</summary>
    public static Regex? Build(IEnumerable<string?> list)
    {
        var literal = list.Where(w => !string.IsNullOrEmpty(w)).Select(w => Regex.Escape(w!)).Distinct(StringComparer.Ordinal).ToArray();
        return literal.Length == 0 ? null : new Regex("(" + string.Join("|", literal) + ")", RegexOptions.CultureInvariant, MatchTimeout);
    }
}
