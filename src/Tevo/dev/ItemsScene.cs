using Tevo.Core;
using Tevo.World;

namespace Tevo.Dev;

/// <summary>The developer scene "items": the slope scene's glide, started a little before a hand-made chasm that
/// has rocks and a coin line in front of it, so one stretch shows coins, rocks and a chasm with its pieces.</summary>
public static class ItemsScene
{
    public const string SceneName = "items";

    public static void Register() => SceneManager.Register(SceneName, Build);

    static void Build(Scene scene)
    {
        GameScenes.BuildRootManager();
        WorldScene.Build(scene);
        var glider = new GameObject("Slope Glide");
        glider.AddComponent<Rider.Player>();
        // Before the glide, so the chasm is in place when the glide starts.
        glider.AddComponent<ItemsShowcase>();
        var glide = glider.AddComponent<SlopeGlide>();
        if (GameData.ReadJson(SlopeGlide.DataFile) is { } settings) glide.Configure(settings);
    }
}
