namespace Apexline.TestSupport;

/// <summary>Checks for class-wide state that must start each run as declared.</summary>
public static class RunCases
{
    /// <summary>
    /// Changes a class-wide value in one run (a test host) and checks that the change showed there
    /// and that the next run reads the value the first run started with.
    /// </summary>
    public static void AssertChangeEndsWithItsRun(Func<object> read, Action change)
    {
        object fresh;
        using (new TestHost())
        {
            fresh = read();
            change();
            Xunit.Assert.NotEqual(fresh, read());
        }
        using (new TestHost()) Xunit.Assert.Equal(fresh, read());
    }
}
