using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Apexline.Engine;

/// <summary>A line of the physics debug view, world space.</summary>
public readonly record struct DebugLine(Vector3 A, Vector3 B, Color Color);

/// <summary>
/// Outlines of the colliders and the contact points of the last step, as world-space lines for a
/// debug view to draw: static colliders grey, moving bodies green (blue asleep, yellow kinematic),
/// triggers magenta, contact points red with their normals. Main thread.
/// </summary>
public static class PhysicsDebug
{
    sealed class Collector : IDebugDrawer
    {
        public List<DebugLine> Into = null!;
        public Color Color;
        public void DrawSegment(in JVector a, in JVector b, uint color) => Into.Add(new DebugLine(a.ToEngine(), b.ToEngine(), Color));
        public void DrawTriangle(in JVector a, in JVector b, in JVector c, uint color)
        {
            var pa = a.ToEngine(); var pb = b.ToEngine(); var pc = c.ToEngine();
            Into.Add(new DebugLine(pa, pb, Color));
            Into.Add(new DebugLine(pb, pc, Color));
            Into.Add(new DebugLine(pc, pa, Color));
        }
    }

    static readonly Collector Drawer = new();

    /// <summary>
    /// Appends the lines of every collider with a part within range of center (mesh triangles one by
    /// one, so a large track draws only near the camera), then the contact points.
    /// </summary>
    public static void Collect(List<DebugLine> into, Vector3 center, float range = 150f)
    {
        if (PhysicsWorld.Existing is not { } w) return;
        Drawer.Into = into;
        float r2 = range * range;
        foreach (var c in w.Colliders)
        {
            if (c.Live is not { } rec) continue;
            Drawer.Color = rec.IsTrigger ? Color.Magenta
                : c.AttachedBody is not { } b ? Color.Grey
                : b.IsKinematic ? Color.Yellow
                : b.IsSleeping ? Color.Blue
                : Color.Green;
            foreach (var s in rec.Shapes)
            {
                var box = s.WorldBoundingBox;
                var nearest = Vector3.Clamp(center, box.Min.ToEngine(), box.Max.ToEngine());
                if (Vector3.DistanceSquared(nearest, center) > r2) continue;
                if (s is TriangleShape t)
                {
                    t.GetWorldVertices(out var a, out var bb, out var cc);
                    Drawer.DrawTriangle(a, bb, cc, 0);
                }
                else s.DebugDraw(Drawer);
            }
        }
        foreach (var (p, n) in w.ContactPoints())
        {
            const float CrossHalf = 0.1f; // half the arm of a contact's cross, in metres
            into.Add(new DebugLine(p - Vector3.UnitX * CrossHalf, p + Vector3.UnitX * CrossHalf, Color.Red));
            into.Add(new DebugLine(p - Vector3.UnitY * CrossHalf, p + Vector3.UnitY * CrossHalf, Color.Red));
            into.Add(new DebugLine(p - Vector3.UnitZ * CrossHalf, p + Vector3.UnitZ * CrossHalf, Color.Red));
            into.Add(new DebugLine(p, p + n * 0.5f, Color.Red));
        }
    }
}
