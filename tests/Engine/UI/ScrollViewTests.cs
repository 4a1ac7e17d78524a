/*
 * Checks scrolling by position value, scroll bar, drag, wheel and flick, with clamped and with
 * elastic edges. Each test builds the same list of twenty rows and runs two frames before reading
 * sizes or sending input, because content and viewport are known only after layout. A normalised
 * position of 1 is the top and 0 the bottom. Dragging upwards moves towards the bottom, so the
 * value falls.
 */
using Apexline.Engine.UI;

namespace Apexline.Tests.Engine.UI;

public class ScrollViewTests
{
    /// <summary>A 400×300 viewport over a column of 20 rows of 50 units (1000 tall), pixel for pixel.</summary>
    static ScrollView Build(ScrollMovement movement)
    {
        Screen.SetSize(1280, 720);
        var root = ScreenBuilder.Canvas("C");
        // One unit equals one pixel here, so drag distances can be compared with row heights
        // without a scale.
        root.Get<Canvas>().ScaleMode = CanvasScaleMode.ConstantPixelSize;
        ScrollView? sv = null;
        root.ScrollView("S", c =>
        {
            c.Vertical(0, 0);
            for (int i = 0; i < 20; i++) c.Image("Row" + i, build: r => r.Prefer(height: 50));
        }, build: s => { s.At(new(0.5f, 0.5f), 444, 316); sv = s.Get<ScrollView>(); });
        sv!.Movement = movement;
        return sv;
    }

    [Fact]
    public void StartsAtTheTopAndNormalisedPositionMapsTheRange()
    {
        using var host = new TestHost();
        var sv = Build(ScrollMovement.Clamped);
        host.RunFrames(2);
        Assert.Equal(1000f, sv.Content!.Rect.Height, 1);
        Assert.Equal(1f, sv.VerticalNormalizedPosition, 3);
        // Setter and scroll bar work both ways: the position must show on the bar after a frame,
        // and a new bar value must be readable as a position at once.
        sv.VerticalNormalizedPosition = 0f;
        host.RunFrames(1);
        Assert.Equal(0f, sv.VerticalNormalizedPosition, 3);
        Assert.Equal(0f, sv.VerticalScrollBar!.Value, 3);
        sv.VerticalNormalizedPosition = 5f; // clamped
        Assert.Equal(1f, sv.VerticalNormalizedPosition, 3);
        sv.VerticalScrollBar.Value = 0.5f; // the bar moves the content
        Assert.Equal(0.5f, sv.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void ClampedContentNeverPassesItsEdges()
    {
        using var host = new TestHost();
        var input = new UiInput(host);
        var sv = Build(ScrollMovement.Clamped);
        host.RunFrames(2);
        var c = sv.Viewport.ScreenRect.Center;
        input.Drag(c, c - new Vector2(0, 400)); // dragging down shows what is above the top
        Assert.Equal(1f, sv.VerticalNormalizedPosition, 3);
        input.Drag(c, c + new Vector2(0, 5000));
        // The drag may leave some speed behind; these frames give it time to carry the content
        // past the edge if clamping failed.
        host.RunFrames(30);
        Assert.Equal(0f, sv.VerticalNormalizedPosition, 3);
        for (int i = 0; i < 10; i++) input.Scroll(c, -3);
        Assert.Equal(0f, sv.VerticalNormalizedPosition, 3);
        // A positive step goes back up, which shows that the clamped view is resting at its edge
        // and is not stuck.
        input.Scroll(c, 1);
        Assert.True(sv.VerticalNormalizedPosition > 0f);
    }

    [Fact]
    public void ElasticContentSpringsBackAfterOverscroll()
    {
        using var host = new TestHost();
        var input = new UiInput(host);
        var sv = Build(ScrollMovement.Elastic);
        host.RunFrames(2);
        var c = sv.Viewport.ScreenRect.Center;
        input.MoveTo(c);
        input.Press(c);
        // A short move starts the drag, and the long one then pulls the content beyond its top
        // edge.
        input.MoveTo(c - new Vector2(0, 20));
        input.MoveTo(c - new Vector2(0, 300));
        Assert.True(sv.VerticalNormalizedPosition > 1f, "pulled past the top");
        input.Release();
        host.RunFrames(60);
        Assert.Equal(1f, sv.VerticalNormalizedPosition, 2);
    }

    [Fact]
    public void FlickCoastsWithInertiaAndSlowsDown()
    {
        using var host = new TestHost();
        var input = new UiInput(host);
        var sv = Build(ScrollMovement.Elastic);
        host.RunFrames(2);
        var c = sv.Viewport.ScreenRect.Center;
        input.MoveTo(c);
        input.Press(c);
        // Four steps of 30 pixels upwards, one after another, give the release a speed to coast
        // with.
        for (int i = 1; i <= 4; i++) input.MoveTo(c + new Vector2(0, 30 * i));
        input.Release();
        float after = sv.VerticalNormalizedPosition;
        float v0 = sv.Velocity.Y;
        Assert.True(v0 > 0f);
        host.RunFrames(10);
        Assert.True(sv.VerticalNormalizedPosition < after, "kept moving");
        Assert.True(sv.Velocity.Y < v0);
        host.RunFrames(600);
        // Exactly zero is expected, not merely a small value: the coasting has to come to an end.
        Assert.Equal(0f, sv.Velocity.Y);
    }

    [Fact]
    public void ContentSmallerThanTheViewportRestsAtTheTop()
    {
        using var host = new TestHost();
        var sv = Build(ScrollMovement.Clamped);
        host.RunFrames(2);
        // Removing from the last row down keeps the lower indices valid whether or not a child
        // leaves the list at once. Rows 0 to 3 stay: 4 × 50 = 200.
        for (int i = 19; i >= 4; i--) SceneObject.Destroy(sv.Content!.Transform.GetChild(i).SceneObject);
        host.RunFrames(2);
        Assert.Equal(200f, sv.Content!.Rect.Height, 1);
        sv.VerticalNormalizedPosition = 0.3f;
        // With nothing to scroll, the position reads 0 whatever was set, although 0 means the
        // bottom for longer content. The range would otherwise be a zero or negative divisor.
        Assert.Equal(0f, sv.VerticalNormalizedPosition);
        Assert.True(float.IsFinite(sv.Content.ScreenRect.Y));
    }
}
