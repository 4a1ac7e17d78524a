namespace Apexline.Tests.Game.Vehicle.AI;

using Apexline.Game.Core;

/// <summary>
/// Every catalog car alone under the AI on the content's layouts (docs/ai-lap-times.md), and the
/// suite's subset of that table.
/// </summary>
public class AILapTimesTests(ITestOutputHelper output)
{
    static AILapRuns.Layout Layout(string key) => AILapRuns.Layouts().Single(l => l.Key == key);

    /// <summary>Rows the suite drives at Normal against the committed table.</summary>
    public static TheoryData<int, string> SuiteRows => new()
    {
        { 0, "0/1F" },
        { 6, "2/0R" },
        { 3, "2/1F" },
    };

    [Theory]
    [MemberData(nameof(SuiteRows))]
    public void ARowDrivesCleanAndMatchesTheTable(int car, string key)
    {
        var table = AILapTable.Read();
        Assert.True(table.TryGetValue((car, key, GameSettings.Difficulty.Normal), out var want), "no row for car " + car + " on " + key);
        var r = AILapRuns.Run(car, Layout(key), GameSettings.Difficulty.Normal);
        output.WriteLine(r.ToString());
        Assert.True(r.Clean, r.ToString());
        Assert.Equal(want.Item1, r.Standing, want.Item1 * 0.02f);
        // A drag row's second number is the trap speed.
        Assert.Equal(want.Item2, key.EndsWith('D') ? r.TrapKmh : r.Flying, want.Item2 * 0.02f);
    }

    /// <summary>Drives one row (AI_LAP_ROW = car,layout key,difficulty) with the harness's trace printed.</summary>
    [Fact(Explicit = true)]
    public void TraceOneRow()
    {
        var p = (Environment.GetEnvironmentVariable("AI_LAP_ROW") ?? "2,1/0F,Normal").Split(',');
        AILapRuns.trace = output.WriteLine;
        try
        {
            output.WriteLine(AILapRuns.Run(int.Parse(p[0]), Layout(p[1]), Enum.Parse<GameSettings.Difficulty>(p[2])).ToString());
        }
        finally
        {
            AILapRuns.trace = null;
        }
    }

    /// <summary>
    /// Drives every row (or, with AI_LAP_SHARD=k/n, every n-th from the k-th, AI_LAP_CARS and AI_LAP_DIFF lists to
    /// keep; AI_LAP_OUT names a file for the rows) and writes docs/ai-lap-times.md from them; with AI_LAP_IN (a folder of shard files)
    /// it writes the document from those instead of driving.
    /// </summary>
    [Fact(Explicit = true)]
    public void WriteTheAILapTimesTable()
    {
        var layouts = AILapRuns.Layouts();
        var rows = new List<AILapTable.Row>();
        if (Environment.GetEnvironmentVariable("AI_LAP_IN") is { Length: > 0 } folder)
        {
            foreach (var f in Directory.GetFiles(folder, "*.tsv"))
                rows.AddRange(File.ReadAllLines(f).Where(l => l.Length > 0).Select(AILapTable.Row.Parse));
            AILapTable.Write(rows, layouts);
            return;
        }
        var all = AILapTable.AllRows();
        int k = 0, n = 1;
        if (Environment.GetEnvironmentVariable("AI_LAP_SHARD") is { Length: > 0 } shard)
        {
            k = int.Parse(shard.Split('/')[0]);
            n = int.Parse(shard.Split('/')[1]);
        }
        var filter = Environment.GetEnvironmentVariable("AI_LAP_CARS");
        var diffs = Environment.GetEnvironmentVariable("AI_LAP_DIFF");
        string? outFile = Environment.GetEnvironmentVariable("AI_LAP_OUT");
        for (int i = k; i < all.Count; i += n)
        {
            var (car, layout, d) = all[i];
            if (filter is { Length: > 0 } && !filter.Split(',').Contains(car.ToString())) continue;
            if (diffs is { Length: > 0 } && !diffs.Split(',').Contains(d.ToString())) continue;
            var row = new AILapTable.Row(car, layout.Key, d, AILapRuns.Run(car, layout, d));
            rows.Add(row);
            output.WriteLine(row.ToLine());
            if (outFile != null) File.AppendAllText(outFile, row.ToLine() + "\n");
        }
        if (outFile == null) AILapTable.Write(rows, layouts);
    }
}
