using Apexline.Game.Race;
using Apexline.Game.Vehicle;

namespace Apexline.TestSupport;

/// <summary>
/// A race manager for tests that need one present but no race: it builds no track and spawns
/// nothing at scene start (the base would refuse a scene without a track), its resets count.
/// </summary>
public class TestRaceManager : GameManagerBase
{
    /// <summary>How many times a car was put back.</summary>
    public int resets;

    protected override void OnStart() { }

    public override void ResetCar(CarComponents c) => resets++;

    public override SceneObject? GetTrackPrefab() => null;
}
