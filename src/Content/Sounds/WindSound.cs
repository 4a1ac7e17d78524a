namespace Apexline.Content.Sounds;

/// <summary>
/// The wind heard in the driving views: a seamless loop of softened noise (two low-pass stages over
/// white noise, a slow gust swell), its end faded into its start so the loop never clicks. The same
/// samples on every machine. Any thread.
/// </summary>
public static class WindSound
{
    public const int Frequency = 22050;
    public const float Seconds = 3f;

    /// <summary>The loop's mono samples in −1..1.</summary>
    public static float[] Samples()
    {
        int n = (int)(Frequency * Seconds);
        int fade = Frequency / 4;
        var raw = new float[n + fade];
        var rng = new Rng(0x77196);
        float a = 0f, b = 0f;
        for (int i = 0; i < raw.Length; i++)
        {
            float white = rng.Range(-1f, 1f);
            // Two one-pole low passes: a rush rather than a hiss.
            a += (white - a) * 0.12f;
            b += (a - b) * 0.18f;
            float swell = 0.75f + 0.25f * MathF.Sin(i * (2f * MathF.PI * 2f / n));
            raw[i] = b * swell * 2.2f;
        }
        var loop = new float[n];
        Array.Copy(raw, loop, n);
        // The samples past the end fade in over the start, so the end runs on into the beginning.
        for (int i = 0; i < fade; i++)
        {
            float t = i / (float)fade;
            loop[i] = loop[i] * t + raw[n + i] * (1f - t);
        }
        for (int i = 0; i < n; i++) loop[i] = Math.Clamp(loop[i], -1f, 1f);
        return loop;
    }

    /// <summary>The loop as a clip.</summary>
    public static AudioClip Clip() => AudioClip.FromSamples("Wind", Samples(), 1, Frequency);
}
