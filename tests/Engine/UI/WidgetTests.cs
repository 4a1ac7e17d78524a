/*
 * Checks the values, events and drawn pieces of sliders, toggles, dropdowns, progress bars and
 * images on a canvas measured in pixels. A test builds a widget through the screen builder, keeps
 * the component from the build callback, and then sets properties or sends pointer input through
 * UiInput. Tests that read screen rectangles or draw commands run a frame first, because layout
 * and drawing happen there. Lists filled by the change callbacks show which changes were reported.
 */
using Apexline.Engine.UI;

namespace Apexline.Tests.Engine.UI;

public class WidgetTests
{
    static ScreenNode Canvas(int sortOrder = 0) => UiScenes.PixelCanvas(sortOrder);

    /// <summary>
    /// With whole numbers 3.6 becomes 4, and NaN falls back to the minimum. An empty range from 5
    /// to 5 can give nothing but 5, and in the reversed range from 10 to 0 a value of 12 ends at
    /// 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false, 12f, 10f)]
    [InlineData(0f, 10f, false, -3f, 0f)]
    [InlineData(0f, 10f, true, 3.6f, 4f)]
    [InlineData(0f, 10f, true, float.NaN, 0f)]
    [InlineData(5f, 5f, false, 7f, 5f)]
    [InlineData(10f, 0f, false, 12f, 10f)]
    public void SliderClampsItsValue(float min, float max, bool whole, float set, float expected)
    {
        using var host = new TestHost();
        Slider? s = null;
        Canvas().Slider("S", 0, 1, 0, build: n => s = n.Get<Slider>());
        s!.MinValue = min;
        s.MaxValue = max;
        s.WholeNumbers = whole;
        // The value is set last, so it is judged by the row's range and rounding and not by the 0
        // to 1 the slider was built with.
        s.Value = set;
        Assert.Equal(expected, s.Value, 4);
        // This also holds for the range from 5 to 5, where plain division by the span would be 0 /
        // 0.
        Assert.InRange(s.NormalizedValue, 0f, 1f);
    }

    [Fact]
    public void SliderFollowsThePointerAndNotifiesOncePerChange()
    {
        using var host = new TestHost();
        var input = new UiInput(host);
        var values = new List<float>();
        Slider? s = null;
        Canvas().Slider("S", 0, 100, 50, v => values.Add(v), wholeNumbers: true, build: n => { n.At(Vector2.Zero, 400, 40, 100, 100); s = n.Get<Slider>(); });
        host.RunFrames(1);
        // Drag positions are worked out from the track and not from the slider's width of 400,
        // since the value follows the place on the track. The height 120 is the middle of a slider
        // standing from 100 to 140.
        var track = s!.Track!.ScreenRect;
        // A quarter of the way along a range from 0 to 100 is 25.
        input.Drag(new(track.X + track.Width * 0.5f, 120), new(track.X + track.Width * 0.25f, 120), 3);
        Assert.Equal(25f, s.Value, 3);
        input.Drag(new(track.X + 10, 120), new(track.XMax + 500, 120), 2);
        Assert.Equal(100f, s.Value);
        // Both drags go one way each, 50 down to 25 and then up to 100. A value listed twice would
        // mean a notification without a change.
        Assert.Equal(values.Distinct().Count(), values.Count);
        s.SetValueWithoutNotify(10);
        // The quiet change to 10 adds nothing to the list, so its last entry is still 100.
        Assert.Equal(100f, values[^1]);
        // The fill spans from the start to the value.
        host.RunFrames(1);
        Assert.Equal(0.1f, s.FillRect!.AnchorMax.X, 4);
    }

    [Fact]
    public void TogglesOfAGroupAreExclusive()
    {
        using var host = new TestHost();
        var root = Canvas();
        var group = root.Object.AddComponent<ToggleGroup>();
        var toggles = new List<Toggle>();
        for (int i = 0; i < 3; i++) root.Toggle("T" + i, "t", i == 0, group: group, build: n => toggles.Add(n.Get<Toggle>()));
        toggles[2].IsOn = true;
        // Switching on the third toggle has to switch off the first, which was on from the start.
        Assert.Equal([false, false, true], toggles.Select(t => t.IsOn));
        toggles[2].IsOn = false; // the last one on stays on
        Assert.True(toggles[2].IsOn);
        group.AllowSwitchOff = true;
        toggles[2].IsOn = false;
        Assert.Null(group.ActiveToggle);
        // The mark shows the state.
        Assert.False(toggles[2].Mark!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void DropdownListsItsOptionsAndChoosingOneClosesIt()
    {
        using var host = new TestHost();
        var input = new UiInput(host);
        var changes = new List<int>();
        Dropdown? d = null;
        Canvas().Dropdown("D", ["Low", "Medium", "High"], 0, changes.Add, n => { n.At(new(0.5f, 0.5f), 400, 60); d = n.Get<Dropdown>(); });
        host.RunFrames(1);
        Assert.Equal("Low", d!.CaptionText!.Content);
        input.Click(d.GetComponent<LayoutRect>()!.ScreenRect.Center);
        Assert.True(d.IsOpen);
        var items = d.OpenList!.GetComponentsInChildren<Toggle>().ToList();
        Assert.Equal(3, items.Count);
        // The first option is child 1 of its parent, so code that looks options up by sibling
        // index must count from 1.
        Assert.Equal(1, items[0].Transform.SiblingIndex);
        host.RunFrames(1);
        input.Click(items[2].GetComponent<LayoutRect>()!.ScreenRect.Center);
        Assert.Equal([2], changes);
        Assert.Equal("High", d.CaptionText.Content);
        Assert.False(d.IsOpen);
        // An index past the end is brought to the last option, 2, and the callback stays silent.
        d.SetValueWithoutNotify(99);
        Assert.Equal(2, d.Value);
        Assert.Equal([2], changes);
        // A click beside an open list closes it without a choice.
        input.Click(d.GetComponent<LayoutRect>()!.ScreenRect.Center);
        Assert.True(d.IsOpen);
        // The dropdown is 400×60 in the middle of the screen, so the corner point (5, 5) lies well
        // outside it.
        input.Click(new(5, 5));
        Assert.False(d.IsOpen);
        Assert.Equal([2], changes);
    }

    [Fact]
    public void ProgressBarAndFilledImageClampTheirAmounts()
    {
        using var host = new TestHost();
        ProgressBar? p = null;
        Canvas().Progress("P", 0.5f, n => p = n.Get<ProgressBar>());
        p!.Value = 1.7f;
        Assert.Equal(1f, p.Fill!.FillAmount);
        p.Value = -0.2f;
        Assert.Equal(0f, p.Fill.FillAmount);
        p.Fill.FillAmount = float.NaN;
        Assert.Equal(0f, p.Fill.FillAmount);
    }

    /// <summary>
    /// A sliced image is a grid of 3 × 3 pieces. A radial fill uses one quad for each quarter it
    /// touches: 0.3 of a circle is 1.2 quarters and needs 2, a full circle needs 4. An amount of 0
    /// draws nothing.
    /// </summary>
    [Theory]
    [InlineData(ImageType.Simple, FillMethod.Horizontal, 1f, 1)]
    [InlineData(ImageType.Sliced, FillMethod.Horizontal, 1f, 9)]
    [InlineData(ImageType.Filled, FillMethod.Horizontal, 0.5f, 1)]
    [InlineData(ImageType.Filled, FillMethod.Radial360, 0.3f, 2)]
    [InlineData(ImageType.Filled, FillMethod.Radial360, 1f, 4)]
    [InlineData(ImageType.Filled, FillMethod.Vertical, 0f, 0)]
    public void ImagesDrawTheirPieces(ImageType type, FillMethod method, float amount, int quads)
    {
        using var host = new TestHost();
        var root = Canvas();
        Image? img = null;
        root.Image("I", Theme.Default.RoundedSprite, build: n => { n.At(Vector2.Zero, 200, 100, 10, 10); img = n.Get<Image>(); });
        img!.Type = type;
        img.FillMethod = method;
        img.FillAmount = amount;
        img.PreserveAspect = false;
        host.RunFrames(1);
        var c = root.Get<Canvas>();
        Assert.Equal(quads, c.draws.Count);
        var bounds = new Rect(10, 10, 200, 100);
        foreach (var cmd in c.draws.Commands)
        {
            // Partly filled and radial pieces must stay within the image's rectangle; the 0.01
            // allows for rounding.
            var b = cmd.Position.Bounds;
            Assert.True(b.X >= bounds.X - 0.01f && b.XMax <= bounds.XMax + 0.01f && b.Y >= bounds.Y - 0.01f && b.YMax <= bounds.YMax + 0.01f, b.ToString());
        }
        if (type == ImageType.Filled && method == FillMethod.Horizontal)
            Assert.Equal(100f, c.draws.Commands[0].Position.Bounds.Width, 2);
    }
}
