/*
 * Checks the popup message feed: stacking, row height, the life of a row, clearing and a broken
 * template. Most tests take the feed from a freshly built UIPopupPanel, add messages and read the
 * rows back through feed.messages, which holds them oldest first. Layout is checked right after
 * AddMessage, while growing, fading and removal need frames, so those tests step the TestHost. The
 * template object stays inactive and serves as the pattern for each row.
 */
using Apexline.Engine.UI;
using Apexline.Game.Core;
using Apexline.Game.Race;

namespace Apexline.Tests.Game.Race;

public class UIMessageFeedTests
{
    static UIMessageFeed Feed() => UIPopupPanel.Build(UiScenes.PixelCanvas().Object.Transform).feed!;

    static float Y(UIMessageFeed.Message m) => m.rT.AnchoredPosition.Y;
    static float H(UIMessageFeed.Message m) => m.rT.Rect.Height;

    [Fact]
    public void NewerRowsGoOnTopAndOlderOnesArePushedDownByTheirHeightAndThePadding()
    {
        using var t = new TestHost();
        var feed = Feed();
        Assert.False(feed.templateObject!.ActiveSelf);
        // Read before any message is added, as the reference for where a lone row must stay.
        float templateY = feed.templateMessage.rT.AnchoredPosition.Y;
        feed.AddMessage("first", 5f, Color.White, 1f);
        Assert.Equal(templateY, Y(feed.messages[0])); // a single row keeps the template's place
        feed.AddMessage("second", 5f, Color.Red, 1f);
        feed.AddMessage("third", 5f, Color.Green, 1f);
        var (oldest, middle, newest) = (feed.messages[0], feed.messages[1], feed.messages[2]);
        Assert.Equal("third", newest.t.Content);
        Assert.Equal(Color.Green, newest.t.Color);
        // The newest row sits at 0 and older ones go into negative Y. With equal heights h and
        // padding p the rows lie at 0, -(h + p) and -2(h + p).
        Assert.Equal(0f, Y(newest));
        Assert.Equal(-H(newest) - feed.padding, Y(middle));
        Assert.Equal(Y(middle) - H(middle) - feed.padding, Y(oldest));
        Assert.Equal(feed.templateObject.Transform.Parent, newest.rT.Transform.Parent);
        Assert.True(newest.rT.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ARowIsItsTextsHeightPlus15()
    {
        using var t = new TestHost();
        var feed = Feed();
        feed.AddMessage("one line", 5f, Color.White, 1f);
        feed.AddMessage("first line\nsecond line", 5f, Color.White, 1f);
        // Taking the margin off leaves the bare text height, which must double for two lines. The
        // whole row does not double, as the margin is counted once.
        float one = H(feed.messages[0]) - UIMessageFeed.RowMargin, two = H(feed.messages[1]) - UIMessageFeed.RowMargin;
        Assert.True(one > 10f);
        Assert.Equal(2f * one, two, 3);
        Assert.Equal(feed.messages[1].t.PreferredHeight, two, 3);
    }

    /// <summary>
    /// At 0.02 s a frame, a row with a 2 s life is at full zoom after 0.5 s, back at scale 1 by
    /// 1.54 s, about half faded at 2.54 s and gone by 3.14 s.
    /// </summary>
    [Fact]
    public void ARowGrowsShrinksFadesAndGoesInGameTimeAndHoldsStillAtTimeScale0()
    {
        using var t = new TestHost(0.02f);
        var feed = Feed();
        feed.AddMessage("zoom", 2f, Color.White, 1.5f);
        var m = feed.messages[0];
        // Kept now because the feed drops its entry at the end, and the destroyed object could not
        // be reached through it any more.
        var row = m.rT.SceneObject;
        t.RunFrames(25); // 0.5 s
        Assert.Equal(1.5f, m.rT.Transform.LocalScale.X, 3);
        t.RunFrames(25); // 1 s: the second half begins
        Assert.Equal(1.5f, m.rT.Transform.LocalScale.X, 1);
        t.RunFrames(27);
        Assert.Equal(1f, m.rT.Transform.LocalScale.X, 3);
        Assert.Equal(1f, m.cG.Alpha);

        // The 200 frames would be 4 s of game time, longer than the whole life of the row, so a
        // timer that ignored the time scale would show here.
        Time.TimeScale = 0f;
        t.RunFrames(200);
        Assert.Equal(1f, m.cG.Alpha);
        Time.TimeScale = 1f;

        t.RunFrames(25 + 25); // 2.5 s: half faded
        Assert.InRange(m.cG.Alpha, 0.4f, 0.6f);
        Assert.Single(feed.messages);
        t.RunFrames(30);
        Assert.Empty(feed.messages);
        Assert.True(row.IsDestroyed);
    }

    [Fact]
    public void AtZoom1TheScaleNeverChanges()
    {
        using var t = new TestHost(0.02f);
        var feed = Feed();
        feed.AddMessage("steady", 1f, Color.White, 1f);
        var m = feed.messages[0];
        // Sixty frames are 1.2 s, past the 1 s life and into the fade. The comparison has no
        // tolerance, so not even a rounding error in the scale is allowed.
        for (int i = 0; i < 60; i++)
        {
            t.RunFrames(1);
            Assert.Equal(Vector3.One, m.rT.Transform.LocalScale);
        }
    }

    [Fact]
    public void ClearRemovesEveryRow()
    {
        using var t = new TestHost();
        var feed = Feed();
        for (int i = 0; i < 5; i++) feed.AddMessage("m" + i, 5f, Color.White, 1f);
        // ToList takes the objects out before Clear. A lazy query would run after it, find no rows
        // and let the check below pass on nothing.
        var rows = feed.messages.Select(m => m.rT.SceneObject).ToList();
        feed.Clear();
        Assert.Empty(feed.messages);
        t.RunFrames(1);
        Assert.All(rows, r => Assert.True(r.IsDestroyed));
        Assert.False(feed.templateObject!.IsDestroyed);
    }

    [Fact]
    public void ATemplateWithoutItsRowPartIsReported()
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        t.ExpectError("old setup, update");
        var holder = new SceneObject("Feed");
        // The holder is inactive while it is wired up, so the component wakes only after
        // templateObject is set. The row object lacks the message part, and two reports are
        // expected over the activation and the AddMessage call together.
        holder.SetActive(false);
        var feed = holder.AddComponent<UIMessageFeed>();
        feed.templateObject = new SceneObject("Row", holder.Transform);
        holder.SetActive(true);
        feed.AddMessage("lost", 1f, Color.White, 1f);
        Assert.Equal(2, log.Errors.Count(e => e == "old setup, update"));
        Assert.Empty(feed.messages);
    }
}
