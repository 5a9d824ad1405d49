using Tevo.Core;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.Engine.UI;
using Tevo.Interface;
using Tevo.Tests.Core;

namespace Tevo.Tests.Interface;

public class LocalisationTests
{
    const string Table = "KEY,English,German\n" +
        "greeting,Hello,Hallo\n" +
        "only_english,Snow,\n" +
        "start,Click to start,Klicken\n" +
        "start Mobile,Tap to start,\n" +
        "quoted,\"Commas, \"\"quotes\"\" and\\nlines\",\n";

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
        var rows = LocalizationCsv.Parse(File.ReadAllText(GameData.Path("text/Localization.csv")))!;
        Assert.Equal("English", rows[0][1]);
        foreach (var row in rows.Skip(1)) Assert.True(row.Length >= 2 && row[1].Trim().Length > 0, $"'{row[0]}' has no English text");
        Assert.Equal("Cancel", Localization.Get("dialog_dismiss_cancel"));
    }
}

public class AnimationRegistryTests
{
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
        w.Step(2);
        Assert.Equal(0f, Time.timeScale);
        float gameTime = Time.time;
        GUIManager.Instance!.ShowScreen(screen, true, -1f, 0.3f);
        w.StepSecondsUnscaled(0.25f);
        Assert.False(go.activeSelf);
        w.StepSecondsUnscaled(0.1f);
        Assert.True(go.activeSelf);
        Assert.True(GUIManager.Instance!.transitionsInProgress);
        w.StepSecondsUnscaled(0.6f);
        Assert.Equal(1f, screen.screenTransition.currentAnimationValue);
        Assert.Equal(gameTime, Time.time, 4);
        w.Step();
        Assert.False(GUIManager.Instance!.transitionsInProgress);
    }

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
