/*
 * Checks how ScoreManager turns triggered rows into score, in a ScoreWorld whose board is disabled
 * so that the tests bank or lose the chain themselves. The tests with a world set the player's
 * state, since it decides whether a trick scores at once or joins the chain, then trigger rows by
 * id and read the current score, the trick points and the chain multiplier. Sounds are read from
 * the recorder, and raised events from the lists performed and landed. The last test, on masks,
 * needs no world.
 */
using System.Text.Json;
using Tevo.Core;
using Tevo.Engine.Loop;
using Tevo.Rider;
using Tevo.Tests.Core;

namespace Tevo.Tests.RunFlow;

public class ScoreChainTests
{
    /// <summary>A table of fifty-point tricks in the real table's order of kinds, for chains whose sums are easy to read.</summary>
    static void FiftyPointTricks()
    {
        // The rows of the running manager are changed in place, so a ScoreWorld must exist first;
        // rows of type Event and Silent keep their values.
        foreach (var e in ScoreWorld.Scores.scoreEvents)
            if (e.type == ScoreEvent.Type.Trick) e.scoreValue = 50;
    }

    /// <summary>
    /// The bank is the sum times the length: three tricks give 3 * 50 = 150 points, and times 3
    /// that is 450. The landing sound changes from small to large between a chain of two and one of
    /// three.
    /// </summary>
    [Theory]
    [InlineData(1, 50, 1, "TrickLandSmall")]
    [InlineData(2, 200, 2, "TrickLandSmall")]
    [InlineData(3, 450, 3, "TrickLandLarge")]
    [InlineData(4, 800, 4, "TrickLandLarge")]
    public void A_chain_banks_its_points_times_its_length(int tricks, int banked, int multiplier, string landSound)
    {
        using var w = new ScoreWorld();
        FiftyPointTricks();
        var scores = ScoreWorld.Scores;
        w.player.currentPlayerState = Player.PlayerState.flipping;
        string[] ids = ["backflip", "doubleBackflip", "tripleBackflip", "quadrupleBackflip"];
        for (int i = 0; i < tricks; i++) scores.TriggerScoreEvent(ids[i], false);
        Assert.Equal((50 * tricks, tricks, 0), (scores.currentTrickPoints, scores.currentChainMultiplier, scores.currentScore));

        Assert.Equal(multiplier, scores.BankChainScore());
        w.world.Step();
        Assert.Equal((banked, 0, 0), (scores.currentScore, scores.currentTrickPoints, scores.currentChainMultiplier));
        Assert.Equal([(true, multiplier, banked)], w.landed);
        Assert.Equal(1, w.recorder.Count(landSound));
        Assert.Equal((banked, multiplier), (ProfileWorld.Stats.currentRun.bestChainScore, ProfileWorld.Stats.currentRun.bestChainMultiplier));
        Assert.Equal((banked, multiplier), (ProfileWorld.Profile.bestChainScore, ProfileWorld.Profile.bestChainMultiplier));
    }

    [Theory]
    [InlineData(Player.PlayerState.boarding, false, true)]
    [InlineData(Player.PlayerState.boarding, true, false)]
    [InlineData(Player.PlayerState.grinding, false, false)]
    [InlineData(Player.PlayerState.jumping, false, false)]
    [InlineData(Player.PlayerState.flipping, false, false)]
    [InlineData(Player.PlayerState.wingsuit, false, false)]
    public void A_trick_on_the_board_scores_at_once_and_anywhere_else_or_forced_it_chains(Player.PlayerState state, bool forceChain, bool single)
    {
        using var w = new ScoreWorld();
        var scores = ScoreWorld.Scores;
        // The value is read from the loaded table, so a new value there does not break the test.
        int value = scores.GetEvent("rampKicker")!.scoreValue;
        w.player.currentPlayerState = state;
        var row = scores.TriggerScoreEvent("rampKicker", forceChain);
        w.world.Step();

        Assert.Equal("rampKicker", row!.id);
        // A single trick adds its value to the score and leaves no chain; a chained one leaves the
        // score at 0 and starts a chain of length 1.
        Assert.Equal(single ? (value, 0, 0) : (0, value, 1), (scores.currentScore, scores.currentTrickPoints, scores.currentChainMultiplier));
        Assert.Equal(single ? 1 : 0, w.recorder.Count("TrickSingle"));
        Assert.Equal([ScoreWorld.IndexOf("rampKicker")], w.performed);
    }

    [Fact]
    public void Chain_sounds_cycle_by_the_multiplier_and_each_full_turn_raises_the_pitch()
    {
        using var w = new ScoreWorld();
        var scores = ScoreWorld.Scores;
        // Eight entries make one turn, picked by the multiplier modulo 8: the first trick plays
        // entry 1, the seventh entry 7 and the eighth entry 0.
        scores.trickChainSounds = ["TrickChain1", "TrickChain2", "TrickChain3", "TrickChain4", "TrickChain5", "TrickChain1", "TrickChain2", "TrickChain3"];
        w.player.currentPlayerState = Player.PlayerState.jumping;
        for (int m = 1; m <= 16; m++)
        {
            w.world.Step(40); // the clips of earlier tricks have ended
            w.recorder.Clear();
            // The state is set again because a trick made while boarding would score at once and
            // leave the multiplier where it was.
            w.player.currentPlayerState = Player.PlayerState.jumping;
            scores.TriggerScoreEvent("backflip", false);
            w.world.Step();
            var played = Assert.Single(w.recorder.plays);
            Assert.Equal(scores.trickChainSounds[m % 8], played.id);
            if (m is 7 or 8 or 16)
            {
                var live = w.recorder.Live(played.id);
                Assert.NotNull(live);
                // The pitch is 1 plus the completed turns: 7 / 8 is 0 and gives 1, 8 / 8 gives 2,
                // and 16 / 8 gives 3.
                Assert.Equal(m switch { 7 => 1f, 8 => 2f, _ => 3f }, live.Value.pitch);
            }
        }
        // With no sounds listed there is nothing to pick, yet the chain of 16 still grows to 17.
        scores.trickChainSounds = [];
        w.recorder.Clear();
        w.player.currentPlayerState = Player.PlayerState.jumping;
        scores.TriggerScoreEvent("backflip", false);
        w.world.Step();
        Assert.Empty(w.recorder.plays);
        Assert.Equal(17, scores.currentChainMultiplier);
    }

    [Fact]
    public void A_zen_run_adds_no_score_and_plays_nothing_but_chains_records_and_events_still_count()
    {
        using var w = new ScoreWorld();
        FiftyPointTricks();
        var scores = ScoreWorld.Scores;
        GameStateManager.Instance!.zenModeActive = true;
        w.player.currentPlayerState = Player.PlayerState.boarding;
        // These two calls are made on the board, so they stay out of the chain, and the bank
        // counts only the two jumping tricks below: (50 + 50) * 2 = 200.
        scores.TriggerScoreEvent("backflip", false);
        scores.TriggerScoreEvent("elderEscape", false);
        w.player.currentPlayerState = Player.PlayerState.jumping;
        scores.TriggerScoreEvent("backflip", false);
        scores.TriggerScoreEvent("doubleBackflip", false);
        Assert.Equal(2, scores.BankChainScore());
        w.world.Step();

        Assert.Equal(0, scores.currentScore);
        Assert.Empty(w.recorder.plays);
        Assert.Equal([(true, 2, 200)], w.landed);
        Assert.Equal(4, w.performed.Count);
        Assert.Equal(200, ProfileWorld.Profile.bestChainScore);
        Assert.Equal(200, ProfileWorld.Stats.currentRun.bestChainScore);
    }

    [Fact]
    public void An_unknown_id_logs_an_error_and_scores_and_raises_nothing()
    {
        using var w = new ScoreWorld();
        var scores = ScoreWorld.Scores;
        w.player.currentPlayerState = Player.PlayerState.jumping;

        Assert.Null(scores.TriggerScoreEvent("tailgrab", false));
        // Ids are matched with case, so "Backflip" misses the row "backflip" and accounts for the
        // second logged error.
        Assert.Null(scores.GetEvent("Backflip"));
        Assert.Equal(2, CoreWorld.Lines("No score event with id ", LogLevel.Error).Count);
        Assert.True(TestWorld.Logged("No score event with id tailgrab", LogLevel.Error));
        Assert.Empty(w.performed);
        Assert.Equal((0, 0, 0), (scores.currentScore, scores.currentTrickPoints, scores.currentChainMultiplier));
        scores.IncrementScoreEvent(null);
        Assert.Equal(0, scores.currentTrickPoints);
    }

    [Fact]
    public void Events_and_silent_rows_report_their_position_and_only_events_score()
    {
        using var w = new ScoreWorld();
        var scores = ScoreWorld.Scores;
        w.player.currentPlayerState = Player.PlayerState.jumping;
        var newDay = scores.TriggerScoreEvent("newDay", false)!;
        var prox = scores.TriggerScoreEvent("wingsuitProx", false)!;

        Assert.Equal(ScoreEvent.Type.Event, newDay.type);
        Assert.Equal(ScoreEvent.Type.Silent, prox.type);
        // The event adds its value straight to the score though the rider is in the air; the
        // silent row adds nothing until it is incremented.
        Assert.Equal((newDay.scoreValue, 0, 0), (scores.currentScore, scores.currentTrickPoints, scores.currentChainMultiplier));
        Assert.Equal([ScoreWorld.IndexOf("newDay"), ScoreWorld.IndexOf("wingsuitProx")], w.performed);
        Assert.Empty(w.recorder.plays);

        scores.IncrementScoreEvent(prox);
        scores.IncrementScoreEvent(prox);
        // Increments add trick points without lengthening the chain, so two of them leave the
        // multiplier at 0.
        Assert.Equal((2 * prox.scoreIncrementValue, 0), (scores.currentTrickPoints, scores.currentChainMultiplier));
    }

    [Fact]
    public void Banking_or_losing_nothing_raises_the_event_and_a_loss_drops_the_chain()
    {
        using var w = new ScoreWorld();
        var scores = ScoreWorld.Scores;
        Assert.Equal(0, scores.BankChainScore());
        scores.LoseChainScore();
        w.player.currentPlayerState = Player.PlayerState.jumping;
        scores.TriggerScoreEvent("tripleBackflip", false);
        scores.LoseChainScore();

        // In order: the bank of nothing, the loss of nothing, and the loss of a real chain, which
        // is also reported with score 0 and multiplier 0.
        Assert.Equal([(true, 0, 0), (false, 0, 0), (false, 0, 0)], w.landed);
        Assert.Equal((0, 0, 0), (scores.currentScore, scores.currentTrickPoints, scores.currentChainMultiplier));
        Assert.Empty(w.recorder.plays.FindAll(p => p.id.StartsWith("TrickLand", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_wingsuit_trick_keeps_the_trick_lock_and_any_other_trick_clears_it()
    {
        using var w = new ScoreWorld();
        var scores = ScoreWorld.Scores;
        w.player.currentPlayerState = Player.PlayerState.wingsuit;
        w.player.wingsuitTrickLock = true;
        scores.TriggerScoreEvent("wingsuitLoop", false);
        scores.TriggerScoreEvent("elderWake", false);
        Assert.True(w.player.wingsuitTrickLock);
        // The player's state is not set again here, so it is the triggered row that decides about
        // the lock.
        scores.TriggerScoreEvent("backflip", false);
        Assert.False(w.player.wingsuitTrickLock);
    }

    /// <summary>
    /// An int shift uses only the low five bits of its count, so position 33 lands on bit 1, the
    /// same as position 1. Position 31 gives the sign bit, and MaskContains answers false for it
    /// even when every bit is set, as in -1.
    /// </summary>
    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(30, 1 << 30, true)]
    [InlineData(31, int.MinValue, false)]
    [InlineData(33, 1 << 1, true)]
    public void A_mask_holds_positions_0_to_30_and_later_ones_share_lower_bits(int position, int mask, bool contained)
    {
        Assert.Equal(mask, ScoreManager.TrickBit(position));
        Assert.Equal(contained, ScoreManager.MaskContains(mask, position));
        Assert.Equal(contained, ScoreManager.MaskContains(-1, position));
    }
}
