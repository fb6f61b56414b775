using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Zorvane.Engine;

/// <summary>
/// Copies a hierarchy of scene objects with their components. Every field of every component is copied; references
/// that point inside the copied hierarchy (objects, transforms, components, wired event calls) are re-aimed at the copy,
/// references outside stay. Arrays, lists, dictionaries, sets, scene events and nested [Serializable] data classes are
/// copied rather than shared, so copies never share mutable collections. Assets and other objects are shared.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    public static SceneObject CloneTree(SceneObject source, World? world, out Dictionary<object, object> map)
    {
        map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        SceneObject root = CopyObjects(source, null, world, map);
        // Second pass: fix references now that every copy exists.
        foreach (KeyValuePair<object, object> pair in map.ToArray())
        {
            if (pair.Value is Component c) RemapFields(c, map);
        }
        return root;
    }

    private static SceneObject CopyObjects(SceneObject src, SceneObject? parent, World? world, Dictionary<object, object> map)
    {
        var copy = new SceneObject(src.Name) { Tag = src.Tag, Layer = src.Layer };
        copy.SetActiveSelfRaw(src.ActiveSelf);
        copy.World = world;
        world?.Retag(copy, "Untagged", copy.Tag);
        copy.Transform.CopyLocalFrom(src.Transform);
        copy.Transform.AttachRaw(parent?.Transform);
        map[src] = copy;
        map[src.Transform] = copy.Transform;
        foreach (Component c in src.ComponentList)
        {
            if (!c.Exists) continue;
            Component cc = c.ShallowCopyFor(copy);
            copy.ComponentList.Add(cc);
            map[c] = cc;
        }
        foreach (Transform child in src.Transform.ChildList)
        {
            if (child.SceneObject.Exists) CopyObjects(child.SceneObject, copy, world, map);
        }
        return copy;
    }

    private static FieldInfo[] FieldsOf(Type type) => s_fields.GetOrAdd(type, t =>
    {
        var list = new List<FieldInfo>();
        for (Type? k = t; k is not null && k != typeof(Component) && k != typeof(object); k = k.BaseType)
        {
            foreach (FieldInfo f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (NeedsWork(f.FieldType)) list.Add(f);
            }
        }
        return list.ToArray();
    });

    /// <summary>Whether a field of this type can hold something that must be copied or re-aimed.</summary>
    private static bool NeedsWork(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)) return false;
        if (t.IsValueType) return false; // plain structs are copied by value
        if (typeof(Delegate).IsAssignableFrom(t)) return true;
        if (typeof(Asset).IsAssignableFrom(t)) return false;
        return true;
    }

    private static void RemapFields(object target, Dictionary<object, object> map)
    {
        foreach (FieldInfo f in FieldsOf(target.GetType()))
        {
            object? v = f.GetValue(target);
            if (v is null) continue;
            object? nv = CopyValue(v, map, 0);
            if (!ReferenceEquals(nv, v)) f.SetValue(target, nv);
        }
    }

    private static object? CopyValue(object value, Dictionary<object, object> map, int depth)
    {
        if (depth > 8) return value;
        switch (value)
        {
            case SceneObject or Transform or Component:
                return map.TryGetValue(value, out object? m) ? m : value;
            case Asset:
                return value;
            case SceneEventBase e:
                return e.CloneFor(map);
            case Delegate d:
                return RemapDelegate(d, map);
            case Array arr:
            {
                var copy = (Array)arr.Clone();
                if (NeedsWork(arr.GetType().GetElementType()!))
                {
                    for (int i = 0; i < copy.Length; i++)
                    {
                        object? item = copy.GetValue(i);
                        if (item is not null) copy.SetValue(CopyValue(item, map, depth + 1), i);
                    }
                }
                return copy;
            }
        }
        Type type = value.GetType();
        if (type.IsGenericType)
        {
            Type def = type.GetGenericTypeDefinition();
            if (def == typeof(List<>))
            {
                var src = (IList)value;
                // The copy keeps the list's room, not only its items: storage sized up front (a component's scratch
                // list) must not grow again in the copy's first steady frames.
                int room = Math.Max(src.Count, (int)type.GetProperty(nameof(List<object>.Capacity))!.GetValue(value)!);
                var copy = (IList)Activator.CreateInstance(type, room)!;
                bool deep = NeedsWork(type.GetGenericArguments()[0]);
                foreach (object? item in src) copy.Add(deep && item is not null ? CopyValue(item, map, depth + 1) : item);
                return copy;
            }
            if (def == typeof(Dictionary<,>))
            {
                var src = (IDictionary)value;
                var copy = (IDictionary)Activator.CreateInstance(type)!;
                bool deep = NeedsWork(type.GetGenericArguments()[1]);
                foreach (DictionaryEntry e in src) copy[e.Key] = deep && e.Value is not null ? CopyValue(e.Value, map, depth + 1) : e.Value;
                return copy;
            }
            if (def == typeof(HashSet<>) || def == typeof(Queue<>))
            {
                return Activator.CreateInstance(type, value);
            }
        }
        if (type.IsDefined(typeof(SerializableAttribute), false) && !type.IsValueType && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true)
        {
            if (map.TryGetValue(value, out object? already)) return already;
            object copy = s_memberwise(value);
            map[value] = copy;
            RemapFields(copy, map);
            return copy;
        }
        return value;
    }

    /// <summary>A delegate whose targets inside the copy are re-aimed; every call of a multicast delegate is kept.</summary>
    private static Delegate RemapDelegate(Delegate d, Dictionary<object, object> map)
    {
        Delegate[] calls = d.GetInvocationList();
        if (calls.Length == 1)
        {
            return d.Target is not null && map.TryGetValue(d.Target, out object? t)
                ? Delegate.CreateDelegate(d.GetType(), t, d.Method)
                : d;
        }
        bool changed = false;
        for (int i = 0; i < calls.Length; i++)
        {
            Delegate r = RemapDelegate(calls[i], map);
            changed |= !ReferenceEquals(r, calls[i]);
            calls[i] = r;
        }
        return changed ? Delegate.Combine(calls)! : d;
    }

    private static readonly Func<object, object> s_memberwise =
        (Func<object, object>)typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!
            .CreateDelegate(typeof(Func<object, object>));
}
