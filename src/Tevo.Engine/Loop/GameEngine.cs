using System.Reflection;
using Tevo.Engine.Audio;
using Tevo.Engine.Physics;
using Tevo.Engine.Scene;
using Tevo.Engine.Tweening;

namespace Tevo.Engine.Loop;

/// <summary>The running engine: one loop per process. Start-up runs the hooks around the first scene load.</summary>
public static class GameEngine
{
    public static GameLoop loop { get; private set; } = new();

    /// <summary>Clears every process-wide state and gives a fresh loop (start-up and tests).</summary>
    public static GameLoop Reset()
    {
        Runtime.Reset();
        Time.Reset();
        MainThread.Clear();
        Application.Reset();
        Screen.Reset();
        GameRandom.Seed(0);
        TweenRunner.Reset();
        Physics2D.Reset();
        Input.InputSystem.Reset();
        Services.Preferences.Reset();
        loop = new GameLoop();
        TweenRunner.Install(loop);
        Input.InputSystem.Install(loop);
        Physics2D.Install(loop);
        SoundSystem.Reset();
        SoundSystem.Install(loop);
        return loop;
    }

    /// <summary>Runs the before-load hooks of the given assemblies, loads the first scene, then the after-load hooks.</summary>
    public static void Start(string firstScene, params Assembly[] assemblies)
    {
        Bootstrap.Run(assemblies, RuntimeInitializeLoadType.BeforeSceneLoad);
        SceneManager.LoadScene(firstScene);
        Bootstrap.Run(assemblies, RuntimeInitializeLoadType.AfterSceneLoad);
    }
}
