using System.Reflection;
using Tevo.Engine.Audio;
using Tevo.Engine.Drawing;
using Tevo.Engine.Drawing.Art;
using Tevo.Engine.Physics;
using Tevo.Engine.Scene;
using Tevo.Engine.Tweening;

namespace Tevo.Engine.Loop;

/// <summary>The running engine: one loop per process. Start-up runs the hooks around the first scene load.</summary>
public static class GameEngine
{
    public static GameLoop loop { get; private set; } = new();

    /// <summary>Every type of the engine whose statics hold state, with the call that puts them back. A static that
    /// holds state joins here (a test fails otherwise).</summary>
    internal static readonly ProcessStateReset[] processState =
    {
        new(Runtime.Reset, typeof(Runtime), typeof(SceneManager), typeof(Routines), typeof(Timers)),
        new(Time.Reset, typeof(Time)),
        new(MainThread.Clear, typeof(MainThread)),
        new(Application.Reset, typeof(Application)),
        new(Screen.Reset, typeof(Screen)),
        new(() => GameRandom.Seed(0), typeof(GameRandom)),
        new(TweenRunner.Reset, typeof(TweenRunner)),
        new(Physics2D.Reset, typeof(Physics2D), typeof(PhysicsWorld), typeof(Physics3D), typeof(ContactTracker)),
        new(Input.InputSystem.Reset, typeof(Input.InputSystem), typeof(Input.GamePads), typeof(Input.Clipboard),
            typeof(Input.KeyboardInput)),
        new(Services.Preferences.Reset, typeof(Services.Preferences)),
        new(Services.GamesService.Reset, typeof(Services.GamesService)),
        new(Services.RemoteSettings.Reset, typeof(Services.RemoteSettings)),
        new(Services.RewardedVideos.Reset, typeof(Services.RewardedVideos)),
        new(SoundSystem.Reset, typeof(SoundSystem)),
        new(PcmCache.Reset, typeof(PcmCache)),
        new(Log.ResetProcessState, typeof(Log)),
        new(static () =>
        {
            Storage.AtomicFile.faultHook = null;
            Storage.FilePreferenceStore.utcNow = static () => DateTime.UtcNow;
        }, typeof(Storage.AtomicFile), typeof(Storage.FilePreferenceStore)),
        new(DrawingSystem.ResetState, typeof(DrawingSystem), typeof(Graphics), typeof(RenderSettings), typeof(ScreenCapture),
            typeof(RenderTexture), typeof(Camera)),
        new(static () => ParticleSystem.gravity = ParticleSystem.DefaultGravity, typeof(ParticleSystem)),
        new(TextureRegistry.ResetProcessState, typeof(TextureRegistry)),
        new(TextureCache.Reset, typeof(TextureCache)),
        new(CanvasBuffers.Reset, typeof(CanvasBuffers)),
        new(Data.DataReader.Reset, typeof(Data.DataReader)),
        new(UI.UISystem.ResetProcessState, typeof(UI.UISystem), typeof(UI.UIPanel), typeof(UI.UIBoxCollider), typeof(UI.UIRoot),
            typeof(UI.UICamera), typeof(UI.UIKeyNavigation), typeof(UI.UIInput), typeof(UI.UILocalization), typeof(UI.UIFont),
            typeof(UI.UIRenderer), typeof(UI.UIScrollView), typeof(UI.UIToggle), typeof(UI.UIButton), typeof(UI.UIButtonColor),
            typeof(UI.UIProgressBar), typeof(UI.UITweener), typeof(UI.SpringPanel), typeof(UI.SpringPosition), typeof(UI.UINotifications)),
    };

    /// <summary>Clears every process-wide state of the engine and gives a fresh loop (start-up and tests). The game
    /// has its own reset that calls this one first.</summary>
    public static GameLoop Reset()
    {
        foreach (var entry in processState) entry.reset();
        loop = new GameLoop();
        TweenRunner.Install(loop);
        Input.InputSystem.Install(loop);
        Physics2D.Install(loop);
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
