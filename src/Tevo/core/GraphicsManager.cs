namespace Tevo.Core;

/// <summary>The graphics settings and the registry of the components they switch: every shadow component adds
/// itself when created and leaves when destroyed, so one switch turns all shadows on or off.</summary>
public sealed class GraphicsManager : Singleton<GraphicsManager>
{
    public GraphicsSettings currentGraphicsSettings = new();
    public readonly List<Component> shadowScripts = new();
    /// <summary>The light flares (sun, moon, windows) that the flare switch shows or hides.</summary>
    public readonly List<GameObject> lightFlares = new();

    /// <summary>Whether shadows are wanted; on when there is no manager.</summary>
    public static bool ShadowsEnabled()
    {
        var m = Instance;
        return !m.Alive() || m.currentGraphicsSettings.enableShadows;
    }

    public static void RegisterShadow(Component shadow)
    {
        var m = Instance;
        if (m.Alive() && !m.shadowScripts.Contains(shadow)) m.shadowScripts.Add(shadow);
    }

    public static void UnregisterShadow(Component shadow)
    {
        var m = Instance;
        if (m.Alive()) m.shadowScripts.Remove(shadow);
    }

    /// <summary>Stores the switch and sets every registered shadow component to it, dropping destroyed ones.</summary>
    public void EnableShadows(bool state)
    {
        currentGraphicsSettings.enableShadows = state;
        for (int i = shadowScripts.Count - 1; i >= 0; i--)
        {
            var s = shadowScripts[i];
            if (!s.Alive()) { shadowScripts.RemoveAt(i); continue; }
            s.enabled = state;
        }
    }

    /// <summary>Stores the flare switch and shows or hides every registered flare, dropping destroyed ones.</summary>
    public void EnableLightFlares(bool state)
    {
        currentGraphicsSettings.enableLightFlares = state;
        for (int i = lightFlares.Count - 1; i >= 0; i--)
        {
            var f = lightFlares[i];
            if (!f.Alive()) { lightFlares.RemoveAt(i); continue; }
            f.SetActive(state);
        }
    }
}
