using Tevo.Engine.Loop;

namespace Tevo.Engine.Scene;

/// <summary>Base of everything the engine owns by identity: objects, components and assets.
/// A destroyed one counts as none: test with <see cref="EngineObjectExtensions.Alive"/>.</summary>
public abstract class EngineObject
{
    string objectName = "";
    internal bool destroyed;
    internal bool destroyQueued;

    public virtual string name
    {
        get => objectName;
        set => objectName = value ?? "";
    }

    public bool IsDestroyed => destroyed;

    public override string ToString() => objectName;

    /// <summary>Destroys an object or a component at the end of the frame (after <paramref name="delay"/> seconds of game time).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f) => Runtime.QueueDestroy(obj, delay);

    /// <summary>Deep-copies an object tree (or the object of a component) with its components.
    /// With <paramref name="inactive"/> the copy's root starts switched off, so no creation or enable step runs.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool inactive = false) where T : EngineObject =>
        ObjectCloner.Instantiate(original, parent, inactive, null, null);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null, bool inactive = false) where T : EngineObject =>
        ObjectCloner.Instantiate(original, parent, inactive, position, rotation);

    /// <summary>Keeps the object's root (and so all its children) across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj) => SceneManager.MakePersistent(obj);

    public static T? FindFirstObjectByType<T>(bool includeInactive = false) where T : class => Runtime.FindFirst<T>(includeInactive);

    public static List<T> FindObjectsByType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Runtime.FindAll(list, includeInactive);
        return list;
    }
}

public static class EngineObjectExtensions
{
    /// <summary>True when the reference is set and its object has not been destroyed.</summary>
    public static bool Alive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this EngineObject? o) => o is not null && !o.destroyed;
}
