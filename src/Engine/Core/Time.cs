namespace Apexline.Engine;

/// <summary>
/// The loop's clocks, in seconds. Game time is scaled by <see cref="TimeScale"/> (0 pauses game time
/// and physics); real time is not. Only the loop sets them. Main thread only.
/// </summary>
public static class Time
{
    internal static float deltaTime, unscaledDeltaTime, time, fixedTime, interpolation;
    internal static double unscaledTime, timeAsDouble;
    internal static bool inFixedStep;
    internal static int frameCount;
    static float timeScale = 1f;
    static readonly bool ResetRegistered = RunState.OnNewRun(Reset);

    /// <summary>Length of one physics step (0.02 s).</summary>
    public static float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Longest frame the loop accounts for: a longer frame (a hitch, a breakpoint) is cut to this, so physics does not spiral.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Game seconds of this frame; inside a physics step, the step length.</summary>
    public static float DeltaTime => inFixedStep ? FixedDeltaTime : deltaTime;

    /// <summary>Real seconds of this frame (not scaled, not cut).</summary>
    public static float UnscaledDeltaTime => unscaledDeltaTime;

    /// <summary>Game time since start; inside a physics step, the time of that step.</summary>
    public static float GameTime => inFixedStep ? fixedTime : time;

    /// <summary>Game time since start, as a double.</summary>
    public static double GameTimeAsDouble => timeAsDouble;

    /// <summary>Real seconds since start, advanced once per frame.</summary>
    public static float RealTime => (float)unscaledTime;

    public static double RealTimeAsDouble => unscaledTime;

    /// <summary>Game time at the current or last physics step.</summary>
    public static float FixedTime => fixedTime;

    public static int FrameCount => frameCount;

    public static bool InPhysicsStep => inFixedStep;

    /// <summary>How far the frame lies between the last physics step and the next, 0..1 (for drawing interpolated poses).</summary>
    public static float PhysicsInterpolation => interpolation;

    /// <summary>Scale of game time; 0 pauses game time and physics. Negative values are taken as 0.</summary>
    public static float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || !float.IsFinite(value) ? 0f : value;
    }

    internal static void Reset()
    {
        deltaTime = unscaledDeltaTime = time = fixedTime = interpolation = 0f;
        unscaledTime = timeAsDouble = 0;
        inFixedStep = false;
        frameCount = 0;
        timeScale = 1f;
        FixedDeltaTime = 0.02f;
        MaximumDeltaTime = 1f / 3f;
    }
}
