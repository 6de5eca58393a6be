using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Wildborn.Engine;

/// <summary>Deep copy of an object tree for instantiation.</summary>
/// <remarks>
/// Objects, transforms and components are copied. Component fields are copied member by member; a field that refers
/// to an object, transform or component inside the copied tree is pointed at its copy, and so are the elements of
/// arrays and lists of such references. Arrays and lists of other values get a fresh copy (so copies never share
/// mutable per-instance lists). Any other reference (a mesh, a sprite, a clip, an object outside the tree) is shared.
/// Delegates whose target is a component of the tree are re-bound to the copy.
/// NOTE: references held inside nested plain objects or structs are not remapped.
/// </remarks>
internal static class Instantiation
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static GameObject CopyTree(GameObject original)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        GameObject copy = CopyObjects(original, map);
        foreach (KeyValuePair<object, object> pair in map)
        {
            if (pair.Value is Component c)
                RemapFields(c, map);
        }
        return copy;
    }

    private static GameObject CopyObjects(GameObject src, Dictionary<object, object> map)
    {
        var dst = new GameObject(src.Name) { Layer = src.Layer };
        if (!src.ActiveSelf)
            dst.SetActive(false);
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (Component c in src.Components)
        {
            if (c.IsDestroyed)
                continue;
            Component cc = c.CloneForInstantiate();
            cc.GameObject = dst;
            dst.Components.Add(cc);
            map[c] = cc;
        }
        foreach (Transform child in src.Transform.Children)
        {
            if (child.GameObject.IsDestroyed)
                continue;
            GameObject childCopy = CopyObjects(child.GameObject, map);
            childCopy.Transform.SetParentDetached(dst.Transform);
        }
        return dst;
    }

    private static void RemapFields(Component c, Dictionary<object, object> map)
    {
        foreach (FieldInfo f in FieldsOf(c.GetType()))
        {
            object? value = f.GetValue(c);
            if (value == null)
                continue;
            object? replaced = Remap(value, f.FieldType, map);
            if (!ReferenceEquals(replaced, value))
                f.SetValue(c, replaced);
        }
    }

    private static object? Remap(object value, Type declared, Dictionary<object, object> map)
    {
        if (value is EngineObject or Transform)
            return map.TryGetValue(value, out object? copy) ? copy : value;
        if (value is Delegate d)
            return RebindDelegate(d, map);
        if (value is Array array && array.Rank == 1)
        {
            Array fresh = (Array)array.Clone();
            if (!array.GetType().GetElementType()!.IsValueType)
            {
                for (int i = 0; i < fresh.Length; i++)
                {
                    object? e = fresh.GetValue(i);
                    if (e is EngineObject or Transform && map.TryGetValue(e, out object? ec))
                        fresh.SetValue(ec, i);
                }
            }
            return fresh;
        }
        Type t = value.GetType();
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var source = (IList)value;
            var fresh = (IList)Activator.CreateInstance(t, source.Count)!;
            foreach (object? e in source)
                fresh.Add(e is EngineObject or Transform && map.TryGetValue(e, out object? ec) ? ec : e);
            return fresh;
        }
        return value;
    }

    /// <summary>A handler that calls into the tree (a button wired to a panel in the template) must call the copy instead.</summary>
    private static Delegate RebindDelegate(Delegate d, Dictionary<object, object> map)
    {
        Delegate[] parts = d.GetInvocationList();
        bool changed = false;
        for (int i = 0; i < parts.Length; i++)
        {
            Delegate part = parts[i];
            if (part.Target != null && map.TryGetValue(part.Target, out object? target))
            {
                parts[i] = Delegate.CreateDelegate(part.GetType(), target, part.Method);
                changed = true;
            }
        }
        return changed ? Delegate.Combine(parts)! : d;
    }

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (Type? k = t; k != null && k != typeof(Component); k = k.BaseType)
        {
            foreach (FieldInfo f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.FieldType.IsPrimitive || f.FieldType.IsEnum || f.FieldType == typeof(string))
                    continue;
                fields.Add(f);
            }
        }
        return fields.ToArray();
    });
}
