/*
 * Checks the mixer's decibel conversion, and that a volume set by its exposed name reaches the
 * group and, through it, the group's children.
 */
namespace Apexline.Tests.Engine.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// Gain is 10^(dB / 20), so 20 dB gives 10 and boosts aren't capped at 1. Three decimals are
    /// compared, at which even 10^(-80 / 20) = 0.0001 counts as 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-80f, 0f)]
    [InlineData(-120f, 0f)]
    [InlineData(20f, 10f)]
    public void DecibelsToGain(float db, float gain) => Assert.Equal(gain, AudioMixer.DbToLinear(db), 3);

    [Fact]
    public void ExposedParametersSetTheirGroupAndUnknownOnesAreRefused()
    {
        var mixer = new AudioMixer();
        var music = mixer.CreateGroup("Music");
        var car = mixer.CreateGroup("Car", mixer.CreateGroup("Sounds"));
        mixer.ExposeVolume("VolMusic", music);
        mixer.ExposeVolume("VolSounds", mixer.FindGroup("Sounds")!);
        Assert.True(mixer.SetFloat("VolSounds", -6.0206f));
        Assert.Equal(0.5f, car.Gain, 3); // a child group inherits its parent's level
        Assert.False(mixer.SetFloat("Nope", 0f));
        Assert.False(mixer.SetFloat("VolMusic", float.NaN));
        Assert.True(mixer.GetFloat("VolSounds", out var db) && MathF.Abs(db + 6.0206f) < 1e-3f);
        // Far below the floor, so the stored volume is clamped to SilentDb.
        mixer.SetFloat("VolMusic", -500f);
        Assert.Equal(AudioMixer.SilentDb, music.VolumeDb);
    }
}
