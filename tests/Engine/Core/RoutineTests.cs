/*
 * Covers work spread over time: routines and delayed calls, which wait for frames, game time, real
 * time or a point in the frame, and the fixed physics step, which turns uneven frame times into
 * whole steps. The tests choose frame times that let the result be worked out by hand, run frames
 * on a TestHost, and compare a log or a count. Time.TimeScale slows or stops game time and
 * physics, while real time runs on.
 */
using System.Collections;

namespace Apexline.Tests.Engine.Core;

class RoutineHost : Component;

public class RoutineTests
{
    /// <summary>
    /// Waits once on whatever it is given and then logs the name; a null wait lasts until the next
    /// frame.
    /// </summary>
    static IEnumerator Mark(List<string> log, object? wait, string name)
    {
        yield return wait;
        log.Add(name);
    }

    [Fact]
    public void GameTimeWaitsHoldAtTimeScaleZeroWhileRealTimeWaitsRun()
    {
        using var t = new TestHost(0.1f);
        var c = new SceneObject("o").AddComponent<RoutineHost>();
        var log = new List<string>();
        Time.TimeScale = 0f;
        c.StartRoutine(Mark(log, Wait.Seconds(0.5f), "game"));
        c.StartRoutine(Mark(log, Wait.RealSeconds(0.5f), "real"));
        // Ten frames make 1 s of real time, twice the wait, but no game time at all.
        t.RunFrames(10);
        Assert.Equal(["real"], log);
        Assert.Equal(0, Time.FixedTime);
        Time.TimeScale = 1f;
        // 0.5 s takes five frames of 0.1 s; the sixth leaves room for rounding.
        t.RunFrames(6);
        Assert.Equal(["real", "game"], log);
    }

    [Fact]
    public void WaitsResumeAtTheirPointsOfTheLoop()
    {
        using var t = new TestHost(0.02f);
        var c = new SceneObject("o").AddComponent<RoutineHost>();
        var log = new List<string>();
        int frameAtStart = Time.FrameCount;
        IEnumerator Body()
        {
            log.Add("begin " + (Time.FrameCount - frameAtStart));
            yield return null;
            log.Add("next frame " + (Time.FrameCount - frameAtStart));
            yield return Wait.PhysicsStep;
            // False shows that the wait ends once the step is over, not during it.
            log.Add("after step " + Time.InPhysicsStep);
            yield return Wait.EndOfFrame;
            log.Add("end of frame");
            // A yielded enumerator runs to its end before this body goes on, so its entry comes
            // ahead of the last one.
            yield return Mark(log, null, "nested done");
            bool flag = false;
            c.Invoke(() => flag = true, 0.1f);
            yield return Wait.Until(() => flag);
            log.Add("until");
        }
        var r = c.StartRoutine(Body());
        t.RunUntil(() => !r.IsRunning, 100);
        Assert.Equal(["begin 0", "next frame 1", "after step False", "end of frame", "nested done", "until"], log);
    }

    [Fact]
    public void RoutinesStopWithTheirObject()
    {
        using var t = new TestHost();
        var o = new SceneObject("o");
        var c = o.AddComponent<RoutineHost>();
        int ticks = 0;
        IEnumerator Loop() { while (true) { ticks++; yield return null; } }
        var r = c.StartRoutine(Loop());
        t.RunFrames(3);
        o.SetActive(false);
        t.RunFrames(3);
        Assert.False(r.IsRunning);
        // StartRoutine runs the body at once up to its first yield, which is tick 1, and three
        // frames add one each. The three frames after deactivation add none.
        Assert.Equal(4, ticks);

        o.SetActive(true);
        var r2 = c.StartRoutine(Loop());
        c.StopRoutine(r2);
        Assert.False(r2.IsRunning);
        var r3 = c.StartRoutine(Loop());
        SceneObject.Destroy(o);
        t.RunFrames(1);
        Assert.False(r3.IsRunning);
    }

    [Fact]
    public void DelayedCallByNameAndCancel()
    {
        using var t = new TestHost(0.1f);
        var c = new SceneObject("o").AddComponent<Counter>();
        c.Invoke(nameof(Counter.Bump), 0.25f);
        // A second call under the same name is queued beside the first, not in its place, so after
        // 0.3 s the count is 2.
        c.Invoke(nameof(Counter.Bump), 0.25f);
        Assert.True(c.IsInvoking(nameof(Counter.Bump)));
        t.RunFrames(3);
        Assert.Equal(2, c.Count);
        c.Invoke(nameof(Counter.Bump), 0.25f);
        c.CancelInvoke(nameof(Counter.Bump));
        // 0.5 s is well past the delay, so a call that outlived the cancel would show in the
        // count.
        t.RunFrames(5);
        Assert.Equal(2, c.Count);
    }

    class Counter : Component
    {
        public int Count;
        public void Bump() => Count++;
    }
}

public class FixedStepTests
{
    /// <summary>
    /// A step is 0.02 s and the remainder carries over. The first 0.05 gives 2 steps and leaves
    /// 0.01; the next makes 0.06, so 3 steps. In the last row 0.0133, then 0.01, is left over, and
    /// 0.01 + 0.0333 gives 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.02f, 0.02f, 0.02f }, new[] { 1, 1, 1 })]
    [InlineData(new[] { 0.01f, 0.01f, 0.01f, 0.01f }, new[] { 0, 1, 0, 1 })]
    [InlineData(new[] { 0.05f, 0.05f }, new[] { 2, 3 })]
    [InlineData(new[] { 0.0333f, 0.0167f, 0.0333f }, new[] { 1, 1, 2 })]
    public void StepsFollowAccumulatedTime(float[] frames, int[] expectedSteps)
    {
        using var t = new TestHost();
        var steps = new List<int>();
        foreach (var dt in frames)
        {
            t.Host.RunFrame(dt);
            steps.Add(t.Runtime.PhysicsStepsLastFrame);
        }
        Assert.Equal(expectedSteps, steps);
    }

    [Fact]
    public void LongFrameIsCappedAndBacklogDropped()
    {
        using var t = new TestHost();
        t.Runtime.MaxPhysicsStepsPerFrame = 8;
        t.Host.RunFrame(5f); // a hitch: counts as MaximumDeltaTime (1/3 s), capped at 8 steps
        // 1/3 s would still hold 16 steps of 0.02 s, so it is the step limit that brings this down
        // to 8.
        Assert.Equal(8, t.Runtime.PhysicsStepsLastFrame);
        t.Host.RunFrame(0.02f);
        Assert.Equal(1, t.Runtime.PhysicsStepsLastFrame); // the dropped backlog does not come back
        Assert.InRange(Time.PhysicsInterpolation, 0f, 1f);
    }

    [Fact]
    public void TimeScaleZeroPausesPhysicsAndHalfSlowsIt()
    {
        using var t = new TestHost(0.02f);
        Time.TimeScale = 0f;
        t.RunFrames(10);
        Assert.Equal(0f, Time.FixedTime);
        Assert.Equal(0.2f, Time.RealTime, 4);
        Time.TimeScale = 0.5f;
        t.RunFrames(10);
        // Ten frames of 0.02 s at half speed make 0.1 s; the ten paused frames before them add
        // nothing.
        Assert.Equal(0.1f, Time.FixedTime, 4);
    }
}
