using Tevo.Core;
using Tevo.Rider;
using Tevo.World;

namespace Tevo.Dev;

/// <summary>The developer scene "ride": the main scene's managers and the generated slope with the rider on it,
/// ridden with the jump button; a crash ends the ride and a key press starts it again. It logs where the
/// rider is on screen at frames 300, 365 and 480.</summary>
public static class RideScene
{
    public const string SceneName = "ride";

    /// <summary>Registers the scene; the manager templates must be registered first (the main scene's registration does it).</summary>
    public static void Register() => SceneManager.Register(SceneName, Build);

    static void Build(Scene scene)
    {
        GameScenes.BuildRootManager();
        WorldScene.Build(scene);
        var flow = new GameObject("Ride Flow").AddComponent<RideFlow>();
        // The input manager among the root manager's managers hands the jump button to the rider.
        flow.player = RiderBuilder.Build(new Vector3(flow.startX, 0f, 0f));
        var probe = flow.gameObject.AddComponent<OnScreenProbe>();
        probe.what = "[Ride] rider";
        probe.logFrames = [300, 365, 480];
        probe.target = flow.player.rotateTrans ?? flow.player.transform;
    }
}
