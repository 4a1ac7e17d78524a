/*
 * Covers two ways of telling the player something: a popup that hides itself after three seconds
 * of game time, and a panel that passes messages to a feed. The popup tests advance 0.1 s a frame
 * and look shortly before and after the limit. The panel tests read the feed's messages directly,
 * and reach the panel through its static I.
 */
using Apexline.Engine.UI;
using Apexline.Game.Core;

namespace Apexline.Tests.Game.Core;

public class UIPopupTests
{
    [Fact]
    public void APopupHidesOnItsFirstFrameAndShowsForThreeSecondsFromTheFirstPop()
    {
        using var t = new TestHost(0.1f);
        var popup = new SceneObject("Popup").AddComponent<UIPopup>();
        t.RunFrames(1);
        Assert.False(popup.SceneObject.ActiveSelf);
        popup.Pop();
        t.RunFrames(10); // 1 s
        Assert.True(popup.SceneObject.ActiveSelf);
        popup.Pop(); // does not extend the time
        // Reaches 2.9 s after the first pop; the two frames that follow pass 3 s. Had the second
        // pop extended the time, the popup would stay until 4 s.
        t.RunFrames(19);
        Assert.True(popup.SceneObject.ActiveSelf);
        t.RunFrames(2);
        Assert.False(popup.SceneObject.ActiveSelf);
        t.RunFrames(20); // the second pop's wait ended with the hiding
        Assert.False(popup.SceneObject.ActiveSelf);
    }

    [Fact]
    public void APopupHeldByStoppedGameTimeWaitsAndOnePoppedBeforeItsFirstFrameStays()
    {
        using var t = new TestHost(0.1f);
        var hidden = new SceneObject("Popup");
        // Being inactive, the popup has not had its first frame when Pop switches it on, and that
        // frame must not hide it again.
        hidden.SetActive(false);
        var popup = hidden.AddComponent<UIPopup>();
        popup.Pop();
        t.RunFrames(1);
        Assert.True(hidden.ActiveSelf);
        Time.TimeScale = 0f;
        // 100 frames would be 10 s at normal speed, far beyond the limit, but the wait counts
        // scaled time.
        t.RunFrames(100);
        Assert.True(hidden.ActiveSelf);
        Time.TimeScale = 1f;
        t.RunFrames(31);
        Assert.False(hidden.ActiveSelf);
    }

    [Fact]
    public void ThePanelShowsAMessageThroughItsFeedAtZoom1()
    {
        using var t = new TestHost();
        var panel = UIPopupPanel.Build(UiScenes.PixelCanvas().Object.Transform);
        Assert.Same(panel, UIPopupPanel.I);
        panel.AddMessage("Low performance detected.", new Color(1f, 0f, 0f, 1f), 5f);
        var m = Assert.Single(panel.feed!.messages);
        Assert.Equal("Low performance detected.", m.t.Content);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), m.t.Color);
        // The feed stores an end time, so the duration is the difference from the creation time.
        Assert.Equal(5f, m.fadeTime - m.creationTime);
        Assert.Equal(1f, m.zoomFactor);
    }

    [Fact]
    public void ThePanelOfTheApplicationObjectShowsOverTheLoadingScreen()
    {
        using var t = new TestHost();
        t.StartGame();
        var panel = UIPopupPanel.I!;
        Assert.Same(Utils.I!.SceneObject, panel.Transform.Root.SceneObject);
        // A higher sort order draws on top, which keeps messages visible during loading.
        Assert.True(panel.GetComponent<Canvas>()!.SortOrder > Utils.I.loadingScreen!.GetComponent<Canvas>()!.SortOrder);
        panel.AddMessage("Saved", Color.White, 1f);
        Assert.Single(panel.feed!.messages);
    }

    [Fact]
    public void APanelWithoutAFeedSaysSo()
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        t.ExpectWarning("The popup panel Bare has no message feed: hello");
        // The message cannot be shown, so its text goes into the warning along with the panel's
        // name.
        new SceneObject("Bare").AddComponent<UIPopupPanel>().AddMessage("hello", Color.White, 1f);
        Assert.Contains(log.Warnings, w => w.Contains("no message feed: hello", StringComparison.Ordinal));
    }
}
