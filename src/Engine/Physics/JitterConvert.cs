using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Apexline.Engine;

/// <summary>
/// Every conversion between the engine's maths types and Jitter2's, in one place. Both sides use the
/// same numbers for the same points: Jitter2 has no handedness of its own (its cross product and
/// quaternion rotation are the same formulas as System.Numerics), so vectors and quaternions copy
/// component by component. Only matrices differ in convention: System.Numerics multiplies row vectors
/// (v * M), Jitter2 column vectors (M * v), so a 3x3 block is transposed on the way across.
/// </summary>
internal static class JitterConvert
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToEngine(this JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToEngine(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>The linear (3x3) part of a row-vector matrix as a column-vector Jitter2 matrix.</summary>
    public static JMatrix LinearToJ(in Matrix4x4 m) => new(
        m.M11, m.M21, m.M31,
        m.M12, m.M22, m.M32,
        m.M13, m.M23, m.M33);

    /// <summary>A symmetric 3x3 tensor (inertia) to Jitter2's storage.</summary>
    public static JSymmetricMatrix ToJSymmetric(in Matrix3 m) => new(m.M11, m.M12, m.M13, m.M22, m.M23, m.M33);

    public static Matrix3 ToEngine(in JSymmetricMatrix m) => new(m.M11, m.M12, m.M13, m.M12, m.M22, m.M23, m.M13, m.M23, m.M33);

}
