using Apexline.Game.Vehicle;

namespace Apexline.Game.Race;

/// <summary>
/// The view between the front wheels: fixed to the car at <see cref="Cameras.camBetweenFrontWheels"/>
/// with the speed shake; while it is on, the car's body and the driver's helmet are hidden, and they
/// come back when it is switched off or follows another car. Main thread.
/// </summary>
public class CameraPlayerBetweenFrontWheels : CameraPlayer
{
    /// <summary>The car whose body this view hid; shown again on a switch-off or a new target.</summary>
    CarComponents? hidden;

    public override Vector3 GetOffset(Cameras c) => c.camBetweenFrontWheels;

    public override void PlaceCamera() => PlaceRigidWithShake();

    public override void Enable()
    {
        base.Enable();
        // No car followed yet: nothing to hide.
        if (targetComponents == null || !IsAlive(targetComponents)) return;
        ShowBody(targetComponents, false);
        hidden = targetComponents;
    }

    public override void Disable()
    {
        base.Disable();
        ShowHidden();
    }

    // The body comes back on the old car before the view follows the new one (else a target change
    // while this view is on would leave the old car without a body); an enabled view hides the new one.
    public override void SetTarget(CarComponents car)
    {
        ShowHidden();
        base.SetTarget(car);
        if (!Enabled) return;
        ShowBody(car, false);
        hidden = car;
    }

    void ShowHidden()
    {
        if (hidden != null && IsAlive(hidden)) ShowBody(hidden, true);
        hidden = null;
    }

    static void ShowBody(CarComponents car, bool show)
    {
        car.SetupVisuals();
        car.visuals!.prntNormal?.SetActive(show);
        car.ik?.ToggleHelmet(show);
    }
}
