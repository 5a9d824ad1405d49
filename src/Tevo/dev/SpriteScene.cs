using Tevo.Core;
using Tevo.World;

namespace Tevo.Dev;

/// <summary>The developer scenes "sprites" (the slope with the rider's and the llamas' sprites and their shadows
/// gliding down it) and "sprites-paused" (the same, stopped and blurred as behind the pause menu).</summary>
public static class SpriteScene
{
    public const string SceneName = "sprites";
    public const string PausedSceneName = "sprites-paused";
    public const int PauseFrame = 240;

    public static void Register()
    {
        SceneManager.Register(SceneName, scene => Build(scene, -1));
        SceneManager.Register(PausedSceneName, scene => Build(scene, PauseFrame));
    }

    static void Build(Scene scene, int pauseAtFrame)
    {
        GameScenes.BuildRootManager();
        WorldScene.Build(scene);
        var glider = new GameObject("Slope Glide");
        glider.AddComponent<Rider.Player>();
        var glide = glider.AddComponent<SlopeGlide>();
        if (GameData.ReadJson(SlopeGlide.DataFile) is { } settings) glide.Configure(settings);
        var showcase = glider.AddComponent<SpriteShowcase>();
        showcase.pauseAtFrame = pauseAtFrame;
    }
}
