using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Apexline.Engine.RaylibBackend;

/// <summary>
/// Sends the engine's mix to the sound device through one Raylib audio stream (32-bit float stereo).
/// Raylib mixes no 3D sound of its own: the engine places and mixes every source on the main thread,
/// a little ahead of the device, into a ring that the device's own thread empties as it plays. The
/// ring is single-producer, single-consumer: the main thread only writes, the audio thread only
/// reads, each owning its own counter. Works without a window.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>How far ahead of the device the mix runs, in seconds (the sound's latency).</summary>
    public const float LeadSeconds = 0.06f;

    const int RingFrames = 16384;
    const int Rate = 44100;

    static RaylibAudioDevice? current;
    static bool failed;

    readonly float[] ring = new float[RingFrames * 2];
    readonly float[] scratch = new float[2048 * 2];
    long written, read;
    AudioStream stream;
    bool open;

    RaylibAudioDevice(AudioStream s)
    {
        stream = s;
        open = true;
    }

    public bool IsReal => true;
    public int SampleRate => Rate;

    /// <summary>Frames the device found missing (the game fell behind the sound).</summary>
    public long Underruns { get; private set; }

    /// <summary>Opens the default sound device, or returns null (logged) when there is none.</summary>
    public static RaylibAudioDevice? TryOpen()
    {
        RaylibLog.Install();
        // A machine without a device stays without one: do not probe the sound system again and again.
        if (failed) return null;
        if (current != null) return current;
        if (!Raylib.IsAudioDeviceReady()) InitQuietly();
        if (!Raylib.IsAudioDeviceReady())
        {
            failed = true;
            Log.Warning("No sound device: sound stays silent (the play state still runs)");
            return null;
        }
        var s = Raylib.LoadAudioStream(Rate, 32, 2);
        if (!Raylib.IsAudioStreamValid(s))
        {
            failed = true;
            Log.Warning("The sound device refused a stream: sound stays silent");
            Raylib.CloseAudioDevice();
            return null;
        }
        var d = new RaylibAudioDevice(s);
        current = d;
        Raylib.SetAudioStreamCallback(s, &Fill);
        Raylib.PlayAudioStream(s);
        return d;
    }

    /// <summary>
    /// Opens the device with the sound back end's own error printing held back: without a sound card
    /// it would print a wall of lines before our one warning. Raylib's lines of the attempt are kept
    /// and logged only when a device did open; its errors after that are logged as always.
    /// </summary>
    static void InitQuietly()
    {
        AlsaErrors.Silence();
        RaylibLog.Hold();
        try
        {
            Raylib.InitAudioDevice();
        }
        finally
        {
            AlsaErrors.Restore();
            RaylibLog.Release(logHeld: Raylib.IsAudioDeviceReady());
        }
    }

    public void Pump(IAudioStreamSource source, float realDelta)
    {
        if (!open) return;
        long queued = written - Volatile.Read(ref read);
        long want = (long)(LeadSeconds * Rate) - queued;
        while (want > 0)
        {
            int n = (int)Math.Min(want, scratch.Length / 2);
            var span = scratch.AsSpan(0, n * 2);
            source.Mix(span);
            for (int i = 0; i < n; i++)
            {
                int at = (int)((written + i) % RingFrames) * 2;
                ring[at] = span[i * 2];
                ring[at + 1] = span[i * 2 + 1];
            }
            Volatile.Write(ref written, written + n);
            want -= n;
        }
    }

    /// <summary>The device's thread asks for frames: give what the ring holds, silence for the rest.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Fill(void* buffer, uint frames)
    {
        var d = current;
        var outp = (float*)buffer;
        if (d == null || !d.open)
        {
            new Span<float>(outp, (int)frames * 2).Clear();
            return;
        }
        long r = d.read, avail = Volatile.Read(ref d.written) - r;
        int n = (int)Math.Min(avail, frames);
        for (int i = 0; i < n; i++)
        {
            int at = (int)((r + i) % RingFrames) * 2;
            outp[i * 2] = d.ring[at];
            outp[i * 2 + 1] = d.ring[at + 1];
        }
        if (n < frames)
        {
            new Span<float>(outp + n * 2, ((int)frames - n) * 2).Clear();
            d.Underruns += frames - n;
        }
        Volatile.Write(ref d.read, r + n);
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
        current = null;
    }
}
