/*
 * Runs audio sources on the null device, which moves play positions on with the frame time, so
 * that positions and levels can be read after a known number of frames. A test opens a TestHost
 * before it makes objects, because the audio system and its device belong to the running host. It
 * then builds a source with Source, steps frames, and reads either the source itself or the peaks
 * that Level takes from the device's last mix. Tests that place sound in space also add a
 * listener, which stays at the origin.
 */
namespace Apexline.Tests.Engine.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// Looked up on each call, so it follows the current host; the cast holds only while that host
    /// uses the null device.
    /// </summary>
    static NullAudioDevice Device(TestHost t) => (NullAudioDevice)AudioSystem.Current!.Device;

    static AudioSource Source(AudioClip clip, Vector3 at = default)
    {
        var o = new SceneObject("speaker");
        o.Transform.Position = at;
        var s = o.AddComponent<AudioSource>();
        s.Clip = clip;
        return s;
    }

    /// <summary>
    /// Peak absolute sample of each channel, from a buffer that alternates left and right. An
    /// unpaired last sample is skipped, and an empty mix gives (0, 0).
    /// </summary>
    static (float L, float R) Level(ReadOnlySpan<float> mix)
    {
        float l = 0, r = 0;
        for (int i = 0; i + 1 < mix.Length; i += 2) { l = MathF.Max(l, MathF.Abs(mix[i])); r = MathF.Max(r, MathF.Abs(mix[i + 1])); }
        return (l, r);
    }

    [Fact]
    public void NullDeviceKeepsPlayPositionEndAndLoopInFrameTime()
    {
        using var t = new TestHost(0.02f);
        var clip = AudioClip.Tone("beep", 440f, 1f);
        var s = Source(clip);
        s.Play();
        t.Host.RunSeconds(0.5f);
        Assert.True(s.IsPlaying);
        Assert.InRange(s.Time, 0.47f, 0.53f);
        // 1.1 s in all runs past the end of the 1 s clip, so a source that doesn't loop stops by
        // itself and goes back to 0.
        t.Host.RunSeconds(0.6f);
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);

        s.Loop = true;
        s.Pitch = 2f;
        s.Play();
        t.Host.RunSeconds(0.75f); // 1.5 s of clip at double speed
        Assert.True(s.IsPlaying);
        // 1.5 s wraps once round the 1 s clip and leaves about 0.5.
        Assert.InRange(s.Time, 0.45f, 0.55f);
    }

    [Fact]
    public void PauseHoldsThePositionAndStopRewinds()
    {
        using var t = new TestHost(0.02f);
        var s = Source(AudioClip.Tone("t", 300f, 2f));
        s.Play();
        t.Host.RunSeconds(0.4f);
        s.Pause();
        float at = s.Time;
        t.Host.RunSeconds(0.5f);
        Assert.False(s.IsPlaying);
        Assert.Equal(at, s.Time);
        s.UnPause();
        t.Host.RunSeconds(0.2f);
        // Playing goes on from the held position: 0.2 s more, give or take a frame and a half.
        Assert.InRange(s.Time, at + 0.17f, at + 0.23f);
        s.Stop();
        Assert.Equal(0f, s.Time);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void ASourceOnTheRightIsHeardInTheRightEarAndFartherIsQuieter()
    {
        using var t = new TestHost(0.02f);
        new SceneObject("MainCamera").AddComponent<AudioListener>();
        var s = Source(AudioClip.Tone("t", 200f, 5f, 1f), new Vector3(5f, 0f, 0f));
        s.SpatialBlend = 1f;
        s.MinDistance = 1f;
        s.Loop = true;
        s.Play();
        t.Host.RunFrames(3);
        var (l, r) = Level(Device(t).LastMix);
        Assert.True(r > 0.15f && l < 0.02f, $"left {l}, right {r}");
        Assert.InRange(r, 0.17f, 0.23f); // logarithmic roll-off: min distance / distance = 0.2

        // Straight ahead at 10 m the roll-off is 1 / 10. Both ears get that whole gain: a centre
        // pan that gave each side 0.707 would read 0.07 and fail.
        s.Transform.Position = new Vector3(0f, 0f, 10f);
        t.Host.RunFrames(3);
        (l, r) = Level(Device(t).LastMix);
        Assert.InRange(l, 0.08f, 0.12f);
        Assert.InRange(r, 0.08f, 0.12f);

        s.SpatialBlend = 0f; // plain 2D sound ignores the distance
        t.Host.RunFrames(3);
        (l, r) = Level(Device(t).LastMix);
        Assert.InRange(l, 0.95f, 1f);
    }

    /// <summary>
    /// With distances 1 to 10, linear falls evenly to 0: at 5 it is (10 - 5) / (10 - 1) = 0.5556,
    /// and past 10 it stays 0. Logarithmic is minimum / distance, so 1 / 4 at 4, held at 1 inside
    /// the minimum and at 1 / 10 beyond the maximum.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Linear, 5f, 0.5556f)]
    [InlineData(AudioRolloffMode.Linear, 20f, 0f)]
    [InlineData(AudioRolloffMode.Logarithmic, 0.5f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 4f, 0.25f)]
    [InlineData(AudioRolloffMode.Logarithmic, 50f, 0.1f)] // held beyond the maximum distance
    public void RollOffModes(AudioRolloffMode mode, float distance, float expected)
    {
        using var t = new TestHost();
        var s = Source(AudioClip.Silence("x"));
        s.RolloffMode = mode;
        s.MinDistance = 1f;
        s.MaxDistance = 10f;
        Assert.Equal(expected, s.Attenuation(distance), 3);
    }

    [Fact]
    public void ApproachingSourceSoundsHigherAndDopplerLevelZeroTurnsItOff()
    {
        using var t = new TestHost(0.02f);
        new SceneObject("MainCamera").AddComponent<AudioListener>();
        var s = Source(AudioClip.Tone("t", 200f, 5f), new Vector3(0f, 0f, 100f));
        s.SpatialBlend = 1f;
        s.Play();
        // Speed comes from the movement between frames, so the source must first be seen at 100 m;
        // the next frame then finds it 1 m nearer after 0.02 s.
        t.Host.RunFrames(1);
        s.Transform.Position = new Vector3(0f, 0f, 99f); // 50 m/s towards the listener
        t.Host.RunFrames(1);
        Assert.InRange(s.effectivePitch, 1.15f, 1.19f); // 343 / (343 - 50)
        s.DopplerLevel = 0f;
        // Again 1 m in one frame, so only the Doppler level can account for a pitch of exactly 1.
        s.Transform.Position = new Vector3(0f, 0f, 98f);
        t.Host.RunFrames(1);
        Assert.Equal(1f, s.effectivePitch);
    }

    [Fact]
    public void OneShotPlaysOverTheClipAndPlayClipAtPointCleansUp()
    {
        using var t = new TestHost(0.02f);
        var s = Source(AudioClip.Tone("loop", 100f, 10f));
        // Play is never called here, so IsPlaying reflects the one-shot alone and turns false
        // after its 0.2 s, although the source's own clip lasts 10 s.
        s.PlayOneShot(AudioClip.Tone("shot", 800f, 0.2f));
        Assert.True(s.IsPlaying);
        t.Host.RunSeconds(0.3f);
        Assert.False(s.IsPlaying);
        var temp = AudioSource.PlayClipAtPoint(AudioClip.Tone("crash", 600f, 0.3f), new Vector3(1, 0, 1));
        Assert.True(temp.IsPlaying && temp.SpatialBlend == 1f);
        // Long enough for the 0.3 s clip to end and for its temporary source to be destroyed.
        t.Host.RunSeconds(0.6f);
        Assert.True(temp.IsDestroyed);
    }

    [Fact]
    public void ChangingTheClipStopsAndDisablingStops()
    {
        using var t = new TestHost(0.02f);
        var s = Source(AudioClip.Tone("a", 100f, 3f));
        s.Play();
        t.Host.RunFrames(2);
        s.Clip = AudioClip.Tone("b", 200f, 3f);
        Assert.False(s.IsPlaying);
        s.Play();
        s.Enabled = false;
        Assert.False(s.IsPlaying);
        s.PlayOnAwake = true;
        // PlayOnAwake also acts when a source is enabled again, not just when it is first made.
        s.Enabled = true;
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void MixerGroupVolumeInDecibelsScalesItsSourcesAndListenerPauseHoldsThem()
    {
        using var t = new TestHost(0.02f);
        var mixer = new AudioMixer();
        var sounds = mixer.CreateGroup("Sounds");
        mixer.ExposeVolume("VolSounds", sounds);
        var s = Source(AudioClip.Tone("t", 200f, 5f, 1f));
        s.OutputGroup = sounds;
        s.Loop = true;
        s.Play();
        // -20 dB is a gain of 10^(-20 / 20) = 0.1, which a full-scale tone shows directly as its
        // peak.
        Assert.True(mixer.SetFloat("VolSounds", -20f));
        t.Host.RunFrames(3);
        Assert.InRange(Level(Device(t).LastMix).L, 0.09f, 0.11f);
        mixer.SetFloat("VolSounds", -80f);
        t.Host.RunFrames(3);
        // Exactly 0, not the 0.0001 the formula would give: the lowest level counts as silence.
        Assert.Equal(0f, Level(Device(t).LastMix).L);
        // A class-wide switch that holds the source without a call to its own Pause. It needn't be
        // put back, since the next host starts with it as declared.
        AudioListener.Pause = true;
        float at = s.Time;
        t.Host.RunFrames(5);
        Assert.Equal(at, s.Time);
    }
}
