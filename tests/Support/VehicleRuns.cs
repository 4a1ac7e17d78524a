using Rovix;
using Vehicle = Rovix.Vehicle;

namespace Apexline.TestSupport;

/// <summary>What a car does on a long straight: its sprint, top speed, braking and how straight it runs at the top.</summary>
public readonly record struct StraightLineFigures(float ZeroTo100Seconds, float TopSpeedKmh, float Braking100To0Metres, float MaxHeadingDegreesAtTop);

/// <summary>Full braking from 100 km/h: the largest slip ratio any wheel reached and whether a wheel locked while the car still moved.</summary>
public readonly record struct BrakingFigures(float MaxSlip, bool Locked, float Metres, bool AntiLockActed);

/// <summary>A launch from a standstill: the driven wheels' largest slip ratio and whether traction control acted.</summary>
public readonly record struct LaunchFigures(float MaxSlip, bool TractionControlActed, float Kmh);

/// <summary>A lap under the scripted driver: whether it finished, its time, how far the car strayed from the centre line.</summary>
public readonly record struct LapFigures(bool Finished, float Seconds, float MaxOffset, float TopSpeedKmh);

/// <summary>
/// Headless driving runs of one car each, in the current run's scene (build nothing else first;
/// the host's frame must be the 0.02 s physics step). All assists at full unless a run says otherwise.
/// </summary>
public static class VehicleRuns
{
    public const float Dt = 0.02f;
    const float Kmh100 = 100f / 3.6f;

    /// <summary>
    /// On a 12 km straight: full throttle from a standstill to the top speed (until it grows by less
    /// than 0.3 km/h in 5 s, or for at most maxSeconds), holding the lane; then down to 100 km/h and
    /// full braking to a stop.
    /// </summary>
    public static StraightLineFigures StraightLine(HeadlessHost host, CarStats stats, Mesh? collider = null, float maxSeconds = 100f)
    {
        VehicleScenes.RaceManager();
        VehicleScenes.Ground(60f, 12000f);
        var v = VehicleScenes.Car(stats, new Vector3(0f, 0.05f, -5900f), Quaternion.Identity, "Car", collider);
        v.SetupDrivingAssists(2f, 2f, 2f);
        var d = VehicleScenes.Drive(v);
        d.Brake = 1f;
        host.RunFrames(50);
        d.Brake = 0f;
        d.Throttle = 1f;
        d.Script = HoldLane;

        float t100 = float.NaN, top = 0f, maxHeading = 0f;
        int steps = 0, maxSteps = (int)(maxSeconds / Dt), atTop = -1;
        var recent = new Queue<float>();
        while (steps < maxSteps && v.Transform.Position.Z < 5000f)
        {
            host.RunFrames(1);
            steps++;
            float speed = v.getForwardSpeed();
            if (float.IsNaN(t100) && speed >= Kmh100) t100 = steps * Dt;
            top = MathF.Max(top, speed * 3.6f);
            recent.Enqueue(speed);
            if (recent.Count > 250 && atTop < 0 && (speed - recent.Dequeue()) * 3.6f < 0.3f) atTop = steps;
            if (atTop < 0) continue;
            // 5 s more at the top, watching the heading.
            maxHeading = MathF.Max(maxHeading, HeadingError(v));
            if (steps - atTop >= 250) break;
        }

        // Down to 100 km/h on part brake, then all in.
        d.Throttle = 0f;
        d.Brake = 0.4f;
        while (v.getForwardSpeed() > Kmh100 && steps++ < maxSteps * 2) host.RunFrames(1);
        d.Brake = 1f;
        float start = v.Transform.Position.Z;
        while (v.getForwardSpeed() > 0.05f && steps++ < maxSteps * 2) host.RunFrames(1);
        return new StraightLineFigures(t100, top, v.Transform.Position.Z - start, maxHeading);
    }

    static readonly Action<CarDriver> HoldLane = d =>
    {
        var p = d.Vehicle.Transform.Position;
        d.Steer = d.SteerToward(new Vector3(0f, 0f, p.Z + 30f + d.Vehicle.getForwardSpeed()));
    };

    /// <summary>Angle between the car's heading and the straight (+z), degrees.</summary>
    static float HeadingError(Vehicle v)
    {
        var f = v.Transform.Forward;
        return MathF.Abs(MathF.Atan2(f.X, f.Z)) * Mathx.Rad2Deg;
    }

    /// <summary>One lap of a track (the test track unless given) from a standing start on its line, under the scripted driver.</summary>
    public static LapFigures Lap(HeadlessHost host, CarStats stats, Mesh? collider = null, TrackPath? path = null, float maxSeconds = 300f)
    {
        VehicleScenes.RaceManager();
        var track = path ?? VehicleScenes.TestTrack();
        var (p, q) = track.Spot(0);
        var v = VehicleScenes.Car(stats, p, q, "Car", collider);
        v.SetupDrivingAssists(2f, 2f, 2f);
        var d = VehicleScenes.Drive(v);
        float grip = LateralGrip(stats) * Rovix.Utility.gravitySize;
        d.Follower = new PathFollower(track, track.SpeedProfile(grip * 0.7f, grip * 0.55f, 90f));
        float top = 0f;
        int steps = 0;
        while (d.Follower.Progress < track.Length && steps < maxSeconds / Dt)
        {
            host.RunFrames(1);
            steps++;
            top = MathF.Max(top, v.getKMHSpeed());
        }
        return new LapFigures(d.Follower.Progress >= track.Length, steps * Dt, d.Follower.MaxOffset, top);
    }

    /// <summary>
    /// The car's lateral grip as its tyres give it at the static load of each axle (the weaker axle),
    /// as a multiple of its weight: the peak of the tyre's lateral force over slip angles, doubled as
    /// the wheels double it, with the axle's lateral friction.
    /// </summary>
    public static float LateralGrip(CarStats s) => AxleGrip(s, lateral: true);

    /// <summary>The same for the longitudinal force (braking and traction), the weaker axle.</summary>
    public static float LongitudinalGrip(CarStats s) => AxleGrip(s, lateral: false);

    static float AxleGrip(CarStats s, bool lateral)
    {
        if (s.axles.Length == 0) return 0f;
        var (center, _) = VehicleScenes.BodyBox(s);
        float comZ = center.Z + s.centerOfMassOffset.Z;
        float front = s.axles[0].wheelPos.Z, rear = s.axles[^1].wheelPos.Z;
        float min = float.MaxValue;
        for (int i = 0; i < s.axles.Length; i++)
        {
            var a = s.axles[i];
            float share = s.axles.Length == 1 || front == rear ? 1f / s.axles.Length
                : i == 0 ? (comZ - rear) / (front - rear) : (front - comZ) / (front - rear);
            float load = MathF.Max(share, 0.05f) * s.mass * Rovix.Utility.gravitySize / 2f;
            var o = a.mWheelOptions;
            var tire = o.mTireModel ?? Tire96.Default;
            float peak = 0f;
            for (int k = 1; k <= 100; k++)
            {
                float x = k * 0.01f;
                if (lateral) tire.calculate(load, 0f, x * 1.4f, a.mCamberAngle * Mathx.Deg2Rad, 0f, o.mRadius, 20f);
                else tire.calculate(load, x, 0f, 0f, 0f, o.mRadius, 20f);
                peak = MathF.Max(peak, MathF.Abs(lateral ? tire.getLateralForce() : tire.getLongitudinalForce()));
            }
            float mu = 2f * peak / load * (lateral ? o.mLateralFriction : o.mLongitudinalFriction);
            min = MathF.Min(min, mu);
        }
        return min;
    }

    /// <summary>Full braking, straight, from 100 km/h on a long flat strip, anti-lock at the given level.</summary>
    public static BrakingFigures Braking(HeadlessHost host, CarStats stats, Mesh? collider, float abs)
    {
        VehicleScenes.RaceManager();
        VehicleScenes.Ground(60f, 3000f);
        var v = VehicleScenes.Car(stats, new Vector3(0f, 0.05f, -1400f), Quaternion.Identity, "Car", collider);
        v.SetupDrivingAssists(2f, 2f, 2f);
        var d = VehicleScenes.Drive(v);
        d.Script = HoldLane;
        d.Throttle = 1f;
        host.RunUntil(() => v.getForwardSpeed() >= Kmh100, 3000);
        v.setABS(abs * 50f);
        d.Throttle = 0f;
        d.Brake = 1f;
        float start = v.Transform.Position.Z, maxSlip = 0f;
        bool locked = false, acted = false;
        for (int i = 0; i < 1000 && v.getForwardSpeed() > 0.05f; i++)
        {
            host.RunFrames(1);
            if (v.getForwardSpeed() < 5f) continue; // the last metres: every wheel stops with the car
            foreach (var a in v.mAxleList)
                foreach (var w in (Wheel[])[a.mWheelLeft, a.mWheelRight])
                {
                    if (!w.hasContact()) continue;
                    maxSlip = MathF.Max(maxSlip, MathF.Abs(w.getSlipRatio()));
                    locked |= w.getSpeed() == 0f;
                    acted |= w.isABSActive();
                }
        }
        return new BrakingFigures(maxSlip, locked, v.Transform.Position.Z - start, acted);
    }

    /// <summary>Full throttle from a standstill for three seconds, traction control at the given level.</summary>
    public static LaunchFigures Launch(HeadlessHost host, CarStats stats, Mesh? collider, float tcs)
    {
        VehicleScenes.RaceManager();
        VehicleScenes.Ground(60f, 1000f);
        var v = VehicleScenes.Car(stats, new Vector3(0f, 0.05f, -400f), Quaternion.Identity, "Car", collider);
        v.SetupDrivingAssists(2f, tcs, 2f);
        var d = VehicleScenes.Drive(v);
        d.Script = HoldLane;
        d.Brake = 1f;
        host.RunFrames(50);
        d.Brake = 0f;
        d.Throttle = 1f;
        float maxSlip = 0f;
        bool acted = false;
        for (int i = 0; i < 150; i++)
        {
            host.RunFrames(1);
            foreach (var a in v.mAxleList)
            {
                if (a.getTorqueShare() <= 0f) continue;
                foreach (var w in (Wheel[])[a.mWheelLeft, a.mWheelRight])
                {
                    if (w.hasContact() && v.getForwardSpeed() > 1f) maxSlip = MathF.Max(maxSlip, w.getSlipRatio());
                    acted |= w.isASRActive();
                }
            }
        }
        return new LaunchFigures(maxSlip, acted, v.getKMHSpeed());
    }

    /// <summary>
    /// A steady circle of the given radius on flat ground, the speed rising slowly (0.25 m/s²) until
    /// the car can no longer hold the line: the largest lateral acceleration (m/s², v²/r over a
    /// second) that the car kept within a metre and a half of the circle.
    /// </summary>
    public static float SteadyCircle(HeadlessHost host, CarStats stats, Mesh? collider = null, float radius = 40f)
    {
        VehicleScenes.RaceManager();
        VehicleScenes.Ground(400f, 400f);
        var circle = VehicleScenes.Circle(radius);
        var (p, q) = circle.Spot(0);
        var v = VehicleScenes.Car(stats, p, q, "Car", collider);
        v.SetupDrivingAssists(2f, 2f, 0f);
        var d = VehicleScenes.Drive(v);
        var follow = new PathFollower(circle, new float[circle.Count]) { FixedSpeed = 8f };
        d.Follower = follow;
        var center = new Vector3(radius, 0f, 0f);
        float best = 0f, sum = 0f;
        int n = 0;
        for (int i = 0; i < 90 * 50; i++)
        {
            follow.FixedSpeed = 8f + 0.25f * i * Dt;
            host.RunFrames(1);
            var pos = v.Transform.Position;
            float r = Vector2.Distance(new Vector2(pos.X, pos.Z), new Vector2(center.X, center.Z));
            if (i < 150) continue; // settled onto the circle
            if (MathF.Abs(r - radius) > 1.5f) break;
            float speed = new Vector2(v.rbVelocityLinear.X, v.rbVelocityLinear.Z).Length();
            sum += speed * speed / r;
            if (++n == 50)
            {
                best = MathF.Max(best, sum / n);
                sum = 0f;
                n = 0;
            }
        }
        return best;
    }

    /// <summary>
    /// A car left on a slope with only the handbrake, facing up or down it: how far it moved (metres)
    /// in the five seconds after it settled for two.
    /// </summary>
    public static float SlopeHold(HeadlessHost host, CarStats stats, Mesh? collider, float slopeDegrees, bool facingUphill)
    {
        VehicleScenes.RaceManager();
        VehicleScenes.Ground(200f, 200f, slopeDegrees);
        var v = VehicleScenes.Car(stats, new Vector3(0f, 0.05f, 0f), Rotations.Euler(-slopeDegrees, facingUphill ? 0f : 180f, 0f), "Car", collider);
        v.SetupDrivingAssists(2f, 2f, 2f);
        var d = VehicleScenes.Drive(v);
        d.Handbrake = true;
        host.RunFrames(100);
        var at = v.Transform.Position;
        host.RunFrames(250);
        return Vector3.Distance(at, v.Transform.Position);
    }
}
