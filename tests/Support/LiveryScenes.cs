using LE;

namespace Apexline.TestSupport;

/// <summary>Liveries for tests and benchmarks: decals spread over the texture plane, some of them in groups.</summary>
public static class LiveryScenes
{
    /// <summary>A livery of n decals (every third a text) with the first groups × members decals in groups of ids 10, 11, ...</summary>
    public static Livery Sample(int decals, int groups, int members = 5)
    {
        var l = new Livery();
        for (int i = 0; i < decals; i++)
        {
            var d = new Livery.Decal
            {
                layer = i,
                type = i % 3 == 2 ? DecalType.Text : DecalType.Texture,
                decalTextureIndex = i % 44,
                position = new Vector3(i * 0.01f, 0.5f + (i % 7) * 0.2f, 0f),
                rotation = new Vector3(0f, 0f, (i * 37) % 360),
                scale = new Vector3(0.2f + (i % 5) * 0.05f, 0.2f, 1f),
                mirrored = i % 4 == 0,
                color = new Color((i % 10) / 10f, 0.5f, 1f - (i % 10) / 10f, 1f),
                text = i % 3 == 2 ? "No " + i : "Text",
                font = i % 3,
            };
            l.AddDecal(d);
            int g = i / members;
            if (g >= groups) continue;
            d.GroupId = 10 + g;
            l.AddDecalToGroup(d, 10 + g);
        }
        for (int g = 0; g < l.groups!.Count; g++)
        {
            l.groups[g].scale = 1f + g * 0.1f;
            l.groups[g].rotation = g * 15f;
        }
        return l;
    }
}
