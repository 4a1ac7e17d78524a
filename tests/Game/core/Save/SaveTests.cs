/*
 * Tests the Save store from outside: values go in through Write, Serialize flushes them, and the
 * file is then read back with StringMapNrbf or through a fresh load. Save and Application keep
 * static state, so each test works inside a TestHost, and ResetForNewRun drops the held values
 * where a test needs them loaded again. The tests cover where the file lies, when it is written,
 * how values are decoded, and what happens when reading or writing fails.
 */
using System.Text.RegularExpressions;
using Apexline.Game.Core;
using Apexline.Engine.UI;
using SerializationCustom;

namespace Apexline.Tests.Game.Core;

public class SaveTests
{
    /// <summary>
    /// Worked out on each use, because the path follows PersistentDataPath, which some tests change
    /// midway.
    /// </summary>
    static string StorePath => Save.PathOf(Save.FileName);

    /// <summary>
    /// Writes the file without going through Save, with version 0 and the pairs in the order given,
    /// so a test can prepare what a later load will find.
    /// </summary>
    static void WriteStoreFile(params (string Key, string? Value)[] pairs)
    {
        var map = new OrderedDictionary<string, string?>();
        foreach (var (k, v) in pairs) map[k] = v;
        File.WriteAllBytes(StorePath, StringMapNrbf.Write(map, map.Count, 0));
    }

    static OrderedDictionary<string, string?> ReadStoreFile() => StringMapNrbf.Read(File.ReadAllBytes(StorePath))!.Map;

    [Fact]
    public void TheFileLiesBesideTheDataFolderBehindABackslash()
    {
        using var t = new TestHost();
        Assert.Equal(Application.PersistentDataPath + "\\strings", StorePath);
        Save.Write("k", 1);
        Save.Serialize();
        // Where a backslash is no separator it is part of the file name: a data folder /x/data has
        // its store in /x, in a file named "data\strings".
        Assert.True(File.Exists(Path.Combine(Path.GetDirectoryName(Application.PersistentDataPath)!, Path.GetFileName(Application.PersistentDataPath) + "\\strings")));
    }

    [Fact]
    public void AFirstStartWritesNothingUntilSomethingChangesAndAFlushPointComes()
    {
        using var t = new TestHost();
        t.StartGame();
        t.RunUntil(() => Utils.GetSceneName() == "MainMenu", 600);
        Assert.Empty(Save.Entries);
        // Reading a missing key returns the default and does not store it, so there is still
        // nothing to flush.
        Assert.Equal(7, Save.Read("missing", 7));
        Assert.False(File.Exists(StorePath));

        Save.Write("Money", 500);
        Assert.False(File.Exists(StorePath));
        // Loading the main menu is the flush point here; the write above only changed the values
        // in memory.
        Utils.LoadMainMenu();
        t.RunUntil(() => File.Exists(StorePath), 60);
        Assert.Equal("500", ReadStoreFile()["Money"]);
        Assert.True(Save.CurrentStateSaved);
    }

    [Fact]
    public void ValuesAreStoredAsTextAndDecodedWithDefaults()
    {
        using var t = new TestHost();
        Save.Write("a", true);
        Save.Write("b", -42);
        Save.Write("c", "hello");
        Save.Write("d", "12x");
        Save.Write("e", "yes");
        Assert.True(Save.Read("a", false));
        Assert.Equal(-42, Save.Read("b", 0));
        Assert.Equal(5, Save.Read("d", 5));
        // A number that does not parse gives the default ("12x" gives 5), but a bool that is
        // present does not: "yes" reads as false although the default is true. Only an absent key
        // gives a bool its default.
        Assert.False(Save.Read("e", true));
        Assert.True(Save.Read("absent", true));
        Save.Serialize();
        var file = ReadStoreFile();
        Assert.Equal("1", file["a"]);
        Assert.Equal("-42", file["b"]);
        Assert.Equal("hello", file["c"]);
    }

    [Fact]
    public void AFlushStampsTheTimeAndASecondFlushWithoutChangesWritesNothing()
    {
        using var t = new TestHost();
        Save.Clock = new FixedClock(new DateTimeOffset(2030, 1, 2, 3, 4, 5, 600, TimeSpan.Zero));
        Save.Write("x", 1);
        Save.Serialize();
        // The stamp is whole Unix seconds in UTC: 1893542400 for the start of 2 January 2030, plus
        // 11045 for 03:04:05. The 600 ms are dropped.
        Assert.Equal("1893553445", ReadStoreFile()["TS"]);
        // With the file gone, a second flush that wrote anything would show by bringing it back.
        File.Delete(StorePath);
        Save.Serialize();
        Assert.False(File.Exists(StorePath));
    }

    [Fact]
    public void KeysFromAnOldFileKeepTheirOrderAndNewKeysFollow()
    {
        using var t = new TestHost();
        // TS stands between the other keys on purpose: stamping the time on a flush must update it
        // in place, not move it to the end.
        WriteStoreFile(("z", "1"), ("TS", "5"), ("a", "2"));
        Save.InitManual();
        Save.Write("m", 3);
        Save.Write("a", 4);
        Save.Serialize();
        Assert.Equal(["z", "TS", "a", "m"], ReadStoreFile().Keys);
        Assert.Equal("4", ReadStoreFile()["a"]);
    }

    [Fact]
    public void AnUnreadableFileIsReportedKeptAsideAndReplacedByAnEmptyStore()
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        t.ExpectError("Failed to load save a file " + StorePath);
        File.WriteAllBytes(StorePath + ".bad", [1, 2, 3]); // kept from an earlier failure: never overwritten
        // Losing its last five bytes makes a valid store unreadable.
        var cut = StringMapNrbf.Write([new("Money", "900")], 1, 1);
        File.WriteAllBytes(StorePath, cut.AsSpan(0, cut.Length - 5).ToArray());
        // Built before the first read, because that read is what loads the file, and the error is
        // shown only in a popup that already exists.
        var popup = UIPopupPanel.Build(ScreenBuilder.Canvas("Messages").Object.Transform);

        Assert.Equal(0, Save.Read("Money", 0));

        string expected = "Failed to load save a file " + StorePath + " (Reason: ";
        Assert.Contains(log.Errors, e => e.StartsWith(expected, StringComparison.Ordinal) && e.EndsWith(")", StringComparison.Ordinal));
        Assert.Contains(popup.feed!.messages, m => m.t.Content.StartsWith(expected, StringComparison.Ordinal) && m.t.Color == new Color(1f, 0f, 0f, 1f) && m.fadeTime - m.creationTime == 5f);
        Assert.Contains(log.Infos, i => i.Contains(StorePath + ".bad.1", StringComparison.Ordinal));
        // The damaged bytes are kept exactly as found, under the next free name, since ".bad" is
        // taken.
        Assert.Equal(cut.AsSpan(0, cut.Length - 5).ToArray(), File.ReadAllBytes(StorePath + ".bad.1"));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(StorePath + ".bad"));

        // The failed load does not block saving: the empty store takes new values and writes a
        // good file at the usual path.
        Save.Write("Money", 10);
        Save.Serialize();
        Assert.Equal("10", ReadStoreFile()["Money"]);
    }

    [Fact]
    public void AFileOfAnotherClassGivesAnEmptyStoreQuietly()
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        // A complete, well-formed stream whose root object is a string. It is not damaged, so it
        // gives neither an error nor a copy set aside.
        var list = new Bytes().U8(0).I32(1).I32(-1).I32(1).I32(0).U8(6).I32(1).Str("not a map", 9).U8(11).ToArray();
        File.WriteAllBytes(StorePath, list);
        Save.InitManual();
        Assert.Empty(Save.Entries);
        Assert.Empty(log.Errors);
        Assert.False(File.Exists(StorePath + ".bad"));
    }

    [Fact]
    public void AFailedWriteStaysUnsavedSoTheNextFlushTriesAgainAndThePlayerIsToldOnce()
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        t.ExpectError("Failed to serialize save file " + StorePath);
        var popup = UIPopupPanel.Build(ScreenBuilder.Canvas("Messages").Object.Transform);
        Directory.CreateDirectory(StorePath); // a folder where the file should be: every write fails
        Save.Write("Money", 77);

        Save.Serialize();
        Save.Serialize();
        // Both flushes try to write and log their failure, but the popup shows one message until a
        // write has succeeded.
        Assert.False(Save.CurrentStateSaved);
        Assert.Equal(2, log.Errors.Count(e => e.StartsWith("Failed to serialize save file " + StorePath + " (Reason: ", StringComparison.Ordinal)));
        Assert.Single(popup.feed!.messages);

        Directory.Delete(StorePath);
        // No value is written in between: the state is still unsaved from the failure, and that
        // alone makes this flush write.
        Save.Serialize();
        Assert.True(Save.CurrentStateSaved);
        Assert.Equal("77", ReadStoreFile()["Money"]);

        // A new failure after a success is told again.
        File.Delete(StorePath);
        Directory.CreateDirectory(StorePath);
        Save.Write("Money", 78);
        Save.Serialize();
        Assert.Equal(2, popup.feed!.messages.Count);
        Directory.Delete(StorePath);
    }

    public enum FlushPoint { FocusLost, Paused, Quit }

    [Theory]
    [InlineData(FlushPoint.FocusLost)]
    [InlineData(FlushPoint.Paused)]
    [InlineData(FlushPoint.Quit)]
    public void TheApplicationHooksFlushTheStore(FlushPoint point)
    {
        // Not a using declaration, because the Quit case disposes the host itself in the middle of
        // the test; the finally block covers the other cases and failures.
        var t = new TestHost();
        try
        {
            t.StartGame();
            t.RunFrames(2);
            Save.Write("k", point.ToString());
            switch (point)
            {
                case FlushPoint.FocusLost: t.Runtime.SendFocus(false); break;
                case FlushPoint.Paused: t.Runtime.SendPause(true); break;
                case FlushPoint.Quit: t.Host.Dispose(); break;
            }
            Assert.Equal(point.ToString(), ReadStoreFile()["k"]);
            // Losing focus and pausing flush too, but only disposing the host marks the game as
            // quitting.
            Assert.Equal(point == FlushPoint.Quit, Utils.Quitting);
        }
        finally
        {
            t.Dispose();
        }
    }

    [Fact]
    public void ProgressAndPreferencesPersistAcrossRuns()
    {
        // The store lies beside the data folder, not in it, so "data" gets a parent of its own
        // that can be deleted whole at the end.
        string shared = Path.Combine(Path.GetTempPath(), "apexline-runs-" + Guid.NewGuid().ToString("N"), "data");
        try
        {
            // The block ends the first run before the second begins. Nothing here calls Serialize,
            // so the values must reach the file through the game's own flush points.
            using (var first = new TestHost())
            {
                Application.PersistentDataPath = shared;
                first.StartGame();
                Save.Write("CS", 3);
                GameSettings.DistanceUnit = 1;
                first.RunFrames(2);
            }
            using var second = new TestHost();
            Application.PersistentDataPath = shared;
            second.StartGame();
            Assert.Equal(3, Save.Read("CS", 0));
            Assert.Equal(1, GameSettings.DistanceUnit);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(shared)!, true);
        }
    }

    public enum FolderGiven { Set, Argument, Variable }

    /// <summary>
    /// Each spelling is added to the folder's path, except "relative/", which is a marker for the
    /// path written relative to the current directory.
    /// </summary>
    public static TheoryData<FolderGiven, string> FolderSpellings() => new()
    {
        { FolderGiven.Argument, "/" },
        { FolderGiven.Variable, "/" },
        { FolderGiven.Set, "//" },
        { FolderGiven.Argument, "/." },
        { FolderGiven.Variable, "/./" },
        { FolderGiven.Argument, "relative/" },
    };

    [Theory]
    [MemberData(nameof(FolderSpellings))]
    public void TheDataFolderNamesTheSameStoreWithOrWithoutATrailingSlash(FolderGiven given, string spelling)
    {
        using var t = new TestHost();
        string dir = Application.PersistentDataPath;
        Save.Write("Money", 5);
        Save.Serialize();
        string folder = spelling == "relative/" ? Path.GetRelativePath(Environment.CurrentDirectory, dir) + "/" : dir + spelling;
        // Drops the held values, so the read at the end must find the file through the new
        // spelling instead of answering from memory.
        Save.ResetForNewRun();
        string? before = Environment.GetEnvironmentVariable(Application.DataFolderVariable);
        try
        {
            switch (given)
            {
                case FolderGiven.Set: Application.PersistentDataPath = folder; break;
                case FolderGiven.Argument: Application.ApplyArguments(["--data-dir", folder]); break;
                default:
                    Environment.SetEnvironmentVariable(Application.DataFolderVariable, folder);
                    // The folder is remembered once worked out, so it must be forgotten before the
                    // changed variable counts.
                    Application.ForgetFolders();
                    break;
            }
            Assert.Equal(dir, Application.PersistentDataPath);
            Assert.Equal(dir + "\\strings", StorePath);
            Assert.Equal(5, Save.Read("Money", 0));
        }
        finally
        {
            // The variable belongs to the whole process, and other tests would inherit the folder
            // if it were not put back.
            Environment.SetEnvironmentVariable(Application.DataFolderVariable, before);
        }
    }

    // Escaped (\uXXXX, unescaped in the test): a lone surrogate would not survive the test runner's own handing over of the case.
    public static TheoryData<string, string, string, string, string> IllFormedPairs() => new()
    {
        // name, key, value, and the key and value as the file holds them
        { "a lone high surrogate in the key", @"car\uD83D", "1", @"car\uFFFD", "1" },
        { "a lone low surrogate in the key", @"\uDE97car", "1", @"\uFFFDcar", "1" },
        { "a pair the wrong way round", @"k\uDE97\uD83D", "1", @"k\uFFFD\uFFFD", "1" },
        { "a lone surrogate in the value", "name", @"Zo\uD800", "name", @"Zo\uFFFD" },
        { "a well-formed pair is kept", @"car\uD83D\uDE97", @"\uD83D\uDE97", @"car\uD83D\uDE97", @"\uD83D\uDE97" },
    };

    [Theory]
    [MemberData(nameof(IllFormedPairs))]
    public void WhatTheStoreFlushesItLoadsBackAsItHeldIt(string name, string key, string value, string storedKey, string storedValue)
    {
        (key, value, storedKey, storedValue) = (Regex.Unescape(key), Regex.Unescape(value), Regex.Unescape(storedKey), Regex.Unescape(storedValue));
        using var t = new TestHost();
        Save.Write(key, value);
        Assert.Equal(storedValue, Save.Read(storedKey, null)); // held as the file will hold it
        // The pair as the file will hold it: the same pair, not a second key that the file would hold twice.
        Save.Write(storedKey, storedValue);
        Save.Serialize();

        var file = Save.LoadFile(Save.FileName);
        Assert.NotNull(file);
        Assert.Equal(Save.Entries.ToArray(), file.Map.ToArray());
        Assert.Equal(2, file.Map.Count); // the pair and the time stamp
        // Read puts the key through the same replacement, so the caller's ill-formed key still
        // finds its value.
        Assert.Equal(storedValue, Save.Read(key, null)); // and read back by the key as it was given
        // From here the value can come only from the file.
        Save.ResetForNewRun();
        Assert.True(Save.Read(storedKey, null) == storedValue, name);
    }

    /// <summary>
    /// Holds the time still, so the time stamp can be compared with an exact number.
    /// </summary>
    sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
