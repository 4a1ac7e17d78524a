/*
 * Tests StringMapNrbf, which turns an ordered string map into a binary record stream and back.
 * Bytes builds streams by hand, so reader and writer are each checked against a fixture and not
 * only against each other. HeaderAndDictionary and FirstPair supply the common records, and
 * callers append the keys, values, further pairs and the end record. Damaged files are made from
 * the good fixture by patching or splicing at known offsets, so a change to its layout moves those
 * offsets as well.
 */
using System.Text;
using SerializationCustom;

namespace Apexline.Tests.Game.Core;

/// <summary>Bytes written out record by record, so fixtures do not depend on the writer under test.</summary>
sealed class Bytes
{
    readonly List<byte> b = new();

    public Bytes U8(params int[] v)
    {
        foreach (var x in v) b.Add((byte)x);
        return this;
    }

    public Bytes I32(int v)
    {
        // Gives the stream's little-endian order on a little-endian machine: 1 becomes 01 00 00 00
        // and -1 becomes four FF bytes.
        b.AddRange(BitConverter.GetBytes(v));
        return this;
    }

    /// <summary>A length-prefixed string with its length bytes given by hand (7 bits a byte, high bit: more follow).</summary>
    public Bytes Str(string s, params int[] lengthBytes)
    {
        var utf8 = Encoding.UTF8.GetBytes(s);
        int n = 0, shift = 0;
        foreach (var x in lengthBytes)
        {
            // The lowest seven bits come first: 0xE2, 0x01 gives 98 + (1 << 7) = 226.
            n |= (x & 0x7F) << shift;
            shift += 7;
        }
        Assert.Equal(utf8.Length, n); // the fixture's own length bytes must be right
        U8(lengthBytes);
        b.AddRange(utf8);
        return this;
    }

    public byte[] ToArray() => b.ToArray();
}

public class StringMapNrbfTests
{
    /// <summary>
    /// The fixtures hold these names with hand-written length bytes, so changing any text here
    /// means working out the lengths again; Str fails when they disagree.
    /// </summary>
    const string L = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
    const string S = "System.String, " + L;
    const string D = "System.Collections.Generic.Dictionary`2[[" + S + "],[" + S + "]]";
    const string P = "System.Collections.Generic.KeyValuePair`2[[" + S + "],[" + S + "]]";
    const string C = "System.Collections.Generic.InternalStringComparer";

    // Lengths of the class names as 7-bit varints: D is 226 bytes, P 228, P[] 230, C 49.
    static readonly int[] LenD = [0xE2, 0x01], LenP = [0xE4, 0x01], LenPArray = [0xE6, 0x01], LenC = [0x31];

    /// <summary>
    /// Leaves the stream open right after the head of the pair array: the caller must append as
    /// many pairs as it announced, then the end record 11. Object 1 is the dictionary, which refers
    /// to its comparer as 2 and to the pair array as 3.
    /// </summary>
    static Bytes HeaderAndDictionary(int version, int hashSize, int pairs)
    {
        var f = new Bytes();
        f.U8(0).I32(1).I32(-1).I32(1).I32(0);
        f.U8(4).I32(1).Str(D, LenD).I32(4)
            .Str("Version", 7).Str("Comparer", 8).Str("HashSize", 8).Str("KeyValuePairs", 13)
            .U8(0, 3, 0, 3)
            .U8(8).Str(C, LenC).U8(8).Str(P + "[]", LenPArray)
            .I32(version).U8(9).I32(2).I32(hashSize).U8(9).I32(3);
        f.U8(4).I32(2).Str(C, LenC).I32(0);
        f.U8(7).I32(3).U8(0).I32(1).I32(pairs).U8(3).Str(P, LenP);
        return f;
    }

    /// <summary>
    /// The first pair spells out the class name and members. Later pairs are short records of type
    /// 1 that name this pair's id instead, so it must come before them. The caller appends the key
    /// and the value.
    /// </summary>
    static Bytes FirstPair(Bytes f, int id) => f.U8(4).I32(id).Str(P, LenP).I32(2).Str("key", 3).Str("value", 5).U8(1, 1);

    /// <summary>{"a": "1", "b": "1", "c": null} after three writes: version 3, hash size 3, "1" written once and referenced.</summary>
    static byte[] SmallMapFixture(int valueOfB = 6)
    {
        var f = HeaderAndDictionary(version: 3, hashSize: 3, pairs: 3);
        FirstPair(f, -4).U8(6).I32(5).Str("a", 1).U8(6).I32(6).Str("1", 1);
        // The value of "b" is a reference to a string id. 6 is the "1" written in the first pair,
        // and 77, used for a bad file, belongs to no object.
        f.U8(1).I32(-7).I32(-4).U8(6).I32(8).Str("b", 1).U8(9).I32(valueOfB);
        f.U8(1).I32(-9).I32(-4).U8(6).I32(10).Str("c", 1).U8(10);
        return f.U8(11).ToArray();
    }

    static OrderedDictionary<string, string?> SmallMap() => new() { ["a"] = "1", ["b"] = "1", ["c"] = null };

    [Fact]
    public void WriterProducesTheRecordLayoutByteForByte()
    {
        var map = SmallMap();
        Assert.Equal(SmallMapFixture(), StringMapNrbf.Write(map, map.Count, 3));
    }

    [Fact]
    public void ReaderReadsTheHandBuiltFixture()
    {
        var file = StringMapNrbf.Read(SmallMapFixture());
        Assert.NotNull(file);
        Assert.Equal(3, file.Version);
        Assert.Equal(SmallMap().ToArray(), file.Map.ToArray());
    }

    [Fact]
    public void ReaderResolvesReferencesBackwardsAndForwards()
    {
        // Pair 0's value points forward to a string first written in pair 1; pair 1's value points back to pair 0's key.
        var f = HeaderAndDictionary(version: 0, hashSize: 7, pairs: 2);
        FirstPair(f, -10).U8(6).I32(20).Str("first", 5).U8(9).I32(30);
        f.U8(1).I32(-11).I32(-10).U8(6).I32(30).Str("second", 6).U8(9).I32(20);
        var file = StringMapNrbf.Read(f.U8(11).ToArray());
        Assert.NotNull(file);
        Assert.Equal([new("first", "second"), new("second", "first")], file.Map.ToArray());
    }

    [Fact]
    public void TenThousandKeysKeepTheirOrderThroughAWriteAndRead()
    {
        var map = new OrderedDictionary<string, string?>();
        // 10,007 is prime, so the products give 10,000 different keys out of numeric order: 0,
        // 7919, 5831 and so on. The repeated "1" and "0" bring in references, and the accented
        // letters make byte lengths differ from character counts.
        for (int i = 0; i < 10_000; i++) map[(i * 7919 % 10_007).ToString()] = (i % 3) switch { 0 => "1", 1 => "0", _ => "value " + i + " ünï" };
        var file = StringMapNrbf.Read(StringMapNrbf.Write(map, map.Count, 12345));
        Assert.NotNull(file);
        Assert.Equal(12345, file.Version);
        Assert.Equal(map.ToArray(), file.Map.ToArray());
    }

    [Fact]
    public void AnEmptyStoreRoundTrips()
    {
        var file = StringMapNrbf.Read(StringMapNrbf.Write([], 0, 0));
        Assert.NotNull(file);
        Assert.Empty(file.Map);
    }

    /// <summary>
    /// Zero stays zero, the exception to the prime rule, and a count of 1 already gives 3. Counts
    /// that are prime keep their value, while 4 rises to 5.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 3)]
    [InlineData(3, 3)]
    [InlineData(4, 5)]
    [InlineData(5000, 5003)]
    public void HashSizeIsAPrimeNotBelowTheCount(int count, int expected) => Assert.Equal(expected, StringMapNrbf.HashSizeFor(count));

    [Fact]
    public void AStreamWithAnotherRootGivesNoMapAndNoError()
    {
        var f = new Bytes().U8(0).I32(1).I32(-1).I32(1).I32(0).U8(6).I32(1).Str("hello", 5).U8(11);
        Assert.Null(StringMapNrbf.Read(f.ToArray()));
        // Here the root is a class record like the dictionary's, so the reader has to tell them
        // apart by the class name.
        var list = new Bytes().U8(0).I32(1).I32(-1).I32(1).I32(0)
            .U8(4).I32(1).Str("System.Collections.Generic.List`1[[" + S + "]]", 0x7F).I32(1).Str("_size", 5).U8(0, 8).I32(0).U8(11);
        Assert.Null(StringMapNrbf.Read(list.ToArray()));
    }

    [Fact]
    public void AFileCutAtAnyByteIsAnError()
    {
        var whole = SmallMapFixture();
        // Runs from the empty file to the one lacking only its last byte, so a missing end record
        // alone is an error too.
        for (int n = 0; n < whole.Length; n++)
            Assert.Throws<SaveFormatException>(() => StringMapNrbf.Read(whole.AsSpan(0, n).ToArray()));
    }

    public static TheoryData<string, byte[]> BadFiles()
    {
        var data = new TheoryData<string, byte[]>();
        var good = SmallMapFixture();
        // Overwrites bytes in a copy, keeping the length and leaving the good file intact for the
        // next case; Splice serves where the length must change.
        byte[] Patch(int at, params byte[] with)
        {
            var b = (byte[])good.Clone();
            with.CopyTo(b, at);
            return b;
        }
        int arrayLength = IndexOfArrayLength(good);
        data.Add("array claims int.MaxValue pairs", Patch(arrayLength, 0xFF, 0xFF, 0xFF, 0x7F));
        data.Add("array claims a negative length", Patch(arrayLength, 0xFF, 0xFF, 0xFF, 0xFF));
        // Offset 22 follows the 17-byte header, the record type and the 4-byte object id. The two
        // length bytes there are replaced by five that decode to int.MaxValue.
        data.Add("class name claims 2 GB", Splice(good, 22, 2, [0xFF, 0xFF, 0xFF, 0xFF, 0x07]));
        // Past the two length bytes and the 226 of the name, the member count starts at offset
        // 250.
        data.Add("member count claims int.MaxValue", Patch(22 + 2 + D.Length, 0xFF, 0xFF, 0xFF, 0x7F));
        data.Add("member count is negative", Patch(22 + 2 + D.Length, 0xFF, 0xFF, 0xFF, 0xFF));
        data.Add("unknown record type", Splice(good, 17, 0, [99]));
        data.Add("method call record", Splice(good, 17, 0, [21, 0, 0, 0, 0]));
        data.Add("reference to a missing id", SmallMapFixture(valueOfB: 77));
        data.Add("a library record the layout has no use for", Splice(good, 17, 0, new Bytes().U8(12).I32(50).Str("Some.Library", 12).ToArray()));
        // Inserted just before the final end record, so all that precedes it is a valid store.
        data.Add("a primitive array the layout has no use for", Splice(good, good.Length - 1, 0, new Bytes().U8(15).I32(60).I32(2).U8(8).I32(1).I32(2).ToArray()));
        // Given as a plain list of pairs, because a map could not hold the same key twice.
        data.Add("a duplicate key", StringMapNrbf.Write([new("k", "1"), new("k", "2")], 2, 0));
        data.Add("not a stream at all", Encoding.UTF8.GetBytes("{\"Money\": 100}"));
        data.Add("empty", []);
        return data;
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadFilesGiveTheClearErrorWithoutLargeAllocations(string what, byte[] file)
    {
        // Counts this thread alone, so tests running in parallel do not disturb the figure. The
        // limit is 32 MB, far below what the claimed sizes would take if they were believed.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Record.Exception(() => StringMapNrbf.Read(file));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(e is SaveFormatException, what + ": " + e?.GetType().Name + " " + e?.Message);
        Assert.True(allocated < 32 << 20, what + " allocated " + allocated + " bytes");
    }

    [Fact]
    public void DeepNestingNeitherOverflowsNorHangs()
    {
        // The comparer member holds a chain of 100,000 nested objects, each inline in the one before.
        var f = new Bytes().U8(0).I32(1).I32(-1).I32(1).I32(0);
        f.U8(4).I32(1).Str(D, LenD).I32(4)
            .Str("Version", 7).Str("Comparer", 8).Str("HashSize", 8).Str("KeyValuePairs", 13)
            .U8(0, 3, 0, 3).U8(8).Str(C, LenC).U8(8).Str(P + "[]", LenPArray)
            .I32(0);
        const int depth = 100_000;
        // Every object has one member, whose value is the next object written inline. The null
        // after the loop closes the innermost; then come the dictionary's hash size, a null for
        // its pairs and the end record.
        for (int i = 0; i < depth; i++) f.U8(4).I32(100 + i).Str("N", 1).I32(1).Str("n", 1).U8(3).Str("N", 1);
        f.U8(10);
        f.I32(0).U8(10).U8(11);
        // A stack overflow would end the process rather than be caught here, so coming back at all
        // is half the test. Both a result and the format error are accepted.
        var e = Record.Exception(() => StringMapNrbf.Read(f.ToArray()));
        Assert.True(e is null or SaveFormatException, e?.ToString());
    }

    [Fact]
    public void RandomAndMutatedInputsOnlyEverGiveTheClearError()
    {
        var map = new OrderedDictionary<string, string?>();
        for (int i = 0; i < 40; i++) map["key" + i] = i % 4 == 0 ? null : (i % 5).ToString();
        var seeds = new[] { SmallMapFixture(), StringMapNrbf.Write(map, map.Count, 40) };
        // The fixed seed makes a failure repeatable. The time limit may stop the run early on a
        // slow machine, so the last check demands at least 1000 rounds.
        var result = SaveFuzzer.Run(seeds, rounds: 20_000, seed: 1234, maxSeconds: 20);
        Assert.True(result.Failure == null, result.Failure);
        Assert.True(result.Rounds >= 1000, "only " + result.Rounds + " rounds ran");
    }

    /// <summary>
    /// The length sits 10 bytes into the record: one for the type, four for the id, one for the
    /// kind and four for the rank.
    /// </summary>
    static int IndexOfArrayLength(byte[] file)
    {
        // The pair array record: 7, id 3, kind 0, rank 1, then the length.
        for (int i = 0; i + 10 < file.Length; i++)
            if (file[i] == 7 && file[i + 1] == 3 && file[i + 2] == 0 && file[i + 3] == 0 && file[i + 4] == 0 && file[i + 5] == 0 && file[i + 6] == 1)
                return i + 10;
        throw new InvalidOperationException("no array record");
    }

    /// <summary>
    /// Replaces the given number of bytes at an offset with others of any length; removing 0 makes
    /// it a pure insertion.
    /// </summary>
    static byte[] Splice(byte[] b, int at, int remove, byte[] insert) => [.. b.AsSpan(0, at), .. insert, .. b.AsSpan(at + remove)];
}
