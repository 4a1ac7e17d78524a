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
}
