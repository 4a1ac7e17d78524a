/*
 * Plays a scripted touch on a button and checks that UIButtonIsPressed reports it only while the
 * finger is down and the button is interactable.
 */
using Apexline.Engine.UI;
using Apexline.Game.Vehicle;

namespace Apexline.Tests.Game.Vehicle.Controls;

public class UIButtonIsPressedTests
{
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void APressCountsOnlyOnAnInteractableButtonAndEndsWhenTheFingerLifts(bool interactable, bool pressed)
    {
        var script = new InputScript();
        using var t = new TestHost(backend: new NullBackend(script));
        var root = UiScenes.PixelCanvas();
        UIButtonIsPressed? held = null;
        root.Button("Look back", "Look back", build: b =>
        {
            b.At(Vector2.Zero, 200, 100, 100, 100);
            b.Get<Button>().Interactable = interactable;
            held = b.Object.AddComponent<UIButtonIsPressed>();
        });
        // Finger 3 lands at frame 1 and lifts at frame 4, so the first three frames end mid-touch
        // and the next three take in the lift.
        script.Touch(1, 3, new Vector2(200, 150)).Lift(4, 3);
        t.RunFrames(3);
        Assert.Equal(pressed, held!.pressed);
        t.RunFrames(3);
        Assert.False(held.pressed);
    }
}
