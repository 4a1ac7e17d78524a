using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Apexline.Engine;

/// <summary>
/// Copies an object tree with its components. A copied component gets its own fields; references
/// to objects, transforms and components inside the copied tree point to their copies, references
/// outside it (meshes, materials, data assets, other objects) stay shared. Arrays and generic
/// collections are copied so copies never share lists; instances of classes marked
/// [Serializable] are copied by value; delegates bound to components of the tree are rebound.
/// Structs that hold references (a list row's text and its option) have those references remapped
/// too, in fields and in arrays.
/// The copy starts outside every scene; placing it makes it live.
/// </summary>
internal static class ObjectCopier
{
    static readonly Func<object, object> Clone = CreateClone();
    static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();
    static readonly Dictionary<Type, bool> HoldsReferencesCache = new();

    // A struct whose fields (or theirs) hold a reference needs remapping; plain value structs do not.
    static bool HoldsReferences(Type t)
    {
        if (!t.IsValueType) return true;
        if (t.IsPrimitive || t.IsEnum) return false;
        lock (HoldsReferencesCache)
            if (HoldsReferencesCache.TryGetValue(t, out bool known)) return known;
        lock (HoldsReferencesCache) HoldsReferencesCache[t] = false; // a struct cannot contain itself; this ends the walk
        bool holds = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Any(f => HoldsReferences(f.FieldType));
        lock (HoldsReferencesCache) HoldsReferencesCache[t] = holds;
        return holds;
    }

    static Func<object, object> CreateClone()
    {
        var m = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;
        return m.CreateDelegate<Func<object, object>>();
    }

    public static SceneObject Copy(SceneObject original, out Dictionary<object, object> map)
    {
        map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Copy)>();
        var root = CopyTree(original, null, map, pairs);
        foreach (var (_, copy) in pairs) FixFields(copy, map);
        // Attach the components only now, so Requires checks see every sibling; the tree is not live yet.
        foreach (var (src, copy) in pairs)
        {
            var target = (SceneObject)map[src.SceneObject];
            copy.Attach(target);
            copy.callbacks = ComponentCallbackCache.For(copy.GetType());
            target.components.Add(copy);
        }
        return root;
    }

    static SceneObject CopyTree(SceneObject src, SceneObject? parent, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var dst = SceneObject.CreateTemplate(src.Name);
        dst.Layer = src.Layer;
        if (!src.ActiveSelf) dst.SetActive(false);
        var t = src.Transform;
        dst.Transform.SetLocalPositionAndRotation(t.LocalPosition, t.LocalRotation);
        dst.Transform.LocalScale = t.LocalScale;
        if (parent != null) dst.Transform.SetParentRaw(parent.Transform);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src.components)
        {
            if (c.destroyed) continue;
            var copy = (Component)Clone(c);
            copy.created = copy.started = copy.startQueued = copy.enabledNotified = copy.destroyed = copy.destroyQueued = false;
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in src.Transform.Children)
            if (!child.SceneObject.destroyed) CopyTree(child.SceneObject, dst, map, pairs);
        return dst;
    }

    static FieldInfo[] Fields(Type t)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            for (var x = t; x != null && x != typeof(Component) && x != typeof(object); x = x.BaseType)
                foreach (var fi in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (HoldsReferences(fi.FieldType)) list.Add(fi); // plain structs are copied by value with their object
            f = list.ToArray();
            FieldCache[t] = f;
            return f;
        }
    }

    static void FixFields(object obj, Dictionary<object, object> map)
    {
        foreach (var f in Fields(obj.GetType()))
        {
            var v = f.GetValue(obj);
            if (v == null) continue;
            var nv = Remap(v, map);
            if (!ReferenceEquals(nv, v) || v.GetType().IsValueType) f.SetValue(obj, nv);
        }
    }

    static object? Remap(object v, Dictionary<object, object> map)
    {
        if (map.TryGetValue(v, out var mapped)) return mapped;
        switch (v)
        {
            case SceneObject or Transform or Component:
                return v; // outside the copied tree: shared
            case string:
                return v;
            case Delegate d:
                return RemapDelegate(d, map);
            case Array a:
                {
                    var copy = (Array)a.Clone();
                    map[v] = copy;
                    if (HoldsReferences(a.GetType().GetElementType()!))
                        for (int i = 0; i < copy.Length; i++)
                        {
                            var e = copy.GetValue(i);
                            if (e != null) copy.SetValue(Remap(e, map), i);
                        }
                    return copy;
                }
        }
        var type = v.GetType();
        if (type.IsValueType)
        {
            // A boxed struct is this field's or element's own copy: remap its references in place.
            if (!HoldsReferences(type)) return v;
            RemapFields(v, Fields(type), map);
            return v;
        }
        if (type.IsGenericType && type.Namespace == "System.Collections.Generic")
        {
            if (v is IList list && !type.IsArray)
            {
                var copy = (IList)Activator.CreateInstance(type, list.Count)!;
                map[v] = copy;
                foreach (var e in list) copy.Add(e == null ? null : Remap(e, map));
                return copy;
            }
            // Other collections (dictionaries, sets, queues) get their own copy with shared elements.
            var ctor = type.GetConstructors().FirstOrDefault(c => c.GetParameters() is { Length: 1 } p &&
                p[0].ParameterType.IsGenericType && p[0].ParameterType.GetGenericTypeDefinition() == typeof(IEnumerable<>));
            if (ctor != null)
            {
                var copy = ctor.Invoke([v]);
                map[v] = copy;
                return copy;
            }
            return v;
        }
        if (type.IsDefined(typeof(SerializableAttribute), false) && !type.IsValueType && !type.IsPrimitive)
        {
            var copy = Clone(v);
            map[v] = copy;
            RemapFields(copy, SerializableFields(type), map);
            return copy;
        }
        return v;
    }

    // A boxed struct's value comes back as a new box: it is always written back.
    static void RemapFields(object target, IEnumerable<FieldInfo> fields, Dictionary<object, object> map)
    {
        foreach (var f in fields)
        {
            var fv = f.GetValue(target);
            if (fv == null) continue;
            var nv = Remap(fv, map);
            if (!ReferenceEquals(nv, fv) || fv.GetType().IsValueType) f.SetValue(target, nv);
        }
    }

    static IEnumerable<FieldInfo> SerializableFields(Type t)
    {
        for (var x = t; x != null && x != typeof(object); x = x.BaseType)
            foreach (var fi in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (HoldsReferences(fi.FieldType)) yield return fi;
    }

    static Delegate? RemapDelegate(Delegate d, Dictionary<object, object> map)
    {
        Delegate? result = null;
        bool changed = false;
        foreach (var part in d.GetInvocationList())
        {
            var target = part.Target;
            Delegate piece = part;
            if (target != null && map.TryGetValue(target, out var newTarget))
            {
                piece = Delegate.CreateDelegate(part.GetType(), newTarget, part.Method);
                changed = true;
            }
            else if (target != null && target.GetType().IsDefined(typeof(CompilerGeneratedAttribute), false))
            {
                // A lambda's closure cannot be rebound safely; keep it as it is.
            }
            result = Delegate.Combine(result, piece);
        }
        return changed ? result : d;
    }
}
