using System.Diagnostics;

namespace Apexline.Engine.RaylibBackend;

/// <summary>
/// Diagnostic: with APEXLINE_PASS_TIMING=1 in the environment, the renderer times each part of the
/// frame it wraps in a <see cref="Scope"/> (shadows, opaque meshes, sky, transparent meshes,
/// particles, lines, the stretch to the screen, overlays, swap), waiting for the driver when a part
/// begins and ends, and prints the median milliseconds per frame of each over every 60 frames
/// (medians, because other programs on the machine make single frames slow), with the whole frame's
/// (the parts and what lies between them). The waits serialise the driver's work, so the parts add
/// up to more than a normal frame. With APEXLINE_PASS_TIMING=2 it does not wait: the parts are then
/// this thread's own wall time, where it waits for the driver (the swap, a texture still being drawn)
/// and where it works. Off, a scope costs a branch and allocates nothing. Main thread.
/// </summary>
internal sealed class PassTimer
{
    readonly bool on, wait;
    readonly int reportFrames;
    readonly TextWriter output;
    readonly Func<long> clock;
    readonly List<string> names = new();
    readonly List<double> thisFrame = new();
    readonly List<List<double>> perFrame = new();
    readonly List<double> wholeFrames = new();
    long frameStart;

    /// <summary>The timer the environment asks for ("1": waits for the driver, "2": no waits, else off), reporting to the error stream.</summary>
    public static PassTimer FromEnvironment()
    {
        var mode = Environment.GetEnvironmentVariable("APEXLINE_PASS_TIMING");
        return new PassTimer(mode is "1" or "2", mode == "1", 60, Console.Error);
    }

    /// <summary>A timer (on or off; waiting for the driver or not) reporting every reportFrames frames to output; clock in <see cref="Stopwatch"/> ticks (tests give their own).</summary>
    public PassTimer(bool on, bool waitForDriver, int reportFrames, TextWriter output, Func<long>? clock = null)
    {
        this.on = on;
        wait = on && waitForDriver;
        this.reportFrames = Math.Max(1, reportFrames);
        this.output = output;
        this.clock = clock ?? Stopwatch.GetTimestamp;
    }

    /// <summary>Times one part until disposed; a part timed more than once in a frame (one per camera) adds up.</summary>
    public Part Scope(string name) => on ? new Part(this, IndexOf(name)) : default;

    /// <summary>Times the whole frame until disposed, then reports when enough frames have passed.</summary>
    public Frame WholeFrame() => on ? new Frame(this) : default;

    /// <summary>A part being timed; disposing it adds its time to the frame's.</summary>
    public readonly struct Part : IDisposable
    {
        readonly PassTimer? timer;
        readonly int index;
        readonly long start;

        internal Part(PassTimer timer, int index)
        {
            this.timer = timer;
            this.index = index;
            start = timer.Now();
        }

        public void Dispose() => timer?.AddPart(index, start);
    }

    /// <summary>The frame being timed.</summary>
    public readonly struct Frame : IDisposable
    {
        readonly PassTimer? timer;

        internal Frame(PassTimer timer)
        {
            this.timer = timer;
            timer.frameStart = timer.Now();
        }

        public void Dispose() => timer?.EndFrame();
    }

    long Now()
    {
        if (wait) GlNative.Finish();
        return clock();
    }

    double MsSince(long start) => (Now() - start) * 1000.0 / Stopwatch.Frequency;

    int IndexOf(string name)
    {
        for (int i = 0; i < names.Count; i++)
            if (string.Equals(names[i], name, StringComparison.Ordinal)) return i;
        names.Add(name);
        thisFrame.Add(0);
        // A part first seen late was not there in the earlier frames of the report.
        var list = new List<double>();
        for (int f = 0; f < wholeFrames.Count; f++) list.Add(0);
        perFrame.Add(list);
        return names.Count - 1;
    }

    void AddPart(int index, long start) => thisFrame[index] += MsSince(start);

    void EndFrame()
    {
        wholeFrames.Add(MsSince(frameStart));
        for (int i = 0; i < names.Count; i++)
        {
            perFrame[i].Add(thisFrame[i]);
            thisFrame[i] = 0;
        }
        if (wholeFrames.Count >= reportFrames) Report();
    }

    void Report()
    {
        output.WriteLine("pass ms per frame (median of " + wholeFrames.Count + " frames):");
        double total = 0;
        for (int i = 0; i < names.Count; i++)
        {
            double median = Median(perFrame[i]);
            total += median;
            output.WriteLine($"  {names[i],-16} {median,7:0.00}");
        }
        output.WriteLine($"  {"sum",-16} {total,7:0.00}");
        output.WriteLine($"  {"frame",-16} {Median(wholeFrames),7:0.00}");
        names.Clear();
        thisFrame.Clear();
        perFrame.Clear();
        wholeFrames.Clear();
    }

    static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
