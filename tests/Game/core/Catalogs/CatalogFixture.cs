using System.Globalization;
using Apexline.Game.Core;

namespace Apexline.Tests.Game.Core;

/// <summary>Small car and track catalogs written into a temporary data folder.</summary>
static class CatalogFixture
{
    /// <summary>(class, price, own paint jobs) per car.</summary>
    public static readonly (int Class, int Cost, int Paint)[] FiveCars =
    [
        (0, 0, 2),
        (0, 15000, 1),
        (1, 12345, 3),
        (2, 30000, 0),
        (1, 8000, 5),
    ];

    public static void WriteCars(TempAssets a, (int Class, int Cost, int Paint)[] cars, string extra = "")
    {
        a.Write("Cars.json", "{ \"carCount\": " + cars.Length + ", \"carsNew\": [3], \"prefabCar\": \"Prefabs/Car\"" + extra + " }");
        for (int i = 0; i < cars.Length; i++)
            a.Write("Cars/" + i + "/Data.json", string.Create(CultureInfo.InvariantCulture,
                $"{{ \"saveID\": {i}, \"carName\": \"Car {i}\", \"carClass\": {cars[i].Class}, \"costUnlock\": {cars[i].Cost}, \"customPaintjobCount\": {cars[i].Paint} }}"));
    }

    /// <summary>Loads the car catalog from the written data (no start-up).</summary>
    public static Cars LoadCars(TempAssets a, (int Class, int Cost, int Paint)[]? cars = null, string extra = "")
    {
        WriteCars(a, cars ?? FiveCars, extra);
        AssetSingleton<Cars>.Load();
        return Cars.I!;
    }

    /// <summary>Maps given by their track types ("CCD": circuit, circuit, drag); map i's scene is "Map" + i.</summary>
    public static Tracks LoadTracks(TempAssets a, params string[] maps)
    {
        a.Write("Tracks.json", "{ \"sceneCount\": " + maps.Length + " }");
        for (int m = 0; m < maps.Length; m++)
        {
            var tracks = maps[m].Select((c, k) =>
                $"{{ \"sceneIndex\": {m}, \"trackIndex\": {k}, \"displayName\": \"T{m}.{k}\", \"trackType\": \"{(c == 'D' ? "Drag" : "Circuit")}\" }}");
            a.Write("Tracks/" + m + "/Scene.json",
                $"{{ \"sceneIndex\": {m}, \"sceneName\": \"Map{m}\", \"displayName\": \"Map {m}\", \"freedriveCost\": {m * 1000}, \"tracks\": [{string.Join(", ", tracks)}] }}");
        }
        AssetSingleton<Tracks>.Load();
        return Tracks.I!;
    }
}
