using System.Reflection;
using Xunit.v3;

[assembly: Apexline.Tests.StrictLog]

namespace Apexline.Tests;

/// <summary>
/// Fails every test of this assembly that logs a warning or error it did not declare
/// (<see cref="TestLog.ExpectError"/>, <see cref="TestLog.ExpectWarning"/>, or the same on a test host or window test).
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class StrictLogAttribute : BeforeAfterTestAttribute
{
    // Made while the runner reads the assembly, before the first test class: its constructor's lines are caught too.
    public StrictLogAttribute() => TestLog.Run.Start();

    public override void Before(MethodInfo methodUnderTest, IXunitTest test) => TestLog.Run.Begin(test.TestDisplayName);

    public override void After(MethodInfo methodUnderTest, IXunitTest test) =>
        TestLog.Run.End(failed: TestContext.Current.TestState?.Result == TestResult.Failed);
}
