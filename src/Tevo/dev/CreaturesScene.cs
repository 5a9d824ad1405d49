using Tevo.Core;
using Tevo.World;

namespace Tevo.Dev;

/// <summary>The developer scene "creatures": the slope glide as a ghost rider with the rider's sprites, coming down
/// into a valley where an Elder sleeps; it waits a moment beside it, rides through its wake zone and is chased and
/// swung at down the long descent beyond. It logs each of the Elder's states and swings with the frame.</summary>
public static class CreaturesScene
{
    public const string SceneName = "creatures";

    public static void Register() => SceneManager.Register(SceneName, Build);

    static void Build(Scene scene)
    {
        GameScenes.BuildRootManager();
        WorldScene.Build(scene);
        var glider = new GameObject("Ghost Rider");
        var player = glider.AddComponent<Rider.Player>();
        var rotate = new GameObject("Rotate") { tag = Rider.RiderBuilder.PlayerTag };
        rotate.transform.SetParent(glider.transform, false);
        player.rotateTrans = rotate.transform;
        rotate.AddComponent<Rider.RiderSprite>().player = player;
        // Before the glide, so the valley is in place when the glide starts.
        glider.AddComponent<CreaturesShowcase>();
        var glide = glider.AddComponent<SlopeGlide>();
        if (GameData.ReadJson(SlopeGlide.DataFile) is { } settings) glide.Configure(settings);
    }
}
