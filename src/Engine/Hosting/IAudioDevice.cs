namespace Apexline.Engine;

/// <summary>Something that fills stereo sample buffers on request (the engine's mixer).</summary>
public interface IAudioStreamSource
{
    /// <summary>Fills interleaved stereo frames (L, R, L, R...) at the device's rate and advances every playing source by them.</summary>
    void Mix(Span<float> stereo);
}

/// <summary>
/// The audio seam: where mixed sound goes. The window backend sends it to a sound device; the null
/// device of headless runs (or a machine without a device) mixes and drops it, so play positions and
/// ends advance in the host's frame time exactly as they would with sound.
/// </summary>
public interface IAudioDevice
{
    /// <summary>True when a sound device plays the mix.</summary>
    bool IsReal { get; }

    /// <summary>Frames per second of the mix.</summary>
    int SampleRate { get; }

    /// <summary>Called once per frame with the frame's real seconds: pulls as many frames from the source as the device needs.</summary>
    void Pump(IAudioStreamSource source, float realDelta);
}
