namespace Apexline.Game.Vehicle;

/// <summary>
/// Stand-in: the car's sound, as far as the aggregate and the gearbox reach it. Engine layers, turbo, brakes and
/// tyres come with the car sound.
/// </summary>
public class CarAudio : Component
{
    /// <summary>How many gear-shift sounds were asked for (the real clunk plays through an audio source).</summary>
    public int shiftsPlayed;

    /// <summary>Whether the car is the one the cameras follow (the car sound plays it louder).</summary>
    public bool isTarget;

    protected CarComponents? car;

    /// <summary>Joins the car: becomes its sound and follows its camera-target changes.</summary>
    public virtual void Setup(CarComponents c)
    {
        car = c;
        c.carAudio = this;
        c.onTargetStatusChanged += TargetStatusChanged;
    }

    void TargetStatusChanged(bool target) => isTarget = target;

    public virtual void UpdateCustom() { }

    /// <summary>Called by the gearbox when a gear change starts.</summary>
    public virtual void PlayShiftingSound() => shiftsPlayed++;

    protected override void OnDestroyed()
    {
        if (car != null) car.onTargetStatusChanged -= TargetStatusChanged;
    }

    /// <summary>The sound template "Prefabs/Other/CarAudio" of the settings.</summary>
    [Template("Prefabs/Other/CarAudio")]
    static SceneObject Build()
    {
        var o = SceneObject.CreateTemplate("CarAudio");
        o.AddComponent<CarAudio>();
        return o;
    }
}
