/*
 * Tests free drive as a player meets it, launched through the same path as a race but with no
 * countdown, opponents or lap tracking. The first test drives, resets and leaves for the menu in
 * one run, because the distance is added to the saved statistics only on leaving. The second
 * starts from the menu with a car number the catalog lacks and checks the fallback.
 */
using Apexline.Game.Core;
using Apexline.Game.Race;
using Apexline.Game.Vehicle;
using Apexline.TestSupport;

namespace Apexline.Tests.Game.Race.Flow;

/// <summary>Free drive from the menu: the car at spawn point 0, drivable at once, reset to the start, its distance counted once on leaving.</summary>
public sealed class FreedriveTests
{
    static readonly RaceLaunch.Request Drive = new(GameSettings.GameMode.Freedrive, 0, 0, 1, 0);

    [Fact]
    public void FreeDrivePlaysAtOnceResetsToTheStartAndCountsTheDistanceOnceOnLeaving()
    {
        var (t, _) = RaceScenes.Host();
        using (t)
        {
            // Free drive has no finish shot to place.
            t.ExpectError("MISSING");
            var m = RaceScenes.Launch(t, Drive, 3, autodrive: false);
            Assert.IsType<GameManagerFreedrive>(m);
            Assert.Equal(GameManagerBase.Gamestate.Playing, m.state);
            var car = m.PlayerCar;
            Assert.Null(car.prog);
            Assert.Null(car.comp.GetComponent<CarProgressTracker>());
            Assert.True(car.comp.carUser!.Active);
            Assert.Equal(2, UIIngame.I!.GetCurrentPanel());
            var spawn = m.track!.spawner!.points![0];
            // The body is put far off, up in the air and moving, so the reset has to undo both
            // place and speed.
            car.comp.rb!.Position = spawn.pos + new Vector3(40f, 5f, 40f);
            car.comp.rb.Velocity = new Vector3(0, 0, 20f);
            t.RunFrames(2);
            m.ResetPlayerCar();
            t.RunFrames(1);
            Assert.True(Vector2.Distance(new Vector2(car.transform.Position.X, car.transform.Position.Z), new Vector2(spawn.pos.X, spawn.pos.Z)) < 0.5f, "back at the start: " + car.transform.Position);
            Assert.True(car.comp.rb.Velocity.Length() < 1f);
            // The statistic is a running total, so the test compares the increase: 123.5 must add
            // 124 once, rounded and not cut off, and a second count would show.
            int before = PlayerData.GetStatDistanceDrivenOverall();
            car.comp.carUser.distanceDriven = 123.5f;
            Utils.LoadMainMenu();
            Assert.True(t.RunUntil(() => Utils.GetSceneName() == Utils.MainMenuScene, 600));
            Assert.Equal(before + 124, PlayerData.GetStatDistanceDrivenOverall());
        }
    }

    [Fact]
    public void AFreeDriveCarOutsideTheCatalogGivesCarZeroAndAnError()
    {
        var (t, _) = RaceScenes.Host();
        using (t)
        {
            t.ExpectError("The free-drive car 99 is not in the catalog: car 0 instead");
            t.ExpectError("MISSING");
            t.StartGame();
            Assert.True(t.RunUntil(() => Utils.GetSceneName() == Utils.MainMenuScene, 600));
            RaceLaunch.Start(Drive);
            // Set after Start but before the next frame: the car number is read later, while the
            // race loads, so this value is the one used.
            GameSettings.I!.freedriveCar = 99;
            // The pattern also fails on null, so the wait covers the time before the race manager
            // exists.
            Assert.True(t.RunUntil(() => GameManagerBase.I is { Started: true }, 1200));
            Assert.Equal(0, GameManagerBase.I!.PlayerCar.comp.data!.saveID);
        }
    }
}
