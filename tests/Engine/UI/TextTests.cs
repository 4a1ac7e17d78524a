/*
 * Checks text from the font up to the draw commands: finding and measuring fonts, tolerating odd
 * strings, wrapping, shrinking to a cell and drawing glyphs. The font tests need no host, while
 * the others build a label, run frames and read the Text component or the canvas's commands. Font
 * lookup settings are static, so the test that breaks them must restore them.
 */
using Apexline.Engine.UI;

namespace Apexline.Tests.Engine.UI;

public class TextTests
{
    [Fact]
    public void SystemFontIsATrueTypeFontThatMeasuresHeadless()
    {
        var f = SystemFonts.Default;
        // Needs a TrueType font on the machine that runs it; with the built-in fallback alone this
        // fails.
        Assert.False(f.IsBuiltIn);
        Assert.True(f.MeasureWidth("WWW", 32) > f.MeasureWidth("iii", 32));
        // Widths must grow in proportion to the size, which rounding each glyph to whole pixels
        // would upset.
        Assert.Equal(2 * f.MeasureWidth("Apex", 20), f.MeasureWidth("Apex", 40), 2);
        Assert.InRange(f.LineHeight(32), 30f, 45f);
    }

    [Fact]
    public void MissingFontFallsBackToTheBuiltInFontWithAWarning()
    {
        TestLog.ExpectWarning("No TrueType font found (No Such Family): text uses the built-in font");
        var warnings = new List<string>();
        Action<LogLevel, string> h = (l, m) => { if (l == LogLevel.Warning) warnings.Add(m); };
        Log.MessageLogged += h;
        try
        {
            // Both ways to a font are closed, the lookup command and the list of fallback files,
            // so only the built-in font is left.
            SystemFonts.FontconfigCommand = "/nonexistent/fc-match";
            SystemFonts.FallbackFiles = [];
            var f = SystemFonts.Find("No Such Family");
            Assert.True(f.IsBuiltIn);
            Assert.Contains(warnings, w => w.Contains("built-in font"));
            Assert.True(f.MeasureWidth("abc", 20) > 0);
        }
        finally
        {
            // Runs even when an assertion fails, since the handler and the font settings would
            // otherwise carry over into later tests.
            Log.MessageLogged -= h;
            SystemFonts.Reset();
        }
    }

    [Theory]
    [InlineData("Ünïcödé ✓ 日本語 🏁")]
    [InlineData("\uD83D")]
    [InlineData("\uDE00 lone low")]
    [InlineData("")]
    [InlineData("\u0000\u0007\u202E tricky")]
    public void AnyTextLaysOutAndDrawsWithoutCrashing(string s)
    {
        Screen.SetSize(1280, 720);
        using var host = new TestHost();
        var root = ScreenBuilder.Canvas("C");
        Text? t = null;
        root.Label("L", s, 40, build: n => { n.At(new(0.5f, 0.5f), 600, 200); t = n.Get<Text>(); });
        host.RunFrames(2);
        // Well-formed UTF-16 survives a round trip through UTF-8 unchanged.
        Assert.Equal(t!.Content, System.Text.Encoding.UTF8.GetString(System.Text.Encoding.UTF8.GetBytes(t.Content)));
        Assert.True(float.IsFinite(t.PreferredWidth));
    }

    [Fact]
    public void LongTextWrapsAtSpacesAndBreaksLongWords()
    {
        Screen.SetSize(1280, 720);
        using var host = new TestHost();
        var root = ScreenBuilder.Canvas("C");
        Text? t = null;
        root.Label("L", "alpha beta gamma delta", 32, build: n => { n.At(new(0.5f, 0.5f), 200, 400); t = n.Get<Text>(); });
        host.RunFrames(1);
        var lines = t!.Layout(200);
        Assert.True(lines.Count >= 2);
        foreach (var l in lines) Assert.True(l.Width <= 200.01f, l.ToString());
        // A line's End is the index just after its last character, so at a wrap it points to the
        // space. The last line is left out because its End is the end of the text.
        Assert.All(lines.SkipLast(1), l => Assert.Equal(' ', t.Content[l.End])); // whole words only
        t.Content = new string('x', 200);
        var broken = t.Layout(200);
        Assert.True(broken.Count > 2);
        // The pieces must add up to the 200 letters: nothing lost or repeated where a word is
        // broken. The layout follows the new content without a frame in between.
        Assert.Equal(200, broken.Sum(l => l.End - l.Start));
        Assert.Equal(t.PreferredHeight, broken.Count * t.ResolvedFont.LineHeight(32), 2);
    }

    public static TheoryData<string, string, float, float, float> FitCases => new()
    {
        // name, text, cell width, smallest and largest size drawn (the set size is 30)
        { "a name that fits keeps its size", "Kell", 300f, 30f, 30f },
        { "a name a little too long shrinks onto one line", "Halvorn Kestrava Special", 240f, 15.01f, 29.9f },
        { "a name far too long stops at half size", new string('W', 60), 240f, 15f, 15f },
    };

    [Theory]
    [MemberData(nameof(FitCases))]
    public void ShrinkToFitKeepsOneLineInsideItsCell(string name, string text, float width, float min, float max)
    {
        Screen.SetSize(1280, 720);
        using var host = new TestHost();
        var root = ScreenBuilder.Canvas("C");
        Text? t = null;
        root.Label("L", text, 30, build: n => { n.At(new(0.5f, 0.5f), width, 60); t = n.Get<Text>(); t.ShrinkToFit = true; t.Alignment = Alignment.MiddleRight; });
        host.RunFrames(2);
        // The size is in canvas units, before scaling to the screen, so an unshrunk text reports
        // 30 even at 1280×720.
        Assert.InRange(t!.DrawnFontSize, min, max);
        var lines = t.Layout(width);
        Assert.True(lines.Count == 1, name);
        // Every glyph drawn lies inside the cell: nothing runs into the next column.
        var cell = t.Rect.ScreenRect;
        var draws = root.Get<Canvas>().draws.Commands;
        // Without this check the two below would pass on an empty list.
        Assert.NotEmpty(draws);
        // Right-aligned text that is too long would stick out on the left, so both edges are
        // tested, with 2 pixels of tolerance.
        Assert.All(draws, d => Assert.InRange(d.Position.A.X, cell.X - 2f, cell.XMax + 2f));
        Assert.All(draws, d => Assert.InRange(d.Position.C.X, cell.X - 2f, cell.XMax + 2f));
    }

    [Fact]
    public void GlyphsAreRasterisedOncePerSize()
    {
        Screen.SetSize(1280, 720);
        using var host = new TestHost();
        var root = ScreenBuilder.Canvas("C");
        root.Label("L", "Lap 1/3", 30);
        host.RunFrames(2);
        var c = root.Get<Canvas>();
        int glyphs = c.draws.Count;
        Assert.Equal(6, glyphs); // the space draws nothing
        Assert.All(c.draws.Commands, cmd => Assert.NotNull(cmd.Texture));
        // Glyphs of one label share a single texture instead of having one each.
        Assert.Single(c.draws.Commands.Select(x => x.Texture).Distinct());
    }
}
