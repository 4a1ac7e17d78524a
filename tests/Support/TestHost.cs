namespace Apexline.TestSupport;

/// <summary>
/// A headless host for one test, in the <see cref="QuietProfile"/>. Dispose it at the end of the test
/// (the folders are deleted). Under the test runner, a warning or error the test did not declare with
/// <see cref="ExpectError"/> or <see cref="ExpectWarning"/> fails the test (<see cref="TestLog"/>).
/// </summary>
public sealed class TestHost : IDisposable
{
    public TestHost(float frameTime = 1f / 60f, IPlatformBackend? backend = null)
    {
        Folder = QuietProfile.Enter("apexline-test-");
        Host = new HeadlessHost(frameTime, backend);
        // The game's templates are found on demand, as after a start.
        Resources.RegisterTemplates(typeof(Apexline.Game.Core.GameRun).Assembly);
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;

    /// <summary>Temporary folder holding this test's data and pictures folders.</summary>
    public string Folder { get; }

    /// <summary>Starts the game as the application does: its scene list, start-up hooks, first scene.</summary>
    public void StartGame()
    {
        Apexline.Game.Core.GameBoot.PrepareContent();
        Apexline.Game.Core.GameBoot.RegisterScenes(Runtime.Scenes);
        Host.Start(typeof(Apexline.Game.Core.GameRun).Assembly);
    }

    /// <summary>Declares an error this test provokes on purpose (a substring of the line); see <see cref="TestLog.ExpectError"/>.</summary>
    public void ExpectError(string part) => TestLog.ExpectError(part);

    /// <summary>Declares a warning this test provokes on purpose (a substring of the line); see <see cref="TestLog.ExpectWarning"/>.</summary>
    public void ExpectWarning(string part) => TestLog.ExpectWarning(part);

    public void RunFrames(int n) => Host.RunFrames(n);
    public bool RunUntil(Func<bool> condition, int maxFrames) => Host.RunUntil(condition, maxFrames);

    public void Dispose()
    {
        Host.Dispose();
        QuietProfile.Leave(Folder);
        TestLog.Run.CheckCleanUp();
    }
}
