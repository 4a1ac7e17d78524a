/*
 * Checks that generated content depends only on its definitions: two builds give the same files
 * and hash, a longer car gives another body mesh, and a changed definition file gives another
 * cache key. The edits are made in memory, not on disk.
 */
using System.Security.Cryptography;
using Apexline.Content;
using Apexline.Content.Cars;
using Apexline.Content.Geometry;
using Apexline.Game.Race;

namespace Apexline.Tests.Content;

public class ContentDeterminismTests
{
    static ContentDefinitions Defs() => ContentDefinitions.Load(Path.Combine(Application.DataPath, "content"));

    [Fact]
    public void TheSameDefinitionsGiveTheSameBytes()
    {
        var defs = Defs();
        var a = ContentBuild.Run(defs, TrackContent.Lines);
        var b = ContentBuild.Run(defs, TrackContent.Lines);
        // Sorting both key lists makes the comparison independent of the order in which the files
        // were added.
        Assert.Equal(a.All.Keys.Order(StringComparer.Ordinal), b.All.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(a.Hash(), b.Hash());
    }

    static string Hash(Mesh m) => Convert.ToHexString(SHA256.HashData(MeshFile.ToBytes(m)));

    [Fact]
    public void ADefinitionChangesOnlyWhatItShapesAndMovesTheCacheKey()
    {
        var defs = Defs();
        var car = defs.Cars[0];
        string before = Hash(new CarPartsGenerator(car).Body.Build().Body);
        // An unchanged car must hash the same twice, or the difference found below would prove
        // nothing about the length.
        Assert.Equal(before, Hash(new CarPartsGenerator(car).Body.Build().Body));
        // Writing and reading back makes a separate copy, so the car in defs keeps its length.
        var longer = EngineJson.Read<CarDefinition>(EngineJson.Write(car), "copy")!;
        longer.length = 4.3f;
        Assert.NotEqual(before, Hash(new CarPartsGenerator(longer).Body.Build().Body));
        // The cache key covers every definition file's bytes.
        string key = ContentLibrary.Key(defs, TrackContent.Lines);
        var (path, bytes) = defs.Sources[0];
        // A trailing space leaves the JSON's meaning alone and changes only its bytes.
        defs.Sources[0] = (path, bytes.Append((byte)' ').ToArray());
        Assert.NotEqual(key, ContentLibrary.Key(defs, TrackContent.Lines));
    }
}
