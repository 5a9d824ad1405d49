/*
 * Sends GameStateManager through its state changes in the real main scene and checks which
 * requests are accepted, refused or turned into another state. It also checks what a change does
 * elsewhere: sleep timeout, time scale, sound, power-ups, lighting and goal counts. Started walks
 * a new world to the wanted state and then clears the log, so later log checks see only what the
 * test itself caused. The state changes within the call, while the time scale follows on a later
 * frame, which is why many checks come after a step.
 */
using Tevo.Core;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.Goals;
using Tevo.Presentation;
using Tevo.Rider;
using Tevo.World;

namespace Tevo.Tests.Core;

/// <summary>
/// Current and previous state are static, so each test takes a world of its own and disposes it.
/// xUnit runs the tests of one class one after another, which keeps them from moving each other's
/// state.
/// </summary>
public class GameStateMachineTests
{
    /// <summary>The main scene with its real managers and data, walked to <paramref name="state"/> through permitted changes.</summary>
    static CoreWorld Started(GameState state)
    {
        var w = new CoreWorld();
        GameStateManager.startedFromSplash = true; // the bare state machine: nothing asks for the intro
        w.LoadMainScene();
        // A run of a fresh profile is the tutorial, where nothing is game over.
        TutorialManager.Instance!.tutorialComplete = true;
        // A world starts in None, whose permitted list is empty, so a state without a path of its
        // own is reached in one change. Gameplay, for example, goes through Intro and TitleScreen,
        // which makes TitleScreen the previous state that the tests expect.
        var path = state switch
        {
            GameState.None => [],
            GameState.TitleScreen => [GameState.Intro, GameState.TitleScreen],
            GameState.Gameplay => [GameState.Intro, GameState.TitleScreen, GameState.Gameplay],
            GameState.GameOver => [GameState.Intro, GameState.TitleScreen, GameState.Gameplay, GameState.GameOver],
            _ => new[] { state },
        };
        foreach (var s in path) CoreWorld.States.ChangeGameState(s, 0f);
        w.Step();
        // A refused step in the walk would stop short of the target; it fails here rather than as
        // a puzzling result in the test.
        Assert.Equal(state, GameStateManager.currentGameState);
        Log.ClearRecent();
        return w;
    }

    [Fact]
    public void Requesting_the_active_state_is_refused_with_a_warning_and_changes_nothing()
    {
        using var w = Started(GameState.Gameplay);
        Assert.Equal(Screen.NeverSleep, Screen.sleepTimeout);
        CoreWorld.States.ChangeGameState(GameState.Gameplay);

        Assert.Single(CoreWorld.Lines("GameState 'Gameplay' is already active!", LogLevel.Warning));
        Assert.Equal(GameState.Gameplay, GameStateManager.currentGameState);
        // Still the state before Gameplay. Had the refused request been recorded, this would read
        // Gameplay.
        Assert.Equal(GameState.TitleScreen, GameStateManager.previousGameState);
        Assert.Equal(Screen.NeverSleep, Screen.sleepTimeout);
    }

    [Fact]
    public void A_state_missing_from_the_permitted_list_is_refused_with_a_warning_and_no_sleep_change()
    {
        using var w = Started(GameState.Gameplay);
        CoreWorld.States.ChangeGameState(GameState.Store);

        // Comparing the whole list checks the exact wording and that the refusal is logged once.
        Assert.Equal(["Not permitted to transition from Gameplay to Store"], CoreWorld.Lines("Not permitted", LogLevel.Warning));
        Assert.Equal(GameState.Gameplay, GameStateManager.currentGameState);
        Assert.Equal(Screen.NeverSleep, Screen.sleepTimeout);
    }

    /// <summary>
    /// An empty list means no limit, not that nothing may follow. Store is refused from Gameplay,
    /// whose list lacks it, yet accepted from None.
    /// </summary>
    [Theory]
    [InlineData(GameState.Store)]
    [InlineData(GameState.GameOver)]
    [InlineData(GameState.RecordMenu)]
    public void An_empty_permitted_list_accepts_every_other_state(GameState target)
    {
        using var w = Started(GameState.None);
        CoreWorld.States.ChangeGameState(target);
        Assert.Equal(target, GameStateManager.currentGameState);
        Assert.Equal(GameState.None, GameStateManager.previousGameState);
    }

    [Theory]
    // Photo mode is entered only where it has a screen, so that it can be left.
    [InlineData(true, GameState.PhotoMode)]
    [InlineData(false, GameState.Pause)]
    public void Pause_from_gameplay_in_a_zen_run_opens_photo_mode_where_it_has_a_screen_and_stops_time_from_the_next_frame(bool photoScreen, GameState expected)
    {
        using var w = Started(GameState.Gameplay);
        if (photoScreen)
        {
            var screen = new GameObject("Photo Mode Screen").AddComponent<Tevo.Interface.GuiScreen>();
            screen.associatedState = GameState.PhotoMode;
            GameStateManager.RegisterScreen(screen);
        }
        // Guards the setup: if the main scene registered a photo screen itself, the case without
        // one would fail here.
        Assert.Equal(photoScreen, GameStateManager.GetScreenForState(GameState.PhotoMode) != null);
        CoreWorld.States.zenModeActive = true;
        CoreWorld.States.ChangeGameState(GameState.Pause);

        Assert.Equal(expected, GameStateManager.currentGameState);
        Assert.Equal(GameState.Gameplay, GameStateManager.previousGameState);
        Assert.Empty(Log.Recent().FindAll(e => e.Level != LogLevel.Info));
        w.Step();
        Assert.Equal(0f, Time.timeScale);
        // The delta is read one frame after the scale, once a whole frame has run at scale 0.
        w.Step();
        Assert.Equal(0f, Time.deltaTime);

        // From any other state a Zen request for Pause stays Pause.
        if (!photoScreen) return;
        // Zen is still on, but the state being left is now PhotoMode, so the request is not
        // redirected. Without a photo screen the state already is Pause, and this would be refused
        // as a repeat.
        CoreWorld.States.ChangeGameState(GameState.Pause);
        Assert.Equal(GameState.Pause, GameStateManager.currentGameState);
    }

    [Fact]
    public void Pause_from_gameplay_outside_zen_pauses_the_world_and_resuming_lets_time_run_again()
    {
        using var w = Started(GameState.Gameplay);
        var audio = AudioManager.Instance!;
        CoreWorld.States.ChangeGameState(GameState.Pause);
        Assert.Equal(GameState.Pause, GameStateManager.currentGameState);
        Assert.True(audio.soundPaused);
        Assert.Equal(Screen.SystemSetting, Screen.sleepTimeout);
        w.Step();
        Assert.Equal(0f, Time.timeScale);
        // Scaled time stands still during the pause, so only real time can carry the dimming.
        // After 0.6 s it must have reached 0.3, compared to three decimals.
        w.StepSecondsUnscaled(0.6f);
        Assert.Equal(0.3f, audio.pauseVolumeDim, 3);

        // Play resumes through the in-run display's 3-2-1, which holds the world for 1.5 s.
        CoreWorld.States.ChangeGameState(GameState.Gameplay);
        // The screen is kept awake from the request on, before the countdown has ended.
        Assert.Equal(Screen.NeverSleep, Screen.sleepTimeout);
        w.Step();
        Assert.Equal(0f, Time.timeScale);
        // 1.6 s is just past the 1.5 s hold. The sound is running again by then, and the time
        // scale is read one frame later.
        w.StepSecondsUnscaled(1.6f);
        Assert.False(audio.soundPaused);
        w.Step();
        Assert.Equal(1f, Time.timeScale);
        w.StepSecondsUnscaled(0.6f);
        Assert.Equal(1f, audio.pauseVolumeDim, 3);
    }

    /// <summary>
    /// Three conditions, each of which blocks game over by itself; every case switches on just one.
    /// </summary>
    public enum Blocker { Tutorial, Zen, DeveloperSwitch }

    [Theory]
    [InlineData(Blocker.Tutorial)]
    [InlineData(Blocker.Zen)]
    [InlineData(Blocker.DeveloperSwitch)]
    public void Game_over_is_ignored_silently_but_the_device_follows_the_system_sleep(Blocker blocker)
    {
        using var w = Started(GameState.Gameplay);
        switch (blocker)
        {
            case Blocker.Tutorial: TutorialManager.Instance!.tutorialActive = true; break;
            case Blocker.Zen: CoreWorld.States.zenModeActive = true; break;
            case Blocker.DeveloperSwitch: DebugManager.Instance!.disableGameOver = true; break;
        }
        CoreWorld.States.ChangeGameState(GameState.GameOver);

        Assert.Equal(GameState.Gameplay, GameStateManager.currentGameState);
        Assert.Equal(GameState.TitleScreen, GameStateManager.previousGameState);
        // The state stays but the sleep setting has changed, unlike a refusal by the permitted
        // list, which leaves NeverSleep in place.
        Assert.Equal(Screen.SystemSetting, Screen.sleepTimeout);
        // No line of any level, so the request is not reported as "Not permitted" either.
        Assert.Empty(Log.Recent());
    }

    /// <summary>
    /// Store from the same state gives a warning, while Debug leaves no line at all.
    /// </summary>
    [Fact]
    public void Debug_requests_are_dropped_silently()
    {
        using var w = Started(GameState.Gameplay);
        CoreWorld.States.ChangeGameState(GameState.Debug);
        Assert.Equal(GameState.Gameplay, GameStateManager.currentGameState);
        Assert.Empty(Log.Recent());
    }

    /// <summary>
    /// A completed goal; the flag tells whether the level screen has already shown it. Only one not
    /// yet shown counts as progress to show.
    /// </summary>
    static Goal Done(bool shown) => new() { complete = true, addedToLevel = shown };

    [Fact]
    public void Level_up_becomes_end_of_run_unless_progress_must_be_shown_or_a_skip_offered()
    {
        using var w = Started(GameState.GameOver);
        var goals = GoalManager.Instance!;
        // Two levels without completed goals: no run has progress to show, and a current level of
        // 2 lies past the end.
        goals.goalLevels = [new GoalLevel(), new GoalLevel()];

        // Runs one and two without progress end on the end-of-run screen.
        CoreWorld.States.ChangeGameState(GameState.LevelUp);
        Assert.Equal(GameState.EndOfRun, GameStateManager.currentGameState);
        Assert.Equal(GameState.GameOver, GameStateManager.previousGameState);
        Assert.Equal(1, goals.currentFailedAttempts);

        // Written straight to the field to stand at the end of another run without playing it.
        // This skips the permitted list and the effects of entering GameOver, and leaves the
        // failed attempts as they were, so the count goes on from 1.
        GameStateManager.currentGameState = GameState.GameOver;
        CoreWorld.States.ChangeGameState(GameState.LevelUp);
        Assert.Equal(GameState.EndOfRun, GameStateManager.currentGameState);

        // The third offers the skip.
        GameStateManager.currentGameState = GameState.GameOver;
        CoreWorld.States.ChangeGameState(GameState.LevelUp);
        Assert.Equal(GameState.LevelUp, GameStateManager.currentGameState);
        Assert.True(goals.showGoalSkip);

        // A completed goal not yet shown on the level screen keeps LevelUp and restarts the count.
        GameStateManager.currentGameState = GameState.GameOver;
        // With the count back at 0 this run is far from the third failure, so LevelUp can come
        // only from the unshown goal and not from the skip.
        goals.currentFailedAttempts = 0;
        goals.goalLevels[0].goals[1] = Done(shown: false);
        CoreWorld.States.ChangeGameState(GameState.LevelUp);
        Assert.Equal(GameState.LevelUp, GameStateManager.currentGameState);
        Assert.Equal(1, goals.currentFailedAttempts);

        // Every goal done and every level finished: nothing to show.
        GameStateManager.currentGameState = GameState.GameOver;
        // Index 2 equals the length of the list, so no level is current. The unshown goal left in
        // level 0 no longer matters.
        goals.currentLevel = 2;
        CoreWorld.States.ChangeGameState(GameState.LevelUp);
        Assert.Equal(GameState.EndOfRun, GameStateManager.currentGameState);
        Assert.Empty(Log.Recent().FindAll(e => e.Level != LogLevel.Info));
    }

    [Fact]
    public void Entering_game_over_stops_every_timed_power_up_and_resumes_the_world()
    {
        using var w = Started(GameState.Gameplay);
        var holder = new GameObject("Power-ups");
        var magnet = holder.AddComponent<TimedPowerUp>();
        var hover = holder.AddComponent<TimedPowerUp>();
        magnet.isActive = true;
        magnet.timeRemaining = 5;
        magnet.timerScale = 0.5f;
        // The null entry must be passed over: hover comes after it, and an exception there would
        // end the change halfway.
        CollectableManager.Instance!.timedPowerUps = [magnet, null!, hover];
        // Pauses the world without leaving Gameplay, so the time scale of 1 checked below must
        // come from entering GameOver.
        CoreWorld.States.PauseGame(true);

        CoreWorld.States.ChangeGameState(GameState.GameOver);
        Assert.False(magnet.isActive);
        Assert.Equal(0f, magnet.timeRemaining);
        Assert.Equal(0f, magnet.timerScale);
        Assert.False(hover.isActive);
        w.Step();
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_title_screen_hides_the_top_stars_and_clears_the_music_flag()
    {
        using var w = Started(GameState.Gameplay);
        // The main scene brings its own lighting; the test's pieces go onto that one.
        var lighting = LightingManager.Instance.Alive() ? LightingManager.Instance : new GameObject("Lighting").AddComponent<LightingManager>();
        var stars = new GameObject("Stars Top");
        // Any component with an enabled flag will do as the background's follower. It starts
        // switched off so that the last check can see Gameplay switch it on.
        var follow = new GameObject("Background").AddComponent<TimedPowerUp>();
        follow.enabled = false;
        lighting.components.starsTop = stars;
        lighting.components.backgroundFollow = follow;
        var audio = AudioManager.Instance!;

        // Set by hand, so that a false value afterwards can come only from the state changes.
        audio.musicStarted = true;
        CoreWorld.States.ChangeGameState(GameState.Pause);
        CoreWorld.States.ChangeGameState(GameState.TitleScreen);
        Assert.False(stars.activeSelf);
        Assert.False(audio.musicStarted);

        CoreWorld.States.ChangeGameState(GameState.Gameplay);
        Assert.True(follow.enabled);
    }

    /// <summary>
    /// A continue is the change from GameOver straight back to Gameplay, without the title screen,
    /// which clears the same flag on its own path.
    /// </summary>
    [Fact]
    public void Gameplay_entered_again_after_a_continue_clears_the_music_flag()
    {
        using var w = Started(GameState.GameOver);
        AudioManager.Instance!.musicStarted = true;
        CoreWorld.States.ChangeGameState(GameState.Gameplay);
        Assert.False(AudioManager.Instance.musicStarted);
    }

    [Fact]
    public void A_boxed_state_changes_the_state_and_anything_else_is_reported()
    {
        using var w = Started(GameState.None);
        CoreWorld.States.ChangeGameStateGeneric(GameState.Intro);
        Assert.Equal(GameState.Intro, GameStateManager.currentGameState);
        // A string that spells a state's name is not parsed: only a boxed GameState counts, and
        // the state stays Intro.
        CoreWorld.States.ChangeGameStateGeneric("TitleScreen");
        Assert.Equal(GameState.Intro, GameStateManager.currentGameState);
        Assert.Single(CoreWorld.Lines("ChangeGameStateGeneric needs a game state", LogLevel.Warning));
    }

    [Fact]
    public void The_shipped_table_has_an_entry_for_every_state_and_names_only_states()
    {
        using var w = Started(GameState.None);
        var table = CoreWorld.States.permittedStatePaths;
        // The table is indexed by the state's number, so its length is the number of states. A new
        // state changes this 18, and the 18 and 16 in the next test.
        Assert.Equal(18, table.Length);
        Assert.Empty(CoreWorld.Lines("[GameStateManager]", LogLevel.Warning));
        // Empty on purpose, since it lets a new world go to any state.
        Assert.Empty(table[(int)GameState.None].permittedStates);
        Assert.Contains(GameState.Pause, table[(int)GameState.Gameplay].permittedStates);
    }

    [Fact]
    public void A_missing_table_entry_permits_every_state_and_bad_names_are_skipped_with_warnings()
    {
        using var w = new CoreWorld();
        var json = System.Text.Json.JsonDocument.Parse("""
            { "permittedStatePaths": {
                "Gameplay": ["Pause", "Lunch", 7],
                "Breakfast": [],
                "Pause": "Gameplay"
            } }
            """).RootElement;
        // Bad input costs only itself: 'Lunch' and the number 7 drop out of Gameplay's list while
        // Pause stays in it, and the unknown 'Breakfast' adds no entry.
        var table = GameStateManager.ReadTable(json);

        Assert.Equal(18, table.Length);
        Assert.Equal([GameState.Pause], table[(int)GameState.Gameplay].permittedStates);
        // An entry that is not a list is read as an empty one, so it permits every state instead
        // of only the one it names.
        Assert.Empty(table[(int)GameState.Pause].permittedStates);
        Assert.Empty(table[(int)GameState.Store].permittedStates);
        Assert.Single(CoreWorld.Lines("'Lunch' in the entry of Gameplay is not a game state; skipped", LogLevel.Warning));
        Assert.Single(CoreWorld.Lines("'7' in the entry of Gameplay is not a game state; skipped", LogLevel.Warning));
        Assert.Single(CoreWorld.Lines("'Breakfast' is not a game state; its entry is ignored", LogLevel.Warning));
        Assert.Single(CoreWorld.Lines("the entry of Pause is not a list; every state may follow it", LogLevel.Warning));
        Assert.Single(CoreWorld.Lines("has no entry for Store: every state may follow it", LogLevel.Warning));
        // 18 states less Gameplay and Pause. Pause's entry is malformed but present, so it gets
        // the warning about lists and not this one.
        Assert.Equal(16, CoreWorld.Lines("has no entry for", LogLevel.Warning).Count);

        // A state index past the table (a shorter table from old data) also permits everything.
        var manager = new GameObject("States").AddComponent<GameStateManager>();
        // Keeps entries 0 to 2 only. The full table gives Gameplay a list with Pause in it, so the
        // empty result below shows that the lookup stopped at the table's end instead of throwing.
        manager.permittedStatePaths = table[..3];
        GameStateManager.currentGameState = GameState.Gameplay;
        Assert.Empty(manager.currentPermittedStates);
    }
}
