/*
 * Tests how LiveryEditor keeps a car's liveries on disk: a ".lvy" file with the wrapped payload
 * and a ".jpg" icon of the same name, in one folder per car id. SaveNamed writes such a pair with
 * a small generated icon, and the tests then list, load or delete it, or damage the folder by
 * hand. Saving reports failure by returning false, while loading by name falls back to the car's
 * catalog livery, so a bad file or name does not stop the caller. Expected log lines are declared
 * on the host before the call that writes them.
 */
using System.Diagnostics;
using Apexline.Game.Core;
using LE;

namespace Apexline.Tests.Game.Garage;

/// <summary>The livery files of a car in a temporary data folder: saving, listing, loading, deleting, icons and names.</summary>
public class LiveryFilesTests
{
    static TestHost Host() => GarageScenes.Host();

    static byte[] Icon(int w, int h)
    {
        // Four bytes make a pixel, so 16 by 8 needs 512. The first channel changes along the
        // picture, and its remainder stays at 250 or less, so it fits a byte.
        var px = new byte[w * h * 4];
        for (int i = 0; i < px.Length; i += 4) (px[i], px[i + 1], px[i + 2], px[i + 3]) = ((byte)(i % 251), 90, 200, 255);
        return px;
    }

    static bool SaveNamed(int car, string name, Livery l) => LiveryEditor.SaveLiveryFiles(car, name, l, Icon(16, 8), 16, 8);

    [Fact]
    public void ACarWithoutLiveriesHasNoneAndNoFolderIsMade()
    {
        using var t = Host();
        Assert.Equal(0, LiveryEditor.GetLiveryCount(7));
        Assert.Empty(LiveryEditor.GetLiveriesForCar(7));
        Assert.Null(LiveryEditor.GetLiveryIcon(7, 0));
        // Asking for the count, the list or an icon must not create the folder. Only saving does
        // that.
        Assert.False(Directory.Exists(LiveryEditor.GetCarLiveryFolderPath(7)));
        Assert.Equal(Path.Combine(Application.PersistentDataPath, "LiveryEditor", "7"), LiveryEditor.GetCarLiveryFolderPath(7));
    }

    [Fact]
    public void SaveListLoadAndDelete()
    {
        using var t = Host();
        var l = LiveryScenes.Sample(12, 2);
        Assert.True(SaveNamed(7, "Stripes", l));
        // "Alpha" is saved second but listed first, so the list cannot simply follow the order of
        // saving.
        Assert.True(SaveNamed(7, "Alpha", new Livery()));
        string folder = LiveryEditor.GetCarLiveryFolderPath(7);
        Assert.True(File.Exists(Path.Combine(folder, "Stripes.lvy")) && File.Exists(Path.Combine(folder, "Stripes.jpg")));
        var list = LiveryEditor.GetLiveriesForCar(7);
        Assert.Equal(["Alpha", "Stripes"], list.Select(i => i.LiveryName)); // ordinal name order
        Assert.Equal("Stripes.lvy", list[1].LiveryFileName);
        Assert.EndsWith("Stripes.jpg", list[1].LiveryPathIcon);
        Assert.Equal(Path.Combine(folder, "Stripes.lvy"), list[1].LiveryPathFile);
        Assert.Equal(2, LiveryEditor.GetLiveryCount(7));
        // The index counts in the sorted list above, so 1 is "Stripes". Adding or deleting a
        // livery can shift it, unlike the name.
        var icon = LiveryEditor.GetLiveryIcon(7, 1);
        Assert.NotNull(icon);
        Assert.Equal((16, 8), (icon.Texture.Width, icon.Texture.Height));
        var back = LiveryEditor.GetSavedLivery(7, "Stripes")!;
        Assert.Equal(l.Serialize(), back.Serialize());
        // The file holds the wrapped payload and nothing more, compared here byte for byte.
        Assert.Equal(File.ReadAllBytes(list[1].LiveryPathFile), LiveryNrbf.Wrap(l.Serialize()));
        LiveryEditor.DeleteFile(list[1].LiveryPathFile);
        LiveryEditor.DeleteFile(list[1].LiveryPathIcon);
        LiveryEditor.DeleteFile(list[1].LiveryPathIcon); // gone already: no failure
        // Once the file is gone, its name gives the catalog's livery, and the very same object
        // rather than a copy. Changing the result would therefore change the car's default.
        Assert.Same(Cars.I!.GetCarData(7)!.liveryDefault, LiveryEditor.GetSavedLivery(7, "Stripes"));
        Assert.Equal(["Alpha"], LiveryEditor.GetLiveriesForCar(7).Select(i => i.LiveryName));
    }

    [Fact]
    public void DefaultAndEmptyNamesKeepTheirMeanings()
    {
        using var t = Host();
        var catalogs = Cars.I!.GetCarData(3)!.liveryDefault;
        Assert.Same(catalogs, LiveryEditor.GetSavedLivery(3, "DEFAULT"));
        Assert.Same(catalogs, LiveryEditor.GetSavedLivery(3, "DEFAULT"));
        // An empty name stands for a blank livery, and each call makes a new one that the caller
        // can edit freely. "DEFAULT" and names without a file give the shared catalog object
        // instead.
        var a = LiveryEditor.GetSavedLivery(3, "")!;
        Assert.NotSame(a, LiveryEditor.GetSavedLivery(3, ""));
        Assert.Empty(a.decals!);
        Assert.Same(catalogs, LiveryEditor.GetSavedLivery(3, "Never saved"));
    }

    [Fact]
    public void AShorterLiveryReplacesALongerOneWhole()
    {
        using var t = Host();
        Assert.True(SaveNamed(2, "Mine", LiveryScenes.Sample(50, 3)));
        var small = LiveryScenes.Sample(2, 0);
        Assert.True(SaveNamed(2, "Mine", small));
        string path = Path.Combine(LiveryEditor.GetCarLiveryFolderPath(2), "Mine.lvy");
        // The wrapper adds 28 bytes to the payload. Any bytes left over from the longer livery
        // would make the file larger than this sum.
        Assert.Equal(small.Serialize().Length + 28, new FileInfo(path).Length);
        Assert.Equal(small.Serialize(), LiveryEditor.GetSavedLivery(2, "Mine")!.Serialize());
    }

    [Fact]
    public void AKilledWriterLeavesTheOldFileWhole()
    {
        using var t = Host();
        var old = LiveryScenes.Sample(8, 1);
        Assert.True(SaveNamed(4, "Kept", old));
        string path = Path.Combine(LiveryEditor.GetCarLiveryFolderPath(4), "Kept.lvy");
        // A writer killed mid-write leaves its cut temporary file beside the target, never a cut target.
        int deadPid;
        using (var p = Process.Start(new ProcessStartInfo("sh", "-c \"exit 0\"") { UseShellExecute = false })!)
        {
            // The process has ended by the time its id is used, so the temporary file below looks
            // like the work of a writer that is gone.
            deadPid = p.Id;
            p.WaitForExit();
        }
        // The name follows the pattern of target path, process id, a number and ".tmp". The
        // cleanup can tell from the id who left the file, so the pattern here must match the one
        // the writer uses.
        string temp = path + "." + deadPid + ".1.tmp";
        File.WriteAllBytes(temp, LiveryNrbf.Wrap(LiveryScenes.Sample(30, 2).Serialize())[..100]);
        Assert.Equal(old.Serialize(), LiveryEditor.GetSavedLivery(4, "Kept")!.Serialize());
        // The temporary file lies in the same folder but does not end in ".lvy", so it must not
        // turn up as a second livery.
        Assert.Single(LiveryEditor.GetLiveriesForCar(4));
        Assert.True(SaveNamed(4, "Kept", old));
        Assert.False(File.Exists(temp)); // the next write clears the dead writer's leftover
    }

    /// <summary>
    /// Each row has a label, a name and whether it may become a file. 64 characters is the longest
    /// length allowed and 65 the first refused. The last row shows what is at stake: from
    /// LiveryEditor/1, "../../strings" would lead to a file named after "strings" directly in the
    /// data folder.
    /// </summary>
    public static TheoryData<string, string, bool> Names() => new()
    {
        { "a plain name", "Stripes", true },
        { "64 characters", new string('x', 64), true },
        { "spaces and accents", "Café racer 2", true },
        { "65 characters", new string('x', 65), false },
        { "a slash", "a/b", false },
        { "a backslash", "a\\b", false },
        { "a climb", "..", false },
        { "a dot", ".", false },
        { "a control character", "tab\there", false },
        { "a NUL", "nul\0", false },
        { "empty", "", false },
        { "a parent path", "../../strings", false },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void OneRuleDecidesWhichNamesBecomeFiles(string what, string name, bool valid)
    {
        using var t = Host();
        Assert.True(valid == LiveryEditor.IsValidLiveryName(1, name), what);
        if (!valid) t.ExpectError("Livery name refused");
        // Saving must agree with IsValidLiveryName for each name, so a name the check accepts is
        // not turned down later.
        Assert.Equal(valid, SaveNamed(1, name, new Livery()));
        // A refused first save may leave no data folder at all, and GetFiles throws on a missing
        // one, hence the test for it. The separator behind the car's folder matters too: without
        // it, files in folder "10" would pass as files of car 1.
        string data = Application.PersistentDataPath;
        // Nothing is written outside the car's folder.
        var outside = Directory.Exists(data) ? Directory.GetFiles(data, "*", SearchOption.AllDirectories)
            .Where(f => !f.StartsWith(LiveryEditor.GetCarLiveryFolderPath(1) + Path.DirectorySeparatorChar, StringComparison.Ordinal)).ToArray() : [];
        Assert.Empty(outside);
    }

    [Fact]
    public void SavingRefusesTheDefaultsNameAndAStoredBadNameReadsAsTheDefault()
    {
        using var t = Host();
        t.ExpectError("Livery name refused");
        // "DEFAULT" is refused for saving because loading that name gives the catalog's livery, so
        // a file stored under it could not be read back by name.
        Assert.False(SaveNamed(1, "DEFAULT", new Livery()));
        // The refusal comes before anything is created on disk.
        Assert.False(Directory.Exists(LiveryEditor.GetCarLiveryFolderPath(1)));
        // A bad name found while loading is only a warning, as it can come from stored data and
        // the default livery takes its place.
        t.ExpectWarning("Livery name refused as a file name");
        Assert.Same(Cars.I!.GetCarData(1)!.liveryDefault, LiveryEditor.GetSavedLivery(1, "../../strings"));
    }

    [Fact]
    public void AFileThatCannotBeDecodedGivesTheDefaultAndStaysUntouched()
    {
        using var t = Host();
        string folder = LiveryEditor.GetCarLiveryFolderPath(5);
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "Broken.lvy");
        byte[] junk = [1, 2, 3, 4, 5];
        File.WriteAllBytes(path, junk);
        t.ExpectError("SaveLoad.LoadFile(): Failed to deserialize a file " + path + " (Reason: ");
        Assert.Same(Cars.I!.GetCarData(5)!.liveryDefault, LiveryEditor.GetSavedLivery(5, "Broken"));
        // A good wrapper around a hostile payload is refused with the same line.
        File.WriteAllBytes(Path.Combine(folder, "Hostile.lvy"), LiveryNrbf.Wrap([0x02, 0x30, 9, 0, 0, 0]));
        // The payload names type id 9 without having introduced it. The message carries the
        // decoder's reason, which shows that the wrapper was accepted and the content refused.
        t.ExpectError("Hostile.lvy (Reason: an unknown type id 9)");
        Assert.Same(Cars.I!.GetCarData(5)!.liveryDefault, LiveryEditor.GetSavedLivery(5, "Hostile"));
        // Loading must not overwrite or delete a file it cannot read, so the player's data stays
        // there.
        Assert.Equal(junk, File.ReadAllBytes(path));
    }

    [Fact]
    public void AFileOverFourMebibytesIsRefusedUnread()
    {
        using var t = Host();
        string path = Path.Combine(t.Folder, "big.lvy");
        // SetLength gives the file its size without writing the content. One byte over the limit
        // is enough for the refusal.
        using (var fs = File.Create(path)) fs.SetLength(LiveryEditor.MaxLiveryFileBytes + 1);
        t.ExpectError("larger than");
        // LoadFile works on a path and knows no car, so it returns null where loading by name
        // would fall back to a default.
        Assert.Null(LiveryEditor.LoadFile(path));
    }

    [Fact]
    public void IconsTooLargeOrNotPicturesGiveNone()
    {
        using var t = Host();
        Assert.True(SaveNamed(6, "A", new Livery()));
        string folder = LiveryEditor.GetCarLiveryFolderPath(6);
        string big = Path.Combine(folder, "big.jpg");
        // This is a proper picture, small in bytes but 1025 pixels wide, so the size in pixels has
        // to be checked apart from the file size.
        ImageFiles.Save(big, Icon(1025, 4), 1025, 4);
        string heavy = Path.Combine(folder, "heavy.jpg");
        File.WriteAllBytes(heavy, new byte[LiveryEditor.MaxIconFileBytes + 1]);
        string junk = Path.Combine(folder, "junk.jpg");
        File.WriteAllBytes(junk, [1, 2, 3]);
        t.ExpectError("Cannot read the icon");
        t.ExpectError("is larger than");
        t.ExpectError("No livery 3 of car 6");
        Assert.Null(LiveryEditor.GetLiveryIcon(big));
        Assert.Null(LiveryEditor.GetLiveryIcon(heavy));
        Assert.Null(LiveryEditor.GetLiveryIcon(junk));
        Assert.Null(LiveryEditor.GetLiveryIcon(Path.Combine(folder, "missing.jpg")));
        // The folder now holds four ".jpg" files but one livery. If icons were counted, index 3
        // would exist, so this shows that the list goes by the ".lvy" files.
        Assert.Null(LiveryEditor.GetLiveryIcon(6, 3));
        Assert.NotNull(LiveryEditor.GetLiveryIcon(6, 0));
    }

    [Fact]
    public void AFailedWriteIsReportedSoTheEditorCanStop()
    {
        using var t = Host();
        // The car's folder is a file: nothing can be written into it.
        string folder = LiveryEditor.GetCarLiveryFolderPath(8);
        Directory.CreateDirectory(Path.GetDirectoryName(folder)!);
        // With a plain file at the folder's path, neither the folder nor anything in it can be
        // created, which makes the write fail without changing permissions.
        File.WriteAllBytes(folder, [0]);
        t.ExpectError("Save.SaveFile(): Failed to serialize object to a file ");
        Assert.False(SaveNamed(8, "Nope", new Livery()));
        // SaveFile, called directly, also turns the failure into false and does not throw.
        Assert.False(LiveryEditor.SaveFile(Path.Combine(folder, "x.lvy"), []));
    }
}
