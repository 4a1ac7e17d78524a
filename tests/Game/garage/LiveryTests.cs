/*
 * Exercises Livery, DecalGroup and Decal records and the mirror helpers on small models built in
 * memory. Plain gives loose decals whose texture index keeps their identity while layers are
 * renumbered, and Grouped joins a decal to a group. Tests make a short chain of calls and compare
 * fields, and several end in AssertInvariants, which ties the livery's decal list to its groups.
 * Layer tests also read l.e, the sort entries EditDecalLayer leaves behind, so its keys are pinned
 * as well as the final order.
 */
using LE;
using static LE.Livery;

namespace Apexline.Tests.Game.Garage;

/// <summary>The livery model: defaults, groups and their invariants, layers, group transforms and mirrors.</summary>
public class LiveryTests
{
    /// <summary>A livery of ungrouped decals at layers 0 .. n-1, each at x = its index.</summary>
    static Livery Plain(int n)
    {
        var l = new Livery();
        for (int i = 0; i < n; i++) l.AddDecal(new Decal { layer = i, position = new Vector3(i, 0, 0), decalTextureIndex = i });
        return l;
    }

    static Decal Grouped(Livery l, int groupId, int layer, Vector3 pos, Vector3? scale = null)
    {
        var d = new Decal { layer = layer, position = pos, scale = scale ?? Vector3.One };
        // The decal goes into the livery, then gets its id, then joins. The join makes the group
        // when the id is new, so two calls with one id give one group of two.
        l.AddDecal(d);
        d.GroupId = groupId;
        l.AddDecalToGroup(d, groupId);
        return d;
    }

    static void AssertInvariants(Livery l)
    {
        foreach (var g in l.groups!)
        {
            Assert.NotEmpty(g.decals!);
            // A group's list must match the livery's list filtered by id, in the same order, so a
            // stale, missing or swapped member fails here.
            Assert.Equal(l.decals!.Where(d => d.groupId == g.GroupId), g.decals!);
        }
        Assert.All(l.decals!, d => Assert.True(d.groupId == -1 || l.groups!.Any(g => g.GroupId == d.groupId)));
        Assert.Equal(l.groups!.Count, l.groups.Select(g => g.GroupId).Distinct().Count());
    }

    [Fact]
    public void NewRecordsHaveTheirDefaults()
    {
        var d = new Decal();
        Assert.Equal((-1, true, 0, DecalType.Texture, 0), (d.groupId, d.visible, d.layer, d.type, d.decalTextureIndex));
        Assert.Equal((Vector3.Zero, Vector3.Zero, Vector3.One), (d.position, d.rotation, d.scale));
        Assert.Equal((false, false, new Color(1, 1, 1, 1), "Text", 0, 0, 0), (d.mirrored, d.mirroredFlip, d.color, d.text, d.font, d.fontStyle, d.fontEffect));
        var g = new DecalGroup();
        Assert.Equal(("", -1, 0, 1f, 0f, true, false, false), (g.GroupName, g.GroupId, g.Layer, g.scale, g.rotation, g.IsVisible, g.Mirrored, g.FlipMirrored));
        var l = new Livery();
        Assert.Empty(l.decals!);
        Assert.Empty(l.groups!);
        Assert.Equal(0, l.GetCustomizableElementCount());
        var copy = Decal.CreateCopy(new Decal { layer = 4, text = null, color = Color.Red, scale = new Vector3(2, 3, 4), mirroredFlip = true });
        Assert.Equal((4, null, Color.Red, new Vector3(2, 3, 4), true), (copy.layer, copy.text, copy.color, copy.scale, copy.mirroredFlip));
        Assert.Null(copy.livery);
    }

    [Fact]
    public void ANewGroupTakesItsFirstDecalAndLaterMembersTakeTheGroups()
    {
        var l = new Livery();
        // These values differ from a new group's defaults, so the tuple below matches only if the
        // group took them from the decal.
        var first = new Decal { layer = 5, mirrored = true, mirroredFlip = true, visible = false };
        l.AddDecal(first);
        first.GroupId = 3;
        l.AddDecalToGroup(first, 3);
        var g = l.groups!.Single();
        Assert.Equal(("Group3", 3, 5, true, true, false), (g.GroupName, g.GroupId, g.Layer, g.Mirrored, g.FlipMirrored, g.IsVisible));
        var second = new Decal();
        l.AddDecal(second);
        second.GroupId = 3;
        l.AddDecalToGroup(second, 3);
        Assert.Equal((true, true, false), (second.mirrored, second.mirroredFlip, second.visible));
        AssertInvariants(l);
        l.RemoveDecalFromGroup(first);
        Assert.Equal([second], g.decals!);
        Assert.Equal(-1, first.groupId);
        // Taking out the last member removes the group too, while both decals stay in the livery,
        // as the count of 2 below shows.
        l.RemoveDecalFromGroup(second);
        Assert.Empty(l.groups!);
        AssertInvariants(l);
        l.AddDecal(second);
        Assert.Equal(2, l.decals!.Count); // a decal is added once
    }

    [Fact]
    public void DeletingADecalCompactsTheLayersInTheirOrder()
    {
        var l = Plain(4);
        var second = l.decals![1];
        l.DeleteDecal(second);
        Assert.Equal([0, 1, 2], l.decals!.Select(d => d.layer));
        // Layers 0, 2, 3 close up to 0, 1, 2; the texture indices show which decals survived and
        // that their order held.
        Assert.Equal([0, 2, 3], l.decals!.Select(d => d.decalTextureIndex));
    }

    [Fact]
    public void MovingAnUngroupedDecalUpShiftsTheOthersDown()
    {
        var l = Plain(4);
        var moved = l.decals![1];
        l.EditDecalLayer(moved, 3);
        Assert.Equal([0, 3, 1, 2], l.decals!.Select(d => d.layer)); // order: old 0, old 2, old 3, moved
        // The move from 1 to 3 spans 2 layers, so the other keys are the old layers less 2: 0, 2
        // and 3 give -2, 0 and 1. Sorted with the moved decal's 3, each entry's rank becomes its
        // new layer.
        Assert.Equal([-2, 3, 0, 1], l.e.OrderBy(s => s.layerOriginal).Select(s => s.layer));
    }

    [Theory]
    [InlineData(2, 2, 3)] // B keyed 2, G keyed 3 (its shifted layer 1 plus its 2 members)
    [InlineData(1, 1, 6)] // B keyed 1, G keyed 6: the same order
    public void MovingADecalPastAGroupCountsTheGroupsMembers(int newLayer, int keyB, int keyG)
    {
        var l = new Livery();
        var a = new Decal { layer = 0 };
        l.AddDecal(a);
        var m1 = Grouped(l, 7, 2, Vector3.Zero);
        var m2 = Grouped(l, 7, 3, Vector3.One);
        // The group took layer 2 from its first member; 1 puts it just before its members: a 0,
        // group 1, members 2 and 3, b 4.
        l.groups![0].Layer = 1;
        var b = new Decal { layer = 4 };
        l.AddDecal(b);
        l.EditDecalLayer(b, newLayer);
        Assert.Equal(keyB, l.e.Single(s => s.d == b).layer);
        Assert.Equal(keyG, l.e.Single(s => s.g != null).layer);
        // Both key pairs sort b before the group, so b gets 1. The group uses layer 2 itself and
        // its members follow on 3 and 4.
        Assert.Equal((0, 1, 2, 3, 4), (a.layer, b.layer, l.groups[0].Layer, m1.layer, m2.layer));
        AssertInvariants(l);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(7, false)]
    [InlineData(6, true)]
    public void AMemberMovesOnlyInsideItsGroupsSpan(int newLayer, bool moves)
    {
        var l = new Livery();
        var m = new[] { Grouped(l, 1, 3, Vector3.Zero), Grouped(l, 1, 4, Vector3.Zero), Grouped(l, 1, 5, Vector3.Zero) };
        // With the group at 2 and members at 3 to 5, targets 2 and 7 change nothing. Target 6, one
        // past the last member, is accepted: the first member ends on 5, the others step down to 3
        // and 4, and the loose decal keeps 6.
        l.groups![0].Layer = 2;
        var next = new Decal { layer = 6 };
        l.AddDecal(next);
        l.EditDecalLayer(m[0], newLayer);
        Assert.Equal(moves ? [5, 3, 4] : [3, 4, 5], m.Select(d => d.layer));
        Assert.Equal(6, next.layer);
    }

    [Fact]
    public void EqualKeysKeepListOrder()
    {
        var l = Plain(3);
        foreach (var d in l.decals!) d.layer = 0;
        // With nothing to move, the call only renumbers. The three layers tie at 0, so getting 0,
        // 1, 2 needs a stable sort.
        l.EditDecalLayer(null, null, 0);
        Assert.Equal([0, 1, 2], l.decals!.Select(d => d.layer));
    }

    [Fact]
    public void GroupScaleAndTurnActAboutTheCentreAndGoBack()
    {
        var l = new Livery();
        var a = Grouped(l, 1, 0, new Vector3(1, 0, 0));
        var b = Grouped(l, 1, 1, new Vector3(-1, 0, 0));
        var g = l.groups![0];
        Assert.Equal(Vector3.Zero, g.Center);
        // SetScale takes the wanted scale, not a factor: members change by new over previous, here
        // 2 / 1 and then 1 / 2, so setting 1 restores them.
        g.SetScale(2f);
        Assert.Equal((new Vector3(2, 0, 0), new Vector3(2, 2, 2)), (a.position, a.scale));
        g.SetScale(1f);
        Assert.Equal((new Vector3(1, 0, 0), Vector3.One), (a.position, a.scale));
        // A quarter turn about the centre carries (1, 0, 0) to (0, 1, 0) and adds 90 to the
        // decal's own Z. The tolerance absorbs rounding.
        g.SetRotation(90f);
        Assert.True(Vector3.Distance(new Vector3(0, 1, 0), a.position) < 1e-5f, a.position.ToString());
        Assert.True(Vector3.Distance(new Vector3(0, -1, 0), b.position) < 1e-5f);
        Assert.Equal(90f, a.rotation.Z, 3);
        g.SetRotation(0f);
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), a.position) < 1e-5f);
        g.SetPosition(new Vector3(5, 5, 0));
        Assert.Equal((new Vector3(6, 5, 0), new Vector3(5, 5, 0)), (a.position, g.Center));
    }

    [Theory]
    [InlineData(0f, 2f)]            // a group read without "scale"
    [InlineData(float.NaN, 2f)]
    [InlineData(-1f, 2f)]
    public void APreviousScaleThatIsNoPositiveNumberCountsAsOne(float previous, float s)
    {
        var l = new Livery();
        var a = Grouped(l, 1, 0, new Vector3(1, 0, 0));
        Grouped(l, 1, 1, new Vector3(-1, 0, 0));
        var g = l.groups![0];
        // Writing the field leaves the members at scale 1. As a divisor, 0 would give infinity,
        // NaN would spread and -1 would turn the layout over; counted as 1, the factor is 2 / 1.
        g.scale = previous;
        g.SetScale(s);
        Assert.Equal((new Vector3(2, 0, 0), new Vector3(2, 2, 2), s), (a.position, a.scale, g.scale));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NaN)]
    public void ANewScaleThatIsNoPositiveNumberIsRefused(float s)
    {
        TestLog.ExpectWarning("refused scale");
        var l = new Livery();
        var a = Grouped(l, 1, 0, new Vector3(1, 0, 0));
        var g = l.groups![0];
        g.SetScale(s);
        Assert.Equal((new Vector3(1, 0, 0), Vector3.One, 1f), (a.position, a.scale, g.scale));
    }

    [Fact]
    public void MirrorsAcrossTheSidesLine()
    {
        var m = LiveryEditor.GetMirroredPos(new Vector3(0.5f, 1f, 0f));
        Assert.Equal(0.5f, m.X);
        // The mirror line is at y = 1.907 and x is kept: 2 * 1.907 - 1 = 2.814. A point on the
        // line maps to itself.
        Assert.Equal(2.814f, m.Y, 4);
        Assert.Equal(1.907f, LiveryEditor.GetMirroredPos(new Vector3(3f, 1.907f, 0f)).Y, 5);
        var l = new Livery();
        var a = Grouped(l, 4, 0, new Vector3(1, 1, 0), new Vector3(0, 0, 1));
        Grouped(l, 4, 1, new Vector3(-1, 1, 0), new Vector3(0, 0, 1));
        // The flipped mirror carries the layout to the mirrored centre (0, 2.814) turned half a turn.
        var f = l.GetMirroredFlipPos(4, a.position);
        // The centre is (0, 1, 0) and a is offset from it by (1, 0, 0). Half a turn makes that
        // (-1, 0, 0), added to (0, 2.814, 0); without the flip the offset stays as it is.
        Assert.True(Vector3.Distance(new Vector3(-1, 2.814f, 0), f) < 1e-4f, f.ToString());
        var g = l.groups![0];
        Assert.True(Vector3.Distance(new Vector3(1, 2.814f, 0), g.GetMirroredPos(a.position, false)) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(-1, 2.814f, 0), g.GetMirroredPos(a.position, true)) < 1e-4f);
        TestLog.ExpectError("how");
        Assert.Equal(Vector3.Zero, l.GetMirroredFlipPos(99, a.position));
    }

    [Fact]
    public void GroupWideChangesSetEveryMember()
    {
        var l = new Livery();
        var a = Grouped(l, 1, 0, Vector3.Zero);
        var b = Grouped(l, 1, 1, Vector3.Zero);
        var g = l.groups![0];
        g.SetMirrored(true);
        g.SetMirroredFlip(true);
        g.SetVisible(false);
        Assert.All(new[] { a, b }, d => Assert.Equal((true, true, false), (d.mirrored, d.mirroredFlip, d.visible)));
    }

    [Fact]
    public void InitGroupsRebuildsMembersWhateverTheStoredOrder()
    {
        var l = new Livery();
        // Ids are set without joining a group. Groups are added as 5 then 1 while decals come as
        // 1, 5, 1, 9, so matching by position instead of id would fail.
        var d1 = new Decal { groupId = 1, position = new Vector3(1, 0, 0) };
        var d5 = new Decal { groupId = 5, position = new Vector3(5, 0, 0) };
        var d1b = new Decal { groupId = 1, position = new Vector3(3, 0, 0) };
        var stray = new Decal { groupId = 9 };
        foreach (var d in new[] { d1, d5, d1b, stray }) l.AddDecal(d);
        l.AddGroup(new DecalGroup { GroupId = 5 });
        l.AddGroup(new DecalGroup { GroupId = 1 });
        l.InitGroups();
        Assert.Equal([d5], l.groups![0].decals!);
        Assert.Equal([d1, d1b], l.groups[1].decals!);
        Assert.Equal(new Vector3(2, 0, 0), l.groups[1].Center);
        Assert.Null(l.GetGroupById(9));
    }

    /// <summary>A scene element that counts how often the decal is re-applied.</summary>
    sealed class CountingElement : DecalElement
    {
        public int Setups;
        public override void Setup(Decal decal) => Setups++;
    }

    [Fact]
    public void EveryPropertyWriteReappliesTheDecalToItsElement()
    {
        var e = new CountingElement();
        var d = new Decal { de = e };
        d.Position = Vector3.One;
        d.Layer = 3;
        d.MirroredFlip = true;
        d.Text = "Go";
        // Four property writes give exactly four calls, so attaching the element through de did
        // not cause one.
        Assert.Equal(4, e.Setups);
        d.position = Vector3.Zero; // the field alone does not
        Assert.Equal(4, e.Setups);
    }
}
