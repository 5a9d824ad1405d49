using System.Collections;
using Tevo.Services;

namespace Tevo.Core;

/// <summary>The root manager of the main scene. The first one spawns the authored manager list as its children and
/// lives for the whole process; the copy that arrives with every reload of the main scene removes itself.</summary>
public sealed class GameManager : Singleton<GameManager>
{
    public ManagerTemplate[] managerTemplates = [];

    /// <summary>Set once the list has been spawned; never cleared.</summary>
    public static bool managersSpawned;

    /// <summary>Names of the runner objects of the tween layer and of a native plug-in bridge, gathered under the
    /// root manager one frame after start-up so they live as long as it does.</summary>
    public string[] pluginObjectNames = ["Tween Runner", "Plugin Bridge"];
    /// <summary>Seconds of game time from start-up to the double-coins popup.</summary>
    public float doubleCoinsPopupDelay = 1.78f;

    public override void Awake()
    {
        if (managersSpawned)
        {
            Destroy(gameObject);
            return;
        }
        SpawnManagers();
        DontDestroyOnLoad(gameObject);
        StartCoroutine(nameof(TidyPluginObjects));
        StartCoroutine(WaitAndShowDoubleCoinsPopupPromo());
    }

    public IEnumerator TidyPluginObjects()
    {
        yield return null;
        foreach (var name in pluginObjectNames)
        {
            var found = GameObject.Find(name);
            if (found.Alive() && found != gameObject) found.transform.SetParent(transform);
        }
    }

    public IEnumerator WaitAndShowDoubleCoinsPopupPromo()
    {
        yield return new WaitForSeconds(doubleCoinsPopupDelay);
        FerrowDoubleCoinsPromo.ShowDoubleCoinsPromoPopup();
    }

    public void SpawnManagers()
    {
        foreach (var entry in managerTemplates)
            entry?.Spawn();
        managersSpawned = true;
    }

    internal static void ResetProcessState() => managersSpawned = false;
}
