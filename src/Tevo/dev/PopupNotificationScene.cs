using Tevo.Core;

namespace Tevo.Dev;

/// <summary>Developer scene of the popups: a run with three bubbles, one in a screen corner with a dismiss line, one
/// over the rider and one chasing a point off the right edge of the screen.</summary>
public static class PopupNotificationScene
{
    public const string SceneName = "popups";

    public static void Register() => SceneManager.Register(SceneName, Build);

    static void Build(Scene scene)
    {
        GameScenes.BuildRootManager();
        World.WorldScene.Build(scene);
        var player = Rider.RiderBuilder.Build(new Vector3(20f, 0f, 0f));
        player.gameObject.AddComponent<RiderSeat>().startX = 20f;
        var marker = new GameObject("Popup Marker");
        var driver = new GameObject("Popup Scene Driver").AddComponent<PopupNotificationSceneDriver>();
        driver.marker = marker.transform;
    }
}
