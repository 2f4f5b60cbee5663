/*
 * Does the copying behind EngineObject.Instantiate, in two passes. CopyObject first builds the
 * whole new subtree and enters each original with its copy in a map; Remap then goes over the
 * copied components and swaps references found in that map. Only after that does CloneTree adopt
 * the copy into a world, parent it, set its pose and, last, activate it. The map is returned too,
 * so that a caller who instantiated a component can look up its copy.
 */
using System.Collections;
using System.Reflection;

namespace SevenAges.Engine;

/// <summary>
/// Copies a subtree of objects. Component fields are copied as they are, except that references to
/// objects and components inside the subtree point at their copies, and collections are copied so that
/// a copy never shares a list with its original. Awake runs after the whole copy is wired.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// Keyed by a component's runtime type, so reflection is not repeated for each clone. Threads
    /// that race on a new type may both build the array, but with the same content.
    /// </summary>
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    /// <summary>Copies src under parent; a given pose is set before the copy wakes, so Awake sees where it is.</summary>
    public static (GameObject copy, Dictionary<EngineObject, EngineObject> map) CloneTree(GameObject src, Transform? parent, bool worldPositionStays,
        System.Numerics.Vector3? position = null, float? zAngle = null)
    {
        if (src.destroyed) throw new InvalidOperationException("Cannot instantiate destroyed object \"" + src.name + "\"");
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copies = new List<Component>();
        var root = CopyObject(src, map, copies);

        // Waits until the whole tree is copied: a component on the root may refer to one on a
        // child, which has no map entry before then.
        foreach (var c in copies) Remap(c, map);

        // The parent's world comes first, then the current one. Under a template parent the copy
        // stays a template: it needs no world, is not adopted and does not wake.
        var world = parent?.gameObject.world ?? World.Current;
        bool asTemplate = parent != null && parent.gameObject.isTemplate;
        if (!asTemplate && world == null) throw new InvalidOperationException("No world to instantiate \"" + src.name + "\" into");
        if (!asTemplate) Adopt(root, world!);

        var wp = src.transform.position;
        var wa = src.transform.angle;
        if (parent != null)
        {
            root.transform.SetParentRaw(parent);
            if (worldPositionStays) { root.transform.position = wp; root.transform.angle = wa; }
        }
        else if (!asTemplate) world!.AddRoot(root);
        // Set after parenting, so a given pose wins over the one kept by worldPositionStays.
        if (position is { } p) root.transform.position = p;
        if (zAngle is { } a) root.transform.angle = a;

        // Must stay last, as this wakes components, which may then use their references, parent,
        // world and pose. A copy that is inactive itself or under an inactive parent is left
        // unwoken.
        if (!asTemplate && root.activeInHierarchy) world!.PropagateActive(root, true);
        return (root, map);
    }

    /// <summary>
    /// Copies one object and then, by recursion, its children. The new root is left without a
    /// parent for CloneTree to place.
    /// </summary>
    static GameObject CopyObject(GameObject src, Dictionary<EngineObject, EngineObject> map, List<Component> copies)
    {
        var srcT = src.transform;
        var t = (Transform)srcT.CloneRaw();
        t.ClearParentRaw();
        var go = new GameObject(src.name, t, true) { tag = src.tag, layer = src.layer };
        if (!src.activeSelf) go.SetActiveRaw(false);
        t.MarkDirty();
        map[src] = go;
        map[srcT] = t;
        copies.Add(t);
        foreach (var c in src.components)
        {
            // The transform was copied above. A destroyed component gets no map entry, so
            // references to it still point at the original. One only queued for destruction is
            // copied, and CloneRaw clears its queued flag.
            if (c is Transform || c.destroyed) continue;
            var cc = c.CloneRaw();
            cc.AttachTo(go);
            go.components.Add(cc);
            map[c] = cc;
            copies.Add(cc);
        }
        foreach (var child in srcT.children)
        {
            if (child.destroyed) continue;
            var cgo = CopyObject(child.gameObject, map, copies);
            cgo.transform.SetParentRaw(t);
        }
        return go;
    }

    /// <summary>
    /// Components reach their world through their game object, so setting it on the objects of the
    /// subtree is enough.
    /// </summary>
    static void Adopt(GameObject go, World world)
    {
        go.isTemplate = false;
        go.world = world;
        foreach (var c in go.transform.children) Adopt(c.gameObject, world);
    }

    /// <summary>
    /// RemapValue hands back the same reference when nothing needs changing, so plain values such
    /// as numbers and strings are not written back.
    /// </summary>
    static void Remap(Component c, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            var v = f.GetValue(c);
            if (v == null) continue;
            var nv = RemapValue(v, f.FieldType, map);
            if (!ReferenceEquals(nv, v)) f.SetValue(c, nv);
        }
    }

    /// <summary>
    /// Returns the value for the copy's field. Engine objects outside the map stay as they are, so
    /// a link to something beyond the subtree is kept. Elements go through here again, so a list of
    /// lists is copied at both levels.
    /// </summary>
    static object? RemapValue(object v, Type declared, Dictionary<EngineObject, EngineObject> map)
    {
        switch (v)
        {
            case EngineObject eo:
                return map.TryGetValue(eo, out var m) ? m : eo;
            case string:
                return v;
            case Array arr when arr.Rank == 1:
            {
                var copy = (Array)arr.Clone();
                var et = arr.GetType().GetElementType()!;
                if (NeedsElementRemap(et))
                    for (int i = 0; i < copy.Length; i++)
                        if (copy.GetValue(i) is { } e) copy.SetValue(RemapValue(e, et, map), i);
                return copy;
            }
            case Delegate d:
                return RemapDelegate(d, map);
        }
        var type = v.GetType();
        if (type.IsGenericType)
        {
            var def = type.GetGenericTypeDefinition();
            if (def == typeof(List<>))
            {
                // The constructor makes a shallow copy; its elements are then replaced in place,
                // leaving the original list untouched.
                var list = (IList)Activator.CreateInstance(type, v)!;
                var et = type.GetGenericArguments()[0];
                if (NeedsElementRemap(et))
                    for (int i = 0; i < list.Count; i++)
                        if (list[i] is { } e) list[i] = RemapValue(e, et, map);
                return list;
            }
            if (def == typeof(Dictionary<,>))
            {
                // Keep the comparer (a copy built from the entries alone would fall back to the default one).
                var dict = (IDictionary)Activator.CreateInstance(type, v, type.GetProperty("Comparer")!.GetValue(v))!;
                var vt = type.GetGenericArguments()[1];
                if (NeedsElementRemap(vt))
                    foreach (var k in new ArrayList(dict.Keys))
                        if (dict[k] is { } e) dict[k] = RemapValue(e, vt, map);
                return dict;
            }
            if (def == typeof(HashSet<>))
                return Activator.CreateInstance(type, v, type.GetProperty("Comparer")!.GetValue(v));
            if (def == typeof(Queue<>) || def == typeof(Stack<>))
                return Activator.CreateInstance(type, v);
        }
        return v;
    }

    /// <summary>
    /// Strings cannot change, and value-type elements were already duplicated with their
    /// collection.
    /// </summary>
    static bool NeedsElementRemap(Type t) => !t.IsValueType && t != typeof(string);

    /// <summary>
    /// Delegates are immutable, so the handlers are split up, rebound where their target was
    /// copied, and joined again in the same order. With one handler on a copied component and one
    /// on an outside listener, the first moves to the copy and the second is kept. If none moved,
    /// the same delegate is returned.
    /// </summary>
    static Delegate RemapDelegate(Delegate d, Dictionary<EngineObject, EngineObject> map)
    {
        var parts = d.GetInvocationList();
        bool changed = false;
        var result = new Delegate[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            if (p.Target is EngineObject eo && map.TryGetValue(eo, out var m))
            {
                result[i] = Delegate.CreateDelegate(p.GetType(), m, p.Method);
                changed = true;
            }
            else result[i] = p;
        }
        return changed ? Delegate.Combine(result)! : d;
    }

    // Read without a lock: worlds cloned on several threads at once (tests side by side) would queue on one.
    static FieldInfo[] FieldsOf(Type t) => fieldCache.GetOrAdd(t, static t =>
    {
        var list = new List<FieldInfo>();
        // Climbs level by level because GetFields leaves out private fields of base classes;
        // DeclaredOnly keeps inherited ones from being listed twice. Stopping at the engine bases
        // keeps Remap away from state such as the owning object and slots, and leaves a plain
        // Transform with no fields to remap.
        for (var x = t; x != null && x != typeof(Component) && x != typeof(Transform) && x != typeof(EngineObject); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                list.Add(f);
        return list.ToArray();
    });
}
