/*
 * Covers sound clips made from code and from files: a generated tone written as WAV and decoded
 * again, files that cannot be read, and samples out of range. A failed load is expected to return
 * a placeholder clip and log a warning that names the path, not to throw.
 */
namespace Apexline.Tests.Engine.Audio;

public class AudioClipTests
{
    [Fact]
    public void WavRoundTripsAndReportsItsLength()
    {
        var tone = AudioClip.Tone("tone", 440f, 0.25f, 0.5f, 22050);
        var back = AudioClip.DecodeWav("back", tone.ToWav());
        Assert.Equal((1, 22050), (back.Channels, back.Frequency));
        Assert.Equal(tone.Samples, back.Samples);
        // 0.25 s at 22050 Hz is 5512.5 samples, so a whole count cannot give exactly 0.25; three
        // decimals absorb the difference.
        Assert.Equal(0.25f, back.Length, 3);
        var a = new float[100]; var b = new float[100];
        tone.GetData(a, 50); back.GetData(b, 50);
        for (int i = 0; i < 100; i++) Assert.Equal(a[i], b[i], 3);
    }

    [Fact]
    public void MissingOrBrokenSoundFilesGiveSilenceAndALogLine()
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        t.ExpectWarning("Cannot read sound");
        string missing = Path.Combine(t.Folder, "none.wav");
        var a = AudioClip.Load(missing);
        string bad = Path.Combine(t.Folder, "bad.ogg");
        File.WriteAllBytes(bad, [1, 2, 3, 4, 5, 6, 7, 8]);
        var b = AudioClip.Load(bad);
        string truncated = Path.Combine(t.Folder, "cut.wav");
        // A plain WAV header takes 44 bytes, so 30 bytes end inside it.
        File.WriteAllBytes(truncated, AudioClip.Tone("x", 100f, 0.1f).ToWav()[..30]);
        var c = AudioClip.Load(truncated);
        Assert.All(new[] { a, b, c }, clip => Assert.True(clip.IsPlaceholder));
        Assert.Contains(log.Warnings, w => w.Contains(missing, StringComparison.Ordinal) && w.Contains(" (Reason: ", StringComparison.Ordinal));
        Assert.Contains(log.Warnings, w => w.Contains(bad, StringComparison.Ordinal));
        Assert.Contains(log.Warnings, w => w.Contains(truncated, StringComparison.Ordinal));
    }

    [Fact]
    public void SamplesFromCodeAreClampedAndNonNumbersSilenced()
    {
        var clip = AudioClip.FromSamples("gen", [0.5f, 2f, -3f, float.NaN], 2, 44100);
        var d = new float[4];
        clip.GetData(d, 0);
        Assert.Equal([0.5f, 1f, -1f, 0f], d);
        // Four values in two channels are two samples per channel, while GetData fills all four
        // interleaved values.
        Assert.Equal(2, clip.Samples);
    }
}
