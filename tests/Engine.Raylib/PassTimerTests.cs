using System.Diagnostics;
using Apexline.Engine.RaylibBackend;

namespace Apexline.Tests.Engine.RaylibBackend;

public class PassTimerTests
{
    /// <summary>A clock that moves only when told, in milliseconds.</summary>
    sealed class FakeClock
    {
        public long Ticks;
        public void Advance(double ms) => Ticks += (long)(ms * Stopwatch.Frequency / 1000.0);
    }

    /// <summary>Runs frames of a pass of a camera or two; returns the report's lines by name.</summary>
    static Dictionary<string, double> Run(int frames, Action<PassTimer, FakeClock, int> frame, int reportFrames)
    {
        var clock = new FakeClock();
        var output = new StringWriter();
        var timer = new PassTimer(true, false, reportFrames, output, () => clock.Ticks);
        for (int f = 0; f < frames; f++)
            using (timer.WholeFrame()) frame(timer, clock, f);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("pass ms per frame (median of " + reportFrames + " frames)", lines[0]);
        return lines.Skip(1).Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .ToDictionary(p => p[0], p => double.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void PartsOfAFrameAddUpAndTheFrameKeepsWhatLiesBetween()
    {
        var report = Run(3, (timer, clock, _) =>
        {
            for (int camera = 0; camera < 2; camera++)
            {
                using (timer.Scope("shadows")) clock.Advance(1);
                clock.Advance(0.5); // between the parts: in the frame only
                using (timer.Scope("opaque")) clock.Advance(3);
            }
            using (timer.Scope("swap")) clock.Advance(2);
        }, reportFrames: 3);
        Assert.Equal(2.0, report["shadows"], 3);
        Assert.Equal(6.0, report["opaque"], 3);
        Assert.Equal(2.0, report["swap"], 3);
        Assert.Equal(10.0, report["sum"], 3);
        Assert.Equal(11.0, report["frame"], 3);
    }

    [Fact]
    public void EachPartReportsItsMedianFrameAndAPartFirstSeenLateCountsZeroBefore()
    {
        // Frames of 1, 9 and 2 ms of shadows: the slow one does not move the median. Particles appear
        // in the last frame only: their median over the three frames is zero.
        double[] shadowMs = [1, 9, 2];
        var report = Run(3, (timer, clock, f) =>
        {
            using (timer.Scope("shadows")) clock.Advance(shadowMs[f]);
            if (f == 2)
                using (timer.Scope("particles")) clock.Advance(5);
        }, reportFrames: 3);
        Assert.Equal(2.0, report["shadows"], 3);
        Assert.Equal(0.0, report["particles"], 3);
    }

    [Fact]
    public void OffItReportsNothing()
    {
        var output = new StringWriter();
        var timer = new PassTimer(false, true, 1, output);
        for (int f = 0; f < 3; f++)
            using (timer.WholeFrame())
            using (timer.Scope("shadows")) { }
        Assert.Equal("", output.ToString());
    }
}
