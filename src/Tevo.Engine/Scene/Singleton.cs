namespace Tevo.Engine.Scene;

/// <summary>A manager reached through <see cref="Instance"/>: the stored one, else the first active one in the
/// loaded scenes. It never creates one, so <see cref="Instance"/> can be none: callers that may run without it test <c>Alive()</c>.</summary>
public abstract class Singleton<T> : Component where T : Component
{
    static T? instance;

    public static T? Instance
    {
        get
        {
            if (instance.Alive()) return instance;
            instance = FindFirstObjectByType<T>();
            return instance;
        }
    }

    public static bool HasInstance => Instance.Alive();

    /// <summary>Stores whatever the search finds, which need not be this component.</summary>
    public override void Awake()
    {
        instance = FindFirstObjectByType<T>();
    }
}
