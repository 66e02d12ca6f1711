/*
 * Copies run in two passes that share one map from original to copy. CopyTree first duplicates the
 * hierarchy and registers each object, transform and component in the map; FixFields then uses the
 * finished map to redirect references and to duplicate the lists, arrays and records that a
 * memberwise clone would leave shared. After that the optional pose is applied and each component
 * gets OnCloned, and only then does World learn of the tree. FieldsOf chooses and caches, per
 * type, the fields the second pass has to visit.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Skyvault.Engine;

/// <summary>Marks a field that a copy must not carry over (run-time caches); it starts at its default in the copy.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute { }

/// <summary>
/// Deep copy of an object tree: every object and component is copied field by field; references to
/// objects and components inside the copied tree point at their copies, references outside stay.
/// Lists, arrays and [Serializable] data records are copied too, so copies never share them.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// Shared by all copies and guarded by a lock on itself in FieldsOf, so reflection runs once
    /// per type.
    /// </summary>
    static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();
    /// <summary>
    /// MemberwiseClone is protected, hence the reflection. It duplicates fields without running a
    /// constructor, so a cloned component does not draw an id or repeat its initialisers here.
    /// </summary>
    static readonly MethodInfo MemberwiseCloneMethod = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static GameObject Instantiate(GameObject template, Transform? parent, Vector3? position, Quaternion? rotation, bool keepName)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template._destroyed) throw new ArgumentException("Cannot copy a destroyed object");
        // Keys compare by identity because EngineObject's own equality treats destroyed objects as
        // equal to one another.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var root = CopyTree(template, map);
        // This must wait until the whole tree is in the map: a component may refer to an object
        // that CopyTree reaches after it. Transforms are left out because CopyTransformFields has
        // already filled them.
        foreach (var (orig, copy) in map)
            if (copy is Component c && c is not Transform) FixFields(c, map);
        if (!keepName) root.name = template.name + "(Clone)";
        if (position is not null || rotation is not null)
        {
            // The pose is given in world space.
            var t = root.transform;
            if (parent is not null)
            {
                // The pose setters run with the parent in place, then the link is cleared again,
                // since the parent is handed to World.OnTreeCreated below.
                t._parent = parent; // temporarily, to convert
                if (position is { } p) t.localPosition = parent.InverseTransformPoint(p);
                // World rotation is parent times local, so local is the inverse parent times
                // world. With the parent turned 90 degrees about Y and the same rotation
                // requested, the local rotation becomes identity.
                if (rotation is { } r) t.localRotation = Quaternion.Inverse(parent.rotation) * r;
                t._parent = null;
            }
            else
            {
                if (position is { } p) t.localPosition = p;
                if (rotation is { } r) t.localRotation = r;
            }
        }
        // Hooks run once fields and pose are final, but before World is told of the tree.
        foreach (var copy in map.Values) if (copy is Component c) c.OnCloned();
        World.OnTreeCreated(root, parent);
        return root;
    }

    static GameObject CopyTree(GameObject src, Dictionary<EngineObject, EngineObject> map)
    {
        // Creating the source's actual transform type keeps subclasses, and requires them to have
        // a parameterless constructor.
        var t = (Transform)Activator.CreateInstance(src.transform.GetType())!;
        CopyTransformFields(src.transform, t);
        var go = new GameObject(src.name, t, true) { tag = src.tag };
        go.SetLayerSilently(src.layer);
        // Only the object's own flag is carried over; _activeInHierarchy and _isTemplate are still
        // false in the copy at this point.
        go._activeSelf = src._activeSelf;
        map[src] = go;
        map[src.transform] = t;
        foreach (var c in src._components)
        {
            // The GameObject constructor has already listed the new transform, so copying it here
            // would add a second one.
            if (c is Transform || c._destroyed) continue;
            var copy = (Component)MemberwiseCloneMethod.Invoke(c, null)!;
            // The raw clone still has the original's owner and InstanceId. ResetForCopy replaces
            // them, and for behaviours also clears the lifecycle flags and gives the copy its own
            // routine list.
            copy.ResetForCopy(go);
            go._components.Add(copy);
            map[c] = copy;
        }
        foreach (var child in src.transform._children)
        {
            var cc = CopyTree(child.gameObject, map);
            // Both directions of the link are set by hand and must agree, because upward walks use
            // _parent and downward searches use _children.
            cc.transform._parent = t;
            t._children.Add(cc.transform);
        }
        return go;
    }

    // Subclasses of Transform (UI rects) carry fields of their own: copy them as well.
    static void CopyTransformFields(Transform src, Transform dst)
    {
        dst.CopyLocalFrom(src);
        // GetFields does not return private fields of base types, so each level is read
        // separately, from the actual type up to Transform, whose part CopyLocalFrom handles.
        for (var type = src.GetType(); type != typeof(Transform) && type is not null; type = type.BaseType)
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                f.SetValue(dst, f.GetValue(src));
    }

    static void FixFields(Component c, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            if (f.IsDefined(typeof(NotCopiedAttribute)))
            {
                // Value types need a boxed default, such as 0 or false; reference types simply
                // become null.
                f.SetValue(c, f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null);
                continue;
            }
            var v = f.GetValue(c);
            var nv = CopyValue(v, map, 0);
            if (!ReferenceEquals(v, nv)) f.SetValue(c, nv);
        }
    }

    static object? CopyValue(object? v, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        // Depth is 0 for a component's field and grows by one per nested container or record.
        // Beyond 16 the value is returned as it is, which also ends the recursion on data that
        // refers to itself.
        if (v is null || depth > 16) return v;
        switch (v)
        {
            case string: return v;
            case EngineObject eo: return map.TryGetValue(eo, out var m) ? m : v;
            case Delegate: return v;
            case Array arr:
            {
                var et = arr.GetType().GetElementType()!;
                // Such elements hold no references, so a shallow clone is enough.
                if (et.IsPrimitive || et.IsEnum) return arr.Clone();
                var copy = Array.CreateInstance(et, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map, depth + 1), i);
                return copy;
            }
            // Only an exact List<T> matches; a class derived from it falls through to the record
            // test below.
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(CopyValue(item, map, depth + 1));
                return copy;
            }
        }
        var type = v.GetType();
        if (type.IsValueType || !type.IsDefined(typeof(SerializableAttribute), false)) return v;
        // A plain data record: copy it and its fields.
        var rec = MemberwiseCloneMethod.Invoke(v, null)!;
        foreach (var f in FieldsOf(type))
        {
            // The clone still holds the same references as v, so reading from it gives the
            // original values to copy.
            var fv = f.GetValue(rec);
            var nfv = CopyValue(fv, map, depth + 1);
            if (!ReferenceEquals(fv, nfv)) f.SetValue(rec, nfv);
        }
        return rec;
    }

    /// <summary>Reference-typed instance fields of a type below the engine's own base classes.</summary>
    static FieldInfo[] FieldsOf(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var fs)) return fs;
            var list = new List<FieldInfo>();
            // The walk stops at the engine's base classes, whose fields ResetForCopy looks after.
            // Value-typed fields are listed only when marked NotCopied, as the memberwise clone
            // has already carried the rest.
            for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component) && t != typeof(EngineObject) && t != typeof(object); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.FieldType.IsValueType || f.IsDefined(typeof(NotCopiedAttribute))) list.Add(f);
            fs = list.ToArray();
            FieldCache[type] = fs;
            return fs;
        }
    }
}
