/*
 * Fills TemplateRegistry with one builder per manager, keyed by class name. Register only stores
 * the delegates; objects are created and tuning files read when ManagerList builds a template by
 * name, so it must run before ManagerList.Load or the names are unknown and skipped. Creation
 * order comes from the manager list, not from the order of registration here.
 */
using Tevo.Goals;
using Tevo.Interface;
using Tevo.Rider;
using Tevo.World;

namespace Tevo.Core;

/// <summary>The builders of the manager templates that data/core/managers.json names. Each builds a template root
/// with its manager component and applies that manager's tuning file.</summary>
public static class ManagerTemplates
{
    public static void Register()
    {
        TemplateRegistry.Register(nameof(TimeManager), () =>
        {
            var go = GameObject.CreateTemplate(nameof(TimeManager));
            var time = go.AddComponent<TimeManager>();
            // With no readable file Configure is not called and the component keeps its own
            // initial values.
            if (GameData.ReadJson(TimeManager.DataFile) is { } settings) time.Configure(settings);
            return go;
        });
        TemplateRegistry.Register(nameof(GameStateManager), () =>
        {
            var go = GameObject.CreateTemplate(nameof(GameStateManager));
            // Unlike the time manager's builder, this passes the result on even when it is null,
            // so Configure must accept null.
            go.AddComponent<GameStateManager>().Configure(GameData.ReadJson(GameStateManager.DataFile));
            return go;
        });
        TemplateRegistry.Register(nameof(DebugManager), () =>
        {
            var go = GameObject.CreateTemplate(nameof(DebugManager));
            var debug = go.AddComponent<DebugManager>();
            if (GameData.ReadJson("core/debug.json") is { } settings)
                debug.disableGameOver = GameData.Bool(settings, "disableGameOver", false, "core/debug.json");
            return go;
        });
        TemplateRegistry.Register(nameof(ScoreManager), () =>
        {
            var go = GameObject.CreateTemplate(nameof(ScoreManager));
            ScoreEventTable.Load(go.AddComponent<ScoreManager>());
            return go;
        });
        Plain<AudioManager>();
        Plain<StatsManager>();
        Plain<SaveManager>();
        Plain<TutorialManager>();
        TemplateRegistry.Register(nameof(GoalManager), () =>
        {
            var go = GameObject.CreateTemplate(nameof(GoalManager));
            var goals = go.AddComponent<GoalManager>();
            goals.goalFile = "goals/release.xml";
            goals.goalFilePress = "goals/preview.xml";
            CustomGoalSet.Build(go.transform);
            return go;
        });
        Plain<CollectableManager>();
        Plain<GUIManager>();
        InterfaceTemplates.Register();
        Plain<InputManager>();
    }

    /// <summary>
    /// Registers a manager that needs no tuning file: a template root with just the component.
    /// </summary>
    static void Plain<T>() where T : Component, new()
    {
        // The class name is the key looked up from the manager list, so renaming the class means
        // changing its "template" entry as well.
        string name = typeof(T).Name;
        TemplateRegistry.Register(name, () =>
        {
            var go = GameObject.CreateTemplate(name);
            go.AddComponent<T>();
            return go;
        });
    }
}
