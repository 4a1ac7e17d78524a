/*
 * Checks curve evaluation, key ordering and JSON loading. Most tests build a small curve, change
 * its wrap modes or keys, and compare what Evaluate then returns with a value that can be worked
 * out by hand. Key edits are also checked through the index they return, which must agree with the
 * order by time.
 */
namespace Apexline.Tests.Engine.Data;

public class CurveTests
{
    /// <summary>
    /// Runs from value 0 at time 0 to 10 at time 2, so inside the keys the value is five times the
    /// time.
    /// </summary>
    static Curve Line() => Curve.Linear(0f, 0f, 2f, 10f);

    /// <summary>
    /// The keys span 2. Loop takes -0.5 to 1.5, giving 7.5; PingPong mirrors 2.5 to 1.5, also 7.5.
    /// </summary>
    [Theory]
    [InlineData(CurveWrap.Hold, -1f, 0f)]
    [InlineData(CurveWrap.Hold, 3f, 10f)]
    [InlineData(CurveWrap.Loop, 2.5f, 2.5f)]
    [InlineData(CurveWrap.Loop, -0.5f, 7.5f)]
    [InlineData(CurveWrap.PingPong, 2.5f, 7.5f)]
    [InlineData(CurveWrap.PingPong, 4.5f, 2.5f)]
    public void WrapModesOutsideTheKeys(CurveWrap mode, float t, float expected)
    {
        var c = Line();
        c.PreWrap = c.PostWrap = mode;
        Assert.Equal(expected, c.Evaluate(t), 3);
    }

    [Fact]
    public void EvaluatesAtAndBetweenKeys()
    {
        var c = Line();
        Assert.Equal(0f, c.Evaluate(0f));
        Assert.Equal(5f, c.Evaluate(1f), 4);
        Assert.Equal(10f, c.Evaluate(2f));
        var flat = new Curve(new Keyframe(0, 0), new Keyframe(1, 1));
        Assert.Equal(0.5f, flat.Evaluate(0.5f), 4); // smoothstep midpoint
        Assert.True(flat.Evaluate(0.25f) < 0.25f);  // eases in
        // The infinite tangent leaving the first key holds its value right up to the next key.
        var step = new Curve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 5));
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(0f, new Curve().Evaluate(3f));
    }

    [Fact]
    public void KeysAddedAndMovedStaySorted()
    {
        var c = new Curve();
        Assert.Equal(0, c.AddKey(1f, 100f));
        Assert.Equal(0, c.AddKey(0f, 0f));
        Assert.Equal(-1, c.AddKey(1f, 5f));
        Assert.Equal(1, c.AddKey(0.5f, 75f));
        // Time 2 lies past both other keys, so the key lands last.
        int moved = c.MoveKey(0, new Keyframe(2f, 3f));
        Assert.Equal(2, moved);
        Assert.Equal([0.5f, 1f, 2f], c.Keys.Select(k => k.Time));
        Assert.Equal(100f, c.Evaluate(1f));
    }

    [Fact]
    public void ReadsFromJson()
    {
        var c = EngineJson.Read<Curve>("""{"keys": [[0, 0, 0, 1], [1, 1, 1, 0]], "postWrap": "Loop"}""", "test")!;
        Assert.Equal(2, c.Length);
        Assert.Equal(CurveWrap.Loop, c.PostWrap);
        Assert.Equal(0.5f, c.Evaluate(1.5f), 3);
    }
}
