/*
 * Drives the CustomGoal checks by hand, one UpdateGoal call for each moment the goal is to see. A
 * goal learns of events from the rider's state and from counters in the static GoalsWorld.run, so
 * a test changes those first and polls afterwards; changes made between two polls are seen
 * together. Limits and targets are set before ResetGoal, and ResetGoal comes before the first
 * poll. The last test puts a check inside an ordinary Goal, the way its percentage and completion
 * reach the rest of the goal code.
 */
using Tevo.Core;
using Tevo.Engine.Scene;
using Tevo.Goals;
using Tevo.Rider;
using Tevo.World;
using State = Tevo.Rider.Player.PlayerState;

namespace Tevo.Tests.Goals;

public class CustomGoalTests
{
    /// <summary>
    /// Custom goals are scene components, so they are created by adding them to a GameObject, named
    /// here after the goal type.
    /// </summary>
    static T Check<T>() where T : CustomGoal, new() => new GameObject(typeof(T).Name).AddComponent<T>();

    /// <summary>One jump: take off, flip while polled, then land in the given state.</summary>
    static void Jump(GoalsWorld w, CustomGoal goal, int flips, State landing, Action? inTheAir = null)
    {
        // Polled once before any flip, so the goal sees the take-off with the flip counter still
        // at its old value.
        w.player.currentPlayerState = State.jumping;
        goal.UpdateGoal();
        for (int i = 0; i < flips; i++)
        {
            // Counter, state and the caller's change are all in place before the poll, so the goal
            // meets the flip and the chasm, rock or elder position in the same update.
            GoalsWorld.run.timesFlipped++;
            w.player.currentPlayerState = State.flipping;
            inTheAir?.Invoke();
            goal.UpdateGoal();
        }
        // The first poll in the landing state is where the goal either counts the jump or drops
        // it.
        w.player.currentPlayerState = landing;
        goal.UpdateGoal();
    }

    /// <summary>
    /// Counting needs all three at once: at least two flips, a chasm below, and a landing in
    /// boarding. The other rows each take one of them away.
    /// </summary>
    [Theory]
    [InlineData(2, true, State.boarding, 1)]
    [InlineData(2, true, State.grinding, 0)]
    [InlineData(1, true, State.boarding, 0)]
    [InlineData(3, false, State.boarding, 0)]
    public void Backflips_over_a_chasm_count_when_enough_land_on_the_board(int flips, bool overChasm, State landing, int counted)
    {
        using var w = new GoalsWorld();
        var goal = Check<GoalBackflipOverChasm>();
        goal.flipsRequired = 2;
        goal.targetValue = 2;
        goal.ResetGoal();
        Jump(w, goal, flips, landing, () => w.player.inChasm = overChasm);
        Assert.Equal(counted, goal.progressValue);
        // One counted jump of a target of 2 is 50 percent.
        Assert.Equal(counted * 50, goal.percentComplete);
        // The per-jump fields are cleared after landing whether or not the jump counted; otherwise
        // flips from one jump would add to the next.
        Assert.Equal((0, false), (goal.flipCount, goal.overChasm));
    }

    [Theory]
    [InlineData(2f, 1)]
    [InlineData(5f, 0)]
    public void Flips_higher_than_the_limit_over_a_rock_do_not_count(float height, int counted)
    {
        using var w = new GoalsWorld();
        var goal = Check<GoalBackflipOverRock>();
        goal.maxHeight = 3f;
        goal.targetValue = 1;
        goal.ResetGoal();
        // Set once and left alone, so the whole jump is made at this height: 2 is within the limit
        // of 3, 5 is over it.
        w.player.heightFromTerrain = height;
        Jump(w, goal, 1, State.boarding, () => GoalsWorld.run.rocksPassedOver++);
        Assert.Equal(counted, goal.progress);
        Assert.Equal(counted == 1, goal.isComplete);
    }

    [Fact]
    public void A_backflip_over_the_elder_counts_only_past_it_and_only_in_the_state_asked_for()
    {
        using var w = new GoalsWorld();
        var elder = new GameObject("Elder").AddComponent<Elder>();
        elder.transform.position = new Vector3(50f, 0f, 0f);
        w.elders.activeElder = elder;
        var goal = Check<GoalBackflipOverElder>();
        goal.elderState = Elder.State.chasing;
        goal.ResetGoal();
        w.player.transform.position = new Vector3(45f, 0f, 0f);
        elder.currentState = Elder.State.sleeping;
        // The rider does pass the elder, from 45 to 55 with the elder at 50, so the missing count
        // can only come from the elder sleeping.
        Jump(w, goal, 1, State.boarding, () => w.player.transform.position = new Vector3(55f, 0f, 0f));
        Assert.Equal(0, goal.progressValue);
        w.player.transform.position = new Vector3(45f, 0f, 0f);
        // Polled once back at 45, so the goal sees the rider behind the elder again before the
        // second jump.
        goal.UpdateGoal();
        elder.currentState = Elder.State.chasing;
        // Landing on a rail counts for this goal, unlike the chasm goal above. No target is set,
        // and a single pass completes it.
        Jump(w, goal, 1, State.grinding, () => w.player.transform.position = new Vector3(55f, 0f, 0f));
        Assert.Equal(1, goal.progressValue);
        Assert.True(goal.isComplete);
    }

    /// <summary>
    /// 250 of 1000 reads 25 percent. The best has to be beaten: with a best of 0, a run of 0 stays
    /// at 0 percent and incomplete, while a run of 1 gives 100.
    /// </summary>
    [Theory]
    [InlineData(1000, 250, 25, false)]
    [InlineData(1000, 1001, 100, true)]
    [InlineData(0, 0, 0, false)]
    [InlineData(0, 1, 100, true)]
    public void Beating_the_best_distance_reads_its_share_and_never_divides_by_zero(int best, int run, int percent, bool complete)
    {
        using var w = new GoalsWorld();
        var goal = Check<GoalBestDistance>();
        GoalsWorld.profile.bestDistance = best;
        GoalsWorld.run.metersTravelled = run;
        goal.UpdateGoal();
        Assert.Equal((percent, complete), (goal.percentComplete, goal.isComplete));
    }

    [Fact]
    public void Two_statistics_at_once_read_half_for_each_reached()
    {
        using var w = new GoalsWorld();
        var goal = Check<GoalMultipleStats>();
        goal.statA = new StatValue { type = StatValue.Type.RockSmashes };
        goal.statB = new StatValue { type = StatValue.Type.RockBounces };
        // One target serves both statistics. Reaching it exactly is enough for a half, and the
        // sixth bounce adds nothing beyond the second half.
        goal.targetValue = 5;
        GoalsWorld.run.rocksSmashed = 5;
        goal.UpdateGoal();
        Assert.Equal((50, false), (goal.percentComplete, goal.isComplete));
        GoalsWorld.run.rocksBounced = 6;
        goal.UpdateGoal();
        Assert.Equal((100, true), (goal.percentComplete, goal.isComplete));
    }

    [Fact]
    public void Smashes_count_while_a_boom_started_on_ice_lasts_and_not_after()
    {
        using var w = new GoalsWorld();
        var goal = Check<GoalIceRockSmash>();
        goal.targetValue = 10;
        goal.ResetGoal();
        w.player.sonicBoomActive = true;
        w.player.currentMaterial = SurfaceMaterial.Ice;
        // The boom and the ice must be seen in the same poll for counting to begin. Leaving the
        // ice afterwards does not stop it.
        goal.UpdateGoal();
        w.player.currentMaterial = SurfaceMaterial.Snow;
        GoalsWorld.run.rocksSmashed += 2;
        goal.UpdateGoal();
        w.player.sonicBoomActive = false;
        // These three arrive in the poll that first sees the boom over, so they are left out and
        // the count stays at 2.
        GoalsWorld.run.rocksSmashed += 3;
        goal.UpdateGoal();
        Assert.Equal(2, goal.progessValue);
    }

    [Fact]
    public void Bounces_after_flying_count_until_the_board_touches_down()
    {
        using var w = new GoalsWorld();
        var goal = Check<GoalWingsuitRockBounce>();
        goal.targetValue = 2;
        goal.ResetGoal();
        w.player.currentMovement = Player.Movement.Wingsuiting;
        // Seeing the wingsuit in use is what opens counting; the bounce that counts comes later,
        // with the rider back on the board but still in the air.
        goal.UpdateGoal();
        w.player.currentMovement = Player.Movement.Snowboarding;
        w.player.currentPlayerState = State.jumping;
        GoalsWorld.run.rocksBounced++;
        goal.UpdateGoal();
        w.player.currentPlayerState = State.boarding;
        // This poll on the ground closes counting, so the next bounce is ignored and progress
        // stays at 1 of 2.
        goal.UpdateGoal();
        GoalsWorld.run.rocksBounced++;
        goal.UpdateGoal();
        Assert.Equal((1, false), (goal.progressValue, goal.isComplete));
    }

    [Fact]
    public void Owning_the_wingsuit_completes_its_goal()
    {
        using var w = new GoalsWorld();
        var goal = Check<GoalUnlockWingsuit>();
        goal.UpdateGoal();
        Assert.False(goal.isComplete);
        GoalsWorld.profile.wingsuit = 1;
        goal.UpdateGoal();
        Assert.True(goal.isComplete);
    }

    [Fact]
    public void A_custom_goal_completes_through_its_check_and_shows_its_percentage()
    {
        using var w = new GoalsWorld();
        var check = Check<GoalBestDistance>();
        // The test does not poll the check itself: Goal.UpdateValue does, then takes over its
        // percentage (100 of 400 is 25) and completes once the check is complete.
        var goal = new Goal { type = Goal.Type.Custom, customGoal = check };
        GoalsWorld.profile.bestDistance = 400;
        GoalsWorld.run.metersTravelled = 100;
        goal.UpdateValue();
        Assert.Equal(25, goal.percentComplete);
        GoalsWorld.run.metersTravelled = 401;
        goal.UpdateValue();
        Assert.True(goal.complete);
    }
}
