using System.Diagnostics;

namespace Apexline.Engine.RaylibBackend;

/// <summary>
/// Diagnostic: with APEXLINE_PASS_TIMING=1 in the environment, the renderer waits for the driver
/// after each part of the frame (shadows, opaque meshes, sky, transparent meshes, particles, lines,
/// the stretch to the screen, overlays, swap) and prints the mean milliseconds of each every 60
/// frames. The waits serialise the driver's work, so the parts add up to more than a normal frame.
/// </summary>
internal static class PassTimer
{
    public static readonly bool On = Environment.GetEnvironmentVariable("APEXLINE_PASS_TIMING") == "1";
    static readonly Dictionary<string, double> Sum = new(StringComparer.Ordinal);
    static readonly List<string> Order = new();
    static long last;
    static int frames;

    public static void Start()
    {
        if (!On) return;
        GlNative.Finish();
        last = Stopwatch.GetTimestamp();
    }

    public static void Mark(string part)
    {
        if (!On) return;
        GlNative.Finish();
        long now = Stopwatch.GetTimestamp();
        if (!Sum.ContainsKey(part)) Order.Add(part);
        Sum[part] = Sum.GetValueOrDefault(part) + Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
        last = now;
    }

    public static void EndFrame()
    {
        if (!On || ++frames < 60) return;
        Console.Error.WriteLine("pass ms per frame over " + frames + " frames:");
        foreach (var k in Order) Console.Error.WriteLine($"  {k,-12} {Sum[k] / frames,7:0.00}");
        Sum.Clear();
        Order.Clear();
        frames = 0;
    }
}
