namespace Apexline.TestSupport;

/// <summary>
/// A headless host for one test: its own temporary data and pictures folders, quiet console,
/// preferences reloaded. Dispose it at the end of the test (the folders are deleted).
/// </summary>
public sealed class TestHost : IDisposable
{
    public TestHost(float frameTime = 1f / 60f, IPlatformBackend? backend = null)
    {
        Folder = Path.Combine(Path.GetTempPath(), "apexline-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Application.PersistentDataPath = Path.Combine(Folder, "data");
        Application.PicturesPath = Path.Combine(Folder, "pictures");
        Log.WriteToConsole = false;
        Preferences.Reload();
        Host = new HeadlessHost(frameTime, backend); // the host starts a new run: class-wide state is reset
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
        Apexline.Game.Core.GameBoot.RegisterScenes(Runtime.Scenes);
        Host.Start(typeof(Apexline.Game.Core.GameRun).Assembly);
    }

    public void RunFrames(int n) => Host.RunFrames(n);
    public bool RunUntil(Func<bool> condition, int maxFrames) => Host.RunUntil(condition, maxFrames);

    public void Dispose()
    {
        Host.Dispose();
        Preferences.Reload();
        try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
