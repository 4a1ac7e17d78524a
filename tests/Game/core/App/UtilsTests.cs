/*
 * Covers the game's general helpers: wrapping indices, sorting statistics, copying curves, sound
 * and mesh data, filtering player names, recognising a full disk and logging. Where a helper
 * copies data, the tests also check that source and copy are separate objects. The name filter is
 * tested both through the word list of the game's resources and through expressions made on the
 * spot, so that timeouts and odd entries can be forced. Tests that need the game's resources or
 * its log run in a test host.
 */
using System.Text.RegularExpressions;
using Apexline.Game.Core;

namespace Apexline.Tests.Game.Core;

public class UtilsTests
{
    /// <summary>
    /// The maximum is itself a valid index, so max 4 means five places. Going back, 0 - 1 is below
    /// zero and gains 5, giving 4, but 0 - 7 gains 5 only once and stays at -2. Going forward, 3 +
    /// 6 = 9 leaves 4 after division by 5.
    /// </summary>
    [Theory]
    [InlineData(0, -1, 4, 4)]
    [InlineData(4, 1, 4, 0)]
    [InlineData(0, -7, 4, -2)] // one wrap only going back
    [InlineData(3, 6, 4, 4)]   // modulo going forward
    [InlineData(2, 1, 4, 3)]
    [InlineData(2, 0, 4, 2)]
    public void IndexLoopStepsRoundACarousel(int current, int change, int max, int expected) =>
        Assert.Equal(expected, Utils.IndexLoop(current, change, max));

    [Theory]
    [InlineData(4, 4, 0)]
    [InlineData(3, 4, 4)]
    public void IncrementLoopWrapsPastMax(int start, int max, int expected) => Assert.Equal(expected, Utils.IncrementLoop(start, max));

    [Fact]
    public void StatisticsSortByValueEitherWayAndAnyOtherOrderLeavesThem()
    {
        // A fresh list for each call, because SortList reorders the list it is given.
        List<KeyValuePair<int, int>> List() => [new(1, 30), new(2, 10), new(3, 20)];
        var up = List();
        Utils.SortList(ListOrderBy.ByValue, up);
        Assert.Equal([10, 20, 30], up.Select(p => p.Value));
        var down = List();
        Utils.SortList(ListOrderBy.ByValueDescending, down);
        Assert.Equal([1, 3, 2], down.Select(p => p.Key));
        var other = List();
        // 7 is neither of the two orders used above, so the list must keep its order.
        Utils.SortList((ListOrderBy)7, other);
        Assert.Equal(List(), other);
    }

    [Fact]
    public void ALinearCurveRunsStraightBetweenItsKeys()
    {
        var c = new Curve(new Keyframe(0, 0), new Keyframe(1, 2), new Keyframe(3, 3));
        Utils.SetCurveLinear(c);
        // Each inner tangent is the slope to the neighbouring key: 2 / 1 = 2 for the first stretch
        // and (3 - 2) / (3 - 1) = 0.5 for the second. The outer sides have no neighbour and stay
        // 0.
        Assert.Equal((0f, 2f), (c[0].InTangent, c[0].OutTangent));
        Assert.Equal((2f, 0.5f), (c[1].InTangent, c[1].OutTangent));
        Assert.Equal((0.5f, 0f), (c[2].InTangent, c[2].OutTangent));
        Assert.Equal(1f, c.Evaluate(0.5f), 4);
        Assert.Equal(2.5f, c.Evaluate(2f), 4);
    }

    [Fact]
    public void TheRollOffOfOneSoundSourceIsCopiedToAnother()
    {
        using var t = new TestHost();
        var from = new SceneObject("Engine").AddComponent<AudioSource>();
        from.RolloffMode = AudioRolloffMode.Custom;
        from.MinDistance = 4f;
        from.MaxDistance = 80f;
        from.CustomRolloff = Curve.Linear(0f, 1f, 1f, 0f);
        var to = new SceneObject("Skid").AddComponent<AudioSource>();
        // Set to an unusual value to show that only the roll-off is copied.
        to.Volume = 0.3f;
        Utils.CopyAudioSourceRolloff(from, to);
        Assert.Equal((AudioRolloffMode.Custom, 4f, 80f), (to.RolloffMode, to.MinDistance, to.MaxDistance));
        Assert.Equal(from.CustomRolloff.Keys, to.CustomRolloff!.Keys);
        // The keys are equal but the curve is a new object, so changing one source later leaves
        // the other alone.
        Assert.NotSame(from.CustomRolloff, to.CustomRolloff);
        Assert.Equal(0.3f, to.Volume);
    }

    [Fact]
    public void AReadableMeshCopyKeepsVerticesTexturesAndTrianglesInOneSubMesh()
    {
        // The second texture set, the colours and the second sub-mesh are there only to be lost.
        // The source has no normals, so those checked below must be made for the copy.
        var src = new Mesh
        {
            Vertices = [new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(1, 0, 0)],
            UV = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)],
            UV2 = [new(9, 9), new(9, 9), new(9, 9), new(9, 9)],
            Colors = [Color.Red, Color.Red, Color.Red, Color.Red],
            Indices = [0, 1, 2, 0, 2, 3],
            SubMeshStarts = [0, 3],
        };
        var copy = Utils.MakeReadableMeshCopy(src);
        Assert.Equal(src.Vertices, copy.Vertices);
        Assert.Equal(src.UV, copy.UV);
        Assert.Equal(src.Indices, copy.Indices);
        Assert.Equal(1, copy.SubMeshCount);
        Assert.Empty(copy.Colors);
        Assert.Empty(copy.UV2);
        Assert.All(copy.Normals, n => Assert.Equal(Vector3.UnitY, n)); // clockwise from above: facing up
        Assert.Equal(new Vector3(0.5f, 0f, 0.5f), copy.Bounds.Center);
        // Changing the source afterwards shows that the copy holds its own vertex array.
        src.Vertices[0] = new Vector3(5, 5, 5);
        Assert.Equal(Vector3.Zero, copy.Vertices[0]);
    }

    /// <summary>
    /// One listed word anywhere replaces the whole name, not just the word. An empty name passes
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("Fast Driver", "Fast Driver")]
    [InlineData("Bullshitter", "Player")] // a listed word inside a longer one
    [InlineData("BULLSHIT", "BULLSHIT")]  // case-sensitive
    [InlineData("xX_fuck3r_Xx", "Player")]
    [InlineData("Scrap Cassie", "Scrap Cassie")]
    [InlineData("", "")]
    public void NamesWithAListedWordBecomePlayer(string name, string expected)
    {
        using var t = new TestHost();
        Assert.Equal(expected, Utils.GetFilteredName(name));
    }

    [Fact]
    public void TheWordListIsLowerCaseData()
    {
        using var t = new TestHost();
        var list = Resources.Load<NameFilter>(NameFilter.ResourcePath)!;
        Assert.True(list.words.Length > 100);
        // Matching is case-sensitive, so a capital in the list would stop that word from catching
        // its lower-case form.
        Assert.All(list.words, w => Assert.Equal(w.ToLowerInvariant(), w));
        Assert.Equal(NameFilter.MatchTimeout, NameFilter.Expression!.MatchTimeout);
    }

    [Fact]
    public void ANameThatCannotBeCheckedInTimeIsNotShown()
    {
        // The nested repetition makes the engine try a number of splits that doubles with each
        // further a before the exclamation mark defeats them all. Forty of them far exceed the 1
        // ms limit, and a name that could not be checked is replaced.
        var slow = new Regex("(a+)+$", RegexOptions.None, TimeSpan.FromMilliseconds(1));
        Assert.Equal("Player", Utils.FilteredName(new string('a', 40) + "!", slow));
        Assert.Equal("Player", Utils.FilteredName(null, slow));
        // Without an expression there is nothing to check against, and the name passes. Build must
        // also drop empty and null entries, because an empty pattern matches every name.
        Assert.Equal("ok", Utils.FilteredName("ok", null));
        // Listed words are plain text, never patterns.
        Assert.Equal("a.c", Utils.FilteredName("a.c", NameFilter.Build(["a+c", "", null])));
        // Read as a pattern, a+c wants the c straight after the a and would miss this text; only
        // the literal word finds it.
        Assert.Equal("Player", Utils.FilteredName("xa+cx", NameFilter.Build(["a+c"])));
    }

    /// <summary>
    /// The exceptions are built with a given code, so no disk has to be full. The casts need
    /// unchecked because the constants are larger than an int can hold.
    /// </summary>
    [Theory]
    [InlineData(unchecked((int)0x80070027), true)]
    [InlineData(unchecked((int)0x80070070), true)]
    [InlineData(unchecked((int)0x80070005), false)]
    [InlineData(13, false)]
    public void DiskFullCodes(int hresult, bool full) => Assert.Equal(full, Utils.IsDiskFull(new IOException("x", hresult)));

    [Fact]
    public void AFullDiskOnThisSystemIsRecognised()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/dev/full")) Assert.Skip("needs /dev/full");
        // This Linux device refuses every write as if no space were left, which yields the code
        // the runtime really reports instead of one made by hand.
        var e = Assert.ThrowsAny<IOException>(() => File.WriteAllBytes("/dev/full", new byte[64]));
        Assert.True(Utils.IsDiskFull(e));
        Assert.False(Utils.IsDiskFull(null));
    }

    [Fact]
    public void LogWrappersNameTheObject()
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        // Both messages are announced before they are logged. The object's name follows the text
        // in brackets, and without an object the text stands alone.
        t.ExpectError("Engine is missing torque curve (Car 3)");
        t.ExpectWarning("No lights");
        Utils.CustomDebugLogError("Engine is missing torque curve", new SceneObject("Car 3"));
        Utils.CustomDebugLogWarning("No lights");
        Assert.Contains("Engine is missing torque curve (Car 3)", log.Errors);
        Assert.Contains("No lights", log.Warnings);
    }
}
