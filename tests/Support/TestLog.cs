namespace Apexline.TestSupport;

/// <summary>
/// The test run's strict log and the declarations a test makes on it. A test that provokes a warning or
/// error on purpose declares it, before or after it comes, with a substring of the line:
/// <c>TestLog.ExpectError("Resource not found: Cars/9")</c> (or the same on its TestHost or WindowTest).
/// </summary>
public static class TestLog
{
    /// <summary>The run's strict log, driven by the test assembly.</summary>
    public static StrictLog Run { get; } = new();

    /// <inheritdoc cref="StrictLog.ExpectError"/>
    public static void ExpectError(string part) => Run.ExpectError(part);

    /// <inheritdoc cref="StrictLog.ExpectWarning"/>
    public static void ExpectWarning(string part) => Run.ExpectWarning(part);
}
