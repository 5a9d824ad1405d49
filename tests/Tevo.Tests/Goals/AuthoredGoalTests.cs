/*
 * Loads the main scene into a CoreWorld and checks the authored goals against the rest of the game
 * data: score events, obstacles, the day clock and characters. Every test begins with MainScene,
 * because the managers are reached through static Instance properties that are read after the
 * scene has loaded. Most tests then walk over the goals and name the offending one in the failure
 * message. The last ones write the goals to XML and back, and ride the first level to see its
 * progress move.
 */
using System.Globalization;
using System.Text;
using System.Xml;
using Tevo.Core;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.Goals;
using Tevo.Rider;
using Tevo.Tests.Core;
using Kind = Tevo.Goals.Goal.Type;

namespace Tevo.Tests.Goals;

/// <summary>The shipped goal levels, read by the real goal manager in the main scene.</summary>
public class AuthoredGoalTests
{
    /// <summary>
    /// Loads the scene and runs one step before the goal manager is read. The caller owns the
    /// returned world and must dispose of it.
    /// </summary>
    static (CoreWorld w, GoalManager goals) MainScene()
    {
        var w = new CoreWorld();
        w.LoadMainScene();
        w.Step();
        return (w, GoalManager.Instance!);
    }

    [Fact]
    public void Sixty_levels_of_three_and_a_short_preview_load_without_a_single_error()
    {
        var (w, goals) = MainScene();
        // A deconstructed variable cannot be declared with using, so a second variable takes over
        // the disposal.
        using var _ = w;
        Assert.Equal(60, goals.goalLevels.Length);
        Assert.All(goals.goalLevels, l => Assert.Equal(3, l.goals.Length));
        Assert.InRange(goals.goalLevelsPress.Length, 5, 15);
        // The entries are reduced to their text so that a failure shows the messages themselves.
        Assert.Empty(Log.Recent().Where(e => e.Text.Contains("Error on line") || e.Text.Contains("[GoalManager]")).Select(e => e.Text));
    }

    [Fact]
    public void Every_goal_names_a_statistic_a_trick_or_a_check_that_exists()
    {
        var (w, goals) = MainScene();
        using var _ = w;
        var scores = ScoreManager.Instance!;
        int tricks = scores.scoreEvents.Length;
        var names = new HashSet<string>();
        foreach (var goal in goals.goalLevels.Concat(goals.goalLevelsPress).SelectMany(l => l.goals))
        {
            // Add returns false for a name already met. A repeat is accepted only when a preview
            // level has a goal of that name, since previews may reuse goals of the full list.
            Assert.True(names.Add(goal.name) || goals.goalLevelsPress.Any(l => l.goals.Any(g => g.name == goal.name)), $"two goals are called '{goal.name}'");
            switch (goal.type)
            {
                case Kind.ValueReached:
                    Assert.NotEqual(StatValue.Type.None, goal.stat!.type);
                    Assert.True(goal.targetValue > 0, goal.name);
                    break;
                case Kind.TrickPerformed:
                    // A step is a set of bits, where bit i stands for scoreEvents[i].
                    foreach (int step in goal.trickIndices)
                    {
                        // This refuses 0, which has no bit set, and negative values, which use the
                        // sign bit.
                        Assert.True(step > 0, $"{goal.name}: a step names no trick");
                        // With 5 tricks the mask is (1 << 5) - 1 = 31, so a step of 32 points past
                        // the table and fails. The cap of 31 matters because C# takes an int shift
                        // count modulo 32; at 31 the mask covers every bit but the sign.
                        Assert.True((step & ~((1 << Math.Min(tricks, 31)) - 1)) == 0, $"{goal.name}: a step names a trick past the table");
                    }
                    break;
                case Kind.Custom:
                    Assert.True(goal.customGoal.Alive(), $"{goal.name}: no check");
                    break;
                default:
                    Assert.Fail($"{goal.name} is a {goal.type} goal, which no one completes");
                    break;
            }
        }
    }

    /// <summary>
    /// Only these statistics are required to come from an obstacle; others, such as Distance, are
    /// left out of that check. A new obstacle statistic must be added here to be covered.
    /// </summary>
    static readonly StatValue.Type[] ObstacleStats =
    [
        StatValue.Type.RockJumps, StatValue.Type.RockSmashes, StatValue.Type.RockCrashes, StatValue.Type.RockBounces, StatValue.Type.RocksHoveredOver,
        StatValue.Type.FirepitJumps, StatValue.Type.FirePitSmashes, StatValue.Type.FirePitCrashes, StatValue.Type.FirePitBounces, StatValue.Type.FirePitsHoveredOver,
    ];

    [Fact]
    public void Every_obstacle_statistic_and_trick_a_goal_asks_for_is_one_a_shipped_obstacle_gives()
    {
        var (w, goals) = MainScene();
        using var _ = w;
        var stats = new HashSet<StatValue.Type>();
        var tricks = new HashSet<string>();
        var obstacleTricks = new HashSet<string>();
        foreach (var pool in Tevo.World.ItemPoolManager.Instance!.itemPools)
        {
            if (!pool.template.Alive()) continue;
            if (pool.template!.GetComponent<Tevo.World.Obstacle>() is { } o)
            {
                // obstacleTricks takes the names whether or not the obstacle can be bounced or
                // smashed, while tricks takes them only when it can. A name in the first set but
                // not in the second is a trick no obstacle gives.
                obstacleTricks.Add(o.bounceTrick);
                obstacleTricks.Add(o.smashTrick);
                if (o.crashable && o.crashStat != null) stats.Add(o.crashStat.type);
                if (o.bounceable) { tricks.Add(o.bounceTrick); if (o.bounceStat != null) stats.Add(o.bounceStat.type); }
                if (o.smashable) { tricks.Add(o.smashTrick); if (o.smashStat != null) stats.Add(o.smashStat.type); }
            }
            foreach (var d in pool.template.GetComponentsInChildren<Tevo.World.RockJumpDetect>(true))
                foreach (var v in new[] { d.jumpStat, d.hoverStat, d.passedOverStat })
                    if (v != null) stats.Add(v.type);
        }
        obstacleTricks.Remove("");
        var events = ScoreManager.Instance!.scoreEvents;
        foreach (var goal in goals.goalLevels.SelectMany(l => l.goals))
        {
            if (goal.type == Kind.ValueReached && ObstacleStats.Contains(goal.stat!.type))
                Assert.True(stats.Contains(goal.stat.type), $"'{goal.name}': no obstacle counts {goal.stat.type}");
            if (goal.type != Kind.TrickPerformed) continue;
            foreach (int step in goal.trickIndices)
            {
                // A step holds when any of its tricks can happen; only obstacle tricks depend on the item data.
                bool reachable = false;
                // If a step is 6, bits 1 and 2 are set, and it is enough that one of the two
                // events can happen. An event that is no obstacle trick counts as possible. The
                // limit of 31 leaves out the sign bit.
                for (int i = 0; i < events.Length && i < 31; i++)
                    if ((step & (1 << i)) != 0 && (!obstacleTricks.Contains(events[i].id) || tricks.Contains(events[i].id))) reachable = true;
                Assert.True(reachable, $"'{goal.name}': no obstacle gives a trick of one of its steps");
            }
        }
    }

    [Fact]
    public void A_goal_for_the_night_holds_between_sunset_and_sunrise_and_not_by_day()
    {
        var (w, goals) = MainScene();
        using var _ = w;
        var lighting = Tevo.Presentation.LightingManager.Instance!;
        // Night goals are found by their name alone, so a goal must have "night" in it to be
        // checked here.
        var night = goals.goalLevels.SelectMany(l => l.goals).Where(g => g.name.Contains("night", StringComparison.OrdinalIgnoreCase)).ToArray();
        Assert.NotEmpty(night);
        foreach (var goal in night)
        {
            // Night runs from sunsetTime up to sunriseTime on the clock without passing zero. Ten
            // units before the one and after the other must already count as day.
            foreach (var (clock, holds) in new[] { (0f, false), (lighting.sunsetTime - 10f, false), (135f, true), (180f, true), (225f, true), (lighting.sunriseTime + 10f, false), (350f, false) })
            {
                // The clock is set without a step, so conditionsMet must work from the current
                // time when it is read.
                lighting.currentTime = clock;
                Assert.True(goal.conditionsMet == holds, $"'{goal.name}' at clock {clock}: {(holds ? "does not hold" : "holds")}");
            }
        }
    }

    [Fact]
    public void Characters_unlock_at_levels_the_release_list_reaches()
    {
        var (w, goals) = MainScene();
        using var _ = w;
        var characters = CharacterManager.Instance;
        // A scene without characters passes with nothing to check.
        if (!characters.Alive() || characters.characters.Length == 0) return;
        foreach (var c in characters.characters)
            Assert.InRange(c.characterStats.unlockLevelRelease, 0, goals.goalLevels.Length);
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("ar-SA")]
    [InlineData("en-US")]
    public void Every_authored_goal_is_written_back_the_same_whatever_the_culture(string culture)
    {
        var (w, goals) = MainScene();
        using var _ = w;
        var before = CultureInfo.CurrentCulture;
        // The scene is loaded before the switch, so only writing and reading run under the test
        // culture. German, for one, writes 1.5 as 1,5, which would change the text if numbers were
        // formatted by culture.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            string first = Write(goals.goalLevels);
            using var reader = XmlReader.Create(new StringReader(first), GoalXml.ReaderSettings);
            var back = GoalXml.ReadLevels(reader);
            // Levels are compared through their text: written, read back and written again, they
            // must give the same string.
            Assert.Equal(first, Write(back));
        }
        finally
        {
            // The culture belongs to the thread and would carry over into later tests, even after
            // a failed assertion.
            CultureInfo.CurrentCulture = before;
        }
    }

    static string Write(GoalLevel[] levels)
    {
        var sb = new StringBuilder();
        // The writer may hold text back until it is disposed, so its block ends before the string
        // is taken.
        using (var writer = XmlWriter.Create(sb, new XmlWriterSettings { OmitXmlDeclaration = true, Indent = true })) GoalXml.WriteLevels(writer, levels);
        return sb.ToString();
    }

    [Fact]
    public void A_run_start_readies_the_first_level_and_a_good_ride_moves_its_distance_goal()
    {
        var (w, goals) = MainScene();
        using var _ = w;
        goals.Init();
        var first = goals.currentGoalLevel!.goals[0];
        Assert.Equal(StatValue.Type.Distance, first.stat!.type);
        // The state, the distance and the stepping come after Init, which makes the first level
        // current.
        GameStateManager.currentGameState = GameState.Gameplay;
        StatsManager.Instance!.currentRun.metersTravelled = 250;
        w.world.StepSeconds(0.6f);
        // 250 m reads as 50 percent, which fits a target of 500 m; changing that authored target
        // changes this number.
        Assert.Equal(50, first.percentComplete);
    }
}
