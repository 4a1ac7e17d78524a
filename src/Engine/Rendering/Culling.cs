using System.Numerics;

namespace Apexline.Engine;

/// <summary>
/// Frustum and distance culling shared by every renderer (so headless runs see the same visibility
/// flags as a window): each camera collects the mesh renderers it can see and marks them visible.
/// </summary>
public static class Culling
{
    /// <summary>Clears every visibility flag before the cameras of a frame mark what they see.</summary>
    public static void BeginFrame()
    {
        foreach (var r in MeshRenderer.All) r.WasVisible = false;
        foreach (var l in LineRenderer.All) l.WasVisible = false;
    }

    /// <summary>The mesh renderers a camera sees (layer mask, layer distance, view volume), marked visible.</summary>
    public static void Collect(Camera cam, List<MeshRenderer> into)
    {
        into.Clear();
        foreach (var r in MeshRenderer.All)
        {
            if (r.Mesh == null || r.Mesh.Vertices.Length == 0) continue;
            var (c, radius) = WorldSphere(r.Mesh.Bounds, r.Transform);
            if (!cam.CanSee(c, radius, r.SceneObject.Layer)) continue;
            r.WasVisible = true;
            into.Add(r);
        }
    }

    /// <summary>A sphere around local bounds placed by a transform (centre, radius).</summary>
    public static (Vector3 Center, float Radius) WorldSphere(Bounds local, Transform t)
    {
        var s = t.LossyScale;
        float scale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        return (t.TransformPoint(local.Center), local.Extents.Length() * scale);
    }
}
