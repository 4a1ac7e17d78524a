/*
 * Tests CarPlayer, the driver component of the player's car, from set-up to the finish. The car
 * takes its driver-input record, assists and gearbox mode when it is built, adds up the distance
 * it covers in UpdateCustom, and swaps its record for an AI one in SwitchToAI. Two of the tests
 * share a helper that builds the catalogs, race manager, ground and controls before the car.
 */
using Apexline.Game.Core;
using Apexline.Game.Garage;
using Apexline.Game.Race;
using Apexline.Game.Vehicle;

namespace Apexline.Tests.Game.Vehicle.Drivers;

public class CarPlayerTests
{
    /// <summary>
    /// The hub is not passed to PlayerCar, so a test can check that the car and the hub end up
    /// sharing one record.
    /// </summary>
    static CarComponents Car(out UIPlayerControls hub)
    {
        DrivingScenes.Catalogs();
        VehicleScenes.RaceManager();
        VehicleScenes.Ground();
        hub = DrivingScenes.Controls(UIPlayerControls.SchemeController);
        return DrivingScenes.PlayerCar(0, new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
    }

    [Fact]
    public void ThePlayersCarTakesTheControlsTheAssistsAndTheCameras()
    {
        using var t = new TestHost();
        // The preferences have to be stored before Car builds the vehicle, because the asserts
        // read the assists and gearbox mode without running a frame.
        Preferences.SetInt("S_A_A", 1);
        Preferences.SetInt("S_A_T", 0);
        Preferences.SetInt("S_C_SHIFT", 1); // manual gearbox
        var c = Car(out var hub);
        var player = (CarPlayer)c.carUser!;
        Assert.Same(player.ctrl, hub.car);
        Assert.IsType<PlayerController>(player.ctrl);
        Assert.Same(c.vehicle, player.ctrl.v);
        Assert.False(c.vehicle!.mTransmission.mAutoChange);
        Assert.Equal((50f, 0f, 100f), (c.vehicle.mABS, c.vehicle.mASR, c.vehicle.mOverSteerAssist));
        new SceneObject("Race").AddComponent<TestRaceManager>();
        GameManagerBase.cars.Add(new CarContainer(c.Transform, c.culling, null));
        t.RunFrames(1);
        Assert.Equal(0, GameManagerBase.target);
    }

    [Fact]
    public void TheDistanceDrivenCountsOnlyHorizontalMovement()
    {
        using var t = new TestHost();
        var o = new SceneObject("Car");
        var p = o.AddComponent<CarPlayer>();
        t.RunFrames(1);
        o.Transform.Position = new Vector3(0f, 7f, 0f);
        p.UpdateCustom();
        Assert.Equal(0f, p.distanceDriven);
        o.Transform.Position = new Vector3(3f, 2f, 4f);
        // From (0, 7, 0) to (3, 2, 4) the horizontal step is √(9 + 16) = 5; counting the drop of 5
        // as well would give about 7.07.
        p.UpdateCustom();
        Assert.Equal(5f, p.distanceDriven, 1e-5f);
    }

    [Theory]
    [InlineData(GameSettings.GameMode.RaceCircuit, typeof(AIController))]
    [InlineData(GameSettings.GameMode.Drag, typeof(AIControllerDrag))]
    public void AtTheFinishTheCarIsHandedToAnAI(GameSettings.GameMode mode, Type ai)
    {
        using var t = new TestHost();
        // A track without a spline: the AI stays idle.
        TestLog.ExpectWarning("stays idle");
        var c = Car(out var hub);
        GameSettings.I!.matchSettings.mode = mode;
        var player = (CarPlayer)c.carUser!;
        // Kept before the switch, since player.ctrl is replaced there and the old record is needed
        // below.
        var old = player.ctrl!;
        player.SwitchToAI(new SceneObject("Track").AddComponent<TrackBase>());
        Assert.IsType(ai, player.ctrl);
        var driver = (AIController)player.ctrl!;
        Assert.True(driver.Active);
        Assert.Equal(AIController.AIState.Finished, driver.state);
        Assert.Same(c, driver.comps);
        // The AI never shifts and backs out through the automatic reverse.
        Assert.True(c.vehicle!.mTransmission.mAutoChange);
        // The controls still write into the old record, which no longer drives the car.
        Assert.Same(old, hub.car);
        old.forward = 1f;
        t.RunFrames(3);
        Assert.Equal(0f, c.vehicle!.mEngine.mThrottle);
    }
}
