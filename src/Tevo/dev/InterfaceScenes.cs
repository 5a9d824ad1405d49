using Tevo.Core;
using Tevo.Interface;
using Tevo.Rider;

namespace Tevo.Dev;

/// <summary>Developer scenes of the interface: the main scene brought straight to the title screen, with a confirm
/// dialog on it, or in a run with a chain of score messages that is then banked.</summary>
public static class InterfaceScenes
{
    public const string Title = "title";
    public const string Dialog = "dialog";
    public const string ScoreMessages = "score-messages";
    public const string Menu = "menu";
    public const string PauseMenu = "pause-menu";
    public const string Characters = "characters";
    public const string Shop = "shop";

    public static void Register()
    {
        SceneManager.Register(Title, s => Build(s, InterfaceSceneDriver.Mode.Title));
        SceneManager.Register(Dialog, s => Build(s, InterfaceSceneDriver.Mode.Dialog));
        SceneManager.Register(ScoreMessages, s => Build(s, InterfaceSceneDriver.Mode.ScoreMessages));
        SceneManager.Register(Menu, s => Build(s, InterfaceSceneDriver.Mode.Menu));
        SceneManager.Register(PauseMenu, s => Build(s, InterfaceSceneDriver.Mode.PauseMenu));
        SceneManager.Register(Characters, s => Build(s, InterfaceSceneDriver.Mode.Characters));
        SceneManager.Register(Shop, s => Build(s, InterfaceSceneDriver.Mode.Shop));
        SplashScreen.Register();
    }

    static void Build(Scene scene, InterfaceSceneDriver.Mode mode)
    {
        // The title is the main scene's, rider and all, so a run started from it is a whole run; the score messages
        // are shown over the bare slope, where no rider banks or breaks the chain.
        if (mode == InterfaceSceneDriver.Mode.ScoreMessages)
        {
            GameScenes.BuildRootManager();
            World.WorldScene.Build(scene);
        }
        else GameScenes.BuildMainScene(scene);
        new GameObject("Interface Scene Driver").AddComponent<InterfaceSceneDriver>().mode = mode;
    }
}
