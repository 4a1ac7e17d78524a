using System.Globalization;

namespace LE;

// Drawing order. After a renumbering the top-level items (ungrouped decals and groups) hold the
// layers 0, 1, 2... in drawing order; a group of n members takes its own layer L and its members
// L+1 .. L+n, so the next top-level item gets L+n+1.
public sealed partial class Livery
{
    /// <summary>One item of the renumbering: its sort key, its layer before, and the decal or the group it stands for.</summary>
    public struct SorterElement
    {
        public int layer;
        public int layerOriginal;
        public Decal? d;
        public DecalGroup? g;
    }

    public void EditDecalLayer(Decal decal, int newLayer) => EditDecalLayer(decal, null, newLayer);

    public void EditDecalLayer(DecalGroup decalGroup, int newLayer) => EditDecalLayer(null, decalGroup, newLayer);

    /// <summary>
    /// Moves one decal or one group (the group when both are given) to a new layer and renumbers;
    /// with neither, compacts the layers in their order. A member decal moves only inside its group's
    /// span (a layer outside it, or a missing group, changes nothing). Equal keys keep list order.
    /// </summary>
    public void EditDecalLayer(Decal? decal, DecalGroup? decalGroup, int newLayer)
    {
        int oldLayer = 0;
        if (decal != null) oldLayer = decal.layer;
        if (decalGroup != null) oldLayer = decalGroup.Layer;
        Log.Info(oldLayer.ToString(CultureInfo.InvariantCulture) + " " + newLayer.ToString(CultureInfo.InvariantCulture));
        e.Clear();
        int counter;
        if (decal != null && decalGroup == null && decal.groupId >= 0)
        {
            var g = GetGroupById(decal.groupId);
            // A member whose group is gone: nothing to renumber against.
            if (g == null) return;
            int start = g.Layer + 1;
            int members = g.decals?.Count ?? 0;
            // A member stays inside its group's span.
            if (newLayer < start || newLayer > start + members) return;
            foreach (var m in g.decals!)
                e.Add(new SorterElement { layer = ReferenceEquals(m, decal) ? newLayer : ModifyLayer(oldLayer, newLayer, m.layer, 0), layerOriginal = m.layer, d = m });
            counter = start;
        }
        else
        {
            if (decals != null)
                foreach (var d in decals)
                {
                    // Members are renumbered with their group.
                    if (d.groupId >= 0) continue;
                    int key = decalGroup == null && ReferenceEquals(d, decal) ? newLayer : ModifyLayer(oldLayer, newLayer, d.layer, 0);
                    e.Add(new SorterElement { layer = key, layerOriginal = d.layer, d = d });
                }
            if (groups != null)
                foreach (var g in groups)
                {
                    int extra = newLayer - oldLayer < 0 ? g.decals?.Count ?? 0 : 0;
                    int key = ReferenceEquals(g, decalGroup) ? newLayer : ModifyLayer(oldLayer, newLayer, g.Layer, extra);
                    e.Add(new SorterElement { layer = key, layerOriginal = g.Layer, g = g });
                }
            counter = 0;
        }
        SortStable(e);
        Renumber(counter);
    }

    /// <summary>The shifted key of an item at layer decalLayer when one item moves from oldLayer to newLayer, plus offset.</summary>
    public int ModifyLayer(int oldLayer, int newLayer, int decalLayer, int offset)
    {
        int diff = newLayer - oldLayer;
        bool unshifted = diff <= 0 ? decalLayer < Math.Min(newLayer, oldLayer) : decalLayer > Math.Max(newLayer, oldLayer);
        return decalLayer + offset - (unshifted ? 0 : diff);
    }

    void Renumber(int c)
    {
        foreach (var s in e)
        {
            if (s.d != null)
            {
                s.d.Layer = c++;
                continue;
            }
            var g = s.g!;
            g.Layer = c++;
            if (g.decals == null) continue;
            SortMembersByLayer(g.decals);
            foreach (var m in g.decals) m.Layer = c++;
        }
    }

    static void SortStable(List<SorterElement> list) => InsertionSort(list, static s => s.layer);

    static void SortMembersByLayer(List<Decal> list) => InsertionSort(list, static d => d.layer);

    // Insertion sort: stable, allocation-free, and fast on the nearly sorted lists that layers give.
    static void InsertionSort<T>(List<T> list, Func<T, int> key)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var x = list[i];
            int k = key(x);
            int j = i - 1;
            while (j >= 0 && key(list[j]) > k)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = x;
        }
    }
}
