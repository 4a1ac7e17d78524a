/*
 * Checks the AI's tuning values and the drag-race controller built on them. The first tests work
 * on AIValues records without a scene: generated ones under fixed seeds, hand-broken ones put
 * through ClampValues, and the ones stored in the car catalog. OutOfLimits is the shared judge and
 * returns an empty string for a record within its limits. The drag tests get manager, car and
 * controller from Drag, which leaves the car inactive. Each test then activates it and runs
 * frames, because the controller's inputs are read only after the host has stepped.
 */
using Apexline.Game.Core;
using Apexline.Game.Race;
using Apexline.Game.Vehicle;

namespace Apexline.Tests.Game.Vehicle.AI;

/// <summary>The tuning records (generated and authored), the curves and the drag-race AI.</summary>
public class AITuningTests
{
    /// <summary>
    /// The seed is set before each of the twenty records, so a failing one can be produced again
    /// from its seed alone. The three gains must come out at exactly 1, while the curves may vary
    /// within their bands.
    /// </summary>
    [Fact]
    public void AGeneratedRecordLiesWithinItsLimits()
    {
        using var t = new TestHost();
        for (int seed = 1; seed <= 20; seed++)
        {
            EngineRandom.InitState(seed);
            var v = AIValues.New();
            Assert.Equal("", v.OutOfLimits());
            Assert.Equal((1f, 1f, 1f), (v.brakeSensitivity, v.throttleSensitivity, v.steerSensitivity));
            // The speed curve falls from 250-399 km/h to 20-60 km/h; the look-ahead rises from 0.
            Assert.InRange(v.curveSpeed.Evaluate(0f), 250f, 399f);
            Assert.InRange(v.curveSpeed.Evaluate(90f), 20f, 60f);
            Assert.Equal(0f, v.curveLookAheadDistance.Evaluate(0f));
            Assert.InRange(v.curveLookAheadDistance.Evaluate(400f), 50f, 299f);
        }
    }

    /// <summary>
    /// Bad breaks one field of a fresh record and Read fetches that same field after clamping. Name
    /// is not read by the test and only labels the case.
    /// </summary>
    public sealed record ClampCase(string Name, Action<AIValues> Bad, Func<AIValues, float> Read, float Expected);

    /// <summary>
    /// Values beyond a limit land on that limit: 3 becomes 1, a 1 m aim becomes 2 m, 80 m becomes
    /// 50 m. NaN and infinity need cases of their own, since NaN fails every ordered comparison.
    /// Here NaN ends at 0.01 and infinity at 100.
    /// </summary>
    public static TheoryData<ClampCase> ClampCases => new(
        new ClampCase("brake gain above 1", v => v.brakeSensitivity = 3f, v => v.brakeSensitivity, 1f),
        new ClampCase("throttle gain 0", v => v.throttleSensitivity = 0f, v => v.throttleSensitivity, 0.05f),
        new ClampCase("steer gain NaN", v => v.steerSensitivity = float.NaN, v => v.steerSensitivity, 0.01f),
        new ClampCase("minimum aim 1 m", v => v.minSteerAhead = 1f, v => v.minSteerAhead, 2f),
        new ClampCase("maximum aim 80 m", v => v.maxSteerAhead = 80f, v => v.maxSteerAhead, 50f),
        new ClampCase("aim speed infinite", v => v.speedForMaxSteerAhead = float.PositiveInfinity, v => v.speedForMaxSteerAhead, 100f),
        new ClampCase("anti-lock -1", v => v.drivingAssistsABS = -1f, v => v.drivingAssistsABS, 0f));

    [Theory]
    [MemberData(nameof(ClampCases))]
    public void ClampingBringsEveryValueIntoItsLimits(ClampCase k)
    {
        var v = new AIValues();
        k.Bad(v);
        // Proves that the case really breaks a limit. Without this check a harmless value would
        // pass the rest of the test and show nothing about clamping.
        Assert.NotEqual("", v.OutOfLimits());
        v.ClampValues();
        Assert.Equal(k.Expected, k.Read(v));
        Assert.Equal("", v.OutOfLimits());
    }

    /// <summary>
    /// For 10 and 70 the upper band is 1.1 to 1.7 and the lower one 0.3 to 0.9. With the sign flag
    /// either band is accepted, without it only the upper one. A factor between 0.9 and 1.1 fails
    /// in both cases.
    /// </summary>
    [Theory]
    [InlineData(10f, 70f, true)]
    [InlineData(10f, 70f, false)]
    public void RandomFactorsStayInTheirBands(float lo, float hi, bool sign)
    {
        using var t = new TestHost();
        for (int i = 0; i < 200; i++)
        {
            float f = AIValues.RandomFactor(lo, hi, sign);
            bool up = f >= 1f + lo / 100f && f <= 1f + hi / 100f;
            bool down = f <= 1f - lo / 100f && f >= 1f - hi / 100f;
            Assert.True(sign ? up || down : up, "factor " + f);
        }
    }

    /// <summary>
    /// Two inner keys plus the two ends make four. The curve falls from 300 at 0 to 40 at 60, so
    /// looking it up at -5 or 100 lies outside the keys and must return the nearest end value
    /// instead of extrapolating.
    /// </summary>
    [Fact]
    public void AGeneratedCurveRunsBetweenItsEndsAndHoldsThemOutside()
    {
        using var t = new TestHost();
        var c = AIController.GenerateCurve(0f, 300f, 60f, 40f, 2);
        Assert.Equal(4, c.Length);
        for (int i = 1; i < c.Length; i++) Assert.True(c[i].Value <= c[i - 1].Value, "key " + i + " rises");
        Assert.Equal(300f, c.Evaluate(-5f));
        Assert.Equal(40f, c.Evaluate(100f));
    }

    [Fact]
    public void EveryCatalogCarHasAnAuthoredRecordWithinItsLimits()
    {
        using var t = new TestHost();
        // The catalogs have to be loaded before Cars.I is read on the next line.
        DrivingScenes.Catalogs();
        var cars = Apexline.Game.Core.Cars.I!;
        for (int id = 0; id < Apexline.Game.Core.Cars.CarCount; id++)
        {
            var v = cars.cars[id].AI?.values;
            Assert.NotNull(v);
            Assert.True(v!.HasCurves, "car " + id + " has no curves");
            Assert.Equal("", v.OutOfLimits());
            // Slower for sharper bends, farther looks for higher speeds.
            Assert.True(v.curveSpeed.Evaluate(60f) < v.curveSpeed.Evaluate(10f), "car " + id);
            Assert.True(v.curveLookAheadDistance.Evaluate(250f) > v.curveLookAheadDistance.Evaluate(50f), "car " + id);
        }
    }

    /// <summary>
    /// Builds a drag scene with car 2 standing 1.5 m to the side. The mode is set before the car is
    /// made, and the cast at the end throws unless the car received the drag controller. The car is
    /// returned inactive so that a test can choose the race state first.
    /// </summary>
    static (AIScenes.Manager M, CarComponents C, AIControllerDrag Ai) Drag(TestHost t)
    {
        var m = AIScenes.Scene();
        GameSettings.I!.matchSettings.mode = GameSettings.GameMode.Drag;
        var c = AIScenes.Car(m, 2, new Vector3(1.5f, 0.05f, 20f), Quaternion.Identity, active: false);
        t.RunFrames(2);
        return (m, c, (AIControllerDrag)c.aiController!);
    }

    [Fact]
    public void TheDragAIRevsOnTheLineHoldsItsLaneAndRunsWithoutAssists()
    {
        using var t = new TestHost();
        var (m, c, ai) = Drag(t);
        m.state = GameManagerBase.Gamestate.Countdown;
        c.carUser!.Active = true;
        Assert.Equal((0f, 0f, 0f), (c.vehicle!.mABS, c.vehicle.mASR, c.vehicle.mOverSteerAssist));
        // The lane it stands in, 1.5 m right of the centre (it read 0 before the AI measured itself at activation).
        float lane = ai.fixedRacingLineOffset;
        Assert.Equal(1.5f, lane, 0.05f);
        float lo = float.MaxValue, hi = float.MinValue;
        // The window has to cover a whole period of the revving, or the lowest and highest input
        // might not both be seen.
        for (int i = 0; i < 40; i++)
        {
            t.RunFrames(1);
            Assert.Equal(AIController.AIState.Countdown, ai.state);
            lo = MathF.Min(lo, ai.engineInput);
            hi = MathF.Max(hi, ai.engineInput);
        }
        // |sin 5t| + 0.3 over 0.8 s: a period of 0.63 s.
        Assert.InRange(lo, 0.3f, 0.4f);
        Assert.InRange(hi, 1.2f, 1.3f);
        m.state = GameManagerBase.Gamestate.Playing;
        // A request to move sideways must leave the drag car in its lane, both at once and after
        // 300 frames of driving.
        ai.SetLateralDeltaTarget(-4f);
        Assert.Equal(lane, ai.lateralDeltaTarget);
        t.RunFrames(300);
        Assert.Equal(lane, ai.lateralDeltaTarget);
        Assert.True(ai.currentSpeed > 40f, "speed " + ai.currentSpeed);
    }

    [Fact]
    public void AfterTheFinishTheDragAIStopsOnFullBrakeAndHandbrake()
    {
        using var t = new TestHost();
        var (_, c, ai) = Drag(t);
        c.carUser!.Active = true;
        t.RunFrames(100);
        // The tracker's flag alone brings the controller to Finished; the race state is not
        // touched here.
        c.GetComponent<CarProgressTracker>()!.finished = true;
        t.RunFrames(30);
        Assert.Equal(AIController.AIState.Finished, ai.state);
        Assert.Equal((0f, 1f, 0f, true), (ai.engineInput, ai.brakeInput, ai.steerInput, ai.handbrakeInput));
        // Read from the engine itself, so the zero input is shown to reach the car and not just
        // the controller's fields.
        Assert.Equal(0f, c.vehicle!.mEngine.mThrottle);
    }
}
