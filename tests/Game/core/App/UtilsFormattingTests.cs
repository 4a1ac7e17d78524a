/*
 * Pins down the exact text the game shows for distances, speeds, times, gears and positions. Most
 * tests are tables over functions that take all they need as arguments; only the short distance
 * form reads the player's unit from the settings and so needs a test host. Distances and speeds
 * round halves to even, while times round halves away from zero. The decimal separator follows the
 * current culture, which one test swaps and then restores.
 */
using System.Globalization;
using Apexline.Game.Core;

namespace Apexline.Tests.Game.Core;

public class UtilsFormattingTests
{
    /// <summary>
    /// With 0 decimals, 950 m is 9.5 tenths and goes to the even 10, hence 1km. In the same way 1.5
    /// and 2.5 both become 2. A mile is about 1609 m, so 1000 m gives 0.62 and reads 0.6mi.
    /// </summary>
    [Theory]
    [InlineData(850f, UnitsSpeed.KM, 0, "0.8km")] // one decimal below a kilometre; 8.5 tenths go to the even 8
    [InlineData(950f, UnitsSpeed.KM, 0, "1km")]
    [InlineData(1500f, UnitsSpeed.KM, 0, "2km")]
    [InlineData(2500f, UnitsSpeed.KM, 0, "2km")]
    [InlineData(1000f, UnitsSpeed.MI, 1, "0.6mi")]
    [InlineData(42195f, UnitsSpeed.MI, 1, "26.2mi")]
    [InlineData(1234.5f, UnitsSpeed.KM, 2, "1.23km")]
    [InlineData(0f, UnitsSpeed.KM, 0, "0km")]
    [InlineData(-850f, UnitsSpeed.KM, 0, "-0.8km")]
    [InlineData(-30f, UnitsSpeed.KM, 0, "0km")] // rounds to nothing: no "-0"
    [InlineData(12345678f, UnitsSpeed.KM, 0, "12346km")]
    [InlineData(1e18f, UnitsSpeed.KM, 0, "1000000000000000km")] // written out, never "1E+15km"
    public void DistancesRoundHalvesToEven(float m, UnitsSpeed unit, int decimals, string expected) =>
        Assert.Equal(expected, Utils.FormatDistance(m, unit, decimals));

    /// <summary>
    /// Values come in as kilometres per hour: 123.4 x 0.621 is 76.7, shown as 77MPH. The extra
    /// decimal goes to every value below 1, negative ones included, which is why -87.9 keeps its
    /// tenth although 0 decimals are asked for.
    /// </summary>
    [Theory]
    [InlineData(123.4f, UnitsSpeed.MI, 0, "77MPH")]
    [InlineData(123.4f, UnitsSpeed.KM, 0, "123KMH")]
    [InlineData(250.5f, UnitsSpeed.KM, 0, "250KMH")]
    [InlineData(251.5f, UnitsSpeed.KM, 0, "252KMH")]
    [InlineData(0.55f, UnitsSpeed.KM, 0, "0.6KMH")] // one decimal below 1
    [InlineData(0.45f, UnitsSpeed.KM, 0, "0.4KMH")]
    [InlineData(88.25f, UnitsSpeed.KM, 1, "88.2KMH")]
    [InlineData(-87.9f, UnitsSpeed.KM, 0, "-87.9KMH")]
    [InlineData(1e30f, UnitsSpeed.KM, 0, "1000000000000000000000000000000KMH")]
    public void SpeedsRoundHalvesToEven(float v, UnitsSpeed unit, int decimals, string expected) =>
        Assert.Equal(expected, Utils.FormatSpeed(v, unit, decimals));

    [Fact]
    public void TheShortFormsUseTheUnitThePlayerChoseAndTheDevicesDecimalSeparator()
    {
        using var t = new TestHost();
        Assert.Equal("1.5km", Utils.FormatDistance(1500, 1));
        GameSettings.DistanceUnit = (int)UnitsSpeed.MI;
        Assert.Equal("0.6mi", Utils.FormatDistance(1000, 1));
        Assert.Equal("0.9mi", Utils.FormatDistance(1500f, UnitsSpeed.MI, 1));

        var before = CultureInfo.CurrentCulture;
        // A copy of the invariant culture can be changed and differs only in its separator, so the
        // test does not depend on the cultures installed.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        try
        {
            CultureInfo.CurrentCulture = comma;
            Assert.Equal("0,8km", Utils.FormatDistance(850f, UnitsSpeed.KM, 0));
            Assert.Equal("0,6KMH", Utils.FormatSpeed(0.55f, UnitsSpeed.KM, 0));
        }
        finally
        {
            // Restored even when an assertion fails, or later tests on this thread would format
            // with a comma.
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// The whole time is rounded to milliseconds before it is split, so 59.9995 s carries over into
    /// 1:00:000 instead of showing 60 seconds. The short form cuts the last digit off without
    /// rounding: 457 becomes 45, not 46. A value that rounds to zero loses its minus sign.
    /// </summary>
    [Theory]
    [InlineData(83.4567f, "1:23:457", "1:23:45")]
    [InlineData(0f, "0:00:000", "0:00:00")]
    [InlineData(1.0625f, "0:01:063", "0:01:06")] // exactly 1062.5 ms: halves away from zero
    [InlineData(-1.0625f, "-0:01:063", "-0:01:06")]
    [InlineData(59.9995f, "1:00:000", "1:00:00")]
    [InlineData(0.0004f, "0:00:000", "0:00:00")]
    [InlineData(-0.0004f, "0:00:000", "0:00:00")]
    [InlineData(3600f, "0:00:000", "0:00:00")] // hours are dropped
    [InlineData(3661.5f, "1:01:500", "1:01:50")]
    [InlineData(1e9f, "46:35:904", "46:35:90")] // 1e9 × 1000 in single precision is 999,999,995,904 ms
    [InlineData(float.NaN, "--:--:--", "--:--:--")]
    [InlineData(float.PositiveInfinity, "--:--:--", "--:--:--")]
    public void TimesAreMinutesSecondsAndMilliseconds(float t, string time, string time2)
    {
        Assert.Equal(time, Utils.FormatTime(t));
        Assert.Equal(time2, Utils.FormatTime2(t));
    }

    /// <summary>
    /// Zero and negative times are dashes here, where FormatTime would write 0:00:000 or a minus
    /// sign.
    /// </summary>
    [Theory]
    [InlineData(0f, "--:--:--")]
    [InlineData(-2f, "--:--:--")]
    [InlineData(83.4567f, "1:23:457")]
    public void AnUnsetTimeReadsAsDashes(float t, string expected) => Assert.Equal(expected, Utils.FormatTimeAlternativeZero(t));

    [Theory]
    [InlineData(-1, "R")]
    [InlineData(0, "N")]
    [InlineData(5, "5")]
    [InlineData(30, "30")]
    public void Gears(int g, string expected) => Assert.Equal(expected, Utils.GearString(g));

    [Fact]
    public void PositionTablesCountFromOne()
    {
        // The index is the position less one, so position 30 is at index 29. The 32 gear entries
        // are as many as the gears from -1 to 30.
        Assert.Equal(30, Utils.ranks.Length);
        Assert.Equal("1.", Utils.ranks[0]);
        Assert.Equal("30.", Utils.ranks[29]);
        Assert.Equal("30", Utils.rankDigitsOnly[29]);
        Assert.Equal(32, Utils.gears.Length);
    }
}
