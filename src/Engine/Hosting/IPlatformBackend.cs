namespace Apexline.Engine;

/// <summary>
/// What a host needs of the machine: reading input before a frame, drawing after it, and the window.
/// The window backend lives in its own project; <see cref="NullBackend"/> serves headless runs.
/// </summary>
public interface IPlatformBackend : IDisposable
{
    /// <summary>True when the user asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Reads input for the coming frame.</summary>
    void PollInput();

    /// <summary>Draws the frame (cameras, then overlays) and shows it.</summary>
    void Render();

    /// <summary>Asks that the next drawn frame be read back.</summary>
    void RequestCapture();

    /// <summary>The frame read back after <see cref="RequestCapture"/>: RGBA bytes, rows from the top; null headless.</summary>
    (byte[] Rgba, int Width, int Height)? TakeCapture();
}

/// <summary>The headless backend: no window, no drawing, no input beyond what tests script.</summary>
public sealed class NullBackend : IPlatformBackend
{
    public bool CloseRequested => false;
    public void PollInput() { }
    public void Render() { }
    public void RequestCapture() { }
    public (byte[] Rgba, int Width, int Height)? TakeCapture() => null;
    public void Dispose() { }
}
