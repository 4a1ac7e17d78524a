using Apexline.Content.Cars;
using Apexline.Game.Core;
using Apexline.Game.Vehicle;
using Rovix;

namespace Apexline.Game.Garage;

/// <summary>
/// Stand-in: car customisation, so far as the car catalog and the car aggregate reach it: the customisation
/// record (its wheel and ride-height part), the copy of a car's default look into the player's look
/// of it, and putting a record's wheels and ride height onto a car. Paint, decals, lights and the
/// player's stored looks come with car customisation.
/// </summary>
public static partial class CarCustomization
{
    static readonly List<int> defaultsApplied = new();
    static readonly bool ResetRegistered = GameRun.OnReset(defaultsApplied.Clear);

    /// <summary>A car's customisation record.</summary>
    public sealed class Settings
    {
        public Visuals? visuals;

        /// <summary>The visual part of the record (so far its wheels and ride height).</summary>
        public sealed class Visuals
        {
            /// <summary>Wheel camber, tenths of a degree.</summary>
            public int Camber;

            /// <summary>Ride-height offset in 1/<see cref="Customization.suspensionFactor"/> metres.</summary>
            public int SuspensionHeight;

            /// <summary>Angle of the brake caliper round the axle, degrees.</summary>
            public int BrakeRot;

            /// <summary>Tyre texture set, also the car's tyre id.</summary>
            public int Tyre;

            public int Rim;

            /// <summary>Index of the tyre option of the settings.</summary>
            public int RimSize;

            public Visuals Copy() => (Visuals)MemberwiseClone();
        }

        public Settings Copy() => new() { visuals = visuals?.Copy() };
    }

    /// <summary>The cars whose default look became the player's, in order (until customisation stores the look itself).</summary>
    public static IReadOnlyList<int> DefaultsApplied => defaultsApplied;

    /// <summary>Makes the car's default look the player's look of it.</summary>
    public static void ApplyDefaultCustomizationAsPlayerCustomization(int carId)
    {
        defaultsApplied.Add(carId);
    }

    /// <summary>The player's look of a car: for now always a copy of the car's default look.</summary>
    public static Settings GetCarCustomizationPlayer(int carId) =>
        Cars.I?.GetCarData(carId)?.defaultCustomization?.Copy() ?? new Settings();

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

/// <summary>Stand-in: the headlight variants of a car model; choosing between them comes with car customisation.</summary>
public class CarHeadlightsCustomization : Component;
