/*
 * Feeds simulated keyboard and pad events into a headless game world and checks what comes out: a
 * game state, a jump flag or an answer to a dialog. A test builds a RunFlowWorld, brings it to the
 * title or into a run, queues or taps a key, steps frames and then asserts. Input is read while a
 * frame is stepped, so an event has no effect until the world moves on. The game's managers are
 * reached through static instances, which is why the world has to exist before they are read, and
 * a using declaration ends it with the test.
 */
using Tevo.Core;
using Tevo.Engine.Input;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.Interface;
using Tevo.Rider;
using Tevo.Tests.Core;

namespace Tevo.Tests.RunFlow;

public class InputManagerTests
{
    /// <summary>
    /// Looked up anew on each access, so it follows the manager of the world now running; it must
    /// not be read before a RunFlowWorld has been built.
    /// </summary>
    static InputManager Input => InputManager.Instance!;

    /// <summary>
    /// Builds the exit dialog by hand, with its panel hidden so that a later active panel proves
    /// the dialog was opened. DontDestroyOnLoad keeps it through a scene load. Call it after the
    /// world is created and before the key that should open it.
    /// </summary>
    static DialogBox MakeDialog()
    {
        var go = new GameObject("Dialog Box");
        EngineObject.DontDestroyOnLoad(go);
        var dialog = go.AddComponent<DialogBox>();
        dialog.panelObj = new GameObject("Dialog Panel");
        dialog.panelObj.transform.SetParent(go.transform);
        dialog.panelObj.SetActive(false);
        return dialog;
    }

    /// <summary>
    /// Returns a world in the middle of a run, which the caller must dispose. The 100 frames are
    /// about 1.67 s at 60 a second, which is longer than the 1.5 s for which a fresh run holds the
    /// jump back.
    /// </summary>
    static RunFlowWorld InRun()
    {
        var w = new RunFlowWorld(tutorialComplete: true);
        RunFlowWorld.Rider();
        w.SkipToTitle();
        RunFlowWorld.States.ChangeGameState(GameState.Gameplay);
        w.Step(100);
        return w;
    }

    [Fact]
    public void Space_presses_holds_and_releases_the_jump_and_a_pause_while_held_releases_it_that_frame()
    {
        using var w = InRun();
        w.Down(Key.Space);
        Assert.True(Input.getJumpButton);
        Assert.True(Input.jumpButtonWasPressed);
        // Holding on for five frames separates the two kinds of flag: the held one stays true,
        // while the one for the moment of pressing has gone false again.
        w.Step(5);
        Assert.True(Input.getJumpButton);
        Assert.False(Input.getJumpButtonDown);

        // Space is still down here. Escape goes down in one frame and up in the next, and the
        // pause has to drop the held jump although no Space release has arrived.
        InputSystem.queue.Enqueue(InputEvent.KeyDown(Key.Escape));
        w.Step();
        InputSystem.queue.Enqueue(InputEvent.KeyUp(Key.Escape));
        w.Step();
        Assert.Equal(GameState.Pause, RunFlowWorld.State);
        Assert.False(Input.getJumpButton);
        Assert.False(Input.jumpButtonWasPressed);
        // The real release comes after the pause has already let go of the jump, and must not be
        // taken for a new press.
        w.Up(Key.Space);
        Assert.False(Input.jumpButtonWasPressed);
    }

    /// <summary>
    /// Presses a button on pad 0 in one frame and releases it in the next, so a call advances the
    /// world by two frames.
    /// </summary>
    static void Pad(RunFlowWorld w, PadControl control)
    {
        InputSystem.queue.PadButtonDown(0, control);
        w.Step();
        InputSystem.queue.PadButtonUp(0, control);
        w.Step();
    }

    [Fact]
    public void With_a_pad_the_first_button_starts_the_run_and_then_only_jumps_and_its_own_button_pauses()
    {
        using var w = new RunFlowWorld(tutorialComplete: true, shippedScreens: true);
        InputSystem.queue.PadAttach(0, "pad");
        // At 3 s the intro can already be skipped, which takes half a second, so by 5 s the title
        // is up and the second press starts the run.
        w.StepUntil(() => Time.realtimeSinceStartup >= 3f);
        Pad(w, PadControl.Action1);
        w.StepUntil(() => Time.realtimeSinceStartup >= 5f);
        Assert.Equal(GameState.TitleScreen, RunFlowWorld.State);
        Pad(w, PadControl.Action1);
        Assert.Equal(GameState.Gameplay, RunFlowWorld.State);
        w.StepUntil(() => Player.Instance!.currentPlayerState == Player.PlayerState.boarding, 600);
        w.Step(30);
        // Counted once the rider is on the snow, so the jump that opens the run is not mistaken
        // for an answer to the pad.
        int jumped = ProfileWorld.Stats.currentRun.timesJumped;
        // The focus falls on the display's pause button once the title's buttons are gone, as in the window.
        var pause = GameObject.Find("Pause Button");
        Assert.NotNull(pause);
        // Both the hovered and the controller's current object are the pause button, so a jump
        // press that leaked into the interface would click it and pause the run.
        Tevo.Engine.UI.UICamera.hoveredObject = pause;
        Tevo.Engine.UI.UICamera.controller.current = pause;
        for (int i = 0; i < 4; i++)
        {
            // The last press comes through the toolkit's own pad handling, as where the pad was found before the
            // interface took the controller scheme.
            if (i == 3) Tevo.Engine.UI.UICamera.onCustomInput = null;
            Pad(w, PadControl.Action1);
            w.Step(90);
            Assert.Equal(GameState.Gameplay, RunFlowWorld.State);
            // Checked apart from the state, because a stopped clock would not show in the state
            // alone.
            Assert.True(Time.timeScale > 0f, "the world stands still in a run");
        }
        // Four presses have to add at least two jumps; the test does not demand one jump per
        // press.
        Assert.True(ProfileWorld.Stats.currentRun.timesJumped >= jumped + 2, "the presses did not jump");
        Pad(w, PadControl.Command);
        Assert.Equal(GameState.Pause, RunFlowWorld.State);
    }

    [Fact]
    public void With_the_keyboard_alone_the_arrows_lead_to_the_zen_area_and_back_and_space_starts_a_zen_ride_there()
    {
        using var w = new RunFlowWorld(tutorialComplete: true, shippedScreens: true);
        w.Down(Key.A);
        w.Up(Key.A);
        // The full intro lasts 14 s and 900 frames are 15 s, so the wait is long enough even if
        // the early key skips nothing. It also waits for the screens to stop moving before the
        // arrows are used.
        w.StepUntil(() => RunFlowWorld.State == GameState.TitleScreen && !GUIManager.Instance!.transitionsInProgress, 900);
        Assert.False(RunFlowWorld.States.zenModeActive);

        w.Down(Key.Right);
        w.Up(Key.Right);
        w.Step(60);
        Assert.True(RunFlowWorld.States.zenModeActive, "the right arrow did not reach the Zen area");
        w.Down(Key.Left);
        w.Up(Key.Left);
        w.Step(60);
        Assert.False(RunFlowWorld.States.zenModeActive, "the left arrow did not come back");

        // The left arrow has just undone the first visit, so the zen area must be entered again
        // before Space can start a zen ride.
        w.Down(Key.Right);
        w.Up(Key.Right);
        w.Step(60);
        w.Down(Key.Space);
        w.Up(Key.Space);
        Assert.Equal(GameState.Gameplay, RunFlowWorld.State);
        Assert.True(RunFlowWorld.States.zenModeActive);
    }

    [Fact]
    public void The_jump_button_on_the_title_starts_the_run_without_being_its_first_jump()
    {
        using var w = new RunFlowWorld(tutorialComplete: true);
        RunFlowWorld.Rider();
        w.SkipToTitle();
        // One key press serves as the start command here. It is still held when the state becomes
        // Gameplay, so the run could wrongly read it as a jump, at once or in the ten frames that
        // follow.
        w.Down(Key.Space);
        Assert.Equal(GameState.Gameplay, RunFlowWorld.State);
        Assert.False(Input.jumpButtonWasPressed);
        w.Step(10);
        Assert.False(Input.jumpButtonWasPressed);
        w.Up(Key.Space);
        Assert.Empty(CoreWorld.Lines("already active", LogLevel.Warning));
    }

    [Fact]
    public void A_held_button_when_the_world_runs_again_holds_without_a_new_press()
    {
        using var w = InRun();
        w.Tap(Key.Escape);
        Assert.Equal(GameState.Pause, RunFlowWorld.State);
        // Space goes down while the game is paused, so the moment of pressing lies outside the
        // run. After resuming, the key counts as held but not as newly pressed.
        w.Down(Key.Space);
        Assert.False(Input.jumpButtonWasPressed);
        w.Tap(Key.Escape);
        w.Step(3);
        Assert.Equal(GameState.Gameplay, RunFlowWorld.State);
        Assert.True(Input.getJumpButton);
        Assert.False(Input.jumpButtonWasPressed);
    }

    [Fact]
    public void Escape_on_the_title_asks_whether_to_quit_one_frame_later_and_a_second_escape_answers_no()
    {
        using var w = new RunFlowWorld(tutorialComplete: true);
        var dialog = MakeDialog();
        w.SkipToTitle();
        w.Tap(Key.Escape);
        // The question is not open yet in the frame of the key press; one further frame brings it
        // up.
        Assert.False(dialog.panelObj!.activeSelf);
        w.Step();
        Assert.True(dialog.panelObj.activeSelf);
        Assert.Equal(DialogBox.Type.Confirm, dialog.shownType);
        Assert.Equal(("exit_popup_title", "exit_popup_exit_button", "dialog_dismiss_cancel"), (dialog.title, dialog.positiveLabel, dialog.negativeLabel));
        Assert.Equal("exit_popup_desc", dialog.message);

        // The same key now means no. The three frames give the code waiting on the answer time to
        // close the panel, and the title must remain with no quit under way.
        w.Tap(Key.Escape);
        w.Step(3);
        Assert.True(TestWorld.Logged("[InputManager] Hide Dialog"));
        Assert.False(dialog.panelObj.activeSelf);
        Assert.False(Application.isQuitting);
        Assert.Equal(GameState.TitleScreen, RunFlowWorld.State);
    }

    [Fact]
    public void Confirming_the_exit_question_quits()
    {
        using var w = new RunFlowWorld(tutorialComplete: true);
        var dialog = MakeDialog();
        w.SkipToTitle();
        w.Tap(Key.Escape);
        w.Step();
        // Answers through the dialog's own method instead of a key, since Escape would decline.
        // The next frame lets the waiting code read the answer and quit.
        dialog.ResponsePositive();
        w.Step();
        Assert.True(TestWorld.Logged("[InputManager] Quit"));
        Assert.True(Application.isQuitting);
    }

    /// <summary>
    /// The first four cases leave a menu: from StoreEnd the way back is EndOfRun, not the title.
    /// The last two keep their state and log a command press instead; where the flag is false, that
    /// log line must be absent.
    /// </summary>
    [Theory]
    [InlineData(GameState.CharacterSelect, GameState.TitleScreen, false)]
    [InlineData(GameState.Store, GameState.TitleScreen, false)]
    [InlineData(GameState.Menu, GameState.TitleScreen, false)]
    [InlineData(GameState.StoreEnd, GameState.EndOfRun, false)]
    [InlineData(GameState.GameOver, GameState.GameOver, true)]
    [InlineData(GameState.EndOfRun, GameState.EndOfRun, true)]
    public void The_back_key_leaves_the_menus_and_hands_the_end_screens_a_command_press(GameState from, GameState to, bool command)
    {
        using var w = new RunFlowWorld(tutorialComplete: true);
        w.SkipToTitle();
        // Writes the state directly instead of asking for a change, so a case can begin in any
        // state without walking there through the permitted steps.
        GameStateManager.currentGameState = from;
        w.Tap(Key.Escape);
        Assert.Equal(to, RunFlowWorld.State);
        Assert.Equal(command, TestWorld.Logged("[InputManager] command pressed on android is true"));
    }

    [Fact]
    public void While_a_screen_transition_runs_the_back_key_does_nothing()
    {
        using var w = InRun();
        // An object in this list is enough to count as a running transition. The second Escape,
        // after the list is cleared, proves that the transition alone held the first one back.
        GUIManager.Instance!.currentTransitions.Add(new GameObject("Moving Screen"));
        w.Tap(Key.Escape);
        Assert.Equal(GameState.Gameplay, RunFlowWorld.State);
        GUIManager.Instance!.currentTransitions.Clear();
        w.Tap(Key.Escape);
        Assert.Equal(GameState.Pause, RunFlowWorld.State);
    }

    [Fact]
    public void An_open_dialog_is_answered_negatively_by_the_back_key_before_anything_else()
    {
        using var w = new RunFlowWorld(tutorialComplete: true);
        var dialog = MakeDialog();
        w.SkipToTitle();
        GameStateManager.currentGameState = GameState.Menu;
        // Escape in Menu would normally lead to the title, so a state that is still Menu
        // afterwards shows that the dialog used up the key.
        var response = dialog.ShowDialog(DialogBox.Type.Confirm, "t", "m", "yes", "no", false);
        w.Step(2);
        w.Tap(Key.Escape);
        // A false response alone could also mean that nobody has answered yet; the clicked flag
        // tells a real no from an open question.
        Assert.True(response.dialogClicked);
        Assert.False(response.dialogResponse);
        Assert.Equal(GameState.Menu, RunFlowWorld.State);
    }
}
