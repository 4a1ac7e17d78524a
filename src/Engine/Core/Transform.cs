using System.Numerics;

namespace Apexline.Engine;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent. World values are
/// derived on demand and cached until the object or one of its ancestors moves.
/// The frame is left-handed: X right, Y up, Z forward. Main thread only.
/// </summary>
public sealed class Transform
{
    readonly List<Transform> children = new();
    Transform? parent;
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;

    // Cached world state; valid while worldDirty is false. A dirty transform always has dirty descendants.
    Matrix4x4 world = Matrix4x4.Identity;
    Quaternion worldRotation = Quaternion.Identity;
    bool worldDirty = true;

    internal Transform(SceneObject owner) => SceneObject = owner;

    /// <summary>The object this transform belongs to.</summary>
    public SceneObject SceneObject { get; }

    /// <summary>Called when this transform itself is moved through its setters (not through an ancestor); the physics layer listens.</summary>
    internal Action<Transform>? MovedDirectly;

    /// <summary>Called when this transform's place among its siblings changes (the user interface draws in sibling order).</summary>
    internal Action<Transform>? OrderChanged;

    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; Changed(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); Changed(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; Changed(); }
    }

    /// <summary>Local Euler angles in degrees, each read back in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get { Refresh(); return world.Translation; }
        set
        {
            localPosition = parent == null ? value : parent.InverseTransformPoint(value);
            Changed();
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set
        {
            localRotation = parent == null
                ? Quaternion.Normalize(value)
                : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * value);
            Changed();
        }
    }

    /// <summary>World Euler angles in degrees, each read back in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>World scale, ignoring shear.</summary>
    public Vector3 LossyScale => parent == null ? localScale : parent.LossyScale * localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Local-to-world matrix (row-vector convention: world = local * matrix).</summary>
    public Matrix4x4 LocalToWorld { get { Refresh(); return world; } }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            Matrix4x4.Invert(LocalToWorld, out var inv);
            return inv;
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (parent == null)
        {
            localPosition = position;
            localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            localPosition = parent.InverseTransformPoint(position);
            localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
        }
        Changed();
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        Changed();
    }

    /// <summary>A point in this transform's local space turned into world space (scale included).</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    /// <summary>A world point turned into this transform's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        // Undo translation, rotation and scale separately: cheaper and steadier than a matrix inverse.
        Vector3 p = worldPoint - Position;
        p = Vector3.Transform(p, Quaternion.Inverse(Rotation));
        Vector3 s = LossyScale;
        return new Vector3(Div(p.X, s.X), Div(p.Y, s.Y), Div(p.Z, s.Z));
    }

    static float Div(float a, float b) => b == 0f ? 0f : a / b;

    /// <summary>A local direction turned into world space (rotation only, unit length kept).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 worldDir) => Vector3.Transform(worldDir, Quaternion.Inverse(Rotation));

    /// <summary>A local vector turned into world space (rotation and scale).</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    public Vector3 InverseTransformVector(Vector3 worldVector)
    {
        Vector3 p = Vector3.Transform(worldVector, Quaternion.Inverse(Rotation));
        Vector3 s = LossyScale;
        return new Vector3(Div(p.X, s.X), Div(p.Y, s.Y), Div(p.Z, s.Z));
    }

    /// <summary>Turns the forward axis towards a world point, keeping up as close to worldUp as possible.</summary>
    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        Vector3 d = target - Position;
        if (d.LengthSquared() < 1E-12f) return;
        Rotation = Rotations.LookRotation(d, worldUp);
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    /// <summary>Rotates by Euler angles in degrees about the local axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * Rotations.Euler(eulerDegrees);

    /// <summary>Rotates about a world point and axis by degrees.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        Quaternion q = Rotations.AngleAxis(degrees, axis);
        Vector3 p = point + Vector3.Transform(Position - point, q);
        SetPositionAndRotation(p, q * Rotation);
    }

    /// <summary>
    /// Moves this transform under a new parent (or to the root with null). With worldPositionStays the
    /// world pose is kept; otherwise the local values are kept. The object moves into the parent's scene.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var t = newParent; t != null; t = t.parent)
            if (t == this)
            {
                Log.Error("Cannot parent " + SceneObject.Name + " under its own child " + newParent!.SceneObject.Name);
                return;
            }
        Vector3 wp = default;
        Quaternion wr = default;
        Vector3 ws = default;
        if (worldPositionStays) { wp = Position; wr = Rotation; ws = LossyScale; }
        bool wasRoot = parent == null;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            if (parent == null)
            {
                localPosition = wp; localRotation = wr; localScale = ws;
            }
            else
            {
                localPosition = parent.InverseTransformPoint(wp);
                localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * wr);
                Vector3 ps = parent.LossyScale;
                localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            }
        }
        Changed();
        SceneObject.OnParentChanged(wasRoot);
    }

    /// <summary>Unlinks from the parent without any activation or scene bookkeeping (destruction only).</summary>
    internal void SetParentRaw(Transform? newParent)
    {
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        MarkDirty();
    }

    /// <summary>The first direct child with this name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        Transform? t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t!.children)
                if (c.SceneObject.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public int SiblingIndex
    {
        get => parent == null ? SceneObject.RootIndex : parent.children.IndexOf(this);
        set
        {
            if (parent == null) return;
            parent.children.Remove(this);
            parent.children.Insert(Mathx.Clamp(value, 0, parent.children.Count), this);
            OrderChanged?.Invoke(this);
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    void Changed()
    {
        MarkDirty();
        MovedDirectly?.Invoke(this);
    }

    void MarkDirty()
    {
        if (worldDirty) return; // descendants are already dirty
        worldDirty = true;
        foreach (var c in children) c.MarkDirty();
    }

    void Refresh()
    {
        if (!worldDirty) return;
        Matrix4x4 local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation);
        local.Translation = localPosition;
        if (parent == null)
        {
            world = local;
            worldRotation = localRotation;
        }
        else
        {
            world = local * parent.LocalToWorld;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }
        worldDirty = false;
    }

    public override string ToString() => SceneObject.Name + " " + Position;
}
