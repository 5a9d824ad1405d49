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

    public static void Register()
    {
        SceneManager.Register(Title, s => Build(s, InterfaceSceneDriver.Mode.Title));
        SceneManager.Register(Dialog, s => Build(s, InterfaceSceneDriver.Mode.Dialog));
        SceneManager.Register(ScoreMessages, s => Build(s, InterfaceSceneDriver.Mode.ScoreMessages));
        SplashScreen.Register();
    }

    static void Build(Scene scene, InterfaceSceneDriver.Mode mode)
    {
        GameScenes.BuildRootManager();
        World.WorldScene.Build(scene);
        new GameObject("Interface Scene Driver").AddComponent<InterfaceSceneDriver>().mode = mode;
    }
}
