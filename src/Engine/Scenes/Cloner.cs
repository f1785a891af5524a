/*
 * Clones in passes that depend on their order. CopyTree first builds the objects and bare
 * components and records each original with its copy in a map; CopyFields then fills the fields,
 * using Remap to redirect references through that map. Only afterwards is the copy placed under
 * its parent or as a scene root, given its OnCloned calls and activated, so hooks meet a finished
 * tree. A copy placed inside a template stays inactive.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Kitchenette.Engine;

/// <summary>
/// Copies object trees. Each component of the copy is made with its parameterless constructor, then
/// every field not marked <see cref="NotClonedAttribute"/> is copied: references to objects inside the
/// copied tree point to their copies, arrays and lists are copied (their elements remapped), other
/// references (delegates, settings records, meshes, materials) are shared.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// Reflection results per component type, so the field walk happens on a type's first clone and
    /// is reused later.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    public static T Instantiate<T>(T original, Transform? parent, Vector3? position, Quaternion? rotation, bool worldSpace) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        var srcGo = original as GameObject ?? (original as Component)?.gameObject
            ?? throw new ArgumentException("Only objects and components can be instantiated.");
        var ctx = EngineContext.Current;
        // Keys are compared by reference because EngineObject's own equality treats destroyed
        // objects as equal to each other.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);

        GameObject copy;
        ctx.TemplateBuildDepth++;
        try
        {
            copy = CopyTree(srcGo, map);
        }
        finally
        {
            ctx.TemplateBuildDepth--;
        }
        // Runs after the whole tree exists, so a field can point to a component that was created
        // later than its holder. Transforms are left out because CopyTree has already copied their
        // local values.
        foreach (var (src, dst) in map)
            if (dst is Component c && c is not Transform) CopyFields((Component)src, c, map);

        copy.name = srcGo.name + "(Clone)";
        bool intoTemplate = parent != null && parent.gameObject.isTemplate;
        // CopyTree makes every object as a template; this sets the whole tree to what its
        // destination requires.
        SetTemplate(copy, intoTemplate);
        if (parent != null)
        {
            copy.transform.SetParentSilently(parent);
            SceneSystem.SetSceneRecursive(copy, parent.gameObject.scene);
            // An explicit position wins over worldSpace. With neither, the copy keeps the source's
            // local values, now relative to the new parent.
            if (position.HasValue)
            {
                copy.transform.position = position.Value;
                copy.transform.rotation = rotation ?? Quaternion.Identity;
            }
            else if (worldSpace)
            {
                copy.transform.position = srcGo.transform.position;
                copy.transform.rotation = srcGo.transform.rotation;
            }
        }
        else
        {
            ctx.Scenes.AddNewRoot(copy, null);
            SceneSystem.SetSceneRecursive(copy, copy.scene);
            if (position.HasValue)
            {
                copy.transform.localPosition = position.Value;
                copy.transform.localRotation = rotation ?? Quaternion.Identity;
            }
            else if (srcGo.transform.parent != null)
            {
                copy.transform.localPosition = srcGo.transform.position;
                copy.transform.localRotation = srcGo.transform.rotation;
                copy.transform.localScale = srcGo.transform.lossyScale;
            }
        }
        // Published so that OnCloned code can look up copies while the loop runs; the finally
        // block clears it even if the loop throws.
        ctx.CloneMap = map;
        try
        {
            foreach (var (src, dst) in map)
                if (dst is Component c) Lifecycle.Safe(() => c.OnCloned((Component)src));
        }
        finally
        {
            ctx.CloneMap = null;
        }
        // The copy's components have not been activated yet; make the refresh see the change.
        copy.activeInHierarchyCached = false;
        // Activation comes last, after fields, placement and OnCloned. Copies inside a template
        // skip it.
        if (!intoTemplate) ctx.Lifecycle.RefreshActive(copy);
        // Returns the counterpart of what was passed in: cloning through a component copies its
        // whole object but hands back the matching component.
        return (T)map[original];
    }

    private static void SetTemplate(GameObject go, bool template)
    {
        go.isTemplate = template;
        foreach (var c in go.transform.children) SetTemplate(c.gameObject, template);
    }

    private static GameObject CopyTree(GameObject src, Dictionary<EngineObject, EngineObject> map)
    {
        // Created as a template so the object stays out of play while its tree is incomplete;
        // Instantiate sets the final state.
        var go = new GameObject(src.name, null, template: true)
        {
            layer = src.layer,
            tag = src.tag,
        };
        if (!src.activeSelf) go.SetActiveSilently(false);
        go.transform.CopyLocalFrom(src.transform);
        map[src] = go;
        // The new object already has its Transform, so it is mapped here and skipped in the
        // component loop.
        map[src.transform] = go.transform;
        foreach (var c in src.components)
        {
            if (c is Transform || c.destroyed) continue;
            // Accepts a non-public parameterless constructor; a component type without one makes
            // the clone throw.
            var clone = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            clone.Attach(go);
            go.components.Add(clone);
            map[c] = clone;
        }
        foreach (var child in src.transform.children)
        {
            var cc = CopyTree(child.gameObject, map);
            cc.transform.SetParentSilently(go.transform);
        }
        return go;
    }

    private static void CopyFields(Component src, Component dst, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in FieldsOf(src.GetType()))
        {
            var v = f.GetValue(src);
            // A read-only reference field keeps the object that the copy's constructor made. If
            // that is a resizable list, its contents are replaced by the source's remapped items;
            // other objects stay as constructed.
            if (f.IsInitOnly && !f.FieldType.IsValueType)
            {
                // A read-only collection made by the constructor: refill it.
                if (v is IList from && f.GetValue(dst) is IList to && !to.IsFixedSize && !ReferenceEquals(from, to))
                {
                    to.Clear();
                    foreach (var item in from) to.Add(Remap(item, typeof(object), map));
                }
                continue;
            }
            f.SetValue(dst, Remap(v, f.FieldType, map));
        }
    }

    private static object? Remap(object? v, Type declared, Dictionary<EngineObject, EngineObject> map)
    {
        switch (v)
        {
            case null:
                return null;
            case EngineObject eo:
                // References into the cloned tree become their copies, while one to an outside
                // object, such as a shared target, stays as it is.
                return map.TryGetValue(eo, out var m) ? m : eo;
            case string:
                return v;
            case Array arr:
                {
                    var et = arr.GetType().GetElementType()!;
                    var copy = Array.CreateInstance(et, arr.Length);
                    // Elements are remapped when the element type derives from EngineObject.
                    // Others are carried over as they are, so an array of lists gets a new array
                    // holding the same lists.
                    bool remap = typeof(EngineObject).IsAssignableFrom(et);
                    for (int i = 0; i < arr.Length; i++)
                        copy.SetValue(remap ? Remap(arr.GetValue(i), et, map) : arr.GetValue(i), i);
                    return copy;
                }
            // Matches exactly List<T>. A class derived from it, or a dictionary, falls to the
            // default case and is shared with the original.
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var et = v.GetType().GetGenericArguments()[0];
                    var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                    bool remap = typeof(EngineObject).IsAssignableFrom(et);
                    foreach (var item in list) copy.Add(remap ? Remap(item, et, map) : item);
                    return copy;
                }
            default:
                return v;
        }
    }

    private static FieldInfo[] FieldsOf(Type t) => fieldCache.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        // Climbs the base classes one at a time because reflection on a derived type omits the
        // private fields of its bases. Stopping at Component leaves the copy its own owner,
        // instance id and destroyed flags.
        for (var cur = type; cur != null && cur != typeof(Component) && cur != typeof(EngineObject); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NotClonedAttribute), false)) continue;
                list.Add(f);
            }
        }
        return list.ToArray();
    });
}
