/*
 * Compares Content's types with the game's by reflection, in three ways. Mirrored enums are turned
 * into name and value pairs. Generated JSON files are read twice, into Content's record by
 * EngineJson and into the game's class by Resources, and AssertSameFields and AssertSameValue call
 * each other to walk the two object graphs side by side. Generated models are instantiated and
 * their component's fields compared with those the game's component holds. The tests that load
 * assets first create a TestHost and register the content with its runtime.
 */
using System.Collections;
using System.Reflection;
using Apexline.Content;
using Apexline.Content.Bundles;
using Apexline.Content.Cars;
using Apexline.Content.Tracks;
using Apexline.Game.Core;
using Apexline.Game.Vehicle;

namespace Apexline.Tests.Content;

/// <summary>
/// The content's records are file formats the game reads into its own classes: each enum that
/// Content mirrors has the game's names and values, each record Content writes reads back field
/// for field into the game's class, and each model component the game copies from is copied whole.
/// </summary>
public class ContentContractTests
{
    /// <summary>(Content's enum, the game's enum it mirrors).</summary>
    public static TheoryData<string, Type, Type> MirroredEnums() => new()
    {
        { "car body styles", typeof(Apexline.Content.Cars.CarType), typeof(Apexline.Game.Core.CarType) },
        { "bundle kinds", typeof(BundleKind), typeof(AssetBundleType) },
        { "track types", typeof(Apexline.Content.Tracks.TrackType), typeof(DataTrack.TrackType) },
        { "gauge kinds", typeof(Apexline.Content.Cars.GaugeKind), typeof(Apexline.Game.Race.GaugeKind) },
        { "gauge slots", typeof(Apexline.Content.Cars.GaugeSlot), typeof(Apexline.Game.Race.GaugeSlot) },
        { "speed units", typeof(SpeedUnit), typeof(UnitsSpeed) },
    };

    [Theory]
    [MemberData(nameof(MirroredEnums))]
    public void AMirroredEnumHasTheGamesNamesAndValues(string what, Type content, Type game)
    {
        // Enum.GetNames sorts by value, so the order of declaration makes no difference.
        // Convert.ToInt64 lets enums with different underlying types be compared.
        static string[] Pairs(Type t) => Enum.GetNames(t).Select(n => n + "=" + Convert.ToInt64(Enum.Parse(t, n))).ToArray();
        Assert.True(Pairs(content).SequenceEqual(Pairs(game)), what + ": " + string.Join(", ", Pairs(content)) + " against " + string.Join(", ", Pairs(game)));
    }

    /// <summary>(record, the path of a generated file, Content's class, the game's class).</summary>
    public static TheoryData<string, string, Type, Type> MirroredRecords()
    {
        var data = new TheoryData<string, string, Type, Type>();
        // The first value of each row is a label for failure messages. The paths carry no
        // extension, because Resources.Load takes them bare and the test adds ".json" when it
        // opens the file itself.
        foreach (int id in ContentScenes.CarIds()) data.Add("car " + id, ContentPaths.CarData(id), typeof(CarRecord), typeof(CarData));
        foreach (int id in ContentScenes.CarIds()) data.Add("dashboard " + id, ContentPaths.CarDashboard(id), typeof(DashboardRecord), typeof(Apexline.Game.Race.DashboardData));
        // Several layouts can run on one map and so share its scene file; Distinct keeps one row
        // for each map.
        foreach (int m in ContentScenes.Layouts().Select(l => l.Map).Distinct()) data.Add("map " + m, ContentPaths.Scene(m), typeof(SceneRecord), typeof(DataScene));
        return data;
    }

    [Theory]
    [MemberData(nameof(MirroredRecords))]
    public void ARecordWrittenByContentReadsBackFieldForFieldIntoTheGamesClass(string record, string path, Type content, Type game)
    {
        using var t = new TestHost();
        ContentScenes.Register(t.Runtime);
        // Content's side is read straight from the library's folder, not through the game's
        // loader, so the two reads stay separate. Folder must be set by now, or Path.Combine
        // throws.
        string json = File.ReadAllText(Path.Combine(ContentLibrary.Folder!, path + ".json"));
        object written = Read(content, json, path);
        // The game's type is known only at run time, so the Load overload that takes a single
        // string is looked up and closed over it. A null result becomes an exception that names
        // the record, before the comparison would trip over it.
        object read = typeof(Resources).GetMethod(nameof(Resources.Load), [typeof(string)])!.MakeGenericMethod(game).Invoke(null, [path])
            ?? throw new InvalidOperationException(record + ": the game cannot read " + path);
        AssertSameFields(record, written, read);
    }

    /// <summary>
    /// The lookup is by name alone, so EngineJson must keep a single public Read: a second overload
    /// would make GetMethod throw for ambiguity. The argument array has to follow that method's
    /// parameters.
    /// </summary>
    static object Read(Type type, string json, string source) =>
        typeof(EngineJson).GetMethod(nameof(EngineJson.Read))!.MakeGenericMethod(type).Invoke(null, [json, source])!;

    /// <summary>
    /// Inherited public fields are included; properties and non-public fields are not, so they take
    /// no part in the comparisons.
    /// </summary>
    static FieldInfo[] Fields(Type t) => t.GetFields(BindingFlags.Public | BindingFlags.Instance);

    /// <summary>Every public field of Content's record has a field of its name in the game's with the same value (enums by name, lists by element, records field by field).</summary>
    static void AssertSameFields(string where, object written, object read)
    {
        // The walk follows the written side, so a field that only the game's class has is not
        // compared.
        foreach (var f in Fields(written.GetType()))
        {
            var g = read.GetType().GetField(f.Name, BindingFlags.Public | BindingFlags.Instance);
            Assert.True(g != null, where + ": the game's " + read.GetType().Name + " has no field " + f.Name);
            AssertSameValue(where + "." + f.Name, f.GetValue(written), g!.GetValue(read));
        }
    }

    /// <summary>
    /// The order of the cases matters. A Curve is caught first and compared by its keys, not field
    /// by field. A string against an enum must come before the general cases: "A" matches a member
    /// whose name is "A". Strings are both enumerable and a class, so both of those branches shut
    /// them out and they end in the last one. Numbers and structs end there too and must be exactly
    /// equal, floats included, with no tolerance.
    /// </summary>
    static void AssertSameValue(string where, object? written, object? read)
    {
        if (written is Curve cw) Assert.True(read is Curve cr && cw.Keys.SequenceEqual(cr.Keys), where + ": the curve's keys differ");
        else if (written is string s && read is Enum e) Assert.True(s == e.ToString(), where + ": " + s + " read as " + e);
        else if (written is Enum a && read is Enum b) Assert.True(a.ToString() == b.ToString() && Convert.ToInt64(a) == Convert.ToInt64(b), where + ": " + a + " read as " + b);
        else if (written is IEnumerable list && written is not string)
        {
            var w = list.Cast<object?>().ToArray();
            // A list read as null counts as empty, so a written empty list matches it, while three
            // written items fail as "3 items read as 0". A written null does not come here: the
            // last branch takes it and accepts only null.
            var r = (read as IEnumerable)?.Cast<object?>().ToArray() ?? [];
            Assert.True(w.Length == r.Length, where + ": " + w.Length + " items read as " + r.Length);
            for (int i = 0; i < w.Length; i++) AssertSameValue(where + "[" + i + "]", w[i], r[i]);
        }
        else if (written != null && written.GetType().IsClass && written is not string) AssertSameFields(where, written, read!);
        else Assert.True(Equals(written, read), where + ": " + written + " read as " + read);
    }

    /// <summary>The game's wheel model field for each part of the generated wheel: every part must be listed.</summary>
    static readonly Dictionary<string, string> WheelFields = new()
    {
        ["tyre"] = nameof(WheelModel.tyre), ["rim"] = nameof(WheelModel.rimR), ["tyreRenderer"] = nameof(WheelModel.tyreR),
        ["brakeDisc"] = nameof(WheelModel.brakeDisc), ["caliper"] = nameof(WheelModel.brake), ["lod"] = nameof(WheelModel.lod),
    };

    /// <summary>
    /// The loop runs over the generated wheel's fields, so a part added to WheelParts fails here
    /// until WheelFields names the game field that takes it.
    /// </summary>
    [Fact]
    public void TheGamesWheelModelTakesEveryPartOfTheGeneratedWheel()
    {
        using var t = new TestHost();
        ContentScenes.Register(t.Runtime);
        var o = SceneObject.Instantiate(Resources.Template(ContentPaths.WheelModel)!);
        var parts = o.GetComponent<WheelParts>()!;
        var model = WheelModel.Of(o);
        foreach (var f in Fields(typeof(WheelParts)))
        {
            Assert.True(WheelFields.TryGetValue(f.Name, out var to), "the wheel part " + f.Name + " is not taken by the game's wheel model");
            Assert.NotNull(f.GetValue(parts));
            // Both components belong to the same instance, so the game's model must hold the very
            // same object, not an equal copy. Parts must therefore be reference types: a value
            // type would be boxed twice and never be the same.
            Assert.Same(f.GetValue(parts), typeof(WheelModel).GetField(to!)!.GetValue(model));
        }
    }

    [Fact]
    public void TheGamesCarVisualsTakeEveryFieldOfTheGeneratedModelThatTheyShareByName()
    {
        using var t = new TestHost();
        ContentScenes.Register(t.Runtime);
        var o = SceneObject.Instantiate(Resources.Template(ContentPaths.CarModel(0))!);
        var m = o.GetComponent<CarModel>()!;
        var v = CarVisuals.Of(o);
        // The visuals, their camera anchors and the driver's seat each take the model's fields of their names.
        object[] takers = [v, v.cams!, v.driverIK!];
        int shared = 0;
        foreach (var taker in takers)
            foreach (var f in Fields(typeof(CarModel)))
            {
                // A field is skipped when the taker has none of that name, or has one whose type
                // cannot hold the model's value.
                if (taker.GetType().GetField(f.Name, BindingFlags.Public | BindingFlags.Instance) is not { } g || !g.FieldType.IsAssignableFrom(f.FieldType)) continue;
                shared++;
                Assert.True(Equals(f.GetValue(m), g.GetValue(taker)), taker.GetType().Name + "." + f.Name + " is not the model's");
            }
        // Skipped fields raise no failure, so this floor stops the test from passing after renames
        // have left little to compare. A field that two takers share counts twice.
        Assert.True(shared >= 20, "only " + shared + " fields shared by name");
    }
}
