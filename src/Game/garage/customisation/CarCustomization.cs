using Apexline.Content.Cars;
using Apexline.Game.Core;
using Apexline.Game.Vehicle;
using Rovix;

namespace Apexline.Game.Garage;

/// <summary>
/// Car customisation: the player's stored look of each car (30 save-store keys per car), the ways a
/// record is obtained (the player's, the car's default, one built from an AI look, a copy), the
/// colour code of every colour field, and putting a record's wheels and ride height onto a car.
/// Main thread only (the save store is).
/// </summary>
public static partial class CarCustomization
{
    /// <summary>Puts a record onto a car: a new wheel model on every wheel, the tyre id and the ride height (at once).</summary>
    public static void ApplyCustomizationToCar(CarVisuals c, Settings customization, RenderTexture? rtDecals)
    {
        var look = customization.visuals ?? new Settings.Visuals();
        var car = c.components;
        if (car?.vehicle is { } v)
            foreach (var axle in v.mAxleList)
            {
                AddWheel(axle.mWheelLeft, look.Rim, look.RimSize, null, null, null, look.BrakeRot, look.Camber);
                AddWheel(axle.mWheelRight, look.Rim, look.RimSize, null, null, null, look.BrakeRot, look.Camber);
            }
        if (car == null) return;
        car.tyreId = look.Tyre;
        car.SetSuspensionHeight(look.SuspensionHeight, false);
    }

    /// <summary>The garage's ride-height slider: the car eases to the new height.</summary>
    public static void ApplySuspensionHeight(CarVisuals c, int o, bool save) => c.components?.SetSuspensionHeight(o, true);

    /// <summary>
    /// Replaces a wheel's visible model by a copy of the shared wheel template under the wheel, scaled
    /// to the wheel (width × 4, 2 × radius, 2 × radius), turned round for a right wheel, with its
    /// caliper at the brake angle and the camber set.
    /// </summary>
    public static void AddWheel(Wheel p, int r, int t, Material? mR, Material? mT, Material? mB, float brakeRot, int camber)
    {
        if (p.mWheelModel != null && Component.IsAlive(p.mWheelModel)) SceneObject.DestroyImmediate(p.mWheelModel.SceneObject);
        p.mWheelModel = null;
        var template = GameSettings.I?.prefabWheel.Value ?? Resources.Template(CarTemplates.WheelModelPath);
        if (template == null) return;
        var o = SceneObject.Instantiate(template, p.getWheelTransform());
        bool left = p.mIsLeft;
        o.Transform.SetLocalPositionAndRotation(Vector3.Zero, left ? Quaternion.Identity : Rotations.Euler(0f, 180f, 0f));
        o.Transform.LocalScale = new Vector3(4f * p.getWidth(), 2f * p.getRadius(), 2f * p.getRadius());
        var model = WheelModel.Of(o);
        if (model.brake != null) model.brake.Transform.LocalRotation = Rotations.Euler(left ? brakeRot : 180f - brakeRot, 0f, 0f);
        if (mB != null && model.brake != null) model.brake.Material = mB;
        if (mT != null && model.tyreR != null) model.tyreR.Material = mT;
        if (mR != null && model.rimR != null) model.rimR.Material = mR;
        model.SetCamber(camber);
        p.mWheelModel = model;
    }
}

/// <summary>Stand-in: the headlight variants of a car model; choosing between them comes with the customised look.</summary>
public class CarHeadlightsCustomization : Component;
