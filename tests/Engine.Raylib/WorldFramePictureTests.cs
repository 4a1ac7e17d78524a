/*
 * Pins down the axes of the world and which side of a surface is drawn, using unlit blocks and
 * planes whose colours can be searched for in the picture. The first test keeps the camera at its
 * default pose and expects +X on the right and +Y at the top. The second draws a floor, turns it
 * over in place and expects it to vanish. MeanX gives the mean column of the matching pixels, or a
 * negative number when none match.
 */
namespace Apexline.Tests.Engine.RaylibBackend;

public class WorldFramePictureTests
{
    [Fact]
    public void ObjectAtPlusXAppearsOnTheRightOfACameraLookingAlongPlusZ()
    {
        using var w = new WindowTest();
        var cam = new SceneObject("MainCamera");
        cam.AddComponent<Camera>().ClearColor = Color.Black;
        Block(new Vector3(2f, 0f, 8f), Color.Red);
        Block(new Vector3(-2f, 0f, 8f), Color.Blue);
        Block(new Vector3(0f, 2f, 8f), Color.Green);
        var pic = w.Capture("world-frame");
        float red = pic.MeanX(c => c.R > 200 && c.G < 60 && c.B < 60);
        float blue = pic.MeanX(c => c.B > 200 && c.R < 60 && c.G < 60);
        Assert.True(red > pic.Width * 0.6f, $"red block at x={red} of {pic.Width}");
        // The lower bound matters: a missing blue block gives a negative mean, which would
        // otherwise count as being on the left.
        Assert.True(blue >= 0 && blue < pic.Width * 0.4f, $"blue block at x={blue}");
        // +Y is up: the green block is in the upper half (rows from the top).
        int greenRow = -1;
        // Stops at the first green row in the middle column. If there is none, greenRow stays -1
        // and the range check fails.
        for (int y = 0; y < pic.Height && greenRow < 0; y++)
            if (pic.At(pic.Width / 2, y).G > 200) greenRow = y;
        Assert.InRange(greenRow, 0, pic.Height / 2);
    }

    [Fact]
    public void OnlyFrontFacesAreDrawn()
    {
        using var w = new WindowTest();
        var cam = new SceneObject("MainCamera");
        cam.Transform.SetPositionAndRotation(new Vector3(0f, 4f, -6f), Rotations.Euler(30f, 0f, 0f));
        cam.AddComponent<Camera>().ClearColor = Color.Black;
        // A floor seen from above is drawn; a ceiling (the floor turned over) above the camera is not.
        var floor = Plane(new Vector3(0f, 0f, 4f), Quaternion.Identity, Color.Green);
        Plane(new Vector3(0f, 6f, 4f), Rotations.Euler(0f, 0f, 180f), Color.Red);
        var pic = w.Capture("front-faces");
        Assert.True(pic.MeanX(c => c.G > 200 && c.R < 60) > 0, "floor seen from above");
        Assert.True(pic.MeanX(c => c.R > 200 && c.G < 60) < 0, "a face turned away is culled");
        // Half a turn about Z leaves the floor where it was and only points its front downwards,
        // so its disappearance is due to culling and not to the view.
        floor.Transform.Rotation = Rotations.Euler(0f, 0f, 180f);
        pic = w.Capture("front-faces-turned");
        Assert.True(pic.MeanX(c => c.G > 200) < 0, "floor seen from below is culled");
    }

    /// <summary>
    /// Returns the object so that a test can turn it between two captures.
    /// </summary>
    static SceneObject Plane(Vector3 pos, Quaternion rot, Color c)
    {
        var o = new SceneObject("plane");
        o.Transform.SetPositionAndRotation(pos, rot);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Plane(6f, 6f);
        r.Material = new Material("Unlit") { Color = c };
        return o;
    }

    static void Block(Vector3 pos, Color c)
    {
        var o = new SceneObject("block");
        o.Transform.Position = pos;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box(Vector3.One);
        r.Material = new Material("Unlit") { Color = c };
    }
}
