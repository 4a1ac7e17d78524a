/*
 * Loads the car, map and rim definitions from JSON under one folder, checks them and keeps the raw
 * bytes of what it read. Load reads through its local Read, which records each file in Sources,
 * then fills in rev limits and checks the default customisations against those bytes. Sources is
 * sorted last, once every file has joined it. ContentBuild.Run takes the result as its input.
 */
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
        // Records the bytes it parses, from a single read, so Sources matches the loaded objects.
        // Paths use '/' on every platform.
        T Read<T>(string file) where T : class
        {
            var bytes = File.ReadAllBytes(file);
            d.Sources.Add((Path.GetRelativePath(folder, file).Replace('\\', '/'), bytes));
            return EngineJson.Read<T>(System.Text.Encoding.UTF8.GetString(bytes), file) ?? throw new InvalidDataException("Unreadable definition " + file);
        }
        // A missing subfolder gives an empty list, whereas a missing rims.json makes Load throw.
        IEnumerable<string> Files(string sub) =>
            Directory.Exists(Path.Combine(folder, sub)) ? Directory.GetFiles(Path.Combine(folder, sub), "*.json").OrderBy(f => f, StringComparer.Ordinal) : [];
        d.Cars = Files("cars").Select(Read<CarDefinition>).OrderBy(c => c.id).ToArray();
        d.Maps = Files("tracks").Select(Read<MapDefinition>).OrderBy(m => m.index).ToArray();
        d.Rims = Read<RimList>(Path.Combine(folder, "rims.json")).rims;
        // After the sort, each id must equal its position, which catches gaps and duplicates
        // alike: 0, 1, 3 and 0, 1, 1 both fail at position 2.
        for (int i = 0; i < d.Cars.Length; i++)
            if (d.Cars[i].id != i) throw new InvalidDataException("Car ids must run 0, 1, 2...: found " + d.Cars[i].id + " at " + i);
        foreach (var car in d.Cars) ReadRevLimit(d, folder, car);
        // Sources also holds map, rim and physics files, so car definitions are picked by their
        // path.
        foreach (var (path, bytes) in d.Sources)
            if (path.StartsWith("cars/", StringComparison.Ordinal)) CheckDefaultCustomization(path, bytes);
        for (int i = 0; i < d.Maps.Length; i++)
            if (d.Maps[i].index != i) throw new InvalidDataException("Map indices must run 0, 1, 2...: found " + d.Maps[i].index + " at " + i);
        d.Sources.Sort((a, b) => string.CompareOrdinal(a.Path, b.Path));
        return d;
    }

    /// <summary>
    /// The dashboard's rev scale comes from the car's physics record beside the definitions (its
    /// bytes join the sources, so a changed limit rebuilds the content); without one, or with a
    /// limit that is no positive number, the definition keeps its default.
    /// </summary>
    static void ReadRevLimit(ContentDefinitions d, string folder, CarDefinition car)
    {
        // CarStats is resolved from the parent of the definitions folder.
        string file = Path.GetFullPath(Path.Combine(folder, "..", ContentPaths.CarStats(car.id) + ".json"));
        if (!File.Exists(file)) return;
        var bytes = File.ReadAllBytes(file);
        d.Sources.Add((Path.GetRelativePath(folder, file).Replace('\\', '/'), bytes));
        using var doc = System.Text.Json.JsonDocument.Parse(bytes, new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true });
        // The kind is tested before GetSingle, which throws on anything but a number. A value too
        // large for a float can come back as infinity, hence the IsFinite test.
        if (doc.RootElement.TryGetProperty("engine", out var engine) && engine.ValueKind == System.Text.Json.JsonValueKind.Object
            && engine.TryGetProperty("mLimitRpm", out var limit) && limit.ValueKind == System.Text.Json.JsonValueKind.Number
            && limit.GetSingle() is > 0f and var rpm && float.IsFinite(rpm))
            car.limitRpm = rpm;
    }

    /// <summary>A car definition must give every value of its default customisation: a missing one would silently read 0.</summary>
    static void CheckDefaultCustomization(string path, byte[] bytes)
    {
        // Works on the raw JSON because in the loaded record an absent field looks the same as one
        // holding its default.
        using var doc = System.Text.Json.JsonDocument.Parse(bytes, new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (!doc.RootElement.TryGetProperty("defaultCustomization", out var rec) || rec.ValueKind != System.Text.Json.JsonValueKind.Object)
            throw new InvalidDataException(path + " has no defaultCustomization");
        var missing = new List<string>();
        // The record's public fields are the list of required names, so adding one there makes it
        // compulsory in every car file.
        foreach (var f in typeof(CustomizationRecord).GetFields())
            if (!rec.TryGetProperty(f.Name, out _)) missing.Add(f.Name);
        // When "visuals" itself is absent, the loop above has already listed it.
        if (rec.TryGetProperty("visuals", out var vis))
            foreach (var f in typeof(CustomizationVisualsRecord).GetFields())
                if (!vis.TryGetProperty(f.Name, out _)) missing.Add("visuals." + f.Name);
        if (missing.Count > 0) throw new InvalidDataException(path + ": the default customisation lacks " + string.Join(", ", missing));
    }

    /// <summary>
    /// Mirrors the outer object of rims.json; Load keeps only the array inside.
    /// </summary>
    sealed class RimList
    {
        public RimDesign[] rims = [];
    }
}
