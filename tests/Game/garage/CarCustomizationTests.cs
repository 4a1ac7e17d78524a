/*
 * Tests how a car's look is stored, read back, compared, copied, drawn for an AI car and coded as
 * colour numbers. A record is held as one save entry per field, under a key made of the car id and
 * a short name, and the player's record is put together again from those entries. What a read
 * gives depends on the lock state as well: a locked car yields its catalog default whatever is
 * stored, so tests that need stored values back use car 0 or unlock their car first. Data reaches
 * the live catalog entry, which serves as the expected value and which some tests change in place.
 */
using Apexline.Game.Core;
using Apexline.Game.Garage;
using SerializationCustom;
using CC = Apexline.Game.Garage.CarCustomization;

namespace Apexline.Tests.Game.Garage;

/// <summary>The customisation record, its 30 store keys, the four ways to get a record and the colour code.</summary>
public class CarCustomizationTests
{
    static TestHost Host() => GarageScenes.Host();

    static CarData Data(int car) => Cars.I!.GetCarData(car)!;

    [Theory]
    [InlineData(1023)]
    [InlineData(1_000_000)]
    [InlineData(int.MaxValue)]
    public void AKeyOfAnyCarIdIsFormedWithoutSizingTheKeyCacheByTheId(int car)
    {
        // An id from a peer or a damaged record: the cache must not grow to it (int.MaxValue overflowed the resize).
        using var t = Host();
        // The value is written through the setter and read back through a key formed separately.
        // The fallback is 0, so a 3 can only come from the stored entry.
        CC.SetPlayerSettingPaintJob(car, 3);
        Assert.Equal(3, Save.Read(CC.GetSaveKey(car, CC.KEY_PAINTJOB), 0));
    }

    [Fact]
    public void TheThirtyKeysAreTheRecordsFieldsInOrderUnderCPlusIdPlusShortKey()
    {
        using var t = Host();
        Assert.Equal("C12Paintjob", CC.GetSaveKey(12, CC.KEY_PAINTJOB));
        // Skipping this many entries leaves the ones added later, which relies on Save.Entries
        // listing its keys in the order they were added. The "C4" filter below then keeps this
        // car's keys only.
        int before = Save.Entries.Count;
        // The unlock is needed for the last assert, because a locked car would read back its
        // default and not the record saved here.
        Cars.Unlock(4);
        var s = CC.GetCarCustomizationDefault(4);
        var v = s.visuals!;
        v.ColorPaintjobTexture = 101; v.ColorPaintBase = 1001002003; v.LicensePlateText = "ZZ 12"; v.Livery = "Stripes"; v.Camber = 35;
        // The switch is flipped rather than set, so it differs from the default whichever way the
        // catalog has it.
        v.RimSmoothness = 3; s.decalSet = 2; s.digits = "64"; s.digitsEnabled = !s.digitsEnabled; s.digitsColorOutline = 17;
        s.SaveAsPlayerCarSettings(4);
        // The short keys stand in the order in which saving writes them. The sequence comparison
        // below fails on a key that is missing, added, renamed or moved.
        string[] keys = ["Paintjob", "CBBa", "CBR", "CBG", "CBB", "CBMet", "CBSmo", "CBCle", "CHLig", "WSD", "LP_BG", "LP_TEXT", "Camber", "Susp_Hei",
            "BrakeRot", "CWB", "Tyre", "Rim", "RimSize", "CWR", "CWMet", "CWSmo", "Liv", "DecS", "Dig", "DigB", "DigFont", "DigE", "DigCol", "DigColOut"];
        var written = Save.Entries.Keys.Skip(before).Where(k => k.StartsWith("C4", StringComparison.Ordinal)).ToArray();
        Assert.Equal(keys.Select(k => "C4" + k), written);
        Assert.Equal("ZZ 12", Save.Read("C4LP_TEXT", "?"));
        Assert.Equal(s.digitsEnabled ? "1" : "0", Save.Read("C4DigE", "?"));
        Assert.True(CC.GetCarCustomizationPlayer(4).IsSame(s));
    }

    [Fact]
    public void ACarNeverCustomisedReadsItsDefaultFieldForField()
    {
        using var t = Host();
        var player = CC.GetCarCustomizationPlayer(0);
        var d = Data(0).defaultCustomization;
        Assert.True(player.IsSame(d));
        // The caller gets a record of its own, so editing the player's look does not change the
        // catalog.
        Assert.NotSame(d, player);
        Assert.Equal(d.visuals!.LicensePlateText, player.visuals!.LicensePlateText);
        Assert.Equal(d.visuals.Livery, player.visuals.Livery);
        // This rules out that the plate texts above were equal only because both were null or
        // empty.
        Assert.False(string.IsNullOrEmpty(player.visuals.LicensePlateText));
    }

    [Theory]
    [InlineData(null)]  // lock key absent
    [InlineData("1")]
    public void ALockedCarGivesItsDefaultEvenWithStoredKeys(string? lockValue)
    {
        using var t = Host();
        // With null no lock entry is written, which shows that an absent entry counts as locked,
        // just as a stored "1" does.
        if (lockValue != null) Save.Write(Cars.LockKey(3), lockValue);
        CC.SetPlayerSettingPaintJob(3, 5);
        CC.SetPlayerSettingDigits(3, "99");
        Assert.True(CC.GetCarCustomizationPlayer(3).IsSame(Data(3).defaultCustomization));
        // The unlock puts the catalog's paint job in place of the stored 5, so a value written
        // while the car was locked does not come to light. The race number "99" is left as it was.
        Cars.Unlock(3);
        Assert.Equal(Data(3).defaultCustomization.visuals!.ColorPaintjobTexture, CC.GetCarCustomizationPlayer(3).visuals!.ColorPaintjobTexture);
        Assert.Equal("99", CC.GetCarCustomizationPlayer(3).digits); // the race number is not reset on unlock
    }

    [Fact]
    public void TheDefaultResetWritesTwentyFourKeysAndKeepsTheRaceNumber()
    {
        using var t = Host();
        var s = CC.GetCarCustomizationPlayer(0);
        s.visuals!.Rim = 4; s.visuals.Livery = "Mine"; s.decalSet = 3; s.digits = "5"; s.digitsFont = 1; s.digitsColor = 7;
        s.SaveAsPlayerCarSettings(0);
        // Of the 30 keys, six belong to the race number: its text, background, font, switch,
        // colour and outline colour. The reset leaves these alone and writes the other 24, among
        // them the decal set, which is why decalSet returns to the default while "5", 1 and 7
        // survive.
        CC.ApplyDefaultCustomizationAsPlayerCustomization(0);
        var after = CC.GetCarCustomizationPlayer(0);
        var d = Data(0).defaultCustomization;
        Assert.True(after.visuals!.IsSame(d.visuals!));
        Assert.Equal(d.decalSet, after.decalSet);
        Assert.Equal(("5", 1, 7), (after.digits, after.digitsFont, after.digitsColor));
    }

    /// <summary>
    /// The three texts fail in different ways: one has a letter in it, one is beyond the int range
    /// of 2,147,483,647 and one is empty. Each must give this car's own default and neither throw
    /// nor read as 0.
    /// </summary>
    [Theory]
    [InlineData("x7")]
    [InlineData("99999999999")]
    [InlineData("")]
    public void ADamagedIntegerKeyReadsTheCarsDefault(string stored)
    {
        using var t = Host();
        Save.Write(CC.GetSaveKey(0, CC.KEY_RIM_SIZE), stored);
        Save.Write(CC.GetSaveKey(0, CC.KEY_COLOR_BODY_BASE), stored);
        Assert.Equal(Data(0).defaultCustomization.visuals!.RimSize, CC.GetPlayerSettingRimSize(0));
        Assert.Equal(Data(0).defaultCustomization.visuals!.ColorPaintBase, CC.GetPlayerSettingColorBodyBase(0));
    }

    /// <summary>
    /// Each row holds a label, a function that returns an altered clone of the record, and whether
    /// the two must still count as the same. The plate text row builds a new string with equal
    /// characters, so a comparison by reference would fail it.
    /// </summary>
    public static TheoryData<string, Func<CC.Settings, CC.Settings>, bool> Sameness() => new()
    {
        { "a clone", s => s.Clone(), true },
        { "livery none to DEFAULT", s => { var c = s.Clone(); c.visuals!.Livery = "DEFAULT"; return c; }, false },
        { "plate text by content", s => { var c = s.Clone(); c.visuals!.LicensePlateText = new string(s.visuals!.LicensePlateText!.ToCharArray()); return c; }, true },
        { "race-number switch", s => { var c = s.Clone(); c.digitsEnabled = !c.digitsEnabled; return c; }, false },
        { "rim smoothness", s => { var c = s.Clone(); c.visuals!.RimSmoothness++; return c; }, false },
        { "decal set", s => { var c = s.Clone(); c.decalSet++; return c; }, false },
    };

    [Theory]
    [MemberData(nameof(Sameness))]
    public void IsSameComparesAllThirtyValues(string change, Func<CC.Settings, CC.Settings> make, bool same)
    {
        using var t = Host();
        var s = CC.GetCarCustomizationDefault(2);
        // An empty livery is set first so that the "DEFAULT" row is a real change whatever the
        // catalog holds. The two values mean different things and must not compare as equal.
        s.visuals!.Livery = "";
        var other = make(s);
        Assert.True(same == s.IsSame(other), change);
        // IsSame takes any object, so null and a value of another type must give false and not an
        // exception.
        Assert.False(s.IsSame(null));
        Assert.False(s.IsSame("a text"));
    }

    [Fact]
    public void ACloneSharesNothingChangeable()
    {
        using var t = Host();
        var s = CC.GetCarCustomizationDefault(1);
        var c = s.Clone();
        // The visuals are an object of their own inside the record. If Clone copied only the
        // reference, this write would show up in the source record too.
        c.visuals!.Rim = 9;
        Assert.NotSame(s.visuals, c.visuals);
        Assert.NotEqual(9, s.visuals!.Rim);
        // The default getter hands out a copy as well. Without that, editing the result would
        // change the catalog for later reads.
        Assert.NotSame(Data(1).defaultCustomization.visuals, s.visuals);
    }

    [Fact]
    public void AnAiRecordTakesThePresetThePaintPresetsFinishAndTheCarsOwnWheelSettings()
    {
        using var t = Host();
        var p = Cars.I!.aiPresets[4];
        // -1 means no race number: the text still becomes "-1", but the number is switched off.
        // The second half sets 0, which is a real number and switches it on, so the border lies
        // between these two values.
        p.digits = -1;
        p.livery = false;
        p.paintStyle = 2;
        var r = CC.GetCarCustomizationRandom(6, p);
        var v = r.visuals!;
        var d = Data(6).defaultCustomization.visuals!;
        // The preset's paintStyle is an index into the paint presets, and metallic, smoothness and
        // clear coat come from there. The colours come from the AI preset itself.
        var finish = Customization.I!.paintPresets[2];
        Assert.Equal(("-1", false, ""), (r.digits, r.digitsEnabled, v.Livery));
        Assert.Equal((finish.metallic, finish.smoothness, finish.clearCoat), (v.ColorPaintMetallic, v.ColorPaintSmoothness, v.ColorPaintClearCoat));
        Assert.Equal((d.Camber, d.SuspensionHeight, d.BrakeRot, d.RimMetallic, d.RimSmoothness), (v.Camber, v.SuspensionHeight, v.BrakeRot, v.RimMetallic, v.RimSmoothness));
        Assert.Equal((p.paintjob, p.cBase, p.c1, p.c2, p.c3, p.name), (v.ColorPaintjobTexture, v.ColorPaintBase, v.ColorPaintRed, v.ColorPaintGreen, v.ColorPaintBlue, v.LicensePlateText));
        Assert.Equal((p.cBrake, p.rims, p.cRims, p.rimSize, p.tyre), (v.ColorBrakePaint, v.Rim, v.RimColor, v.RimSize, v.Tyre));
        Assert.Equal((p.digitsBG, p.digitsFont, p.cDigits, p.cDigitsOutline, p.decalSet), (r.digitsBackground, r.digitsFont, r.digitsColor, r.digitsColorOutline, r.decalSet));
        p.digits = 0;
        p.livery = true;
        var r2 = CC.GetCarCustomizationRandom(6, p);
        Assert.Equal(("0", true, "DEFAULT"), (r2.digits, r2.digitsEnabled, r2.visuals!.Livery));
        // The headlight variant is drawn: both occur.
        var lights = Enumerable.Range(0, 40).Select(_ => CC.GetCarCustomizationRandom(6, p).visuals!.HeadlightOption).Distinct().Order();
        // If both variants were equally likely, 40 draws would all agree about twice in 2^40 runs,
        // so a failure here points to the draw and not to bad luck.
        Assert.Equal([0, 1], lights);
    }

    [Fact]
    public void ARandomPaintJobIsNeverOneTheCarExcludes()
    {
        using var t = Host();
        int n = AssetBundleLoader.GetAssetCount(AssetBundleType.Paintjobs);
        // Index 2 is the one paint job left allowed below, so it has to exist.
        Assert.True(n > 2);
        Data(1).excludedPaintjobs = Enumerable.Range(0, n).Where(i => i != 2).ToList();
        Assert.All(Enumerable.Range(0, 30), _ => Assert.Equal(2, CC.Settings.Visuals.GetRandomPaintjob(1)));
        // With nothing left to choose, the draw falls back to paint job 0, even though the car
        // excludes that one too.
        Data(1).excludedPaintjobs = Enumerable.Range(0, n).ToList();
        Assert.Equal(0, CC.Settings.Visuals.GetRandomPaintjob(1));
        Data(1).excludedPaintjobs = null;
    }

    /// <summary>
    /// The code is 1,000,000,000 plus red × 1,000,000 plus green × 1,000 plus blue, each channel
    /// scaled to 0 to 255. The leading 1 keeps black, 1000000000, apart from palette index 0. The
    /// alpha of 0.3 passed below has no place in the code and is dropped.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 1128128128)]  // 127.5 rounds to the even 128
    [InlineData(1f, 1f, 1f, 1255255255)]
    [InlineData(0f, 0f, 0f, 1000000000)]
    [InlineData(1f, 0f, 0f, 1255000000)]
    [InlineData(0.49607843f, 0f, 0f, 1126000000)] // 126.5 rounds to the even 126
    public void ColorToIntRoundsEachChannelHalvesToEven(float r, float g, float b, int code)
    {
        Assert.Equal(code, CC.ColorToInt(new Color(r, g, b, 0.3f)));
    }

    [Fact]
    public void ACodeDecodesAsRgbOrAsAClampedPaletteEntry()
    {
        using var t = Host();
        var palette = GameSettings.I!.colors;
        Assert.True(palette.Length > 2);
        // Codes from 1,000,000,000 up are split into three-digit channels: 1255128003 gives 255,
        // 128 and 3. Anything below is a palette index clamped to the list, so -5 reads the first
        // entry and 999999999 the last.
        Assert.Equal(new Color(0f, 0f, 0f, 1f), CC.ConvertToColor(1000000000));
        Assert.Equal(new Color(1f, 128 / 255f, 3 / 255f, 1f), CC.ConvertToColor(1255128003));
        Assert.Equal(palette[0], CC.ConvertToColor(0));
        Assert.Equal(palette[0], CC.ConvertToColor(-5));
        Assert.Equal(palette[2], CC.ConvertToColor(2));
        Assert.Equal(palette[^1], CC.ConvertToColor(999999999));
        Assert.Equal(1.5f, CC.ConvertToFloat(15));
        t.ExpectError("Use ConverToColor");
        Assert.Equal(1f, CC.IntToColor(5).A); // a palette code to the RGB decoder: logged, decoded anyway
    }

    [Fact]
    public void RecordsSurviveARestartOfTheHost()
    {
        // The data folder sits inside a uniquely named parent, so parallel runs do not meet and
        // the cleanup can remove the parent with all it holds.
        string shared = Path.Combine(Path.GetTempPath(), "apexline-looks-" + Guid.NewGuid().ToString("N"), "data");
        try
        {
            CC.Settings saved;
            // The braces end the first host before the second one opens, so the record can only
            // come back from the disk.
            using (var first = new TestHost())
            {
                Application.PersistentDataPath = shared;
                first.StartGame();
                Cars.Unlock(5);
                saved = CC.GetCarCustomizationPlayer(5);
                // The plate mixes an accented letter with a character that takes two UTF-16 units,
                // so the save file's text encoding is tested as well.
                saved.visuals!.LicensePlateText = "RÉ 𝄞1";
                // The shares 0.2, 0.4 and 0.6 of 255 are 51, 102 and 153, so the stored code is
                // 1051102153.
                saved.visuals.RimColor = CC.ColorToInt(new Color(0.2f, 0.4f, 0.6f));
                saved.digits = "42";
                saved.SaveAsPlayerCarSettings(5);
                Save.Serialize();
                first.RunFrames(2);
            }
            using var second = new TestHost();
            Application.PersistentDataPath = shared;
            second.StartGame();
            Assert.True(CC.GetCarCustomizationPlayer(5).IsSame(saved));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(shared)!, true);
        }
    }
}
