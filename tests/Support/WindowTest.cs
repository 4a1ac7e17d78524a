using Apexline.Engine.RaylibBackend;

namespace Apexline.TestSupport;

/// <summary>
/// A window for one picture test, under the real display or the virtual screen. Skips the test
/// (with a message) when there is no display. Captures are saved to <see cref="Display.ScreenshotFolder"/>.
/// The window belongs to <see cref="WindowThread"/> and stays open for the next test: drive frames
/// through this class (never <c>Host.RunFrame</c> directly), so drawing happens on that thread.
/// Starts in the <see cref="QuietProfile"/>; a warning or error the test did not declare with
/// <see cref="ExpectError"/> or <see cref="ExpectWarning"/> fails the test (<see cref="TestLog"/>).
/// </summary>
public sealed class WindowTest : IDisposable
{
    readonly string folder;

    public WindowTest(int width = 640, int height = 360)
    {
        if (!Display.Available) Xunit.Assert.Skip("No display: picture tests need DISPLAY (run them under xvfb-run)");
        folder = QuietProfile.Enter("apexline-window-");
        Host = WindowThread.Run(() => new WindowHost(new WindowOptions(width, height, "Apexline test", Resizable: false, VSync: false, Audio: false, KeepOpen: true)));
        // The game's templates are found on demand, as after a start, whichever test ran first in the process.
        Resources.RegisterTemplates(typeof(Apexline.Game.Core.GameRun).Assembly);
    }

    public WindowHost Host { get; }

    /// <summary>Declares an error this test provokes on purpose (a substring of the line); see <see cref="TestLog.ExpectError"/>.</summary>
    public void ExpectError(string part) => TestLog.ExpectError(part);

    /// <summary>Declares a warning this test provokes on purpose (a substring of the line); see <see cref="TestLog.ExpectWarning"/>.</summary>
    public void ExpectWarning(string part) => TestLog.ExpectWarning(part);

    /// <summary>Runs one frame on the window thread.</summary>
    public void RunFrame(float dt = 1f / 60f) => WindowThread.Run(() => Host.RunFrame(dt));

    public void RunFrames(int n, float dt = 1f / 60f) => WindowThread.Run(() => { for (int i = 0; i < n; i++) Host.RunFrame(dt); });

    /// <summary>Presses a key as the player does: held for one frame, then let go for one.</summary>
    public void PressKey(KeyCode key) => WindowThread.Run(() =>
    {
        Host.Window.Keyboard.Hold(key, true);
        Host.RunFrame(1f / 60f);
        Host.Window.Keyboard.Hold(key, false);
        Host.RunFrame(1f / 60f);
    });

    /// <summary>Starts the game in this window (templates, start-up hooks, first scene).</summary>
    public void Start(params System.Reflection.Assembly[] assemblies) => WindowThread.Run(() => Host.Start(assemblies));

    /// <summary>Runs one frame and reads back what it drew (at a multiple of the window's size).</summary>
    public (byte[] Rgba, int Width, int Height)? CaptureFrame(float dt = 1f / 60f, int superSize = 1) =>
        WindowThread.Run(() => Host.CaptureFrame(dt, superSize));

    /// <summary>Runs the window until it is closed (for looking at a test screen by hand).</summary>
    public void RunInteractive() => WindowThread.Run(() => Host.Run());

    /// <summary>Draws a few frames, captures the last and saves it as NAME.png.</summary>
    public Picture Capture(string name, int warmupFrames = 2)
    {
        RunFrames(warmupFrames);
        var shot = CaptureFrame() ?? throw new InvalidOperationException("nothing captured");
        var pic = new Picture(shot.Rgba, shot.Width, shot.Height);
        ImageFiles.Save(Path.Combine(Display.ScreenshotFolder, name + ".png"), shot.Rgba, shot.Width, shot.Height);
        return pic;
    }

    public void Dispose()
    {
        WindowThread.Run(Host.Dispose);
        QuietProfile.Leave(folder);
        TestLog.Run.CheckCleanUp();
    }
}

/// <summary>A captured frame: RGBA, rows from the top, with pixel look-ups.</summary>
public sealed class Picture(byte[] rgba, int width, int height)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Rgba { get; } = rgba;

    /// <summary>The pixel at x from the left and y from the top.</summary>
    public Color32 At(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color32(Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    /// <summary>Mean x (from the left) of the pixels matching a test; -1 when none match.</summary>
    public float MeanX(Func<Color32, bool> match)
    {
        double sum = 0; long n = 0;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                if (match(At(x, y))) { sum += x; n++; }
        return n == 0 ? -1 : (float)(sum / n);
    }

    public bool IsBlank => ImageFiles.IsBlank(Rgba);
}
