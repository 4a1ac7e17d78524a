/*
 * Compares a UI canvas rendered into a texture with a plain texture holding the same design, to
 * catch a picture that comes out upside down or mirrored. Both are put on identical quads, the
 * plain one at x = -0.6 and the canvas at x = 0.6, and one capture is sampled at matching points
 * on each. The design is different at the top, the bottom and the bottom left, so a flip on either
 * axis changes at least one sample. Finally the render texture is read back directly.
 */
using Apexline.Engine.UI;

namespace Apexline.Tests.Engine.RaylibBackend;

/// <summary>A canvas drawn into a render texture, shown on a quad beside the same picture as a plain texture.</summary>
public class TextureCanvasPictureTests
{
    /// <summary>A quad of a metre facing −Z, texture coordinate (0,0) at its bottom left.</summary>
    static Mesh Quad()
    {
        // The texture coordinates rise with x and y, so a texture's bottom row must appear at the
        // quad's lower edge.
        var m = new Mesh
        {
            Vertices = [new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0)],
            Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
            UV = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)],
            Indices = [0, 1, 2, 0, 2, 3],
        };
        m.RecalculateBounds();
        return m;
    }

    static Color32 Pixel(Picture pic, Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        return pic.At(Math.Clamp((int)s.X, 0, pic.Width - 1), Math.Clamp(pic.Height - 1 - (int)s.Y, 0, pic.Height - 1));
    }

    [Fact]
    public void ACanvasInARenderTextureShowsOnAMeshTheWayUpAPlainTextureDoes()
    {
        using var w = new WindowTest();
        var cam = RenderScenes.MainCamera(new Vector3(0, 0, -2.2f), Vector3.Zero, CameraClearFlags.SolidColor);
        cam.ClearColor = Color.Black;
        // The picture: red over blue, a green square at the bottom left.
        var tex = new Texture(64, 64);
        // Row 0 is the bottom of the texture. The green square takes 16 of 64 texels, a quarter of
        // each side, which matches the anchors of 0.25 given to the canvas's corner image.
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
                tex.Pixels[y * 64 + x] = Color32.From(x < 16 && y < 16 ? Color.Green : y >= 32 ? Color.Red : Color.Blue);
        tex.Apply();
        var target = new RenderTexture(128, 128, 0);
        var root = ScreenBuilder.Canvas("Panel");
        var canvas = root.Get<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        canvas.ClearColor = Color.Blue;
        canvas.TargetTexture = target;
        root.Image("Top", color: Color.Red, build: n => n.Anchors(new(0, 0.5f), new(1, 1)));
        root.Image("Corner", color: Color.Green, build: n => n.Anchors(Vector2.Zero, new(0.25f, 0.25f)));
        RenderScenes.Body("Texture", Quad(), new Material("Unlit") { MainTexture = tex }, new Vector3(-0.6f, 0, 0));
        RenderScenes.Body("Canvas", Quad(), new Material("Unlit") { MainRenderTexture = target }, new Vector3(0.6f, 0, 0));
        var pic = w.Capture("texture-canvas-quad");

        foreach (float x in new[] { -0.6f, 0.6f })
        {
            string side = x < 0 ? "texture" : "canvas";
            var top = Pixel(pic, cam, new Vector3(x, 0.3f, 0));
            // Moved right by 0.2 to miss the green square, which covers the quad from x - 0.5 to x
            // - 0.25; the corner sample at x - 0.4 falls inside it.
            var bottom = Pixel(pic, cam, new Vector3(x + 0.2f, -0.3f, 0));
            var corner = Pixel(pic, cam, new Vector3(x - 0.4f, -0.4f, 0));
            Assert.True(top.R > 200 && top.B < 60, side + " top " + top);
            Assert.True(bottom.B > 200 && bottom.R < 60, side + " bottom " + bottom);
            Assert.True(corner.G > 200 && corner.R < 60, side + " bottom left " + corner);
        }
        // The canvas is not drawn on the screen itself, and its texture reads back as drawn.
        Assert.True(pic.At(5, pic.Height - 5).R < 20, "screen corner " + pic.At(5, pic.Height - 5));
        var back = WindowThread.Run(() => Graphics.ReadPixels(target));
        // Read-back rows count from the bottom too: row 120 of 128 is in the red upper half, and
        // (4, 4) is in the green corner of 32 by 32 pixels.
        Assert.Equal(Color32.From(Color.Red), back.GetPixel(64, 120));
        Assert.Equal(Color32.From(Color.Green), back.GetPixel(4, 4));
    }
}
