/*
 * Tests the gearbox without running a scene: a test builds a car in a TestHost, picks a gear with
 * TestCars.InGear, sets speeds and inputs by hand and steps myFixedUpdate by Dt. A shift first
 * names its target in mNextGear and holds the box in neutral for a pause, then engages the gear
 * and closes the clutch. Tests of the decision alone therefore need one step, while tests of the
 * sequence count steps.
 */
namespace Apexline.Tests.Game.Vehicle.Physics;

using Apexline.Game.Race;
using Apexline.Game.Vehicle;
using Rovix;
using Vehicle = Rovix.Vehicle;

public class TransmissionTests
{
    const float Dt = 0.02f;

    // Top speeds at 6500 rpm: 6500 / (ratio × 3.7) × 0.1131 km/h per rpm.
    [Theory]
    [InlineData(0, 56.767f)]
    [InlineData(1, 90.311f)]
    [InlineData(2, 132.456f)]
    [InlineData(3, 198.684f)]
    [InlineData(4, -62.089f)] // reverse
    public void TopSpeedOfEveryGear(int element, float kmh)
    {
        using var host = new TestHost();
        var t = TestCars.Build().mTransmission;
        // The ratios behind these figures are 3.5, 2.2, 1.5 and 1.0, then 3.2 for reverse, whose
        // speed is negative. Element 0 is first gear, not neutral.
        Assert.Equal(kmh, t.getMaxSpeeds()[element], 0.01f);
    }

    // Up at 90 % of the gear's top speed, down below 80 % of the next lower gear's.
    [Theory]
    [InlineData(1, 51.59f, 2)]
    [InlineData(1, 50.59f, 1)]
    [InlineData(2, 81.78f, 3)]
    [InlineData(3, 119.71f, 4)]
    [InlineData(3, 118.71f, 3)]
    [InlineData(2, 44.91f, 1)]
    [InlineData(2, 45.91f, 2)]
    [InlineData(4, 105.45f, 3)]
    [InlineData(4, 106.45f, 4)]
    [InlineData(4, 400f, 4)]  // top gear: no upshift
    [InlineData(1, 0f, 1)]    // first gear: no downshift
    public void AutomaticShiftPoints(int gear, float kmh, int nextGear)
    {
        using var host = new TestHost();
        var v = TestCars.Build();
        TestCars.InGear(v, gear);
        var t = v.mTransmission;
        // The rows sit 0.5 km/h either side of a shift point: first gear tops out at 56.767, so it
        // shifts up at 0.9 × 56.767 = 51.09, and second drops back at 0.8 × 56.767 = 45.41. Body
        // and wheels get the same speed so that they agree.
        v.velocityForwardKMH = kmh;
        SpinWheelsAt(v, kmh);
        t.myFixedUpdate(Dt);
        Assert.Equal(nextGear, t.mNextGear);
        Assert.Equal(nextGear != gear, t.isChanging());
        if (gear == 4) Assert.Equal(float.PositiveInfinity, t.mUpSpeed);
    }

    [Fact]
    public void AShiftPausesInNeutralThenTheClutchClosesLinearly()
    {
        using var host = new TestHost();
        var v = TestCars.Build();
        TestCars.InGear(v, 1);
        v.velocityForwardKMH = 60f; // inside second gear's range, so nothing shifts again
        var t = v.mTransmission;
        float ratio = t.transRatio;
        t.gearUp(false);
        Assert.Equal(0, t.mCurGear);
        Assert.Equal(0f, t.mClutchState);

        int paused = 0;
        // The bound of 20 ends the loop if the shift never finishes; the range check then fails
        // instead of the test hanging.
        while (t.isChanging() && paused < 20)
        {
            t.myFixedUpdate(Dt);
            paused++;
            Assert.Equal(ratio, t.transRatio); // keeps the last ratio; the open clutch carries nothing
        }
        Assert.InRange(paused, 5, 6); // 100 ms in 0.02 s steps, one more for float remainders

        float[] clutch = new float[5];
        // Each step closes the clutch by 0.02 / 0.1 = 0.2, starting right after the pause, so the
        // fifth step reaches 1.
        for (int i = 0; i < 5; i++)
        {
            t.myFixedUpdate(Dt);
            clutch[i] = t.mClutchState;
        }
        Assert.Equal(2, t.mCurGear);
        Assert.Equal(3.7f * 2.2f, t.transRatio, 1e-5f);
        Assert.Equal([0.2f, 0.4f, 0.6f, 0.8f, 1f], clutch.Select(c => MathF.Round(c, 4)));
    }

    [Fact]
    public void ManualShiftsStayInRangeAndCutThrottleOnlyBetweenGears()
    {
        using var host = new TestHost();
        var v = TestCars.Build();
        var audio = v.SceneObject.AddComponent<CarAudio>();
        v.components = v.SceneObject.AddComponent<CarComponents>();
        v.components.carAudio = audio;
        var t = v.mTransmission;
        var e = v.mEngine;

        TestCars.InGear(v, 4);
        t.gearUp(true);
        Assert.False(t.isChanging());
        Assert.Equal(4, t.mNextGear);

        TestCars.InGear(v, -1);
        t.gearDown(true);
        Assert.False(t.isChanging());
        Assert.Equal(-1, t.mNextGear);

        TestCars.InGear(v, 0);
        t.gearUp(false); // pulling away into first keeps the throttle
        Assert.False(e.isLimiterOn());
        TestCars.InGear(v, 1);
        t.gearDown(true); // straight into reverse, no stop in neutral
        Assert.Equal(-1, t.mNextGear);
        Assert.False(e.isLimiterOn());
        TestCars.InGear(v, 1);
        t.gearUp(false);
        // First to second caps the engine at 0.1, while neutral to first and first to reverse left
        // the limiter off.
        Assert.Equal(0.1f, e.mLimiter, 1e-6f);
        // Three shifts were accepted: 0 to 1, 1 to −1 and 1 to 2. The two refused at the ends of
        // the range play no sound.
        Assert.Equal(3, audio.shiftsPlayed);

        // Several calls within one pause move several gears.
        t.gearUp(false);
        Assert.Equal(3, t.mNextGear);
    }

    [Theory]
    [InlineData(1, -1, 0f, 0f, -1)]   // standing in first, driver pulls back: reverse in one shift
    [InlineData(1, -1, 0f, 3f, 1)]    // ...but not while the wheels still roll
    [InlineData(-1, 1, 0f, 0f, 1)]    // standing in reverse, driver pushes: first
    [InlineData(-1, 1, -5f, 5f, -1)]  // ...but not while rolling backwards
    [InlineData(-1, 0, 0f, 0f, -1)]   // no intent: stays
    public void AutomaticReverse(int gear, int throttleState, float kmh, float wheelKmh, int nextGear)
    {
        using var host = new TestHost();
        var v = TestCars.Build();
        TestCars.InGear(v, gear);
        var t = v.mTransmission;
        t.setThrottleState(throttleState);
        v.velocityForwardKMH = kmh;
        // Wheel speed is set apart from body speed: in the second row the body stands still, but 3
        // km/h at the wheels is enough to refuse reverse.
        SpinWheelsAt(v, wheelKmh);
        t.myFixedUpdate(Dt);
        Assert.Equal(nextGear, t.mNextGear);
    }

    [Fact]
    public void AfterResetAnAutomaticBoxFindsFirstAndAManualOneStaysInNeutral()
    {
        using var host = new TestHost();
        var v = TestCars.Build();
        var t = v.mTransmission;
        TestCars.InGear(v, 0);
        t.myFixedUpdate(Dt);
        Assert.Equal(1, t.mNextGear);

        TestCars.InGear(v, 0);
        t.setAutoChange(false);
        // Fifty steps are 1 s, ten times the pause, so a late shift would show.
        for (int i = 0; i < 50; i++) t.myFixedUpdate(Dt);
        Assert.Equal(0, t.mCurGear);
        Assert.Equal(0f, t.transRatio);
    }

    [Fact]
    public void TheClutchStaysOpenDuringTheCountdown()
    {
        using var host = new TestHost();
        var v = TestCars.Build();
        var race = new SceneObject("Race").AddComponent<TestRaceManager>();
        race.state = GameManagerBase.Gamestate.Countdown;
        var t = v.mTransmission;
        // Ten steps are twice what a full closing takes, so a clutch at 0 is being held open and
        // is not merely slow.
        for (int i = 0; i < 10; i++) t.myFixedUpdate(Dt);
        Assert.Equal(0f, t.mClutchState);
        race.state = GameManagerBase.Gamestate.Playing;
        for (int i = 0; i < 5; i++) t.myFixedUpdate(Dt);
        Assert.Equal(1f, t.mClutchState, 1e-5f);
    }

    [Fact]
    public void TheLastRatioIsReverseAndAMissingArrayGetsOneGear()
    {
        using var host = new TestHost();
        var s = TestCars.Record();
        // Three entries make two forward gears; the last is stored positive and read back negated.
        // getGearRatio leaves out the 3.7 that transRatio includes.
        s.transmission.mGearRatios = [4f, 2.5f, 3.5f];
        var t = TestCars.Build(s).mTransmission;
        Assert.Equal(2, t.getGearCount());
        Assert.Equal(-3.5f, t.getGearRatio(-1));
        Assert.Equal(2.5f, t.getGearRatio(2));
        Assert.Equal(0f, t.getGearRatio(0));

        s = TestCars.Record();
        s.transmission.mGearRatios = null;
        t = TestCars.Build(s).mTransmission;
        Assert.Equal([5f, 3f], t.td.mGearRatios!);
        Assert.Equal(1, t.getGearCount());
    }

    static void SpinWheelsAt(Vehicle v, float kmh)
    {
        foreach (var a in v.mAxleList)
        {
            // Inverts surface speed = w × rads2Rpm × km/h per rpm. At 0.1131 km/h per rpm, 10.8
            // km/h is 95.5 rpm or 10 rad/s.
            float w = kmh / (Rovix.Utility.rads2Rpm * a.mWheelLeft.mWheelRPMToKMH);
            a.mWheelLeft.setSpeed(w);
            a.mWheelRight.setSpeed(w);
        }
    }
}
