/*
 * Exercises how GameManager turns a list of manager templates into child objects, and how
 * singleton lookup and screen registration behave around it. Tests of the list load the main scene
 * through CoreWorld, some after swapping core/managers.json, then compare the names of the root's
 * children in order. Other tests skip the list, build objects by hand and call
 * ManagerTemplate.Spawn themselves. Instances and the log are static, so a CoreWorld is opened
 * before they are touched and disposed when the test ends.
 */
using Tevo.Core;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.Goals;
using Tevo.Interface;

namespace Tevo.Tests.Core;

public class ManagerSpawnTests
{
    /// <summary>
    /// Order matters here: the asserts compare position by position. The same sequence has to stand
    /// in ManagerList.BuiltIn and in the data file, so a manager added to one must go into the same
    /// place in the others.
    /// </summary>
    static readonly string[] shippedManagers =
        ["TimeManager", "AudioManager", "StatsManager", "SaveManager", "DebugManager", "TutorialManager", "GoalManager", "CollectableManager", "ScoreManager", "LocalisationManager", "GUIManager", "AtlasSwitcher", "ShopManager", "RemoteSettingsManager", "InputManager", "GameStateManager"];

    /// <summary>
    /// Walks the direct children by index, so the names come back in sibling order and a wrong
    /// spawn order fails just as a missing manager does.
    /// </summary>
    static List<string> ChildNames(Transform t)
    {
        var names = new List<string>();
        for (int i = 0; i < t.childCount; i++) names.Add(t.GetChild(i).gameObject.name);
        return names;
    }

    [Fact]
    public void The_manager_list_spawns_once_and_survives_three_reloads_with_one_root_manager()
    {
        using var w = new CoreWorld();
        w.LoadMainScene();

        var root = GameManager.Instance;
        Assert.True(root.Alive());
        Assert.True(GameManager.managersSpawned);
        Assert.Equal(shippedManagers, ChildNames(root.transform));
        var goals = GoalManager.Instance!;
        // A mark on the live object. Reading it back after the reloads catches state that was
        // reset in place, which the reference check alone would miss.
        goals.currentFailedAttempts = 2;
        var timeManager = TimeManager.Instance;

        for (int reload = 0; reload < 3; reload++)
        {
            SceneManager.LoadScene(GameStateManager.GAME_SCENE_NAME);
            // Two frames pass before counting, so a second root, should the scene bring one, has
            // to be gone by then. Assert.Single fails on zero roots as well as on two.
            w.Step(2);
            var roots = EngineObject.FindObjectsByType<GameManager>();
            Assert.Single(roots);
            Assert.Same(root, roots[0]);
            Assert.Equal(shippedManagers, ChildNames(root.transform));
        }

        Assert.Same(goals, GoalManager.Instance);
        Assert.Equal(2, goals.currentFailedAttempts);
        Assert.Same(timeManager, TimeManager.Instance);
        Assert.Single(EngineObject.FindObjectsByType<TimeManager>());
        // Spawn logs this warning when its entry already has an instance, so an empty result shows
        // that no reload tried to spawn the list again.
        Assert.Empty(CoreWorld.Lines("already exists", LogLevel.Warning));
        Assert.True(root.gameObject.scene!.isPersistent);
    }

    [Fact]
    public void Spawned_managers_sit_under_the_root_with_a_reset_transform_and_the_templates_name()
    {
        using var w = new CoreWorld();
        var template = GameObject.CreateTemplate("Some Manager");
        template.AddComponent<DebugManager>();
        // Position, scale and rotation all differ from the defaults, so the reset values asserted
        // below can come only from Spawn.
        template.transform.localPosition = new Vector3(4, 5, 6);
        template.transform.localScale = new Vector3(2, 2, 2);
        template.transform.localEulerZ = 30;
        var entry = new ManagerTemplate { template = template };
        var host = new GameObject("Root");
        host.AddComponent<GameManager>();
        // Moving the root off the origin separates local from world position: a child with local
        // zero sits at (10, 0, 0) in the world.
        host.transform.position = new Vector3(10, 0, 0);
        // The root spawns its (empty) list when created; this entry is spawned by hand.
        entry.Spawn();

        var made = entry.instance!;
        Assert.Equal("Some Manager", made.name);
        Assert.Same(host.transform, made.transform.parent);
        Assert.Equal(Vector3.Zero, made.transform.localPosition);
        Assert.Equal(Quaternion.Identity, made.transform.localRotation);
        Assert.Equal(Vector3.One, made.transform.localScale);
        Assert.NotNull(made.GetComponent<DebugManager>());

        // A second Spawn must refuse while the first instance lives: one warning, and the child
        // count stays at 1.
        entry.Spawn();
        Assert.Single(CoreWorld.Lines("Some Manager: an instance of this manager template already exists in the scene", LogLevel.Warning));
        Assert.Equal(1, host.transform.childCount);
    }

    /// <summary>
    /// Platforms are combined as flags, and the rows show the test build counting as ANDROID:
    /// ANDROID | IOS contains it and spawns, STANDALONE | TVOS does not and leaves no live
    /// instance.
    /// </summary>
    [Theory]
    [InlineData(Platform.IOS, false)]
    [InlineData(Platform.STANDALONE | Platform.TVOS, false)]
    [InlineData(Platform.ALL, true)]
    [InlineData(Platform.ANDROID, true)]
    [InlineData(Platform.ANDROID | Platform.IOS, true)]
    public void An_entry_is_spawned_only_when_its_platforms_include_the_build(Platform platforms, bool spawned)
    {
        using var w = new CoreWorld();
        var template = GameObject.CreateTemplate("M");
        var entry = new ManagerTemplate { template = template, platforms = platforms };
        entry.Spawn();
        Assert.Equal(spawned, entry.instance.Alive());
        // Skipping an entry for its platform is a normal outcome, so nothing other than Info may
        // be logged, even in the rows that do not spawn.
        Assert.Empty(Log.Recent().FindAll(e => e.Level != LogLevel.Info));
    }

    [Fact]
    public void Unknown_templates_and_bad_platforms_in_the_data_are_skipped_with_a_warning()
    {
        using var w = new CoreWorld();
        // Two of the five entries survive. An entry without platforms spawns, DebugManager is left
        // out because it lists only IOS, and GoalManager still spawns through ANDROID although
        // WINDOWS is unknown: a bad platform name costs that name, not the entry.
        w.UseData(("core/managers.json", """
            { "managers": [
                { "template": "TimeManager" },
                { "template": "NoSuchManager" },
                { "template": "DebugManager", "platforms": ["IOS"] },
                { "template": "GoalManager", "platforms": ["ANDROID", "WINDOWS"] },
                { "platforms": 31 }
            ] }
            """));
        w.LoadMainScene();

        Assert.Equal(["TimeManager", "GoalManager"], ChildNames(GameManager.Instance!.transform));
        Assert.Single(CoreWorld.Lines("unknown manager template 'NoSuchManager'; skipped", LogLevel.Warning));
        Assert.Single(CoreWorld.Lines("'WINDOWS' in the platforms of 'GoalManager' is not a platform", LogLevel.Warning));
        // Entries are counted from one in the message: the fifth is the one without a template.
        Assert.Single(CoreWorld.Lines("entry 5 names no template; skipped", LogLevel.Warning));
    }

    [Fact]
    public void The_built_in_managers_are_the_shipped_list()
    {
        // Parses the data file directly instead of going through the game's loader, whose fallback
        // to the built-in list could otherwise make this compare the list with itself.
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", ManagerList.File)));
        // The query is lazy and runs inside Assert.Equal, so the document has to stay open until
        // then.
        var names = doc.RootElement.GetProperty("managers").EnumerateArray().Select(e => e.GetProperty("template").GetString()!);
        Assert.Equal(names, ManagerList.BuiltIn);
    }

    [Theory]
    [InlineData("{ \"managers\": [\n  { \"template\": \"TimeManager\" \n] }", "core/managers.json: Error on line 3, position 1:")]
    [InlineData("[]", "the top level is a list, not an object")]
    [InlineData("42", "the top level is a number, not an object")]
    [InlineData("{}", "has no \"managers\" list")]
    [InlineData("{ \"managers\": 3 }", "has no \"managers\" list")]
    [InlineData("{ \"managers\": [] }", "names no manager")]
    [InlineData("{ \"managers\": [ { \"template\": \"NoSuchManager\" }, 7 ] }", "names no manager")]
    [InlineData("<folder>", "is a folder, not a file")]
    public void A_manager_list_that_cannot_be_used_gives_the_built_in_managers_and_says_why(string content, string expected)
    {
        using var w = new CoreWorld();
        w.UseData();
        string file = Path.Combine(Application.dataFolder, "core", "managers.json");
        // The file has to go first, since a directory cannot be created where a file of the same
        // name stands.
        File.Delete(file);
        if (content == "<folder>") Directory.CreateDirectory(file);
        else File.WriteAllText(file, content);
        w.LoadMainScene();

        // Without them the profile would never be loaded or saved.
        Assert.Equal(shippedManagers, ChildNames(GameManager.Instance!.transform));
        Assert.Equal(ManagerList.BuiltIn, shippedManagers);
        Assert.True(TestWorld.Logged(expected), string.Join("\n", Log.Recent().Select(e => e.Text)));
        Assert.True(TestWorld.Logged("core/managers.json", LogLevel.Error));
        Assert.True(TestWorld.Logged("spawning the built-in managers", LogLevel.Error));
    }

    [Fact]
    public void Singleton_instance_finds_the_new_object_after_the_old_one_is_destroyed_and_never_creates_one()
    {
        using var w = new CoreWorld();
        // Asked twice on purpose: had the first miss created an object, the second lookup or the
        // count after it would find it.
        Assert.False(TutorialManager.Instance.Alive());
        Assert.False(TutorialManager.Instance.Alive());
        Assert.Empty(EngineObject.FindObjectsByType<TutorialManager>());

        var first = new GameObject("Tutorial A").AddComponent<TutorialManager>();
        Assert.Same(first, TutorialManager.Instance);
        EngineObject.Destroy(first.gameObject);
        // The replacement exists before the next frame runs, and the lookup above has already
        // returned the first object. Instance must let go of that one and find this one.
        var second = new GameObject("Tutorial B").AddComponent<TutorialManager>();
        w.Step();
        Assert.Same(second, TutorialManager.Instance);
    }

    [Fact]
    public void Screens_register_once_and_the_first_registered_screen_serves_its_state()
    {
        using var w = new CoreWorld();
        var a = new GameObject("Screen A").AddComponent<GuiScreen>();
        var b = new GameObject("Screen B");
        // B stays inactive until its state is set, while A is active from the start and gets its
        // state last. A still has to win, so the order of registration decides, not the order in
        // which the states were assigned.
        b.SetActive(false);
        var screenB = b.AddComponent<GuiScreen>();
        screenB.associatedState = GameState.Pause;
        b.SetActive(true);
        a.associatedState = GameState.Pause;
        // Registers A by hand after B has become active; this must not move A behind B.
        GameStateManager.RegisterScreen(a);

        Assert.Same(a, GameStateManager.GetScreenForState(GameState.Pause));
        Assert.Null(GameStateManager.GetScreenForState(GameState.Store));
        Assert.False(a.gameObject.activeSelf);
    }
}
