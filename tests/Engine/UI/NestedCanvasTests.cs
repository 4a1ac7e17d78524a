/*
 * Checks that a canvas inside another canvas leaves the drawing and hit testing to the outer one,
 * and that hiding an element there removes both. One image in a distinctive colour serves as the
 * marker to look for in the draw commands of the two canvases.
 */
using Apexline.Engine.UI;

namespace Apexline.Tests.Engine.UI;

/// <summary>A canvas placed inside another (a screen template instantiated into a display): the outer one draws and hit-tests it.</summary>
public class NestedCanvasTests
{
    static readonly Color Marker = new(0.1f, 0.9f, 0.2f);

    [Theory]
    [InlineData("shown before its panel is hidden", true)]
    [InlineData("hidden in the frame its canvas first appears", false)]
    public void AnElementHiddenUnderAnInnerCanvasLeavesNoDrawingAndNoTarget(string name, bool drawFirst)
    {
        Screen.SetSize(1280, 720);
        using var host = new TestHost();
        var outer = ScreenBuilder.Canvas("Outer", sortOrder: 5);
        ScreenNode? panel = null;
        outer.Group("Panel", p => { p.Fill(); panel = p; });
        var inner = ScreenBuilder.Canvas("Inner", sortOrder: 10);
        // The inner canvas has the higher sort order, yet once it sits under the panel it must not
        // draw by itself.
        inner.Object.Transform.SetParent(panel!.Object.Transform, false);
        inner.Fill();
        SceneObject? scheme = null;
        inner.Group("Scheme", s => { s.Fill(); scheme = s.Object; s.Image("Wheel", color: Marker, build: i => i.Centered(200, 200)); });
        panel.Object.SetActive(false);
        host.RunFrames(1);
        panel.Object.SetActive(true);
        // With frames run here, commands for the marker already exist and must be dropped. Without
        // them, the element is hidden before the inner canvas has been through a single visible
        // frame.
        if (drawFirst) host.RunFrames(2);
        scheme!.SetActive(false);
        host.RunFrames(2);
        foreach (var c in new[] { outer.Get<Canvas>(), inner.Get<Canvas>() })
            Assert.True(!c.draws.Commands.Any(d => d.Color == Marker), name + ": " + c.SceneObject.Name + " still draws the hidden element");
        // This is the middle of the 1280×720 screen, where the 200×200 image would be hit if it
        // were still a target.
        Assert.Null(UserInterface.HitTest(new Vector2(640, 360)));
        scheme.SetActive(true);
        host.RunFrames(1);
        Assert.Single(outer.Get<Canvas>().draws.Commands, d => d.Color == Marker);
        Assert.DoesNotContain(inner.Get<Canvas>().draws.Commands, d => d.Color == Marker); // drawn once, by the outer canvas
    }
}
