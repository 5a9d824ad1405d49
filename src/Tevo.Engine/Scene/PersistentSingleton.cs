/*
 * Keeps one live component per closed type T: Instance returns the cached one, else searches the
 * scenes, else creates a hidden object, while Awake claims the slot or destroys the newcomer's
 * game object.
 */
using Tevo.Engine.Loop;

namespace Tevo.Engine.Scene;

/// <summary>A manager that lives for the whole process: created hidden when first asked for; a second copy removes itself.</summary>
public abstract class PersistentSingleton<T> : Component where T : Component, new()
{
    static T? instance;

    public static T Instance
    {
        get
        {
            if (instance.Alive()) return instance;
            instance = FindFirstObjectByType<T>();
            if (instance.Alive()) return instance;
            var go = new GameObject("New Singleton Instance") { hideFlags = HideFlags.HideAndDontSave };
            instance = go.AddComponent<T>();
            return instance;
        }
    }

    public static bool HasInstance => instance.Alive();

    public override void Awake()
    {
        // The identity test lets an instance that Instance has already cached pass through its own
        // Awake.
        if (instance.Alive() && !ReferenceEquals(instance, this))
        {
            Log.Info("Destroying singleton " + name, this);
            Destroy(gameObject);
            return;
        }
        instance = this as T;
        DontDestroyOnLoad(gameObject);
    }
}
