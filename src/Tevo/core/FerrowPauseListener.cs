namespace Tevo.Core;

/// <summary>Turns the application's pause and resume into two process-wide events. Adding and removing handlers is
/// atomic (field-like events swap their handler list with compare-and-swap).</summary>
public sealed class FerrowPauseListener : Component
{
    public const string ObjectName = "FerrowPauseListener";

    public static event Action? ApplicationPaused;
    public static event Action? ApplicationUnpaused;

    static FerrowPauseListener? listener;

    /// <summary>Before any scene: handlers left from an earlier start go.</summary>
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void ClearSubscribers()
    {
        ApplicationPaused = null;
        ApplicationUnpaused = null;
    }

    /// <summary>After the first scene: the listener object, kept across scene loads.</summary>
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.AfterSceneLoad)]
    public static void Initialize()
    {
        if (listener.Alive()) return;
        var go = new GameObject(ObjectName);
        listener = go.AddComponent<FerrowPauseListener>();
        DontDestroyOnLoad(go);
    }

    public override void OnApplicationPause(bool paused)
    {
        if (paused) ApplicationPaused?.Invoke();
        else ApplicationUnpaused?.Invoke();
    }
}
