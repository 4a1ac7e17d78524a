using Apexline.Engine.UI;

namespace Apexline.Tests.Engine.UI;

/// <summary>A canvas with a target texture: laid out at the texture's size, drawn into it instead of the screen, never hit by the pointer.</summary>
public class TextureCanvasTests
{
    static (Canvas Canvas, Image Button) PixelCanvas(RenderTexture? target)
    {
        Screen.SetSize(1280, 720);
        var root = ScreenBuilder.Canvas("Panel");
        var canvas = root.Get<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        canvas.TargetTexture = target;
        Image? img = null;
        root.Image("Cover", color: Color.Red, build: n => { n.Fill(); img = n.Get<Image>(); img.AcceptsPointer = true; });
        return (canvas, img!);
    }

    /// <summary>(case, target texture size or 0 for the screen, whether a point on it is hit, whether the screen's overlay draws it).</summary>
    [Theory]
    [InlineData("on the screen", 0, 0, true)]
    [InlineData("into a 256×128 texture", 256, 128, false)]
    [InlineData("into a 1×1 texture", 1, 1, false)]
    public void ACanvasCoversItsTargetAndOnlyAScreenCanvasTakesThePointer(string what, int w, int h, bool onScreen)
    {
        using var host = new TestHost();
        var target = w > 0 ? new RenderTexture(w, h, 0) : null;
        var (canvas, img) = PixelCanvas(target);
        host.RunFrames(2);
        var size = canvas.Rect.Rect.Size;
        Assert.True(size == (target == null ? new Vector2(1280, 720) : new Vector2(w, h)), what + ": laid out at " + size);
        Assert.True((UserInterface.HitTest(new Vector2(0.5f, 0.5f)) == img) == onScreen, what + ": hit");
        Assert.True(TextureOverlays.All.Contains(canvas) == !onScreen, what + ": among the texture overlays");
        if (target != null) Assert.True(target.Version >= 2, what + ": drawn into each frame, version " + target.Version);
    }

    [Fact]
    public void TheTargetComesAndGoesWithTheCanvasAndSettingNoneReturnsItToTheScreen()
    {
        using var host = new TestHost();
        var target = new RenderTexture(64, 32, 0);
        var (canvas, _) = PixelCanvas(target);
        canvas.ClearColor = Color.Blue;
        host.RunFrames(1);
        canvas.SceneObject.SetActive(false);
        int version = target.Version;
        host.RunFrames(2);
        Assert.Equal(version, target.Version);
        Assert.DoesNotContain(canvas, TextureOverlays.All);
        canvas.SceneObject.SetActive(true);
        host.RunFrames(1);
        Assert.Equal(version + 1, target.Version);
        // Headless nothing is drawn: the texture reads back as the canvas cleared it.
        var back = Graphics.ReadPixels(target);
        Assert.Equal(Color32.From(Color.Blue), back.GetPixel(3, 3));
        canvas.TargetTexture = null;
        host.RunFrames(1);
        Assert.Equal(new Vector2(1280, 720), canvas.Rect.Rect.Size);
        Assert.DoesNotContain(canvas, TextureOverlays.All);
    }
}
