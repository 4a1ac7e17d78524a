using Apexline.Game.Vehicle;

namespace Apexline.Tests.Game.Vehicle.Controls;

public class PlayerControlsPictureTests
{
    [Theory]
    [InlineData(UIPlayerControls.SchemeButtons, "buttons")]
    [InlineData(UIPlayerControls.SchemeWheel, "wheel")]
    [InlineData(UIPlayerControls.SchemeController, "controller")]
    public void TheOnScreenControlsShowInTheWindow(int scheme, string name)
    {
        using var w = new WindowTest(960, 540);
        RenderScenes.Sun();
        RenderScenes.MainCamera(new Vector3(0, 2, -6), Vector3.Zero);
        var hub = DrivingScenes.Controls(scheme);
        w.RunFrames(3);
        w.Capture("player-controls-" + name);
        Assert.NotNull(hub.currentControls);
    }

    [Fact]
    public void Bindings()
    {
        using var w = new WindowTest(960, 540);
        Resources.RegisterTemplates(typeof(Apexline.Game.Core.GameRun).Assembly);
        SceneObject.Instantiate(Resources.Template(ControllerBindingsScreen.Path)!);
        w.RunFrames(3);
        w.Capture("controller-bindings");
    }
}
