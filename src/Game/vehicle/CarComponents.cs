using System.Collections;
using Apexline.Game.Core;
using Apexline.Game.Garage;
using Apexline.Game.Online;
using Apexline.Game.Race;

namespace Apexline.Game.Vehicle;

/// <summary>
/// The aggregate of one car, on the root of the car template: the references to the car's physics,
/// effects, sound, driver, culling and visual model, and the car's lifecycle state. Nothing of the car
/// runs on its own: while the car is <see cref="State.Active"/> this component steps the physics in
/// every physics step and, in every frame, the wheel visuals, the effects, the driver and the sound, in
/// that order. It creates the visual model, sets the ride height and frees the car's own decal texture.
/// Main thread only.
/// </summary>
public class CarComponents : Component
{
    public enum State { NotSetup = 0, Active = 1, Replay = 2, Inactive = 3, MP = 4 }

    /// <summary>The catalog record of this car model; set by <see cref="BaseSetup"/>.</summary>
    public CarData? data;
    public Rovix.Vehicle? vehicle;
    public VehicleEffects? effects;
    public RigidBody? rb;
    /// <summary>The animated driver, when one sits in the car.</summary>
    public IKDriverController? ik;
    public CustomCullingCar? culling;
    /// <summary>The AI driving the car, when an AI does.</summary>
    public AIController? aiController;
    public CarUser? carUser;
    public CarAudio? carAudio;
    /// <summary>True for the local player's car.</summary>
    public bool isPlayer;
    public CarVisuals? visuals;
    State _state = State.NotSetup;
    /// <summary>The tyre pattern of the customisation, read by the wheel visuals.</summary>
    public int tyreId;

    /// <summary>Raised when the car becomes or stops being the camera target.</summary>
    public event Action<bool>? onTargetStatusChanged;

    /// <summary>Decal texture slot of the body material.</summary>
    public const string DecalSlot = "Texture_Decal";

    /// <summary>The visual model, created on first use.</summary>
    public CarVisuals Visuals
    {
        get
        {
            SetupVisuals();
            return visuals!;
        }
        set => visuals = value;
    }

    public Cameras? Cams => visuals?.cams;

    /// <summary>The AI tuning of this car model.</summary>
    public CarAIValues? AI => data != null ? Cars.I?.cars[data.saveID].AI : null;

    /// <summary>
    /// The lifecycle state. Replay and Inactive stop the wheels; Active starts them again with the
    /// steering the wheel models show and freshly reset wheel state.
    /// </summary>
    public State state
    {
        get => _state;
        set
        {
            _state = value;
            if (vehicle == null) return;
            switch (value)
            {
                case State.Replay or State.Inactive:
                    vehicle.SetWheels(false);
                    break;
                case State.Active:
                    vehicle.SetWheels(true);
                    ResumeSteering(vehicle);
                    vehicle.ResetWheels();
                    break;
            }
        }
    }

    // The wheel models show the steering last applied (the replay or the rewind left them so): the
    // wheels and the steering axles take it up again. The model's yaw reads back in 0..360 and holds
    // the toe too; the steering angle is the yaw wrapped to (-180, 180] less the toe.
    static void ResumeSteering(Rovix.Vehicle v)
    {
        if (v.WheelFL is not { } fl || v.WheelFR is not { } fr) return;
        float left = SteeringShown(fl), right = SteeringShown(fr);
        fl.setCurrentSteer(left);
        fr.setCurrentSteer(right);
        foreach (var a in v.mAxleList)
            if (a.hasSteering()) a.SetCurrentSteerAngle(left);
    }

    /// <summary>The steering angle a wheel's transform shows, degrees (toe removed).</summary>
    public static float SteeringShown(Rovix.Wheel w) => Mathx.WrapAngle(w.getWheelTransform().LocalEulerAngles.Y - w.mToeAngle);

    /// <summary>Creates the visual model when there is none yet.</summary>
    public void SetupVisuals()
    {
        if (visuals != null) return;
        var template = data != null ? Cars.I?.cars[data.saveID].Prefab : null;
        var model = template != null ? SceneObject.Instantiate(template, Transform) : new SceneObject("Model", Transform);
        visuals = CarVisuals.Of(model);
        visuals.components = this;
        if (visuals.meshCollider is { } mc)
        {
            // The collision mesh belongs to the car's body, on the car layer, which the ghost
            // recovery switches; re-entered so the body takes it up at its new place.
            var o = mc.SceneObject;
            bool active = o.ActiveSelf;
            o.SetActive(false);
            mc.SetParent(Transform, false);
            mc.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            o.Layer = GameSettings.layerCar;
            o.SetActive(active);
            if (vehicle != null) vehicle.coll = o;
        }
        AdoptModelWheels(model);
    }

    // A generated model carries a wheel model at each wheel anchor; the car's wheels are the
    // vehicle's, so each wheel takes the model's wheel of its place until customisation replaces it.
    void AdoptModelWheels(SceneObject model)
    {
        if (vehicle == null || model.GetComponent<Apexline.Content.Cars.CarModel>() is not { } m) return;
        foreach (var a in m.wheels)
        {
            if (a.anchor?.Find("WheelModel") is not { } w || a.axle >= vehicle.mAxleList.Length) continue;
            var axle = vehicle.mAxleList[a.axle];
            var wheel = a.isLeft ? axle.mWheelLeft : axle.mWheelRight;
            if (wheel.mWheelModel != null) continue;
            w.SetParent(wheel.getWheelTransform(), false);
            w.LocalPosition = Vector3.Zero;
            wheel.mWheelModel = WheelModel.Of(w.SceneObject);
        }
    }

    /// <summary>Catalog set-up, right after the car template is placed: the car's record, model and physics; an offline car drops its networking parts.</summary>
    public void BaseSetup(int index, bool isMP)
    {
        var car = Cars.I!.cars[index];
        data = car.Data;
        SetupVisuals();
        if (vehicle != null && car.Stats is { } stats) vehicle.Setup(stats);
        AdoptModelWheels(visuals!.SceneObject);
        if (isMP) return;
        SceneObject.DestroyImmediate(GetComponent<MP_CarController>());
        SceneObject.DestroyImmediate(GetComponent<NetworkRigidbodyCar>());
        SceneObject.DestroyImmediate(GetComponent<NetworkObject>());
    }

    /// <summary>Race set-up: the look, the effects, the driver (added by the caller), optionally the sound; then the car is active.</summary>
    public void Setup(CarCustomization.Settings settings, GameSettings.Difficulty difficulty, bool setupAudio)
    {
        SetupVisuals();
        CarCustomization.ApplyCustomizationToCar(visuals!, settings, null);
        effects?.Setup();
        if (GetComponent<CarUser>() is { } user) user.Setup(difficulty);
        else Log.Error(Name + ": a car is set up for a race without a driver");
        if (setupAudio && GameSettings.I?.carAudioPrefab.Value is { } sound)
            SceneObject.Instantiate(sound, Transform).GetComponent<CarAudio>()?.Setup(this);
        state = State.Active;
    }

    /// <summary>Showroom set-up: the player's look drawn into the given decal texture, the car settles on its wheels and then holds still.</summary>
    public void SetupForMenu(RenderTexture? rtDecals)
    {
        DisableMenuScripts();
        SetupVisuals();
        CarCustomization.ApplyCustomizationToCar(visuals!, CarCustomization.GetCarCustomizationPlayer(data?.saveID ?? 0), rtDecals);
        if (rb != null) rb.Constraints |= BodyConstraints.FreezePositionX | BodyConstraints.FreezePositionZ;
        state = State.Active;
        StartRoutine(HoldStill());
    }

    IEnumerator HoldStill()
    {
        yield return Wait.Seconds(2f);
        if (rb != null) rb.IsKinematic = true;
    }

    /// <summary>Removes what a display car does not need: its effects, its camera anchors and its dashboard.</summary>
    public void DisableMenuScripts()
    {
        foreach (var e in GetComponentsInChildren<VehicleEffects>(true)) SceneObject.DestroyImmediate(e);
        effects = null;
        foreach (var c in GetComponentsInChildren<Cameras>(true)) SceneObject.DestroyImmediate(c);
        SetupVisuals();
        if (visuals!.dashboard != null) SceneObject.DestroyImmediate(visuals.dashboard.SceneObject);
        visuals.dashboard = null;
    }

    /// <summary>The first-person view hides the driver's helmet and shows the dashboard (a catalog model without one is logged once).</summary>
    public void OnFirstPerson(bool fp)
    {
        ik?.ToggleHelmet(!fp);
        if (visuals?.dashboard is { } d && IsAlive(d)) d.Toggle(fp);
        else if (fp && !noDashboardLogged && data != null)
        {
            noDashboardLogged = true;
            Log.Warning(Name + ": the model has no dashboard; the cockpit shows none");
        }
    }

    bool noDashboardLogged;

    public void TargetStatusChanged(bool isTarget) => onTargetStatusChanged?.Invoke(isTarget);

    /// <summary>
    /// Ride height from a customisation value: value ÷ the customisation's factor, within its range,
    /// as the model's local height (eased, or at once); the cockpit, chase and hood camera anchors
    /// rise with it on every call.
    /// </summary>
    public void SetSuspensionHeight(int i, bool lerp)
    {
        var range = Customization.I?.suspensionRange ?? new FloatVector2(-0.1f, 0.05f);
        float h = Math.Clamp(i / Customization.suspensionFactor, range.x, MathF.Max(range.x, range.y));
        var v = Visuals;
        var lerper = v.GetComponent<LerpSuspensionHeight>();
        if (lerp)
        {
            lerper ??= v.SceneObject.AddComponent<LerpSuspensionHeight>();
            lerper.SetTarget(h);
        }
        else
        {
            lerper?.SetTarget(h);
            var p = v.Transform.LocalPosition;
            v.Transform.LocalPosition = new Vector3(p.X, h, p.Z);
        }
        if (v.cams is { } c && IsAlive(c))
        {
            var up = new Vector3(0f, h, 0f);
            c.camFirstPerson += up;
            c.camFirstPersonHigh += up;
            c.camThirdPerson += up;
            c.camThirdPersonFar += up;
            c.camHood += up;
        }
    }

    /// <summary>Destroys the car's object at once.</summary>
    public void Destroy() => SceneObject.DestroyImmediate(SceneObject);

    protected override void OnPhysicsStep()
    {
        if (_state == State.Active && IsAlive(vehicle)) vehicle!.FixedUpdateCustom(Time.FixedDeltaTime, true);
    }

    // A part that is missing (or was destroyed) is skipped.
    protected override void OnUpdate()
    {
        if (_state != State.Active) return;
        if (IsAlive(vehicle)) vehicle!.UpdateCustom();
        if (IsAlive(effects)) effects!.UpdateCustom();
        if (IsAlive(carUser)) carUser!.UpdateCustom();
        if (IsAlive(carAudio)) carAudio!.UpdateCustom();
    }

    // Outside the menus each car owns its decal texture; the shared transparent one stays.
    protected override void OnDestroyed()
    {
        if (!Runtime.HasCurrent || Utils.IsInMainMenu()) return;
        var body = visuals?.rendererBody?.Material;
        if (body?.GetTexture(DecalSlot) is not { } decal) return;
        if (System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(decal) == GameSettings.texTransparentID) return;
        body.SetTexture(DecalSlot, null);
    }
}
