/*
 * Checks how a single Goal counts and describes itself, with GoalManager left out. Trick goals are
 * fed through TrickPerformed for each trick and TrickLanded at the landing; value goals read the
 * static run record when UpdateValue is called. Each test opens a GoalsWorld first, because a goal
 * takes its ignored tricks, rider state and statistics from that shared scene. ResetGoal sets the
 * starting point that streak and all-time goals count from, so it comes before the statistic
 * moves. Only the time limit and the completion message need the world stepped.
 */
using Tevo.Core;
using Tevo.Engine.Scene;
using Tevo.Goals;
using Tevo.Interface;
using Tevo.Localisation;
using Tevo.Rider;
using Frame = Tevo.Goals.Goal.TimeFrame;
using Kind = Tevo.Goals.Goal.Type;

namespace Tevo.Tests.Goals;

public class GoalTests
{
    // Tricks A, B, C and D are score events 0 to 3; D is one chain goals skip.
    const int A = 1, B = 2, C = 4, D = 8;

    /// <summary>
    /// Each step is a mask of tricks, so B | C is one step that either trick satisfies, while A, B
    /// are two steps in order.
    /// </summary>
    static Goal Chain(params int[] steps) => new() { type = Kind.TrickPerformed, trickIndices = steps };

    /// <summary>
    /// Turns a letter into an event index, A being 0, whereas the constants above are the masks for
    /// those indices (1 &lt;&lt; 0 is 1).
    /// </summary>
    static void Perform(Goal g, string tricks)
    {
        foreach (char t in tricks) g.TrickPerformed(t - 'A');
    }

    /// <summary>
    /// AAB shows that a repeat of the last step keeps the chain, ACB that another trick breaks it
    /// unless nonConsecutive is set. In BAB the early B is ignored while A is awaited. ABA
    /// completes at the B, and the A after it takes nothing back.
    /// </summary>
    [Theory]
    [InlineData("AB", false, "AAB", true)]
    [InlineData("AB", false, "ACB", false)]
    [InlineData("AB", true, "ACB", true)]
    [InlineData("AB", false, "ADB", true)] // D is skipped: it neither advances nor breaks
    [InlineData("AB", false, "BAB", true)]
    [InlineData("AB", false, "ABA", true)]
    [InlineData("ABA", false, "ABBA", true)]
    [InlineData("AB", false, "AC", false)]
    public void A_chain_advances_on_its_steps_keeps_a_repeat_and_breaks_on_anything_else(string steps, bool nonConsecutive, string tricks, bool performed)
    {
        using var w = new GoalsWorld();
        w.scores.ignoreTricks = D;
        // Turns the letters into step masks: "AB" becomes 1 and 2.
        var g = Chain(steps.Select(c => 1 << (c - 'A')).ToArray());
        g.nonConsecutive = nonConsecutive;
        g.landingRequired = false;
        Perform(g, tricks);
        Assert.Equal(performed, g.complete);
    }

    [Fact]
    public void A_skipped_trick_counts_when_a_step_names_it()
    {
        using var w = new GoalsWorld();
        w.scores.ignoreTricks = D | C;
        var g = Chain(A, D);
        g.landingRequired = false;
        Perform(g, "AD");
        Assert.True(g.complete);
        // The goal works with its own mask of ignored tricks: the scene's D | C less the D that a
        // step names, 12 without 8, which leaves 4. Otherwise the chain could not get past its
        // second step.
        Assert.Equal(C, g.ignoreTricks);
    }

    [Fact]
    public void Trick_31_never_matches_and_indices_from_32_share_the_low_bits()
    {
        using var w = new GoalsWorld();
        // Bit 31 is the sign bit, so this mask is a negative int, and trick 31 does not match it.
        // The cast needs unchecked because the constant is too large for an int.
        var g = Chain(unchecked((int)0x80000000));
        g.landingRequired = false;
        g.TrickPerformed(31);
        Assert.False(g.complete);
        var h = Chain(A);
        h.landingRequired = false;
        // C# uses only the low five bits of an int's shift count, so 1 << 32 equals 1 and trick 32
        // is taken for trick 0.
        h.TrickPerformed(32);
        Assert.True(h.complete);
    }

    [Theory]
    // landed, multiplier, points -> counted, chain still waiting
    [InlineData(true, 3, 500, true, false)]
    [InlineData(false, 3, 500, false, false)]
    [InlineData(true, 1, 500, false, true)]
    [InlineData(true, 3, 100, false, true)]
    public void A_performed_chain_counts_only_at_a_good_landing_that_meets_both_minimums(bool success, int multiplier, int points, bool counted, bool waiting)
    {
        using var w = new GoalsWorld();
        var g = Chain(A, B);
        g.minChainMultiplier = 2;
        g.minChainScore = 300;
        g.targetValue = 2;
        Perform(g, "AB");
        Assert.True(g.trickComplete);
        // A failed landing throws the performed chain away. A good landing below a minimum, here
        // multiplier 1 against 2 or 100 points against 300, does not count it but keeps it
        // waiting.
        g.TrickLanded(success, multiplier, points);
        Assert.Equal(counted ? 1 : 0, g.progressValue);
        Assert.Equal(waiting, g.trickComplete);
        Assert.Equal(0, g.trickStep);
        if (waiting)
        {
            // The tricks are not performed again: the waiting chain counts at the next landing
            // that meets both minimums.
            g.TrickLanded(true, 5, 1000);
            Assert.Equal(1, g.progressValue);
        }
    }

    [Fact]
    public void A_goal_without_steps_counts_each_good_landing_while_its_conditions_hold()
    {
        using var w = new GoalsWorld();
        w.player.currentPlayerState = Player.PlayerState.boarding;
        var g = new Goal { type = Kind.TrickPerformed, targetValue = 4, conditions = [new Condition { playerStates = [Player.PlayerState.boarding] }] };
        // Two of the three landings are good, so progress is 2 of 4. The failed one between them
        // adds nothing and takes nothing away.
        g.TrickLanded(true, 1, 50);
        g.TrickLanded(false, 0, 0);
        g.TrickLanded(true, 2, 80);
        Assert.Equal(2, g.progressValue);
        Assert.Equal(50, g.percentComplete);
        // Conditions are looked at when the landing is reported, so the same good landing no
        // longer counts in another state.
        w.player.currentPlayerState = Player.PlayerState.jumping;
        g.TrickLanded(true, 2, 80);
        Assert.Equal(2, g.progressValue);
    }

    [Fact]
    public void A_chain_goal_without_a_landing_requirement_never_counts_at_a_landing()
    {
        using var w = new GoalsWorld();
        var g = Chain(A);
        g.landingRequired = false;
        g.targetValue = 3;
        // A goal like this counts when the chain itself is performed, so even a landing with high
        // numbers adds nothing.
        g.TrickLanded(true, 5, 5000);
        Assert.Equal(0, g.progressValue);
    }

    [Fact]
    public void A_run_goal_without_conditions_mirrors_its_statistic()
    {
        using var w = new GoalsWorld();
        var g = new Goal { type = Kind.ValueReached, stat = new StatValue { type = StatValue.Type.Coins }, targetValue = 10 };
        GoalsWorld.run.coinsCollected = 4;
        g.UpdateValue();
        Assert.Equal(4, g.progressValue);
        // A goal without a name is shown as "Empty Goal". 4 of 10 is 40 percent, and the
        // percentage disappears once the goal is complete.
        Assert.Equal("Empty Goal (40%)", g.ToString());
        GoalsWorld.run.coinsCollected = 12;
        g.UpdateValue();
        Assert.True(g.complete);
        Assert.Equal("Empty Goal", g.ToString());
    }

    [Fact]
    public void A_streak_counts_increments_while_its_conditions_hold_and_drops_to_zero_when_they_fail()
    {
        using var w = new GoalsWorld();
        var stat = new StatValue { type = StatValue.Type.Coins };
        var g = new Goal
        {
            type = Kind.ValueReached, timeFrame = Frame.Streak, stat = stat, targetValue = 100,
            conditions = [new Condition { playerStates = [Player.PlayerState.boarding] }],
        };
        w.player.currentPlayerState = Player.PlayerState.boarding;
        // Takes the coin count of 0 as the starting point, so the next updates add 3 and then 2 to
        // reach 5.
        g.ResetGoal();
        GoalsWorld.run.coinsCollected = 3;
        g.UpdateValue();
        GoalsWorld.run.coinsCollected = 5;
        g.UpdateValue();
        Assert.Equal(5, g.progressValue);
        w.player.currentPlayerState = Player.PlayerState.falling;
        GoalsWorld.run.coinsCollected = 6;
        // The failing update clears the streak but still takes note of the 6 coins. That is why
        // the later 8 gives 2, the coins since then, and not 3 or 8.
        g.UpdateValue();
        Assert.Equal(0, g.progressValue);
        w.player.currentPlayerState = Player.PlayerState.boarding;
        GoalsWorld.run.coinsCollected = 8;
        g.UpdateValue();
        Assert.Equal(2, g.progressValue);
    }

    [Fact]
    public void An_all_time_goal_keeps_its_progress_across_a_reset()
    {
        using var w = new GoalsWorld();
        var g = new Goal { type = Kind.ValueReached, timeFrame = Frame.AllTime, stat = new StatValue { type = StatValue.Type.Jumps }, targetValue = 50 };
        g.ResetGoal();
        GoalsWorld.run.timesJumped = 7;
        g.UpdateValue();
        // Progress stays at 7 and counting goes on from there, so 10 jumps add 3. Counting the
        // whole statistic again would give 17.
        g.ResetGoal();
        GoalsWorld.run.timesJumped = 10;
        g.UpdateValue();
        Assert.Equal(10, g.progressValue);
    }

    [Fact]
    public void A_time_limit_starts_at_the_first_progress_and_clears_it_when_it_runs_out()
    {
        using var w = new GoalsWorld();
        var g = new Goal { type = Kind.ValueReached, stat = new StatValue { type = StatValue.Type.Coins }, targetValue = 5, timeLimit = 10f };
        g.ResetGoal();
        GoalsWorld.run.coinsCollected = 2;
        g.UpdateValue();
        Assert.Equal(2, g.progressValue);
        // The limit runs with the world's clock, without further UpdateValue calls. The range
        // around 5 leaves room for the length of a step.
        w.core.world.StepSeconds(5f);
        Assert.InRange(g.timer, 4.5f, 5.5f);
        Assert.Equal(2, g.progressValue);
        // Brings the total to 10.5 seconds, past the limit of 10. Progress drops to 0 although the
        // run still holds its 2 coins.
        w.core.world.StepSeconds(5.5f);
        Assert.Equal(0, g.progressValue);
        Assert.False(g.complete);
    }

    [Fact]
    public void Progress_of_one_at_target_one_completes_at_once_without_a_timer()
    {
        using var w = new GoalsWorld();
        var g = new Goal { type = Kind.ValueReached, stat = new StatValue { type = StatValue.Type.Coins }, targetValue = 1, timeLimit = 10f };
        g.ResetGoal();
        GoalsWorld.run.coinsCollected = 1;
        g.UpdateValue();
        Assert.True(g.complete);
        // The first progress would start the limit, but here it already reaches the target, so no
        // time is put on the timer.
        Assert.Equal(0f, g.timer);
    }

    [Fact]
    public void Completing_shows_the_message_and_counts_once_and_only_with_the_message()
    {
        using var w = new GoalsWorld();
        var display = new GameObject("Gameplay").AddComponent<GuiGameplay>();
        // The display gets one step before the goal completes, so that it is there to take the
        // message.
        w.core.Step();
        var g = new Goal { name = "Land it" };
        g.Complete();
        // A second call on a complete goal changes nothing: goalsCompleted stays at 1.
        g.Complete();
        Assert.Equal("Land it", display.lastGoalMessage);
        Assert.Equal(1, GoalsWorld.run.goalsCompleted);
        // The run's count goes up together with the message, so a goal that hides its message is
        // not counted in goalsCompleted.
        new Goal { displayCompleteMessage = false }.Complete();
        Assert.Equal(1, GoalsWorld.run.goalsCompleted);
    }

    /// <summary>
    /// The percentage is cut, not rounded: 50.7 reads 50 and 99.9 reads 99, so 100 does not appear
    /// early. It is left out at zero progress and at a target of zero, and Arabic puts the sign in
    /// front.
    /// </summary>
    [Theory]
    [InlineData("English", 507, 1000, "Coins (50%)")]
    [InlineData("Arabic", 507, 1000, "Coins (%50)")]
    [InlineData("English", 0, 1000, "Coins")]
    [InlineData("English", 999, 1000, "Coins (99%)")]
    [InlineData("English", 5, 0, "Coins")]
    public void The_display_text_carries_the_percentage_while_under_way(string language, int progress, int target, string text)
    {
        using var w = new GoalsWorld();
        // The language is static and would carry over into other tests, so it is put back in the
        // finally even when the assert fails.
        string before = Localization.language;
        Localization.language = language;
        try
        {
            var g = new Goal { name = "Coins", type = Kind.ValueReached, progressValue = progress, targetValue = target };
            Assert.Equal(text, g.ToString());
        }
        finally
        {
            Localization.language = before;
        }
    }

    [Fact]
    public void Percentages_never_divide_by_zero()
    {
        using var w = new GoalsWorld();
        var value = new Goal { type = Kind.ValueReached, progressValue = 3, targetValue = 0 };
        var chain = new Goal { type = Kind.TrickPerformed, trickIndices = [A], progressValue = 3, targetValue = 0 };
        Assert.Equal(0f, value.percentCompleteFloat);
        Assert.Equal(0f, chain.percentCompleteFloat);
        // Completion outranks the figures: the same goal with a target of 0 now reads 100.
        value.complete = true;
        Assert.Equal(100f, value.percentCompleteFloat);
    }

    [Fact]
    public void A_chain_under_way_earns_credit_for_its_steps()
    {
        using var w = new GoalsWorld();
        var g = Chain(A, B, C, D);
        g.targetValue = 2;
        g.progressValue = 1;
        Perform(g, "A");
        // One of two gives 50. The chain under way is worth at most the other 50, and one of its
        // four steps adds 12.5, making 62.5.
        Assert.Equal(50f + 1f / 2f / 4f * 100f, g.percentCompleteFloat, 3);
    }

    [Fact]
    public void GoalsComplete_visits_every_goal_and_an_empty_list_is_complete()
    {
        using var w = new GoalsWorld();
        Assert.True(Goal.GoalsComplete([], true));
        var first = new Goal { type = Kind.ValueReached, stat = new StatValue { type = StatValue.Type.Jumps }, targetValue = 99 };
        var second = new Goal { type = Kind.ValueReached, stat = new StatValue { type = StatValue.Type.Coins }, targetValue = 1 };
        GoalsWorld.run.coinsCollected = 1;
        // The first goal is far from its target of 99, yet the second, not updated before, comes
        // out complete. Stopping at the first incomplete goal would leave it behind.
        Assert.False(Goal.GoalsComplete([first, second], true));
        Assert.True(second.complete);
    }

    [Theory]
    [InlineData(Kind.ValueReached, "Reach Coins value of 1,500 in one run")]
    [InlineData(Kind.Manual, "------")]
    public void The_authoring_description_names_the_statistic_and_time_frame(Kind kind, string text)
    {
        using var w = new GoalsWorld();
        var before = LocalisationManager.currentCulture;
        // The comma in 1,500 comes from the culture, so it is fixed here and put back afterwards;
        // otherwise the machine's settings would decide the result.
        LocalisationManager.currentCulture = System.Globalization.CultureInfo.GetCultureInfo("en-US");
        try
        {
            var g = new Goal { type = kind, stat = new StatValue { type = StatValue.Type.Coins }, targetValue = 1500 };
            Assert.Equal(text, g.DebugDescription());
        }
        finally
        {
            LocalisationManager.currentCulture = before;
        }
    }

    [Fact]
    public void The_authoring_description_of_a_chain_names_generic_steps_and_tricks()
    {
        using var w = new GoalsWorld();
        // The place in this list decides the bit: Alpha is A, Beta B and Gamma C.
        w.scores.scoreEvents = [new ScoreEvent { id = "a", name = "Alpha" }, new ScoreEvent { id = "b", name = "Beta" }, new ScoreEvent { id = "c", name = "Gamma" }];
        // A step equal to this mask is described by the generic name, so Alpha does not appear. B
        // | C equals no generic mask here and lists its tricks with a slash.
        w.scores.genericFlip = A;
        var g = Chain(A, B | C);
        g.targetValue = 3;
        g.minChainMultiplier = 2;
        g.minChainScore = 100;
        // The words "consecutively" and "(and land it)" come from defaults the test leaves alone,
        // the other figures from the three fields set above. A change to either default shows up
        // in this text.
        Assert.Equal("Perform [Generic Flip] -> [Beta/Gamma] consecutively 3 times (and land it) with a minumum chain multiplier of 2 and a minumum chain score of 100 in one run",
            g.DebugDescription());
    }
}
