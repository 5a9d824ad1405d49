/*
 * Loads scenes by running the builder registered under a name, and tracks the loaded scenes, the
 * active one and a persistent one kept outside the loaded list. A request made inside a frame, or
 * any async one, waits in pending until ProcessPending hands it to LoadNow; other requests reach
 * LoadNow directly. LoadNow unloads old scenes in Single mode, builds the new one, wakes its
 * objects and then raises sceneLoaded. A name must be registered before it is requested, otherwise
 * the request is logged and dropped.
 */
using Tevo.Engine.Loop;

namespace Tevo.Engine.Scene;

/// <summary>Scenes are built by code from data: a builder registered under a name creates the objects.</summary>
public static class SceneManager
{
    internal static readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    internal static readonly List<Scene> loaded = new();
    internal static Scene? active;
    internal static Scene persistent = new("DontDestroyOnLoad", true) { isLoaded = true };
    internal static readonly List<PendingLoad> pending = new();

    internal sealed class PendingLoad
    {
        public required string name;
        public required LoadSceneMode mode;
        public AsyncOperation? operation;
        public int framesWaited;
    }

    /// <summary>Raised after a scene has been built, before the first frame of its components.</summary>
    public static event Action<Scene, LoadSceneMode>? sceneLoaded;
    public static event Action<Scene>? sceneUnloaded;

    public static void Register(string name, Action<Scene> build) => builders[name] = build;
    public static bool IsRegistered(string name) => builders.ContainsKey(name);
    public static IEnumerable<string> RegisteredNames => builders.Keys;

    public static Scene GetActiveScene() => active ?? EnsureDefault();
    public static int sceneCount => loaded.Count;
    public static Scene GetSceneAt(int i) => loaded[i];

    public static Scene? GetSceneByName(string name)
    {
        foreach (var s in loaded) if (s.name == name) return s;
        return null;
    }

    /// <summary>
    /// Makes an empty loaded scene when none is active, so GetActiveScene has something to return.
    /// No builder runs and sceneLoaded is not raised.
    /// </summary>
    internal static Scene EnsureDefault()
    {
        if (active != null) return active;
        var s = new Scene("Untitled") { isLoaded = true };
        loaded.Add(s);
        active = s;
        return s;
    }

    /// <summary>Loads at the end of the current frame; outside a frame, at once.</summary>
    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it has not been registered");
            return;
        }
        if (Runtime.inFrame) pending.Add(new PendingLoad { name = name, mode = mode });
        else LoadNow(name, mode);
    }

    /// <summary>Loads over the next frames, reporting progress; completes at a frame's end.</summary>
    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new AsyncOperation();
        if (!builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it has not been registered");
            // Completed at once, so code waiting on the operation is not left hanging by an
            // unknown name.
            op.Complete();
            return op;
        }
        pending.Add(new PendingLoad { name = name, mode = mode, operation = op });
        return op;
    }

    internal static void ProcessPending()
    {
        if (pending.Count == 0) return;
        // Works on a copy with the list emptied first: requests added while a builder or handler
        // runs, and async loads put back below, wait for the next call.
        var batch = pending.ToArray();
        pending.Clear();
        foreach (var p in batch)
        {
            if (p.operation != null)
            {
                p.framesWaited++;
                // An async load needs at least two passes. The first sets progress to 0.5; the
                // second loads, or reports 0.9 and stays queued for as long as
                // allowSceneActivation is false.
                if (p.framesWaited < 2 || !p.operation.allowSceneActivation)
                {
                    p.operation.progress = p.framesWaited < 2 ? 0.5f : 0.9f;
                    pending.Add(p);
                    continue;
                }
            }
            LoadNow(p.name, p.mode);
            p.operation?.Complete();
        }
    }

    internal static void LoadNow(string name, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            // Loops over a copy because unload handlers run inside the loop and may change the
            // list.
            foreach (var s in loaded.ToArray()) Unload(s);
            loaded.Clear();
        }
        var scene = new Scene(name);
        loaded.Add(scene);
        var previous = active;
        // The new scene is active while its builder runs, so GetActiveScene returns it there.
        active = scene;
        scene.building = true;
        try
        {
            builders[name](scene);
        }
        catch (Exception e)
        {
            // A failing builder does not stop the load: objects it made before the exception stay
            // and are woken below.
            Log.Error($"Building scene '{name}' failed: {e}");
        }
        finally
        {
            scene.building = false;
        }
        // An additive load gives the active role back to the earlier scene. With no earlier scene,
        // the new one stays active.
        if (mode == LoadSceneMode.Additive && previous != null && previous.isLoaded) active = previous;
        // Set before the objects wake and the event is raised, so handlers receive a scene already
        // marked as loaded.
        scene.isLoaded = true;
        // Everything is in place: now the objects wake up, as if deserialised together.
        foreach (var root in scene.roots.ToArray()) Runtime.RefreshActive(root);
        Runtime.NotifySceneLoaded(scene);
        try { sceneLoaded?.Invoke(scene, mode); }
        catch (Exception e) { Log.Error($"Exception in a scene-loaded handler: {e}"); }
    }

    static void Unload(Scene s)
    {
        foreach (var root in s.roots.ToArray()) Runtime.DestroyImmediateInternal(root);
        s.roots.Clear();
        s.isLoaded = false;
        try { sceneUnloaded?.Invoke(s); }
        catch (Exception e) { Log.Error($"Exception in a scene-unloaded handler: {e}"); }
    }

    internal static void MakePersistent(EngineObject obj)
    {
        GameObject? go = obj switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => null,
        };
        if (go == null || go.destroyed || go.isTemplate) return;
        // The whole hierarchy moves, not just the given object: passing a grandchild makes its
        // topmost ancestor persistent, with everything below it.
        var root = go.transform.root.gameObject;
        // Without this test a second call would remove the root and list it again for nothing.
        if (root.sceneRef == persistent) return;
        root.sceneRef?.roots.Remove(root);
        Runtime.MoveToScene(root, persistent, false);
        persistent.roots.Add(root);
    }

    internal static void ResetAll()
    {
        // Unloading comes before the events are cleared, so subscribers still hear sceneUnloaded
        // for each scene, the persistent one included.
        foreach (var s in loaded.ToArray()) Unload(s);
        loaded.Clear();
        Unload(persistent);
        persistent = new Scene("DontDestroyOnLoad", true) { isLoaded = true };
        active = null;
        pending.Clear();
        builders.Clear();
        sceneLoaded = null;
        sceneUnloaded = null;
    }
}
