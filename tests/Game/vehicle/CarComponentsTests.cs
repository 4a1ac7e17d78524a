/*
 * Tests CarComponents, the hub that ties a car's physics, driver, effects, sound and model
 * together. Most tests take a catalog car from Spawn, call Setup or SetupForMenu, then run frames
 * and look at what the parts did. The state field decides which parts are stepped, and small
 * counting subclasses make that visible. Other tests cover the look of the car: ride height, wheel
 * models, driver figure and decal texture. Components such as the driver must be on the car before
 * Setup, which picks them up.
 */
using Apexline.Game.Core;
using Apexline.Game.Garage;
using Apexline.Game.Online;
using Apexline.Game.Race;
using Apexline.Game.Vehicle;
using State = Apexline.Game.Vehicle.CarComponents.State;

namespace Apexline.Tests.Game.Vehicle;

public class CarComponentsTests
{
    /// <summary>
    /// Counts its calls and does nothing else: the override skips the base method, so no driving
    /// input disturbs the car.
    /// </summary>
    sealed class CountingDriver : CarUser
    {
        public int updates;
        public override void UpdateCustom() => updates++;
    }

    /// <summary>
    /// Replaces both Setup and UpdateCustom without calling the base, so no real effects are built
    /// while the calls are counted.
    /// </summary>
    sealed class CountingEffects : VehicleEffects
    {
        public int setups, updates;
        public override void Setup() => setups++;
        public override void UpdateCustom() => updates++;
    }

    /// <summary>
    /// Only the update is replaced. Setup is still the real one, which is why the test calls it
    /// with the car.
    /// </summary>
    sealed class CountingAudio : CarAudio
    {
        public int updates;
        public override void UpdateCustom() => updates++;
    }

    // Counts the physics steps in which the car's step ran (each run moves the wheels' turn counter).
    sealed class StepProbe : Component
    {
        public Rovix.Vehicle v = null!;
        /// <summary>
        /// A value of -1 means that no step has been seen yet. The first step only records the
        /// counter to compare with, so steps lags the real number and is useful as zero or more
        /// than zero.
        /// </summary>
        public int steps, last = -1;

        protected override void OnPhysicsStep()
        {
            if (last >= 0 && v.wheelUpdateIndex != last) steps++;
            last = v.wheelUpdateIndex;
        }
    }

    /// <summary>
    /// The catalogs, a race manager and the ground are in place before the car is spawned 5 cm
    /// above the origin.
    /// </summary>
    static CarComponents Spawn(int id = 0)
    {
        DrivingScenes.Catalogs();
        VehicleScenes.RaceManager();
        VehicleScenes.Ground();
        return Cars.SpawnPrefab(id, new Vector3(0f, 0.05f, 0f), Quaternion.Identity, false)!;
    }

    /// <summary>
    /// Running and having active wheels are separate matters. A car not yet set up and an MP car
    /// keep their wheels active although their steps do not run here; Replay and Inactive switch
    /// off both.
    /// </summary>
    [Theory]
    [InlineData(State.NotSetup, false, true)]
    [InlineData(State.Active, true, true)]
    [InlineData(State.Replay, false, false)]
    [InlineData(State.Inactive, false, false)]
    [InlineData(State.MP, false, true)]
    public void EachStateRunsTheCarsStepsOrNot(State state, bool runs, bool wheelsActive)
    {
        using var t = new TestHost();
        var c = Spawn();
        var driver = c.SceneObject.AddComponent<CountingDriver>();
        var effects = c.SceneObject.AddComponent<CountingEffects>();
        // Set before Setup so that the counting effects are the ones set up, which the count of 1
        // confirms.
        c.effects = effects;
        if (state != State.NotSetup)
        {
            // Setup ends in Active, so the state under test can only be put in afterwards. Without
            // Setup the driver has to be assigned by hand, as the other branch does.
            c.Setup(CarCustomization.GetCarCustomizationPlayer(0), GameSettings.Difficulty.Normal, false);
            Assert.Equal((1, State.Active), (effects.setups, c.state));
            c.state = state;
        }
        else c.carUser = driver;
        var audio = c.SceneObject.AddComponent<CountingAudio>();
        audio.Setup(c);
        var probe = c.SceneObject.AddComponent<StepProbe>();
        probe.v = c.vehicle!;
        var wheel = c.vehicle!.WheelFL!;
        t.RunFrames(1);
        // One frame lets the new components start, then the counters go back to zero so that they
        // cover exactly the ten frames below.
        driver.updates = effects.updates = audio.updates = 0;
        // Lifts the wheel 5 m away from its hub. If the car runs, the visuals pull it back by more
        // than 1 m; otherwise it stays where it was put.
        var far = wheel.getWheelTransform().Position + new Vector3(0f, 5f, 0f);
        wheel.getWheelTransform().Position = far;
        t.RunFrames(10);

        int expected = runs ? 10 : 0;
        Assert.Equal(expected, driver.updates);
        Assert.Equal(expected, effects.updates);
        Assert.Equal(expected, audio.updates);
        Assert.Equal(runs, probe.steps > 0);
        // The wheel visuals put the wheel back under its hub only in a running car.
        Assert.Equal(runs, Vector3.Distance(far, wheel.getWheelTransform().Position) > 1f);
        Assert.Equal(wheelsActive, wheel.isActive());
    }

    /// <summary>
    /// Before any Setup the car must already be complete as a model and physics body, carry the
    /// saveID of the requested entry and hold none of the network components.
    /// </summary>
    [Fact]
    public void BaseSetupMakesAnOfflineCarFromTheCatalog()
    {
        using var t = new TestHost();
        var c = Spawn(2);
        Assert.Equal(2, c.data!.saveID);
        Assert.Null(c.GetComponent<MP_CarController>());
        Assert.Null(c.GetComponent<NetworkRigidbodyCar>());
        Assert.Null(c.GetComponent<NetworkObject>());
        Assert.Equal(State.NotSetup, c.state);
        // The collision mesh is the car's own, on the car layer; every wheel shows a wheel model.
        var coll = c.vehicle!.coll!;
        Assert.Same(c.Transform, coll.Transform.Parent);
        Assert.Equal(GameSettings.layerCar, coll.Layer);
        Assert.All(c.vehicle.mAxleList.SelectMany(a => new[] { a.mWheelLeft, a.mWheelRight }), w =>
            Assert.Same(w.getWheelTransform(), w.mWheelModel!.Transform.Parent));
        // Reading the model again makes no second one.
        var v = c.Visuals;
        // The first read stores the model, and later reads return the same object.
        Assert.Same(v, c.Visuals);
        Assert.Single(c.GetComponentsInChildren<CarVisuals>(true));
        Assert.Same(c, v.components);
    }

    [Fact]
    public void ARaceSetupDressesTheWheelsAndAddsTheDriverAndTheSound()
    {
        using var t = new TestHost();
        var c = Spawn();
        var player = c.SceneObject.AddComponent<CarPlayer>();
        // Kept to prove that Setup destroys the former wheel model instead of leaving two on the
        // hub.
        var old = c.vehicle!.WheelFR!.mWheelModel;
        // The settings are whole steps: a camber of 15 means 1.5 degrees, and a suspension height
        // of 2 divided by 50 gives 0.04 m.
        var look = new CarCustomization.Settings { visuals = new() { Camber = 15, SuspensionHeight = 2, Tyre = 3, BrakeRot = 30 } };
        c.Setup(look, GameSettings.Difficulty.Normal, true);
        Assert.Equal(3, c.tyreId);
        Assert.Equal(0.04f, c.Visuals.Transform.LocalPosition.Y, 1e-5f);
        Assert.Same(player, c.carUser);
        Assert.True(c.isPlayer);
        Assert.NotNull(c.carAudio);
        Assert.Same(c.Transform, c.carAudio.Transform.Parent);
        // New wheel models: the right one turned round, scaled to the wheel.
        var fr = c.vehicle.WheelFR!;
        Assert.True(Component.IsAlive(fr.mWheelModel) && fr.mWheelModel != old && !Component.IsAlive(old));
        // Euler angles are reported from 0 to 360, so a camber of -1.5 degrees reads as 358.5. The
        // comparer measures plain distance and does not wrap round, hence the expected value in
        // that form.
        Assert.Equal(new Vector3(0f, 180f, 358.5f), fr.mWheelModel!.Transform.LocalEulerAngles, new Vec3Near(0.01f)); // camber 1.5 degrees
        Assert.True(Rotations.Angle(fr.mWheelModel.brake!.Transform.LocalRotation, Rotations.Euler(150f, 0f, 0f)) < 0.01f, "the caliper at 180 - 30 degrees on a right wheel");
        // The model is scaled to its diameter, twice the radius, in height and length, and to four
        // times the width across.
        Assert.Equal(new Vector3(4f * fr.getWidth(), 2f * fr.getRadius(), 2f * fr.getRadius()), fr.mWheelModel.Transform.LocalScale);
        // The driver sits in the seat (detail level medium) and the dashboard waits for the first-person view.
        Assert.NotNull(c.ik);
        Assert.Same(c.Visuals.driverIK!.Transform, c.ik.Transform.Parent);
        Assert.False(c.Visuals.dashboard!.SceneObject.ActiveSelf);
        c.OnFirstPerson(true);
        Assert.True(c.Visuals.dashboard.SceneObject.ActiveSelf);
        // The sound follows the camera target.
        c.TargetStatusChanged(true);
        Assert.True(c.carAudio.isTarget);
    }

    /// <summary>
    /// The graphics manager must exist with its level set before Setup, because that is when the
    /// driver figure is made or left out.
    /// </summary>
    [Fact]
    public void BelowMediumDetailNoDriverIsShown()
    {
        using var t = new TestHost();
        var c = Spawn();
        var graphics = new SceneObject("Graphics").AddComponent<GraphicsManager>();
        graphics.detailLevel = GraphicsManager.QualityLevel.Low;
        c.SceneObject.AddComponent<CarPlayer>();
        c.Setup(CarCustomization.GetCarCustomizationPlayer(0), GameSettings.Difficulty.Normal, false);
        Assert.Null(c.ik);
        Assert.Empty(c.GetComponentsInChildren<IKDriverController>(true));
    }

    /// <summary>
    /// The angle a wheel shows is steering plus toe. On the left -20 + 0.4 gives -19.6, read as
    /// 340.4, and taking the toe off again returns -20. On the right -18.4 less a toe of -0.4 gives
    /// -18.
    /// </summary>
    [Fact]
    public void ActiveAgainTakesUpTheSteeringTheWheelModelsShow()
    {
        using var t = new TestHost();
        var c = Spawn();
        c.SceneObject.AddComponent<CarPlayer>();
        c.Setup(CarCustomization.GetCarCustomizationPlayer(0), GameSettings.Difficulty.Normal, false);
        var v = c.vehicle!;
        var (fl, fr) = (v.WheelFL!, v.WheelFR!);
        fl.mToeAngle = 0.4f;
        fr.mToeAngle = -0.4f;
        // The car has to leave Active first, so that setting Active again below is a real change
        // of state.
        c.state = State.Inactive;
        // Rewinding left the wheels turned 20 degrees left (toe included, as the wheel visuals show them).
        fl.getWheelTransform().LocalRotation = Rotations.Euler(0f, -20f + 0.4f, fl.mCamberAngle);
        fr.getWheelTransform().LocalRotation = Rotations.Euler(0f, -18f - 0.4f, fr.mCamberAngle);
        Assert.Equal(340.4f, fl.getWheelTransform().LocalEulerAngles.Y, 0.01f);
        fl.mRealSpeed = 30f;

        c.state = State.Active;
        var front = v.mAxleList[0];
        Assert.Equal(-20f, front.mTargetSteer, 0.01f);
        // The left wheel decides for the whole axle: both sides take -20, although the right wheel
        // shows -18.
        Assert.Equal((-20f, -20f), (front.mCurrentSteerLeft, front.mCurrentSteerRight));
        Assert.Equal(0f, fl.mRealSpeed); // the wheel state starts afresh
        Assert.True(fl.isActive() && v.WheelRR!.isActive());
        Assert.Equal(-18f, CarComponents.SteeringShown(fr), 0.01f);
    }

    /// <summary>
    /// The factor is 50. A value of 0 gives 0 and is raised to 0.02, 4 gives 0.08 and is cut to
    /// 0.05, and -3 gives -0.06, which lies inside the range and stays.
    /// </summary>
    [Theory]
    [InlineData(0, 0.02f, 0.1f, 0.02f)] // the lower bound when it lies above 0
    [InlineData(4, -0.1f, 0.05f, 0.05f)] // clamped to the top
    [InlineData(-3, -0.1f, 0.05f, -0.06f)]
    public void RideHeightIsTheValueOverTheFactorWithinTheRange(int value, float low, float high, float expected)
    {
        using var t = new TestHost();
        var c = Spawn();
        // Spawn has loaded the catalogs by now, so the shared range can be replaced. It has to
        // happen before the height is set, which reads it.
        Customization.I!.suspensionRange = new FloatVector2(low, high);
        var cams = c.Visuals.cams!;
        // Read before the first call, because each call moves the anchors on from where they are.
        var (hood, bumper) = (cams.camHood, cams.camFrontBumper);
        c.SetSuspensionHeight(value, false);
        Assert.Equal(expected, c.Visuals.Transform.LocalPosition.Y, 1e-5f);
        // With the flag false the model jumps to its height and no easing component is added.
        Assert.Null(c.Visuals.GetComponent<LerpSuspensionHeight>());
        c.SetSuspensionHeight(value, false);
        // Five anchors rise by the height on every call; the bumper and wheel views stay.
        Assert.Equal(hood.Y + 2f * expected, cams.camHood.Y, 1e-5f);
        Assert.Equal(bumper, cams.camFrontBumper);
    }

    /// <summary>
    /// At 0.02 s a frame the model moves 0.01 m per frame. Two frames give 0.02 m; three more could
    /// cover 0.03 m but stop at the target of 0.04 m.
    /// </summary>
    [Fact]
    public void TheGaragesSliderEasesTheModelAtHalfAMetreASecond()
    {
        using var t = new TestHost(frameTime: 0.02f);
        var c = Spawn();
        c.SetSuspensionHeight(0, false);
        CarCustomization.ApplySuspensionHeight(c.Visuals, 2, true); // 0.04 m
        t.RunFrames(2);
        Assert.Equal(0.02f, c.Visuals.Transform.LocalPosition.Y, 1e-4f);
        t.RunFrames(3);
        Assert.Equal(0.04f, c.Visuals.Transform.LocalPosition.Y, 1e-5f);
        // Set at once now, the eased target follows, so the model stays there.
        c.SetSuspensionHeight(-2, false);
        t.RunFrames(3);
        Assert.Equal(-0.04f, c.Visuals.Transform.LocalPosition.Y, 1e-5f);
    }

    [Fact]
    public void AShowroomCarSettlesOnItsWheelsThenHoldsStillAfterTwoSeconds()
    {
        using var t = new TestHost(frameTime: 0.02f);
        var c = Spawn();
        // Lifted so that the car has to fall onto its suspension before it is frozen.
        c.Transform.Position = new Vector3(0f, 0.3f, 0f);
        c.SetupForMenu(null);
        Assert.Equal(State.Active, c.state);
        Assert.Null(c.GetComponent<VehicleEffects>());
        Assert.Empty(c.GetComponentsInChildren<Cameras>(true));
        Assert.Null(c.Visuals.dashboard);
        // Height and rotation stay free so the car can settle, while the two locked axes keep it
        // from drifting off its spot.
        Assert.Equal(BodyConstraints.FreezePositionX | BodyConstraints.FreezePositionZ, c.rb!.Constraints);
        // 99 frames of 0.02 s are 1.98 s, just before the freeze; two more make 2.02 s, just after
        // it.
        t.RunFrames(99);
        Assert.False(c.rb.IsKinematic);
        t.RunFrames(2);
        Assert.True(c.rb.IsKinematic);
        Assert.InRange(c.Transform.Position.Y, -0.05f, 0.2f);
        Assert.InRange(MathF.Abs(c.Transform.Position.X) + MathF.Abs(c.Transform.Position.Z), 0f, 1e-3f);
    }

    /// <summary>
    /// The texture is let go only when both conditions hold: the scene is not a menu and the
    /// texture is not the shared transparent one. Each row that keeps it breaks one of them.
    /// </summary>
    [Theory]
    [InlineData("MainMenu", true, true)]
    [InlineData("Race", false, false)]
    [InlineData("Race", true, true)]
    public void ADestroyedCarFreesItsOwnDecalTextureOutsideTheMenus(string scene, bool shared, bool kept)
    {
        using var t = new TestHost();
        foreach (var name in new[] { "Logo", "MainMenu", "Race" }) t.Runtime.Scenes.Register(new SceneDefinition(name, _ => { }));
        t.Runtime.Scenes.Load(scene);
        var decal = new Texture(4, 4);
        int sharedId = GameSettings.texTransparentID;
        // Gives the shared texture's id the hash code of this decal, so the car takes its own
        // decal for the shared one.
        if (shared) GameSettings.texTransparentID = System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(decal);
        var o = new SceneObject("Car");
        // Put together by hand without Setup: a body renderer whose material carries the decal is
        // enough for the teardown.
        var c = o.AddComponent<CarComponents>();
        var body = new Material();
        body.SetTexture(CarComponents.DecalSlot, decal);
        c.visuals = new SceneObject("Model", o.Transform).AddComponent<CarVisuals>();
        c.visuals.rendererBody = c.visuals.SceneObject.AddComponent<MeshRenderer>();
        c.visuals.rendererBody.Material = body;
        c.Destroy();
        // The id is static, so it is put back before the assertion; a failed check then cannot
        // pass the altered value on to other tests.
        GameSettings.texTransparentID = sharedId;
        // No frame runs after Destroy, so the texture slot must already have been cleared, or left
        // alone, within that call.
        Assert.Equal(kept, body.GetTexture(CarComponents.DecalSlot) == decal);
    }

    /// <summary>
    /// Treats two vectors as equal when they lie within the tolerance of each other. The constant
    /// hash keeps near-equal vectors from getting different codes, which would break the comparer's
    /// contract.
    /// </summary>
    sealed class Vec3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
