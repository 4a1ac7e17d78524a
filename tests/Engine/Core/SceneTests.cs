/*
 * Checks loading scenes through the runtime's registry, and finding objects by path or type.
 * Register makes scenes that hold a single root with a Marker, and Marker counts its live
 * components in a static. The count therefore tells which roots outlived a load, but a test has to
 * set it to 0 first, as it is shared between tests.
 */
namespace Apexline.Tests.Engine.Core;

class Marker : Component
{
    public static int Alive;
    protected override void OnCreated() => Alive++;
    protected override void OnDestroyed() => Alive--;
}

public class SceneTests
{
    static void Register(SceneRegistry s, string name, int prepareFrames = 0)
    {
        // Reports (i + 1) / prepareFrames, one value at a time: four frames give 0.25, 0.5, 0.75
        // and 1. With 0 frames the definition gets null instead of this.
        IEnumerable<float> Prepare()
        {
            for (int i = 0; i < prepareFrames; i++) yield return (i + 1f) / prepareFrames;
        }
        s.Register(new SceneDefinition(name, _ => new SceneObject(name + "-root").AddComponent<Marker>(),
            prepareFrames > 0 ? Prepare : null));
    }

    [Fact]
    public void HeldActivationStopsAtNinetyPercent()
    {
        using var t = new TestHost();
        Register(t.Runtime.Scenes, "A");
        Register(t.Runtime.Scenes, "B", prepareFrames: 4);
        t.Runtime.Scenes.Load("A");
        var op = t.Runtime.Scenes.LoadAsync("B");
        // Set before any frame runs, so B can't become active first.
        op.AllowActivation = false;
        var seen = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            t.RunFrames(1);
            seen.Add(op.Progress);
        }
        Assert.False(op.IsDone);
        // Eight frames outlast the four of preparation, whose own progress ends at 1; the
        // operation still shows 0.9 until activation is allowed.
        Assert.Equal(0.9f, op.Progress);
        Assert.True(seen.SequenceEqual(seen.OrderBy(x => x)), "progress never falls");
        Assert.Equal("A", t.Runtime.Scenes.ActiveScene.Name);
        op.AllowActivation = true;
        t.RunFrames(1);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("B", t.Runtime.Scenes.ActiveScene.Name);
        // The index follows the order of registration from 0, so B, registered second, has 1.
        Assert.Equal(1, t.Runtime.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void SingleLoadReplacesSceneButKeepsKeptObjects()
    {
        using var t = new TestHost();
        Marker.Alive = 0;
        Register(t.Runtime.Scenes, "A");
        Register(t.Runtime.Scenes, "B");
        var loaded = new List<string>();
        t.Runtime.Scenes.SceneLoaded += (s, _) => loaded.Add(s.Name);
        t.Runtime.Scenes.Load("A");
        var kept = new SceneObject("kept");
        kept.AddComponent<Marker>();
        var child = new SceneObject("child", kept.Transform);
        SceneObject.KeepAcrossScenes(child); // keeps the whole root
        // One on the root of A and one on the kept object; the child carries none.
        Assert.Equal(2, Marker.Alive);
        t.Runtime.Scenes.LoadAsync("B");
        t.RunFrames(1);
        Assert.Equal(["A", "B"], loaded);
        Assert.NotNull(SceneObject.Find("kept"));
        Assert.NotNull(SceneObject.Find("kept/child"));
        Assert.Null(SceneObject.Find("A-root"));
        Assert.NotNull(SceneObject.Find("B-root"));
        // Still 2, but not the same two: A's marker went, B's came, and the kept one stayed.
        Assert.Equal(2, Marker.Alive);
    }

    [Fact]
    public void UnknownSceneIsLoggedAndFailsAtOnce()
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        t.ExpectError("Scene 'Nowhere' couldn't be loaded");
        var op = t.Runtime.Scenes.LoadAsync("Nowhere");
        // No frame has run: a failed load is already done when it is returned, so a caller that
        // waits for IsDone must look at Failed too.
        Assert.True(op.IsDone);
        Assert.True(op.Failed);
        Assert.Contains(log.Errors, e => e.Contains("Nowhere"));
    }

    [Fact]
    public void FindAnyOfTypeSkipsInactiveUnlessAsked()
    {
        using var t = new TestHost();
        var o = new SceneObject("o");
        o.AddComponent<Marker>();
        o.SetActive(false);
        Assert.Null(SceneObject.FindAnyOfType<Marker>());
        Assert.NotNull(SceneObject.FindAnyOfType<Marker>(includeInactive: true));
    }
}
