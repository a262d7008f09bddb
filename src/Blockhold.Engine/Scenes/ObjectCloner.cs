/*
 * Copies a tree in two passes. CopyTree first duplicates objects and components inside the
 * template holder scene, where nothing is active and no lifecycle hook runs, and records each
 * original with its copy in one shared map. Remap then walks the copied components' fields and
 * uses that map to redirect references. Only afterwards does Clone place the root under its parent
 * or in the active scene.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Blockhold.Engine.Core;

namespace Blockhold.Engine.Scenes;

/// <summary>
/// Copies a scene object tree. Each component is copied field by field; references to objects, components
/// and transforms inside the copied tree are pointed at their copies, lists and arrays are copied, anything
/// else (meshes, materials, clips, data) is shared.
/// </summary>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();
    /// <summary>
    /// MemberwiseClone is protected, hence the reflection. It runs no constructor and also carries
    /// over private state such as the component's enabled flag.
    /// </summary>
    private static readonly MethodInfo memberwiseClone = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static SceneObject Clone(Runtime runtime, SceneObject original, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<(Component original, Component copy)>();
        var holder = runtime.Scenes.TemplateHolder;

        var root = CopyTree(original, null, holder, map, copies);
        // Waits for the whole tree, because a component may refer to an object that is copied
        // after it.
        foreach (var (_, copy) in copies) Remap(copy, map);

        // Overwrites the pose copied from the original root while the new root has no parent, so
        // these values are the world pose that keepWorld asks to preserve. The scale stays as
        // copied.
        root.Transform.LocalPosition = position;
        root.Transform.LocalRotation = rotation;
        if (parent is not null)
        {
            root.Transform.SetParent(parent, keepWorld: true);
        }
        else
        {
            // Recomputes the active state outside the holder, so OnCreate sees fields that are
            // already remapped.
            root.AdoptInto(runtime.Scenes.ActiveScene);
        }
        return root;
    }

    private static SceneObject CopyTree(SceneObject src, Transform? parent, Scene holder, Dictionary<object, object> map, List<(Component, Component)> copies)
    {
        var dst = parent is null ? new SceneObject(src.Name, holder) : new SceneObject(src.Name, parent);
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        // Only the flag changes here, since objects in the holder are already inactive in the
        // hierarchy.
        if (!src.ActiveSelf) dst.SetActive(false);
        var t = dst.Transform;
        t.LocalPosition = src.Transform.LocalPosition;
        t.LocalRotation = src.Transform.LocalRotation;
        t.LocalScale = src.Transform.LocalScale;
        map[src] = dst;
        map[src.Transform] = dst.Transform;

        foreach (var c in src.components)
        {
            var copy = (Component)memberwiseClone.Invoke(c, null)!;
            // The shallow copy inherits the original's lifecycle state; without this reset the
            // runtime would take it for a component already created and started.
            copy.created = false;
            copy.live = false;
            copy.started = false;
            copy.startQueued = false;
            copy.routineCount = 0;
            copy.timerCount = 0;
            copy.IsRemoved = false;
            copy.SceneObject = dst;
            dst.components.Add(copy);
            map[c] = copy;
            copies.Add((c, copy));
        }
        foreach (var child in src.Transform.Children) CopyTree(child.SceneObject, dst.Transform, holder, map, copies);
        return dst;
    }

    private static void Remap(Component copy, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(copy.GetType()))
        {
            var value = f.GetValue(copy);
            if (value is null) continue;
            // listeners belong to the original; a copy starts with empty lists
            if (value is Delegate) { f.SetValue(copy, null); continue; }
            if (value is EventList) { f.SetValue(copy, new EventList()); continue; }
            if (value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(EventList<>))
            {
                f.SetValue(copy, Activator.CreateInstance(value.GetType()));
                continue;
            }
            var replaced = RemapValue(value, map);
            // Unchanged values, including boxed numbers and structs, come back as the same
            // instance and need no write.
            if (!ReferenceEquals(replaced, value)) f.SetValue(copy, replaced);
        }
    }

    private static object RemapValue(object value, Dictionary<object, object> map)
    {
        if (map.TryGetValue(value, out var mapped)) return mapped;
        switch (value)
        {
            case string:
                return value;
            // Restricted to one dimension because elements are reached by a single index; other
            // arrays stay shared. An array of an inner object, an outer object and null becomes
            // the inner one's copy, the same outer object and null.
            case Array array when array.Rank == 1:
            {
                var copy = (Array)array.Clone();
                for (int i = 0; i < copy.Length; i++)
                {
                    var item = copy.GetValue(i);
                    if (item is not null) copy.SetValue(RemapValue(item, map), i);
                }
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                // The count is only the initial capacity, so the list starts empty and is filled
                // by Add in the original order.
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(item is null ? null : RemapValue(item, map));
                return copy;
            }
            default:
                return value;
        }
    }

    private static FieldInfo[] FieldsOf(Type type) => fieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Reflection omits inherited private fields, so each base class is asked for its own.
        // Stopping at Component protects the owner and state that CopyTree has set.
        for (var x = t; x is not null && x != typeof(Component); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                fields.Add(f);
            }
        }
        return fields.ToArray();
    });
}
