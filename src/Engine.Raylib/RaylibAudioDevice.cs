using Raylib_cs;

namespace Apexline.Engine.RaylibBackend;

/// <summary>
/// Sends the engine's mix to the sound device through one Raylib audio stream (32-bit float stereo).
/// Raylib mixes no 3D sound of its own: the engine places and mixes every source; this class only
/// refills the stream's buffers as the device plays them. Works without a window.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>Frames per refill: about 23 ms at 44.1 kHz, two buffers in flight.</summary>
    public const int BufferFrames = 1024;

    AudioStream stream;
    readonly float[] buffer = new float[BufferFrames * 2];
    bool open;
    static bool failed;

    RaylibAudioDevice(AudioStream s)
    {
        stream = s;
        open = true;
    }

    public bool IsReal => true;
    public int SampleRate => 44100;

    /// <summary>Opens the default sound device, or returns null (logged) when there is none.</summary>
    public static RaylibAudioDevice? TryOpen()
    {
        RaylibLog.Install();
        // A machine without a device stays without one: do not probe the sound system again and again.
        if (failed) return null;
        if (!Raylib.IsAudioDeviceReady()) Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            failed = true;
            Log.Warning("No sound device: sound stays silent (the play state still runs)");
            return null;
        }
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        var s = Raylib.LoadAudioStream(44100, 32, 2);
        if (!Raylib.IsAudioStreamValid(s))
        {
            Log.Warning("The sound device refused a stream: sound stays silent");
            Raylib.CloseAudioDevice();
            return null;
        }
        Raylib.PlayAudioStream(s);
        return new RaylibAudioDevice(s);
    }

    public void Pump(IAudioStreamSource source, float realDelta)
    {
        if (!open) return;
        // Each processed buffer is one the device has played: refill it. Two at most per frame,
        // so a long frame cannot spin here.
        for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(stream); i++)
        {
            source.Mix(buffer);
            fixed (float* p = buffer) Raylib.UpdateAudioStream(stream, p, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }
}
