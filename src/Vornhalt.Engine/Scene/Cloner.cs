/*
 * Duplicates a SceneObject subtree in two phases that share one map from each original object,
 * transform and component to its copy. CopyTree builds the whole new tree and fills the map;
 * Collect then pairs the components, Remap rewires the fields of each copy, and OnCloned runs
 * last. Rewiring has to wait for the full map, because a field may point at a part of the tree
 * that is copied later. The reflected field lists are cached per type behind a lock.
 */
using System.Collections;
using System.Reflection;

namespace Vornhalt.Engine;

/// <summary>
/// Copies a template tree. Component fields are copied member by member; references to objects,
/// transforms and components inside the template are pointed at their copies (also inside arrays
/// and lists, which are copied); event handlers are not carried over. Components that own other
/// mutable objects refresh them in OnCloned.
/// </summary>
internal static class Cloner
{
    public static SceneObject Clone(SceneObject template, Transform? parent, bool worldPositionStays)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var scene = parent?.SceneObject.Scene ?? template.Scene;
        var root = new SceneObject(scene, template.Name, parent, template.Transform is RectTransform);
        // The root stays inactive until each copy is rewired and has had OnCloned; the template's
        // own ActiveSelf is restored at the end.
        root.SetActive(false);
        CopyTree(template, root, map);
        // CopyTree copied local values, which a new parent would shift. Only the position is put
        // back in world space; rotation and scale stay local.
        if (worldPositionStays && parent is not null) root.Transform.Position = template.Transform.Position;

        var pairs = new List<(Component original, Component copy)>();
        Collect(template, map, pairs);
        // Two separate loops, so an OnCloned handler that follows a reference to another copy
        // finds that one already rewired.
        foreach (var (_, copy) in pairs) Remap(copy, map);
        foreach (var (original, copy) in pairs) copy.Guard("OnCloned", () => copy.OnCloned(original));
        root.SetActive(template.ActiveSelf);
        return root;
    }

    private static void CopyTree(SceneObject from, SceneObject to, Dictionary<object, object> map)
    {
        map[from] = to;
        map[from.Transform] = to.Transform;
        to.Tag = from.Tag;
        to.Layer = from.Layer;
        CopyTransform(from.Transform, to.Transform);
        foreach (var child in from.Transform.Children)
        {
            var c = new SceneObject(to.Scene, child.SceneObject.Name, to.Transform, child is RectTransform);
            c.SetActive(child.SceneObject.ActiveSelf);
            CopyTree(child.SceneObject, c, map);
        }
        foreach (var comp in from.components)
        {
            // A destroyed component gets no map entry, so Collect passes over it too.
            if (comp.IsDestroyed) continue;
            var copy = comp.CloneRaw();
            map[comp] = copy;
            to.AddComponent(copy);
        }
    }

    private static void CopyTransform(Transform from, Transform to)
    {
        if (from is RectTransform rf && to is RectTransform rt)
        {
            rt.AnchorMin = rf.AnchorMin; rt.AnchorMax = rf.AnchorMax; rt.Pivot = rf.Pivot;
            rt.SizeDelta = rf.SizeDelta; rt.AnchoredPosition = rf.AnchoredPosition;
            rt.LocalPosition = rt.LocalPosition with { Z = rf.LocalPosition.Z };
        }
        else to.LocalPosition = from.LocalPosition;
        to.LocalRotation = from.LocalRotation;
        to.LocalScale = from.LocalScale;
    }

    private static void Collect(SceneObject template, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        foreach (var comp in template.components)
            if (map.TryGetValue(comp, out var copy)) pairs.Add((comp, (Component)copy));
        foreach (var child in template.Transform.Children) Collect(child.SceneObject, map, pairs);
    }

    /// <summary>
    /// Values not found in the map, such as objects outside the template, stay shared with the
    /// original. Delegates are recognised by the field's declared type.
    /// </summary>
    private static void Remap(Component copy, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(copy.GetType()))
        {
            var value = f.GetValue(copy);
            if (value is null) continue;
            var ft = f.FieldType;
            if (typeof(Delegate).IsAssignableFrom(ft)) { f.SetValue(copy, null); continue; }
            if (map.TryGetValue(value, out var mapped)) { f.SetValue(copy, mapped); continue; }
            if (value is Array arr && arr.Rank == 1) { f.SetValue(copy, CopyArray(arr, map)); continue; }
            // Only fields declared as List<T> are copied here; one declared as an interface or
            // another collection keeps its instance.
            if (value is IList list && ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>))
                f.SetValue(copy, CopyList(list, map));
        }
    }

    /// <summary>
    /// Works one level deep: with a and b in the template and x outside, [a, b, x] becomes [a copy,
    /// b copy, x].
    /// </summary>
    private static Array CopyArray(Array arr, Dictionary<object, object> map)
    {
        var copy = (Array)arr.Clone();
        for (int i = 0; i < copy.Length; i++)
        {
            var v = copy.GetValue(i);
            if (v is not null && map.TryGetValue(v, out var m)) copy.SetValue(m, i);
        }
        return copy;
    }

    private static IList CopyList(IList list, Dictionary<object, object> map)
    {
        var copy = (IList)Activator.CreateInstance(list.GetType(), list.Count)!;
        foreach (var v in list) copy.Add(v is not null && map.TryGetValue(v, out var m) ? m : v);
        return copy;
    }

    private static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    private static FieldInfo[] FieldsOf(Type t)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(t, out var fs)) return fs;
            var list = new List<FieldInfo>();
            // Reflection on a derived type omits the private fields of its bases, hence the walk
            // up, which ends before Component's own fields.
            for (var x = t; x != null && x != typeof(Component); x = x.BaseType)
                list.AddRange(x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                    .Where(f => !f.FieldType.IsValueType && f.FieldType != typeof(string)));
            return fieldCache[t] = list.ToArray();
        }
    }
}
