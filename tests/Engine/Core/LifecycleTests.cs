/*
 * Pins down the order in which the engine calls a component's callbacks, and when a component
 * joins or leaves the frame loop. Within a frame the order is start, physics step, update, late
 * update and then deferred destruction. Probe writes each callback as its tag and a short name
 * into one static journal, which the tests compare with an expected sequence or count. As the
 * journal and the next tag are shared, a test needs a new journal before it adds probes, and the
 * tag set before each one; Run does the first and Probe.Add the second.
 */
namespace Apexline.Tests.Engine.Core;

/// <summary>Records every callback of a component into a shared journal.</summary>
class Probe : Component
{
    public static List<string> Journal = new();
    /// <summary>Tag of the next probe made (set it before adding: creation callbacks run inside AddComponent).</summary>
    public static string Next = "p";
    /// <summary>
    /// Taken from Next while the object is being constructed, so it is in place before OnCreated
    /// writes the first entry.
    /// </summary>
    public string Tag = Next;

    public static Probe Add(SceneObject o, string tag)
    {
        Next = tag;
        return o.AddComponent<Probe>();
    }
    /// <summary>
    /// Runs after the update has been noted, so whatever it causes comes later in the journal than
    /// this probe's own update entry.
    /// </summary>
    public Action<Probe>? OnUpdateDo;

    void Note(string what) => Journal.Add(Tag + "." + what);
    protected override void OnCreated() => Note("created");
    protected override void OnEnabled() => Note("enabled");
    protected override void OnStart() => Note("start");
    protected override void OnPhysicsStep() => Note("step");
    protected override void OnUpdate() { Note("update"); OnUpdateDo?.Invoke(this); }
    protected override void OnLateUpdate() => Note("late");
    protected override void OnDisabled() => Note("disabled");
    protected override void OnDestroyed() => Note("destroyed");
}

/// <summary>A probe whose physics step runs before those of the default order.</summary>
class EarlyProbe : Probe
{
    protected override int PhysicsStepOrder => -100;
}

public class LifecycleTests
{
    /// <summary>
    /// The default frame time equals the fixed step of 0.02 s, so a frame holds one physics step.
    /// Another value would give frames with none or several, and the expected journals would no
    /// longer match.
    /// </summary>
    static List<string> Run(Action<TestHost> act, float frameTime = 0.02f)
    {
        using var t = new TestHost(frameTime);
        Probe.Journal = new();
        act(t);
        return Probe.Journal.ToList(); // before shutdown adds its own callbacks
    }

    public static TheoryData<string, string[]> Orders => new()
    {
        // A component added to a live object: created and enabled at once, started before the first physics step.
        { "add", ["a.created", "a.enabled", "a.start", "a.step", "a.update", "a.late"] },
        // Disabling and enabling the object.
        { "toggle", ["a.created", "a.enabled", "a.start", "a.step", "a.update", "a.late", "a.disabled", "a.enabled"] },
        // Destroy is deferred to the end of the frame: the frame's callbacks still run.
        { "destroy-deferred", ["a.created", "a.enabled", "a.start", "a.step", "a.update", "a.late", "a.disabled", "a.destroyed"] },
        // A component created during an update starts and runs from the next frame.
        { "spawn-in-update", ["a.created", "a.enabled", "a.start", "a.step", "a.update", "b.created", "b.enabled", "a.late", "b.start", "a.step", "b.step", "a.update", "b.update", "a.late", "b.late"] },
        // A component on an inactive object is created only when the object first becomes active.
        { "inactive-first", ["a.created", "a.enabled", "a.start", "a.step", "a.update", "a.late"] },
        // Destroyed at once inside an update: no late update, and the other component still runs.
        { "destroy-immediate", ["a.created", "a.enabled", "b.created", "b.enabled", "a.start", "b.start", "a.step", "b.step", "a.update", "b.disabled", "b.destroyed", "a.late"] },
    };

    /// <summary>
    /// The scenario name picks the actions, and the whole journal must match. A name added to
    /// Orders needs its own case in the switch; without one nothing runs and the journal stays
    /// empty.
    /// </summary>
    [Theory]
    [MemberData(nameof(Orders))]
    public void CallbacksRunInOrder(string scenario, string[] expected)
    {
        var journal = Run(t =>
        {
            switch (scenario)
            {
                case "add":
                    Probe.Add(new SceneObject("o"), "a");
                    t.RunFrames(1);
                    break;
                case "toggle":
                    {
                        var o = new SceneObject("o");
                        Probe.Add(o, "a");
                        t.RunFrames(1);
                        // No frame runs from here on, so both new entries must be written inside
                        // the SetActive calls themselves.
                        o.SetActive(false);
                        o.SetActive(true);
                        break;
                    }
                case "destroy-deferred":
                    {
                        var o = new SceneObject("o");
                        var p = Probe.Add(o, "a");
                        p.OnUpdateDo = x => SceneObject.Destroy(x.SceneObject);
                        // The first frame runs the update that asks for destruction; the second
                        // shows that a destroyed probe adds nothing more.
                        t.RunFrames(2);
                        break;
                    }
                case "spawn-in-update":
                    {
                        var p = Probe.Add(new SceneObject("o"), "a");
                        p.OnUpdateDo = x =>
                        {
                            // Cleared first, or the second frame's update would spawn another
                            // probe.
                            x.OnUpdateDo = null;
                            Probe.Add(new SceneObject("n"), "b");
                        };
                        t.RunFrames(2);
                        break;
                    }
                case "inactive-first":
                    {
                        var o = new SceneObject("o");
                        o.SetActive(false);
                        Probe.Add(o, "a");
                        t.RunFrames(1);
                        // A whole frame has passed, yet not even the created callback has run.
                        Assert.Empty(Probe.Journal);
                        o.SetActive(true);
                        t.RunFrames(1);
                        break;
                    }
                case "destroy-immediate":
                    {
                        var o = new SceneObject("o");
                        var a = Probe.Add(o, "a");
                        var bObj = new SceneObject("b");
                        var b = Probe.Add(bObj, "b");
                        // The probe on bObj was added second, so its update is still to come in
                        // this frame when it is destroyed, and must be skipped. Its disabled and
                        // destroyed entries are written at once, before a's late update.
                        a.OnUpdateDo = x => { x.OnUpdateDo = null; SceneObject.DestroyImmediate(bObj); };
                        t.RunFrames(1);
                        break;
                    }
            }
        });
        Assert.Equal(expected, journal);
    }

    // Early steps run first, in start order among themselves, also when one starts later.
    [Fact]
    public void PhysicsStepsRunByTheirOrderThenByStart()
    {
        var journal = Run(t =>
        {
            var o = new SceneObject("o");
            Probe.Add(o, "a");
            // Probe.Add makes plain probes only, so for an EarlyProbe the tag is set by hand just
            // before AddComponent.
            Probe.Next = "e";
            o.AddComponent<EarlyProbe>();
            Probe.Add(o, "c");
            t.RunFrames(1);
            Probe.Next = "f";
            new SceneObject("n").AddComponent<EarlyProbe>();
            t.RunFrames(1);
        });
        // In the first frame e steps before a, although a was added first. In the second, f has
        // the same order as e and started later, so it follows e but still goes ahead of a and c.
        Assert.Equal(["e.step", "a.step", "c.step", "e.step", "f.step", "a.step", "c.step"], journal.Where(j => j.EndsWith(".step")));
    }

    [Fact]
    public void ExceptionInOneCallbackIsLoggedAndOthersRun()
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        // The logged text names the object, the component type, the callback, and the exception's
        // type and message.
        t.ExpectError("Faulty (Probe).OnUpdate: InvalidOperationException: boom");
        Probe.Journal = new();
        var bad = Probe.Add(new SceneObject("Faulty"), "bad");
        bad.OnUpdateDo = _ => throw new InvalidOperationException("boom");
        Probe.Add(new SceneObject("Good"), "good");
        t.RunFrames(3);
        // Three frames give three good updates and three errors: a probe that throws is neither
        // dropped nor disabled, and the one added after it still gets its turn.
        Assert.Equal(3, Probe.Journal.Count(j => j == "good.update"));
        Assert.Equal(3, log.Errors.Count(e => e.Contains("Faulty") && e.Contains("boom")));
    }

    [Fact]
    public void ChildrenFollowParentActivationAndDestruction()
    {
        using var t = new TestHost(0.02f);
        Probe.Journal = new();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.Transform);
        Probe.Add(child, "c");
        // No frame has run yet, so the child is enabled but not started when its parent is
        // switched off and on again.
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        parent.SetActive(true);
        SceneObject.Destroy(parent);
        t.RunFrames(1);
        Assert.True(child.IsDestroyed);
        // Start comes once, after the second enabled, because it waits for the first frame.
        // Destroy was called on the parent before that frame, yet the child still gets all of it
        // before disabled and destroyed.
        Assert.Equal(["c.created", "c.enabled", "c.disabled", "c.enabled", "c.start", "c.step", "c.update", "c.late", "c.disabled", "c.destroyed"], Probe.Journal);
    }

    [Fact]
    public void RunsTenThousandFramesHeadless()
    {
        using var t = new TestHost();
        Probe.Journal = new();
        var p = new SceneObject("o").AddComponent<Probe>();
        int updates = 0;
        // Emptied at each update so that the journal doesn't grow over ten thousand frames.
        p.OnUpdateDo = _ => { updates++; Probe.Journal.Clear(); };
        t.RunFrames(10_000);
        Assert.Equal(10_000, updates);
        Assert.Equal(10_000, Time.FrameCount);
        // Frames last 1/60 s by default, which makes 166.67 s; comparing two decimals leaves room
        // for rounding that builds up over the sum.
        Assert.Equal(10_000 / 60f, Time.GameTime, 2);
    }
}
