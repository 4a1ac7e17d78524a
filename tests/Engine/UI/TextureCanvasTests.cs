/*
 * Runs UI canvases in a test host frame by frame and checks their layout, pointer hits and
 * recorded draw commands. The first class gives a canvas a target texture and follows the
 * texture's version, its cleared pixels and the canvas's place among the texture overlays. The
 * second builds a panel with a needle and a text, changes one of them, and compares counters and
 * quads from before and after the next frame. Sizes and drawings are settled when the host runs a
 * frame, so the tests change something, run frames, then look.
 */
using Apexline.Engine.UI;

namespace Apexline.Tests.Engine.UI;

/// <summary>A canvas with a target texture: laid out at the texture's size, drawn into it instead of the screen, never hit by the pointer.</summary>
public class TextureCanvasTests
{
    /// <summary>
    /// Builds a canvas filled by a red image that accepts the pointer, so a hit test can tell
    /// whether the canvas takes part. With ConstantPixelSize the expected layout size can be given
    /// directly in pixels. The image is fetched inside the build callback, which has to run before
    /// the Image call returns, as img is handed back straight after.
    /// </summary>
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
        // A width of 0 selects the screen, and the height is then not read.
        var target = w > 0 ? new RenderTexture(w, h, 0) : null;
        var (canvas, img) = PixelCanvas(target);
        host.RunFrames(2);
        var size = canvas.Rect.Rect.Size;
        Assert.True(size == (target == null ? new Vector2(1280, 720) : new Vector2(w, h)), what + ": laid out at " + size);
        // The point (0.5, 0.5) lies inside even the 1×1 canvas, so a miss there cannot be
        // explained by the canvas being too small.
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
        // The version is read after the canvas is switched off. Two frames must leave it as it is,
        // and one frame after switching on again must raise it by exactly one.
        int version = target.Version;
        host.RunFrames(2);
        Assert.Equal(version, target.Version);
        Assert.DoesNotContain(canvas, TextureOverlays.All);
        canvas.SceneObject.SetActive(true);
        host.RunFrames(1);
        Assert.Equal(version + 1, target.Version);
        // Headless nothing is drawn: the texture reads back as the canvas cleared it.
        var back = Graphics.ReadPixels(target);
        // The red image fills the canvas, so blue at a pixel inside the 64×32 texture can come
        // from ClearColor but not from the image.
        Assert.Equal(Color32.From(Color.Blue), back.GetPixel(3, 3));
        canvas.TargetTexture = null;
        host.RunFrames(1);
        // One frame after the target is removed the canvas must have grown from 64×32 to the whole
        // 1280×720 screen.
        Assert.Equal(new Vector2(1280, 720), canvas.Rect.Rect.Size);
        Assert.DoesNotContain(canvas, TextureOverlays.All);
    }
}

/// <summary>A canvas drawn again because one element turned: nothing is laid out, and texts beside it are drawn as before, or anew where they changed.</summary>
public class RedrawTests
{
    /// <summary>
    /// Builds the needle, 10 wide and 200 high, and a three-character label of size 40 beside it.
    /// Their colours and textures let the tests pick each one's quads out of the shared draw list.
    /// </summary>
    static (Canvas Canvas, LayoutRect Needle, Text Text) Panel()
    {
        Screen.SetSize(1280, 720);
        var root = ScreenBuilder.Canvas("Panel");
        var canvas = root.Get<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        LayoutRect? needle = null;
        Text? text = null;
        root.Image("Needle", color: Color.Red, build: n => { n.At(new(0.5f, 0.5f), 10, 200); needle = n.Rect; });
        root.Label("Speed", "123", 40, build: n => { n.At(new(0.2f, 0.5f), 200, 60); text = n.Get<Text>(); });
        return (canvas, needle!, text!);
    }

    /// <summary>
    /// Finds the text's quads by the font page that holds the glyph '1' at size 40, the size given
    /// to the label in Panel; a different label size there needs the same change here. ToList runs
    /// the query at once, whereas a lazy one would read the commands of a later drawing.
    /// </summary>
    static List<Quad> TextQuads(Canvas c, Text t) =>
        c.draws.Commands.Where(k => k.Kind == DrawList.Kind.Quad && k.Texture != null && k.Texture == t.ResolvedFont.Glyph('1', 40).Page).Select(k => k.Position).ToList();

    /// <summary>(case, what changes, whether the canvas is laid out again).</summary>
    [Theory]
    [InlineData("the needle turns", "turn", false)]
    [InlineData("the needle is scaled", "scale", false)]
    [InlineData("the needle moves", "move", true)]
    [InlineData("the text changes", "text", true)]
    public void OnlyAMoveOrANewTextLaysTheCanvasOutAgainAndEveryChangeIsDrawn(string what, string change, bool layout)
    {
        using var host = new TestHost();
        var (canvas, needle, text) = Panel();
        host.RunFrames(2);
        var before = TextQuads(canvas, text);
        Assert.Equal(3, before.Count);
        // The counters are shared by the whole interface and keep running, so the test compares
        // differences and not totals.
        long passes = UserInterface.LayoutPasses, builds = UserInterface.DrawBuilds;
        switch (change)
        {
            case "turn": needle.Transform.LocalRotation = Rotations.Euler(0, 0, 30); break;
            case "scale": needle.Transform.LocalScale = new Vector3(1, 0.5f, 1); break;
            case "move": needle.AnchoredPosition += new Vector2(50, 0); break;
            case "text": text.Content = "4567"; break;
        }
        host.RunFrames(1);
        Assert.True(UserInterface.DrawBuilds - builds == 1, what + ": drawn again " + (UserInterface.DrawBuilds - builds));
        Assert.True(UserInterface.LayoutPasses - passes == (layout ? 1 : 0), what + ": laid out " + (UserInterface.LayoutPasses - passes));
        var after = TextQuads(canvas, text);
        // "4567" needs four quads where "123" needed three. In the other cases the text's quads
        // must have the same positions in the same order.
        if (change == "text") Assert.Equal(4, after.Count);
        else Assert.Equal(before, after);
        var needleQuad = canvas.draws.Commands.First(k => k.Kind == DrawList.Kind.Quad && k.Color == Color.Red).Position;
        // The needle's long side of 200, turned by 30 degrees, spans 200 × sin 30° = 100 in X,
        // against 0 when upright. The short side of 10 could not reach the limit of 50 at any
        // angle.
        if (change == "turn") Assert.True(MathF.Abs(needleQuad.A.X - needleQuad.B.X) > 50f, what + ": the needle's quad " + needleQuad.A + " " + needleQuad.B);
    }

    [Fact]
    public void AKeptTextFollowsItsElementAndItsColour()
    {
        using var host = new TestHost();
        var (canvas, needle, text) = Panel();
        host.RunFrames(2);
        var before = TextQuads(canvas, text);
        text.Rect.AnchoredPosition += new Vector2(0, 100);
        // The needle turns in the same frame in which the text moves, so the text has to follow
        // its element while another part of the canvas changes too.
        needle.Transform.LocalRotation = Rotations.Euler(0, 0, 10);
        host.RunFrames(1);
        var moved = TextQuads(canvas, text);
        Assert.All(moved.Zip(before), p => Assert.Equal(100f, p.First.A.Y - p.Second.A.Y, 3));
        text.Color = Color.Green;
        host.RunFrames(1);
        // The needle is red and nothing else in the panel is made green, so a green quad must
        // belong to the text.
        Assert.Contains(canvas.draws.Commands, k => k.Kind == DrawList.Kind.Quad && k.Color == Color.Green);
    }
}
