namespace Rovix;

/// <summary>The aerodynamics record, the <c>aerodynamics</c> of <see cref="CarStats"/>.</summary>
public sealed class AeroDynamicsData
{
    public float mDragCoefficient = 0.8f;
    public float mDownForceCoefficient = 0.2f;

    /// <summary>Metres forward of the body's origin where the downforce acts, −10 to 10.</summary>
    public float mDownForceZOffset;
}
