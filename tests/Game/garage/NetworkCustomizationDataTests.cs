/*
 * Checks how CarCustomization.Settings is packed into a NetworkCustomizationData record and
 * unpacked again. ToNetworkStruct packs the settings from Sample, and Bytes exposes the raw record
 * so Int can read it at fixed positions. The other tests go back through FromNetworkStruct, which
 * takes a car index because the race-number switch comes from that car's defaults and not from the
 * record. Each test opens a Host first and keeps it until it ends.
 */
using System.Buffers.Binary;
using Apexline.Game.Core;
using Apexline.Game.Garage;
using CC = Apexline.Game.Garage.CarCustomization;
using N = Apexline.Game.Garage.NetworkCustomizationData;

namespace Apexline.Tests.Game.Garage;

/// <summary>The 180-byte network form: offsets, texts, the fields that are not sent, and hostile bytes from a peer.</summary>
public class NetworkCustomizationDataTests
{
    static TestHost Host() => GarageScenes.Host();

    static byte[] Bytes(N n)
    {
        var b = new byte[N.Size];
        n.CopyTo(b);
        return b;
    }

    /// <summary>
    /// Reads the low byte first on any machine, so offsets are tested against a fixed wire order,
    /// not the host's own.
    /// </summary>
    static int Int(byte[] b, int at) => BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at));

    static CC.Settings Sample()
    {
        var s = new CC.Settings
        {
            visuals = new CC.Settings.Visuals(),
            decalSet = 124, digits = "156", digitsBackground = 148, digitsFont = 152, digitsEnabled = true, digitsColor = 160, digitsColorOutline = 164,
        };
        var v = s.visuals;
        // Each integer holds its own offset, so a field at the wrong place shows.
        (v.ColorPaintjobTexture, v.ColorPaintBase, v.ColorPaintRed, v.ColorPaintGreen, v.ColorPaintBlue) = (4, 8, 12, 16, 20);
        (v.ColorPaintMetallic, v.ColorPaintSmoothness, v.ColorPaintClearCoat, v.HeadlightOption, v.WindshieldDecal, v.LicensePlateBackground) = (24, 28, 32, 36, 40, 44);
        (v.Camber, v.SuspensionHeight, v.BrakeRot, v.ColorBrakePaint, v.Tyre, v.Rim, v.RimSize, v.RimColor, v.RimMetallic, v.RimSmoothness) =
            (84, 88, 92, 96, 100, 104, 108, 112, 116, 120);
        v.LicensePlateText = "AB12";
        v.Livery = "Stripes";
        return s;
    }

    [Fact]
    public void EveryFieldSitsAtItsOffsetLittleEndianWithZeroPadding()
    {
        using var t = Host();
        // The assist levels come from these static settings, not from Sample; three different
        // values expose a swap at offsets 168, 172 and 176.
        GameSettings.AssistsTCS = 0;
        GameSettings.AssistsABS = 1;
        GameSettings.AssistsESP = 2;
        var b = Bytes(Sample().ToNetworkStruct());
        Assert.Equal(N.Size, b.Length);
        Assert.Equal(1, b[0]);
        // The gaps from 48 to 84 and from 128 to 148 are the two texts: a count and eight slots
        // for the plate, a count and four slots for the digits, each 4 bytes wide.
        int[] ints = [4, 8, 12, 16, 20, 24, 28, 32, 36, 40, 44, 84, 88, 92, 96, 100, 104, 108, 112, 116, 120, 124, 148, 152, 160, 164];
        Assert.All(ints, at => Assert.Equal(at, Int(b, at)));
        Assert.Equal([0, 0, 0], b[1..4]);
        Assert.Equal(0, b[156]); // the race-number switch is not sent
        Assert.Equal([0, 0, 0], b[157..160]);
        Assert.Equal((0, 1, 2), (Int(b, 168), Int(b, 172), Int(b, 176)));
        // "AB12": count 4, then 65, 66, 49, 50; the four unused slots zero.
        Assert.Equal([4, 65, 66, 49, 50, 0, 0, 0, 0], Enumerable.Range(0, 9).Select(k => Int(b, 48 + 4 * k)));
        Assert.Equal([3, 49, 53, 54, 0], Enumerable.Range(0, 5).Select(k => Int(b, 128 + 4 * k)));
        Assert.Equal(0x41, b[52]);
        Assert.Equal(0, b[53]);
    }

    public static TheoryData<string, string?, string?, string, string> Texts() => new()
    {
        { "twelve letters and five digits are cut", "ABCDEFGHIJKL", "12345", "ABCDEFGH", "1234" },
        { "a surrogate pair is one code point", "𝄞𝄞𝄞𝄞𝄞𝄞𝄞𝄞𝄞", "𝄞1", "𝄞𝄞𝄞𝄞𝄞𝄞𝄞𝄞", "𝄞1" },
        { "a lone surrogate becomes U+FFFD", "A\uD800B", "\uDC001", "A\uFFFDB", "\uFFFD1" },
        { "absent texts are empty", null, null, "", "" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void TextsTravelAsCodePointsCutAtTheirCapacity(string what, string? plate, string? digits, string plateOut, string digitsOut)
    {
        using var t = Host();
        var s = Sample();
        s.visuals!.LicensePlateText = plate;
        s.digits = digits;
        var r = CC.Settings.FromNetworkStruct(0, s.ToNetworkStruct());
        Assert.True(plateOut == r.visuals!.LicensePlateText, what);
        Assert.True(digitsOut == r.digits, what);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARemoteCarKeepsItsDefaultsRaceNumberSwitchAndShowsNoLivery(bool senderShows)
    {
        using var t = Host();
        var s = Sample();
        s.digitsEnabled = senderShows;
        s.visuals!.Livery = senderShows ? "DEFAULT" : "Mine";
        // The switch is looked up by the receiver's car index, so the cars are walked through; the
        // sender's value must be ignored whether true or false.
        for (int car = 0; car < Cars.CarCount; car++)
        {
            var r = CC.Settings.FromNetworkStruct(car, s.ToNetworkStruct());
            Assert.Equal(Cars.I!.GetCarData(car)!.defaultCustomization.digitsEnabled, r.digitsEnabled);
            Assert.Equal("", r.visuals!.Livery);
            // Everything else is the sender's.
            var expected = s.Clone();
            // Only the two unsent fields are replaced in the copy, so IsSame compares the rest
            // with what the sender had.
            expected.visuals!.Livery = "";
            expected.digitsEnabled = r.digitsEnabled;
            Assert.True(expected.IsSame(r));
        }
    }

    [Fact]
    public void ARecordNeverSetUnpacksAsZerosEmptyTextsAndTheDefaultsSwitch()
    {
        using var t = Host();
        // A default struct is all zeros, so both texts have count 0 and unpack as empty, not null.
        var r = CC.Settings.FromNetworkStruct(7, default);
        var v = r.visuals!;
        Assert.Equal(("", "", ""), (v.LicensePlateText, r.digits, v.Livery));
        Assert.Equal(Cars.I!.GetCarData(7)!.defaultCustomization.digitsEnabled, r.digitsEnabled);
        int[] all = [v.ColorPaintjobTexture, v.ColorPaintBase, v.ColorPaintRed, v.ColorPaintGreen, v.ColorPaintBlue, v.ColorPaintMetallic, v.ColorPaintSmoothness,
            v.ColorPaintClearCoat, v.HeadlightOption, v.WindshieldDecal, v.LicensePlateBackground, v.Camber, v.SuspensionHeight, v.BrakeRot, v.ColorBrakePaint,
            v.Tyre, v.Rim, v.RimSize, v.RimColor, v.RimMetallic, v.RimSmoothness, r.decalSet, r.digitsBackground, r.digitsFont, r.digitsColor, r.digitsColorOutline];
        Assert.All(all, x => Assert.Equal(0, x));
    }

    /// <summary>
    /// The count is clamped to 0..4, so -5 gives no text and 1,000,000 reads just the four slots.
    /// 0x110000 is one past the last code point, 0x10FFFF; it, a surrogate and -1 each become one
    /// U+FFFD, and valid neighbours are kept.
    /// </summary>
    public static TheoryData<string, int, int[], string> HostileTexts() => new()
    {
        { "a negative count", -5, [65, 66], "" },
        { "a count past the capacity", 1_000_000, [65, 66, 67, 68], "ABCD" },
        { "a slot past Unicode", 2, [0x110000, 66], "\uFFFDB" },
        { "a surrogate slot", 2, [0xD800, 67], "\uFFFDC" },
        { "a negative slot", 1, [-1], "\uFFFD" },
    };

    [Theory]
    [MemberData(nameof(HostileTexts))]
    public void APeersBadTextIsClampedAndReplacedWithoutThrowing(string what, int count, int[] slots, string expected)
    {
        using var t = Host();
        // The record is built by hand because ToNetworkStruct cuts and replaces bad text itself.
        // Only the digits' count at 128 and slots from 132 are written.
        var b = new byte[N.Size];
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(128), count);
        for (int k = 0; k < slots.Length; k++) BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(132 + 4 * k), slots[k]);
        var r = CC.Settings.FromNetworkStruct(0, N.FromBytes(b));
        Assert.True(expected == r.digits, what + ": " + r.digits);
    }
}
