/*
 * Tests how PlayerController turns the raw requests forward, backward and horizontal into engine
 * throttle, brake, throttle direction and steering angle. Each test builds a car through Player,
 * sets the requests and calls UpdateCustom with a chosen time step, then reads the controller or
 * the vehicle's parts. The step matters because the brake is ramped over time. Gear changes go
 * through Shift and UpdateShiftMode instead.
 */
using Apexline.Game.Vehicle;
using Apexline.Tests.Game.Vehicle.Physics;

namespace Apexline.Tests.Game.Vehicle.Drivers;

public class PlayerControllerTests
{
    /// <summary>
    /// Links both ways: the controller is given its user, whose Active flag decides whether the
    /// requests count, and the user holds the controller as ctrl.
    /// </summary>
    static PlayerController Player(bool active = true)
    {
        var v = TestCars.Build();
        var user = v.SceneObject.AddComponent<CarUser>();
        user.Active = active;
        var p = new PlayerController(v, user);
        user.ctrl = p;
        return p;
    }

    /// <summary>The brake after each of several frames of 0.1 s with the pedal at each value in turn.</summary>
    [Theory]
    [InlineData(0f, new[] { 1f, 1f, 1f, 1f }, new[] { 0.3f, 0.6f, 0.9f, 1f })] // full pedal ramps at 3 per second
    [InlineData(0.9f, new[] { 0.01f, 0.01f }, new[] { 0.6f, 0.3f })] // inside the dead zone it releases at 3 per second
    [InlineData(0f, new[] { 0.5f, 0.5f }, new[] { 0.2475f, 0.2475f })] // half pedal: progressive, 0.5 × 0.49 / 0.99
    [InlineData(1f, new[] { 0.5f }, new[] { 0.7f })] // down toward a lower target, not past it
    public void TheBrakePedalGoesThroughItsDeadZoneCurveAndRamp(float start, float[] pedal, float[] expected)
    {
        using var t = new TestHost();
        var p = Player();
        p.brakeValue = start;
        for (int i = 0; i < pedal.Length; i++)
        {
            // With 0.1 s steps the brake moves at most 0.3 a call. Half pedal maps to 0.5 × (0.5 −
            // 0.01) / 0.99 = 0.2475, within one step from 0, but from 1 the first call only gets
            // down to 0.7.
            p.backward = pedal[i];
            p.UpdateCustom(0.1f);
            Assert.Equal(expected[i], p.brakeInput, 1e-4f);
        }
    }

    [Fact]
    public void ThrottleAndBrakeTogetherAreBothAppliedAndThrottleWinsTheDirection()
    {
        using var t = new TestHost();
        var p = Player();
        (p.forward, p.backward, p.horizontal) = (0.6f, 1f, -0.25f);
        // A whole second lets the brake, ramped at 3 per second, reach 1 in a single call.
        p.UpdateCustom(1f);
        Assert.Equal(1, p.throttleState);
        Assert.Equal(1, p.v!.mTransmission.mThrottleState);
        Assert.Equal(0.6f, p.v.mEngine.mThrottle);
        Assert.Equal(1f, p.v.mBrakeInput);
        Assert.Equal(-0.25f * p.v.mAxleList[0].getMaxSteerAngle(), p.v.mAxleList[0].mTargetSteer, 1e-4f);
    }

    [Fact]
    public void InReverseTheAutomaticGearboxSwapsThePedals()
    {
        using var t = new TestHost();
        var p = Player();
        var v = p.v!;
        TestCars.InGear(v, -1);
        // The brake pedal becomes the throttle here: backward 1 gives engine 1, brake 0 and
        // direction −1.
        p.backward = 1f;
        p.UpdateCustom(1f);
        Assert.Equal((1f, 0f, -1), (v.mEngine.mThrottle, v.mBrakeInput, v.mTransmission.mThrottleState));
        v.mTransmission.mAutoChange = false; // a manual gearbox keeps them
        p.UpdateCustom(1f);
        Assert.Equal((0f, 1f), (v.mEngine.mThrottle, v.mBrakeInput));
    }

    [Fact]
    public void AnInactiveDriverHoldsTheCarOnFullBrakeWithStraightWheels()
    {
        using var t = new TestHost();
        var p = Player(active: false);
        (p.forward, p.horizontal) = (1f, 1f);
        // The brake is expected at 1 after only 0.1 s, where the pedal ramp would have reached
        // 0.3, so holding the car skips the ramp.
        p.UpdateCustom(0.1f);
        Assert.Equal((0f, 0, 1f, 0f), (p.v!.mEngine.mThrottle, p.v.mTransmission.mThrottleState, p.v.mBrakeInput, p.v.mAxleList[0].mTargetSteer));
    }

    /// <summary>Ranges and dead zones set to 0 or 1 divide nothing by zero.</summary>
    [Theory]
    [InlineData(0f, 100f, 0.01f, 0.3f, 0f, 1f, 0f)]
    [InlineData(0f, 100f, 0.01f, 0f, 0f, 0f, 0f)]
    [InlineData(100f, 0f, 0.01f, 0f, 0.5f, 0f, 1f)]
    [InlineData(100f, 100f, 1f, 0f, 0.5f, 0f, 0f)]
    [InlineData(100f, 100f, 1f, 0f, 1f, 0f, 0.3f)]
    public void DegenerateRangesGiveFiniteInput(float throttleRange, float brakingRange, float deadzone, float forward, float backward, float engine, float brake)
    {
        // A range of 0 acts as a switch: forward 0.3 gives full engine and backward 0.5 full brake
        // within one step, while no pedal still gives 0. With a dead zone of 1, half pedal gives
        // nothing and full pedal starts the normal ramp at 0.3.
        using var t = new TestHost();
        var p = Player();
        (p.throttleRange, p.brakingRange, p.brakingDeadzone) = (throttleRange, brakingRange, deadzone);
        (p.forward, p.backward) = (forward, backward);
        p.UpdateCustom(0.1f);
        Assert.Equal(engine, p.engineInput, 1e-5f);
        Assert.Equal(brake, p.brakeInput, 1e-5f);
    }

    [Fact]
    public void ShiftsAndTheShiftModeGoToTheGearbox()
    {
        using var t = new TestHost();
        var p = Player();
        var g = p.v!.mTransmission;
        p.UpdateShiftMode(false);
        Assert.False(g.mAutoChange);
        // InGear sets the starting gear before each shift, so the expected next gear is counted
        // from a known one.
        TestCars.InGear(p.v, 2);
        p.Shift(1);
        Assert.Equal(3, g.mNextGear);
        TestCars.InGear(p.v, 1);
        p.Shift(-1);
        Assert.Equal(-1, g.mNextGear); // past neutral
        // A shift of 0 leaves the gear already requested as it was.
        p.Shift(0);
        Assert.Equal(-1, g.mNextGear);
    }
}
