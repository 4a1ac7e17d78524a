/*
 * Draws the showcase screen in a 960 by 540 window and judges the picture by counting pixels of
 * known colours inside chosen boxes. Count turns fractions into pixel positions and applies one
 * colour test, so a check asks either for enough matching pixels or for none. The test captures
 * twice in the same window, and the second picture depends on the state and the elapsed time left
 * by the first.
 */
using Apexline.Game.Core;

namespace Apexline.Tests.Game.Core;

public class CoreWidgetsPictureTests
{
    /// <summary>
    /// The G ranges of accent (91 to 169) and red (below 60) do not meet, so no pixel counts as
    /// both.
    /// </summary>
    static bool IsAccent(Color32 c) => c.R > 200 && c.G > 90 && c.G < 170 && c.B < 70;
    static bool IsRed(Color32 c) => c.R > 200 && c.G < 60 && c.B < 60;
    static bool IsGreen(Color32 c) => c.G > 200 && c.R < 100 && c.B < 100;

    /// <summary>Pixels matching a test inside a box given as fractions of the picture (y from the top).</summary>
    static int Count(Picture p, float x0, float y0, float x1, float y1, Func<Color32, bool> match)
    {
        // The casts drop the fraction and the end is left out: at width 960, x from 0.03 to 0.14
        // covers columns 28 to 133.
        int n = 0;
        for (int y = (int)(y0 * p.Height); y < (int)(y1 * p.Height); y++)
            for (int x = (int)(x0 * p.Width); x < (int)(x1 * p.Width); x++)
                if (match(p.At(x, y))) n++;
        return n;
    }

    [Fact]
    public void TabsPopupsMessagesAndAScrolledGridShowOnOneScreen()
    {
        using var w = new WindowTest(960, 540);
        var s = CoreScreens.Showcase();
        w.RunFrame(1f / 60f);
        s.Grid.ScrollToTarget(12);
        s.Popup.txtInfo!.Content = "Best Lap";
        s.Popup.txtTime!.Content = Utils.FormatTime(83.4567f);
        s.Popup.txtTimeDiff!.Content = "-" + Utils.FormatTime(0.512f);
        s.Popup.txtTimeDiff.Color = new Color(0f, 1f, 0f, 1f);
        s.Popup.Pop();
        s.Messages.AddMessage("Low performance detected.\nAutomatically adjusted graphics setting.", new Color(1f, 0f, 0f, 1f), 5f);
        s.Messages.AddMessage("Car unlocked", new Color(0.3f, 1f, 0.4f, 1f), 5f);
        s.Messages.AddMessage("Connected", Color.White, 5f);
        var pic = w.Capture("core-widgets", warmupFrames: 20);

        Assert.True(Count(pic, 0.03f, 0.36f, 0.14f, 0.42f, IsAccent) > 100, "the outline under the first tab");
        Assert.Equal(0, Count(pic, 0.16f, 0.36f, 0.38f, 0.42f, IsAccent));
        // Item 12 of 30, scrolled into the middle of the list with its selection outline.
        Assert.True(Count(pic, 0.42f, 0.5f, 0.72f, 0.75f, IsAccent) > 400, "the selected cell's outline in the middle of the list");
        Assert.Equal(0, Count(pic, 0.42f, 0.3f, 0.72f, 0.5f, IsAccent));
        Assert.True(Count(pic, 0.76f, 0.4f, 0.98f, 0.6f, IsGreen) > 50, "the popup's green difference");
        Assert.True(Count(pic, 0.22f, 0.14f, 0.78f, 0.26f, IsRed) > 100, "the red message below the two newer ones");
        // No red in the band above shows that later messages push the oldest one down instead of
        // queuing below it.
        Assert.Equal(0, Count(pic, 0.22f, 0.03f, 0.78f, 0.13f, IsRed));

        // The accent must now leave the first tab's box and appear in the second's, so both boxes
        // are counted again.
        s.Tabs.CycleTab(1);
        for (int i = 0; i < 200; i++) w.RunFrame(1f / 60f); // 3.3 s: the popup has gone, the messages stay
        var later = w.Capture("core-widgets-later");
        Assert.True(Count(later, 0.16f, 0.36f, 0.27f, 0.42f, IsAccent) > 100, "the outline under the second tab");
        Assert.Equal(0, Count(later, 0.03f, 0.36f, 0.14f, 0.42f, IsAccent));
        Assert.Equal(0, Count(later, 0.76f, 0.4f, 0.98f, 0.6f, IsGreen));
        Assert.True(Count(later, 0.22f, 0.14f, 0.78f, 0.26f, IsRed) > 100, "the messages last five seconds");
    }
}
