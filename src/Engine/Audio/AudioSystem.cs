using System.Numerics;

namespace Apexline.Engine;

/// <summary>
/// The engine's sound: places every playing source relative to the listener once per frame (after
/// the late updates, so cameras have moved), then pumps the device, which mixes. Our own 3D sound:
/// distance attenuation, constant-sum panning, Doppler shift from listener and source velocities,
/// mixer group gains. Main thread only.
/// </summary>
public sealed class AudioSystem : IEngineSystem, IAudioStreamSource
{
    /// <summary>Speed of sound for the Doppler shift, metres per second.</summary>
    public const float SpeedOfSound = 343f;

    readonly IAudioDevice device;
    Vector3 listenerPos, listenerVel, listenerRight = Vector3.UnitX, lastListenerPos;
    bool hasListener;

    public AudioSystem(IAudioDevice device) => this.device = device;

    public int Order => 200;

    public IAudioDevice Device => device;

    public static AudioSystem? Current => Runtime.HasCurrent ? Runtime.Current.GetSystem<AudioSystem>() : null;

    public void AfterLateUpdate()
    {
        Place(Time.DeltaTime);
        device.Pump(this, Time.UnscaledDeltaTime);
    }

    public void Shutdown()
    {
        foreach (var s in AudioSource.AllEnabled.ToArray()) s.Stop();
    }

    /// <summary>Computes every source's gains and pitch for the listener's pose this frame.</summary>
    internal void Place(float dt)
    {
        Transform? lt = AudioListener.Current?.Transform ?? Camera.Main?.Transform;
        var pos = lt?.Position ?? Vector3.Zero;
        listenerRight = lt?.Right ?? Vector3.UnitX;
        listenerVel = hasListener && dt > 0f ? (pos - lastListenerPos) / dt : Vector3.Zero;
        lastListenerPos = listenerPos = pos;
        hasListener = true;
        var all = AudioSource.AllEnabled;
        for (int i = 0; i < all.Count; i++) PlaceSource(all[i], dt);
    }

    void PlaceSource(AudioSource s, float dt)
    {
        var p = s.Transform.Position;
        s.velocity = s.hasLastPosition && dt > 0f ? (p - s.lastPosition) / dt : Vector3.Zero;
        s.lastPosition = p;
        s.hasLastPosition = true;

        float blend = s.SpatialBlend;
        float gain = s.Volume * (s.OutputGroup?.Gain ?? 1f) * AudioListener.Volume;
        if (s.Mute) gain = 0f;
        float pan = 0f, doppler = 1f;
        if (blend > 0f)
        {
            var to = p - listenerPos;
            float d = to.Length();
            var dir = d > 1e-4f ? to / d : Vector3.Zero;
            gain *= Mathx.LerpUnclamped(1f, s.Attenuation(d), blend);
            pan = Vector3.Dot(dir, listenerRight) * blend;
            if (s.DopplerLevel > 0f && d > 1e-4f)
            {
                // Approaching raises the pitch: (c + listener speed towards) / (c - source speed towards).
                float towardsFromListener = Vector3.Dot(listenerVel, dir);
                float towardsFromSource = -Vector3.Dot(s.velocity, dir);
                float raw = (SpeedOfSound + Math.Clamp(towardsFromListener, -0.9f * SpeedOfSound, 0.9f * SpeedOfSound))
                          / (SpeedOfSound - Math.Clamp(towardsFromSource, -0.9f * SpeedOfSound, 0.9f * SpeedOfSound));
                doppler = Math.Clamp(1f + (raw - 1f) * s.DopplerLevel * blend, 0.25f, 4f);
            }
        }
        // Constant-sum panning: centred sound at full level in both ears, fully right only in the right.
        s.targetL = gain * MathF.Min(1f, 1f - pan);
        s.targetR = gain * MathF.Min(1f, 1f + pan);
        s.effectivePitch = s.Pitch * doppler;
        if (!s.hasGains)
        {
            s.gainL = s.targetL;
            s.gainR = s.targetR;
            s.hasGains = true;
        }
    }

    /// <summary>Mixes every playing source into the buffer and advances them (ramping gains across the buffer to avoid clicks).</summary>
    public void Mix(Span<float> stereo)
    {
        stereo.Clear();
        int frames = stereo.Length / 2;
        if (frames == 0) return;
        float outRate = device.SampleRate;
        var all = AudioSource.AllEnabled;
        for (int i = 0; i < all.Count; i++)
        {
            var s = all[i];
            bool held = AudioListener.Pause && !s.IgnoreListenerPause;
            if (held) continue;
            if (s.playing && !s.paused && s.Clip != null)
            {
                bool stillPlaying = MixVoice(stereo, frames, s.Clip, ref s.position, s.Loop, s.gainL, s.gainR, s.targetL, s.targetR, s.effectivePitch * s.Clip.Frequency / outRate);
                if (!stillPlaying)
                {
                    s.playing = false;
                    s.position = 0;
                }
            }
            for (int k = s.OneShots.Count - 1; k >= 0; k--)
            {
                var o = s.OneShots[k];
                if (!MixVoice(stereo, frames, o.Clip, ref o.Position, false, s.gainL * o.Volume, s.gainR * o.Volume, s.targetL * o.Volume, s.targetR * o.Volume, s.effectivePitch * o.Clip.Frequency / outRate))
                    s.OneShots.RemoveAt(k);
            }
            s.gainL = s.targetL;
            s.gainR = s.targetR;
        }
        for (int i = 0; i < stereo.Length; i++) stereo[i] = Math.Clamp(stereo[i], -1f, 1f);
    }

    /// <summary>Adds one voice with linear interpolation; false when a non-looping voice reached its end.</summary>
    static bool MixVoice(Span<float> outBuf, int frames, AudioClip clip, ref double pos, bool loop, float l0, float r0, float l1, float r1, double step)
    {
        var d = clip.Data;
        int ch = clip.Channels, n = clip.Samples;
        if (n == 0) return false;
        if (step <= 0) return true;
        float invFrames = 1f / frames;
        for (int f = 0; f < frames; f++)
        {
            if (pos >= n)
            {
                if (!loop) return false;
                pos %= n;
            }
            int i0 = (int)pos;
            int i1 = i0 + 1 < n ? i0 + 1 : loop ? 0 : i0;
            float t = (float)(pos - i0);
            float a, b;
            if (ch == 1)
            {
                a = d[i0] + (d[i1] - d[i0]) * t;
                b = a;
            }
            else
            {
                a = d[i0 * 2] + (d[i1 * 2] - d[i0 * 2]) * t;
                b = d[i0 * 2 + 1] + (d[i1 * 2 + 1] - d[i0 * 2 + 1]) * t;
            }
            float k = f * invFrames;
            outBuf[f * 2] += a * (l0 + (l1 - l0) * k);
            outBuf[f * 2 + 1] += b * (r0 + (r1 - r0) * k);
            pos += step;
        }
        if (!loop && pos >= n) return false;
        return true;
    }
}
