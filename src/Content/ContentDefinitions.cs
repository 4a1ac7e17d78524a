using Apexline.Content.Bundles;
using Apexline.Content.Cars;
using Apexline.Content.Tracks;

namespace Apexline.Content;

/// <summary>The definitions the generators read (assets/content/).</summary>
public sealed class ContentDefinitions
{
    public CarDefinition[] Cars = [];
    public MapDefinition[] Maps = [];
    public RimDesign[] Rims = [];
    /// <summary>Every definition file's path (relative) and bytes, in path order: what the cache key hashes.</summary>
    public List<(string Path, byte[] Bytes)> Sources = new();

    public static ContentDefinitions Load(string folder)
    {
        var d = new ContentDefinitions();
        T Read<T>(string file) where T : class
        {
            var bytes = File.ReadAllBytes(file);
            d.Sources.Add((Path.GetRelativePath(folder, file).Replace('\\', '/'), bytes));
            return EngineJson.Read<T>(System.Text.Encoding.UTF8.GetString(bytes), file) ?? throw new InvalidDataException("Unreadable definition " + file);
        }
        IEnumerable<string> Files(string sub) =>
            Directory.Exists(Path.Combine(folder, sub)) ? Directory.GetFiles(Path.Combine(folder, sub), "*.json").OrderBy(f => f, StringComparer.Ordinal) : [];
        d.Cars = Files("cars").Select(Read<CarDefinition>).OrderBy(c => c.id).ToArray();
        d.Maps = Files("tracks").Select(Read<MapDefinition>).OrderBy(m => m.index).ToArray();
        d.Rims = Read<RimList>(Path.Combine(folder, "rims.json")).rims;
        for (int i = 0; i < d.Cars.Length; i++)
            if (d.Cars[i].id != i) throw new InvalidDataException("Car ids must run 0, 1, 2...: found " + d.Cars[i].id + " at " + i);
        for (int i = 0; i < d.Maps.Length; i++)
            if (d.Maps[i].index != i) throw new InvalidDataException("Map indices must run 0, 1, 2...: found " + d.Maps[i].index + " at " + i);
        d.Sources.Sort((a, b) => string.CompareOrdinal(a.Path, b.Path));
        return d;
    }

    sealed class RimList
    {
        public RimDesign[] rims = [];
    }
}
