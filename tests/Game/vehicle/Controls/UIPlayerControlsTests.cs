using System.Globalization;
using Apexline.Game.Core;
using Apexline.Game.Race;
using Apexline.Game.Vehicle;

namespace Apexline.Tests.Game.Vehicle.Controls;

/// <summary>The player's driver-input record from each control scheme, under input played back through the headless host.</summary>
public class UIPlayerControlsTests
{
    /// <summary>A player's car standing on flat ground with the driving controls of one scheme, fed by recorded scripts.</summary>
    sealed class Rig : IDisposable
    {
        readonly ScriptPlayback input = new();
        public readonly TestHost Host;
        public readonly UIPlayerControls Hub;
        public readonly CarComponents Car;

        public Rig(int scheme)
        {
            Host = new TestHost(backend: new NullBackend(input));
            DrivingScenes.Catalogs();
            VehicleScenes.RaceManager();
            VehicleScenes.Ground();
            Hub = DrivingScenes.Controls(scheme);
            Car = DrivingScenes.PlayerCar(0, new Vector3(0f, 0.05f, 0f), Quaternion.Identity, Hub);
            Host.RunFrames(2);
        }

        public CarController Record => Hub.car!;
        public UIControls Scheme => Hub.currentControls!;

        /// <summary>Where an element of the controls is on screen.</summary>
        public Vector2 At(string path) => DrivingScenes.ScreenCentre(Hub.Transform.Find(path)!.SceneObject);

        /// <summary>Plays a script in its recorded text form from the next frame on ("FRAME change" lines).</summary>
        public void Play(string recorded) => input.Script = InputScript.Parse(recorded);

        public void Run(int frames) => Host.RunFrames(frames);

        public void Dispose() => Host.Dispose();
    }

    static string P(Vector2 v) => v.X.ToString("R", CultureInfo.InvariantCulture) + " " + v.Y.ToString("R", CultureInfo.InvariantCulture);

    [Theory]
    [InlineData(UIPlayerControls.SchemeController)]
    [InlineData(UIPlayerControls.SchemeButtons)]
    [InlineData(UIPlayerControls.SchemeTilt)]
    [InlineData(UIPlayerControls.SchemeWheel)]
    public void WithoutInputEveryRequestIsAtRest(int scheme)
    {
        using var r = new Rig(scheme);
        r.Run(30);
        Assert.Equal((0f, 0f, 0f, false), (r.Record.forward, r.Record.backward, r.Record.horizontal, r.Record.handbrakeInput));
        Assert.True(r.Hub.pnlsControls[scheme].ActiveSelf);
        Assert.Single(r.Hub.pnlsControls, p => p.ActiveSelf);
    }

    [Fact]
    public void AHeldPedalRampsWhileTheTouchIsOnItAndHoldsUntilTheFingerLifts()
    {
        using var r = new Rig(UIPlayerControls.SchemeButtons);
        var gas = r.At("Buttons/Gas");
        r.Play($"""
            0 touch 3 {P(gas)}
            60 touch 3 {P(gas + new Vector2(0f, 400f))}
            70 release 3
            """);
        r.Run(2);
        var touch = Input.GetTouch(0);
        Assert.Equal((3, TouchPhase.Stationary), (touch.FingerId, touch.Phase));
        Assert.InRange(r.Record.forward, 0.01f, 0.1f); // the ramp: 1.5 per second
        r.Run(38);
        Assert.InRange(r.Record.forward, 0.95f, 1f); // 0.67 s to full
        Assert.True(r.Scheme.bGas!.pressed);
        // Slid off the pedal, the finger still holds it (its pointer-down has had no pointer-up).
        r.Run(30);
        Assert.False(r.Scheme.bGas.pressed);
        Assert.Equal(1f, r.Record.forward);
        Assert.True(r.Car.vehicle!.mEngine.mThrottle > 0.9f);
        r.Run(12);
        Assert.Equal(0f, r.Record.forward);
    }

    [Fact]
    public void TheSteeringButtonsSteerAtTheirRatesAndLeftWins()
    {
        using var r = new Rig(UIPlayerControls.SchemeButtons);
        var (left, right) = (r.At("Buttons/SteerLeft"), r.At("Buttons/SteerRight"));
        r.Play($"""
            0 touch 1 {P(right)}
            30 touch 2 {P(left)}
            210 release 1
            210 release 2
            """);
        r.Run(31);
        // Half a second toward full right (less a frame or two while the press reaches the hub): 1.5 per second of the way left to go.
        Assert.InRange(r.Record.horizontal, 1f - MathF.Pow(1f - 1.5f / 60f, 26f), 1f - MathF.Pow(1f - 1.5f / 60f, 30f));
        r.Run(179);
        Assert.Equal(-1f, r.Record.horizontal, 0.02f);
        r.Run(60);
        Assert.Equal(0f, r.Record.horizontal, 0.02f);
    }

    [Fact]
    public void TiltSteersThroughTheCurveBeyondItsDeadZoneAndRollsTheCamera()
    {
        using var r = new Rig(UIPlayerControls.SchemeTilt);
        var tilt = Input.Tilt;
        string axis = tilt.Axis;
        // Slightly tilted: 0.02 g, inside the dead zone of 0.025 g.
        float slight = tilt.Dead + 0.02f / tilt.FullTilt * (1f - tilt.Dead);
        r.Play("0 axis " + axis + " " + slight.ToString("R", CultureInfo.InvariantCulture));
        r.Run(60);
        Assert.Equal(0f, r.Record.horizontal);
        // Full deflection is 0.6 g, past the full lock at 0.5 g.
        r.Play($"0 axis {axis} 1");
        r.Run(60);
        Assert.Equal(1f, r.Record.horizontal, 1e-3f);
        Assert.Equal(22.5f, UIControlsSteeringTilt.TiltAngle, 0.05f);
        // Half over: 0.27 g (past the substitute's own dead zone), through the curve.
        r.Play($"0 axis {axis} -0.5");
        r.Run(60);
        float g = (0.5f - tilt.Dead) / (1f - tilt.Dead) * tilt.FullTilt;
        float t = (g - 0.025f) / (0.5f - 0.025f);
        Assert.Equal(-r.Hub.crvSteering!.Evaluate(t), r.Record.horizontal, 1e-3f);
        // Another scheme stops the camera roll.
        GameSettings.Controls = UIPlayerControls.SchemeButtons;
        Assert.Equal(0f, UIControlsSteeringTilt.TiltAngle);
    }

    [Fact]
    public void TheSteeringWheelTurnsWithTheFingerAndReturnsWhenReleased()
    {
        using var r = new Rig(UIPlayerControls.SchemeWheel);
        var wheel = (UISteeringWheel)r.Hub.GetComponentInChildren<UISteeringWheel>()!;
        var c = wheel.wheelCenter;
        float radius = wheel.wheelPosition.Width * 0.4f;
        // A finger on the rim at the top, moving a quarter turn clockwise to the right side.
        var lines = new List<string> { $"0 touch 4 {P(c + new Vector2(0f, radius))}" };
        for (int i = 1; i <= 9; i++)
        {
            float a = i * 10f * Mathx.Deg2Rad;
            lines.Add($"{i} touch 4 {P(c + new Vector2(MathF.Sin(a), MathF.Cos(a)) * radius)}");
        }
        lines.Add("40 release 4");
        r.Play(string.Join('\n', lines));
        r.Run(12);
        Assert.True(wheel.wheelBeingHeld);
        Assert.Equal(-90f, wheel.wheelAngle, 0.5f);
        Assert.Equal(0.5f, wheel.steerInput, 0.01f); // 90 of 180 degrees
        float t = (0.5f - 0.05f) / 0.95f;
        Assert.Equal(r.Hub.crvSteering!.Evaluate(t), r.Record.horizontal, 0.01f);
        // Paused, the wheel stays; released, it returns at 200 degrees a second.
        Time.TimeScale = 0f;
        r.Run(30);
        Assert.Equal(-90f, wheel.wheelAngle, 0.5f);
        Time.TimeScale = 1f;
        r.Run(15);
        Assert.False(wheel.wheelBeingHeld);
        Assert.InRange(wheel.wheelAngle, -90f + 200f / 60f * 13f, -90f + 200f / 60f * 15f + 0.01f);
    }

    [Fact]
    public void ThePadDrivesOnItsDefaultBindingsAndShiftsTheManualGearbox()
    {
        using var r = new Rig(UIPlayerControls.SchemeController);
        GameSettings.AutoShift = false;
        r.Play("""
            0 axis joy_0_axis_0 0.5
            0 axis joy_0_axis_10 0.8
            0 axis joy_0_axis_9 0.25
            0 down JoystickButton0
            0 down JoystickButton5
            1 up JoystickButton5
            """);
        var gearbox = r.Car.vehicle!.mTransmission;
        int gear = gearbox.mNextGear;
        r.Run(3);
        Assert.Equal(r.Hub.crvSteering!.Evaluate(0.5f), r.Record.horizontal, 1e-5f);
        Assert.Equal((0.8f, 0.25f, true), (r.Record.forward, r.Record.backward, r.Record.handbrakeInput));
        Assert.Equal(gear + 1, gearbox.mNextGear);
        Assert.True(r.Hub.goManualShift.All(o => o.ActiveSelf));
    }

    [Fact]
    public void TheKeyboardDrivesWhereTheSchemeLeavesARequestAtRest()
    {
        using var r = new Rig(UIPlayerControls.SchemeButtons);
        r.Play("""
            0 down W
            0 down D
            0 down Space
            30 up W
            30 down S
            """);
        r.Run(30);
        Assert.Equal((1f, 0f, 1f, true), (r.Record.forward, r.Record.backward, r.Record.horizontal, r.Record.handbrakeInput));
        r.Run(30);
        Assert.Equal((0f, 1f, -1), (r.Record.forward, r.Record.backward, r.Record.throttleState));
    }

    [Fact]
    public void TheCameraAndResetButtonsAndKeysReachTheRace()
    {
        using var r = new Rig(UIPlayerControls.SchemeController);
        var cams = SceneObject.Instantiate(Resources.Template(CamerasTemplate.Path)!).GetComponent<CameraManager>()!;
        var resets = new SceneObject("Resets").AddComponent<TestRaceManager>();
        // The reset button puts back the race's player car, so the race has one.
        GameManagerBase.cars.Add(new CarContainer(new SceneObject("Car").AddComponent<CarComponents>().Transform, null, null));
        r.Play($"""
            0 down JoystickButton3
            1 up JoystickButton3
            2 down JoystickButton1
            3 up JoystickButton1
            4 touch 0 {P(r.At("Camera"))}
            5 release 0
            """);
        r.Run(8);
        Assert.Equal(2, cams.camsPlaying!.active);
        Assert.Equal(1, resets.resets);
        // A hidden button takes no key.
        r.Hub.Transform.Find("Camera")!.SceneObject.SetActive(false);
        r.Play("""
            0 down JoystickButton3
            1 up JoystickButton3
            """);
        r.Run(3);
        Assert.Equal(2, cams.camsPlaying.active);
    }

    [Theory]
    [InlineData(5, 100f, 1f)]
    [InlineData(5, 100.01f, 0.9167f)]
    [InlineData(5, 140f, 0.75f)]
    [InlineData(5, 200f, 0.5f)]
    [InlineData(5, 260f, 0.5f)]
    [InlineData(10, 180f, 1f)]
    public void HighSpeedSteeringStepsAt100AndReachesItsFactorAt200(int setting, float kmh, float factor) =>
        Assert.Equal(factor, UIPlayerControls.HighSpeedFactor(kmh, setting / 10f), 1e-3f);

    /// <summary>The inner keys of the steering curve for each sensitivity (beyond 5 the setting is held at 5, so the keys never cross the centre).</summary>
    [Theory]
    [InlineData(0, 0.5f)]
    [InlineData(3, 0.5f - 3f / 11f)]
    [InlineData(5, 0.5f - 5f / 11f)]
    [InlineData(6, 0.5f - 5f / 11f)]
    [InlineData(10, 0.5f - 5f / 11f)]
    public void SensitivityMovesTheInnerKeysTowardTheCentre(int sensitivity, float inner)
    {
        using var r = new Rig(UIPlayerControls.SchemeController);
        GameSettings.ControlsSensitivity = sensitivity;
        var keys = r.Hub.crvSteering!.Keys;
        Assert.Equal((-inner, inner), (keys[1].Time, keys[3].Time));
        Assert.True(keys.Zip(keys.Skip(1)).All(k => k.First.Time < k.Second.Time));
        Assert.Same(r.Hub.crvSteering, r.Scheme.crvSteering);
        Assert.Equal(MathF.Min(sensitivity, 5) / 10f + 1f, r.Scheme.steeringSensitivity);
        // Linear between the keys.
        Assert.Equal(0.35f / 2f, r.Hub.crvSteering.Evaluate(inner / 2f), 1e-4f);
    }

    [Fact]
    public void AnInnerKeyIsKeptBetweenItsNeighboursWhateverTheOtherKeys()
    {
        var curve = new Curve(new Keyframe(-1f, -1f), new Keyframe(-0.9f, -0.5f), new Keyframe(-0.8f, 0f), new Keyframe(0.9f, 0.5f), new Keyframe(0.95f, 1f));
        UIPlayerControls.ShapeSteeringCurve(curve, 0);
        var t = curve.Keys.Select(k => k.Time).ToArray();
        Assert.True(t.Zip(t.Skip(1)).All(p => p.First < p.Second), string.Join(", ", t));
        Assert.InRange(t[1], -1f, -0.8f);
        Assert.Equal(0.5f, t[3]);
    }
}
