namespace Tevo.Core;

/// <summary>The root manager of the main scene. The first one spawns the authored manager list as its children and
/// lives for the whole process; the copy that arrives with every reload of the main scene removes itself.</summary>
public sealed class GameManager : Singleton<GameManager>
{
    public ManagerTemplate[] managerTemplates = [];

    /// <summary>Set once the list has been spawned; never cleared.</summary>
    public static bool managersSpawned;

    public override void Awake()
    {
        if (managersSpawned)
        {
            Destroy(gameObject);
            return;
        }
        SpawnManagers();
        DontDestroyOnLoad(gameObject);
    }

    public void SpawnManagers()
    {
        foreach (var entry in managerTemplates)
            entry?.Spawn();
        managersSpawned = true;
    }

    internal static void ResetProcessState() => managersSpawned = false;
}
