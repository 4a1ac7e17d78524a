namespace Apexline.Tests.Game.Vehicle.AI;

using Apexline.Game.Core;

/// <summary>Every catalog car alone under the AI on the content's layouts: the lap-time table and the suite's subset of it.</summary>
public class AILapTimesTests(ITestOutputHelper output)
{
    [Fact(Explicit = true)]
    public void ProbeOneLap()
    {
        var l = AILapRuns.Layouts()[0];
        var sw = System.Diagnostics.Stopwatch.StartNew();
        var r = AILapRuns.Run(0, l, GameSettings.Difficulty.Normal);
        output.WriteLine(l + " " + r + " wall " + sw.Elapsed.TotalSeconds);
    }
}
