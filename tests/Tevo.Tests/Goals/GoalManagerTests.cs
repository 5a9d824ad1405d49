/*
 * Checks what GoalManager does with its list of levels, three goals to each: the skip price,
 * saving and loading, levelling up, offering a skip, and when goals are evaluated. The small
 * builders make goals and levels, which a test puts into goalLevels before it sets currentLevel or
 * calls the manager. Progress travels through the static GoalsWorld.profile as one number per
 * goal. Most tests need no clock; the evaluation test and the skip dialog step the world, because
 * they wait on time or on a coroutine.
 */
using Tevo.Core;
using Tevo.Engine.Loop;
using Tevo.Goals;
using Tevo.Interface;
using Tevo.Rider;
using Kind = Tevo.Goals.Goal.Type;

namespace Tevo.Tests.Goals;

public class GoalManagerTests
{
    static Goal Value(int target, StatValue.Type stat = StatValue.Type.Coins) =>
        new() { name = "collect", type = Kind.ValueReached, stat = new StatValue { type = stat }, targetValue = target };

    /// <summary>
    /// The 1 is a mask for score event 0, not event 1. With no landing required, the goal completes
    /// as soon as that trick is reported.
    /// </summary>
    static Goal Flip() => new() { name = "flip", type = Kind.TrickPerformed, trickIndices = [1], landingRequired = false };

    static GoalLevel Level(params Goal[] goals) => new() { goals = goals };

    /// <summary>
    /// Builds new Goal objects for each level, so completing a goal in one level leaves the others
    /// untouched.
    /// </summary>
    static GoalLevel[] Levels(int count)
    {
        var list = new GoalLevel[count];
        for (int i = 0; i < count; i++) list[i] = Level(Value(100), Value(200), Flip());
        return list;
    }

    /// <summary>
    /// The price steps up after levels 15, 30 and 45; the rows sit on both sides of each step, so
    /// moving one by a single level fails here.
    /// </summary>
    [Theory]
    [InlineData(0, 500)]
    [InlineData(15, 500)]
    [InlineData(16, 1000)]
    [InlineData(30, 1000)]
    [InlineData(31, 2000)]
    [InlineData(45, 2000)]
    [InlineData(46, 3500)]
    [InlineData(59, 3500)]
    public void The_skip_price_rises_with_the_level(int level, int price)
    {
        using var w = new GoalsWorld();
        w.goals.currentLevel = level;
        Assert.Equal(price, w.goals.goalSkipPrice);
    }

    [Fact]
    public void Saving_writes_shown_unshown_and_progress_and_loading_restores_them()
    {
        using var w = new GoalsWorld();
        w.goals.goalLevels = Levels(5);
        w.goals.currentLevel = 3;
        var goals = w.goals.currentGoalLevel!.goals;
        goals[0].complete = true;
        goals[0].addedToLevel = true;
        goals[1].complete = true;
        goals[2].progressValue = 7;
        w.goals.SaveProgressToStatProfile();
        var p = GoalsWorld.profile;
        // Goal 1 is complete and shown (-2), goal 2 complete but not shown (-1), and goal 3 stores
        // its plain progress. Negative numbers are therefore taken and cannot mean progress.
        Assert.Equal((3, -2, -1, 7), (p.currentGoalLevel, p.goal1Progress, p.goal2Progress, p.goal3Progress));

        // New goals and level 0 leave nothing of the old state in the manager, so what is checked
        // below can only have come from the profile.
        w.goals.goalLevels = Levels(5);
        w.goals.currentLevel = 0;
        w.goals.LoadProgressFromStatProfile();
        var back = w.goals.currentGoalLevel!.goals;
        Assert.Equal(3, w.goals.currentLevel);
        Assert.Equal((true, true), (back[0].complete, back[0].addedToLevel));
        Assert.Equal((true, false), (back[1].complete, back[1].addedToLevel));
        Assert.False(back[2].complete);
    }

    [Fact]
    public void Every_level_done_writes_zeroes_and_stops_everything()
    {
        using var w = new GoalsWorld();
        w.goals.goalLevels = Levels(2);
        // With two levels, index 2 is one past the last: that is how the manager marks the whole
        // list as done.
        w.goals.currentLevel = 2;
        // Nine is a multiple of three and would otherwise offer a skip, so showGoalSkip being
        // false below comes from the list being done.
        w.goals.currentFailedAttempts = 9;
        w.goals.SaveProgressToStatProfile();
        Assert.Equal((0, 0, 0), (GoalsWorld.profile.goal1Progress, GoalsWorld.profile.goal2Progress, GoalsWorld.profile.goal3Progress));
        Assert.True(w.goals.goalsComplete);
        Assert.False(w.goals.updateRequired);
        Assert.False(w.goals.showGoalSkip);
        Assert.False(w.goals.LevelUp());
        Assert.Equal(6, w.goals.completedGoalCount);
        // There is no current level to hand these calls to; the test passes as long as they do not
        // throw.
        w.goals.TrickPerformed(0);
        w.goals.UpdateGoals();
    }

    [Fact]
    public void The_completed_goal_count_is_three_a_level_plus_the_current_ones()
    {
        using var w = new GoalsWorld();
        w.goals.goalLevels = Levels(10);
        w.goals.currentLevel = 4;
        w.goals.currentGoalLevel!.goals[1].complete = true;
        // Four levels below the current one give 4 * 3 = 12, plus one complete now. The earlier
        // goals are not marked complete here, so the count goes by level number and not by their
        // flags.
        Assert.Equal(13, w.goals.completedGoalCount);
    }

    [Fact]
    public void Level_up_needs_all_three_goals()
    {
        using var w = new GoalsWorld();
        w.goals.goalLevels = Levels(3);
        var goals = w.goals.currentGoalLevel!.goals;
        goals[0].complete = goals[1].complete = true;
        Assert.False(w.goals.LevelUp());
        goals[2].complete = true;
        // With the third goal done the manager reports an update, but currentLevel moves only when
        // LevelUp is called; its result says whether it moved.
        Assert.True(w.goals.updateRequired);
        Assert.True(w.goals.LevelUp());
        Assert.Equal(1, w.goals.currentLevel);
    }

    [Fact]
    public void The_skip_is_offered_at_the_end_of_every_third_run_without_progress()
    {
        using var w = new GoalsWorld();
        w.goals.goalLevels = Levels(3);
        var offered = new List<bool>();
        for (int run = 1; run <= 7; run++)
        {
            w.goals.UpdateFailedAttempts();
            offered.Add(w.goals.showGoalSkip);
        }
        // Offered after runs 3 and 6 and withdrawn after the next one, so turning the offer down
        // brings it back three runs later.
        Assert.Equal(new[] { false, false, true, false, false, true, false }, offered);
        w.goals.currentGoalLevel!.goals[0].complete = true;
        w.goals.UpdateFailedAttempts();
        // The count stood at 7. A goal completed since then starts it over, and this update leaves
        // it at 1, not 8 or 0.
        Assert.Equal(1, w.goals.currentFailedAttempts);
    }

    [Fact]
    public void Evaluation_runs_every_half_second_of_play_and_never_in_zen_or_on_other_screens()
    {
        using var w = new GoalsWorld();
        w.goals.goalLevels = [Level(Value(1000), Value(2000), Flip())];
        w.goals.Init();
        GameStateManager.currentGameState = GameState.Gameplay;
        GoalsWorld.run.coinsCollected = 40;
        // A step of 0.6 seconds is longer than the half-second interval, so at least one
        // evaluation falls inside it.
        w.core.world.StepSeconds(0.6f);
        Assert.Equal(40, w.goals.currentGoalLevel!.goals[0].progressValue);

        // The coins go up to 60 before the pause, so a single evaluation on the wrong screen would
        // show as 60.
        GoalsWorld.run.coinsCollected = 60;
        GameStateManager.currentGameState = GameState.Pause;
        w.core.world.StepSeconds(0.6f);
        Assert.Equal(40, w.goals.currentGoalLevel!.goals[0].progressValue);

        GameStateManager.currentGameState = GameState.Gameplay;
        w.states.zenModeActive = true;
        w.core.world.StepSeconds(0.6f);
        // The only event in the list has index 0, the one Flip() waits for. In zen mode neither
        // the clock nor this trick may reach the goals.
        w.scores.scoreEvents = [new ScoreEvent { id = "flip", type = ScoreEvent.Type.Silent }];
        w.scores.TriggerScoreEvent("flip", false);
        Assert.Equal(40, w.goals.currentGoalLevel!.goals[0].progressValue);
        Assert.False(w.goals.currentGoalLevel!.goals[2].complete);

        w.states.zenModeActive = false;
        // The same trigger now completes the goal without stepping the world: tricks are passed on
        // at once and do not wait for the half-second evaluation.
        w.scores.TriggerScoreEvent("flip", false);
        Assert.True(w.goals.currentGoalLevel!.goals[2].complete);
    }

    [Fact]
    public void Init_resets_incomplete_goals_and_completes_manual_ones()
    {
        using var w = new GoalsWorld();
        var manual = new Goal { name = "m", type = Kind.Manual };
        var value = Value(5);
        value.progressValue = 3;
        w.goals.goalLevels = [Level(manual, value, Flip())];
        w.goals.Init();
        // A manual goal has nothing to measure, and Init marks it complete so that it cannot hold
        // up the level. The value goal's leftover 3 goes back to 0.
        Assert.True(manual.complete);
        Assert.Equal(0, value.progressValue);
    }

    [Fact]
    public void A_manual_goal_completes_by_name_and_an_unknown_name_is_an_error()
    {
        using var w = new GoalsWorld();
        var manual = new Goal { name = "wave", type = Kind.Manual };
        w.goals.goalLevels = [Level(manual, Value(5), Flip())];
        // Init is not called in this test, since it would complete the manual goal before its name
        // is tried.
        w.goals.CompleteManualGoal("wave");
        Assert.True(manual.complete);
        w.goals.CompleteManualGoal("dance");
        Assert.True(Log.Contains("No goal matching name 'dance'", LogLevel.Error));
    }

    [Fact]
    public void A_preview_build_with_a_fresh_profile_plays_the_preview_list_with_coins_to_spend()
    {
        using var w = new GoalsWorld();
        w.goals.isPressBuild = true;
        w.goals.goalLevelsPress = Levels(2);
        w.goals.goalLevels = Levels(60);
        GoalsWorld.profile.coins = 12;
        w.goals.LoadProgressFromStatProfile();
        Assert.Equal(GoalManager.GoalListType.Press, w.goals.goalListType);
        // The coins are set to 10000, not added to: 12 before does not give 10012.
        Assert.Equal(10000, GoalsWorld.profile.coins);
        // A profile that already names the release list keeps it, even in a preview build.
        GoalsWorld.profile.goalListType = 1;
        w.goals.LoadProgressFromStatProfile();
        Assert.Equal(GoalManager.GoalListType.Release, w.goals.goalListType);
    }

    static DialogBox Dialog(GoalsWorld w)
    {
        var dialog = new Tevo.Engine.Scene.GameObject("Dialog").AddComponent<DialogBox>();
        // Gives the new component one step before a skip asks for it.
        w.core.Step();
        return dialog;
    }

    /// <summary>
    /// At level 0 the price is 500: 600 leaves 100 when confirmed, and 499 is one coin short.
    /// </summary>
    [Theory]
    [InlineData(true, 600, 100, true)]
    [InlineData(false, 600, 600, false)]
    [InlineData(true, 499, 499, false)]
    public void A_skip_takes_the_price_and_completes_the_goal_only_when_confirmed_and_affordable(bool confirm, int coins, int coinsAfter, bool skipped)
    {
        using var w = new GoalsWorld();
        var dialog = Dialog(w);
        w.goals.goalLevels = Levels(3);
        GoalsWorld.profile.coins = coins;
        w.goals.StartCoroutine(GoalDialogs.SkipGoal(w.goals, 1));
        // SkipGoal is a coroutine, so it needs steps to bring up its dialog and, after the answer,
        // more steps to act on it.
        w.core.Step(3);
        Assert.Equal(coins >= 500 ? DialogBox.Type.Confirm : DialogBox.Type.Dismiss, dialog.shownType);
        // Without enough coins there is only a notice to dismiss and nothing to answer, so the
        // confirm value plays no part in that row.
        if (coins >= 500)
        {
            Assert.Equal("skip_goal_dialog_title", dialog.title);
            if (confirm) dialog.ResponsePositive();
            else dialog.ResponseNegative();
            w.core.Step(3);
        }
        Assert.Equal(coinsAfter, GoalsWorld.profile.coins);
        Assert.Equal(skipped, w.goals.currentGoalLevel!.goals[1].complete);
    }
}
