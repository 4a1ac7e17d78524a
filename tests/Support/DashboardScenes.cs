using Apexline.Game.Race;
using Apexline.Game.Vehicle;

namespace Apexline.TestSupport;

/// <summary>
/// A catalog car with its in-car dashboard, for tests and benchmarks: the player's car at rest on
/// flat ground, the dashboard switched on as the cockpit view does, its physics held (not stepped,
/// as a network copy is) so that readings placed straight into it (wheel speed, engine rpm, gear)
/// stay for the dashboard's feeds.
/// </summary>
public static class DashboardScenes
{
    /// <summary>Car <paramref name="id"/> of the catalog at the origin, its dashboard on (it starts with the next frame).</summary>
    public static (CarComponents Car, UICarDashboard Dashboard) Car(int id)
    {
        DrivingScenes.Catalogs();
        VehicleScenes.RaceManager();
        VehicleScenes.Ground();
        var car = DrivingScenes.PlayerCar(id, new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        car.state = CarComponents.State.MP;
        car.OnFirstPerson(true);
        return (car, car.Visuals.dashboard ?? throw new InvalidOperationException("car " + id + " has no dashboard"));
    }

    /// <summary>Every wheel turning at <paramref name="kmh"/> of surface speed, the engine at <paramref name="rpm"/>, the gearbox in <paramref name="gear"/>.</summary>
    public static void Readings(Rovix.Vehicle v, float kmh, float rpm, int gear)
    {
        static void Turn(Rovix.Wheel w, float kmh) => w.mRealSpeed = kmh / (Rovix.Utility.rads2Rpm * w.mWheelRPMToKMH);
        foreach (var a in v.mAxleList)
        {
            Turn(a.mWheelLeft, kmh);
            Turn(a.mWheelRight, kmh);
        }
        v.mEngine.mRpm = rpm;
        v.mTransmission.mCurGear = gear;
    }
}
