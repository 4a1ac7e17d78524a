using Apexline.Content.Cars;
using Apexline.Engine.UI;
using Apexline.Game.Core;

namespace Apexline.Game.Vehicle;

/// <summary>
/// Whoever drives a car, on the car's root beside its aggregate: name, icon, the active flag, the
/// distance driven and the driver-input record. The aggregate calls <see cref="UpdateCustom"/> once
/// per frame while the car is active. Main thread only.
/// </summary>
public class CarUser : Component
{
    bool _active;

    /// <summary>The name shown for this driver.</summary>
    public string username = "";
    public Sprite? icon;
    /// <summary>The driver-input record.</summary>
    public CarController? ctrl;
    /// <summary>Horizontal distance driven, metres.</summary>
    public float distanceDriven;
    /// <summary>The car's aggregate; set by <see cref="Setup"/>.</summary>
    public CarComponents? c;

    /// <summary>Whether the driver may drive; off until the countdown. An inactive driver holds the car on full brake.</summary>
    public bool Active
    {
        get => _active;
        set
        {
            _active = value;
            OnStatusChanged();
        }
    }

    public virtual void OnStatusChanged() { }

    /// <summary>Joins the car: the driver model in its seat (from detail level 2), the dashboard hidden, the assists set.</summary>
    public virtual void Setup(GameSettings.Difficulty diff)
    {
        c = GetComponent<CarComponents>();
        if (c == null)
        {
            Log.Error(Name + ": a driver needs the car's " + nameof(CarComponents));
            return;
        }
        c.carUser = this;
        var visuals = c.Visuals;
        if (visuals.driverIK is { } seat && GraphicsManager.DetailLevel >= GraphicsManager.QualityLevel.Medium
            && Resources.Template(CarTemplates.DriverModelPath) is { } template)
        {
            var driver = SceneObject.Instantiate(template, seat.Transform);
            var ik = driver.GetComponent<IKDriverController>() ?? driver.AddComponent<IKDriverController>();
            c.ik = ik.Init(seat);
        }
        if (IsAlive(visuals.dashboard)) visuals.dashboard!.SceneObject.SetActive(false);
        RefreshDrivingAssists();
    }

    public virtual void RefreshDrivingAssists() { }

    public virtual void UpdateCustom() { }

    /// <summary>The top speed after the finish, km/h; only an AI driver keeps to it.</summary>
    public virtual void SetMaxSpeed(float s) { }
}
