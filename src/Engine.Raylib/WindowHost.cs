using System.Diagnostics;

namespace Apexline.Engine.RaylibBackend;

/// <summary>
/// Runs the engine in a window in real time: each frame lasts as long as the last one took,
/// paced by vertical sync or the target frame rate. Sends focus and pause changes to the game.
/// </summary>
public sealed class WindowHost : Host
{
    readonly RaylibBackend window;
    bool focused = true, minimized;

    public WindowHost(WindowOptions options) : this(new RaylibBackend(options)) { }

    WindowHost(RaylibBackend backend) : base(backend) => window = backend;

    public RaylibBackend Window => window;

    /// <summary>Runs until the window closes, the game quits, or maxFrames frames ran (when positive).</summary>
    public void Run(int maxFrames = 0, Action<int>? afterFrame = null)
    {
        var clock = Stopwatch.StartNew();
        double last = 0;
        int frames = 0;
        int appliedFps = int.MinValue;
        while (!window.CloseRequested && !Runtime.QuitRequested && (maxFrames <= 0 || frames < maxFrames))
        {
            window.ApplyVSync(Application.VSyncCount);
            if (Application.TargetFrameRate != appliedFps)
            {
                appliedFps = Application.TargetFrameRate;
                Raylib_cs.Raylib.SetTargetFPS(appliedFps > 0 ? appliedFps : 0);
            }
            double now = clock.Elapsed.TotalSeconds;
            float dt = (float)(now - last);
            last = now;
            if (frames == 0) dt = 1f / 60f;
            RunFrame(dt);
            SendWindowState();
            frames++;
            afterFrame?.Invoke(frames);
        }
    }

    /// <summary>The window and its renderer.</summary>
    internal RaylibRenderer Renderer => window.RaylibRenderer;

    void SendWindowState()
    {
        bool f = window.Focused;
        if (f != focused)
        {
            focused = f;
            Runtime.SendFocus(f);
        }
        bool m = window.Minimized;
        if (m != minimized)
        {
            minimized = m;
            Runtime.SendPause(m);
        }
    }
}
