namespace Apexline.TestSupport;

/// <summary>
/// A strict log: every warning and error logged while a test runs (from any thread, including engine
/// callback exceptions) fails that test unless the test declared it with <see cref="ExpectError"/> or
/// <see cref="ExpectWarning"/>; a declared line that never came fails it too. Info lines are free.
/// The test assembly drives the run's one (<see cref="TestLog.Run"/>): <see cref="Start"/> once, then
/// <see cref="Begin"/> and <see cref="End"/> around each test. Before <see cref="Start"/> (benchmarks)
/// nothing is checked and declarations are ignored. Lines from a test class's constructor count for that
/// test; lines from its clean-up are checked by <see cref="CheckCleanUp"/> (the test host and window test
/// call it when disposed), or else by the next test. Safe to call from any thread.
/// </summary>
public sealed class StrictLog : IDisposable
{
    readonly object gate = new();
    List<(LogLevel Level, string Part)> expected = new();
    /// <summary>The ended test's declarations, which still cover its clean-up.</summary>
    List<(LogLevel Level, string Part)> endedExpected = new();
    LogCapture? capture;
    string? test;
    bool running;

    /// <summary>Starts capturing (for the run: once, before the first test class is made).</summary>
    public void Start()
    {
        lock (gate) capture ??= new LogCapture();
    }

    /// <summary>
    /// Declares that this test logs an error containing part (ordinal substring, case-sensitive). Every
    /// matching error is then allowed; at least one must come before the test's body ends. Made in the
    /// test class's constructor or the body; ignored before <see cref="Start"/>.
    /// </summary>
    public void ExpectError(string part) => Expect(LogLevel.Error, part);

    /// <summary>Declares that this test logs a warning containing part; as <see cref="ExpectError"/>.</summary>
    public void ExpectWarning(string part) => Expect(LogLevel.Warning, part);

    void Expect(LogLevel level, string part)
    {
        ArgumentException.ThrowIfNullOrEmpty(part);
        lock (gate) if (capture != null) expected.Add((level, part));
    }

    /// <summary>A test's body begins (its class is made by then; declarations made there count).</summary>
    public void Begin(string name)
    {
        lock (gate)
        {
            test = name;
            running = true;
        }
    }

    /// <summary>
    /// The test's body has ended: throws when it logged an undeclared warning or error or a declared
    /// line never came. A test that already failed is not checked (its failure tells the story).
    /// </summary>
    public void End(bool failed)
    {
        string? problem;
        lock (gate)
        {
            running = false;
            var lines = Take();
            problem = failed ? null : Problems(lines, expected, unmet: true);
            endedExpected = expected;
            expected = new();
        }
        if (problem != null) throw new UndeclaredLogException(problem);
    }

    /// <summary>Throws when the ended test's clean-up logged an undeclared warning or error. Does nothing while a test runs or outside a test run.</summary>
    public void CheckCleanUp()
    {
        string? problem;
        lock (gate)
        {
            if (running || test == null || capture == null) return;
            problem = Problems(Take(), endedExpected, unmet: false);
        }
        if (problem != null) throw new UndeclaredLogException("in clean-up: " + problem);
    }

    /// <summary>The lines captured since the last check; the capture starts afresh.</summary>
    IReadOnlyList<(LogLevel Level, string Message)> Take()
    {
        if (capture == null) return [];
        var lines = capture.Lines;
        capture.Dispose();
        capture = new LogCapture();
        return lines;
    }

    string? Problems(IReadOnlyList<(LogLevel Level, string Message)> lines, List<(LogLevel Level, string Part)> expected, bool unmet)
    {
        var undeclared = lines.Where(l => l.Level != LogLevel.Info && !expected.Any(e => Matches(e, l))).ToList();
        var missing = unmet ? expected.Where(e => !lines.Any(l => Matches(e, l))).ToList() : [];
        if (undeclared.Count == 0 && missing.Count == 0) return null;
        var text = new System.Text.StringBuilder(test + ":");
        if (undeclared.Count > 0)
        {
            text.Append("\n").Append(undeclared.Count).Append(" undeclared log line(s) (declare one the test provokes on purpose with ExpectError/ExpectWarning):");
            foreach (var l in undeclared.Take(10)) text.Append("\n  [").Append(l.Level).Append("] ").Append(Shorten(l.Message));
        }
        foreach (var e in missing) text.Append("\n  expected ").Append(e.Level).Append(" never came: \"").Append(e.Part).Append('"');
        return text.ToString();
    }

    /// <summary>Stops capturing.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            capture?.Dispose();
            capture = null;
        }
    }

    static bool Matches((LogLevel Level, string Part) e, (LogLevel Level, string Message) l) =>
        e.Level == l.Level && l.Message.Contains(e.Part, StringComparison.Ordinal);

    static string Shorten(string s) => s.Length <= 1500 ? s : s[..1500] + " …";
}

/// <summary>A test logged a warning or error it did not declare, or a declared one never came.</summary>
public sealed class UndeclaredLogException(string message) : Exception(message);
