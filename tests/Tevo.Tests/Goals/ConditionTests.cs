/*
 * Checks when a Condition holds, kind by kind, and how it puts itself into words. Each test opens
 * a GoalsWorld, writes the scene fields a condition reads (rider, board, lighting, elders, zones,
 * and the static run record), then builds a Condition and asks Met(). The answer is worked out
 * from the scene at the moment of the call, so the fields have to be set first. The list test
 * covers ConditionsMet, which joins several conditions, and the last test covers ToString, whose
 * wording also shows a condition's default kind and state.
 */
using Tevo.Core;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.Goals;
using Tevo.Rider;
using Tevo.World;
using Kind = Tevo.Goals.Condition.Type;
using State = Tevo.Rider.Player.PlayerState;

namespace Tevo.Tests.Goals;

public class ConditionTests
{
    /// <summary>
    /// Ranges are open at the minimum and closed at the maximum: for 2 to 5, 2 fails, 2.01 and 5
    /// hold, and 5.01 fails. A range of 0 to 0 therefore holds for nothing, not even 0.
    /// </summary>
    [Theory]
    [InlineData(2f, 5f, 2f, false)]
    [InlineData(2f, 5f, 2.01f, true)]
    [InlineData(2f, 5f, 5f, true)]
    [InlineData(2f, 5f, 5.01f, false)]
    [InlineData(0f, 0f, 0f, false)]
    public void Ranges_hold_above_their_minimum_up_to_and_at_their_maximum(float min, float max, float value, bool holds)
    {
        using var w = new GoalsWorld();
        // The same number goes into the source of each of the six kinds, so one data row proves
        // that they share one rule at the ends.
        w.player.heightFromTerrain = value;
        w.player.currentMagnitude = value;
        w.player.playerAngle = value;
        w.player.transform.position = new Vector3(value, 0f, 0f);
        GoalsWorld.run.runTime = value;
        w.lighting.currentTime = value;
        var range = new MinMaxFloat(min, max);
        Assert.Equal(holds, new Condition { type = Kind.Height, height = range }.Met());
        Assert.Equal(holds, new Condition { type = Kind.Speed, speed = range }.Met());
        Assert.Equal(holds, new Condition { type = Kind.Rotation, rotation = range }.Met());
        Assert.Equal(holds, new Condition { type = Kind.RunTime, runTime = range }.Met());
        Assert.Equal(holds, new Condition { type = Kind.TimeOfDay, startTime = min, endTime = max }.Met());
        // Distance has whole-number limits, but the rider's x keeps its fraction. Cutting x to an
        // int would turn 2.01 into 2 and 5.01 into 5, and both rows would come out wrong.
        Assert.Equal(holds, new Condition { type = Kind.Distance, distance = new MinMaxInt((int)min, (int)max) }.Met());
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void The_boost_level_includes_both_ends(int level, bool holds)
    {
        using var w = new GoalsWorld();
        w.board.currentBoostLevel = level;
        // A range of 2 to 2 holds for level 2, where the open minimum of the kinds above would
        // leave it empty. Code shared between the two must keep this difference.
        Assert.Equal(holds, new Condition { type = Kind.BoostLevel, boostLevel = new MinMaxFloat(2, 2) }.Met());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(15f)]
    [InlineData(30f)]
    [InlineData(310f)]
    [InlineData(359f)]
    public void A_time_window_from_300_to_30_never_holds(float clock)
    {
        using var w = new GoalsWorld();
        w.lighting.currentTime = clock;
        // The window does not wrap past 0. The clock would have to be above 300 and at most 30 at
        // once: 310 meets the first half only, 15 the second only.
        Assert.False(new Condition { type = Kind.TimeOfDay, startTime = 300, endTime = 30 }.Met());
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(5, false)]
    public void A_character_mask_holds_for_the_characters_whose_bit_is_set(int character, bool holds)
    {
        using var w = new GoalsWorld();
        w.characters.currentCharacter = (Character.Type)character;
        // Character n is looked up as bit n, so 0b101 admits 0 and 2. Character 5 fails although
        // 0b101 is the number 5, which shows the mask is not compared as a plain value.
        Assert.Equal(holds, new Condition { type = Kind.Character, character = 0b101 }.Met());
    }

    [Fact]
    public void Rider_state_chasm_elder_power_up_weather_zone_and_rail_conditions()
    {
        using var w = new GoalsWorld();
        // A Condition with nothing set asks for a sitting rider, the state a new world starts in.
        // Once the rider is boarding, the same default fails.
        Assert.True(new Condition().Met());
        w.player.currentPlayerState = State.boarding;
        Assert.False(new Condition().Met());
        // An empty state list matches no state, the opposite of an empty list of conditions, which
        // holds.
        Assert.False(new Condition { playerStates = [] }.Met());
        Assert.True(new Condition { playerStates = [State.jumping, State.boarding] }.Met());

        Assert.True(new Condition { type = Kind.ElderChasing, elderChasing = false }.Met());
        Assert.False(new Condition { type = Kind.ElderChasing, elderChasing = true }.Met());
        // With no elder assigned yet there is no distance to measure, so even a range of -100 to
        // 100 fails. Setting activeElder further down is what makes the kind usable.
        Assert.False(new Condition { type = Kind.ElderDistance, elderDistance = new MinMaxFloat(-100, 100) }.Met());
        w.elders.elderChasing = true;
        var elder = new GameObject("Elder").AddComponent<Elder>();
        elder.distanceFromPlayer = 12f;
        w.elders.activeElder = elder;
        Assert.True(new Condition { type = Kind.ElderChasing, elderChasing = true }.Met());
        Assert.True(new Condition { type = Kind.ElderDistance, elderDistance = new MinMaxFloat(10, 15) }.Met());

        // Only the timer is written here: a boom counts as active while time is left on it and as
        // over at 0.
        w.player.sonicBoomTimer = 0.5f;
        Assert.True(new Condition { type = Kind.SonicBoom, sonicBoomActive = true }.Met());
        w.player.sonicBoomTimer = 0f;
        Assert.True(new Condition { type = Kind.SonicBoom, sonicBoomActive = false }.Met());

        // Leaving powerupActive out asks for an active power-up: slot 1 then holds and the
        // inactive slot 0 does not. Setting it to false turns the question round.
        w.collectables.timedPowerUps[1].isActive = true;
        Assert.True(new Condition { type = Kind.Powerup, powerupIndex = 1 }.Met());
        Assert.False(new Condition { type = Kind.Powerup, powerupIndex = 1, powerupActive = false }.Met());
        Assert.False(new Condition { type = Kind.Powerup, powerupIndex = 0 }.Met());

        // Weather counts from a strength of 0.2 upwards; 0.19 is just too weak. Both systems are
        // set at once, so two may blow together and each is judged by its own strength.
        w.lighting.weatherSystems[2].strength = 0.2f;
        w.lighting.weatherSystems[1].strength = 0.19f;
        Assert.True(new Condition { type = Kind.Weather, weather = 2 }.Met());
        Assert.False(new Condition { type = Kind.Weather, weather = 1 }.Met());

        w.zones.playerZoneIndex = 2;
        Assert.True(new Condition { type = Kind.ItemZone, itemZone = 2 }.Met());
        Assert.False(new Condition { type = Kind.ItemZone, itemZone = 1 }.Met());

        Assert.False(new Condition { type = Kind.AboveGrindRail }.Met());
        w.board.aboveGrindRail = true;
        Assert.True(new Condition { type = Kind.AboveGrindRail }.Met());
        // A kind that Condition has no case for answers false and does not throw.
        Assert.False(new Condition { type = (Kind)40 }.Met());
    }

    /// <summary>
    /// The chasm runs from x = 20 to x = 35, both ends excluded at clearance 0. A clearance of 1
    /// widens it to 19 to 36, which takes in 20 but still leaves out 10.
    /// </summary>
    [Theory]
    [InlineData(25f, 0f, true)]
    [InlineData(20f, 0f, false)]
    [InlineData(35f, 0f, false)]
    [InlineData(20f, 1f, true)]
    [InlineData(10f, 1f, false)]
    public void Over_a_chasm_between_its_start_and_end_widened_by_the_clearance(float x, float clearance, bool inChasm)
    {
        using var w = new GoalsWorld();
        var keys = new KeypointGenerator(Vector2.Zero);
        TerrainManager.keypoints = keys;
        // Drops the points after the first, so the widths added below count from x = 0: the slope
        // covers 0 to 20 and the chasm the next 15.
        keys.ClearAfterIndex(0);
        var slope = new Keypoint { width = 20, height = -5 };
        keys.Add(ref slope);
        var chasm = new Keypoint { width = 15, height = -2, isChasm = true };
        keys.Add(ref chasm);
        w.player.transform.position = new Vector3(x, 0f, 0f);
        Assert.Equal(inChasm, new Condition { type = Kind.OverChasm, overChasm = true, clearance = clearance }.Met());
        // Asking for overChasm = false must give the exact opposite in each row, ends and
        // clearance included.
        Assert.Equal(!inChasm, new Condition { type = Kind.OverChasm, overChasm = false, clearance = clearance }.Met());
    }

    [Fact]
    public void A_list_holds_when_all_hold_and_an_empty_one_always_does()
    {
        using var w = new GoalsWorld();
        var yes = new Condition();
        // Fails because a new world has the rider above no grind rail, while the default condition
        // holds because the rider sits.
        var no = new Condition { type = Kind.AboveGrindRail };
        Assert.True(Condition.ConditionsMet([]));
        Assert.True(Condition.ConditionsMet(null));
        Assert.True(Condition.ConditionsMet([yes, yes]));
        // The failing condition stands between two that hold, so looking at only the first or the
        // last would not be enough.
        Assert.False(Condition.ConditionsMet([yes, no, yes]));
    }

    [Fact]
    public void Indices_outside_the_scene_count_as_nothing_with_one_warning()
    {
        using var w = new GoalsWorld();
        var weather = new Condition { type = Kind.Weather, weather = 9 };
        Assert.False(weather.Met());
        // Asked twice on purpose: the answer stays false, and the Assert.Single below fails if the
        // second call logs the warning again.
        Assert.False(weather.Met());
        var powerup = new Condition { type = Kind.Powerup, powerupIndex = 4, powerupActive = false };
        // A power-up outside the scene counts as inactive, so a condition asking for an inactive
        // one holds.
        Assert.True(powerup.Met());
        Assert.Single(Tevo.Tests.Core.CoreWorld.Lines("[Condition] Weather: weather 9 is outside", LogLevel.Warning));
        Assert.Single(Tevo.Tests.Core.CoreWorld.Lines("[Condition] Powerup: powerupIndex 4 is outside", LogLevel.Warning));
    }

    [Fact]
    public void Conditions_describe_themselves_in_english()
    {
        using var w = new GoalsWorld();
        Assert.Equal("player is boarding, grinding or jumping",
            new Condition { playerStates = [State.boarding, State.grinding, State.jumping] }.ToString());
        Assert.Equal("player is sitting", new Condition().ToString());
        // Bits 0 and 2 supply the two names. The space at the end belongs to the expected text, so
        // trimming the output would break this.
        Assert.Equal("playing as Tevo or Oskel ", new Condition { type = Kind.Character, character = 0b101 }.ToString());
        // overChasm is false unless set, hence the NOT.
        Assert.Equal("player is NOT over chasm", new Condition { type = Kind.OverChasm }.ToString());
        Assert.Equal("elder is chasing player", new Condition { type = Kind.ElderChasing, elderChasing = true }.ToString());
        Assert.Equal("Hover is active", new Condition { type = Kind.Powerup, powerupIndex = 1 }.ToString());
        Assert.Equal("player is in a Village zone", new Condition { type = Kind.ItemZone, itemZone = 1 }.ToString());
        Assert.Equal("weather is Snow", new Condition { type = Kind.Weather, weather = 2 }.ToString());
        // The clock runs in degrees, 15 to the hour with 0 at noon: 90 / 15 is six hours later,
        // 06:00 pm, and 270 / 15 is eighteen hours later, 06:00 am.
        Assert.Equal("time of day is between 06:00 pm and 06:00 am", new Condition { type = Kind.TimeOfDay, startTime = 90, endTime = 270 }.ToString());
        Assert.Equal("player's height is between 2 and 5 meters", new Condition { type = Kind.Height, height = new MinMaxFloat(2, 5) }.ToString());
        Assert.Equal("player is above a grind rail", new Condition { type = Kind.AboveGrindRail }.ToString());
        Assert.Equal("", new Condition { type = (Kind)40 }.ToString());
    }
}
