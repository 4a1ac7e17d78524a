using Rovix;

namespace Apexline.Game.Core;

/// <summary>
/// The car catalog: one entry per car save id, each car's records loaded on first use and dropped on
/// the return to the main menu.
/// </summary>
public sealed class Cars : AssetSingleton<Cars>
{
    /// <summary>Number of cars.</summary>
    public int carCount;

    [System.Text.Json.Serialization.JsonIgnore]
    public Car[] cars = [];

    public override void Init()
    {
        if (init) return;
        init = true;
        cars = new Car[Math.Max(0, carCount)];
        for (int i = 0; i < cars.Length; i++) cars[i] = new Car(i);
    }

    public static int CarCount => I?.carCount ?? 0;

    /// <summary>Drops every car's loaded records (on the return to the main menu).</summary>
    public void UnloadLoadables()
    {
        foreach (var c in cars) c.Unload();
    }

    /// <summary>One car of the catalog.</summary>
    public sealed class Car(int index)
    {
        public readonly int index = index;
        public readonly CarDataR data = new(index);
        public readonly CarStatsR stats = new(index);
        public readonly PrefabR model = new(index);
        public readonly BaseTexR baseTex = new(index);

        public CarData? Data => data.Item;
        public CarStats? Stats => stats.Item;
        public SceneObject? Prefab => model.Item;
        public Texture? BaseTex => baseTex.Item;

        public void Unload()
        {
            data.Clear();
            stats.Clear();
            model.Clear();
            baseTex.Clear();
        }

        public sealed class CarDataR(int i) : LoadableResource<CarData>(i)
        {
            public override string Path => "Cars/" + index + "/Data";
        }

        public sealed class CarStatsR(int i) : LoadableResource<CarStats>(i)
        {
            public override string Path => "Cars/" + index + "/Stats";
        }

        public sealed class PrefabR(int i) : LoadableResource<SceneObject>(i)
        {
            public override string Path => "Cars/" + index + "/Car";
        }

        public sealed class BaseTexR(int i) : LoadableResource<Texture>(i)
        {
            public override string Path => "Cars/" + index + "/Base";
        }
    }
}

/// <summary>A car's catalog record (the fields the start-up needs so far).</summary>
public sealed class CarData : DataAsset
{
    public int saveID;
    public int costUnlock;
    public string carName = "";
    public int carClass;
}
