/*
 * Drives the game-over screen, the in-run display and the end-of-run screen inside the full main
 * scene, frame by frame, and checks what the player would see. A test builds a RunScreensWorld,
 * which seeds a saved profile and walks to the title screen, then changes the game state directly
 * or taps keys and steps until the screen under test reacts. The screens, state manager and player
 * are reached through their Instance singletons, so the static accessors are valid once a world
 * has been built. Durations are counted in frames at 60 a second, and disposing the world ends the
 * scene and removes its save folder.
 */
using Tevo.Core;
using Tevo.Engine.Input;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.Engine.UI;
using Tevo.Interface;
using Tevo.Rider;
using Tevo.Tests.Core;

namespace Tevo.Tests.Interface;

/// <summary>The main scene with the shipped screens, past the intro and into a run.</summary>
sealed class RunScreensWorld : IDisposable
{
    /// <summary>
    /// The field initialiser runs before the constructor body, so the folder exists when the
    /// profile world asks for its path.
    /// </summary>
    readonly TempFolder dir = new();
    public readonly ProfileWorld world;

    /// <summary>
    /// The crash count goes into the saved badLandings statistic, which decides what the game-over
    /// screen offers: the tests below get the timed offer with 3 and the plain next button with 1.
    /// </summary>
    public RunScreensWorld(int crashes)
    {
        world = new ProfileWorld(dir.path);
        // Saved values have to be in the store before Start, so that the profile is loaded with
        // them and the tutorial counts as done.
        world.store.SetInt("Save.StatProfile", 1);
        world.store.SetInt("Save.StatProfile.tutorialComplete", 1);
        world.store.SetInt("Save.StatProfile.badLandings", crashes);
        world.Start();
        // The key is tapped after 2.05 seconds of real time; the title then has 120 frames, two
        // seconds, to come up, and 60 more frames pass before a test takes over.
        StepUntil(() => Time.realtimeSinceStartup >= 2.05f);
        Tap(Key.A);
        StepUntil(() => State == GameState.TitleScreen, 120);
        Step(60);
    }

    /// <summary>
    /// These read the live singletons at the moment of the call. A screen kept in a local stays the
    /// same object as states change, while State has to be read again after a step.
    /// </summary>
    public static GameState State => GameStateManager.currentGameState;
    public static GameStateManager States => GameStateManager.Instance!;
    public static GuiGameOver GameOver => GuiGameOver.Instance!;
    public static GuiGameplay Display => GuiGameplay.Instance!;

    public void Step(int frames = 1) => world.Step(frames);
    /// <summary>
    /// The default limit of 6000 frames is 100 seconds of game time. Callers that know how soon a
    /// change is due pass a tighter one, so a late change shows up as well as a missing one.
    /// </summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 6000) => world.core.world.StepUntil(condition, maxFrames);

    /// <summary>
    /// Press and release go into separate frames, so the game sees the key held for one frame
    /// before it goes up. A tap therefore costs two frames, which matters where frames are counted.
    /// </summary>
    public void Tap(Key key)
    {
        InputSystem.queue.Enqueue(InputEvent.KeyDown(key));
        Step();
        InputSystem.queue.Enqueue(InputEvent.KeyUp(key));
        Step();
    }

    /// <summary>Into a run, then a crash as the board reports one.</summary>
    public void RunAndCrash()
    {
        // Three seconds of riding come before the crash. The crash is made by changing the state,
        // with no obstacle involved, and just one frame follows it, so the panel and its timer may
        // still be on their way and callers wait for them.
        States.ChangeGameState(GameState.Gameplay);
        Step(180);
        States.ChangeGameState(GameState.GameOver);
        Step();
    }

    public void Dispose()
    {
        world.Dispose();
        dir.Dispose();
    }
}

/// <summary>
/// Covers the choice between the offers, the timed refusal, the return to the run and the message
/// for the cause of the crash.
/// </summary>
public class GameOverScreenTests
{
    [Fact]
    public void An_offer_left_alone_ticks_down_five_seconds_and_then_ends_the_run()
    {
        using var w = new RunScreensWorld(crashes: 3);
        w.RunAndCrash();
        Assert.Equal(GameState.GameOver, RunScreensWorld.State);
        var screen = RunScreensWorld.GameOver;
        // Counting starts once the timer is active, so the time the panel takes to appear is not
        // part of the five seconds.
        w.StepUntil(() => screen.timerActive, 600);
        Assert.Equal(GuiGameOver.ContinueType.Android, screen.continueType);
        Assert.True(screen.androidObject!.activeInHierarchy);
        Assert.False(screen.nextButton!.activeSelf);
        Assert.Equal(5, screen.timerTicks);

        int frames = 0;
        // The limit of 1000 frames ends the loop if the run never does; the range check on the
        // count then fails instead of the test hanging.
        while (RunScreensWorld.State == GameState.GameOver && frames < 1000)
        {
            w.Step();
            frames++;
        }
        // Five seconds of game time at the fixed 60 frames a second, and one frame more once the timer is out.
        Assert.InRange(frames, 299, 303);
        Assert.Equal(GameState.EndOfRun, RunScreensWorld.State);
        // The ticks run from 5 past 0 to -1, so -1 marks a timer that has run out rather than one
        // showing its last second.
        Assert.Equal(-1, screen.timerTicks);
        Assert.True(ProfileWorld.Stats.currentRun.folded);
    }

    [Fact]
    public void A_player_who_has_crashed_twice_or_less_gets_only_the_next_button_and_it_ends_the_run()
    {
        using var w = new RunScreensWorld(crashes: 1);
        w.RunAndCrash();
        var screen = RunScreensWorld.GameOver;
        w.StepUntil(() => screen.nextButton!.activeSelf, 600);
        Assert.Equal(GuiGameOver.ContinueType.None, screen.continueType);
        Assert.False(screen.timerActive);
        Assert.False(screen.androidObject!.activeSelf);
        // Ten seconds is twice the length of the timed offer, so a countdown running unseen would
        // have ended the run by now.
        w.Step(600);
        Assert.Equal(GameState.GameOver, RunScreensWorld.State);
        screen.ContinueCancel();
        // The state is read without a step in between: cancelling has to change it within the call
        // itself.
        Assert.Equal(GameState.EndOfRun, RunScreensWorld.State);
    }

    [Fact]
    public void The_results_keep_the_time_the_run_ended_with_while_they_are_read()
    {
        using var w = new RunScreensWorld(crashes: 1);
        w.RunAndCrash();
        var screen = RunScreensWorld.GameOver;
        w.StepUntil(() => screen.nextButton!.activeSelf, 600);
        screen.ContinueCancel();
        var time = GuiEndOfRun.Instance!.transform.Find("Card/Time")!.GetComponent<Tevo.Engine.UI.UILabel>()!;
        // The label has to be both filled and visible before it is read, as an empty or hidden one
        // would compare equal to itself for the wrong reason.
        w.StepUntil(() => time.text.Length > 0 && time.gameObject.activeInHierarchy, 600);
        w.Step(30);
        string shown = time.text;
        // Five seconds are far more than a clock shown in seconds needs to move on, so equal texts
        // mean that the time was frozen.
        w.Step(60 * 5);
        Assert.Equal(shown, time.text);
    }

    [Fact]
    public void Accepting_the_offer_returns_to_the_run_through_the_countdown_and_the_next_crash_has_no_offer()
    {
        using var w = new RunScreensWorld(crashes: 3);
        w.RunAndCrash();
        var screen = RunScreensWorld.GameOver;
        w.StepUntil(() => screen.timerActive, 600);
        // The first answer stands. A second confirm must not use up another continue, and a late
        // cancel must not end the run, so the count stays at 1 and the state still becomes
        // Gameplay.
        screen.ContinueConfirm();
        screen.ContinueConfirm();
        screen.ContinueCancel();
        Assert.Equal(1, screen.usedContinuesThisRun);
        w.StepUntil(() => RunScreensWorld.State == GameState.Gameplay, 120);
        // While the game-over screen fades out the world holds still and no digit shows under its card.
        var display = RunScreensWorld.Display;
        var gameOverScreen = screen.gameOverScreen!.gameObject;
        // After three frames the panel must still be visible; otherwise the loop below could run
        // zero times and prove nothing.
        w.Step(3);
        Assert.True(gameOverScreen.activeInHierarchy);
        while (gameOverScreen.activeInHierarchy)
        {
            Assert.Equal("", display.countdownTimer!.text);
            w.Step();
            Assert.Equal(0f, Time.timeScale);
        }
        // Then the display counts 3, 2, 1 with the world held still.
        w.Step(3);
        Assert.Equal("3", display.countdownTimer!.text);
        Assert.Equal(0f, Time.timeScale);
        // The world starts to move with "Go!", not when the text disappears: time runs at full
        // speed two frames later, and the label empties within a further second.
        w.StepUntil(() => display.countdownTimer!.text == "Go!", 200);
        w.Step(2);
        Assert.Equal(1f, Time.timeScale);
        w.StepUntil(() => display.countdownTimer!.text.Length == 0, 60);

        RunScreensWorld.States.ChangeGameState(GameState.GameOver);
        w.Step();
        // The type may still be Android from the first crash, so the wait ends when it changes or
        // when a timer starts. The extra second gives a wrongly repeated offer time to appear
        // before the check.
        w.StepUntil(() => screen.continueType != GuiGameOver.ContinueType.Android || screen.timerActive, 600);
        w.Step(60);
        Assert.NotEqual(GuiGameOver.ContinueType.Android, screen.continueType);
    }

    [Fact]
    public void A_rider_still_sliding_faster_than_six_holds_the_panel_back_until_it_has_rested_for_0_7_s()
    {
        using var w = new RunScreensWorld(crashes: 1);
        var player = Player.Instance!;
        var screen = RunScreensWorld.GameOver;
        RunScreensWorld.States.ChangeGameState(GameState.Gameplay);
        w.Step(180);
        // The helmet gives the panel something to offer, so a hidden panel can be put down to the
        // rider's speed. Both values are set before the state changes, so the game-over state
        // begins with a rider who is still sliding.
        player.helmetAvailable = true;
        player.currentMagnitude = 10f;
        RunScreensWorld.States.ChangeGameState(GameState.GameOver);
        // State and speed are written again before each step, as the rider's own update could
        // otherwise slow it down. For 120 frames, two seconds, neither the consumable offer nor
        // the next button may show.
        for (int i = 0; i < 120; i++)
        {
            player.currentPlayerState = Player.PlayerState.sitting;
            player.currentMagnitude = 10f;
            w.Step();
            Assert.False(screen.consumableObject!.activeSelf);
            Assert.False(screen.nextButton!.activeSelf);
        }
        // A speed of 1 is below the limit of six, so the rest time starts to add up here: 0.7 s at
        // 60 frames a second is 42 frames, and the range allows a frame or two for the panel to
        // open.
        int rested = 0;
        while (!screen.consumableObject!.activeSelf && rested < 200)
        {
            player.currentPlayerState = Player.PlayerState.sitting;
            player.currentMagnitude = 1f;
            w.Step();
            rested++;
        }
        Assert.InRange(rested, 41, 44);
        Assert.Equal(GuiGameOver.ContinueType.Helmet, screen.continueType);
    }

    /// <summary>
    /// The rows fix the order and the conditions. The offer wins even with a helmet in hand;
    /// outside a chasm the helmet comes before the pickaxe. In a chasm the helmet does not count
    /// and the pickaxe does, while a pickaxe alone outside a chasm gives nothing.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, false, GuiGameOver.ContinueType.Android)]
    [InlineData(false, false, true, true, GuiGameOver.ContinueType.Helmet)]
    [InlineData(false, true, true, false, GuiGameOver.ContinueType.None)]
    [InlineData(false, true, true, true, GuiGameOver.ContinueType.Pickaxe)]
    [InlineData(false, false, false, true, GuiGameOver.ContinueType.None)]
    public void The_continue_on_offer_is_the_first_that_applies(bool offer, bool inChasm, bool helmet, bool pickaxe, GuiGameOver.ContinueType expected)
    {
        using var w = new RunScreensWorld(crashes: 0);
        var player = Player.Instance!;
        player.inChasm = inChasm;
        player.helmetAvailable = helmet;
        player.pickaxeAvailable = pickaxe;
        // ChooseContinue is called directly with the flag and the player, so no crash is needed
        // and the saved crash count of 0 has no part in the result.
        Assert.Equal(expected, RunScreensWorld.GameOver.ChooseContinue(offer, player));
    }

    /// <summary>
    /// The first four rows name an item pool whose obstacle is put in the rider's way; the empty
    /// name stands for no obstacle and takes the bad-landing branch. Three different rocks share
    /// one message.
    /// </summary>
    [Theory]
    [InlineData("Small rock", "You crashed into a rock.")]
    [InlineData("Rock", "You crashed into a rock.")]
    [InlineData("Boulder", "You crashed into a rock.")]
    [InlineData("Fire pit", "You rode into a fire pit.")]
    [InlineData("", "You landed badly.")]
    public void A_crash_into_a_shipped_obstacle_or_a_bad_landing_shows_its_own_message(string obstacle, string message)
    {
        using var w = new RunScreensWorld(crashes: 0);
        RunScreensWorld.States.ChangeGameState(GameState.Gameplay);
        var rider = Player.Instance!;
        // The rider has to be on the snow before its position is used, since both branches place
        // things relative to it.
        w.StepUntil(() => rider.currentPlayerState == Player.PlayerState.boarding, 600);
        w.Step(30);
        var at = rider.transform.position;
        if (obstacle.Length > 0)
        {
            var pools = Tevo.World.ItemPoolManager.Instance!;
            var pool = pools.itemPools.Find(p => p.name == obstacle)!;
            float x = at.X + 12f;
            // The obstacle goes 12 units ahead of the rider. The ground is looked up from 50 units
            // above the rider's height so that a rising slope is still below the starting point,
            // and a miss fails here rather than spawning at a meaningless height.
            var ground = Tevo.World.TerrainManager.GetTerrainBelow(new Vector3(x, at.Y + 50f, 0f));
            Assert.True(ground.found);
            pools.SpawnItem(pool.template!, new Vector3(x, ground.y, 0f), Quaternion.Identity, false, false, true);
        }
        else
        {
            // Upside down a little above the snow: the board meets the slope on its back.
            rider.rotateTrans!.rotation = Tevo.Engine.Scene.Transform.FromZ(-180f);
            // The transform and the rigid body are lifted by the same 1.5 units, and rider and
            // board both change to jumping, so that no part still believes it is on the ground.
            // SyncTransforms then passes the new pose to physics before the next step.
            rider.transform.position = at + new Vector3(0f, 1.5f, 0f);
            rider.thisRigidbody!.position = new Vector2(at.X, at.Y + 1.5f);
            rider.currentPlayerState = Player.PlayerState.jumping;
            rider.snowboard!.ChangePlayerState(Player.PlayerState.jumping);
            Tevo.Engine.Physics.Physics2D.SyncTransforms();
        }
        w.StepUntil(() => RunScreensWorld.State == GameState.GameOver, 600);
        w.Step(30);
        Assert.Equal(message, RunScreensWorld.GameOver.gameOverMessage!.text);
    }

    [Fact]
    public void A_crash_id_shows_its_message_and_an_unknown_id_leaves_the_message_as_it_was()
    {
        using var w = new RunScreensWorld(crashes: 0);
        var screen = RunScreensWorld.GameOver;
        // A known cause comes first, so that the unknown one has a message to leave alone;
        // starting from an empty label would not tell "kept" from "cleared".
        screen.SetMessage("chasm");
        Assert.Equal("You fell into a chasm.", screen.gameOverMessage!.text);
        screen.SetMessage("no such cause");
        Assert.Equal("You fell into a chasm.", screen.gameOverMessage.text);
    }
}

/// <summary>
/// Covers the countdown that leads back into a run, the queue of goal messages, the goal bars and
/// what a zen ride hides. A time scale of 0 is how these tests recognise a held world.
/// </summary>
public class InRunDisplayTests
{
    [Fact]
    public void Escape_twice_resumes_through_the_countdown_which_holds_the_world_for_a_second_and_a_half()
    {
        using var w = new RunScreensWorld(crashes: 0);
        RunScreensWorld.States.ChangeGameState(GameState.Gameplay);
        w.Step(180);
        w.Tap(Key.Escape);
        Assert.Equal(GameState.Pause, RunScreensWorld.State);
        w.Step(30);
        w.Tap(Key.Escape);
        Assert.Equal(GameState.Gameplay, RunScreensWorld.State);
        var display = RunScreensWorld.Display;
        var seen = new List<string>();
        int paused = 0;
        // Texts are sampled once a frame, and a text is added when it differs from the last one,
        // so 30 frames of "3" give one entry. The count check comes first because seen[^1] would
        // throw on an empty list. The limit of 100 frames leaves ten beyond the expected 90.
        for (int i = 0; i < 90 + 10 && display.countdownTimer!.text != "Go!"; i++)
        {
            if (seen.Count == 0 || seen[^1] != display.countdownTimer.text) seen.Add(display.countdownTimer.text);
            if (Time.timeScale == 0f) paused++;
            w.Step();
        }
        // The label may be empty before the first digit, so empty samples are left out. The held
        // frames come to about 90, a second and a half, or half a second for each of the three
        // digits.
        Assert.Equal(["3", "2", "1"], seen.Where(s => s.Length > 0).ToArray());
        Assert.InRange(paused, 85, 95);
        w.Step(2);
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>The display's hide into the pause is still running when the run comes back; it must not end later
    /// and switch the display off under the run, taking the countdown with it and leaving the world paused.</summary>
    [Fact]
    public void Back_to_the_run_two_frames_after_pausing_shows_the_display_and_the_countdown_ends_the_pause()
    {
        using var w = new RunScreensWorld(crashes: 0);
        RunScreensWorld.States.ChangeGameState(GameState.Gameplay);
        w.Step(180);
        RunScreensWorld.States.ChangeGameState(GameState.Pause);
        w.Step(2);
        RunScreensWorld.States.ChangeGameState(GameState.Gameplay);
        // Four seconds outlast the countdown of a second and a half, so a leftover hide that ends
        // late would have switched the display off by the time of these checks.
        w.Step(4 * 60);
        Assert.Equal(GameState.Gameplay, RunScreensWorld.State);
        Assert.True(RunScreensWorld.Display.gameObject.activeInHierarchy);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(GUIManager.Instance!.transitionsInProgress);
    }

    [Fact]
    public void A_blocked_countdown_swallows_exactly_one_call_which_neither_counts_nor_unpauses()
    {
        using var w = new RunScreensWorld(crashes: 0);
        RunScreensWorld.States.ChangeGameState(GameState.Gameplay);
        w.Step(5);
        var display = RunScreensWorld.Display;
        // Time is stopped by PauseGame without leaving the Gameplay state, so the countdown is the
        // thing left to start it again.
        RunScreensWorld.States.PauseGame(true);
        display.blockCountdown = true;
        display.BeginCountdown(0f, false);
        // The flag is cleared inside the blocked call, not on a later frame, so a second call
        // right after it would count.
        Assert.False(display.blockCountdown);
        w.Step(10);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal("", display.countdownTimer!.text);

        // The same call with the flag now clear runs in full: the digit appears within three
        // frames, and time is running once the label is empty.
        display.BeginCountdown(0f, false);
        w.Step(3);
        Assert.Equal("3", display.countdownTimer.text);
        w.StepUntil(() => display.countdownTimer.text.Length == 0, 300);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_countdown_asked_for_with_the_display_hidden_or_outside_a_run_resumes_at_once_without_a_digit()
    {
        using var w = new RunScreensWorld(crashes: 0);
        RunScreensWorld.States.ChangeGameState(GameState.Gameplay);
        w.Step(5);
        var display = RunScreensWorld.Display;
        RunScreensWorld.States.PauseGame(true);
        // The display is inactive just for the call and comes back before the next step. Time must
        // run again although the display is there by then, so what counts is whether it was
        // visible when asked.
        display.gameObject.SetActive(false);
        display.BeginCountdown(0f, false);
        display.gameObject.SetActive(true);
        w.Step();
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal("", display.countdownTimer!.text);

        // The second case has a real pause state. The wait lets the transition into it finish, and
        // time is checked to be stopped first, so that the later 1 can come from the call alone.
        RunScreensWorld.States.ChangeGameState(GameState.Pause);
        w.StepUntil(() => !GUIManager.Instance!.transitionsInProgress, 120);
        Assert.Equal(0f, Time.timeScale);
        display.BeginCountdown(0f, false);
        w.Step();
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal("", display.countdownTimer.text);
    }

    [Fact]
    public void Two_goals_completed_in_one_frame_show_two_messages_one_after_the_other_two_seconds_each()
    {
        using var w = new RunScreensWorld(crashes: 0);
        RunScreensWorld.States.ChangeGameState(GameState.Gameplay);
        w.Step(5);
        var display = RunScreensWorld.Display;
        // Both messages are asked for before any step, so the second has to wait its turn instead
        // of replacing the first.
        display.AnimateGoalMessage("First");
        display.AnimateGoalMessage("Second");
        var frames = new List<(string text, int count)>();
        float brightest = 0f;
        for (int i = 0; i < 400; i++)
        {
            w.Step();
            if (!display.goalMessageIsAnimating) continue;
            brightest = MathF.Max(brightest, display.goalMessage.label!.finalAlpha);
            string text = display.goalMessage.label!.text;
            // Frames with the same text in a row are counted into one entry. This relies on the
            // two messages having different texts; equal ones would merge into a single entry of
            // about 240 frames.
            if (frames.Count > 0 && frames[^1].text == text) frames[^1] = (text, frames[^1].count + 1);
            else frames.Add((text, 1));
        }
        Assert.Equal(["     First", "     Second"], frames.Select(f => f.text).ToArray());
        // 0.5 s in, 1 s held, 0.5 s out at 60 frames a second.
        Assert.All(frames, f => Assert.InRange(f.count, 118, 122));
        Assert.Equal(1f, brightest, 2);
        Assert.Equal(0f, display.goalMessage.label!.finalAlpha, 2);
    }

    [Fact]
    public void The_goal_bars_stay_hidden_while_progress_stands_and_then_fill_at_two_units_a_second_at_most()
    {
        using var w = new RunScreensWorld(crashes: 0);
        var level = Tevo.Goals.GoalManager.Instance!.currentGoalLevel!;
        // Three new goals replace the level's own, so riding cannot complete one by chance and the
        // bars have no progress to show during the first five seconds.
        level.goals = [new Tevo.Goals.Goal(), new Tevo.Goals.Goal(), new Tevo.Goals.Goal()];
        RunScreensWorld.States.ChangeGameState(GameState.Gameplay);
        var display = RunScreensWorld.Display;
        var group = display.goalProgressParent!.GetComponent<Tevo.Engine.UI.UIRect>()!;
        for (int i = 0; i < 60 * 5; i++)
        {
            w.Step();
            Assert.False(display.goalProgressVisible);
            Assert.Equal(0f, group.alpha);
        }

        // Index 1 belongs to the second bar, so that bar must fill while the first stays at 0.
        level.goals[1].complete = true;
        w.Step();
        Assert.True(display.goalProgressVisible);
        var bar = display.goalProgress2!;
        var fills = new List<float> { bar.fillAmount };
        for (int i = 0; i < 40; i++)
        {
            w.Step();
            fills.Add(bar.fillAmount);
        }
        // Two units a second is 2/60, about 0.033 a frame, so a bar goes from 0 to 1 in 30 frames
        // and the 40 sampled are enough. The lower bound of 0 also forbids a step backwards, and
        // 1e-4 absorbs float rounding.
        for (int i = 1; i < fills.Count; i++) Assert.InRange(fills[i] - fills[i - 1], 0f, 2f / 60f + 1e-4f);
        Assert.Equal(1f, fills[^1]);
        Assert.Equal(0f, display.goalProgress1!.fillAmount);
        // Shown for the visible time after the change, then faded out.
        w.Step(60 * 4);
        Assert.False(display.goalProgressVisible);
    }

    [Fact]
    public void A_zen_ride_hides_the_clock_distance_score_coins_and_llamas_and_shows_them_again_after()
    {
        using var w = new RunScreensWorld(crashes: 0);
        RunScreensWorld.States.ChangeGameState(GameState.Gameplay);
        w.Step(5);
        var display = RunScreensWorld.Display;
        Assert.True(display.distanceAnimation!.gameObject.activeSelf);
        Assert.True(display.coinCounter!.activeSelf);
        Assert.True(display.llamaCounter!.activeSelf);
        // The flag is switched during an ordinary run, and the display has to follow it within one
        // frame, both on and off. The checks before it make sure the counters were showing in the
        // first place.
        RunScreensWorld.States.zenModeActive = true;
        w.Step();
        Assert.False(display.clockTime!.gameObject.activeSelf);
        Assert.False(display.distanceAnimation.gameObject.activeSelf);
        Assert.False(display.scoreAnimation!.gameObject.activeSelf);
        Assert.False(display.coinCounter.activeSelf);
        Assert.False(display.llamaCounter!.activeSelf);
        RunScreensWorld.States.zenModeActive = false;
        w.Step();
        Assert.True(display.llamaCounter.activeSelf);
        Assert.True(display.clockTime.gameObject.activeSelf);
    }
}

/// <summary>
/// Covers the figures on the results card, the rule for the high-score badge and how the card is
/// laid out with and without it.
/// </summary>
public class EndOfRunScreenTests
{
    [Theory]
    [InlineData(12345, "- Best combo: 12,345")]
    [InlineData(0, "- Best combo: 0")]
    public void The_best_combo_line_has_the_caption_and_the_grouped_score(int score, string expected)
    {
        using var w = new RunScreensWorld(crashes: 0);
        Assert.Equal(expected, GuiEndOfRun.Instance!.BestComboText(score));
    }

    [Fact]
    public void The_screen_shows_the_runs_best_chain_and_its_statistics_in_words()
    {
        using var w = new RunScreensWorld(crashes: 1);
        w.RunAndCrash();
        // The score is written after the crash and before the results open, because the screen
        // takes its texts from the current run when it is shown.
        ProfileWorld.Stats.currentRun.bestChainScore = 12345;
        var screen = RunScreensWorld.GameOver;
        w.StepUntil(() => screen.nextButton!.activeSelf, 600);
        screen.ContinueCancel();
        var end = GuiEndOfRun.Instance!;
        var distance = end.transform.Find("Card/Distance")!.GetComponent<UILabel>()!;
        w.StepUntil(() => distance.text.Length > 0 && distance.gameObject.activeInHierarchy, 600);
        Assert.Equal("- Best combo: 12,345", end.bestComboLabel!.text);
        Assert.Equal($"Distance: {ProfileWorld.Stats.currentRun.metersTravelled:n0} m", distance.text);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(-1, true)]
    public void A_run_that_only_equals_the_best_total_score_shows_no_badge(int bestBelowTotal, bool shown)
    {
        using var w = new RunScreensWorld(crashes: 0);
        var stats = ProfileWorld.Stats;
        stats.currentRun.metersTravelled = 500;
        // The stored best is set relative to the run's own total: with 0 the two are equal and no
        // badge is due, with -1 the run beats the best by one point and the badge shows.
        ProfileWorld.Profile.bestTotalScore = stats.currentRun.totalScore + bestBelowTotal;
        // The badge starts in the opposite state, so EndOfRun has to set it in both rows, hiding
        // it as well as showing it.
        GuiEndOfRun.Instance!.ShowHighScoreBadge(!shown);
        stats.EndOfRun();
        Assert.Equal(shown, GuiEndOfRun.Instance.newHighScoreAnim!.gameObject.activeSelf);
    }

    [Fact]
    public void A_zen_run_leaves_the_badge_as_the_last_run_left_it()
    {
        using var w = new RunScreensWorld(crashes: 0);
        var end = GuiEndOfRun.Instance!;
        // The badge is switched on beforehand, so a zen run that hid it would be caught.
        end.ShowHighScoreBadge(true);
        RunScreensWorld.States.zenModeActive = true;
        ProfileWorld.Stats.currentRun.metersTravelled = 500;
        ProfileWorld.Stats.EndOfRun();
        Assert.True(end.newHighScoreAnim!.gameObject.activeSelf);
        RunScreensWorld.States.zenModeActive = false;
    }

    /// <summary>
    /// Edges are in world units and assume that the transform sits at the widget's middle. A widget
    /// 100 high at Y 2 with a scale of 0.01 reaches half of 100 times 0.01, or 0.5, either way: top
    /// 2.5, bottom 1.5.
    /// </summary>
    static float Top(UIWidget w) => w.transform.position.Y + w.height / 2f * w.transform.lossyScale.Y;
    static float Bottom(UIWidget w) => w.transform.position.Y - w.height / 2f * w.transform.lossyScale.Y;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_card_closes_up_without_the_badge_and_stays_centred(bool badge)
    {
        using var w = new RunScreensWorld(crashes: 0);
        var end = GuiEndOfRun.Instance!;
        // Shown and hidden again, as one run after another leaves it.
        end.ShowHighScoreBadge(!badge);
        end.ShowHighScoreBadge(badge);
        var card = end.transform.Find("Card")!;
        var back = card.Find("Back")!.GetComponent<UIWidget>()!;
        var time = card.Find("Time")!.GetComponent<UIWidget>()!;
        var button = card.Find("Back Button")!.GetComponent<UIWidget>()!;
        var title = card.Find("Title")!.GetComponent<UIWidget>()!;
        // Dividing by this scale turns world distances back into the card's own units, in which
        // the limits below are written.
        float scale = back.transform.lossyScale.Y;
        // Between the last figure and the button lies at most one row: the badge's when it is shown.
        float gap = (Bottom(time) - Top(button)) / scale;
        if (badge)
        {
            var shown = end.newHighScoreAnim!.GetComponent<UIWidget>()!;
            Assert.True(Bottom(time) > Top(shown) && Bottom(shown) > Top(button));
            // The two ranges do not overlap, so a card that kept the badge's row open after hiding
            // it would fail the other case.
            Assert.InRange(gap, 100f, 180f);
        }
        else Assert.InRange(gap, 20f, 80f);
        // The backing holds the title and the button with a margin, and its middle is the screen's.
        Assert.True(Top(back) > Top(title) && Bottom(back) < Bottom(button) - 20f * scale);
        float middle = (Top(back) + Bottom(back)) / 2f;
        Assert.InRange(middle - end.transform.position.Y, -2f * scale, 2f * scale);
    }

    [Fact]
    public void The_high_score_badge_shows_exactly_when_asked_and_keeps_its_state()
    {
        using var w = new RunScreensWorld(crashes: 0);
        var end = GuiEndOfRun.Instance!;
        // The badge is read straight after each call with no step between, so the call itself has
        // to switch the object.
        end.ShowHighScoreBadge(true);
        Assert.True(end.newHighScoreAnim!.gameObject.activeSelf);
        end.ShowHighScoreBadge(false);
        Assert.False(end.newHighScoreAnim.gameObject.activeSelf);
    }
}

public class LoopScreenKeyTests
{
    /// <summary>
    /// A key should meet a screen that has stopped moving. Ten further frames pass after the last
    /// transition, so that focus and buttons are ready for it.
    /// </summary>
    static void Settle(RunScreensWorld w)
    {
        w.StepUntil(() => !GUIManager.Instance!.transitionsInProgress, 600);
        w.Step(10);
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    public void The_key_presses_next_and_then_back_to_the_top_without_acting_in_the_world(Key key)
    {
        using var w = new RunScreensWorld(crashes: 1);
        w.RunAndCrash();
        var screen = RunScreensWorld.GameOver;
        w.StepUntil(() => screen.nextButton!.activeSelf, 600);
        Settle(w);
        // The value is read from the statistics through a goal's Jumps reader, before and after
        // the tap, so a jump caused by the same key press would change it.
        var jumps = new Tevo.Goals.StatValue { type = Tevo.Goals.StatValue.Type.Jumps };
        int jumpsBefore = jumps.currentValue;
        var scheme = UICamera.currentScheme;

        w.Tap(key);
        // The first press takes effect within the two frames of the tap. The return to the title
        // takes longer and is waited for.
        Assert.Equal(GameState.EndOfRun, RunScreensWorld.State);
        Assert.False(InputManager.Instance!.jumpButtonWasPressed);
        Assert.Equal(jumpsBefore, jumps.currentValue);

        Settle(w);
        w.Tap(key);
        w.StepUntil(() => RunScreensWorld.State == GameState.TitleScreen, 600);
        Assert.Equal(GameState.TitleScreen, RunScreensWorld.State);
        // The keyboard is not taken for a pad: the title still names the keys.
        Assert.Equal(scheme, UICamera.currentScheme);
    }

    [Fact]
    public void Space_takes_the_offer_that_has_the_focus()
    {
        using var w = new RunScreensWorld(crashes: 3);
        w.RunAndCrash();
        var screen = RunScreensWorld.GameOver;
        w.StepUntil(() => screen.timerActive, 600);
        // No arrow key is pressed first: the offer has to hold the focus by itself once its timer
        // runs.
        w.Tap(Key.Space);
        Assert.True(screen.selectionMade);
        Assert.Equal(1, screen.usedContinuesThisRun);
        w.StepUntil(() => RunScreensWorld.State == GameState.Gameplay, 120);
        Assert.Equal(GameState.Gameplay, RunScreensWorld.State);
    }

    [Fact]
    public void The_arrows_move_the_focus_to_no_thanks_and_enter_presses_it()
    {
        using var w = new RunScreensWorld(crashes: 3);
        w.RunAndCrash();
        var screen = RunScreensWorld.GameOver;
        w.StepUntil(() => screen.timerActive, 600);
        w.Tap(Key.Down);
        w.Tap(Key.Down);
        // The focus is checked by name before Enter is pressed, so a wrong focus is reported here
        // and not as a wrong result of the press.
        Assert.Equal("Decline Button", UICamera.hoveredObject!.name);
        w.Tap(Key.Enter);
        // A continue count of 0 together with the end of the run shows that Enter declined the
        // offer rather than taking it.
        Assert.Equal(0, screen.usedContinuesThisRun);
        Assert.Equal(GameState.EndOfRun, RunScreensWorld.State);
    }
}
