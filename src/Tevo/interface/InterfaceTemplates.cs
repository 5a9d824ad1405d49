/*
 * Hands the template registry one builder per manager, keyed by the manager's type name; the data
 * files are read when a builder runs, not when it is registered. The interface builder makes the
 * root, the camera and the manager first, then turns each usable entry of the screen list into a
 * screen template with its platform mask. While doing so it keeps the template marked as the fade
 * in a static field. The fade lookup later matches that field against the manager's entries, so it
 * finds nothing until the builder has run and the marked screen has a living instance.
 */
using System.Text.Json;
using Tevo.Core;
using Tevo.Engine.UI;
using Tevo.Localisation;

namespace Tevo.Interface;

/// <summary>The interface's manager templates: the text manager with its language list, and the interface manager
/// with its root, camera and the screens that data/interface/screens.json lists.</summary>
public static class InterfaceTemplates
{
    public const string ScreenList = "interface/screens.json";

    public static void Register()
    {
        TemplateRegistry.Register(nameof(LocalisationManager), () =>
        {
            var go = GameObject.CreateTemplate(nameof(LocalisationManager));
            go.AddComponent<LocalisationManager>().Configure(GameData.ReadJson(LocalisationManager.DataFile));
            return go;
        });
        TemplateRegistry.Register(nameof(GUIManager), BuildInterface);
        TemplateRegistry.Register(nameof(AtlasSwitcher), () =>
        {
            var go = GameObject.CreateTemplate(nameof(AtlasSwitcher));
            var settings = GameData.ReadJson(AtlasSwitcher.DataFile);
            // One parsed document feeds both calls; the font chains go in first, so they are known
            // by the time the switcher is configured.
            InterfaceResources.Configure(settings, AtlasSwitcher.DataFile);
            go.AddComponent<AtlasSwitcher>().Configure(settings);
            return go;
        });
        Services.ShopData.Register();
    }

    static GameObject BuildInterface()
    {
        var go = GameObject.CreateTemplate(nameof(GUIManager));
        var rootGo = new GameObject("UI Root") { layer = ScreenBuilder.UILayer };
        rootGo.transform.SetParent(go.transform, false);
        var root = rootGo.AddComponent<UIRoot>();
        root.manualHeight = 720;
        var camGo = new GameObject("UI Camera") { layer = ScreenBuilder.UILayer };
        camGo.transform.SetParent(rootGo.transform, false);
        var cam = camGo.AddComponent<UICamera>();
        var gui = go.AddComponent<GUIManager>();
        gui.uiRoot = root;
        gui.uiCamScript = cam;
        PopupNotificationTemplate.AddLayer(rootGo.transform);

        var list = GameData.ReadJson(ScreenList);
        var templates = new List<GuiScreenTemplate>();
        if (list is { } l && l.TryGetProperty("screens", out var screens) && screens.ValueKind == JsonValueKind.Array)
        {
            int place = 0;
            foreach (var entry in screens.EnumerateArray())
            {
                // Counted before any check, so the warning gives the entry's 1-based place in the
                // file even after earlier entries were left out.
                place++;
                string? file = entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty("template", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null;
                if (string.IsNullOrEmpty(file))
                {
                    Log.Warning($"[GUIManager] {ScreenList}: screen {place} names no layout (\"template\"); it is left out");
                    continue;
                }
                var template = ScreenBuilder.Build(file, ScreenList);
                if (template == null) continue;
                var platforms = Platform.ALL;
                if (entry.TryGetProperty("platforms", out var p) && p.ValueKind == JsonValueKind.Array)
                {
                    // A list replaces the default of every platform and starts from no bits: two
                    // known names give the OR of both, while an empty list or only unknown names
                    // leaves 0. Names must match the enum's case, and unknown ones are passed over
                    // without a warning.
                    platforms = 0;
                    foreach (var name in p.EnumerateArray())
                        if (name.ValueKind == JsonValueKind.String && Enum.TryParse<Platform>(name.GetString(), out var bit)) platforms |= bit;
                }
                templates.Add(new GuiScreenTemplate { template = template, platforms = platforms });
                // Reached only by entries whose layout was built; if several are marked, the last
                // one wins.
                if (entry.TryGetProperty("fadeToBlack", out var f) && f.ValueKind == JsonValueKind.True) fadeTemplate = template;
            }
        }
        else Log.Warning($"[GUIManager] {ScreenList} lists no screens: the interface is empty");
        // Set even when no screen was usable, so the manager then holds an empty array and not
        // null.
        gui.screenTemplates = templates.ToArray();
        return go;
    }

    // The overlay is found among the spawned screens by its template.
    static GameObject? fadeTemplate;

    /// <summary>The spawned black overlay: the copy of the template marked as the fade.</summary>
    internal static GuiScreen? FindFade(GUIManager gui)
    {
        foreach (var entry in gui.screenTemplates)
            if (entry.template == fadeTemplate && entry.instance.Alive()) return entry.instance.GetComponent<GuiScreen>();
        return null;
    }

    /// <summary>
    /// Drops the static reference, so a template from before the reset cannot be matched
    /// afterwards.
    /// </summary>
    internal static void ResetProcessState() => fadeTemplate = null;
}
