using Apexline.Engine.UI;

namespace Apexline.Game.Vehicle;

/// <summary>
/// Base of the driving control schemes: the on-screen throttle, brake and handbrake buttons (held
/// by pointer events, with the touch-held ramp of their <see cref="UIButton"/>), the sensitivities
/// and the steering curve the hub hands over. Each scheme answers the six requests the hub reads
/// once per frame.
/// </summary>
public class UIControls : Component
{
    public SceneObject? btnGas, btnBrake, btnHandbrake;
    public bool handbrake;
    public float steering, brake, gas;
    /// <summary>1 + the sensitivity setting / 10.</summary>
    public float steeringSensitivity = 1f;
    /// <summary>The high-speed sensitivity setting / 10.</summary>
    public float steeringSensitivityHighSpeed = 1f;
    public Curve? crvSteering;
    public UIButton? bGas, bBrake, bHandbrake;

    /// <summary>Steering, -1 left to 1 right.</summary>
    public virtual float InputSteer() => steering;

    public virtual float InputAccel() => bGas != null && bGas.pressed ? bGas.inputValue : gas;

    public virtual float InputBrake() => bBrake != null && bBrake.pressed ? bBrake.inputValue : brake;

    public virtual bool InputHandbrake() => (bHandbrake != null && bHandbrake.pressed) || handbrake;

    public virtual bool InputShiftUp() => false;

    public virtual bool InputShiftDown() => false;

    protected override void OnStart() => Startup();

    /// <summary>Wires the pedal buttons: each holds its value between pointer-down and pointer-up.</summary>
    protected virtual void Startup()
    {
        Hold(btnGas, v => gas = v ? 1f : 0f);
        Hold(btnBrake, v => brake = v ? 1f : 0f);
        Hold(btnHandbrake, v => handbrake = v);
        bGas = btnGas?.GetComponent<UIButton>();
        bBrake = btnBrake?.GetComponent<UIButton>();
        bHandbrake = btnHandbrake?.GetComponent<UIButton>();
    }

    /// <summary>Adds a pointer-down (true) and pointer-up (false) listener to a button's event trigger.</summary>
    protected static void Hold(SceneObject? button, Action<bool> set)
    {
        if (button?.GetComponent<PointerEventTrigger>() is not { } trigger) return;
        trigger.Add(PointerEventKind.Down, _ => set(true));
        trigger.Add(PointerEventKind.Up, _ => set(false));
    }

    /// <summary>The steering curve at t (t itself before the hub handed one over).</summary>
    protected float Curve(float t) => crvSteering != null ? crvSteering.Evaluate(t) : t;

    /// <summary>Applies the player's saved on-screen layout to this scheme's panel.</summary>
    public virtual void LoadLayout() => GetComponent<UIControlCustomizationLoader>()?.ReloadLayout();
}
