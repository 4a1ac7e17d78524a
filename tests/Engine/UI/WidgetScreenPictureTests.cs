using Apexline.Engine.UI;

namespace Apexline.Tests.Engine.UI;

public class WidgetScreenPictureTests
{
    /// <summary>
    /// Draws the test screen with every widget in a window and checks that each widget's rectangle
    /// holds a drawing. With APEXLINE_UI_INTERACTIVE=1 the window then stays open to try it by hand.
    /// </summary>
    [Fact]
    public void EveryWidgetIsDrawnWhereItStands()
    {
        using var w = new WindowTest(1280, 720);
        var s = UiScenes.WidgetScreen();
        s.Input.Text = "Driver 7";
        UserInterface.SetFocus(s.Input);
        var pic = w.Capture("ui-widgets", warmupFrames: 3);
        Assert.False(pic.IsBlank);
        var bg = Color32.From(Theme.Default.Background);
        var widgets = new (string Name, Component C)[]
        {
            ("title", s.Title), ("button", s.Button), ("toggle", s.Toggle), ("slider", s.Slider), ("dropdown", s.Dropdown),
            ("input", s.Input), ("progress", s.Progress), ("radial", s.Radial), ("sliced", s.Sliced), ("scroll", s.Scroll),
        };
        foreach (var (name, c) in widgets)
        {
            var r = c.GetComponent<LayoutRect>()!.ScreenRect;
            float share = Differing(pic, r, bg);
            Assert.True(share > 0.05f, $"{name} at {r}: only {share:P0} of its pixels are drawn");
        }
        // The title's text is drawn in a real font: light pixels inside its rectangle.
        var tr = s.Title.Rect.ScreenRect;
        Assert.True(Count(pic, tr, p => p.R > 200 && p.G > 200 && p.B > 200) > 200, "title text");
        if (Environment.GetEnvironmentVariable("APEXLINE_UI_INTERACTIVE") == "1") w.RunInteractive();
    }

    static float Differing(Picture pic, Rect r, Color32 bg)
    {
        int total = 0;
        int n = Count(pic, r, p => Math.Abs(p.R - bg.R) + Math.Abs(p.G - bg.G) + Math.Abs(p.B - bg.B) > 24, c => total = c);
        return total == 0 ? 0 : n / (float)total;
    }

    static int Count(Picture pic, Rect r, Func<Color32, bool> match, Action<int>? totalOut = null)
    {
        int x0 = Math.Clamp((int)r.X, 0, pic.Width - 1), x1 = Math.Clamp((int)r.XMax, 0, pic.Width);
        // Screen rectangles count from the bottom; picture rows from the top.
        int y0 = Math.Clamp(pic.Height - (int)r.YMax, 0, pic.Height - 1), y1 = Math.Clamp(pic.Height - (int)r.Y, 0, pic.Height);
        int n = 0, total = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                total++;
                if (match(pic.At(x, y))) n++;
            }
        totalOut?.Invoke(total);
        return n;
    }
}
