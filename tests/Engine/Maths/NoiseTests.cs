/*
 * Samples the noise along two rows and checks its range, average, slope and repeatability, then
 * its answer to coordinates that are not finite. One pass gathers all the statistics, and the
 * assertions after it judge them.
 */
namespace Apexline.Tests.Engine.Maths;

public class NoiseTests
{
    [Fact]
    public void TheNoiseStaysInZeroToOneIsHalfAtWholePointsIsSmoothAndItsRowsDiffer()
    {
        float min = 1f, max = 0f, steep = 0f;
        double sum = 0, rowDiff = 0;
        int n = 0;
        // Takes about 4000 samples over 40 units, enough for the average to settle near 0.5.
        for (float y = -20f; y < 20f; y += 0.01f)
        {
            float a = Mathx.PerlinNoise(1f, y), b = Mathx.PerlinNoise(1f, y + 0.01f);
            min = MathF.Min(min, a);
            max = MathF.Max(max, a);
            // The difference over one step, divided by its length, estimates the slope; a jump
            // between lattice cells would make it very large.
            steep = MathF.Max(steep, MathF.Abs(b - a) / 0.01f);
            sum += a;
            rowDiff += MathF.Abs(a - Mathx.PerlinNoise(2f, y));
            n++;
        }
        Assert.True(min >= 0f && max <= 1f);
        Assert.True(max - min > 0.4f, "the noise spans most of its range: " + min + ".." + max);
        Assert.InRange(sum / n, 0.45, 0.55);
        Assert.True(steep < 3f, "smooth: at most " + steep + " per unit");
        Assert.True(rowDiff / n > 0.05, "rows 1 and 2 are independent");
        Assert.Equal(0.5f, Mathx.PerlinNoise(3f, 7f));
        Assert.Equal(Mathx.PerlinNoise(1.3f, 2.7f), Mathx.PerlinNoise(1.3f, 2.7f));
    }

    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(1f, float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity, float.NaN)]
    public void ANonFiniteCoordinateGivesTheMiddle(float x, float y) => Assert.Equal(0.5f, Mathx.PerlinNoise(x, y));
}
