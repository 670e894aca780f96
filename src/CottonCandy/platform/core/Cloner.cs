/*
 * Copies a scene object with its whole subtree in two passes that share one map from each original
 * object, transform and component to its copy. CopyTree builds the copies and fills the map, then
 * Remap walks the copied components' fields and swaps mapped references. The second pass waits for
 * the full tree because a field may point at an object copied later. References that lead outside
 * the subtree stay as they are.
 */
using System.Collections;
using System.Reflection;

namespace CottonCandy.Platform.Core;

/// <summary>
/// Deep copies of scene objects: children, components and their settings. Fields that
/// point at objects or components inside the original point at their copies.
/// </summary>
static class Cloner
{
    public static GameObject Clone(GameObject original, Transform? parent, bool worldPositionStays)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<(Component source, Component copy)>();
        GameObject root = null!;
        // Deferring holds back Awake and OnEnable until the outermost build ends, so no copy wakes
        // with fields still pointing into the original.
        Engine.Current.Deferred(() =>
        {
            root = CopyTree(original, map, copies);
            foreach (var (_, copy) in copies) Remap(copy, map);
            if (parent != null)
            {
                var world = original.transform.position;
                root.transform.SetParent(parent, false);
                // Only position is restored; rotation and scale stay local to the new parent.
                if (worldPositionStays) root.transform.position = world;
            }
        });
        return root;
    }

    static GameObject CopyTree(GameObject source, Dictionary<object, object> map, List<(Component, Component)> copies)
    {
        var copy = new GameObject(source.name, source.transform is RectTransform) { tag = source.tag, layer = source.layer };
        map[source] = copy;
        map[source.transform] = copy.transform;
        var t = copy.transform;
        if (source.transform is RectTransform sr) ((RectTransform)t).CopyLayoutFrom(sr);
        t.LocalPosition = source.transform.LocalPosition;
        t.LocalRotation = source.transform.LocalRotation;
        t.LocalScale = source.transform.LocalScale;
        copy.SetActive(source.activeSelf);
        foreach (var c in source.Components)
        {
            // A destroyed component gets no map entry, so fields pointing at it keep the old
            // reference.
            if (c.IsDestroyed) continue;
            var cc = c.CallCloneForCopy();
            map[c] = cc;
            copy.AddComponent(cc);
            copies.Add((c, cc));
        }
        foreach (var child in source.transform.Children)
        {
            var childCopy = CopyTree(child.gameObject, map, copies);
            childCopy.transform.SetParent(copy.transform, false);
        }
        return copy;
    }

    const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    static void Remap(Component copy, Dictionary<object, object> map)
    {
        // DeclaredOnly hides inherited private fields, hence the walk up the base types; it stops
        // before Component, whose own state must not be remapped.
        for (var type = copy.GetType(); type != null && type != typeof(Component); type = type.BaseType)
            foreach (var field in type.GetFields(Fields))
            {
                if (field.IsInitOnly && !field.FieldType.IsClass) continue;
                var value = field.GetValue(copy);
                if (value is null) continue;
                if (map.TryGetValue(value, out var mapped)) field.SetValue(copy, mapped);
                else if (value is IList list && value.GetType().IsGenericType && !field.IsInitOnly && IsSceneReferenceList(value.GetType()))
                {
                    // CloneForCopy is memberwise by default, so the copy shares the original's
                    // list; filling a new one leaves the original's untouched.
                    var fresh = (IList)Activator.CreateInstance(value.GetType())!;
                    foreach (var item in list) fresh.Add(item != null && map.TryGetValue(item, out var m) ? m : item);
                    field.SetValue(copy, fresh);
                }
            }
    }

    static bool IsSceneReferenceList(Type listType)
    {
        var item = listType.GetGenericArguments()[0];
        return typeof(Component).IsAssignableFrom(item) || item == typeof(GameObject) || typeof(Transform).IsAssignableFrom(item);
    }
}
