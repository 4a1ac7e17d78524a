/*
 * Checks which element a pointer reaches and which events follow from pressing, moving, scrolling
 * and releasing. Hit tests ask UserInterface directly after a frame has laid the boxes out; event
 * tests drive a UiInput helper, or hand raw input frames to Input, and then look at counters or a
 * log. Boxes are placed from the lower left corner in pixels, so the test points can be compared
 * with their coordinates directly.
 */
using Apexline.Engine.UI;

namespace Apexline.Tests.Engine.UI;

public class PointerEventTests
{
    static ScreenNode Canvas(int sortOrder = 0) => UiScenes.PixelCanvas(sortOrder);

    /// <summary>
    /// Places a box by its lower left corner. The image is picked up inside the build callback,
    /// which must have run by the time the method returns.
    /// </summary>
    static Image Box(ScreenNode parent, string name, float x, float y, float w = 100, float h = 100)
    {
        Image? img = null;
        parent.Image(name, build: n => { n.At(Vector2.Zero, w, h, x, y); img = n.Get<Image>(); });
        return img!;
    }

    [Fact]
    public void TopmostElementThatTakesThePointerWins()
    {
        using var host = new TestHost();
        var root = Canvas();
        var back = Box(root, "Back", 100, 100, 200, 200);
        var front = Box(root, "Front", 150, 150);
        var ghost = Box(root, "Ghost", 150, 150);
        // Ghost covers the same square as Front and was made later, so it would win if it accepted
        // the pointer.
        ghost.AcceptsPointer = false;
        host.RunFrames(1);
        // The point (160, 160) lies in the three boxes, (110, 110) only in Back, which spans 100
        // to 300, and (50, 50) in none.
        Assert.Same(front, UserInterface.HitTest(new(160, 160)));
        Assert.Same(back, UserInterface.HitTest(new(110, 110)));
        Assert.Null(UserInterface.HitTest(new(50, 50)));
        // A canvas of a higher sort order is in front, whatever was made first.
        var top = Canvas(5);
        // Over spans 140 to 180, so it contains the point that Front won before.
        var over = Box(top, "Over", 140, 140, 40, 40);
        host.RunFrames(1);
        Assert.Same(over, UserInterface.HitTest(new(160, 160)));
    }

    [Fact]
    public void CanvasGroupThatDoesNotBlockLetsThePointerThrough()
    {
        using var host = new TestHost();
        var root = Canvas();
        var back = Box(root, "Back", 100, 100);
        Image? inner = null;
        root.Group("Overlay", g =>
        {
            g.Fill();
            g.Object.AddComponent<CanvasGroup>();
            // Inner covers exactly the same square as Back, so the group's setting alone decides
            // which of them is hit.
            inner = Box(g, "Inner", 100, 100);
        });
        host.RunFrames(1);
        Assert.Same(inner, UserInterface.HitTest(new(150, 150)));
        inner!.GetComponentInParent<CanvasGroup>()!.BlocksPointer = false;
        host.RunFrames(1);
        Assert.Same(back, UserInterface.HitTest(new(150, 150)));
    }

    [Fact]
    public void NonInteractableControlsBlockButDoNotAnswer()
    {
        using var host = new TestHost();
        var input = new UiInput(host);
        var root = Canvas();
        int below = 0, above = 0;
        // The two buttons share one rectangle and the later one is on top, so a click that slipped
        // through a disabled Above would show up in the first counter.
        root.Button("Below", "b", () => below++, b => b.At(Vector2.Zero, 200, 80, 100, 100));
        root.Button("Above", "a", () => above++, b => b.At(Vector2.Zero, 200, 80, 100, 100));
        var aboveButton = root["Above"].Get<Button>();
        host.RunFrames(1);
        input.Click(new(150, 130));
        Assert.Equal((0, 1), (below, above));
        aboveButton.Interactable = false;
        input.Click(new(150, 130));
        Assert.Equal((0, 1), (below, above));
        Assert.Equal(SelectionState.Disabled, aboveButton.State);
        // A group that is not interactable switches its controls off too.
        aboveButton.Interactable = true;
        // The button's own flag is on again here, so the group alone must be what stops the click.
        root["Above"].Object.AddComponent<CanvasGroup>().Interactable = false;
        input.Click(new(150, 130));
        Assert.Equal((0, 1), (below, above));
    }

    [Fact]
    public void ClickNeedsDownAndUpOnTheSameControl()
    {
        using var host = new TestHost();
        var input = new UiInput(host);
        var root = Canvas();
        int a = 0, b = 0;
        root.Button("A", "a", () => a++, n => n.At(Vector2.Zero, 100, 60, 0, 0));
        root.Button("B", "b", () => b++, n => n.At(Vector2.Zero, 100, 60, 300, 0));
        host.RunFrames(1);
        // A spans 0 to 100 and B 300 to 400 across. The press lands on A and the release on B, so
        // neither has seen a whole click.
        input.MoveTo(new(50, 30));
        input.Press(new(50, 30));
        input.MoveTo(new(350, 30));
        input.Release();
        Assert.Equal((0, 0), (a, b));
        input.Click(new(350, 30));
        Assert.Equal((0, 1), (a, b));
    }

    [Fact]
    public void EventTriggersAddedAtRunTimeSeeEveryKindInOrder()
    {
        using var host = new TestHost();
        var input = new UiInput(host);
        var root = Canvas();
        var box = Box(root, "Box", 100, 100);
        var log = new List<string>();
        var trigger = box.SceneObject.AddComponent<PointerEventTrigger>();
        // Handlers are added for each kind in the enum, so an event that should not occur would
        // appear in the log and fail the comparison.
        foreach (var k in Enum.GetValues<PointerEventKind>()) trigger.Add(k, _ => log.Add(k.ToString()));
        host.RunFrames(1);
        // Starting outside the box makes the next move produce the Enter.
        input.MoveTo(new(10, 10));
        input.MoveTo(new(150, 150));
        input.Scroll(new(150, 150), 1);
        input.Press(new(150, 150));
        input.MoveTo(new(152, 151)); // under the threshold: no drag yet
        // Now 20 units from the press on each axis, the pointer is past the threshold, and this
        // one move yields both BeginDrag and the first Drag.
        input.MoveTo(new(170, 170));
        input.MoveTo(new(180, 180));
        input.Release();
        input.MoveTo(new(10, 10));
        // The release happens over the box at (180, 180), yet there is no Click because the press
        // had turned into a drag. Up comes before EndDrag.
        Assert.Equal(["Enter", "Scroll", "Down", "BeginDrag", "Drag", "Drag", "Up", "EndDrag", "Exit"], log);
    }

    [Fact]
    public void TouchesPressDragAndReleaseLikeTheMouse()
    {
        using var host = new TestHost();
        var root = Canvas();
        var box = Box(root, "Box", 100, 100);
        var log = new List<string>();
        var trigger = box.SceneObject.AddComponent<PointerEventTrigger>();
        trigger.Add(PointerEventKind.Down, e => log.Add("down " + e.PointerId));
        trigger.Add(PointerEventKind.Up, e => log.Add("up " + e.PointerId));
        trigger.Add(PointerEventKind.Click, e => log.Add("click " + e.PointerId));
        host.RunFrames(1);
        // The mouse is parked far from the box, so the events can come only from the touch with id
        // 3.
        var f = new InputFrame { MousePosition = new(900, 900) };
        f.Touches.Add(new TouchPoint(3, new(150, 150)));
        Input.BeginFrame(f);
        host.RunFrames(1);
        var g = f.Clone();
        // A finger that is missing from the next frame counts as lifted; no separate release is
        // sent. As it did not move, a click follows the up.
        g.Touches.Clear();
        Input.BeginFrame(g);
        host.RunFrames(1);
        Assert.Equal(["down 3", "up 3", "click 3"], log);
    }

    [Fact]
    public void HandlerThatThrowsIsLoggedAndOthersGoOn()
    {
        using var host = new TestHost();
        var input = new UiInput(host);
        var root = Canvas();
        int clicks = 0;
        root.Button("B", "b", () => throw new InvalidOperationException("boom"), n => n.At(Vector2.Zero, 100, 60, 0, 0));
        // A second handler on the same button: it must still run, and the error of the first must
        // end up in the log.
        root["B"].Get<Button>().Clicked.Add(() => clicks++);
        host.ExpectError(": InvalidOperationException: boom");
        using var log = new LogCapture();
        host.RunFrames(1);
        input.Click(new(50, 30));
        Assert.Equal(1, clicks);
        Assert.Contains(log.Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void MaskedContentIsHitOnlyInsideTheMask()
    {
        using var host = new TestHost();
        var root = Canvas();
        Image? inside = null;
        root.Group("Viewport", v =>
        {
            v.At(Vector2.Zero, 100, 100, 100, 100);
            v.Object.AddComponent<Mask>();
            // The content is three times as wide as the viewport and reaches from 100 to 400 on
            // screen, while the mask ends at 200. The point at 250 is therefore inside the content
            // but cut off.
            inside = Box(v, "Content", 0, 0, 300, 100);
        });
        host.RunFrames(1);
        Assert.Same(inside, UserInterface.HitTest(new(150, 150)));
        Assert.Null(UserInterface.HitTest(new(250, 150)));
    }
}
