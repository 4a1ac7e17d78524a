/*
 * Tests two number counters, which run a label's text from a start value to a target, and a cycler
 * that adds changing suffixes to a text. A test opens a TestHost, whose argument is the frame
 * length in seconds, builds its scene object and then runs frames. Counter<T> makes that object
 * for both counter types through their shared base class, with the label reading "start" so that
 * an untouched text can be told from a written one.
 */
using Apexline.Engine.UI;
using Apexline.Game.Core;

namespace Apexline.Tests.Game.Core;

public class UITextCounterTests
{
    static T Counter<T>(float min = 0.5f, float max = 2f) where T : StrataUtils.Runtime.UITextCounterBase, new()
    {
        var o = new SceneObject("Money");
        o.AddComponent<LayoutRect>();
        o.AddComponent<Text>().Content = "start";
        var c = o.AddComponent<T>();
        c.countTimeMin = min;
        c.countTimeMax = max;
        c.txtPre = "$ ";
        return c;
    }

    /// <summary>
    /// The limits are the distance divided by the two times: 250 / 0.5 = 500 is the lower one and
    /// 250 / 2 = 125 the upper one, so here they are crossed and the order of the checks shows. 499
    /// is raised to 500 and not cut again, while 500 passes the lower check and is then cut to 125.
    /// </summary>
    [Theory]
    [InlineData(250f, 500f)]  // below the lower bound: the lower bound
    [InlineData(499f, 500f)]
    [InlineData(500f, 125f)]  // then the upper bound
    [InlineData(9000f, 125f)]
    public void TheCountSpeedIsBoundedLowerBoundFirst(float proposed, float expected)
    {
        using var t = new TestHost();
        var c = Counter<UITextCounter>();
        c.SetTarget(0, 250, proposed, false);
        Assert.Equal(expected, c.countSpeed);
    }

    [Fact]
    public void ItCountsInRealTimeEvenWhenTheGameIsPausedAndShowsWholeNumbers()
    {
        using var t = new TestHost(0.1f);
        var c = Counter<UITextCounter>();
        c.SetTarget(0, 250, 250f, false); // 500 per second
        Assert.Equal("start", c.txt!.Content);
        Time.TimeScale = 0f;
        // One frame of 0.1 s at 500 per second adds 50. Five more frames would reach 300, so the
        // later asserts also show that the count stops at its target.
        t.RunFrames(1);
        Assert.Equal(50f, c.val, 3);
        Assert.Equal("$ 50", c.txt.Content);
        t.RunFrames(5);
        Assert.Equal(250f, c.val);
        Assert.Equal("$ 250", c.txt.Content);
    }

    [Fact]
    public void CountingToTheNumberItStartsFromShowsItAtOnceWithoutThePrefix()
    {
        using var t = new TestHost();
        var c = Counter<UITextCounter>();
        c.SetTarget(700, 700, 100f, true);
        Assert.Equal("700", c.txt!.Content);
    }

    [Fact]
    public void TheSizePulseFollowsItsCurveFromTheDefaultScale()
    {
        using var t = new TestHost(0.25f);
        var c = Counter<UITextCounter>();
        c.Transform.LocalScale = new Vector3(2, 2, 2);
        _ = c.txt; // finding the label records the default size
        c.sizeChange = new Vector3(3, 3, 3);
        c.sizeCurve = Curve.Linear(0f, 1f, 1f, 0f);
        c.sizeRevertSpeed = 1f;
        c.SetTarget(0, 10, 10f, true);
        t.RunFrames(1);
        // After 0.25 s the falling curve gives 0.75, and the scale lies that share of the way from
        // the default 2 to 3. At one second the curve is at 0 and the scale is back at 2.
        Assert.Equal(2.75f, c.Transform.LocalScale.X, 3);
        t.RunFrames(3);
        Assert.Equal(2f, c.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void TheLibraryCounterProposesASignedSpeedAndLeavesTheTextToTheNextFrame()
    {
        using var t = new TestHost(0.1f);
        var c = Counter<StrataUtils.Runtime.UITextCounter>(min: 2f, max: 0.5f); // bounds 125 and 500 for a count of 250
        c.SetTarget(0, 250, 1f, 5f); // 250 per second
        Assert.Equal(250f, c.countSpeed);
        Assert.Equal(5f, c.sizeCurveTime);
        c.SetTarget(250, 0, 1f, 0f); // falling: −250 is below the lower bound
        Assert.Equal(125f, c.countSpeed);
        c.SetTarget(5, 5, 1f, 0f);
        Assert.Equal("start", c.txt!.Content);
        // Without a start value the count goes on from the 5 set above, so one frame of 0.1 s adds
        // 10 and shows 15.
        c.SetTarget(105, 1f, 0f); // 100 per second, within 50 and 200
        t.RunFrames(1);
        Assert.Equal("$ 15", c.txt.Content);
    }

    [Fact]
    public void ACyclerStepsThroughItsSuffixesInRealTime()
    {
        using var t = new TestHost(0.1f);
        var o = new SceneObject("Loading");
        o.AddComponent<LayoutRect>();
        var text = o.AddComponent<Text>();
        text.Content = "Loading";
        var cycler = o.AddComponent<UITextCycler>();
        cycler.txt = text;
        cycler.add = ["", ".", ".."];
        cycler.delay = 0.25f;
        Time.TimeScale = 0f;
        var seen = new List<string>();
        for (int i = 0; i < 15; i++)
        {
            t.RunFrames(1);
            // Only changes are recorded, so the expected list does not depend on how many frames a
            // suffix stays. The count test keeps seen[^1] from reading an empty list.
            if (seen.Count == 0 || seen[^1] != text.Content) seen.Add(text.Content);
        }
        Assert.Equal(["Loading", "Loading.", "Loading..", "Loading", "Loading."], seen);
        cycler.SetDefaultText("Joining");
        Assert.Equal("Joining", text.Content);
        t.RunFrames(3);
        Assert.StartsWith("Joining", text.Content, StringComparison.Ordinal);
        Assert.NotEqual("Joining", text.Content);
    }
}
