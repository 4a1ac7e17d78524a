namespace Rovix;

/// <summary>
/// Air drag against the direction of travel and a downforce that is always vertical in the world,
/// applied at a point that can be moved along the car. Stepped last in the vehicle's physics step.
/// </summary>
public sealed class AeroDynamics : TelemetryDrawer
{
    /// <summary>kg/m³.</summary>
    public const float mAirDensity = 1.225f;

    public AeroDynamicsData ad = new();
    public Vehicle? vehicle;

    /// <summary>Signed drag of the last step, N; negative opposes the motion.</summary>
    public float mDragForce;

    /// <summary>Downforce of the last step, N.</summary>
    public float mDownForce;

    public void init(Vehicle v)
    {
        ad = v.stats.aerodynamics;
        vehicle = v;
    }

    /// <summary>From the vehicle's cached velocity (after its speed cut) to the two forces on the body.</summary>
    public void myFixedUpdate()
    {
        var v = vehicle;
        if (v == null) return;
        Vector3 velocity = v.rbVelocityLinear;
        float q = velocity.LengthSquared();
        // 0.6125 is half the air density.
        mDragForce = -0.6125f * ad.mDragCoefficient * q;
        mDownForce = 0.6125f * ad.mDownForceCoefficient * q;
        var body = v.mBody;
        if (body == null) return;
        Vector3 dir = velocity.Normalized();
        if (dir != Vector3.Zero) body.AddForce(mDragForce * dir);
        if (mDownForce != 0f)
            body.AddForceAtPosition(-VectorMath.Up * mDownForce, body.Position + body.Rotation.Rotate(new Vector3(0f, 0f, ad.mDownForceZOffset)));
    }

    public float getDragCoefficient() => ad.mDragCoefficient;
    public float getDownForceCoefficient() => ad.mDownForceCoefficient;
    public float getDownForceZOffset() => ad.mDownForceZOffset;
}
