/*
 * Fills the showcase screen with a chosen tab, a scrolled grid, a popup and three messages, then
 * captures it all in one picture, which must not be blank.
 */
using Apexline.Engine.UI;
using Apexline.Game.Core;

namespace Apexline.Tests.Game.Core;

public class CoreWidgetsPictureTests
{
    [Fact]
    public void TabsPopupsMessagesAndAScrolledGridShowOnOneScreen()
    {
        using var w = new WindowTest(960, 540);
        var s = CoreScreens.Showcase();
        w.Host.RunFrame(1f / 60f);
        s.Tabs.SetTab(0);
        s.Grid.ScrollToTarget(12);
        s.Popup.txtInfo!.Content = "Best Lap";
        s.Popup.txtTime!.Content = Utils.FormatTime(83.4567f);
        // The minus sign and the green colour are set by hand, since FormatTime only receives the
        // size of the difference.
        s.Popup.txtTimeDiff!.Content = "-" + Utils.FormatTime(0.512f);
        s.Popup.txtTimeDiff.Color = new Color(0f, 1f, 0f, 1f);
        s.Popup.Pop();
        s.Messages.AddMessage("Low performance detected.\nAutomatically adjusted graphics setting.", new Color(1f, 0f, 0f, 1f), 5f);
        s.Messages.AddMessage("Car unlocked", new Color(0.3f, 1f, 0.4f, 1f), 5f);
        s.Messages.AddMessage("Connected", Color.White, 5f);
        var pic = w.Capture("core-widgets", warmupFrames: 20);
        Assert.False(pic.IsBlank);
    }
}
