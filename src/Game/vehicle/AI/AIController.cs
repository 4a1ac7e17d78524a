using Apexline.Game.Core;
using Apexline.Game.Race;

namespace Apexline.Game.Vehicle;

/// <summary>
/// Stand-in: the AI driver's input record. It follows the track's centre line at the sideways offset
/// it started at (its grid slot), steering at a point (8 + km/h ÷ 4) m ahead, at a speed set by the
/// sharpest bend within 80 m (60 to 200 km/h, × 0.8, 0.9 or 1.0 by difficulty, capped by
/// <see cref="SetMaxSpeed"/>). No avoidance or recovery; without a track it coasts with the wheels
/// straight. Main thread; allocates nothing per frame.
/// </summary>
public class AIController : CarController
{
    public enum AIState { Racing = 0, Overtaking = 1, Recovering = 2, Finished = 3 }

    public CarComponents comps;
    public TrackBase? track;
    public GameSettings.Difficulty difficulty;
    bool _Active;
    AIState _state;

    /// <summary>Sideways offset from the centre line kept while driving, metres (+ right); taken on the first frame.</summary>
    public float laneOffset;
    bool laneTaken;

    /// <summary>Top speed, km/h.</summary>
    public float maxSpeed = float.MaxValue;

    /// <summary>Full steering lock the steering input maps to, degrees.</summary>
    const float SteerLockDegrees = 30f;

    public AIController(CarComponents cc, TrackBase? t, GameSettings.Difficulty diff)
    {
        comps = cc;
        track = t;
        difficulty = diff;
        v = cc.vehicle;
        c = cc.carUser;
    }

    /// <summary>The AI's own active flag.</summary>
    public bool Active { get => _Active; set => _Active = value; }

    public AIState state { get => _state; set => _state = value; }

    /// <summary>Keeps to at most s km/h.</summary>
    public void SetMaxSpeed(float s) => maxSpeed = s;

    /// <summary>Difficulty factor on the bend speed.</summary>
    public float SpeedFactor => difficulty switch { GameSettings.Difficulty.Easy => 0.8f, GameSettings.Difficulty.Normal => 0.9f, _ => 1f };

    public override void UpdateCustom(float t)
    {
        engineInput = brakeInput = steerInput = 0f;
        throttleState = 0;
        if (track is { IsValid: true, trackLineInfoNew.Length: > 1 } && v != null) Drive(track, v);
        ApplyInput(engineInput, brakeInput, throttleState, gearboxInput, clutchInput, steerInput, false);
    }

    void Drive(TrackBase tr, Rovix.Vehicle car)
    {
        var pos = comps.Transform.Position;
        int i = tr.ProgressToIndex(tr.getClosestParam(pos));
        if (!laneTaken)
        {
            ref readonly var e = ref tr.trackLineInfoNew[i];
            laneOffset = Vector3.Dot(pos - e.pointTrack, TrackBase.Normalized(VectorMath.RightOf(e.dirTrack)));
            laneTaken = true;
        }
        float kmh = car.velocityForwardKMH;
        var aim = tr.GetPointWithOffsetNewByIndex(i, 8f + MathF.Max(kmh, 0f) / 4f, laneOffset);
        var fwd = comps.Transform.Forward;
        var to = aim - pos;
        float angle = MathF.Atan2(Vector3.Dot(to, VectorMath.RightOf(fwd)), Vector3.Dot(to, fwd)) * 57.29578f;
        steerInput = Math.Clamp(angle / SteerLockDegrees, -1f, 1f);
        float target = MathF.Min(BendSpeed(tr, i) * SpeedFactor, maxSpeed);
        if (kmh < target - 2f)
        {
            engineInput = 1f;
            throttleState = 1;
        }
        else if (kmh > target + 5f) brakeInput = Math.Clamp((kmh - target) / 30f, 0.2f, 1f);
    }

    // The sharpest change of direction within 80 m sets the speed: 200 km/h straight, 60 at 90° or more.
    static float BendSpeed(TrackBase tr, int i)
    {
        var dir = tr.trackLineInfoNew[i].dirTrack;
        float sharpest = 0f;
        for (float ahead = 10f; ahead <= 80f; ahead += 10f) sharpest = MathF.Max(sharpest, tr.GetAngleNewByIndex(i, dir, ahead));
        return 200f - 140f * Math.Clamp(sharpest / 90f, 0f, 1f);
    }
}

/// <summary>Stand-in: the AI driver of a drag race (so far the same as <see cref="AIController"/>).</summary>
public class AIControllerDrag(CarComponents cc, TrackBase? t, GameSettings.Difficulty diff) : AIController(cc, t, diff);
