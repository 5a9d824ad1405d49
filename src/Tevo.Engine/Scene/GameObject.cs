/*
 * Implements a scene node that owns its components in a list, starting with the transform made by
 * the constructor. Attach wires each later component and then hands it to Runtime. Lookups walk
 * the list, skip destroyed entries and follow the transform tree to children or parents. Named
 * messages all end in Deliver, which picks a method per component from a reflection cache. The
 * object's own switch is activeSelfFlag; the state that also depends on its parents is cached
 * apart, and SetActive asks Runtime to refresh it.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Tevo.Engine.Loop;

namespace Tevo.Engine.Scene;

[Flags]
public enum HideFlags { None = 0, HideInHierarchy = 1, DontSave = 2, HideAndDontSave = 3 }

/// <summary>A node of the scene: a name, tag, layer, active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components = new(4);
    internal Scene? sceneRef;
    internal bool isTemplate;
    bool activeSelfFlag = true;
    /// <summary>
    /// Stays false on a template after construction, which is why some lookups also test
    /// isTemplate.
    /// </summary>
    internal bool activeInHierarchyCache;
    int layerValue;

    public Transform transform { get; }
    public string tag { get; set; } = "Untagged";
    public HideFlags hideFlags { get; set; }

    public GameObject() : this("New Game Object") { }

    public GameObject(string name) : this(name, Runtime.SceneForNewObjects(), false) { }

    public GameObject(string name, params Type[] componentTypes) : this(name)
    {
        foreach (var t in componentTypes) AddComponent(t);
    }

    internal GameObject(string name, Scene? scene, bool template)
    {
        this.name = name;
        // Without a scene the object becomes a template whatever the flag says.
        isTemplate = template || scene == null;
        // The transform is wired by hand and marked awoken here; it does not pass through Attach,
        // so Runtime.OnComponentAdded is not called for it.
        transform = new Transform();
        transform.owner = this;
        transform.typeInfo = ComponentTypeInfo.Of(typeof(Transform));
        transform.awoken = true;
        transform.sequence = Runtime.NextSequence();
        components.Add(transform);
        if (!isTemplate && scene != null)
        {
            // A new scene object begins as an active root.
            sceneRef = scene;
            scene.roots.Add(this);
            activeInHierarchyCache = true;
        }
    }

    /// <summary>A template root outside any scene: nothing runs on it; <c>Instantiate</c> copies it into a scene.</summary>
    public static GameObject CreateTemplate(string name) => new(name, null, true);

    public Scene? scene => sceneRef;

    public int layer
    {
        get => layerValue;
        set
        {
            if (value < 0 || value > 31)
            {
                Log.Warning($"Layer {value} is outside 0-31 on '{name}'", this);
                // The nearest valid layer is used after the warning: 40 becomes 31 and -3 becomes
                // 0.
                value = Math.Clamp(value, 0, 31);
            }
            layerValue = value;
        }
    }

    public bool activeSelf => activeSelfFlag;
    public bool activeInHierarchy => activeInHierarchyCache && !destroyed;

    public void SetActive(bool value)
    {
        // Setting the same value again returns early, so no refresh runs.
        if (activeSelfFlag == value || destroyed) return;
        activeSelfFlag = value;
        Runtime.RefreshActive(this);
    }

    public bool CompareTag(string t) => tag == t;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type t)
    {
        // Transform is refused because the constructor has already made the object's own.
        if (!typeof(Component).IsAssignableFrom(t) || t == typeof(Transform))
            throw new ArgumentException($"{t.Name} cannot be added as a component", nameof(t));
        // nonPublic lets a type with a private parameterless constructor be created too.
        var c = (Component)Activator.CreateInstance(t, nonPublic: true)!;
        Attach(c);
        return c;
    }

    internal void Attach(Component c)
    {
        c.owner = this;
        c.typeInfo = ComponentTypeInfo.Of(c.GetType());
        c.sequence = Runtime.NextSequence();
        components.Add(c);
        // Called last, so that Runtime receives a component whose owner, type information and
        // sequence are set.
        Runtime.OnComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // The result is null when this returns false, although its type does not say so.
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        // Earlier contents of the caller's list are dropped, so one list can be reused between
        // calls.
        results.Clear();
        foreach (var c in components)
            if (c is T t && !c.destroyed) results.Add(t);
    }

    /// <summary>Self first, then the children depth first; switched-off objects only with <paramref name="includeInactive"/>.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // The starting object must be active through its whole parent chain, unless it is a
        // template.
        if (!includeInactive && !activeInHierarchy && !isTemplate) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var tr = transform;
        for (int i = 0; i < tr.children.Count; i++)
        {
            var child = tr.children[i].gameObject;
            if (!includeInactive && !child.activeSelf) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        Collect(this, includeInactive, results);
    }

    static void Collect<T>(GameObject go, bool includeInactive, List<T> results) where T : class
    {
        // Tests the object's own switch only, so a start object below a switched-off parent is
        // still searched. An object that is off cuts away its whole subtree.
        if (!includeInactive && !go.activeSelf) return;
        foreach (var c in go.components)
            if (c is T t && !c.destroyed) results.Add(t);
        var ch = go.transform.children;
        for (int i = 0; i < ch.Count; i++) Collect(ch[i].gameObject, includeInactive, results);
    }

    /// <summary>Self first, then each parent up to the root.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var go = t.gameObject;
            // An inactive object is passed over but the climb goes on, so an active parent of a
            // switched-off child is still found.
            if (!includeInactive && !go.activeInHierarchy && !go.isTemplate) continue;
            var found = go.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Finds an active object by name or by path "A/B/C" from a root, in every loaded scene.</summary>
    public static GameObject? Find(string path) => Runtime.FindByPath(path);

    public static GameObject? FindWithTag(string tag) => Runtime.FindWithTag(tag);

    // Named messages: methods with no parameter or one, on every component of the object.
    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        // Deliver does not look at the active state, so a switched-off object receives the message
        // too.
        bool received = Deliver(this, methodName, value);
        if (!received && options == SendMessageOptions.RequireReceiver)
            Log.Warning($"SendMessage {methodName} has no receiver!", this);
    }

    public void BroadcastMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        bool received = Broadcast(this, methodName, value);
        if (!received && options == SendMessageOptions.RequireReceiver)
            Log.Warning($"BroadcastMessage {methodName} has no receiver!", this);
    }

    public void SendMessageUpwards(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        bool received = false;
        // Each ancestor gets the message, even after one has received it, and inactive ones are
        // included.
        for (var t = transform; t != null; t = t.parent)
            received |= Deliver(t.gameObject, methodName, value);
        if (!received && options == SendMessageOptions.RequireReceiver)
            Log.Warning($"SendMessageUpwards {methodName} has no receiver!", this);
    }

    static bool Broadcast(GameObject go, string methodName, object? value)
    {
        // An inactive object ends the broadcast for its subtree; if it is the starting object,
        // nothing is delivered and the caller may warn.
        if (!go.activeInHierarchy) return false;
        bool received = Deliver(go, methodName, value);
        var ch = go.transform.children;
        // The compound assignment does not short-circuit, so later children are reached after an
        // earlier one has received the message.
        for (int i = 0; i < ch.Count; i++) received |= Broadcast(ch[i].gameObject, methodName, value);
        return received;
    }

    /// <summary>
    /// Keyed by component type and method name; an empty result is stored as well, so a type
    /// without the method is searched once rather than at each message.
    /// </summary>
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?[]> messageCache = new();
    static readonly object?[] noArgs = Array.Empty<object?>();

    static bool Deliver(GameObject go, string methodName, object? value)
    {
        bool received = false;
        // Copy: a receiver may add or remove components.
        var comps = go.components.ToArray();
        foreach (var c in comps)
        {
            // Checked inside the loop because an earlier receiver may have destroyed a component
            // that is still in the copy.
            if (c.destroyed || c is Transform) continue;
            var methods = messageCache.GetOrAdd((c.GetType(), methodName), static k => FindMessageMethods(k.Item1, k.Item2));
            MethodInfo? chosen = null;
            object?[] args = noArgs;
            foreach (var m in methods)
            {
                if (m == null) continue;
                var ps = m.GetParameters();
                // A null value fits a parameter that is a reference type or Nullable; other values
                // must be an instance of the parameter type. The integer 5 fits int or object but
                // not float, as no conversion is made.
                if (ps.Length == 1 && (value == null ? !ps[0].ParameterType.IsValueType || Nullable.GetUnderlyingType(ps[0].ParameterType) != null : ps[0].ParameterType.IsInstanceOfType(value)))
                {
                    // A fitting one-parameter method wins over a parameterless one, even if that
                    // was found first.
                    chosen = m; args = new[] { value }; break;
                }
                // Kept as a fallback while the search goes on; the value is then dropped. The
                // first one found stays, which is the most derived.
                if (ps.Length == 0 && chosen == null) chosen = m;
            }
            if (chosen == null) continue;
            // Set before the call, so a receiver that throws still counts. Its exception is logged
            // below and the next component gets its turn.
            received = true;
            try { chosen.Invoke(c, chosen.GetParameters().Length == 0 ? noArgs : args); }
            catch (TargetInvocationException e) { Log.Error($"Exception in {c.GetType().Name}.{methodName} on '{go.name}': {e.InnerException}", go); }
        }
        return received;
    }

    /// <summary>Methods of the name with at most one parameter, the most derived first, each override once.</summary>
    internal static MethodInfo?[] FindMessageMethods(Type t, string name)
    {
        var found = new List<MethodInfo?>();
        // Each level is read with DeclaredOnly, which also brings in private methods of base
        // classes. The walk stops before Component, so its empty steps are not receivers, but
        // overrides of them are. Comparing base definitions drops the older version of an
        // overridden method: if B overrides a method of A, only B's is kept.
        for (var x = t; x != null && x != typeof(Component); x = x.BaseType)
            foreach (var m in x.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.Name == name && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition && !found.Exists(f => f!.GetBaseDefinition() == m.GetBaseDefinition()))
                    found.Add(m);
        return found.ToArray();
    }
}
