using System.Globalization;

namespace Apexline.Game.Core;

/// <summary>Ground-height queries and placement on the ground (what lies in the settings' ground layers; triggers are never ground).</summary>
public partial class Utils
{
    static int GroundLayers => GameSettings.I?.groundLayers ?? Physics.DefaultRaycastLayers;

    static bool GroundRay(Vector3 from, float length, out RayHit hit) =>
        Physics.RayCast(from, -Vector3.UnitY, out hit, length, GroundLayers, TriggerFilter.Ignore);

    /// <summary>The point of the ground under (or just above) pos, at pos's x and z; pos itself when there is no ground.</summary>
    public static Vector3 GetGroundHeightAtPos(Vector3 pos) => GetGroundHeightAtPos(pos, out var ground, out _) ? ground : pos;

    /// <summary>
    /// Looks for the ground from 2 m above pos down to 198 m below it, then from a height of 102 m
    /// down to −98 m; true with the ground point (pos's x and z) and the hit when one is found.
    /// </summary>
    public static bool GetGroundHeightAtPos(Vector3 pos, out Vector3 groundPos, out RayHit hit)
    {
        if (GroundRay(pos + Vector3.UnitY * 2f, 200f, out hit) || GroundRay(new Vector3(pos.X, 102f, pos.Z), 200f, out hit))
        {
            groundPos = new Vector3(pos.X, hit.Point.Y, pos.Z);
            return true;
        }
        groundPos = pos;
        return false;
    }

    /// <summary>One look from castOffset above pos down 100 m; on a miss the error "No ground at pos (x, y, z)" is logged and pos returned.</summary>
    public static Vector3 GetGroundHeightAtPos(Vector3 pos, out RayHit hit, float castOffset)
    {
        if (GroundRay(pos + Vector3.UnitY * castOffset, 100f, out hit)) return new Vector3(pos.X, hit.Point.Y, pos.Z);
        Log.Error(string.Create(CultureInfo.InvariantCulture, $"No ground at pos ({pos.X:F2}, {pos.Y:F2}, {pos.Z:F2})"));
        return pos;
    }

    /// <summary>Copies a template onto the ground under pos, standing on the surface and facing forward as seen from above.</summary>
    public static SceneObject InstantiateAlignedToGround(SceneObject template, Vector3 pos, Vector3 forward)
    {
        var at = GetGroundHeightAtPos(pos, out var hit, 50f);
        // Without ground there is no surface to stand on: stand upright.
        var normal = hit.HasHit ? hit.Normal : Vector3.UnitY;
        return SceneObject.Instantiate(template, at, GetNormalAlignedRotation(normal, forward));
    }

    /// <summary>A rotation standing on a surface of the given normal, turned about it as forward is turned about world up.</summary>
    public static Quaternion GetNormalAlignedRotation(Vector3 normal, Vector3 forward)
    {
        float a = AngleOffAroundAxis(forward, Vector3.UnitZ, Vector3.UnitY, false);
        return Rotations.AngleAxis(a, normal) * Rotations.FromToRotation(Vector3.UnitY, normal);
    }

    /// <summary>The signed angle (degrees, −180..180) of v from forward, turning about axis.</summary>
    public static float AngleOffAroundAxis(Vector3 v, Vector3 forward, Vector3 axis, bool clockwise)
    {
        Vector3 right, f;
        if (clockwise)
        {
            right = Vector3.Cross(forward, axis);
            f = Vector3.Cross(axis, right);
        }
        else
        {
            right = Vector3.Cross(axis, forward);
            f = Vector3.Cross(right, axis);
        }
        return MathF.Atan2(Vector3.Dot(v, right), Vector3.Dot(v, f)) * 57.29578f;
    }
}
