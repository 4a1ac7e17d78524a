namespace Apexline.Tests.Game.Vehicle.Physics;

using Rovix;
using Vehicle = Rovix.Vehicle;

/// <summary>Small physics records and vehicles for the vehicle tests (a running <see cref="TestHost"/> is needed).</summary>
static class TestCars
{
    /// <summary>km/h per rpm of the test wheels (radius 0.3 m): 2π × 0.3 × 60 / 1000.</summary>
    public const float KmhPerRpm = 0.11309734f;

    /// <summary>
    /// A plain front-driven car: 1000 kg, flat 100 N·m from 1000 to 6500 rpm, gears 3.5, 2.2, 1.5, 1.0
    /// and reverse 3.2 with a final drive of 3.7, wheels of radius 0.3 m (10 kg), no rolling resistance.
    /// </summary>
    public static CarStats Record()
    {
        var wheels = new WheelOptions { mRadius = 0.3f, mWidth = 0.2f, mTireModel = new Tire96() };
        return new CarStats
        {
            mass = 1000f,
            engine = new EngineData { mTorqueCurve = Curve.Constant(0f, 10000f, 100f) },
            transmission = new TransmissionData { mFinalGearRatio = 3.7f, mGearRatios = [3.5f, 2.2f, 1.5f, 1.0f, 3.2f] },
            axles =
            [
                new AxleData { wheelPos = new Vector3(-0.8f, 0.3f, 1.3f), mTorqueShare = 1f, mMaxSteerAngle = 35f, mWheelOptions = wheels },
                new AxleData { wheelPos = new Vector3(-0.8f, 0.3f, -1.3f), mTorqueShare = 0f, mHasHandbrake = true, mWheelOptions = wheels },
            ],
            rollingResistanceCoefficient = 0f,
        };
    }

    /// <summary>A vehicle on a kinematic body: the tests set its velocities and forces reach nothing.</summary>
    public static Vehicle Build(CarStats s)
    {
        var o = new SceneObject("Car");
        o.AddComponent<RigidBody>().IsKinematic = true;
        var v = o.AddComponent<Vehicle>();
        v.Setup(s);
        return v;
    }

    public static Vehicle Build() => Build(Record());

    /// <summary>Puts the gearbox in a gear with the clutch closed, as after a finished shift.</summary>
    public static void InGear(Vehicle v, int gear)
    {
        var t = v.mTransmission;
        t.mCurGear = t.mNextGear = gear;
        t.mPauseTime = 0f;
        t.mClutchState = 1f;
        t.transRatio = t.td.mFinalGearRatio * t.getGearRatio(gear);
    }
}

/// <summary>Points the read-only data folder at the test fixtures while alive.</summary>
sealed class FixtureData : IDisposable
{
    readonly string old = Application.DataPath;

    public FixtureData() => Application.DataPath = Path.Combine(AppContext.BaseDirectory, "Game", "vehicle", "Fixtures");

    public void Dispose() => Application.DataPath = old;
}
