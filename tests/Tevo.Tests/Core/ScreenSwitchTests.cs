/*
 * Checks that a change of game state hides the old state's screen and shows the new one's, with
 * the right delays and durations. MakeScreen builds a screen tied to a state, InGameplay brings
 * the state machine to Gameplay without the shipped screens, and ChangeGameState sets the switch
 * going. Three clocks matter: game time stands still in the pause, unscaled time drives the
 * delays, and the interface's manual time drives the animation. The speed passed to
 * ChangeGameState is the animation's length in seconds, with 0 for at once.
 */
using Tevo.Core;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.Interface;

namespace Tevo.Tests.Core;

public class ScreenSwitchTests
{
    /// <summary>
    /// The object stays inactive until state, delay and transition are set, so whatever runs on
    /// activation sees the final values. Activation registers the screen but does not leave it
    /// showing; a test that needs it visible calls Show(0f).
    /// </summary>
    static GuiScreen MakeScreen(string name, GameState state, float delay, bool blocksInput = false)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var screen = go.AddComponent<GuiScreen>();
        screen.associatedState = state;
        screen.screenDelay = delay;
        screen.screenTransition.preventsGameStateChange = blocksInput;
        EngineObject.DontDestroyOnLoad(go);
        go.SetActive(true);
        return screen;
    }

    static CoreWorld InGameplay()
    {
        var w = new CoreWorld();
        // Must precede loading the main scene, or the machine would ask for the intro by itself.
        GameStateManager.startedFromSplash = true; // the bare state machine: nothing asks for the intro
        w.WithoutShippedScreens();
        w.LoadMainScene();
        // Takes the states in their normal order, each at speed 0, so no animation from the walk
        // is still running when a test begins.
        foreach (var s in new[] { GameState.Intro, GameState.TitleScreen, GameState.Gameplay })
            CoreWorld.States.ChangeGameState(s, 0f);
        w.Step();
        Log.ClearRecent(); // the walk plays sounds this world has no clips for
        return w;
    }

    [Fact]
    public void Screens_of_the_old_and_new_state_switch_after_their_delays_in_unscaled_time_while_paused()
    {
        using var w = InGameplay();
        var gameplay = MakeScreen("Gameplay Screen", GameState.Gameplay, 0.2f);
        var pause = MakeScreen("Pause Screen", GameState.Pause, 0.5f, blocksInput: true);
        // The screen was made after Gameplay had been entered, so no state change has shown it;
        // this puts it in the state a player would see.
        gameplay.screenTransition.Show(0f);
        Assert.True(gameplay.gameObject.activeSelf);
        var gui = GUIManager.Instance!;

        CoreWorld.States.ChangeGameState(GameState.Pause, 0.25f);
        double start = Time.unscaledTimeAsDouble;
        // The pause reaches the engine's time scale at the end of a frame, so game time is read
        // after this step.
        w.Step();
        Assert.Equal(0f, Time.timeScale);
        float gameTime = Time.time;

        // The hide starts 0.2 unscaled seconds after the change, though game time stands still.
        w.world.StepUntil(() => gameplay.screenTransition.currentAnimationValue < 1f);
        // A switch can happen only on a frame, so it may come up to one frame late but not early;
        // 1e-6 allows for rounding.
        Assert.InRange(Time.unscaledTimeAsDouble - start, 0.2 - 1e-6, 0.2 + TestWorld.Frame + 1e-6);
        Assert.Equal(gameTime, Time.time);
        Assert.False(pause.gameObject.activeSelf);

        // The show starts at 0.5 s; it runs 0.25 s of the interface clock and blocks input meanwhile.
        w.world.StepUntil(() => pause.gameObject.activeSelf);
        Assert.InRange(Time.unscaledTimeAsDouble - start, 0.5 - 1e-6, 0.5 + TestWorld.Frame + 1e-6);
        Assert.True(gui.transitionsInProgress);
        double manualAtShow = Time.manualTime;
        w.world.StepUntil(() => pause.screenTransition.currentAnimationValue >= 1f);
        // 0.25 is the speed given to ChangeGameState, measured from the first frame on which the
        // screen was active.
        Assert.InRange(Time.manualTime - manualAtShow, 0.25 - 0.02, 0.25 + 0.02);
        // The transition leaves the list of running ones a frame after its value reaches 1, hence
        // the extra step.
        w.Step();
        Assert.False(gui.transitionsInProgress);

        Assert.False(gameplay.gameObject.activeSelf);
        Assert.Equal(0f, gameplay.screenTransition.currentAnimationValue);
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void Speed_zero_switches_both_screens_at_once_without_listing_a_transition()
    {
        using var w = InGameplay();
        var gameplay = MakeScreen("Gameplay Screen", GameState.Gameplay, 0f);
        var pause = MakeScreen("Pause Screen", GameState.Pause, 0f, blocksInput: true);
        gameplay.screenTransition.Show(0f);

        // No step follows, so both screens must have switched inside this call. The pause screen
        // is set to block input, yet with no animation it must not count as a running transition.
        CoreWorld.States.ChangeGameState(GameState.Pause, 0f);
        Assert.False(gameplay.gameObject.activeSelf);
        Assert.True(pause.gameObject.activeSelf);
        Assert.Equal(1f, pause.screenTransition.currentAnimationValue);
        Assert.False(GUIManager.Instance!.transitionsInProgress);
    }

    [Fact]
    public void Speed_minus_one_uses_the_default_duration_and_a_state_without_a_screen_shows_nothing()
    {
        using var w = InGameplay();
        var pause = MakeScreen("Pause Screen", GameState.Pause, 0f);
        // Without a speed argument the default applies, and the animation takes the screen's own
        // 0.5 seconds.
        CoreWorld.States.ChangeGameState(GameState.Pause);
        Assert.True(pause.gameObject.activeSelf);
        double manualAtShow = Time.manualTime;
        w.world.StepUntil(() => pause.screenTransition.currentAnimationValue >= 1f);
        Assert.InRange(Time.manualTime - manualAtShow, 0.5 - 0.02, 0.5 + 0.02);

        // Gameplay has no screen: the pause screen hides and nothing else happens.
        CoreWorld.States.ChangeGameState(GameState.Gameplay);
        // The hide is animated as well, so the log is read only after it has finished.
        w.world.StepUntil(() => !pause.gameObject.activeSelf);
        // This world has no sound clips: the ambient sound's misses are not the state machine's business.
        Assert.Empty(Log.Recent().FindAll(e => e.Level != LogLevel.Info && !e.Text.StartsWith("[Audio] Unknown sound id", StringComparison.Ordinal)));
    }

    [Fact]
    public void Only_the_first_screen_registered_for_a_state_is_switched()
    {
        using var w = InGameplay();
        // Creation order is registration order here, so this screen wins and the second stays
        // hidden although it has the same state.
        var first = MakeScreen("First Pause Screen", GameState.Pause, 0f);
        var second = MakeScreen("Second Pause Screen", GameState.Pause, 0f);
        CoreWorld.States.ChangeGameState(GameState.Pause, 0f);
        Assert.True(first.gameObject.activeSelf);
        Assert.False(second.gameObject.activeSelf);
        Assert.Same(first, CoreWorld.States.currentScreen);
    }

    [Fact]
    public void The_none_state_screen_is_hidden_when_the_title_screen_follows_none()
    {
        using var w = new CoreWorld();
        GameStateManager.startedFromSplash = true; // the bare state machine: nothing asks for the intro
        w.WithoutShippedScreens();
        w.LoadMainScene();
        // InGameplay is not used, because the machine has to be still in None for the coming
        // change to leave that state.
        var none = MakeScreen("Black Screen", GameState.None, 0f);
        var title = MakeScreen("Title Screen", GameState.TitleScreen, 0f);
        none.screenTransition.Show(0f);

        CoreWorld.States.ChangeGameState(GameState.TitleScreen, 0f);
        Assert.False(none.gameObject.activeSelf);
        Assert.True(title.gameObject.activeSelf);
        Assert.Same(none, CoreWorld.States.previousScreen);
    }
}
