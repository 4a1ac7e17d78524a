/*
 * Tests the two layers of a livery file: the payload that Livery.Serialize and Deserialize handle,
 * and the wrapper that LiveryNrbf puts round it. The nested builder P writes payloads entry by
 * entry, both as the exact bytes expected from the serializer and as odd or damaged input for the
 * reader. Root and OneDecal open nodes that the test must close again, with Done giving the
 * finished bytes. The reader has one way to refuse, a LiveryFormatException, and the last tests
 * hold it to that with a table of bad payloads and a fuzzer.
 */
using System.Buffers.Binary;
using System.Text;
using LE;

namespace Apexline.Tests.Game.Garage;

/// <summary>The ".lvy" format: the payload's byte vectors, round trips, the outer wrapper and hostile payloads.</summary>
public class LiveryFormatTests
{
    /// <summary>Builds payload bytes entry by entry.</summary>
    sealed class P
    {
        /// <summary>
        /// The builder's methods append here and return the same object, so a chain of calls reads
        /// in the order of the bytes. A payload kept in a variable keeps growing with each further
        /// call.
        /// </summary>
        readonly List<byte> b = new();
        public P Byte(params byte[] v) { b.AddRange(v); return this; }
        public P Int(int v) { var s = new byte[4]; BinaryPrimitives.WriteInt32LittleEndian(s, v); return Byte(s); }
        public P Long(long v) { var s = new byte[8]; BinaryPrimitives.WriteInt64LittleEndian(s, v); return Byte(s); }
        public P Float(float v) { var s = new byte[4]; BinaryPrimitives.WriteSingleLittleEndian(s, v); return Byte(s); }
        /// <summary>
        /// A text is a flag byte 1, the length in UTF-16 units and then two bytes per unit, so "hi"
        /// takes 1 + 4 + 4 = 9 bytes. The length is not a byte count.
        /// </summary>
        public P Text(string t) { Byte(1).Int(t.Length); return Byte(Encoding.Unicode.GetBytes(t)); }
        /// <summary>
        /// 0x2F introduces a type by id and full name. Later entries can refer to it with 0x30 and
        /// the id alone.
        /// </summary>
        public P Type(int id, string name) => Byte(0x2F).Int(id).Text(name);
        public P Named(byte kind, string name) => Byte(kind).Text(name);
        public byte[] Done() => b.ToArray();

        /// <summary>The root's opening: UnnamedStartOfReferenceNode, type 0 the livery, reference 0.</summary>
        public static P Root() => new P().Byte(0x02).Type(0, "LE.Livery, Apexline.Game").Int(0);

        /// <summary>Opening of a "decals" list holding one decal whose members follow.</summary>
        public static P OneDecal() => Root().Named(0x01, "decals").Type(1, "System.Collections.Generic.List`1[[LE.Livery+Decal, Apexline.Game]], System.Private.CoreLib")
            .Int(1).Byte(0x06).Long(1).Byte(0x02).Type(2, "LE.Livery+Decal, Apexline.Game").Int(2);

        /// <summary>Closes the decal, the list and the root.</summary>
        public P CloseDecal() => Byte(0x05, 0x07, 0x05, 0x05);
    }

    [Fact]
    public void ANewEmptyLiveryIsTheRootAndTwoEmptyLists()
    {
        // Each list is a named node with its type and reference id, then 0x06 with a 64-bit
        // element count of 0, 0x07 to end the array and 0x05 to end the node. The root took type 0
        // and reference 0, so the lists go on with 1 and 2. The last 0x05 closes the root.
        var expected = P.Root()
            .Named(0x01, "decals").Type(1, "System.Collections.Generic.List`1[[LE.Livery+Decal, Apexline.Game]], System.Private.CoreLib").Int(1).Byte(0x06).Long(0).Byte(0x07, 0x05)
            .Named(0x01, "groups").Type(2, "System.Collections.Generic.List`1[[LE.Livery+DecalGroup, Apexline.Game]], System.Private.CoreLib").Int(2).Byte(0x06).Long(0).Byte(0x07, 0x05)
            .Byte(0x05).Done();
        Assert.Equal(Convert.ToHexString(expected), Convert.ToHexString(new Livery().Serialize()));
    }

    [Fact]
    public void MembersAreWrittenAsTheirNamedEntries()
    {
        var l = new Livery();
        // This is a text decal whose text is null and which belongs to no group, so the expected
        // bytes below cover both special cases.
        l.AddDecal(new Livery.Decal { type = DecalType.Text, text = null });
        string hex = Convert.ToHexString(l.Serialize());
        // "groupId" of an ungrouped decal: 24 bytes.
        Assert.Contains("170107000000" + Convert.ToHexString(Encoding.Unicode.GetBytes("groupId")) + "FFFFFFFF", hex);
        // An enum is written as a 64-bit number, so the value 1 takes eight bytes although the
        // type has few members.
        Assert.Contains("1D0104000000" + Convert.ToHexString(Encoding.Unicode.GetBytes("type")) + "0100000000000000", hex);
        // A null has a kind of its own, 2D, followed by the name and no value. That keeps it apart
        // from an empty text.
        Assert.Contains("2D0104000000" + Convert.ToHexString(Encoding.Unicode.GetBytes("text")), hex);
        Assert.Null(Livery.Deserialize(l.Serialize()).decals![0].text);
    }

    [Fact]
    public void TypeIdsCountInOrderOfFirstAppearance()
    {
        string Names(Livery l) => string.Join("|", LiveryPayloadTypes(l.Serialize()));
        Assert.Equal("0 LE.Livery|1 System.Collections.Generic.List`1[[LE.Livery+Decal|2 LE.Livery+Decal|3 System.Numerics.Vector3|4 Apexline.Engine.Color|5 System.Collections.Generic.List`1[[LE.Livery+DecalGroup|6 LE.Livery+DecalGroup",
            Names(LiveryScenes.Sample(3, 1)));
        var groupsOnly = new Livery();
        groupsOnly.AddGroup(new Livery.DecalGroup { GroupId = 1 });
        // The empty decal list is still written and takes id 1, but no decal follows, so Decal,
        // Vector3 and Color get no ids. The group list therefore moves up from 5 to 2.
        Assert.EndsWith("2 System.Collections.Generic.List`1[[LE.Livery+DecalGroup|3 LE.Livery+DecalGroup", Names(groupsOnly));
    }

    /// <summary>The ids and names (up to their first comma) of the TypeName entries, found by their names' text.</summary>
    static IEnumerable<string> LiveryPayloadTypes(byte[] p)
    {
        // The scan tries each offset without parsing the payload: the kind is at i, the id at i +
        // 1, the text flag at i + 5, the length at i + 6 and the name from i + 10. The loop bound
        // keeps both integer reads inside the array.
        for (int i = 0; i + 10 < p.Length; i++)
        {
            if (p[i] != 0x2F || p[i + 5] != 1) continue;
            int n = BinaryPrimitives.ReadInt32LittleEndian(p.AsSpan(i + 6));
            // A 0x2F can also be part of some other value, and the length read after it is then
            // arbitrary. Lengths that are not positive, too long or past the end are skipped.
            if (n <= 0 || n > 200 || i + 10 + 2 * n > p.Length) continue;
            string name = Encoding.Unicode.GetString(p, i + 10, 2 * n);
            // Type names have a comma and a space before the assembly, so other text that got this
            // far is dropped. The comma also makes the IndexOf below find something.
            if (!name.Contains(", ", StringComparison.Ordinal)) continue;
            yield return BinaryPrimitives.ReadInt32LittleEndian(p.AsSpan(i + 1)) + " " + name[..name.IndexOf(',')];
        }
    }

    [Fact]
    public void ALiveryRoundTripsByteForByteAndFieldForField()
    {
        var l = LiveryScenes.Sample(40, 4);
        // One null text and one null group name are put in, since null has to come back as null
        // and not as an empty text.
        l.decals![3].text = null;
        l.groups![1].GroupName = null;
        byte[] bytes = l.Serialize();
        var back = Livery.Deserialize(bytes);
        // Equal bytes alone would miss a field that is not written at all, so the decals and
        // groups are also compared value by value below.
        Assert.Equal(bytes, back.Serialize());
        Assert.Equal(l.decals.Count, back.decals!.Count);
        for (int i = 0; i < l.decals.Count; i++)
        {
            var (a, b) = (l.decals[i], back.decals[i]);
            Assert.Equal((a.groupId, a.visible, a.layer, a.type, a.decalTextureIndex, a.position, a.rotation, a.scale), (b.groupId, b.visible, b.layer, b.type, b.decalTextureIndex, b.position, b.rotation, b.scale));
            Assert.Equal((a.mirrored, a.mirroredFlip, a.color, a.text, a.font, a.fontStyle, a.fontEffect), (b.mirrored, b.mirroredFlip, b.color, b.text, b.font, b.fontStyle, b.fontEffect));
        }
        Assert.Equal(l.groups.Select(g => (g.GroupName, g.GroupId, g.Layer, g.scale, g.rotation, g.IsVisible, g.Mirrored, g.FlipMirrored)),
            back.groups!.Select(g => (g.GroupName, g.GroupId, g.Layer, g.scale, g.rotation, g.IsVisible, g.Mirrored, g.FlipMirrored)));
        // A group's members are never written: none until rebuilt.
        Assert.All(back.groups!, g => Assert.Null(g.decals));
        // Decals carry only their group's id, and InitGroups builds the member lists from those
        // ids. Code that loads a livery has to call it before it reads a group's decals.
        back.InitGroups();
        Assert.Equal(5, back.groups![0].decals!.Count);
    }

    [Fact]
    public void TheWrapperIsTheByteArrayStreamOfPayloadPlus28Bytes()
    {
        byte[] payload = [9, 8, 7];
        byte[] file = LiveryNrbf.Wrap(payload);
        // The header takes 17 bytes. A byte array record follows with the kind 0F, the id 1, the
        // length 3 and the element type 02, which is 10 bytes. After the payload comes the end
        // mark 0B, and 17 + 10 + 1 gives the 28 extra bytes.
        Assert.Equal("0001000000FFFFFFFF01000000000000000F0100000003000000020908070B", Convert.ToHexString(file));
        Assert.Equal(payload, LiveryNrbf.Unwrap(file));
        Assert.Equal(new Livery().Serialize().Length + 28, LiveryNrbf.Wrap(new Livery().Serialize()).Length);
    }

    [Fact]
    public void AWellFormedStreamWhoseRootIsNoByteArrayIsRefused()
    {
        // A stream whose root is a string: header, BinaryObjectString id 1 "hi", end.
        byte[] stringRoot = [0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0, 6, 1, 0, 0, 0, 2, (byte)'h', (byte)'i', 0x0B];
        Assert.Throws<LiveryFormatException>(() => LiveryNrbf.Unwrap(stringRoot));
        // Bytes that are no stream at all must lead to the same exception type, so callers need to
        // catch only one.
        Assert.Throws<LiveryFormatException>(() => LiveryNrbf.Unwrap(Encoding.UTF8.GetBytes("not a stream at all")));
    }

    [Fact]
    public void AMemberAbsentKeepsItsZeroValueAndUnknownMembersAreSkipped()
    {
        // Between two known members stand an unknown named text and an integer without a name. The
        // reader has to take in their values fully, or "font" would be read from the wrong place.
        // The font comes as a single byte and is widened to an integer.
        var p = P.OneDecal().Named(0x17, "layer").Int(4).Named(0x27, "mystery").Text("x").Byte(0x18).Int(9).Named(0x11, "font").Byte(2).CloseDecal().Done();
        var d = Livery.Deserialize(p).decals!.Single();
        // Absent members get zero values and not those of a new decal: the group id is 0 here,
        // while a new ungrouped decal has -1. The scale is zero and the decal is not visible.
        Assert.Equal((4, 2, false, Vector3.Zero, null, 0), (d.layer, d.font, d.visible, d.scale, d.text, d.groupId));
        // An absent list stays null, unlike in a new livery, where it is empty.
        Assert.Null(Livery.Deserialize(p).groups);
    }

    [Fact]
    public void AnInternalReferenceReadsAsMissing()
    {
        // 0x09 refers back to an object by its reference id, here the root's 0. It is not
        // followed, so the text becomes null and the rest of the payload is still read.
        var p = P.OneDecal().Named(0x09, "text").Int(0).CloseDecal().Done();
        Assert.Null(Livery.Deserialize(p).decals!.Single().text);
    }

    [Fact]
    public void AGroupRepeatingAnEarlierIdIsDropped()
    {
        var l = new Livery();
        l.AddGroup(new Livery.DecalGroup { GroupId = 3, GroupName = "first" });
        l.AddGroup(new Livery.DecalGroup { GroupId = 3, GroupName = "again" });
        l.AddGroup(new Livery.DecalGroup { GroupId = 4 });
        // The first group with id 3 stays and the second is left out. Group 4 was given no name
        // and reads back as an empty text.
        Assert.Equal(["first", ""], Livery.Deserialize(l.Serialize()).groups!.Select(g => g.GroupName));
    }

    public static TheoryData<string, byte[]> Refused()
    {
        // Twenty nodes are nested in "x", which itself lies in the root, so the depth reaches 22
        // where 16 is the limit. 0x2E marks a node without a type.
        var deep = P.Root().Named(0x01, "x").Byte(0x2E).Int(1);
        for (int i = 0; i < 20; i++) deep.Named(0x03, "s").Byte(0x2E);
        var manyDecals = P.Root().Named(0x01, "decals").Type(1, "System.Collections.Generic.List`1[[LE.Livery+Decal, Apexline.Game]], System.Private.CoreLib").Int(1).Byte(0x06).Long(1001);
        for (int i = 0; i < 1001; i++) manyDecals.Byte(0x02).Byte(0x30).Int(1).Int(i + 2).Byte(0x05);
        // Each row is a label and a payload that breaks one rule. Several lie just past a limit,
        // such as 257 characters, or claim a size that the remaining bytes cannot hold, such as
        // 200 characters with none following. The integer row holds 2^40, which is more than the
        // 32-bit layer can take.
        return new()
        {
            { "empty", [] },
            { "cut short", P.Root().Done() },
            { "an unknown kind", P.Root().Byte(0x08).Done() },
            { "an unknown type name", new P().Byte(0x02).Type(0, "System.IO.FileInfo, System.Private.CoreLib").Int(0).Byte(0x05).Done() },
            { "an unknown type id", new P().Byte(0x02).Byte(0x30).Int(5).Int(0).Byte(0x05).Done() },
            { "a root that is no livery", new P().Byte(0x02).Type(0, "LE.Livery+Decal, Apexline.Game").Int(0).Byte(0x05).Done() },
            { "a NaN float", P.OneDecal().Named(0x03, "position").Type(3, "System.Numerics.Vector3, System.Private.CoreLib").Byte(0x20).Float(float.NaN).Byte(0x05).CloseDecal().Done() },
            { "an integer that does not fit", P.OneDecal().Named(0x1B, "layer").Long(1L << 40).CloseDecal().Done() },
            { "a decal type out of range", P.OneDecal().Named(0x1D, "type").Long(7).CloseDecal().Done() },
            { "a text of 257 characters", P.OneDecal().Named(0x27, "text").Text(new string('a', 257)).CloseDecal().Done() },
            { "a text longer than the bytes left", P.OneDecal().Named(0x27, "text").Byte(1).Int(200).Done() },
            { "an array claiming more than the bytes left", P.Root().Named(0x01, "decals").Byte(0x2E).Int(1).Byte(0x06).Long(long.MaxValue).Done() },
            { "nesting deeper than 16", deep.Done() },
            { "1,001 decals", manyDecals.Done() },
            { "a text flag 7", P.Root().Byte(0x27).Byte(7).Int(0).Done() },
        };
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void AHostilePayloadIsRefusedWithTheOneError(string what, byte[] payload)
    {
        // The exception is caught whatever its type, so the message can name the payload and what
        // was thrown. A payload that is accepted gives null, which fails the type test as well.
        var e = Record.Exception(() => Livery.Deserialize(payload));
        Assert.True(e is LiveryFormatException, what + ": " + e?.GetType().Name + " " + e?.Message);
    }

    [Fact]
    public void TheFuzzerFindsNoErrorButTheRefusal()
    {
        // The fixed seed makes a failure repeatable, and the time limit may end the run before
        // 20,000 rounds.
        var result = LiveryFuzzer.Run(LiveryFuzzer.Seeds(), rounds: 20_000, seed: 4321, maxSeconds: 15);
        Assert.True(result.Failure == null, result.Failure);
        // A run cut short by the time limit could pass without having tried much, so a least
        // number of rounds is required.
        Assert.True(result.Rounds > 1000, "rounds: " + result.Rounds);
    }
}
