namespace Apexline.Game.Race;

/// <summary>
/// A position and rotation without a scene object: a local frame for the grid, the track set-up,
/// the AI and reversible props. <see cref="rot"/> is stored as given, never normalised; the
/// parameterless constructor leaves it zero, which is no rotation, so callers assign both fields
/// before reading an axis or converting. Point conversions overwrite <see cref="matrix4x4"/>, so one
/// instance is used from one thread at a time (main thread, or one job entry).
/// </summary>
[Serializable]
public sealed class FakeTransform
{
    /// <summary>Position in metres, in the frame of whoever owns the value.</summary>
    public Vector3 pos;

    /// <summary>Rotation quaternion (x, y, z, w).</summary>
    public Quaternion rot;

    /// <summary>Working storage: the matrix of <see cref="pos"/>, <see cref="rot"/> and unit scale after each point conversion.</summary>
    public Matrix4x4 matrix4x4;

    public FakeTransform() { }

    public FakeTransform(Vector3 p, Quaternion r)
    {
        pos = p;
        rot = r;
    }

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rot);

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rot);

    public Vector3 up => Vector3.Transform(Vector3.UnitY, rot);

    /// <summary>A local point in the outer frame: pos + rot applied to p.</summary>
    public Vector3 TransformPoint(Vector3 p)
    {
        BuildMatrix();
        return Vector3.Transform(p, matrix4x4);
    }

    /// <summary>An outer point in this frame, through the general inverse of the frame's matrix (a singular one gives NaN).</summary>
    public Vector3 InverseTransformPoint(Vector3 p)
    {
        BuildMatrix();
        if (!Matrix4x4.Invert(matrix4x4, out var inverse)) return new Vector3(float.NaN);
        return Vector3.Transform(p, inverse);
    }

    /// <summary>q ⊗ rot (q on the left).</summary>
    public Quaternion TransformRotation(Quaternion q) => q * rot;

    /// <summary>q ⊗ inverse(rot); the inverse of <see cref="TransformRotation"/>.</summary>
    public Quaternion InverseTransformRotation(Quaternion q) => q * Quaternion.Inverse(rot);

    // System.Numerics keeps row vectors: the translation sits in the last row, which is the same rigid transform.
    void BuildMatrix() => matrix4x4 = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(pos);
}
