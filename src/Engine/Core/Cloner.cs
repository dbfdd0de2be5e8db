/*
 * Clones a game object with its components and children in two passes that share one map from each
 * source object to its copy. Instantiate first has CopyTree build the whole hierarchy and fill the
 * map, then runs CopyFields over the mapped components, with CopyValue deciding for each value
 * whether it is duplicated, remapped, dropped or shared. Only then does the copy get its scene,
 * its parent and the final call into World. The reflected field lists are cached per type under a
 * lock.
 */
using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>
/// Copies an object tree the way a scene template is copied: every component's fields are copied,
/// references into the copied tree point at the copies, lists and arrays are new, event subscriptions are not taken along.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// Given a component, this copies the whole game object it sits on, children included, and
    /// returns the component's counterpart in the copy. Anything that is neither a game object nor
    /// a component on one throws ArgumentException.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays) where T : EngineObject
    {
        var srcGo = original as GameObject ?? (original as Component)?.gameObject
            ?? throw new ArgumentException("Only scene objects and components can be copied.");
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(srcGo, map);
        // Fields wait until the full tree is mapped, because a component may refer to a sibling or
        // child that is created after it. Transforms are skipped here, as CopyTree has already set
        // their values.
        foreach (var (from, to) in map.ToArray())
            if (from is Component fc && to is Component tc && fc is not Transform) CopyFields(fc, tc, map);

        World.SetSceneRecursive(copy, copy.sceneField);
        if (parent is not null) copy.transform.SetParent(parent, worldPositionStays);
        World.OnCloneReady(copy);
        return (T)map[original];
    }

    /// <summary>
    /// Copies depth first, mapping each object before its children. The components made here hold
    /// only what their constructors set; their fields come later.
    /// </summary>
    static GameObject CopyTree(GameObject src, Dictionary<EngineObject, EngineObject> map)
    {
        var isRect = src.transform is RectTransform;
        var go = isRect ? new GameObject(src.name, typeof(RectTransform)) : new GameObject(src.name);
        go.tag = src.tag;
        go.layer = src.layer;
        map[src] = go;
        map[src.transform] = go.transform;
        CopyTransform(src.transform, go.transform);
        if (!src.activeSelf) go.SetActiveSilently(false);
        foreach (var c in src.components)
        {
            if (c is Transform || c.destroyed) continue;
            var nc = (Component)Activator.CreateInstance(c.GetType())!;
            nc.Attach(go);
            // The switch lives in the engine's base class, which field copying leaves alone.
            if (c is Behaviour sb && nc is Behaviour nb) nb.SetEnabledSilently(sb.enabled);
            go.components.Add(nc);
            map[c] = nc;
        }
        foreach (var child in src.transform.children)
        {
            // The recursive call returns the child as a separate object, so it is taken off the
            // roots and linked by hand. Setting the parent field directly leaves the local values
            // just copied as they are, and children keep their source order.
            var cc = CopyTree(child.gameObject, map);
            World.UnregisterRoot(cc);
            cc.transform.parentField = go.transform;
            go.transform.children.Add(cc.transform);
            // A new parent changes the child's kept matrix and rectangle.
            Transform.Touch();
        }
        return go;
    }

    static void CopyTransform(Transform s, Transform d)
    {
        if (s is RectTransform rs && d is RectTransform rd)
        {
            rd.anchorMin = rs.anchorMin; rd.anchorMax = rs.anchorMax; rd.pivot = rs.pivot;
            rd.sizeDelta = rs.sizeDelta; rd.anchoredPosition3D = rs.anchoredPosition3D;
        }
        else d.localPosition = s.localPosition;
        d.localRotation = s.localRotation;
        d.localScale = s.localScale;
    }

    static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    /// <summary>
    /// Walks up the base classes because reflection on a derived type does not return private
    /// fields of its bases. For B : A : MonoBehaviour the result is B's fields, then A's. Readonly
    /// and NonSerialized fields are left out, so the copy keeps what its constructor gave them.
    /// </summary>
    static FieldInfo[] FieldsOf(Type t)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            for (var x = t; x is not null && x != typeof(Component) && x != typeof(object); x = x.BaseType)
                list.AddRange(x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                    .Where(fi => !fi.IsInitOnly && !fi.IsDefined(typeof(NonSerializedAttribute), false)));
            f = list.Where(fi => !IsEngineInternal(fi)).ToArray();
            fieldCache[t] = f;
            return f;
        }
    }

    // The engine's own bookkeeping in its base classes is never copied.
    static bool IsEngineInternal(FieldInfo f) =>
        f.DeclaringType == typeof(MonoBehaviour) || f.DeclaringType == typeof(Behaviour) || f.DeclaringType == typeof(Component);

    static void CopyFields(Component from, Component to, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in FieldsOf(from.GetType()))
        {
            var v = f.GetValue(from);
            try { f.SetValue(to, CopyValue(v, f.FieldType, map, 0)); }
            catch (FieldAccessException) { }
        }
    }

    static object? CopyValue(object? v, Type declared, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        switch (v)
        {
            case null: return null;
            case string: return v;
            case Delegate: return null;
            // A reference to something outside the copied tree is not in the map and stays shared
            // with the source.
            case EngineObject eo: return map.TryGetValue(eo, out var m) ? m : eo;
            case EngineEvent ev: return ev.CloneListeners();
        }
        var t = v.GetType();
        // Component fields start at depth 0 and each array, list or object level adds one, so a
        // reference reached at depth 9 is shared instead of copied. This also ends the recursion
        // when objects refer back to themselves.
        if (t.IsValueType || depth > 8) return v;
        if (v is Array arr)
        {
            var copy = Array.CreateInstance(t.GetElementType()!, arr.Length);
            for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), t.GetElementType()!, map, depth + 1), i);
            return copy;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(t)!;
            foreach (var item in (IList)v) list.Add(CopyValue(item, t.GetGenericArguments()[0], map, depth + 1));
            return list;
        }
        if (t.IsDefined(typeof(SerializableAttribute), false) && t.GetConstructor(Type.EmptyTypes) is not null && t.Namespace?.StartsWith("System", StringComparison.Ordinal) != true)
        {
            var copy = Activator.CreateInstance(t)!;
            // Unlike FieldsOf, this takes readonly and NonSerialized fields too.
            for (var x = t; x is not null && x != typeof(object); x = x.BaseType)
                foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    f.SetValue(copy, CopyValue(f.GetValue(v), f.FieldType, map, depth + 1));
            return copy;
        }
        // Other classes, a Dictionary for example, are shared by source and copy, so a change
        // through one shows in the other.
        return v;
    }
}
