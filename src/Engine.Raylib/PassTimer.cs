using System.Diagnostics;

namespace Apexline.Engine.RaylibBackend;

/// <summary>
/// Diagnostic: with APEXLINE_PASS_TIMING=1 in the environment, the renderer waits for the driver
/// after each part of the frame (shadows, opaque meshes, sky, transparent meshes, particles, lines,
/// the stretch to the screen, overlays, swap) and prints the median milliseconds of each over every
/// 60 frames (medians, because other programs on the machine make single frames slow). The waits
/// serialise the driver's work, so the parts add up to more than a normal frame. With
/// APEXLINE_PASS_TIMING=2 it does not wait: the parts are then this thread's own wall time, where
/// it waits for the driver (the swap, a texture still being drawn) and where it works.
/// </summary>
internal static class PassTimer
{
    public static readonly bool On = Environment.GetEnvironmentVariable("APEXLINE_PASS_TIMING") is "1" or "2";
    static readonly bool Wait = Environment.GetEnvironmentVariable("APEXLINE_PASS_TIMING") == "1";
    const int Frames = 60;
    static readonly Dictionary<string, List<double>> Times = new(StringComparer.Ordinal);
    static readonly List<string> Order = new();
    static long last;
    static int frames;

    public static void Start()
    {
        if (!On) return;
        if (Wait) GlNative.Finish();
        last = Stopwatch.GetTimestamp();
    }

    public static void Mark(string part)
    {
        if (!On) return;
        if (Wait) GlNative.Finish();
        long now = Stopwatch.GetTimestamp();
        if (!Times.TryGetValue(part, out var list))
        {
            Times[part] = list = new List<double>();
            Order.Add(part);
        }
        list.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
        last = now;
    }

    public static void EndFrame()
    {
        if (!On || ++frames < Frames) return;
        Console.Error.WriteLine("pass ms per frame (median of " + frames + " frames):");
        double total = 0;
        foreach (var k in Order)
        {
            var l = Times[k];
            l.Sort();
            double median = l[l.Count / 2];
            total += median;
            Console.Error.WriteLine($"  {k,-16} {median,7:0.00}");
        }
        Console.Error.WriteLine($"  {"sum",-16} {total,7:0.00}");
        Times.Clear();
        Order.Clear();
        frames = 0;
    }
}
