/*
 * Renders the cockpit in a real window twice, once with the car's readings at rest and once with
 * them raised, and compares the two pictures inside the dashboard's rectangle. The camera hangs on
 * the car's visuals, so the dashboard lies at the same pixels in both and they can be compared one
 * to one. The test passes when the panel is large enough, has bright marks and has changed enough.
 */
using Apexline.Game.Race;
using Apexline.Game.Vehicle;

namespace Apexline.Tests.Game.Race.Cameras;

/// <summary>The in-car dashboard seen from the driver's seat, at rest and then with the needles and read-outs moved.</summary>
public class DashboardPictureTests
{
    /// <summary>A camera at the model's cockpit anchor looking ahead and a little down, as the cockpit view stands.</summary>
    static Camera Cockpit(CarComponents car)
    {
        // Made a child of the visuals, so the anchor can be used directly as a local position. The
        // 9° pitch tilts the view down.
        var v = car.Visuals;
        var o = new SceneObject("Cockpit camera", v.Transform);
        o.Transform.SetLocalPositionAndRotation(v.cams!.camFirstPerson, Rotations.Euler(9f, 0f, 0f));
        var cam = o.AddComponent<Camera>();
        (cam.NearClip, cam.FieldOfView) = (0.05f, 60f);
        cam.ClearFlags = CameraClearFlags.Sky;
        return cam;
    }

    /// <summary>The dashboard quad's rectangle on screen, pixels from the top left (as pictures count).</summary>
    static (int X0, int Y0, int X1, int Y1) OnScreen(Camera cam, UICarDashboard d, Picture pic)
    {
        var b = d.PanelQuad!.Mesh!.Bounds;
        var m = d.PanelQuad.Transform;
        // All four corners are projected, because in perspective any of them can be the outermost
        // one.
        var pts = new[] { b.Min, b.Max, new Vector3(b.Min.X, b.Max.Y, 0), new Vector3(b.Max.X, b.Min.Y, 0) }.Select(p => cam.WorldToScreenPoint(m.TransformPoint(p))).ToArray();
        int Clamp(float v, int n) => Math.Clamp((int)v, 0, n - 1);
        // Screen points count Y from the bottom and pictures from the top, so the highest point
        // gives the top row: Y 200 in a height of 540 is row 340. Clamping keeps a partly hidden
        // panel inside the picture.
        return (Clamp(pts.Min(p => p.X), pic.Width), Clamp(pic.Height - pts.Max(p => p.Y), pic.Height), Clamp(pts.Max(p => p.X), pic.Width), Clamp(pic.Height - pts.Min(p => p.Y), pic.Height));
    }

    /// <summary>(car, its dashboard's style).</summary>
    [Theory]
    [InlineData(0, "two dials")]
    [InlineData(5, "a stretching rev needle, speed in miles")]
    [InlineData(8, "a shift-light bar")]
    public void TheCockpitShowsTheDashboardAndItsGaugesMoveWithTheCar(int id, string style)
    {
        using var w = new WindowTest(960, 540);
        var (car, dash) = DashboardScenes.Car(id);
        RenderScenes.Sun();
        var cam = Cockpit(car);
        w.RunFrames(2);
        DashboardScenes.Readings(dash.v!, 0f, 900f, 0);
        // The gauges move over time, so the frames before each capture let them travel to the new
        // readings.
        w.RunFrames(90);
        var rest = w.Capture("dashboard-cockpit-" + id + "-rest");
        DashboardScenes.Readings(dash.v!, 140f, 6200f, 4);
        car.carUser!.distanceDriven = 12_345f;
        w.RunFrames(90);
        var moving = w.Capture("dashboard-cockpit-" + id + "-moving");

        // Pixels are read on the window's thread. The texture's figures only feed the failure
        // message, where they help tell an empty panel from one that is badly lit.
        var panelPic = WindowThread.Run(() => Graphics.ReadPixels(dash.PanelTexture!));
        int texMax = panelPic.Pixels.Max(p => p.R + p.G + p.B), texMin = panelPic.Pixels.Min(p => (int)p.A);
        var (x0, y0, x1, y1) = OnScreen(cam, dash, moving);
        // The panel must cover more than a fortieth of the picture, about 12,960 of 960 × 540
        // pixels.
        Assert.True((x1 - x0) * (y1 - y0) > moving.Width * moving.Height / 40, style + ": the dashboard covers " + (x0, y0, x1, y1));
        int changed = 0, lit = 0, brightest = 0;
        // Both end rows and columns are included, which is why the area below adds 1 to each side.
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                Color32 a = rest.At(x, y), b = moving.At(x, y);
                // The three channel differences are summed, so small changes of light up to 90 in
                // total do not count as movement.
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 90) changed++;
                if (b.R + b.G + b.B > 360) lit++;
                brightest = Math.Max(brightest, b.R + b.G + b.B);
            }
        int area = (x1 - x0 + 1) * (y1 - y0 + 1);
        Assert.True(lit > area / 400, style + ": bright marks on the dashboard: " + lit + " of " + area + " in " + (x0, y0, x1, y1) + ", the brightest " + brightest + " (texture " + texMax + ", least alpha " + texMin + ")");
        Assert.True(changed > area / 200, style + ": pixels the moving needles and read-outs changed: " + changed + " of " + area);
    }
}
