namespace Apexline.Engine;

/// <summary>
/// The random generator the whole game shares (xorshift128, the same sequence on every machine).
/// Reseeding it makes later draws repeat, which fixed opponent choices rely on. Main thread only.
/// </summary>
public static class EngineRandom
{
    static uint x, y, z, w;

    const int RunSeed = 0x5eed1234;

    // Each run starts the same sequence, so a run's draws do not depend on the runs before it.
    static EngineRandom()
    {
        InitState(RunSeed);
        RunState.OnNewRun(static () => InitState(RunSeed));
    }

    /// <summary>Reseeds the generator.</summary>
    public static void InitState(int seed)
    {
        // Spread the seed over the four words (as a linear congruential sequence) so nearby seeds differ.
        uint s = unchecked((uint)seed);
        x = s;
        y = unchecked(1812433253u * x + 1);
        z = unchecked(1812433253u * y + 1);
        w = unchecked(1812433253u * z + 1);
        if ((x | y | z | w) == 0) w = 1;
    }

    /// <summary>The generator's state, to save and restore a sequence.</summary>
    public static (uint, uint, uint, uint) State
    {
        get => (x, y, z, w);
        set => (x, y, z, w) = value;
    }

    static uint Next()
    {
        uint t = x ^ (x << 11);
        x = y; y = z; z = w;
        w = w ^ (w >> 19) ^ t ^ (t >> 8);
        return w;
    }

    /// <summary>A float in [0, 1] (both ends included).</summary>
    public static float Value => (Next() & 0x7FFFFF) / (float)0x7FFFFF;

    /// <summary>An integer in [min, maxExclusive); min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        return min + (int)(Next() % (uint)(maxExclusive - min));
    }

    /// <summary>A float in [min, max] (both ends included).</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A point in the unit sphere.</summary>
    public static System.Numerics.Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new System.Numerics.Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}
