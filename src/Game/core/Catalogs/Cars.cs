using System.Text.Json.Serialization;
using Apexline.Content;
using Apexline.Engine.UI;
using Apexline.Game.Garage;
using Apexline.Game.Race;
using Apexline.Game.Vehicle;
using Rovix;
using SerializationCustom;

namespace Apexline.Game.Core;

/// <summary>
/// The car catalog: one entry per car save id (its index), each car's records loaded on first use and
/// dropped on the return to the main menu. It groups cars by class, keeps their lock state and the
/// selected car in the save store, applies sale prices from the sale list fetched at start-up, gives
/// random picks for AI opponents and spawns cars from the generic car template. Main thread only.
/// </summary>
public sealed class Cars : AssetSingleton<Cars>
{
    public const string KEY_CAR_LOCKED = "CL";
    public const string KEY_CAR_SELECTED = "CS";

    /// <summary>Car save id → the percent of its price the player pays; filled by the sale list, never stored.</summary>
    public static Dictionary<int, int> carSales = new();

    static readonly bool ResetRegistered = GameRun.OnReset(static () => carSales = new Dictionary<int, int>());

    /// <summary>Number of cars.</summary>
    public int carCount;

    /// <summary>The largest number of a car's own paint jobs (at least the stored value).</summary>
    public int maxCarPaintjobs;

    /// <summary>Save ids of the cars shown as new.</summary>
    public List<int> carsNew = new();

    /// <summary>The body material that customisation copies per car.</summary>
    public ResourceRef<Material> carBodyMaterial = new();

    /// <summary>The generic car template, turned into a particular car by its set-up.</summary>
    public ResourceRef<SceneObject> prefabCar = new();

    /// <summary>Looks of AI opponents.</summary>
    public PresetAI[] aiPresets = [];

    /// <summary>The maker's web server ("https://host"); the sale list is fetched from it. Empty: no request.</summary>
    public string saleServer = "";

    /// <summary>Real seconds the sale-list request may take in all.</summary>
    public float saleTimeout = 10f;

    [JsonIgnore] public Dictionary<int, CarGroup> carGroups = new();
    [JsonIgnore] public Car[] cars = [];

    public override void Init()
    {
        if (init) return;
        init = true;
        carsNew ??= new List<int>();
        aiPresets ??= [];
        carCount = Math.Max(0, carCount);
        cars = new Car[carCount];
        for (int i = 0; i < cars.Length; i++) cars[i] = new Car(i);
        carGroups = new Dictionary<int, CarGroup>();
        foreach (var car in cars)
        {
            var data = car.Data;
            if (data == null) continue;
            maxCarPaintjobs = Math.Max(maxCarPaintjobs, data.customPaintjobCount);
            if (!carGroups.TryGetValue(data.carClass, out var group)) carGroups[data.carClass] = group = new CarGroup(new List<int>());
            group.carIDs.Add(data.saveID);
        }
        carSales = new Dictionary<int, int>();
        if (!string.IsNullOrWhiteSpace(saleServer)) Utils.I?.LoadCarSales();
    }

    /// <summary>Where the sale list is fetched from.</summary>
    [JsonIgnore] public string SaleListUrl => saleServer.TrimEnd('/') + CarSales.Path;

    // Cars and their records.

    public static int CarCount => I?.carCount ?? 0;

    public static string GetCarName(int saveID) => I!.GetCarData(saveID)!.carName;

    public CarData? GetCarData(int id) => cars[id].Data;

    public CarAIValues? GetCarAI(int id) => cars[id].AI;

    /// <summary>The generated icon of a car.</summary>
    public static Sprite? GetCarIcon(int i) => CarIconGenerator.GetCarIcon(i);

    // Locks and the selected car.

    public static string LockKey(int carId) => KEY_CAR_LOCKED + carId;

    /// <summary>Car 0 is always the player's; every other car is locked until unlocked.</summary>
    public static bool IsLocked(int carId) => carId != 0 && Save.Read(LockKey(carId), true);

    /// <summary>Makes a car the player's; the first time, the car's default look becomes the player's look of it.</summary>
    public static void Unlock(int carId)
    {
        bool wasLocked = IsLocked(carId);
        Save.Write(LockKey(carId), false);
        if (wasLocked) CarCustomization.ApplyDefaultCustomizationAsPlayerCustomization(carId);
    }

    /// <summary>The selected car, clamped into the catalog.</summary>
    public static int SelectedCar
    {
        get => Math.Clamp(Save.Read(KEY_CAR_SELECTED, 0), 0, Math.Max(0, CarCount - 1));
        set => Save.Write(KEY_CAR_SELECTED, value);
    }

    public static bool IsCarNew(int saveID) => I != null && I.carsNew.Contains(saveID);

    // Groups by class.

    public int GetCarGroupCount() => carGroups.Count;

    public int GetCarAmountInGroup(int group) => carGroups.TryGetValue(group, out var g) ? g.carIDs.Count : 0;

    public int GetCarIdByGroupIndex(int group, int i) =>
        carGroups.TryGetValue(group, out var g) && i >= 0 && i < g.carIDs.Count ? g.carIDs[i] : 0;

    public int GetOwnedCarsByGroup(int group) => carGroups.TryGetValue(group, out var g) ? g.carIDs.Count(id => !IsLocked(id)) : 0;

    /// <summary>A random car of a class; for a negative class or one without cars, a random car of the catalog.</summary>
    public int GetRandomCarInGroup(int group)
    {
        if (group >= 0 && carGroups.TryGetValue(group, out var g) && g.carIDs.Count > 0) return g.carIDs[EngineRandom.Range(0, g.carIDs.Count)];
        return EngineRandom.Range(0, carCount);
    }

    // Prices.

    /// <summary>Sets the percent of a car's price the player pays (adding or replacing).</summary>
    public void AddCarToSale(int c, int p) => carSales[c] = p;

    public static bool IsCarOnSale(int saveID) => carSales.TryGetValue(saveID, out int p) && p < 100;

    public static int GetCarSalePercentage(int saveID) => IsCarOnSale(saveID) ? carSales[saveID] : 100;

    /// <summary>The price to pay: the full price times the sale percentage, in single precision, halves to even.</summary>
    public static int GetCarCost(int saveID)
    {
        float cost = I!.GetCarData(saveID)!.costUnlock * (float)GetCarSalePercentage(saveID) / 100f;
        return (int)MathF.Round(cost, MidpointRounding.ToEven);
    }

    // Paint jobs.

    public static int GetCarPaintjobCount(int carId) => I!.GetCarData(carId)!.customPaintjobCount;

    /// <summary>The car's own paint job i, or the first shared paint job past the car's own.</summary>
    public static Texture? GetCarPaintjob(int carId, int i)
    {
        if (i >= 0 && i < GetCarPaintjobCount(carId)) return Resources.Load<Texture>(PaintjobPath(carId, i));
        return AssetBundleLoader.LoadAsset<Texture>(AssetBundleType.Paintjobs, 0);
    }

    public static Sprite? GetCarPaintjobIcon(int carId, int i) =>
        i >= 0 && i < GetCarPaintjobCount(carId) ? Resources.Load<Sprite>(ContentPaths.CarPaintjobIcon(carId, i)) : null;

    public static string PaintjobPath(int carId, int i) => ContentPaths.CarPaintjob(carId, i);

    /// <summary>A copy of a random AI look.</summary>
    public PresetAI RandomAIPreset => aiPresets.Length == 0 ? new PresetAI { name = "" } : aiPresets[EngineRandom.Range(0, aiPresets.Length)];

    // Spawning.

    /// <summary>Creates the generic car template at a pose and sets it up as car <paramref name="index"/>; null without a template.</summary>
    public static CarComponents? SpawnPrefab(int index, Vector3 pos, Quaternion rot, bool isMP)
    {
        var template = I?.prefabCar.Value;
        if (template == null)
        {
            Log.Error("The car catalog has no car template");
            return null;
        }
        var o = SceneObject.Instantiate(template, pos, rot);
        var c = o.GetComponent<CarComponents>();
        if (c == null)
        {
            Log.Error("The car template " + template.Name + " has no " + nameof(CarComponents));
            return null;
        }
        c.BaseSetup(index, isMP);
        return c;
    }

    /// <summary>Drops every car's loaded records (on the return to the main menu).</summary>
    public void UnloadLoadables()
    {
        foreach (var c in cars) c.Unload();
    }

    /// <summary>The cars of one class, in catalog order.</summary>
    public readonly struct CarGroup(List<int> carIDs)
    {
        public readonly List<int> carIDs = carIDs;
    }

    /// <summary>The look and name of an AI driver.</summary>
    public struct PresetAI
    {
        public string name;
        public int icon;
        public int paintjob;
        public int cBase, c1, c2, c3;
        public int paintStyle;
        public bool livery;
        public int decalSet;
        public int windshieldDecal;
        public int digits;
        public int digitsBG;
        public int digitsFont;
        public int cDigits, cDigitsOutline;
        public int licensePlateBackground;
        public int rims, rimSize, tyre;
        public int cRims, cBrake;
    }

    /// <summary>One car of the catalog.</summary>
    public sealed class Car(int index)
    {
        public readonly int index = index;
        public readonly CarDataR data = new(index);
        public readonly CarStatsR stats = new(index);
        public readonly CarAIValuesR ai = new(index);
        public readonly PrefabR model = new(index);
        public readonly BaseTexR baseTex = new(index);

        public CarData? Data => data.Item;
        public CarStats? Stats => stats.Item;
        public CarAIValues? AI => ai.Item;
        public SceneObject? Prefab => model.Item;
        public Texture? BaseTex => baseTex.Item;

        public void Unload()
        {
            data.Clear();
            stats.Clear();
            ai.Clear();
            model.Clear();
            baseTex.Clear();
        }

        public sealed class CarDataR(int i) : LoadableResource<CarData>(i)
        {
            public override string Path => ContentPaths.CarData(index);
        }

        public sealed class CarStatsR(int i) : LoadableResource<CarStats>(i)
        {
            public override string Path => ContentPaths.CarStats(index);
        }

        public sealed class CarAIValuesR(int i) : LoadableResource<CarAIValues>(i)
        {
            public override string Path => ContentPaths.CarAI(index);
        }

        public sealed class PrefabR(int i) : LoadableResource<SceneObject>(i)
        {
            public override string Path => ContentPaths.CarModel(index);
        }

        public sealed class BaseTexR(int i) : LoadableResource<Texture>(i)
        {
            public override string Path => ContentPaths.CarBaseTexture(index);
        }
    }
}
