using System.Numerics;

namespace Apexline.Engine;

public enum AudioRolloffMode { Logarithmic, Linear, Custom }

/// <summary>
/// Plays a clip from an object: play, stop, pause, loop, volume, pitch, and 3D placement relative
/// to the listener (distance attenuation by roll-off mode or curve, panning, Doppler shift), blended
/// with plain 2D sound by <see cref="SpatialBlend"/>. The play position advances as the sound is
/// mixed: with a device in real time, headless in the host's frame time, so game logic that reads
/// <see cref="IsPlaying"/> and <see cref="Time"/> behaves the same. Main thread only.
/// </summary>
public sealed class AudioSource : Component
{
    static readonly List<AudioSource> Live = new();
    static readonly bool ResetRegistered = RunState.OnNewRun(Live.Clear);

    AudioClip? clip;
    float volume = 1f, pitch = 1f, spatialBlend, minDistance = 1f, maxDistance = 500f, dopplerLevel = 1f;

    // Play state, advanced by the mixer.
    internal bool playing, paused;
    internal double position;
    internal readonly List<OneShot> OneShots = new();

    // Spatial state computed each frame, ramped by the mixer.
    internal float gainL, gainR, targetL, targetR, effectivePitch = 1f;
    internal bool hasGains;
    internal Vector3 lastPosition;
    internal bool hasLastPosition;
    internal Vector3 velocity;

    internal sealed class OneShot(AudioClip clip, float volume)
    {
        public readonly AudioClip Clip = clip;
        public readonly float Volume = volume;
        public double Position;
    }

    /// <summary>The clip; changing it stops what plays.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            clip = value;
            playing = paused = false;
            position = 0;
        }
    }

    public float Volume { get => volume; set => volume = Clean(value, 0f, 1f, 1f); }

    /// <summary>Playback speed and pitch factor, 0..3.</summary>
    public float Pitch { get => pitch; set => pitch = Clean(value, 0f, 3f, 1f); }

    public bool Loop { get; set; }
    public bool Mute { get; set; }

    /// <summary>Starts playing when the component is enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>0: plain 2D sound; 1: fully placed in the world.</summary>
    public float SpatialBlend { get => spatialBlend; set => spatialBlend = Clean(value, 0f, 1f, 0f); }

    /// <summary>Distance within which the sound is at full volume.</summary>
    public float MinDistance { get => minDistance; set => minDistance = Clean(value, 0.01f, 1e6f, 1f); }

    /// <summary>Distance where attenuation stops (logarithmic) or reaches silence (linear).</summary>
    public float MaxDistance { get => maxDistance; set => maxDistance = Clean(value, 0.02f, 1e7f, 500f); }

    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    /// <summary>Volume over distance ÷ <see cref="MaxDistance"/> (0..1) for the custom mode.</summary>
    public Curve? CustomRolloff { get; set; }

    /// <summary>Strength of the Doppler shift, 0 (none) to 5.</summary>
    public float DopplerLevel { get => dopplerLevel; set => dopplerLevel = Clean(value, 0f, 5f, 1f); }

    /// <summary>Keeps playing while the listener is paused (menu sounds).</summary>
    public bool IgnoreListenerPause { get; set; }

    public AudioMixerGroup? OutputGroup { get; set; }

    static float Clean(float v, float min, float max, float fallback) => float.IsFinite(v) ? Math.Clamp(v, min, max) : fallback;

    /// <summary>Playing and not paused (one-shots count).</summary>
    public bool IsPlaying => (playing && !paused) || OneShots.Count > 0;

    public bool IsPaused => paused;

    /// <summary>Play position in seconds of the clip.</summary>
    public float Time
    {
        get => clip == null ? 0f : (float)(position / clip.Frequency);
        set
        {
            if (clip == null || !float.IsFinite(value)) return;
            position = Math.Clamp(value, 0f, clip.Length) * (double)clip.Frequency;
        }
    }

    /// <summary>Play position in sample frames.</summary>
    public int TimeSamples
    {
        get => (int)position;
        set => position = clip == null ? 0 : Math.Clamp(value, 0, clip.Samples);
    }

    public static IReadOnlyList<AudioSource> AllEnabled => Live;

    /// <summary>Plays the clip from the start (or from a position set while stopped).</summary>
    public void Play()
    {
        if (clip == null) return;
        if (playing || position >= clip.Samples) position = 0;
        playing = true;
        paused = false;
        hasGains = false;
    }

    /// <summary>Stops and goes back to the start; one-shots stop too.</summary>
    public void Stop()
    {
        playing = paused = false;
        position = 0;
        OneShots.Clear();
    }

    public void Pause()
    {
        if (playing) paused = true;
    }

    public void UnPause() => paused = false;

    /// <summary>Plays a clip once over what plays, with this source's placement and a volume factor.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || !IsActiveAndEnabled) return;
        OneShots.Add(new OneShot(oneShot, Clean(volumeScale, 0f, 1f, 1f)));
    }

    /// <summary>Plays a clip once at a world point, fully 3D, on a temporary object removed when it ends.</summary>
    public static AudioSource PlayClipAtPoint(AudioClip clip, Vector3 point, float volume = 1f)
    {
        var o = new SceneObject("One shot audio");
        o.Transform.Position = point;
        var s = o.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Volume = volume;
        s.SpatialBlend = 1f;
        s.Play();
        SceneObject.Destroy(o, clip.Length + 0.1f);
        return s;
    }

    protected override void OnEnabled()
    {
        Live.Add(this);
        hasLastPosition = false;
        if (PlayOnAwake) Play();
    }

    protected override void OnDisabled()
    {
        Live.Remove(this);
        Stop();
    }

    /// <summary>Attenuation 0..1 at a distance by the roll-off mode.</summary>
    public float Attenuation(float distance)
    {
        switch (RolloffMode)
        {
            case AudioRolloffMode.Linear:
                return 1f - Mathx.InverseLerp(minDistance, maxDistance, distance);
            case AudioRolloffMode.Custom:
                return Mathx.Clamp01(CustomRolloff?.Evaluate(distance / maxDistance) ?? 1f);
            default:
                // Inverse distance from the minimum distance on, held beyond the maximum distance.
                float d = Math.Clamp(distance, minDistance, maxDistance);
                return minDistance / d;
        }
    }
}

/// <summary>
/// Hears the sound: usually on the main camera. The most recently enabled listener is the one in
/// use. <see cref="Volume"/> scales everything; <see cref="Pause"/> holds every source that does not
/// ignore it.
/// </summary>
public sealed class AudioListener : Component
{
    static readonly List<AudioListener> Live = new();
    static float volume = 1f;
    static readonly bool ResetRegistered = RunState.OnNewRun(ResetStatics);

    public static float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    public static bool Pause { get; set; }

    /// <summary>The listener in use, or null (then the main camera, else the world origin, listens).</summary>
    public static AudioListener? Current => Live.Count > 0 ? Live[^1] : null;

    protected override void OnEnabled() => Live.Add(this);
    protected override void OnDisabled() => Live.Remove(this);

    static void ResetStatics()
    {
        Live.Clear();
        volume = 1f;
        Pause = false;
    }
}
