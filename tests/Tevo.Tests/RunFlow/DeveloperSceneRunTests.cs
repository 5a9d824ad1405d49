/*
 * Plays developer scenes through real key events, from loading the scene to a run in progress.
 * SceneWorld sets up the game and steps it frame by frame; the tests queue keys, step, and read
 * the outcome from the game's static instances. Those statics are shared, so a SceneWorld has to
 * be disposed before another is made.
 */
using Tevo.Core;
using Tevo.Engine.Input;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.Engine.Services;
using Tevo.Engine.Storage;
using Tevo.Presentation;
using Tevo.Rider;
using Tevo.Tests.Core;

namespace Tevo.Tests.RunFlow;

/// <summary>Runs started from the developer scenes the host can open in place of the intro.</summary>
public class DeveloperSceneRunTests
{
    /// <summary>
    /// Owns a temporary folder for preferences and the test world. The folder is a field
    /// initialiser, so its path exists when the constructor body needs it.
    /// </summary>
    sealed class SceneWorld : IDisposable
    {
        readonly TempFolder dir = new();
        readonly TestWorld world;

        public SceneWorld(string scene, int seed = 5)
        {
            world = new TestWorld();
            // The store, the scene registration and the seed all precede LoadScene, so that the
            // scene starts with empty preferences and a repeatable random sequence.
            Preferences.store = new FilePreferenceStore(dir.path);
            GameSetup.RegisterScenes();
            GameRandom.Seed(seed);
            SceneManager.LoadScene(scene);
            world.Step();
        }

        public void Step(int frames = 1) => world.Step(frames);
        public void StepUntil(Func<bool> condition, int maxFrames) => world.StepUntil(condition, maxFrames);

        /// <summary>
        /// Press and release fall in separate frames, so one tap advances the game by two.
        /// </summary>
        public void Tap(Key key)
        {
            InputSystem.queue.Enqueue(InputEvent.KeyDown(key));
            Step();
            InputSystem.queue.Enqueue(InputEvent.KeyUp(key));
            Step();
        }

        public void Dispose()
        {
            // The world ends before the folder that holds its preference file is deleted.
            world.Dispose();
            dir.Dispose();
        }
    }

    [Theory]
    [InlineData("title")]
    [InlineData("dialog")]
    public void Space_on_the_title_of_a_developer_scene_starts_a_whole_run_the_camera_follows(string scene)
    {
        using var w = new SceneWorld(scene);
        w.StepUntil(() => GameStateManager.currentGameState == GameState.TitleScreen, 120);
        w.Step(90);
        // The dialog scene gets an Escape and a second to settle before Space is pressed; the
        // state must still be the title afterwards.
        if (scene == "dialog") { w.Tap(Key.Escape); w.Step(60); }
        Assert.Equal(GameState.TitleScreen, GameStateManager.currentGameState);
        var rider = Player.Instance;
        Assert.True(rider.Alive(), "no rider on the title slope");
        // Taken before the start, as the base for the 30 units the camera must move.
        float cameraAt = CameraScript.Instance!.transform.position.X;

        w.Tap(Key.Space);
        Assert.Equal(GameState.Gameplay, GameStateManager.currentGameState);
        // Eight seconds at 60 frames each; a crash in that time would fail the state check below.
        w.Step(8 * 60);

        Assert.Equal(GameState.Gameplay, GameStateManager.currentGameState);
        Assert.True(StatsManager.Instance!.currentRun.metersTravelled > 30, $"the run went {StatsManager.Instance!.currentRun.metersTravelled} m");
        Assert.True(CameraScript.Instance!.transform.position.X > cameraAt + 30f, "the camera stayed at the title view");
    }

    /// <summary>Rides off, jumps and holds the flip far past a full turn, so the landing is on the head.</summary>
    static Player CrashOnTheRide(SceneWorld w)
    {
        w.Step(150);
        var rider = Player.Instance!;
        w.StepUntil(() => rider.currentPlayerState == Player.PlayerState.boarding, 300);
        // The first press, held for 12 frames, is the jump. After a gap of 10 frames the second
        // press is held until the game is over, which keeps the flip turning into the landing.
        InputSystem.queue.Enqueue(InputEvent.KeyDown(Key.Space));
        w.Step(12);
        InputSystem.queue.Enqueue(InputEvent.KeyUp(Key.Space));
        w.Step(10);
        InputSystem.queue.Enqueue(InputEvent.KeyDown(Key.Space));
        w.StepUntil(() => GameStateManager.currentGameState == GameState.GameOver, 600);
        // The release is queued and stepped here, so a later tap of Space arrives as a new press.
        InputSystem.queue.Enqueue(InputEvent.KeyUp(Key.Space));
        w.Step();
        return rider;
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    [InlineData(Key.A)]
    public void A_key_after_a_crash_on_the_ride_rides_again_whatever_the_game_over_screen_offers(Key key)
    {
        using var w = new SceneWorld("ride");
        var first = CrashOnTheRide(w);
        // A press at once is the crash's own and does nothing.
        w.Tap(key);
        Assert.Equal(GameState.GameOver, GameStateManager.currentGameState);
        // One second separates the press that must be ignored from the one that must restart the
        // ride.
        w.Step(60);
        w.Tap(key);
        w.Step();

        var rider = Player.Instance;
        // A different Player object shows that the scene was built anew and the crashed rider was
        // not just revived.
        Assert.True(rider.Alive() && rider != first, "the ride was not started again");
        Assert.Equal(GameState.Gameplay, GameStateManager.currentGameState);
        w.Step(240);
        Assert.Equal(Player.PlayerState.boarding, rider!.currentPlayerState);
    }
}
