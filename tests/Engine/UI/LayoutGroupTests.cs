/*
 * Checks where vertical, horizontal and grid groups put their children, and how large a fitted
 * group becomes. Each test builds a small tree on a pixel canvas inside a TestHost, runs a frame
 * so that layout happens, and compares the resulting rectangles with sums worked out by hand.
 * Rectangles are read only after a frame, and a later change needs another one before it shows. Y
 * grows upwards from the bottom of the screen, so the top row has the largest Y.
 */
using Apexline.Engine.UI;

namespace Apexline.Tests.Engine.UI;

public class LayoutGroupTests
{
    static ScreenNode Canvas(int sortOrder = 0) => UiScenes.PixelCanvas(sortOrder);

    [Fact]
    public void VerticalGroupStacksChildrenFromTheTopAndSharesFlexibleSpace()
    {
        using var host = new TestHost();
        var root = Canvas();
        root.Group("Col", g => g.At(Vector2.Zero, 300, 400).Vertical(10, 20)
            .Image("A", build: n => n.Prefer(height: 50))
            .Image("B", build: n => n.Prefer(height: 50, flexHeight: 1))
            .Image("C", build: n => n.Prefer(height: 50)));
        host.RunFrames(1);
        Rect R(string n) => root["Col/" + n].Rect.ScreenRect;
        // Padding of 20 on both sides leaves 300 − 40 = 260 of width. The top edge is at 400 − 20
        // = 380, so a row 50 high starts at 330.
        Assert.Equal(new Rect(20, 330, 260, 50), R("A"));
        // B takes what is left: 400 − 40 padding − 20 spacing − 100.
        Assert.Equal(240f, R("B").Height, 2);
        Assert.Equal(20f, R("C").Y, 2);
    }

    [Fact]
    public void HorizontalGroupWithContentFitterGrowsWithItsChildren()
    {
        using var host = new TestHost();
        var root = Canvas();
        // The fitter replaces the width of 10 given here: 100 + 5 spacing + 40 = 145, with B
        // starting at 105.
        root.Group("Row", g => g.At(Vector2.Zero, 10, 60).Horizontal(5, 0, fit: true)
            .Image("A", build: n => n.Prefer(width: 100))
            .Image("B", build: n => n.Prefer(width: 40)));
        host.RunFrames(1);
        Assert.Equal(145f, root["Row"].Rect.Rect.Width, 2);
        Assert.Equal(105f, root["Row/B"].Rect.ScreenRect.X, 2);
        // Switching a child off closes the gap.
        root["Row/A"].Object.SetActive(false);
        host.RunFrames(1);
        Assert.Equal(40f, root["Row"].Rect.Rect.Width, 2);
    }

    [Theory]
    [InlineData(GridConstraint.FixedColumnCount, 3, 7, 3, 3)]
    [InlineData(GridConstraint.FixedRowCount, 2, 7, 4, 2)]
    [InlineData(GridConstraint.Flexible, 1, 7, 4, 2)]
    public void GridFillsRowsByItsConstraint(GridConstraint constraint, int count, int children, int columns, int rows)
    {
        using var host = new TestHost();
        var root = Canvas();
        root.Group("Grid", g =>
        {
            // Four cells fit across 460 units (4 × 100 + 3 × 10 = 430) while five would need 540,
            // so the flexible case gets 4 columns. Seven cells held to 2 rows also need 4 columns.
            g.At(new(0, 1), 460, 10).Grid(new(100, 50), 10).FitContent(vertical: true);
            var grid = g.Get<GridLayoutGroup>();
            grid.Constraint = constraint;
            grid.ConstraintCount = count;
            for (int i = 0; i < children; i++) g.Image("I" + i);
        });
        host.RunFrames(1);
        var cells = root["Grid"].Object.GetComponentsInChildren<Image>().Select(i => i.Rect.ScreenRect).ToList();
        Assert.Equal(columns, cells.Select(c => c.X).Distinct().Count());
        Assert.Equal(rows, cells.Select(c => c.Y).Distinct().Count());
        Assert.Equal(rows * 50 + (rows - 1) * 10, root["Grid"].Rect.Rect.Height, 2);
        // The first cell is at the upper left.
        Assert.Equal(0f, cells[0].X, 2);
        Assert.Equal(720f - 50f, cells[0].Y, 2);
    }

    [Fact]
    public void ChildrenIgnoringLayoutKeepTheirOwnPlace()
    {
        using var host = new TestHost();
        var root = Canvas();
        root.Group("Col", g => g.At(Vector2.Zero, 300, 400).Vertical(0, 0)
            .Image("Free", build: n => { n.At(Vector2.One, 30, 30); n.Object.AddComponent<LayoutElement>().IgnoreLayout = true; })
            .Image("A", build: n => n.Prefer(height: 50)));
        host.RunFrames(1);
        // Free keeps to the upper right corner: 300 − 30 and 400 − 30. It is the first child yet
        // takes up no row, so A still gets the top one at 400 − 50 = 350.
        Assert.Equal(new Rect(270, 370, 30, 30), root["Col/Free"].Rect.ScreenRect);
        Assert.Equal(350f, root["Col/A"].Rect.ScreenRect.Y, 2);
    }
}
