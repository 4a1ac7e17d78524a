namespace Apexline.Content;

/// <summary>A small seeded generator of our own, so generated content never depends on shared random state.</summary>
public sealed class Rng(int seed)
{
    uint state = (uint)seed * 2654435761u + 0x9E3779B9u;

    public uint Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state;
    }

    /// <summary>0 up to but not including 1.</summary>
    public float Value => (Next() >> 8) / 16777216f;

    public float Range(float min, float max) => min + (max - min) * Value;
    public int Range(int min, int maxExclusive) => min + (int)(Next() % (uint)Math.Max(1, maxExclusive - min));
}
