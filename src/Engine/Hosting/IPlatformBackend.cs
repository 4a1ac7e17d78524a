namespace Apexline.Engine;

/// <summary>
/// What a host needs of the machine: the window's close request, and the three presentation seams:
/// input devices, the renderer and the audio device. The window backend lives in its own project
/// (Raylib); <see cref="NullBackend"/> serves headless runs with no window, GPU or sound card.
/// </summary>
public interface IPlatformBackend : IDisposable
{
    /// <summary>True when the user asked to close the window.</summary>
    bool CloseRequested { get; }

    IInputDevice Input { get; }
    IRenderer Renderer { get; }
    IAudioDevice Audio { get; }
}

/// <summary>
/// The headless backend: scripted or no input, a renderer that culls but draws nothing, and silent
/// audio that keeps the play state in frame time. Any part can be replaced (a test that scripts
/// input, or one that sends sound to a real device without a window).
/// </summary>
public sealed class NullBackend(IInputDevice? input = null, IRenderer? renderer = null, IAudioDevice? audio = null) : IPlatformBackend
{
    public bool CloseRequested => false;
    public IInputDevice Input { get; } = input ?? new NullInputDevice();
    public IRenderer Renderer { get; } = renderer ?? new NullRenderer();
    public IAudioDevice Audio { get; } = audio ?? new NullAudioDevice();

    public void Dispose()
    {
        (Audio as IDisposable)?.Dispose();
        (Renderer as IDisposable)?.Dispose();
    }
}
