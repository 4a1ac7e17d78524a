/*
 * Checks how an element's anchors, pivot, position and size delta become a rectangle on screen,
 * and when a canvas does that work again. Most tests make one element through a shared helper, run
 * frames in a TestHost and read the rectangle back. Others change the transform directly, feed in
 * broken sizes, or watch the canvas's dirty flags and the static pass counters. Screen size is
 * static state, so tests that alter it set it before building and put 1280×720 back at the end.
 */
using Apexline.Engine.UI;

namespace Apexline.Tests.Engine.UI;

public class LayoutRectTests
{
    /// <summary>
    /// Builds a canvas with one child element and sets its layout values, but runs no frame: the
    /// rectangle is there only after the caller has let the host lay it out.
    /// </summary>
    static (Canvas, LayoutRect) Element(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 pos, Vector2 size, float match = 0.5f)
    {
        var root = ScreenBuilder.Canvas("C", match: match);
        var o = new SceneObject("E", root.Object.Transform);
        var r = o.AddComponent<LayoutRect>();
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.Pivot = pivot;
        r.AnchoredPosition = pos;
        r.SizeDelta = size;
        return (root.Get<Canvas>(), r);
    }

    // Screen rectangles (x, y, w, h in pixels) for anchors, pivot, anchored position and size delta in reference units.
    [Theory]
    [InlineData(1920, 1080, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 860f, 490f, 200f, 100f)]
    [InlineData(1920, 1080, 0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 10f, 20f, 100f, 50f)]
    [InlineData(1920, 1080, 1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 100f, 50f, 1810f, 1020f, 100f, 50f)]
    [InlineData(1920, 1080, 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -20f, 20f, 10f, 1880f, 1060f)]
    [InlineData(1920, 1080, 0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 80f, 0f, 1000f, 1920f, 80f)]
    [InlineData(960, 540, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 430f, 245f, 100f, 50f)]
    [InlineData(960, 540, 0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 5f, 10f, 50f, 25f)]
    [InlineData(960, 540, 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -20f, 10f, 5f, 940f, 530f)]
    [InlineData(960, 540, 1f, 0f, 1f, 0f, 0f, 0.5f, 0f, 0f, 100f, 100f, 960f, -25f, 50f, 50f)]
    public void RectangleOnScreenFollowsAnchorsPivotAndOffsets(int sw, int sh, float amx, float amy, float axx, float axy,
        float px, float py, float x, float y, float w, float h, float ex, float ey, float ew, float eh)
    {
        Screen.SetSize(sw, sh);
        using var host = new TestHost();
        // Screen edge = (anchor point + position − pivot × size) × scale. In the first row that is
        // 960 + 0 − 0.5 × 200 = 860. With stretched anchors the delta is added to the parent's
        // size, so −40 gives 1920 − 40 = 1880 and, with a centred pivot, 20 free on each side. At
        // 960×540 the scale is 0.5, which halves the results. Parts may lie off screen, as the Y
        // of −25 shows.
        var (_, r) = Element(new(amx, amy), new(axx, axy), new(px, py), new(x, y), new(w, h));
        host.RunFrames(1);
        var s = r.ScreenRect;
        Assert.Equal(ex, s.X, 2);
        Assert.Equal(ey, s.Y, 2);
        Assert.Equal(ew, s.Width, 2);
        Assert.Equal(eh, s.Height, 2);
        // The size outlives this test, so the value other tests count on is put back.
        Screen.SetSize(1280, 720);
    }

    /// <summary>
    /// The expected scales follow from a 1920×1080 reference. At 3840×1080 the width ratio is 2 and
    /// the height ratio 1: match 0 takes the width, match 1 the height, and 0.5 their geometric
    /// mean, √(2 × 1) = 1.41421, where a plain average would give 1.5.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0f, 1f)]
    [InlineData(3840, 1080, 0f, 2f)]
    [InlineData(3840, 1080, 1f, 1f)]
    [InlineData(3840, 1080, 0.5f, 1.41421f)]
    [InlineData(1280, 720, 0.5f, 0.66667f)]
    public void CanvasScaleMatchesWidthOrHeight(int sw, int sh, float match, float expected)
    {
        Screen.SetSize(sw, sh);
        using var host = new TestHost();
        var c = ScreenBuilder.Canvas("C", match: match).Get<Canvas>();
        host.RunFrames(1);
        Assert.Equal(expected, c.Scale, 3);
        // The canvas measures itself in reference units, so dividing the pixels by the scale gives
        // its width: 3840 / 2 = 1920.
        Assert.Equal(sw / expected, c.Rect.Rect.Width, 1);
        Screen.SetSize(1280, 720);
    }

    [Fact]
    public void OffsetsAreTheCornersDistancesFromTheAnchors()
    {
        using var host = new TestHost();
        var (_, r) = Element(Vector2.Zero, Vector2.One, new(0.25f, 0.75f), Vector2.Zero, Vector2.Zero);
        // The pivot is off centre on purpose: setting one corner changes size and position
        // together, and the other corner must stay put whatever the pivot.
        r.OffsetMin = new Vector2(10, 20);
        r.OffsetMax = new Vector2(-30, -40);
        Assert.Equal(new Vector2(10, 20), r.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), r.OffsetMax);
        host.RunFrames(1);
        var parent = r.ParentRect()!.Rect;
        // The insets add up: 10 on the left and 30 on the right make 40, 20 below and 40 above
        // make 60.
        Assert.Equal(parent.Width - 40, r.Rect.Width, 3);
        Assert.Equal(parent.Height - 60, r.Rect.Height, 3);
    }

    [Fact]
    public void ScreenPointsConvertToElementSpaceAndBack()
    {
        Screen.SetSize(1280, 720);
        using var host = new TestHost();
        var (_, r) = Element(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(100, 50), new(300, 200));
        r.Transform.LocalRotation = Rotations.Euler(new Vector3(0, 0, 30));
        r.Transform.LocalScale = new Vector3(2, 2, 1);
        host.RunFrames(1);
        // With the pivot at (0, 0) local space runs from 0 to 300 and 0 to 200, so this point is
        // inside the element and must still count as inside after the turn and the scaling.
        var local = new Vector2(120, 80);
        var screen = r.LocalToScreen(local);
        Assert.True(r.ScreenToLocal(screen, out var back));
        Assert.Equal(local.X, back.X, 2);
        Assert.Equal(local.Y, back.Y, 2);
        Assert.True(r.ContainsScreenPoint(screen));
        var corners = new Vector3[4];
        r.GetWorldCorners(corners);
        Assert.Equal(r.LocalToScreen(Vector2.Zero), new Vector2(corners[0].X, corners[0].Y));
        // A scale of zero on one axis flattens the element, so no inverse exists and the
        // conversion must report failure instead of returning a point.
        r.Transform.LocalScale = new Vector3(0, 1, 1);
        Assert.False(r.ScreenToLocal(screen, out _));
    }

    [Fact]
    public void TransformMovedByTheGameKeepsItsPlace()
    {
        using var host = new TestHost();
        var (_, r) = Element(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 100));
        host.RunFrames(1);
        var before = r.Transform.LocalPosition;
        // Game code moves the transform behind the layout's back. The layout has to take the 37
        // units over into the anchored position; the second frame shows that they are neither
        // undone nor added twice.
        r.Transform.LocalPosition = before + new Vector3(0, 37, 0);
        host.RunFrames(2);
        Assert.Equal(37f, r.AnchoredPosition.Y, 3);
        Assert.Equal(before.Y + 37, r.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void AScaleOrTurnAloneIsNoMoveOfTheElement()
    {
        using var host = new TestHost();
        var (_, r) = Element(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 100));
        r.AnchoredPosition = new Vector2(0, 20);
        // At this moment the transform still holds its position from before the layout. If a
        // change of scale were read as a move, that stale position would overwrite the 20 set
        // above.
        r.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f); // before the first layout
        host.RunFrames(1);
        Assert.Equal(20f, r.AnchoredPosition.Y, 3);
        r.AnchoredPosition = new Vector2(0, 50);
        r.Transform.LocalRotation = Rotations.AngleAxis(10f, Vector3.UnitZ); // before the next layout
        host.RunFrames(1);
        Assert.Equal(50f, r.AnchoredPosition.Y, 3);
        Assert.Equal(r.PivotPosition.Y, r.Transform.LocalPosition.Y, 3);
    }

    [Theory]
    [InlineData(-500f, -500f)]
    [InlineData(0f, 0f)]
    [InlineData(float.NaN, float.PositiveInfinity)]
    public void ZeroNegativeOrBrokenSizesGiveFiniteEmptyRectangles(float w, float h)
    {
        using var host = new TestHost();
        var root = ScreenBuilder.Canvas("C");
        // Grid cells and spacing of zero leave nothing to divide by when counting how many columns
        // fit, so this covers division by zero besides the bad sizes.
        root.Group("G", g => g.Size(w, h).Vertical(fit: true)
            .Label("L", "text").Button("B", "b")
            .Group("Grid", x => x.Size(w, h).Grid(new(0, 0), 0).Image("I").Image("J")));
        host.RunFrames(2);
        foreach (var r in root.Object.GetComponentsInChildren<LayoutRect>())
        {
            var s = r.ScreenRect;
            Assert.True(float.IsFinite(s.X) && float.IsFinite(s.Y) && float.IsFinite(s.Width) && float.IsFinite(s.Height), r.Name + " " + s);
            // A NaN fails this comparison too, so it rules out more than negative sizes.
            Assert.True(r.Rect.Width >= 0 && r.Rect.Height >= 0, r.Name);
        }
    }

    [Fact]
    public void UnchangedFramesDoNotRebuildTheDrawing()
    {
        using var host = new TestHost();
        var (c, r) = Element(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 100));
        var img = r.SceneObject.AddComponent<Image>();
        host.RunFrames(2);
        Assert.False(c.layoutDirty || c.visualDirty);
        var list = c.draws.Commands;
        var first = list[0];
        // The counters are static and may already have counted other work, so only their change
        // over the three idle frames matters.
        long passes = UserInterface.LayoutPasses, builds = UserInterface.DrawBuilds;
        host.RunFrames(3);
        Assert.Equal((passes, builds), (UserInterface.LayoutPasses, UserInterface.DrawBuilds));
        Assert.Equal(first.Position.A, c.draws.Commands[0].Position.A);
        // A colour needs new draw commands but no new layout, so just the visual flag may be set.
        img.Color = Color.Red;
        Assert.True(c.visualDirty);
        Assert.False(c.layoutDirty);
        host.RunFrames(1);
        Assert.Equal(Color.Red, c.draws.Commands[0].Color);
        // A new order and a new child must also reach the commands: one for each of the two
        // images.
        r.Transform.SetAsFirstSibling();
        var sibling = new SceneObject("Sibling", r.Transform.Parent!);
        sibling.AddComponent<LayoutRect>();
        sibling.AddComponent<Image>();
        host.RunFrames(1);
        Assert.Equal(2, c.draws.Count);
    }
}
