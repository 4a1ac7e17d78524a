using System.Numerics;

namespace Apexline.Engine;

/// <summary>
/// Frustum and distance culling shared by every renderer (so headless runs see the same visibility
/// flags as a window): each camera collects the mesh renderers it can see and marks them visible.
/// The lists are walked by index: an interface's enumerator would be allocated every frame.
/// </summary>
public static class Culling
{
    /// <summary>Clears every visibility flag before the cameras of a frame mark what they see.</summary>
    public static void BeginFrame()
    {
        var renderers = MeshRenderer.All;
        for (int i = 0; i < renderers.Count; i++) renderers[i].WasVisible = false;
        var lines = LineRenderer.All;
        for (int i = 0; i < lines.Count; i++) lines[i].WasVisible = false;
    }

    /// <summary>The mesh renderers a camera sees (layer mask, layer distance, view volume), marked visible.</summary>
    public static void Collect(Camera cam, List<MeshRenderer> into)
    {
        into.Clear();
        var all = MeshRenderer.All;
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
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
