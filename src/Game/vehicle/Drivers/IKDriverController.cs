using Apexline.Content.Cars;

namespace Apexline.Game.Vehicle;

/// <summary>Stand-in: the driver's seat of a car model with the points the driver's hands and feet reach for.</summary>
public class IKDriverReferences : Component
{
    public Transform? steeringWheelLeft, steeringWheelRight, handShift, feet;
    public Vector3 posGas, posBrake, posClutch, headTarget;
}

/// <summary>
/// Stand-in: the driver figure in a car (so far seated, with its helmet shown or hidden); its hands and feet
/// following the controls come with the driver animation.
/// </summary>
public class IKDriverController : Component
{
    public IKDriverReferences? refs;

    /// <summary>Takes the seat's references; returns this controller.</summary>
    public IKDriverController Init(IKDriverReferences r)
    {
        refs = r;
        return this;
    }

    /// <summary>Shows or hides the helmet (hidden in the first-person view).</summary>
    public void ToggleHelmet(bool v)
    {
        if (GetComponent<DriverFigure>()?.helmet is { } helmet) helmet.Enabled = v;
    }
}
