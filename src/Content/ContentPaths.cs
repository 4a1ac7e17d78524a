using System.Globalization;

namespace Apexline.Content;

/// <summary>
/// The resource paths of the content, in one table: where the generators write each file and
/// where the templates, the catalogs and the race read it. Paths are relative to a resource
/// folder, '/'-separated and without extension, as <c>Resources.Load</c> takes them ("Cars/0/Data").
/// Pure functions of their arguments; any thread. Numbers are written in the invariant culture;
/// a negative or unknown index gives a path that simply names no resource.
/// </summary>
public static class ContentPaths
{
    static string N(int i) => i.ToString(CultureInfo.InvariantCulture);

    // Cars: "Cars/N/...".

    /// <summary>The folder of car <paramref name="id"/>.</summary>
    public static string Car(int id) => "Cars/" + N(id);
    /// <summary>The car's model template (generated, registered by the content library).</summary>
    public static string CarModel(int id) => Car(id) + "/Car";
    /// <summary>The car's catalog record (generated).</summary>
    public static string CarData(int id) => Car(id) + "/Data";
    /// <summary>The car's physics record (written by hand in the data folder).</summary>
    public static string CarStats(int id) => Car(id) + "/Stats";
    /// <summary>The car's AI tuning record.</summary>
    public static string CarAI(int id) => Car(id) + "/AI";
    /// <summary>The car's in-car dashboard: its panel and gauges (generated).</summary>
    public static string CarDashboard(int id) => Car(id) + "/Dashboard";
    /// <summary>The dial face behind the dashboard's needle for one gauge slot ("speedo", "rpm").</summary>
    public static string CarDashboardFace(int id, string slot) => CarDashboard(id) + "_" + slot;
    /// <summary>The car's base texture (generated).</summary>
    public static string CarBaseTexture(int id) => Car(id) + "/Base";
    /// <summary>One of the car's meshes (generated): "Body", "Windows", "Shadow"...</summary>
    public static string CarMesh(int id, string name) => Car(id) + "/Meshes/" + name;
    /// <summary>The car's own paint job <paramref name="index"/> (a mask texture).</summary>
    public static string CarPaintjob(int id, int index) => Car(id) + "/Paint/" + N(index);
    /// <summary>The icon of the car's own paint job <paramref name="index"/>.</summary>
    public static string CarPaintjobIcon(int id, int index) => CarPaintjob(id, index) + "_Icon";

    // Maps and their layouts: "Tracks/M/...".

    /// <summary>The folder of map <paramref name="map"/>.</summary>
    public static string Map(int map) => "Tracks/" + N(map);
    /// <summary>The map's scene record (the track catalog's entry).</summary>
    public static string Scene(int map) => Map(map) + "/Scene";
    /// <summary>The map's icon.</summary>
    public static string SceneIcon(int map) => Scene(map) + "_Icon";
    /// <summary>The list of the map's scenery parts.</summary>
    public static string SceneParts(int map) => Scene(map) + "_Parts";
    /// <summary>The map's free-drive template.</summary>
    public static string Freedrive(int map) => Scene(map) + "_Freedrive";
    /// <summary>A mesh of the map's scenery.</summary>
    public static string SceneMesh(int map, string name) => Map(map) + "/Meshes/" + name;
    /// <summary>The map's sun, sky and fog.</summary>
    public static string Environment(int map) => Map(map) + "/Environment";
    /// <summary>The template of layout <paramref name="track"/> of the map.</summary>
    public static string Track(int map, int track) => Map(map) + "/Track" + N(track);
    /// <summary>The layout's plain data.</summary>
    public static string TrackLayout(int map, int track) => Track(map, track) + "_Layout";
    /// <summary>The list of the layout's own parts.</summary>
    public static string TrackParts(int map, int track) => Track(map, track) + "_Parts";
    /// <summary>A mesh of the layout's own parts (road, kerbs, walls...).</summary>
    public static string TrackMesh(int map, int track, string name) => Track(map, track) + "/" + name;
    /// <summary>The layout's icon.</summary>
    public static string TrackIcon(int map, int track) => Track(map, track) + "_Icon";

    // Customisation pictures: "Customization/...".

    /// <summary>The icon of paint preset <paramref name="n"/>.</summary>
    public static string PaintPresetIcon(int n) => "Customization/PaintPreset" + N(n);
    /// <summary>The icon of decal set <paramref name="n"/>.</summary>
    public static string DecalSetIcon(int n) => "Customization/DecalSet" + N(n);
    /// <summary>Race-number background <paramref name="n"/>.</summary>
    public static string DigitsBackground(int n) => "Customization/DigitsBackground" + N(n);

    // Shared parts.

    /// <summary>The shared wheel model's template.</summary>
    public const string WheelModel = "Prefabs/Other/WheelModel";
    /// <summary>The driver figure's template.</summary>
    public const string DriverModel = "Prefabs/Other/DriverModel";
    /// <summary>A shared mesh: "BrakeDisc", "Caliper", "WheelLOD"...</summary>
    public static string Mesh(string name) => "Prefabs/Meshes/" + name;
    /// <summary>The tyre mesh of rim size <paramref name="size"/>.</summary>
    public static string TyreMesh(int size) => Mesh("Tyre" + N(size));
    /// <summary>A mesh of the driver figure.</summary>
    public static string DriverMesh(string name) => Mesh("Driver/" + name);
    /// <summary>The mesh of a trackside prop kind.</summary>
    public static string PropMesh(string kind) => Mesh("Props/" + kind);
    /// <summary>A mesh of the shared track templates (arches, lines, grid slots).</summary>
    public static string TemplateMesh(string name) => Mesh("Track/" + name);
    /// <summary>A shared texture: "CarLights", "Kerb"...</summary>
    public static string Texture(string name) => "Textures/" + name;
    /// <summary>The folder prefix of the loading backgrounds.</summary>
    public const string LoadingBackgrounds = "Textures/Loading/";
    /// <summary>Loading background <paramref name="index"/>.</summary>
    public static string LoadingBackground(int index) => LoadingBackgrounds + N(index);

    // Bundles: "Bundles/NAME/...".

    /// <summary>The folder of a bundle.</summary>
    public static string Bundle(string name) => "Bundles/" + name;
    /// <summary>The bundle's manifest.</summary>
    public static string BundleManifest(string name) => Bundle(name) + "/manifest";
    /// <summary>An asset's name inside its bundle: "NAME/_assetbundles/N" and the variant's suffix.</summary>
    public static string BundleAssetName(string name, int index, string variant = "") => name + "/_assetbundles/" + N(index) + variant;
    /// <summary>An asset's file inside the bundle's folder, without extension.</summary>
    public static string BundleAssetFile(int index, string variant = "") => "_assetbundles/" + N(index) + variant;
    /// <summary>An asset's resource path: the bundle's folder and the asset's file.</summary>
    public static string BundleAsset(string name, int index, string variant = "") => Bundle(name) + "/" + BundleAssetFile(index, variant);
}
