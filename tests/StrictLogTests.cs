/*
 * Each test drives a private StrictLog by hand through the calls the assembly-wide attribute makes
 * on the shared one: Start, Begin, then End. Declarations and logged lines go in between, and the
 * verdict shows as an UndeclaredLogException from End or CheckCleanUp, or as its absence. The
 * lines go through the global Log, so the shared strict log has to be told of them too, which
 * Write does.
 */
namespace Apexline.Tests;

/// <summary>The strict log that fails tests on undeclared warnings and errors, checked on a log of its own.</summary>
public class StrictLogTests
{
    /// <summary>
    /// Fails is a fragment the exception's message must contain; null means End must return without
    /// throwing.
    /// </summary>
    sealed record Case((LogLevel Level, string Part)[] Declared, (LogLevel Level, string Message)[] Logged, string? Fails, bool TestFailed = false);

    /// <summary>
    /// The keys are the test names, and a repeated key would silently replace the earlier case.
    /// </summary>
    static readonly Dictionary<string, Case> Cases = new()
    {
        ["an undeclared error fails"] = new([], [(LogLevel.Error, "probe boom")], "[Error] probe boom"),
        ["an undeclared warning fails"] = new([], [(LogLevel.Warning, "probe careful")], "[Warning] probe careful"),
        ["info lines are free"] = new([], [(LogLevel.Info, "probe hello")], null),
        ["a declaration covers every line containing it"] = new([(LogLevel.Error, "boom")], [(LogLevel.Error, "probe boom 1"), (LogLevel.Error, "probe boom 2")], null),
        ["a declared error does not cover a warning"] = new([(LogLevel.Error, "probe odd")], [(LogLevel.Warning, "probe odd")], "expected Error never came: \"probe odd\""),
        ["a declared line that never came fails"] = new([(LogLevel.Warning, "probe absent")], [], "expected Warning never came: \"probe absent\""),
        ["a test that already failed is not checked"] = new([(LogLevel.Warning, "probe absent")], [(LogLevel.Error, "probe boom")], null, TestFailed: true),
    };

    /// <summary>
    /// Only names are handed out, since a public test method cannot take the private Case as a
    /// parameter.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    /// <summary>Logs a line; this test's own strict log is told to expect it.</summary>
    static void Write(LogLevel level, string message)
    {
        // The declaration goes to TestLog, not to the log under test, which must still judge the
        // line by its own declarations.
        switch (level)
        {
            case LogLevel.Error: TestLog.ExpectError(message); Log.Error(message); break;
            case LogLevel.Warning: TestLog.ExpectWarning(message); Log.Warning(message); break;
            default: Log.Info(message); break;
        }
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void AtTheEndOfATestEachWarningAndErrorMustBeDeclaredAndEachDeclarationMet(string name)
    {
        var c = Cases[name];
        using var log = new StrictLog();
        log.Start();
        log.Begin(name);
        foreach (var (level, part) in c.Declared)
            if (level == LogLevel.Error) log.ExpectError(part); else log.ExpectWarning(part);
        foreach (var (level, message) in c.Logged) Write(level, message);
        if (c.Fails == null) log.End(c.TestFailed);
        else Assert.Contains(c.Fails, Assert.Throws<UndeclaredLogException>(() => log.End(c.TestFailed)).Message);
    }

    [Fact]
    public void CleanUpLinesAreCheckedAgainstTheEndedTestsDeclarations()
    {
        using var log = new StrictLog();
        log.Start();
        log.Begin("body");
        log.ExpectError("probe on purpose");
        Write(LogLevel.Error, "probe on purpose");
        log.CheckCleanUp(); // the body is still running: nothing to check yet
        log.End(false);
        // Passes although the test has ended, because the line contains the declared "probe on
        // purpose"; "probe late" below does not.
        Write(LogLevel.Error, "probe on purpose again");
        log.CheckCleanUp();
        Write(LogLevel.Error, "probe late");
        Assert.Contains("in clean-up", Assert.Throws<UndeclaredLogException>(log.CheckCleanUp).Message);
    }

    [Fact]
    public void BeforeItStartsNothingIsCheckedAndDeclarationsAreIgnored()
    {
        // As in the benchmarks, which use the test host without a test runner.
        using var log = new StrictLog();
        // Start is left out on purpose. On a started log the unmet declaration and the undeclared
        // error would each make End throw, so returning quietly is the whole check.
        log.ExpectError("probe never");
        log.Begin("unstarted");
        Write(LogLevel.Error, "probe unseen");
        log.End(false);
        log.CheckCleanUp();
    }
}
