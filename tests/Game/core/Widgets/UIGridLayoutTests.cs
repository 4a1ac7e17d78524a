/*
 * Checks how a selectable grid builds its cells from a template, marks the selection, reacts to
 * clicks and scrolls, and how a helper derives the column count from the width. Tests build a grid
 * on a pixel canvas through Grid and read the outlined cells back through Outlined. Those that
 * need positions run a frame first, because clicks and scrolling use the laid-out cells. The
 * template shares its parent with the cells, which is why child counts include it.
 */
using Apexline.Engine.UI;
using Apexline.Game.Core;

namespace Apexline.Tests.Game.Core;

public class UIGridLayoutTests
{
    /// <summary>
    /// The stored index becomes the selection outlined at the start; its default of 3 lies outside
    /// an empty grid, which must cope with it.
    /// </summary>
    static CoreScreens.SwatchGrid Grid(int count, int columns = 1, int stored = 3) =>
        CoreScreens.Grid(UiScenes.PixelCanvas(), "Grid", count, columns, new Vector2(300, 60), stored, s => s.Centered(400, 300));

    /// <summary>
    /// Returns an array so that a test sees both a missing outline and a second one left on by
    /// mistake.
    /// </summary>
    static int[] Outlined(UIGridLayout g) => g.elements.Where(e => e.imgOutline!.Enabled).Select(e => e.index).ToArray();

    [Fact]
    public void OneCellPerItemInOrderWithTheStoredSelectionOutlined()
    {
        using var t = new TestHost();
        var grid = Grid(10);
        Assert.Equal(Enumerable.Range(0, 10), grid.elements.Select(e => e.index));
        Assert.Equal(grid.colors, grid.elements.Select(e => e.imgIcon!.Color));
        // Labels count from one while indexes count from zero, so the cell at index 3 reads 4.
        Assert.Equal("Colour 4", grid.elements[3].txtText!.Content);
        Assert.Equal([3], Outlined(grid));
        Assert.False(grid.prefab!.ActiveSelf);
        Assert.All(grid.elements, e => Assert.True(e.SceneObject.ActiveSelf));
        // An index of -1 matches no cell and so clears the outline.
        grid.UpdateSelectedOutline(-1);
        Assert.Empty(Outlined(grid));
    }

    [Fact]
    public void NoItemsMakeNoCellsAndTheTemplateStaysOff()
    {
        using var t = new TestHost();
        var grid = Grid(0);
        Assert.Empty(grid.elements);
        Assert.False(grid.prefab!.ActiveSelf);
        // The template is the sole child of its parent, so nothing was built beside it.
        Assert.Single(grid.prefab.Transform.Parent!.Children);
    }

    [Fact]
    public void RebuildingReplacesEveryCellButNeverTheTemplate()
    {
        using var t = new TestHost();
        var grid = Grid(6);
        // The scene objects are copied to a list before the reload, since grid.elements holds the
        // new cells afterwards.
        var old = grid.elements.Select(e => e.SceneObject).ToList();
        grid.colors = CoreScreens.Rainbow(4);
        grid.stored = 2;
        grid.ReloadUI(false);
        // The checks on the old cells come after a frame, as does the child count below, so
        // neither relies on removal within the call itself.
        t.RunFrames(1);
        Assert.All(old, o => Assert.True(o.IsDestroyed));
        Assert.Equal(4, grid.elements.Length);
        Assert.Equal([2], Outlined(grid));
        Assert.False(grid.prefab!.IsDestroyed);
        Assert.False(grid.prefab.ActiveSelf);
        grid.SetupGrid();
        t.RunFrames(1);
        Assert.Equal(5, grid.prefab.Transform.Parent!.ChildCount); // the template and four cells
        Assert.Empty(Outlined(grid)); // a plain rebuild leaves the outline to its caller
    }

    [Fact]
    public void ClickingACellSelectsIt()
    {
        using var t = new TestHost();
        var grid = Grid(4);
        // The cells need a layout pass before ScreenRect gives a point that can be clicked.
        t.RunFrames(1);
        var input = new UiInput(t);
        input.Click(grid.elements[1].GetComponent<LayoutRect>()!.ScreenRect.Center);
        Assert.Equal(1, grid.clicks);
        Assert.Equal(1, grid.selectedIndex);
        Assert.Equal([1], Outlined(grid));
        // Selecting by call must move the outline as a click does, with the cell at index 1 losing
        // it.
        grid.SelectedElement(2);
        Assert.Equal(2, grid.GetSelectedIndex());
        Assert.Equal([2], Outlined(grid));
    }

    [Fact]
    public void AGridWithoutItsSubclassReportsTheMissingPartsAndBuildsNothing()
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        t.ExpectError("Missing implementation (Plain)");
        var holder = new SceneObject("Plain");
        // Kept inactive while the template is attached, so that activation, not AddComponent,
        // starts the grid with its prefab already set.
        holder.SetActive(false);
        var grid = holder.AddComponent<UIGridLayout>();
        grid.prefab = new SceneObject("Cell", holder.Transform);
        grid.prefab.AddComponent<UIGridLayoutElement>();
        holder.SetActive(true);
        Assert.Empty(grid.elements);
        Assert.Null(grid.GetSprite(0));
        // Counted after the GetSprite call, so the three errors cover both the activation and that
        // call.
        Assert.Equal(3, log.Errors.Count(e => e.StartsWith("Missing implementation", StringComparison.Ordinal)));
    }

    [Fact]
    public void ScrollingToACellOfAListMovesTheContentWithinHalfItsHeight()
    {
        using var t = new TestHost();
        var grid = Grid(30);
        t.RunFrames(1);
        var content = grid.scrollRect!.Content!;
        // The content must move up by as much as the cell lies below the viewport's origin: with
        // the viewport at 0 and a cell at -500, the content goes to 500.
        float Expected(int i) => -(grid.scrollRect.Viewport.Transform.LocalPosition.Y + grid.elements[i].Transform.LocalPosition.Y);
        float half = content.SizeDelta.Y / 2f;

        float e12 = Expected(12);
        grid.ScrollToTarget(12);
        Assert.Equal(e12, content.Transform.LocalPosition.Y, 2);
        t.RunFrames(1);
        Assert.Equal(e12, content.Transform.LocalPosition.Y, 2); // the layout keeps it there

        // Makes sure the last cell's unclamped position really passes the limit; otherwise the
        // next check would not exercise the clamp.
        Assert.True(Expected(29) > half);
        grid.ScrollToTarget(29);
        Assert.Equal(half, content.Transform.LocalPosition.Y, 2);

        var before = content.Transform.LocalPosition;
        // With 30 items the valid indexes are 0 to 29, so both calls fall just outside and must
        // leave the content where it is.
        grid.ScrollToTarget(30);
        grid.ScrollToTarget(-1);
        Assert.Equal(before, content.Transform.LocalPosition);
    }

    [Fact]
    public void AGridOfSeveralColumnsDoesNotScrollToACell()
    {
        using var t = new TestHost();
        var grid = CoreScreens.Grid(UiScenes.PixelCanvas(), "Grid", 30, 3, new Vector2(80, 80), -1, s => s.Centered(400, 300));
        t.RunFrames(1);
        // Read after the first frame, so a shift made by the layout is not mistaken for scrolling.
        var before = grid.scrollRect!.Content!.Transform.LocalPosition;
        grid.ScrollToTarget(20);
        Assert.Equal(before, grid.scrollRect.Content.Transform.LocalPosition);
    }

    /// <summary>
    /// In the third case five columns need 5 × 200 + 4 × 10 = 1040, more than the width of 1000,
    /// and fit only once the right padding of 100 is added. In the second, the left padding leaves
    /// 960, enough for four columns (830) but not five. The last case has zero cell size and zero
    /// spacing, where a plain division would have no usable result, and must still give 1.
    /// </summary>
    [Theory]
    [InlineData(1000f, 20f, 20f, 200f, 10f, 4)]
    [InlineData(1000f, 40f, 0f, 200f, 10f, 4)]
    [InlineData(1000f, 0f, 100f, 200f, 10f, 5)] // the right padding counts as room
    [InlineData(100f, 0f, 0f, 200f, 10f, 1)]    // at least one column
    [InlineData(1000f, 0f, 0f, 0f, 0f, 1)]
    public void TheColumnCountFollowsTheWidth(float width, float left, float right, float cell, float spacing, int expected) =>
        Assert.Equal(expected, UIGridLayoutGroupCalcFixedCount.Columns(width, new Padding(left, right, 0f, 0f), cell, spacing));

    [Fact]
    public void TheColumnCountIsSetOnTheFirstFrame()
    {
        using var t = new TestHost();
        var root = UiScenes.PixelCanvas();
        GridLayoutGroup? g = null;
        // The group starts with one column, so the 4 read at the end can only come from the
        // calculation.
        root.Group("Area", a => a.Centered(1000, 400).Grid(new Vector2(200, 200), 10, columns: 1, padding: 20).With<GridLayoutGroup>(x => g = x));
        var calc = root["Area"].Object.AddComponent<UIGridLayoutGroupCalcFixedCount>();
        calc.grid = g;
        calc.rT = root["Area"].Rect;
        t.RunFrames(1);
        Assert.Equal(4, g!.ConstraintCount);
    }
}
