/*
 * Drives race managers without a real race, so that state changes, timing and ordering can be
 * checked one at a time. Recorder logs its handlers and the state event in one list, which makes
 * their relative order visible. The timing tests step a host at 0.02 s per frame and compare the
 * static clocks. The ordering tests fill in trackers by hand and compare two containers, and
 * NoTrack goes through the base class's start to show how it gives up.
 */
using Apexline.Game.Core;
using Apexline.Game.Race;
using Apexline.Game.Vehicle;
using Apexline.TestSupport;

namespace Apexline.Tests.Game.Race.Flow;

/// <summary>The race manager's state machine, countdown, order of cars and race end, on small fixtures.</summary>
public sealed class RaceManagerTests
{
    /// <summary>A manager without a race that writes down every handler it runs.</summary>
    sealed class Recorder : TestRaceManager
    {
        public readonly List<string> calls = new();
        /// <summary>
        /// Apart from the countdown's enter handler, these overrides do not call the base, so a
        /// state change needs no cars, track or screens.
        /// </summary>
        public override void OnEnterWaiting() => calls.Add("enter Waiting");
        public override void OnExitWaiting() => calls.Add("exit Waiting");
        public override void OnEnterCountdown() { calls.Add("enter Countdown"); base.OnEnterCountdown(); }
        public override void OnExitCountdown() => calls.Add("exit Countdown");
        public override void OnEnterPlaying() => calls.Add("enter Playing");
        public override void OnExitPlaying() => calls.Add("exit Playing");
        public override void OnEnterGameOver() => calls.Add("enter GameOver");
    }

    static Recorder Manager(List<string>? log = null)
    {
        var m = new SceneObject("Race").AddComponent<Recorder>();
        // The state is read when the event fires, so the entry also proves that the new state is
        // already set by then.
        m.onStateChanged += () => m.calls.Add("changed " + m.state);
        return m;
    }

    /// <summary>
    /// The last value is the expected log joined with bars; an empty string means that no handler
    /// and no event ran.
    /// </summary>
    public static TheoryData<string, GameManagerBase.Gamestate, GameManagerBase.Gamestate, bool, string> Changes => new()
    {
        { "to the same state, not forced: nothing", GameManagerBase.Gamestate.Waiting, GameManagerBase.Gamestate.Waiting, false, "" },
        { "to the same state, forced: exit, enter, event", GameManagerBase.Gamestate.Waiting, GameManagerBase.Gamestate.Waiting, true, "exit Waiting|enter Waiting|changed Waiting" },
        { "countdown to playing", GameManagerBase.Gamestate.Countdown, GameManagerBase.Gamestate.Playing, false, "exit Countdown|enter Playing|changed Playing" },
        { "playing to game over", GameManagerBase.Gamestate.Playing, GameManagerBase.Gamestate.GameOver, false, "exit Playing|enter GameOver|changed GameOver" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void SetStateRunsTheExitThenTheEnterHandlerThenRaisesTheEvent(string name, GameManagerBase.Gamestate from, GameManagerBase.Gamestate to, bool force, string expected)
    {
        using var t = new TestHost();
        var m = Manager();
        // Assigning the field goes round SetState, so the log is still empty when the change under
        // test begins.
        m.state = from;
        m.SetState(to, force);
        Assert.True(expected == string.Join("|", m.calls), name + ": " + string.Join("|", m.calls));
        Assert.Equal(to, m.state);
    }

    [Theory]
    [InlineData("at time scale 1", 1f)]
    [InlineData("at time scale 0 (paused)", 0f)]
    public void TheCountdownRunsInRealTimeToPlayingAndHidesHalfASecondLater(string name, float scale)
    {
        using var t = new TestHost(0.02f);
        var m = Manager();
        var steps = new List<(int Value, float At)>();
        // Each value is stamped with real time, which goes on while the time scale is 0.
        m.onCountdownUpdated += v => steps.Add((v, Time.RealTime));
        Time.TimeScale = scale;
        float start = Time.RealTime;
        m.StartCountdown();
        // 260 frames of 0.02 s are 5.2 s, enough to pass the last step at 4 s and to show that no
        // further one follows.
        t.RunFrames(260);
        // The time scale is static, so it is put back before the checks, which end the test by
        // throwing when they fail.
        Time.TimeScale = 1f;
        Assert.Equal([3, 2, 1, 0, -1], steps.Select(s => s.Value));
        // The 3 comes after half a second, the next values a second apart, and the -1 that hides
        // the display half a second after the 0.
        float[] at = [0.5f, 1.5f, 2.5f, 3.5f, 4f];
        for (int i = 0; i < at.Length; i++) Assert.True(MathF.Abs(steps[i].At - start - at[i]) < 0.05f, name + ": step " + i + " at " + (steps[i].At - start));
        Assert.Equal(GameManagerBase.Gamestate.Playing, m.state);
    }

    [Fact]
    public void GameOverComesOnePhysicsStepAfterItIsStarted()
    {
        using var t = new TestHost(0.02f);
        var m = Manager();
        m.state = GameManagerBase.Gamestate.Playing;
        int steps = 0;
        // The counter exists before the routine starts, so it sees every physics step between the
        // call and the change of state.
        var counter = new SceneObject("Steps").AddComponent<StepCounter>();
        m.StartRoutine(m.InitGameOver());
        // Starting the routine may not change the state at once; it has to wait for a physics step
        // first.
        Assert.Equal(GameManagerBase.Gamestate.Playing, m.state);
        t.RunUntil(() => m.state == GameManagerBase.Gamestate.GameOver, 10);
        steps = counter.steps;
        // A count of 0 would mean that the routine did not wait for physics, and 2 that it waited
        // a step too long.
        Assert.Equal(1, steps);
    }

    sealed class StepCounter : Component
    {
        public int steps;
        protected override void OnPhysicsStep() => steps++;
    }

    /// <summary>A race manager whose mode has no track template, with the base's scene start.</summary>
    sealed class NoTrack : GameManagerBase
    {
        public override void ResetCar(CarComponents c) { }
        /// <summary>
        /// Without a template the base start cannot build a track, which is the case under test.
        /// </summary>
        public override SceneObject? GetTrackPrefab() => null;
    }

    [Fact]
    public void ARaceWithoutATrackSaysSoAndGoesBackToTheMenu()
    {
        using var t = new TestHost();
        t.ExpectError("The race on map 0, layout 0 has no track template: back to the main menu");
        t.StartGame();
        // The menu has to be up before the manager is added, so that its return to the menu is a
        // second load.
        Assert.True(t.RunUntil(() => Utils.GetSceneName() == Utils.MainMenuScene, 600));
        var m = new SceneObject("Race").AddComponent<NoTrack>();
        t.RunFrames(2);
        Assert.False(m.Started);
        Assert.Empty(GameManagerBase.cars);
        Assert.Equal(Utils.MainMenuScene, Utils.I!.nextScene);
        // Loading a scene destroys the objects of the one before, so the manager's death shows
        // that the menu really was loaded again and not just named as the next scene.
        Assert.True(t.RunUntil(() => !IsAlive(m), 600), "the menu is loaded again");
    }

    static bool IsAlive(Component c) => Component.IsAlive(c);

    [Fact]
    public void ChangingToTheCurrentTargetIsLoggedAndChangesNothing()
    {
        using var t = new TestHost();
        t.ExpectError("Changing target from -1 to -1");
        var m = Manager();
        m.ChangeTarget(-1);
        Assert.Equal(-1, GameManagerBase.target);
    }

    /// <summary>
    /// Sets the four values that decide the order directly, without a track or a Setup call.
    /// </summary>
    static CarProgressTracker Tracker(bool finished, float total, bool passed, float distance)
    {
        var p = new SceneObject("Car").AddComponent<CarProgressTracker>();
        p.finished = finished;
        p.totalTime = total;
        p.passedFirstFinish = passed;
        p.progressDistanceTotal = distance;
        return p;
    }

    /// <summary>
    /// The tuples hold finished, total time, passed the first finish and distance; -1 puts the
    /// first car ahead. In the sixth row 900 m loses to 10 m because the first car has not passed
    /// the line, so distance is not consulted.
    /// </summary>
    public static TheoryData<string, (bool, float, bool, float), (bool, float, bool, float), int> Orders => new()
    {
        { "both finished: the shorter total time ahead", (true, 90f, true, 10f), (true, 95f, true, 900f), -1 },
        { "both finished with equal times: equal", (true, 90f, true, 10f), (true, 90f, true, 900f), 0 },
        { "only this one finished: ahead whatever the distance", (true, 99f, true, 0f), (false, 0f, true, 5000f), -1 },
        { "only the other finished", (false, 0f, true, 5000f), (true, 99f, true, 0f), 1 },
        { "both past the line: the longer distance ahead", (false, 0f, true, 400f), (false, 0f, true, 300f), -1 },
        { "only the other past the line: behind despite a larger distance", (false, 0f, false, 900f), (false, 0f, true, 10f), 1 },
        { "neither past the line: by distance", (false, 0f, false, -3f), (false, 0f, false, -8f), -1 },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void TheRaceOrderFollowsItsFiveRules(string name, (bool, float, bool, float) a, (bool, float, bool, float) b, int expected)
    {
        using var t = new TestHost();
        var pa = Tracker(a.Item1, a.Item2, a.Item3, a.Item4);
        var pb = Tracker(b.Item1, b.Item2, b.Item3, b.Item4);
        var ca = new CarContainer { prog = pa, transform = pa.Transform };
        var cb = new CarContainer { prog = pb, transform = pb.Transform };
        Assert.True(expected == ca.CompareTo(cb), name);
        // Swapping the cars must flip the sign and leave 0 as it is, or a sort would give an order
        // that depends on where the cars started in the list.
        Assert.True(-expected == cb.CompareTo(ca), name + " (reversed)");
    }

    [Theory]
    [InlineData("paused", 0f, 0f)]
    [InlineData("running", 1f, 0.5f)]
    public void TheRaceClockHoldsWhilePaused(string name, float scale, float after)
    {
        using var t = new TestHost(0.02f);
        // The clock is advanced by this component, so it gets one frame to run before the starting
        // value is read.
        new SceneObject("Clock").AddComponent<CustomTime>();
        t.RunFrames(1);
        float start = CustomTime.time;
        Time.TimeScale = scale;
        // 25 frames of 0.02 s add 0.5 s at scale 1 and nothing at scale 0.
        t.RunFrames(25);
        Time.TimeScale = 1f;
        Assert.True(MathF.Abs(CustomTime.time - start - after) < 1e-3f, name + ": " + (CustomTime.time - start));
        // Far more is taken off than the clock holds, so it must stop at 0 and not go negative.
        CustomTime.ReduceTime(100f);
        Assert.Equal(0f, CustomTime.time);
    }
}
