using Tevo.Engine.Scene;

namespace Tevo.Desktop;

/// <summary>Developer scenes of the host itself.</summary>
public static class DesktopScenes
{
    public const string EngineDemo = "engine-demo";

    public static void Register()
    {
        // The host starts here when the game has no first scene yet: show the drawing demo, so the window has a picture.
        SceneManager.Register(EngineDemo, Demo.DrawingDemo.Build);
    }
}
