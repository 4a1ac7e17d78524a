/*
 * Runs frames without a window and checks what the cameras would show: the visibility flags that a
 * frame's culling leaves on each renderer, the rays of an orthographic camera, material copies and
 * screen captures. A change to a camera's mask or distances shows in the flags only after another
 * frame, so the tests run one before reading them.
 */
namespace Apexline.Tests.Engine.Rendering;

public class CullingTests
{
    /// <summary>
    /// A unit cube centred on the given point, so it reaches 0.5 m to each side.
    /// </summary>
    static MeshRenderer Box(Vector3 at, int layer = 0)
    {
        var r = RenderScenes.Body("box", Primitives.Box(Vector3.One), new Material(), at);
        r.SceneObject.Layer = layer;
        return r;
    }

    [Fact]
    public void HeadlessFramesSetVisibleLastFrameFromTheView()
    {
        using var t = new TestHost();
        RenderScenes.MainCamera(Vector3.Zero, new Vector3(0, 0, 10), CameraClearFlags.SolidColor);
        var ahead = Box(new Vector3(0, 0, 10));
        var behind = Box(new Vector3(0, 0, -10));
        var aside = Box(new Vector3(30, 0, 10)); // far outside a 60° view
        var edge = Box(new Vector3(7.2f, 0, 10)); // its corner pokes into the view
        t.RunFrames(1);
        Assert.True(ahead.WasVisible);
        Assert.False(behind.WasVisible);
        Assert.False(aside.WasVisible);
        Assert.True(edge.WasVisible);
        ahead.SceneObject.SetActive(false);
        // No frame runs in between: deactivating the object must clear the flag by itself.
        Assert.False(ahead.WasVisible);
    }

    [Fact]
    public void LayerMaskAndLayerDistancesCull()
    {
        using var t = new TestHost();
        var cam = RenderScenes.MainCamera(Vector3.Zero, new Vector3(0, 0, 10), CameraClearFlags.SolidColor);
        var near = Box(new Vector3(0, 0, 20), layer: 9);
        var far = Box(new Vector3(0, 0, 60), layer: 9);
        var other = Box(new Vector3(0, 0, 60), layer: 10);
        // Limits layer 9 alone. The boxes at 20 and 60 m on that layer fall either side of 50 m,
        // and the one on layer 10, also at 60 m, shows that other layers are unaffected.
        cam.LayerCullDistances[9] = 50f;
        t.RunFrames(1);
        Assert.True(near.WasVisible);
        Assert.False(far.WasVisible);
        Assert.True(other.WasVisible);
        // Clears bit 10 and keeps the other bits, so only the layer of the box that was visible a
        // frame ago is dropped.
        cam.CullingMask = ~(1 << 10);
        t.RunFrames(1);
        Assert.False(other.WasVisible);
    }

    [Fact]
    public void OrthographicCameraSeesAndCastsRaysStraight()
    {
        using var t = new TestHost();
        var cam = RenderScenes.MainCamera(new Vector3(0, 100, 0), Vector3.Zero, CameraClearFlags.SolidColor);
        cam.Transform.Rotation = Rotations.Euler(90f, 0f, 0f);
        cam.Orthographic = true;
        // This is half the height of the view: z = 40 is inside and z = 60 is not. Sideways it
        // reaches 50 × aspect, which the ray from the right edge of the screen confirms below.
        cam.OrthographicSize = 50f;
        var inside = Box(new Vector3(80, 0, 40));
        var outside = Box(new Vector3(0, 0, 60));
        t.RunFrames(1);
        Assert.True(inside.WasVisible);
        Assert.False(outside.WasVisible);
        var ray = cam.ScreenPointToRay(new Vector2(Screen.Width, Screen.Height / 2f));
        Assert.True(Vector3.Distance(-Vector3.UnitY, ray.Direction) < 1e-5f, "direction " + ray.Direction);
        Assert.Equal(50f * cam.Aspect, ray.Origin.X, 2);
    }

    [Fact]
    public void OwnMaterialCopyLeavesTheSharedOneAlone()
    {
        using var t = new TestHost();
        var shared = new Material { Color = Color.Red };
        var a = RenderScenes.Body("a", Primitives.Box(Vector3.One), shared, Vector3.Zero);
        var b = RenderScenes.Body("b", Primitives.Box(Vector3.One), shared, Vector3.Zero);
        // The first call makes the copy and puts it on the renderer; later calls return the same
        // copy, so b keeps the shared red material.
        var own = a.MaterialInstance()!;
        own.Color = Color.Blue;
        Assert.Same(own, a.MaterialInstance());
        Assert.Equal(Color.Red, b.Material!.Color);
        Assert.Equal(Color.Blue, a.Material!.Color);
        // The renderer has no material at this index, which gives null rather than an exception.
        Assert.Null(a.MaterialInstance(3));
    }

    [Fact]
    public void HeadlessScreenshotFailsCleanlyAndReadBackShowsTheClearColour()
    {
        using var t = new TestHost();
        t.ExpectWarning("not taken: nothing was drawn (no window)");
        t.ExpectWarning("Cannot read image " + Path.Combine(t.Folder, "none.png"));
        var req = ScreenCapture.CaptureToPictures();
        CaptureRequest? done = null;
        req.Completed += r => done = r;
        t.RunFrames(1);
        // A capture that fails still completes within the frame and hands back the same request,
        // so a caller waiting on it is not left hanging.
        Assert.Same(req, done);
        Assert.False(req.Succeeded);
        Assert.StartsWith(Path.Combine(Application.PicturesPath, "Apexline"), req.Path);
        var o = new SceneObject("cam");
        var cam = o.AddComponent<Camera>();
        cam.ClearColor = Color.Cyan;
        var tex = ScreenCapture.CaptureCamera(cam, 8, 4);
        Assert.Equal(new Color32(0, 255, 255, 255), tex.GetPixel(3, 2));
        // A file that cannot be read yields a named placeholder texture and the warning expected
        // above, not null.
        Assert.Equal("Missing none.png", ScreenCapture.LoadImage(Path.Combine(t.Folder, "none.png")).Name);
    }
}
