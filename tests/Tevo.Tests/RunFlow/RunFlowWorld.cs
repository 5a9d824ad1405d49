using Tevo.Core;
using Tevo.Engine.Input;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.Rider;
using Tevo.Tests.Core;

namespace Tevo.Tests.RunFlow;

/// <summary>The real main scene started from a data folder of its own, as a first launch is (or with a profile that
/// has finished the tutorial), driven by key presses through the engine's input.</summary>
public sealed class RunFlowWorld : IDisposable
{
    readonly TempFolder dir = new();
    public readonly ProfileWorld world;

    /// <param name="goalLevel">The goal level the profile stands at (0 the first).</param>
    public RunFlowWorld(bool tutorialComplete = false, bool shippedScreens = false, int goalLevel = 0)
    {
        world = new ProfileWorld(dir.path);
        // These flows read text keys and bring a dialog box of their own.
        if (!shippedScreens) world.core.BareInterface();
        if (tutorialComplete)
        {
            world.store.SetInt("Save.StatProfile", 1);
            world.store.SetInt("Save.StatProfile.tutorialComplete", 1);
        }
        if (goalLevel > 0)
        {
            world.store.SetInt("Save.StatProfile", 1);
            world.store.SetInt("Save.StatProfile.currentGoalLevel", goalLevel);
        }
        world.Start();
    }

    public string folder => dir.path;
    public static GameStateManager States => GameStateManager.Instance!;
    public static GameState State => GameStateManager.currentGameState;

    /// <summary>The scene's rider; a bare one (with its board) where the scene has none yet.</summary>
    public static Player Rider()
    {
        if (Player.Instance.Alive()) return Player.Instance;
        var go = new GameObject("Player");
        var player = go.AddComponent<Player>();
        player.snowboard = go.AddComponent<MovementSnowboard>();
        return player;
    }

    public void Step(int frames = 1) => world.Step(frames);

    public void StepUntil(Func<bool> condition, int maxFrames = 6000) => world.core.world.StepUntil(condition, maxFrames);

    public void Down(Key key)
    {
        InputSystem.queue.Enqueue(InputEvent.KeyDown(key));
        Step();
    }

    public void Up(Key key)
    {
        InputSystem.queue.Enqueue(InputEvent.KeyUp(key));
        Step();
    }

    public void Tap(Key key)
    {
        Down(key);
        Up(key);
    }

    /// <summary>From the intro to the title through the skip (the tutorial must be complete).</summary>
    public void SkipToTitle()
    {
        StepUntil(() => Time.realtimeSinceStartup >= 2.05f);
        Tap(Key.A);
        StepUntil(() => State == GameState.TitleScreen, 120);
    }

    public void Dispose()
    {
        world.Dispose();
        dir.Dispose();
    }
}
