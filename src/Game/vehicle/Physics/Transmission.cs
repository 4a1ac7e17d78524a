using Apexline.Game.Race;

namespace Rovix;

/// <summary>
/// A car's gearbox: forward gears, neutral and one reverse, a final drive, a clutch that closes over a
/// set time after every shift, a shift pause in neutral, automatic up- and down-shifts by speed and
/// automatic changes between first and reverse by the driver's intent. Its product
/// <see cref="transRatio"/> multiplies the engine torque at the axles and turns wheel speed into engine
/// speed. Speeds in km/h; configuration times in ms, run-time times in seconds. Main thread only.
/// </summary>
public sealed class Transmission : TelemetryDrawer
{
    public TransmissionData td = new();

    /// <summary>Automatic up- and down-shifts.</summary>
    public bool mAutoChange = true;

    /// <summary>Automatic changes between first gear and reverse.</summary>
    public bool mAutoReverse = true;

    /// <summary>Percent of the wheels' reaction torque that the engine feels, 10 to 1000.</summary>
    public float mClutchScale = 100f;

    public Vehicle? mVehicle;

    /// <summary>Top speed of each element of the gear ratios at the rev limit, km/h (negative for reverse).</summary>
    public float[] mMaxSpeeds = [];

    /// <summary>−1 reverse, 0 neutral, 1 to n forward.</summary>
    public int mCurGear;

    /// <summary>The gear the current shift leads to.</summary>
    public int mNextGear;

    /// <summary>Number of forward gears.</summary>
    public int mMaxGear;

    /// <summary>The driver's intent: 1 forward, −1 backward, 0 none.</summary>
    public int mThrottleState;

    /// <summary>Seconds left of the shift pause.</summary>
    public float mPauseTime;

    /// <summary>Shift thresholds of the last automatic check, km/h.</summary>
    public float mUpSpeed, mDownSpeed;

    /// <summary>0 open, 1 closed.</summary>
    public float mClutchState = 1f;

    /// <summary>Final drive × the current gear's ratio; 0 in neutral, negative in reverse.</summary>
    public float transRatio;

    /// <summary>Called by the vehicle's set-up once its axles and wheels exist.</summary>
    public void init(Vehicle v)
    {
        td = v.stats.transmission;
        if (td.mGearRatios == null || td.mGearRatios.Length == 0) td.mGearRatios = [5f, 3f];
        if (mAutoChange) mCurGear = mNextGear = 1;
        mVehicle = v;
        refreshParameters();
    }

    /// <summary>The top speed of every gear at the rev limit, from the driven wheels' km/h per rpm.</summary>
    public void refreshParameters()
    {
        var ratios = td.mGearRatios!;
        mMaxGear = ratios.Length - 1;
        mMaxSpeeds = new float[ratios.Length];
        float limit = mVehicle?.mEngine?.getLimitRpm() ?? 5000f;
        float kmhPerRpm = mVehicle?.getMaxWheelRPMToKMH() ?? 0f;
        for (int k = 0; k < ratios.Length; k++)
        {
            int gear = k == ratios.Length - 1 ? -1 : k + 1;
            mMaxSpeeds[k] = limit / (getGearRatio(gear) * td.mFinalGearRatio) * kmhPerRpm;
        }
    }

    /// <summary>Starts an upshift; with skipN reverse goes straight to first.</summary>
    public void gearUp(bool skipN)
    {
        if (skipN && mCurGear == -1) mNextGear = 0;
        mNextGear++;
        if (mNextGear > mMaxGear)
        {
            mNextGear = mMaxGear;
            return;
        }
        OnInitGearChange(true);
    }

    /// <summary>Starts a downshift; with skipN first goes straight to reverse.</summary>
    public void gearDown(bool skipN)
    {
        if (skipN && mCurGear == 1) mNextGear = 0;
        mNextGear--;
        if (mNextGear < -1)
        {
            mNextGear = -1;
            return;
        }
        OnInitGearChange(false);
    }

    void OnInitGearChange(bool up)
    {
        mCurGear = 0;
        mClutchState = 0f;
        mPauseTime = td.mChangeTime / 1000f;
        // Cut the throttle for the pause, so the engine does not rev up between gears; pulling away
        // (into first, or into reverse) keeps it.
        bool cut = up ? mNextGear >= 2 : mNextGear >= 0;
        if (cut) mVehicle?.mEngine?.setLimiter(mPauseTime);
        mVehicle?.components?.carAudio?.PlayShiftingSound();
    }

    /// <summary>The gearbox step: shift pause, clutch, automatic shifts, ratio.</summary>
    public void myFixedUpdate(float dt)
    {
        if (mPauseTime > 0f)
        {
            // transRatio keeps its value; the open clutch keeps torque off the axles meanwhile.
            mPauseTime = MathF.Max(mPauseTime - dt, 0f);
            return;
        }
        if (mCurGear != mNextGear) mCurGear = mNextGear;

        // While the race counts down the clutch stays open: the engine revs freely, the wheels get nothing.
        var race = GameManagerBase.I;
        if (race != null && race.state == GameManagerBase.Gamestate.Countdown) mClutchState = 0f;
        else if (mClutchState < 1f) mClutchState = MathF.Min(mClutchState + dt / (td.mClutchTime * 0.001f), 1f);

        if (mAutoChange)
        {
            if (mCurGear == 0 && mPauseTime == 0f)
            {
                gearUp(true);
                return;
            }
            mUpSpeed = float.PositiveInfinity;
            mDownSpeed = 0f;
            float v = mVehicle?.getKMHSpeed() ?? 0f;
            float w = mVehicle?.getMinWheelKMHSpeed() ?? 0f;
            int g = mCurGear;
            if (g < 0)
            {
                mUpSpeed = 0f;
                mDownSpeed = float.NegativeInfinity;
            }
            else
            {
                if (g < mMaxGear) mUpSpeed = mMaxSpeeds[g - 1] * td.mGearUpRatio * 0.01f;
                if (g >= 2) mDownSpeed = mMaxSpeeds[g - 2] * td.mGearDownRatio * 0.01f;
            }

            bool decided = false;
            if (mAutoReverse)
            {
                if (g < 0 && v > -1f)
                {
                    if (mThrottleState >= 1) gearUp(true);
                    decided = true;
                }
                else if (g == 1 && v < 1f && w < 1f && mThrottleState < 0)
                {
                    gearDown(true);
                    decided = true;
                }
            }
            if (!decided)
            {
                if (g >= 1 && v > mUpSpeed) gearUp(true);
                else if (g >= 2 && v < mDownSpeed) gearDown(true);
            }
        }
        transRatio = td.mFinalGearRatio * getGearRatio(mCurGear);
    }

    /// <summary>0 for neutral, the negated last element for reverse, else the gear's element.</summary>
    public float getGearRatio(int gear)
    {
        var r = td.mGearRatios!;
        if (gear == 0) return 0f;
        if (gear == -1) return -r[^1];
        return r[gear - 1];
    }

    public float TransmissionRatio => transRatio;
    public int getCurGear() => mCurGear;
    public int getGearCount() => td.mGearRatios!.Length - 1;
    public float getClutchState() => mClutchState;
    public float getClutchScale() => mClutchScale;
    public float[] getMaxSpeeds() => mMaxSpeeds;
    public int getThrottleState() => mThrottleState;
    public bool isChanging() => mPauseTime > 0f;
    public bool isAutoChange() => mAutoChange;
    public bool isAutoReverse() => mAutoReverse;
    public void setAutoChange(bool b) => mAutoChange = b;
    public void setAutoReverse(bool b) => mAutoReverse = b;
    public void setThrottleState(int s) => mThrottleState = s;
    public void setPauseTime(float t) => mPauseTime = t;
    public float getFinalGearRatio() => td.mFinalGearRatio;
    public float getChangeTime() => td.mChangeTime;
    public float getClutchTime() => td.mClutchTime;
    public float getGearUpRatio() => td.mGearUpRatio;
    public float getGearDownRatio() => td.mGearDownRatio;
}
