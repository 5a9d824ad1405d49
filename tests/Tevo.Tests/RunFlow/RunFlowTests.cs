/*
 * Plays the game's state flow from launch to title, run, pause, crash and back, and checks timing,
 * score, saved data and the managers that survive a reload. A RunFlowWorld is stepped frame by
 * frame, about 60 to the second, and state changes are asked for through the GameStateManager or
 * by keys. Longer sequences are coroutines, so a test starts one and then steps until its effect
 * shows. States, managers, events and clocks are static, so what a test subscribes must be taken
 * off again.
 */
using Tevo.Core;
using Tevo.Engine.Input;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.Interface;
using Tevo.Presentation;
using Tevo.Rider;
using Tevo.Tests.Core;

namespace Tevo.Tests.RunFlow;

public class RunFlowTests
{
    [Fact]
    public void A_first_launch_flies_the_intro_for_14_s_of_interface_time_into_the_title_and_input_cannot_skip_it()
    {
        using var w = new RunFlowWorld();
        Assert.Equal(GameState.Intro, RunFlowWorld.State);
        var cam = CameraScript.Instance!;
        var tracking = cam.trackingTrans!;
        Assert.True(Vector3.Distance(new Vector3(25f, 65f, 0f), tracking.position) < 0.5f);
        // Time has already advanced by a frame when the test gets here; subtracting that frame's
        // length puts the start at the beginning of the intro.
        double start = Time.manualTime - Time.manualDeltaTime;
        var lighting = LightingManager.Instance!;
        Assert.InRange(lighting.ambientVolume, 0f, 0.01f);

        w.StepUntil(() => Time.realtimeSinceStartup >= 3f);
        // At 3 s this key would end the intro for a player who has finished the tutorial. Here the
        // tutorial is not complete, so the intro must still run its full 14 s.
        w.Tap(Key.Space);
        w.StepUntil(() => RunFlowWorld.State != GameState.Intro, 1200);

        Assert.Equal(GameState.TitleScreen, RunFlowWorld.State);
        Assert.InRange(Time.manualTime - start, 14.0 - 0.05, 14.0 + 0.05);
        // The camera's target has come down from about y 65 to exactly y 6, at the same x.
        Assert.Equal(new Vector3(25f, 6f, 0f), tracking.position);
        // The dot product of two unit quaternions nears 1 when they describe the same rotation, so
        // the camera must end up practically unrotated.
        Assert.True(Quaternion.Dot(Quaternion.Identity, cam.transform.rotation) > 0.9999f);
        Assert.InRange(lighting.ambientVolume, 0.99f, 1f);
        Assert.Empty(CoreWorld.Lines("already active", LogLevel.Warning));
    }

    /// <summary>
    /// A press at 2.5 s brings the title at 3.0 s. One at 1.0 s is too early and is not remembered,
    /// so the title comes at 14 s, as it does for any press before the tutorial is complete.
    /// </summary>
    [Theory]
    [InlineData(true, 2.5f, 3.0f)]
    [InlineData(true, 1.0f, 14.0f)]
    [InlineData(false, 2.5f, 14.0f)]
    public void Any_input_past_2_s_ends_the_intro_half_a_second_later_once_the_tutorial_is_complete(bool tutorialComplete, float pressAt, float titleAt)
    {
        using var w = new RunFlowWorld(tutorialComplete);
        w.StepUntil(() => Time.realtimeSinceStartup >= pressAt);
        w.Tap(Key.Enter);
        w.StepUntil(() => RunFlowWorld.State != GameState.Intro, 1200);

        Assert.Equal(GameState.TitleScreen, RunFlowWorld.State);
        Assert.InRange(Time.realtimeSinceStartup, titleAt - 0.1f, titleAt + 0.1f);
        // A skipped intro must leave the camera target in the same place as one watched to its
        // end.
        Assert.Equal(new Vector3(25f, 6f, 0f), CameraScript.Instance!.trackingTrans!.position);
    }

    [Fact]
    public void A_run_started_from_the_title_releases_the_rider_1_5_s_of_game_time_later_and_turns_the_camera_to_it()
    {
        using var w = new RunFlowWorld(tutorialComplete: true);
        var rider = RunFlowWorld.Rider();
        w.SkipToTitle();
        var board = rider.snowboard!;
        var stats = ProfileWorld.Stats;

        RunFlowWorld.States.ChangeGameState(GameState.Gameplay);
        float startedAt = Time.time;
        // Right after the start the jump is blocked with the value 100; the drop to 0 is what
        // marks the rider's release.
        Assert.Equal(100f, board.preventJump);
        Assert.False(RunFlowWorld.States.blockState);
        Assert.True(stats.loggingStats);

        w.StepUntil(() => board.preventJump == 0f, 200);
        // The release can happen only on a frame, so it may come up to one frame of 1/60 s after
        // the 1.5 s, but not before.
        Assert.InRange(Time.time - startedAt, 1.5f - 0.001f, 1.5f + 1f / 60f + 0.001f);
        // The double jump already counts as used at the release.
        Assert.True(board.doubleJumped);
        Assert.True(CameraScript.Instance!.trackingPlayer);
    }

    [Fact]
    public void Three_chained_tricks_of_50_bank_450_at_the_rider_s_landing_and_turn_into_3_boost_levels()
    {
        using var w = new RunFlowWorld(tutorialComplete: true);
        w.SkipToTitle();
        var rider = Player.Instance!;
        var board = rider.snowboard!;
        int jumps = 0;
        var boosts = new List<int>();
        // The handlers are kept in variables so that the very same delegates can be removed in the
        // finally block. The events are static and would otherwise go on calling into this test.
        Action onJump = () => jumps++;
        Action<int> onBoost = boosts.Add;
        Player.jumpEvent += onJump;
        Player.boostEvent += onBoost;
        try
        {
            RunFlowWorld.States.ChangeGameState(GameState.Gameplay);
            float startedAt = Time.time;
            w.StepUntil(() => jumps > 0, 200);
            // The run opens with a jump of the rider's own, which must fall within three frames of
            // the release at 1.5 s.
            Assert.InRange(Time.time - startedAt, 1.5f, 1.5f + 3f / 60f);
            w.StepUntil(() => rider.currentPlayerState == Player.PlayerState.boarding, 600);

            var scores = ScoreManager.Instance!;
            // Equal values make the sum independent of the configured scores.
            foreach (var e in scores.scoreEvents) e.scoreValue = 50;
            int scoreBefore = scores.currentScore, levelBefore = board.currentBoostLevel;
            // Drops boosts from the opening jump's landing, so that the list holds just what the
            // three tricks earn.
            boosts.Clear();
            board.ChangePlayerState(Player.PlayerState.jumping);
            scores.TriggerScoreEvent("backflip", false);
            scores.TriggerScoreEvent("doubleBackflip", false);
            scores.TriggerScoreEvent("tripleBackflip", false);
            // Lines the rider up with the slope beneath, so that the landing is judged without any
            // difference in angle.
            rider.playerAngle = rider.colliderBelow.angle;
            board.Landing();

            // The three tricks add up to 150, and the chain of three multiplies that to 450.
            Assert.Equal(scoreBefore + 450, scores.currentScore);
            Assert.Equal([3], boosts);
            // The boost level stops at 12: a rider at level 10 would gain two levels here,
            // although the event still reports 3.
            Assert.Equal(Math.Min(levelBefore + 3, 12), board.currentBoostLevel);
            Assert.Equal(Player.PlayerState.boarding, rider.currentPlayerState);
        }
        finally
        {
            Player.jumpEvent -= onJump;
            Player.boostEvent -= onBoost;
        }
    }

    [Fact]
    public void Escape_pauses_and_resumes_a_run_and_the_pause_holds_the_world_still()
    {
        using var w = new RunFlowWorld(tutorialComplete: true);
        RunFlowWorld.Rider();
        w.SkipToTitle();
        RunFlowWorld.States.ChangeGameState(GameState.Gameplay);
        w.Step(120);

        w.Tap(Key.Escape);
        Assert.Equal(GameState.Pause, RunFlowWorld.State);
        Assert.Equal(0f, Time.timeScale);
        // Thirty more frames must leave the game clock exactly here; interface time is not what is
        // measured.
        float frozen = Time.time;
        w.Step(30);
        Assert.Equal(frozen, Time.time);

        w.Tap(Key.Escape);
        Assert.Equal(GameState.Gameplay, RunFlowWorld.State);
        // Resuming changes the state at once, but the time scale is checked two frames later, when
        // it has had time to return to 1.
        w.Step(2);
        Assert.Equal(1f, Time.timeScale);
        Assert.Empty(CoreWorld.Lines("Not permitted", LogLevel.Warning));
    }

    [Fact]
    public void Losing_the_window_focus_pauses_a_run_and_saves_the_profile_but_changes_no_other_state()
    {
        using var w = new RunFlowWorld(tutorialComplete: true);
        RunFlowWorld.Rider();
        w.SkipToTitle();
        // On the title, losing focus must not change the state. Focus is given back before the run
        // starts, so that the later loss is a fresh event.
        w.world.core.world.loop.SendApplicationPause(true);
        w.Step();
        Assert.Equal(GameState.TitleScreen, RunFlowWorld.State);
        w.world.core.world.loop.SendApplicationPause(false);

        RunFlowWorld.States.ChangeGameState(GameState.Gameplay);
        w.Step(30);
        // A recognisable number, set in memory shortly before the focus is lost, to be found again
        // in the saved file.
        ProfileWorld.Profile.timesJumped = 7;
        w.world.core.world.loop.SendApplicationPause(true);
        w.Step();

        Assert.Equal(GameState.Pause, RunFlowWorld.State);
        // A second store opened on the same folder reads what was written there, not the running
        // game's values. The defaults of 0 make a missing entry fail the test.
        var again = new Tevo.Engine.Storage.FilePreferenceStore(w.folder);
        Assert.Equal(1, again.GetInt("Save.StatProfile", 0));
        Assert.Equal(7, again.GetInt("Save.StatProfile.timesJumped", 0));
    }

    [Fact]
    public void Three_returns_to_the_title_from_a_paused_run_keep_one_root_manager_and_no_duplicate_managers()
    {
        using var w = new RunFlowWorld(tutorialComplete: true);
        w.SkipToTitle();
        var root = GameManager.Instance!;
        // The names of the root's children are noted before the first return, so an added, lost or
        // reordered manager shows up as a difference.
        var managers = ChildNames(root.transform);
        for (int i = 0; i < 3; i++)
        {
            RunFlowWorld.Rider();
            RunFlowWorld.States.ChangeGameState(GameState.Gameplay);
            w.Step(20);
            // The return starts from a stopped clock, so it has to work at time scale 0 and leave
            // the scale at 1 afterwards.
            RunFlowWorld.States.ChangeGameState(GameState.Pause);
            w.Step(2);
            Assert.Equal(0f, Time.timeScale);

            RunFlowWorld.States.StartCoroutine(RunFlowWorld.States.ResetToTitle(0.5f, GameState.TitleScreen, false));
            // Already true without a step, because the coroutine runs up to its first wait as soon
            // as it is started.
            Assert.True(GUIManager.Instance!.transitionsInProgress);
            w.StepUntil(() => !GUIManager.Instance!.transitionsInProgress, 300);

            Assert.Equal(GameState.TitleScreen, RunFlowWorld.State);
            // The reset comes into the title from None, so the abandoned run is not remembered as
            // the previous state.
            Assert.Equal(GameState.None, GameStateManager.previousGameState);
            Assert.False(GUIManager.Instance!.transitionsInProgress);
            Assert.Single(EngineObject.FindObjectsByType<GameManager>());
            // The root manager must be the same object after the reload, not an equal new one.
            Assert.Same(root, GameManager.Instance);
            Assert.Equal(managers, ChildNames(root.transform));
            Assert.Single(EngineObject.FindObjectsByType<GameStateManager>());
            Assert.Single(EngineObject.FindObjectsByType<InputManager>());
            w.Step(2);
            Assert.Equal(1f, Time.timeScale);
        }
        Assert.Empty(CoreWorld.Lines("already", LogLevel.Warning));
    }

    /// <summary>
    /// Lists the direct children in sibling order and leaves out deeper ones; comparing two such
    /// lists therefore also compares the order.
    /// </summary>
    static List<string> ChildNames(Transform t)
    {
        var names = new List<string>();
        for (int i = 0; i < t.childCount; i++) names.Add(t.GetChild(i).gameObject.name);
        return names;
    }

    [Theory]
    // what holds the pause button back, whether its click pauses.
    [InlineData("nothing", true)]
    [InlineData("a screen transition", false)]
    [InlineData("the run start's wait", false)]
    [InlineData("its state not current", false)]
    public void A_state_button_asks_for_its_state_only_when_nothing_holds_it_back(string hold, bool pauses)
    {
        using var w = new RunFlowWorld(tutorialComplete: true);
        w.SkipToTitle();
        RunFlowWorld.Rider();
        var states = RunFlowWorld.States;
        states.ChangeGameState(GameState.Gameplay);
        // The start of the run may move screens itself. Without this wait the case with nothing in
        // the way could be held back as well.
        w.StepUntil(() => !GUIManager.Instance!.transitionsInProgress, 300);
        var button = new GameObject("Pause Button").AddComponent<ChangeGameState>();
        // Asks for the title while the game is in Gameplay, so for this case the button's
        // condition is not met.
        button.requiredState = hold == "its state not current" ? GameState.TitleScreen : GameState.Gameplay;
        button.changeToState = GameState.Pause;
        if (hold == "a screen transition")
        {
            // Starts a real return to the title. The click follows before the next frame, so the
            // state is still Gameplay when it is checked.
            states.StartCoroutine(states.ResetToTitle(0.5f, GameState.TitleScreen, false));
            Assert.True(GUIManager.Instance!.transitionsInProgress);
        }
        // Set in every case, so the other cases run with the block clearly off.
        states.blockState = hold == "the run start's wait";

        button.OnClick();
        Assert.Equal(pauses ? GameState.Pause : GameState.Gameplay, RunFlowWorld.State);
    }

    /// <summary>Stands for a reload whose scene-loaded notification never arrives.</summary>
    sealed class LoadNeverCompletes : Component
    {
        /// <summary>
        /// Takes the loaded flag back in every frame, so a reload that does finish still looks
        /// unfinished to the code waiting for it.
        /// </summary>
        public override void Update() => GameStateManager.Instance!.levelLoaded = false;
    }

    [Fact]
    public void A_return_whose_reload_never_completes_gives_up_after_its_time_out_and_hands_input_back()
    {
        using var w = new RunFlowWorld(tutorialComplete: true);
        w.SkipToTitle();
        var blocker = new GameObject("Blocker");
        // The blocker has to outlive the reload it is meant to hold up.
        EngineObject.DontDestroyOnLoad(blocker);
        blocker.AddComponent<LoadNeverCompletes>();
        var states = RunFlowWorld.States;

        states.StartCoroutine(states.ResetToTitle(0.5f, GameState.TitleScreen, false));
        // 570 frames are 9.5 s: the 0.5 s asked for and 9 s of the 10 s limit, so the return must
        // still be waiting. The next 120 frames carry it past the limit.
        w.Step(30 + 60 * 9);
        Assert.True(GUIManager.Instance!.transitionsInProgress);
        w.StepUntil(() => !GUIManager.Instance!.transitionsInProgress, 120);

        Assert.Single(CoreWorld.Lines("The main scene did not finish loading within 10 s; the return to the title is given up", LogLevel.Error));
        Assert.False(GUIManager.Instance!.transitionsInProgress);
        // Giving up must also release the time request, or the world would stay slowed or stopped.
        Assert.Equal(1f, TimeManager.Instance!.timeRequests[0].scale);
        // With the blocker gone after one frame, a second return has to succeed, which shows that
        // the failed one left nothing locked.
        EngineObject.Destroy(blocker);
        w.Step();
        states.StartCoroutine(states.ResetToTitle(0.2f, GameState.TitleScreen, false));
        w.StepUntil(() => !GUIManager.Instance!.transitionsInProgress, 120);
        Assert.Equal(GameState.TitleScreen, RunFlowWorld.State);
    }

    [Fact]
    public void A_return_asking_for_gameplay_ends_in_a_new_run_one_frame_after_the_title()
    {
        using var w = new RunFlowWorld(tutorialComplete: true);
        w.SkipToTitle();
        var states = RunFlowWorld.States;
        states.StartCoroutine(states.SkipToGameplay(true, false, 1f));
        var seen = new List<GameState>();
        for (int i = 0; i < 120; i++)
        {
            w.Step();
            // Notes a state only when it differs from the last one noted, so the list is the order
            // of states as seen after each frame. A passing visit to any other state at the end of
            // a frame would appear in it.
            if (seen.Count == 0 || seen[^1] != RunFlowWorld.State) seen.Add(RunFlowWorld.State);
        }
        Assert.Equal([GameState.TitleScreen, GameState.Gameplay], seen);
        Assert.Equal(GameState.Gameplay, RunFlowWorld.State);
        Assert.Equal(GameState.TitleScreen, GameStateManager.previousGameState);
        Assert.True(ProfileWorld.Stats.loggingStats);
    }

    [Fact]
    public void Straight_into_a_run_at_launch_walks_from_none_through_the_title_and_waits_for_the_start_up_moment()
    {
        using var w = new RunFlowWorld(tutorialComplete: true);
        var states = RunFlowWorld.States;
        var rider = RunFlowWorld.Rider();
        // Turns on the wait for the start-up moment, which holds the rider back longer than an
        // ordinary run start does.
        states.useStartupWait = true;
        states.StartCoroutine(states.SkipToGameplay(false, true, 1f));
        // The title is reached while the coroutine is being started, before any frame is stepped;
        // Gameplay follows one frame later.
        Assert.Equal(GameState.TitleScreen, RunFlowWorld.State);
        w.Step();
        Assert.Equal(GameState.Gameplay, RunFlowWorld.State);
        Assert.True(states.zenModeActive);
        // This run is a zen ride, and its statistics are not recorded.
        Assert.False(ProfileWorld.Stats.loggingStats);
        Assert.True(states.blockState);
        w.StepUntil(() => rider.snowboard!.preventJump == 0f, 1200);
        // The rider is let go at 11.5 s of game time: the start-up moment at 10 s and then the
        // usual 1.5 s of a run start.
        Assert.InRange(Time.time, 10f + 1.5f - 0.05f, 10f + 1.5f + 0.05f);
    }

    [Fact]
    public void A_long_wait_on_game_over_changes_neither_the_run_s_time_nor_its_score_nor_its_goals_and_a_continue_goes_on()
    {
        // The level whose goal "Stay on the board for 2 minutes" once completed while the rider lay crashed.
        using var w = new RunFlowWorld(tutorialComplete: true, goalLevel: 24);
        w.SkipToTitle();
        RunFlowWorld.States.ChangeGameState(GameState.Gameplay);
        w.Step(10 * 60);
        var level = Tevo.Goals.GoalManager.Instance!.currentGoalLevel!;
        Assert.Contains(level.goals, g => g.name == "Stay on the board for 2 minutes");
        var stats = ProfileWorld.Stats;
        var run = stats.currentRun;
        // Of the 10 s stepped, the run's own clock may lack up to two, which leaves room for the
        // 1.5 s before the rider is released.
        Assert.InRange(run.runTime, 8f, 10f);

        Player.Instance!.snowboard!.Crash(Vector3.Zero, false, false);
        Assert.Equal(GameState.GameOver, RunFlowWorld.State);
        // The tuple holds copies of the numbers; the run object itself goes on changing and could
        // not serve as a record.
        var atCrash = (run.runTime, run.totalScore, run.dayCount, run.goalsCompleted);
        // ToArray reads the goals now. A bare Select would be evaluated at the comparison and
        // would find the later values on both sides.
        var goalsAtCrash = level.goals.Select(g => (g.progressValue, g.complete)).ToArray();
        // A day breaks during the wait, which is longer than the goal's two minutes.
        var lighting = LightingManager.Instance!;
        // Puts the clock just before sunrise with the new day not yet counted, so a day is sure to
        // break early in the wait.
        lighting.newDay = false;
        lighting.currentTime = lighting.sunriseTime - 1f;
        // 150 s at 60 frames a second, longer than the goal's 120 s, so a goal that still counted
        // would complete.
        w.Step(150 * 60);

        Assert.Equal(GameState.GameOver, RunFlowWorld.State);
        // The clock came round past noon, so it went through the sunrise.
        Assert.True(lighting.currentTime < lighting.sunriseTime - 1f, $"no day broke during the wait: the clock stands at {lighting.currentTime}");
        // A sunrise during the wait must not raise the day count either.
        Assert.Equal(atCrash, (run.runTime, run.totalScore, run.dayCount, run.goalsCompleted));
        Assert.Equal(goalsAtCrash, level.goals.Select(g => (g.progressValue, g.complete)).ToArray());

        // A continue: the run goes on from where it stood.
        RunFlowWorld.States.ChangeGameState(GameState.Gameplay);
        w.Step(60);
        // One second of riding adds about one second. Had the wait been counted after all, the
        // time would leap by some 150 s.
        Assert.InRange(run.runTime, atCrash.runTime + 0.8f, atCrash.runTime + 1.2f);
    }
}
