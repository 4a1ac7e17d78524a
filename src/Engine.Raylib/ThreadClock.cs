using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Apexline.Engine.RaylibBackend;

/// <summary>
/// CPU time of the calling thread in milliseconds: time it waits (for the driver's rasteriser, or
/// because other programs hold the cores) does not count. Where the platform gives no thread clock
/// it falls back to wall time.
/// </summary>
internal static class ThreadClock
{
    const int ThreadCpuTimeId = 3; // CLOCK_THREAD_CPUTIME_ID

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public long Seconds, Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec t);

    static readonly bool Native = OperatingSystem.IsLinux() && Probe();

    static bool Probe()
    {
        try { return ClockGetTime(ThreadCpuTimeId, out _) == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    /// <summary>Whether the figures are this thread's CPU time (false: wall time).</summary>
    public static bool IsThreadTime => Native;

    public static double NowMs()
    {
        if (Native && ClockGetTime(ThreadCpuTimeId, out var t) == 0) return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
        return Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;
    }
}
