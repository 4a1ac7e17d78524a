using Apexline.Game.Vehicle;

namespace Apexline.Tests.Game.Vehicle.Controls;

/// <summary>The driving controls in the window over a car of the catalog on the test track, as the player sees them.</summary>
public class PlayerControlsPictureTests
{
    static bool IsGlyph(Color32 c) => c.R > 200 && c.G > 200 && c.B > 200;

    static (UIPlayerControls Hub, CarComponents Car) Scene(WindowTest w, int scheme)
    {
        DrivingScenes.Catalogs();
        VehicleScenes.RaceManager();
        var track = VehicleScenes.TestTrack();
        var road = track.Road!.SceneObject.AddComponent<MeshRenderer>();
        road.Mesh = track.Road.Mesh;
        road.Materials = [RenderScenes.Lit(new Color(0.35f, 0.35f, 0.37f)), RenderScenes.Lit(new Color(0.2f, 0.5f, 0.15f))];
        var hub = DrivingScenes.Controls(scheme);
        var (p, q) = track.Spot(0);
        var car = DrivingScenes.PlayerCar(0, p, q, hub);
        RenderScenes.Sun();
        var f = q.Forward();
        RenderScenes.MainCamera(p - f * 6.5f + new Vector3(0f, 2.3f, 0f), p + f * 2f + new Vector3(0f, 0.6f, 0f));
        w.RunFrames(30); // the car settles on its wheels
        return (hub, car);
    }

    [Fact]
    public void TheSteeringWheelTurnsClockwiseForARightTurnOverTheCar()
    {
        using var w = new WindowTest(960, 540);
        var (hub, car) = Scene(w, UIPlayerControls.SchemeWheel);
        var wheel = hub.GetComponentInChildren<UISteeringWheel>()!;
        wheel.wheelAngle = -90f; // a quarter turn to the right, left to return for one frame
        w.RunFrame();
        Assert.True(wheel.steerInput > 0.45f);
        Time.TimeScale = 0f;
        var pic = w.Capture("player-controls-wheel");
        Time.TimeScale = 1f;

        var c = wheel.wheelCenter;
        float r = wheel.wheelPosition.Width * 0.5f;
        Color32 At(float dx, float dy) => pic.At((int)(c.X + dx * r), (int)(pic.Height - (c.Y + dy * r)));
        // The spokes were left, right and down; turned clockwise they point up, down and left.
        Assert.True(IsGlyph(At(0f, 0.45f)), "a spoke points up");
        Assert.True(IsGlyph(At(-0.45f, 0f)), "a spoke points left");
        Assert.False(IsGlyph(At(0.45f, 0f)), "no spoke points right");
        Assert.True(IsGlyph(At(0.83f, 0f)) || IsGlyph(At(0.8f, 0f)), "the rim");
        // The hatchback's red paint in the middle of the picture, the pedals bottom right.
        float bodyX = pic.MeanX(p => p.R > 110 && p.R > 2 * p.G && p.R > 2 * p.B);
        Assert.InRange(bodyX, pic.Width * 0.3f, pic.Width * 0.7f);
        Assert.NotNull(car.carUser);
    }

    [Theory]
    [InlineData(UIPlayerControls.SchemeButtons, "buttons")]
    [InlineData(UIPlayerControls.SchemeController, "controller")]
    public void TheSchemesShowTheirOwnButtons(int scheme, string name)
    {
        using var w = new WindowTest(960, 540);
        var (hub, _) = Scene(w, scheme);
        var pic = w.Capture("player-controls-" + name);
        // The steering arrows sit bottom left only in the button scheme; the camera button shows in both.
        var left = DrivingScenes.ScreenCentre(hub.Transform.Find("Buttons/SteerLeft")!.SceneObject);
        bool arrow = false;
        for (int dx = -20; dx <= 20; dx += 4) arrow |= IsGlyph(pic.At((int)left.X + dx, (int)(pic.Height - left.Y)));
        Assert.Equal(scheme == UIPlayerControls.SchemeButtons, arrow);
        var cam = DrivingScenes.ScreenCentre(hub.Transform.Find("Camera")!.SceneObject);
        bool label = false;
        for (int dx = -30; dx <= 30; dx++) label |= IsGlyph(pic.At((int)cam.X + dx, (int)(pic.Height - cam.Y)));
        Assert.True(label, "the camera button's label");
    }

    [Fact]
    public void TheRebindingScreenListsEveryBinding()
    {
        using var w = new WindowTest(960, 540);
        Resources.RegisterTemplates(typeof(Apexline.Game.Core.GameRun).Assembly);
        var screen = SceneObject.Instantiate(Resources.Template(ControllerBindingsScreen.Path)!).GetComponent<InputCustomization>()!;
        screen.InputChangeClick((int)InputTexts.Brake);
        var pic = w.Capture("controller-bindings");
        Assert.Equal("joy_0_axis_9", screen.breakInput!.Content);
        Assert.Equal("JoystickButton5", screen.shiftUpText!.Content);
        Assert.Equal("Changing Brake, Press any button", screen.txtInfo!.Content);
        Assert.False(pic.IsBlank);
    }
}
