using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Tiffin.Engine;

/// <summary>Maps objects and components of a cloned tree to their copies.</summary>
public sealed class CloneMap
{
    internal readonly Dictionary<object, object> Map = new(ReferenceEqualityComparer.Instance);

    /// <summary>The copy of <paramref name="original"/> when it is part of the cloned tree, else itself.</summary>
    public T Remap<T>(T original) where T : class =>
        original != null && Map.TryGetValue(original, out var copy) ? (T)copy : original!;
}

/// <summary>
/// Copies a scene object tree with its current state. Fields of the game's components are copied
/// by value; references to objects, transforms and components inside the tree are remapped to the
/// copies, also inside lists and arrays; event subscriptions are not copied.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();
    private static readonly Assembly EngineAssembly = typeof(Cloner).Assembly;

    public static GameObject Clone(Runtime runtime, GameObject original, Scene? scene, out Action finish)
    {
        var map = new CloneMap();
        var pairs = new List<(Component Src, Component Dst)>();
        var copy = CopyTree(runtime, original, scene, null, map, pairs);
        scene?.AddRoot(copy);
        foreach (var (src, dst) in pairs)
        {
            dst.EngineCopyFrom(src, map);
            CopyFields(src, dst, map);
        }
        // The copy stays asleep until its caller has placed it; then it becomes live as a whole.
        bool activeSelf = original.ActiveSelf;
        copy.SetActiveSelfRaw(false);
        finish = () =>
        {
            foreach (var (_, dst) in pairs) runtime.Lifecycle.ComponentAdded(dst);
            copy.SetActiveSelfRaw(activeSelf);
            if (copy.ActiveInHierarchy) runtime.Lifecycle.ActivationChanged(copy, true);
        };
        return copy;
    }

    private static GameObject CopyTree(Runtime runtime, GameObject src, Scene? scene, Transform? parent, CloneMap map, List<(Component, Component)> pairs)
    {
        var dst = new GameObject(runtime, src.Name, scene) { Layer = src.Layer, Tag = src.Tag };
        dst.SetActiveSelfRaw(src.ActiveSelf);
        map.Map[src] = dst;
        map.Map[src.Transform] = dst.Transform;
        if (parent != null)
        {
            // Raw attach: the copy is wired up before any step runs.
            dst.Transform.SetParentForClone(parent);
        }
        var st = src.Transform;
        dst.Transform.SetLocalPoseRaw(st.LocalPosition, st.LocalRotation, st.LocalScale);
        foreach (var c in src.ComponentList)
        {
            if (c.IsDestroyed) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            cc.Attach(dst, runtime.NextSequence());
            cc.SetEnabledRaw(c.Enabled);
            dst.ComponentList.Add(cc);
            map.Map[c] = cc;
            pairs.Add((c, cc));
        }
        for (int i = 0; i < st.ChildCount; i++) CopyTree(runtime, st.GetChild(i).GameObject, scene, dst.Transform, map, pairs);
        return dst;
    }

    private static void CopyFields(Component src, Component dst, CloneMap map)
    {
        foreach (var f in FieldsOf(src.GetType()))
        {
            var v = f.GetValue(src);
            f.SetValue(dst, CopyValue(v, f.FieldType, map));
        }
    }

    internal static object? CopyValue(object? v, Type fieldType, CloneMap map)
    {
        switch (v)
        {
            case null: return null;
            case Delegate: return null; // subscriptions belong to the original
            case GameObject or Transform or Component:
                return map.Map.TryGetValue(v, out var m) ? m : v;
            case string: return v;
            case Array arr when arr.GetType().GetElementType() is { } et && NeedsRemap(et):
            {
                var copy = Array.CreateInstance(et, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), et, map), i);
                return copy;
            }
            case Array arr: return arr.Clone();
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var et = v.GetType().GetGenericArguments()[0];
                var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                bool remap = NeedsRemap(et);
                foreach (var item in list) copy.Add(remap ? CopyValue(item, et, map) : item);
                return copy;
            }
            case IDictionary dict when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(Dictionary<,>):
            {
                // The copy owns its dictionary (sharing it would let one object change the other's state).
                var args = v.GetType().GetGenericArguments();
                var copy = (IDictionary)CopyWithComparer(v, dict.Count);
                foreach (DictionaryEntry e in dict)
                    copy[CopyValue(e.Key, args[0], map)!] = NeedsRemap(args[1]) ? CopyValue(e.Value, args[1], map) : e.Value;
                return copy;
            }
            case IEnumerable set when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(HashSet<>):
            {
                var et = v.GetType().GetGenericArguments()[0];
                var copy = CopyWithComparer(v, 0);
                var add = v.GetType().GetMethod("Add")!;
                foreach (var item in set) add.Invoke(copy, [NeedsRemap(et) ? CopyValue(item, et, map) : item]);
                return copy;
            }
            case ICloneableState cs: return cs.CloneState(map);
            default: return v;
        }
    }

    /// <summary>An empty collection of the same type with the same comparer.</summary>
    private static object CopyWithComparer(object collection, int capacity)
    {
        var type = collection.GetType();
        var comparer = type.GetProperty("Comparer")!.GetValue(collection);
        var ctor = type.GetConstructor([typeof(int), type.GetProperty("Comparer")!.PropertyType]);
        return ctor!.Invoke([capacity, comparer]);
    }

    private static bool NeedsRemap(Type t) =>
        t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t) || t.IsInterface || t == typeof(object)
        || typeof(ICloneableState).IsAssignableFrom(t) || typeof(Delegate).IsAssignableFrom(t);

    private static FieldInfo[] FieldsOf(Type type) => Fields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var x = t; x != null && x != typeof(Component); x = x.BaseType)
        {
            if (x.Assembly == EngineAssembly) continue; // engine components copy their own state
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                list.Add(f);
        }
        return list.ToArray();
    });
}

/// <summary>Field values that need their own copy when their component is cloned (event lists, for example).</summary>
public interface ICloneableState
{
    object CloneState(CloneMap map);
}
