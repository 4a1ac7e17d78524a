using Apexline.Game.Core;
using Apexline.Game.Garage;
using Apexline.Game.Vehicle;

namespace Apexline.Game.Race;

/// <summary>Spawning, releasing and putting back the race's cars (positions world, metres).</summary>
public abstract partial class GameManagerBase
{
    /// <summary>
    /// Creates catalog car <paramref name="car"/> at a grid point with its look, progress tracker and
    /// driver (the player's or an AI), puts it on the ground, adds it to the race list and holds it in
    /// X and Z until the race starts. Null (logged by the catalog) when the car cannot be made.
    /// </summary>
    public virtual SceneObject? SpawnCar(int car, FakeTransform point, bool isPlayer)
    {
        var comp = Cars.SpawnPrefab(car, point.pos, point.rot, false);
        if (comp == null) return null;
        var g = comp.SceneObject;
        var preset = DrawPreset();
        var look = isPlayer ? CarCustomization.GetCarCustomizationPlayer(car) : CarCustomization.GetCarCustomizationRandom(car, preset);
        g.AddComponent<CarProgressTracker>().Setup(track!);
        CarUser user = isPlayer ? g.AddComponent<CarPlayer>() : g.AddComponent<CarAI>();
        user.username = isPlayer ? PlayerData.PlayerName : preset.name;
        comp.Setup(look, GameSettings.I?.matchSettings.difficulty ?? GameSettings.Difficulty.Easy, true);
        SetCarToGroundAtPos(g.Transform, point.pos, point.rot);
        if (isPlayer)
        {
            // The car info sits on the playing panel, hidden at spawn, where no scene search finds it.
            (UICarInfo.I ?? UIIngame.I?.carInfo)?.Setup(comp);
            playerCarIndex = cars.Count;
            user.icon = PlayerData.PlayerIcon;
        }
        else user.icon = AssetBundleLoader.LoadAsset<Apexline.Engine.UI.Sprite>(AssetBundleType.PlayerIcons, preset.icon);
        AddCar(g);
        ReplayAddCar(comp.vehicle!);
        if (comp.rb != null)
        {
            comp.rb.Constraints = BodyConstraints.FreezePositionX | BodyConstraints.FreezePositionZ;
            comp.rb.ContinuousCollision = true;
        }
        return g;
    }

    // Every car, the player's too, takes a look from the pool, refilled from the catalog when empty.
    Cars.PresetAI DrawPreset()
    {
        if (presetsAI.Count == 0 && Cars.I is { } catalog) presetsAI.AddRange(catalog.aiPresets);
        // A catalog without looks gives a nameless one.
        if (presetsAI.Count == 0) return new Cars.PresetAI { name = "" };
        int i = EngineRandom.Range(0, presetsAI.Count);
        var p = presetsAI[i];
        presetsAI.RemoveAt(i);
        return p;
    }

    /// <summary>Appends the car to the race list; the minimap gets an icon.</summary>
    public virtual void AddCar(SceneObject g)
    {
        cars.Add(new CarContainer(g.Transform, g.GetComponent<CustomCullingCar>(), g.GetComponent<CarProgressTracker>()));
        minimap?.AddCar();
    }

    /// <summary>Registers the car with the replay recorder; none is placed yet.</summary>
    public virtual void ReplayAddCar(Rovix.Vehicle v) { }

    /// <summary>Every driver active (or not), every body free; with b the trackers start.</summary>
    public virtual void ToggleCars(bool b)
    {
        foreach (var c in cars)
        {
            // A car removed from the scene is skipped.
            if (!IsAlive(c.comp)) continue;
            if (c.comp.carUser is { } u) u.Active = b;
            if (c.comp.rb != null) c.comp.rb.Constraints = BodyConstraints.None;
            if (b && IsAlive(c.prog)) c.prog!.StartTracking();
        }
    }

    /// <summary>Puts a car on the ground below pos (pos itself when no ground is hit), <see cref="carGroundOffset"/> above it: body first, then transform.</summary>
    public static void SetCarToGroundAtPos(Transform car, Vector3 pos, Quaternion rot)
    {
        var g = Utils.GetGroundHeightAtPos(pos);
        var p = new Vector3(g.X, g.Y + carGroundOffset, g.Z);
        if (car.SceneObject.GetComponent<RigidBody>() is { } rb)
        {
            rb.Position = p;
            rb.Rotation = rot;
        }
        car.SetPositionAndRotation(p, rot);
    }

    /// <summary>Puts a car down at a pose and stops it.</summary>
    public void ResetCarAtPosition(CarComponents c, Vector3 pos, Quaternion rot)
    {
        SetCarToGroundAtPos(c.Transform, pos, rot);
        c.vehicle?.Reset();
    }

    /// <summary>
    /// The track reset: the closest point of the centre line, facing along the track, at the edge
    /// away from the racing line with the car's side flush with it.
    /// </summary>
    public virtual void ResetCarOnTrack(CarComponents c, TrackBase track)
    {
        float t = track.getClosestParam(c.Transform.Position);
        var a = track.GetPoint(t);
        var b = track.GetPoint(t + 0.05f);
        var look = b - a;
        var rot = look.LengthSquared() < 1e-10f ? Quaternion.Identity : Rotations.LookRotation(look, Vector3.UnitY);
        float d = track.GetRacingLineDeltaNew(t, 0f);
        float w = track.GetWidth(t);
        float e = c.data?.CarExtentSide ?? 1f;
        var side = TrackBase.Normalized(VectorMath.RightOf(track.GetTangent(t)));
        var pos = d < 0f ? a + side * (w - e) : a - side * (w - e);
        ResetCarAtPosition(c, pos, rot);
    }

    /// <summary>Adds the player car's driven distance (metres, halves to even) to the overall, car and scene totals.</summary>
    protected void AddDistanceStatistic()
    {
        // No car was ever spawned (a refused race).
        if (playerCarIndex >= cars.Count || !IsAlive(PlayerCar.comp) || PlayerCar.comp.carUser is not { } u) return;
        int metres = (int)MathF.Round(u.distanceDriven, MidpointRounding.ToEven);
        PlayerData.AddStatsDistanceDriven(PlayerCar.comp.data?.saveID ?? 0, GameSettings.I?.matchSettings.SceneIndex ?? 0, metres);
    }
}
