/*
 * Checks which cars collide with each other, and how a reset car gets clear of another one parked
 * on it. The first test reads the physics layer matrix once the game has started. The second
 * resets two overlapping cars and steps frames until they have recovered, reading each car's
 * collider layer and, for the first car, its transparent model.
 */
using Apexline.Game.Core;
using Apexline.Game.Vehicle;

namespace Apexline.Tests.Game.Vehicle;

public class CarLayersTests
{
    [Fact]
    public void AtStartUpAGhostPassesThroughCarsAndGhostsButCarsStillCollide()
    {
        using var t = new TestHost();
        t.StartGame();
        Assert.True(Apexline.Engine.Physics.GetIgnoreLayerCollision(GameSettings.layerCar, GameSettings.layerCarGhost));
        Assert.True(Apexline.Engine.Physics.GetIgnoreLayerCollision(GameSettings.layerCarGhost, GameSettings.layerCarGhost));
        Assert.False(Apexline.Engine.Physics.GetIgnoreLayerCollision(GameSettings.layerCar, GameSettings.layerCar));
        Assert.False(Apexline.Engine.Physics.GetIgnoreLayerCollision(0, GameSettings.layerCarGhost)); // a ghost still stands on the ground
    }

    [Fact]
    public void AResetCarRecoversAsAGhostThroughACarParkedOnIt()
    {
        using var t = new TestHost(frameTime: 0.02f);
        DrivingScenes.Catalogs();
        VehicleScenes.RaceManager();
        VehicleScenes.Ground();
        var a = DrivingScenes.PlayerCar(0, new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        // The offset of 0.5 across and 1 along puts the cars about 1.12 apart, so the later limit
        // of 1.5 leaves under 0.4 for drift.
        var b = Cars.SpawnPrefab(1, new Vector3(0.5f, 0.05f, 1f), Quaternion.Identity, false)!;
        b.SceneObject.AddComponent<CarUser>();
        b.Setup(Apexline.Game.Garage.CarCustomization.GetCarCustomizationPlayer(1), GameSettings.Difficulty.Normal, false);
        a.vehicle!.Reset(); // both start as ghosts: they overlap
        b.vehicle!.Reset();
        t.RunFrames(25);
        Assert.Equal(GameSettings.layerCarGhost, a.vehicle.coll!.Layer);
        Assert.True(a.visuals!.prntTransparent!.ActiveSelf);
        // Nothing pushed them apart; once moved clear, each becomes solid again.
        Assert.True(Vector3.Distance(a.Transform.Position, b.Transform.Position) < 1.5f);
        b.Transform.Position = new Vector3(10f, 0.05f, 0f);
        // At 0.02 s a frame the earlier wait was 0.5 s and this one is 1.2 s, time for both cars
        // to turn solid.
        t.RunFrames(60);
        Assert.Equal(GameSettings.layerCar, a.vehicle.coll.Layer);
        Assert.Equal(GameSettings.layerCar, b.vehicle.coll!.Layer);
        Assert.False(a.visuals.prntTransparent.ActiveSelf);
    }
}
