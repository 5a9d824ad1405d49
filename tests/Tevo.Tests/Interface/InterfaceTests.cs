/*
 * Exercises the interface layer in a simulated world: text lookup, transitions, dialogs, the title
 * screen with its Zen swipe, input scripts and screen blur. Tests that need a scene create a
 * CoreWorld, load the main scene and only then reach managers and screens through their static
 * Instance properties. They then change state or call a control, advance the world by frames or
 * unscaled seconds, and read the resulting fields. Because much of the state is static, each world
 * is held by a using declaration and disposed when its test ends. The script parser and stagger
 * tests call their subjects directly and need no world.
 */
using Tevo.Core;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.Engine.UI;
using Tevo.Interface;
using Tevo.Localisation;
using Tevo.Tests.Core;

namespace Tevo.Tests.Interface;

public class LocalisationTests
{
    /// <summary>
    /// The header row names the languages and each gap serves a test: only_english and "start
    /// Mobile" have no German text. In the quoted row, doubled quotes stand for one quote and keep
    /// the comma inside the cell. The C# escape \\n puts a backslash and an n into the table, not a
    /// line break, so the lookup has to turn the pair into a newline.
    /// </summary>
    const string Table = "KEY,English,German\n" +
        "greeting,Hello,Hallo\n" +
        "only_english,Snow,\n" +
        "start,Click to start,Klicken\n" +
        "start Mobile,Tap to start,\n" +
        "quoted,\"Commas, \"\"quotes\"\" and\\nlines\",\n";

    /// <summary>
    /// Builds a world whose lookups read Table in the given language. The scene comes first because
    /// LocalisationManager.Instance is needed below, and the reset comes before LoadCsv so that the
    /// test table is the one in use. The name must match a header cell of Table: Find returns null
    /// otherwise, and the ! only quiets the compiler. The caller must dispose the world.
    /// </summary>
    static CoreWorld World(string language)
    {
        var w = new CoreWorld();
        w.LoadMainScene();
        Localization.ResetProcessState();
        Assert.True(Localization.LoadCsv(Table, "test"));
        var manager = LocalisationManager.Instance!;
        manager.SetLanguage(manager.languages.Find(l => l.name == language)!, false);
        return w;
    }

    /// <summary>
    /// German only_english yields "Snow" because its empty cell gives way to the English column. A
    /// key with no row comes back as its own name in either language, so a missing text is visible
    /// on screen.
    /// </summary>
    [Theory]
    [InlineData("English", "greeting", "Hello")]
    [InlineData("German", "greeting", "Hallo")]
    [InlineData("German", "only_english", "Snow")]
    [InlineData("English", "no_such_key", "no_such_key")]
    [InlineData("German", "no_such_key", "no_such_key")]
    [InlineData("English", "quoted", "Commas, \"quotes\" and\nlines")]
    public void Lookups_fall_back_to_the_first_column_and_a_missing_key_shows_itself(string language, string key, string expected)
    {
        using var w = World(language);
        Assert.Equal(expected, Localization.Get(key));
    }

    /// <summary>
    /// Groups of three digits are split by a comma in English and a point in German. Four digits
    /// are already enough for a separator (1350 becomes 1,350), and a minus sign stays in front of
    /// the first group.
    /// </summary>
    [Theory]
    [InlineData("English", 12345, "12,345")]
    [InlineData("German", 12345, "12.345")]
    [InlineData("English", 1350, "1,350")]
    [InlineData("German", -1000000, "-1.000.000")]
    public void Numbers_use_the_separators_of_the_language(string language, int value, string expected)
    {
        using var w = World(language);
        Assert.Equal(expected, Localization.Number(value));
    }

    /// <summary>
    /// The control scheme decides which row answers for "start": the plain one under the mouse, the
    /// "start Mobile" one under touch. Unlike only_english, an empty German cell in the touch row
    /// does not fall back to English, so a text can be left out for touch on purpose. Has still
    /// reports the key, which lets a caller tell an empty text from a missing one.
    /// </summary>
    [Fact]
    public void The_touch_variant_wins_under_touch_and_its_empty_cell_stays_empty()
    {
        using var w = World("German");
        UICamera.currentScheme = UICamera.ControlScheme.Mouse;
        Assert.Equal("Klicken", Localization.Get("start"));
        UICamera.currentScheme = UICamera.ControlScheme.Touch;
        Assert.Equal("", Localization.Get("start"));
        Assert.True(Localization.Has("start"));
    }

    [Fact]
    public void Every_key_of_the_shipped_table_has_an_English_text()
    {
        using var w = new CoreWorld();
        w.LoadMainScene();
        // Row 0 is the header and column 0 the key, so English sits at index 1 and the check
        // starts at the second row.
        var rows = LocalizationCsv.Parse(File.ReadAllText(GameData.Path("text/Localization.csv")))!;
        Assert.Equal("English", rows[0][1]);
        // The length test must come before row[1], since a row may have fewer cells; a cell of
        // nothing but spaces counts as no text.
        foreach (var row in rows.Skip(1)) Assert.True(row.Length >= 2 && row[1].Trim().Length > 0, $"'{row[0]}' has no English text");
        // No table is loaded by hand here, so this lookup also shows that loading the main scene
        // brings in the shipped texts.
        Assert.Equal("Cancel", Localization.Get("dialog_dismiss_cancel"));
    }
}

public class AnimationRegistryTests
{
    /// <summary>
    /// Only the first animation blocks game state changes, so the chain must release its hold even
    /// though it ends on one that does not. After 10 steps the chain still counts as in progress;
    /// the next 40 leave time for both 0.2-second parts. The list is checked as well as the flag,
    /// so that a leftover entry is caught even if the flag were to ignore it.
    /// </summary>
    [Fact]
    public void A_chain_whose_last_animation_does_not_block_leaves_no_listing_behind()
    {
        using var w = new CoreWorld();
        w.LoadMainScene();
        var gui = GUIManager.Instance!;
        var a = new GameObject("First");
        var b = new GameObject("Second");
        var first = new GuiAnimation { obj = a, animationDuration = 0.2f, preventsGameStateChange = true };
        var second = new GuiAnimation { obj = b, animationDuration = 0.2f, preventsGameStateChange = false };
        var sequence = new GuiAnimationSequence { animations = [first, second] };
        sequence.PlaySequence();
        Assert.True(gui.transitionsInProgress);
        w.Step(10);
        Assert.True(gui.transitionsInProgress);
        w.Step(40);
        Assert.Empty(gui.currentTransitions);
        Assert.False(gui.transitionsInProgress);
    }

    [Fact]
    public void Screens_move_on_the_interface_clock_while_the_game_stands_still()
    {
        using var w = new CoreWorld();
        w.LoadMainScene();
        var go = new GameObject("Screen");
        var screen = go.AddComponent<GuiScreen>();
        screen.screenTransition.preventsGameStateChange = true;
        CoreWorld.States.PauseGame(true);
        // The pause is given two steps to take effect before the time scale and the game time are
        // read as the baseline.
        w.Step(2);
        Assert.Equal(0f, Time.timeScale);
        float gameTime = Time.time;
        // The last argument is a delay of 0.3 seconds on the unscaled clock: the object is still
        // inactive at 0.25 and active at 0.35, although game time is frozen.
        GUIManager.Instance!.ShowScreen(screen, true, -1f, 0.3f);
        w.StepSecondsUnscaled(0.25f);
        Assert.False(go.activeSelf);
        w.StepSecondsUnscaled(0.1f);
        Assert.True(go.activeSelf);
        Assert.True(GUIManager.Instance!.transitionsInProgress);
        w.StepSecondsUnscaled(0.6f);
        Assert.Equal(1f, screen.screenTransition.currentAnimationValue);
        Assert.Equal(gameTime, Time.time, 4);
        // The animation value may reach 1 a frame before the registry drops its entry, so one more
        // step passes before the flag is read.
        w.Step();
        Assert.False(GUIManager.Instance!.transitionsInProgress);
    }

    /// <summary>
    /// The expected values fit three items that each take 0.5 of the run, with starts spread over
    /// the other half: 0, 0.25 and 0.5. At 0.5 overall, item 0 is at (0.5 - 0) / 0.5 = 1, item 1 at
    /// (0.5 - 0.25) / 0.5 = 0.5 and item 2 is just starting at 0. Results are held between 0 and 1,
    /// so item 2 gives 0, not -0.5, at 0.25.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.5f, 0f, 0f)]
    [InlineData(1f, 1f, 1f, 1f)]
    [InlineData(0.5f, 1f, 0.5f, 0f)]
    public void Staggered_items_start_one_after_another(float value, float p0, float p1, float p2)
    {
        var c = new GuiAnimationComponent { transitionDuration = 0.5f };
        Assert.Equal(p0, c.CalculateValue(value, 3, 0), 3);
        Assert.Equal(p1, c.CalculateValue(value, 3, 1), 3);
        Assert.Equal(p2, c.CalculateValue(value, 3, 2), 3);
    }
}

public class DialogBoxTests
{
    /// <summary>
    /// ShowDialog returns a response object at once, and the caller watches it until dialogClicked
    /// turns true. When another dialog takes the box, the first response is completed with
    /// dialogClicked true and dialogResponse false, or its caller would wait for ever. A later
    /// ResponsePositive then belongs to the second response only.
    /// </summary>
    [Fact]
    public void A_dialog_displaced_before_it_was_answered_gets_a_negative_answer()
    {
        using var w = new CoreWorld();
        w.LoadMainScene();
        var dialog = DialogBox.Instance!;
        Assert.True(dialog.Alive());
        var first = dialog.ShowDialog(DialogBox.Type.Confirm, "First", "?", "Yes", "No", false);
        w.StepSecondsUnscaled(0.7f);
        Assert.True(dialog.IsShown);
        var second = dialog.ShowDialog(DialogBox.Type.Dismiss, "Second", "!", "OK", "Cancel", false);
        w.StepSecondsUnscaled(1.5f);
        Assert.True(first.dialogClicked);
        Assert.False(first.dialogResponse);
        Assert.True(TestWorld.Logged("Filling a negative response."));
        Assert.Equal("Second", dialog.title);
        dialog.ResponsePositive();
        Assert.True(second.dialogResponse);
    }

    /// <summary>
    /// With no step between the calls, A is replaced before it has had a frame on screen. It must
    /// still be answered negatively, while B stays open and unanswered.
    /// </summary>
    [Fact]
    public void Two_shows_in_one_frame_leave_no_caller_waiting()
    {
        using var w = new CoreWorld();
        w.LoadMainScene();
        var dialog = DialogBox.Instance!;
        var a = dialog.ShowDialog(DialogBox.Type.Confirm, "A", "?", "Yes", "No", false);
        var b = dialog.ShowDialog(DialogBox.Type.Confirm, "B", "?", "Yes", "No", false);
        w.StepSecondsUnscaled(1f);
        Assert.True(a.dialogClicked);
        Assert.False(a.dialogResponse);
        Assert.False(b.dialogClicked);
        Assert.Equal("B", dialog.title);
    }
}

public class DialogLayoutTests
{
    /// <summary>
    /// Goes through Intro to the title screen and steps once so that the title state is in place
    /// before a dialog opens. The caller takes over the world and must dispose it.
    /// </summary>
    static (CoreWorld w, DialogBox dialog) Title()
    {
        var w = new CoreWorld();
        w.LoadMainScene();
        CoreWorld.States.ChangeGameState(GameState.Intro, 0f);
        CoreWorld.States.ChangeGameState(GameState.TitleScreen, 0f);
        w.Step();
        return (w, DialogBox.Instance!);
    }

    [Theory]
    [InlineData(DialogBox.Type.Wait, -70, false, false, false)]
    [InlineData(DialogBox.Type.Dismiss, 0, false, false, true)]
    [InlineData(DialogBox.Type.Confirm, 0, true, true, false)]
    [InlineData(DialogBox.Type.RewardedAdPrompt, 0, true, true, false)]
    public void Each_type_shows_its_buttons_and_a_box_without_buttons_is_shorter(DialogBox.Type type, int shorter, bool confirm, bool cancel, bool dismiss)
    {
        var (w, dialog) = Title();
        // A deconstruction cannot itself be a using declaration, so this second variable is what
        // disposes the world at the end of the test.
        using var _w = w;
        // The height is read before the dialog opens because the expected values are differences
        // from it: a Wait box, having no buttons, loses 70 and the others keep the full height.
        int full = dialog.boxSprite!.height;
        dialog.ShowDialog(type, "Title", "Message", "Watch", "Later", false);
        w.Step(2);
        Assert.Equal(full + shorter, dialog.boxSprite.height);
        Assert.Equal((confirm, cancel, dismiss), (dialog.buttonConfirmObj!.activeSelf, dialog.buttonCancelObj!.activeSelf, dialog.buttonDismissObj!.activeSelf));
        Assert.Equal("Title", dialog.titleMultiLabel!.text);
        // The advert prompt writes the confirm text to a label of its own, with eight spaces put
        // in front.
        if (type == DialogBox.Type.RewardedAdPrompt) Assert.Equal("        Watch", dialog.buttonWatchVideoLabel!.text);
    }

    [Fact]
    public void Other_panels_dim_while_a_dialog_shows_and_come_back_fully_when_it_goes()
    {
        var (w, dialog) = Title();
        using var _w = w;
        var title = GuiTitleScreen.Instance!.GetComponent<Tevo.Engine.UI.UIPanel>()!;
        w.StepSecondsUnscaled(0.6f);
        Assert.Equal(1f, title.alpha, 2);
        var r = dialog.ShowDialog(DialogBox.Type.Confirm, "Leave?", "Really?", "Yes", "No", false);
        w.StepSecondsUnscaled(0.7f);
        Assert.Equal(0.2f, title.alpha, 2);
        Assert.True(dialog.IsShown);
        // Answering and closing are separate steps: the response fills r at once, and Hide(r) then
        // takes the box away and lets the other panels return from 0.2 to full alpha.
        dialog.ResponseNegative();
        Assert.True(r.dialogClicked);
        Assert.False(r.dialogResponse);
        dialog.Hide(r);
        w.StepSecondsUnscaled(0.7f);
        Assert.Equal(1f, title.alpha, 2);
        Assert.False(dialog.IsShown);
        Assert.False(dialog.panelObj!.activeSelf);
        // A dialog that was answered before it was hidden must not go through the path that fills
        // in a negative answer for a displaced one.
        Assert.DoesNotContain(Log.Recent(), e => e.Text.Contains("Filling a negative response.", StringComparison.Ordinal));
        Assert.False(GUIManager.Instance!.transitionsInProgress);
    }

    [Fact]
    public void The_verify_layout_answers_only_the_required_order()
    {
        var (w, dialog) = Title();
        using var _w = w;
        var r = dialog.ShowDialog(DialogBox.Type.Verify, "Sure?", "Press in order", "", "Cancel", false);
        w.Step(2);
        Assert.True(dialog.verifyDialog!.activeSelf);
        Assert.False(dialog.standardDialog!.activeSelf);
        var steps = dialog.requiredSteps;
        dialog.VerfiyButtonPressed(dialog.verifyButtons[steps[0]]);
        dialog.VerfiyButtonPressed(dialog.verifyButtons[steps[1]]);
        // An object that is not one of the verify buttons is ignored: progress stays at 2 and is
        // not reset.
        dialog.VerfiyButtonPressed(new GameObject("Elsewhere"));
        Assert.Equal(2, dialog.stepIndex);
        // Picks the lowest button index that is not the expected third step. In the shipped layout
        // that step is button 0, so button 1 is pressed, which is also the first step of the
        // order. The index still goes to 0 and not 1, so a wrong press clears progress without
        // counting as a new start.
        dialog.VerfiyButtonPressed(dialog.verifyButtons[Enumerable.Range(0, 4).First(i => i != steps[2])]);
        Assert.Equal(0, dialog.stepIndex);
        Assert.False(r.dialogClicked);
        // The whole order has to be entered again from the first step, and only the last press
        // completes the response.
        foreach (int s in steps) dialog.VerfiyButtonPressed(dialog.verifyButtons[s]);
        Assert.True(r.dialogClicked);
        Assert.True(r.dialogResponse);
    }

    /// <summary>The access code is a setting of the layout data; without a usable one nothing passes the dialog.</summary>
    [Theory]
    [InlineData("shipped")]
    [InlineData("none")]
    [InlineData("three steps")]
    [InlineData("a button that is not there")]
    public void The_verify_order_is_a_setting_of_the_layout_and_a_bad_one_passes_nothing(string what)
    {
        var (w, dialog) = Title();
        using var _w = w;
        // The shipped case only pins the order stored in the layout; the other cases overwrite it
        // with a bad one.
        if (what == "shipped")
        {
            Assert.Equal(new[] { 1, 3, 0, 2 }, dialog.requiredSteps);
            return;
        }
        // Covers an empty order, one that is too short, and one of the right length whose index 9
        // lies outside the four buttons. It is set before ShowDialog so that the dialog opens with
        // the bad setting and logs it.
        dialog.requiredSteps = what switch { "none" => [], "three steps" => [1, 3, 0], _ => [1, 3, 0, 9] };
        var r = dialog.ShowDialog(DialogBox.Type.Verify, "Sure?", "Press in order", "", "Cancel", false);
        w.Step(2);
        Assert.True(TestWorld.Logged("requiredSteps must be 4 indices into the 4 verify buttons"));
        // The shipped order is among those tried, which shows that a bad setting does not fall
        // back to it.
        foreach (var order in new[] { new[] { 1, 3, 0, 2 }, new[] { 0, 1, 2, 3 }, new[] { 3, 2, 1, 0 } })
            foreach (int i in order) dialog.VerfiyButtonPressed(dialog.verifyButtons[i]);
        Assert.False(r.dialogClicked);
        // Refusing must still work with an unusable order, or the caller could not get out of the
        // dialog.
        dialog.ResponseNegative();
        Assert.True(r.dialogClicked);
        Assert.False(r.dialogResponse);
    }
}

public class TitleScreenTests
{
    /// <summary>
    /// The warning has two separate causes: the store was created with a reason why it cannot save,
    /// or a save was refused for size. Either one is enough, and with neither the warning stays
    /// hidden.
    /// </summary>
    [Theory]
    [InlineData(null, false, false)]
    [InlineData("the data folder is read-only", false, true)]
    [InlineData(null, true, true)]
    public void The_title_says_when_progress_cannot_be_saved(string? cannotSave, bool refusedForSize, bool shown)
    {
        // Declared before the world, so it is disposed after it: the folder outlives whatever the
        // world still does with the store.
        using var dir = new Core.TempFolder();
        using var w = new CoreWorld();
        var store = new Tevo.Engine.Storage.FilePreferenceStore(dir.path, cannotSave);
        // The store goes in before the scene is loaded and the title is shown, so the title judges
        // this one.
        Tevo.Engine.Services.Preferences.store = store;
        if (refusedForSize)
        {
            // The value alone is as long as the whole cap in bytes, so together with its key the
            // file must exceed it and Save returns false.
            store.SetString("notes", new string('x', (int)Tevo.Engine.Storage.FileCap.Preferences.bytes));
            Assert.False(store.Save());
        }
        w.LoadMainScene();
        CoreWorld.States.ChangeGameState(GameState.Intro, 0f);
        CoreWorld.States.ChangeGameState(GameState.TitleScreen, 0f);
        w.Step();
        var warning = GuiTitleScreen.Instance!.saveWarning!;
        Assert.Equal(shown, warning.activeInHierarchy);
    }

    /// <summary>
    /// StartRun does nothing while a transition is in progress, so the state stays at TitleScreen.
    /// Once the title has settled, the same call changes the state at once, with no step needed
    /// before the check.
    /// </summary>
    [Fact]
    public void The_start_control_begins_a_run_but_not_while_the_title_is_still_moving_in()
    {
        using var w = new CoreWorld();
        w.LoadMainScene();
        CoreWorld.States.ChangeGameState(GameState.Intro, 0f);
        CoreWorld.States.ChangeGameState(GameState.TitleScreen, -1f);
        w.Step();
        var title = GuiTitleScreen.Instance!;
        Assert.True(GUIManager.Instance!.transitionsInProgress);
        title.StartRun();
        Assert.Equal(GameState.TitleScreen, GameStateManager.currentGameState);
        w.StepSecondsUnscaled(0.6f);
        Assert.True(title.startButton!.activeInHierarchy);
        title.StartRun();
        Assert.Equal(GameState.Gameplay, GameStateManager.currentGameState);
    }

    [Fact]
    public void The_screens_fade_after_a_while_without_input_and_any_key_brings_them_back()
    {
        using var w = new CoreWorld();
        w.LoadMainScene();
        CoreWorld.States.ChangeGameState(GameState.Intro, 0f);
        CoreWorld.States.ChangeGameState(GameState.TitleScreen, 0f);
        var title = GuiTitleScreen.Instance!;
        var own = title.GetComponent<Tevo.Engine.UI.UIPanel>()!;
        // The two panels fade in turn. After 19.2 seconds without input the screen's own panel is
        // gone while titlePanel is still full; another 10.2 seconds take titlePanel away too.
        w.StepSecondsUnscaled(15f + 4.2f);
        Assert.True(title.uiHidden);
        Assert.Equal(0f, own.alpha, 2);
        Assert.Equal(1f, title.titlePanel!.alpha, 2);
        w.StepSecondsUnscaled(6f + 4.2f);
        Assert.Equal(0f, title.titlePanel.alpha, 2);
        // The queued key press is only seen when the world steps. The release is queued after that
        // step, so that press and release fall in different frames and the key is not left held.
        Tevo.Engine.Input.InputSystem.queue.KeyDown(Tevo.Engine.Input.Key.A);
        w.Step();
        Tevo.Engine.Input.InputSystem.queue.KeyUp(Tevo.Engine.Input.Key.A);
        w.StepSecondsUnscaled(0.65f);
        Assert.Equal(1f, own.alpha, 2);
        Assert.Equal(1f, title.titlePanel.alpha, 2);
    }
}

public class TypedTextScriptTests
{
    /// <summary>
    /// A line is a time, with or without the s, then the word text in any letter case, then the
    /// text. Spaces at both ends and everything from the # are dropped, while the double space
    /// inside "ok  then" and non-Latin letters are kept.
    /// </summary>
    [Theory]
    [InlineData("12 text Привет мир", "Привет мир")]
    [InlineData("1.5s text こんにちは", "こんにちは")]
    [InlineData("3 TEXT  ok  then  # a comment", "ok  then")]
    public void A_script_line_types_text_as_written(string line, string typed)
    {
        var script = Tevo.Engine.Input.InputScript.Parse(line);
        Assert.Empty(script.parseErrors);
        var e = Assert.Single(script.events).evt;
        Assert.Equal(Tevo.Engine.Input.InputEventKind.Text, e.kind);
        Assert.Equal(typed, e.name);
    }

    /// <summary>
    /// A missing text is collected in parseErrors rather than thrown, so the caller has to look
    /// there.
    /// </summary>
    [Fact]
    public void A_text_line_without_text_is_reported()
    {
        var script = Tevo.Engine.Input.InputScript.Parse("4 text");
        Assert.Single(script.parseErrors);
    }
}

public class ZenSwipeTests
{
    /// <summary>
    /// The tutorial flag is set after the scene load, which provides the manager, and before the
    /// title state, where it decides whether Zen is allowed.
    /// </summary>
    static (CoreWorld w, GuiTitleScreen title) Title(bool tutorialComplete)
    {
        var w = new CoreWorld();
        w.LoadMainScene();
        Tevo.Goals.TutorialManager.Instance!.tutorialComplete = tutorialComplete;
        CoreWorld.States.ChangeGameState(GameState.Intro, 0f);
        CoreWorld.States.ChangeGameState(GameState.TitleScreen, 0f);
        w.Step();
        return (w, GuiTitleScreen.Instance!);
    }

    /// <summary>
    /// Places the panel where the title will read a drag value of d, then steps once so that it
    /// does. Zen lies to the left, hence the minus sign. With a width of 1000 and a scale of 0.5, d
    /// = 0.2 gives x = -100.
    /// </summary>
    static void DragTo(CoreWorld w, GuiTitleScreen title, float d)
    {
        title.dragPanelTransform!.localPosition = new Vector3(-d * GUIManager.ScreenSizeUI.X * title.swipeDistanceScale, 0f, 0f);
        w.Step();
    }

    /// <summary>
    /// The picture changes ahead of the mode: at 0.4 the Zen widget is already full and the
    /// standard one gone, but zenModeActive turns on only past the half. The drag state depends on
    /// where the drag came from, so 0.2 on the way in is DraggingToZen and 0.3 on the way back is
    /// DraggingFromZen.
    /// </summary>
    [Fact]
    public void Half_a_screen_of_drag_reaches_Zen_and_crossing_half_way_switches_it_on_and_off()
    {
        var (w, title) = Title(tutorialComplete: true);
        using var _w = w;
        Assert.True(title.zenModeAllowed);
        DragTo(w, title, 0.2f);
        Assert.Equal(GuiTitleScreen.DragState.DraggingToZen, title.currentDragState);
        Assert.False(CoreWorld.States.zenModeActive);
        DragTo(w, title, 0.4f);
        Assert.Equal(0f, title.titlePanel!.alpha, 3);
        Assert.Equal(0f, title.standardModeWidget!.alpha, 3);
        Assert.Equal(1f, title.zenModeWidget!.alpha, 3);
        DragTo(w, title, 0.6f);
        Assert.True(CoreWorld.States.zenModeActive);
        DragTo(w, title, 1f);
        Assert.Equal(1f, title.dragValue, 3);
        Assert.Equal(GuiTitleScreen.DragState.InZen, title.currentDragState);
        DragTo(w, title, 0.3f);
        Assert.False(CoreWorld.States.zenModeActive);
        Assert.Equal(GuiTitleScreen.DragState.DraggingFromZen, title.currentDragState);
        DragTo(w, title, 0f);
        Assert.Equal(GuiTitleScreen.DragState.InStandard, title.currentDragState);
    }

    /// <summary>
    /// The hint fades in a straight line, alpha = 1 - 7.5 * d, down to 0 at 2/15. For d = 0.1 that
    /// is 1 - 0.75 = 0.25.
    /// </summary>
    [Theory]
    [InlineData(2f / 15f, 0f)]
    [InlineData(0.1f, 0.25f)]
    [InlineData(0f, 1f)]
    public void The_swipe_hint_is_gone_from_two_fifteenths_of_the_way(float d, float alpha)
    {
        var (w, title) = Title(tutorialComplete: true);
        using var _w = w;
        // Lands slightly off the target first, so that the second drag is a real change of
        // position even when d is 0.
        DragTo(w, title, d + 0.0001f);
        DragTo(w, title, d);
        Assert.Equal(alpha, title.zenSwipeWidget!.alpha, 2);
    }

    /// <summary>
    /// The start button stays available, so a player without the tutorial can still begin a run.
    /// </summary>
    [Fact]
    public void Without_the_tutorial_there_is_no_Zen_area_and_no_menu()
    {
        var (w, title) = Title(tutorialComplete: false);
        using var _w = w;
        Assert.False(title.zenModeAllowed);
        Assert.False(title.zenModeWidget!.gameObject.activeSelf);
        Assert.False(title.menuButton!.activeSelf);
        Assert.True(title.startButton!.activeInHierarchy);
    }

    /// <summary>
    /// No swipe comes first, so ZenModeStart has to switch Zen mode on itself as well as start the
    /// game. The wait lets the title finish moving in.
    /// </summary>
    [Fact]
    public void The_Zen_start_control_begins_a_Zen_ride()
    {
        var (w, title) = Title(tutorialComplete: true);
        using var _w = w;
        w.StepSecondsUnscaled(0.6f);
        title.ZenModeStart();
        Assert.Equal(GameState.Gameplay, GameStateManager.currentGameState);
        Assert.True(CoreWorld.States.zenModeActive);
    }
}

public class ScreenBlurTests
{
    /// <summary>
    /// The blur flag is set before the caller runs Show, so the transition starts with its blur
    /// request in place.
    /// </summary>
    static GuiScreen BlurredScreen(string name)
    {
        var go = new GameObject(name);
        var screen = go.AddComponent<GuiScreen>();
        screen.screenTransition.useBlur = true;
        return screen;
    }

    /// <summary>
    /// Alone, the first screen eases its blur request up and is about half way after 0.25 seconds.
    /// The second opens over a blur that is already full, so its request is 1 within three steps; a
    /// ramp from 0 would ask for less than is already there. On Hide it eases down again.
    /// </summary>
    [Fact]
    public void A_blurred_screen_over_a_full_blur_holds_it_full_and_a_screen_that_goes_lets_it_go()
    {
        using var w = new CoreWorld();
        w.LoadMainScene();
        var blur = Tevo.Presentation.CameraScript.Instance!.GetComponent<Tevo.Presentation.Blur>();
        Assert.NotNull(blur);
        var first = BlurredScreen("Pause");
        var second = BlurredScreen("Settings");
        first.screenTransition.Show(-1f);
        w.StepSecondsUnscaled(0.25f);
        Assert.InRange(first.screenTransition.blurRequest!.scale, 0.3f, 0.7f);
        w.StepSecondsUnscaled(0.4f);
        Assert.Equal(1f, blur!.scale);

        second.screenTransition.Show(-1f);
        w.Step(3);
        Assert.Equal(1f, second.screenTransition.blurRequest!.scale);
        w.StepSecondsUnscaled(0.6f);
        Assert.Equal(1f, second.screenTransition.blurRequest.scale);
        second.screenTransition.Hide(-1f);
        w.StepSecondsUnscaled(0.25f);
        Assert.InRange(second.screenTransition.blurRequest.scale, 0.3f, 0.7f);

        // The screen is switched off without Hide, so no closing transition lowers its request. It
        // must drop to 0 within the SetActive call itself, as no step follows, or the blur would
        // stay behind a screen that is gone.
        first.gameObject.SetActive(false);
        Assert.Equal(0f, first.screenTransition.blurRequest.scale);
    }
}
