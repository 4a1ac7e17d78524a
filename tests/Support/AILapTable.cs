using System.Globalization;
using Apexline.Game.Core;

namespace Apexline.TestSupport;

/// <summary>
/// docs/ai-lap-times.md: the AI's lap times per car, layout, direction and difficulty (standing and
/// flying laps) and its drag times and trap speeds, as the lap harness measured them; written by the
/// explicit test, read back by the suite's subset. Rows as tab-separated lines for the shards.
/// </summary>
public static class AILapTable
{
    public readonly record struct Row(int Car, string Layout, GameSettings.Difficulty Difficulty, AILapRuns.Result R)
    {
        public string ToLine() => string.Join('\t', Car, Layout, Difficulty, R.Finished, F(R.Standing), F(R.Flying), F(R.TrapKmh), R.Resets, R.Recoveries, F(R.MaxOffSeconds), F(R.SimSeconds));

        public static Row Parse(string line)
        {
            var p = line.Split('\t');
            float G(int i) => float.Parse(p[i], CultureInfo.InvariantCulture);
            return new Row(int.Parse(p[0], CultureInfo.InvariantCulture), p[1], Enum.Parse<GameSettings.Difficulty>(p[2]),
                new AILapRuns.Result(bool.Parse(p[3]), G(4), G(5), G(6), int.Parse(p[7], CultureInfo.InvariantCulture), int.Parse(p[8], CultureInfo.InvariantCulture), G(9), G(10)));
        }
    }

    static string F(float v) => v.ToString("0.000", CultureInfo.InvariantCulture);

    public static string DocPath => Path.Combine(AILapRuns.RepoRoot(), "docs", "ai-lap-times.md");

    /// <summary>Every row of the full table: each car on each circuit layout and direction at each difficulty (the drag strips wait for the drag race mode).</summary>
    public static List<(int Car, AILapRuns.Layout Layout, GameSettings.Difficulty Difficulty)> AllRows()
    {
        var list = new List<(int, AILapRuns.Layout, GameSettings.Difficulty)>();
        var layouts = AILapRuns.Layouts();
        // Normal first: a run cut short still has the rows the suite compares against.
        foreach (var d in new[] { GameSettings.Difficulty.Normal, GameSettings.Difficulty.Easy, GameSettings.Difficulty.Hard })
            for (int car = 0; car < 9; car++)
                foreach (var l in layouts)
                    if (!l.Drag) list.Add((car, l, d));
        return list;
    }

    /// <summary>Writes the document from measured rows.</summary>
    public static void Write(IReadOnlyList<Row> rows, IReadOnlyList<AILapRuns.Layout> layouts)
    {
        var names = layouts.ToDictionary(l => l.Key, l => l.Name);
        var sb = new System.Text.StringBuilder();
        sb.AppendLine("# AI lap times");
        sb.AppendLine();
        sb.AppendLine("Measured headless by the lap harness (`tests/Support/AILapRuns`): each catalog car alone under the");
        sb.AppendLine("AI, a quick race without opponents started as the game starts one, from the last grid slot; the");
        sb.AppendLine("standing lap from the start, then a flying lap. Fixed frames of 0.02 s, one seed. The drag strips");
        sb.AppendLine("have no rows yet: the game has no drag race mode to start them in. \"clean\": finished with no");
        sb.AppendLine("reset, no Recovering state and never more than two");
        sb.AppendLine("wheels on anything but asphalt or kerb. Rerun after any change to the physics, the AI or the tracks:");
        sb.AppendLine("`./test.sh --no-build --filter WriteTheAILapTimesTable -- xUnit.Explicit=only`.");
        sb.AppendLine();
        sb.AppendLine("| car | layout | direction | difficulty | standing lap (s) | flying lap (s) | clean |");
        sb.AppendLine("|---|---|---|---|---|---|---|");
        foreach (var r in rows.Where(r => !r.Layout.EndsWith('D')).OrderBy(r => r.Car).ThenBy(r => r.Layout, StringComparer.Ordinal).ThenBy(r => r.Difficulty))
        {
            string key = r.Layout;
            sb.Append("| ").Append(r.Car).Append(" | ").Append(key[..^1]).Append(' ').Append(names.GetValueOrDefault(key, "")).Append(" | ")
                .Append(key[^1] == 'R' ? "reverse" : "forward").Append(" | ").Append(r.Difficulty).Append(" | ")
                .Append(r.R.Finished ? F(r.R.Standing) : "-").Append(" | ").Append(r.R.Finished ? F(r.R.Flying) : "-").Append(" | ")
                .Append(Clean(r.R)).AppendLine(" |");
        }
        sb.AppendLine();
        sb.AppendLine("| car | drag strip | time (s) | trap speed (km/h) | clean |");
        sb.AppendLine("|---|---|---|---|---|");
        foreach (var r in rows.Where(r => r.Layout.EndsWith('D')).OrderBy(r => r.Car))
            sb.Append("| ").Append(r.Car).Append(" | ").Append(r.Layout[..^1]).Append(' ').Append(names.GetValueOrDefault(r.Layout, "")).Append(" | ")
                .Append(r.R.Finished ? F(r.R.Standing) : "-").Append(" | ").Append(r.R.Finished ? F(r.R.TrapKmh) : "-").Append(" | ").Append(Clean(r.R)).AppendLine(" |");
        File.WriteAllText(DocPath, sb.ToString());
    }

    static string Clean(AILapRuns.Result r) =>
        r.Clean ? "yes" : !r.Finished ? "did not finish" : $"no ({r.Resets} resets, {r.Recoveries} recoveries, {F(r.MaxOffSeconds)} s off)";

    /// <summary>The committed table: (car, layout key, difficulty) to (standing, flying) seconds; drag rows give (time, trap speed).</summary>
    public static Dictionary<(int, string, GameSettings.Difficulty), (float, float)> Read()
    {
        var d = new Dictionary<(int, string, GameSettings.Difficulty), (float, float)>();
        if (!File.Exists(DocPath)) return d;
        foreach (var line in File.ReadAllLines(DocPath))
        {
            var p = line.Split('|', StringSplitOptions.TrimEntries);
            // Only rows with numbers: | car | layout | ...
            if (p.Length < 6 || !int.TryParse(p[1], out int car)) continue;
            string key = p[2].Split(' ')[0];
            if (p.Length >= 9 && Enum.TryParse<GameSettings.Difficulty>(p[4], out var diff))
            {
                key += p[3] == "reverse" ? "R" : "F";
                if (float.TryParse(p[5], CultureInfo.InvariantCulture, out float s) && float.TryParse(p[6], CultureInfo.InvariantCulture, out float f)) d[(car, key, diff)] = (s, f);
            }
            else if (float.TryParse(p[3], CultureInfo.InvariantCulture, out float time) && float.TryParse(p[4], CultureInfo.InvariantCulture, out float trap))
                d[(car, key + "D", GameSettings.Difficulty.Normal)] = (time, trap);
        }
        return d;
    }
}
