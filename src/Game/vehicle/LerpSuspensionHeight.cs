namespace Apexline.Game.Vehicle;

/// <summary>Eases a car model to a ride height: its local y moves toward <see cref="target"/> at 0.5 m/s.</summary>
public class LerpSuspensionHeight : Component
{
    /// <summary>Local height, metres.</summary>
    public float target;

    const float Speed = 0.5f;

    public void SetTarget(float f) => target = f;

    protected override void OnUpdate()
    {
        var p = Transform.LocalPosition;
        float step = Speed * Time.DeltaTime;
        p.Y = MathF.Abs(target - p.Y) <= step ? target : p.Y + MathF.Sign(target - p.Y) * step;
        Transform.LocalPosition = p;
    }
}

/// <summary>A placeholder of the car template without behaviour.</summary>
public class CarWheelDummy : Component;
