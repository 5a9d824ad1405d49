using Tevo.Engine.Scene;

namespace Tevo.Desktop;

/// <summary>Developer scenes of the host itself.</summary>
public static class DesktopScenes
{
    public const string EngineDemo = "engine-demo";

    public static void Register()
    {
        SceneManager.Register(EngineDemo, _ => new GameObject("Engine Demo"));
    }
}
