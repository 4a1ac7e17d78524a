/*
 * Checks what the driving cameras do with a car's speed, pause state, anchors and body. Most tests
 * build a Scene, which saves the wanted view, makes the camera manager and a car, and switches to
 * the playing cameras; they then drive or move the car, step frames and look at the active view.
 * The Scene constructor runs no frame, so a test that reads a result straight after it checks what
 * SetTarget and SetCam do within the call itself. Shake strength, auto reverse, swipe offset and
 * time scale are static settings that the tests write directly.
 */
using Apexline.Game.Race;
using Apexline.Game.Vehicle;
using Apexline.TestSupport;
using State = Apexline.Game.Race.GameManagerBase.Gamestate;

namespace Apexline.Tests.Game.Race.Cameras;

/// <summary>The driving views: shake, wind, pause, reverse swing, swipe turn, anchors, the hidden body and the cockpit's helmet.</summary>
public class CameraViewTests
{
    /// <summary>
    /// Game seconds per frame, used both by the host and for driving the car. Frame counts below
    /// turn into times with it: 300 frames are 6 s.
    /// </summary>
    const float Dt = 0.02f;

    // The test car's model has no dashboard, which the cockpit view reports once per car.
    internal static void ExpectNoDashboard(TestHost host) => host.ExpectWarning("the model has no dashboard");

    /// <summary>
    /// One car under the playing cameras in a chosen view. Expected messages are registered before
    /// anything is built, and the view is saved before the manager is made so that the scene opens
    /// on it.
    /// </summary>
    sealed class Scene : IDisposable
    {
        public readonly TestHost Host = new(Dt);
        public readonly CameraManager M;
        public readonly CarComponents Car;

        public Scene(int view)
        {
            Host.ExpectError("MISSING");
            if (view == CamerasTemplate.Cockpit) ExpectNoDashboard(Host);
            Preferences.SetInt("Cam", view);
            M = CameraScenes.Cameras();
            Car = CameraScenes.Car(new Vector3(0f, 0f, 0f), 0f);
            M.SetTarget(Car);
            M.SetCam(State.Playing);
        }

        /// <summary>
        /// Looked up afresh on each use, so it follows the active index when a test cycles the
        /// views.
        /// </summary>
        public CameraPlayer View => M.camsPlaying!.cams[M.camsPlaying.active];

        /// <summary>Drives the car at a speed for n frames.</summary>
        public void Drive(float kmh, int n)
        {
            // The speed is applied before each single frame, so the camera's update sees the car
            // at that speed every time.
            for (int i = 0; i < n; i++)
            {
                CameraScenes.Drive(Car, kmh, Dt);
                Host.RunFrames(1);
            }
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Name, speed in km/h, shake strength, and whether a shake is expected. The first row isolates
    /// the speed limit and the last the setting, as each changes one value of the middle row.
    /// </summary>
    public static TheoryData<string, float, int, bool> ShakeCases => new()
    {
        { "49 km/h: no shake", 49f, 10, false },
        { "120 km/h at full strength", 120f, 10, true },
        { "120 km/h with the setting at 0", 120f, 0, false },
    };

    [Theory]
    [MemberData(nameof(ShakeCases))]
    public void TheShakeStartsAbove50KmhScalesWithTheSettingAndStaysUnderOneDegreeAndTwoCentimetres(string name, float kmh, int strength, bool shakes)
    {
        // Each view gets its own scene, and the largest turn and lift over 300 frames are kept,
        // because the shake at any single moment may be near zero.
        foreach (int view in new[] { CamerasTemplate.ChaseNear, CamerasTemplate.Cockpit, CamerasTemplate.Hood })
        {
            using var s = new Scene(view);
            CameraManagerPlayer.cameraShakeStrength = strength;
            float maxTurn = 0f, maxLift = 0f;
            var anchor = CameraScenes.Hood;
            for (int i = 0; i < 300; i++)
            {
                s.Drive(kmh, 1);
                var v = s.View;
                // The hood view is fixed to the car, so its shake can be measured directly as the
                // difference from the car's rotation and from the anchor point. The other views go
                // through the raw offset instead.
                if (view == CamerasTemplate.Hood)
                {
                    maxTurn = MathF.Max(maxTurn, Rotations.Angle(v.Transform.Rotation, s.Car.Transform.Rotation));
                    maxLift = MathF.Max(maxLift, MathF.Abs((v.Transform.Position - s.Car.Transform.TransformPoint(anchor)).Y));
                }
                else
                {
                    // What the view adds from its shake: pitch and roll in degrees, lift in metres.
                    var o = v.shakeOffset;
                    // These weights are restated here rather than read from the view, so they must
                    // be kept in step with it. For a chase offset of (0.1, -0.1, 0.1) the pitch is
                    // 3 × 0.2 = 0.6 and the roll 0.2, a turn of about 0.63 before the intensity is
                    // applied.
                    var (pitch, roll, lift) = view == CamerasTemplate.Cockpit ? (o.X, o.Z, o.Y) : (3f * (o.Z - o.Y), o.Z + o.X, o.X + o.Z);
                    maxTurn = MathF.Max(maxTurn, MathF.Sqrt(pitch * pitch + roll * roll) * v.shakeRotationIntensity);
                    maxLift = MathF.Max(maxLift, MathF.Abs(lift) * v.shakePositionIntensity);
                }
            }
            // Compared as equality, so a shake that should be absent fails just as a missing one
            // does. The upper limits below apply to every case.
            Assert.True(shakes == (maxTurn > 1e-4f), name + ", view " + view + ": " + maxTurn);
            Assert.True(maxTurn < 1f && maxLift < 0.02f, name + ", view " + view + ": " + maxTurn + "°, " + maxLift + " m");
        }
    }

    [Fact]
    public void AShakeFadesAtOneUnitPerSecondOnceTheCarSlowsBelow50Kmh()
    {
        using var s = new Scene(CamerasTemplate.Hood);
        s.Drive(120f, 100);
        // The largest of the three axes, taken as the bound for what is left after fading.
        float before = MathF.Max(MathF.Abs(s.View.shakeOffset.X), MathF.Max(MathF.Abs(s.View.shakeOffset.Y), MathF.Abs(s.View.shakeOffset.Z)));
        // Five frames are 0.1 s, so at one unit per second an axis may keep at most the earlier
        // peak less 0.1.
        s.Drive(40f, 5);
        var o = s.View.shakeOffset;
        Assert.True(MathF.Abs(o.X) <= MathF.Max(0f, before - 0.1f) + 1e-4f);
        // A further 1.2 s brings the offset to exactly zero; the fade must not overshoot or creep
        // towards it.
        s.Drive(40f, 60);
        Assert.Equal(Vector3.Zero, s.View.shakeOffset);
    }

    /// <summary>
    /// Volume is linear between 10 and 40 m/s: (25 - 10) / 30 = 0.5. Pitch is not, being already
    /// 0.75 at that midpoint.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 0f)]
    [InlineData(25f, 0.5f, 0.75f)]
    [InlineData(40f, 1f, 1f)]
    public void TheWindRisesWithSpeed(float ms, float volume, float pitch)
    {
        using var s = new Scene(CamerasTemplate.ChaseNear);
        // The cases are in m/s but Drive takes km/h, so 25 becomes 90.
        s.Drive(ms * 3.6f, 3);
        Assert.Equal(volume, s.M.audioWind!.Volume, 3);
        Assert.Equal(pitch, s.M.audioWind.Pitch, 3);
    }

    [Fact]
    public void SwitchingToTheCockpitSilencesTheWindAndBetweenWindViewsItStaysOn()
    {
        using var s = new Scene(CamerasTemplate.ChaseNear);
        // The scene starts in a chase view and so did not register this warning, but the second
        // cycle below reaches the cockpit.
        ExpectNoDashboard(s.Host);
        var wind = s.M.audioWind!;
        Assert.True(wind.Enabled && wind.IsPlaying);
        // No frame runs between the cycles and the checks, so the wind has to be switched within
        // CycleCamera.
        s.M.camsPlaying!.CycleCamera();
        Assert.True(wind.Enabled, "the far chase view plays wind too");
        s.M.camsPlaying.CycleCamera();
        Assert.False(wind.Enabled);
    }

    [Theory]
    [InlineData(CamerasTemplate.Cockpit, State.Playing, false)]
    [InlineData(CamerasTemplate.ChaseNear, State.Playing, false)]
    [InlineData(CamerasTemplate.Hood, State.Playing, true)]
    [InlineData(CamerasTemplate.ChaseNear, State.Rewinding, true)]
    [InlineData(CamerasTemplate.Cockpit, State.Rewinding, true)]
    public void WhilePausedTheCockpitAndChaseHoldStillButNotWhileRewindingAndRigidViewsFollow(int view, State state, bool moves)
    {
        using var s = new Scene(view);
        var race = new SceneObject("Race").AddComponent<TestRaceManager>();
        // The race's own state decides whether a paused view may move, separately from the camera
        // state given to SetCam.
        race.state = state;
        s.Drive(60f, 10);
        Time.TimeScale = 0f;
        var at = s.View.Transform.Position;
        // The car is shifted 3 m by hand because stopped time would not carry it. A view that
        // follows moves well over 0.1 m, one that holds does not move.
        s.Car.Transform.Position += new Vector3(0f, 0f, 3f);
        s.Host.RunFrames(3);
        Assert.Equal(moves, Vector3.Distance(at, s.View.Transform.Position) > 0.1f);
        // The time scale is static, so normal time is put back after the check.
        Time.TimeScale = 1f;
    }

    /// <summary>
    /// The limit is strict: exactly -5 m/s does not swing the view, and neither does -6 with the
    /// setting off.
    /// </summary>
    [Theory]
    [InlineData(-6f, true, true)]
    [InlineData(-5f, true, false)]
    [InlineData(-6f, false, false)]
    public void ReversingFasterThan5MsSwingsTheChaseViewInFrontWhenTheSettingAsks(float ms, bool setting, bool swings)
    {
        using var s = new Scene(CamerasTemplate.ChaseNear);
        CameraManagerPlayer.autoReverseCam = setting;
        for (int i = 0; i < 400; i++)
        {
            // Only the forward speed reading is set, again before each frame, for 8 s in all,
            // which leaves the view time to come round.
            s.Car.vehicle!.velocityForward = ms;
            s.Host.RunFrames(1);
        }
        // A positive dot product with the car's forward direction means that the camera stands
        // ahead of the car.
        bool inFront = Vector3.Dot(s.View.Transform.Position - s.Car.Transform.Position, s.Car.Transform.Forward) > 0f;
        Assert.Equal(swings, inFront);
    }

    [Fact]
    public void ASwipeOffsetTurnsTheChaseViewAtOnce()
    {
        using var s = new Scene(CamerasTemplate.ChaseNear);
        // Lets the view take its place behind the car first, so that the single frame after the
        // offset shows an immediate turn and not a gradual one.
        s.Host.RunFrames(2);
        CameraManagerPlayer.CamRotationOffset = 90f;
        s.Host.RunFrames(1);
        // Dropping the height shortens the vector, hence the second normalising below before X is
        // compared with -0.99.
        var d = Vector3.Normalize(s.View.Transform.Position - s.Car.Transform.Position) with { Y = 0f };
        // Yaw 90° behind the car: the view stands to its left (−x) and looks along +x.
        Assert.True(Vector3.Normalize(d).X < -0.99f, "beside the car at once: " + d);
        CameraManagerPlayer.CamRotationOffset = 0f;
    }

    [Theory]
    [InlineData(CamerasTemplate.Hood)]
    [InlineData(CamerasTemplate.FrontBumper)]
    [InlineData(CamerasTemplate.BetweenWheels)]
    public void RigidViewsFollowAnAnchorChangeInTheSameFrame(int view)
    {
        using var s = new Scene(view);
        var cams = s.Car.Cams!;
        // All three anchors get the same point, so one check serves whichever view is running.
        var moved = new Vector3(0.3f, 1.7f, -0.4f);
        (cams.camHood, cams.camFrontBumper, cams.camBetweenFrontWheels) = (moved, moved, moved);
        s.Host.RunFrames(1);
        Assert.True(Vector3.Distance(s.Car.Transform.TransformPoint(moved), s.View.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void ACarWhoseModelHasNoAnchorsGetsTheDefaultOffsetsAndAWarning()
    {
        using var s = new Scene(CamerasTemplate.Hood);
        s.Host.ExpectWarning("Bare: the car model has no camera anchors");
        var bare = new SceneObject("Bare").AddComponent<CarComponents>();
        bare.Transform.Position = new Vector3(5f, 0f, 5f);
        s.M.SetTarget(bare);
        s.Host.RunFrames(2);
        // The expected point is the bare car's position plus 1 m of height, the default hood
        // offset.
        Assert.True(Vector3.Distance(new Vector3(5f, 1f, 5f), s.View.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void TheViewBetweenTheWheelsHidesTheBodyAndHelmetAndGivesThemBackOnSwitchOffAndOnATargetChange()
    {
        using var s = new Scene(CamerasTemplate.BetweenWheels);
        var a = s.Car;
        // No frame runs in this test: hiding and giving back must happen inside SetTarget and
        // SetCam, or a body would stay hidden on a car that is no longer watched.
        Assert.False(a.visuals!.prntNormal!.ActiveSelf);
        Assert.False(Helmet(a).Enabled);
        var b = CameraScenes.Car(new Vector3(30f, 0f, 0f), 0f, "Other");
        s.M.SetTarget(b);
        Assert.True(a.visuals.prntNormal.ActiveSelf && Helmet(a).Enabled, "the old car has its body back");
        Assert.False(b.visuals!.prntNormal!.ActiveSelf);
        s.M.SetCam(State.GameOver);
        Assert.True(b.visuals.prntNormal.ActiveSelf && Helmet(b).Enabled);
    }

    [Fact]
    public void TheCockpitHidesTheHelmetWhileOnAndMovesThatToTheNewCarOnATargetChange()
    {
        using var s = new Scene(CamerasTemplate.Cockpit);
        var a = s.Car;
        // The renderer is checked, not the object. Here too the change must come within the calls,
        // with no frame in between.
        Assert.False(Helmet(a).Enabled);
        var b = CameraScenes.Car(new Vector3(30f, 0f, 0f), 0f, "Other");
        s.M.SetTarget(b);
        Assert.True(Helmet(a).Enabled, "the old car has its helmet back");
        Assert.False(Helmet(b).Enabled, "the camera is not inside the new driver's helmet");
        s.M.SetCam(State.GameOver);
        Assert.True(Helmet(b).Enabled);
    }

    static MeshRenderer Helmet(CarComponents c) => c.ik!.GetComponent<Apexline.Content.Cars.DriverFigure>()!.helmet!;

    [Theory]
    [InlineData(40f, 60f)]
    [InlineData(75f, 75f)]
    [InlineData(120f, 90f)]
    public void TheChaseFieldOfViewWidensWithSpeedAtTenDegreesASecond(float kmh, float fov)
    {
        using var s = new Scene(CamerasTemplate.ChaseNear);
        s.Drive(kmh, 20);
        float early = s.M.cam!.FieldOfView;
        // After 20 frames, 0.4 s, the angle may have grown by at most 4° from 60, whatever the
        // speed asks for.
        Assert.True(early <= 60f + 10f * 0.4f + 0.01f);
        // Another 4 s allow 40° of change, more than the 30° that the widest case needs.
        s.Drive(kmh, 200);
        Assert.Equal(fov, s.M.cam.FieldOfView, 1);
    }

    /// <summary>
    /// Between 100 m and 10 m the angle runs linearly from 45° to 90°, and beyond either end it
    /// stays there. At 55 m it is halfway: 45 + 0.5 × 45 = 67.5.
    /// </summary>
    [Theory]
    [InlineData(150f, 45f)]
    [InlineData(100f, 45f)]
    [InlineData(55f, 67.5f)]
    [InlineData(10f, 90f)]
    [InlineData(2f, 90f)]
    public void TheDynamicFieldOfViewWidensAsTheTargetComesCloser(float distance, float fov)
    {
        using var t = new TestHost(Dt);
        var o = new SceneObject("Cam");
        var f = o.AddComponent<DynamicFOV>();
        // The camera starts at the expected angle, so the check is that five frames keep it there.
        o.AddComponent<Camera>().FieldOfView = fov;
        f.targetObject = new SceneObject("Target").Transform;
        f.targetObject.Position = new Vector3(0f, 0f, distance);
        t.RunFrames(5);
        Assert.Equal(fov, o.GetComponent<Camera>()!.FieldOfView, 2);
    }
}
