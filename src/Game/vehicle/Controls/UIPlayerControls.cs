using Apexline.Game.Core;
using Apexline.Game.Race;

namespace Apexline.Game.Vehicle;

/// <summary>
/// The driving controls of a race: one panel per control scheme (the Controls setting picks the
/// shown one), the manual shift, camera and reset buttons, the steering curve shaped by the
/// sensitivity setting. Each frame it writes the active scheme's requests into the player's record,
/// with the keyboard axes "Vertical" and "Horizontal" standing in for a request the scheme leaves at
/// 0, Space as a handbrake, and the high-speed steering factor. It writes nothing while no car is set.
/// </summary>
public class UIPlayerControls : SceneSingleton<UIPlayerControls>
{
    /// <summary>The scheme panels in the order of the Controls setting.</summary>
    public const int SchemeController = 0, SchemeButtons = 1, SchemeTilt = 2, SchemeWheel = 3;

    /// <summary>The sensitivity setting's range: beyond 5 the steering curve's inner keys would cross its centre.</summary>
    public const int MaxSensitivity = 5;

    /// <summary>The scheme panels; the index is the scheme number of the Controls setting.</summary>
    public SceneObject[] pnlsControls = [];
    public UIControls? currentControls;
    public UICarInfo? carInfo;
    /// <summary>The player's driver-input record; set by the player's driver.</summary>
    public CarController? car;
    /// <summary>The steering response, reshaped by the sensitivity setting (at least four keys; keys 1 and 3 move).</summary>
    public Curve? crvSteering;
    /// <summary>The manual shift buttons, shown only with the manual gearbox.</summary>
    public SceneObject[] goManualShift = [];
    public bool manualShift;

    /// <summary>The steering curve of the controls: a softer response round the centre, full lock at the ends.</summary>
    public static Curve DefaultSteeringCurve() => new(new Keyframe(-1f, -1f), new Keyframe(-0.5f, -0.35f), new Keyframe(0f, 0f), new Keyframe(0.5f, 0.35f), new Keyframe(1f, 1f));

    // Not registered when created: the first read of I finds it in the loaded scenes.
    protected override void OnCreated()
    {
        // Copies of the template would otherwise share (and reshape) one curve.
        crvSteering = crvSteering?.Copy();
    }

    protected override void OnStart() => SettingsChanged();

    /// <summary>Applies the scheme, the sensitivities, the steering curve, the layout and the gearbox mode.</summary>
    public void SettingsChanged()
    {
        currentControls = null;
        if (pnlsControls.Length > 0)
        {
            // A stored scheme outside the panels is clamped rather than trusted as an index.
            int scheme = Math.Clamp(GameSettings.Controls, 0, pnlsControls.Length - 1);
            for (int i = 0; i < pnlsControls.Length; i++) pnlsControls[i].SetActive(i == scheme);
            currentControls = pnlsControls[scheme].GetComponent<UIControls>();
        }
        int s = Math.Clamp(GameSettings.ControlsSensitivity, 0, MaxSensitivity);
        int hs = GameSettings.ControlsSensitivityHighSpeed;
        if (currentControls != null)
        {
            currentControls.steeringSensitivity = s / 10f + 1f;
            currentControls.steeringSensitivityHighSpeed = hs / 10f;
            currentControls.LoadLayout();
        }
        carInfo?.UpdateAssists();
        if (crvSteering != null)
        {
            ShapeSteeringCurve(crvSteering, s);
            if (currentControls != null) currentControls.crvSteering = crvSteering;
        }
        bool auto = GameSettings.AutoShift;
        foreach (var o in goManualShift) o.SetActive(!auto);
        car?.UpdateShiftMode(auto);
        manualShift = !auto;
    }

    /// <summary>
    /// Moves the inner keys 1 and 3 to S/11 − 0.5 and 0.5 − S/11 (toward the centre as the
    /// sensitivity rises) and makes the curve piecewise linear. The keys stay strictly between their
    /// neighbours whatever the curve's other keys are, so the curve never folds back.
    /// </summary>
    public static void ShapeSteeringCurve(Curve curve, int sensitivity)
    {
        if (curve.Length < 4) return;
        float s = sensitivity / 11f;
        MoveKeyTime(curve, 3, 0.5f - s);
        MoveKeyTime(curve, 1, s - 0.5f);
        Utils.SetCurveLinear(curve);
    }

    static void MoveKeyTime(Curve curve, int index, float time)
    {
        const float Gap = 1e-3f;
        var keys = curve.Keys;
        float lo = keys[index - 1].Time, hi = index + 1 < keys.Length ? keys[index + 1].Time : float.PositiveInfinity;
        // Between the neighbours (the middle of them when they leave no room).
        time = hi - lo > 2f * Gap ? Math.Clamp(time, lo + Gap, hi - Gap) : (lo + hi) * 0.5f;
        var k = keys[index];
        k.Time = time;
        curve.MoveKey(index, k);
    }

    /// <summary>The speed display switches unit.</summary>
    public void UnitsChanged() => carInfo?.SpeedUnitChanged();

    public float InputSteer() => currentControls?.InputSteer() ?? 0f;
    public float InputAccel() => currentControls?.InputAccel() ?? 0f;
    public float InputBrake() => currentControls?.InputBrake() ?? 0f;
    public bool InputHandBrake() => currentControls?.InputHandbrake() ?? false;
    public bool InputShiftUp() => currentControls?.InputShiftUp() ?? false;
    public bool InputShiftDown() => currentControls?.InputShiftDown() ?? false;

    /// <summary>Positive shifts up, negative down (the manual shift buttons).</summary>
    public void Shift(int i) => car?.Shift(i);

    public void ShiftUp() => Shift(1);

    public void ShiftDown() => Shift(-1);

    /// <summary>The next driving view (the camera button).</summary>
    public void CycleCamera() => CameraManager.I?.camsPlaying?.CycleCamera();

    /// <summary>Puts the player's car back on the track (the reset button).</summary>
    public void ResetCar() => GameManagerBase.I?.ResetPlayerCar();

    protected override void OnUpdate()
    {
        var car = this.car;
        if (car == null) return;
        car.horizontal = InputSteer();
        car.backward = InputBrake();
        car.forward = InputAccel();
        // The keyboard stands in for whatever the scheme leaves at rest.
        float vertical = Input.GetAxis("Vertical");
        if (car.forward == 0f) car.forward = Math.Clamp(vertical, 0f, 1f);
        if (car.backward == 0f) car.backward = MathF.Abs(Math.Clamp(vertical, -1f, 0f));
        if (car.horizontal == 0f) car.horizontal = Input.GetAxis("Horizontal");
        car.horizontal *= HighSpeedFactor(car.v?.velocityForwardKMH ?? 0f, currentControls?.steeringSensitivityHighSpeed ?? 1f);
        car.handbrakeInput = InputHandBrake() || Input.GetKey(KeyCode.Space);
        if (manualShift)
        {
            if (InputShiftUp()) car.Shift(1);
            else if (InputShiftDown()) car.Shift(-1);
        }
    }

    /// <summary>
    /// The steering factor above 100 km/h: 1 + (h − 1) × the speed's place between 80 and 200 km/h, so
    /// it steps at 100 km/h and reaches h at 200 km/h; 1 up to 100 km/h.
    /// </summary>
    public static float HighSpeedFactor(float kmh, float h) => kmh > 100f ? 1f + (h - 1f) * Math.Clamp((kmh - 80f) / 120f, 0f, 1f) : 1f;
}
