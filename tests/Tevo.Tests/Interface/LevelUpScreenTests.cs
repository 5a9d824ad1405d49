/*
 * Drives the level screen through a finished run and checks its goal rows, stars, level change,
 * rider announcement and goal skips, then the text formatting of stat labels. LevelUpWorld
 * prepares input, sound and game states around a CoreWorld. A test sets the level, goals and coins
 * first and then calls ShowLevelScreen, because the screen works from what it finds on opening.
 * After that, time is stepped in unscaled seconds and the animations are read at chosen moments.
 * Goals, screen and stats are singletons of the loaded scene, so they can be used only while a
 * LevelUpWorld is alive.
 */
using Tevo.Core;
using Tevo.Engine.Audio;
using Tevo.Engine.Input;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.Engine.UI;
using Tevo.Goals;
using Tevo.Interface;
using Tevo.Rider;
using Tevo.Tests.Core;

namespace Tevo.Tests.Interface;

/// <summary>The shipped level screen over the main scene, after a run that ended in game over; sound goes to a recorder.</summary>
public sealed class LevelUpWorld : IDisposable
{
    /// <summary>
    /// Created before the constructor body runs, so the static settings made there apply to this
    /// world and are in place when its main scene loads.
    /// </summary>
    public readonly CoreWorld core = new();
    public readonly RecordingSoundBackend sounds = new();

    public LevelUpWorld(bool mouse = false)
    {
        // As the desktop host reports one, before the interface picks its control scheme.
        InputSystem.mousePresent = mouse;
        GameStateManager.startedFromSplash = true;
        SoundBank.Clear();
        SoundBank.cacheFolder = "";
        SoundSystem.SetBackend(sounds);
        // Silent clips registered under these ids let the recorder count plays without real sound
        // files.
        foreach (var id in new[] { GuiLevelUp.StarSound, "TrickLandLarge" })
            SoundBank.Add(new SoundClip(id, new short[400], 1000, 1, false, 1f, SoundSystem.SfxCategory));
        core.LoadMainScene();
        // Walks the states in order without delay, so that the level screen is asked for from game
        // over, as after a real run.
        foreach (var s in new[] { GameState.Intro, GameState.TitleScreen, GameState.Gameplay, GameState.GameOver }) CoreWorld.States.ChangeGameState(s, 0f);
        core.Step();
        // Drops what loading logged, so that a test looking for one message finds only those from
        // its own steps.
        Log.ClearRecent();
    }

    public static GoalManager Goals => GoalManager.Instance!;
    public static GuiLevelUp Screen => GuiLevelUp.Instance!;
    /// <summary>
    /// Follows currentLevel: read it after setting the level. An array kept in a local stays with
    /// the old level when the level rises.
    /// </summary>
    public static Goal[] Current => Goals.currentGoalLevel!.goals;

    /// <summary>Asks for the level screen as the end of a run does, and lets its first frames run.</summary>
    public void ShowLevelScreen()
    {
        CoreWorld.States.ChangeGameState(GameState.LevelUp, 0f);
        core.Step(2);
    }

    public void Seconds(float s) => core.StepSecondsUnscaled(s);

    /// <summary>A press and release of one key through the devices' queue.</summary>
    public void Key(Key key)
    {
        // Frames are stepped between press and release, so the two are not handled as one batch.
        InputSystem.queue.KeyDown(key);
        core.Step(2);
        InputSystem.queue.KeyUp(key);
        core.Step(2);
    }

    /// <summary>A mouse click on the middle of a widget through the devices' queue: hover, press and release.</summary>
    public void Click(GameObject target)
    {
        // Fails with a clear message when the world was made without a mouse, instead of leaving a
        // click that has no effect.
        Assert.True(UICamera.first!.useMouse, "the world was made without a mouse");
        var at = UICamera.first!.WorldToScreen(target.transform.position);
        InputSystem.queue.PointerMove(at);
        // A person rests the pointer on the button a moment before pressing.
        core.StepSecondsUnscaled(0.5f);
        // Confirms that the target itself is hit at this point; a panel lying over it would take
        // the click.
        Assert.Same(target, UICamera.Raycast(at));
        InputSystem.queue.PointerDown(PointerButton.Left, at);
        core.Step(2);
        InputSystem.queue.PointerUp(PointerButton.Left, at);
        core.Step(2);
    }

    public void Dispose()
    {
        // The world goes first, then the static sound bank it played from is emptied, so the next
        // test does not inherit its clips.
        core.Dispose();
        SoundBank.Clear();
        SoundBank.cacheFolder = null;
    }
}

public class LevelUpScreenTests
{
    /// <summary>
    /// In the checks below a currentAnimationValue of 0 means not played and 1 means played to the
    /// end; delay holds an animation's place in the turn.
    /// </summary>
    static GuiAnimation Anim(UIRow row, string name) => row.animations!.GetAnimation(name)!;

    static GuiAnimation StarAnim(int i) => LevelUpWorld.Screen.goalList!.stars[i].animation!.GetAnimation(GoalList.CompleteAnimation)!;

    [Fact]
    public void Two_goals_done_at_level_four_animate_rows_and_stars_in_turn_and_Next_ends_the_run()
    {
        using var w = new LevelUpWorld();
        // Levels are indexed from zero, so index 3 is shown as "Level 4".
        LevelUpWorld.Goals.currentLevel = 3;
        var goals = LevelUpWorld.Current;
        goals[0].complete = goals[2].complete = true;
        w.ShowLevelScreen();
        Assert.Equal(GameState.LevelUp, GameStateManager.currentGameState);
        var screen = LevelUpWorld.Screen;
        var rows = screen.goalList!.goals.rows;
        Assert.Equal(3, rows.Count);
        Assert.Equal("Level 4", screen.goalList.level.label!.text);
        Assert.True(screen.goalList.medal.obj!.activeSelf);

        w.Seconds(1.05f);
        // The screen marks the completed goals as counted towards the level; the open goal stays
        // unmarked.
        Assert.True(goals[0].addedToLevel && goals[2].addedToLevel && !goals[1].addedToLevel);
        Assert.Equal(0f, Anim(rows[0], GoalList.CompleteAnimation).delay, 3);
        Assert.Equal(0.2f, Anim(rows[2], GoalList.CompleteAnimation).delay, 3);
        // Stars fill by the number of goals done, not by row: goals 0 and 2 light stars 0 and 1,
        // the second 0.1 s later.
        Assert.Equal(0f, StarAnim(0).delay, 3);
        Assert.Equal(0.1f, StarAnim(1).delay, 3);
        Assert.Equal(2, screen.startCompleteCount);
        // Two stars share one sound; the count is still one when both have finished.
        Assert.Equal(1, w.sounds.Count(GuiLevelUp.StarSound));

        w.Seconds(2f);
        // Two of three goals are not enough to raise the level.
        Assert.Equal(3, LevelUpWorld.Goals.currentLevel);
        Assert.Equal(1f, Anim(rows[0], GoalList.CompleteAnimation).currentAnimationValue);
        Assert.Equal(0f, Anim(rows[1], GoalList.CompleteAnimation).currentAnimationValue);
        Assert.True(screen.nextButton.button!.isEnabled);
        Assert.Equal(1, w.sounds.Count(GuiLevelUp.StarSound));

        screen.NextButtonPressed();
        w.core.Step(2);
        Assert.Equal(GameState.EndOfRun, GameStateManager.currentGameState);
    }

    [Fact]
    public void Asked_for_by_the_home_button_Next_returns_to_the_title_instead()
    {
        using var w = new LevelUpWorld();
        LevelUpWorld.Goals.currentLevel = 3;
        // One goal leaves the level where it is, so resetOnNext alone decides between the title
        // and the end of the run.
        LevelUpWorld.Current[1].complete = true;
        w.ShowLevelScreen();
        // Set right after the request, as the home button does.
        LevelUpWorld.Screen.resetOnNext = true;
        w.Seconds(2.5f);
        LevelUpWorld.Screen.NextButtonPressed();
        w.Seconds(2f);
        Assert.Equal(GameState.TitleScreen, GameStateManager.currentGameState);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_third_goal_raises_the_level_and_announces_the_rider_it_unlocks_unless_coins_bought_it(bool boughtWithCoins, bool announced)
    {
        using var w = new LevelUpWorld();
        var goals = LevelUpWorld.Goals;
        goals.currentLevel = 3;
        var oskel = CharacterManager.Instance!.characters[(int)Character.Type.Oskel].characterStats;
        // unlockLevel uses the shown numbering: raising index 3 to 4 reaches level 5, which is
        // where this rider unlocks.
        Assert.Equal(5, oskel.unlockLevel);
        if (boughtWithCoins) StatsManager.Instance!.statsProfile.oskelByCoins = 1;
        var current = LevelUpWorld.Current;
        // Two goals count as done on an earlier visit, so the screen starts with two stars and
        // only the third goal is new.
        current[0].complete = current[0].addedToLevel = true;
        current[1].complete = current[1].addedToLevel = true;
        current[2].complete = true;
        w.ShowLevelScreen();
        var screen = LevelUpWorld.Screen;
        Assert.Equal(2, screen.startCompleteCount);
        var show = screen.guiScreen!.GetAnimationSequence(GuiLevelUp.ShowNewLevel)!;

        // The star of the third goal, then the old level goes.
        w.Seconds(1.05f);
        // The only new star comes first in the turn, so it has no delay although it is the third.
        Assert.Equal(0f, StarAnim(2).delay, 3);
        w.Seconds(2.5f);
        // The stored level rises before the display does: with a rider to announce, the label
        // still reads "Level 4" until Next is pressed.
        Assert.Equal(4, goals.currentLevel);
        var unlocked = CoreWorld.Lines("Oskel unlocked at level 5", LogLevel.Info);
        if (announced)
        {
            Assert.Equal((int)Character.Type.Oskel, screen.newCharacterIndex);
            Assert.True(screen.characterChange.obj!.activeSelf);
            Assert.Equal("He's joined you on the mountain!", screen.characterChangeMessageLabel!.text);
            Assert.Equal("Oskel", screen.characterChange.label!.text);
            // Reported, then waiting on Next before the new level shows.
            Assert.Single(unlocked);
            Assert.Equal(0f, show.animations[0].currentAnimationValue);
            Assert.Equal("Level 4", screen.goalList!.level.label!.text);
            Assert.True(screen.nextButton.button!.isEnabled);
            // Extra time shows that the announcement does not go away by itself; Next here closes
            // it and stays on the level screen.
            w.Seconds(3f);
            Assert.Equal(GameState.LevelUp, GameStateManager.currentGameState);
            screen.NextButtonPressed();
            w.Seconds(1.5f);
            Assert.False(screen.characterChange.obj.activeSelf);
        }
        else
        {
            // -1 stands for no rider to announce. The new level then appears without a press.
            Assert.Equal(-1, screen.newCharacterIndex);
            Assert.Empty(unlocked);
            Assert.False(screen.characterChange.obj!.activeSelf);
        }
        w.Seconds(1f);
        Assert.Equal(1f, show.animations[0].currentAnimationValue);
        Assert.Equal("Level 5", screen.goalList!.level.label!.text);
        Assert.Equal(0, screen.startCompleteCount);
        // An alpha of 51 out of 255 is 0.2, the dimmed look of a star not yet earned; the new
        // level starts with none.
        Assert.All(screen.goalList.stars, s => Assert.Equal(0.2f, s.sprite!.color.A / 255f, 2));
        screen.NextButtonPressed();
        w.core.Step(2);
        Assert.Equal(GameState.EndOfRun, GameStateManager.currentGameState);
    }

    /// <summary>
    /// The levels left are counted from the shown level: index 0 is level 1, and 2 to go means a
    /// rider at level 3; index 1 gives the same rider with the singular text. Index 4 is level 5,
    /// whose rider is already earned, so the count runs on to level 8.
    /// </summary>
    [Theory]
    [InlineData(0, false, "2 levels to go")]
    [InlineData(1, true, "1 level to go")]
    [InlineData(4, true, "3 levels to go")]
    public void The_medal_shows_from_the_second_level_and_the_levels_left_to_the_next_rider_read_right(int level, bool medal, string remaining)
    {
        using var w = new LevelUpWorld();
        LevelUpWorld.Goals.currentLevel = level;
        LevelUpWorld.Current[0].complete = true;
        w.ShowLevelScreen();
        var screen = LevelUpWorld.Screen;
        Assert.Equal(medal, screen.goalList!.medal.obj!.activeSelf);
        Assert.Equal(remaining, screen.nextCharacter.label!.text);
        Assert.True(screen.nextCharacterIcon!.activeSelf);
        Assert.False(screen.endGameIcon!.activeSelf);
    }

    [Fact]
    public void With_every_rider_earned_the_end_icon_counts_the_levels_left_of_the_release_list()
    {
        using var w = new LevelUpWorld();
        var goals = LevelUpWorld.Goals;
        // On the last level of the list that level itself is still to be done, so the count is 1
        // and not 0.
        goals.currentLevel = goals.goalLevels.Length - 1;
        LevelUpWorld.Current[0].complete = true;
        w.ShowLevelScreen();
        var screen = LevelUpWorld.Screen;
        Assert.True(screen.endGameIcon!.activeSelf);
        Assert.False(screen.nextCharacterIcon!.activeSelf);
        Assert.Equal("1 level to go", screen.nextCharacter.label!.text);
    }

    [Fact]
    public void A_skip_offer_shows_the_buttons_of_open_goals_and_a_confirmed_skip_animates_that_goal_as_done()
    {
        using var w = new LevelUpWorld(mouse: true);
        var goals = LevelUpWorld.Goals;
        goals.currentLevel = 2;
        // One short of the limit: this run adds the last failed attempt, because its only
        // completed goal was already counted earlier.
        goals.currentFailedAttempts = goals.maxFailedAttempts - 1;
        StatsManager.Instance!.statsProfile.coins = 5000;
        var current = LevelUpWorld.Current;
        current[1].complete = current[1].addedToLevel = true;
        w.ShowLevelScreen();
        Assert.Equal(GameState.LevelUp, GameStateManager.currentGameState);
        Assert.True(goals.showGoalSkip);
        var rows = LevelUpWorld.Screen.goalList!.goals.rows;
        w.Seconds(2f);
        Assert.Equal(1f, Anim(rows[0], GoalList.SkipAnimation).currentAnimationValue);
        // The finished goal's row gets no skip button.
        Assert.Equal(0f, Anim(rows[1], GoalList.SkipAnimation).currentAnimationValue);
        Assert.Equal(1f, Anim(rows[2], GoalList.SkipAnimation).currentAnimationValue);

        w.Click(rows[2].transform.Find("Skip")!.gameObject);
        w.Seconds(0.6f);
        var dialog = DialogBox.Instance!;
        dialog.ResponsePositive();
        w.Seconds(0.2f);
        // Accepting the dialog takes the price and completes the goal; the screen then plays the
        // same completion as for an earned goal.
        Assert.Equal(5000 - goals.goalSkipPrice, StatsManager.Instance.statsProfile.coins);
        Assert.True(current[2].complete);
        w.Seconds(2f);
        Assert.True(current[2].addedToLevel);
        // The goal counted earlier plus the skipped one.
        Assert.Equal(2, LevelUpWorld.Screen.startCompleteCount);
        Assert.Equal(0f, Anim(rows[2], GoalList.SkipAnimation).currentAnimationValue);
        Assert.Equal(1f, Anim(rows[2], GoalList.CompleteAnimation).currentAnimationValue);
    }

    /// <summary>The level screen of a run after three without progress, with too few coins for a skip.</summary>
    static LevelUpWorld SkipOfferWithoutCoins()
    {
        var w = new LevelUpWorld(mouse: true);
        var goals = LevelUpWorld.Goals;
        goals.currentLevel = 2;
        goals.currentFailedAttempts = goals.maxFailedAttempts - 1;
        // Too few coins for a skip, so pressing one brings a notice that can only be dismissed.
        // The caller owns the returned world and disposes it.
        StatsManager.Instance!.statsProfile.coins = 120;
        w.ShowLevelScreen();
        Assert.True(goals.showGoalSkip);
        w.Seconds(2.5f);
        return w;
    }

    [Fact]
    public void Space_on_the_level_screen_presses_Next_not_a_skip()
    {
        using var w = SkipOfferWithoutCoins();
        w.Key(Key.Space);
        w.Seconds(0.6f);
        // No dialog and a move to the end of the run together prove that Space went to Next while
        // skip buttons were on show.
        Assert.False(DialogBox.Instance!.IsShown);
        Assert.Equal(GameState.EndOfRun, GameStateManager.currentGameState);
    }

    [Theory]
    [InlineData("Enter")]
    [InlineData("Space")]
    [InlineData("OK")]
    public void The_not_enough_coins_notice_is_closed_by_its_answer_and_nothing_is_bought(string answer)
    {
        using var w = SkipOfferWithoutCoins();
        var rows = LevelUpWorld.Screen.goalList!.goals.rows;
        w.Click(rows[0].transform.Find("Skip")!.gameObject);
        w.Seconds(0.8f);
        var dialog = DialogBox.Instance!;
        Assert.True(dialog.IsShown);
        // With a single answer, Enter and Space both have to close the notice, just as a click on
        // its button does.
        Assert.Equal(DialogBox.Type.Dismiss, dialog.shownType);

        // The pointer still rests where the skip button lies under the notice.
        if (answer == "OK") w.Click(dialog.buttonDismissObj!);
        else w.Key(answer == "Enter" ? Key.Enter : Key.Space);
        w.Seconds(1f);
        Assert.False(dialog.IsShown);
        Assert.False(dialog.panelObj!.activeSelf);
        // Still on the level screen with the coins untouched: the answer reached neither Next nor
        // the skip button behind the notice.
        Assert.Equal(GameState.LevelUp, GameStateManager.currentGameState);
        Assert.Equal(120, StatsManager.Instance!.statsProfile.coins);
        Assert.False(LevelUpWorld.Current[0].complete);

        // The screen behind answers again once the notice has gone; Enter takes Next with the pointer off the buttons.
        InputSystem.queue.PointerMove(new Microsoft.Xna.Framework.Vector2(5, 5));
        w.Key(Key.Enter);
        w.Seconds(0.6f);
        Assert.Equal(GameState.EndOfRun, GameStateManager.currentGameState);
    }
}

public class StatValueLabelTests
{
    /// <summary>
    /// A clock shows minutes and seconds and drops the hours: 3725 s is 1 h 2 min 5 s, giving
    /// "02:05", and 7265 s is 2 h 1 min 5 s, giving "01:05". Scaling comes before truncation, so 5
    /// × 0.5 = 2.5 shows as "2".
    /// </summary>
    [Theory]
    [InlineData(3725, true, 1f, true, "02:05")]
    [InlineData(7265, true, 1f, true, "01:05")]
    [InlineData(5, false, 0.5f, true, "2")]
    [InlineData(12345, false, 1f, true, "12,345")]
    [InlineData(12345, false, 1f, false, "12345")]
    public void The_value_shows_scaled_and_truncated_as_a_number_or_a_clock(int value, bool isTime, float scale, bool separator, string expected)
    {
        using var w = new CoreWorld();
        w.LoadMainScene();
        var label = new GameObject("Stat").AddComponent<StatValueLabel>();
        label.stat = new StatValue { scope = StatValue.Scope.AllTime, type = StatValue.Type.Score };
        label.stat.Set(value);
        label.isTime = isTime;
        label.scale = scale;
        label.useThousandSeperator = separator;
        Assert.Equal(expected, label.formattedValue);
    }

    [Fact]
    public void Prefix_and_suffix_are_text_keys_or_plain_text_and_every_label_is_written()
    {
        using var w = new CoreWorld();
        w.LoadMainScene();
        var go = new GameObject("Stat");
        var label = go.AddComponent<StatValueLabel>();
        var a = new GameObject("A").AddComponent<UILabel>();
        var b = new GameObject("B").AddComponent<UILabel>();
        label.labels = [a, b];
        label.stat = new StatValue { scope = StatValue.Scope.AllTime, type = StatValue.Type.Coins };
        label.stat.Set(1500);
        // "x " is no text key and is used as it stands, space included, while "levelup_next" is
        // looked up and becomes "Next". Nothing is put between the value and the suffix.
        label.prefix = "x ";
        label.suffix = "levelup_next";
        // Called once the fields are set, since the text is put together from their current values
        // and written to both labels.
        label.UpdateLabels();
        Assert.Equal("x 1,500Next", a.text);
        Assert.Equal(a.text, b.text);
    }
}
