using System.Numerics;

namespace Apexline.Engine;

/// <summary>
/// A 3x3 matrix for inertia tensors, column-vector convention (M * v). Small and only what the mass
/// properties need: products, transposes, rotation and a symmetric eigen split.
/// </summary>
internal readonly struct Matrix3(float m11, float m12, float m13, float m21, float m22, float m23, float m31, float m32, float m33)
{
    public readonly float M11 = m11, M12 = m12, M13 = m13, M21 = m21, M22 = m22, M23 = m23, M31 = m31, M32 = m32, M33 = m33;

    public static readonly Matrix3 Identity = new(1, 0, 0, 0, 1, 0, 0, 0, 1);

    public static Matrix3 Diagonal(Vector3 d) => new(d.X, 0, 0, 0, d.Y, 0, 0, 0, d.Z);

    /// <summary>The rotation of a unit quaternion as a matrix.</summary>
    public static Matrix3 FromRotation(Quaternion q)
    {
        float xx = q.X * q.X, yy = q.Y * q.Y, zz = q.Z * q.Z, xy = q.X * q.Y, xz = q.X * q.Z, yz = q.Y * q.Z, wx = q.W * q.X, wy = q.W * q.Y, wz = q.W * q.Z;
        return new(1 - 2 * (yy + zz), 2 * (xy - wz), 2 * (xz + wy),
                   2 * (xy + wz), 1 - 2 * (xx + zz), 2 * (yz - wx),
                   2 * (xz - wy), 2 * (yz + wx), 1 - 2 * (xx + yy));
    }

    public Vector3 Transform(Vector3 v) => new(M11 * v.X + M12 * v.Y + M13 * v.Z, M21 * v.X + M22 * v.Y + M23 * v.Z, M31 * v.X + M32 * v.Y + M33 * v.Z);

    public Matrix3 Transposed => new(M11, M21, M31, M12, M22, M32, M13, M23, M33);

    public static Matrix3 operator *(Matrix3 a, Matrix3 b) => new(
        a.M11 * b.M11 + a.M12 * b.M21 + a.M13 * b.M31, a.M11 * b.M12 + a.M12 * b.M22 + a.M13 * b.M32, a.M11 * b.M13 + a.M12 * b.M23 + a.M13 * b.M33,
        a.M21 * b.M11 + a.M22 * b.M21 + a.M23 * b.M31, a.M21 * b.M12 + a.M22 * b.M22 + a.M23 * b.M32, a.M21 * b.M13 + a.M22 * b.M23 + a.M23 * b.M33,
        a.M31 * b.M11 + a.M32 * b.M21 + a.M33 * b.M31, a.M31 * b.M12 + a.M32 * b.M22 + a.M33 * b.M32, a.M31 * b.M13 + a.M32 * b.M23 + a.M33 * b.M33);

    public static Matrix3 operator *(Matrix3 a, float s) => new(a.M11 * s, a.M12 * s, a.M13 * s, a.M21 * s, a.M22 * s, a.M23 * s, a.M31 * s, a.M32 * s, a.M33 * s);

    public static Matrix3 operator +(Matrix3 a, Matrix3 b) => new(a.M11 + b.M11, a.M12 + b.M12, a.M13 + b.M13, a.M21 + b.M21, a.M22 + b.M22, a.M23 + b.M23, a.M31 + b.M31, a.M32 + b.M32, a.M33 + b.M33);

    public static Matrix3 operator -(Matrix3 a, Matrix3 b) => a + b * -1f;

    /// <summary>The tensor of a point mass at offset d, to move an inertia tensor between parallel axes: m (|d|² E - d dᵀ).</summary>
    public static Matrix3 ParallelAxis(Vector3 d, float m)
    {
        float dd = d.LengthSquared();
        return new Matrix3(dd - d.X * d.X, -d.X * d.Y, -d.X * d.Z, -d.Y * d.X, dd - d.Y * d.Y, -d.Y * d.Z, -d.Z * d.X, -d.Z * d.Y, dd - d.Z * d.Z) * m;
    }

    /// <summary>
    /// Splits a symmetric matrix into principal values and the rotation of its principal axes
    /// (this = R diag(values) Rᵀ), by cyclic Jacobi sweeps.
    /// </summary>
    public void Diagonalize(out Vector3 values, out Quaternion rotation)
    {
        Span<double> a = [M11, M12, M13, M21, M22, M23, M31, M32, M33];
        Span<double> v = [1, 0, 0, 0, 1, 0, 0, 0, 1];
        for (int sweep = 0; sweep < 32; sweep++)
        {
            double off = a[1] * a[1] + a[2] * a[2] + a[5] * a[5];
            if (off < 1e-24) break;
            for (int p = 0; p < 2; p++)
                for (int q = p + 1; q < 3; q++)
                {
                    double apq = a[p * 3 + q];
                    if (Math.Abs(apq) < 1e-30) continue;
                    double theta = (a[q * 3 + q] - a[p * 3 + p]) / (2 * apq);
                    double t = Math.Sign(theta) / (Math.Abs(theta) + Math.Sqrt(theta * theta + 1));
                    if (theta == 0) t = 1;
                    double c = 1 / Math.Sqrt(t * t + 1), s = t * c;
                    for (int k = 0; k < 3; k++)
                    {
                        double akp = a[k * 3 + p], akq = a[k * 3 + q];
                        a[k * 3 + p] = c * akp - s * akq;
                        a[k * 3 + q] = s * akp + c * akq;
                    }
                    for (int k = 0; k < 3; k++)
                    {
                        double apk = a[p * 3 + k], aqk = a[q * 3 + k];
                        a[p * 3 + k] = c * apk - s * aqk;
                        a[q * 3 + k] = s * apk + c * aqk;
                    }
                    for (int k = 0; k < 3; k++)
                    {
                        double vkp = v[k * 3 + p], vkq = v[k * 3 + q];
                        v[k * 3 + p] = c * vkp - s * vkq;
                        v[k * 3 + q] = s * vkp + c * vkq;
                    }
                }
        }
        values = new Vector3((float)a[0], (float)a[4], (float)a[8]);
        // Columns of v are the principal axes; keep a right-handed basis so it is a rotation.
        double det = v[0] * (v[4] * v[8] - v[5] * v[7]) - v[1] * (v[3] * v[8] - v[5] * v[6]) + v[2] * (v[3] * v[7] - v[4] * v[6]);
        if (det < 0) { v[2] = -v[2]; v[5] = -v[5]; v[8] = -v[8]; }
        // Matrix4x4 is row-vector: its rows are the images of the axes, i.e. the columns of v.
        var m = new Matrix4x4((float)v[0], (float)v[3], (float)v[6], 0, (float)v[1], (float)v[4], (float)v[7], 0, (float)v[2], (float)v[5], (float)v[8], 0, 0, 0, 0, 1);
        rotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
