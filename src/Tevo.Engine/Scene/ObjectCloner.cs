/*
 * Copies a game object tree in two passes that share one identity map from source object to copy.
 * CopyTree builds the objects, transforms and components and records each pair; CopyFields then
 * fills component fields through CloneValue, which looks references up in the map and adds the
 * arrays, lists, dictionaries and data objects it copies. Only then does Instantiate link the copy
 * to its parent or scene, set its pose and call Runtime.RefreshActive, so Awake and OnEnable see
 * finished data. Reflection results are cached per type.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Tevo.Engine.Loop;

namespace Tevo.Engine.Scene;

/// <summary>Deep copies of object trees. Template data (public fields and marked private ones) is copied;
/// other fields keep the values the new component's constructor gives. References into the copied tree
/// point at the copies; references outside it (assets, other objects) are kept.</summary>
internal static class ObjectCloner
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> plans = new();
    static readonly ConcurrentDictionary<Type, bool> structRefs = new();

    public static T Instantiate<T>(T original, Transform? parent, bool inactive, Vector3? position, Quaternion? rotation) where T : EngineObject
    {
        if (original is null || original.destroyed)
            throw new ArgumentException("The object to copy is missing or destroyed", nameof(original));
        GameObject sourceRoot = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException($"Cannot copy a {original.GetType().Name}", nameof(original)),
        };

        // Keys compare by identity: two separate records that are Equal must still get two
        // separate copies.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        // After this call the map holds only engine objects. The field loop below runs over a
        // snapshot of it, because CopyFields adds entries while the loop is running.
        var copyRoot = CopyTree(sourceRoot, map);
        copyRoot.name = sourceRoot.name + "(Clone)";
        // Cleared before RefreshActive, so an inactive copy gets no Awake or OnEnable from this
        // call.
        if (inactive) SetActiveSilently(copyRoot, false);

        // Fields after all objects exist, so references anywhere in the tree can be remapped.
        foreach (var pair in map.ToArray())
            if (pair.Key is Component src && src is not Transform)
                CopyFields(src, (Component)pair.Value, map);

        var t = copyRoot.transform;
        var targetScene = parent != null ? parent.gameObject.sceneRef : SceneManager.GetActiveScene();
        // A copy placed under a template becomes template data too: MoveToScene gives it no scene,
        // and RefreshActive then wakes nothing in it.
        bool template = parent != null && parent.gameObject.isTemplate;
        if (parent != null)
        {
            t.parentRef = parent;
            parent.children.Add(t);
            Runtime.MoveToScene(copyRoot, targetScene, template);
        }
        else
        {
            Runtime.MoveToScene(copyRoot, targetScene, false);
            targetScene?.roots.Add(copyRoot);
        }
        // The pose is set after the parent link and before RefreshActive, so Awake already finds
        // the object in its final place.
        if (position.HasValue) t.position = position.Value;
        if (rotation.HasValue) t.rotation = rotation.Value;

        Runtime.RefreshActive(copyRoot);
        // Copying by way of a component copies its whole game object, then returns the counterpart
        // of that same component.
        return (T)map[original];
    }

    static void SetActiveSilently(GameObject go, bool value)
    {
        // Before the copy joins a scene nothing has run on it, so the flag can be set directly.
        typeof(GameObject).GetField("activeSelfFlag", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(go, value);
    }

    /// <summary>
    /// Builds the subtree depth first, parent before children, without running any lifecycle
    /// callback. Destroyed components and children are left out, so references to them are not
    /// remapped.
    /// </summary>
    static GameObject CopyTree(GameObject src, Dictionary<object, object> map)
    {
        var copy = new GameObject(src.name, null, true)
        {
            tag = src.tag,
            layer = src.layer,
            hideFlags = src.hideFlags,
        };
        if (!src.activeSelf) SetActiveSilently(copy, false);
        map[src] = copy;
        map[src.transform] = copy.transform;
        copy.transform.CopyLocalFrom(src.transform);
        foreach (var c in src.components)
        {
            // The new game object already has its transform, which was mapped above; creating
            // another would give it two.
            if (c is Transform || c.destroyed) continue;
            var nc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            nc.owner = copy;
            nc.typeInfo = c.typeInfo;
            // Fresh numbers follow the component order of the source, so copies with equal
            // execution order run in that same order.
            nc.sequence = Runtime.NextSequence();
            copy.components.Add(nc);
            SetEnabledSilently(nc, c.enabled);
            map[c] = nc;
        }
        foreach (var child in src.transform.children)
        {
            if (child.destroyed) continue;
            var cc = CopyTree(child.gameObject, map);
            cc.transform.parentRef = copy.transform;
            copy.transform.children.Add(cc.transform);
        }
        return copy;
    }

    /// <summary>
    /// Looked up by name: renaming the private field still compiles, but the first SetValue then
    /// fails on null.
    /// </summary>
    static readonly FieldInfo enabledField = typeof(Component).GetField("enabledSelf", BindingFlags.Instance | BindingFlags.NonPublic)!;

    static void SetEnabledSilently(Component c, bool value) => enabledField.SetValue(c, value);

    /// <summary>
    /// Lists the fields to copy for a type, once per type. It serves components and plain data
    /// classes alike.
    /// </summary>
    static FieldInfo[] Plan(Type t) => plans.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        // Climbs the base classes because GetFields does not return a base class's private fields;
        // DeclaredOnly keeps a field from being listed twice. Stopping at Component leaves engine
        // bookkeeping such as owner and sequence out of the copy.
        for (var x = type; x != null && x != typeof(Component) && x != typeof(EngineObject) && x != typeof(object); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                // Delegates are skipped, so a copy does not inherit the subscribers of its source.
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (f.IsDefined(typeof(NonSerializedDataAttribute)) || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                bool data = f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute));
                if (data) list.Add(f);
            }
        return list.ToArray();
    });

    /// <summary>
    /// A field that fails with one of the caught exceptions keeps its constructor value and the
    /// rest are still copied. Other exceptions, such as one thrown by a data class constructor, end
    /// the whole copy.
    /// </summary>
    static void CopyFields(object src, object dst, Dictionary<object, object> map)
    {
        foreach (var f in Plan(src.GetType()))
        {
            try { f.SetValue(dst, CloneValue(f.GetValue(src), map)); }
            catch (Exception e) when (e is ArgumentException or FieldAccessException)
            {
                Log.Warning($"Could not copy field {src.GetType().Name}.{f.Name}: {e.Message}");
            }
        }
    }

    /// <summary>
    /// Picks the copy rule from the run-time type, not the declared field type. The order matters:
    /// engine objects must be resolved before the data class rule could clone them.
    /// </summary>
    static object? CloneValue(object? v, Dictionary<object, object> map)
    {
        if (v == null) return null;
        var t = v.GetType();
        if (t.IsPrimitive || t.IsEnum || v is string || v is decimal) return v;
        if (v is EngineObject eo) return map.TryGetValue(eo, out var mapped) ? mapped : eo;
        if (t.IsValueType)
        {
            // The value already sits in its own box, so a struct without references needs no
            // further work.
            if (!HasReferences(t)) return v;
            var boxed = RuntimeHelpers_Copy(v);
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                if (!f.IsInitOnly) f.SetValue(boxed, CloneValue(f.GetValue(v), map));
            return boxed;
        }
        if (v is Delegate) return v;
        // An object reached twice yields one copy, so sharing survives. Each branch below
        // registers its copy before filling it, which also ends cycles: a node whose next is
        // itself gets a copy pointing at itself.
        if (map.TryGetValue(v, out var done)) return done;
        if (v is Array arr)
        {
            var copy = Array.CreateInstance(t.GetElementType()!, arr.Length);
            map[v] = copy;
            for (int i = 0; i < arr.Length; i++) copy.SetValue(CloneValue(arr.GetValue(i), map), i);
            return copy;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)v;
            // The count selects the capacity constructor; the list starts empty and is filled in
            // order.
            var copy = (IList)Activator.CreateInstance(t, src.Count)!;
            map[v] = copy;
            foreach (var item in src) copy.Add(CloneValue(item, map));
            return copy;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var src = (IDictionary)v;
            var copy = (IDictionary)Activator.CreateInstance(t)!;
            map[v] = copy;
            // Keys are cloned as well, so a dictionary keyed by objects of the tree is keyed by
            // their copies.
            foreach (DictionaryEntry e in src) copy[CloneValue(e.Key, map)!] = CloneValue(e.Value, map);
            return copy;
        }
        if (IsPlainData(t))
        {
            var copy = Activator.CreateInstance(t, nonPublic: true)!;
            map[v] = copy;
            CopyFields(v, copy, map);
            return copy;
        }
        // Whatever matched no rule, such as a HashSet or a class without a parameterless
        // constructor, is shared by source and copy.
        return v;
    }

    static object RuntimeHelpers_Copy(object boxed)
    {
        // MemberwiseClone of a boxed struct gives a separate box.
        return typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(boxed, null)!;
    }

    /// <summary>
    /// Looks through nested structs: one holding two floats gives false, and adding a string field
    /// makes it true. A struct cannot contain itself, so the recursion ends.
    /// </summary>
    static bool HasReferences(Type t) => structRefs.GetOrAdd(t, static x =>
        x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Any(f => !(f.FieldType.IsPrimitive || f.FieldType.IsEnum || (f.FieldType.IsValueType && !HasReferences(f.FieldType)))));

    /// <summary>Our own record classes: copied member by member. Library types are shared.</summary>
    static bool IsPlainData(Type t)
    {
        if (t.IsAbstract || t.IsInterface) return false;
        var ns = t.Namespace ?? "";
        if (ns.StartsWith("System", StringComparison.Ordinal) || ns.StartsWith("Microsoft", StringComparison.Ordinal)) return false;
        return t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null;
    }
}
