using Raylib_cs;

namespace Apexline.Engine.RaylibBackend;

/// <summary>Options of the window.</summary>
/// <param name="Width">Width of the window's drawing area, in pixels.</param>
/// <param name="Height">Height of the window's drawing area, in pixels.</param>
/// <param name="Title">Text of the window's title bar.</param>
/// <param name="Resizable">Whether the player may resize the window.</param>
/// <param name="VSync">Whether frames wait for the display's vertical sync.</param>
/// <param name="Msaa">Whether the window's own framebuffer is multisampled.</param>
/// <param name="Audio">Whether to open a sound device (without one, the silent device keeps time).</param>
/// <param name="KeepOpen">
/// Leave the window open when the backend is disposed, for the next backend of this process to reuse
/// (picture tests). Closing and reopening windows in one process makes the window library unload and
/// reload the GL library, which leaves pointers into the unloaded copy behind.
/// </param>
public sealed record WindowOptions(int Width = 1280, int Height = 720, string Title = "Apexline", bool Resizable = true, bool VSync = true, bool Msaa = false, bool Audio = true, bool KeepOpen = false);

/// <summary>
/// The window backend on Raylib: opens the window and provides the three presentation seams:
/// <see cref="RaylibInput"/> (keyboard, mouse, controllers), the renderer, and sound through
/// <see cref="RaylibAudioDevice"/> where a device exists (otherwise the silent device keeps time).
/// Raylib allows one window per process.
/// </summary>
public sealed class RaylibBackend : IPlatformBackend, IOverlayDrawer
{
    bool open;
    readonly bool keepOpen;
    readonly RaylibTextures textures = new();
    readonly RaylibPainter painter;
    readonly RaylibRenderer renderer;
    bool vsync;

    public RaylibBackend(WindowOptions options)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        RaylibLog.Install();
        ConfigFlags flags = 0;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        if (options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        vsync = options.VSync;
        keepOpen = options.KeepOpen;
        if (Raylib.IsWindowReady())
        {
            // A window kept open by an earlier backend of this process: reuse it (same thread, same GL context).
            Raylib.SetWindowSize(options.Width, options.Height);
            Raylib.SetWindowTitle(options.Title);
        }
        else
        {
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(options.Width, options.Height, options.Title);
        }
        open = Raylib.IsWindowReady();
        if (!open) throw new InvalidOperationException("The window could not be opened (is there a display?)");
        painter = new RaylibPainter(textures);
        renderer = new RaylibRenderer(textures, this);
        Raylib.SetExitKey(KeyboardKey.Null); // Esc belongs to the game
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Application.SetClipboard(new RaylibClipboard());
        Input = Keyboard = new RaylibInput();
        Audio = options.Audio ? RaylibAudioDevice.TryOpen() ?? (IAudioDevice)new NullAudioDevice() : new NullAudioDevice();
    }

    public bool CloseRequested => open && Raylib.WindowShouldClose();

    /// <summary>Whether the window has the input focus.</summary>
    public bool Focused => Raylib.IsWindowFocused();

    public bool Minimized => Raylib.IsWindowMinimized();

    public IInputDevice Input { get; }

    /// <summary>The window's keyboard, mouse and controllers (<see cref="Input"/>), with its held keys for tests.</summary>
    public RaylibInput Keyboard { get; }
    public IRenderer Renderer => renderer;
    public IAudioDevice Audio { get; }

    /// <summary>CPU milliseconds the last frame spent drawing.</summary>
    public double LastRenderCpuMs => renderer.LastCpuMs;

    internal RaylibRenderer RaylibRenderer => renderer;

    /// <summary>Applies the vertical-sync setting (0 off, 1 on) when it changed.</summary>
    internal void ApplyVSync(int count)
    {
        bool want = count > 0;
        if (want == vsync) return;
        vsync = want;
        if (want) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    void IOverlayDrawer.DrawOverlays()
    {
        var all = Overlays.All;
        for (int i = 0; i < all.Count; i++)
        {
            var overlay = all[i];
            try { overlay.Draw(painter); }
            catch (Exception e) { Log.Exception(e, "Overlay " + overlay.GetType().Name); }
        }
        painter.Reset();
    }

    void IOverlayDrawer.DrawInto(ITextureOverlay overlay, int height)
    {
        painter.TargetHeight = height;
        try { overlay.Draw(painter); }
        catch (Exception e) { Log.Exception(e, "Texture overlay " + overlay.GetType().Name); }
        painter.Reset();
        painter.TargetHeight = 0;
    }

    public void Dispose()
    {
        if (!open) return;
        (Audio as IDisposable)?.Dispose();
        renderer.Dispose();
        textures.Dispose();
        if (!keepOpen) Raylib.CloseWindow();
        open = false;
    }

    sealed class RaylibClipboard : IClipboard
    {
        public string Text
        {
            get => Raylib.GetClipboardText_() ?? "";
            set => Raylib.SetClipboardText(value);
        }
    }
}
