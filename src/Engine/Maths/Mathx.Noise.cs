namespace Apexline.Engine;

public static partial class Mathx
{
    // One fixed permutation of 0..255, doubled so a lattice corner's hash needs no wrap.
    static readonly byte[] Perm = BuildPermutation();

    static byte[] BuildPermutation()
    {
        var p = new byte[512];
        for (int i = 0; i < 256; i++) p[i] = (byte)i;
        // A fixed shuffle (a linear congruential walk), so the noise is the same on every machine and run.
        uint s = 0x2545F491u;
        for (int i = 255; i > 0; i--)
        {
            s = unchecked(s * 1664525u + 1013904223u);
            int j = (int)((s >> 8) % (uint)(i + 1));
            (p[i], p[j]) = (p[j], p[i]);
        }
        for (int i = 0; i < 256; i++) p[i + 256] = p[i];
        return p;
    }

    /// <summary>
    /// Smooth two-dimensional gradient noise in [0, 1], about 0.5 on average and exactly 0.5 at whole
    /// coordinates; neighbouring rows (x = 1, 2, 3...) are independent. The same on every machine.
    /// Any thread; a non-finite coordinate gives 0.5.
    /// </summary>
    public static float PerlinNoise(float x, float y)
    {
        // Nothing to sample: the mid value, so callers that map it to ±1 get no movement.
        if (!float.IsFinite(x) || !float.IsFinite(y)) return 0.5f;
        float fx = MathF.Floor(x), fy = MathF.Floor(y);
        int xi = (int)((long)fx & 255), yi = (int)((long)fy & 255);
        float dx = x - fx, dy = y - fy;
        float u = Fade(dx), v = Fade(dy);
        int a = Perm[xi] + yi, b = Perm[xi + 1] + yi;
        float n00 = Gradient(Perm[a], dx, dy), n10 = Gradient(Perm[b], dx - 1f, dy);
        float n01 = Gradient(Perm[a + 1], dx, dy - 1f), n11 = Gradient(Perm[b + 1], dx - 1f, dy - 1f);
        float n = LerpUnclamped(LerpUnclamped(n00, n10, u), LerpUnclamped(n01, n11, u), v);
        // Eight unit-ish gradients keep |n| below about 0.71; scaled to fill [0, 1] without clipping much.
        return Clamp01(0.5f + n * 0.7f);
    }

    static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    static float Gradient(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };
}
