using Tevo.Core;
using Tevo.World;

namespace Tevo.Dev;

/// <summary>The developer scene "slope": the main scene's managers and world with the camera gliding down the
/// endless slope at the rider's speed, and no rider.</summary>
public static class SlopeScene
{
    public const string SceneName = "slope";

    /// <summary>Registers the scene; the manager templates must be registered first (the main scene's registration does it).</summary>
    public static void Register() => SceneManager.Register(SceneName, Build);

    static void Build(Scene scene)
    {
        GameScenes.BuildRootManager();
        WorldScene.Build(scene);
        var glider = new GameObject("Slope Glide");
        glider.AddComponent<Rider.Player>();
        var glide = glider.AddComponent<SlopeGlide>();
        if (GameData.ReadJson(SlopeGlide.DataFile) is { } settings) glide.Configure(settings);
    }
}
