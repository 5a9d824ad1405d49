namespace Tevo.Core;

/// <summary>Registers the scenes the game builds from data. The main scene holds the root manager; reloading it
/// (every return to the title) builds the scene anew while the spawned managers live on.</summary>
public static class GameScenes
{
    public static void Register()
    {
        ManagerTemplates.Register();
        SceneManager.Register(GameStateManager.GAME_SCENE_NAME, BuildMainScene);
    }

    /// <summary>The slope with its managers and the seated rider; developer scenes that begin on the title build it too,
    /// so a run started there is a whole run.</summary>
    public static void BuildMainScene(Scene scene)
    {
        BuildRootManager();
        World.WorldScene.Build(scene);
        BuildRider();
    }

    /// <summary>The rider, seated on the title slope; rebuilt with every load of the main scene.</summary>
    static void BuildRider()
    {
        float x = 20f;
        if (GameData.ReadJson(RiderSeat.DataFile) is { } settings) x = GameData.Float(settings, "riderStartX", x, -1000f, 1000f, RiderSeat.DataFile);
        var player = Rider.RiderBuilder.Build(new Vector3(x, 0f, 0f));
        player.gameObject.AddComponent<RiderSeat>().startX = x;
    }

    /// <summary>The root manager with its authored list; scenes that stand in for the main one build it too.</summary>
    public static void BuildRootManager()
    {
        var root = new GameObject(nameof(GameManager));
        var manager = root.AddComponent<GameManager>();
        // The copy that comes with a reload removes itself unread, so the list is read once per process.
        if (!GameManager.managersSpawned) manager.managerTemplates = ManagerList.Load();
    }
}
