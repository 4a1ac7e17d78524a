namespace Apexline.Bench;

/// <summary>
/// How long the quick figures run. "--quick" measures; "--quick --check" (what the test suite runs)
/// cuts every warming and measuring loop to a few rounds, which shows that each figure class still
/// runs while its figures mean nothing. Set once on the main thread before the figure classes run.
/// </summary>
public static class QuickRun
{
    /// <summary>Whether loops are cut to a few rounds (the figures are then meaningless).</summary>
    public static bool Check { get; set; }

    /// <summary>The rounds a warming or measuring loop of n rounds runs: n, or a few when checking.</summary>
    public static int Rounds(int n) => Check ? Math.Min(n, 3) : n;

    /// <summary>The seconds a timed loop of s seconds runs: s, or a few milliseconds when checking.</summary>
    public static double Seconds(double s) => Check ? Math.Min(s, 0.02) : s;

    /// <summary>
    /// Times a call: warmed for warmMs, then the best of five blocks of n calls (µs per call), then the
    /// bytes one more block allocates per call, all threads. Loops cut as <see cref="Rounds"/> cuts them.
    /// </summary>
    public static (double Us, double Bytes) BestOf(Action call, int n, int warmMs)
    {
        for (var warm = System.Diagnostics.Stopwatch.StartNew(); warm.ElapsedMilliseconds < (Check ? 5 : warmMs);) call();
        n = Rounds(n);
        double us = double.MaxValue;
        for (int block = 0; block < Rounds(5); block++)
        {
            var sw = System.Diagnostics.Stopwatch.StartNew();
            for (int i = 0; i < n; i++) call();
            us = Math.Min(us, sw.Elapsed.TotalMicroseconds / n);
        }
        long before = GC.GetTotalAllocatedBytes(true);
        for (int i = 0; i < n; i++) call();
        return (us, (GC.GetTotalAllocatedBytes(true) - before) / (double)n);
    }
}
