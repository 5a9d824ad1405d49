/*
 * Drives components through Awake, OnEnable, Start, the update phases, OnDisable and OnDestroy.
 * Awaken registers a component in its phase lists and in pendingStart; each Run method first
 * flushes starts, then merges its list and calls the enabled, started components. RefreshActive
 * walks a subtree whenever flags or scene change and delivers what is due. Destroys are queued and
 * carried out by ProcessDestroys. The flags awoken, enableDelivered, started and destroyed on each
 * component record what it has received, and callback exceptions are logged so that the others
 * still run.
 */
using Tevo.Engine.Loop;

namespace Tevo.Engine.Scene;

/// <summary>The process-wide scene state: lifecycle delivery, phase lists, destroy queue and finds.</summary>
internal static class Runtime
{
    internal static bool inFrame;
    /// <summary>
    /// Grows by one per request and gives every component a distinct tie-breaker, which keeps
    /// sorting deterministic.
    /// </summary>
    static long sequence;
    internal static readonly PhaseList updates = new();
    internal static readonly PhaseList lateUpdates = new();
    internal static readonly PhaseList fixedUpdates = new();
    static readonly List<Component> pendingStart = new(64);
    static readonly List<Component> startBuffer = new(64);
    static readonly List<EngineObject> destroyQueue = new(64);
    static readonly List<(EngineObject obj, double at)> delayedDestroy = new();
    static readonly Comparison<Component> startOrder = static (a, b) =>
    {
        int c = a.typeInfo.order.CompareTo(b.typeInfo.order);
        return c != 0 ? c : a.sequence.CompareTo(b.sequence);
    };

    internal static long NextSequence() => ++sequence;

    internal static Scene? SceneForNewObjects() => SceneManager.GetActiveScene();

    /// <summary>
    /// A component may receive callbacks only here: active, in a finished scene, and neither
    /// template nor destroyed.
    /// </summary>
    static bool Live(GameObject go) => go.activeInHierarchyCache && !go.isTemplate && go.sceneRef != null && !go.sceneRef.building && !go.destroyed;

    internal static void OnComponentAdded(Component c)
    {
        var go = c.owner;
        // Not live yet means nothing is lost: Walk wakes the component when its object becomes
        // active.
        if (!Live(go)) return;
        Awaken(c);
        // Everything is checked again because Awake may have disabled, destroyed or deactivated
        // the component, or already caused its OnEnable.
        if (c.enabled && !c.destroyed && Live(go) && !c.enableDelivered) Enable(c);
    }

    static void Awaken(Component c)
    {
        // Set before the callback, so a walk started from inside Awake does not wake the component
        // twice.
        c.awoken = true;
        if (c is not Transform)
        {
            var info = c.typeInfo;
            if (info.hasUpdate) updates.Add(c);
            if (info.hasLateUpdate) lateUpdates.Add(c);
            if (info.hasFixedUpdate) fixedUpdates.Add(c);
            pendingStart.Add(c);
        }
        try { c.Awake(); }
        catch (Exception e) { Report(c, "Awake", e); }
    }

    static void Enable(Component c)
    {
        // Switched before the callback, so a change of the enabled flag made inside OnEnable is
        // judged against the new state.
        c.enableDelivered = true;
        try { c.OnEnable(); }
        catch (Exception e) { Report(c, "OnEnable", e); }
    }

    static void Disable(Component c)
    {
        c.enableDelivered = false;
        try { c.OnDisable(); }
        catch (Exception e) { Report(c, "OnDisable", e); }
    }

    internal static void Report(Component c, string step, Exception e) =>
        Log.Error($"Exception in {c.GetType().Name}.{step} on '{(c.owner != null ? c.owner.name : "?")}': {e}", c);

    /// <summary>
    /// Enabling a component that has not been woken does nothing here; Walk delivers both steps
    /// later. Disabling needs no live check, since a delivered OnEnable must be matched.
    /// </summary>
    internal static void OnComponentEnabledChanged(Component c)
    {
        if (c.destroyed || c.owner == null) return;
        if (c.enabled)
        {
            if (c.awoken && !c.enableDelivered && Live(c.owner)) Enable(c);
        }
        else if (c.enableDelivered) Disable(c);
    }

    /// <summary>Brings the subtree's lifecycle in line with its active flags.</summary>
    internal static void RefreshActive(GameObject go)
    {
        var parent = go.transform.parentRef;
        bool parentActive = parent == null || parent.gameObject.activeInHierarchyCache;
        bool deactivated = Walk(go, parentActive);
        // Called once after the whole walk rather than for each deactivated object.
        if (deactivated) Routines.StopOrphans();
    }

    /// <summary>
    /// Recomputes the cached active state from the top down and returns true if something was
    /// deactivated. A child with its own flag on still becomes inactive when parentActive is false.
    /// </summary>
    static bool Walk(GameObject go, bool parentActive)
    {
        if (go.destroyed) return false;
        bool was = go.activeInHierarchyCache;
        bool now = go.activeSelf && parentActive && !go.isTemplate && go.sceneRef != null;
        go.activeInHierarchyCache = now;
        bool deactivated = was && !now;
        // Runs even if the object was active before: while a scene is building only the cache is
        // set, and a later walk finds the components still lacking Awake or OnEnable.
        if (now && !go.sceneRef!.building)
        {
            var comps = go.components;
            // An index loop, because callbacks may add components to this list and foreach would
            // then throw.
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.destroyed) continue;
                if (!c.awoken) Awaken(c);
                // Awake may have deactivated or destroyed this object. Going on would enable
                // components of a dead object, so stop and report a deactivation.
                if (!go.activeInHierarchyCache || go.destroyed) return true;
                if (c.enabled && !c.enableDelivered && !c.destroyed) Enable(c);
                if (!go.activeInHierarchyCache || go.destroyed) return true;
            }
        }
        else if (!now && was)
        {
            var comps = go.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i].enableDelivered) Disable(comps[i]);
        }
        var ch = go.transform.children;
        // The |= operator evaluates its right side every time, so all children are visited even
        // after one returned true.
        for (int i = 0; i < ch.Count; i++)
            deactivated |= Walk(ch[i].gameObject, go.activeInHierarchyCache);
        return deactivated;
    }

    /// <summary>
    /// Sets the scene and template mark for the whole subtree. The scene's roots list is left
    /// alone; the caller keeps it in step.
    /// </summary>
    internal static void MoveToScene(GameObject go, Scene? scene, bool template)
    {
        go.sceneRef = template ? null : scene;
        go.isTemplate = template;
        var ch = go.transform.children;
        for (int i = 0; i < ch.Count; i++) MoveToScene(ch[i].gameObject, scene, template);
    }

    internal static void FlushStarts()
    {
        if (pendingStart.Count == 0) return;
        // Works on a copy, so components woken by a Start call collect in pendingStart for the
        // next flush instead of changing the list being walked.
        startBuffer.Clear();
        startBuffer.AddRange(pendingStart);
        pendingStart.Clear();
        startBuffer.Sort(startOrder);
        foreach (var c in startBuffer)
        {
            if (c.destroyed || c.started) continue;
            // A disabled component goes back to the queue and gets its Start at the first flush
            // after it is enabled.
            if (!c.enableDelivered) { pendingStart.Add(c); continue; }
            // Marked before the call, so a Start that throws is not tried again.
            c.started = true;
            try { c.Start(); }
            catch (Exception e) { Report(c, "Start", e); }
        }
        startBuffer.Clear();
    }

    internal static void RunFixedUpdate()
    {
        FlushStarts();
        // Merging after the flush lets components created in Start join the list, but they are
        // skipped until their own Start has run.
        fixedUpdates.Merge();
        var items = fixedUpdates.items;
        for (int i = 0; i < items.Count; i++)
        {
            var c = items[i];
            // Destroyed entries stay in the list until the next Merge, so the test is needed even
            // though they are marked dead.
            if (!c.enableDelivered || !c.started || c.destroyed) continue;
            try { c.FixedUpdate(); }
            catch (Exception e) { Report(c, "FixedUpdate", e); }
        }
    }

    internal static void RunUpdate()
    {
        FlushStarts();
        updates.Merge();
        var items = updates.items;
        for (int i = 0; i < items.Count; i++)
        {
            var c = items[i];
            if (!c.enableDelivered || !c.started || c.destroyed) continue;
            try { c.Update(); }
            catch (Exception e) { Report(c, "Update", e); }
        }
    }

    internal static void RunLateUpdate()
    {
        // Flushing again here means a component created during RunUpdate can get its Start and a
        // LateUpdate before its first Update.
        FlushStarts();
        lateUpdates.Merge();
        var items = lateUpdates.items;
        for (int i = 0; i < items.Count; i++)
        {
            var c = items[i];
            if (!c.enableDelivered || !c.started || c.destroyed) continue;
            try { c.LateUpdate(); }
            catch (Exception e) { Report(c, "LateUpdate", e); }
        }
    }

    internal static void QueueDestroy(EngineObject? obj, float delay)
    {
        if (obj == null || obj.destroyed) return;
        if (obj is Transform t)
        {
            Log.Warning("Destroying the transform component is not permitted. Destroy the game object instead.", t);
            return;
        }
        if (delay > 0f)
        {
            // Not marked as queued, so an immediate destroy can still overtake it. With time 10
            // and delay 0.5 it falls due at the first ProcessDestroys at 10.5 or later.
            delayedDestroy.Add((obj, Time.timeAsDouble + delay));
            return;
        }
        if (obj.destroyQueued) return;
        // Repeated requests in one frame collapse into one. The object itself stays usable until
        // ProcessDestroys reaches it.
        obj.destroyQueued = true;
        destroyQueue.Add(obj);
    }

    /// <summary>The end of the frame: destroy what was asked for.</summary>
    internal static void ProcessDestroys()
    {
        if (delayedDestroy.Count > 0)
        {
            double now = Time.timeAsDouble;
            // Goes backwards so that RemoveAt does not shift entries still to be checked.
            for (int i = delayedDestroy.Count - 1; i >= 0; i--)
                if (delayedDestroy[i].at <= now)
                {
                    var o = delayedDestroy[i].obj;
                    delayedDestroy.RemoveAt(i);
                    QueueDestroy(o, 0);
                }
        }
        // A destroy step may ask for more destroys: those run in the same pass.
        for (int i = 0; i < destroyQueue.Count; i++) DestroyImmediateInternal(destroyQueue[i]);
        destroyQueue.Clear();
    }

    internal static void DestroyImmediateInternal(EngineObject obj)
    {
        if (obj.destroyed) return;
        switch (obj)
        {
            case GameObject go:
                // The whole tree receives OnDisable before any part of it receives OnDestroy.
                if (go.activeInHierarchyCache && !go.isTemplate) DisableTree(go);
                DestroyTree(go);
                // The parent link is cut only after DestroyTree, so OnDestroy callbacks can still
                // reach the parent.
                var p = go.transform.parentRef;
                if (p != null) p.children.Remove(go.transform);
                else go.sceneRef?.roots.Remove(go);
                go.transform.parentRef = null;
                Routines.StopOrphans();
                break;
            case Component c:
                if (c.enableDelivered) Disable(c);
                // A component that never had Awake gets no OnDestroy either.
                if (c.awoken)
                {
                    try { c.OnDestroy(); }
                    catch (Exception e) { Report(c, "OnDestroy", e); }
                }
                // Flagged after the callbacks, so OnDestroy still sees the component as alive.
                c.destroyed = true;
                c.owner?.components.Remove(c);
                MarkPhasesDead();
                Routines.StopAll(c);
                break;
            default:
                obj.destroyed = true;
                break;
        }
    }

    static void DisableTree(GameObject go)
    {
        // Iterates over snapshots, because OnDisable may change the component and child lists.
        foreach (var c in go.components.ToArray())
            if (c.enableDelivered) Disable(c);
        foreach (var ch in go.transform.children.ToArray()) DisableTree(ch.gameObject);
    }

    /// <summary>
    /// Destroys children before their parent, the reverse of DisableTree. Links inside the dead
    /// tree remain; the caller detaches only its top.
    /// </summary>
    static void DestroyTree(GameObject go)
    {
        if (go.destroyed) return;
        foreach (var ch in go.transform.children.ToArray()) DestroyTree(ch.gameObject);
        foreach (var c in go.components.ToArray())
        {
            if (c.awoken && c is not Transform && !c.destroyed)
            {
                try { c.OnDestroy(); }
                catch (Exception e) { Report(c, "OnDestroy", e); }
            }
            c.destroyed = true;
            c.enableDelivered = false;
        }
        go.destroyed = true;
        go.activeInHierarchyCache = false;
        MarkPhasesDead();
    }

    static void MarkPhasesDead()
    {
        updates.MarkDead();
        lateUpdates.MarkDead();
        fixedUpdates.MarkDead();
    }

    internal static IEnumerable<Scene> AllScenes()
    {
        foreach (var s in SceneManager.loaded) yield return s;
        yield return SceneManager.persistent;
    }

    /// <summary>Walks the scenes without an iterator: a search now and then in steady play allocates nothing.</summary>
    internal static T? FindFirst<T>(bool includeInactive) where T : class
    {
        // Visits scenes in the order of AllScenes, with the persistent scene last; keep the two in
        // step.
        foreach (var s in SceneManager.loaded)
            if (FindFirstIn<T>(s, includeInactive) is { } f) return f;
        return FindFirstIn<T>(SceneManager.persistent, includeInactive);
    }

    static T? FindFirstIn<T>(Scene s, bool includeInactive) where T : class
    {
        foreach (var root in s.roots)
        {
            var f = root.GetComponentInChildren<T>(includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>
    /// Appends to the given list without clearing it.
    /// </summary>
    internal static void FindAll<T>(List<T> into, bool includeInactive) where T : class
    {
        var tmp = new List<T>();
        foreach (var s in AllScenes())
            foreach (var root in s.roots)
            {
                root.GetComponentsInChildren(includeInactive, tmp);
                into.AddRange(tmp);
            }
    }

    internal static GameObject? FindByPath(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        // For "/A/B/C" this leaves "A/B/C": the root must be named A, and Find is asked for "B/C".
        // A name without a slash is matched at any depth. Only active objects are returned.
        var trimmed = path.TrimStart('/');
        int slash = trimmed.IndexOf('/');
        foreach (var s in AllScenes())
            foreach (var root in s.roots)
            {
                if (slash >= 0)
                {
                    if (root.name != trimmed[..slash]) continue;
                    var t = root.transform.Find(trimmed[(slash + 1)..]);
                    if (t != null && t.gameObject.activeInHierarchy) return t.gameObject;
                }
                else
                {
                    var f = FindNamed(root, trimmed);
                    if (f != null) return f;
                }
            }
        return null;
    }

    static GameObject? FindNamed(GameObject go, string name)
    {
        // An inactive object hides its whole subtree, as nothing below it can be active.
        if (!go.activeInHierarchy) return null;
        if (go.name == name) return go;
        foreach (var c in go.transform.children)
        {
            var f = FindNamed(c.gameObject, name);
            if (f != null) return f;
        }
        return null;
    }

    internal static GameObject? FindWithTag(string tag)
    {
        foreach (var s in AllScenes())
            foreach (var root in s.roots)
            {
                var f = FindTagged(root, tag);
                if (f != null) return f;
            }
        return null;
    }

    static GameObject? FindTagged(GameObject go, string tag)
    {
        if (!go.activeInHierarchy) return null;
        if (go.tag == tag) return go;
        foreach (var c in go.transform.children)
        {
            var f = FindTagged(c.gameObject, tag);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>
    /// Gathers a complete list before any callback runs, so callbacks may create or destroy objects
    /// freely. With activeOnly, disabled components on active objects are still included.
    /// </summary>
    static List<Component> AwokenComponents(bool activeOnly)
    {
        var list = new List<Component>();
        foreach (var s in AllScenes())
            foreach (var root in s.roots.ToArray())
                foreach (var c in root.GetComponentsInChildren<Component>(true))
                    if (c.awoken && !c.destroyed && c is not Transform && (!activeOnly || c.owner.activeInHierarchy)) list.Add(c);
        return list;
    }

    internal static void NotifySceneLoaded(Scene scene)
    {
        // Inactive objects are told as well, provided they have had Awake.
        foreach (var c in AwokenComponents(false))
        {
            // An earlier callback in this loop may have destroyed it since the list was made.
            if (c.destroyed) continue;
            try { c.OnSceneLoaded(scene); }
            catch (Exception e) { Report(c, "OnSceneLoaded", e); }
        }
    }

    internal static void SendApplicationPause(bool paused)
    {
        foreach (var c in AwokenComponents(true))
        {
            if (c.destroyed) continue;
            try { c.OnApplicationPause(paused); }
            catch (Exception e) { Report(c, "OnApplicationPause", e); }
        }
    }

    internal static void SendApplicationQuit()
    {
        foreach (var c in AwokenComponents(true))
        {
            if (c.destroyed) continue;
            try { c.OnApplicationQuit(); }
            catch (Exception e) { Report(c, "OnApplicationQuit", e); }
        }
    }

    internal static void Reset()
    {
        // Comes first, so that anything it queues is dropped by the clears below. The sequence
        // counter is not reset and keeps rising.
        SceneManager.ResetAll();
        updates.Clear();
        lateUpdates.Clear();
        fixedUpdates.Clear();
        pendingStart.Clear();
        destroyQueue.Clear();
        delayedDestroy.Clear();
        Routines.Reset();
        Timers.Reset();
        inFrame = false;
    }
}
