using Apexline.Game.Core;
using Apexline.Game.Vehicle;

namespace Apexline.Game.Race;

/// <summary>
/// The camera anchor points of one car model, in the model's space (metres), one per driving view;
/// <see cref="CarVisuals.Of"/> fills them from the generated model.
/// </summary>
public class Cameras : Component
{
    public Vector3 camFirstPerson = new(0f, 1f, 0f), camFirstPersonHigh = new(0f, 1f, 0f), camThirdPerson = new(0f, 1f, 0f),
        camThirdPersonFar = new(0f, 1f, 0f), camHood = new(0f, 1f, 0f), camFrontBumper = new(0f, 1f, 0f), camBetweenFrontWheels = new(0f, 0.5f, 0f);

    /// <summary>The anchors of a model that has none: the defaults above. Never attached; read only.</summary>
    public static readonly Cameras Defaults = new();

    static CarComponents? missingLogged;
    static readonly bool ResetRegistered = GameRun.OnReset(static () => missingLogged = null);

    /// <summary>The anchors of a car, or <see cref="Defaults"/> (logged once per car) when its model has none. Main thread.</summary>
    public static Cameras Of(CarComponents car)
    {
        if (car.Cams is { } c && IsAlive(c)) return c;
        if (!ReferenceEquals(missingLogged, car))
        {
            missingLogged = car;
            Log.Warning(car.Name + ": the car model has no camera anchors; the cameras use the default offsets");
        }
        return Defaults;
    }
}
