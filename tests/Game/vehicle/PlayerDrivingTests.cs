/*
 * Runs a catalog car through three kinds of player input and checks how far, how fast and which
 * way it goes. Each test hands its input source to the host first, then calls Scene for the
 * controls, the car and either the test track or open ground, and then advances frames. The pad
 * test closes a loop, working out its input from the car as it runs; the other two play presses
 * fixed to frame numbers, so their frame counts must match the script.
 */
using Apexline.Game.Vehicle;

namespace Apexline.Tests.Game.Vehicle;

/// <summary>A car of the catalog on the test track, driven through the player's controls by a pad, the keyboard and the on-screen buttons.</summary>
public class PlayerDrivingTests
{
    // On the test track, or on open ground for a free drive.
    static (UIPlayerControls Hub, CarComponents Car, TrackPath? Track) Scene(int scheme, bool track = true)
    {
        DrivingScenes.Catalogs();
        VehicleScenes.RaceManager();
        var path = track ? VehicleScenes.TestTrack() : null;
        if (path == null) VehicleScenes.Ground();
        var hub = DrivingScenes.Controls(scheme);
        // Without a track the car starts unrotated, 0.05 above the origin; with one, Spot(0) gives
        // both position and rotation.
        var (p, q) = path?.Spot(0) ?? (new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        var car = DrivingScenes.PlayerCar(0, p, q, hub);
        return (hub, car, path);
    }

    [Fact]
    public void TheDefaultPadDrivesALapOfTheTestTrack()
    {
        // The host needs its input before the car exists, so the driving callback is attached only
        // after the scene is built.
        var input = new LiveInput();
        using var t = new TestHost(backend: new NullBackend(input));
        var (hub, car, path) = Scene(UIPlayerControls.SchemeController);
        var track = path!;
        float grip = VehicleRuns.LateralGrip(car.vehicle!.stats) * Rovix.Utility.gravitySize;
        // The speed profile gets only 0.6 and 0.45 of the grip figure, which leaves the car a
        // margin for staying on the track.
        var pad = new PadDriver(car, new PathFollower(track, track.SpeedProfile(grip * 0.6f, grip * 0.45f, 30f)), s => hub.crvSteering!.Evaluate(s));
        float top = 0f;
        input.Drive = f =>
        {
            pad.Drive(f);
            top = MathF.Max(top, car.vehicle.getKMHSpeed());
        };
        // The limit is 9000 frames, 150 s at 60 frames a second; the message is built after the
        // run, so it shows the progress finally reached.
        Assert.True(t.RunUntil(() => pad.Follower.Progress >= track.Length, 60 * 150), "round in 150 s: " + pad.Follower.Progress + " m of " + track.Length);
        Assert.InRange(pad.Follower.MaxOffset, 0f, track.HalfWidth);
        Assert.True(top > 60f, "top speed " + top + " km/h");
        Assert.Equal(0, hub.car!.gearboxInput);
    }

    [Fact]
    public void TheKeyboardDrivesAndSteers()
    {
        // W is held over frames 10 to 400 and D over 250 to 330; S goes down at 400 and is never
        // released.
        var script = InputScript.Parse("""
            # throttle down the straight, then a right turn with the throttle held
            10 down W
            250 down D
            330 up D
            400 up W
            400 down S
            """);
        using var t = new TestHost(backend: new NullBackend(script));
        var (_, car, _) = Scene(UIPlayerControls.SchemeButtons, track: false);
        var start = car.Transform.Position;
        t.RunFrames(250);
        Assert.True(car.vehicle!.getKMHSpeed() > 30f, car.vehicle.getKMHSpeed() + " km/h");
        Assert.True(Vector3.Distance(start, car.Transform.Position) > 20f);
        // Read as D goes down, so the next 150 frames hold the whole turn and end where S takes
        // over from W.
        float heading = car.Transform.LocalEulerAngles.Y;
        t.RunFrames(150);
        // DeltaAngle copes with the wrap at 360: from 350 to 20 degrees counts as 30.
        Assert.InRange(Mathx.DeltaAngle(heading, car.Transform.LocalEulerAngles.Y), 10f, 120f); // turned right
        // S brakes to a stop, then backs the car up (the gearbox reverses by itself).
        Assert.True(t.RunUntil(() => MathF.Abs(car.vehicle.getKMHSpeed()) < 2f, 200), car.vehicle.getKMHSpeed() + " km/h");
        t.RunFrames(120);
        Assert.Equal(-1, car.vehicle.mTransmission.mCurGear);
        Assert.True(car.vehicle.getKMHSpeed() < -5f, car.vehicle.getKMHSpeed() + " km/h");
    }

    [Fact]
    public void TheOnScreenButtonsDrive()
    {
        // The touches are added once the layout puts the buttons on screen.
        var script = new InputScript();
        using var t = new TestHost(backend: new NullBackend(script));
        var (hub, car, _) = Scene(UIPlayerControls.SchemeButtons, track: false);
        var gas = DrivingScenes.ScreenCentre(hub.Transform.Find("Buttons/Gas")!.SceneObject);
        var right = DrivingScenes.ScreenCentre(hub.Transform.Find("Buttons/SteerRight")!.SceneObject);
        // Finger 1 stays on the gas throughout, while finger 2 steers for 60 frames, starting
        // where the first run of 200 ends.
        script.Touch(0, 1, gas).Touch(200, 2, right).Lift(260, 2);
        t.RunFrames(200);
        Assert.True(car.vehicle!.getKMHSpeed() > 25f, car.vehicle.getKMHSpeed() + " km/h");
        float heading = car.Transform.LocalEulerAngles.Y;
        t.RunFrames(120);
        Assert.InRange(Mathx.DeltaAngle(heading, car.Transform.LocalEulerAngles.Y), 5f, 120f);
    }
}
