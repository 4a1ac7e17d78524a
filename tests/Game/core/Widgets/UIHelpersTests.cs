/*
 * Exercises the small interface helpers: template copies, start-up panels, scroll checks,
 * dropdowns, highlights, fills, swaying and pulsing images, backgrounds, panel placeholders and
 * rectangle functions. Most tests follow one path: build nodes on a pixel canvas, attach the
 * component, set its fields, then run frames and read the result. Where a component reads its
 * fields on activation, its object stays inactive until they are set. Timed tests use a step of
 * 0.1 s, so frame counts translate directly into seconds.
 */
using Apexline.Engine.UI;
using Apexline.Game.Core;
using StrataUtils.Runtime;

namespace Apexline.Tests.Game.Core;

public class UIHelpersTests
{
    /// <summary>A 400×300 area on a pixel canvas and, under it, a stretched template with 10-unit margins.</summary>
    static (ScreenNode Area, SceneObject Template) Area()
    {
        // The half scale and the inactive state are set on purpose to differ from the defaults, so
        // a test can tell what a copy keeps and what it changes.
        var root = UiScenes.PixelCanvas();
        root.Group("Area", a => a.Centered(400, 300).Group("Row", r => r.Fill(10)));
        var template = root["Area/Row"].Object;
        template.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        template.SetActive(false);
        return (root["Area"], template);
    }

    [Fact]
    public void ACopiedTemplateIsOnAndFillsItsAnchorsWhenAskedElseKeepsItsOffsets()
    {
        using var t = new TestHost();
        var (area, template) = Area();
        // With true the offsets are cleared and the copy takes the area's full 400 by 300. With
        // false the 10-unit margins stay, giving 400 - 20 = 380 by 300 - 20 = 280. No parent is
        // passed here, so the copy goes under the template's own parent.
        var filled = UI.InstantiateUIPrefab(template, true);
        var kept = UI.InstantiateUIPrefab<LayoutRect>(template, area.Object.Transform, false)!;
        t.RunFrames(1);
        Assert.True(filled.ActiveSelf);
        Assert.Same(area.Object.Transform, filled.Transform.Parent);
        // The template's scale survives the copy; Rect.Size below is measured before scaling, so
        // it is not halved.
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), filled.Transform.LocalScale);
        Assert.Equal(new Vector2(400, 300), filled.GetComponent<LayoutRect>()!.Rect.Size);
        Assert.Equal(new Vector2(380, 280), kept.Rect.Size);
        Assert.False(template.ActiveSelf);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void AStartHelperHidesItsPanelAndMakesItFill(bool disable, bool shown)
    {
        using var t = new TestHost();
        var (area, _) = Area();
        var panel = new SceneObject("Panel", area.Object.Transform);
        // Inactive until the helper has its disable flag, because the helper acts when the panel
        // is switched on.
        panel.SetActive(false);
        var r = panel.AddComponent<LayoutRect>();
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.One;
        // An uneven margin that must be gone afterwards in both cases, whether or not the panel
        // stays visible.
        r.OffsetMin = new Vector2(30, 30);
        panel.AddComponent<UIStartHelper>().disable = disable;
        panel.SetActive(true);
        Assert.Equal(shown, panel.ActiveSelf);
        Assert.Equal((Vector2.Zero, Vector2.Zero), (r.OffsetMin, r.OffsetMax));
    }

    [Fact]
    public void RequestsWithinASecondGiveOneScrollCheckASecondAfterTheFirst()
    {
        using var t = new TestHost(0.1f);
        var root = UiScenes.PixelCanvas();
        // One 100-unit item in a 500-unit strip leaves nothing to scroll; the wider and the exact
        // cases are built from this same strip further down.
        root.ScrollView("Strip", c => c.Horizontal(fit: true).Group("Item", i => i.Prefer(width: 100, height: 50)), horizontal: true, vertical: false,
            build: s => s.Centered(500, 100));
        var strip = root["Strip"];
        var helper = strip.Object.AddComponent<UIScrollRectHelper>();
        helper.scrl = strip.Get<ScrollView>();
        helper.mask = strip["Viewport"].Get<Mask>();
        helper.content = strip["Viewport/Content"].Rect;
        t.RunFrames(1);
        // This request starts the one-second wait. The later ones come at 0.3 s and 0.6 s and must
        // not restart it.
        helper.NotifyUpdate();
        t.RunFrames(3);
        helper.NotifyUpdate();
        t.RunFrames(3);
        helper.NotifyUpdate();
        t.RunFrames(3);
        // At 0.9 s the check is still pending, and the scroll view keeps its initial enabled
        // state.
        Assert.True(helper.scrl.Enabled && helper.pendingUpdate);
        // Brings the time to 1.1 s, past the first request's second but well before 1.6 s, when a
        // wait restarted by the last request would end.
        t.RunFrames(2);
        Assert.False(helper.pendingUpdate);
        Assert.False(helper.scrl.Enabled); // narrower than the viewport
        Assert.False(helper.mask.Enabled);

        // Nine items of 100 units are at least 900 wide against a 500-unit strip, so scrolling and
        // mask must both come back on.
        for (int i = 0; i < 8; i++) strip["Viewport/Content"].Group("More " + i, g => g.Prefer(width: 100, height: 50));
        helper.NotifyUpdate();
        t.RunFrames(11);
        Assert.True(helper.scrl.Enabled);
        Assert.True(helper.mask.Enabled);

        helper.content.Transform.LocalScale = Vector3.One;
        var view = helper.scrl.Viewport;
        var exact = strip["Viewport/Content"];
        // The children are copied to an array first, because destroying them can change the
        // collection being walked.
        foreach (var child in exact.Object.Transform.Children.ToArray()) SceneObject.Destroy(child.SceneObject);
        exact.Group("Exact", g => g.Prefer(width: view.Rect.Width, height: 50));
        // Padding would add to the item's width and make the content wider than the viewport,
        // spoiling the exact fit tested here.
        exact.Get<HorizontalLayoutGroup>().Padding = default;
        t.RunFrames(1);
        // Confirms the precondition: the two widths are equal, so the check below really meets the
        // boundary. Scrolling was on before it, so turning off is a visible change.
        Assert.Equal(view.Rect.Width, helper.content.Rect.Width, 3);
        helper.NotifyUpdate();
        t.RunFrames(11);
        Assert.False(helper.scrl.Enabled); // as wide as the viewport: no scrolling
    }

    [Fact]
    public void ADropDownIsFilledWithoutRaisingItsChangeAndItsItemsRunTheirSetUp()
    {
        using var t = new TestHost();
        var root = UiScenes.PixelCanvas();
        root.Dropdown("Cars", ["none"]);
        int changes = 0;
        // Subscribed before Init, so that a change raised while filling or selecting would be
        // counted.
        root["Cars"].Get<Dropdown>().ValueChanged.Add(_ => changes++);
        var init = root["Cars"].Object.AddComponent<UIDropdownInit>();
        // The three names replace the initial "none" instead of joining it, and index 2 is the
        // last of them.
        init.Init(["Aurel 4", "Brava GT", "Corsa R"], 2);
        Assert.Equal(2, init.Current);
        Assert.Equal(3, init.dropdown!.Options.Count);
        Assert.Equal(0, changes);

        var item = new SceneObject("Item").AddComponent<UIDropdownItem>();
        int setups = 0;
        item.onSetup.Add(() => setups++);
        // Two frames, so a set-up repeated on each frame would give 2 instead of 1.
        t.RunFrames(2);
        Assert.Equal(1, setups);
    }

    [Fact]
    public void HighlightsSwapTheSpritesOfEveryImage()
    {
        using var t = new TestHost();
        var normal = Sprite.Whole(Texture.Solid(Color.Grey));
        var lit = Sprite.Whole(Texture.Solid(Color.White));
        var root = UiScenes.PixelCanvas();
        root.Image("A", normal).Image("B", normal);
        var holder = new SceneObject("Tab");
        // Activation records the image's current sprite as the default, so the images must be
        // assigned while the object is still off.
        holder.SetActive(false);
        var h = holder.AddComponent<UIHighlightComponentImage>();
        h.imgHighlight = [root["A"].Get<Image>(), root["B"].Get<Image>()];
        h.sprtHighlight = lit;
        holder.SetActive(true);
        Assert.Same(normal, h.sprtDefault);
        UIHighlightComponent.UpdateStates([h], true);
        Assert.All(h.imgHighlight, i => Assert.Same(lit, i.Sprite));
        // Switching off restores the recorded sprite, which works only because the default was
        // taken before the first highlight.
        UIHighlightComponent.UpdateStates([h], false);
        Assert.All(h.imgHighlight, i => Assert.Same(normal, i.Sprite));
    }

    [Fact]
    public void FillsCopyToSlidersAndMoveSmoothlyInGameTime()
    {
        using var t = new TestHost(0.1f);
        var root = UiScenes.PixelCanvas();
        root.Image("Bar").Slider("Slider", 0, 1, 0);
        var img = root["Bar"].Get<Image>();
        img.Type = ImageType.Filled;
        var slider = root["Slider"].Get<Slider>();
        int changes = 0;
        slider.ValueChanged.Add(_ => changes++);
        var copy = root["Bar"].Object.AddComponent<UICopyImageFillToSlider>();
        copy.img = img;
        copy.sldr = slider;
        // Limits the copied value only: the image may fill to 1 while the slider stops at 0.8.
        copy.clampMax = 0.8f;
        var smooth = root["Bar"].Object.AddComponent<UIImageSmoothFill>();
        smooth.img = img;
        img.FillAmount = 0f;

        // Targets are held within 0 to 1, so 1.7 becomes 1 here and -0.2 becomes 0 later.
        smooth.SetTarget(1.7f);
        Assert.Equal(1f, smooth.GetTarget());
        t.RunFrames(1);
        // One step of 0.1 s moves the fill from 0 to 0.5; two more bring it to exactly 1 without
        // passing it.
        Assert.Equal(0.5f, img.FillAmount, 4);
        t.RunFrames(2);
        Assert.Equal(1f, img.FillAmount);
        Assert.Equal(0.8f, slider.Value, 4);
        // The slider moved from 0 to 0.8, yet its change event stayed silent, so listeners do not
        // take the copy for user input.
        Assert.Equal(0, changes);
        smooth.SetTarget(-0.2f);
        Assert.Equal(0f, smooth.GetTarget());
        // The target is now 0 while the fill is 1, so only the stopped game time keeps the image
        // from moving.
        Time.TimeScale = 0f;
        t.RunFrames(3);
        Assert.Equal(1f, img.FillAmount);
    }

    [Fact]
    public void ASwayingImageStopsAtItsAngleAndSwingsBack()
    {
        using var t = new TestHost(0.1f);
        var sway = new SceneObject("Logo").AddComponent<RotateImageUI>();
        // The first frame picks the speed at random; the fixed values are set after it so that
        // they are not overwritten.
        t.RunFrames(1);
        Assert.InRange(sway.rotationSpeed, 0.5f, 2f);
        sway.rotationSpeed = 4f;
        // A step is 4 × 0.1 = 0.4 degrees. From 11.9 it would reach 12.3, so the angle is held at
        // 12 and the direction flips; the next step gives 12 - 0.4 = 11.6.
        sway.currentRotationAngle = 11.9f;
        t.RunFrames(1);
        Assert.Equal(12f, sway.currentRotationAngle);
        Assert.Equal(-1f, sway.rotationDirection);
        Assert.Equal(12f, Rotations.ToEuler(sway.Transform.Rotation).Z, 3);
        t.RunFrames(1);
        Assert.Equal(11.6f, sway.currentRotationAngle, 3);
    }

    [Fact]
    public void APulsingImageReachesItsSizeAndPicksAnother()
    {
        using var t = new TestHost(0.1f);
        var pulse = new SceneObject("Star").AddComponent<ScaleImageUI>();
        // Lets the component make its own start-up choices before the test replaces target and
        // speed.
        t.RunFrames(1);
        Assert.Same(pulse.GetComponent<LayoutRect>(), pulse.rectTransform);
        pulse.Transform.LocalScale = Vector3.One;
        pulse.targetScale = 1.25f;
        pulse.scaleSpeed = 1f;
        // Each step adds 1 × 0.1, so two give 1.2. Z stays at 1, since only width and height
        // pulse.
        t.RunFrames(2);
        Assert.Equal(new Vector3(1.2f, 1.2f, 1f), pulse.Transform.LocalScale);
        // A full step would reach 1.3; the scale stops at the target of 1.25 instead, and a new
        // target is picked in the same frame.
        t.RunFrames(1);
        Assert.Equal(1.25f, pulse.Transform.LocalScale.X, 5);
        Assert.InRange(pulse.targetScale, 0.5f, 2f);
        Assert.NotEqual(1.25f, pulse.targetScale);
    }

    /// <summary>
    /// SizeDelta is the amount added beyond the stretched anchors. At 1024 by 768 the width needed
    /// is 768 × 16/9 ≈ 1365.3, so about 341.3 is added. At 2520 by 1080 the height needed is 2520 ×
    /// 9/16 = 1417.5, so 337.5 is added.
    /// </summary>
    [Theory]
    [InlineData(1024, 768, true)]  // 4:3: the 16:9 picture is widened
    [InlineData(2520, 1080, false)] // 21:9: it grows in height
    public void ABackgroundCoversTheScreenAtItsProportions(int w, int h, bool widens)
    {
        using var t = new TestHost();
        var root = UiScenes.PixelCanvas();
        Screen.SetSize(w, h);
        root.Image("Background", Sprite.Whole(new Texture(160, 90)), build: b => b.Fill());
        var fitter = root["Background"].Object.AddComponent<ImageAspectRatioFitter>();
        fitter.imgBackground = root["Background"].Get<Image>();
        t.RunFrames(1);
        var sd = fitter.imgBackground.Rect.SizeDelta;
        float a = 160f / 90f;
        if (widens) Assert.Equal((a * h - w, 0f), (sd.X, sd.Y));
        else Assert.Equal((0f, w / a - h), (sd.X, sd.Y));
        // Whichever side grew, the picture must cover the whole screen; 0.01 allows for rounding.
        Assert.True(fitter.imgBackground.Rect.Rect.Width >= w - 0.01f && fitter.imgBackground.Rect.Rect.Height >= h - 0.01f);
    }

    [Fact]
    public void APanelPlaceholderCopiesItsPanelInPlaceAndTellsWhenSwitchedOff()
    {
        using var t = new TestHost();
        var root = UiScenes.PixelCanvas();
        var template = ScreenBuilder.CanvasTemplate("Settings");
        // Size and position differ from zero so that the reset of the copy shows.
        template.Rect.SizeDelta = new Vector2(300, 200);
        template.Rect.AnchoredPosition = new Vector2(40, 40);
        var holder = new SceneObject("Slot", root.Object.Transform);
        // The placeholder makes its copy on activation, so the template and the listener must be
        // in place before that.
        holder.SetActive(false);
        holder.AddComponent<LayoutRect>();
        var prox = holder.AddComponent<UIPrefabProxPanel>();
        prox.pnl = template.Object;
        int off = 0;
        prox.onDisable.Add(() => off++);
        holder.SetActive(true);
        // On activation the field stops pointing at the template and holds the copy made under the
        // placeholder.
        Assert.NotSame(template.Object, prox.pnl);
        Assert.Same(holder.Transform, prox.pnl!.Transform.Parent);
        var r = prox.pnl.GetComponent<LayoutRect>()!;
        Assert.Equal((Vector2.Zero, Vector2.Zero), (r.AnchoredPosition, r.SizeDelta));
        holder.SetActive(false);
        Assert.Equal(1, off);
    }

    /// <summary>
    /// The rectangle spans x from 10 to 30 and y from 20 to 40, and both limits are exclusive: 10
    /// fails on x alone, while 29.9 and 39.9 pass.
    /// </summary>
    [Theory]
    [InlineData(15f, 25f, true)]
    [InlineData(10f, 25f, false)] // on the left edge
    [InlineData(30f, 40f, false)] // on the upper-right corner
    [InlineData(29.9f, 39.9f, true)]
    public void APointOnARectanglesEdgeIsOutside(float x, float y, bool inside) =>
        Assert.Equal(inside, Misc.Contains(new Vector2(x, y), new Rect(10, 20, 20, 20)));

    [Fact]
    public void ScreenRectanglesComeFromTheCorners()
    {
        using var t = new TestHost();
        var root = UiScenes.PixelCanvas();
        root.Group("Box", b => b.At(Vector2.Zero, 200, 100, 50, 60));
        t.RunFrames(1);
        var box = root["Box"].Rect;
        var r = Misc.GetScreenRectFromRectTransform(box);
        Assert.Equal(new Rect(50, 60, 200, 100), r);
        // Starts out empty, so a match proves that the call filled the caller's rectangle through
        // the reference.
        var again = default(Rect);
        Misc.GetScreenRectFromRectTransformNonAlloc(box, ref again);
        Assert.Equal(r, again);
    }
}
