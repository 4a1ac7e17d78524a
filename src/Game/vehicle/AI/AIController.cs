using Apexline.Game.Core;
using Apexline.Game.Race;

namespace Apexline.Game.Vehicle;

/// <summary>
/// The driver-input record of a computer-driven car. Once per frame (game time, main thread) it reads
/// last frame's three sensing boxes and one overlap box, re-chooses its <see cref="AIState"/> every
/// 0.3 to 0.4 s, runs the state's step (racing line, overtaking, recovering) and drives the vehicle.
/// Speeds in km/h, distances and lateral offsets in metres (positive to the right of the track's
/// direction), angles in degrees. Without a usable track, spline or progress tracker it stays idle
/// (logged once). Sensing (<c>.Sensing.cs</c>), driving (<c>.Driving.cs</c>) and the generated curves
/// (<c>.Curves.cs</c>) are its other parts. Allocates nothing per frame once built.
/// </summary>
public partial class AIController : CarController
{
    public enum AIState { Racing = 0, Following = 1, Overtaking = 2, Recovering = 3, Finished = 4, InActive = 5, Countdown = 6, RaceStart = 7 }

    public AIValues aiValues = new();
    public BoxCastCommand[] boxCmds = new BoxCastCommand[3];
    bool _Active;
    public CarComponents comps;
    public SplineTool? spline;
    public TrackBase? track;
    public RigidBody? mBody;
    public CarProgressTracker? prog;
    /// <summary>The speed cap in force, the top speed after the finish and the cap of the brake zone the car is in (km/h).</summary>
    public float maxSpeedCurrent = 1000f, maxSpeed = 1000f, maxSpeedZone = 1000f;
    /// <summary>Game time of the next state choice.</summary>
    public float nextStateUpdate = float.MaxValue;
    public GameSettings.Difficulty difficulty;
    /// <summary>Difficulty factors on target speed and throttle.</summary>
    public float maxSpeedMultiplier = 1f, throttleSenMod = 1f;
    /// <summary>How far the AI strays from the racing line towards its random offset (0 to 1).</summary>
    public float randomOffsetMultiplier = 0.5f;
    /// <summary>Seconds spent below 5 km/h.</summary>
    public float mNoVelocityTime;
    /// <summary>The persistent box-cast batch (made at set-up, freed by <see cref="ReleaseBuffers"/>); its results are last frame's casts.</summary>
    public BoxCastBatch? resultsB;
    public float desiredLatOffset;
    public Vector3 target;
    public float mLateralDelta, lateralDeltaCurrent, lateralDeltaMax = 5f;
    public FakeTransform ft = new();
    public float currentSpeed, targetSpeed, deltaSpeed, targetThrottle;
    public float angleAheadAbs, targetAngle;
    public float lookAheadDistance, ahead, aheadOvertake, angleAheadDistance;
    public Vector3 tangentClose;
    public float distanceForward, distanceLeft, distanceRight;
    public float carWidthHalf, carWidth;
    public bool forwardObstacle, forwardLeftObstacle, forwardRightObstacle, leftObstacle, rightObstacle;
    public CarComponents? carInFront, carLeft, carRight;
    public float lateralDeltaTarget;
    public float avoidanceSteerBase = 1f;
    public float randomLateralOffset, nextLateralDeltaUpdate, returnToRacingLine;
    AIState _state;
    public CarComponents? overtakeTarget;
    public float stateUpdateDelay = 0.3f;
    public float nextRandomize;
    public float minSideDistance = 0.4f;
    public float overtakeAttempt;
    public float angleInFront;
    public float overtakingOffset;
    public float overtakeEvasionDelta = 1.5f;
    /// <summary>Diagnostics of the last driving step: the front car's closing speed, the aim angle and the angle that set the speed.</summary>
    public float relativeVelocity, localAngle, maxAA;
    /// <summary>True when the AI can drive: a track with its per-metre table, a spline and a progress tracker.</summary>
    public bool usable;
    bool warnedNonFinite, warnedNarrow;
    // The aim distance the last state step ended with (where the Racing step reads the racing line).
    float aimLastFrame;

    /// <summary>Query parameters of the sensing: the AI ray layers (cars and walls), triggers ignored (the finish and checkpoint gates span the road).</summary>
    public static int BoxQueryLayers => GameSettings.rayLayersAI;

    /// <summary>
    /// Builds the AI of car cc on track t (the scene's track when t is none), set up for difficulty
    /// diff and inactive. A car without tuning curves gets a generated record (logged).
    /// </summary>
    public AIController(CarComponents cc, TrackBase? t, GameSettings.Difficulty diff)
    {
        ft = new FakeTransform(cc.Transform.Position, Quaternion.Identity);
        track = Component.IsAlive(t) ? t : SceneObject.FindAnyOfType<TrackBase>();
        spline = track?.spline ?? SceneObject.FindAnyOfType<TrackBase>()?.spline;
        comps = cc;
        prog = cc.GetComponent<CarProgressTracker>();
        c = cc.carUser;
        var hook = cc.SceneObject.GetComponent<AIControllerInitRaycast>() ?? cc.SceneObject.AddComponent<AIControllerInitRaycast>();
        // A hand-over replaces an earlier AI of this car: its batch ends here.
        if (hook.ai != null && hook.ai != this) hook.ai.ReleaseBuffers();
        hook.ai = this;
        LoadValues();
        Setup(diff);
        boxCmds = new BoxCastCommand[3];
        Active = false;
    }

    // The car model's record, copied; a record without curves is replaced by a generated one.
    void LoadValues()
    {
        var asset = comps.AI;
        if (asset?.values is { HasCurves: true } v)
        {
            aiValues = v.Copy();
            string bad = aiValues.OutOfLimits();
            if (bad.Length > 0)
            {
                if (!asset.limitsLogged) Log.Warning("Car " + (comps.data?.saveID ?? -1) + " has AI values outside their limits: " + bad);
                asset.limitsLogged = true;
                aiValues.ClampValues();
            }
            return;
        }
        Utils.CustomDebugLogError("Car " + (comps.data?.saveID ?? -1) + " is missing aiValue curves");
        aiValues = AIValues.New();
        aiValues.ClampValues();
    }

    /// <summary>The difficulty factors, the buffers, the car's width and the first road width.</summary>
    public void Setup(GameSettings.Difficulty diff)
    {
        difficulty = diff;
        float r = EngineRandom.Range(-0.1f, 0.1f);
        maxSpeedMultiplier = throttleSenMod = (r + ((int)diff - 1)) / 10f + 0.9f;
        float q = EngineRandom.Range(0.9f, 1.1f);
        randomOffsetMultiplier = Math.Clamp(q * (3 - (int)diff) / 3f, 0f, 1f);
        comps.aiController = this;
        v = comps.vehicle;
        mBody = comps.rb;
        resultsB ??= new BoxCastBatch(3);
        float side = comps.data?.CarExtentSide ?? 1f;
        carWidthHalf = side;
        carWidth = 2f * side;
        maxSpeedCurrent = maxSpeed;
        ft.pos = comps.Transform.Position;
        ft.rot = LookAlong(tangentClose);
        usable = track is { IsValid: true, spline: not null, trackLineInfoNew.Length: > 1 } && spline != null && prog != null;
        if (!usable)
        {
            Log.Warning("Car " + (comps.data?.saveID ?? -1) + ": the AI has no usable track, spline or progress tracker and stays idle");
            return;
        }
        SetLateralDeltaMax(track!.GetWidth(0f) - carWidthHalf);
    }

    // A narrow spot or a wide car would leave no room (and invert the clamps): at least 0.1 m.
    void SetLateralDeltaMax(float m)
    {
        if (m >= 0.1f)
        {
            lateralDeltaMax = m;
            return;
        }
        if (!warnedNarrow) Log.Warning("Car " + (comps.data?.saveID ?? -1) + ": the road leaves the AI no room beside its line; 0.1 m instead of " + m);
        warnedNarrow = true;
        lateralDeltaMax = 0.1f;
    }

    /// <summary>The AI's own active flag. On: the next frame chooses a state. Off: <see cref="AIState.InActive"/>, holding where it is.</summary>
    public bool Active
    {
        get => _Active;
        set
        {
            _Active = value;
            if (value)
            {
                nextStateUpdate = Time.GameTime - 1f;
                return;
            }
            if (_state != AIState.InActive)
            {
                overtakingOffset = 0f;
                lateralDeltaTarget = mLateralDelta = lateralDeltaCurrent;
            }
            _state = AIState.InActive;
        }
    }

    /// <summary>Follows the driver's active flag; on activation the lateral target becomes the car's offset from the line 10 m ahead.</summary>
    public virtual void StatusChanged(bool active)
    {
        Active = active;
        // An idle AI has no track to measure against.
        if (!active || !usable || prog == null) return;
        var p = ft.InverseTransformPoint(track!.GetPointWithOffsetNew(prog.progress, 10f, 0f));
        lateralDeltaTarget = mLateralDelta = Math.Clamp(-p.X, -lateralDeltaMax, lateralDeltaMax);
    }

    /// <summary>The current state; writing it runs the new state's entry work.</summary>
    public AIState state
    {
        get => _state;
        set
        {
            var old = _state;
            _state = value;
            OnEnterState(value, old);
        }
    }

    /// <summary>Keeps to at most s km/h from now on (the top speed after the finish).</summary>
    public void SetMaxSpeed(float s) => maxSpeed = s;

    /// <summary>One frame of the AI: sensing results, state choice, state step, inputs, stuck and fall check.</summary>
    public override void UpdateCustom(float t)
    {
        // Off, or nothing to drive along.
        if (!_Active || !usable) return;
        resultsB?.Complete();
        if (Time.GameTime > nextStateUpdate) UpdateState();
        RunStates();
        KeepInputsFinite();
        ApplyInput(engineInput, brakeInput, throttleState, gearboxInput, clutchInput, steerInput, handbrakeInput);
        CheckStuck(t);
    }

    // A non-finite value (a bad record, a broken car state) never reaches the vehicle.
    void KeepInputsFinite()
    {
        bool bad = !float.IsFinite(engineInput) || !float.IsFinite(brakeInput) || !float.IsFinite(steerInput);
        if (bad && !warnedNonFinite)
        {
            Log.Warning("Car " + (comps.data?.saveID ?? -1) + ": the AI computed a non-finite input; it is replaced by 0");
            warnedNonFinite = true;
        }
        engineInput = float.IsFinite(engineInput) ? Math.Clamp(engineInput, 0f, 1.5f) : 0f;
        brakeInput = float.IsFinite(brakeInput) ? Math.Clamp(brakeInput, 0f, 1f) : 0f;
        steerInput = float.IsFinite(steerInput) ? Math.Clamp(steerInput, -1f, 1f) : 0f;
    }

    /// <summary>Over 5 s below 5 km/h (reversing counts), or below the track's reset height: the race manager puts the car back (dt: the frame time, s).</summary>
    public void CheckStuck(float dt)
    {
        // Only a driving car is checked; the grid's wait is not being stuck.
        if (c == null || !c.Active || _state == AIState.Countdown) return;
        bool reset = false;
        if (currentSpeed < 5f)
        {
            mNoVelocityTime += dt;
            if (mNoVelocityTime > 5f)
            {
                mNoVelocityTime = 0f;
                reset = true;
            }
        }
        else mNoVelocityTime = 0f;
        if (!reset && comps.Transform.Position.Y < track!.resetHeight)
        {
            mNoVelocityTime = 0f;
            reset = true;
        }
        if (reset) GameManagerBase.I?.ResetCarOnTrack(comps, track!);
    }

    /// <summary>Chooses the state (every 0.3 to 0.4 s) and renews the random offset every 1 to 4 s.</summary>
    public virtual void UpdateState()
    {
        nextStateUpdate = Time.GameTime + stateUpdateDelay + EngineRandom.Range(0f, 0.1f);
        var old = _state;
        if (ChooseState(old) is not { } s) return;
        state = s;
        if (Time.GameTime > nextRandomize)
        {
            randomLateralOffset = EngineRandom.Range(-lateralDeltaMax, lateralDeltaMax) * randomOffsetMultiplier;
            nextRandomize = Time.GameTime + EngineRandom.Range(1, 5);
        }
    }

    // Null: the state stays as it is and the choice ends (an overtake with something still ahead).
    AIState? ChooseState(AIState old)
    {
        if (GameManagerBase.I is { state: GameManagerBase.Gamestate.Countdown }) return AIState.Countdown;
        if (old == AIState.Countdown) return AIState.RaceStart;
        if (MathF.Abs(lateralDeltaCurrent) > lateralDeltaMax + 3f || MathF.Abs(targetAngle) > 75f) return AIState.Recovering;
        if (!forwardObstacle) return AIState.Racing;
        if (old == AIState.Overtaking) return null;
        bool boxedIn = leftObstacle && rightObstacle;
        bool faster = deltaSpeed > 10f;
        if (carInFront?.vehicle is { } front)
        {
            float s = front.velocityForwardKMH;
            faster |= currentSpeed > s + 10f || targetSpeed > s + 10f;
        }
        return Time.GameTime > overtakeAttempt && !boxedIn && faster ? AIState.Overtaking : AIState.Racing;
    }

    /// <summary>The entry work of a state: a new state first holds where the car is.</summary>
    void OnEnterState(AIState s, AIState old)
    {
        if (s != old)
        {
            overtakingOffset = 0f;
            lateralDeltaTarget = mLateralDelta = lateralDeltaCurrent;
        }
        switch (s)
        {
            case AIState.Overtaking:
                overtakeTarget = carInFront;
                overtakeAttempt = returnToRacingLine = Time.GameTime + EngineRandom.Range(5, 10);
                if (s != old) aheadOvertake = MathF.Min(MathF.Min(aiValues.maxSteerAhead, ahead), currentSpeed * 0.5f);
                break;
            case AIState.Recovering:
                maxSpeedCurrent = MathF.Min(maxSpeedZone, 50f);
                break;
            case AIState.Countdown:
                CalcSurroundings();
                break;
            case AIState.RaceStart:
                CalcSurroundings();
                SetLateralDeltaTarget(lateralDeltaCurrent + EngineRandom.Range(-0.1f, 0.1f));
                float hold = EngineRandom.Range(1.5f, 5.5f);
                nextLateralDeltaUpdate = returnToRacingLine = Time.GameTime + hold;
                nextStateUpdate = Time.GameTime + stateUpdateDelay + EngineRandom.Range(1f, 3f);
                break;
        }
    }

    /// <summary>Reads the sensing, caps the aim at 999 m and runs the current state's step.</summary>
    void RunStates()
    {
        updateRaycasts();
        ahead = 999f;
        switch (_state)
        {
            case AIState.Racing:
                Racing();
                CalcInput();
                break;
            case AIState.Following:
                CalcInput();
                break;
            case AIState.Overtaking:
                Overtaking();
                CalcInput();
                break;
            case AIState.Recovering:
                Recovering();
                break;
            case AIState.Countdown:
                Countdown();
                break;
            case AIState.RaceStart:
                RaceStart();
                CalcInput();
                break;
        }
        aimLastFrame = ahead;
    }

    /// <summary>The wait on the grid: nothing here (the drag AI revs its engine).</summary>
    public virtual void Countdown() { }

    /// <summary>Leaving the grid: the top speed in force again.</summary>
    public virtual void RaceStart() => maxSpeedCurrent = maxSpeed;

    static Quaternion LookAlong(Vector3 d) => d.LengthSquared() < 1e-10f ? Quaternion.Identity : Rotations.LookRotation(d, Vector3.UnitY);

    /// <summary>Completes the pending batch and drops it (the car is destroyed).</summary>
    public void ReleaseBuffers()
    {
        resultsB?.Complete();
        resultsB = null;
    }
}
