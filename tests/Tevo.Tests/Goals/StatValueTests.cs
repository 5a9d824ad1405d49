/*
 * Checks StatValue, the selector that goals use to read and count a statistic, against the
 * counters it stands on. Most tests build a GoalsWorld, set or probe the current run, the profile
 * and the managers directly, and compare that with what the selector returns. The cases cover
 * counting in normal and zen runs, the source behind each scope, change tracking, indexes outside
 * the scene's tables and a scene without statistics.
 */
using Tevo.Engine.Loop;
using Tevo.Goals;
using Scope = Tevo.Goals.StatValue.Scope;
using Type = Tevo.Goals.StatValue.Type;

namespace Tevo.Tests.Goals;

public class StatValueTests
{
    /// <summary>A counter by name: "score" is the score manager's, "x[i]" an entry of a run array, others a run field.</summary>
    static int RunProbe(GoalsWorld w, string name)
    {
        var run = GoalsWorld.run;
        if (name == "-") return 0;
        if (name == "currentScore") return w.scores.currentScore;
        // Run time is a float, so it is compared in thousandths. That is why the Time row has a
        // run step of 1000: adding 3 raises this probe by 3000.
        if (name == "runTime") return (int)(run.runTime * 1000);
        if (name == "zoneCount[2]") return run.zoneCount[2];
        if (name == "powerupsCollected[1]") return run.powerupsCollected[1];
        // The field is found by its exact name and unboxed as an int. A misspelt name or a field
        // of another type throws, so a wrong row cannot pass unnoticed.
        return (int)typeof(Tevo.Core.StatsManager.CurrentRun).GetField(name)!.GetValue(run)!;
    }

    /// <summary>
    /// A name the profile does not know fails the test instead of counting as 0. A dash means the
    /// kind has no counter in this record.
    /// </summary>
    static int ProfileProbe(string name)
    {
        if (name == "-") return 0;
        Assert.True(GoalsWorld.profile.TryGetValue(name, out int v), name);
        return v;
    }

    /// <summary>
    /// Columns are the kind, its run counter and step per unit added, then its profile counter and
    /// step. A dash goes with step 0. ObstacleJumps names real counters with step 0, which means
    /// Add must leave them alone.
    /// </summary>
    [Theory]
    [InlineData(Type.RockSmashes, "rocksSmashed", 1, "rocksSmashed", 1)]
    [InlineData(Type.Coins, "coinsCollected", 1, "coins", 1)]
    [InlineData(Type.Score, "currentScore", 1, "score", 1)]
    [InlineData(Type.Time, "runTime", 1000, "totalPlayTime", 1)]
    [InlineData(Type.Llamas, "llamasSaved", 1, "llamasSaved", 1)]
    [InlineData(Type.ItemZones, "zoneCount[2]", 1, "zoneCount", 1)]
    [InlineData(Type.Powerups, "powerupsCollected[1]", 1, "powerupsCollected", 1)]
    [InlineData(Type.RocksPassedOver, "rocksPassedOver", 1, "-", 0)]
    [InlineData(Type.RockSmashesWithIceBoost, "rockSmashesWithIceBoost", 1, "-", 0)]
    [InlineData(Type.HighestBoostLevel, "-", 0, "highestBoostLevel", 1)]
    [InlineData(Type.Helmets, "-", 0, "helmets", 1)]
    [InlineData(Type.GoalsCompleted, "goalsCompleted", 1, "-", 0)]
    [InlineData(Type.TotalScore, "-", 0, "bestTotalScore", 1)]
    [InlineData(Type.ObstacleJumps, "rocksJumped", 0, "firepitsJumped", 0)]
    [InlineData(Type.None, "-", 0, "-", 0)]
    public void Add_counts_in_both_records_in_a_normal_run_and_nowhere_in_a_zen_run(Type type, string run, int runStep, string profile, int profileStep)
    {
        foreach (bool zen in new[] { false, true })
        {
            using var w = new GoalsWorld();
            w.states.zenModeActive = zen;
            // The normal pass uses the AllTime scope and still expects the run counter to move, so
            // the scope does not limit where Add counts.
            var stat = new StatValue { type = type, itemZoneIndex = 2, powerupIndex = 1, scope = zen ? Scope.CurrentRun : Scope.AllTime };
            int run0 = RunProbe(w, run), profile0 = ProfileProbe(profile);
            stat.Add(1);
            stat.Add(2);
            // Add(1) and Add(2) make 3 in a normal run and 0 in a zen run. Starting values are
            // subtracted because a counter need not begin at 0.
            int k = zen ? 0 : 3;
            Assert.Equal(run0 + k * runStep, RunProbe(w, run));
            Assert.Equal(profile0 + k * profileStep, ProfileProbe(profile));
        }
    }

    [Fact]
    public void Each_kind_reads_its_own_source_in_each_scope()
    {
        using var w = new GoalsWorld();
        var run = GoalsWorld.run;
        var p = GoalsWorld.profile;
        run.runTime = 12.9f;
        p.totalPlayTime = 400;
        run.zoneCount[2] = 4;
        p.zoneCount = 9;
        p.highestBoostLevel = 8;
        run.rocksHit = 2; run.firepitsHit = 3;
        p.rocksHit = 20; p.firepitsHit = 30;
        p.helmets = 2;
        w.scores.currentScore = 150;
        w.scores.currentChainMultiplier = 4;
        run.metersTravelled = 50;
        // Feeds the GoalsCompleted check below. With level index 4 current and one of its goals
        // complete, the expected 13 is 4 levels at 3 goals each, plus 1.
        w.goals.goalLevels = new GoalLevel[6];
        for (int i = 0; i < 6; i++) w.goals.goalLevels[i] = new GoalLevel();
        w.goals.currentLevel = 4;
        w.goals.goalLevels[4].goals[1].complete = true;

        int Read(Type t, Scope s, int index = 0) => new StatValue { type = t, scope = s, itemZoneIndex = index }.currentValue;
        // The fraction is cut off, not rounded: 12.9 reads as 12.
        Assert.Equal(12, Read(Type.Time, Scope.CurrentRun));
        Assert.Equal(400, Read(Type.Time, Scope.AllTime));
        Assert.Equal(4, Read(Type.ItemZones, Scope.CurrentRun, 2));
        // The profile keeps one total for all zones, so the index has no effect in this scope.
        Assert.Equal(9, Read(Type.ItemZones, Scope.AllTime, 2));
        Assert.Equal(0, Read(Type.HighestBoostLevel, Scope.CurrentRun));
        Assert.Equal(8, Read(Type.HighestBoostLevel, Scope.AllTime));
        // Crashes are a sum of two counters: 2 + 3 for the run, and 20 + 30 in the next check.
        Assert.Equal(5, Read(Type.ObstacleCrashes, Scope.CurrentRun));
        Assert.Equal(50, Read(Type.ObstacleCrashes, Scope.AllTime));
        // Helmets come from the profile even in the run scope.
        Assert.Equal(2, Read(Type.Helmets, Scope.CurrentRun));
        Assert.Equal(2, Read(Type.Helmets, Scope.AllTime));
        Assert.Equal(150, Read(Type.Score, Scope.CurrentRun));
        Assert.Equal(4, Read(Type.ChainMultiplier, Scope.CurrentRun));
        Assert.Equal(0, Read(Type.ChainMultiplier, Scope.AllTime));
        Assert.Equal(13, Read(Type.GoalsCompleted, Scope.AllTime));
        // Metres plus score. The chain multiplier of 4 set above is not applied.
        Assert.Equal(50 + 150, Read(Type.TotalScore, Scope.CurrentRun));
        // Scope and kind values outside their enums must read as 0 and not throw.
        Assert.Equal(0, new StatValue { type = Type.Coins, scope = (Scope)5 }.currentValue);
        Assert.Equal(0, new StatValue { type = (Type)77, scope = Scope.AllTime }.currentValue);

        var time = new StatValue { type = Type.Time };
        time.currentRunValue = 30;
        Assert.Equal(30f, run.runTime);
    }

    /// <summary>A kind added to the enum but not to the statistics' table would read 0 and count nothing.</summary>
    [Fact]
    public void Every_kind_but_none_says_where_it_counts()
    {
        Assert.Empty(StatValue.KindsWithoutARow());
    }

    [Fact]
    public void A_fresh_selector_reports_one_change_and_then_only_real_changes()
    {
        using var w = new GoalsWorld();
        var stat = new StatValue { type = Type.Jumps };
        // The stored value starts at -1, so a counter at 0 already counts as a change the first
        // time.
        Assert.Equal(-1, stat.previousValue);
        Assert.True(stat.hasChanged);
        // Reading hasChanged also stores the current value, so asking twice gives a different
        // answer.
        Assert.False(stat.hasChanged);
        GoalsWorld.run.timesJumped = 3;
        Assert.True(stat.hasChanged);
        Assert.False(stat.hasChanged);
        GoalsWorld.run.timesJumped = 5;
        // Difference stores the value as well: from 3 to 5 gives 2, and 0 straight after. PreCache
        // below takes in the 9 silently, so no change is reported.
        Assert.Equal(2, stat.Difference);
        Assert.Equal(0, stat.Difference);
        GoalsWorld.run.timesJumped = 9;
        stat.PreCache();
        Assert.False(stat.hasChanged);
    }

    [Fact]
    public void An_index_outside_the_scenes_table_reads_0_ignores_writes_and_warns_once()
    {
        using var w = new GoalsWorld();
        var zones = new StatValue { type = Type.ItemZones, itemZoneIndex = 7 };
        zones.Add(1);
        zones.Add(1);
        Assert.Equal(0, zones.currentRunValue);
        Assert.Equal([0, 0, 0], GoalsWorld.run.zoneCount);
        // The zone index matters for the run's array alone, so both additions still reach the
        // profile total although the run shows nothing.
        Assert.Equal(2, GoalsWorld.profile.zoneCount);
        Assert.Null(zones.itemZone);
        var weather = new StatValue { type = Type.Weather, weatherIndex = -1 };
        weather.Add(1);
        Assert.Equal(0, weather.currentRunValue);
        Assert.Null(weather.weather);
        Assert.Equal("Rain", new StatValue { weatherIndex = 1 }.weather!.name);
        Assert.Equal("Hover", new StatValue { powerupIndex = 1 }.powerup!.effectName);
        // Two additions and a read all met the bad index, yet one warning is expected for it.
        Assert.Single(Tevo.Tests.Core.CoreWorld.Lines("[StatValue] ItemZones: itemZoneIndex 7 is outside", LogLevel.Warning));
        Assert.Single(Tevo.Tests.Core.CoreWorld.Lines("[StatValue] Weather: weatherIndex -1 is outside", LogLevel.Warning));
    }

    [Fact]
    public void Without_a_statistics_manager_every_read_is_0_and_writes_go_nowhere()
    {
        using var w = new GoalsWorld(withStatistics: false);
        var stat = new StatValue { type = Type.Coins, scope = Scope.AllTime };
        stat.Add(5);
        // Writes through Add and through the setter must both pass without an exception. The
        // results are read through the selector, since the world's run and profile shortcuts need
        // the manager that is left out.
        stat.profileValue = 3;
        Assert.Equal(0, stat.currentValue);
        Assert.Equal(0, stat.currentRunValue);
    }
}
