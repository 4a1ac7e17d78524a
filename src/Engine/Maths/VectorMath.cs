using System.Numerics;

namespace Apexline.Engine;

/// <summary>
/// Vector helpers for the engine's frame: left-handed, Y up, Z forward, X right.
/// The world axes are <see cref="Up"/>, <see cref="Forward"/> and <see cref="Right"/>.
/// </summary>
public static class VectorMath
{
    public static readonly Vector3 Up = Vector3.UnitY;
    public static readonly Vector3 Forward = Vector3.UnitZ;
    public static readonly Vector3 Right = Vector3.UnitX;

    /// <summary>Unit vector of v, or zero for a (near) zero vector (never NaN).</summary>
    public static Vector3 Normalized(this Vector3 v)
    {
        float m = v.Length();
        return m > 1E-05f ? v / m : Vector3.Zero;
    }

    public static Vector2 Normalized(this Vector2 v)
    {
        float m = v.Length();
        return m > 1E-05f ? v / m : Vector2.Zero;
    }

    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        float sq = onNormal.LengthSquared();
        return sq < Mathx.Epsilon ? Vector3.Zero : onNormal * (Vector3.Dot(v, onNormal) / sq);
    }

    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal)
    {
        float sq = planeNormal.LengthSquared();
        return sq < Mathx.Epsilon ? v : v - planeNormal * (Vector3.Dot(v, planeNormal) / sq);
    }

    /// <summary>Unsigned angle in degrees between two vectors (0 when either is zero).</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1E-15f) return 0f;
        float dot = Mathx.Clamp(Vector3.Dot(from, to) / denom, -1f, 1f);
        return MathF.Acos(dot) * Mathx.Rad2Deg;
    }

    /// <summary>Signed angle in degrees from one vector to another about an axis (positive: clockwise looking down the axis).</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float a = Angle(from, to);
        float s = MathF.Sign(Vector3.Dot(axis, Vector3.Cross(from, to)));
        return a * (s == 0f ? 1f : s);
    }

    public static Vector3 ClampMagnitude(Vector3 v, float max)
    {
        float sq = v.LengthSquared();
        return sq > max * max ? v / MathF.Sqrt(sq) * max : v;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        Vector3 d = target - current;
        float sq = d.LengthSquared();
        if (sq == 0f || (maxDelta >= 0f && sq <= maxDelta * maxDelta)) return target;
        return current + d / MathF.Sqrt(sq) * maxDelta;
    }

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathx.Clamp01(t));

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
        var r = new Vector3(
            Mathx.SmoothDamp(current.X, target.X, ref vx, smoothTime, deltaTime),
            Mathx.SmoothDamp(current.Y, target.Y, ref vy, smoothTime, deltaTime),
            Mathx.SmoothDamp(current.Z, target.Z, ref vz, smoothTime, deltaTime));
        velocity = new Vector3(vx, vy, vz);
        return r;
    }

    /// <summary>A direction turned a quarter turn clockwise about the vertical axis: (x, y, z) → (z, y, −x).</summary>
    public static Vector3 RightOf(Vector3 d) => new(d.Z, d.Y, -d.X);

    public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;
}
