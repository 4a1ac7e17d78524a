using Apexline.Game.Race;

namespace Apexline.Game.Vehicle;

public partial class AIController
{
    int Index => prog!.progressIndex;

    /// <summary>
    /// Where the car is against the track and what lies ahead: its offset from the centre line, the
    /// look-ahead, the aim distance and point (kept on the road by the corner check) and the target
    /// speed from the sharpness of the road ahead. Main thread.
    /// </summary>
    public virtual void CalcSurroundings()
    {
        // An idle AI has no track to measure against.
        if (!usable || v == null) return;
        float dt = Time.DeltaTime;
        var tr = track!;
        int i = Math.Clamp(Index, 0, tr.trackLineInfoNew.Length - 1);
        float previous = currentSpeed;
        currentSpeed = Finite(v.velocityForwardKMH);
        var targetProg = tr.GetPointWithOffsetNewByIndex(i, 0f, 0f);
        tangentClose = tr.GetTangentByIndex(i);
        SetLateralDeltaMax(tr.GetWidthByIndex(i) - carWidthHalf);
        var pos = comps.Transform.Position;
        ft.pos = pos;
        ft.rot = LookAlong(tangentClose);
        lateralDeltaCurrent = -ft.InverseTransformPoint(targetProg).X;
        angleAheadDistance = currentSpeed > previous ? currentSpeed : Mathx.MoveTowards(angleAheadDistance, currentSpeed, 50f * dt);
        lookAheadDistance = Finite(aiValues.curveLookAheadDistance.Evaluate(MathF.Max(angleAheadDistance, 5f)));
        var fwd = comps.Transform.Forward;
        angleAheadAbs = Finite(tr.GetAngleNewByIndex(i, fwd, lookAheadDistance));
        desiredLatOffset = Mathx.MoveTowards(desiredLatOffset, 0f, 2f * dt);
        ShortenAimForNeighbours();
        float e = MathF.Abs(lateralDeltaCurrent) / lateralDeltaMax;
        var a = aiValues;
        if (e > 0.9f && angleAheadAbs > 20f)
        {
            float g = currentSpeed < 30f ? Mathx.Lerp(1f, 3f, currentSpeed / 30f) : Mathx.Lerp(a.minSteerAhead / 2f, a.maxSteerAhead / 2f, currentSpeed / a.speedForMaxSteerAhead);
            ahead = MathF.Min(ahead, g);
        }
        float s = Mathx.Lerp(a.minSteerAhead, a.maxSteerAhead, currentSpeed / a.speedForMaxSteerAhead * (1f - angleAheadAbs / 60f));
        ahead = MathF.Min(ahead, MathF.Min(Mathx.Lerp(a.maxSteerAhead, a.minSteerAhead, e), s));
        mLateralDelta = Math.Clamp(lateralDeltaTarget + desiredLatOffset, -lateralDeltaMax, lateralDeltaMax);
        CornerCheck(tr, i, pos, s);
        target = tr.GetPointWithOffsetNewByIndex(i, ahead, mLateralDelta);
        var local = comps.Transform.InverseTransformPoint(target);
        float previousAngle = targetAngle;
        targetAngle = localAngle = Finite(MathF.Atan2(local.X, local.Z) * (180f / MathF.PI));
        float angleDelta = MathF.Abs(MathF.Abs(targetAngle) - MathF.Abs(previousAngle));
        maxAA = angleDelta > 30f ? MathF.Max(angleAheadAbs, MathF.Abs(targetAngle)) : angleAheadAbs;
        targetSpeed = MathF.Min(maxSpeedCurrent, Finite(a.curveSpeed.Evaluate(maxAA)));
        deltaSpeed = targetSpeed - currentSpeed;
    }

    // A neighbour pressed against the edge asks for room; the aim shortens with the shift asked for.
    void ShortenAimForNeighbours()
    {
        var a = aiValues;
        if (leftObstacle)
        {
            if (carLeft?.aiController is { } l) desiredLatOffset = GetDesiredLatOffsetLeft(l);
            ahead = MathF.Min(ahead, Mathx.Lerp(a.minSteerAhead, a.maxSteerAhead, 1f - desiredLatOffset));
        }
        if (rightObstacle)
        {
            if (carRight?.aiController is { } r) desiredLatOffset = GetDesiredLatOffsetRight(r);
            ahead = MathF.Min(ahead, Mathx.Lerp(a.minSteerAhead, a.maxSteerAhead, 1f - desiredLatOffset));
        }
    }

    // The straight line to the aim point must stay on the road: else aim at the edge, closer.
    void CornerCheck(TrackBase tr, int i, Vector3 pos, float s)
    {
        var aim = tr.GetPointWithOffsetNewByIndex(i, s, mLateralDelta);
        float width = tr.GetWidth(0f);
        for (int k = 1; k <= 3; k++)
        {
            var q = Vector3.Lerp(pos, aim, k / 3f);
            var closest = tr.GetClosestPointAheadByIndex(q, i, 1.5f * s, 3);
            // This third of the way is still on the road.
            if (Vector3.Distance(q, closest) <= width) continue;
            mLateralDelta = comps.Transform.InverseTransformPoint(q).X < 0f ? -lateralDeltaMax : lateralDeltaMax;
            ahead = MathF.Max(MathF.Min(Vector3.Distance(pos, q), ahead), 2f);
            return;
        }
    }

    /// <summary>The shift to the right that the chain of AI cars to the left of ai asks for (0 when its leftmost car is on the road).</summary>
    public static float GetDesiredLatOffsetLeft(AIController ai)
    {
        var cur = ai;
        // The chain moves strictly left, so it ends.
        while (cur.carLeft?.aiController is { } next && next.lateralDeltaCurrent < cur.lateralDeltaCurrent) cur = next;
        // A neighbour that is not further left (or not an AI) ends the walk without a shift.
        if (cur.carLeft != null) return 0f;
        return cur.lateralDeltaCurrent < -cur.lateralDeltaMax ? MathF.Abs(cur.lateralDeltaCurrent + cur.lateralDeltaMax) + 0.5f : 0f;
    }

    /// <summary>The shift to the left (negative) that the chain of AI cars to the right of ai asks for.</summary>
    public static float GetDesiredLatOffsetRight(AIController ai)
    {
        var cur = ai;
        while (cur.carRight?.aiController is { } next && next.lateralDeltaCurrent > cur.lateralDeltaCurrent) cur = next;
        if (cur.carRight != null) return 0f;
        return cur.lateralDeltaCurrent > cur.lateralDeltaMax ? cur.lateralDeltaMax - cur.lateralDeltaCurrent - 0.5f : 0f;
    }

    /// <summary>Slows behind the car ahead and pushes away from close neighbours and the road's edges (each push at most 0.5, positive right).</summary>
    public void Avoidance()
    {
        avoidanceSteerBase = 0f;
        angleInFront = 0f;
        if (carInFront?.vehicle is { } front && (forwardObstacle || forwardLeftObstacle || forwardRightObstacle))
        {
            float vFront = front.rbVelocityLinear.Length() * 3.6f;
            angleInFront = AngleBetween(comps.Transform.Forward, carInFront.Transform.Forward);
            float r = MathF.Abs(currentSpeed - vFront);
            relativeVelocity = r;
            // Touching at equal speed: the distance alone (5 × d ÷ r would be 0 ÷ 0).
            float gap = r > 1e-3f ? MathF.Min(distanceForward, 5f * distanceForward / r) : distanceForward;
            float t = Mathx.Clamp01((gap - 0.5f) / 9.5f);
            targetSpeed = 0.9f * vFront + (targetSpeed - 0.9f * vFront) * t;
            if (r > 20f && distanceForward / r < 1f) targetSpeed = 0.5f * vFront;
        }
        float m = minSideDistance;
        if (leftObstacle && distanceLeft < m && (!rightObstacle || distanceRight > m)) avoidanceSteerBase += 0.5f * Mathx.InverseLerp(m, 0f, distanceLeft);
        if (rightObstacle && distanceRight < m && (!leftObstacle || distanceLeft > m)) avoidanceSteerBase -= 0.5f * Mathx.InverseLerp(m, 0f, distanceRight);
        float lo = carWidthHalf - lateralDeltaMax;
        if (lateralDeltaCurrent < lo && (!rightObstacle || distanceRight > m)) avoidanceSteerBase += 0.5f * Mathx.InverseLerp(lo, -lateralDeltaMax, lateralDeltaCurrent);
        float hi = lateralDeltaMax - carWidthHalf;
        if (lateralDeltaCurrent > hi && (!leftObstacle || distanceLeft > m)) avoidanceSteerBase -= 0.5f * Mathx.InverseLerp(hi, lateralDeltaMax, lateralDeltaCurrent);
    }

    static float AngleBetween(Vector3 a, Vector3 b) =>
        a.LengthSquared() < 1e-10f || b.LengthSquared() < 1e-10f ? 0f : VectorMath.Angle(a, b);

    /// <summary>Surroundings and avoidance, then throttle, brake and steering into the record.</summary>
    public virtual void CalcInput()
    {
        CalcSurroundings();
        Avoidance();
        if (angleInFront > 70f) targetSpeed = 0f;
        targetThrottle = 0f;
        brakeInput = 0f;
        targetSpeed *= maxSpeedMultiplier;
        var a = aiValues;
        if (currentSpeed < targetSpeed) targetThrottle = throttleSenMod * Mathx.Clamp01((targetSpeed - currentSpeed) * a.throttleSensitivity * 0.1f);
        else if (currentSpeed > targetSpeed) brakeInput = Mathx.Clamp01((currentSpeed - targetSpeed) / 10f * a.brakeSensitivity);
        float grip = SlideGrip();
        targetThrottle *= grip;
        brakeInput *= Mathx.Lerp(0.4f, 1f, grip);
        engineInput = targetThrottle;
        throttleState = engineInput > 0f ? 1 : 0;
        targetAngle += avoidanceSteerBase * 10f;
        float s = Math.Clamp(LeadAngle(targetAngle) * a.steerSensitivity * 0.1f, -1f, 1f);
        steerInput = currentSpeed < 0f ? -s : s;
    }

    /// <summary>
    /// The aim angle (degrees) the car will see <see cref="SteerLead"/> s from now at its present
    /// turn rate, less a counter-steer for a sliding rear: steering on the angle alone winds up the
    /// sharper cars into a growing weave at speed, since their heading answers later than the angle
    /// changes, and keeps steering into the bend while the tail steps out. The angle itself when
    /// reversing or without a vehicle.
    /// </summary>
    public float LeadAngle(float angle)
    {
        // Backing out steers the other way round; the lead would push the wrong side.
        if (v == null || currentSpeed < 0f) return angle;
        float lead = angle - Finite(v.rbVelocityAngular.Y) * (180f / MathF.PI) * SteerLead;
        // Too slow for the rear's angle to mean a slide.
        if (currentSpeed < 15f) return lead;
        // A rear stepping out beyond its cornering angle is caught by steering into the slide.
        float slide = Finite(v.getSteerDeltaAngle(false));
        return lead - MathF.Sign(slide) * MathF.Max(MathF.Abs(slide) - SlideStart, 0f) * CounterSteer;
    }

    /// <summary>Degrees of aim taken off per degree of rear slide beyond <see cref="SlideStart"/>.</summary>
    public const float CounterSteer = 1.5f;

    /// <summary>How far ahead (s) the steering reads the aim angle at the car's turn rate.</summary>
    public const float SteerLead = 0.2f;

    /// <summary>
    /// How much of the throttle (and, at least 40 %, of the brake) the tyres can take while the rear
    /// slides: 1 up to <see cref="SlideStart"/> degrees between the rear axle's heading and its travel,
    /// 0 from <see cref="SlideEnd"/>. A full throttle out of a bend, or a full brake while the tail
    /// steps out, turns a slide into a spin on the lighter-tailed cars. 1 below 15 km/h (reversing
    /// included), where the angle means nothing.
    /// </summary>
    public float SlideGrip()
    {
        // Too slow for the angle to mean a slide (it swings freely at standstill), or reversing.
        if (v == null || currentSpeed < 15f) return 1f;
        float slide = MathF.Abs(Finite(v.getSteerDeltaAngle(false)));
        return 1f - Mathx.Clamp01((slide - SlideStart) / (SlideEnd - SlideStart));
    }

    /// <summary>Rear slide angles (degrees) at which the throttle starts to be cut and is cut fully.</summary>
    public const float SlideStart = 4f, SlideEnd = 12f;

    /// <summary>The Racing step: the speed cap, and the lateral target drifting between the random offset and the racing line.</summary>
    public void Racing()
    {
        maxSpeedCurrent = MathF.Min(maxSpeed, maxSpeedZone);
        if (MathF.Abs(mLateralDelta - lateralDeltaCurrent) > lateralDeltaMax) lateralDeltaTarget = mLateralDelta = lateralDeltaCurrent;
        // Still holding a lane (the grid, an overtake) until then.
        if (Time.GameTime <= returnToRacingLine) return;
        // Read at the previous frame's aim distance (the cap of 999 m would look far beyond the road ahead).
        float at = aimLastFrame is > 0f and < 999f ? aimLastFrame : aiValues.minSteerAhead;
        float line = track!.GetRacingLineDeltaNewByIndex(Math.Clamp(Index, 0, track.trackLineInfoNew.Length - 1), at);
        float goal = Mathx.Lerp(randomLateralOffset, line, 1f - randomOffsetMultiplier);
        lateralDeltaTarget = Mathx.MoveTowards(lateralDeltaTarget, goal, lateralDeltaMax * Time.DeltaTime);
    }

    /// <summary>The Overtaking step: a passing offset to the side with room, a shorter aim.</summary>
    public void Overtaking()
    {
        // Boxed in: nowhere to go.
        if (leftObstacle && rightObstacle) return;
        aheadOvertake = Mathx.MoveTowards(aheadOvertake, 20f, 2f * Time.DeltaTime);
        float x = Component.IsAlive(overtakeTarget) ? comps.Transform.InverseTransformPoint(overtakeTarget!.Transform.Position).X : 0f;
        float w = carWidth, e = overtakeEvasionDelta;
        float roomRight = lateralDeltaMax - lateralDeltaCurrent, roomLeft = lateralDeltaMax + lateralDeltaCurrent;
        float p = 2f * w + e - MathF.Abs(x);
        bool right = !rightObstacle && roomRight > w + e, left = !leftObstacle && roomLeft > w + e;
        float g = x < 0f ? (right ? p : left ? -p : 0f) : x > 0f ? (left ? -p : right ? p : 0f) : 0f;
        overtakingOffset = Mathx.MoveTowards(overtakingOffset, g, 0.5f * Time.DeltaTime);
        SetLateralDeltaTarget(lateralDeltaCurrent + overtakingOffset);
        ahead = aheadOvertake;
    }

    /// <summary>The Recovering step: backing out through the automatic reverse when pointing away near the edge, else driving on slowly.</summary>
    public void Recovering()
    {
        CalcSurroundings();
        if (MathF.Abs(targetAngle) > 40f && MathF.Abs(lateralDeltaCurrent) > lateralDeltaMax - carWidth - 1f)
        {
            targetSpeed = -10f;
            brakeInput = 1f;
            engineInput = 0f;
            throttleState = -1;
            float s = Math.Clamp(targetAngle * aiValues.steerSensitivity * 0.1f, -1f, 1f);
            steerInput = currentSpeed < 0f ? -s : s;
            return;
        }
        Avoidance();
        CalcInput();
    }

    /// <summary>Sets the lateral target (clamped to the road) unless a lane is being held; the AI returns to its line 3 to 6 s later.</summary>
    public virtual void SetLateralDeltaTarget(float o)
    {
        // Holding the lane it left the grid in.
        if (Time.GameTime <= nextLateralDeltaUpdate) return;
        lateralDeltaTarget = Math.Clamp(o, -lateralDeltaMax, lateralDeltaMax);
        returnToRacingLine = Time.GameTime + EngineRandom.Range(3, 7);
    }

    static float Finite(float x) => float.IsFinite(x) ? x : 0f;
}
