namespace LE;

/// <summary>
/// A car livery: every decal in the order it was added and the named decal groups in the order
/// they were created. Positions are in the decal texture plane (x along the car, y across the
/// texture; z ignored). The operations keep the group invariants: a decal's group id is -1 or the
/// id of one group, each group's member list holds exactly the decals carrying its id, and a group
/// left without members is removed. Main thread only.
/// </summary>
public sealed partial class Livery
{
    /// <summary>Every decal, grouped or not; null only in a livery read from a file without the member.</summary>
    public List<Decal>? decals;

    /// <summary>The groups; null only in a livery read from a file without the member.</summary>
    public List<DecalGroup>? groups;

    /// <summary>Working list of the layer renumbering (never stored).</summary>
    public List<SorterElement> e = new();

    public Livery()
    {
        decals = new List<Decal>();
        groups = new List<DecalGroup>();
    }

    // A livery as a file leaves it before its members are read: both lists absent.
    Livery(bool empty) { }

    internal static Livery CreateUnset() => new(true);

    /// <summary>Appends d (once) and makes this livery its owner.</summary>
    public void AddDecal(Decal d)
    {
        decals ??= new List<Decal>();
        d.livery = this;
        if (!decals.Contains(d)) decals.Add(d);
    }

    /// <summary>Appends a group as it is (no check for duplicates).</summary>
    public void AddGroup(DecalGroup dg)
    {
        groups ??= new List<DecalGroup>();
        groups.Add(dg);
    }

    /// <summary>Destroys every decal's list entry and scene element and every group's list entry; the lists keep their contents.</summary>
    public void Clear()
    {
        if (decals != null) foreach (var d in decals) d.Destroy();
        if (groups != null) foreach (var g in groups) g.Destroy();
    }

    /// <summary>Destroys d's entry and element, removes it (every occurrence) and from its group, then compacts the layers.</summary>
    public void DeleteDecal(Decal d)
    {
        d.Destroy();
        decals?.RemoveAll(x => ReferenceEquals(x, d));
        if (d.groupId >= 0) RemoveDecalFromGroup(d);
        EditDecalLayer(null, null, 0);
    }

    /// <summary>Takes d out of every group (its id becomes -1) and removes the groups left empty.</summary>
    public void RemoveDecalFromGroup(Decal d)
    {
        d.GroupId = -1;
        if (groups == null) return;
        foreach (var g in groups) g.decals?.RemoveAll(x => ReferenceEquals(x, d));
        RemoveEmptyDecalGroups();
    }

    /// <summary>
    /// Adds d to the group of that id, taking the group's mirror, flip and visibility; without such a
    /// group, creates it from d (its layer, mirror, flip and visibility). The caller sets d's group id.
    /// </summary>
    public void AddDecalToGroup(Decal d, int groupId)
    {
        var g = FindGroup(groupId);
        if (g != null)
        {
            (g.decals ??= new List<Decal>()).Add(d);
            d.Mirrored = g.Mirrored;
            d.MirroredFlip = g.FlipMirrored;
            d.Visible = g.IsVisible;
            g.OnPartUpdated();
            return;
        }
        CreateNewDecalGroup(groupId);
        g = groups![^1];
        g.decals!.Add(d);
        g.Layer = d.layer;
        g.Mirrored = d.mirrored;
        g.FlipMirrored = d.mirroredFlip;
        g.IsVisible = d.visible;
        g.OnPartUpdated();
    }

    /// <summary>Appends a new group "Group" + id with an empty member list and its editor list entry, linked both ways.</summary>
    public void CreateNewDecalGroup(int groupId)
    {
        groups ??= new List<DecalGroup>();
        var g = new DecalGroup
        {
            GroupId = groupId,
            GroupName = "Group" + groupId.ToString(System.Globalization.CultureInfo.InvariantCulture),
            decals = new List<Decal>(),
        };
        groups.Add(g);
        var ui = LiveryEditor.NewDecalGroupUIElement();
        g.ui = ui;
        ui?.Setup(g);
    }

    /// <summary>Removes every group without members, destroying its list entry.</summary>
    public void RemoveEmptyDecalGroups() => groups?.RemoveAll(g => g.ShouldBeRemoved());

    /// <summary>The first group of that id; none (logged) when there is none.</summary>
    public DecalGroup? GetGroupById(int id)
    {
        var g = FindGroup(id);
        if (g == null) Log.Info("GetGroupById, couldn't fin group with Id " + id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return g;
    }

    DecalGroup? FindGroup(int id)
    {
        if (groups == null) return null;
        foreach (var g in groups)
            if (g.GroupId == id) return g;
        return null;
    }

    /// <summary>Rebuilds every group's member list from the decals' group ids (in decal order), then each group's bounds.</summary>
    public void InitGroups()
    {
        if (groups == null) return;
        foreach (var g in groups) g.decals = new List<Decal>();
        if (decals != null)
            foreach (var d in decals)
            {
                // An ungrouped decal, or one naming no group, stays in no list.
                if (d.groupId < 0) continue;
                FindGroup(d.groupId)?.decals!.Add(d);
            }
        foreach (var g in groups) g.OnPartUpdated();
    }

    /// <summary>The number of groups (0 without a list).</summary>
    public int GetCustomizableElementCount() => groups?.Count ?? 0;

    /// <summary>The flipped mirror of pos in the group of that id; (0, 0, 0) with an error logged when there is none.</summary>
    public Vector3 GetMirroredFlipPos(int groupId, Vector3 pos)
    {
        var g = FindGroup(groupId);
        if (g != null) return g.GetMirroredFlipPos(pos);
        Log.Error("how");
        return Vector3.Zero;
    }

    /// <summary>The livery in the object-graph payload of a ".lvy" file (without the outer wrapper).</summary>
    public byte[] Serialize() => LiveryPayload.Write(this);

    /// <summary>Decodes a payload; throws <see cref="LiveryFormatException"/> (and nothing else) for one it refuses.</summary>
    public static Livery Deserialize(byte[] bytes) => LiveryPayload.Read(bytes);
}
