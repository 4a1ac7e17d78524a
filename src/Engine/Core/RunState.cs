namespace Apexline.Engine;

/// <summary>
/// The registry of class-wide state that belongs to one run of the engine. A real run has one;
/// tests and benchmarks make many in one process, and each host calls <see cref="NewRun"/> when it is
/// made so the next run starts as the first did. A class registers its reset where its state is
/// declared (its static constructor or a static field initializer), so registration happens once per
/// process and a class whose static constructor has not run yet has nothing to reset. Configuration
/// given before a run (data folders, the log's console settings) is not per-run state. Any thread may
/// register (static constructors run where a class is first touched); <see cref="NewRun"/> runs on
/// the thread that makes the host, before the run's first frame.
/// </summary>
public static class RunState
{
    static readonly ResetList Resets = new();

    /// <summary>
    /// Registers a reset that puts the caller's class-wide state back as declared; it runs at every
    /// later <see cref="NewRun"/>, in registration order. Returns true, so a static field initializer
    /// can register.
    /// </summary>
    public static bool OnNewRun(Action reset) => Resets.Add(reset);

    /// <summary>Runs every registered reset (a class first touched by one registers for the next run).</summary>
    public static void NewRun() => Resets.RunAll();
}
