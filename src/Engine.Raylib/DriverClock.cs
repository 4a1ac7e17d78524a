namespace Apexline.Engine.RaylibBackend;

/// <summary>
/// The thread-CPU time spent inside raylib and driver calls in a frame (the benchmark's split between
/// our code and theirs): each block of calls is bracketed by <see cref="Enter"/> and <see cref="Exit"/>,
/// which nest, and only the outermost pair reads the clock. Off unless <see cref="Measure"/>. Main
/// thread; milliseconds of <see cref="ThreadClock"/>.
/// </summary>
internal sealed class DriverClock
{
    double ms, start;
    int depth;

    /// <summary>Whether to read the clock at all (the few lines of ours between the calls of a block count as the driver's).</summary>
    public bool Measure { get; set; }

    /// <summary>CPU milliseconds inside the calls since <see cref="BeginFrame"/>.</summary>
    public double Ms => ms;

    public void BeginFrame()
    {
        ms = 0;
        depth = 0;
    }

    public void Enter()
    {
        if (Measure && depth++ == 0) start = ThreadClock.NowMs();
    }

    public void Exit()
    {
        if (Measure && --depth == 0) ms += ThreadClock.NowMs() - start;
    }
}
