/*
 * Checks the AI driver step by step and in short drives. Most tests build a scene with one car
 * through One, overwrite the AI's fields to describe a situation, call a single step such as
 * CheckStuck, UpdateState, Avoidance, Overtaking or CalcInput, and read the resulting fields. The
 * others run frames, so that the driver, the AI and the vehicle work together. Fields are set only
 * after One returns, because it already runs two frames. Expected warnings and errors are
 * registered before the step that logs them.
 */
using Apexline.Game.Core;
using Apexline.Game.Race;
using Apexline.Game.Vehicle;

namespace Apexline.Tests.Game.Vehicle.AI;

/// <summary>The AI driver's construction, activation, state choice, stuck reset, avoidance, steering and its mended edge cases.</summary>
public class AIControllerTests
{
    static readonly Quaternion North = Quaternion.Identity;

    /// <summary>
    /// The car stands at z = 20 facing along positive z, so an object at z = 40 is 20 m ahead of it
    /// and a negative x lies to its left.
    /// </summary>
    static (AIScenes.Manager M, CarComponents Car, AIController Ai) One(TestHost t, float width = 7f, bool active = true, GameSettings.Difficulty d = GameSettings.Difficulty.Normal)
    {
        var m = AIScenes.Scene(width: width);
        var c = AIScenes.Car(m, 0, new Vector3(0f, 0.05f, 20f), North, d, active);
        // The progress job places the car on the track.
        t.RunFrames(2);
        return (m, c, c.aiController!);
    }

    /// <summary>
    /// The factors are drawn from a band: speed lies within 0.01 of 0.8, 0.9 or 1.0, and the stray
    /// factor shrinks as the difficulty rises.
    /// </summary>
    [Theory]
    [InlineData(GameSettings.Difficulty.Easy, 0.79f, 0.81f, 0.9f, 1f)]
    [InlineData(GameSettings.Difficulty.Normal, 0.89f, 0.91f, 0.6f, 0.734f)]
    [InlineData(GameSettings.Difficulty.Hard, 0.99f, 1.01f, 0.3f, 0.367f)]
    public void DifficultySetsTheSpeedThrottleAndStrayFactors(GameSettings.Difficulty d, float lo, float hi, float strayLo, float strayHi)
    {
        using var t = new TestHost();
        var (_, c, ai) = One(t, d: d);
        Assert.InRange(ai.maxSpeedMultiplier, lo, hi);
        // Compared without tolerance: the throttle factor must be the same draw as the speed
        // factor, not a second one from the same band.
        Assert.Equal(ai.maxSpeedMultiplier, ai.throttleSenMod);
        Assert.InRange(ai.randomOffsetMultiplier, strayLo, strayHi);
        Assert.Same(ai, c.aiController);
        Assert.Same(ai, c.GetComponent<AIControllerInitRaycast>()!.ai);
        Assert.Equal(c.data!.CarExtentSide * 2f, ai.carWidth);
        // The limit is the road's width value less the car's side extent, so a car at its limit
        // still has its outer side on the road. With 7 and an extent of 1 it would be 6.
        Assert.Equal(7f - c.data.CarExtentSide, ai.lateralDeltaMax, 1e-4f);
    }

    /// <summary>
    /// Walks the states in order: InActive, Countdown, RaceStart, Racing and back to InActive. The
    /// 400 frames in the countdown are over 6 s, longer than the stuck limit, so a timer running
    /// there would cause a reset.
    /// </summary>
    [Fact]
    public void ANewAIIsInactiveUntilItsDriverIsActiveThenCountsDownAndLeavesTheGrid()
    {
        using var t = new TestHost();
        var (m, c, ai) = One(t, active: false);
        Assert.Equal(AIController.AIState.InActive, ai.state);
        m.state = GameManagerBase.Gamestate.Countdown;
        c.carUser!.Active = true;
        t.RunFrames(2);
        Assert.Equal(AIController.AIState.Countdown, ai.state);
        // No reset while the grid waits, however long.
        t.RunFrames(400);
        Assert.Equal(0, m.trackResets);
        m.state = GameManagerBase.Gamestate.Playing;
        t.RunFrames(25);
        Assert.Equal(AIController.AIState.RaceStart, ai.state);
        t.RunFrames(300);
        Assert.Equal(AIController.AIState.Racing, ai.state);
        Assert.True(ai.currentSpeed > 30f, "speed " + ai.currentSpeed);
        c.carUser.Active = false;
        // No frame runs in between: switching the driver off must change the state at once.
        Assert.Equal(AIController.AIState.InActive, ai.state);
    }

    public sealed record StuckCase(string Name, float Kmh, float Seconds, AIController.AIState State, float Height, int Resets);

    /// <summary>
    /// A reset takes more than 5 s of low speed. The speed is signed, so -20 km/h counts as slow,
    /// while the countdown is exempt. A car below the reset height is put back on the first step,
    /// however fast it is.
    /// </summary>
    public static TheoryData<StuckCase> StuckCases => new(
        new StuckCase("4 km/h for 5.1 s", 4f, 5.1f, AIController.AIState.Racing, 0f, 1),
        new StuckCase("4 km/h for 4.9 s", 4f, 4.9f, AIController.AIState.Racing, 0f, 0),
        new StuckCase("reversing at -20 km/h for 5.1 s", -20f, 5.1f, AIController.AIState.Racing, 0f, 1),
        new StuckCase("standing in the countdown for 20 s", 0f, 20f, AIController.AIState.Countdown, 0f, 0),
        new StuckCase("fast for 20 s", 60f, 20f, AIController.AIState.Racing, 0f, 0),
        new StuckCase("fallen below the reset height", 60f, 0.1f, AIController.AIState.Racing, -150f, 1));

    [Theory]
    [MemberData(nameof(StuckCases))]
    public void ASlowOrFallenCarIsPutBackOnTheTrack(StuckCase k)
    {
        using var t = new TestHost();
        var (m, c, ai) = One(t);
        ai.state = k.State;
        c.Transform.Position = new Vector3(0f, k.Height, 20f);
        ai.currentSpeed = k.Kmh;
        // Rounded because the float quotient can fall just under a whole number; a plain cast
        // could then make 50 steps out of 5.1 s, and the case would miss the limit.
        for (int i = 0; i < (int)MathF.Round(k.Seconds / 0.1f); i++) ai.CheckStuck(0.1f);
        Assert.Equal(k.Resets, m.trackResets);
    }

    /// <summary>
    /// Two slow spells of 4.9 s add up to 9.8 s, yet no reset may follow, because the single fast
    /// step between them sets the timer back to exactly 0.
    /// </summary>
    [Fact]
    public void ACarThatSpeedsUpBeforeFiveSecondsStartsItsTimerAgain()
    {
        using var t = new TestHost();
        var (m, _, ai) = One(t);
        ai.currentSpeed = 4f;
        for (int i = 0; i < 49; i++) ai.CheckStuck(0.1f);
        ai.currentSpeed = 30f;
        ai.CheckStuck(0.1f);
        Assert.Equal(0f, ai.mNoVelocityTime);
        ai.currentSpeed = 4f;
        for (int i = 0; i < 49; i++) ai.CheckStuck(0.1f);
        Assert.Equal(0, m.trackResets);
    }

    public sealed record StateCase(string Name, AIController.AIState Old, bool Ahead, bool CarAhead, bool Left, bool Right, float DeltaSpeed, float Lateral, float Angle, AIController.AIState Expected);

    /// <summary>
    /// A wall ahead starts an overtake only when there is enough speed to gain: 5 is too little, 15
    /// is enough. A slower car starts one even with nothing to gain. Obstacles on both sides
    /// prevent a start but do not end an overtake already under way.
    /// </summary>
    public static TheoryData<StateCase> StateCases => new(
        new StateCase("clear road", AIController.AIState.Racing, false, false, false, false, 20f, 0f, 0f, AIController.AIState.Racing),
        new StateCase("wall ahead, little speed to gain", AIController.AIState.Racing, true, false, false, false, 5f, 0f, 0f, AIController.AIState.Racing),
        new StateCase("wall ahead, much speed to gain", AIController.AIState.Racing, true, false, false, false, 15f, 0f, 0f, AIController.AIState.Overtaking),
        new StateCase("slower car ahead", AIController.AIState.Racing, true, true, false, false, 0f, 0f, 0f, AIController.AIState.Overtaking),
        new StateCase("slower car ahead, boxed in", AIController.AIState.Racing, true, true, true, true, 15f, 0f, 0f, AIController.AIState.Racing),
        new StateCase("still overtaking", AIController.AIState.Overtaking, true, true, true, true, 0f, 0f, 0f, AIController.AIState.Overtaking),
        new StateCase("far off the road", AIController.AIState.Racing, false, false, false, false, 0f, 10f, 0f, AIController.AIState.Recovering),
        new StateCase("pointing away", AIController.AIState.Racing, false, false, false, false, 0f, 0f, 80f, AIController.AIState.Recovering));

    [Theory]
    [MemberData(nameof(StateCases))]
    public void TheStateFollowsWhatLiesAheadAndBeside(StateCase k)
    {
        using var t = new TestHost();
        var (m, c, ai) = One(t);
        // Present in each case so that the scene stays the same, but the AI is told of it only
        // where CarAhead is set.
        var other = AIScenes.Car(m, 1, new Vector3(0f, 0.05f, 40f), North);
        ai.state = k.Old;
        ai.forwardObstacle = k.Ahead;
        ai.carInFront = k.CarAhead ? other : null;
        ai.currentSpeed = 80f;
        // The AI drives at 80, so this makes the other car 30 km/h slower, as the overtaking cases
        // need.
        other.vehicle!.velocityForwardKMH = 50f;
        ai.leftObstacle = k.Left;
        ai.rightObstacle = k.Right;
        ai.deltaSpeed = k.DeltaSpeed;
        // Kept in line with deltaSpeed, so that the difference is the same whether it is read or
        // worked out again from the two speeds.
        ai.targetSpeed = ai.currentSpeed + k.DeltaSpeed;
        ai.lateralDeltaCurrent = k.Lateral;
        ai.targetAngle = k.Angle;
        ai.overtakeAttempt = -1f;
        // Puts the next random draw out of reach, so the stray offset of 1.25 must come through
        // UpdateState unchanged.
        ai.nextRandomize = float.MaxValue;
        ai.randomLateralOffset = 1.25f;
        ai.UpdateState();
        Assert.Equal(k.Expected, ai.state);
        Assert.Equal(1.25f, ai.randomLateralOffset);
    }

    public sealed record FrontCase(string Name, float Kmh, float FrontKmh, float Distance, float Expected);

    /// <summary>
    /// When touching, the target is nine tenths of the front car's speed: 0.9 * 60 = 54, both when
    /// closing in and at equal speed. At equal speed with a 10 m gap the AI keeps its own target of
    /// 120.
    /// </summary>
    public static TheoryData<FrontCase> FrontCases => new(
        new FrontCase("touching a slower car", 80f, 60f, 0.5f, 54f),
        new FrontCase("closing fast, a second's gap", 100f, 60f, 30f, 30f),
        new FrontCase("touching at equal speed (0 / 0 before the mend)", 60f, 60f, 0f, 54f),
        new FrontCase("10 m at equal speed: the own target", 60f, 60f, 10f, 120f));

    [Theory]
    [MemberData(nameof(FrontCases))]
    public void TheCarAheadBlendsTheTargetSpeed(FrontCase k)
    {
        using var t = new TestHost();
        var (m, _, ai) = One(t);
        var other = AIScenes.Car(m, 1, new Vector3(0f, 0.05f, 40f), North);
        // The velocity is in metres per second, hence the division: 60 km/h becomes about 16.7 m/s
        // along the road.
        other.vehicle!.rbVelocityLinear = new Vector3(0f, 0f, k.FrontKmh / 3.6f);
        ai.carInFront = other;
        ai.forwardObstacle = true;
        ai.distanceForward = k.Distance;
        ai.currentSpeed = k.Kmh;
        ai.targetSpeed = 120f;
        ai.Avoidance();
        // Checked first, so that a division of zero by zero shows up as such and not as a mere
        // wrong number.
        Assert.True(float.IsFinite(ai.targetSpeed));
        Assert.Equal(k.Expected, ai.targetSpeed, 0.05f);
    }

    public sealed record SideCase(string Name, bool Left, float DistanceLeft, bool Right, float DistanceRight, float Lateral, float Push);

    /// <summary>
    /// A neighbour pushes from 0.4 m inwards, rising to 0.5 at contact: 0.2 m gives 0.5 * (1 - 0.2
    /// / 0.4) = 0.25. Positive steers right, away from the left. Two close neighbours give 0, not
    /// the difference of their pushes, which would be 0.125 here.
    /// </summary>
    public static TheoryData<SideCase> SideCases => new(
        new SideCase("neighbour 0.2 m left, right clear", true, 0.2f, false, 5f, 0f, 0.25f),
        new SideCase("neighbour 0.2 m right, left clear", false, 5f, true, 0.2f, 0f, -0.25f),
        new SideCase("both closer than 0.4 m", true, 0.2f, true, 0.3f, 0f, 0f),
        new SideCase("touching on the left", true, 0f, false, 5f, 0f, 0.5f),
        new SideCase("at the left edge", false, 5f, false, 5f, -6.1f, 0.5f),
        new SideCase("half way into the right edge zone", false, 5f, false, 5f, 5.1f, -0.25f));

    [Theory]
    [MemberData(nameof(SideCases))]
    public void NeighboursAndEdgesPushTheSteering(SideCase k)
    {
        using var t = new TestHost();
        var (_, c, ai) = One(t);
        // With a half width of 2, the edge zone runs from 4.1 to 6.1. A lateral position of 5.1 is
        // half way in and gives half of the full push of 0.5, towards the middle.
        ai.lateralDeltaMax = 6.1f;
        ai.carWidthHalf = 2f;
        ai.leftObstacle = k.Left;
        ai.distanceLeft = k.DistanceLeft;
        ai.rightObstacle = k.Right;
        ai.distanceRight = k.DistanceRight;
        ai.lateralDeltaCurrent = k.Lateral;
        ai.Avoidance();
        Assert.Equal(k.Push, ai.avoidanceSteerBase, 1e-4f);
    }

    [Theory]
    [InlineData(20f, 1f)]
    [InlineData(-20f, -1f)]
    public void ReversingInvertsTheSteering(float kmh, float sign)
    {
        using var t = new TestHost();
        var (_, c, ai) = One(t);
        // The aim point lies to the right: 10 m right, 10 m ahead.
        c.Transform.Rotation = Rotations.Euler(0f, -45f, 0f);
        // Set on the vehicle, where CalcInput picks the speed up.
        c.vehicle!.velocityForwardKMH = kmh;
        ai.CalcInput();
        // The aim angle stays positive in both directions of travel; only the steering input
        // derived from it changes sign.
        Assert.True(ai.targetAngle > 0f, "aim " + ai.targetAngle);
        Assert.Equal(sign, MathF.Sign(ai.steerInput));
    }

    public sealed record SlideCase(string Name, float Kmh, float SlideDeg, float YawRadS, float Grip, float Lead);

    // The car faces north; its travel is turned by the slide, so the rear's heading differs from its path by that angle.
    public static TheoryData<SlideCase> SlideCases => new(
        new SlideCase("straight and settled: full throttle, the angle as it is", 80f, 0f, 0f, 1f, 10f),
        new SlideCase("a cornering angle within the start: no cut", 80f, 3f, 0f, 1f, 10f - 0f),
        new SlideCase("half way to the end: half the throttle, a counter-steer", 80f, 8f, 0f, 0.5f, 10f - 6f),
        new SlideCase("past the end: no throttle", 80f, 20f, 0f, 0f, 10f - 24f),
        new SlideCase("the other way round: the counter-steer changes side", 80f, -8f, 0f, 0.5f, 10f + 6f),
        new SlideCase("turning right at 0.5 rad/s: the aim read 0.2 s ahead", 80f, 0f, 0.5f, 1f, 10f - 0.1f * 57.29578f),
        new SlideCase("below 15 km/h the angle means nothing", 10f, 20f, 0f, 1f, 10f),
        new SlideCase("reversing: the angle untouched", -20f, 20f, 1f, 1f, 10f));

    [Theory]
    [MemberData(nameof(SlideCases))]
    public void ASlidingRearCutsTheThrottleAndIsCounterSteered(SlideCase k)
    {
        using var t = new TestHost();
        var (_, c, ai) = One(t);
        var v = c.vehicle!;
        float a = k.SlideDeg * MathF.PI / 180f;
        // Travel turned to the left of the heading by the slide (a positive slide, as turning right with the tail out).
        v.rbVelocityLinear = new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a)) * (MathF.Abs(k.Kmh) / 3.6f) * MathF.Sign(k.Kmh);
        v.rbVelocityAngular = new Vector3(0f, k.YawRadS, 0f);
        ai.currentSpeed = k.Kmh;
        // Tests the set-up before the AI: if the vehicle did not measure the intended slide, the
        // two results below would say nothing.
        float measured = v.getSteerDeltaAngle(false);
        // The turn alone swings the rear's path by a little (within the start of a slide).
        if (k.Kmh > 0f) Assert.Equal(k.SlideDeg, measured, k.YawRadS == 0f ? 0.5f : 2.5f);
        Assert.Equal(k.Grip, ai.SlideGrip(), 0.02f);
        // The aim angle passed in is 10 degrees, so the expected value is 10 less the
        // counter-steer and the turn read ahead.
        Assert.Equal(k.Lead, ai.LeadAngle(10f), 0.5f);
    }

    [Fact]
    public void ACarAcrossTheRoadAheadMeansAFullStop()
    {
        using var t = new TestHost();
        var (m, c, ai) = One(t);
        var other = AIScenes.Car(m, 1, new Vector3(0f, 0.05f, 26f), Rotations.Euler(0f, 90f, 0f));
        c.vehicle!.velocityForwardKMH = 60f;
        ai.carInFront = other;
        ai.forwardObstacle = true;
        ai.distanceForward = 2f;
        // Called without running a frame, so the obstacle fields set above are what the step sees,
        // not the result of a new cast.
        ai.CalcInput();
        Assert.Equal(0f, ai.targetSpeed);
        Assert.Equal(1f, ai.brakeInput);
        Assert.Equal(0f, ai.engineInput);
    }

    public sealed record OvertakeCase(string Name, bool TargetGone, bool Left, bool Right, float Expected);

    /// <summary>
    /// Expected is a direction: 1 for right, -1 for left, 0 for no shift. The other car stands 0.5
    /// m to the left, so right is chosen unless that side is blocked.
    /// </summary>
    public static TheoryData<OvertakeCase> OvertakeCases => new(
        new OvertakeCase("the car ahead to the left: pass on the right", false, false, false, 1f),
        new OvertakeCase("a wall started it (no car: before the mend the step failed)", true, false, false, 0f),
        new OvertakeCase("right side blocked: pass on the left", false, false, true, -1f));

    [Theory]
    [MemberData(nameof(OvertakeCases))]
    public void OvertakingShiftsToTheSideWithRoom(OvertakeCase k)
    {
        using var t = new TestHost();
        var (m, c, ai) = One(t);
        var other = AIScenes.Car(m, 1, new Vector3(-0.5f, 0.05f, 30f), North);
        ai.overtakeTarget = k.TargetGone ? null : other;
        ai.leftObstacle = k.Left;
        ai.rightObstacle = k.Right;
        ai.lateralDeltaCurrent = 0f;
        ai.nextLateralDeltaUpdate = -1f;
        // No frames run, so DeltaTime stays the same for each call: 50 steps at 0.5 m per second
        // add up to 25 * DeltaTime, the size checked below.
        for (int i = 0; i < 50; i++) ai.Overtaking();
        // 0.5 m per second towards the side chosen.
        Assert.Equal(k.Expected * 25f * Time.DeltaTime, ai.overtakingOffset, 1e-4f);
    }

    /// <summary>
    /// With both sides blocked the offset is neither increased nor taken back to the middle, so the
    /// car keeps the line it already has.
    /// </summary>
    [Fact]
    public void BoxedInAnOvertakeHoldsItsOffset()
    {
        using var t = new TestHost();
        var (_, _, ai) = One(t);
        ai.overtakingOffset = 1.2f;
        ai.leftObstacle = ai.rightObstacle = true;
        ai.Overtaking();
        Assert.Equal(1.2f, ai.overtakingOffset);
    }

    /// <summary>
    /// The width value of 0.5 less the car's side extent would leave next to nothing or a negative
    /// limit, so the limit is held at 0.1. CalcInput must still give finite values with it.
    /// </summary>
    [Fact]
    public void ARoadNarrowerThanTheCarLeavesATenthOfAMetre()
    {
        using var t = new TestHost();
        TestLog.ExpectWarning("the road leaves the AI no room");
        var (_, _, ai) = One(t, width: 0.5f);
        Assert.Equal(0.1f, ai.lateralDeltaMax);
        ai.CalcInput();
        Assert.True(float.IsFinite(ai.steerInput) && float.IsFinite(ai.targetSpeed));
    }

    [Fact]
    public void WithoutATrackTheAIStaysIdle()
    {
        using var t = new TestHost();
        TestLog.ExpectWarning("stays idle");
        // The scene is put together by hand because AIScenes.Scene would bring a track. The
        // tracker and the driver are added before Setup, which completes the car.
        DrivingScenes.Catalogs();
        VehicleScenes.RaceManager();
        VehicleScenes.Ground();
        var c = Apexline.Game.Core.Cars.SpawnPrefab(0, new Vector3(0f, 0.05f, 0f), North, false)!;
        c.SceneObject.AddComponent<CarProgressTracker>();
        var driver = c.SceneObject.AddComponent<CarAI>();
        c.Setup(Apexline.Game.Garage.CarCustomization.GetCarCustomizationPlayer(0), GameSettings.Difficulty.Normal, false);
        driver.Active = true;
        t.RunFrames(30);
        Assert.False(driver.ai!.usable);
        // The driver is active and 30 frames have run, so a throttle of 0 shows that the unusable
        // AI passed no input on.
        Assert.Equal(0f, c.vehicle!.mEngine.mThrottle);
    }

    [Fact]
    public void ACarWithoutCurvesGetsAGeneratedRecordAndKeepsItsAuthoredAssists()
    {
        using var t = new TestHost();
        TestLog.ExpectError("Car 0 is missing aiValue curves");
        DrivingScenes.Catalogs();
        var asset = new CarAIValues { values = new AIValues { drivingAssistsABS = 1f, drivingAssistsTCS = 0f, drivingAssistsESP = 2f } };
        // Put into the catalogue before the car is created, as the AI takes its values when it is
        // built. The record holds assists but no curves, which leads to the expected error and the
        // generated values.
        Apexline.Game.Core.Cars.I!.cars[0].ai.res = asset;
        var m = AIScenes.Scene();
        var c = AIScenes.Car(m, 0, new Vector3(0f, 0.05f, 20f), North);
        var v = c.aiController!.aiValues;
        Assert.True(v.HasCurves);
        Assert.Equal((1f, 1f, 1f), (v.brakeSensitivity, v.throttleSensitivity, v.steerSensitivity));
        Assert.InRange(v.minSteerAhead, 2f, 15f);
        Assert.InRange(v.maxSteerAhead, 15f, 50f);
        // The assists come from the authored record at 50 per unit: ABS 1 gives 50, TCS 0 gives 0
        // and ESP 2 gives 100.
        Assert.Equal((50f, 0f, 100f), (c.vehicle!.mABS, c.vehicle.mASR, c.vehicle.mOverSteerAssist));
    }

    /// <summary>
    /// The cap set by the driver must outlast a zone: 100, then 70 inside, then 100 again and not
    /// unlimited. The trigger methods are called directly, so no physics step is involved.
    /// </summary>
    [Fact]
    public void LeavingABrakeZoneAfterTheFinishRestoresTheFinishCap()
    {
        using var t = new TestHost();
        var (_, c, ai) = One(t);
        var zone = new SceneObject("Zone");
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        zone.AddComponent<TrackAIBrakeZone>().maxSpeed = 70f;
        var driver = (CarAI)c.carUser!;
        driver.SetMaxSpeed(100f);
        driver.OnTriggerEnter(box);
        Assert.Equal(70f, ai.maxSpeedZone);
        driver.OnTriggerExit(box);
        Assert.Equal(100f, ai.maxSpeedZone);
    }

    [Fact]
    public void TheSensingSeesCarsAndWallsButNotTheRoad()
    {
        using var t = new TestHost();
        var (m, c, ai) = One(t);
        Assert.Equal((1 << GameSettings.layerCar) | (1 << GameSettings.layerWall), AIController.BoxQueryLayers);
        // A gate-like trigger across the road and a wall 25 m ahead.
        RaceTracks.Wall(new Vector3(0f, 2f, 30f), new Vector3(14f, 4f, 1f), trigger: true);
        RaceTracks.Wall(new Vector3(0f, 1f, 45f), new Vector3(14f, 2f, 1f)).Layer = GameSettings.layerWall;
        ai.lookAheadDistance = 40f;
        // The driver is switched off and the AI on, so that the test alone starts the casts and
        // evaluates them. RaycastsInit must come first, as UpdateCustom works on its results.
        c.carUser!.Active = false;
        ai.Active = true;
        ai.RaycastsInit();
        ai.UpdateCustom(0.02f);
        Assert.True(ai.forwardObstacle);
        Assert.Null(ai.carInFront);
        // The wall's near face is at z = 44.5, which is 24.5 m from the car's centre. The distance
        // is shorter than that by the front part of the car, hence a range.
        Assert.InRange(ai.distanceForward, 20f, 24f);
    }

    [Fact]
    public void TheGeneratedWallsLieOnTheWallLayerAndTheRoadStaysOnTheDefaultOne()
    {
        using var t = new TestHost();
        ContentScenes.Register(t.Runtime);
        ContentScenes.Track(t.Runtime, 0, 0, false);
        var tags = SceneObject.FindAllOfType<Apexline.Content.Tracks.SurfaceTag>();
        // Both kinds must be present, or the loop below could pass without having checked a wall
        // or a road.
        Assert.Contains(tags, s => s.surface == "wall");
        Assert.Contains(tags, s => s.surface == "asphalt");
        foreach (var s in tags) Assert.Equal(s.surface == "wall" ? GameSettings.layerWall : 0, s.SceneObject.Layer);
    }

    /// <summary>
    /// Both bad values are set after construction, so they pass through the normal frame path to
    /// the vehicle. A NaN steering factor must end as exactly 0, while an infinite throttle factor
    /// need only end as a finite value from 0 to 1.5.
    /// </summary>
    [Fact]
    public void ANonFiniteValueNeverReachesTheDriverInputs()
    {
        using var t = new TestHost();
        TestLog.ExpectWarning("non-finite input");
        var (_, c, ai) = One(t);
        ai.aiValues.steerSensitivity = float.NaN;
        ai.aiValues.throttleSensitivity = float.PositiveInfinity;
        t.RunFrames(30);
        Assert.Equal(0f, ai.steerInput);
        Assert.True(float.IsFinite(ai.engineInput) && ai.engineInput is >= 0f and <= 1.5f, "throttle " + ai.engineInput);
        Assert.True(float.IsFinite(c.vehicle!.mEngine.mThrottle));
    }
}
