namespace Tevo.Core;

/// <summary>One entry of an authored list of managers: the template to copy, the copy once made, and the platforms
/// it belongs to.</summary>
public class ManagerTemplate
{
    public GameObject? template;
    public GameObject? instance;
    public Platform platforms = Platform.ALL;

    /// <summary>Where the copy is placed: under the root manager.</summary>
    public virtual Transform? parent
    {
        get
        {
            var root = GameManager.Instance;
            return root.Alive() ? root.transform : null;
        }
    }

    /// <summary>Creates the entry's manager once, fully created before this returns.</summary>
    public void Spawn()
    {
        if (!PlatformManager.IncludesCurrentPlatform(platforms)) return;
        if (instance.Alive())
        {
            Log.Warning($"{instance.name}: an instance of this manager template already exists in the scene", instance);
            return;
        }
        if (!template.Alive())
        {
            Log.Warning("A manager template entry has no template; nothing spawned");
            return;
        }
        var copy = EngineObject.Instantiate(template, parent);
        instance = copy;
        copy.name = template.name;
        copy.transform.ResetLocal();
    }
}
