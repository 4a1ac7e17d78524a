using Apexline.Engine.UI;

namespace Apexline.Game.Race;

/// <summary>
/// The race display's signs drawn in code, white (tinted by their images): the countdown's go sign
/// and digits 1 to 3 in bold segments, and the position icons (a disc with the place cut out for
/// places 1 to 3, a plain disc after), the places-gained arrows. Made once and shared by every run.
/// </summary>
public static class RaceSprites
{
    const int Size = 128;
    static Sprite?[]? countdown;
    static Sprite? transparent, arrowUp, arrowDown;
    static Sprite[]? ranks;

    // Segments a to g of a digit: (centre x, centre y, half width, half height) in a 0.5 × 0.8 cell.
    static readonly Vector4[] Segments =
    [
        new(0.25f, 0.8f, 0.2f, 0.05f), new(0.45f, 0.6f, 0.05f, 0.2f), new(0.45f, 0.2f, 0.05f, 0.2f),
        new(0.25f, 0f, 0.2f, 0.05f), new(0.05f, 0.2f, 0.05f, 0.2f), new(0.05f, 0.6f, 0.05f, 0.2f), new(0.25f, 0.4f, 0.2f, 0.05f),
        new(0.35f, 0.4f, 0.1f, 0.05f), // h: the G's short tab, so it never reads as a 6
    ];

    // Which segments light for each glyph.
    static readonly Dictionary<char, string> Glyphs = new() { ['1'] = "bc", ['2'] = "abged", ['3'] = "abgcd", ['G'] = "afedch", ['O'] = "abcdef" };

    /// <summary>Countdown signs by number: 0 the go sign ("GO"), 1 to 3 the digits.</summary>
    public static Sprite?[] Countdown => countdown ??= [Text("GO", 0f), Text("1", 0f), Text("2", 0f), Text("3", 0f)];

    /// <summary>Position icons: 1 to 3 with their digit cut out of a disc, then a plain disc.</summary>
    public static Sprite[] RankIcons => ranks ??= [Text("1", 0.42f)!, Text("2", 0.42f)!, Text("3", 0.42f)!, Draw("rank disc", p => (p - new Vector2(0.5f)).Length() - 0.42f)];

    /// <summary>The places-gained arrows of the results' list: pointing up, pointing down.</summary>
    public static Sprite ArrowUp => arrowUp ??= Draw("arrow up", Triangle);
    public static Sprite ArrowDown => arrowDown ??= Draw("arrow down", p => Triangle(new Vector2(p.X, 1f - p.Y)));

    // A triangle pointing up, its base at y 0.25 and its tip at 0.75 (the largest of the half-plane distances).
    static float Triangle(Vector2 p)
    {
        var side = Vector2.Normalize(new Vector2(0.5f, 0.3f));
        var q = p - new Vector2(0.5f, 0.75f);
        return MathF.Max(0.25f - p.Y, MathF.Max(Vector2.Dot(q, side), Vector2.Dot(q, new Vector2(-side.X, side.Y))));
    }

    /// <summary>A fully transparent sprite (the resting look of a highlight that swaps sprites).</summary>
    public static Sprite Transparent => transparent ??= Draw("transparent", static _ => 1f);

    // A glyph string centred; with a disc radius the glyphs are cut out of the disc.
    static Sprite? Text(string s, float disc)
    {
        float scale = disc > 0f ? 0.55f : 0.8f;
        float width = s.Length * 0.5f + (s.Length - 1) * 0.15f;
        return Draw((disc > 0f ? "rank " : "countdown ") + s, p =>
        {
            float glyph = float.MaxValue;
            for (int i = 0; i < s.Length; i++)
            {
                var origin = new Vector2(0.5f - width * scale * 0.5f + i * 0.65f * scale, 0.5f - 0.4f * scale);
                glyph = MathF.Min(glyph, Glyph(Glyphs[s[i]], (p - origin) / scale) * scale);
            }
            return disc > 0f ? MathF.Max((p - new Vector2(0.5f)).Length() - disc, -glyph) : glyph;
        });
    }

    static float Glyph(string lit, Vector2 p)
    {
        float d = float.MaxValue;
        foreach (char c in lit)
        {
            var s = Segments[c - 'a'];
            var q = new Vector2(MathF.Abs(p.X - s.X) - s.Z, MathF.Abs(p.Y - s.Y) - s.W);
            d = MathF.Min(d, Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f));
        }
        return d;
    }

    static Sprite Draw(string name, Func<Vector2, float> distance) => Vehicle.DrivingControlSprites.Draw(name, distance);
}
