using System.Reflection;
using Tevo.Engine.Drawing.Art;
using Tevo.Presentation.Art;

namespace Tevo;

/// <summary>The game's entry: registers every scene the game builds and its pictures, and names the first one.</summary>
public static class GameSetup
{
    /// <summary>The splash loads the main scene and hands over to the intro.</summary>
    public const string FirstScene = Interface.SplashScreen.SceneName;

    public const string ProductName = "Tevo";
    /// <summary>Heads the sound cache files; a new tag makes every cached clip be made again.</summary>
    public const string CacheTag = "TEVOPCM1";

    /// <summary>What the engine is told of the product, and the game's pictures registered with the texture registry
    /// (the badges and icons also by name with the interface atlas).</summary>
    public static void Install()
    {
        Engine.Loop.Application.productName = ProductName;
        Engine.Loop.Application.cacheTag = CacheTag;
        TextureRegistry.UseStandardArt(ArtLibrary.RegisterAll);
        BadgeArt.Join(Engine.UI.UIDefaultSkin.Atlas);
        World.CollectableManager.doubleCoinsPromoIsActive = Services.FerrowDoubleCoinsPromo.DoubleCoinsPromoIsActive;
        Core.TutorialState.active = Goals.TutorialManager.IsActive;
        Core.TutorialState.complete = Goals.TutorialManager.IsComplete;
        World.GoalFlag.goalsComplete = Goals.GoalManager.AllLevelsDone;
        Core.GameStateManager.sceneInitialised = World.GoalFlag.Refresh;
        Core.SaveManager.progressLoaded = World.GoalFlag.Refresh;
        Core.GameStateManager.creaturesAtRunStart = World.Llamas.AtRunStart;
        ListenToStateEntries();
        Interface.InterfaceListeners.Install();
        // After the interface's badge, as the services follow the screen.
        Core.StatsManager.runEnded -= Services.LeaderboardManager.OnRunEnded;
        Core.StatsManager.runEnded += Services.LeaderboardManager.OnRunEnded;
    }

    /// <summary>Who acts on entering a game state, in the order the parts of an entry happen: the lighting first,
    /// then the tutorial's choice of the first hills, the state manager's own part, the rider, the items the profile unlocks, the wingsuit tips,
    /// the run's statistics and the resume, the power-ups, the goals' count at a crash, the achievements.</summary>
    static void ListenToStateEntries()
    {
        Core.GameStateManager.stateEntered -= StateEntered;
        Core.GameStateManager.stateEntered += StateEntered;
    }

    static readonly Core.GameStateManager.StateEntered[] stateEntryOrder =
    {
        Presentation.LightingManager.OnGameStateEntered,
        Goals.TutorialManager.OnRunStarting,
        Core.GameStateManager.OnGameStateEntered,
        Rider.Player.OnGameStateEntered,
        World.ItemManager.OnGameStateEntered,
        Goals.TutorialManager.OnRiderReady,
        Core.GameStateManager.OnPlayEntered,
        World.CollectableManager.OnGameStateEntered,
        Goals.GoalManager.OnGameStateEntered,
        Services.AchievementManager.OnGameStateEntered,
    };

    static void StateEntered(Core.GameStateManager states, Core.GameState state, Core.GameState from)
    {
        for (int i = 0; i < stateEntryOrder.Length; i++) stateEntryOrder[i](states, state, from);
    }

    public static void RegisterScenes()
    {
        Core.GameScenes.Register();
        Dev.SlopeScene.Register();
        Dev.RideScene.Register();
        Dev.GrindScene.Register();
        Dev.ItemsScene.Register();
        Dev.SpriteScene.Register();
        Dev.InterfaceScenes.Register();
        Dev.LevelUpScenes.Register();
        Dev.PopupNotificationScene.Register();
        Dev.CreaturesScene.Register();
        Dev.TutorialScene.Register();
    }

    public static Assembly Assembly => typeof(GameSetup).Assembly;
}
