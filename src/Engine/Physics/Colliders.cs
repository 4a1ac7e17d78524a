using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Apexline.Engine;

/// <summary>A Jitter2 shape that knows the collider it belongs to.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

/// <summary>A primitive or convex shape placed in its body's frame (offset from the centre of mass, rotation, scale).</summary>
internal sealed class ColliderShape(Collider owner, RigidBodyShape inner, JVector translation, JMatrix linear)
    : TransformedShape(inner, translation, linear), IColliderShape
{
    public Collider Owner { get; } = owner;

    float reach = -1f;
    JVector boxCentre, boxHalf;

    /// <summary>
    /// An upper bound (m) of the distance from the body's origin to any point of the shape, in any
    /// orientation; measured on first use, with <see cref="LocalBox"/> (any thread: racing threads
    /// store the same values).
    /// </summary>
    public float Reach
    {
        get
        {
            if (Volatile.Read(ref reach) < 0f) Measure();
            return reach;
        }
    }

    /// <summary>The shape's bounds in its body's frame: centre and half extents (m).</summary>
    public (JVector Centre, JVector Half) LocalBox
    {
        get
        {
            if (Volatile.Read(ref reach) < 0f) Measure();
            return (boxCentre, boxHalf);
        }
    }

    void Measure()
    {
        CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
        boxCentre = 0.5f * (box.Min + box.Max);
        boxHalf = 0.5f * (box.Max - box.Min);
        Volatile.Write(ref reach, JVector.Max(JVector.Abs(box.Min), JVector.Abs(box.Max)).Length());
    }
}

/// <summary>One triangle of a mesh collider.</summary>
internal sealed class MeshTriangleShape(MeshCollider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Owner { get; } = owner;
}

/// <summary>
/// The shape of a scene object for collisions and queries. On an object with a <see cref="RigidBody"/>,
/// or under one (a compound of all colliders below the body), it moves with that body; otherwise it is
/// static and follows its own transform when that transform is moved. Sizes are in the object's local
/// space and scale with the object's world scale. Set properties on the main thread; a change rebuilds
/// the collider's shapes. A trigger collider reports overlaps and never pushes anything.
/// </summary>
public abstract class Collider : Component
{
    bool isTrigger;
    PhysicsMaterial? material;
    internal ColliderRecord? record;

    /// <summary>A trigger reports overlaps (<see cref="ITriggerListener"/>) and takes part in no contact response.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger != value) { isTrigger = value; Changed(); } }
    }

    /// <summary>The shared surface material; null means <see cref="PhysicsMaterial.Default"/>.</summary>
    public PhysicsMaterial? Material
    {
        get => material;
        set { if (material != value) { material = value; Changed(); } }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public RigidBody? AttachedBody => Live?.Body;

    /// <summary>World bounds of the collider's shapes (empty when it is not in the world).</summary>
    public Bounds Bounds
    {
        get
        {
            var r = Live;
            if (r == null || r.Shapes.Count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var b = r.Shapes[0].WorldBoundingBox;
            for (int i = 1; i < r.Shapes.Count; i++)
            {
                var bi = r.Shapes[i].WorldBoundingBox;
                b = JBoundingBox.CreateMerged(in b, in bi);
            }
            return Bounds.FromMinMax(b.Min.ToEngine(), b.Max.ToEngine());
        }
    }

    /// <summary>This component's registration, or null (also for a copy that still holds its original's).</summary>
    internal ColliderRecord? Live => record != null && record.Owner == this ? record : null;

    /// <summary>
    /// Adds this collider's shapes to the list: toBody maps the collider's local space into the body's
    /// frame (object origin, no scale); com is the body's centre of mass in that frame. False (with an
    /// error logged) when the shape is degenerate; false and silent when a mesh collider has no mesh yet
    /// (it stays inert until one is given).
    /// </summary>
    internal abstract bool BuildShapes(in Matrix4x4 toBody, Vector3 com, List<RigidBodyShape> into);

    /// <summary>Whether this collider's shapes have mass (mesh colliders and triggers do not).</summary>
    internal virtual bool HasMass => !isTrigger;

    protected override void OnEnabled() => PhysicsWorld.ForCurrent().AddCollider(this);
    protected override void OnDisabled() => PhysicsWorld.ForCurrent().RemoveCollider(this);

    /// <summary>Rebuilds the shapes after a change of size, material or kind.</summary>
    protected void Changed()
    {
        if (Live != null) PhysicsWorld.ForCurrent().RebuildCollider(this);
    }

    internal void Refuse(string what) => Log.Error(Name + ": " + GetType().Name + " refused: " + what);

    /// <summary>A primitive wrapped so that it sits at center in the collider's space, mapped into the body's frame.</summary>
    internal ColliderShape Place(RigidBodyShape inner, Vector3 center, in Matrix4x4 toBody, Vector3 com) =>
        new(this, inner, (Vector3.Transform(center, toBody) - com).ToJ(), JitterConvert.LinearToJ(toBody));

    internal static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

/// <summary>The world's bookkeeping of one collider: its shapes and whom they belong to.</summary>
internal sealed class ColliderRecord(Collider owner, int id)
{
    public readonly Collider Owner = owner;
    public readonly int Id = id;
    public readonly List<RigidBodyShape> Shapes = new();
    public RigidBody? Body;
    /// <summary>The static Jitter2 body of a collider without a rigid body.</summary>
    public Jitter2.Dynamics.RigidBody? StaticBody;
    public Vector3 BuiltScale;
    /// <summary>Copies read by collision filters and queries on worker threads (set on the main thread between steps).</summary>
    public bool IsTrigger;
    public PhysicsMaterial? Material;
    public int Layer;
    public Action<Transform>? Moved;
}

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/> (local space).</summary>
public sealed class BoxCollider : Collider
{
    Vector3 center, size = Vector3.One;

    public Vector3 Center { get => center; set { center = value; Changed(); } }

    /// <summary>Full edge lengths, local space.</summary>
    public Vector3 Size { get => size; set { size = value; Changed(); } }

    internal override bool BuildShapes(in Matrix4x4 toBody, Vector3 com, List<RigidBodyShape> into)
    {
        if (!(size.X > 0f && size.Y > 0f && size.Z > 0f) || !Finite(size) || !Finite(center))
        {
            Refuse("size " + size + " is not positive and finite");
            return false;
        }
        into.Add(Place(new BoxShape(size.X, size.Y, size.Z), center, toBody, com));
        return true;
    }
}

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/> (local space; a non-uniform scale makes an ellipsoid).</summary>
public sealed class SphereCollider : Collider
{
    Vector3 center;
    float radius = 0.5f;

    public Vector3 Center { get => center; set { center = value; Changed(); } }
    public float Radius { get => radius; set { radius = value; Changed(); } }

    internal override bool BuildShapes(in Matrix4x4 toBody, Vector3 com, List<RigidBodyShape> into)
    {
        if (!(radius > 0f) || !float.IsFinite(radius) || !Finite(center))
        {
            Refuse("radius " + radius + " is not positive and finite");
            return false;
        }
        into.Add(Place(new SphereShape(radius), center, toBody, com));
        return true;
    }
}

/// <summary>Axis of a capsule in its collider's local space.</summary>
public enum CapsuleAxis { X = 0, Y = 1, Z = 2 }

/// <summary>A capsule: <see cref="Height"/> end to end (caps included), along <see cref="Axis"/>, around <see cref="Center"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 center;
    float radius = 0.5f, height = 2f;
    CapsuleAxis axis = CapsuleAxis.Y;

    public Vector3 Center { get => center; set { center = value; Changed(); } }
    public float Radius { get => radius; set { radius = value; Changed(); } }
    public float Height { get => height; set { height = value; Changed(); } }
    public CapsuleAxis Axis { get => axis; set { axis = value; Changed(); } }

    internal override bool BuildShapes(in Matrix4x4 toBody, Vector3 com, List<RigidBodyShape> into)
    {
        if (!(radius > 0f) || !float.IsFinite(radius) || !float.IsFinite(height) || !Finite(center))
        {
            Refuse("radius " + radius + " is not positive and finite");
            return false;
        }
        float length = MathF.Max(0f, height - 2f * radius);
        // The shape's own axis is Y: turn it onto the chosen axis before mapping into the body.
        Matrix4x4 turn = axis switch
        {
            CapsuleAxis.X => Matrix4x4.CreateRotationZ(MathF.PI / 2f),
            CapsuleAxis.Z => Matrix4x4.CreateRotationX(MathF.PI / 2f),
            _ => Matrix4x4.Identity,
        };
        turn.Translation = center;
        var m = turn * toBody;
        into.Add(new ColliderShape(this, new CapsuleShape(radius, length), (m.Translation - com).ToJ(), JitterConvert.LinearToJ(m)));
        return true;
    }
}

/// <summary>
/// The convex hull of a mesh's vertices (local space). Needs at least four vertices that span a volume
/// (another mesh is refused with an error); without a mesh it is inert.
/// </summary>
public sealed class ConvexCollider : Collider
{
    Mesh? mesh;

    // Hulls by their mesh's vertex array: making one measures its centre and mass by sampling (some
    // milliseconds), and every car of a model carries the same hull mesh, so each body takes a copy
    // sharing the first one's vertices and measurements. The points it was made from are kept, so
    // vertices changed in place get a new hull.
    sealed record HullEntry(Vector3[] Points, PointCloudShape Shape);
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Vector3[], HullEntry> Hulls = new();
    static readonly bool HullsReset = RunState.OnNewRun(Hulls.Clear);

    static PointCloudShape HullOf(Vector3[] v)
    {
        if (Hulls.TryGetValue(v, out var e) && v.AsSpan().SequenceEqual(e.Points)) return e.Shape.Clone();
        var points = new JVector[v.Length];
        for (int i = 0; i < v.Length; i++) points[i] = v[i].ToJ();
        var shape = new PointCloudShape(points);
        Hulls.AddOrUpdate(v, new HullEntry((Vector3[])v.Clone(), shape));
        return shape.Clone();
    }

    public Mesh? Mesh { get => mesh; set { mesh = value; Changed(); } }

    internal override bool BuildShapes(in Matrix4x4 toBody, Vector3 com, List<RigidBodyShape> into)
    {
        // Not given a mesh yet (builders add the collider first): inert, not wrong.
        if (mesh == null) return false;
        var v = mesh.Vertices;
        if (v.Length < 4 || !SpansVolume(v))
        {
            Refuse("the mesh " + mesh.Name + " has no volume");
            return false;
        }
        var hull = HullOf(v);
        // The point cloud centres itself on its own centroid (its shift): place it back where the mesh has it.
        into.Add(Place(hull, hull.Shift.ToEngine(), toBody, com));
        return true;
    }

    static bool SpansVolume(Vector3[] v)
    {
        Vector3 a = v[0];
        int b = -1;
        for (int i = 1; i < v.Length; i++)
            if ((v[i] - a).LengthSquared() > 1e-10f) { b = i; break; }
        if (b < 0) return false;
        int c = -1;
        for (int i = 1; i < v.Length; i++)
            if (Vector3.Cross(v[b] - a, v[i] - a).LengthSquared() > 1e-12f) { c = i; break; }
        if (c < 0) return false;
        Vector3 n = Vector3.Cross(v[b] - a, v[c] - a);
        for (int i = 1; i < v.Length; i++)
            if (MathF.Abs(Vector3.Dot(n, v[i] - a)) > 1e-7f) return true;
        return false;
    }
}

/// <summary>
/// A static triangle mesh (tracks, walls, scenery), in its object's local space with its world scale.
/// Triangles are one-sided: rays and contacts see the front face only (clockwise seen from outside),
/// so a ray from below a road passes through it. Always static, even under a rigid body. A hit reports
/// the mesh's triangle index, its sub-mesh and that sub-mesh's material from <see cref="SubMeshMaterials"/>
/// (falling back to <see cref="Collider.Material"/>). Degenerate triangles are left out; a mesh with none
/// left is refused with an error; without a mesh it is inert.
/// </summary>
public sealed class MeshCollider : Collider
{
    Mesh? mesh;
    PhysicsMaterial?[] subMeshMaterials = [];
    int[] triangleOfShape = [];
    int[] subMeshOfTriangle = [];

    public Mesh? Mesh { get => mesh; set { mesh = value; Changed(); } }

    /// <summary>Material of each sub-mesh (an entry may be null, or the array shorter: then <see cref="Collider.Material"/>).</summary>
    public PhysicsMaterial?[] SubMeshMaterials { get => subMeshMaterials; set { subMeshMaterials = value ?? []; Changed(); } }

    internal override bool HasMass => false;

    /// <summary>The mesh triangle of a Jitter2 triangle (they differ when degenerate triangles were left out).</summary>
    internal int TriangleOf(int shapeIndex) => (uint)shapeIndex < (uint)triangleOfShape.Length ? triangleOfShape[shapeIndex] : -1;

    internal int SubMeshOf(int triangle) => (uint)triangle < (uint)subMeshOfTriangle.Length ? subMeshOfTriangle[triangle] : -1;

    /// <summary>The material of a mesh triangle.</summary>
    public PhysicsMaterial? MaterialOfTriangle(int triangle)
    {
        int s = SubMeshOf(triangle);
        var m = (uint)s < (uint)subMeshMaterials.Length ? subMeshMaterials[s] : null;
        return m ?? Material;
    }

    internal override bool BuildShapes(in Matrix4x4 toBody, Vector3 com, List<RigidBodyShape> into)
    {
        // Not given a mesh yet (builders add the collider first): inert, not wrong.
        if (mesh == null) return false;
        if (mesh.TriangleCount == 0)
        {
            Refuse("the mesh " + mesh.Name + " has no triangles");
            return false;
        }
        var verts = mesh.Vertices;
        var idx = mesh.Indices;
        // Scale and offset are baked into the vertices: Jitter2 triangles live in their body's frame.
        var baked = new JVector[verts.Length];
        for (int i = 0; i < verts.Length; i++) baked[i] = (Vector3.Transform(verts[i], toBody) - com).ToJ();
        subMeshOfTriangle = new int[mesh.TriangleCount];
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var (start, end) = mesh.SubMeshRange(s);
            for (int i = start / 3; i < end / 3 && i < subMeshOfTriangle.Length; i++) subMeshOfTriangle[i] = s;
        }
        var kept = new List<int>(mesh.TriangleCount);
        var tris = new List<JTriangle>(mesh.TriangleCount);
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            int a = idx[t * 3], b = idx[t * 3 + 1], c = idx[t * 3 + 2];
            if ((uint)a >= (uint)verts.Length || (uint)b >= (uint)verts.Length || (uint)c >= (uint)verts.Length) continue;
            var ja = baked[a]; var jb = baked[b]; var jc = baked[c];
            var cross = Vector3.Cross(jb.ToEngine() - ja.ToEngine(), jc.ToEngine() - ja.ToEngine());
            if (!(cross.LengthSquared() > 1e-14f)) continue;
            kept.Add(t);
            tris.Add(new JTriangle(ja, jb, jc));
        }
        if (kept.Count == 0)
        {
            Refuse("every triangle of the mesh " + mesh.Name + " is degenerate");
            return false;
        }
        triangleOfShape = kept.ToArray();
        var tm = new TriangleMesh(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(tris), false);
        for (int i = 0; i < kept.Count; i++) into.Add(new MeshTriangleShape(this, tm, i));
        return true;
    }
}
