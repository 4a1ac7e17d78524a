using Apexline.Engine.UI;

namespace Apexline.Game.Vehicle;

/// <summary>
/// A game controller on its rebindable axes and buttons: steering through the steering curve over
/// the whole stick, throttle and brake as bound, the handbrake held, shifts on their buttons. The
/// camera and reset keys press the display's camera and reset buttons while those are shown.
/// </summary>
public class UIControlsController : UIControls
{
    public Button? btnCam, btnReset;
    /// <summary>The display's rewind button; it asks for the rewind key itself.</summary>
    public Button? btnRewind;

    public override float InputSteer() => Curve(InputPlayer.InputSteer);

    public override float InputAccel() => InputPlayer.InputGas;

    public override float InputBrake() => InputPlayer.InputBrake;

    public override bool InputHandbrake() => InputPlayer.InputHandBrake;

    public override bool InputShiftUp() => InputPlayer.InputShiftUp;

    public override bool InputShiftDown() => InputPlayer.InputShiftDown;

    // No on-screen pedals to wire: only the bindings.
    protected override void Startup() => InputPlayer.UpdateSettings();

    protected override void OnUpdate()
    {
        if (Shown(btnCam) && InputPlayer.InputCamChange) btnCam!.Clicked.Invoke();
        if (Shown(btnReset) && InputPlayer.InputCarReset) btnReset!.Clicked.Invoke();
    }

    static bool Shown(Button? b) => b != null && IsAlive(b) && b.SceneObject.ActiveInHierarchy && b.IsActiveAndEnabled;
}
